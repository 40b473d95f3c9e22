using Quorvane.Client.Platform;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using P = Quorvane.Client.Login.LoginPalette;

namespace Quorvane.Client.Login;

using Ui = Quorvane.Ui.UI;

/// <summary>The Facebook stand-in's "Continue with Facebook" step, shown over the login screen.</summary>
public sealed class FacebookConsentPanel : Behaviour, IFacebookConsentPrompt
{
    /// <summary>
    /// Build assigns these fields right after adding the component; Awake uses the buttons without
    /// a null check, so they must be set before it runs.
    /// </summary>
    public Label txtName = null!;
    public Button btnContinue = null!;
    public Button btnCancel = null!;
    private Action<bool>? _answer;

    protected override void Awake()
    {
        btnContinue.OnClick.Set(() => Answer(true));
        btnCancel.OnClick.Set(() => Answer(false));
        if (PlatformServices.Facebook is FacebookStandIn standIn) standIn.Prompt = this;
        Element.SetActive(false);
    }

    protected override void Update()
    {
        // The back key counts as Cancel. With no question pending, Answer finds no callback and
        // only hides the panel.
        if (App?.BackPressed == true) Answer(false);
    }

    protected override void OnDestroy()
    {
        // Withdraws only its own registration, so a panel that registered later stays in place.
        if (PlatformServices.Facebook is FacebookStandIn standIn && standIn.Prompt == this) standIn.Prompt = null;
        // A step left open when the screen goes counts as cancelled.
        var answer = _answer;
        _answer = null;
        answer?.Invoke(false);
    }

    public void Ask(string displayName, Action<bool> answer)
    {
        _answer = answer;
        txtName.Text = displayName;
        // Moves to the end of its siblings so that it is drawn over whatever the login screen
        // added after it.
        Element.SetAsLastSibling();
        Element.SetActive(true);
    }

    private void Answer(bool accepted)
    {
        // The callback is taken out and the panel hidden before the call, so a callback that calls
        // Ask again keeps its new question and the panel stays open.
        var answer = _answer;
        _answer = null;
        Element.SetActive(false);
        answer?.Invoke(accepted);
    }
}

/// <summary>
/// Builds the dimmed screen and the card, and leaves the root active, since the panel's own Awake
/// hides it.
/// </summary>
public static class FacebookConsentView
{
    public static FacebookConsentPanel Build(Element parent)
    {
        var root = new Element("facebookConsent", parent).Stretch();
        Ui.Panel(root, "dim", P.Dim).Element.Stretch();
        var card = Ui.Panel(root, "card", P.Card, P.CardRadius).Element;
        card.Place(Anchor.Center, 0, 0, 900, 760);

        var badge = Ui.Panel(card, "badge", P.Facebook, 60).Element;
        badge.Place(Anchor.Top, 0, -60, 120, 120);
        Ui.Label(badge, "letter", "f", 96, Color32.White, TextAlign.Center).Element.Stretch(0, -8, 0, 8);
        Ui.Label(card, "txtHeading", "Continue with Facebook", 52, P.Text, TextAlign.Center).Element.Place(Anchor.StretchTop, 0, -210, -60, 70);
        // The text area is 120 narrower than the card, 780 wide, the same width as the buttons.
        var body = Ui.Label(card, "txtBody", "Quorvane will receive your public profile.", 36, P.Secondary, TextAlign.Center);
        body.Wrap = true;
        body.Element.Place(Anchor.StretchTop, 0, -290, -120, 110);

        var account = Ui.Panel(card, "account", P.Raised, P.ButtonRadius).Element;
        account.Place(Anchor.StretchTop, 0, -410, -120, 110);
        var avatar = Ui.Panel(account, "avatar", P.Facebook.WithAlpha(0.3f), 36).Element;
        avatar.Place(Anchor.Left, 24, 0, 72, 72);
        Ui.Icon(avatar, "icon", Icons.User, Color32.White).Element.Stretch(12, 12, 12, 12);
        var name = Ui.Label(account, "txtName", "", 40, P.Text);
        name.Element.Stretch(120, 0, 24, 0);

        var cont = Ui.Button(card, "btnContinue", "Continue", P.Facebook, P.ButtonRadius, 44, Color32.White);
        cont.Element.Place(Anchor.Bottom, 0, 150, 780, 112);
        var cancel = Ui.Button(card, "btnCancel", "Cancel", Color32.Transparent, P.ButtonRadius, 40, P.Secondary);
        cancel.Element.Place(Anchor.Bottom, 0, 36, 780, 96);

        var panel = root.Add<FacebookConsentPanel>();
        panel.txtName = name;
        panel.btnContinue = cont;
        panel.btnCancel = cancel;
        return panel;
    }
}
