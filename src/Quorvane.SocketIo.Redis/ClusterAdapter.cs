using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Quorvane.SocketIo.Redis;

/// <summary>
/// The part of a several-server adapter that does not depend on how messages travel: each broadcast is
/// delivered to this server's sockets and handed to <see cref="Publish"/> once, as one message naming this
/// server, its rooms and its excepted sockets; what <see cref="Receive"/> gets from the others is delivered to
/// this server's members (its own messages, coming back, are skipped). A transport derives from it:
/// <see cref="RedisAdapter"/>, or one in memory for tests of several servers in one process.
/// </summary>
public abstract class ClusterAdapter : SocketIoAdapter
{
    private readonly ILogger _logger;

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

    /// <summary>Always true: members on the other servers are not counted here.</summary>
    /// <param name="room">The room name.</param>
    public override ValueTask<bool> MayHaveMembersAsync(string room) => new(true);

    /// <inheritdoc />
    public override ValueTask ServerSideEmitAsync(string eventName, string payload)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(payload);
        Publish(BackplaneMessage.ServerSide(NodeId, eventName, payload));
        return ValueTask.CompletedTask;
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
            if (decoded.NodeId == NodeId) return;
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
