using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Quorvane.Protocol;
using Quorvane.Server.Features.Pictures;
using Quorvane.Server.Game;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Shop;

/// <summary>"getShopProducts": the prize catalogue with prices in the three currencies; the pictures under "/shop/{id}.png".</summary>
public sealed class ShopModule(string? publicUrl = null) : IGameModule, IHttpFeature
{
    private readonly ShopPictures _pictures = new();
    private readonly PublicAddress _address = new(publicUrl);

    public string Name => "shop";

    public IReadOnlyList<Migration> Migrations => [];

    public void Register(GameServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        services.Dispatcher.On(WireEvents.Action, WireRequests.GetShopProducts, _ => ValueTask.FromResult<object?>(ShopCatalogue.Answer(_address.Base)));
    }

    public void MapEndpoints(IEndpointRouteBuilder app)
    {
        _address.Attach(app);
        app.MapGet(ShopCatalogue.PathPrefix + "{file}", (HttpContext http, string file) =>
            PictureResponse.Write(http, PictureResponse.TryPngNumber(file, out var id) ? _pictures.Get(id) : null));
    }
}
