/*
 * Builds the title screen under the given root: backdrop and brand from LoginSceneView, then a row
 * of sport tiles, the Play button and two lines of text. Build attaches MenuSceneScript last,
 * because the script requires the finished button when it is constructed. From then on the script
 * reacts to clicks and the back key, and the view takes no further part.
 */
using Quorvane.Client.Skin;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using P = Quorvane.Client.Login.LoginPalette;
using W = Quorvane.Client.Login.LoginWidgets;

namespace Quorvane.Client.Login;

using Ui = Quorvane.Ui.UI;

/// <summary>Builds "MenuScene" and returns its controller with its button set.</summary>
public static class MenuSceneView
{
    public const string SceneName = LoginRegisterScript.MenuSceneName;

    public static MenuSceneScript Build(Element root)
    {
        LoginSceneView.Backdrop(root, glowCentre: 520);
        LoginSceneView.Brand(root, top: 400, tile: 240);

        var chips = new Element("chips", root);
        // The width leaves room for four tiles and three gaps: 4 × 150 + 3 × 50 = 750 of 760. A
        // fifth tile would need 950.
        chips.Place(Anchor.Center, 0, -130, 760, 150);
        // The sport tiles in a centred row.
        Ui.HorizontalStack(chips, spacing: 50, controlHeight: false).ChildAlignment = TextAlign.Center;
        var icons = new[] { (Icons.Football, P.Accent), (Icons.Basketball, P.Live), (Icons.Tennis, P.Positive), (Icons.IceHockey, P.Secondary) };
        for (var i = 0; i < icons.Length; i++)
        {
            var tile = W.RaisedPanel(chips, "sport" + i, P.Raised, P.RaisedEdge, P.CardRadius, depth: 8);
            tile.SetSize(150, 150);
            // RaisedPanel returns the darker edge panel, so the icon goes into its child, which
            // must keep the name "face". With a depth of 8 the icon is 150 - 8 - 64 = 78 high.
            Ui.Icon(tile.Find("face")!, "icon", icons[i].Item1, icons[i].Item2).Element.Stretch(32, 32, 32, 32);
        }

        var play = W.RaisedButton(root, "btnPlay", "Play", P.Accent, P.AccentShade, 56, P.OnAccent, depth: 12);
        play.Element.Place(Anchor.Bottom, 0, 400, 760, 152);
        Ui.Label(root, "txtHint", "Sign in or play as a guest", 38, P.Secondary, TextAlign.Center).Element.Place(Anchor.StretchBottom, 0, 310, 0, 56);
        Ui.Label(root, "txtFooter", "Free to play  ·  virtual chips only  ·  no real money", 30, P.Secondary.WithAlpha(0.8f), TextAlign.Center)
            .Element.Place(Anchor.StretchBottom, 0, 56, 0, 60);

        var script = root.Add(new MenuSceneScript
        {
            btnPlay = play,
        });
        return script;
    }
}
