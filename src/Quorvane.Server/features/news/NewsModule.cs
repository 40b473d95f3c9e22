using Quorvane.Protocol;
using Quorvane.Server.Features.Pictures;
using Quorvane.Server.Game;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.News;

/// <summary>"getNews": posts written from the world, newest first, with banners under "/news/banners/{id}.png".</summary>
public sealed class NewsModule : IGameModule
{
    private readonly NewsBanners _banners = new();
    private PublicAddress _address = new();
    private GameServices? _services;
    private long _lastRewrite = long.MinValue / 2;

    public string Name => "news";

    public IReadOnlyList<Migration> Migrations => [];

    public NewsBanners Banners => _banners;

    public Task RegisterAsync(GameServices services, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(services);
        _address = new PublicAddress(services.Options.PublicUrl);
        _services = services;
        services.Dispatcher.On(WireEvents.Action, WireRequests.GetNews, _ => ValueTask.FromResult<object?>(GetNews()));
        return Task.CompletedTask;
    }

    public void MapEndpoints(IEndpointRouteBuilder endpoints)
    {
        _address.Attach(endpoints);
        endpoints.MapMethods(NewsBanners.PathPrefix + "{file}", PictureResponse.Methods, (HttpContext http, string file) =>
            PictureResponse.Write(http, PictureResponse.TryPngNumber(file, out var id) ? Banner(id) : null));
    }

    /// <summary>
    /// A banner this node handed out, or one another node did: the posts are written from the same world
    /// on every node, so they are written here once more (at most once a second) and looked up again.
    /// </summary>
    private ServedPicture? Banner(int postId)
    {
        if (_banners.Get(postId) is { } known) return known;
        if (_services is not { Cluster.IsClustered: true }) return null;
        long now = Environment.TickCount64;
        long last = Interlocked.Read(ref _lastRewrite);
        if (now - last < 1000 || Interlocked.CompareExchange(ref _lastRewrite, now, last) != last) return null;
        GetNews();
        return _banners.Get(postId);
    }

    public NewsCallBackData GetNews()
    {
        var services = _services ?? throw new InvalidOperationException("The news is not registered.");
        var catalogue = services.Modules.OfType<Sportsbook.SportsbookModule>().FirstOrDefault()?.Catalogue;
        if (catalogue is null) return new NewsCallBackData { news = [] };
        var posts = NewsWriter.Write(catalogue, services.Time.GetUtcNow().UtcDateTime);
        _banners.Remember(posts.Where(p => p.Banner is not null).Select(p => p.Banner!));
        var baseUrl = _address.Base;
        return new NewsCallBackData { news = posts.Select(p => NewsWriter.ToWire(p, baseUrl)).ToList() };
    }
}
