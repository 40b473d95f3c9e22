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
        // The card stacks its parts and grows round its centre with them (a long name wraps in the account row). The
        // gaps are the rows' bottom padding; shadow, face and badge are drawn on the card, outside its flow.
        var card = new Element("card", root).SetSize(900, 860);
        Ui.VerticalStack(card, padding: new Padding(60, 212, 60, 30));
        var shadow = W.Shadow(card, "shadow", P.CardRadius).Stretch(-6, 16, -6, -26);
        shadow.IgnoreLayout = true;
        var face = Ui.Panel(card, "face", P.Card, P.CardRadius);
        face.Element.IgnoreLayout = true;
        face.Element.Stretch();
        face.OutlineWidth = 2;
        face.OutlineColor = P.Line;

        var badge = W.RaisedPanel(card, "badge", P.Facebook, P.FacebookEdge, 60, depth: 8);
        badge.IgnoreLayout = true;
        badge.Place(Anchor.Top, 0, -56, 128, 128);
        Ui.Label(badge.Find("face")!, "letter", "f", 96, Color32.White, TextAlign.Center).Element.Stretch(0, -6, 0, 6);
        Centred(card, "heading", "txtHeading", "Continue with Facebook", 52, P.Text, 70, 10);
        Centred(card, "body", "txtBody", "Quorvane will receive your public profile.", 36, P.Secondary, 100, 24);

        var account = Ui.ListRow(card, "account", 116, new Padding(24, 0, 24, 0), spacing: 24);
        var accountBack = account.Element.Add<Panel>();
        accountBack.Color = P.Field;
        accountBack.CornerRadius = P.ButtonRadius;
        accountBack.OutlineWidth = 2;
        accountBack.OutlineColor = P.Line;
        var avatar = Ui.Panel(account.SetLeading("avatarSlot", 76, 76), "avatar", P.Facebook.WithAlpha(0.3f), 38).Element.Stretch();
        Ui.Icon(avatar, "icon", Icons.User, Color32.White).Element.Stretch(14, 14, 14, 14);
        var name = account.AddText("txtName", "", 40, P.Text);

        var actions = Ui.Element(card, "actions");
        Ui.VerticalStack(actions, spacing: 24, padding: new Padding(0, 58, 0, 0));
        var cont = W.RaisedButton(actions, "btnContinue", "Continue", P.Facebook, P.FacebookEdge, 46, Color32.White);
        cont.Element.SetSize(0, 120);
        var cancel = Ui.Button(actions, "btnCancel", "Cancel", Color32.Transparent, P.ButtonRadius, 40, P.Secondary);
        cancel.Element.SetSize(0, 96);

        var panel = root.Add(new FacebookConsentPanel
        {
            txtName = name,
            btnContinue = cont,
            btnCancel = cancel,
        });
        return panel;
    }

    /// <summary>A centred, wrapping text in a row at least <paramref name="minHeight"/> tall, with <paramref name="gap"/> below it.</summary>
    private static void Centred(Element card, string rowName, string name, string text, float fontSize, Color32 color, float minHeight, float gap)
    {
        var row = Ui.ListRow(card, rowName, minHeight + gap, new Padding(0, 0, 0, gap), spacing: 0);
        row.AddText(name, text, fontSize, color).Alignment = TextAlign.Top;
    }
}
