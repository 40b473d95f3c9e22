/*
 * Drives a small pool of worker threads through Run and its Threads count. One test lets the pool
 * empty and checks that new work starts a thread again; the other floods it from parallel callers
 * and checks the thread limit.
 */
using Quorvane.Server.Storage;

namespace Quorvane.Server.Tests.Storage;

public sealed class BlockingWorkersTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [Fact]
    public void WorkQueuedWhileEveryThreadWasBusyLeavesNoPhantomWaiterBehind()
    {
        using var workers = new BlockingWorkers("test", 1, TimeSpan.FromMilliseconds(50));
        using var release = new ManualResetEventSlim();
        var done = new CountdownEvent(3);
        // Blocks the single allowed thread, so the next two items have to queue behind it until
        // the release.
        workers.Run(() => { release.Wait(); done.Signal(); });
        workers.Run(() => done.Signal());
        workers.Run(() => done.Signal());
        release.Set();
        Assert.True(done.Wait(Patience));

        // The only thread goes idle and ends; the next work must start a thread again.
        Quorvane.TestSupport.Polling.Until(() => workers.Threads == 0, "the idle thread to end");
        using var later = new ManualResetEventSlim();
        workers.Run(later.Set);
        Assert.True(later.Wait(Patience), "work queued after the pool went idle never ran");
    }

    [Fact]
    public void WorkersStartUpToTheirLimitAndEveryItemRunsOnce()
    {
        using var workers = new BlockingWorkers("test", 4, TimeSpan.FromMilliseconds(20));
        var ran = new int[2_000];
        using var done = new CountdownEvent(ran.Length);
        var peak = 0;
        Parallel.For(0, ran.Length, i => workers.Run(() =>
        {
            Interlocked.Increment(ref ran[i]);
            var now = workers.Threads;
            int seen;
            // Raises the peak without a lock: a failed exchange rereads it, so a thread that saw 3
            // cannot overwrite another's 4.
            while ((seen = Volatile.Read(ref peak)) < now && Interlocked.CompareExchange(ref peak, now, seen) != seen) { }
            done.Signal();
        }));
        Assert.True(done.Wait(Patience));
        Assert.All(ran, n => Assert.Equal(1, n));
        Assert.InRange(peak, 1, 4);
    }
}
