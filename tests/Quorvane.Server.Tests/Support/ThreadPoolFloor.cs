using System.Runtime.CompilerServices;

namespace Quorvane.Server.Tests.Support;

/// <summary>
/// Many services and clients share this test process, and a few test waits block a thread; the pool
/// would add threads one by one and hold Redis and socket answers behind them meanwhile.
/// </summary>
internal static class ThreadPoolFloor
{
    [ModuleInitializer]
    internal static void Raise()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}
