using System.Buffers;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Http;

namespace Quorvane.SocketIo.Engine;

internal sealed partial class EngineSession
{
    private const int ReceiveBufferSize = 4096;
    private static readonly byte[] ProbeRequest = "2probe"u8.ToArray();
    private static readonly byte[] ProbeAnswer = "3probe"u8.ToArray();
    private static readonly byte[] OkBody = "ok"u8.ToArray();

    private PollWaiter? _pendingGet;
    private bool _postActive;
    private bool _upgrading;
    private bool _probed;
    private HttpContext? _upgradeContext;
    private HttpContext? _wsContext;
    private WebSocket? _webSocket;
    // WebSocket sending: a pump runs on the thread pool only while packets wait (an idle session keeps no
    // writer waiting), one at a time. Guarded by _lock.
    private bool _pumping;
    private bool _closeSent;
    private TaskCompletionSource? _pumpIdle;
    // The session whose WebSocket receive loop is running a message's handler on this thread, before the
    // handler first waits: what it queues then is sent from the loop right after, without a hop to the pool.
    [ThreadStatic]
    private static EngineSession? t_handling;
    // Set (on the receive loop's thread only) when the pump was claimed for the loop to run.
    private bool _sendAfterHandler;
    private WebSocketCloseStatus _closeStatus = WebSocketCloseStatus.NormalClosure;

    /// <summary>A held long-polling GET; released early with a packet (noop during an upgrade, close at the end).</summary>
    private sealed class PollWaiter(HttpContext context)
    {
        public HttpContext Context { get; } = context;
        public CancellationTokenSource Cancel { get; } =
            CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        public byte[]? ReleasePacket { get; private set; }

        public void Release(byte[] packet)
        {
            ReleasePacket ??= packet;
            try
            {
                Cancel.Cancel();
            }
            catch (ObjectDisposedException)
            {
                // The poll ended meanwhile (the session's end reads the pending poll before releasing it).
            }
        }
    }

    // ---- long-polling ----

    public async Task PollGetAsync(HttpContext context)
    {
        var waiter = new PollWaiter(context);
        bool overlap = false, noop = false;
        lock (_lock)
        {
            if (_pendingGet != null) overlap = true;
            // _probed: the client is switching. IsWebSocket: this poll passed the transport check just
            // before the switch; it must not become a second reader and take packets meant for the WebSocket.
            else if (_probed || IsWebSocket) noop = true;
            else _pendingGet = waiter;
        }
        if (overlap)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            Close("poll overlap");
            return;
        }
        if (noop)
        {
            await WritePollAsync(context, [NoopPacket]);
            return;
        }
        if (IsClosed) waiter.Release(ClosePacket); // closed between the lookup and the registration
        try
        {
            await WaitToReadAsync(waiter.Cancel.Token);
        }
        catch (OperationCanceledException)
        {
        }
        var packets = new List<byte[]>();
        lock (_lock)
        {
            if (_pendingGet == waiter) _pendingGet = null;
            // Taken together with giving up the slot: a switch to WebSocket either released this poll
            // (it answers noop) or comes after it, so no packet goes to both transports' readers. A poll the
            // client gave up on takes nothing: its packets wait for the next one instead of being lost with it.
            if (waiter.ReleasePacket is null && !IsWebSocket && !context.RequestAborted.IsCancellationRequested
                && _packets is { Count: > 0 } queue)
                while (queue.Count > 0) packets.Add(queue.Dequeue());
        }
        waiter.Cancel.Dispose();
        if (context.RequestAborted.IsCancellationRequested) return;
        // The session is gone: the TCP connection goes with this answer instead of idling in keep-alive.
        if (IsClosed) context.Response.Headers.Connection = "close";
        if (packets.Count == 0 && waiter.ReleasePacket is { } released)
        {
            await WritePollAsync(context, [released]);
            return;
        }
        if (packets.Count == 0) packets.Add(IsClosed ? ClosePacket : NoopPacket);
        await WritePollAsync(context, packets);
    }

    private static Task WritePollAsync(HttpContext context, List<byte[]> packets)
    {
        var length = packets.Count - 1;
        foreach (var p in packets) length += p.Length;
        var body = new byte[length];
        var pos = 0;
        for (var i = 0; i < packets.Count; i++)
        {
            if (i > 0) body[pos++] = 0x1e;
            packets[i].CopyTo(body, pos);
            pos += packets[i].Length;
        }
        var response = context.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "text/plain; charset=UTF-8";
        response.Headers.CacheControl = "no-store";
        response.ContentLength = body.Length;
        return response.Body.WriteAsync(body, context.RequestAborted).AsTask();
    }

    public async Task PollPostAsync(HttpContext context)
    {
        bool overlap;
        lock (_lock)
        {
            overlap = _postActive;
            _postActive = true;
        }
        if (overlap)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            Close("post overlap");
            return;
        }
        byte[]? body = null;
        var released = false;
        try
        {
            var request = context.Request;
            if (request.ContentType?.StartsWith("application/octet-stream", StringComparison.OrdinalIgnoreCase) == true)
            {
                context.Response.StatusCode = StatusCodes.Status400BadRequest;
                Close("binary post refused");
                return;
            }
            var max = _options.MaxPayload;
            if (request.ContentLength > max)
            {
                context.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
                Close("payload too large");
                return;
            }
            body = ArrayPool<byte>.Shared.Rent((int)Math.Min(request.ContentLength ?? ReceiveBufferSize, max) + 1);
            var length = 0;
            while (true)
            {
                if (length == body.Length)
                {
                    var bigger = ArrayPool<byte>.Shared.Rent(Math.Min(body.Length * 2, max + 1));
                    body.AsSpan(0, length).CopyTo(bigger);
                    ArrayPool<byte>.Shared.Return(body);
                    body = bigger;
                }
                var read = await request.Body.ReadAsync(body.AsMemory(length), context.RequestAborted);
                if (read == 0) break;
                length += read;
                if (length > max)
                {
                    context.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
                    Close("payload too large");
                    return;
                }
            }
            ReadOnlyMemory<byte> rest = body.AsMemory(0, length);
            while (!rest.IsEmpty && !IsClosed)
            {
                var sep = rest.Span.IndexOf((byte)0x1e);
                var packet = sep < 0 ? rest : rest[..sep];
                rest = sep < 0 ? ReadOnlyMemory<byte>.Empty : rest[(sep + 1)..];
                await OnEnginePacketAsync(packet);
            }
            // The next POST may come as soon as the client reads this answer, before this method has returned.
            lock (_lock) _postActive = false;
            released = true;
            context.Response.StatusCode = StatusCodes.Status200OK;
            context.Response.ContentType = "text/html";
            context.Response.ContentLength = OkBody.Length;
            await context.Response.Body.WriteAsync(OkBody, context.RequestAborted);
        }
        finally
        {
            if (body != null) ArrayPool<byte>.Shared.Return(body);
            if (!released) lock (_lock) _postActive = false;
        }
    }

    // ---- WebSocket ----

    /// <summary>Runs a session that starts on a WebSocket (no polling before): accepts it, registers the
    /// session, sends the open packet and reads until the end.</summary>
    public Task RunWebSocketAsync(HttpContext context) => RunOpenWebSocketAsync(null, context);

    /// <summary>A WebSocket opened with this session's sid: the probe / upgrade exchange, then the switch.</summary>
    public async Task UpgradeAsync(HttpContext context)
    {
        bool refuse;
        lock (_lock)
        {
            refuse = _closed || IsWebSocket || _upgrading;
            if (!refuse)
            {
                _upgrading = true;
                _upgradeContext = context;
            }
        }
        using var ws = await SocketIoServer.AcceptWebSocketAsync(context);
        if (refuse)
        {
            await CloseQuietlyAsync(ws);
            return;
        }
        var upgraded = false;
        var buffer = new byte[16];
        using (var timeout = new CancellationTokenSource(_options.UpgradeTimeout, _options.TimeProvider))
        using (var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, LifetimeToken()))
        {
            try
            {
                while (!upgraded)
                {
                    var r = await ws.ReceiveAsync(buffer.AsMemory(), linked.Token);
                    if (r.MessageType != WebSocketMessageType.Text || !r.EndOfMessage) break;
                    var message = buffer.AsSpan(0, r.Count);
                    if (message.SequenceEqual(ProbeRequest))
                    {
                        await ws.SendAsync(ProbeAnswer, WebSocketMessageType.Text, true, linked.Token);
                        lock (_lock)
                        {
                            // The client waits for its pending poll to end before it sends the upgrade packet.
                            _probed = true;
                            _pendingGet?.Release(NoopPacket);
                        }
                    }
                    else if (message is [(byte)'5']) upgraded = true;
                    else break;
                }
            }
            catch (Exception e) when (e is OperationCanceledException or WebSocketException)
            {
            }
        }
        lock (_lock)
        {
            _upgrading = false;
            _probed = false;
            _upgradeContext = null;
            if (upgraded && !_closed)
            {
                IsWebSocket = true;
                _wsContext = context;
                _pendingGet?.Release(NoopPacket);
            }
            else upgraded = false;
        }
        if (!upgraded)
        {
            await CloseQuietlyAsync(ws);
            return;
        }
        await RunOpenWebSocketAsync(ws, context);
    }

    /// <summary>
    /// Reads the WebSocket until the session ends, then waits for its last packets to go out. With no socket
    /// given, first accepts a direct WebSocket for a new session (one frame for all of it while idle).
    /// </summary>
    private async Task RunOpenWebSocketAsync(WebSocket? upgraded, HttpContext context)
    {
        var ws = upgraded;
        if (ws is null)
        {
            ws = await SocketIoServer.AcceptWebSocketAsync(context);
            _server.Register(this);
            Enqueue(OpenPacket(offerUpgrade: false));
            if (!TryAcquire())
            {
                ws.Dispose(); // refused at once: the server is shutting down
                return;
            }
            lock (_lock) _wsContext = context;
        }
        try
        {
            bool pump;
            lock (_lock)
            {
                _webSocket = ws;
                // Packets queued before the switch (the open packet, a CONNECT answer), or the close frame.
                pump = (_packets is { Count: > 0 } || _queueCompleted) && StartPumpLocked();
            }
            if (IsClosed) CutOffLater(ws); // closed before the socket was known: the close frame gets its time too
            if (pump) SchedulePump();
            var max = _options.MaxPayload;
            // An idle connection holds no receive buffer: a zero-byte receive waits for the next frame, and a
            // buffer is rented only while a message is being read.
            byte[]? buffer = null;
            var length = 0;
            try
            {
                while (!IsClosed)
                {
                    var r = buffer is null
                        ? await ws.ReceiveAsync(Memory<byte>.Empty, CancellationToken.None)
                        : await ws.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
                    if (r.MessageType == WebSocketMessageType.Close)
                    {
                        Close("transport close", clientClosed: true);
                        break; // the close frame still goes out before the request ends
                    }
                    length += r.Count;
                    if (length > max)
                    {
                        _closeStatus = WebSocketCloseStatus.MessageTooBig;
                        Close("payload too large");
                        break; // the close frame still goes out before the request ends
                    }
                    if (!r.EndOfMessage)
                    {
                        if (buffer is null) buffer = ArrayPool<byte>.Shared.Rent(ReceiveBufferSize);
                        else if (length == buffer.Length)
                        {
                            var bigger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 2, max + 1));
                            buffer.AsSpan(0, length).CopyTo(bigger);
                            ArrayPool<byte>.Shared.Return(buffer);
                            buffer = bigger;
                        }
                        continue;
                    }
                    if (r.MessageType == WebSocketMessageType.Binary)
                    {
                        Close("binary message refused");
                        break; // the close frame still goes out before the request ends
                    }
                    ValueTask handled;
                    t_handling = this;
                    try
                    {
                        handled = OnEnginePacketAsync(buffer is null ? ReadOnlyMemory<byte>.Empty : buffer.AsMemory(0, length));
                    }
                    finally
                    {
                        t_handling = null;
                        if (_sendAfterHandler)
                        {
                            _sendAfterHandler = false;
                            _ = PumpAsync(inline: true);
                        }
                    }
                    await handled;
                    length = 0;
                    if (buffer is not null)
                    {
                        ArrayPool<byte>.Shared.Return(buffer);
                        buffer = null;
                    }
                }
            }
            catch (Exception e) when (e is OperationCanceledException or WebSocketException or IOException
                                          or ObjectDisposedException)
            {
                Abort("transport error");
            }
            finally
            {
                if (buffer is not null) ArrayPool<byte>.Shared.Return(buffer);
            }
            // The session has ended: the request (and so the socket) lasts until its last packets and close frame are out.
            while (true)
            {
                Task idle;
                lock (_lock)
                {
                    if (_queueCompleted && !_pumping) break;
                    _pumpIdle ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                    idle = _pumpIdle.Task;
                }
                await idle;
            }
        }
        finally
        {
            if (upgraded is null)
            {
                Release();
                ws.Dispose();
            }
        }
    }

    /// <summary>A peer that never answers our close frame is cut off after a few seconds.</summary>
    private void CutOffLater(WebSocket ws) => _ = CutOffAsync(ws, _options.TimeProvider);

    private static async Task CutOffAsync(WebSocket ws, TimeProvider time)
    {
        await Task.Delay(TimeSpan.FromSeconds(5), time);
        ws.Abort();
    }

    /// <summary>Claims the pump for a WebSocket session that has something to send; call under _lock.</summary>
    private bool StartPumpLocked()
    {
        if (_webSocket is null || _pumping) return false;
        _pumping = true;
        return true;
    }

    /// <summary>
    /// Runs the claimed pump: from this session's receive loop when the loop's handler queued it, else on the pool.
    /// </summary>
    private void SchedulePump()
    {
        if (t_handling == this) _sendAfterHandler = true;
        else ThreadPool.UnsafeQueueUserWorkItem(static session => _ = session.PumpAsync(), this, preferLocal: false);
    }

    /// <summary>
    /// Sends what is queued; once the session has ended, also the close frame (unless it was aborted).
    /// <paramref name="inline"/>: run by the receive loop, which must get back to reading soon: it sends at most
    /// what was queued when it began and leaves the rest (and any send that has to wait) to the pool.
    /// </summary>
    private async Task PumpAsync(bool inline = false)
    {
        var ws = _webSocket!;
        TaskCompletionSource? idle;
        int budget;
        lock (_lock) budget = inline ? (_packets?.Count ?? 0) + 1 : int.MaxValue;
        try
        {
            while (true)
            {
                byte[]? packet;
                if (--budget < 0)
                {
                    // Still claimed: the pool's pump goes on from here.
                    ThreadPool.UnsafeQueueUserWorkItem(static session => _ = session.PumpAsync(), this, preferLocal: false);
                    return;
                }
                lock (_lock)
                {
                    packet = _packets is { Count: > 0 } queue ? queue.Dequeue() : null;
                    var close = packet is null && _queueCompleted && !_closeSent;
                    if (close) _closeSent = true;
                    else if (packet is null)
                    {
                        _packets = null; // an idle session holds no queue
                        _pumping = false;
                        idle = _pumpIdle;
                        _pumpIdle = null;
                        break;
                    }
                }
                if (packet is not null)
                {
                    var sent = ws.SendAsync(packet, WebSocketMessageType.Text, true, CancellationToken.None);
                    if (inline && !sent.IsCompleted)
                    {
                        // A slow reader: the receive loop does not wait for it.
                        inline = false;
                        budget = int.MaxValue;
                        await Task.Yield();
                    }
                    await sent;
                }
                else if (!_aborted && ws.State is WebSocketState.Open or WebSocketState.CloseReceived)
                    await ws.CloseOutputAsync(_closeStatus, null, CancellationToken.None);
            }
        }
        catch (Exception)
        {
            // Any send failure ends the connection (what is still queued is dropped with it).
            lock (_lock)
            {
                _pumping = false;
                idle = _pumpIdle;
                _pumpIdle = null;
            }
            Abort("transport error");
        }
        idle?.TrySetResult();
    }

    private static async Task CloseQuietlyAsync(WebSocket ws)
    {
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            if (ws.State == WebSocketState.Open)
                await ws.CloseAsync(WebSocketCloseStatus.NormalClosure, null, timeout.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
        }
    }

    /// <summary>Lets the transports go after the session ended.</summary>
    private void EndTransports(bool abort, bool clientClosed)
    {
        PollWaiter? get;
        HttpContext? ws, upgrade;
        WebSocket? socket;
        lock (_lock)
        {
            get = _pendingGet;
            ws = _wsContext;
            upgrade = _upgradeContext;
            socket = _webSocket;
        }
        if (abort)
        {
            if (get != null) Drop(get.Context);
            if (ws != null) Drop(ws);
        }
        else
        {
            get?.Release(clientClosed ? NoopPacket : ClosePacket);
            // The writer sends the close frame; a peer that never answers it is cut off.
            if (socket != null) CutOffLater(socket);
        }
        if (upgrade != null) Drop(upgrade);
    }

    /// <summary>Resets the TCP connection (no FIN, no close frame) so the peer sees a transport error at once.</summary>
    internal static void Drop(HttpContext context)
    {
        try
        {
            if (context.Features.Get<Microsoft.AspNetCore.Connections.Features.IConnectionSocketFeature>()?.Socket is { } socket)
                socket.LingerState = new System.Net.Sockets.LingerOption(true, 0);
            context.Abort();
        }
        // The request may have ended meanwhile.
        catch (Exception e) when (e is System.Net.Sockets.SocketException or ObjectDisposedException)
        {
        }
    }
}
