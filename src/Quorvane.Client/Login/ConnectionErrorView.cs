/*
 * Builds the element tree of the connection notice and hands its live parts to a
 * ConnectionErrorScript on the root. That script's Show, Hide and IsShown act on the root, so
 * toggling it covers or frees the whole screen. Texts, timing and clicks are left to the script.
 */
using Quorvane.Client.Skin;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using P = Quorvane.Client.Login.LoginPalette;
using W = Quorvane.Client.Login.LoginWidgets;

namespace Quorvane.Client.Login;

using Ui = Quorvane.Ui.UI;

/// <summary>The connection notice: a full-screen blocker with a card, a spinner and the notice text. Hidden at first.</summary>
public static class ConnectionErrorView
{
    /// <summary>
    /// Only builds: the caller must still call SubscribeToConnection, or a dropped connection never
    /// brings the notice up, and Follow, or a silent re-login raises no event.
    /// </summary>
    public static ConnectionErrorScript Build(Element parent, string name = "connectionErrorScript")
    {
        var root = Ui.Panel(parent, name, P.Background.WithAlpha(0.94f)).Element.Stretch();
        var card = new Element("card", root);
        card.Place(Anchor.Center, 0, 0, 920, 700);
        W.Shadow(card, "shadow", P.CardRadius).Stretch(-6, 16, -6, -26);
        var face = Ui.Panel(card, "face", P.Card, P.CardRadius);
        face.Element.Stretch();
        face.OutlineWidth = 2;
        face.OutlineColor = P.Live.WithAlpha(0.45f);
        W.Glow(card, "glow", P.Live, 360, 0.22f).Place(Anchor.Top, 0, 40, 360, 360);
        var badge = Ui.Panel(card, "badge", P.Live.WithAlpha(0.18f), 76).Element;
        badge.Place(Anchor.Top, 0, -64, 152, 152);
        badge.Get<Panel>()!.OutlineWidth = 3;
        badge.Get<Panel>()!.OutlineColor = P.Live.WithAlpha(0.6f);
        Ui.Icon(badge, "icon", Icons.Lightning, P.Live).Element.Stretch(30, 30, 30, 30);
        var text = Ui.Label(card, "txtError", ConnectionErrorScript.TextLost, 46, P.Text, TextAlign.Center);
        // Wrapping matters because the script later swaps in longer texts that also hold line
        // breaks.
        text.Wrap = true;
        text.Element.Place(Anchor.StretchTop, 0, -250, -100, 220);
        // Spinner and button row overlap at the card's bottom, so ShowWaysOut shows one and hides
        // the other.
        var spinner = W.Spinner(card, "spinner", 90, P.Accent).Element.Place(Anchor.Bottom, 0, 76, 90, 90);
        var ways = new Element("waysOut", card).Place(Anchor.StretchBottom, 0, 50, -80, 112);
        Ui.HorizontalStack(ways, spacing: 40, controlHeight: false).ChildAlignment = TextAlign.Center;
        var reconnect = W.RaisedButton(ways, "btnReconnect", "Reconnect", P.Accent, P.AccentShade, 42, P.OnAccent, depth: 8);
        // Two 380-wide buttons plus the 40 gap take 800 of the card's 920.
        reconnect.Element.SetSize(380, 112);
        var toLogin = W.RaisedButton(ways, "btnToLogin", ConnectionErrorScript.TextToLogin, P.Raised, P.Card, 42, P.Text, depth: 8);
        toLogin.Element.SetSize(380, 112);

        var script = root.Add(new ConnectionErrorScript
        {
            txtError = text,
            btnReconnect = reconnect,
            btnToLogin = toLogin,
            spinner = spinner,
        });
        // Matches ShowWaysOut(false): the spinner stays on until the buttons are offered.
        reconnect.Element.SetActive(false);
        toLogin.Element.SetActive(false);
        root.SetActive(false);
        return script;
    }
}
