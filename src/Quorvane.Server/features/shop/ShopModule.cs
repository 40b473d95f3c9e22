/*
 * Answers the catalogue request through the game's dispatcher and serves the prize pictures over
 * HTTP; both halves share one PublicAddress, whose Base goes into each catalogue answer.
 */
using Quorvane.Protocol;
using Quorvane.Server.Features.Pictures;
using Quorvane.Server.Game;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Shop;

/// <summary>"getShopProducts": the prize catalogue with prices in the three currencies; the pictures under "/shop/{id}.png".</summary>
public sealed class ShopModule : IGameModule
{
    private readonly ShopPictures _pictures = new();
    private PublicAddress _address = new();

    public string Name => "shop";

    public IReadOnlyList<Migration> Migrations => [];

    public Task RegisterAsync(GameServices services, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(services);
        // Must run before MapEndpoints: this replaces the initial instance, so an earlier Attach
        // would go to an object the handler below no longer reads.
        _address = new PublicAddress(services.Options.PublicUrl);
        services.Dispatcher.On(WireEvents.Action, WireRequests.GetShopProducts, _ => ValueTask.FromResult<object?>(ShopCatalogue.Answer(_address.Base)));
        return Task.CompletedTask;
    }

    public void MapEndpoints(IEndpointRouteBuilder endpoints)
    {
        _address.Attach(endpoints);
        // A file name that TryPngNumber rejects skips the picture lookup, and Write gets null.
        endpoints.MapMethods(ShopCatalogue.PathPrefix + "{file}", PictureResponse.Methods, (HttpContext http, string file) =>
            PictureResponse.Write(http, PictureResponse.TryPngNumber(file, out var id) ? _pictures.Get(id) : null));
    }
}
