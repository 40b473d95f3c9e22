namespace Quorvane.SocketIo;

/// <summary>Engine.IO and Socket.IO settings of a <see cref="SocketIoServer"/>; defaults match the official server.</summary>
public sealed class SocketIoOptions
{
    /// <summary>Time between two pings the server sends (advertised as <c>pingInterval</c>).</summary>
    public TimeSpan PingInterval { get; set; } = TimeSpan.FromSeconds(25);

    /// <summary>How long the server waits for a pong before it drops the connection (<c>pingTimeout</c>).</summary>
    public TimeSpan PingTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>Largest accepted message in bytes: a polling POST body or one WebSocket message (<c>maxPayload</c>).</summary>
    public int MaxPayload { get; set; } = 1_000_000;

    /// <summary>How long a WebSocket opened for an upgrade may take to send the upgrade packet.</summary>
    public TimeSpan UpgradeTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>A connection that joined no namespace within this time is closed.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(45);

    /// <summary>Most packets waiting to be sent on one connection; a connection that falls further behind is dropped.</summary>
    public int MaxQueuedPackets { get; set; } = 10_000;

    /// <summary>
    /// Creates the adapter of each namespace, for delivery over several servers; null delivers to this
    /// server's sockets only (<see cref="SocketIoAdapter"/>). The server disposes the adapters when it stops.
    /// </summary>
    public Func<SocketIoNamespace, SocketIoAdapter>? Adapter { get; set; }

    /// <summary>Clock for heartbeats and timeouts (tests pass a fake one).</summary>
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;
}
