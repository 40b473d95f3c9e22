using System.Collections.Concurrent;

namespace Quorvane.Server.Features.Accounts;

/// <summary>
/// Password hashing on a few threads of its own behind a bounded queue, so a storm of logins costs at
/// most those threads and never the request threads; a full queue refuses at once instead of waiting.
/// </summary>
public sealed class PasswordHashPool : IDisposable
{
    private readonly BlockingCollection<Action> _queue;
    private readonly Thread[] _threads;

    public PasswordHashPool(int threads, int queueLength)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(threads, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(queueLength, 1);
        QueueLength = queueLength;
        _queue = new BlockingCollection<Action>(new ConcurrentQueue<Action>(), queueLength);
        _threads = new Thread[threads];
        for (int i = 0; i < threads; i++)
        {
            _threads[i] = new Thread(Work) { IsBackground = true, Name = "password-hash-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) };
            _threads[i].Start();
        }
    }

    public int Threads => _threads.Length;

    public int QueueLength { get; }

    /// <summary>Jobs waiting for a thread (not counting those running).</summary>
    public int Waiting => _queue.Count;

    /// <summary>Queues <paramref name="work"/>; null when the queue is full or the pool is stopping.</summary>
    public Task<T>? TryRun<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Job()
        {
            try
            {
                done.TrySetResult(work());
            }
            catch (Exception ex)
            {
                done.TrySetException(ex);
            }
        }
        try
        {
            return _queue.TryAdd(Job) ? done.Task : null;
        }
        catch (InvalidOperationException)
        {
            return null; // completed for adding (stopping), or disposed
        }
    }

    private void Work()
    {
        try
        {
            foreach (var job in _queue.GetConsumingEnumerable()) job();
        }
        catch (ObjectDisposedException)
        {
            // Disposed while waiting.
        }
    }

    /// <summary>Lets the queued jobs finish (briefly) and stops the threads.</summary>
    public void Dispose()
    {
        _queue.CompleteAdding();
        foreach (var t in _threads) t.Join(TimeSpan.FromSeconds(2));
    }
}
