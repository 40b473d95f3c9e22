namespace Quorvane.Ui;

/// <summary>
/// Tweens one after another: each step is made when the one before it ends normally, so it takes its start
/// value then. Built with <see cref="Tween.Then"/>; killed as one; it dies silently with a step whose element goes.
/// </summary>
public sealed class TweenSequence
{
    private readonly Queue<Func<Tween>> _steps = new();
    private Action? _onComplete;
    private bool _killed;

    internal TweenSequence(Tween first)
    {
        Owner = first.Owner;
        Current = first;
        Follow(first);
    }

    /// <summary>The element of the first step; delays run on its clock.</summary>
    public Element Owner { get; }

    /// <summary>The step running now (the last one once the sequence has ended).</summary>
    public Tween Current { get; private set; }

    /// <summary>Still running: a step runs or waits to be made.</summary>
    public bool IsActive => !_killed && (Current.IsActive || _steps.Count > 0);

    /// <summary>Every step ended normally and the completion ran.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Adds a step, made (and started) when the steps before it have ended.</summary>
    public TweenSequence Then(Func<Tween> next)
    {
        ArgumentNullException.ThrowIfNull(next);
        _steps.Enqueue(next);
        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> on the owner's clock.</summary>
    public TweenSequence Delay(float seconds) => Then(() => Owner.DoValue(0, 1, MathF.Max(0, seconds), static _ => { }));

    /// <summary>Adds an action run once when the last step has ended.</summary>
    public TweenSequence OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    /// <summary>Stops the sequence; with <paramref name="complete"/> every remaining step jumps to its end in order, then the completion runs.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed || IsComplete) return;
        if (!complete)
        {
            _killed = true;
            _steps.Clear();
            Current.Kill();
            return;
        }
        // Each step's completion makes the next, which is then ended at once too.
        while (!IsComplete && !_killed)
        {
            var step = Current;
            step.Kill(complete: true);
            if (ReferenceEquals(step, Current)) break;
        }
    }

    private void Follow(Tween step) => step.OnComplete(() => Next(step));

    private void Next(Tween ended)
    {
        if (_killed || !ReferenceEquals(ended, Current)) return;
        if (_steps.Count == 0)
        {
            IsComplete = true;
            var done = _onComplete;
            _onComplete = null;
            done?.Invoke();
            return;
        }
        Tween next;
        try
        {
            next = _steps.Dequeue()();
        }
        catch (Exception ex)
        {
            UiLog.Error($"tween sequence on '{Owner.Name}' failed", ex);
            _killed = true;
            _steps.Clear();
            return;
        }
        Current = next;
        Follow(next);
    }
}
