/*
 * Shows the menu scene: background, brand, a row of sport icons and a Play button. Build makes the
 * elements, then adds MenuSceneScript to the root and gives it the button. A click on Play and a
 * back press both end in BackToLogin, which loads the login scene.
 */
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using P = Quorvane.Client.Login.LoginPalette;

namespace Quorvane.Client.Login;

using Ui = Quorvane.Ui.UI;

/// <summary>"MenuScene": a small title screen whose one job is the way back to the login.</summary>
public sealed class MenuSceneScript : Behaviour
{
    public Button btnPlay = null!;

    protected override void Awake() => btnPlay.OnClick.Set(BackToLogin);

    protected override void Update()
    {
        if (App?.BackPressed == true) BackToLogin();
    }

    public void BackToLogin()
    {
        // Does nothing when there is no app or the login scene is not registered, so a press never
        // asks for an unknown scene.
        if (App?.Scenes is { } scenes && scenes.Has(LoginRegisterScript.SceneName)) scenes.LoadScene(LoginRegisterScript.SceneName);
    }
}

public static class MenuSceneView
{
    public const string SceneName = LoginRegisterScript.MenuSceneName;

    public static MenuSceneScript Build(Element root)
    {
        Ui.Panel(root, "background", P.Background).Element.Stretch();
        var glow = Ui.Panel(root, "glow", P.Accent.WithAlpha(0.07f), 460).Element;
        glow.Place(Anchor.Center, 0, 260, 920, 920);
        LoginSceneView.Brand(root, top: 420, tile: 240);

        var chips = new Element("chips", root);
        chips.Place(Anchor.Center, 0, -120, 720, 120);
        var icons = new[] { (Icons.Football, P.Accent), (Icons.Basketball, P.Live), (Icons.Tennis, P.Positive), (Icons.IceHockey, P.Secondary) };
        for (var i = 0; i < icons.Length; i++)
        {
            var tile = Ui.Panel(chips, "sport" + i, P.Card, P.CardRadius).Element;
            // The tiles start at 12, 192, 372 and 552; a fifth would start at 732, outside the
            // holder's width of 720.
            tile.Place(Anchor.Left, i * 180 + 12, 0, 120, 120);
            Ui.Icon(tile, "icon", icons[i].Item1, icons[i].Item2).Element.Stretch(24, 24, 24, 24);
        }

        var play = Ui.Button(root, "btnPlay", "Play", P.Accent, P.ButtonRadius, 52, P.OnAccent);
        play.Element.Place(Anchor.Bottom, 0, 360, 720, 140);
        Ui.Label(root, "txtHint", "Sign in or play as a guest", 36, P.Secondary, TextAlign.Center).Element.Place(Anchor.StretchBottom, 0, 280, 0, 56);

        var script = root.Add<MenuSceneScript>();
        // Awake uses btnPlay without a null check, so it has to be set before Awake runs.
        script.btnPlay = play;
        return script;
    }
}
