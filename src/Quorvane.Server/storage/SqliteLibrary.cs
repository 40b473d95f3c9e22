using SQLitePCL;

namespace Quorvane.Server.Storage;

/// <summary>Process-wide SQLite settings, applied once before the library opens its first connection.</summary>
internal static class SqliteLibrary
{
    private static int _configured;

    /// <summary>
    /// Turns off SQLite's memory statistics: with them on, every allocation of every connection takes
    /// one process-wide mutex, and the writer spends its time waking readers queued on it.
    /// With <paramref name="memoryLimit"/> the statistics stay on instead and SQLite holds all its memory
    /// in this process near that many bytes (its page caches reuse their oldest pages rather than grow).
    /// Too late (the library already started) leaves the defaults and returns false; nothing else changes.
    /// </summary>
    public static bool Configure(long? memoryLimit = null)
    {
        if (Interlocked.Exchange(ref _configured, 1) == 1) return false;
        Batteries_V2.Init();
        if (memoryLimit is { } limit)
        {
            _ = raw.sqlite3_config(raw.SQLITE_CONFIG_MEMSTATUS, 1);
            _ = raw.sqlite3_soft_heap_limit64(limit);
        }
        else
        {
            _ = raw.sqlite3_config(raw.SQLITE_CONFIG_MEMSTATUS, 0);
        }
        return true;
    }

    /// <summary>Bytes SQLite holds now (0 while its memory statistics are off).</summary>
    public static long MemoryUsed => raw.sqlite3_memory_used();
}
