using Microsoft.Extensions.Logging;
using Quorvane.Server.Cluster;
using Quorvane.Server.Domain.Players;
using Quorvane.Server.Storage;
using Quorvane.SocketIo;

namespace Quorvane.Server.Game;

/// <summary>The service's shared objects, handed to every module.</summary>
public sealed class GameServices
{
    private readonly List<IGameModule> _modules = [];

    internal GameServices(GameServiceOptions options, ILoggerFactory loggers, Database database,
        SocketIoServer socketServer, SocketIoNamespace ns, ClusterNode? cluster = null)
    {
        Cluster = cluster ?? ClusterNode.Single(options, loggers);
        Options = options;
        Time = options.Time;
        Loggers = loggers;
        Database = database;
        SocketServer = socketServer;
        Namespace = ns;
        Profiles = new PlayerProfiles(database);
        Pushes = new Pushes(ns, Profiles, loggers.CreateLogger<Pushes>());
        Wallet = new Domain.Wallet.Wallet(database, Time, (scope, playerId) => scope.PushProfileUpdate(playerId));
        Dispatcher = new Dispatcher(this, loggers.CreateLogger<Dispatcher>());
        database.ScopeInitializer = scope => scope.Items[WriteScopePushExtensions.PushesKey] = Pushes;
    }

    public GameServiceOptions Options { get; }
    public TimeProvider Time { get; }
    public ILoggerFactory Loggers { get; }
    public Database Database { get; }
    public Domain.Wallet.Wallet Wallet { get; }
    public Pushes Pushes { get; }
    public PlayerProfiles Profiles { get; }
    public Dispatcher Dispatcher { get; }

    /// <summary>This node among the others sharing the database: who leads, the cluster bus.</summary>
    public ClusterNode Cluster { get; }
    public SocketIoServer SocketServer { get; }

    /// <summary>The Redis backplane between service nodes; null when <see cref="GameServiceOptions.Redis"/> is empty.</summary>
    public SocketIo.Redis.RedisBackplane? Backplane { get; internal set; }

    /// <summary>The instruments the admin listener exports; null without one.</summary>
    public Admin.ServiceMetrics? Metrics { get; internal set; }

    /// <summary>The "/betting" namespace.</summary>
    public SocketIoNamespace Namespace { get; }

    /// <summary>The data folder (exists once the service started).</summary>
    public string DataFolder => Options.ResolveDataFolder();

    public IReadOnlyList<IGameModule> Modules => _modules;

    /// <summary>Another module, for features that build on each other.</summary>
    public T GetModule<T>() where T : IGameModule =>
        _modules.OfType<T>().FirstOrDefault() ?? throw new InvalidOperationException($"Module {typeof(T).Name} is not loaded.");

    internal void AddModule(IGameModule module) => _modules.Add(module);
}
