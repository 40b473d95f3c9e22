/*
 * Builds the element trees of three browsing pages that lie over the sportsbook tab, each a
 * full-size panel with a header bar and a scrolling list. Each public builder puts its page
 * together from the same private helpers, adds the page component, hides the root, and returns a
 * record of the parts that are filled in later. The match page also gets a row of three filter
 * tabs between header and list. Vertical positions are fixed offsets from the page's top, all
 * derived from the header height. No state is held here; the caller keeps the records.
 */
using Quorvane.Client.Skin;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using P = Quorvane.Client.Sportsbook.SportsbookPalette;

namespace Quorvane.Client.Sportsbook;

using Ui = Quorvane.Ui.UI;

/// <summary>The three browsing pages over the sportsbook tab: regions, competitions, matches.</summary>
public static class SportBookPagesView
{
    /// <summary>
    /// Measured from the page's top to the bar's lower edge, so it includes the 16 unit gap above
    /// the bar, which is itself 216 tall. Content below starts 24 further down, at 256.
    /// </summary>
    public const float HeaderHeight = 232;

    /// <summary>
    /// ParentTournament is the content element inside the scroll view, the place where rows are
    /// added. The picture is a glyph here, not an Image as on the other two pages, because it shows
    /// the sport.
    /// </summary>
    public sealed record Regional(RegionalPage Page, Element ParentTournament, Label TxtSport, IconGlyph ImgTournamentLogo);

    /// <summary>
    /// TxtRegion is the large title and TxtRegionSport the small caption above it. LogoTitle
    /// returns the caption first, so the two change places when the record is made; both are
    /// Labels, and a mix-up would still compile.
    /// </summary>
    public sealed record Competition(CompetitionPage Page, Element ParentCompetition, Label TxtRegion, Label TxtRegionSport, Image ImgCompetetionLogo);

    /// <summary>
    /// Tabs are in the order all, live, prematch, matching the index each one was built with.
    /// </summary>
    public sealed record Games(
        GamesPage Page, Element ParentGame, Label TxtCompetition, Label TxtCompetitionRegion, Image ImgGameListLogo,
        IconGlyph ImgGameCoeficentLogo, MatchTabScript[] Tabs, Label TxtCoeficentTorunament, Label TxtCoeficentRegion);

    public static Regional BuildRegional(Element parent)
    {
        var root = Page(parent, "regionalPage");
        var header = Header(root);
        var badge = Ui.Panel(header.SetLeading("sportBadgeSlot", 112, 112), "sportBadge", P.Accent, 56);
        badge.Element.Stretch();
        var icon = Ui.Icon(badge.Element, "imgTournamentLogo", Icons.SportGeneric, P.OnAccent);
        icon.Element.Stretch(20, 20, 20, 20);
        var title = Titles(header, "txtRegionsCaption", "CHOOSE A REGION", "txtSport");
        var list = List(root, "scrollRegions", HeaderHeight + 24);
        var page = root.Add<RegionalPage>();
        // The page starts hidden; SportBookSubPage.openThisPage makes it active.
        root.SetActive(false);
        return new Regional(page, list, title, icon);
    }

    public static Competition BuildCompetition(Element parent)
    {
        var root = Page(parent, "competitionPage");
        var header = Header(root);
        var (logo, caption, title) = LogoTitle(header, "imgCompetetionLogo", Icons.Earth, "txtRegionSport", "txtRegion", 36);
        var list = List(root, "scrollCompetitions", HeaderHeight + 24);
        var page = root.Add<CompetitionPage>();
        root.SetActive(false);
        return new Competition(page, list, title, caption, logo);
    }

    /// <summary>The header's logo tile with a caption line above a title that shrinks to fit.</summary>
    private static (Image Logo, Label Caption, Label Title) LogoTitle(ListRow header, string logoName, int placeholder,
        string captionName, string titleName, float titleMin)
    {
        var logoBack = Ui.Panel(header.SetLeading("logoSlot", 112, 112), "logoBack", P.Raised, 30);
        logoBack.Element.Stretch();
        var logo = SportBookItemViews.Logo(logoBack.Element, logoName, placeholder, 12);
        var caption = Ui.Label(header.Column, captionName, "", 30, P.Secondary);
        caption.Element.SetSize(0, 44);
        caption.Overflow = TextOverflow.Ellipsis;
        var title = Ui.Label(header.Column, titleName, "", 52, P.Text);
        // Padding, caption, spacing and title add up to the same column height as in Titles: 10 +
        // 44 + 2 + 70 + 2 here and 10 + 44 + 2 + 72 there, both 128. Change one side and the texts
        // jump between pages.
        title.Element.SetSize(0, 70);
        // Two units shorter than the plain title: the texts keep the same top.
        header.Column.Get<VerticalLayout>()!.Padding = new Padding(0, 10, 0, 2);
        title.Overflow = TextOverflow.Ellipsis;
        title.AutoSize = true;
        // The lower limit comes from the caller, 36 for a region and 34 for a competition; below
        // it the ellipsis cuts the text.
        title.FontSizeMin = titleMin;
        title.FontSizeMax = 52;
        return (logo, caption, title);
    }

    public static Games BuildGames(Element parent)
    {
        var root = Page(parent, "gamesPage");
        var header = Header(root);
        var (logo, caption, title) = LogoTitle(header, "imgGameListLogo", Icons.Trophy, "txtCompetitionRegion", "txtCompetition", 34);
        var sportBack = Ui.Panel(header.SetTrailing("sportSlot", 80, 80), "sportBack", P.Raised, 40);
        sportBack.Element.Stretch();
        var sport = Ui.Icon(sportBack.Element, "imgGameCoeficentLogo", Icons.SportGeneric, P.Accent);
        sport.Element.Stretch(16, 16, 16, 16);

        // The row runs from 256 to 360 below the page's top. Its width is 48 less than the page,
        // which leaves 24 at each side, the same as the list's padding.
        var tabsRow = Ui.Panel(root, "matchTabs", P.Card, 30).Element.Place(Anchor.StretchTop, 0, -(HeaderHeight + 24), -48, 104);
        var tabs = new[]
        {
            Tab(tabsRow, "btnAllMatches", "All", 0),
            Tab(tabsRow, "btnLiveMatches", "Live", 1),
            Tab(tabsRow, "btnPreMatches", "Prematch", 2),
        };
        // Starts 20 below the tabs: 232 + 24 + 104 + 20 = 380.
        var list = List(root, "scrollGames", HeaderHeight + 24 + 104 + 20);

        // Shown by the match view's header; kept here so the names stay bound.
        var info = Ui.Element(root, "coeficentInfo");
        info.SetActive(false);
        var txtTournament = Ui.Label(info, "txtCoeficentTorunament", "", 36, P.Text);
        var txtRegion = Ui.Label(info, "txtCoeficentRegion", "", 30, P.Secondary);

        var page = root.Add<GamesPage>();
        root.SetActive(false);
        return new Games(page, list, title, caption, logo, sport, tabs, txtTournament, txtRegion);
    }

    private static Element Page(Element parent, string name)
    {
        var root = Ui.Panel(parent, name, P.Background).Element.Stretch();
        return root;
    }

    /// <summary>
    /// The page's header bar, of a fixed height: a picture slot, then a caption above the title, the rest of the
    /// width for the texts.
    /// </summary>
    internal static ListRow Header(Element root)
    {
        // The bar's own height leaves out the gap that the next line puts above it: 16 + 216 ends
        // at HeaderHeight.
        var header = Ui.ListRow(root, "pageHeader", HeaderHeight - 16, new Padding(32, 0, 32, 0), spacing: 28, grow: false);
        header.Element.Place(Anchor.StretchTop, 0, -16, -48, HeaderHeight - 16);
        var back = header.Element.Add<Panel>();
        back.Color = P.Card;
        back.CornerRadius = P.CardRadius;
        // The texts sit a little below the middle, level with the picture's upper part.
        var column = header.Column.Get<VerticalLayout>()!;
        column.Spacing = 2;
        // This is the padding for the plain title; LogoTitle replaces it afterwards, so it has to
        // run after Header.
        column.Padding = new Padding(0, 10, 0, 0);
        var stripe = Ui.Panel(header.Element, "accentStripe", P.Accent, 3);
        stripe.RaycastTarget = false;
        stripe.Element.Place(Anchor.BottomLeft, 32, 0, 140, 6);
        return header;
    }

    private static Label Titles(ListRow header, string captionName, string captionText, string titleName)
    {
        // The caption is fixed text and its label is not returned; only the title changes later.
        // That title keeps its size of 56 and is cut with an ellipsis, without shrinking first.
        Ui.Label(header.Column, captionName, captionText, 30, P.Secondary).Element.SetSize(0, 44);
        var title = Ui.Label(header.Column, titleName, "", 56, P.Text);
        title.Element.SetSize(0, 72);
        title.Overflow = TextOverflow.Ellipsis;
        return title;
    }

    private static Element List(Element root, string name, float top)
    {
        // top is the distance from the page's top and must clear whatever lies above the list. The
        // content is returned, not the scroll view, so that rows added by the caller are stacked
        // 18 apart and scroll.
        var scroll = Ui.ScrollView(root, name, vertical: true, spacing: 18, padding: new Padding(24, 0, 24, 40));
        scroll.Element.Stretch(0, top, 0, 0);
        return scroll.Content!;
    }

    private static MatchTabScript Tab(Element row, string name, string header, int index)
    {
        var back = Ui.Panel(row, name, P.Card, 24);
        // Each tab spans a third of the row, so index 1 runs from 1/3 to 2/3. The size of -16 then
        // takes 8 off each side, leaving 16 between neighbours. Another tab would need both
        // divisors changed.
        back.Element.SetAnchors(new(index / 3f, 0), new((index + 1) / 3f, 1));
        back.Element.SizeDelta = new(-16, -16);
        back.Element.AnchoredPosition = default;
        var title = Ui.Label(back.Element, "txtHeader", header, 34, P.Text, TextAlign.Right);
        title.Element.SetAnchors(new(0, 0), new(0.62f, 1));
        title.Element.SizeDelta = default;
        var count = Ui.Label(back.Element, "txtCount", "0", 30, P.Text);
        // Title and count meet at 62% of the width, the title aligned right against that line. The
        // count's box is 14 narrower and moved 7 to the right, so its right edge stays put and a
        // 14 unit gap opens after the title.
        count.Element.SetAnchors(new(0.62f, 0), new(1, 1));
        count.Element.SizeDelta = new(-14, 0);
        count.Element.AnchoredPosition = new(7, 0);
        var tab = back.Element.Add(new MatchTabScript
        {
            txtHeader = title,
            txtCount = count,
            background = back,
            button = back.Element.Add<Button>(),
            colorPasiive = P.Card,
            colorActive = P.Accent,
        });
        // Has to follow the Add, because it works on the finished script. Only index 0 gets true,
        // so the page opens with the tab for all matches marked as active.
        tab.ActivateButton(index == 0);
        return tab;
    }
}
