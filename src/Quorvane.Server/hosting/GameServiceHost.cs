using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Quorvane.Protocol;
using Quorvane.Server.Admin;
using Quorvane.Server.Cluster;
using Quorvane.Server.Game;
using Quorvane.Server.Storage;
using Quorvane.SocketIo;
using Quorvane.SocketIo.Redis;

namespace Quorvane.Server;

/// <summary>
/// One game service: Kestrel with Socket.IO ("/betting" on "/socket.io/"), the health and stand-in
/// endpoints, SQLite storage and the feature modules. Used standalone, embedded in the desktop
/// client, and by tests (port 0 picks a free loopback port).
/// </summary>
public sealed class GameServiceHost : IAsyncDisposable
{
    public const string DatabaseFileName = "quorvane.db";

    private readonly GameServiceOptions _options;
    private readonly CancellationTokenSource _stopping = new();
    private WebApplication? _app;
    private SocketIoServer? _socketServer;
    private GameServices? _services;
    private Database? _database;
    private ClusterNode? _cluster;
    private RedisBackplane? _backplane;
    private int _state; // 0 new, 1 started, 2 stopped
    private volatile bool _ready;

    public GameServiceHost(GameServiceOptions? options = null)
    {
        _options = options ?? new GameServiceOptions();
    }

    /// <summary>The bound base address, e.g. http://127.0.0.1:54321 (no trailing slash); set by <see cref="StartAsync"/>.</summary>
    public string Url { get; private set; } = "";

    /// <summary>The Socket.IO namespace address the client connects to.</summary>
    public string BettingUrl => Url + WireEvents.Namespace;

    public GameServices Services => _services ?? throw new InvalidOperationException("The service has not started.");

    /// <summary>True once every module has started (its start-up work done) and until the stop begins; "/health" reports it.</summary>
    public bool IsReady => _ready;

    /// <summary>How long Kestrel keeps an idle keep-alive connection: a polling client asks again at once, so a gone one is cut off soon.</summary>
    public static readonly TimeSpan KeepAliveTimeout = TimeSpan.FromSeconds(30);

    public async Task StartAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.CompareExchange(ref _state, 1, 0) != 0) throw new InvalidOperationException("Start runs once.");
        var dataFolder = _options.ResolveDataFolder();
        DataFiles.CreatePrivateFolder(dataFolder);

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(k => k.Limits.KeepAliveTimeout = KeepAliveTimeout);
        builder.WebHost.UseSockets(s => s.UnsafePreferInlineScheduling = _options.InlineSocketCompletions);
        builder.WebHost.UseUrls(_options.ListenUrl);
        builder.Services.AddRoutingCore();
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = _options.ShutdownTimeout);
        ConfigureLogging(builder.Logging);

        var app = builder.Build();
        _app = app;
        TrustedProxyList.Use(app, _options.TrustedProxies);
        var loggers = app.Services.GetRequiredService<ILoggerFactory>();
        var logger = loggers.CreateLogger<GameServiceHost>();

        var database = OpenDatabase(dataFolder, loggers.CreateLogger<Database>());
        _database = database;
        if (_options.Redis is { Length: > 0 } redis)
        {
            _backplane = await RedisBackplane.ConnectAsync(redis, loggers.CreateLogger<RedisBackplane>()).ConfigureAwait(false);
            logger.LogInformation("Broadcasts shared through Redis at {Endpoints} as node {Node}",
                string.Join(", ", _backplane.Connection.GetEndPoints().Select(e => e.ToString())), _backplane.NodeId);
        }
        _socketServer = new SocketIoServer(new SocketIoOptions { Adapter = _backplane is { } b ? b.CreateAdapter : null },
            loggers.CreateLogger<SocketIoServer>());
        var ns = _socketServer.Of(WireEvents.Namespace);
        var modules = _options.Modules?.ToList() ?? GameModules.CreateDefault();
        // Before the lease: a node that takes it takes the next term from the database.
        database.Migrate([ClusterNode.Schema, .. modules.SelectMany(m => m.Migrations), .. AdminStore.Migrations]);
        // Before the modules: whether this node leads decides what they start.
        var cluster = await ClusterNode.StartAsync(_options, loggers, _backplane?.Connection, database).ConfigureAwait(false);
        _cluster = cluster;
        var services = new GameServices(_options, loggers, database, _socketServer, ns, cluster) { Backplane = _backplane };
        _services = services;
        if (_backplane is { } backplane)
        {
            try
            {
                await backplane.WhenSubscribedAsync().WaitAsync(TimeSpan.FromSeconds(10), cancellationToken).ConfigureAwait(false);
            }
            catch (TimeoutException)
            {
                logger.LogWarning("Redis is not reachable yet; this node serves its own connections until it is");
            }
        }

        // A stop asked for during start-up (SIGTERM) is honoured between the steps.
        cancellationToken.ThrowIfCancellationRequested();
        foreach (var module in modules)
        {
            services.AddModule(module);
            await module.RegisterAsync(services, cancellationToken).ConfigureAwait(false);
            cancellationToken.ThrowIfCancellationRequested();
        }
        services.Dispatcher.Attach(ns);

        app.MapSocketIo(_socketServer);
        HttpEndpoints.MapHealth(app, () => _ready);
        AdminListener.MapHealthChecks(app, IsReadyForPlayersAsync);
        foreach (var module in modules) module.MapEndpoints(app);
        // Before the players' port opens: operator suspensions (a voided match) hold from the first bet on.
        if (_options.AdminListenUrl is { Length: > 0 } adminUrl && !adminUrl.Equals("off", StringComparison.OrdinalIgnoreCase))
        {
            AdminListener = new AdminListener(services, () => _ready, IsReadyForPlayersAsync);
            await AdminListener.StartAsync(ConfigureLogging, cancellationToken).ConfigureAwait(false);
        }
        await app.StartAsync(cancellationToken).ConfigureAwait(false);
        Url = app.Urls.First().TrimEnd('/');

        // Modules start their background work here; long start-up work (settling what ended while the service
        // was down) runs in it, so the first login never waits for it.
        foreach (var module in modules)
        {
            cancellationToken.ThrowIfCancellationRequested();
            await module.StartAsync(_stopping.Token).ConfigureAwait(false);
        }
        _ready = Volatile.Read(ref _state) == 1;
        logger.LogInformation("Game service listening on {Url}, data in {DataFolder}, stored in {Storage}", Url, dataFolder, database.Description);
    }

    private void ConfigureLogging(ILoggingBuilder logging)
    {
        logging.ClearProviders();
        logging.SetMinimumLevel(_options.LogLevel);
        logging.AddFilter("Microsoft", LogLevel.Warning);
        if (_options.ConfigureLogging is { } configure) configure(logging);
        else if (_options.LogFormat == LogFormat.Json) logging.AddProvider(new JsonLineLoggerProvider(Console.Out));
        else logging.AddSimpleConsole(o => o.SingleLine = true);
    }

    /// <summary>The operator's listener; null when <see cref="GameServiceOptions.AdminListenUrl"/> is empty or "off".</summary>
    public AdminListener? AdminListener { get; private set; }

    /// <summary>Ready to serve players: started, and in a cluster a leader is known.</summary>
    public async Task<bool> IsReadyForPlayersAsync()
    {
        if (!_ready) return false;
        if (_cluster is not { IsClustered: true } cluster) return true;
        try
        {
            return await cluster.LeaseHolderAsync().ConfigureAwait(false) is { Length: > 0 };
        }
        catch (Exception ex) when (ex is StackExchange.Redis.RedisException or TimeoutException)
        {
            return false;
        }
    }

    private Database OpenDatabase(string dataFolder, ILogger<Database> logger)
    {
        if (_options.Storage == StorageKind.Postgres)
        {
            if (string.IsNullOrWhiteSpace(_options.PostgresConnection))
                throw new InvalidOperationException("Storage is postgres but no PostgresConnection is set.");
            return Database.Postgres(_options.PostgresConnection, logger);
        }
        var databaseFile = Path.Combine(dataFolder, DatabaseFileName);
        // SQLite gives its -wal and -shm files the database file's mode.
        DataFiles.MakePrivateFile(databaseFile);
        if (_options.SqliteMemoryLimit is { } limit && !SqliteLibrary.Configure(limit))
            logger.LogWarning("SQLite was started before this service: its memory is not limited to {Limit} bytes", limit);
        return Database.Sqlite(databaseFile, logger);
    }

    /// <summary>Stops the modules, drops every connection abruptly (so clients reconnect) and stops Kestrel.</summary>
    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.CompareExchange(ref _state, 2, 1) != 1) return;
        _ready = false;
        await _stopping.CancelAsync().ConfigureAwait(false);
        if (_services is { } services)
        {
            foreach (var module in services.Modules.Reverse())
            {
                try
                {
                    await module.StopAsync(cancellationToken).ConfigureAwait(false);
                }
                catch (Exception ex)
                {
                    services.Loggers.CreateLogger<GameServiceHost>().LogWarning(ex, "Module {Module} failed to stop", module.Name);
                }
            }
        }
        if (AdminListener is { } admin)
        {
            await admin.StopAsync(cancellationToken).ConfigureAwait(false);
            await admin.DisposeAsync().ConfigureAwait(false);
        }
        // The modules' leader work has ended: another node may take the lease at once.
        if (_cluster is { } cluster) await cluster.StopAsync().ConfigureAwait(false);
        // Before Kestrel: it waits for every request, and a client reconnecting meanwhile would start a new one.
        _socketServer?.Stop();
        if (_app is { } app)
        {
            await app.StopAsync(cancellationToken).ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
        }
        if (_socketServer is { } server) await server.DisposeAsync().ConfigureAwait(false);
        if (_backplane is { } backplane) await backplane.DisposeAsync().ConfigureAwait(false);
        foreach (var module in _services?.Modules ?? [])
            if (module is IDisposable owned) owned.Dispose();
        _cluster?.Dispose();
        _database?.Dispose();
    }

    public async ValueTask DisposeAsync()
    {
        if (Volatile.Read(ref _state) == 1) await StopAsync().ConfigureAwait(false);
        else if (Volatile.Read(ref _state) == 0 && _app is { } app)
        {
            // A start that failed half-way.
            if (AdminListener is { } admin) await admin.DisposeAsync().ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
            if (_cluster is { } cluster)
            {
                await cluster.StopAsync().ConfigureAwait(false);
                cluster.Dispose();
            }
            if (_backplane is { } backplane) await backplane.DisposeAsync().ConfigureAwait(false);
            _database?.Dispose();
        }
        _stopping.Dispose();
    }
}
