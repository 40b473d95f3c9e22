/*
 * Builds the news page and a menu on a headless host and feeds answers straight into
 * OnNewsCallBack, so no server is needed. The constructor shuts the connection down, sets the
 * display zone to UTC and loads the scene, which fills _page and _menu. Tests then read texts,
 * sizes and visibility from the page, stepping the host first where layout, time or clicks matter.
 * The last test also walks the menu's back path from detail to list to the previous page.
 */
using Quorvane.Client.News;
using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Client.Tests.Net;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Testing;

using NewsPage = Quorvane.Client.News.NewsPage;

namespace Quorvane.Client.Tests.News;

/// <summary>The news list and detail on a headless host, with answers applied as the page gets them.</summary>
public sealed class HeadlessNewsTests : IDisposable
{
    private readonly ClientSession _session = ClientState.ResetForTests();

    private readonly HeadlessHost _host = new();
    private NewsPage _page = null!;
    private MenuManager _menu = null!;

    public HeadlessNewsTests()
    {
        Quorvane.Client.Net.SocketConnectionManager.Shutdown();
        // The zone is static, so it is set for each test; with UTC a post's date shows the same
        // hour that was sent.
        BettingManagerScript.cstZone = TimeZoneInfo.Utc;
        _host.LoadScene("News", root =>
        {
            _menu = new Element("menu", root).Add<MenuManager>();
            _page = NewsView.Build(new Element("tab", root).Stretch());
            _menu.newsPageState = _page;
        });
        _host.Step();
    }

    public void Dispose() => ClientState.End();

    /// <summary>
    /// The default date carries no zone suffix and is read as UTC.
    /// </summary>
    private static NewsSimple Post(string title, string content = "Body", string? image = null) =>
        new() { id = 1, title = title, content = content, date_gmt = "2026-12-24T08:00:00", image = image };

    [Theory]
    [InlineData(65, false)]
    [InlineData(66, true)]
    [InlineData(10, false)]
    public void TheHeadlineIsUpperCaseCutAt65WithDots(int length, bool cut)
    {
        // The final z marks the cut. At length 65 it survives as Z; at 66 it is the 66th
        // character, so the headline becomes 65 A's and three dots.
        var title = new string('a', length - 1) + "z";
        _page.OnNewsCallBack(new NewsCallBackData { news = [Post(title, new string('b', 201))] });
        var item = Assert.Single(_page.listNews);

        var expected = cut ? new string('A', 65) + "..." : new string('A', length - 1) + "Z";
        Assert.Equal(expected, item.txtHeader.Text);
        // The body has 201 characters, one over its limit of 200, so the last one gives way to the
        // dots.
        Assert.Equal(new string('b', 200) + "...", item.txtContent.Text);
        Assert.Equal("Thu, 24 December 2026 08:00", item.txtDate.Text);
    }

    /// <summary>
    /// Dates are taken as UTC with or without the Z. At +1 hour, 23:30 on Monday becomes 00:30 on
    /// Tuesday, so the day name moves too. Text that is no date is shown as sent.
    /// </summary>
    [Theory]
    [InlineData("2027-01-04T19:14:58", "UTC", 0, "Mon, 04 January 2027 19:14")]
    [InlineData("2027-01-04T23:30:00", "Berlin", 1, "Tue, 05 January 2027 00:30")]
    [InlineData("2027-01-04T19:14:58Z", "New York", -5, "Mon, 04 January 2027 14:14")]
    [InlineData("yesterday", "UTC", 0, "yesterday")]
    public void APostsDateReadsAsDatesElsewhereInTheGameInDeviceTime(string sent, string zone, int hours, string shown)
    {
        // A custom zone has a fixed offset and does not depend on the zones installed on the
        // machine.
        BettingManagerScript.cstZone = TimeZoneInfo.CreateCustomTimeZone(zone, TimeSpan.FromHours(hours), zone, zone);
        var post = Post("Dated");
        post.date_gmt = sent;

        _page.OnNewsCallBack(new NewsCallBackData { news = [post] });

        Assert.Equal(shown, Assert.Single(_page.listNews).txtDate.Text);
    }

    /// <summary>
    /// The band is width * 9 / 16 high. For 800x600 that is 450, leaving (600 - 450) / 2 = 75 rows
    /// above. For 500x500, 281.25 becomes 281 and 109.5 becomes 109.
    /// </summary>
    [Theory]
    [InlineData(800, 600, 800, 450, 75)]    // 4:3: its centred 16:9 band
    [InlineData(1000, 500, 1000, 500, 0)]   // 2:1: whole
    [InlineData(960, 540, 960, 540, 0)]     // 16:9: whole
    [InlineData(500, 500, 500, 281, 109)]   // square: its band
    public void ABannerNarrowerThan1Point68IsCutToItsCentred16To9Band(int w, int h, int ew, int eh, int top)
    {
        var px = new byte[w * h * 4];
        // Writes the row number, modulo 251 to fit a byte, into the first byte of each row, so the
        // first byte of the result tells which row the cut starts at.
        for (var y = 0; y < h; y++) px[y * w * 4] = (byte)(y % 251);
        var cut = NewsButtonScript.CutToBand(new DecodedPicture(w, h, px));
        Assert.Equal((ew, eh), (cut.Width, cut.Height));
        Assert.Equal((byte)(top % 251), cut.Rgba[0]);
    }

    [Fact]
    public void ALongerPostMakesATallerItemAndTheListStacksTheItemsWithoutOverlap()
    {
        // The long title has 61 characters and the long body 199, both just under their limits of
        // 65 and 200, so they wrap in full instead of being cut.
        _page.OnNewsCallBack(new NewsCallBackData { news = [Post("Short", "One line."), Post(new string('w', 30) + " " + new string('x', 30), string.Join(' ', Enumerable.Repeat("word", 40))), Post("Last")] });
        _host.Step();
        var items = _page.listNews.Select(i => i.Element).ToList();

        Assert.True(items[1].Height > items[0].Height + 100, $"{items[0].Height} vs {items[1].Height}");
        Assert.True(_page.listNews[1].txtHeader.LineCount > 1);
        // Y grows upwards here: the top edge of each item must not rise above the bottom edge of
        // the one before it.
        for (var i = 1; i < items.Count; i++)
            Assert.True(items[i].WorldRect.YMax <= items[i - 1].WorldRect.Y, $"item {i} overlaps the one above");
        foreach (var item in _page.listNews)
        {
            // The banner keeps 16:9 of the card's width, and the texts sit below it inside the card.
            var banner = item.imgBaner.Element.WorldRect;
            // 16 / 9 is about 1.778, so the range leaves only a little room for rounding.
            Assert.InRange(banner.Width / banner.Height, 1.77f, 1.78f);
            foreach (var label in new[] { item.txtHeader, item.txtContent, item.txtDate })
            {
                var r = label.Element.WorldRect;
                Assert.True(r.YMax <= banner.Y && r.Y >= item.Element.WorldRect.Y, $"{label.Element.Name} leaves its place");
            }
        }
    }

    [Fact]
    public void APostWithoutImageKeepsTheTemplateBannerAndAnErrorAnswerBuildsNothing()
    {
        _page.OnNewsCallBack(new NewsCallBackData { news = [Post("No picture")] });
        var item = Assert.Single(_page.listNews);
        // Half a second is well past the 0.15 s after which a slow download would show the
        // indicator.
        _host.StepSeconds(0.5f);
        Assert.Same(item.templateBanner, item.imgBaner.Texture);
        // Needed because Assert.Same also passes when both sides are null.
        Assert.NotNull(item.templateBanner);
        Assert.False(item.loadSmallPanel.ActiveSelf);

        // The answer carries a post as well as an error; the list must keep its one earlier item
        // and gain nothing.
        _page.OnNewsCallBack(new NewsCallBackData { news = [Post("Ignored")], error = new BetResponseError { name = "x" } });
        Assert.Single(_page.listNews);
    }

    [Fact]
    public void BackWithTheDetailOpenReturnsToTheListAndTheDetailIsCleared()
    {
        var other = new Element("other", _host.Canvas).Add<Dummy>();
        _menu.sportTypesState = other;
        _menu.BindPages();
        _menu.setMenuState(other, other);
        // Opening the news page from the other page makes that page the one the second goBack
        // returns to.
        _menu.setMenuState(_page, other);
        // The set-up may already have opened the other page, so later checks compare with this
        // count instead of zero.
        var opened = other.Opened;
        _page.OnNewsCallBack(new NewsCallBackData { news = [Post("First", "The whole body of the first post."), Post("Second")] });
        // Lays the new items out, so that the click lands on the first one.
        _host.Step();

        _host.Click(_page.listNews[0].Element);
        _host.Step();
        Assert.True(_host.IsVisible("panelExact"));
        Assert.False(_host.IsVisible("newsList"));
        Assert.Equal("FIRST", _page.panelExact.txtHeader.Text);
        Assert.Equal("    The whole body of the first post.", _page.panelExact.txtContent.Text);
        // The text element changes its parent: it sits under parent while the detail is open and
        // moves to parentOut once it is closed.
        Assert.Same(_page.panelExact.parent, _page.panelExact.txtContent.Element.Parent);

        _menu.goBack();
        _host.Step();
        Assert.Same(_page, _menu.currentState);
        Assert.False(_host.IsVisible("panelExact"));
        Assert.True(_host.IsVisible("newsList"));
        Assert.Equal("", _page.panelExact.txtContent.Text);
        Assert.Same(_page.panelExact.parentOut, _page.panelExact.txtContent.Element.Parent);
        // The first goBack closed the detail only; the other page was not opened again.
        Assert.Equal(opened, other.Opened);

        _menu.goBack();
        Assert.Same(other, _menu.currentState);
        Assert.Equal(opened + 1, other.Opened);
    }

    /// <summary>
    /// Stands in for the previous page and counts how often the menu opens it.
    /// </summary>
    private sealed class Dummy : SubAbstractPages
    {
        public int Opened;

        public override void openThisPage() => Opened++;
    }
}
