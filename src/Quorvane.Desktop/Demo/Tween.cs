/*
 * Eases a number over time without being ticked: To records a start, target and duration, and
 * Value computes the current number from the time passed in, shaped by an Ease curve.
 */
namespace Quorvane.Desktop.Demo;

/// <summary>A value eased from one number to another over time read from the frame clock.</summary>
internal sealed class Tween(float value)
{
    private float _from = value, _to = value;
    private double _start;
    private float _duration;
    private Func<float, float> _ease = Ease.OutCubic;

    public float Target => _to;

    public void To(float target, double now, float duration, Func<float, float>? ease = null)
    {
        // Must run before the fields below change: a move interrupted at 5 on its way to 10 then
        // continues from 5 without a jump.
        _from = Value(now);
        _to = target;
        _start = now;
        _duration = duration;
        _ease = ease ?? Ease.OutCubic;
    }

    public void Snap(float value) => _from = _to = value;

    public float Value(double now)
    {
        // Covers a tween that was never started and instant moves, and keeps the division below
        // from dividing by zero.
        if (_duration <= 0) return _to;
        var t = (float)Math.Clamp((now - _start) / _duration, 0, 1);
        return _from + (_to - _from) * _ease(t);
    }
}

internal static class Ease
{
    public static float OutCubic(float t) => 1 - MathF.Pow(1 - t, 3);

    /// <summary>
    /// Overshoots, then settles: t 0 gives 0, 0.5 gives about 1.09 and 1 gives 1.
    /// </summary>
    public static float OutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1;
        return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
    }

    /// <summary>0 → 1 → 0 with a damped wobble: a punch.</summary>
    public static float Punch(float t) => t >= 1 ? 0 : MathF.Sin(t * MathF.PI * 3) * (1 - t);
}
