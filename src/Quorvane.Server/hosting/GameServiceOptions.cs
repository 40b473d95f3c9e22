using System.Globalization;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Quorvane.Server.Game;

namespace Quorvane.Server;

/// <summary>Settings of one game service instance.</summary>
public sealed class GameServiceOptions
{
    public const string Section = "Server";
    public const string StandaloneListenUrl = "http://127.0.0.1:5080";

    /// <summary>Kestrel address; port 0 picks a free port (see <see cref="GameServiceHost.Url"/>).</summary>
    public string ListenUrl { get; set; } = "http://127.0.0.1:0";

    /// <summary>Folder for the database and the key file; null for local app-data/Quorvane/server.</summary>
    public string? DataFolder { get; set; }

    /// <summary>Base64 HMAC key (≥ 32 bytes) of the Facebook stand-in; null to use or create the data folder's key file.</summary>
    public string? FacebookStandInKey { get; set; }

    public TimeSpan FacebookTokenLifetime { get; set; } = TimeSpan.FromDays(60);
    public int StartingChips { get; set; } = 500;

    /// <summary>How much faster than real time the live simulation runs.</summary>
    public double SimulationSpeed { get; set; } = 1;

    /// <summary>How much of the match world is stored and kept (past days, planned days, retention).</summary>
    public Simulation.WorldOptions World { get; set; } = new();

    /// <summary>How long a stop waits for requests still running before Kestrel cuts them off.</summary>
    public TimeSpan ShutdownTimeout { get; set; } = TimeSpan.FromSeconds(30);

    public LogLevel LogLevel { get; set; } = LogLevel.Information;

    /// <summary>Clock of the whole service; tests pass a fake one.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>Replaces the default console logging when set.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }

    /// <summary>The feature modules; null for <see cref="GameModules.CreateDefault"/>.</summary>
    public IList<IGameModule>? Modules { get; set; }

    public string ResolveDataFolder() => Path.GetFullPath(DataFolder is { Length: > 0 } folder
        ? folder
        : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
            Environment.SpecialFolderOption.DoNotVerify), "Quorvane", "server"));

    /// <summary>Reads the "Server" section and "Logging:LogLevel:Default".</summary>
    public static GameServiceOptions FromConfiguration(IConfiguration configuration)
    {
        var section = configuration.GetSection(Section);
        var options = new GameServiceOptions
        {
            ListenUrl = section["ListenUrl"] is { Length: > 0 } url ? url : StandaloneListenUrl,
            DataFolder = section["DataFolder"] is { Length: > 0 } data ? data : null,
            FacebookStandInKey = section["FacebookStandInKey"] is { Length: > 0 } key ? key : null,
        };
        if (section["FacebookTokenLifetimeDays"] is { Length: > 0 } days)
            options.FacebookTokenLifetime = TimeSpan.FromDays(double.Parse(days, CultureInfo.InvariantCulture));
        if (section["StartingChips"] is { Length: > 0 } chips)
            options.StartingChips = int.Parse(chips, CultureInfo.InvariantCulture);
        if (section["SimulationSpeed"] is { Length: > 0 } speed)
            options.SimulationSpeed = double.Parse(speed, CultureInfo.InvariantCulture);
        if (section["WorldDaysBack"] is { Length: > 0 } back)
            options.World = options.World with { DaysBack = double.Parse(back, CultureInfo.InvariantCulture) };
        if (section["WorldDaysAhead"] is { Length: > 0 } ahead)
            options.World = options.World with { DaysAhead = double.Parse(ahead, CultureInfo.InvariantCulture) };
        if (section["WorldRetentionDays"] is { Length: > 0 } keep)
            options.World = options.World with { RetentionDays = double.Parse(keep, CultureInfo.InvariantCulture) };
        if (configuration["Logging:LogLevel:Default"] is { Length: > 0 } level)
            options.LogLevel = Enum.Parse<LogLevel>(level, ignoreCase: true);
        return options;
    }
}
