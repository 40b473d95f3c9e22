namespace Quorvane.Server.Storage;

/// <summary>
/// A few threads of its own for work that blocks on I/O (synchronous statements), started as work
/// arrives (at most <c>max</c>) and ended after a while without any, so blocked callers never hold
/// threads of the shared pool.
/// </summary>
internal sealed class BlockingWorkers(string name, int max) : IDisposable
{
    private static readonly TimeSpan Idle = TimeSpan.FromSeconds(2);
    private readonly Lock _gate = new();
    private readonly Queue<Action> _work = new();
    private readonly SemaphoreSlim _available = new(0);
    private int _threads;
    private int _waiting;
    private bool _disposed;

    public void Run(Action work)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _work.Enqueue(work);
            if (_waiting > 0)
            {
                _waiting--;
            }
            else if (_threads < max)
            {
                _threads++;
                // UnsafeStart: a worker must not carry the first caller's async-locals.
                new Thread(Loop) { IsBackground = true, Name = name }.UnsafeStart();
                return;
            }
        }
        _available.Release();
    }

    private void Loop()
    {
        while (true)
        {
            Action? next;
            lock (_gate)
            {
                if (!_work.TryDequeue(out next))
                {
                    if (_disposed)
                    {
                        _threads--;
                        return;
                    }
                    _waiting++;
                }
            }
            if (next is not null)
            {
                // The work answers its own caller; nothing escapes it.
                next();
                continue;
            }
            if (_available.Wait(Idle)) continue;
            lock (_gate)
            {
                // Nobody counted this thread out meanwhile: end it. Otherwise a release is on its way.
                if (_waiting > 0)
                {
                    _waiting--;
                    _threads--;
                    return;
                }
            }
            _available.Wait();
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
            _waiting = 0;
        }
        if (waiting > 0) _available.Release(waiting);
    }
}
