using System.Collections.Concurrent;

namespace Quorvane.Ui.Core;

/// <summary>
/// Work posted from other threads (socket events, acknowledgements, finished downloads),
/// run on the main thread when the loop drains the queue at the start of a frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _pending = new();
    private readonly object _signal = new();
    private bool _posted;

    /// <summary>The queue the running app drains; tests may replace it.</summary>
    public static MainThreadQueue Default { get; set; } = new();

    /// <summary>Number of actions waiting.</summary>
    public int Count => _pending.Count;

    /// <summary>Queues an action for the next drain. Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _pending.Enqueue(action);
        lock (_signal)
        {
            _posted = true;
            Monitor.PulseAll(_signal);
        }
    }

    /// <summary>
    /// Blocks the calling (main) thread until something is posted or <paramref name="timeout"/> passes;
    /// true when work is waiting. A loop with nothing to draw sleeps here instead of spinning.
    /// </summary>
    public bool WaitForWork(TimeSpan timeout)
    {
        if (!_pending.IsEmpty) return true;
        if (timeout > TimeSpan.Zero)
            lock (_signal)
                if (!_posted) Monitor.Wait(_signal, timeout);
        return !_pending.IsEmpty;
    }

    /// <summary>
    /// Runs what was queued before the call; actions posted while draining wait for the next frame.
    /// A failing action is reported and does not stop the others.
    /// </summary>
    public int Drain(Action<Exception>? onError = null)
    {
        // Reset before counting: a post that lands after this wakes the next wait.
        lock (_signal) _posted = false;
        var n = _pending.Count;
        var ran = 0;
        while (ran < n && _pending.TryDequeue(out var action))
        {
            ran++;
            try { action(); }
            catch (Exception ex) { onError?.Invoke(ex); }
        }
        return ran;
    }
}
