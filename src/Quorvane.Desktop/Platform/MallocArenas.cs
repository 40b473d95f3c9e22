using System.Runtime.InteropServices;

namespace Quorvane.Desktop.Platform;

/// <summary>
/// Keeps glibc's malloc from growing the process without end. By default every thread that allocates
/// natively may get an arena of its own (up to eight per core), and freed memory stays with its arena:
/// the embedded service's pool threads (SQLite, sockets) leave it scattered over dozens of arenas, and the
/// resident size creeps up for as long as the game runs. The arenas are capped (those made before Main
/// stay) and, once a minute, the free pages of every arena are handed back to the system, together with
/// the resident pages of native code that has gone idle (<see cref="IdleCode"/>); the first time, after a
/// full collection that hands the start-up's garbage back too.
/// </summary>
internal static partial class MallocArenas
{
    public const int Limit = 2;
    public static readonly TimeSpan TrimEvery = TimeSpan.FromMinutes(1);
    private const int MArenaMax = -8;
    private static Timer? _trim;

    /// <summary>Call first thing, before threads allocate; MALLOC_ARENA_MAX, when set, keeps its say on the cap.</summary>
    public static void Start()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (Environment.GetEnvironmentVariable("MALLOC_ARENA_MAX") is not { Length: > 0 }) _ = mallopt(MArenaMax, Limit);
            _trim = new Timer(static _ => Trim(), null, TrimEvery, TrimEvery);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc (musl keeps no such arenas).
        }
    }

    private static int _collected;

    private static void Trim()
    {
        // Once, a minute in: the embedded service's start (its world restored, every match stored again)
        // leaves tens of megabytes dead in the oldest generation, which an idle game would keep for hours.
        if (Interlocked.Exchange(ref _collected, 1) == 0) GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        try
        {
            _ = malloc_trim(0);
            _ = IdleCode.Release();
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            _trim?.Dispose();
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
