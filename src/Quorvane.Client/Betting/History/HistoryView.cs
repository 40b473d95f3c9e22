using Quorvane.Client.Skin;
using System.Numerics;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using P = Quorvane.Client.StatisticsTab.StatisticsPalette;

namespace Quorvane.Client.Betting.History;

using Ui = Quorvane.Ui.UI;

/// <summary>The screen definition of the bet history: the page, the ticket row and the leg card.</summary>
public static class HistoryView
{
    public const string Title = "Bet history";
    public const string TextMore = "More";
    public const string TextEmpty = "No bets yet. Your tickets will be listed here.";

    /// <summary>The outcome pictures: open, won, lost, cashed out.</summary>
    public static readonly OutcomePicture[] Statuses =
    [
        new(Icons.Clock, P.Secondary),
        new(Icons.Check, P.Positive),
        new(Icons.Close, P.Live),
        new(Icons.Coins, P.Accent),
    ];

    /// <summary>The page under <paramref name="parent"/>; its cash-out question opens over the main screen's overlays.</summary>
    public static HistoryScript Build(Element parent, Shell.MainScreenContext? context = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        using var scope = BuildScope.Begin();
        var page = new Element("historyPage", parent).Stretch();
        Ui.Panel(page, "background", P.Background).Element.Stretch();
        var top = Ui.Panel(page, "header", P.Header, 0).Element;
        top.Place(Anchor.StretchTop, 0, 0, 0, 140);
        var disc = Ui.Panel(top, "disc", P.Raised, 44).Element;
        disc.Place(Anchor.Left, 32, 0, 88, 88);
        Ui.Icon(disc, "icon", Icons.Ticket, P.Accent).Element.Stretch(18, 18, 18, 18);
        Ui.Label(top, "txtTitle", Title, 48, P.Text).Element.Stretch(144, 0, 32, 0);

        var scroll = Ui.ScrollView(page, "scrollHistory", spacing: 16, padding: new Padding(Metrics.PageInset, 20, Metrics.PageInset, 160));
        scroll.Element.Stretch(0, 140, 0, 0);
        var list = scroll.Content!;
        // The list's first child: the column captions over the rows.
        var captions = new Element("captions", list).SetSize(0, 44);
        Ui.Label(captions, "capTicket", "TICKET", 24, P.Secondary).Element.Stretch(32, 0, 0, 0);
        Ui.Label(captions, "capWin", "STAKE  /  POSSIBLE WIN", 24, P.Secondary, TextAlign.Right).Element.Stretch(0, 0, 150, 0);

        var more = Ui.Button(list, "btnMore", TextMore, P.Raised, 36, 36, P.Accent);
        more.Element.SetSize(0, 110);
        more.Element.SetActive(false);

        var note = StatisticsTab.StatisticsView.EmptyNote(page, "panelEmpty", Icons.Ticket, TextEmpty);
        note.Place(Anchor.Top, 0, -260, 900, 340);
        note.SetActive(false);

        var script = page.Add(new HistoryScript
        {
            prefTicketButton = new Template<TicketButtonHistoryScript>(TicketRow),
            parent = list,
            btnMore = more,
            panelEmpty = note,
            context = context,
            cashOutConfirm = context == null ? null : CashOut.CashOutView.Confirmation(context.Overlays, context.Layers),
        });
        page.SetActive(false);
        return script;
    }

    /// <summary>A ticket row: number and date, type, stake and possible win, the outcome; the legs below when unfolded.</summary>
    public static TicketButtonHistoryScript TicketRow(Element parent)
    {
        var root = Ui.Panel(parent, "ticketHistory", P.Card, P.CardRadius).Element.SetSize(0, TicketButtonHistoryScript.FoldedHeight);
        root.ClipChildren = true;
        var band = new Element("summary", root).Place(Anchor.StretchTop, 0, 0, 0, TicketButtonHistoryScript.FoldedHeight);
        var badge = Badge(band, Anchor.Left, 24, 0, 96, P.Raised, 22);
        badge.Show(Statuses, 0);

        var id = Ui.Label(band, "txtTicketID", "", 36, P.Text);
        id.Element.Place(Anchor.TopLeft, 144, -30, 260, 50);
        var date = Ui.Label(band, "txtDate", "", 26, P.Secondary);
        date.Overflow = TextOverflow.Ellipsis;
        date.Element.Place(Anchor.TopLeft, 144, -90, 300, 40);
        var typePill = Ui.Panel(band, "typePill", P.Raised, 24);
        typePill.RaycastTarget = false;
        typePill.Element.Place(Anchor.TopLeft, 430, -34, 170, 48);
        var type = Ui.Label(typePill.Element, "txtType", "", 26, P.Accent, TextAlign.Center);
        type.Element.Stretch();
        var amount = Ui.Label(band, "txtAmount", "", 32, P.Secondary, TextAlign.Right);
        amount.Element.Place(Anchor.TopRight, -110, -30, 260, 46);
        var win = Ui.Label(band, "txtWinSum", "", 40, P.Positive, TextAlign.Right);
        win.Element.Place(Anchor.TopRight, -110, -82, 300, 54);
        var chevron = Ui.Icon(band, "chevron", Icons.ChevronDown, P.Secondary);
        chevron.Element.Place(Anchor.Right, -24, 0, 56, 56);

        var details = new Element("imgEnlarged", root).Place(Anchor.StretchTop, 0, -TicketButtonHistoryScript.FoldedHeight, 0, TicketButtonHistoryScript.DetailsHeight);
        Ui.Panel(details, "divider", P.Line, 0).Element.Place(Anchor.StretchTop, 0, 0, -48, 2);
        // The cards stand well apart and the next one peeks in, so each price reads as its own card's.
        var legs = Ui.ScrollView(details, "legs", vertical: false, spacing: LegSpacing, padding: new Padding(20, 14, 20, 14));
        legs.Element.Stretch();
        details.SetActive(false);

        var cashOut = CashOut.CashOutView.Strip(root);
        cashOut.Element.SetActive(false);
        Ui.Panel(band, "hit", Color32.Transparent, 0).Element.Stretch().SetAsFirstSibling();
        var script = root.Add(new TicketButtonHistoryScript
        {
            txtTicketID = id,
            txtDate = date,
            txtType = type,
            txtAmount = amount,
            txtWinSum = win,
            imgStatus = badge,
            imgEnlarged = details,
            prefTicketMatch = new Template<TicketMatchObjectScript>(LegCard),
            parent = legs.Content!,
            chevron = chevron,
            cashOut = cashOut,
            button = band.Add<Button>(),
        });
        return script;
    }

    public const float LegWidth = 860, LegSpacing = 40;

    /// <summary>A leg: competition and kick-off, the two sides, market, pick and price, its outcome and the statistics shortcut.</summary>
    public static TicketMatchObjectScript LegCard(Element parent)
    {
        var card = Ui.Panel(parent, "ticketMatch", P.Raised, P.ButtonRadius).Element.SetSize(LegWidth, 0);
        Label L(string name, float size, Color32 color, Anchor anchor, float x, float y, float w, float h, TextAlign align = TextAlign.Left)
        {
            var l = Ui.Label(card, name, "", size, color, align);
            l.Overflow = TextOverflow.Ellipsis;
            l.Element.Place(anchor, x, y, w, h);
            return l;
        }
        var comp = L("txtCompetition", 26, P.Secondary, Anchor.TopLeft, 24, -14, 520, 36);
        var date = L("txtDate", 24, P.Secondary, Anchor.TopLeft, 24, -52, 560, 34);
        Ui.Panel(card, "homeMark", P.Home, 4).Element.Place(Anchor.TopLeft, 24, -104, 8, 36);
        var home = L("txtHomeTeam", 32, P.Text, Anchor.TopLeft, 44, -98, 560, 46);
        Ui.Panel(card, "awayMark", P.Away, 4).Element.Place(Anchor.TopLeft, 24, -152, 8, 36);
        var away = L("txtAwayTeam", 32, P.Text, Anchor.TopLeft, 44, -146, 560, 46);
        var market = L("txtMarketName", 26, P.Secondary, Anchor.TopLeft, 24, -200, 560, 36);
        var pick = L("txtEvent", 32, P.Accent, Anchor.TopLeft, 24, -236, 460, 46);
        // The price follows the pick on its line, inside the card.
        var odd = L("txtOdd", 40, P.Accent, Anchor.TopLeft, 500, -230, 200, 54);

        var badge = Badge(card, Anchor.TopRight, -24, -16, 72, P.Card, 16);

        var stats = Ui.Button(card, "btnStatistic", null, P.Card, 24);
        stats.Element.Place(Anchor.TopRight, -24, -110, 88, 88);
        Ui.Icon(stats.Element, "icon", Icons.TabStatistics, P.Text).Element.Stretch(20, 20, 20, 20);

        var script = card.Add(new TicketMatchObjectScript
        {
            txtCompetition = comp,
            txtHomeTeam = home,
            txtAwayTeam = away,
            txtDate = date,
            txtMarketName = market,
            txtEvent = pick,
            txtOdd = odd,
            imgStatus = badge,
            btnStatistic = stats,
        });
        return script;
    }

    /// <summary>An outcome badge: the outcome's icon, <paramref name="inset"/> in from a round disc of <paramref name="size"/>.</summary>
    private static OutcomeBadge Badge(Element parent, Anchor anchor, float x, float y, float size, Color32 discColor, float inset)
    {
        var holder = new Element("imgStatus", parent).Place(anchor, x, y, size, size);
        var disc = Ui.Panel(holder, "disc", discColor, size / 2);
        disc.RaycastTarget = false;
        disc.Element.Stretch();
        var icon = Ui.Icon(holder, "icon", Statuses[0].Glyph, Statuses[0].Color);
        icon.Element.Stretch(inset, inset, inset, inset);
        var badge = holder.Add(new OutcomeBadge
        {
            icon = icon,
            disc = disc,
        });
        return badge;
    }
}
