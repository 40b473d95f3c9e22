using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using P = Quorvane.Client.Login.LoginPalette;

namespace Quorvane.Client.Login;

using Ui = Quorvane.Ui.UI;

/// <summary>Small building blocks shared by the login screens: soft glows, raised buttons, the dot spinner.</summary>
internal static class LoginWidgets
{
    /// <summary>A soft round glow: concentric discs whose alphas add up towards the centre.</summary>
    public static Element Glow(Element parent, string name, Color32 color, float diameter, float strength = 0.16f, int rings = 7)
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
        var shadow = Ui.Panel(parent, name, new Color32(3, 5, 12, 150), radius + 6);
        shadow.RaycastTarget = false;
        return shadow.Element;
    }

    /// <summary>
    /// A game button with depth: the button's own panel is the darker edge, a face sits on it, and the label
    /// is centred on the face. Returns the button; its label is the child "Text".
    /// </summary>
    public static Button RaisedButton(Element parent, string name, string? text, Color32 face, Color32 edge, float fontSize, Color32 textColor,
        float depth = 10)
    {
        var button = Ui.Button(parent, name, null, edge, P.ButtonRadius);
        var faceEl = Ui.Panel(button.Element, "face", face, P.ButtonRadius);
        faceEl.Element.Stretch(0, 0, 0, depth);
        // A faint top highlight for a rounded, glossy look.
        var shine = Ui.Panel(faceEl.Element, "shine", Color32.White.WithAlpha(0.10f), P.ButtonRadius);
        shine.RaycastTarget = false;
        shine.Element.SetAnchors(new System.Numerics.Vector2(0, 0.52f), new System.Numerics.Vector2(1, 1)).SetSize(-16, -8).SetPos(0, -4);
        button.TargetGraphic = faceEl;
        if (text != null) Ui.Label(button.Element, "Text", text, fontSize, textColor, TextAlign.Center).Element.Stretch(0, 0, 0, depth);
        return button;
    }

    /// <summary>A ring of dots turning round, brightest at the head.</summary>
    public static DotSpinner Spinner(Element parent, string name, float size, Color32 color)
    {
        var holder = new Element(name, parent).SetSize(size, size);
        var dots = new Element("dots", holder).Stretch();
        const int count = 10;
        var dot = size * 0.16f;
        for (var i = 0; i < count; i++)
        {
            var angle = MathF.PI / 2 - MathF.PI * 2 * i / count; // brighter clockwise, so the head leads
            var r = (size - dot) / 2;
            var shade = 0.15f + 0.85f * (i + 1) / count;
            var d = dot * (0.6f + 0.4f * (i + 1) / count);
            var panel = Ui.Panel(dots, "dot" + i, color.WithAlpha(shade), d / 2);
            panel.RaycastTarget = false;
            panel.Element.Place(Anchor.Center, MathF.Cos(angle) * r, MathF.Sin(angle) * r, d, d);
        }
        var spinner = holder.Add<DotSpinner>();
        spinner.dots = dots;
        return spinner;
    }
}

/// <summary>Turns the spinner's dots in steps of one dot, so it reads as a ticking ring.</summary>
#pragma warning disable IDE1006
public sealed class DotSpinner : Behaviour
{
    public Element dots = null!;
    public float stepsPerSecond = 12;
    private float _t;

    protected override void Update()
    {
        _t += DeltaTime * stepsPerSecond;
        // Clockwise on screen (y grows upward, so the angle falls).
        dots.LocalRotation = -MathF.Floor(_t % 10) * 36f;
    }
}
#pragma warning restore IDE1006
