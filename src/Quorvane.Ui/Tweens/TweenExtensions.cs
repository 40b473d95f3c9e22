using System.Numerics;
using Quorvane.Ui.Rendering;

namespace Quorvane.Ui;

/// <summary>Tween starters on elements and graphics. Each returns the tween for easing, delay and completion.</summary>
public static class TweenExtensions
{
    private static Tween Run(Element e, Tween t)
    {
        var app = e.App ?? UiApp.Current;
        if (app == null) { UiLog.Error($"tween on '{e.Name}' not started: not on a canvas"); t.Kill(); return t; }
        return app.Tweens.Add(t);
    }

    /// <summary>Moves the anchored position.</summary>
    public static Tween DoAnchorPos(this Element e, Vector2 to, float duration) => Run(e, new Tween(e, TweenProperty.AnchoredPosition, new Vector4(to, 0, 0), duration));

    /// <summary>Moves the position in the parent's space.</summary>
    public static Tween DoLocalMove(this Element e, Vector2 to, float duration) => Run(e, new Tween(e, TweenProperty.LocalPosition, new Vector4(to, 0, 0), duration));

    /// <summary>Moves the canvas position.</summary>
    public static Tween DoMove(this Element e, Vector2 to, float duration) => Run(e, new Tween(e, TweenProperty.Position, new Vector4(to, 0, 0), duration));

    public static Tween DoScale(this Element e, float to, float duration) => e.DoScale(new Vector2(to), duration);

    public static Tween DoScale(this Element e, Vector2 to, float duration) => Run(e, new Tween(e, TweenProperty.Scale, new Vector4(to, 0, 0), duration));

    public static Tween DoRotate(this Element e, float degrees, float duration) => Run(e, new Tween(e, TweenProperty.Rotation, new Vector4(degrees, 0, 0, 0), duration));

    /// <summary>Fades the whole subtree (<see cref="Element.Alpha"/>).</summary>
    public static Tween DoFade(this Element e, float alpha, float duration) => Run(e, new Tween(e, TweenProperty.Alpha, new Vector4(alpha, 0, 0, 0), duration));

    /// <summary>Shakes the scale by <paramref name="punch"/> and returns to where it was.</summary>
    public static Tween DoPunchScale(this Element e, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Run(e, new Tween(e, TweenProperty.PunchScale, new Vector4(punch, 0, 0), duration).SetPunch(vibrato, elasticity));

    /// <summary>Shakes the scale by <paramref name="punch"/> on both axes.</summary>
    public static Tween DoPunchScale(this Element e, float punch, float duration, int vibrato = 10, float elasticity = 1f)
        => e.DoPunchScale(new Vector2(punch), duration, vibrato, elasticity);

    public static Tween DoPunchPosition(this Element e, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Run(e, new Tween(e, TweenProperty.PunchPosition, new Vector4(punch, 0, 0), duration).SetPunch(vibrato, elasticity));

    /// <summary>Runs <paramref name="setter"/> with a value going from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tween DoValue(this Element e, float from, float to, float duration, Action<float> setter)
        => Run(e, new Tween(e, TweenProperty.Value, new Vector4(to, 0, 0, 0), duration, setter: setter, from: new Vector4(from, 0, 0, 0)));

    /// <summary>Changes a graphic's colour (alpha included).</summary>
    public static Tween DoColor(this Graphic g, Color32 to, float duration)
        => Run(g.Element, new Tween(g.Element, TweenProperty.GraphicColor, Tween.ToVector(to), duration, graphic: g));

    /// <summary>Changes only a graphic's alpha (0..1).</summary>
    public static Tween DoFade(this Graphic g, float alpha, float duration)
        => g.DoColor(g.Color with { A = (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255) }, duration);

    /// <summary>Stops every tween owned by the element (optionally jumping each to its end).</summary>
    public static void KillTweens(this Element e, bool complete = false)
    {
        if (complete) (e.App ?? UiApp.Current)?.Tweens.KillOwnedBy(e, true);
        e.TweenEpoch++;
    }
}
