/*
 * Builds the connection notice as an element tree, hands the text and the reconnect button to a
 * ConnectionErrorScript on its root, and returns that script with the root still hidden.
 */
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using P = Quorvane.Client.Login.LoginPalette;

namespace Quorvane.Client.Login;

using Ui = Quorvane.Ui.UI;

/// <summary>The connection notice: a full-screen blocker with a card, a spinner and the notice text. Hidden at first.</summary>
public static class ConnectionErrorView
{
    public static ConnectionErrorScript Build(Element parent, string name = "connectionErrorScript")
    {
        var root = Ui.Panel(parent, name, P.Background.WithAlpha(0.92f)).Element.Stretch();
        var card = Ui.Panel(root, "card", P.Card, P.CardRadius).Element;
        card.Place(Anchor.Center, 0, 0, 900, 640);
        var badge = Ui.Panel(card, "badge", P.Live.WithAlpha(0.18f), 70).Element;
        // The badge ends 60 + 140 = 200 below the card's top, 40 above the notice text; its radius
        // of 70 is half its side, so it is round.
        badge.Place(Anchor.Top, 0, -60, 140, 140);
        Ui.Icon(badge, "icon", Icons.Lightning, P.Live).Element.Stretch(28, 28, 28, 28);
        var text = Ui.Label(card, "txtError", ConnectionErrorScript.TextLost, 44, P.Text, TextAlign.Center);
        text.Wrap = true;
        text.Element.Place(Anchor.StretchTop, 0, -240, -100, 200);
        Animations.Spinner(card, "spinner", 84).Element.Place(Anchor.Bottom, 0, 70, 84, 84);
        // Shares the bottom of the card with the spinner: the button spans 50 to 150 from the
        // edge, the spinner 70 to 154.
        var reconnect = Ui.Button(card, "btnReconnect", "Reconnect", P.Accent, P.ButtonRadius, 40, P.OnAccent);
        reconnect.Element.Place(Anchor.Bottom, 0, 50, 420, 100);

        var script = root.Add<ConnectionErrorScript>();
        script.txtError = text;
        script.btnReconnect = reconnect;
        root.SetActive(false);
        return script;
    }
}
