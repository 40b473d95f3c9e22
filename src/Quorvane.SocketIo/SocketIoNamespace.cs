using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Quorvane.SocketIo.Protocol;

namespace Quorvane.SocketIo;

/// <summary>A Socket.IO namespace ("/betting", or the main namespace "/"): its handlers, sockets and rooms.</summary>
public sealed class SocketIoNamespace
{
    private readonly ConcurrentDictionary<string, SocketEventHandler> _handlers = new();
    private readonly ConcurrentDictionary<string, ConcurrentDictionary<SocketIoSocket, byte>> _rooms = new();
    private readonly Lock _roomsLock = new();
    private readonly ILogger _logger;

    internal SocketIoNamespace(string name, ILogger logger)
    {
        Name = name;
        NameUtf8 = Encoding.UTF8.GetBytes(name);
        Prefix = PacketWriter.NamespacePrefix(name);
        _logger = logger;
        All = new BroadcastOperator(this, [], []);
        Adapter = new SocketIoAdapter(this);
    }

    /// <summary>Delivers this namespace's broadcasts (this server's sockets only unless configured otherwise).</summary>
    public SocketIoAdapter Adapter { get; internal set; }

    /// <summary>The namespace name, starting with "/".</summary>
    public string Name { get; }

    internal byte[] NameUtf8 { get; }
    internal byte[] Prefix { get; }
    internal ConcurrentDictionary<string, SocketIoSocket> SocketMap { get; } = new();

    /// <summary>
    /// Optional gate on CONNECT: return null to accept, or the refusal message (sent as
    /// <c>44 {"message":...}</c>). Receives the new socket (not yet joined) and the CONNECT payload.
    /// </summary>
    public Func<SocketIoSocket, JsonElement?, ValueTask<string?>>? Authorize { get; set; }

    /// <summary>Raised after a socket joined the namespace (CONNECT accepted); register per-socket handlers here.</summary>
    public event Action<SocketIoSocket>? Connected;

    /// <summary>Fallback for events without a handler; if absent, such events are ignored (an ack gets nothing).</summary>
    public SocketEventHandler? OnAny { get; set; }

    /// <summary>Every socket of the namespace.</summary>
    public BroadcastOperator All { get; }

    /// <summary>A snapshot of the sockets currently in the namespace.</summary>
    public IReadOnlyCollection<SocketIoSocket> Sockets => SocketMap.Values.ToArray();

    /// <summary>Adds a handler for an event on every socket of the namespace (checked after per-socket handlers).</summary>
    /// <param name="eventName">The event name.</param>
    /// <param name="handler">The handler; several handlers for one name run in registration order.</param>
    public void On(string eventName, SocketEventHandler handler) =>
        _handlers.AddOrUpdate(eventName, handler, (_, old) => old + handler);

    /// <summary>Targets the sockets in a room.</summary>
    /// <param name="room">The room name.</param>
    public BroadcastOperator To(string room) => new(this, [room], []);

    /// <summary>Number of sockets in a room (0 for an unknown room).</summary>
    /// <param name="room">The room name.</param>
    public int RoomSize(string room) =>
        (_rooms.TryGetValue(room, out var members) ? members.Count : 0) + (RoomOwner(room) is not null ? 1 : 0);

    /// <summary>The socket whose own room this is: a socket is in the room named by its id without an entry for it.</summary>
    internal SocketIoSocket? RoomOwner(string room) =>
        SocketMap.TryGetValue(room, out var owner) && owner.Connected && owner.InOwnRoom ? owner : null;

    /// <summary>
    /// False only when the room surely has no member on any server of the namespace (see
    /// <see cref="SocketIoAdapter.MayHaveMembersAsync"/>); <see cref="RoomSize"/> counts this server's sockets only.
    /// </summary>
    /// <param name="room">The room name.</param>
    public ValueTask<bool> MayHaveMembersAsync(string room) => Adapter.MayHaveMembersAsync(room);

    /// <summary>Sends a message to the namespace on the other servers (their <see cref="ServerSideMessage"/>), not to clients.</summary>
    /// <param name="eventName">The message name.</param>
    /// <param name="payload">The message text (usually JSON).</param>
    public ValueTask ServerSideEmitAsync(string eventName, string payload) => Adapter.ServerSideEmitAsync(eventName, payload);

    /// <summary>Raised with the name and text of a message another server sent with <see cref="ServerSideEmitAsync"/>.</summary>
    public event Action<string, string>? ServerSideMessage;

    internal void RaiseServerSideMessage(string eventName, string payload)
    {
        try
        {
            ServerSideMessage?.Invoke(eventName, payload);
        }
        catch (Exception e)
        {
            _logger.LogError(e, "Server-side message handler of namespace {Namespace} failed for {Event}", Name, eventName);
        }
    }

    /// <summary>True when the packet is an event of this namespace, as <see cref="BroadcastOperator.EmitAsync"/> encodes them.</summary>
    internal bool IsOwnEvent(ReadOnlySpan<byte> packet) =>
        packet.Length > 2 + Prefix.Length && packet[0] == (byte)'4' && packet[1] == (byte)'2' && packet[2..].StartsWith(Prefix)
        && packet[2 + Prefix.Length] == (byte)'[';

    internal ConcurrentDictionary<SocketIoSocket, byte>? RoomMembers(string room) =>
        _rooms.TryGetValue(room, out var members) ? members : null;

    internal SocketEventHandler? FindHandler(string eventName) =>
        _handlers.TryGetValue(eventName, out var handler) ? handler : OnAny;

    internal void Join(SocketIoSocket socket, string room)
    {
        // Changed only under the lock, so one lock stripe is enough; most rooms (a socket's own) hold one member.
        // The adapter hears of a room's first member and of its last one leaving in the order they happened.
        lock (_roomsLock)
        {
            if (room == socket.Id) // implicit, see RoomOwner
            {
                Adapter.OnRoomOpened(room);
                return;
            }
            var members = _rooms.GetOrAdd(room, static _ => new(concurrencyLevel: 1, capacity: 1));
            if (members.TryAdd(socket, 0) && members.Count == 1) Adapter.OnRoomOpened(room);
        }
    }

    internal void Leave(SocketIoSocket socket, string room)
    {
        lock (_roomsLock)
        {
            if (room == socket.Id)
            {
                Adapter.OnRoomClosed(room);
                return;
            }
            if (!_rooms.TryGetValue(room, out var members)) return;
            if (!members.TryRemove(socket, out _) || !members.IsEmpty) return;
            _rooms.TryRemove(room, out _);
            Adapter.OnRoomClosed(room);
        }
    }

    /// <summary>The rooms with a member on this server, the sockets' own rooms included (a snapshot).</summary>
    public IReadOnlyList<string> LocalRooms()
    {
        lock (_roomsLock)
        {
            var rooms = new List<string>(_rooms.Count + SocketMap.Count);
            rooms.AddRange(_rooms.Keys);
            foreach (var (id, socket) in SocketMap)
                if (socket.Connected && socket.InOwnRoom) rooms.Add(id);
            return rooms;
        }
    }

    internal void Add(SocketIoSocket socket)
    {
        SocketMap[socket.Id] = socket;
        // The connection may have ended meanwhile; its departure must not be undone.
        if (!socket.Connected) SocketMap.TryRemove(socket.Id, out _);
    }

    internal void RaiseConnected(SocketIoSocket socket)
    {
        try
        {
            Connected?.Invoke(socket);
        }
        catch (Exception e)
        {
            _logger.LogError(e, "Connected handler of namespace {Namespace} failed", Name);
        }
    }

    internal void Remove(SocketIoSocket socket) => SocketMap.TryRemove(socket.Id, out _);
}
