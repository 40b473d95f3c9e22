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
public sealed class BannerIndicatorTests : IDisposable
{
    private readonly ClientSession _session = ClientState.ResetForTests();

    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Continuations run asynchronously, so SetResult returns without running the rest of the
    /// download on the test's thread.
    /// </summary>
    private readonly TaskCompletionSource<byte[]> _body = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private NewsPage _page = null!;

    public BannerIndicatorTests()
    {
        // The client is replaced before the page is built, so no banner request can go out to the
        // network.
        ImageHttp.Client = new HttpClient(new Held(_body));
        _host.LoadScene("News", root => _page = NewsView.Build(new Element("tab", root).Stretch()));
        _host.Step();
    }

    public void Dispose()
    {
        ImageHttp.Client = new HttpClient();
        ClientState.End();
    }

    private sealed class Held(TaskCompletionSource<byte[]> body) : HttpMessageHandler
    {
        /// <summary>
        /// The response is not produced until the test supplies the bytes; cancelling the request
        /// ends the wait.
        /// </summary>
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            new(HttpStatusCode.OK) { Content = new ByteArrayContent(await body.Task.WaitAsync(cancellationToken)) };
    }

    private NewsButtonScript Item()
    {
        _page.OnNewsCallBack(new NewsCallBackData { news = [new NewsSimple { id = 3, title = "t", content = "c", image = "http://127.0.0.1:9/b.png" }] });
        return _page.listNews[0];
    }

    // Frames that do not move the clock: however long the download takes on a loaded machine, it stays within the
    // item's 0.15 s.
    private void Until(Func<bool> condition, string what) =>
        Quorvane.TestSupport.Polling.Until(condition, what, step: () => _host.Step(1, 0f), pollMilliseconds: 2);

    [Fact]
    public void TheIndicatorShowsOnlyAfter150MsAndHidesWhenTheBannerArrives()
    {
        var item = Item();
        // The clock reaches 0.1 s here, below the limit of 0.15 s, and 0.2 s after the next step,
        // above it.
        _host.StepSeconds(0.1f);
        Assert.False(item.loadSmallPanel.ActiveSelf);
        _host.StepSeconds(0.1f);
        Assert.True(item.loadSmallPanel.ActiveSelf);

        // The pixel array has four bytes per pixel, so 32 by 24 needs 3072 bytes.
        var png = PictureCodec.EncodePng(new DecodedPicture(32, 24, Enumerable.Repeat((byte)200, 32 * 24 * 4).ToArray()));
        _body.SetResult(png);
        Until(() => item.sprNews != null, "the banner");
        Assert.False(item.loadSmallPanel.ActiveSelf);
        Assert.Same(item.sprNews, item.imgBaner.Texture);
        // The banner is kept at 32 by 18 although the picture was 32 by 24: the width stays and
        // the height becomes 9/16 of it.
        Assert.Equal((32, 18), (item.sprNews!.Width, item.sprNews.Height));
    }

    [Fact]
    public void AFastBannerNeverShowsTheIndicatorAndOneThatDoesNotDecodeKeepsTheTemplate()
    {
        _body.SetResult("not a picture at all"u8.ToArray());
        var item = Item();
        var template = item.imgBaner.Texture;
        // The download ends (and fails to decode) well within the first 0.15 s of the clock: the item stops timing it.
        Until(() => item.savedTime == 0, "the download to end");
        _host.StepSeconds(0.5f);
        Assert.False(item.loadSmallPanel.ActiveSelf);
        Assert.Same(template, item.imgBaner.Texture);
        Assert.Null(item.sprNews);
    }
}
