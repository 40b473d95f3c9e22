using Quorvane.Client.Platform;

namespace Quorvane.Client.Tests.Platform;

/// <summary>Points every platform service at a fresh home folder for one test (real files).</summary>
public sealed class TestPlatform : IDisposable
{
    public TestPlatform()
    {
        Use(Home.Path);
    }

    public TempFolder Home { get; } = new();

    public string SettingsFile => Path.Combine(PlatformPaths.ConfigFolder, JsonSettingsStorage.FileName);

    /// <summary>Opens the services again from disk, as a new start of the app would.</summary>
    public void Restart() => Use(Home.Path);

    private static void Use(string home)
    {
        PlatformPaths.Home = home;
        PlatformServices.Reset();
    }

    public void Dispose()
    {
        PlatformPaths.Home = null;
        PlatformServices.Reset();
        Home.Dispose();
    }
}
