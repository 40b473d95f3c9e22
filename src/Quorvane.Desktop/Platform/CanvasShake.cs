using System.Numerics;

namespace Quorvane.Desktop.Platform;

/// <summary>The desktop's vibration: a short, fading side-to-side shake of the canvas.</summary>
public sealed class CanvasShake
{
    public const float Duration = 0.35f;
    public const float Amplitude = 16f;
    private const float Frequency = 38f;

    private float _left;

    public bool IsShaking => _left > 0;

    public void Start() => _left = Duration;

    /// <summary>Advances by the frame time and returns the offset in canvas units.</summary>
    public Vector2 Step(float deltaTime)
    {
        if (_left <= 0) return Vector2.Zero;
        _left = MathF.Max(0, _left - MathF.Max(0, deltaTime));
        var t = Duration - _left;
        var fade = _left / Duration;
        return new Vector2(MathF.Sin(t * Frequency) * Amplitude * fade, MathF.Cos(t * Frequency * 0.7f) * Amplitude * 0.35f * fade);
    }
}
