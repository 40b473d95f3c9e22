using System.Numerics;
using Quorvane.Ui.Rendering;

namespace Quorvane.Ui;

/// <summary>What a tween animates.</summary>
public enum TweenProperty : byte { AnchoredPosition, LocalPosition, Position, Scale, Rotation, Alpha, GraphicColor, Value, PunchScale, PunchPosition }

/// <summary>
/// A value moving from a start to an end over a duration on the owner's app clock. It takes its start
/// value when it begins (after its delay), is owned by its element and dies silently with it.
/// Completion runs <see cref="OnComplete(Action)"/>; <see cref="Kill"/> stops it (optionally jumping to the end).
/// </summary>
public sealed class Tween
{
    private readonly TweenProperty _property;
    private readonly Graphic? _graphic;
    private readonly Action<float>? _setter;
    /// <summary>
    /// The owner's epoch at creation. KillTweens raises the owner's number, so older tweens no
    /// longer match and stop, while ones created afterwards do.
    /// </summary>
    private readonly int _epoch;
    /// <summary>
    /// One layout serves all properties: positions and scales use X and Y, single numbers use X,
    /// colours use all four as R, G, B, A. For punch tweens _to holds the swing's size, not an end
    /// value.
    /// </summary>
    private Vector4 _from, _to;
    private readonly bool _hasFrom;
    private float _elapsed;
    private bool _begun;
    private Action? _onComplete;
    private int _vibrato = 10;
    private float _elasticity = 1f;

    internal Tween(Element owner, TweenProperty property, Vector4 to, float duration, Graphic? graphic = null, Action<float>? setter = null, Vector4? from = null)
    {
        Owner = owner;
        _property = property;
        _to = to;
        _graphic = graphic;
        _setter = setter;
        _epoch = owner.TweenEpoch;
        Duration = MathF.Max(0f, duration);
        if (from is { } f) { _from = f; _hasFrom = true; }
    }

    public Element Owner { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Still running (not completed and not killed).</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>Reached its end normally (or was killed with completion).</summary>
    public bool IsComplete { get; private set; }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    /// <summary>
    /// Delay and ease are read while stepping, so they can be set after the tween has joined the
    /// runner.
    /// </summary>
    public Tween SetDelay(float seconds) { Delay = MathF.Max(0, seconds); return this; }

    /// <summary>Adds an action run once when the tween ends normally.</summary>
    public Tween OnComplete(Action action) { _onComplete += action; return this; }

    /// <summary>
    /// Starts a sequence: <paramref name="next"/> makes the tween that runs once this one has ended normally
    /// (<c>e.DoScale(1.2f, 0.1f).Then(() => e.DoScale(1f, 0.1f)).Delay(0.5f).Then(() => e.DoFade(0, 0.2f))</c>).
    /// </summary>
    public TweenSequence Then(Func<Tween> next) => new TweenSequence(this).Then(next);

    /// <summary>For punch tweens: oscillations and how far they swing back (0..1).</summary>
    public Tween SetPunch(int vibrato, float elasticity) { _vibrato = Math.Max(1, vibrato); _elasticity = Math.Clamp(elasticity, 0f, 1f); return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end value and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            // A punch ends on its start value, so a tween killed during its delay must still
            // capture that value before jumping to the end.
            if (!_begun) Begin();
            Apply(1f);
            Complete();
        }
        IsActive = false;
    }

    /// <summary>Advances by <paramref name="dt"/> seconds; false once finished.</summary>
    internal bool Step(float dt)
    {
        if (!IsActive) return false;
        // A destroyed owner or an outdated epoch ends the tween without a last write and without
        // running completion.
        if (Owner.IsDestroyed || Owner.TweenEpoch != _epoch) { IsActive = false; return false; }
        _elapsed += dt;
        if (_elapsed < Delay) return true;
        if (!_begun) Begin();
        // Progress leaves the delay out: delay 1, duration 2 and 2 seconds elapsed give (2 - 1) /
        // 2 = 0.5. A zero duration goes straight to 1, which avoids dividing by zero.
        var t = Duration <= 0f ? 1f : Math.Min(1f, (_elapsed - Delay) / Duration);
        Apply(t);
        // Apply may run a caller's setter that kills this tween; checking IsActive again keeps
        // completion from running a second time.
        if (t >= 1f && IsActive)
        {
            IsActive = false;
            Complete();
            return false;
        }
        return IsActive;
    }

    private void Complete()
    {
        IsComplete = true;
        IsActive = false;
        var a = _onComplete;
        // Cleared before the call, so a callback that reaches this tween again finds nothing left
        // to run.
        _onComplete = null;
        if (a == null) return;
        try { a(); }
        catch (Exception ex) { UiLog.Error($"tween completion on '{Owner.Name}' failed", ex); }
    }

    private void Begin()
    {
        _begun = true;
        if (_hasFrom) return;
        var e = Owner;
        _from = _property switch
        {
            TweenProperty.AnchoredPosition => new Vector4(e.AnchoredPosition, 0, 0),
            TweenProperty.LocalPosition => new Vector4(e.LocalPosition, 0, 0),
            TweenProperty.Position => new Vector4(e.Position, 0, 0),
            TweenProperty.Scale or TweenProperty.PunchScale => new Vector4(e.LocalScale, 0, 0),
            TweenProperty.PunchPosition => new Vector4(e.AnchoredPosition, 0, 0),
            TweenProperty.Rotation => new Vector4(e.LocalRotation, 0, 0, 0),
            TweenProperty.Alpha => new Vector4(e.Alpha, 0, 0, 0),
            TweenProperty.GraphicColor => ToVector(_graphic!.Color),
            _ => _from,
        };
    }

    private void Apply(float t)
    {
        var e = Owner;
        if (_property is TweenProperty.PunchScale or TweenProperty.PunchPosition)
        {
            var off = new Vector2(_to.X, _to.Y) * PunchCurve(t, _vibrato, _elasticity);
            var b = new Vector2(_from.X, _from.Y);
            if (_property == TweenProperty.PunchScale) e.LocalScale = t >= 1f ? b : b + off;
            else e.AnchoredPosition = t >= 1f ? b : b + off;
            return;
        }
        var k = Easing.Evaluate(Ease, t);
        var v = _from + (_to - _from) * k;
        // Lands exactly on the target, whatever rounding or the easing function leaves at the end.
        if (t >= 1f) v = _to;
        switch (_property)
        {
            case TweenProperty.AnchoredPosition: e.AnchoredPosition = new Vector2(v.X, v.Y); break;
            case TweenProperty.LocalPosition: e.LocalPosition = new Vector2(v.X, v.Y); break;
            case TweenProperty.Position: e.Position = new Vector2(v.X, v.Y); break;
            case TweenProperty.Scale: e.LocalScale = new Vector2(v.X, v.Y); break;
            case TweenProperty.Rotation: e.LocalRotation = v.X; break;
            case TweenProperty.Alpha: e.Alpha = v.X; break;
            case TweenProperty.GraphicColor: _graphic!.Color = FromVector(v); break;
            case TweenProperty.Value: _setter!(v.X); break;
        }
    }

    /// <summary>Decaying oscillation: starts and ends at 0, first swing to +1.</summary>
    public static float PunchCurve(float t, int vibrato, float elasticity)
    {
        // With vibrato 10 and elasticity 0.5, t = 0.05 gives sin(0.5π) × 0.95 = 0.95, and t = 0.15
        // gives -1 × 0.5 × 0.85 = -0.425.
        if (t <= 0f || t >= 1f) return 0f;
        var s = MathF.Sin(t * vibrato * MathF.PI);
        if (s < 0f) s *= elasticity;
        return s * (1f - t);
    }

    internal static Vector4 ToVector(Color32 c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Rounds because a cast to byte would cut the fraction, and clamps because an intermediate
    /// value outside 0..255 would not fit a channel.
    /// </summary>
    internal static Color32 FromVector(Vector4 v) => new(
        (byte)Math.Clamp(MathF.Round(v.X), 0, 255), (byte)Math.Clamp(MathF.Round(v.Y), 0, 255),
        (byte)Math.Clamp(MathF.Round(v.Z), 0, 255), (byte)Math.Clamp(MathF.Round(v.W), 0, 255));
}

/// <summary>The app's list of running tweens.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _running = new();

    public int Count => _running.Count;

    internal Tween Add(Tween t) { _running.Add(t); return t; }

    internal void Step(float dt)
    {
        // The count is taken up front, so tweens added by callbacks wait for the next step. The
        // second bound covers a list that shrinks during a callback.
        var n = _running.Count;
        for (var i = 0; i < n && i < _running.Count; i++)
        {
            try { _running[i].Step(dt); }
            catch (Exception ex)
            {
                UiLog.Error($"tween on '{_running[i].Owner.Name}' failed", ex);
                _running[i].Kill();
            }
        }
        // Removal waits until the loop is over, so indexes stay valid while tweens end.
        _running.RemoveAll(Finished);
    }

    /// <summary>
    /// Only marks tweens as ended; the next Step removes them. Tweens that completion callbacks add
    /// during the loop are left running.
    /// </summary>
    internal void KillOwnedBy(Element e, bool complete)
    {
        var n = _running.Count;
        for (var i = 0; i < n && i < _running.Count; i++)
            if (_running[i].Owner == e) _running[i].Kill(complete);
    }

    private static readonly Predicate<Tween> Finished = t => !t.IsActive;
}
