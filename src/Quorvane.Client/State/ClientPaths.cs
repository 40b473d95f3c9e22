namespace Quorvane.Client.State;

/// <summary>Where the client keeps its files (log, logo cache). The host or tests may point it elsewhere.</summary>
public static class ClientPaths
{
    /// <summary>Environment variable that overrides the data folder.</summary>
    public const string DataFolderVariable = "QUORVANE_DATA_DIR";

    private static string? _dataFolder;

    /// <summary>The app's private data folder; created on first use by whoever writes into it.</summary>
    public static string DataFolder
    {
        get => _dataFolder ??= DefaultDataFolder();
        set => _dataFolder = string.IsNullOrWhiteSpace(value) ? null : value;
    }

    private static string DefaultDataFolder()
    {
        var fromEnv = Environment.GetEnvironmentVariable(DataFolderVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return fromEnv;
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.GetTempPath();
        return Path.Combine(root, "Quorvane");
    }
}
