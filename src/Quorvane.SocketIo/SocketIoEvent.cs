using System.Text.Json;
using Quorvane.SocketIo.Protocol;

namespace Quorvane.SocketIo;

/// <summary>An event a client sent: its name, its arguments and, if the client asked, its acknowledgement.</summary>
public sealed class SocketIoEvent
{
    private readonly SocketIoSocket _socket;
    private readonly int _ackId;
    private int _acked;

    internal SocketIoEvent(SocketIoSocket socket, string name, IReadOnlyList<JsonElement> args, int ackId)
    {
        _socket = socket;
        Name = name;
        Args = args;
        _ackId = ackId;
    }

    /// <summary>The event name (the first element of the event array).</summary>
    public string Name { get; }

    /// <summary>The arguments after the event name (the array elements, parsed); they stay valid after the handler.</summary>
    public IReadOnlyList<JsonElement> Args { get; }

    /// <summary>True when the client asked for an acknowledgement.</summary>
    public bool WantsAck => _ackId >= 0;

    /// <summary>
    /// Answers the acknowledgement once (later calls, and calls for events without an ack id, are ignored).
    /// Arguments are serialised with System.Text.Json defaults: a string becomes a JSON string, a
    /// <see cref="JsonElement"/> or <see cref="EncodedJson"/> is written as is.
    /// </summary>
    /// <param name="args">The acknowledgement's arguments.</param>
    public ValueTask AckAsync(params object?[] args)
    {
        if (_ackId < 0 || Interlocked.Exchange(ref _acked, 1) != 0) return ValueTask.CompletedTask;
        _socket.Send(PacketWriter.Ack(_socket.Namespace.Prefix, _ackId, args));
        return ValueTask.CompletedTask;
    }
}
