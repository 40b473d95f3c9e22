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

    /// <summary>The address clients reach the service at, for the picture addresses it hands out; null for the bound address.</summary>
    public string? PublicUrl { get; set; }

    /// <summary>Folder for the database and the key file; null for local app-data/Quorvane/server.</summary>
    public string? DataFolder { get; set; }

    /// <summary>Where the data is stored: <c>sqlite</c> (a file in <see cref="DataFolder"/>) or <c>postgres</c> (<see cref="PostgresConnection"/>).</summary>
    public Quorvane.Server.Storage.StorageKind Storage { get; set; } = Quorvane.Server.Storage.StorageKind.Sqlite;

    /// <summary>Npgsql connection string, required when <see cref="Storage"/> is postgres. It may hold a password: never logged or shown.</summary>
    public string? PostgresConnection { get; set; }

    /// <summary>Base64 HMAC key (≥ 32 bytes) of the Facebook stand-in; null to use or create the data folder's key file.</summary>
    public string? FacebookStandInKey { get; set; }

    public TimeSpan FacebookTokenLifetime { get; set; } = TimeSpan.FromDays(60);

    /// <summary><see cref="FacebookTokenLifetime"/> in days, as configuration writes it.</summary>
    public double FacebookTokenLifetimeDays
    {
        get => FacebookTokenLifetime.TotalDays;
        set => FacebookTokenLifetime = TimeSpan.FromDays(value);
    }
    public int StartingChips { get; set; } = 500;

    /// <summary>
    /// Serves the Facebook stand-in's token endpoint (to loopback callers only) and accepts its tokens.
    /// Off by default: anyone who can reach the endpoint could log in as any stand-in user.
    /// </summary>
    public bool FacebookStandIn { get; set; }

    /// <summary>A login token lapses after this long without being used; each login with it starts it again.</summary>
    public TimeSpan LoginTokenLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary><see cref="LoginTokenLifetime"/> in days, as configuration writes it.</summary>
    public double LoginTokenLifetimeDays
    {
        get => LoginTokenLifetime.TotalDays;
        set => LoginTokenLifetime = TimeSpan.FromDays(value);
    }

    /// <summary>
    /// Bytes SQLite's memory (page caches, statements) is held near, for a service with one player (the
    /// desktop game's own); null, the default: no limit, and no memory statistics, whose process-wide lock
    /// a busy service cannot afford. Applies only when this service is the first to open SQLite in the process.
    /// </summary>
    public long? SqliteMemoryLimit { get; set; }

    /// <summary>Guest accounts one device (the login's <c>udid</c>) may create per UTC day.</summary>
    public int GuestAccountsPerDevicePerDay { get; set; } = 5;

    /// <summary>Guest accounts one caller address (IPv6 per /64) may create per UTC day; callers on this machine are not counted.</summary>
    public int GuestAccountsPerAddressPerDay { get; set; } = 30;

    /// <summary>Wrong passwords one login may try before each further attempt waits a growing delay.</summary>
    public int LoginFailuresPerLogin { get; set; } = 5;

    /// <summary>Wrong passwords one caller address may try (over all logins) before the delays start.</summary>
    public int LoginFailuresPerAddress { get; set; } = 20;

    /// <summary>Threads that hash passwords; the request threads never do.</summary>
    public int PasswordHashThreads { get; set; } = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);

    /// <summary>Password checks that may wait for a hashing thread; a login beyond that is asked to try again.</summary>
    public int PasswordHashQueue { get; set; } = 32;

    /// <summary>How much faster than real time the live simulation runs.</summary>
    public double SimulationSpeed { get; set; } = 1;

    /// <summary>Share of a ticket's fair value the book keeps when the ticket is cashed out early.</summary>
    public double CashOutMargin { get; set; } = 0.05;

    /// <summary>How much of the match world is stored and kept (past days, planned days, retention).</summary>
    public Features.Sportsbook.WorldOptions World { get; set; } = new();

    /// <summary><see cref="Features.Sportsbook.WorldOptions.DaysBack"/>, as configuration writes it.</summary>
    public double WorldDaysBack
    {
        get => World.DaysBack;
        set => World = World with { DaysBack = value };
    }

    /// <summary><see cref="Features.Sportsbook.WorldOptions.DaysAhead"/>, as configuration writes it.</summary>
    public double WorldDaysAhead
    {
        get => World.DaysAhead;
        set => World = World with { DaysAhead = value };
    }

    /// <summary><see cref="Features.Sportsbook.WorldOptions.RetentionDays"/>, as configuration writes it.</summary>
    public double WorldRetentionDays
    {
        get => World.RetentionDays;
        set => World = World with { RetentionDays = value };
    }

    /// <summary>
    /// Runs a connection's requests on the thread that read them from its socket instead of handing each
    /// to another thread first (Kestrel's inline scheduling); the standalone service also has the runtime
    /// complete socket operations on its event threads (<see cref="InlineSockets"/>). Those hand-offs are
    /// most of one connection's round trip. Handlers never block on those threads: work that waits for
    /// the disk leaves them first. Off: every request is handed to the thread pool, as before.
    /// </summary>
    public bool InlineSocketCompletions { get; set; } = true;

    /// <summary>How long a stop waits for requests still running before Kestrel cuts them off.</summary>
    public TimeSpan ShutdownTimeout { get; set; } = TimeSpan.FromSeconds(30);

    public LogLevel LogLevel { get; set; } = LogLevel.Information;

    /// <summary>Console log lines: <c>simple</c> (one readable line each) or <c>json</c> (one JSON object per line).</summary>
    public Admin.LogFormat LogFormat { get; set; } = Admin.LogFormat.Simple;

    /// <summary>
    /// The operator's listener (metrics, health, console, JSON API); null or "off" for none. The standalone
    /// service defaults to <see cref="StandaloneAdminListenUrl"/>; nothing of it answers on <see cref="ListenUrl"/>.
    /// </summary>
    public string? AdminListenUrl { get; set; }

    public const string StandaloneAdminListenUrl = "http://127.0.0.1:5081";

    /// <summary>The admin password's hash (from <c>Quorvane.Server hash-password</c>); the console and its API are off without it.</summary>
    public string? AdminPasswordHash { get; set; }

    /// <summary>An admin session ends this long after its login.</summary>
    public TimeSpan AdminSessionLifetime { get; set; } = TimeSpan.FromHours(8);

    /// <summary><see cref="AdminSessionLifetime"/> in minutes, as configuration writes it.</summary>
    public double AdminSessionMinutes
    {
        get => AdminSessionLifetime.TotalMinutes;
        set => AdminSessionLifetime = TimeSpan.FromMinutes(value);
    }

    /// <summary>Wrong admin passwords accepted per caller address within a minute before logins are refused (429).</summary>
    public int AdminLoginAttemptsPerMinute { get; set; } = 5;

    /// <summary>
    /// StackExchange.Redis configuration string (e.g. <c>127.0.0.1:6379,password=...</c>) of the Redis that
    /// carries room broadcasts and pushes between service nodes; empty for one node delivering to its own
    /// connections. It may hold a password, so it is never logged.
    /// </summary>
    public string? Redis { get; set; }

    /// <summary>
    /// Reverse proxies (addresses or networks such as <c>10.0.0.0/8</c>, separated by commas) whose
    /// <c>X-Forwarded-For</c> and <c>X-Forwarded-Proto</c> headers are believed; empty (the default) ignores
    /// those headers, so a caller cannot claim another address.
    /// </summary>
    public string? TrustedProxies { get; set; }

    /// <summary>This node's name in the cluster (lease holder, logs); null for the host name and process id.</summary>
    public string? NodeId { get; set; }

    /// <summary>Length of the leader lease in seconds; the leader renews it every third of that.</summary>
    public double LeaseSeconds { get; set; } = 5;

    /// <summary><see cref="NodeId"/> or the host name and process id.</summary>
    public string ResolveNodeId() => NodeId is { Length: > 0 } id
        ? id
        : Environment.MachineName + "-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);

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

    /// <summary>
    /// Binds the "Server" section and "Logging:LogLevel:Default". The address is <c>Server:ListenUrl</c>
    /// when set, else the host's usual <c>urls</c> (<c>--urls</c>, <c>ASPNETCORE_URLS</c>), else
    /// <see cref="StandaloneListenUrl"/>. Throws <see cref="GameServiceOptionsException"/> naming the
    /// first unreadable or out-of-range value; unknown keys under "Server" go to <paramref name="warnings"/>.
    /// </summary>
    public static GameServiceOptions FromConfiguration(IConfiguration configuration, ICollection<string>? warnings = null) =>
        GameServiceOptionsBinder.Bind(configuration, warnings);
}
