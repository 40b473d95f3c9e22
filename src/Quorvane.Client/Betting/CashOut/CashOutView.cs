using Quorvane.Client.Skin;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Betting.CashOut;

using Ui = Quorvane.Ui.UI;

/// <summary>The screen definition of cash-out: the strip of an open ticket and the confirmation.</summary>
public static class CashOutView
{
    public const float StripHeight = 104;

    /// <summary>A strip along the bottom of <paramref name="parent"/>: the cash-out button and the reason it is greyed.</summary>
    public static CashOutScript Strip(Element parent, float inset = 24, float bottom = 0)
    {
        ArgumentNullException.ThrowIfNull(parent);
        using var scope = BuildScope.Begin();
        var strip = new Element("cashOut", parent).Place(Anchor.StretchBottom, 0, bottom, 0, StripHeight);
        var button = Ui.Button(strip, "btnCashOut", null, Theme.Accent, Theme.ButtonRadius);
        button.Element.Place(Anchor.Left, inset, 0, 420, 80);
        button.DisabledTint = new Color32(110, 110, 110, 255);
        var text = Ui.Label(button.Element, "Text", CashOutScript.TextCashOut, 34, Theme.OnAccent, TextAlign.Center);
        text.Element.Stretch();
        var reason = Ui.Label(strip, "txtReason", "", 26, Theme.Secondary);
        reason.Overflow = TextOverflow.Ellipsis;
        reason.Element.Stretch(inset + 440, 0, inset, 0);
        var cashed = Ui.Label(strip, "txtCashedOut", "", 36, Theme.Accent);
        cashed.Element.Stretch(inset, 0, inset, 0);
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
        var card = Ui.Panel(root, "card", Theme.Raised, Theme.CardRadius).Element;
        card.Place(Anchor.Center, 0, 0, 860, 420);
        var icon = Ui.Icon(card, "icon", Icons.Coins, Theme.Accent);
        icon.Element.Place(Anchor.Top, 0, -40, 96, 96);
        var question = Ui.Label(card, "txtQuestion", "", 48, Theme.Text, TextAlign.Center);
        question.Element.Place(Anchor.StretchTop, 0, -156, -64, 70);
        var cancel = Ui.Button(card, "btnCashOutCancel", CashOutConfirmScript.TextCancel, Theme.Card, Theme.ButtonRadius, 38, Theme.Text);
        cancel.Element.Place(Anchor.BottomLeft, 40, 40, 370, 110);
        var confirm = Ui.Button(card, "btnCashOutConfirm", CashOutConfirmScript.TextConfirm, Theme.Accent, Theme.ButtonRadius, 38, Theme.OnAccent);
        confirm.Element.Place(Anchor.BottomRight, -40, 40, 370, 110);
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
