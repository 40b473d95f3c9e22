using Quorvane.Client.Diagnostics;

namespace Quorvane.Client.Platform;

/// <summary>
/// Where the desktop's picture chooser looks, and files dropped onto the window. The host posts drops on the
/// main thread; the avatar source listens while it can take a picture.
/// </summary>
public static class PictureFiles
{
    /// <summary>Most entries the chooser lists.</summary>
    public const int MaxListed = 200;

    private static PlatformState S => State.ClientSession.Current.Platform;

    /// <summary>The user's pictures folder (the home folder when the system names none).</summary>
    public static string PicturesFolder
    {
        get => S.PicturesFolder ??= DefaultFolder();
        set => S.PicturesFolder = value;
    }

    /// <summary>True where a camera can be used; the desktop offers none.</summary>
    public static bool HasCamera
    {
        get => S.HasCamera;
        set => S.HasCamera = value;
    }

    /// <summary>A file was dropped onto the window (main thread).</summary>
    public static event Action<string>? FileDropped
    {
        add => S.FileDropped += value;
        remove => S.FileDropped -= value;
    }

    /// <summary>The host reports a dropped file (call on the main thread).</summary>
    public static void Drop(string path)
    {
        if (!string.IsNullOrWhiteSpace(path)) S.Drop(path);
    }

    /// <summary>The picture files (by the given extensions) directly inside <paramref name="folder"/>, newest first.</summary>
    public static List<FileInfo> List(string folder, IReadOnlyCollection<string> extensions)
    {
        ArgumentNullException.ThrowIfNull(extensions);
        try
        {
            var dir = new DirectoryInfo(folder);
            if (!dir.Exists) return [];
            return dir.EnumerateFiles("*", new EnumerationOptions { IgnoreInaccessible = true, RecurseSubdirectories = false })
                .Where(f => extensions.Contains(f.Extension.ToLowerInvariant()))
                .OrderByDescending(f => f.LastWriteTimeUtc)
                .Take(MaxListed)
                .ToList();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or System.Security.SecurityException)
        {
            ClientLog.Error("pictures folder", ex.Message);
            return [];
        }
    }

    /// <summary>Environment variable naming the folder the chooser opens (tests, kiosks).</summary>
    public const string FolderVariable = "QUORVANE_PICTURES";

    private static string DefaultFolder()
    {
        if (Environment.GetEnvironmentVariable(FolderVariable) is { Length: > 0 } chosen) return chosen;
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
        if (!string.IsNullOrEmpty(pictures) && Directory.Exists(pictures)) return pictures;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        var homePictures = Path.Combine(home, "Pictures");
        return Directory.Exists(homePictures) ? homePictures : home;
    }
}
