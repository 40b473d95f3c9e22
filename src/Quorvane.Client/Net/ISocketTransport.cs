namespace Quorvane.Client.Net;

/// <summary>
/// One Socket.IO client connection to the "/betting" namespace. Events are raised on the transport's own
/// threads; <see cref="SocketManager"/> moves them to the main thread. A transport is used once: after a
/// dead connection the manager disposes it and makes a new one.
/// </summary>
public interface ISocketTransport : IDisposable
{
    /// <summary>The namespace connected (first time or after the transport's own reconnection).</summary>
    event Action? Connected;

    /// <summary>The transport noticed the connection ended; the text is its reason.</summary>
    event Action<string>? Disconnected;

    event Action<string>? Error;

    /// <summary>A sign of life: a server ping or the transport's own reconnection attempt.</summary>
    event Action? Alive;

    /// <summary>A pushed event: its name and its first argument as text (null when it has none).</summary>
    event Action<string, string?>? EventReceived;

    /// <summary>Connects; completes when the namespace is joined, throws when the attempt fails for good.</summary>
    Task ConnectAsync(CancellationToken cancellationToken);

    /// <summary>Emits one event with one string argument; <paramref name="ack"/> gets the answer's first argument as text.</summary>
    Task EmitAsync(string eventName, string text, Action<string?>? ack);
}
