using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Quorvane.Protocol;
using Quorvane.Server.Features.Pictures;
using Quorvane.Server.Game;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Profile;

/// <summary>
/// "editProfile": a new avatar, checked and stored re-encoded, served under "/avatars/{player}/{version}.png";
/// the player's <c>picture</c> is that address, so every list of players shows it.
/// </summary>
public sealed class ProfileModule(ProfileOptions? options = null) : IGameModule, IHttpFeature
{
    public const string RefusalName = "INVALID_AVATAR";

    private readonly ProfileOptions _options = options ?? new ProfileOptions();
    private GameServices? _services;
    private AvatarStore? _store;

    public string Name => "profile";

    public IReadOnlyList<Migration> Migrations => [AvatarStore.Schema];

    public PublicAddress Address { get; private set; } = new();

    public ProfileOptions Options => _options;

    public void Register(GameServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        _services = services;
        _store = new AvatarStore(services.Database);
        Address = new PublicAddress(_options.PublicUrl);
        services.Dispatcher.On(WireEvents.Action, WireRequests.EditProfile, EditProfileAsync);
    }

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        if (_store is { } store && Address.Base is { Length: > 0 } baseUrl) await store.RebaseAsync(baseUrl).ConfigureAwait(false);
    }

    public void MapEndpoints(IEndpointRouteBuilder app)
    {
        ArgumentNullException.ThrowIfNull(app);
        Address.Attach(app);
        app.MapGet(AvatarStore.PathPrefix + "{player}/{file}", async (HttpContext http, string player, string file) =>
        {
            ServedPicture? picture = null;
            if (PictureResponse.TryDigits(player, out var playerId) && PictureResponse.TryPngNumber(file, out var version) && _store is { } store)
                picture = await store.GetAsync(playerId, version).ConfigureAwait(false);
            await PictureResponse.Write(http, picture, PictureResponse.LongCache).ConfigureAwait(false);
        });
    }

    private async ValueTask<object?> EditProfileAsync(RequestContext ctx)
    {
        var playerId = ctx.PlayerId;
        var data = ctx.ReadData<EditAvatar.Data>();
        // Decoding is the slow part: it runs before the write, which then only stores.
        var checkedAvatar = AvatarCheck.Check(data?.encodedAvatarData, _options);
        if (!checkedAvatar.IsAccepted) return Refuse(checkedAvatar.Refusal!);
        var baseUrl = Address.Base;
        var services = _services!;
        return await services.Database.WriteAsync(scope =>
        {
            AvatarStore.Save(scope, playerId, checkedAvatar.Png!, baseUrl, ctx.Now);
            return services.Profiles.GetPlayer(scope, playerId);
        }).ConfigureAwait(false);
    }

    private static Player Refuse(string why) => new()
    {
        error = new BetResponseError { name = RefusalName, code = 1, description = why },
    };
}
