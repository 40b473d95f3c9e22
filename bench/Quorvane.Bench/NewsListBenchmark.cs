/*
 * Measures building the news page from nothing to its first drawn frame. Setup prepares posts and
 * blank banner pictures once, so making them is not timed. The benchmark creates a new host on
 * each call, hands the posts to the page as a news answer, sets the banners by row and steps one
 * frame.
 */
using BenchmarkDotNet.Attributes;
using Quorvane.Client.News;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Testing;

namespace Quorvane.Bench;

/// <summary>
/// The news list built from 50 posts, each banner then applied as a decoded picture (most 16:9, some 4:3 cut to
/// their 16:9 band, some 2:1), and the first frame laid out and drawn.
/// </summary>
[MemoryDiagnoser]
public class NewsListBenchmark
{
    private readonly List<NewsSimple> _posts = [];
    private readonly List<DecodedPicture> _banners = [];

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < 50; i++)
        {
            _posts.Add(new NewsSimple
            {
                id = i,
                title = "Report " + i + ": a long headline about a match that ended with a late winner in the cup",
                content = string.Concat(Enumerable.Repeat("The home side pressed from the first whistle and scored twice. ", 6)),
                date_gmt = "2026-12-24T08:00:00",
            });
            // Of 50 banners, 7 are 800 x 600 (i = 3, 10, ... 45), 7 are 1000 x 500 (i = 5, 12, ...
            // 47) and 36 are 960 x 540.
            var (w, h) = (i % 7) switch { 3 => (800, 600), 5 => (1000, 500), _ => (960, 540) };
            _banners.Add(new DecodedPicture(w, h, new byte[w * h * 4]));
        }
    }

    [Benchmark]
    public int BuildListOf50WithBanners()
    {
        var host = new HeadlessHost();
        Quorvane.Client.News.NewsPage page = null!;
        // The page is assigned inside the callback, so LoadScene has to run it before returning.
        host.LoadScene("News", root => page = NewsView.Build(new Element("tab", root).Stretch()));
        page.OnNewsCallBack(new NewsCallBackData { news = _posts });
        for (var i = 0; i < page.listNews.Count; i++)
        {
            var item = page.listNews[i];
            item.imgBaner.Texture = NewsButtonScript.CutToBand(_banners[i]).ToTexture();
        }
        host.Step();
        return host.Draws.Count;
    }
}
