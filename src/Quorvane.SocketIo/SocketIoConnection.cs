/*
 * Parses each packet's header, looks up the socket by namespace and acts on the type: a CONNECT is
 * authorized and adds a socket, an event is dispatched to its socket, a disconnect removes it.
 * Packets that do not fit, in form or in state, close the whole session, whereas an unknown
 * namespace or a refused authorization only gets a CONNECT_ERROR. The socket array is shared
 * state, replaced under Session.Gate and read without the lock. When the session ends, OnClosed
 * empties it and makes the remaining sockets depart.
 */
using Microsoft.Extensions.Logging;
using Quorvane.SocketIo.Engine;
using Quorvane.SocketIo.Protocol;

namespace Quorvane.SocketIo;

/// <summary>The Socket.IO layer of one Engine.IO session: its namespace sockets and the packets they receive.</summary>
internal sealed class SocketIoConnection
{
    private readonly SocketIoServer _server;
    private readonly ILogger _logger;
    /// <summary>
    /// Treated as immutable: a change builds a new array under Session.Gate, so FindSocket can loop
    /// over the one it read without locking.
    /// </summary>
    private SocketIoSocket[] _sockets = [];

    public SocketIoConnection(SocketIoServer server, EngineSession session, ILogger logger)
    {
        _server = server;
        Session = session;
        _logger = logger;
    }

    public EngineSession Session { get; }

    public bool HasSockets => Volatile.Read(ref _sockets).Length != 0;

    /// <summary>Handles one Socket.IO packet (an Engine.IO message without its leading <c>4</c>).</summary>
    public async ValueTask OnPacketAsync(ReadOnlyMemory<byte> packet)
    {
        if (!PacketHeader.TryParse(packet.Span, out var header))
        {
            Session.Close("parse error");
            return;
        }
        // In `0/chat,{}` the namespace is bytes 1 to 5 and the payload starts at 7; without a
        // namespace the span is empty, which FindSocket takes as the main one.
        var nsp = packet.Span.Slice(header.NamespaceStart, header.NamespaceLength);
        var payload = packet.Span[header.PayloadStart..];
        var socket = FindSocket(nsp);
        switch (header.Type)
        {
            // A CONNECT that carries an ack id fails this guard and falls to the default case,
            // which closes the session.
            case PacketType.Connect when header.AckId < 0:
                if (socket != null)
                {
                    Session.Close("duplicate connect");
                    return;
                }
                await ConnectAsync(packet.Slice(header.NamespaceStart, header.NamespaceLength), packet[header.PayloadStart..]);
                return;
            case PacketType.Event when socket != null:
                if (!PayloadReader.TryReadEvent(payload, out var name, out var args))
                {
                    Session.Close("invalid event");
                    return;
                }
                await socket.DispatchAsync(new SocketIoEvent(socket, name, args, header.AckId));
                return;
            case PacketType.Ack when socket != null && PayloadReader.IsArray(payload):
                return; // the server sends no events that ask for acks, so every id is unknown
            case PacketType.Disconnect when socket != null && payload.IsEmpty:
                // Removed before it departs, so a later OnClosed no longer finds it and the client
                // can connect to the namespace again.
                Forget(socket);
                socket.Depart("client namespace disconnect");
                return;
            default:
                // Binary packets, client CONNECT_ERRORs and packets for namespaces not joined.
                Session.Close("invalid packet");
                return;
        }
    }

    private async ValueTask ConnectAsync(ReadOnlyMemory<byte> nspBytes, ReadOnlyMemory<byte> payload)
    {
        var ns = _server.FindNamespace(nspBytes.Span);
        if (ns == null)
        {
            var name = nspBytes.IsEmpty ? "/" : System.Text.Encoding.UTF8.GetString(nspBytes.Span);
            Session.Enqueue(PacketWriter.ConnectError(PacketWriter.NamespacePrefix(name), "Invalid namespace"));
            return;
        }
        if (!PayloadReader.TryReadAuth(payload.Span, out var auth))
        {
            Session.Close("invalid connect payload");
            return;
        }
        var socket = new SocketIoSocket(this, ns, auth, _logger);
        if (ns.Authorize is { } authorize)
        {
            // Null lets the client in; other text is sent to it as the refusal. An exception also
            // refuses, with its details going only to the log.
            string? refusal;
            try
            {
                refusal = await authorize(socket, auth);
            }
            catch (Exception e)
            {
                _logger.LogError(e, "Authorize of namespace {Namespace} failed", ns.Name);
                refusal = "Internal error";
            }
            if (refusal != null)
            {
                Session.Enqueue(PacketWriter.ConnectError(ns.Prefix, refusal));
                return;
            }
        }
        // The session may have closed while authorize was awaited. OnClosed empties the array
        // under the same lock, so its swap cannot fall between this check and the add.
        lock (Session.Gate)
        {
            if (Session.IsClosed) return;
            _sockets = [.. _sockets, socket];
        }
        socket.MarkJoined();
        ns.Add(socket);
        Session.Enqueue(PacketWriter.Connect(ns.Prefix, socket.Id));
        // Raised last, so that what handlers send in response is enqueued after the CONNECT reply
        // with the sid.
        ns.RaiseConnected(socket);
    }

    private SocketIoSocket? FindSocket(ReadOnlySpan<byte> nsp)
    {
        foreach (var socket in Volatile.Read(ref _sockets))
        {
            var name = socket.Namespace.NameUtf8;
            // An empty span and an explicit `/` both match the main namespace; other names must
            // match byte for byte.
            if (nsp.IsEmpty ? name is [(byte)'/'] : nsp.SequenceEqual(name)) return socket;
        }
        return null;
    }

    public void Forget(SocketIoSocket socket)
    {
        lock (Session.Gate) _sockets = [.. _sockets.Where(s => s != socket)];
    }

    /// <summary>The session ended: every socket leaves with the session's close reason.</summary>
    public void OnClosed(string reason)
    {
        SocketIoSocket[] sockets;
        lock (Session.Gate)
        {
            sockets = _sockets;
            _sockets = [];
        }
        // Runs outside the lock, so Gate is not held during Depart; a second call finds an empty
        // array and does nothing.
        foreach (var socket in sockets) socket.Depart(reason);
    }
}
