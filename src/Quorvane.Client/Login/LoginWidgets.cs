using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using P = Quorvane.Client.Login.LoginPalette;

namespace Quorvane.Client.Login;

using Ui = Quorvane.Ui.UI;

/// <summary>Small building blocks shared by the login screens: soft glows, raised buttons, the dot spinner.</summary>
internal static class LoginWidgets
{
    /// <summary>A soft round glow: concentric discs whose alphas add up towards the centre.</summary>
    public static Element Glow(Element parent, string name, Color32 color, float diameter, float strength = 0.16f, int rings = 16)
    {
        var holder = new Element(name, parent).SetSize(diameter, diameter);
        holder.BlocksRaycasts = false;
        for (var i = 0; i < rings; i++)
        {
            var d = diameter * (1f - i / (float)rings * 0.8f);
            var disc = Ui.Panel(holder, "ring" + i, color.WithAlpha(strength / rings), d / 2);
            disc.RaycastTarget = false;
            disc.Element.Place(Anchor.Center, 0, 0, d, d);
        }
        return holder;
    }

    /// <summary>A shadow that sits under a card: a darker rounded panel offset downwards.</summary>
    public static Element Shadow(Element parent, string name, float radius)
    {
        var shadow = Ui.Panel(parent, name, LoginPalette.Shadow, radius + 6);
        shadow.RaycastTarget = false;
        return shadow.Element;
    }

    /// <summary>A tile with depth: the element's own panel is the darker edge, the child "face" sits on it.</summary>
    public static Element RaisedPanel(Element parent, string name, Color32 face, Color32 edge, float radius, float depth)
    {
        var e = Ui.Panel(parent, name, edge, radius).Element;
        AddFace(e, face, radius, depth);
        return e;
    }

    /// <summary>
    /// A game button with depth (see <see cref="RaisedPanel"/>); the label "Text" is centred on the face and
    /// the face takes the pressed tint.
    /// </summary>
    public static Button RaisedButton(Element parent, string name, string? text, Color32 face, Color32 edge, float fontSize, Color32 textColor,
        float depth = 10)
    {
        var button = Ui.Button(parent, name, null, edge, P.ButtonRadius);
        button.TargetGraphic = AddFace(button.Element, face, P.ButtonRadius, depth);
        if (text != null) Ui.Label(button.Element, "Text", text, fontSize, textColor, TextAlign.Center).Element.Stretch(0, 0, 0, depth);
        return button;
    }

    private static Panel AddFace(Element e, Color32 color, float radius, float depth)
    {
        var face = Ui.Panel(e, "face", color, radius);
        face.Element.Stretch(0, 0, 0, depth);
        // A faint highlight on the upper half for a rounded, glossy look.
        var shine = Ui.Panel(face.Element, "shine", Color32.White.WithAlpha(0.06f), radius);
        shine.RaycastTarget = false;
        shine.Element.SetAnchors(new System.Numerics.Vector2(0, 0.5f), new System.Numerics.Vector2(1, 1)).SetSize(0, 0);
        return face;
    }

    /// <summary>A ring of dots turning round, brightest at the head.</summary>
    public static DotSpinner Spinner(Element parent, string name, float size, Color32 color) => DotSpinner.Build(parent, name, size, color);
}
