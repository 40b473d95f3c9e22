using System.Runtime.InteropServices;

namespace Quorvane.Desktop.Platform;

/// <summary>
/// Keeps glibc's malloc from growing the process without end. By default every thread that allocates
/// natively may get an arena of its own (up to eight per core), and freed memory stays with its arena:
/// the embedded service's pool threads (SQLite, sockets) leave it scattered over dozens of arenas, and the
/// resident size creeps up for as long as the game runs. The arenas are capped (those made before Main
/// stay) and, once a minute, the free pages of every arena are handed back to the system, together with
/// the resident pages of native code that has gone idle (<see cref="IdleCode"/>), and the managed heap's
/// oldest generation is collected now and then.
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

    /// <summary>Every this many trims the oldest generation is collected in the background.</summary>
    public const int FullCollectionEvery = 5;
    private static int _trims;

    private static void Trim()
    {
        // A minute in, once, compacting: the embedded service's start (its world restored, every match stored
        // again) leaves tens of megabytes dead in the oldest generation, which an idle game would keep for hours.
        // Later, now and then in the background: what the small first generation promotes would otherwise pile
        // up there for as long.
        var trims = Interlocked.Increment(ref _trims);
        if (trims == 1) GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        else if (trims % FullCollectionEvery == 0) GC.Collect(2, GCCollectionMode.Forced, blocking: false);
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
