/*
 * Builds the login screen's information popup and connects its card, text and two close controls
 * to an InformationPopup, returned hidden until its Set activates it.
 */
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using P = Quorvane.Client.Login.LoginPalette;

namespace Quorvane.Client.Login;

using Ui = Quorvane.Ui.UI;

/// <summary>The information popup of the login screen: a dimmed background and a card with the message.</summary>
public static class InformationPopupView
{
    public static InformationPopup Build(Element parent, string name)
    {
        var root = new Element(name, parent).Stretch();
        // The background is itself a button, so a tap beside the card closes the popup. The card
        // is its sibling, not its child, so the opening animation scales the card alone.
        var dim = Ui.Button(root, "buttonClose1", null, P.Dim, 0);
        dim.Element.Stretch();
        // A white tint leaves the dim colour unchanged while pressed, so the screen does not
        // flicker.
        dim.PressedTint = Color32.White;

        var box = Ui.Panel(root, "mainTransform", P.Card, P.CardRadius).Element;
        box.Place(Anchor.Center, 0, 0, 880, 460);
        box.Get<Panel>()!.OutlineWidth = 3;
        box.Get<Panel>()!.OutlineColor = P.Accent.WithAlpha(0.6f);
        var badge = Ui.Panel(box, "badge", P.Accent, 48).Element;
        badge.Place(Anchor.Top, 0, -48, 96, 96);
        Ui.Label(badge, "mark", "!", 64, P.OnAccent, TextAlign.Center).Element.Stretch();
        var text = Ui.Label(box, "infoText", "", 42, P.Text, TextAlign.Center);
        text.Wrap = true;
        // Leaves 460 - 170 - 150 = 140 for the message, 26 below the badge and 6 above the button.
        text.Element.Stretch(60, 170, 60, 150);
        var close = Ui.Button(box, "buttonClose", "OK", P.Accent, P.ButtonRadius, 42, P.OnAccent);
        close.Element.Place(Anchor.Bottom, 0, 44, 320, 100);

        var popup = root.Add<InformationPopup>();
        popup.mainTransform = box;
        popup.infoText = text;
        popup.buttonClose = close;
        popup.buttonClose1 = dim;
        root.SetActive(false);
        return popup;
    }
}
