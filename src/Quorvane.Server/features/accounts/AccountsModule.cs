using System.Net;
using System.Runtime.CompilerServices;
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
public sealed class AccountsModule : IGameModule, IDisposable
{
    public const string OtherDeviceMessage = "Logged in from another device";
    public const string FacebookTokenPath = "/standin/facebook/token";

    /// <summary>How long a password login refused with "try again" waits before its answer (real time).</summary>
    public static readonly TimeSpan TryLaterPause = TimeSpan.FromMilliseconds(250);

    private GameServices? _services;
    private AccountService? _accounts;
    private PasswordHashPool? _hashing;
    private ILogger? _logger;
    private bool _standInServed;
    // The tokens each connection logged in with and was given, so its logout can revoke them.
    private readonly ConditionalWeakTable<GameSession, byte[][]> _sessionTokens = new();

    public string Name => "accounts";
    public IReadOnlyList<Migration> Migrations => [.. CoreMigrations.All, LoginTokens.LastUse, GuestDevices.Schema, GuestDevices.Addresses, DisabledAccounts.Schema];

    /// <summary>The password-guessing limits (tests read counts from it).</summary>
    public LoginThrottle? Throttle { get; private set; }

    /// <summary>The threads that hash passwords.</summary>
    public PasswordHashPool? Hashing => _hashing;

    /// <summary>Issues and verifies the stand-in's Facebook tokens (also used by the HTTP endpoint).</summary>
    public FacebookStandIn? Facebook { get; private set; }

    public Task RegisterAsync(GameServices services, CancellationToken cancellationToken)
    {
        _services = services;
        _logger = services.Loggers.CreateLogger<AccountsModule>();
        var options = services.Options;
        var key = FacebookStandIn.LoadOrCreateKey(options.FacebookStandInKey, services.DataFolder);
        Facebook = new FacebookStandIn(key, services.Time, options.FacebookTokenLifetime);
        _standInServed = options.FacebookStandIn;
        // In a cluster the counts are kept in Redis, so every node sees the same failures.
        Throttle = new LoginThrottle(services.Time, options.LoginFailuresPerLogin, options.LoginFailuresPerAddress,
            services.Backplane?.Connection.GetDatabase());
        _hashing = new PasswordHashPool(options.PasswordHashThreads, options.PasswordHashQueue);
        var settings = new AccountSettings
        {
            StartingChips = options.StartingChips,
            TokenLifetime = options.LoginTokenLifetime,
            GuestsPerDevicePerDay = options.GuestAccountsPerDevicePerDay,
            GuestsPerAddressPerDay = options.GuestAccountsPerAddressPerDay,
        };
        _accounts = new AccountService(services.Database, services.Wallet, services.Profiles, services.Time,
            _standInServed ? Facebook : null, settings, Throttle, _hashing);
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

    /// <summary>
    /// The stand-in's "Continue with Facebook" step: a signed token for the given stand-in user id. Only
    /// when the stand-in is switched on, and only for callers on this machine.
    /// </summary>
    public void MapEndpoints(IEndpointRouteBuilder endpoints)
    {
        if (!_standInServed) return;
        endpoints.MapPost(FacebookTokenPath, (HttpContext http) =>
        {
            if (!IsLocalCaller(http.Connection.RemoteIpAddress))
            {
                _logger!.LogWarning("Stand-in token refused for {Address}", http.Connection.RemoteIpAddress);
                return HttpEndpoints.WriteJson(http, StatusCodes.Status403Forbidden, """{"error":"only for this machine"}""");
            }
            string? userId = http.Request.Query["userId"];
            if (!FacebookStandIn.IsValidUserId(userId))
                return HttpEndpoints.WriteJson(http, StatusCodes.Status400BadRequest, """{"error":"userId must be 1-64 of A-Z a-z 0-9 _ -"}""");
            return HttpEndpoints.WriteJson(http, StatusCodes.Status200OK, WireJson.Serialize(Facebook!.Issue(userId!)));
        });
    }

    /// <summary>A loopback caller (an IPv4 one written as IPv6 included).</summary>
    public static bool IsLocalCaller(IPAddress? address)
    {
        if (address is null) return false;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        return IPAddress.IsLoopback(address);
    }

    /// <summary>Stops the hashing threads (the host disposes modules after they have stopped).</summary>
    public void Dispose() => _hashing?.Dispose();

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
        var address = ctx.Socket.RemoteAddress;
        var outcome = await _accounts!.LoginAsync(request, address).ConfigureAwait(false);
        if (outcome.User is null)
        {
            // A held or busy password login answers after a pause: a guessing loop then costs the
            // service almost nothing between its attempts (this connection's next request waits too).
            if (outcome.Code == AuthCodes.TryLater && request.provider == Providers.LOGIN_PASS)
                await Task.Delay(TryLaterPause).ConfigureAwait(false);
            // The login name and the caller, never the password.
            _logger!.LogWarning("Login refused for {Login} ({Provider}) from {Address}: code {Code}",
                LoginForLog(request), request.provider, address, outcome.Code);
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
        byte[][] tokens = outcome.UsedToken is { } used
            ? [LoginTokens.HashOf(outcome.User.token!), used]
            : [LoginTokens.HashOf(outcome.User.token!)];
        _sessionTokens.AddOrUpdate(session, tokens);
        if (ctx.Socket.Connected) ctx.Socket.Join(room);
        _logger!.LogInformation("Player {PlayerId} signed in ({Provider})", playerId, request.provider);
        return new LogInData { code = AuthCodes.Ok, data = outcome.User };
    }

    private async ValueTask<object?> UnAuthAsync(RequestContext ctx)
    {
        // Logging out of nothing is fine: the client's logout must not get stuck on a lost session.
        if (ctx.Session.PlayerId is { } playerId)
        {
            ctx.Socket.Leave(Pushes.PlayerRoom(playerId));
            ctx.Session.PlayerId = null;
            // The tokens of this login stop working: a copy of them cannot log in after the logout.
            if (_sessionTokens.TryGetValue(ctx.Session, out var tokens))
            {
                _sessionTokens.Remove(ctx.Session);
                await ctx.Services.Database.WriteAsync(scope => LoginTokens.Revoke(scope, tokens)).ConfigureAwait(false);
            }
            _logger!.LogInformation("Player {PlayerId} signed out", playerId);
        }
        return new LogOutData { code = 0, message = "ok" };
    }

    /// <summary>The login as typed, cut short and without control characters; empty for guests and Facebook.</summary>
    private static string LoginForLog(LogInData request)
    {
        var login = request.login ?? "";
        if (login.Length > LoginInput.MaxLogin) login = login[..LoginInput.MaxLogin] + "…";
        return new string(login.Select(c => char.IsControl(c) ? '?' : c).ToArray());
    }

    private async ValueTask<object?> DeviceInfoAsync(RequestContext ctx)
    {
        var device = ctx.ReadData<DeviceInfo>() ?? throw new GameRefusalException("Device info is missing");
        var udid = device.udid ?? "";
        if (udid.Length > LoginInput.MaxUdid) throw new GameRefusalException("Device id is too long");
        if (device.token is { Length: > Devices.MaxPushToken }) throw new GameRefusalException("Push token is too long");
        var playerId = ctx.PlayerId;
        bool stored = await ctx.Services.Database.WriteAsync(scope => Devices.Register(scope, playerId, udid, device.token, device.platform, ctx.Now))
            .ConfigureAwait(false);
        if (!stored) throw new GameRefusalException(Devices.TooMany);
        return new DeviceInfoData { request = WireRequests.DeviceInfo };
    }
}

/// <summary>Text of the "loggedInFromAnotherDevice" push.</summary>
public sealed class AnotherDeviceNotice
{
    public int playerId;
    public string? message;
}
