using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client;

/// <summary>The game's loading mark: a ring of dots, brighter towards the head, ticking round one dot at a time.</summary>
public sealed class DotSpinner : Behaviour
{
    public const int Dots = 10;

    public Element dots { get; private set; } = null!;
    public float stepsPerSecond { get; init; } = 12;
    private float _t;

    /// <summary>Builds a spinner of <paramref name="size"/> units in <paramref name="color"/>.</summary>
    public static DotSpinner Build(Element parent, string name, float size, Color32 color)
    {
        var holder = new Element(name, parent).SetSize(size, size);
        var ring = new Element("dots", holder).Stretch();
        var dot = size * 0.2f;
        for (var i = 0; i < Dots; i++)
        {
            var angle = MathF.PI / 2 - MathF.PI * 2 * i / Dots; // brighter clockwise, so the head leads
            var r = (size - dot) / 2;
            var shade = 0.15f + 0.85f * (i + 1) / Dots;
            var d = dot * (0.6f + 0.4f * (i + 1) / Dots);
            var panel = UI.Panel(ring, "dot" + i, color.WithAlpha(shade), d / 2);
            panel.RaycastTarget = false;
            panel.Element.Place(Anchor.Center, MathF.Cos(angle) * r, MathF.Sin(angle) * r, d, d);
        }
        var spinner = holder.Add<DotSpinner>();
        spinner.dots = ring;
        return spinner;
    }

    protected override void Update()
    {
        _t += DeltaTime * stepsPerSecond;
        // Clockwise on screen (y grows upward, so the angle falls).
        dots.LocalRotation = -MathF.Floor(_t % Dots) * (360f / Dots);
        App?.MarkAmbientMotion();
    }
}
