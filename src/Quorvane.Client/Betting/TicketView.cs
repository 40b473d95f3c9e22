/*
 * Builds the ticket card in code and returns the TicketExampleScript that drives it. Build lays
 * out two groups on the card, the texts from the top and the buttons from the bottom, and gives
 * the script the labels it will fill. Total makes the rows of the sums, while Line is the template
 * the script calls for each selection. The ticket starts hidden and empty: its texts come from the
 * script's Set, and Show makes it visible.
 */
using Quorvane.Client.Skin;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using P = Quorvane.Client.Betting.BetSlipPalette;

namespace Quorvane.Client.Betting;

using Ui = Quorvane.Ui.UI;

/// <summary>The screen definition of the ticket shown after an accepted bet.</summary>
public static class TicketView
{
    public static TicketExampleScript Build(Element overlays)
    {
        // Disposed when Build returns, so the whole tree, the script and the final hiding fall
        // within the scope.
        using var scope = BuildScope.Begin();
        var root = new Element("panelTicket", overlays).Stretch();
        Ui.Panel(root, "dim", P.Dim).Element.Stretch();
        var card = Ui.Panel(root, "card", P.Card, P.CardRadius).Element;
        card.Place(Anchor.Center, 0, 0, 960, 1500);
        Ui.Panel(card, "stripe", P.Accent, 4).Element.Place(Anchor.StretchTop, 0, -1, -48, 8);

        // The card's texts stack down from the top: the check, the title and type, the lines, the sums.
        var content = new Element("content", card).Place(Anchor.StretchTop, 0, 0, 0, 0);
        Ui.VerticalStack(content, spacing: 22, padding: new Padding(0, 48, 0, 0));
        var head = new Element("head", content);
        Ui.VerticalStack(head, spacing: 2, padding: new Padding(40, 0, 40, 0));
        var checkLine = Ui.Line(head, "checkLine", 126);
        checkLine.ChildAlignment = TextAlign.Top;
        // The radius of 56 is half of 112, which makes the panel a circle; the icon's inset of 22
        // on each side leaves it 68 by 68.
        var check = Ui.Panel(checkLine.Element, "check", P.Positive, 56).Element.SetSize(112, 112);
        Ui.Icon(check, "icon", Icons.Check, P.OnAccent).Element.Stretch(22, 22, 22, 22);
        Ui.Label(head, "txtTitle", "Bet placed", 52, P.Text, TextAlign.Center).Element.SetSize(0, 70);
        var type = Ui.Label(head, "txtType", "", 34, P.Accent, TextAlign.Center);
        type.Element.SetSize(0, 50);

        var lines = Ui.ScrollView(content, "ticketLines", spacing: 12, padding: new Padding(36, 0, 36, 0));
        // A fixed height keeps a long ticket from pushing the sums down into the buttons; further
        // lines scroll.
        lines.Element.SetSize(0, LinesHeight);

        var rule = new Element("rule", content).SetSize(0, 2);
        Ui.Panel(rule, "divider", P.Divider).Element.Stretch(36, 0, 36, 0);
        var totals = new Element("totals", content);
        Ui.VerticalStack(totals, spacing: 10, padding: new Padding(0, 4, 0, 0));
        var sum = Total(totals, "Stake", "txtBetSum", P.Text);
        var odd = Total(totals, "Total odds", "txtOddSum", P.Text);
        var win = Total(totals, "Possible win", "txtPosibleWinSum", P.Positive);

        // The new ticket's cash-out above the close button, both kept at the bottom; its confirmation over the whole ticket.
        var actions = new Element("actions", card).Place(Anchor.StretchBottom, 0, 0, 0, 0);
        Ui.VerticalStack(actions, spacing: 20, padding: new Padding(36, 0, 36, 36));
        var cashOut = CashOut.CashOutView.Strip(actions, inset: 12);
        // Hidden until TicketExampleScript.FindTicket has found the new ticket in the history and
        // it is still open.
        cashOut.Element.SetActive(false);
        var close = Ui.Button(actions, "btnCloseTicket", "Close", P.Accent, P.ButtonRadius, 44, P.OnAccent);
        close.Element.SetSize(0, 120);
        var confirm = CashOut.CashOutView.Confirmation(root);
        // FindTicket hands the back-key layers to the confirmation through this link.
        cashOut.confirm = confirm;

        // The script gets the scroll view's content as parent, so lines land inside the scrolling
        // part. Line is passed as a method and runs once for each selection.
        var script = root.Add(new TicketExampleScript
        {
            cashOut = cashOut,
            txtType = type,
            txtBetSum = sum,
            txtOddSum = odd,
            txtPosibleWinSum = win,
            parent = lines.Content!,
            prefGameTicket = new Template<TicketGameScript>(Line),
            btnClose = close,
        });
        // TicketExampleScript reads IsShown from this flag, so an answer that arrives while the
        // ticket is hidden is dropped.
        root.SetActive(false);
        return script;
    }

    /// <summary>
    /// Room for three lines of normal height, 3 * 176 + 2 * 12 = 552, and the start of a fourth.
    /// </summary>
    public const float LinesHeight = 620;

    /// <summary>A sum: the caption on the left, the value on the right; a longer value narrows the caption's column.</summary>
    private static Label Total(Element totals, string caption, string name, Color32 color)
    {
        // The element names derive from the value's name: "txtBetSum" gives "txtBetSumRow" and
        // "txtBetSumCaption", and the value label keeps the plain name.
        var row = Ui.ListRow(totals, name + "Row", 56, new Padding(48, 0, 48, 0));
        row.AddText(name + "Caption", caption, 34, P.Secondary);
        return row.SetValue(name, "", 40, color);
    }

    /// <summary>A line of the ticket: competition and kick-off, the match, the pick and its price; longer texts make it taller.</summary>
    private static TicketGameScript Line(Element parent)
    {
        // The height of 176 holds the padding (14 + 14), the head (38), the pick (48) and two gaps
        // of 12, which leaves 38 for a match name on one line.
        var row = Ui.Panel(parent, "ticketGame", P.Raised, P.ButtonRadius).Element.SetSize(0, 176);
        Ui.VerticalStack(row, spacing: 12, padding: new Padding(24, 14, 24, 14));
        var top = Ui.ListRow(row, "head", 38);
        var comp = top.AddText("txtCompetitionName", "", 26, P.Secondary);
        var date = top.SetValue("txtDate", "", 26, P.Secondary);
        var game = Ui.Text(row, "txtGame", "", 32, P.Text);
        var pick = Ui.ListRow(row, "pick", 48);
        var winner = pick.AddText("txtWinner", "", 34, P.Accent);
        var odd = pick.SetValue("txtOdd", "", 36, P.Accent);
        // The labels are created empty; TicketGameScript.Set fills them right after the template
        // is instantiated.
        var script = row.Add(new TicketGameScript
        {
            txtDate = date,
            txtCompetitionName = comp,
            txtGame = game,
            txtWinner = winner,
            txtOdd = odd,
        });
        return script;
    }
}
