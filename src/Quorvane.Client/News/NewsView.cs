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
    public const float DetailPictureHeight = 574;
    private const int ClockIcon = Icons.Clock;

    /// <summary>The picture a banner shows until its own arrives: a quiet gradient.</summary>
    public static Texture TemplateBanner() => Gradient(64, 36, P.BannerTop, P.BannerBottom);

    public static NewsPage Build(Element tabRoot)
    {
        ArgumentNullException.ThrowIfNull(tabRoot);
        var root = Ui.Element(tabRoot, "newsPage").Stretch();
        var list = Ui.Element(root, "newsList").Stretch();
        // The header sits in the list area's padding; the scroll fills the rest below the space kept for it.
        Ui.VerticalStack(list, padding: new Padding(24, 16, 24, 0), grow: false);
        Header(list);
        var scroll = Ui.ScrollView(list, "scrollNews", vertical: true, spacing: 24, padding: new Padding(24, 0, 24, 40));
        scroll.Element.IgnoreLayout = true;
        scroll.Element.Stretch(0, HeaderHeight + 24, 0, 0);

        var exact = BuildExact(root);
        var page = root.Add<NewsPage>();
        page.Bind(new Template<NewsButtonScript>(Item), scroll.Content!, exact, list);
        return page;
    }

    /// <summary>The tab's title card: the news badge, a caption and the title, at least as tall as the space above the list.</summary>
    private static void Header(Element list)
    {
        var header = Ui.SectionHeader(list, "newsHeader", "Stories from the world of sport", 46, P.Text, "NEWS", 30, P.Secondary,
            minHeight: HeaderHeight - 16, padding: new Padding(32, 24, 32, 24));
        header.Spacing = 28;
        var back = header.Element.Add<Panel>();
        back.Color = P.Card;
        back.CornerRadius = P.CardRadius;
        var badge = header.SetLeading("badge", 104, 104);
        var disc = badge.Add<Panel>();
        disc.Color = P.Accent.WithAlpha(0.16f);
        disc.CornerRadius = 52;
        Ui.Icon(badge, "icon", Icons.TabNews, P.Accent).Element.Stretch(22, 22, 22, 22);
        var stripe = Ui.Panel(header.Element, "accentStripe", P.Accent, 3);
        stripe.RaycastTarget = false;
        stripe.Element.Place(Anchor.BottomLeft, 32, 0, 140, 6);
    }

    /// <summary>One post: a card with the banner band at 16:9 of its width, the headline and body wrapping below it, and the date.</summary>
    public static NewsButtonScript Item(Element parent)
    {
        var card = Ui.Card(parent, "newsItem", P.Card, P.CardRadius, new Padding(32, 28, 32, 24), spacing: 16);
        var root = card.Element;
        root.ClipChildren = true;
        var bannerBack = card.AddAspectBand("banner", NewsButtonScript.BannerAspect);
        var banner = Ui.Image(bannerBack, "imgBaner", TemplateBanner(), Color32.White);
        banner.RaycastTarget = false;
        banner.Element.Stretch();
        var emblem = Ui.Icon(bannerBack, "emblem", Icons.TabNews, P.Secondary.WithAlpha(0.5f));
        emblem.Element.SetSize(160, 160);
        var loading = Ui.Panel(bannerBack, "loadSmallPanel", P.Raised, 44).Element.SetSize(96, 96);
        DotSpinner.Build(loading, "spinner", 64, P.Accent).Element.SetSize(64, 64);
        loading.SetActive(false);

        var headerText = card.AddTitle("txtHeader", "", 40, P.Text);
        var content = card.AddText("txtContent", "", 31, P.Secondary);
        var dateRow = card.AddLine("dateRow", 40, spacing: 10);
        Ui.Icon(dateRow, "clock", ClockIcon, P.Accent).Element.SetSize(36, 36);
        var date = Ui.Text(dateRow, "txtDate", "", 28, P.Accent, wrap: false);

        var item = root.Add<NewsButtonScript>();
        item.Bind(new NewsItemParts(banner, headerText, content, date, loading, emblem.Element), root.Add<Button>(), card.Background);
        return item;
    }

    private static NewsExactScript BuildExact(Element root)
    {
        var panel = Ui.Panel(root, "panelExact", P.Background).Element.Stretch();
        var scroll = Ui.ScrollView(panel, "scrollExact", vertical: true, spacing: 24, padding: new Padding(30, 16, 30, 60));
        scroll.Element.Stretch();
        var content = scroll.Content!;
        var picture = Ui.Image(content, "img", TemplateBanner(), Color32.White);
        picture.PreserveAspect = true;
        picture.Element.SetSize(NewsExactScript.PictureWidth, DetailPictureHeight);
        var header = Ui.Text(content, "txtHeader", "", 50, P.Text);
        var dateRow = Ui.Line(content, "dateRow", 44).Element;
        Ui.Icon(dateRow, "clock", ClockIcon, P.Accent).Element.SetSize(36, 36);
        var date = Ui.Text(dateRow, "txtDate", "", 30, P.Accent, wrap: false);
        var back = Ui.Button(content, "btnCloseExact", "Back to the news", P.Raised, P.ButtonRadius, 36, P.Text);
        back.Element.SetSize(0, 110);

        // The body waits here while the view is closed.
        var parked = Ui.Element(panel, "parentOut");
        parked.SetActive(false);
        var body = Ui.Text(parked, "txtContent", "", 36, P.Text);
        body.LineSpacing = 1.15f;

        var exact = panel.Add<NewsExactScript>();
        exact.Bind(new NewsDetailParts(header, picture, body, date, content, parked, back, scroll.Element));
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

/// <summary>The elements of one news item, made by <see cref="NewsView.Item"/>.</summary>
public sealed record NewsItemParts(Image Banner, Label Header, Label Content, Label Date, Element Loading, Element? Emblem);

/// <summary>The elements of the detail view, made by the news view.</summary>
public sealed record NewsDetailParts(Label Header, Image Picture, Label Body, Label Date, Element Content, Element Parked, Button? Close, Element MainPanel);
