/*
 * Builds the match statistics page as a tree of elements and hands its parts to the scripts that
 * run it. Build lays out the card, the tabs and the scrolling list, binds them to a
 * StatsCurrentMatchScript with one builder method per row kind, then gives the script's header
 * motion a target for each moving part. ComparisonRow, EventRow and PastMatchRow each make one row
 * under a given parent, bound but without match data. The private helpers make the pieces that
 * repeat per side, tab or bar. HeaderHeight and TabsHeight tie the layout together, so the list,
 * the empty note and the header motion all derive from them.
 */
using Quorvane.Client.Skin;
using System.Numerics;
using Quorvane.Client.Shell;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using P = Quorvane.Client.StatisticsTab.StatisticsPalette;

namespace Quorvane.Client.StatisticsTab;

using Ui = Quorvane.Ui.UI;

/// <summary>The screen definition of the match statistics page and its row templates.</summary>
public static class StatsMatchView
{
    /// <summary>
    /// Height of the open header, from the page's top to the tab strip. The card is 24 shorter
    /// (536), which leaves 12 free above it and 12 below.
    /// </summary>
    public const float HeaderHeight = 560;
    public const float TabsHeight = 120;
    /// <summary>
    /// The length of this array sets how many tabs are built and how wide each is; the position of
    /// a name is its tab index.
    /// </summary>
    public static readonly string[] TabNames = ["Statistics", "Events", "Head to head"];

    /// <summary>Event icons by index: 0 other, 1 goal, 2 yellow card, 3 red card, 4 and 5 the substitution's two.</summary>
    public static readonly EventIconStyle[] EventIcons =
    [
        new(Icons.SportGeneric, P.Secondary),
        new(Icons.Football, P.Goal),
        new(0, P.YellowCard, Card: true),
        new(0, P.RedCard, Card: true),
        new(Icons.ArrowDown, P.Live),
        new(Icons.ArrowUp, P.Positive),
    ];

    /// <summary>
    /// Returns the page's script with everything bound and the page inactive, so the caller has to
    /// activate it to show it. Texts start empty and are filled later through the bound labels.
    /// </summary>
    public static StatsCurrentMatchScript Build(Element parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        using var scope = BuildScope.Begin();
        var page = new Element("statsCurrentMatch", parent).Stretch();
        Ui.Panel(page, "background", P.Background).Element.Stretch();

        var top = Ui.Panel(page, "panelStatTop", P.Card, P.CardRadius).Element;
        top.Place(Anchor.StretchTop, 0, -12, -32, HeaderHeight - 24);
        var region = Ui.Label(page, "txtRegion", "", 28, P.Secondary, TextAlign.Center);
        region.Overflow = TextOverflow.Ellipsis;
        region.Element.Place(Anchor.Top, 0, -40, 760, 40);
        var competition = Ui.Label(page, "txtCompetition", "", 34, P.Text, TextAlign.Center);
        competition.Overflow = TextOverflow.Ellipsis;
        competition.Element.Place(Anchor.Top, 0, -84, 760, 48);

        // The sides mirror each other around the centre, at x -340 and 340. Each call also returns
        // the ring, since the ring is what the header motion moves and scales, with the logo
        // inside it.
        var (logo1, btn1, ring1) = Side(page, "1", -340);
        var (logo2, btn2, ring2) = Side(page, "2", 340);
        var name1 = TeamName(page, "txtTeam1", -340);
        var name2 = TeamName(page, "txtTeam2", 340);
        var score = Ui.Label(page, "txtScore", "", 96, P.Text, TextAlign.Center);
        score.Element.Place(Anchor.Top, 0, -200, 360, 120);
        var date = Ui.Label(page, "txtDate", "", 24, P.Secondary, TextAlign.Center);
        // A long date shrinks from size 24 down to 18 to stay within its 370 width.
        date.AutoSize = true;
        date.FontSizeMin = 18;
        date.FontSizeMax = 24;
        date.Element.Place(Anchor.Top, 0, -300, 370, 40);
        var bet = Ui.Button(page, "btnBet", null, P.Accent, 42);
        bet.Element.Place(Anchor.Top, 0, -440, 420, 84);
        Ui.Icon(bet.Element, "icon", Icons.Coin, P.OnAccent).Element.Place(Anchor.Left, 36, 0, 48, 48);
        Ui.Label(bet.Element, "txtBet", "Bet on this match", 32, P.OnAccent, TextAlign.Center).Element.Stretch(70, 0, 20, 0);

        var tabs = new Element("tabs", page).Place(Anchor.StretchTop, 0, -HeaderHeight, -32, TabsHeight);
        var headers = new LeaderBoardHeaderScript[TabNames.Length];
        for (var i = 0; i < headers.Length; i++) headers[i] = Tab(tabs, i);

        var scroll = Ui.ScrollView(page, "scrollStats", spacing: 12, padding: new Padding(16, 16, 16, 160));
        // The top inset of 680 (560 + 120) starts the list right under the tab strip; the header
        // motion later moves this same edge through OffsetMax.
        scroll.Element.Stretch(0, HeaderHeight + TabsHeight, 0, 0);
        var empty = StatisticsView.EmptyNote(page, "panelEmpty", Icons.TabStatistics, "No statistics for this match yet.");
        empty.Place(Anchor.Top, 0, -(HeaderHeight + TabsHeight + 60), 900, 320);
        // Starts hidden, and is passed to the script as panelEmpty.
        empty.SetActive(false);

        var script = page.Add<StatsCurrentMatchScript>();
        // The rows go in as builder methods, and parentType is the scroll view's content, so rows
        // made under it scroll with the list.
        script.Bind(panelEmpty: empty, txtRegion: region, txtCompetition: competition, txtDate: date, txtScore: score, txtTeam1: name1,
            txtTeam2: name2, imgTeam1: logo1, imgTeam2: logo2, btnTeam1: btn1, btnTeam2: btn2, btnBet: bet,
            prefType: new Template<StatisticsMatchTypeScript>(ComparisonRow),
            prefEvent: new Template<StatisticsMatchEventScript>(EventRow), prefMacth: new Template<StatisticsButtonScript>(PastMatchRow),
            parentType: scroll.Content!, scrollRect: scroll, buttons: headers);

        // Only targets are set here. StatsHeaderMotion.Record has to run after these Add calls and
        // before Apply, because a part's start is (0, 0) until it is recorded.
        var h = script.header;
        // The card's height runs from 536 to 226, and the strip and the rows follow it. With
        // tabsHeight 132, the rows' top edge lies at 668 when open and at 226 + 132 = 358 when
        // shrunk.
        h.Bind(panelStatTop: top, tabs: tabs, rows: scroll.Element, openHeight: HeaderHeight - 24, shrunkHeight: 226,
            tabsHeight: TabsHeight + 12);
        h.Add(region.Element, new Vector2(0, -24), image: false);
        h.Add(competition.Element, new Vector2(0, -58), image: false);
        // Targets use the same top-anchored coordinates as the Place calls above. With image true
        // the ring ends at scale 0.4, so its 160 becomes 64; text added with image false ends at
        // 0.65.
        h.Add(ring1, new Vector2(-440, -110), image: true);
        h.Add(ring2, new Vector2(440, -110), image: true);
        // The names only move and keep scale 1, unlike the other header texts.
        h.AddMoving(name1.Element, new Vector2(-250, -150));
        h.AddMoving(name2.Element, new Vector2(250, -150));
        h.Add(score.Element, new Vector2(0, -120), image: false);
        h.Add(date.Element, new Vector2(0, -170), image: false);
        // Fading parts lose their alpha at twice the pace of the motion and are gone at progress
        // 0.5. The date is in both lists, so it moves and shrinks while it fades; the bet button
        // stays in place.
        h.Fading.Add(bet.Element);
        h.Fading.Add(date.Element);
        page.SetActive(false);
        return script;
    }

    /// <summary>
    /// One team's round logo holder. The radius of 80 is half the size of 160, which makes the
    /// panel a circle, and the button sits on the ring itself so the whole circle takes the tap.
    /// </summary>
    private static (Image Logo, Button Button, Element Ring) Side(Element page, string n, float x)
    {
        var ring = Ui.Panel(page, "ring" + n, P.Raised, 80).Element;
        ring.Place(Anchor.Top, x, -150, 160, 160);
        var colour = Ui.Panel(ring, "sideMark", n == "1" ? P.Home : P.Away, 80);
        // Only the outline shows the side's colour: the fill is made transparent, and the mark
        // ignores raycasts so that it does not take taps meant for the ring's button.
        colour.OutlineWidth = 5;
        colour.OutlineColor = n == "1" ? P.Home : P.Away;
        colour.Color = Color32.Transparent;
        colour.RaycastTarget = false;
        colour.Element.Stretch();
        var logo = Sportsbook.SportBookItemViews.Logo(ring, "imgTeam" + n, Icons.Shield, 22);
        var button = ring.Add<Button>();
        return (logo, button, ring);
    }

    /// <summary>
    /// Names wrap inside a box 84 high, and text beyond that ends in an ellipsis.
    /// </summary>
    private static Label TeamName(Element page, string name, float x)
    {
        var label = Ui.Label(page, name, "", 32, P.Text, TextAlign.Center);
        label.Wrap = true;
        label.Overflow = TextOverflow.Ellipsis;
        label.Element.Place(Anchor.Top, x, -318, 300, 84);
        return label;
    }

    private static LeaderBoardHeaderScript Tab(Element tabs, int i)
    {
        var n = TabNames.Length;
        var tab = Ui.Panel(tabs, "tab" + i, P.Raised, 30).Element;
        // Each tab takes an equal share of the strip by anchors, so the tabs follow its width. For
        // three tabs, tab 1 spans 1/3 to 2/3; without the float cast, integer division would give
        // 0 for each left edge.
        tab.SetAnchors(new Vector2(i / (float)n, 0), new Vector2((i + 1) / (float)n, 1));
        tab.Pivot = new Vector2(0.5f);
        // Inner edges give up 8 each, a gap of 16 between neighbours, while the outer edges stay
        // flush with the strip. The 16 at top and bottom leaves a tab 88 high.
        tab.OffsetMin = new Vector2(i == 0 ? 0 : 8, 16);
        tab.OffsetMax = new Vector2(i == n - 1 ? 0 : -8, -16);
        var header = Ui.Label(tab, "txtHeader", TabNames[i], 32, Color32.White, TextAlign.Center);
        header.Element.Stretch();
        // Bound to the header script but kept inactive, so no count appears on these tabs.
        var count = Ui.Label(tab, "txtCount", "", 1, Color32.White);
        count.Element.SetActive(false);
        tab.Add<Button>();
        return tab.Add<LeaderBoardHeaderScript>().Bind(header, count, colorPasiive: P.Raised, colorActive: P.Accent);
    }

    /// <summary>
    /// A comparison row: both figures beside the name, then a bar per side meeting in the middle. A long name
    /// wraps and makes the row taller.
    /// </summary>
    public static StatisticsMatchTypeScript ComparisonRow(Element parent)
    {
        // The height is the sum of the stack below: 14 + 56 + 22 + 18 + 28 = 138. Change it
        // together with the paddings, the spacing or the bar height.
        var root = Ui.Panel(parent, "statType", P.Card, P.CardRadius).Element.SetSize(0, 138);
        Ui.VerticalStack(root, spacing: 22, padding: new Padding(32, 14, 32, 28));
        var line = Ui.ListRow(root, "figures", minHeight: 56, spacing: 4);
        var t1 = Ui.Label(line.Element, "txtT1", "", 40, P.Text);
        t1.Element.SetSize(200, 56);
        line.Leading = t1.Element;
        var type = line.AddText("txtType", "", 30, P.Secondary);
        type.Alignment = TextAlign.Top;
        var t2 = Ui.Label(line.Element, "txtT2", "", 40, P.Text, TextAlign.Right);
        t2.Element.SetSize(200, 56);
        line.Trailing = t2.Element;
        var bars = new Element("bars", root).SetSize(0, 18);
        // The home bar fills from its end and the away bar from its start, so both grow outwards
        // from the middle. Offsets of 6 on each side keep a gap of 12 between them.
        var (leftHolder, left) = Bar(bars, "sliderT1", P.Home, fromEnd: true);
        leftHolder.SetAnchors(new Vector2(0, 0), new Vector2(0.5f, 1));
        leftHolder.OffsetMin = Vector2.Zero;
        leftHolder.OffsetMax = new Vector2(-6, 0);
        var (rightHolder, right) = Bar(bars, "sliderT2", P.Away, fromEnd: false);
        rightHolder.SetAnchors(new Vector2(0.5f, 0), new Vector2(1, 1));
        rightHolder.OffsetMin = new Vector2(6, 0);
        rightHolder.OffsetMax = Vector2.Zero;
        var script = root.Add<StatisticsMatchTypeScript>();
        script.Bind(txtType: type, txtT1: t1, txtT2: t2, sliderT1: left, sliderT2: right);
        return script;
    }

    /// <summary>
    /// The holder carries the track and the fill, so the caller sets anchors on the holder alone
    /// and both follow. The fill starts at 0; FillAmount is a share from 0 to 1, the range
    /// StatsRules.Fills returns.
    /// </summary>
    private static (Element Holder, Image Fill) Bar(Element parent, string name, Color32 colour, bool fromEnd)
    {
        var holder = new Element(name + "Track", parent);
        Ui.Panel(holder, "track", P.Track, 9).Element.Stretch();
        var fill = Ui.Image(holder, name, null, colour);
        fill.CornerRadius = 9;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillFromEnd = fromEnd;
        fill.FillAmount = 0;
        fill.Element.Stretch();
        return (holder, fill);
    }

    /// <summary>An event row: the minute in the middle, the icon and the persons (or the kind) on the event's side.</summary>
    public static StatisticsMatchEventScript EventRow(Element parent)
    {
        var root = Ui.Panel(parent, "statEvent", P.Card, P.CardRadius).Element.SetSize(0, 112);
        var minute = Ui.Panel(root, "minute", P.Raised, 28).Element;
        minute.SetSize(96, 56);
        var txtDate = Ui.Label(minute, "txtDate", "", 30, P.Accent, TextAlign.Center);
        txtDate.Element.Stretch();
        var icon1 = EventIcon(root, "imgTeam1", -96);
        var icon2 = EventIcon(root, "imgTeam2", 96);
        // The type and name labels of a side occupy the same rectangle, so only one of the two
        // should hold text at a time.
        var type1 = SideText(root, "txtType1", true, P.Secondary);
        var name1 = SideText(root, "txtName1", true, P.Text);
        var type2 = SideText(root, "txtType2", false, P.Secondary);
        var name2 = SideText(root, "txtName2", false, P.Text);
        var script = root.Add<StatisticsMatchEventScript>();
        script.Bind(txtType1: type1, txtType2: type2, txtDate: txtDate, txtName1: name1, txtName2: name2, imgTeam1: icon1, imgTeam2: icon2,
            sprsEvent: EventIcons, goalColor: P.Goal);
        return script;
    }

    /// <summary>
    /// Home text sits at the left edge but aligns right, and away text the reverse, so both read
    /// towards the minute in the middle.
    /// </summary>
    private static Label SideText(Element row, string name, bool home, Color32 colour)
    {
        var label = Ui.Label(row, name, "", 30, colour, home ? TextAlign.Right : TextAlign.Left);
        label.Overflow = TextOverflow.Ellipsis;
        label.Element.Place(home ? Anchor.Left : Anchor.Right, home ? 24 : -24, 0, 340, 56);
        return label;
    }

    /// <summary>
    /// The slot holds both a glyph and a card, because StatsEventIcon.Show turns on the one that
    /// the style asks for. It stays inactive until Show gets a valid index.
    /// </summary>
    private static StatsEventIcon EventIcon(Element row, string name, float x)
    {
        var slot = new Element(name, row).Place(Anchor.Center, x, 0, 52, 52);
        var glyph = Ui.Icon(slot, "glyph", Icons.SportGeneric, P.Secondary);
        glyph.Element.Stretch(4, 4, 4, 4);
        var card = Ui.Panel(slot, "card", P.YellowCard, 5);
        card.Element.SetSize(32, 44);
        var script = slot.Add<StatsEventIcon>();
        script.Bind(glyph: glyph, card: card);
        slot.SetActive(false);
        return script;
    }

    /// <summary>A past meeting: the day-list row on a card, without a tap.</summary>
    public static StatisticsButtonScript PastMatchRow(Element parent) => StatisticsView.MatchRow(parent);
}
