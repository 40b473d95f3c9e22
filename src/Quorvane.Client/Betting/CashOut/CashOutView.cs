using Quorvane.Client.Skin;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Betting.CashOut;

using Ui = Quorvane.Ui.UI;

/// <summary>The screen definition of cash-out: the strip of an open ticket and the confirmation.</summary>
public static class CashOutView
{
    public const float StripHeight = 104;
    public const float ConfirmWidth = 860;

    /// <summary>
    /// The strip of an open ticket: the cash-out button and, beside it, the reason it is greyed (or, once cashed
    /// out, what it paid). A row <see cref="StripHeight"/> tall that grows when the reason takes more lines.
    /// </summary>
    public static CashOutScript Strip(Element parent, float inset = 24)
    {
        ArgumentNullException.ThrowIfNull(parent);
        using var scope = BuildScope.Begin();
        var row = Ui.ListRow(parent, "cashOut", StripHeight, new Padding(inset, 12, inset, 12), spacing: 20);
        var strip = row.Element;
        var button = Ui.Button(strip, "btnCashOut", null, Theme.Accent, Theme.ButtonRadius);
        button.Element.SetSize(420, 80);
        button.DisabledTint = new Color32(110, 110, 110, 255);
        row.Leading = button.Element;
        var text = Ui.Label(button.Element, "Text", CashOutScript.TextCashOut, 34, Theme.OnAccent, TextAlign.Center);
        text.Element.Stretch();
        var reason = row.AddText("txtReason", "", 26, Theme.Secondary);
        var cashed = row.AddText("txtCashedOut", "", 36, Theme.Accent);
        cashed.Element.SetActive(false);
        var script = strip.Add(new CashOutScript
        {
            btnCashOut = button,
            txtCashOut = text,
            txtReason = reason,
            txtCashedOut = cashed,
        });
        return script;
    }

    /// <summary>The confirmation over <paramref name="overlays"/>: the question, Confirm and Cancel; the back key closes it through <paramref name="layers"/>.</summary>
    public static CashOutConfirmScript Confirmation(Element overlays, Shell.BackLayers? layers = null)
    {
        ArgumentNullException.ThrowIfNull(overlays);
        using var scope = BuildScope.Begin();
        var root = new Element("panelCashOutConfirm", overlays).Stretch();
        Ui.Panel(root, "dim", new Color32(0, 0, 0, 170)).Element.Stretch();
        // A card as tall as its content: a longer question takes more lines and pushes the buttons down.
        var card = Ui.Panel(root, "card", Theme.Raised, Theme.CardRadius).Element;
        card.Place(Anchor.Center, 0, 0, ConfirmWidth, 420);
        Ui.VerticalStack(card, spacing: 20, padding: Padding.All(40));
        var iconLine = Ui.Line(card, "iconLine", 96);
        iconLine.ChildAlignment = TextAlign.Top;
        Ui.Icon(iconLine.Element, "icon", Icons.Coins, Theme.Accent).Element.SetSize(96, 96);
        var questionRow = Ui.ListRow(card, "questionRow", 70);
        var question = questionRow.AddText("txtQuestion", "", 48, Theme.Text);
        question.Alignment = TextAlign.Top;
        var buttons = Ui.Line(card, "buttons", 134, spacing: 40);
        buttons.ChildAlignment = TextAlign.Bottom;
        var cancel = Ui.Button(buttons.Element, "btnCashOutCancel", CashOutConfirmScript.TextCancel, Theme.Card, Theme.ButtonRadius, 38, Theme.Text);
        cancel.Element.SetSize(370, 110);
        var confirm = Ui.Button(buttons.Element, "btnCashOutConfirm", CashOutConfirmScript.TextConfirm, Theme.Accent, Theme.ButtonRadius, 38, Theme.OnAccent);
        confirm.Element.SetSize(370, 110);
        var script = root.Add(new CashOutConfirmScript
        {
            txtQuestion = question,
            btnConfirm = confirm,
            btnCancel = cancel,
            layers = layers,
        });
        root.SetActive(false);
        return script;
    }
}
