using Quorvane.Client.Skin;
using Quorvane.Client.Platform;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using P = Quorvane.Client.Login.LoginPalette;
using W = Quorvane.Client.Login.LoginWidgets;

namespace Quorvane.Client.Login;

using Ui = Quorvane.Ui.UI;

/// <summary>Builds the Facebook consent card and returns its controller with its elements set.</summary>
public static class FacebookConsentView
{
    public static FacebookConsentPanel Build(Element parent)
    {
        var root = new Element("facebookConsent", parent).Stretch();
        Ui.Panel(root, "dim", P.Dim).Element.Stretch();
        var card = new Element("card", root);
        card.Place(Anchor.Center, 0, 0, 900, 860);
        W.Shadow(card, "shadow", P.CardRadius).Stretch(-6, 16, -6, -26);
        var face = Ui.Panel(card, "face", P.Card, P.CardRadius);
        face.Element.Stretch();
        face.OutlineWidth = 2;
        face.OutlineColor = P.Line;

        var badge = W.RaisedPanel(card, "badge", P.Facebook, P.FacebookEdge, 60, depth: 8);
        badge.Place(Anchor.Top, 0, -56, 128, 128);
        Ui.Label(badge.Find("face")!, "letter", "f", 96, Color32.White, TextAlign.Center).Element.Stretch(0, -6, 0, 6);
        Ui.Label(card, "txtHeading", "Continue with Facebook", 52, P.Text, TextAlign.Center).Element.Place(Anchor.StretchTop, 0, -212, -60, 70);
        var body = Ui.Label(card, "txtBody", "Quorvane will receive your public profile.", 36, P.Secondary, TextAlign.Center);
        body.Wrap = true;
        body.Element.Place(Anchor.StretchTop, 0, -292, -120, 100);

        var account = Ui.Panel(card, "account", P.Field, P.ButtonRadius);
        account.OutlineWidth = 2;
        account.OutlineColor = P.Line;
        account.Element.Place(Anchor.StretchTop, 0, -416, -120, 116);
        var avatar = Ui.Panel(account.Element, "avatar", P.Facebook.WithAlpha(0.3f), 38).Element;
        avatar.Place(Anchor.Left, 24, 0, 76, 76);
        Ui.Icon(avatar, "icon", Icons.User, Color32.White).Element.Stretch(14, 14, 14, 14);
        var name = Ui.Label(account.Element, "txtName", "", 40, P.Text);
        name.Element.Stretch(124, 0, 24, 0);

        var cont = W.RaisedButton(card, "btnContinue", "Continue", P.Facebook, P.FacebookEdge, 46, Color32.White);
        cont.Element.Place(Anchor.Bottom, 0, 150, 780, 120);
        var cancel = Ui.Button(card, "btnCancel", "Cancel", Color32.Transparent, P.ButtonRadius, 40, P.Secondary);
        cancel.Element.Place(Anchor.Bottom, 0, 30, 780, 96);

        var panel = root.Add(new FacebookConsentPanel
        {
            txtName = name,
            btnContinue = cont,
            btnCancel = cancel,
        });
        return panel;
    }
}
