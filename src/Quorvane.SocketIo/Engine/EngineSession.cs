using System.Buffers;
using System.Net;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Quorvane.SocketIo.Engine;

/// <summary>
/// One Engine.IO session: the send queue, the heartbeat, and whichever transport currently carries it
/// (long-polling requests, then possibly one WebSocket).
/// </summary>
internal sealed partial class EngineSession : IDisposable
{
    private static readonly byte[] PingPacket = "2"u8.ToArray();
    private static readonly byte[] ClosePacket = "1"u8.ToArray();
    private static readonly byte[] NoopPacket = "6"u8.ToArray();

    private readonly SocketIoServer _server;
    private readonly SocketIoOptions _options;
    private readonly ILogger _logger;
    // The send queue: every producer enqueues; one consumer at a time (a polling GET or the WebSocket
    // writer) drains. Guarded by _lock; the queue is created with the first packet and a waiter only
    // while someone waits, so an idle session holds little.
    private Queue<byte[]>? _packets;
    private TaskCompletionSource<bool>? _packetWaiter;
    private bool _queueCompleted;
    // Created only when something waits on the session's end (an upgrade); idle sessions hold none.
    private CancellationTokenSource? _lifetime;
    // Packets of one connection are handled one at a time, whichever transport brought them. A session that
    // starts on a WebSocket has one reader only and needs no gate.
    private readonly SemaphoreSlim? _dispatchGate;
    private readonly Lock _lock = new();
    private bool _closed;
    private volatile bool _aborted;
    // Heartbeat and connect deadline, in UTC ticks of the options' clock, driven by the server's one
    // timer (SocketIoServer.Tick) rather than a timer per session.
    private long _nextPingAt;
    private long _pongDeadline; // 0 while no ping is unanswered
    private long _connectDeadline; // 0 once checked
    // The session's own use (given up when it ends), plus one per request and background loop.
    private int _uses = 1;
    private int _disposed;

    public EngineSession(SocketIoServer server, bool websocket, IPAddress? remoteAddress, ILogger logger)
    {
        _server = server;
        _options = server.Options;
        _logger = logger;
        Id = EngineIds.New();
        RemoteAddress = remoteAddress;
        IsWebSocket = websocket;
        if (!websocket) _dispatchGate = new SemaphoreSlim(1, 1);
        Connection = new SocketIoConnection(server, this, logger);
        // Set before the session is registered: the server's timer may see it at once, and a session
        // without deadlines would look due for a ping (ahead of its open packet on a WebSocket).
        var now = _options.TimeProvider.GetUtcNow().UtcTicks;
        _nextPingAt = now + _options.PingInterval.Ticks;
        _connectDeadline = now + _options.ConnectTimeout.Ticks;
    }

    public string Id { get; }
    public IPAddress? RemoteAddress { get; }

    /// <summary>The session's lock, shared with its Socket.IO connection (one lock object per connection).</summary>
    internal Lock Gate => _lock;
    public SocketIoConnection Connection { get; }
    public bool IsClosed => Volatile.Read(ref _closed);

    /// <summary>True once the session runs over a WebSocket (from the start, or after the upgrade).</summary>
    public bool IsWebSocket { get; private set; }

    public byte[] OpenPacket(bool offerUpgrade) => System.Text.Encoding.UTF8.GetBytes(
        $"0{{\"sid\":\"{Id}\",\"upgrades\":{(offerUpgrade ? "[\"websocket\"]" : "[]")}," +
        $"\"pingInterval\":{(long)_options.PingInterval.TotalMilliseconds}," +
        $"\"pingTimeout\":{(long)_options.PingTimeout.TotalMilliseconds},\"maxPayload\":{_options.MaxPayload}}}");

    /// <summary>One beat of the server's shared timer: sends a due ping, ends on a missed pong or connect deadline.</summary>
    public void Tick(long now)
    {
        bool ping = false, pingTimeout = false, connectDue = false;
        lock (_lock)
        {
            if (_closed) return;
            if (_connectDeadline != 0 && now >= _connectDeadline)
            {
                _connectDeadline = 0;
                connectDue = true;
            }
            if (_pongDeadline != 0)
            {
                if (now >= _pongDeadline) pingTimeout = true;
            }
            else if (now >= _nextPingAt)
            {
                _pongDeadline = now + _options.PingTimeout.Ticks;
                ping = true;
            }
        }
        if (connectDue && !Connection.HasSockets) Close("connect timeout");
        else if (pingTimeout) Close("ping timeout");
        else if (ping) Enqueue(PingPacket);
    }

    private void OnPong()
    {
        var now = _options.TimeProvider.GetUtcNow().UtcTicks;
        lock (_lock)
        {
            if (_pongDeadline == 0) return; // no ping outstanding
            _pongDeadline = 0;
            _nextPingAt = now + _options.PingInterval.Ticks;
        }
    }

    /// <summary>A token cancelled when the session ends (already cancelled if it has).</summary>
    private CancellationToken LifetimeToken()
    {
        lock (_lock)
        {
            if (_closed) return new CancellationToken(canceled: true);
            _lifetime ??= new CancellationTokenSource();
            return _lifetime.Token;
        }
    }

    /// <summary>Takes a use of the session for a request; false once it has ended and been freed.</summary>
    public bool TryAcquire()
    {
        while (true)
        {
            var uses = Volatile.Read(ref _uses);
            if (uses == 0) return false;
            if (Interlocked.CompareExchange(ref _uses, uses + 1, uses) == uses) return true;
        }
    }

    /// <summary>Gives a use back; the last one, after the session ended, frees it.</summary>
    public void Release()
    {
        if (Interlocked.Decrement(ref _uses) == 0) Dispose();
    }

    /// <summary>Frees the gates; runs by itself once the session has ended and nothing uses it any more.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        lock (_lock) _lifetime?.Dispose();
        _dispatchGate?.Dispose();
    }

    /// <summary>Queues one Engine.IO packet; a connection whose queue overflows is dropped.</summary>
    public void Enqueue(byte[] packet)
    {
        TaskCompletionSource<bool>? waiter;
        bool pump;
        lock (_lock)
        {
            if (_queueCompleted) return;
            _packets ??= new Queue<byte[]>(4);
            if (_packets.Count >= _options.MaxQueuedPackets)
            {
                waiter = null;
                pump = false;
            }
            else
            {
                _packets.Enqueue(packet);
                waiter = _packetWaiter;
                _packetWaiter = null;
                pump = StartPumpLocked();
                if (waiter is null && !pump) return;
            }
        }
        if (waiter is null && !pump) Abort("send queue full");
        waiter?.TrySetResult(true);
        if (pump) SchedulePump();
    }

    /// <summary>True once a packet is waiting; false when the queue is completed and empty.</summary>
    private ValueTask<bool> WaitToReadAsync(CancellationToken cancellationToken = default)
    {
        Task<bool> wait;
        lock (_lock)
        {
            if (_packets is { Count: > 0 }) return ValueTask.FromResult(true);
            if (_queueCompleted) return ValueTask.FromResult(false);
            // One waiter object for whoever waits (a poll being replaced by a WebSocket may overlap).
            _packetWaiter ??= new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
            wait = _packetWaiter.Task;
        }
        return new ValueTask<bool>(cancellationToken.CanBeCanceled ? wait.WaitAsync(cancellationToken) : wait);
    }

    private void CompleteQueue()
    {
        TaskCompletionSource<bool>? waiter;
        bool pump;
        lock (_lock)
        {
            _queueCompleted = true;
            waiter = _packetWaiter;
            _packetWaiter = null;
            pump = StartPumpLocked(); // its last packets, then the close frame
        }
        waiter?.TrySetResult(false);
        if (pump) SchedulePump();
    }

    /// <summary>Handles one incoming Engine.IO packet from either transport.</summary>
    private async ValueTask OnEnginePacketAsync(ReadOnlyMemory<byte> packet)
    {
        if (packet.IsEmpty)
        {
            Close("parse error");
            return;
        }
        switch (packet.Span[0])
        {
            case (byte)'4':
                if (_dispatchGate is not { } gate)
                {
                    if (!IsClosed) await Connection.OnPacketAsync(packet[1..]);
                    break;
                }
                await gate.WaitAsync();
                try
                {
                    if (!IsClosed) await Connection.OnPacketAsync(packet[1..]);
                }
                finally
                {
                    gate.Release();
                }
                break;
            case (byte)'3':
                OnPong();
                break;
            case (byte)'1':
                Close("transport close", clientClosed: true);
                break;
            case (byte)'6':
            case (byte)'5': // a late upgrade packet changes nothing
                break;
            case (byte)'2':
                Close("wrong heartbeat direction");
                break;
            default:
                // Binary messages ('b' over polling) and unknown types: this server speaks text only.
                Close("parse error");
                break;
        }
    }

    /// <summary>Ends the session cleanly: a close packet to a waiting poll, a close frame on a WebSocket.</summary>
    public void Close(string reason, bool clientClosed = false) => End(reason, abort: false, clientClosed);

    /// <summary>Ends the session by dropping its connections (no close frame).</summary>
    public void Abort(string reason) => End(reason, abort: true, clientClosed: false);

    private void End(string reason, bool abort, bool clientClosed)
    {
        CancellationTokenSource? lifetime;
        lock (_lock)
        {
            if (_closed) return;
            _closed = true;
            _aborted = abort;
            lifetime = _lifetime;
        }
        _server.Remove(this);
        // Drop the transports before the writer can see the completed queue and send a close frame.
        EndTransports(abort, clientClosed);
        CompleteQueue();
        lifetime?.Cancel();
        _logger.LogDebug("Session {Sid} closed: {Reason}", Id, reason);
        Connection.OnClosed(reason);
        Release();
    }
}
