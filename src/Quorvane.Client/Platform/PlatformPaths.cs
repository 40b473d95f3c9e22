using Quorvane.Client.State;

namespace Quorvane.Client.Platform;

/// <summary>
/// Where the client keeps its settings, credentials and data. <see cref="HomeVariable"/> (or <see cref="Home"/>)
/// moves everything under one base folder, so tests and several clients on one machine never share files.
/// </summary>
public static class PlatformPaths
{
    /// <summary>Environment variable naming the base folder (config/ and data/ below it).</summary>
    public const string HomeVariable = "QUORVANE_HOME";

    public const string AppFolderName = "Quorvane";


    /// <summary>The base folder; <see cref="HomeVariable"/> unless set; null means the user's usual folders.</summary>
    public static string? Home
    {
        get => ClientSession.Current.Platform.Home ?? (Environment.GetEnvironmentVariable(HomeVariable) is { Length: > 0 } env ? env.Trim() : null);
        set => ClientSession.Current.Platform.Home = string.IsNullOrWhiteSpace(value) ? null : value;
    }

    /// <summary>The settings file and the credential store live here.</summary>
    public static string ConfigFolder
    {
        get
        {
            if (Home is { } home) return Path.Combine(home, "config");
            var root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(root)) root = Path.GetTempPath();
            return Path.Combine(root, AppFolderName);
        }
    }

    /// <summary>The app's private data folder (device id, log, logo cache, embedded service data).</summary>
    public static string DataFolder => Home is { } home ? Path.Combine(home, "data") : ClientPaths.DataFolder;

    /// <summary>Points the rest of the client (log, image cache) at <see cref="DataFolder"/>.</summary>
    public static void Apply()
    {
        if (Home != null) ClientPaths.DataFolder = DataFolder;
    }
}
