using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using StackExchange.Redis;

namespace Quorvane.SocketIo.Redis;

/// <summary>
/// Carries Socket.IO broadcasts between servers over Redis publish/subscribe: one channel per namespace,
/// each broadcast delivered locally and published once. Give <see cref="CreateAdapter"/> to
/// <see cref="SocketIoOptions.Adapter"/>. A lost Redis only stops the messages to other servers (logged);
/// the connection comes back by itself with its subscriptions.
/// </summary>
public sealed class RedisBackplane : IAsyncDisposable
{
    /// <summary>Channel names start with this, then <c>#&lt;namespace&gt;#</c>.</summary>
    public const string DefaultChannelPrefix = "quorvane-socket.io";

    private readonly bool _ownsConnection;
    private readonly ILogger _logger;
    private readonly List<RedisAdapter> _adapters = [];
    private readonly CancellationTokenSource _stopping = new();
    private int _publishFailing;
    private int _disposed;

    /// <summary>Uses a connection the caller keeps (and disposes).</summary>
    /// <param name="connection">The Redis connection.</param>
    /// <param name="logger">Logger for lost connections and unreadable messages; null for none.</param>
    /// <param name="nodeId">This server's id in the messages; null for a fresh random one.</param>
    /// <param name="channelPrefix">Start of the channel names; servers that share broadcasts use the same.</param>
    public RedisBackplane(IConnectionMultiplexer connection, ILogger? logger = null, string? nodeId = null,
        string channelPrefix = DefaultChannelPrefix)
        : this(connection, false, logger, nodeId, channelPrefix)
    {
    }

    private RedisBackplane(IConnectionMultiplexer connection, bool owns, ILogger? logger, string? nodeId, string channelPrefix)
    {
        ArgumentNullException.ThrowIfNull(connection);
        ArgumentException.ThrowIfNullOrEmpty(channelPrefix);
        Connection = connection;
        _ownsConnection = owns;
        _logger = logger ?? NullLogger.Instance;
        NodeId = string.IsNullOrEmpty(nodeId) ? Guid.NewGuid().ToString("N") : nodeId;
        ChannelPrefix = channelPrefix;
        connection.ConnectionFailed += OnConnectionFailed;
        connection.ConnectionRestored += OnConnectionRestored;
    }

    /// <summary>
    /// Connects to Redis. The start does not wait for Redis to be reachable: until it is, broadcasts reach
    /// this server's sockets only.
    /// </summary>
    /// <param name="configuration">A StackExchange.Redis configuration string (host:port and options).</param>
    /// <param name="logger">Logger; the configuration (it may hold a password) is never logged.</param>
    /// <param name="nodeId">This server's id in the messages; null for a fresh random one.</param>
    /// <param name="channelPrefix">Start of the channel names.</param>
    public static async Task<RedisBackplane> ConnectAsync(string configuration, ILogger? logger = null, string? nodeId = null,
        string channelPrefix = DefaultChannelPrefix)
    {
        var options = ConfigurationOptions.Parse(configuration);
        options.AbortOnConnectFail = false;
        // Back within half a second of Redis returning, not after the default's growing back-off (reconnects
        // are tried at heartbeats, every second by default).
        options.ReconnectRetryPolicy ??= new LinearRetry(250);
        options.HeartbeatInterval = TimeSpan.FromMilliseconds(250);
        options.ClientName ??= "quorvane";
        var connection = await ConnectionMultiplexer.ConnectAsync(options).ConfigureAwait(false);
        if (!connection.IsConnected)
            (logger ?? NullLogger.Instance).LogWarning("Redis is not reachable yet; broadcasts stay on this server until it is");
        return new RedisBackplane(connection, true, logger, nodeId, channelPrefix);
    }

    /// <summary>Throws <see cref="ArgumentException"/> when the configuration string cannot be read.</summary>
    /// <param name="configuration">A StackExchange.Redis configuration string.</param>
    public static void Validate(string configuration)
    {
        var options = ConfigurationOptions.Parse(configuration);
        if (options.EndPoints.Count == 0) throw new ArgumentException("names no Redis server", nameof(configuration));
    }

    /// <summary>The Redis connection (shared with other uses of the same Redis).</summary>
    public IConnectionMultiplexer Connection { get; }

    /// <summary>This server's id: messages carrying it are its own and not delivered again.</summary>
    public string NodeId { get; }

    /// <summary>Start of the channel names.</summary>
    public string ChannelPrefix { get; }

    /// <summary>True while the connection to Redis is up.</summary>
    public bool IsConnected => Connection.IsConnected;

    internal ILogger Logger => _logger;

    internal CancellationToken Stopping => _stopping.Token;

    /// <summary>Creates the adapter of one namespace; pass this method as <see cref="SocketIoOptions.Adapter"/>.</summary>
    /// <param name="ns">The namespace.</param>
    public SocketIoAdapter CreateAdapter(SocketIoNamespace ns)
    {
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) != 0, this);
        var adapter = new RedisAdapter(this, ns);
        lock (_adapters) _adapters.Add(adapter);
        return adapter;
    }

    /// <summary>Completes once every adapter created so far has its subscription (tests and start-up wait for it).</summary>
    public Task WhenSubscribedAsync()
    {
        lock (_adapters) return Task.WhenAll(_adapters.Select(a => a.Subscribed));
    }

    internal void Publish(RedisChannel channel, byte[] message)
    {
        try
        {
            // Fire and forget: the emitter never waits for Redis, and local delivery is already done.
            Connection.GetSubscriber().Publish(channel, message, CommandFlags.FireAndForget);
            if (Volatile.Read(ref _publishFailing) != 0 && Connection.IsConnected) Interlocked.Exchange(ref _publishFailing, 0);
        }
        catch (Exception e) when (e is RedisException or TimeoutException or ObjectDisposedException)
        {
            if (Interlocked.Exchange(ref _publishFailing, 1) == 0)
                _logger.LogWarning(e, "Broadcasts do not reach the other servers: Redis refused a publish");
        }
    }

    private void OnConnectionFailed(object? sender, ConnectionFailedEventArgs e)
    {
        if (Volatile.Read(ref _disposed) != 0) return;
        _logger.LogWarning("Redis connection lost ({ConnectionType}, {FailureType}); broadcasts stay on this server until it is back",
            e.ConnectionType, e.FailureType);
    }

    private void OnConnectionRestored(object? sender, ConnectionFailedEventArgs e)
    {
        if (Volatile.Read(ref _disposed) != 0) return;
        _logger.LogInformation("Redis connection back ({ConnectionType})", e.ConnectionType);
        RedisAdapter[] adapters;
        lock (_adapters) adapters = [.. _adapters];
        foreach (var adapter in adapters) adapter.TransportBack();
    }

    internal void Forget(RedisAdapter adapter)
    {
        lock (_adapters) _adapters.Remove(adapter);
    }

    /// <summary>Ends the subscriptions, and the connection when this backplane opened it.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        await _stopping.CancelAsync().ConfigureAwait(false);
        RedisAdapter[] adapters;
        lock (_adapters) adapters = [.. _adapters];
        foreach (var adapter in adapters) await adapter.DisposeAsync().ConfigureAwait(false);
        Connection.ConnectionFailed -= OnConnectionFailed;
        Connection.ConnectionRestored -= OnConnectionRestored;
        if (_ownsConnection) await Connection.DisposeAsync().ConfigureAwait(false);
        _stopping.Dispose();
    }
}
