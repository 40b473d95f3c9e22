/*
 * Connects profile editing to the server: RegisterAsync hooks EditProfileAsync to the edit
 * request, and MapEndpoints serves the stored avatars over HTTP. RegisterAsync has to come first,
 * because it fills the services that the handler dereferences, creates the store that the route
 * and StartAsync use, and replaces Address, so endpoints attached earlier would belong to a
 * discarded instance.
 */
using Quorvane.Protocol;
using Quorvane.Server.Features.Pictures;
using Quorvane.Server.Game;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Profile;

/// <summary>
/// "editProfile": a new avatar, checked and stored re-encoded, served under "/avatars/{player}/{version}.png";
/// the player's <c>picture</c> is that address, so every list of players shows it. Without an avatar, a new
/// nickname renames the player. Every stored edit is counted for the rewards.
/// </summary>
public sealed partial class ProfileModule(ProfileOptions? options = null) : IGameModule
{
    public const string RefusalName = "INVALID_AVATAR";

    private readonly ProfileOptions _options = options ?? new ProfileOptions();
    private GameServices? _services;
    private AvatarStore? _store;

    public string Name => "profile";

    public IReadOnlyList<Migration> Migrations => [AvatarStore.Schema, ProfileEdits.Schema];

    public PublicAddress Address { get; private set; } = new();

    public ProfileOptions Options => _options;

    public Task RegisterAsync(GameServices services, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(services);
        _services = services;
        _store = new AvatarStore(services.Database);
        Address = new PublicAddress(services.Options.PublicUrl);
        // Registered after the fields are set, since EditProfileAsync uses _services without a
        // null check.
        services.Dispatcher.On(WireEvents.Action, WireRequests.EditProfile, EditProfileAsync);
        return Task.CompletedTask;
    }

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        // With an empty or null base address there is nothing to rebase the stored avatars onto,
        // so the step is skipped.
        if (_store is { } store && Address.Base is { Length: > 0 } baseUrl) await store.RebaseAsync(baseUrl).ConfigureAwait(false);
    }

    public void MapEndpoints(IEndpointRouteBuilder endpoints)
    {
        ArgumentNullException.ThrowIfNull(endpoints);
        Address.Attach(endpoints);
        endpoints.MapMethods(AvatarStore.PathPrefix + "{player}/{file}", PictureResponse.Methods, async (HttpContext http, string player, string file) =>
        {
            // Stays null when either route segment fails to parse or no store exists;
            // PictureResponse.Write still produces the answer, so malformed paths never reach the
            // store.
            ServedPicture? picture = null;
            if (PictureResponse.TryDigits(player, out var playerId) && PictureResponse.TryPngNumber(file, out var version) && _store is { } store)
                picture = await store.GetAsync(playerId, version).ConfigureAwait(false);
            await PictureResponse.Write(http, picture, PictureResponse.LongCache).ConfigureAwait(false);
        });
    }
}
