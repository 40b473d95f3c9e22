using Quorvane.SocketIo.Protocol;

namespace Quorvane.SocketIo;

/// <summary>A set of target sockets of one namespace (rooms, or all) to emit to; immutable, so it can be reused.</summary>
public sealed class BroadcastOperator
{
    private readonly SocketIoNamespace _namespace;
    private readonly string[] _rooms; // empty: every socket of the namespace
    private readonly SocketIoSocket[] _except;

    internal BroadcastOperator(SocketIoNamespace ns, string[] rooms, SocketIoSocket[] except)
    {
        _namespace = ns;
        _rooms = rooms;
        _except = except;
    }

    /// <summary>Adds a room: the targets become the union of the rooms.</summary>
    /// <param name="room">The room name.</param>
    public BroadcastOperator To(string room) => new(_namespace, [.. _rooms, room], _except);

    /// <summary>Leaves one socket out of the targets.</summary>
    /// <param name="socket">The socket not to send to.</param>
    public BroadcastOperator Except(SocketIoSocket socket) => new(_namespace, _rooms, [.. _except, socket]);

    /// <summary>The target rooms; empty for every socket of the namespace.</summary>
    public IReadOnlyList<string> Rooms => _rooms;

    /// <summary>The sockets left out.</summary>
    public IReadOnlyList<SocketIoSocket> ExceptSockets => _except;

    /// <summary>
    /// Sends the event to every target; the packet is encoded once and the same bytes go to all, through the
    /// namespace's adapter (this server's sockets only, unless an adapter for several servers is configured).
    /// </summary>
    /// <param name="eventName">The event name.</param>
    /// <param name="args">The event's arguments (serialised as in <see cref="SocketIoEvent.AckAsync"/>).</param>
    public ValueTask EmitAsync(string eventName, params object?[] args)
    {
        _namespace.Adapter.Broadcast(this, PacketWriter.Event(_namespace.Prefix, eventName, args));
        return ValueTask.CompletedTask;
    }

    /// <summary>Writes an encoded packet to the targets on this server.</summary>
    internal void Deliver(byte[] packet)
    {
        if (_rooms.Length == 0)
        {
            foreach (var socket in _namespace.SocketMap.Values) SendUnlessExcepted(socket, packet);
        }
        else if (_rooms.Length == 1)
        {
            SendToRoom(_rooms[0], packet, null);
        }
        else
        {
            var seen = new HashSet<SocketIoSocket>();
            foreach (var room in _rooms) SendToRoom(room, packet, seen);
        }
    }

    private void SendToRoom(string room, byte[] packet, HashSet<SocketIoSocket>? seen)
    {
        var members = _namespace.RoomMembers(room);
        if (members is not null)
            foreach (var socket in members.Keys)
                if (seen is null || seen.Add(socket)) SendUnlessExcepted(socket, packet);
        if (_namespace.RoomOwner(room) is { } owner && members?.ContainsKey(owner) != true && (seen is null || seen.Add(owner)))
            SendUnlessExcepted(owner, packet);
    }

    private void SendUnlessExcepted(SocketIoSocket socket, byte[] packet)
    {
        if (_except.Length != 0 && Array.IndexOf(_except, socket) >= 0) return;
        socket.Send(packet);
    }
}
