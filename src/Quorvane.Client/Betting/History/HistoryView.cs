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
    public const float HeaderHeight = 140;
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
        // The title bar keeps its height; the list fills the page under it.
        var top = Ui.ListRow(page, "header", HeaderHeight, new Padding(32, 0, 32, 0), spacing: 24, grow: false);
        top.Element.Place(Anchor.StretchTop, 0, 0, 0, HeaderHeight);
        top.Element.Add<Panel>().Color = P.Header;
        var disc = Ui.Panel(top.SetLeading("disc", 88, 88), "discBack", P.Raised, 44).Element.Stretch();
        Ui.Icon(disc, "icon", Icons.Ticket, P.Accent).Element.Stretch(18, 18, 18, 18);
        top.AddText("txtTitle", Title, 48, P.Text);

        var scroll = Ui.ScrollView(page, "scrollHistory", spacing: 16, padding: new Padding(Metrics.PageInset, 20, Metrics.PageInset, 160));
        scroll.Element.Stretch(0, HeaderHeight, 0, 0);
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

    /// <summary>
    /// A ticket row: the outcome, number and date, type, stake and possible win; the legs below when unfolded,
    /// then the cash-out strip. A stack: a longer date or stake makes the row taller and moves the next one down.
    /// </summary>
    public static TicketButtonHistoryScript TicketRow(Element parent)
    {
        var root = Ui.Panel(parent, "ticketHistory", P.Card, P.CardRadius).Element.SetSize(0, TicketButtonHistoryScript.FoldedHeight);
        root.ClipChildren = true;
        Ui.VerticalStack(root);

        var band = Ui.ListRow(root, "summary", TicketButtonHistoryScript.FoldedHeight, new Padding(24, 20, 24, 20), spacing: 24);
        var badge = Badge(band.SetLeading("imgStatus", 96, 96), P.Raised, 22);
        badge.Show(Statuses, 0);

        // Number and type on one line (the number's column keeps the type pills of the rows aligned), the date below.
        var column = band.Column.Get<VerticalLayout>()!;
        column.Spacing = 14;
        column.Padding = new Padding(0, 0, 0, 15);
        var idLine = Ui.Line(band.Column, "idLine", 50, spacing: 26).Element;
        var id = Ui.Label(idLine, "txtTicketID", "", 36, P.Text);
        id.Overflow = TextOverflow.Ellipsis;
        id.Element.SetSize(260, 50);
        var typePill = Ui.Panel(idLine, "typePill", P.Raised, 24);
        typePill.RaycastTarget = false;
        typePill.Element.SetSize(170, 48);
        var type = Ui.Label(typePill.Element, "txtType", "", 26, P.Accent, TextAlign.Center);
        type.Element.Stretch();
        var date = band.AddText("txtDate", "", 26, P.Secondary);

        // Stake over possible win, right-aligned, then the fold chevron.
        var end = new Element("values", band.Element);
        Ui.HorizontalStack(end, spacing: 30, grow: true, controlHeight: false).ChildAlignment = TextAlign.Right;
        end.Get<ContentSizeFitter>()!.Vertical = FitMode.PreferredSize;
        var sums = new Element("sums", end);
        Ui.VerticalStack(sums, spacing: 12, controlWidth: false).ChildAlignment = TextAlign.TopRight;
        sums.Get<ContentSizeFitter>()!.Horizontal = FitMode.PreferredSize;
        var amount = Ui.Text(sums, "txtAmount", "", 32, P.Secondary, wrap: false);
        var win = Ui.Text(sums, "txtWinSum", "", 40, P.Positive, wrap: false);
        var chevron = Ui.Icon(end, "chevron", Icons.ChevronDown, P.Secondary);
        chevron.Element.SetSize(56, 56);
        band.Trailing = end;

        var details = new Element("imgEnlarged", root).SetSize(0, TicketButtonHistoryScript.DetailsHeight);
        Ui.VerticalStack(details, grow: false);
        var rule = new Element("rule", details).SetSize(0, 2);
        Ui.Panel(rule, "divider", P.Line, 0).Element.Stretch(24, 0, 24, 0);
        // The cards stand well apart and the next one peeks in, so each price reads as its own card's.
        var legs = Ui.ScrollView(details, "legs", vertical: false, spacing: LegSpacing, padding: new Padding(20, 12, 20, 14));
        legs.Element.SetSize(0, TicketButtonHistoryScript.DetailsHeight - 2);
        details.SetActive(false);

        var cashOut = CashOut.CashOutView.Strip(root);
        cashOut.Element.SetActive(false);
        Ui.Panel(band.Element, "hit", Color32.Transparent, 0).Element.Stretch().SetAsFirstSibling();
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
            button = band.Element.Add<Button>(),
        });
        return script;
    }

    public const float LegWidth = 860, LegSpacing = 40;

    /// <summary>A leg: competition and kick-off, the two sides, market, pick and price; its outcome and the statistics shortcut in the corner.</summary>
    public static TicketMatchObjectScript LegCard(Element parent)
    {
        var card = Ui.Panel(parent, "ticketMatch", P.Raised, P.ButtonRadius).Element.SetSize(LegWidth, 0);
        // The texts stack down the card's left part; the corner keeps the outcome and the statistics button.
        var texts = new Element("texts", card).Stretch();
        Ui.VerticalStack(texts, spacing: 2, padding: new Padding(24, 14, 276, 0), grow: false, controlWidth: false);
        Label L(Element line, string name, float size, Color32 color, float w, float h)
        {
            var l = Ui.Label(line, name, "", size, color);
            l.Overflow = TextOverflow.Ellipsis;
            l.Element.SetSize(w, h);
            return l;
        }
        Element Side(string name, Color32 mark)
        {
            var line = Ui.Line(texts, name, 46, spacing: 12).Element.SetSize(560, 46);
            Ui.Panel(line, name + "Mark", mark, 4).Element.SetSize(8, 36);
            return line;
        }
        var comp = L(texts, "txtCompetition", 26, P.Secondary, 520, 36);
        var date = L(texts, "txtDate", 24, P.Secondary, 560, 34);
        new Element("gap", texts).SetSize(0, 8);
        var home = L(Side("home", P.Home), "txtHomeTeam", 32, P.Text, 540, 46);
        var away = L(Side("away", P.Away), "txtAwayTeam", 32, P.Text, 540, 46);
        new Element("gap", texts).SetSize(0, 4);
        var market = L(texts, "txtMarketName", 26, P.Secondary, 560, 36);
        // The price follows the pick on its line, inside the card.
        var pickLine = Ui.Line(texts, "pickLine", 42, spacing: 16).Element.SetSize(676, 42);
        var pick = L(pickLine, "txtEvent", 32, P.Accent, 460, 46);
        var odd = L(pickLine, "txtOdd", 40, P.Accent, 200, 54);

        var badge = Badge(CornerSlot(card, "imgStatus", 16, 72), P.Card, 16);

        var stats = Ui.Button(CornerSlot(card, "statsSlot", 110, 88), "btnStatistic", null, P.Card, 24);
        stats.Element.Stretch();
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

    /// <summary>A square of <paramref name="size"/> at the card's top-right corner, <paramref name="top"/> down: fixed art of a fixed-size card.</summary>
    private static Element CornerSlot(Element card, string name, float top, float size) =>
        new Element(name, card).Place(Anchor.TopRight, -24, -top, size, size);

    /// <summary>An outcome badge in <paramref name="holder"/>: the outcome's icon, <paramref name="inset"/> in from a round disc.</summary>
    private static OutcomeBadge Badge(Element holder, Color32 discColor, float inset)
    {
        var disc = Ui.Panel(holder, "disc", discColor, holder.SizeDelta.X / 2);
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
