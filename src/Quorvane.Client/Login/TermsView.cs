/*
 * Builds the terms page as a panel stretched over its parent, holding a back button, a title and a
 * card with the paragraphs and a confirm button. Build attaches a TermsScript to the panel and
 * returns it with the page still hidden. The caller shows the page through the script's Open, and
 * both buttons lead to its Close.
 */
using Quorvane.Client.Skin;
using Quorvane.Ui;
using P = Quorvane.Client.Login.LoginPalette;
using W = Quorvane.Client.Login.LoginWidgets;

namespace Quorvane.Client.Login;

using Ui = Quorvane.Ui.UI;

/// <summary>The game's own terms of service, a page over the login form.</summary>
public static class TermsView
{
    public const string Title = "Terms of Service";

    /// <summary>The terms, one paragraph per entry.</summary>
    public static readonly string[] Paragraphs =
    [
        "Quorvane is a free-to-play social game. Chips, gems and VIP coins are virtual: they cannot be bought back, cashed out or exchanged for money, goods or services.",
        "Odds, matches and results in the game are for entertainment. Nothing in the game is gambling or betting advice.",
        "You keep one account per person. Guest accounts live on this device; logging out of a guest account ends it for good.",
        "Be fair and friendly: nicknames and pictures must not offend, impersonate others or advertise. We may rename or close accounts that break these rules.",
        "We store your login, nickname, balances and bets to run the game, and never sell them. Passwords are stored only in protected form.",
        "The game may change or pause at any time. By playing you accept these terms.",
    ];

    public static TermsScript Build(Element parent)
    {
        var root = Ui.Panel(parent, "panelTerms", P.Background).Element.Stretch();
        var back = LoginSceneView.IconButton(root, "btnCloseTerms", Icons.ChevronLeft);
        back.Element.Place(Anchor.TopLeft, 40, -56, 104, 104);
        // The negative width takes 160 off each side, so the centred title clears the back button,
        // which ends at 40 + 104 = 144.
        Ui.Label(root, "txtTermsTitle", Title, 64, P.Text, TextAlign.Center).Element.Place(Anchor.StretchTop, 0, -64, -320, 90);

        var card = LoginSceneView.Card(root, "termsCard", top: 220, width: 960, padding: new Padding(56, 52, 56, 52), spacing: 30);
        // Array order is reading order; the index only keeps the element names distinct, from
        // "txtTerms0" upwards.
        foreach (var (text, i) in Paragraphs.Select((t, i) => (t, i)))
        {
            var label = Ui.Label(card, "txtTerms" + i, text, 36, P.Secondary);
            label.Wrap = true;
            // The height follows the wrapped text, so a longer paragraph pushes the following ones
            // down instead of overlapping them.
            label.Element.Add<ContentSizeFitter>().Vertical = FitMode.PreferredSize;
            label.Element.SetSize(0, 50);
        }
        var ok = W.RaisedButton(card, "btnAcceptTerms", "Got it", P.Accent, P.AccentShade, 44, P.OnAccent, depth: 8);
        ok.Element.SetSize(0, 116);

        // Both buttons are bound to the same Close, so "Got it" records no acceptance and differs
        // from the back button only in looks.
        var script = root.Add(new TermsScript
        {
            btnClose = back,
            btnOk = ok,
        });
        // Hidden until Open, which also moves the page to the end of its siblings so that it is
        // drawn over the form.
        root.SetActive(false);
        return script;
    }
}
