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

        // The card grows round its centre with the message: the text's row keeps room for a few lines, a longer
        // message pushes the button down. Shadow, face and badge are drawn on the card, outside its flow.
        var box = new Element("mainTransform", root).SetSize(880, 520);
        Ui.VerticalStack(box, spacing: 14, padding: new Padding(64, 110, 64, 48));
        var shadow = W.Shadow(box, "shadow", P.CardRadius).Stretch(-6, 16, -6, -26);
        shadow.IgnoreLayout = true;
        var face = Ui.Panel(box, "face", P.Card, P.CardRadius);
        face.Element.IgnoreLayout = true;
        face.Element.Stretch();
        face.OutlineWidth = 3;
        face.OutlineColor = P.Accent.WithAlpha(0.55f);
        var badge = W.RaisedPanel(box, "badge", P.Accent, P.AccentShade, 52, depth: 8);
        badge.IgnoreLayout = true;
        badge.Place(Anchor.Top, 0, 52, 112, 112);
        Ui.Label(badge.Find("face")!, "mark", "!", 70, P.OnAccent, TextAlign.Center).Element.Stretch();
        var textRow = Ui.ListRow(box, "textRow", 240, spacing: 0);
        var text = textRow.AddText("infoText", "", 42, P.Text);
        text.Alignment = TextAlign.Top;
        var buttonLine = Ui.Line(box, "buttonLine", 108);
        buttonLine.ChildAlignment = TextAlign.Center;
        var close = W.RaisedButton(buttonLine.Element, "buttonClose", "OK", P.Accent, P.AccentShade, 44, P.OnAccent, depth: 8);
        close.Element.SetSize(360, 108);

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
