using System.Collections.Concurrent;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quorvane.SocketIo.Engine;

namespace Quorvane.SocketIo;

/// <summary>
/// A Socket.IO v5 server (Engine.IO v4, long-polling and WebSocket with upgrade) hosted by Kestrel through
/// <see cref="HandleRequestAsync"/>, usually mapped with <see cref="SocketIoEndpointExtensions.MapSocketIo"/>.
/// </summary>
public sealed class SocketIoServer : IAsyncDisposable
{
    internal static readonly Microsoft.AspNetCore.Http.WebSocketAcceptContext AcceptContext = new()
    {
        // Engine.IO pings keep the connection alive; no extra WebSocket-level timer per connection.
        KeepAliveInterval = TimeSpan.Zero,
    };

    private readonly ConcurrentDictionary<string, EngineSession> _sessions = new();
    // Every request being handled, whatever its session's state: a closing session is no longer in _sessions
    // but may still hold a WebSocket, and a handshake is in flight before its session exists.
    private readonly ConcurrentDictionary<HttpContext, byte> _requests = new(ReferenceEqualityComparer.Instance);
    private int _stopped;
    // One timer for every session's heartbeat and connect deadline, started with the first session.
    private ITimer? _timer;
    private int _ticking;
    private readonly Lock _namespacesLock = new();
    private SocketIoNamespace[] _namespaces;
    private readonly ILogger _logger;
    private int _adaptersDisposed;

    /// <summary>Creates a server; the main namespace "/" always exists.</summary>
    /// <param name="options">Settings; null for the official server's defaults.</param>
    /// <param name="logger">Logger for handler failures and session ends; null for none.</param>
    public SocketIoServer(SocketIoOptions? options = null, ILogger? logger = null)
    {
        Options = options ?? new SocketIoOptions();
        if (Options.MaxPayload <= 0) throw new ArgumentOutOfRangeException(nameof(options), "MaxPayload must be positive.");
        _logger = logger ?? NullLogger.Instance;
        _namespaces = [CreateNamespace("/")];
    }

    private SocketIoNamespace CreateNamespace(string name)
    {
        var ns = new SocketIoNamespace(name, _logger);
        if (Options.Adapter is { } adapter) ns.Adapter = adapter(ns);
        return ns;
    }

    /// <summary>The server's settings (read them, do not change them after the first connection).</summary>
    public SocketIoOptions Options { get; }

    /// <summary>Number of open Engine.IO sessions.</summary>
    public int ConnectionCount => _sessions.Count;

    /// <summary>Number of requests on the engine path still being handled (a WebSocket counts until it ends).</summary>
    public int RequestCount => _requests.Count;

    /// <summary>Returns the namespace with this name, creating it on first use. Declare namespaces before
    /// clients connect to them; a CONNECT for an undeclared one is refused with "Invalid namespace".</summary>
    /// <param name="name">The namespace name; a leading "/" is added when missing.</param>
    public SocketIoNamespace Of(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name[0] != '/') name = "/" + name;
        lock (_namespacesLock)
        {
            foreach (var ns in _namespaces)
                if (ns.Name == name) return ns;
            var created = CreateNamespace(name);
            _namespaces = [.. _namespaces, created];
            return created;
        }
    }

    internal SocketIoNamespace? FindNamespace(ReadOnlySpan<byte> nameUtf8)
    {
        foreach (var ns in Volatile.Read(ref _namespaces))
        {
            if (nameUtf8.IsEmpty ? ns.NameUtf8 is [(byte)'/'] : nameUtf8.SequenceEqual(ns.NameUtf8)) return ns;
        }
        return null;
    }

    /// <summary>Kestrel entry point for every request on the engine path.</summary>
    /// <param name="context">The HTTP request (polling GET/POST, or a WebSocket upgrade).</param>
    public async Task HandleRequestAsync(HttpContext context)
    {
        _requests[context] = 0;
        try
        {
            // Full fence: either Stop sees this request or this request sees Stop.
            if (Interlocked.CompareExchange(ref _stopped, 0, 0) != 0)
            {
                EngineSession.Drop(context);
                return;
            }
            await HandleAsync(context);
        }
        catch (Exception e) when ((e is OperationCanceledException or IOException or System.Net.WebSockets.WebSocketException
                                      or ObjectDisposedException) && context.RequestAborted.IsCancellationRequested)
        {
            // Dropped mid-request (shutdown, abort, or the client went away): nothing left to answer.
        }
        finally
        {
            _requests.TryRemove(context, out _);
        }
    }

    // Not async: every branch ends in one call, and a long-lived WebSocket keeps no extra frame for it.
    private Task HandleAsync(HttpContext context)
    {
        var query = EngineQuery.Parse(context.Request.QueryString.Value);
        // Features read directly: the context's convenience wrappers would be kept for the connection's lifetime.
        var isWebSocket = context.Features.Get<IHttpWebSocketFeature>()?.IsWebSocketRequest == true;
        var transport = query.Transport;
        if (transport is not ("polling" or "websocket"))
            return EngineErrors.WriteAsync(context, EngineErrors.TransportUnknown, isWebSocket);
        var sid = query.Sid;
        if (!string.IsNullOrEmpty(sid)) return HandleSessionRequestAsync(context, sid, transport, isWebSocket);
        if (!HttpMethods.IsGet(context.Request.Method))
            return EngineErrors.WriteAsync(context, EngineErrors.BadHandshakeMethod, isWebSocket);
        if (transport == "websocket" != isWebSocket)
            return EngineErrors.WriteAsync(context, EngineErrors.BadRequest, isWebSocket);
        if (query.Eio != "4")
            return EngineErrors.WriteAsync(context, EngineErrors.UnsupportedProtocolVersion, isWebSocket);
        return HandshakeAsync(context, isWebSocket);
    }

    private async Task HandleSessionRequestAsync(HttpContext context, string sid, string transport, bool isWebSocket)
    {
        if (!_sessions.TryGetValue(sid, out var session) || !session.TryAcquire())
        {
            await EngineErrors.WriteAsync(context, EngineErrors.UnknownSid, isWebSocket);
            return;
        }
        try
        {
            await HandleSessionRequestAsync(context, session, transport, isWebSocket);
        }
        finally
        {
            session.Release();
        }
    }

    private async Task HandleSessionRequestAsync(HttpContext context, EngineSession session, string transport, bool isWebSocket)
    {
        if (transport == "websocket")
        {
            if (!isWebSocket)
            {
                await EngineErrors.WriteAsync(context, EngineErrors.BadRequest, false);
                return;
            }
            await session.UpgradeAsync(context);
            return;
        }
        if (isWebSocket || session.IsWebSocket)
        {
            if (session.IsWebSocket)
                _logger.LogDebug("Session {Sid}: {Method} poll after the switch to WebSocket refused", session.Id, context.Request.Method);
            await EngineErrors.WriteAsync(context, EngineErrors.BadRequest, isWebSocket);
            return;
        }
        if (HttpMethods.IsGet(context.Request.Method)) await session.PollGetAsync(context);
        else if (HttpMethods.IsPost(context.Request.Method)) await session.PollPostAsync(context);
        else await EngineErrors.WriteAsync(context, EngineErrors.BadHandshakeMethod, false);
    }

    // Not async: a session that starts on a WebSocket runs in the session's own frame.
    private Task HandshakeAsync(HttpContext context, bool isWebSocket)
    {
        var session = new EngineSession(this, isWebSocket, context.Features.Get<IHttpConnectionFeature>()?.RemoteIpAddress, _logger);
        return isWebSocket ? session.RunWebSocketAsync(context) : PollingHandshakeAsync(context, session);
    }

    private async Task PollingHandshakeAsync(HttpContext context, EngineSession session)
    {
        Register(session);
        var body = session.OpenPacket(offerUpgrade: true);
        var response = context.Response;
        response.ContentType = "text/plain; charset=UTF-8";
        response.Headers.CacheControl = "no-store";
        response.ContentLength = body.Length;
        await response.Body.WriteAsync(body, context.RequestAborted);
    }

    internal static Task<System.Net.WebSockets.WebSocket> AcceptWebSocketAsync(HttpContext context) =>
        context.Features.Get<IHttpWebSocketFeature>()!.AcceptAsync(AcceptContext);

    internal void Register(EngineSession session)
    {
        _sessions[session.Id] = session;
        if (Volatile.Read(ref _timer) is null) StartTimer();
        // A handshake that raced with Stop must not leave a session behind.
        if (Interlocked.CompareExchange(ref _stopped, 0, 0) != 0) session.Abort("server shutting down");
    }

    private void StartTimer()
    {
        // Fine enough for the shortest of the deadlines, at most a second late for the defaults.
        var shortest = new[] { Options.PingInterval, Options.PingTimeout, Options.ConnectTimeout }.Min();
        var period = TimeSpan.FromTicks(Math.Clamp(shortest.Ticks / 8, TimeSpan.TicksPerMillisecond * 10, TimeSpan.TicksPerSecond));
        lock (_namespacesLock)
        {
            if (_timer is not null || Interlocked.CompareExchange(ref _stopped, 0, 0) != 0) return;
            // Created inside the first request: its execution context (and what that holds) must not live on
            // in the timer for the server's lifetime.
            if (ExecutionContext.IsFlowSuppressed()) _timer = Options.TimeProvider.CreateTimer(_ => Tick(), null, period, period);
            else
                using (ExecutionContext.SuppressFlow())
                    _timer = Options.TimeProvider.CreateTimer(_ => Tick(), null, period, period);
        }
    }

    private void Tick()
    {
        // A slow beat is not overtaken by the next one.
        if (Interlocked.Exchange(ref _ticking, 1) != 0) return;
        try
        {
            var now = Options.TimeProvider.GetUtcNow().UtcTicks;
            foreach (var session in _sessions.Values) session.Tick(now);
        }
        catch (Exception e)
        {
            _logger.LogError(e, "Heartbeat round failed");
        }
        finally
        {
            Volatile.Write(ref _ticking, 0);
        }
    }

    internal void Remove(EngineSession session) => _sessions.TryRemove(session.Id, out _);

    /// <summary>
    /// Drops every connection abruptly, without close frames or DISCONNECT packets, so clients see a
    /// transport error and reconnect (a clean close frame would strand the C# client). The server keeps
    /// serving; see <see cref="Stop"/> for shutdown.
    /// </summary>
    public void AbortAll()
    {
        foreach (var session in _sessions.Values) session.Abort("server shutting down");
    }

    /// <summary>
    /// Stops serving for good, before the web server stops: later requests are dropped at once (a client
    /// that reconnects during shutdown would otherwise hold it open), every session is aborted as in
    /// <see cref="AbortAll"/>, and every request still in flight is dropped too, including those of
    /// sessions that are already closing and so no longer reachable by <see cref="AbortAll"/>.
    /// </summary>
    public void Stop()
    {
        Interlocked.Exchange(ref _stopped, 1);
        lock (_namespacesLock)
        {
            _timer?.Dispose();
        }
        AbortAll();
        foreach (var context in _requests.Keys) EngineSession.Drop(context);
    }

    /// <summary>Stops the server (see <see cref="Stop"/>) and disposes the namespaces' adapters.</summary>
    public async ValueTask DisposeAsync()
    {
        Stop();
        if (Interlocked.Exchange(ref _adaptersDisposed, 1) != 0) return;
        foreach (var ns in Volatile.Read(ref _namespaces))
        {
            try
            {
                await ns.Adapter.DisposeAsync().ConfigureAwait(false);
            }
            catch (Exception e)
            {
                _logger.LogWarning(e, "Adapter of namespace {Namespace} failed to stop", ns.Name);
            }
        }
    }
}
