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
        using var scope = BuildScope.Begin();
        var root = new Element("panelTicket", overlays).Stretch();
        Ui.Panel(root, "dim", P.Dim).Element.Stretch();
        var card = Ui.Panel(root, "card", P.Card, P.CardRadius).Element;
        card.Place(Anchor.Center, 0, 0, 960, 1500);
        Ui.Panel(card, "stripe", P.Accent, 4).Element.Place(Anchor.StretchTop, 0, -1, -48, 8);

        var check = Ui.Panel(card, "check", P.Positive, 56).Element;
        check.Place(Anchor.Top, 0, -48, 112, 112);
        Ui.Icon(check, "icon", Icons.Check, P.OnAccent).Element.Stretch(22, 22, 22, 22);
        Ui.Label(card, "txtTitle", "Bet placed", 52, P.Text, TextAlign.Center).Element.Place(Anchor.StretchTop, 0, -176, -80, 70);
        var type = Ui.Label(card, "txtType", "", 34, P.Accent, TextAlign.Center);
        type.Element.Place(Anchor.StretchTop, 0, -248, -80, 50);

        var lines = Ui.ScrollView(card, "ticketLines", spacing: 12, padding: new Padding(36, 0, 36, 0));
        lines.Element.Place(Anchor.StretchTop, 0, -320, 0, 620);

        Ui.Panel(card, "divider", P.Divider).Element.Place(Anchor.StretchTop, 0, -962, -72, 2);
        var sum = Total(card, "Stake", "txtBetSum", -990, P.Text);
        var odd = Total(card, "Total odds", "txtOddSum", -1056, P.Text);
        var win = Total(card, "Possible win", "txtPosibleWinSum", -1122, P.Positive);

        var close = Ui.Button(card, "btnCloseTicket", "Close", P.Accent, P.ButtonRadius, 44, P.OnAccent);
        close.Element.Place(Anchor.StretchBottom, 0, 36, -72, 120);

        // The new ticket's cash-out, above the close button; its confirmation over the whole ticket.
        var cashOut = CashOut.CashOutView.Strip(card, inset: 48);
        cashOut.Element.Place(Anchor.StretchBottom, 0, 176, 0, CashOut.CashOutView.StripHeight);
        cashOut.Element.SetActive(false);
        var confirm = CashOut.CashOutView.Confirmation(root);
        cashOut.confirm = confirm;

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
        root.SetActive(false);
        return script;
    }

    private static Label Total(Element card, string caption, string name, float y, Color32 color)
    {
        Ui.Label(card, name + "Caption", caption, 34, P.Secondary).Element.Place(Anchor.TopLeft, 48, y, 400, 56);
        var value = Ui.Label(card, name, "", 40, color, TextAlign.Right);
        value.Element.Place(Anchor.TopRight, -48, y, 420, 56);
        return value;
    }

    private static TicketGameScript Line(Element parent)
    {
        var row = Ui.Panel(parent, "ticketGame", P.Raised, P.ButtonRadius).Element.SetSize(0, 176);
        Label L(string name, string text, float size, Color32 color, Anchor anchor, float x, float y, float w, float h, TextAlign align = TextAlign.Left)
        {
            var l = Ui.Label(row, name, text, size, color, align);
            l.Overflow = TextOverflow.Ellipsis;
            l.Element.Place(anchor, x, y, w, h);
            return l;
        }
        var comp = L("txtCompetitionName", "", 26, P.Secondary, Anchor.TopLeft, 24, -14, 420, 38);
        var date = L("txtDate", "", 26, P.Secondary, Anchor.TopRight, -24, -14, 420, 38, TextAlign.Right);
        var game = L("txtGame", "", 32, P.Text, Anchor.TopLeft, 24, -60, 820, 46);
        var winner = L("txtWinner", "", 34, P.Accent, Anchor.TopLeft, 24, -112, 640, 48);
        var odd = L("txtOdd", "", 36, P.Accent, Anchor.TopRight, -24, -112, 200, 48, TextAlign.Right);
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
