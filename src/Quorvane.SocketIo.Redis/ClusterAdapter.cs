using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Quorvane.SocketIo.Redis;

/// <summary>
/// The part of a several-server adapter that does not depend on how messages travel: each broadcast is
/// delivered to this server's sockets and handed to <see cref="Publish"/> once, as one message naming this
/// server, its rooms and its excepted sockets; what <see cref="Receive"/> gets from the others is delivered to
/// this server's members (its own messages, coming back, are skipped). A transport derives from it:
/// <see cref="RedisAdapter"/>, or one in memory for tests of several servers in one process.
/// Room presence: each server tells the others when a room of its own gets its first member or loses its
/// last, and every <see cref="PresenceInterval"/> sends all of them, so <see cref="MayHaveMembersAsync"/>
/// knows which rooms have members anywhere. It answers true whenever it cannot be sure: for a while after
/// it starts listening or after it heard nothing at all (not even its own messages coming back); a server
/// not heard of for three intervals no longer counts (it stopped, or it cannot reach the others).
/// </summary>
public abstract class ClusterAdapter : SocketIoAdapter
{
    /// <summary>How often each server sends all its rooms with members.</summary>
    public static readonly TimeSpan PresenceInterval = TimeSpan.FromSeconds(2);

    private readonly ILogger _logger;
    private readonly Lock _presenceLock = new();
    // Other servers: the rooms they have members in and when they were last heard (a stopwatch timestamp).
    private readonly Dictionary<string, (HashSet<string> Rooms, long HeardAt)> _remote = new(StringComparer.Ordinal);
    private long _lastReceived;
    private long _listeningSince = System.Diagnostics.Stopwatch.GetTimestamp();
    private readonly CancellationTokenSource _stop = new();
    private Task? _snapshots;

    /// <param name="ns">The namespace.</param>
    /// <param name="nodeId">This server's id in the messages.</param>
    /// <param name="logger">Logger for unreadable messages; null for none.</param>
    protected ClusterAdapter(SocketIoNamespace ns, string nodeId, ILogger? logger) : base(ns)
    {
        ArgumentException.ThrowIfNullOrEmpty(nodeId);
        NodeId = nodeId;
        _logger = logger ?? NullLogger.Instance;
    }

    /// <summary>This server's id: messages carrying it are its own and not delivered again.</summary>
    public string NodeId { get; }

    /// <inheritdoc />
    public override void Broadcast(BroadcastOperator targets, byte[] packet)
    {
        ArgumentNullException.ThrowIfNull(targets);
        // Handed on first (it never waits), so the other servers start while this one writes to its own sockets.
        Publish(BackplaneMessage.Broadcast(NodeId, packet, targets.Rooms, targets.ExceptSockets));
        base.Broadcast(targets, packet);
    }

    /// <summary>False only when no server has a member in the room as far as their presence messages tell (see the class).</summary>
    /// <param name="room">The room name.</param>
    public override ValueTask<bool> MayHaveMembersAsync(string room)
    {
        if (Namespace.RoomSize(room) > 0) return new(true);
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        lock (_presenceLock)
        {
            // Not sure yet: the others' snapshots may not all have come since this server started listening.
            if (Elapsed(_listeningSince, now) < PresenceInterval * 1.5 || Elapsed(_lastReceived, now) > PresenceInterval * 1.5) return new(true);
            foreach (var (node, (rooms, heardAt)) in _remote.ToArray())
            {
                if (Elapsed(heardAt, now) > PresenceInterval * 3)
                {
                    _remote.Remove(node);
                    continue;
                }
                if (rooms.Contains(room)) return new(true);
            }
            return new(false);
        }
    }

    private static TimeSpan Elapsed(long from, long to) => System.Diagnostics.Stopwatch.GetElapsedTime(from, to);

    /// <summary>Starts sending this server's rooms every <see cref="PresenceInterval"/>; the transport calls it once it can publish.</summary>
    protected void StartPresence()
    {
        _snapshots ??= Task.Run(async () =>
        {
            using var timer = new PeriodicTimer(PresenceInterval);
            try
            {
                do
                {
                    SendPresence();
                }
                while (await timer.WaitForNextTickAsync(_stop.Token).ConfigureAwait(false));
            }
            catch (OperationCanceledException)
            {
            }
        });
    }

    /// <inheritdoc />
    protected override void OnRoomOpened(string room) => Publish(BackplaneMessage.Presence(NodeId, [room], []));

    /// <inheritdoc />
    protected override void OnRoomClosed(string room) => Publish(BackplaneMessage.Presence(NodeId, [], [room]));

    /// <inheritdoc />
    public override async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync().ConfigureAwait(false);
        if (_snapshots is { } snapshots) await snapshots.ConfigureAwait(false);
        _stop.Dispose();
        await base.DisposeAsync().ConfigureAwait(false);
        GC.SuppressFinalize(this);
    }

    /// <inheritdoc />
    public override ValueTask ServerSideEmitAsync(string eventName, string payload)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(payload);
        Publish(BackplaneMessage.ServerSide(NodeId, eventName, payload));
        return ValueTask.CompletedTask;
    }

    // Every message (its own too) shows the transport works; presence messages of others update what they hold.
    private void Heard(BackplaneMessage message)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        bool back;
        lock (_presenceLock)
        {
            // Silent for longer than everyone's snapshots take: the transport was away and changes were lost.
            back = Elapsed(_lastReceived, now) > PresenceInterval * 1.5;
            if (back) _listeningSince = now;
            _lastReceived = now;
            if (message.NodeId != NodeId) Track(message, now);
        }
        // This node's own changes of that time were lost too: all its rooms at once, not at the next interval.
        if (back) SendPresence();
    }

    /// <summary>Sends all this server's rooms with members now (the transport calls it when it is back after an outage).</summary>
    protected void SendPresence() => Publish(BackplaneMessage.Snapshot(NodeId, Namespace.LocalRooms()));

    // Caller holds the presence lock.
    private void Track(BackplaneMessage message, long now)
    {
        if (!_remote.TryGetValue(message.NodeId, out var known))
            known = (new HashSet<string>(StringComparer.Ordinal), now);
        if (message.Kind == BackplaneMessage.SnapshotKind)
        {
            known.Rooms.Clear();
            known.Rooms.UnionWith(message.Rooms);
        }
        else if (message.Kind == BackplaneMessage.PresenceKind)
        {
            known.Rooms.UnionWith(message.Rooms);
            known.Rooms.ExceptWith(message.ExceptIds);
        }
        _remote[message.NodeId] = (known.Rooms, now);
    }

    /// <summary>Sends one message to every server of the namespace (this one may get it back); must not wait.</summary>
    /// <param name="message">The encoded message.</param>
    protected abstract void Publish(byte[] message);

    /// <summary>A message from the transport, in the order it was sent: delivered, or dropped (logged) when unreadable or foreign.</summary>
    /// <param name="message">The encoded message.</param>
    protected void Receive(byte[] message)
    {
        ArgumentNullException.ThrowIfNull(message);
        try
        {
            var decoded = BackplaneMessage.Read(message);
            Heard(decoded);
            if (decoded.NodeId == NodeId) return;
            if (decoded.Kind is BackplaneMessage.PresenceKind or BackplaneMessage.SnapshotKind) return;
            if (decoded.Packet is { } packet)
            {
                if (!DeliverLocally(packet, decoded.Rooms, decoded.ExceptIds))
                    _logger.LogWarning("Dropped a broadcast from {Node} that is not an event of {Namespace}", decoded.NodeId, Namespace.Name);
            }
            else
            {
                RaiseServerSideMessage(decoded.EventName!, decoded.Payload!);
            }
        }
        catch (Exception e) when (e is FormatException or EndOfStreamException or System.Text.DecoderFallbackException or OverflowException)
        {
            _logger.LogWarning(e, "Unreadable message on the channel of {Namespace}", Namespace.Name);
        }
    }
}
