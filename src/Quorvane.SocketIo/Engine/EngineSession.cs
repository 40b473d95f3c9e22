using System.Buffers;
using System.Net;
using System.Net.WebSockets;
using System.Threading.Channels;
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
    // Single writer side: every producer enqueues here; one consumer (a polling GET or the WebSocket writer) drains.
    private readonly Channel<byte[]> _queue = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions
    {
        SingleReader = false, SingleWriter = false, AllowSynchronousContinuations = false,
    });
    private readonly CancellationTokenSource _lifetime = new();
    // Packets of one connection are handled one at a time, whichever transport brought them.
    private readonly SemaphoreSlim _dispatchGate = new(1, 1);
    private readonly Lock _lock = new();
    private int _queued;
    private bool _closed;
    private volatile bool _aborted;
    private TaskCompletionSource? _pong;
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
        Connection = new SocketIoConnection(server, this, logger);
    }

    public string Id { get; }
    public IPAddress? RemoteAddress { get; }
    public SocketIoConnection Connection { get; }
    public bool IsClosed => Volatile.Read(ref _closed);

    /// <summary>True once the session runs over a WebSocket (from the start, or after the upgrade).</summary>
    public bool IsWebSocket { get; private set; }

    public byte[] OpenPacket(bool offerUpgrade) => System.Text.Encoding.UTF8.GetBytes(
        $"0{{\"sid\":\"{Id}\",\"upgrades\":{(offerUpgrade ? "[\"websocket\"]" : "[]")}," +
        $"\"pingInterval\":{(long)_options.PingInterval.TotalMilliseconds}," +
        $"\"pingTimeout\":{(long)_options.PingTimeout.TotalMilliseconds},\"maxPayload\":{_options.MaxPayload}}}");

    public void Start()
    {
        if (TryAcquire()) _ = RunThenReleaseAsync(HeartbeatAsync());
        if (TryAcquire()) _ = RunThenReleaseAsync(ConnectTimeoutAsync());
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

    private async Task RunThenReleaseAsync(Task work)
    {
        try
        {
            await work;
        }
        finally
        {
            Release();
        }
    }

    /// <summary>Frees the gates; runs by itself once the session has ended and nothing uses it any more.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _lifetime.Dispose();
        _dispatchGate.Dispose();
        _wsRead.Dispose();
    }

    /// <summary>Queues one Engine.IO packet; a connection whose queue overflows is dropped.</summary>
    public void Enqueue(byte[] packet)
    {
        if (Interlocked.Increment(ref _queued) > _options.MaxQueuedPackets)
        {
            Abort("send queue full");
            return;
        }
        if (!_queue.Writer.TryWrite(packet)) Interlocked.Decrement(ref _queued);
    }

    private bool TryDequeue(out byte[] packet)
    {
        if (!_queue.Reader.TryRead(out packet!)) return false;
        Interlocked.Decrement(ref _queued);
        return true;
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
                await _dispatchGate.WaitAsync();
                try
                {
                    if (!IsClosed) await Connection.OnPacketAsync(packet[1..]);
                }
                finally
                {
                    _dispatchGate.Release();
                }
                break;
            case (byte)'3':
                Volatile.Read(ref _pong)?.TrySetResult();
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

    private async Task HeartbeatAsync()
    {
        var time = _options.TimeProvider;
        var token = _lifetime.Token;
        try
        {
            while (true)
            {
                await Task.Delay(_options.PingInterval, time, token);
                var pong = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                Volatile.Write(ref _pong, pong);
                Enqueue(PingPacket);
                try
                {
                    await pong.Task.WaitAsync(_options.PingTimeout, time, token);
                }
                catch (TimeoutException)
                {
                    Close("ping timeout");
                    return;
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task ConnectTimeoutAsync()
    {
        try
        {
            await Task.Delay(_options.ConnectTimeout, _options.TimeProvider, _lifetime.Token);
            if (!Connection.HasSockets) Close("connect timeout");
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>Ends the session cleanly: a close packet to a waiting poll, a close frame on a WebSocket.</summary>
    public void Close(string reason, bool clientClosed = false) => End(reason, abort: false, clientClosed);

    /// <summary>Ends the session by dropping its connections (no close frame).</summary>
    public void Abort(string reason) => End(reason, abort: true, clientClosed: false);

    private void End(string reason, bool abort, bool clientClosed)
    {
        lock (_lock)
        {
            if (_closed) return;
            _closed = true;
            _aborted = abort;
        }
        _server.Remove(this);
        // Drop the transports before the writer can see the completed queue and send a close frame.
        EndTransports(abort, clientClosed);
        _queue.Writer.TryComplete();
        _lifetime.Cancel();
        _logger.LogDebug("Session {Sid} closed: {Reason}", Id, reason);
        Connection.OnClosed(reason);
        Release();
    }
}
