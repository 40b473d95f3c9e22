using System.Net;
using Quorvane.Client.News;
using Quorvane.Client.State;
using Quorvane.Client.Tests.Net;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Testing;
using NewsPage = Quorvane.Client.News.NewsPage;

namespace Quorvane.Client.Tests.News;

/// <summary>An item's loading indicator shows only for a banner that takes longer than 0.15 s, and a banner that does not decode keeps the template.</summary>
[Collection(ConnectionCollection.Name)]
public sealed class BannerIndicatorTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TaskCompletionSource<byte[]> _body = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private NewsPage _page = null!;

    public BannerIndicatorTests()
    {
        ImageHttp.Client = new HttpClient(new Held(_body));
        _host.LoadScene("News", root => _page = NewsView.Build(new Element("tab", root).Stretch()));
        _host.Step();
    }

    public void Dispose()
    {
        ImageHttp.Client = new HttpClient();
        ClientState.ResetForTests();
    }

    private sealed class Held(TaskCompletionSource<byte[]> body) : HttpMessageHandler
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            new(HttpStatusCode.OK) { Content = new ByteArrayContent(await body.Task.WaitAsync(cancellationToken)) };
    }

    private NewsButtonScript Item()
    {
        _page.OnNewsCallBack(new NewsCallBackData { news = [new NewsSimple { id = 3, title = "t", content = "c", image = "http://127.0.0.1:9/b.png" }] });
        return _page.listNews[0];
    }

    private void Until(Func<bool> condition)
    {
        var limit = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < limit, "gave up waiting");
            _host.Step(1, 0.001f);
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void TheIndicator_ShowsOnlyAfter0_15s_AndHidesWhenTheBannerArrives()
    {
        var item = Item();
        _host.StepSeconds(0.1f);
        Assert.False(item.loadSmallPanel.ActiveSelf);
        _host.StepSeconds(0.1f);
        Assert.True(item.loadSmallPanel.ActiveSelf);

        var png = PictureCodec.EncodePng(new DecodedPicture(32, 24, Enumerable.Repeat((byte)200, 32 * 24 * 4).ToArray()));
        _body.SetResult(png);
        Until(() => item.sprNews != null);
        Assert.False(item.loadSmallPanel.ActiveSelf);
        Assert.Same(item.sprNews, item.imgBaner.Texture);
        Assert.Equal((32, 18), (item.sprNews!.Width, item.sprNews.Height));
    }

    [Fact]
    public void AFastBanner_NeverShowsTheIndicator_AndOneThatDoesNotDecode_KeepsTheTemplate()
    {
        _body.SetResult("not a picture at all"u8.ToArray());
        var item = Item();
        var template = item.imgBaner.Texture;
        var limit = DateTime.UtcNow.AddSeconds(5);
        while (DateTime.UtcNow < limit)
        {
            _host.Step(1, 0.001f);
            Thread.Sleep(2);
        }
        _host.StepSeconds(0.5f);
        Assert.False(item.loadSmallPanel.ActiveSelf);
        Assert.Same(template, item.imgBaner.Texture);
        Assert.Null(item.sprNews);
    }
}
