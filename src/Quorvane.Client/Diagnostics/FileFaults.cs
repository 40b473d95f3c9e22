namespace Quorvane.Client.Diagnostics;

/// <summary>
/// The faults a file or folder that cannot be read or written throws (missing, locked, no access, disk full).
/// Callers catch only these, so a bug in their own code still surfaces.
/// </summary>
public static class FileFaults
{
    /// <summary>True when <paramref name="e"/> says the file system refused the read or write.</summary>
    public static bool IsFileFault(Exception e) => e is IOException or UnauthorizedAccessException;
}
