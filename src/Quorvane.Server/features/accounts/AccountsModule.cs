using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Quorvane.Protocol;
using Quorvane.Server.Domain;
using Quorvane.Server.Game;
using Quorvane.Server.Storage;
using Quorvane.SocketIo;

namespace Quorvane.Server.Features.Accounts;

/// <summary>"auth", "unAuth" and "deviceInfo": who is signed in on each connection.</summary>
public sealed class AccountsModule : IGameModule
{
    public const string OtherDeviceMessage = "Logged in from another device";
    public const string FacebookTokenPath = "/standin/facebook/token";

    private GameServices? _services;
    private AccountService? _accounts;
    private ILogger? _logger;

    public string Name => "accounts";
    public IReadOnlyList<Migration> Migrations => CoreMigrations.All;

    /// <summary>Issues and verifies the stand-in's Facebook tokens (also used by the HTTP endpoint).</summary>
    public FacebookStandIn? Facebook { get; private set; }

    public Task RegisterAsync(GameServices services, CancellationToken cancellationToken)
    {
        _services = services;
        _logger = services.Loggers.CreateLogger<AccountsModule>();
        var key = FacebookStandIn.LoadOrCreateKey(services.Options.FacebookStandInKey, services.DataFolder);
        Facebook = new FacebookStandIn(key, services.Time, services.Options.FacebookTokenLifetime);
        _accounts = new AccountService(services.Database, services.Wallet, services.Profiles, services.Time,
            Facebook, services.Options.StartingChips);
        services.Dispatcher.On(WireEvents.Auth, AuthAsync, requiresLogin: false);
        services.Dispatcher.On(WireEvents.UnAuth, UnAuthAsync, requiresLogin: false);
        services.Dispatcher.On(WireEvents.Action, WireRequests.DeviceInfo, DeviceInfoAsync);
        services.Namespace.Connected += socket =>
        {
            var session = GameSession.Of(socket);
            socket.Disconnected += (_, _) => session.PlayerId = null;
        };
        return Task.CompletedTask;
    }

    /// <summary>The stand-in's "Continue with Facebook" step: a signed token for the given stand-in user id.</summary>
    public void MapEndpoints(IEndpointRouteBuilder endpoints) =>
        endpoints.MapPost(FacebookTokenPath, (HttpContext http) =>
        {
            string? userId = http.Request.Query["userId"];
            if (!FacebookStandIn.IsValidUserId(userId))
                return HttpEndpoints.WriteJson(http, StatusCodes.Status400BadRequest, """{"error":"userId must be 1-64 of A-Z a-z 0-9 _ -"}""");
            return HttpEndpoints.WriteJson(http, StatusCodes.Status200OK, WireJson.Serialize(Facebook!.Issue(userId!)));
        });

    private async ValueTask<object?> AuthAsync(RequestContext ctx)
    {
        LogInData request;
        try
        {
            request = ctx.ReadRecord<LogInData>();
        }
        catch (GameRefusalException refusal)
        {
            return new LogInData { code = AuthCodes.InvalidRequest, description = refusal.Description };
        }
        var outcome = await _accounts!.LoginAsync(request).ConfigureAwait(false);
        if (outcome.User is null)
        {
            _logger!.LogInformation("Login refused ({Provider}, code {Code})", request.provider, outcome.Code);
            return new LogInData { code = outcome.Code, description = outcome.Description };
        }

        var playerId = outcome.User.playerId;
        var session = ctx.Session;
        if (session.PlayerId is { } previous && previous != playerId) ctx.Socket.Leave(Pushes.PlayerRoom(previous));
        var room = Pushes.PlayerRoom(playerId);
        // The other connections of this account hear about it; this one stays out of the push.
        await ctx.Services.Namespace.To(room).Except(ctx.Socket).EmitAsync(WireEvents.LoggedInFromAnotherDevice,
            WireJson.Serialize(new AnotherDeviceNotice { playerId = playerId, message = OtherDeviceMessage })).ConfigureAwait(false);
        session.PlayerId = playerId;
        if (ctx.Socket.Connected) ctx.Socket.Join(room);
        _logger!.LogInformation("Player {PlayerId} signed in ({Provider})", playerId, request.provider);
        return new LogInData { code = AuthCodes.Ok, data = outcome.User };
    }

    private ValueTask<object?> UnAuthAsync(RequestContext ctx)
    {
        // Logging out of nothing is fine: the client's logout must not get stuck on a lost session.
        if (ctx.Session.PlayerId is { } playerId)
        {
            ctx.Socket.Leave(Pushes.PlayerRoom(playerId));
            ctx.Session.PlayerId = null;
            _logger!.LogInformation("Player {PlayerId} signed out", playerId);
        }
        return ValueTask.FromResult<object?>(new LogOutData { code = 0, message = "ok" });
    }

    private async ValueTask<object?> DeviceInfoAsync(RequestContext ctx)
    {
        var device = ctx.ReadData<DeviceInfo>() ?? throw new GameRefusalException("Device info is missing");
        var udid = device.udid ?? "";
        if (udid.Length > LoginInput.MaxUdid) throw new GameRefusalException("Device id is too long");
        if (device.token is { Length: > Devices.MaxPushToken }) throw new GameRefusalException("Push token is too long");
        var playerId = ctx.PlayerId;
        await ctx.Services.Database.WriteAsync(scope =>
        {
            Devices.Register(scope, playerId, udid, device.token, device.platform, ctx.Now);
            return true;
        }).ConfigureAwait(false);
        return new DeviceInfoData { request = WireRequests.DeviceInfo };
    }
}

/// <summary>Text of the "loggedInFromAnotherDevice" push.</summary>
public sealed class AnotherDeviceNotice
{
    public int playerId;
    public string? message;
}
