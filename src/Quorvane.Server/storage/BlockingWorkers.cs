namespace Quorvane.Server.Storage;

/// <summary>
/// A few threads of its own for work that blocks on I/O (synchronous statements), started as work
/// arrives (at most <c>max</c>) and ended after a while without any, so blocked callers never hold
/// threads of the shared pool.
/// </summary>
/// <remarks>
/// The semaphore holds exactly one permit per queued item, so a worker that takes a permit always finds
/// work, and a worker whose wait timed out ends only when nothing is queued (checked under the lock that
/// <see cref="Run"/> takes to decide whether a new thread is needed).
/// </remarks>
public sealed class BlockingWorkers(string name, int max, TimeSpan? idle = null) : IDisposable
{
    private readonly TimeSpan _idle = idle ?? TimeSpan.FromSeconds(2);
    private readonly Lock _gate = new();
    private readonly Queue<Action> _work = new();
    private readonly SemaphoreSlim _available = new(0);
    private int _threads;
    private int _waiting;
    private bool _disposed;

    /// <summary>Threads running now (busy or waiting for work).</summary>
    public int Threads
    {
        get
        {
            lock (_gate) return _threads;
        }
    }

    public void Run(Action work)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _work.Enqueue(work);
            if (_waiting == 0 && _threads < max)
            {
                _threads++;
                // UnsafeStart: a worker must not carry the first caller's async-locals.
                new Thread(Loop) { IsBackground = true, Name = name }.UnsafeStart();
            }
        }
        _available.Release();
    }

    private void Loop()
    {
        while (true)
        {
            lock (_gate) _waiting++;
            var got = _available.Wait(_idle);
            Action? next;
            lock (_gate)
            {
                _waiting--;
                if (!got)
                {
                    // Work queued after the wait gave up has its permit on the way: take it.
                    if (_work.Count > 0) continue;
                    _threads--;
                    return;
                }
                if (!_work.TryDequeue(out next))
                {
                    // Only Dispose hands out permits without work.
                    _threads--;
                    return;
                }
            }
            // The work answers its own caller; nothing escapes it.
            next();
        }
    }

    public void Dispose()
    {
        int waiting;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            waiting = _waiting;
        }
        // Wakes the idle threads (what is still queued runs first: its permits come before these).
        if (waiting > 0) _available.Release(waiting);
    }
}
