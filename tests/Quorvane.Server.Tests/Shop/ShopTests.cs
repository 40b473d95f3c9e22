/*
 * Asks a running service for its shop catalogue over the client connection and then fetches the
 * product pictures over plain HTTP. xUnit runs InitializeAsync before each test, so every test
 * gets its own service and a client that is already signed in. The refusal test opens a second
 * connection without a login for that reason.
 */
using System.Net;
using Quorvane.Protocol;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Shop;

public sealed class ShopTests : IAsyncLifetime
{
    private TestService _service = null!;
    private TestClient _client = null!;
    private readonly HttpClient _http = new();

    public async Task InitializeAsync()
    {
        _service = await TestService.StartAsync();
        _client = await _service.ConnectAsync();
        await Logins.GuestAsync(_client);
    }

    /// <summary>
    /// The client is closed while the service it talks to is still running.
    /// </summary>
    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _client.DisposeAsync();
        await _service.DisposeAsync();
    }

    [Fact]
    public async Task TheShopAnswersItsCatalogueInTheRealShopRecordWithPricesAndPicturesServedByTheService()
    {
        var text = await _client.EmitAsync(WireEvents.Action, new RealShop { request = WireRequests.GetShopProducts });
        var shop = WireJson.Deserialize<RealShop>(text)!;

        Assert.Equal(WireRequests.GetShopProducts, shop.request);
        // An empty description is the sign of success. The refusal before login fills it and
        // leaves products null.
        Assert.True(string.IsNullOrEmpty(shop.description));
        Assert.InRange(shop.products!.Count, 8, 40);
        Assert.Equal(shop.products.Count, shop.products.Select(p => p.id).Distinct().Count());
        Assert.Contains(shop.products, p => p.vipCoin > 0);
        Assert.Contains(shop.products, p => p.chips >= 1000);
        foreach (var p in shop.products)
        {
            Assert.False(string.IsNullOrWhiteSpace(p.name));
            Assert.True(p.info!.Length > 20, p.name);
            Assert.True(p.chips > 0 && p.gems > 0, p.name);
            // The image must be a full address on this service, because it is passed to the HTTP
            // client unchanged.
            Assert.StartsWith(_service.Host.Url + "/shop/", p.image);
            using var response = await _http.GetAsync(p.image);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal("image/png", response.Content.Headers.ContentType!.MediaType);
            Assert.NotNull(response.Headers.ETag);
            Assert.True(response.Headers.CacheControl!.MaxAge > TimeSpan.Zero);
            // Decoding the body proves that it really is a picture, which the status and content
            // type alone would not. Its sides must be equal.
            var picture = StbImageSharp.ImageResult.FromMemory(await response.Content.ReadAsByteArrayAsync());
            Assert.Equal(picture.Width, picture.Height);
        }
    }

    /// <summary>
    /// Numbers without a picture and a name that is not a number must all end in a plain 404, not
    /// in a server error.
    /// </summary>
    [Theory]
    [InlineData("0.png", HttpStatusCode.NotFound)]
    [InlineData("999.png", HttpStatusCode.NotFound)]
    [InlineData("abc.png", HttpStatusCode.NotFound)]
    [InlineData("1.png", HttpStatusCode.OK)]
    public async Task ShopPictureAddresses(string file, HttpStatusCode expected)
    {
        using var response = await _http.GetAsync(_service.Host.Url + "/shop/" + file);
        Assert.Equal(expected, response.StatusCode);
    }

    [Fact]
    public async Task TheShopIsRefusedBeforeLogin()
    {
        await using var stranger = await _service.ConnectAsync();
        var shop = WireJson.Deserialize<RealShop>(await stranger.EmitAsync(WireEvents.Action, new RealShop { request = WireRequests.GetShopProducts }))!;
        Assert.False(string.IsNullOrEmpty(shop.description));
        Assert.Null(shop.products);
    }
}
