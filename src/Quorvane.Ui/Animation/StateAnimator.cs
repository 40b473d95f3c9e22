using System.Numerics;
using Quorvane.Ui.Rendering;

namespace Quorvane.Ui;

/// <summary>One named state of a <see cref="StateAnimator"/>: a procedural motion of the animator's element.</summary>
public abstract class AnimationState
{
    /// <summary>Seconds of one pass; a looping state repeats it.</summary>
    public float Duration { get; init; } = 1f;
    public bool Loop { get; init; }

    /// <summary>Called when the state starts playing.</summary>
    public virtual void Enter(Element target) { }

    /// <summary>Poses the target at <paramref name="time"/> seconds into the state.</summary>
    public abstract void Evaluate(Element target, float time);

    /// <summary>Called when another state takes over or the animator stops: put the target back at rest.</summary>
    public virtual void Exit(Element target) { }
}

/// <summary>
/// Plays named states (procedural stand-ins for skeletal animations and animator states). Every
/// animator has an "Idle" state that leaves the element at rest.
/// </summary>
public sealed class StateAnimator : Component
{
    private readonly Dictionary<string, AnimationState> _states = new(StringComparer.Ordinal) { ["Idle"] = new IdleState() };
    private AnimationState? _current;
    private float _time;

    public string? CurrentState { get; private set; }
    public bool IsPlaying => _current != null;
    public float Speed { get; set; } = 1f;
    public float StateTime => _time;

    /// <summary>Raised when a non-looping state ends, with its name.</summary>
    public event Action<string>? Completed;

    /// <summary>State played when the element first becomes live (null for none).</summary>
    public string? DefaultState { get; set; }

    public IEnumerable<string> States => _states.Keys;

    public StateAnimator AddState(string name, AnimationState state) { _states[name] = state; return this; }

    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>Starts <paramref name="state"/> from its beginning; an unknown name is logged and ignored.</summary>
    public void Play(string state)
    {
        if (!_states.TryGetValue(state, out var s)) { UiLog.Error($"animator on '{Element?.Name}' has no state '{state}'"); return; }
        _current?.Exit(Element);
        _current = s;
        CurrentState = state;
        _time = 0;
        s.Enter(Element);
        s.Evaluate(Element, 0);
    }

    /// <summary>Stops and puts the element back at rest.</summary>
    public void Stop()
    {
        _current?.Exit(Element);
        _current = null;
        CurrentState = null;
    }

    protected internal override void Start()
    {
        if (_current == null && DefaultState != null) Play(DefaultState);
    }

    protected internal override void Update()
    {
        if (_current == null) return;
        _time += DeltaTime * Speed;
        var s = _current;
        if (!s.Loop && _time >= s.Duration)
        {
            s.Evaluate(Element, s.Duration);
            var name = CurrentState!;
            s.Exit(Element);
            _current = null;
            Completed?.Invoke(name);
            return;
        }
        s.Evaluate(Element, s.Loop && s.Duration > 0 ? _time % s.Duration : _time);
        // A looping state is a decoration; a one-shot state (a reveal) runs at the full rate.
        if (s.Loop) App?.MarkAmbientMotion();
        else App?.RequestFrame();
    }

    protected internal override void OnDestroy() => _current = null;

    private sealed class IdleState : AnimationState
    {
        public override void Evaluate(Element target, float time) { }
    }
}

/// <summary>Scale and alpha throb (a pulsing marker).</summary>
public sealed class PulseState : AnimationState
{
    public float MinScale { get; init; } = 0.8f;
    public float MaxScale { get; init; } = 1.15f;
    public float MinAlpha { get; init; } = 0.5f;
    public PulseState() { Loop = true; Duration = 1f; }

    public override void Evaluate(Element target, float time)
    {
        var k = 0.5f - 0.5f * MathF.Cos(time / Duration * 2f * MathF.PI);
        target.LocalScale = new Vector2(MinScale + (MaxScale - MinScale) * k);
        target.Alpha = 1f - (1f - MinAlpha) * k;
    }

    public override void Exit(Element target) { target.LocalScale = Vector2.One; target.Alpha = 1f; }
}

/// <summary>Steady turn (a connecting spinner).</summary>
public sealed class SpinState : AnimationState
{
    /// <summary>Degrees per second, clockwise on screen when positive.</summary>
    public float DegreesPerSecond { get; init; } = 360f;
    public SpinState() { Loop = true; Duration = 1f; }

    public override void Evaluate(Element target, float time) => target.LocalRotation = -(time * DegreesPerSecond % 360f);

    public override void Exit(Element target) => target.LocalRotation = 0;
}

/// <summary>Scales up from nothing with a small overshoot and fades in (a reveal).</summary>
public sealed class RevealState : AnimationState
{
    public RevealState() { Duration = 0.5f; }

    public override void Evaluate(Element target, float time)
    {
        var t = Duration <= 0 ? 1f : Math.Clamp(time / Duration, 0f, 1f);
        target.LocalScale = new Vector2(Easing.Evaluate(Ease.OutBack, t));
        target.Alpha = Math.Clamp(t * 2f, 0f, 1f);
    }

    public override void Exit(Element target) { target.LocalScale = Vector2.One; target.Alpha = 1f; }
}

/// <summary>Ready-made animated elements; every animator also has "Idle".</summary>
public static class Animations
{
    /// <summary>A turning arc ("Connecting", playing from the start), in the skin's accent unless a colour is given.</summary>
    public static StateAnimator Spinner(Element parent, string name, float size = 120, Color32? color = null)
    {
        var img = UI.Image(parent, name, null, color ?? UiSkin.Of(parent).Accent);
        img.Element.SetSize(size, size);
        img.FillMethod = FillMethod.Radial;
        img.FillAmount = 0.75f;
        var a = img.Element.Add<StateAnimator>().AddState("Connecting", new SpinState());
        a.DefaultState = "Connecting";
        return a;
    }

    /// <summary>Adds a "Reveal" state (pop in with overshoot) to an existing element.</summary>
    public static StateAnimator Reveal(Element element, float duration = 0.5f)
        => element.GetOrAdd<StateAnimator>().AddState("Reveal", new RevealState { Duration = duration });
}
