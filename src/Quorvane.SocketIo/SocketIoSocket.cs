using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Quorvane.SocketIo.Engine;
using Quorvane.SocketIo.Protocol;

namespace Quorvane.SocketIo;

/// <summary>One client's connection to one namespace.</summary>
public sealed class SocketIoSocket
{
    private readonly SocketIoConnection _connection;
    // Created on the first handler of its own; most sockets use only the namespace's.
    private ConcurrentDictionary<string, SocketEventHandler>? _handlers;
    // Rooms besides its own, created with the first; the socket's own room (named by its id) is a flag.
    // Both guarded by lock (_connection).
    private HashSet<string>? _rooms;
    private bool _inOwnRoom;
    private readonly ILogger _logger;
    private int _left;

    internal SocketIoSocket(SocketIoConnection connection, SocketIoNamespace ns, JsonElement? auth, ILogger logger)
    {
        _connection = connection;
        Namespace = ns;
        Auth = auth;
        _logger = logger;
        Id = EngineIds.New();
    }

    /// <summary>The Socket.IO sid of this namespace connection (not the Engine.IO session id).</summary>
    public string Id { get; }

    /// <summary>The Engine.IO session id of the underlying connection.</summary>
    public string EngineId => _connection.Session.Id;

    /// <summary>The namespace this socket belongs to.</summary>
    public SocketIoNamespace Namespace { get; }

    /// <summary>The CONNECT payload (the client's auth object), or null when it sent none.</summary>
    public JsonElement? Auth { get; }

    /// <summary>The client's address as seen at the handshake.</summary>
    public IPAddress? RemoteAddress => _connection.Session.RemoteAddress;

    /// <summary>True from the accepted CONNECT until the socket leaves.</summary>
    public bool Connected => Volatile.Read(ref _left) == 0 && _joined;

    private volatile bool _joined;

    /// <summary>Free slot for the owner's per-connection state (the game session).</summary>
    public object? State { get; set; }

    /// <summary>Raised once when the socket leaves, with the reason (for example "client namespace disconnect",
    /// "transport close", "ping timeout", "server namespace disconnect", "server shutting down").</summary>
    public event Action<SocketIoSocket, string>? Disconnected;

    /// <summary>A snapshot of the rooms this socket is in (its own id is one of them).</summary>
    public IReadOnlyCollection<string> Rooms
    {
        get
        {
            lock (_connection) return RoomsLocked();
        }
    }

    /// <summary>False after the socket left the room named by its id.</summary>
    internal bool InOwnRoom => Volatile.Read(ref _inOwnRoom);

    private string[] RoomsLocked()
    {
        var count = (_inOwnRoom ? 1 : 0) + (_rooms?.Count ?? 0);
        if (count == 0) return [];
        var rooms = new string[count];
        var i = 0;
        if (_inOwnRoom) rooms[i++] = Id;
        if (_rooms is not null)
            foreach (var room in _rooms) rooms[i++] = room;
        return rooms;
    }

    /// <summary>Adds a handler for an event of this socket; it takes precedence over the namespace's handlers.</summary>
    /// <param name="eventName">The event name.</param>
    /// <param name="handler">The handler; several handlers for one name run in registration order.</param>
    public void On(string eventName, SocketEventHandler handler) =>
        LazyInitializer.EnsureInitialized(ref _handlers, () => new(concurrencyLevel: 1, capacity: 4))
            .AddOrUpdate(eventName, handler, (_, old) => old + handler);

    /// <summary>Joins a room of the namespace (no effect once the socket has left).</summary>
    /// <param name="room">The room name.</param>
    public void Join(string room)
    {
        lock (_connection)
        {
            if (_left != 0) return;
            if (room == Id)
            {
                if (_inOwnRoom) return;
                _inOwnRoom = true;
            }
            else if (!(_rooms ??= []).Add(room)) return;
            Namespace.Join(this, room);
        }
    }

    /// <summary>Leaves a room of the namespace.</summary>
    /// <param name="room">The room name.</param>
    public void Leave(string room)
    {
        lock (_connection)
        {
            if (room == Id)
            {
                if (!_inOwnRoom) return;
                _inOwnRoom = false;
            }
            else if (_rooms?.Remove(room) != true) return;
            Namespace.Leave(this, room);
        }
    }

    /// <summary>Sends an event to this socket.</summary>
    /// <param name="eventName">The event name.</param>
    /// <param name="args">The event's arguments (serialised as in <see cref="SocketIoEvent.AckAsync"/>).</param>
    public ValueTask EmitAsync(string eventName, params object?[] args)
    {
        if (Connected) Send(PacketWriter.Event(Namespace.Prefix, eventName, args));
        return ValueTask.CompletedTask;
    }

    /// <summary>Sends DISCONNECT for this namespace and forgets the socket; the client does not reconnect.</summary>
    public ValueTask DisconnectAsync()
    {
        if (!Connected) return ValueTask.CompletedTask;
        Send(PacketWriter.Disconnect(Namespace.Prefix));
        _connection.Forget(this);
        Depart("server namespace disconnect");
        return ValueTask.CompletedTask;
    }

    internal void Send(byte[] packet)
    {
        if (Volatile.Read(ref _left) == 0) _connection.Session.Enqueue(packet);
    }

    internal void MarkJoined()
    {
        _joined = true;
        Join(Id);
    }

    internal async ValueTask DispatchAsync(SocketIoEvent evt)
    {
        var handler = Volatile.Read(ref _handlers) is { } handlers && handlers.TryGetValue(evt.Name, out var own)
            ? own
            : Namespace.FindHandler(evt.Name);
        if (handler == null) return;
        try
        {
            await HandlerInvoker.InvokeAsync(handler, this, evt);
        }
        catch (Exception e)
        {
            _logger.LogError(e, "Handler for {Event} on {Namespace} failed", evt.Name, Namespace.Name);
        }
    }

    /// <summary>Takes the socket out of its rooms and namespace and raises <see cref="Disconnected"/>, once.</summary>
    internal void Depart(string reason)
    {
        if (Interlocked.Exchange(ref _left, 1) != 0) return;
        string[] rooms;
        lock (_connection)
        {
            rooms = RoomsLocked();
            _rooms = null;
            _inOwnRoom = false;
        }
        foreach (var room in rooms) Namespace.Leave(this, room);
        Namespace.Remove(this);
        if (!_joined) return;
        try
        {
            Disconnected?.Invoke(this, reason);
        }
        catch (Exception e)
        {
            _logger.LogError(e, "Disconnected handler on {Namespace} failed", Namespace.Name);
        }
    }
}
