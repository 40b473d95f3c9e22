using Quorvane.Client.Skin;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using P = Quorvane.Client.News.NewsPalette;

namespace Quorvane.Client.News;

using Ui = Quorvane.Ui.UI;

/// <summary>The news tab: a header, the list of posts and the detail view over it.</summary>
public static class NewsView
{
    public const float HeaderHeight = 200;
    public const float BannerHeight = 580;
    public const float ItemHeight = BannerHeight + 424;
    public const float DetailPictureHeight = 574;
    private const int ClockIcon = Icons.Clock;

    /// <summary>The picture a banner shows until its own arrives: a quiet gradient.</summary>
    public static Texture TemplateBanner() => Gradient(64, 36, P.BannerTop, P.BannerBottom);

    public static NewsPage Build(Element tabRoot)
    {
        ArgumentNullException.ThrowIfNull(tabRoot);
        var root = Ui.Element(tabRoot, "newsPage").Stretch();
        var list = Ui.Element(root, "newsList").Stretch();
        var header = Ui.Panel(list, "newsHeader", P.Card, P.CardRadius).Element;
        header.Place(Anchor.StretchTop, 0, -16, -48, HeaderHeight - 16);
        var stripe = Ui.Panel(header, "accentStripe", P.Accent, 3);
        stripe.RaycastTarget = false;
        stripe.Element.Place(Anchor.BottomLeft, 32, 0, 140, 6);
        var badge = Ui.Panel(header, "badge", P.Accent.WithAlpha(0.16f), 52).Element;
        badge.Place(Anchor.Left, 32, 0, 104, 104);
        Ui.Icon(badge, "icon", Icons.TabNews, P.Accent).Element.Stretch(22, 22, 22, 22);
        Ui.Label(header, "txtCaption", "NEWS", 30, P.Secondary).Element.Place(Anchor.TopLeft, 164, -40, 700, 40);
        Ui.Label(header, "txtTitle", "Stories from the world of sport", 46, P.Text).Element.Place(Anchor.TopLeft, 164, -82, 860, 64);
        var scroll = Ui.ScrollView(list, "scrollNews", vertical: true, spacing: 24, padding: new Padding(24, 0, 24, 40));
        scroll.Element.Stretch(0, HeaderHeight + 24, 0, 0);

        var exact = BuildExact(root);
        var page = root.Add<NewsPage>();
        page.prefNewsExample = new Template<NewsButtonScript>(Item);
        page.parent = scroll.Content!;
        page.panelExact = exact;
        page.scroll = list;
        exact.page = page;
        exact.scroll = list;
        return page;
    }

    public static NewsButtonScript Item(Element parent)
    {
        var back = Ui.Panel(parent, "newsItem", P.Card, P.CardRadius);
        var root = back.Element.SetSize(0, ItemHeight);
        root.ClipChildren = true;
        var bannerBack = Ui.Element(root, "banner").Place(Anchor.StretchTop, 0, 0, 0, BannerHeight);
        var banner = Ui.Image(bannerBack, "imgBaner", TemplateBanner(), Color32.White);
        banner.RaycastTarget = false;
        banner.Element.Stretch();
        var emblem = Ui.Icon(bannerBack, "emblem", Icons.TabNews, P.Secondary.WithAlpha(0.5f));
        emblem.Element.Place(Anchor.Center, 0, 0, 160, 160);
        var loading = Ui.Panel(bannerBack, "loadSmallPanel", P.Raised, 44).Element;
        loading.Place(Anchor.Center, 0, 0, 96, 96);
        DotSpinner.Build(loading, "spinner", 64, P.Accent).Element.Place(Anchor.Center, 0, 0, 64, 64);
        loading.SetActive(false);

        var headerText = Ui.Label(root, "txtHeader", "", 40, P.Text, TextAlign.TopLeft);
        headerText.Wrap = true;
        headerText.Element.Place(Anchor.StretchTop, 0, -(BannerHeight + 28), -64, 100);
        headerText.Overflow = TextOverflow.Ellipsis;
        var content = Ui.Label(root, "txtContent", "", 31, P.Secondary, TextAlign.TopLeft);
        content.Wrap = true;
        content.Element.Place(Anchor.StretchTop, 0, -(BannerHeight + 140), -64, 196);
        content.Overflow = TextOverflow.Ellipsis;
        var clock = Ui.Icon(root, "clock", ClockIcon, P.Accent);
        clock.Element.Place(Anchor.BottomLeft, 32, 24, 36, 36);
        var date = Ui.Label(root, "txtDate", "", 28, P.Accent);
        date.Element.Place(Anchor.BottomLeft, 78, 22, 700, 40);

        var item = root.Add<NewsButtonScript>();
        item.imgBaner = banner;
        item.txtHeader = headerText;
        item.txtContent = content;
        item.txtDate = date;
        item.loadSmallPanel = loading;
        item.emblem = emblem.Element;
        var button = root.Add<Button>();
        button.TargetGraphic = back;
        return item;
    }

    private static NewsExactScript BuildExact(Element root)
    {
        var panel = Ui.Panel(root, "panelExact", P.Background).Element.Stretch();
        var scroll = Ui.ScrollView(panel, "scrollExact", vertical: true, spacing: 24, padding: new Padding(30, 16, 30, 60));
        scroll.Element.Stretch();
        var content = scroll.Content!;
        var layout = content.Get<VerticalLayout>()!;
        layout.ControlChildWidth = false;
        var picture = Ui.Image(content, "img", TemplateBanner(), Color32.White);
        picture.PreserveAspect = true;
        picture.Element.SetSize(NewsExactScript.PictureWidth, DetailPictureHeight);
        var header = Ui.Label(content, "txtHeader", "", 50, P.Text, TextAlign.TopLeft);
        header.Wrap = true;
        header.Element.SetSize(NewsExactScript.PictureWidth, 70);
        header.Element.Add<ContentSizeFitter>().Vertical = FitMode.PreferredSize;
        var dateRow = Ui.Element(content, "dateRow").SetSize(NewsExactScript.PictureWidth, 44);
        Ui.Icon(dateRow, "clock", ClockIcon, P.Accent).Element.Place(Anchor.Left, 0, 0, 36, 36);
        var date = Ui.Label(dateRow, "txtDate", "", 30, P.Accent);
        date.Element.Stretch(48, 0, 0, 0);
        var back = Ui.Button(content, "btnCloseExact", "Back to the news", P.Raised, P.ButtonRadius, 36, P.Text);
        back.Element.SetSize(NewsExactScript.PictureWidth, 110);

        var parked = Ui.Element(panel, "parentOut");
        parked.SetActive(false);
        var body = Ui.Label(parked, "txtContent", "", 36, P.Text, TextAlign.TopLeft);
        body.Wrap = true;
        body.LineSpacing = 1.15f;
        body.Element.SetSize(NewsExactScript.PictureWidth, 60);
        body.Element.Add<ContentSizeFitter>().Vertical = FitMode.PreferredSize;

        var exact = panel.Add<NewsExactScript>();
        exact.txtHeader = header;
        exact.img = picture;
        exact.txtContent = body;
        exact.txtDate = date;
        exact.sprNews = picture.Texture;
        exact.parent = content;
        exact.parentOut = parked;
        exact.btnClose = back;
        exact.bodyIndex = 3;
        exact.mainPanel = scroll.Element;
        panel.SetActive(false);
        return exact;
    }

    private static Texture Gradient(int w, int h, Color32 top, Color32 bottom)
    {
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            var t = (float)y / (h - 1);
            for (var x = 0; x < w; x++)
            {
                var o = (y * w + x) * 4;
                px[o] = (byte)(top.R + (bottom.R - top.R) * t);
                px[o + 1] = (byte)(top.G + (bottom.G - top.G) * t);
                px[o + 2] = (byte)(top.B + (bottom.B - top.B) * t);
                px[o + 3] = 255;
            }
        }
        return new Texture(w, h, px);
    }
}
