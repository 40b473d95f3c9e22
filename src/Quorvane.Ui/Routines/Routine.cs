using System.Collections;

namespace Quorvane.Ui;

/// <summary>A running routine (coroutine). It belongs to an element and stops when that element is destroyed.</summary>
public sealed class Routine
{
    private enum WaitKind : byte { None, NextFrame, Seconds, EndOfFrame, Until, While, Task, Routine, Frames }

    private readonly List<IEnumerator> _stack = new(2);
    private readonly int _epoch;
    private WaitKind _wait;
    private double _resumeAt;
    private int _framesLeft;
    private object? _waitObject;

    internal Routine(Element owner, IEnumerator body)
    {
        Owner = owner;
        _epoch = owner.RoutineEpoch;
        _stack.Add(body);
    }

    public Element Owner { get; }

    /// <summary>Ended: ran to its end, failed, was stopped, or its owner went away.</summary>
    public bool IsDone { get; private set; }

    public void Stop() => Finish();

    internal void Finish()
    {
        IsDone = true;
        _stack.Clear();
        _waitObject = null;
    }

    internal bool WaitsForEndOfFrame => _wait == WaitKind.EndOfFrame;

    /// <summary>Waits for the next frame (or a few): it works every frame, like a count-up or a slide.</summary>
    internal bool WaitsForFrames => _wait is WaitKind.NextFrame or WaitKind.Frames or WaitKind.EndOfFrame or WaitKind.None;

    /// <summary>Waits for a condition, a task or another routine: checked again on a later frame.</summary>
    internal bool WaitsForCondition => _wait is WaitKind.Until or WaitKind.While or WaitKind.Task or WaitKind.Routine;

    /// <summary>App-clock time a seconds wait ends; infinity for other waits.</summary>
    internal double ResumeAt => _wait == WaitKind.Seconds ? _resumeAt : double.PositiveInfinity;

    private bool OwnerGone => Owner.IsDestroyed || Owner.RoutineEpoch != _epoch;

    /// <summary>One step on the main loop; resumes the body when its wait is over.</summary>
    /// <returns>True when the body ran on (its wait was over).</returns>
    internal bool Tick(double now, bool endOfFrame)
    {
        if (IsDone) return false;
        if (OwnerGone) { Finish(); return false; }
        if (endOfFrame != (_wait == WaitKind.EndOfFrame)) return false;
        try
        {
            switch (_wait)
            {
                case WaitKind.Seconds when now + 1e-6 < _resumeAt: return false;
                case WaitKind.Until when !((WaitUntil)_waitObject!).Condition(): return false;
                case WaitKind.While when ((WaitWhile)_waitObject!).Condition(): return false;
                case WaitKind.Task when !((Task)_waitObject!).IsCompleted: return false;
                case WaitKind.Routine when !((Routine)_waitObject!).IsDone: return false;
                case WaitKind.Frames when --_framesLeft > 0: return false;
            }
            Resume(now);
            return true;
        }
        catch (Exception ex)
        {
            UiLog.Error($"routine on '{Owner.Name}' failed", ex);
            Finish();
            return true;
        }
    }

    /// <summary>Runs the body up to its next wait.</summary>
    internal void Resume(double now)
    {
        _wait = WaitKind.None;
        _waitObject = null;
        while (_stack.Count > 0)
        {
            if (IsDone || OwnerGone) { Finish(); return; }
            var top = _stack[^1];
            var more = top.MoveNext();
            // The body may have stopped its own routine (or its owner) while it ran: the stack is gone then.
            if (IsDone || OwnerGone) { Finish(); return; }
            if (!more)
            {
                _stack.RemoveAt(_stack.Count - 1);
                continue;
            }
            switch (top.Current)
            {
                case null: _wait = WaitKind.NextFrame; return;
                case IEnumerator nested: _stack.Add(nested); continue;
                case WaitForSeconds s: _wait = WaitKind.Seconds; _resumeAt = now + s.Seconds; return;
                case WaitForEndOfFrame: _wait = WaitKind.EndOfFrame; return;
                case WaitUntil u: _wait = WaitKind.Until; _waitObject = u; return;
                case WaitWhile w: _wait = WaitKind.While; _waitObject = w; return;
                case Task t: _wait = WaitKind.Task; _waitObject = t; return;
                case Routine r: _wait = WaitKind.Routine; _waitObject = r; return;
                case WaitForFrames f: _wait = WaitKind.Frames; _framesLeft = Math.Max(1, f.Frames); return;
                default: _wait = WaitKind.NextFrame; return;
            }
        }
        Finish();
    }
}

/// <summary>The app's list of running routines.</summary>
public sealed class RoutineRunner
{
    private readonly UiApp _app;
    private readonly List<Routine> _running = new();

    internal RoutineRunner(UiApp app) => _app = app;

    /// <summary>Routines still running.</summary>
    public int Count => _running.Count;

    /// <summary>Times a routine body ran on from a wait, counted over the app's life.</summary>
    public long Resumes { get; private set; }

    internal void Start(Routine r)
    {
        try { r.Resume(_app.Clock.Time); }
        catch (Exception ex)
        {
            UiLog.Error($"routine on '{r.Owner.Name}' failed", ex);
            r.Finish();
        }
        if (!r.IsDone) _running.Add(r);
    }

    internal void Tick(bool endOfFrame)
    {
        var now = _app.Clock.Time;
        var n = _running.Count;
        for (var i = 0; i < n && i < _running.Count; i++)
            if (_running[i].Tick(now, endOfFrame)) Resumes++;
        _running.RemoveAll(IsDone);
    }

    /// <summary>
    /// What the running routines wait for: whether one works every frame, whether one checks a condition,
    /// and the earliest time a seconds wait ends (infinity when none).
    /// </summary>
    public (bool EveryFrame, bool Polling, double NextResume) Waiting()
    {
        bool everyFrame = false, polling = false;
        var next = double.PositiveInfinity;
        for (var i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.IsDone) continue;
            if (r.WaitsForFrames) everyFrame = true;
            else if (r.WaitsForCondition) polling = true;
            else if (r.ResumeAt < next) next = r.ResumeAt;
        }
        return (everyFrame, polling, next);
    }

    private static readonly Predicate<Routine> IsDone = r => r.IsDone;
}
