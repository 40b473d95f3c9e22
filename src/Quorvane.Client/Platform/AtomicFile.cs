using Quorvane.Client.Diagnostics;

namespace Quorvane.Client.Platform;

/// <summary>Whole-file writes that either land completely or not at all (temp file, flush, rename).</summary>
public static class AtomicFile
{
    /// <summary>Owner read/write only; applied where the platform has Unix file modes.</summary>
    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>; a crash leaves the old file or the new one.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool ownerOnly = false)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        EnsureFolder(dir, ownerOnly);
        var temp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            // The mode is set at creation so the file is never readable by others, not even briefly.
            if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Creates the folder (owner-only where asked and supported).</summary>
    public static void EnsureFolder(string dir, bool ownerOnly)
    {
        if (Directory.Exists(dir)) return;
        if (ownerOnly && !OperatingSystem.IsWindows()) Directory.CreateDirectory(dir, OwnerOnlyFolder);
        else Directory.CreateDirectory(dir);
    }

    /// <summary>Moves an unreadable file out of the way as "*.corrupt" (replacing an older one); false if that failed.</summary>
    public static bool SetAside(string path)
    {
        try
        {
            File.Move(path, path + ".corrupt", overwrite: true);
            return true;
        }
        catch (Exception ex) when (FileFaults.IsFileFault(ex))
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (FileFaults.IsFileFault(ex)) { }
    }
}
