namespace Quorvane.Server;

/// <summary>
/// The runtime's inline socket completions for this whole process: a socket operation's continuation runs
/// on the socket event thread that saw it complete (one such thread per core) instead of being queued to
/// the thread pool. Process-wide, read once when the runtime starts its first socket, and only from its
/// environment variable (a runtimeconfig switch is not read), so it is set before then and only by a
/// process that owns its runtime: the standalone service, not the desktop client that embeds one.
/// </summary>
public static class InlineSockets
{
    public const string Variable = "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS";

    /// <summary>Turns them on unless the environment already decides ("1" on, anything else off).</summary>
    public static void Enable()
    {
        if (Environment.GetEnvironmentVariable(Variable) is null) Environment.SetEnvironmentVariable(Variable, "1");
    }

    /// <summary>
    /// True on a thread that is not the thread pool's, such as a socket event thread serving many
    /// connections: work that waits for the disk moves to the pool first (<see cref="LeaveAsync"/>).
    /// </summary>
    public static bool OnDedicatedThread => !Thread.CurrentThread.IsThreadPoolThread;

    /// <summary>Continues on the thread pool when called on any other thread; at once otherwise.</summary>
    public static async ValueTask LeaveAsync()
    {
        if (OnDedicatedThread) await Task.Yield();
    }
}
