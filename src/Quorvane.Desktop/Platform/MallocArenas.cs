using System.Runtime.InteropServices;

namespace Quorvane.Desktop.Platform;

/// <summary>
/// Caps glibc's malloc arenas. By default every thread that allocates natively may get an arena of its
/// own (up to eight per core); the embedded service's pool threads (SQLite, sockets) then leave freed
/// memory scattered over dozens of arenas, and the process grows for as long as it runs. Two arenas keep
/// that memory reused.
/// </summary>
internal static partial class MallocArenas
{
    public const int Limit = 2;
    private const int MArenaMax = -8;

    /// <summary>Applies the cap unless MALLOC_ARENA_MAX already sets one; call first thing, before threads allocate.</summary>
    public static void Cap()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("MALLOC_ARENA_MAX") is { Length: > 0 }) return;
        try { _ = mallopt(MArenaMax, Limit); }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc (musl has no arenas to cap).
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
