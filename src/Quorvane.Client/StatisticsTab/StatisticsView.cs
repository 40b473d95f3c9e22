/*
 * Builds the element tree of the statistics tab and hands its parts to the scripts that run it.
 * Build lays out the start screen, then four catalogue screens and the sport menu as siblings
 * under one root, and binds them to a StatisticsScript that it returns. The entry builders, such
 * as MatchRow and CatalogueEntry, are wrapped in templates, so scripts create rows later by
 * instantiating them under a list's content. Nothing is requested or filled in here: labels start
 * empty, and state such as the open screen or chosen day belongs to the scripts.
 */
using Quorvane.Client.Skin;
using System.Numerics;
using Quorvane.Client.Sportsbook;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using P = Quorvane.Client.StatisticsTab.StatisticsPalette;

namespace Quorvane.Client.StatisticsTab;

using Ui = Quorvane.Ui.UI;

/// <summary>The screen definition of the statistics tab: sport bar, calendar strip, day list, sport menu and catalogue screens.</summary>
public static class StatisticsView
{
    /// <summary>
    /// Shared by the bar, the strip's offset, the list's top inset, the menu's position and the
    /// height of a SportEntry, so a change here moves them together.
    /// </summary>
    public const float BarHeight = 150;
    public const float StripHeight = 170;
    /// <summary>
    /// Width of one DayEntry; its height comes from StripHeight less the strip's vertical padding.
    /// </summary>
    public const float DayWidth = 124;
    public const string TextNoMatches = "No matches on this day.";

    /// <summary>Builds the tab under <paramref name="tabRoot"/>; the caller binds the match page and the shell.</summary>
    public static StatisticsScript Build(Element tabRoot)
    {
        ArgumentNullException.ThrowIfNull(tabRoot);
        var root = new Element("statistics", tabRoot).Stretch();
        Ui.Panel(root, "background", P.Background).Element.Stretch();

        // Becomes the panel at StartPanel. It stays active while catalogue screens are shown,
        // because ShowPanel lays them over it and does not hide it.
        var start = new Element("statStart", root).Stretch();
        var bar = Ui.Panel(start, "sportBar", P.Header, 0).Element;
        bar.Place(Anchor.StretchTop, 0, 0, 0, BarHeight);
        var barScroll = Ui.ScrollView(bar, "scrollSports", vertical: false, spacing: 4, padding: new Padding(16, 0, 16, 0));
        // The right inset of 130 keeps the scrolling sports clear of the menu button, which takes
        // 100 plus a 20 margin and so leaves a gap of 10.
        barScroll.Element.Stretch(0, 0, 130, 0);
        var toggle = Ui.Button(bar, "btnMore", null, P.Raised, 28);
        toggle.Element.Place(Anchor.Right, -20, 0, 100, 100);
        var arrow = Ui.Icon(toggle.Element, "imgArrows", Icons.ChevronDown, P.Text);
        arrow.Element.Stretch(20, 20, 20, 20);

        var strip = Ui.Panel(start, "calendarStrip", P.Background, 0).Element;
        // Offsets from a top anchor run downwards as negative numbers, so the strip begins where
        // the bar ends, at 150.
        strip.Place(Anchor.StretchTop, 0, -BarHeight, 0, StripHeight);
        var stripScroll = Ui.ScrollView(strip, "scrollCalendar", vertical: false, spacing: 10, padding: new Padding(20, 18, 20, 18));
        stripScroll.Element.Stretch();
        Ui.Panel(strip, "line", P.Line, 0).Element.Place(Anchor.StretchBottom, 0, 0, 0, 2);

        var list = Ui.ScrollView(start, "scrollStatsMatches", spacing: 0, padding: new Padding(0, 20, 0, 120));
        // Insets are given as positive distances, unlike the offsets above: the list starts 150 +
        // 170 = 320 below the top, under both the bar and the strip.
        list.Element.Stretch(0, BarHeight + StripHeight, 0, 0);
        var empty = EmptyNote(start, "panelNoMatches", Icons.Stadium, TextNoMatches);
        // Sits 140 below the top of the list, at 460 from the top of the screen. It is a sibling
        // of the list, not a row in it, so clearing rows leaves it in place.
        empty.Place(Anchor.Top, 0, -(BarHeight + StripHeight + 140), 900, 320);
        empty.SetActive(false);

        var startScript = start.Add<StatStartScript>();
        // The templates hold builder methods, so a change to SportEntry, DayEntry or MatchRow
        // reaches the rows the start script makes. Rows go under each scroll view's content, not
        // under the scroll view itself.
        startScript.Bind(prefStatMainSportButton: new Template<StatSportMainButtonScript>(SportEntry), parentMainSport: barScroll.Content!,
            prefStatCalendarButton: new Template<StatCalendarScript>(DayEntry), parentCalendarButtons: stripScroll.Content!,
            prefStatMatchButton: new Template<StatisticsButtonScript>(MatchRow), parentMatchButtons: list.Content!, scroll: list,
            panelNoMatches: empty, calendarScroll: stripScroll);

        // The catalogue screens lie over the start screen, each with its own way back.
        var allSports = CatalogueScreen(root, "statAllSports", out var allHeader, out var allList, out _, out var allBack);
        // This screen's empty note is discarded and it gets no BindScreen call, since its entries
        // come from the fixed sport array passed by OpenAllSports.
        var sportTypes = allSports.Add<StatSportTypesScript>();
        sportTypes.Bind(txtHeader: allHeader, prefStatSportType: new Template<StatSportTypeButtonScript>(CatalogueEntry),
            parentSports: allList);

        var sportScreen = CatalogueScreen(root, "statSportScreen", out var sportHeader, out var sportList, out var sportEmpty, out var sportBack);
        var sub = Ui.Label(sportScreen, "txtCompetitionName", "", 30, P.Secondary, TextAlign.Center);
        // The subtitle belongs to the screen, not to its header panel, but both start at the
        // screen's top. It spans 96 to 140, below the title's 20 to 90 and within the header's
        // 150. Being added after the header, it is drawn over it.
        sub.Element.Place(Anchor.StretchTop, 0, -96, -240, 44);
        var currentSport = sportScreen.Add<StatCurrentSportScript>();
        currentSport.BindScreen(sportHeader, sportEmpty);
        currentSport.Bind(txtCompetitionName: sub, prefSport: new Template<StatSportTypeButtonScript>(CatalogueEntry),
            parentRegions: sportList);

        var compScreen = CatalogueScreen(root, "statCompetitions", out var compHeader, out var compList, out var compEmpty, out var compBack);
        var competitions = compScreen.Add<StatCompetitionsScript>();
        competitions.BindScreen(compHeader, compEmpty);
        competitions.Bind(prefCompetition: new Template<StatSportTypeButtonScript>(CatalogueEntry), parentCompetition: compList);

        // Zero spacing also removes the list's side padding in CatalogueScreen; MatchRow insets
        // its own card, so padding here would indent the matches twice.
        var matchScreen = CatalogueScreen(root, "statMatches", out var matchHeader, out var matchList, out var matchEmpty, out var matchBack, spacing: 0);
        var matches = matchScreen.Add<StatMatchesScript>();
        matches.BindScreen(matchHeader, matchEmpty);
        matches.Bind(prefMatch: new Template<StatisticsButtonScript>(MatchRow), parentMatches: matchList);

        var menu = Ui.Panel(root, "panelMore", P.Raised, P.CardRadius).Element;
        // Opens from the bar's lower edge, overlapping it by 6. It is left active here;
        // StatisticsScript.Awake hides it.
        menu.Place(Anchor.TopRight, -16, -BarHeight + 6, 640, 430);
        var grid = new Element("parentMore", menu).Stretch(20, 20, 20, 20);
        // The grid has 600 by 390 to fill. Four columns need 4 x 140 + 3 x 10 = 590, and the eight
        // sports plus the all-sports entry make three rows of 3 x 120 + 2 x 10 = 380. A thirteenth
        // entry would need a fourth row, which does not fit.
        Ui.Grid(grid, new Vector2(140, 120), new Vector2(10, 10), columns: 4, grow: false);

        // The script must sit on the root with the screens as its direct children: CloseTopPanel
        // walks its element's children from last to first to find the screen on top.
        var script = root.Add<StatisticsScript>();
        // The panels must keep the order of the index constants in StatisticsScript, from
        // StartPanel to MatchesPanel; swapping two would make ShowPanel open the wrong screen.
        // Bind must also come before Awake, which uses the menu, its button and the back buttons.
        script.Bind(startScript: startScript, panels: [start, allSports, sportScreen, compScreen, matchScreen], sportTypes: sportTypes,
            currentSport: currentSport, competitions: competitions, matches: matches,
            prefStatMoreSportButton: new Template<StatSportMainButtonScript>(MenuEntry), parentMore: grid, panelMore: menu,
            imgArrows: arrow.Element, btnMore: toggle, backButtons: [allBack, sportBack, compBack, matchBack]);
        // The two scripts refer to each other, so the start script receives its owner only once
        // that owner exists.
        startScript.BindOwner(mainPanel: script);
        foreach (var screen in (Element[])[allSports, sportScreen, compScreen, matchScreen]) screen.SetActive(false);
        // The match page and main screen are still unset at this point. Until Connect is called,
        // an answer to GetMatchById opens nothing.
        return script;
    }

    /// <summary>A sport bar entry: the icon over its name, an underline while chosen.</summary>
    public static StatSportMainButtonScript SportEntry(Element parent)
    {
        var root = new Element("statSportButton", parent).SetSize(176, BarHeight);
        // Icon, name and underline stacked down the middle of the fixed-size entry.
        var stack = Ui.VerticalStack(root, spacing: 8, padding: new Padding(6, 22, 6, 0), grow: false, controlWidth: false);
        stack.ChildAlignment = TextAlign.Top;
        var hit = Ui.Panel(root, "hit", Color32.Transparent, 0);
        // The transparent panel covers the whole entry, including the gaps between icon and name.
        // Without IgnoreLayout the stack would treat it as another item and push the icon down.
        hit.Element.IgnoreLayout = true;
        hit.Element.Stretch();
        var icon = Ui.Icon(root, "imgIcon", Icons.SportGeneric, P.Secondary);
        icon.Element.SetSize(60, 60);
        var label = SportBookItemViews.ShrinkingLabel(root, "txtSport", "", 24, 18, P.Secondary, TextAlign.Center);
        // The width is the entry's 176 less the stack's side padding of 6 + 6.
        label.Element.SetSize(176 - 12, 34);
        // The underline is fixed art at the entry's foot.
        var footer = Ui.Panel(root, "imgFooter", P.Accent, 3).Element;
        footer.IgnoreLayout = true;
        // Kept out of the stack so that it stays at the foot: it covers 136 to 142 from the top,
        // while the icon and name end at 22 + 60 + 8 + 34 = 124.
        footer.Place(Anchor.Bottom, 0, 8, 96, 6);
        var script = root.Add<StatSportMainButtonScript>();
        script.Bind(icon, root.Add<Button>(), txtSport: label, imgFooter: footer);
        return script;
    }

    /// <summary>A sport menu entry: the icon alone on a tile.</summary>
    public static StatSportMainButtonScript MenuEntry(Element parent)
    {
        // The size matches the cell size of the menu grid in Build; change both together.
        var root = Ui.Panel(parent, "statMoreSport", P.Card, 24).Element.SetSize(140, 120);
        var icon = Ui.Icon(root, "imgIcon", Icons.SportGeneric, P.Text);
        icon.Element.SetSize(64, 64);
        var script = root.Add<StatSportMainButtonScript>();
        // Both colours are the same, so selection does not alter the icon. No label or underline
        // is bound, which is why More sets these entries with withLabel off.
        script.Bind(icon, root.Add<Button>(), selectedColor: P.Text, deselectedColor: P.Text);
        return script;
    }

    /// <summary>A day of the strip: weekday over the day of the month; the chosen day is an accent pill, today has a ring.</summary>
    public static StatCalendarScript DayEntry(Element parent)
    {
        // The height is 170 - 36 = 134, where 36 is the strip's top and bottom padding of 18 each.
        var root = new Element("statDay", parent).SetSize(DayWidth, StripHeight - 36);
        Ui.VerticalStack(root, spacing: 6, padding: new Padding(0, 16, 0, 0), grow: false);
        var back = Ui.Panel(root, "back", P.Card, 28);
        back.Element.IgnoreLayout = true;
        back.Element.Stretch();
        var today = Ui.Panel(root, "imgToday", Color32.Transparent, 28);
        today.OutlineWidth = 4;
        today.OutlineColor = P.Accent;
        today.RaycastTarget = false;
        today.Element.IgnoreLayout = true;
        today.Element.Stretch();
        // Added after the card and the ring but before the labels, so the pill covers the ring
        // when today is chosen and the text stays readable on top. These three layers ignore the
        // layout, leaving the stack to place the two labels alone.
        var selection = Ui.Panel(root, "imgSelection", P.Accent, 28);
        selection.RaycastTarget = false;
        selection.Element.IgnoreLayout = true;
        selection.Element.Stretch();
        var weekday = Ui.Label(root, "txtWeekday", "", 26, P.Secondary, TextAlign.Center);
        weekday.Element.SetSize(0, 34);
        var date = Ui.Label(root, "txtDate", "", 46, Color32.White, TextAlign.Center);
        date.Element.SetSize(0, 60);
        var script = root.Add<StatCalendarScript>();
        script.Bind(txtDate: date, txtWeekday: weekday, imgSelection: selection.Element, imgToday: today.Element,
            onClickButton: root.Add<Button>());
        return script;
    }

    /// <summary>
    /// A match of the day list: a region header when it opens a region, then the home side, the score or
    /// kick-off in a pill, and the away side.
    /// </summary>
    public static StatisticsButtonScript MatchRow(Element parent)
    {
        // Built at OpenerHeight with both the region header and the divider present; the script
        // receives both parts through Bind.
        var root = new Element("statMatch", parent).SetSize(StatisticsButtonScript.RowWidth, StatisticsButtonScript.OpenerHeight);
        var card = Ui.Panel(root, "card", P.Card, 0);
        // The card insets itself because the lists that use this row have no side padding.
        card.Element.Stretch(Metrics.PageInset, 0, Metrics.PageInset, 0);
        var divider = Ui.Panel(root, "divider", P.Line, 0);
        divider.RaycastTarget = false;
        divider.Element.Place(Anchor.StretchTop, 0, 0, -96, 2);

        var header = new Element("regionHeader", root).Place(Anchor.StretchTop, 0, 0, -48, 90.2f);
        var band = Ui.Panel(header, "band", P.Raised, 0);
        band.RaycastTarget = false;
        // The band starts 14 below the header's top, leaving a gap above it. Its middle is
        // therefore 7 lower than the header's, hence the icon's offset of -7 and the label's
        // matching top inset of 14.
        band.Element.Stretch(0, 14, 0, 0);
        Ui.Icon(header, "icon", Icons.Trophy, P.Accent).Element.Place(Anchor.Left, 28, -7, 40, 40);
        var region = Ui.Label(header, "txtRegion", "", 30, P.Text);
        region.Overflow = TextOverflow.Ellipsis;
        region.Element.Stretch(84, 14, 24, 0);

        // Across the 1032 width, the left name takes 20 to 320, its crest 322 to 394 and the score
        // pill 428 to 604; the right side mirrors this. Widening a name or crest makes them
        // overlap.
        var center = new Element("centerGameobject", root).Place(Anchor.Center, 0, 0, 1032, 100);
        var team1 = TeamLabel(center, "txtTeam1", TextAlign.Right);
        team1.Element.Place(Anchor.Left, 20, 0, 300, 92);
        var logo1 = Crest(center, "imgTeam1", -158);
        var score = Ui.Panel(center, "scorePill", P.Raised, 26);
        score.RaycastTarget = false;
        score.Element.Place(Anchor.Center, 0, 0, 176, 60);
        var txtScore = Ui.Label(score.Element, "txtScore", "", 32, P.Accent, TextAlign.Center);
        txtScore.Element.Stretch();
        var logo2 = Crest(center, "imgTeam2", 158);
        var team2 = TeamLabel(center, "txtTeam2", TextAlign.Left);
        team2.Element.Place(Anchor.Right, -20, 0, 300, 92);

        var script = root.Add<StatisticsButtonScript>();
        script.Bind(txtRegion: region, regionHeader: header, imgTeam1: logo1, imgTeam2: logo2, txtTeam1: team1, txtTeam2: team2,
            txtScore: txtScore, centerGameobject: center, divider: divider.Element, thisButton: root.Add<Button>());
        // Must follow Bind, which is what gives the script its button.
        script.thisButton.TargetGraphic = card;
        return script;
    }

    private static Label TeamLabel(Element parent, string name, TextAlign align)
    {
        var label = SportBookItemViews.ShrinkingLabel(parent, name, "", 30, 22, P.Text, align);
        // Wrapping works alongside shrinking, so a long team name can use the height of its slot
        // as well as its width.
        label.Wrap = true;
        return label;
    }

    /// <summary>A round crest slot with the stand-in shield until the team's logo arrives.</summary>
    public static Image Crest(Element parent, string name, float x, float size = 72)
    {
        // A radius of half the size makes the panel a circle. The default size of 72 gives a
        // radius of 36 and passes 8 to Logo.
        var ring = Ui.Panel(parent, name + "Ring", P.Raised, size / 2);
        ring.RaycastTarget = false;
        ring.Element.Place(Anchor.Center, x, 0, size, size);
        // Returns the logo image, not the ring, so hiding or moving the result leaves the ring
        // where it is.
        return SportBookItemViews.Logo(ring.Element, name, Icons.Shield, size / 9);
    }

    /// <summary>A catalogue screen: a header with the way back and a list of entries.</summary>
    public static Element CatalogueScreen(Element parent, string name, out Label header, out Element list, out Element empty, out Button back, float spacing = 14)
    {
        var screen = new Element(name, parent).Stretch();
        // The start screen stays active underneath, so the screen needs a full-size background of
        // its own.
        Ui.Panel(screen, "background", P.Background).Element.Stretch();
        var top = Ui.Panel(screen, "header", P.Header, 0).Element;
        top.Place(Anchor.StretchTop, 0, 0, 0, 150);
        back = Ui.Button(top, "btnBack", null, P.Raised, 28);
        back.Element.Place(Anchor.Left, 24, 0, 96, 96);
        Ui.Icon(back.Element, "icon", Icons.ChevronLeft, P.Text).Element.Stretch(16, 16, 16, 16);
        header = Ui.Label(top, "txtHeader", "", 44, P.Text, TextAlign.Center);
        header.Overflow = TextOverflow.Ellipsis;
        // The title is 280 narrower than the header, 140 on each side, which clears the back
        // button ending at 24 + 96 = 120 and keeps the text centred.
        header.Element.Place(Anchor.StretchTop, 0, -20, -280, 70);
        // Spacing also decides the side padding: a positive value insets the entries by PageInset,
        // while zero lets rows run edge to edge.
        var scroll = Ui.ScrollView(screen, "scroll", spacing: spacing, padding: new Padding(spacing > 0 ? Metrics.PageInset : 0, Metrics.PageInset, spacing > 0 ? Metrics.PageInset : 0, 120));
        scroll.Element.Stretch(0, 150, 0, 0);
        list = scroll.Content!;
        empty = EmptyNote(screen, "panelEmpty", Icons.Search, StatCatalogueScreen.TextEmpty);
        empty.Place(Anchor.Top, 0, -300, 900, 320);
        empty.SetActive(false);
        return screen;
    }

    /// <summary>An entry of a catalogue list: an emblem or logo, the name, a count and a chevron.</summary>
    public static StatSportTypeButtonScript CatalogueEntry(Element parent)
    {
        // The name wraps and makes the entry taller; the count and chevron stay centred on the right.
        var row = Ui.ListRow(parent, "statEntry", minHeight: 140, padding: new Padding(24, 16, 230, 16), spacing: 28);
        var root = row.Element;
        // The face is put on the row's own element, so it grows with the row when a long name
        // wraps past the minimum height of 140.
        var face = root.Add<Panel>();
        face.Color = P.Card;
        face.CornerRadius = P.CardRadius;
        var ring = row.SetLeading("ring", 96, 96).Add<Panel>();
        ring.Color = P.Raised;
        ring.CornerRadius = 48;
        ring.RaycastTarget = false;
        var icon = Ui.Icon(ring.Element, "imgIcon", Icons.SportGeneric, P.Accent);
        icon.Element.Stretch(20, 20, 20, 20);
        var logo = Ui.Image(ring.Element, "imgLogo", null, Color32.White);
        logo.PreserveAspect = true;
        logo.RaycastTarget = false;
        logo.Element.Stretch(12, 12, 12, 12);
        // Emblem and logo share the same ring, so the slot is given both: the image, which starts
        // without a texture, and the emblem it stands over.
        logo.Element.Add(new LogoSlot
        {
            image = logo,
            emblem = icon.Element,
        });
        var name = row.AddText("txtSport", "", 38, P.Text);
        // The pill and chevron hang off the row itself, outside its text flow. The row's right
        // padding of 230 reserves their space, so a long name wraps before reaching them.
        var count = SportBookItemViews.CountPill(root, -84, 110, 52, 30);
        SportBookItemViews.Chevron(root);
        var script = root.Add<StatSportTypeButtonScript>();
        script.Bind(imgIcon: icon, imgLogo: logo, txtSport: name, txtCount: count, button: root.Add<Button>());
        return script;
    }

    /// <summary>A quiet note with an emblem, for lists with nothing to show.</summary>
    public static Element EmptyNote(Element parent, string name, int glyph, string text)
    {
        var note = Ui.Panel(parent, name, P.Card, P.CardRadius).Element;
        Ui.VerticalStack(note, spacing: 10, padding: new Padding(30, 40, 30, 40), grow: false);
        // The holder takes the stack's layout so that the disc inside keeps its own 120 by 120
        // size and stays round.
        var holder = new Element("discHolder", note).SetSize(0, 120);
        var disc = Ui.Panel(holder, "disc", P.Raised, 60).Element;
        disc.SetSize(120, 120);
        Ui.Icon(disc, "icon", glyph, P.Secondary).Element.Stretch(28, 28, 28, 28);
        var label = Ui.Label(note, "txtEmpty", text, 36, P.Secondary, TextAlign.Center);
        label.Wrap = true;
        // The parts add up to 40 + 120 + 10 + 110 + 40 = 320, the height callers give the note
        // when they place it. A taller label needs a taller note in both callers, which also hide
        // it at first.
        label.Element.SetSize(0, 110);
        return note;
    }
}
