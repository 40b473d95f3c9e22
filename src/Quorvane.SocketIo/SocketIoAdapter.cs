namespace Quorvane.SocketIo;

/// <summary>
/// Delivers the broadcasts of one namespace. This one delivers to the sockets of this server only; an
/// adapter for several servers derives from it, delivers locally as well and carries the broadcast to
/// the other servers, which hand it to <see cref="DeliverLocally(byte[], IReadOnlyList{string}, IReadOnlyList{string})"/>.
/// </summary>
public class SocketIoAdapter : IAsyncDisposable
{
    /// <summary>Creates the adapter of a namespace (see <see cref="SocketIoOptions.Adapter"/>).</summary>
    /// <param name="ns">The namespace whose broadcasts it delivers.</param>
    public SocketIoAdapter(SocketIoNamespace ns)
    {
        ArgumentNullException.ThrowIfNull(ns);
        Namespace = ns;
    }

    /// <summary>The namespace whose broadcasts this adapter delivers.</summary>
    public SocketIoNamespace Namespace { get; }

    /// <summary>Delivers one broadcast; called once per emit with the packet already encoded.</summary>
    /// <param name="targets">The rooms (none: every socket) and the sockets left out.</param>
    /// <param name="packet">The encoded packet (an Engine.IO message text); do not change it.</param>
    public virtual void Broadcast(BroadcastOperator targets, byte[] packet)
    {
        ArgumentNullException.ThrowIfNull(targets);
        targets.Deliver(packet);
    }

    /// <summary>
    /// False only when the room surely has no member on any server: a caller may then skip preparing an
    /// event nobody would receive. This adapter knows only this server's sockets.
    /// </summary>
    /// <param name="room">The room name.</param>
    public virtual ValueTask<bool> MayHaveMembersAsync(string room) => new(Namespace.RoomSize(room) > 0);

    /// <summary>
    /// A room of this server got its first member; called in order with <see cref="OnRoomClosed"/>, under the
    /// namespace's room lock (so it must not wait, nor call back into the namespace).
    /// </summary>
    /// <param name="room">The room name.</param>
    protected internal virtual void OnRoomOpened(string room)
    {
    }

    /// <summary>A room of this server lost its last member (see <see cref="OnRoomOpened"/>).</summary>
    /// <param name="room">The room name.</param>
    protected internal virtual void OnRoomClosed(string room)
    {
    }

    /// <summary>Sends a message to the other servers of the namespace (not to this one); without other servers it goes nowhere.</summary>
    /// <param name="eventName">A name the receivers' <see cref="SocketIoNamespace.ServerSideMessage"/> handlers tell apart.</param>
    /// <param name="payload">The message text (usually JSON).</param>
    public virtual ValueTask ServerSideEmitAsync(string eventName, string payload) => ValueTask.CompletedTask;

    /// <summary>
    /// Delivers a broadcast that another server sent to this server's sockets: the members of the rooms (every
    /// socket when there are none), leaving out the sockets with the excepted ids. Packets that are not an
    /// event of this namespace are dropped.
    /// </summary>
    /// <param name="packet">The encoded packet as the sending server made it.</param>
    /// <param name="rooms">The target rooms.</param>
    /// <param name="exceptIds">Ids of the sockets left out.</param>
    /// <returns>False when the packet was dropped.</returns>
    protected bool DeliverLocally(byte[] packet, IReadOnlyList<string> rooms, IReadOnlyList<string> exceptIds)
    {
        ArgumentNullException.ThrowIfNull(packet);
        ArgumentNullException.ThrowIfNull(rooms);
        ArgumentNullException.ThrowIfNull(exceptIds);
        if (!Namespace.IsOwnEvent(packet)) return false;
        var except = new List<SocketIoSocket>();
        foreach (var id in exceptIds)
            if (Namespace.SocketMap.TryGetValue(id, out var socket)) except.Add(socket);
        new BroadcastOperator(Namespace, [.. rooms], [.. except]).Deliver(packet);
        return true;
    }

    /// <summary>Hands a message from another server to the namespace's <see cref="SocketIoNamespace.ServerSideMessage"/> handlers.</summary>
    /// <param name="eventName">The message name.</param>
    /// <param name="payload">The message text.</param>
    protected void RaiseServerSideMessage(string eventName, string payload) => Namespace.RaiseServerSideMessage(eventName, payload);

    /// <summary>Releases what the adapter holds; the server calls it when it stops.</summary>
    public virtual ValueTask DisposeAsync()
    {
        GC.SuppressFinalize(this);
        return ValueTask.CompletedTask;
    }
}
