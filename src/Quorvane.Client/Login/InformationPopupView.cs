using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using P = Quorvane.Client.Login.LoginPalette;
using W = Quorvane.Client.Login.LoginWidgets;

namespace Quorvane.Client.Login;

using Ui = Quorvane.Ui.UI;

/// <summary>The information popup of the login screen: a dimmed background and a card with the message.</summary>
public static class InformationPopupView
{
    public static InformationPopup Build(Element parent, string name)
    {
        var root = new Element(name, parent).Stretch();
        var dim = Ui.Button(root, "buttonClose1", null, P.Dim, 0);
        dim.Element.Stretch();
        dim.PressedTint = Color32.White;

        var box = new Element("mainTransform", root);
        box.Place(Anchor.Center, 0, 0, 880, 520);
        W.Shadow(box, "shadow", P.CardRadius).Stretch(-6, 16, -6, -26);
        var face = Ui.Panel(box, "face", P.Card, P.CardRadius);
        face.Element.Stretch();
        face.OutlineWidth = 3;
        face.OutlineColor = P.Accent.WithAlpha(0.55f);
        var badge = W.RaisedPanel(box, "badge", P.Accent, P.AccentShade, 52, depth: 8);
        badge.Place(Anchor.Top, 0, 52, 112, 112);
        Ui.Label(badge.Find("face")!, "mark", "!", 70, P.OnAccent, TextAlign.Center).Element.Stretch();
        var text = Ui.Label(box, "infoText", "", 42, P.Text, TextAlign.Center);
        text.Wrap = true;
        text.Element.Stretch(64, 110, 64, 170);
        var close = W.RaisedButton(box, "buttonClose", "OK", P.Accent, P.AccentShade, 44, P.OnAccent, depth: 8);
        close.Element.Place(Anchor.Bottom, 0, 48, 360, 108);

        var popup = root.Add(new InformationPopup
        {
            mainTransform = box,
            infoText = text,
            buttonClose = close,
            buttonClose1 = dim,
        });
        root.SetActive(false);
        return popup;
    }
}
