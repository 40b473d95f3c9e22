/*
 * Builds the element trees for the sportsbook's repeated pieces: wheel items, small sport buttons,
 * region or competition rows, and match cards. Each builder creates its panels and labels under
 * the given parent, mostly with empty texts, then adds a script component that holds references to
 * the parts, and returns that script for the caller to fill. Layout numbers are worked out by
 * hand, so sizes, paddings and corner radii depend on one another. The smaller helpers (logo,
 * pill, card row, shrinking label) give the builders a common look, and some can be used by other
 * views of the assembly. Nothing is kept here between calls.
 */
using Quorvane.Client.Skin;
using System.Numerics;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using P = Quorvane.Client.Sportsbook.SportsbookPalette;

using Animations = Quorvane.Client.Skin.Animations;

namespace Quorvane.Client.Sportsbook;

using Ui = Quorvane.Ui.UI;

/// <summary>The item templates of the sportsbook lists and of the wheel.</summary>
public static class SportBookItemViews
{
    /// <summary>
    /// The height drives the item's other measures: half of it, 66, is the background's corner
    /// radius, which gives fully round ends, and the badge is 28 less, 104.
    /// </summary>
    public const float WheelItemWidth = 420, WheelItemHeight = 132;
    public const float ListItemHeight = 156;
    /// <summary>
    /// Must equal the sum of the match card's three stacked parts: top row 84, rule 4 and body 184
    /// make 272. The body takes what is left after 88, so a change to the top row or the rule must
    /// also change the 88 in Game.
    /// </summary>
    public const float GameItemHeight = 272;

    /// <summary>A wheel item: outline, background, sport picture in a round badge, and "name count".</summary>
    public static SportBookItem WheelItem(Element holder)
    {
        var root = Ui.Element(holder, "sportBookItem").Place(Anchor.Center, 0, 0, WheelItemWidth, WheelItemHeight);
        // The outline reaches 4 units past the background on each side, so its radius is 4 larger
        // as well (70 against 66) and the visible rim keeps an even width round the ends. It is
        // created first so that the background lies over it.
        var outline = Ui.Panel(root, "_outlineImage", P.Line, WheelItemHeight / 2 + 4);
        outline.Element.Stretch(-4, -4, -4, -4);
        var back = Ui.Panel(root, "_baseImage", P.Raised, WheelItemHeight / 2);
        back.Element.Stretch();
        // The badge is 104 square with a radius of 52, a circle. Its left offset of 14 matches the
        // gap above and below it, (132 - 104) / 2.
        var badge = Ui.Panel(root, "badge", P.WheelBadge, (WheelItemHeight - 28) / 2);
        badge.RaycastTarget = false;
        badge.Element.Place(Anchor.Left, 14, 0, WheelItemHeight - 28, WheelItemHeight - 28);
        var icon = Ui.Icon(badge.Element, "_sportTypeImage", Icons.SportGeneric, P.Secondary);
        icon.Element.Stretch(16, 16, 16, 16);
        var name = ShrinkingLabel(root, "txtSportName", "", 40, 30, P.Secondary);
        // The text starts at 140, which is 22 past the badge's right edge at 14 + 104 = 118.
        name.Element.Stretch(WheelItemHeight + 8, 0, 28, 0);

        var button = root.Add<Button>();
        button.TargetGraphic = back;
        // The references go in through the initializer because SportBookItem.Awake reads both
        // panel colours and subscribes to the button. The colours given to the parts above equal
        // the look of ShowUnchosen(1), so a new item needs no first repaint. The caller still has
        // to set wheel before a tap, since Click uses it, and positionZTogo, the angle the wheel
        // turns to.
        var item = root.Add(new SportBookItem
        {
            txtSportName = name,
            _sportTypeImage = icon,
            _baseImage = back,
            _outlineImage = outline,
            currentButton = button,
            _selectedColor = P.Accent,
            _blueColor = P.OnAccent,
            _disabledColor = P.Raised,
            _disabledGrayColor = P.Secondary,
        });
        return item;
    }

    /// <summary>A small sport button: the picture over the name, on a rounded tile.</summary>
    public static MiniSportButtonScript MiniSport(Element parent)
    {
        // The tile's height is used up exactly: top padding 20, ring 80, spacing 10, name 48 and
        // bottom padding 18 make 176. Change one and another has to give way.
        var root = Ui.Panel(parent, "miniSport", P.Card, 28).Element.SetSize(176, 176);
        Ui.VerticalStack(root, spacing: 10, padding: new Padding(8, 20, 8, 18), grow: false);
        // The ring gets a line of its own so that it can stay 80 by 80 and centred, while the name
        // below takes the width of the tile.
        var ringLine = Ui.Line(root, "ringLine", 80);
        ringLine.ChildAlignment = TextAlign.Top;
        var ring = Ui.Panel(ringLine.Element, "iconRing", P.Raised, 40);
        ring.RaycastTarget = false;
        ring.Element.SetSize(80, 80);
        var icon = Ui.Icon(ring.Element, "imgIcon", Icons.SportGeneric, P.Accent);
        icon.Element.Stretch(14, 14, 14, 14);
        var name = ShrinkingLabel(root, "txtName", "", 28, 22, P.Text, TextAlign.Center);
        name.Element.SetSize(0, 48);
        // Initializer values are evaluated before the outer Add is called, so the Button is
        // already on the root when the script joins it.
        var script = root.Add(new MiniSportButtonScript
        {
            txtName = name,
            imgIcon = icon,
            button = root.Add<Button>(),
        });
        return script;
    }

    /// <summary>A region or competition row: logo, name, number of games, statistics button and a chevron.</summary>
    public static TournamentScript Tournament(Element parent, int emblem)
    {
        var row = CardRow(parent, "tournament", ListItemHeight, spacing: 14);
        var root = row.Element;
        // The slot is 118 wide but the tile leaves 10 free on its right, which makes it a 108
        // square. With the row's spacing of 14 the name starts 24 after the tile.
        var logoBack = Ui.Panel(row.SetLeading("logoSlot", 118, 108), "logoBack", P.Raised, 24);
        logoBack.RaycastTarget = false;
        logoBack.Element.Stretch(0, 0, 10, 0);
        var logo = Logo(logoBack.Element, "imgTournamentLogo", emblem, 14);
        var name = ShrinkingLabel(row.Column, "txtTournamentName", "", 40, 30, P.Text);
        name.Element.SetSize(0, 56);

        // The count, then the statistics button and the chevron.
        var end = Ui.Element(root, "end").SetSize(0, 104);
        // Two nested stacks give two different gaps: 20 between count and buttons, 4 between the
        // statistics button and the chevron. Across, that is 116 + 20 + 104 + 4 + 52 = 296.
        // Heights are left to the children, so the 56 high pill is not pulled up to 104.
        Ui.HorizontalStack(end, spacing: 20, grow: true, controlHeight: false).ChildAlignment = TextAlign.Left;
        var count = Pill(end, 116, 56, 32);
        var buttons = Ui.Element(end, "buttons").SetSize(0, 104);
        Ui.HorizontalStack(buttons, spacing: 4, grow: true, controlHeight: false).ChildAlignment = TextAlign.Left;
        var stats = Ui.Button(buttons, "btnStatistic", null, P.Raised, 26);
        stats.Element.SetSize(104, 104);
        Ui.Icon(stats.Element, "icon", Icons.TabStatistics, P.Secondary).Element.Stretch(26, 26, 26, 26);
        Ui.Icon(buttons, "chevron", Icons.ChevronRight, P.Secondary).Element.SetSize(52, 52);
        row.Trailing = end;

        // The row carries two buttons: the one on the root covers the whole row, and btnStatistic
        // is a smaller one inside it with its own click.
        var script = root.Add(new TournamentScript
        {
            txtTournamentName = name,
            txtCount = count,
            imgTournamentLogo = logo,
            btnStatistic = stats,
            button = root.Add<Button>(),
        });
        return script;
    }

    /// <summary>
    /// A match card: live marker or kick-off on top with the statistics button, then the home logo,
    /// "home VS away" and the away logo. Live matches get a red edge.
    /// </summary>
    public static GameButtonScript Game(Element parent)
    {
        var root = Ui.Panel(parent, "game", P.Card, P.CardRadius).Element.SetSize(0, GameItemHeight);
        Ui.VerticalStack(root);
        var edge = Ui.Panel(root, "liveEdge", P.Live, 4);
        edge.RaycastTarget = false;
        // The height of -48 is relative to the card, so the edge is 272 - 48 = 224 tall and stays
        // clear of the rounded corners.
        edge.Element.Place(Anchor.StretchLeft, 0, 0, 8, -48);
        // Without this the vertical stack would treat the edge as a further part and push the top
        // row, rule and body out of their 272 units.
        edge.Element.IgnoreLayout = true;

        // Top: live pill or clock and kick-off, then the statistics button.
        var top = Ui.ListRow(root, "top", 84, new Padding(28, 10, 24, 0), spacing: 22);
        var row = Ui.Element(top.Column, "row").SetSize(0, 74);
        var rowLayout = Ui.HorizontalStack(row, spacing: 14, controlHeight: false);
        rowLayout.ChildAlignment = TextAlign.Left;
        // Pill, marker and edge are built for every card, live or not, and handed to the script by
        // reference. Inside the pill the marker ends at 18 + 20 = 38 and the text starts at 50.
        var livePill = Ui.Panel(row, "livePill", P.Live.WithAlpha(0.16f), 22);
        livePill.RaycastTarget = false;
        livePill.Element.SetSize(136, 48);
        var marker = Animations.LiveMarker(livePill.Element, "skeletonLive", 20);
        marker.Element.Place(Anchor.Left, 18, 0, 20, 20);
        var txtLive = Ui.Label(livePill.Element, "txtLive", "LIVE", 28, P.Live);
        txtLive.Element.Stretch(50, 0, 8, 0);
        var clock = Ui.Icon(row, "clock", Icons.Clock, P.Secondary);
        clock.Element.SetSize(34, 34);
        var date = Ui.Label(row, "txtDate", "", 30, P.Secondary);
        // The fixed width makes a long date end in an ellipsis instead of pushing against the
        // statistics button.
        date.Element.SetSize(560, 48);
        date.Overflow = TextOverflow.Ellipsis;
        var statsSlot = top.SetTrailing("statsSlot", 84, 74);
        Ui.VerticalStack(statsSlot, padding: new Padding(0, 8, 0, 0), grow: false);
        var stats = Ui.Button(statsSlot, "btnStatistic", null, P.Raised, 22);
        stats.Element.SetSize(84, 64);
        Ui.Icon(stats.Element, "icon", Icons.TabStatistics, P.Secondary).Element.Stretch(16, 10, 16, 10);

        var rule = Ui.Element(root, "rule").SetSize(0, 4);
        // The holder takes 4 units in the stack, but the line leaves the upper 2 free, so only a 2
        // unit line shows.
        var line = Ui.Panel(rule, "divider", P.Line, 0);
        line.RaycastTarget = false;
        line.Element.Stretch(28, 2, 28, 0);

        // Body: the home logo, "home VS away", the away logo.
        var body = Ui.ListRow(root, "body", GameItemHeight - 88, new Padding(28, 0, 28, 0), spacing: 20);
        var left = Ui.Panel(body.SetLeading("leftSlot", 128, 128), "leftBack", P.Raised, 30);
        left.RaycastTarget = false;
        left.Element.Stretch();
        var imgLeft = Logo(left.Element, "imgLeft", Icons.Shield, 12);
        var right = Ui.Panel(body.SetTrailing("rightSlot", 128, 128), "rightBack", P.Raised, 30);
        right.RaycastTarget = false;
        right.Element.Stretch();
        var imgRight = Logo(right.Element, "imgRight", Icons.Shield, 12);
        var vs = ShrinkingLabel(body.Column, "txtVS", "", 40, 28, P.Text, TextAlign.Center);
        // The height is 272 - 88 - 24 = 160, 24 less than the body.
        vs.Element.SetSize(0, GameItemHeight - 88 - 24);
        // Overrides the one-line use of ShrinkingLabel: two long team names may break over several
        // lines within the 160 units, shrinking from 40 towards 28 before the ellipsis cuts them.
        vs.Wrap = true;

        var script = root.Add(new GameButtonScript
        {
            txtLive = txtLive,
            skeletonLive = marker,
            liveEdge = edge.Element,
            livePill = livePill.Element,
            txtDate = date,
            txtVS = vs,
            imgLeft = imgLeft,
            imgRight = imgRight,
            btnStatistic = stats,
            button = root.Add<Button>(),
        });
        return script;
    }

    /// <summary>A logo image over its stand-in emblem, filling <paramref name="parent"/> less a margin.</summary>
    public static Image Logo(Element parent, string name, int emblem, float margin)
    {
        // The emblem is inset 10 further than the logo on each side. In the 108 tile of a
        // tournament row with margin 14, the logo gets 80 by 80 and the emblem 60 by 60. It is
        // created first, so the image lies over it.
        var icon = Ui.Icon(parent, name + "Emblem", emblem, P.Secondary.WithAlpha(0.55f));
        icon.Element.Stretch(margin + 10, margin + 10, margin + 10, margin + 10);
        var img = Ui.Image(parent, name, null, Color32.White);
        img.Element.Stretch(margin, margin, margin, margin);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        // The image starts without a picture; LogoSlot ties it to the emblem behind it, so both
        // must be passed.
        img.Element.Add(new LogoSlot
        {
            image = img,
            emblem = icon.Element,
        });
        return img;
    }

    /// <summary>A list row's count in a raised pill, centred <paramref name="x"/> from the row's right edge.</summary>
    public static Label CountPill(Element row, float x, float width, float height, float fontSize)
    {
        // Places itself against the row's right edge, whereas Pill only sets a size and leaves its
        // position to a stack.
        var pill = Ui.Panel(row, "countPill", P.Raised, 26);
        pill.RaycastTarget = false;
        pill.Element.Place(Anchor.Right, x, 0, width, height);
        var count = Ui.Label(pill.Element, "txtCount", "", fontSize, P.Accent, TextAlign.Center);
        count.Element.Stretch();
        return count;
    }

    /// <summary>A list row on a card: at least <paramref name="minHeight"/> tall, 24 in on the left and 20 on the right.</summary>
    internal static ListRow CardRow(Element parent, string name, float minHeight, float spacing)
    {
        var row = Ui.ListRow(parent, name, minHeight, new Padding(24, 0, 20, 0), spacing);
        // The background goes on the row's own element, not on a child, so it takes no slot in the
        // row's layout.
        var back = row.Element.Add<Panel>();
        back.Color = P.Card;
        back.CornerRadius = P.CardRadius;
        return row;
    }

    /// <summary>A count in a raised pill of a fixed size, for a row's stack.</summary>
    internal static Label Pill(Element parent, float width, float height, float fontSize)
    {
        var pill = Ui.Panel(parent, "countPill", P.Raised, 26);
        pill.RaycastTarget = false;
        pill.Element.SetSize(width, height);
        var count = Ui.Label(pill.Element, "txtCount", "", fontSize, P.Accent, TextAlign.Center);
        count.Element.Stretch();
        return count;
    }

    /// <summary>The chevron at a list row's right edge, for rows that open a further screen.</summary>
    public static void Chevron(Element row) =>
        Ui.Icon(row, "chevron", Icons.ChevronRight, P.Secondary).Element.Place(Anchor.Right, -20, 0, 52, 52);

    /// <summary>
    /// Turns an angle in degrees into an offset from the centre: 0 points right and 90 up, so
    /// Polar(100, 90) gives about (0, 100) and Polar(100, 180) about (-100, 0).
    /// </summary>
    internal static Vector2 Polar(float radius, float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        return new Vector2(radius * MathF.Cos(r), radius * MathF.Sin(r));
    }

    /// <summary>A one-line label that shrinks from <paramref name="max"/> to <paramref name="min"/> before it cuts its text short.</summary>
    internal static Label ShrinkingLabel(Element parent, string name, string text, float max, float min, Color32 color, TextAlign align = TextAlign.Left)
    {
        // Both sizes are plain floats with the larger one first, so swapped arguments would still
        // compile. The ellipsis only comes into play once the text no longer fits at the smaller
        // size.
        var label = Ui.Label(parent, name, text, max, color, align);
        label.Overflow = TextOverflow.Ellipsis;
        label.AutoSize = true;
        label.FontSizeMin = min;
        label.FontSizeMax = max;
        return label;
    }
}
