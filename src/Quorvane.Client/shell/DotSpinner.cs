using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Shell;

/// <summary>A ring of dots with a fading tail that turns steadily: the main screen's loading mark.</summary>
public sealed class DotSpinner : Behaviour
{
    public const int Dots = 10;

    /// <summary>Degrees per second, clockwise.</summary>
    public float Speed = 300;

    protected override void Update() => Element.LocalRotation = (Element.LocalRotation - Speed * DeltaTime) % 360f;

    /// <summary>Builds a spinner of <paramref name="size"/> units in <paramref name="color"/>.</summary>
    public static DotSpinner Build(Element parent, string name, float size, Color32 color)
    {
        var ring = new Element(name, parent).SetSize(size, size);
        var dot = size * 0.16f;
        var radius = (size - dot) / 2;
        for (var i = 0; i < Dots; i++)
        {
            var angle = i * 2 * MathF.PI / Dots;
            var d = UI.Panel(ring, "dot" + i, color.WithAlpha(0.15f + 0.85f * i / (Dots - 1)), dot / 2).Element;
            d.Place(Anchor.Center, radius * MathF.Cos(angle), radius * MathF.Sin(angle), dot, dot);
        }
        return ring.Add<DotSpinner>();
    }
}
