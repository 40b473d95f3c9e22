using SQLitePCL;

namespace Quorvane.Server.Storage;

/// <summary>Process-wide SQLite settings, applied once before the library opens its first connection.</summary>
internal static class SqliteLibrary
{
    private static int _configured;

    /// <summary>
    /// Turns off SQLite's memory statistics: with them on, every allocation of every connection takes
    /// one process-wide mutex, and the writer spends its time waking readers queued on it.
    /// Too late (the library already started) leaves the defaults; nothing else changes.
    /// </summary>
    public static void Configure()
    {
        if (Interlocked.Exchange(ref _configured, 1) == 1) return;
        Batteries_V2.Init();
        _ = raw.sqlite3_config(raw.SQLITE_CONFIG_MEMSTATUS, 0);
    }
}
