using System.Numerics;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Desktop.Demo;

/// <summary>The visual style's colour tokens.</summary>
internal sealed class Palette : Quorvane.Client.Theme
{
    private Palette()
    {
    }

    public static readonly Color32 Line = Color32.FromHex(0x2E3A5E);
}

/// <summary>Placement shorthands in top-down units: (x, y) is the top-left corner measured from the parent's top-left.</summary>
internal static class DemoLayout
{
    public static T At<T>(this T part, float x, float y, float w, float h) where T : Component
    {
        part.Element.Place(Anchor.TopLeft, x, -y, w, h);
        return part;
    }

    public static Element At(this Element e, float x, float y, float w, float h) => e.Place(Anchor.TopLeft, x, -y, w, h);

    /// <summary>Like <see cref="At(Element, float, float, float, float)"/> but pivoted on the centre, so scale and rotation stay in place.</summary>
    public static Element AtCentered(this Element e, float x, float y, float w, float h)
    {
        e.Place(Anchor.TopLeft, x, -y, w, h);
        e.Pivot = new Vector2(0.5f);
        e.AnchoredPosition = new Vector2(x + w / 2, -(y + h / 2));
        return e;
    }

    public static T AtCentered<T>(this T part, float x, float y, float w, float h) where T : Component
    {
        part.Element.AtCentered(x, y, w, h);
        return part;
    }

    public static T Fill<T>(this T part) where T : Component
    {
        part.Element.Stretch();
        return part;
    }

    /// <summary>A square centred on (cx, cy).</summary>
    public static T Centered<T>(this T part, float cx, float cy, float size) where T : Component
        => part.AtCentered(cx - size / 2, cy - size / 2, size, size);

    /// <summary>A one-line label whose box is the line height, top-left at (x, y).</summary>
    public static Label Text(Element parent, string name, string text, float size, Color32 color, float x, float y, float w, TextAlign align = TextAlign.Left)
    {
        var l = UI.Label(parent, name, text, size, color, align).At(x, y, w, size * 1.25f);
        l.Overflow = TextOverflow.Ellipsis;
        return l;
    }
}
