/*
 * Builds the element trees of the tournaments tab in code and hands their parts to the scripts
 * that fill them; no data is loaded here. Build lays out the header, the list, the empty notice
 * and two hidden panels, then binds them to a TournamentsPanelScript, which instantiates the Item
 * template for each non-null tournament it receives. Item in turn passes on PrizeField and
 * PlayerRow as templates, so those trees are made when its script asks for them. A builder with a
 * script adds it last, once the elements it binds exist. Header, Avatar and FittedLabel are
 * script-free building blocks.
 */
using Quorvane.Client.Skin;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using M = Quorvane.Client.Tournaments.TournamentsMetrics;
using P = Quorvane.Client.Tournaments.TournamentsPalette;

namespace Quorvane.Client.Tournaments;

using Ui = Quorvane.Ui.UI;

/// <summary>The tournaments tab: a header card over the list, and the templates of its items, prize fields and player rows.</summary>
public static class TournamentsView
{
    /// <summary>
    /// Panel is a component on Root itself, so the two share one lifetime. The list stays empty
    /// until Set is called on Panel, as TournamentsTabPage does when it opens.
    /// </summary>
    public sealed record Tab(Element Root, TournamentsPanelScript Panel);

    /// <summary>Builds the tab body under <paramref name="parent"/> (the tab's part of the page strip).</summary>
    public static Tab Build(Element parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = Ui.Panel(parent, "tournamentsPage", P.Background).Element.Stretch();
        Header(root, "tournamentsHeader", Icons.Trophy, "TOURNAMENTS", "Bet in the window, climb the table, take the pool");

        var scroll = Ui.ScrollView(root, "scrollTournaments", vertical: true, spacing: M.ListSpacing,
            padding: new Padding(M.SidePadding, 0, M.SidePadding, 40));
        // The list starts 24 below the space reserved for the header. That offset is constant, so
        // a header card grown by long texts eats into this gap first.
        scroll.Element.Stretch(0, M.HeaderHeight + 24, 0, 0);

        var empty = Ui.Label(root, "txtNoTournaments", "No tournaments right now", 36, P.Secondary, TextAlign.Center);
        empty.Element.Place(Anchor.StretchTop, 0, -(M.HeaderHeight + 120), -96, 60);
        // Hidden until an answer has been handled: OnTournaments shows it only when no item was
        // built, so it does not flash up while the first request runs. An answer with an error
        // leaves it as it was.
        empty.Element.SetActive(false);

        // Both panels start inactive and empty. The panel script hides this one at each Set and
        // hides both in DisablePanel.
        var popup = Ui.Element(root, "panelPopup");
        popup.SetActive(false);
        var exact = Ui.Element(root, "panelExact");
        exact.SetActive(false);

        var panel = root.Add<TournamentsPanelScript>();
        // Items go into the scroll content, while panelList is the scroll view itself. Close
        // therefore hides only the list and leaves the header on screen; without a panelList it
        // would hide the whole tab root.
        panel.Bind(parent: scroll.Content!, prefTournament: new Template<TournamentsNameScript>(Item), panelPopup: popup,
            panelExact: exact, panelList: scroll.Element, emptyNotice: empty.Element);
        return new Tab(root, panel);
    }

    /// <summary>
    /// A page header card at the top of <paramref name="root"/>: a badge with a glyph, then the title over the caption,
    /// both wrapping; a longer text makes the card taller. The accent stripe is fixed art on its lower edge.
    /// </summary>
    public static Element Header(Element root, string name, int glyph, string title, string caption)
    {
        // The header sits in this area's padding; the lists below keep a constant space for it.
        var area = Ui.Element(root, name + "Area").Stretch();
        Ui.VerticalStack(area, padding: new Padding(24, 16, 24, 0), grow: false);
        // The 16 taken off here is the area's top padding, so a card at its minimum height ends
        // exactly at HeaderHeight.
        var row = Ui.ListRow(area, name, minHeight: M.HeaderHeight - 16, padding: new Padding(28, 18, 28, 22), spacing: 28);
        var header = row.Element;
        var back = header.Add<Panel>();
        back.Color = P.Card;
        back.CornerRadius = P.CardRadius;
        var badge = row.SetLeading("badge", 104, 104);
        var disc = badge.Add<Panel>();
        disc.Color = P.Accent;
        // Half of the 104 badge side, which makes the square a circle; change both together.
        disc.CornerRadius = 52;
        Ui.Icon(badge, "icon", glyph, P.OnAccent).Element.Stretch(20, 20, 20, 20);
        row.AddText("txtTitle", title, 52, P.Text);
        row.AddText("txtCaption", caption, 28, P.Secondary);
        // Starts at 28, the card's left padding, so it lines up with the badge above it.
        var stripe = Ui.Panel(header, "accentStripe", P.Accent, 3);
        stripe.RaycastTarget = false;
        stripe.Element.Place(Anchor.BottomLeft, 28, 0, 140, 6);
        return header;
    }

    /// <summary>One tournament: head (tap to expand) with the join button, and the hidden players area.</summary>
    public static TournamentsNameScript Item(Element parent)
    {
        var root = Ui.Panel(parent, "tournament", P.Card, P.CardRadius).Element.SetSize(0, M.ItemHeight);
        // The players area starts at ItemHeight, just below the collapsed item. Clipping cuts it
        // off wherever the item is still shorter than the area's lower edge.
        root.ClipChildren = true;
        var head = Ui.Element(root, "head").Place(Anchor.StretchTop, 0, 0, 0, M.ItemHeight);
        // A transparent image gives the whole head a surface to hit. The badge and the number pill
        // switch off their own raycasts so that taps on them reach the head too.
        var headHit = head.Add<Image>();
        headHit.Color = Color32.Transparent;

        var badge = Ui.Panel(head, "badge", P.Raised, 28);
        badge.RaycastTarget = false;
        badge.Element.Place(Anchor.TopLeft, 24, -24, 104, 104);
        Ui.Icon(badge.Element, "icon", Icons.Trophy, P.Accent).Element.Stretch(22, 22, 22, 22);

        // Name, dates and prizes stacked beside the badge, clear of the number pill.
        var info = Ui.Element(head, "info").Stretch();
        // The side paddings follow from the neighbours: the badge ends at 24 + 104 = 128, leaving
        // 24 before the text at 152; the number pill takes 20 + 220 = 240 on the right, leaving 20
        // of the 260.
        Ui.VerticalStack(info, spacing: 9, padding: new Padding(152, 18, 260, 0), grow: false);
        var name = Ui.Label(info, "txtName", "", 40, P.Text);
        name.Element.SetSize(0, 56);
        name.Overflow = TextOverflow.Ellipsis;
        // A long name first shrinks from 40 towards 30; the ellipsis cuts it only if it still does
        // not fit at 30.
        name.AutoSize = true;
        name.FontSizeMin = 30;
        name.FontSizeMax = 40;

        var idPill = Ui.Panel(head, "idPill", P.Raised, 20);
        idPill.RaycastTarget = false;
        idPill.Element.Place(Anchor.TopRight, -20, -22, 220, 44);
        var id = Ui.Label(idPill.Element, "txtTournamentID", "", 26, P.Secondary, TextAlign.Center);
        id.Element.Stretch(8, 0, 8, 0);

        var when = Ui.Element(info, "when").SetSize(0, 40);
        // Without height control the children keep their own heights, so the 8-high dot and the
        // 30-high clock are not stretched to the 40 of the row.
        var whenRow = Ui.HorizontalStack(when, spacing: 10, controlHeight: false);
        whenRow.ChildAlignment = TextAlign.Left;
        Ui.Icon(when, "clock", Icons.Clock, P.Secondary).Element.SetSize(30, 30);
        var start = Ui.Label(when, "txtStartDate", "", 28, P.Text);
        start.Element.SetSize(300, 40);
        var dot = Ui.Panel(when, "dot", P.Line, 4);
        dot.RaycastTarget = false;
        dot.Element.SetSize(8, 8);
        var duration = Ui.Label(when, "txtEndtDate", "", 28, P.Secondary);
        duration.Element.SetSize(220, 40);

        var prizes = Ui.Element(info, "prizes").SetSize(0, 48);
        var prizeRow = Ui.HorizontalStack(prizes, spacing: 10, controlHeight: false);
        prizeRow.ChildAlignment = TextAlign.Left;
        var cup = Ui.Icon(prizes, "prizeIcon", Icons.Gift, P.Secondary);
        cup.Element.SetSize(32, 32);
        // Stays empty here; it is bound as the parent for the pills made from the PrizeField
        // template.
        var parentPrize = Ui.Element(prizes, "parentPrize").SetSize(520, 48);
        var prizeFields = Ui.HorizontalStack(parentPrize, spacing: 10, controlHeight: false);
        prizeFields.ChildAlignment = TextAlign.Left;

        // Gets no text of its own, because its content is the row below: the caption, then the fee
        // icon and the fee amount, centred as one group.
        var join = Ui.Button(head, "btnJoin", null, P.Accent, P.ButtonRadius);
        join.Element.Place(Anchor.BottomRight, -20, 20, M.JoinButtonWidth, M.JoinButtonHeight);
        // Relies on Ui.Button placing a Panel on the button's element; the script receives it as
        // btnImage along with the join and leave colours.
        var joinBack = join.Element.Get<Panel>()!;
        var label = Ui.Element(join.Element, "label").Stretch();
        var labelRow = Ui.HorizontalStack(label, spacing: 10, controlHeight: false);
        labelRow.ChildAlignment = TextAlign.Center;
        var joinText = FittedLabel(label, "btnJoinText", "Join", 34, P.OnAccent);
        var fee = Ui.Icon(label, "imgFee", Icons.Ticket, P.OnAccent);
        fee.Element.SetSize(34, 34);
        var feeText = FittedLabel(label, "txtFee", "", 34, P.OnAccent);

        var players = Ui.Panel(root, "parentTransform", P.BarBack, 20).Element;
        // Fills what the expanded item adds below the head, less 16 at the bottom. The negative
        // width makes it 32 narrower than the item.
        players.Place(Anchor.StretchTop, 0, -M.ItemHeight, -32, M.ItemExpandedHeight - M.ItemHeight - 16);
        var standings = Ui.Label(players, "txtStandings", "STANDINGS", 24, P.Secondary);
        standings.Element.Place(Anchor.TopLeft, 24, -10, 400, 36);
        var scroll = Ui.ScrollView(players, "scrollPlayers", vertical: true, spacing: 10, padding: new Padding(12, 0, 12, 12));
        // The caption above ends at 10 + 36 = 46, so the rows start 4 below it.
        scroll.Element.Stretch(0, 50, 0, 0);
        players.SetActive(false);

        // The button sits on the head and not on the root, so touching the standings does not
        // count as a tap on the item. It has no target graphic because the head's image is
        // transparent and has nothing to tint.
        var tap = head.Add<Button>();
        tap.TargetGraphic = null;
        var script = root.Add<TournamentsNameScript>();
        script.Bind(txtName: name, txtTournamentID: id, txtStartDate: start, txtEndtDate: duration, imgFee: fee, txtFee: feeText,
            prefPrize: new Template<PayFieldScript>(PrizeField), parentPrize: parentPrize, btnJoin: join, btnImage: joinBack,
            btnJoinText: joinText, parentTransform: players, content: scroll.Content!,
            prefPlayer: new Template<TournamentPlayerScript>(PlayerRow), joinColor: P.Accent, leaveColor: P.Leave, thisRect: root,
            btnItem: tap);
        return script;
    }

    /// <summary>A prize field: a pill with the currency's coin and the amount.</summary>
    public static PayFieldScript PrizeField(Element parent)
    {
        var pill = Ui.Panel(parent, "prize", P.Raised, 22).Element.SetSize(150, 44);
        // The fitter replaces the starting width of 150 with the content's: 14 + 30 + 8 + 18 = 70
        // plus the width of the amount. The height stays at 44.
        var fit = pill.Add<ContentSizeFitter>();
        fit.Horizontal = FitMode.PreferredSize;
        fit.Vertical = FitMode.Unconstrained;
        var row = Ui.HorizontalStack(pill, spacing: 8, padding: new Padding(14, 0, 18, 0), controlHeight: false);
        row.ChildAlignment = TextAlign.Left;
        var coin = Ui.Icon(pill, "imgCoin", Icons.Coin, P.Accent);
        coin.Element.SetSize(30, 30);
        var value = FittedLabel(pill, "txtValue", "", 28, P.Text);
        var script = pill.Add<PayFieldScript>();
        script.Bind(txtValue: value, imgCoin: coin);
        return script;
    }

    /// <summary>
    /// A ranked player: medal badge and avatar, name over number (a long name wraps and makes the row taller),
    /// and on the right the score over the bar against the leader.
    /// </summary>
    public static TournamentPlayerScript PlayerRow(Element parent)
    {
        var row = Ui.ListRow(parent, "player", minHeight: M.PlayerRowHeight, padding: new Padding(16, 12, 24, 12), spacing: 16);
        var root = row.Element;
        var back = root.Add<Panel>();
        back.Color = P.Raised;
        back.CornerRadius = 18;
        // Rank badge, gap and avatar side by side: 148 wide. The 16 must match the spacing of the
        // stack below.
        var lead = row.SetLeading("lead", 56 + 16 + 76, 76);
        var leadRow = Ui.HorizontalStack(lead, spacing: 16, controlHeight: false);
        leadRow.ChildAlignment = TextAlign.Left;
        var rank = Ui.Panel(lead, "rankBadge", P.Card, 28);
        rank.RaycastTarget = false;
        rank.Element.SetSize(56, 56);
        var num = Ui.Label(rank.Element, "txtNum", "", 28, P.Text, TextAlign.Center);
        num.Element.Stretch();
        var (avatar, picture) = Avatar(lead, "avatar", 76);
        avatar.SetSize(76, 76);
        var name = row.AddText("txtRowName", "", 32, P.Text);
        var id = row.AddText("txtID", "", 24, P.Secondary);
        // Score, gap and bar need 40 + 12 + 18 = 70 of the 80 available.
        var stats = row.SetTrailing("stats", 300, 80);
        Ui.VerticalStack(stats, spacing: 12, grow: false);
        var score = Ui.Label(stats, "txtScore", "", 28, P.Accent, TextAlign.Right);
        score.Element.SetSize(0, 40);
        var slider = Ui.Slider(stats, "slider", 0, P.BarBack, P.Accent);
        slider.Element.SetSize(0, 18);
        // The bar only displays a value; left interactable, a player could drag it.
        slider.Interactable = false;

        var script = root.Add<TournamentPlayerScript>();
        // The row's own background and the rank badge are passed as panels so that the script can
        // recolour them for each player; colorMine is the one colour supplied from here.
        script.Bind(txtNum: num, txtID: id, slider: slider, txtRowName: name, imgProfile: picture, background: back, rankBadge: rank,
            txtScore: score, colorMine: P.Mine);
        return script;
    }

    /// <summary>A round avatar: a user glyph on a dark disc, with the picture image above it.</summary>
    public static (Element Holder, Image Picture) Avatar(Element parent, string name, float size)
    {
        // The size sets only the corner radius and the glyph's inset, not the element's size: the
        // caller must size the returned holder to the same value, as PlayerRow does with 76, or
        // the disc is not round.
        var disc = Ui.Panel(parent, name, P.Card, size / 2);
        disc.RaycastTarget = false;
        Ui.Icon(disc.Element, "placeholder", Icons.User, P.Secondary).Element.Stretch(size * 0.2f, size * 0.2f, size * 0.2f, size * 0.2f);
        // Transparent and without a picture at first, so the user glyph shows through until a
        // picture and a visible colour are set.
        var picture = Ui.Image(disc.Element, "imgProfile", null, Color32.Transparent);
        picture.Element.Stretch();
        picture.CornerRadius = size / 2;
        // The picture fills the whole disc; one that is not square is stretched rather than
        // leaving gaps at the edge.
        picture.PreserveAspect = false;
        picture.RaycastTarget = false;
        return (disc.Element, picture);
    }

    /// <summary>A label that sizes its width to its text, for rows laid out by a stack.</summary>
    public static Label FittedLabel(Element parent, string name, string text, float size, Color32 color)
    {
        var label = Ui.Label(parent, name, text, size, color);
        // The width of 10 is only a start, since the fitter sets it from the text. The height is
        // fixed at 1.3 times the font size, for example 44.2 at 34.
        label.Element.SetSize(10, size * 1.3f);
        var fit = label.Element.Add<ContentSizeFitter>();
        fit.Horizontal = FitMode.PreferredSize;
        fit.Vertical = FitMode.Unconstrained;
        return label;
    }
}
