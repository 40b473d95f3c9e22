/*
 * Builds the elements of the leaderboard page and hands them to the scripts that drive it. Build
 * makes the fixed parts, a strip of tabs above a vertical list, and passes HeaderTab and Row to
 * the page script as templates, which it instantiates when answers arrive. Each of these builders
 * creates its elements first and binds them to a script last. The page starts hidden, and its
 * script decides when it and the empty notice show.
 */
using System.Numerics;
using Quorvane.Client.Skin;
using Quorvane.Client.Shell;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using M = Quorvane.Client.Tournaments.TournamentsMetrics;
using P = Quorvane.Client.Tournaments.TournamentsPalette;

namespace Quorvane.Client.Tournaments;

using Ui = Quorvane.Ui.UI;

/// <summary>The leaderboard page: header, the row of board tabs, and the ranked list; with its tab and row templates.</summary>
public static class LeaderBoardView
{
    /// <summary>
    /// Used twice, and both uses must agree: as the width of the right column, and in the row's
    /// right padding (300 + 16 = 316) that keeps names and the info button clear of it. The parts
    /// inside have fixed sizes: the friend area needs 16 + 68 + 180 + 20 = 284, which leaves a gap
    /// of 16 between icon and button.
    /// </summary>
    public const float StatsWidth = 300;

    public sealed record Board(LeaderBoardScript Page, Element ParentHeader, Element ParentUsers);

    public static Board Build(Element parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = Ui.Panel(parent, "leaderBoardPage", P.Background).Element.Stretch();
        TournamentsView.Header(root, "leaderBoardHeader", Icons.Medal, "LEADERBOARDS", "The best of the week, of all time, and among your friends");

        var tabs = Ui.ScrollView(root, "scrollHeaders", vertical: false, spacing: 12, padding: new Padding(M.SidePadding, 0, M.SidePadding, 0));
        // The strip starts 16 below the header, at 180 + 16 = 196 from the top.
        tabs.Element.Place(Anchor.StretchTop, 0, -(M.HeaderHeight + 16), 0, M.BoardTabsHeight);

        var list = Ui.ScrollView(root, "scrollUsers", vertical: true, spacing: 14, padding: new Padding(M.SidePadding, 0, M.SidePadding, 40));
        // The top inset adds up what lies above: 180 + 16 + 112 + 20 = 328, so the list begins 20
        // below the tabs. A change to the strip's position must be repeated here.
        list.Element.Stretch(0, M.HeaderHeight + 16 + M.BoardTabsHeight + 20, 0, 0);
        var empty = Ui.Label(root, "txtNoPlayers", "Nobody on this board yet", 36, P.Secondary, TextAlign.Center);
        empty.Element.Place(Anchor.StretchTop, 0, -(M.HeaderHeight + M.BoardTabsHeight + 120), -96, 60);
        // Hidden until OnPlayers has an answer to judge, so the page does not claim to be empty
        // while it is still loading.
        empty.Element.SetActive(false);

        var page = root.Add<LeaderBoardScript>();
        // Tabs and rows go into the scroll views' Content, not the views themselves, so that they
        // scroll.
        page.Bind(prefHeader: new Template<LeaderBoardHeaderScript>(HeaderTab), parentHeader: tabs.Content!,
            prefTopExample: new Template<LeaderBoardExampleScript>(Row), parentUsers: list.Content!, emptyNotice: empty.Element);
        root.SetActive(false);
        return new Board(page, tabs.Content!, list.Content!);
    }

    /// <summary>A board tab: a rounded chip with the board's name.</summary>
    public static LeaderBoardHeaderScript HeaderTab(Element parent)
    {
        var back = Ui.Panel(parent, "boardTab", P.Card, 28);
        // 112 - 16 = 96 high, so the chip is a little lower than its strip.
        var root = back.Element.SetSize(236, M.BoardTabsHeight - 16);
        var title = Ui.Label(root, "txtHeader", "", 32, P.Text, TextAlign.Center);
        title.Element.Stretch(12, 0, 12, 0);
        title.Overflow = TextOverflow.Ellipsis;
        // A long board name may shrink from 32 to 24; the ellipsis is for what still does not fit.
        title.AutoSize = true;
        title.FontSizeMin = 24;
        title.FontSizeMax = 32;
        var count = Ui.Label(root, "txtCount", "", 24, P.Text);
        count.Element.SetActive(false);
        root.Add<Button>().TargetGraphic = back;
        return root.Add<LeaderBoardHeaderScript>().Bind(title, count, colorPasiive: P.Card, colorActive: P.Accent);
    }

    /// <summary>
    /// A ranked row: rank, avatar, name, number, XP with its bar, the info button; on the right the points
    /// and level, which slide aside to show the friend status and the add-friend button beneath.
    /// </summary>
    public static LeaderBoardExampleScript Row(Element parent)
    {
        // Rank and avatar, then name over number and XP over the bar (a long name wraps and makes the row
        // taller), then the info button; the sliding stats panel covers the right end at the row's full height.
        var row = Ui.ListRow(parent, "leaderRow", minHeight: M.BoardRowHeight, padding: new Padding(20, 12, StatsWidth + 16, 12), spacing: 18);
        var root = row.Element;
        var back = root.Add<Panel>();
        back.Color = P.Card;
        back.CornerRadius = P.CardRadius;
        // Keeps the stats panel inside the card when it slides aside.
        root.ClipChildren = true;

        // The width is the sum of badge, gap and avatar, 64 + 16 + 104 = 184, and must follow if
        // one of them changes.
        var lead = row.SetLeading("lead", 64 + 16 + 104, 104);
        var leadRow = Ui.HorizontalStack(lead, spacing: 16, controlHeight: false);
        leadRow.ChildAlignment = TextAlign.Left;
        var rank = Ui.Panel(lead, "rankBadge", P.Raised, 32);
        rank.RaycastTarget = false;
        rank.Element.SetSize(64, 64);
        var number = Ui.Label(rank.Element, "txtNumber", "", 30, P.Text, TextAlign.Center);
        number.Element.Stretch();
        var (avatar, picture) = TournamentsView.Avatar(lead, "avatar", 104);
        avatar.SetSize(104, 104);

        // The column adds no gaps of its own; the space above the bar comes from the bar holder's
        // padding.
        row.Column.Get<VerticalLayout>()!.Spacing = 0;
        var name = row.AddText("txtName", "", 36, P.Text);
        var numbers = Ui.Line(row.Column, "numbers", 36, spacing: 0).Element;
        var id = Ui.Label(numbers, "txtID", "", 26, P.Secondary);
        id.Element.SetSize(260, 36);
        var xp = Ui.Label(numbers, "txtXP", "", 26, P.Secondary);
        xp.Element.SetSize(150, 36);
        // The height of 40 is the 24 of top padding plus the 16 of the slider.
        var barHolder = new Element("bar", row.Column).SetSize(0, 40);
        Ui.VerticalStack(barHolder, padding: new Padding(0, 24, 0, 0), grow: false);
        var slider = Ui.Slider(barHolder, "slider", 0, P.BarBack, P.Positive);
        slider.Element.SetSize(0, 16);
        // The bar only displays a value, so the player must not be able to drag it.
        slider.Interactable = false;

        var info = Ui.Button(root, "btnInfo", null, P.Raised, 28);
        info.Element.SetSize(84, 84);
        row.Trailing = info.Element;
        Ui.Icon(info.Element, "icon", Icons.Users, P.Accent).Element.Stretch(18, 18, 18, 18);

        // Beneath the sliding stats: the friend status and the request button.
        var friendArea = RightColumn(Ui.Element(root, "friendArea"));
        var status = Ui.Panel(friendArea, "statusBack", P.Raised, 34);
        status.RaycastTarget = false;
        status.Element.Place(Anchor.Left, 16, 0, 68, 68);
        var friendIcon = Ui.Icon(status.Element, "imgFriend", Icons.Plus, P.Accent);
        friendIcon.Element.Stretch(14, 14, 14, 14);
        var add = Ui.Button(friendArea, "btnAddFriend", "Add friend", P.Positive, P.ButtonRadius, 28, P.OnAccent);
        add.Element.Place(Anchor.Right, -20, 0, 180, 72);

        // Added after the friend area, which has the same place and size, so it is drawn over it.
        // Swapping the two would leave the friend button on top of the points.
        var stats = Ui.Panel(root, "stats", P.Raised, P.CardRadius);
        RightColumn(stats.Element);
        var points = Ui.Label(stats.Element, "txtPoints", "", 44, P.Accent, TextAlign.Right);
        points.Element.Place(Anchor.TopRight, -28, -22, 250, 60);
        points.AutoSize = true;
        points.FontSizeMin = 28;
        points.FontSizeMax = 44;
        var pts = Ui.Label(stats.Element, "txtPointsCaption", "POINTS", 22, P.Secondary, TextAlign.Right);
        pts.Element.Place(Anchor.TopRight, -28, -82, 250, 30);
        var levelPill = Ui.Panel(stats.Element, "levelPill", P.Card, 20);
        levelPill.RaycastTarget = false;
        // In a row of the minimum height 168 the pill's top is at 168 - 16 - 40 = 112, just where
        // the caption ends (82 + 30). A lower row would make them overlap.
        levelPill.Element.Place(Anchor.BottomRight, -24, 16, 170, 40);
        var level = Ui.Label(levelPill.Element, "txtLevel", "", 26, P.Text, TextAlign.Center);
        level.Element.Stretch();

        var script = root.Add<LeaderBoardExampleScript>();
        script.Bind(txtNumber: number, imgProfile: picture, slider: slider, txtName: name, txtID: id, txtXP: xp, txtPoints: points,
            txtLevel: level, imgFriend: friendIcon, rectTransform: stats.Element, background: back, rankBadge: rank, colorMine: P.Mine,
            btnInfo: info, btnAddFriend: add);
        return script;
    }

    /// <summary>Pins <paramref name="e"/> to the row's right end, <see cref="StatsWidth"/> wide and as tall as the row.</summary>
    private static Element RightColumn(Element e)
    {
        // Both anchors lie on the right edge, one at the bottom and one at the top, so the height
        // follows the row while the width stays fixed.
        e.SetAnchors(new Vector2(1, 0), new Vector2(1, 1));
        // With the pivot on the right edge the width extends to the left, into the row.
        e.Pivot = new Vector2(1, 0.5f);
        // The 0 is added to the anchored height: a row that wraps to 220 gets a column of 220.
        e.SizeDelta = new Vector2(StatsWidth, 0);
        e.AnchoredPosition = Vector2.Zero;
        return e;
    }
}
