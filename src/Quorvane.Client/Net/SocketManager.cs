using Quorvane.Client.Diagnostics;
using Quorvane.Ui.Core;

namespace Quorvane.Client.Net;

/// <summary>
/// The one connection to the game service: opens it, keeps it alive and delivers what happens to the
/// main thread. Reconnection never gives up; a connection that stops showing signs of life (the
/// package strands itself on a clean WebSocket close) is torn down and replaced by a new one.
/// </summary>
public sealed class SocketManager : IDisposable
{
    private readonly ConnectionSettings _settings;
    private readonly Func<ConnectionSettings, ISocketTransport> _transportFactory;
    private readonly Func<MainThreadQueue> _queue;
    private readonly object _gate = new();
    private readonly CancellationTokenSource _life = new();

    // Background side, guarded by _gate.
    private ISocketTransport? _transport;
    private int _generation;
    private bool _transportConnected;
    private bool _connecting;
    private long _lastAliveMs;
    private bool _watchStarted;
    private int _address; // index into the settings' AllUrls

    internal SocketManager(ConnectionSettings settings, Func<ConnectionSettings, ISocketTransport> transportFactory, Func<MainThreadQueue> queue)
    {
        _settings = settings;
        _transportFactory = transportFactory;
        _queue = queue;
        gamesSocket = new GamesSocket(this);
    }

    /// <summary>The settings this manager was made with.</summary>
    public ConnectionSettings Settings => _settings;

    /// <summary>Main thread view of the connection.</summary>
    public ConnectionState State { get; private set; } = ConnectionState.Initial;

    /// <summary>The socket of namespace "/betting".</summary>
    public GamesSocket gamesSocket { get; }

    /// <summary>Main thread: the namespace connected. Raised on every connect, the first one included.</summary>
    internal event Action? Connected;

    /// <summary>Main thread: an open namespace was lost.</summary>
    internal event Action? Disconnected;

    /// <summary>Main thread: the transport reported an error.</summary>
    internal event Action<string>? Error;

    /// <summary>Starts connecting unless already opening, open or reconnecting. Main thread.</summary>
    public void Open()
    {
        if (State is ConnectionState.Opening or ConnectionState.Open or ConnectionState.Reconnecting) return;
        if (_life.IsCancellationRequested) return;
        State = ConnectionState.Opening;
        lock (_gate)
        {
            StartTransport();
            if (!_watchStarted)
            {
                _watchStarted = true;
                _ = Task.Run(WatchAsync);
            }
        }
    }

    internal Task EmitAsync(string eventName, string text, Action<string?>? ack)
    {
        ISocketTransport? transport;
        lock (_gate) transport = _transport;
        if (transport == null) throw new InvalidOperationException("The connection has not been opened.");
        Action<string?>? onAck = ack == null ? null : answer => { Touch(); Post(() => ack(answer)); };
        return transport.EmitAsync(eventName, text, onAck);
    }

    internal void Post(Action action) => _queue().Post(action);

    /// <summary>Replaces the transport with a new one and connects it. Caller holds _gate.</summary>
    private void StartTransport(int attempt = 1)
    {
        var old = _transport;
        var generation = ++_generation;
        _transportConnected = false;
        _connecting = true;
        _lastAliveMs = Environment.TickCount64;
        ISocketTransport transport;
        try
        {
            transport = _transportFactory(IsMultiNode ? _settings with { Url = _settings.AllUrls[_address] } : _settings);
        }
        catch (Exception ex)
        {
            ClientLog.Error("socket create", ex.Message);
            _transport = null;
            _connecting = false;
            DisposeLater(old);
            return;
        }
        _transport = transport;
        transport.Connected += () => OnTransportConnected(generation);
        transport.Disconnected += reason => OnTransportDisconnected(generation, reason);
        transport.Error += text => OnTransportError(generation, text);
        transport.Alive += () => { if (IsCurrent(generation)) Touch(); };
        transport.EventReceived += (name, text) => OnTransportEvent(generation, name, text);
        DisposeLater(old);
        _ = Task.Run(() => ConnectAsync(transport, generation, attempt));
    }

    private async Task ConnectAsync(ISocketTransport transport, int generation, int attempt)
    {
        try
        {
            await transport.ConnectAsync(_life.Token).ConfigureAwait(false);
            lock (_gate) if (generation == _generation) _connecting = false;
            return;
        }
        catch (Exception ex)
        {
            if (_life.IsCancellationRequested || !IsCurrent(generation)) return;
            ClientLog.Error("socket connect failed", ex.Message);
        }
        // With several nodes the next one is tried at once; the wait grows only once each has failed.
        var nodes = _settings.AllUrls.Count;
        var delay = nodes > 1 && attempt % nodes != 0 ? TimeSpan.Zero : ReconnectDelay(Math.Max(1, attempt / nodes));
        try { await Task.Delay(delay, _life.Token).ConfigureAwait(false); }
        catch (OperationCanceledException) { return; }
        lock (_gate)
        {
            // A client whose connect failed for good is not reused.
            if (generation != _generation || _life.IsCancellationRequested) return;
            NextAddress();
            StartTransport(attempt + 1);
        }
    }

    private bool IsMultiNode => _settings.AlternateUrls.Count > 0;

    /// <summary>The endpoint of the current connection, or of the next attempt.</summary>
    public string CurrentUrl
    {
        get
        {
            lock (_gate) return _settings.AllUrls[_address];
        }
    }

    /// <summary>Moves on to the next service node, if there are several. Caller holds _gate.</summary>
    private void NextAddress()
    {
        if (!IsMultiNode) return;
        _address = (_address + 1) % _settings.AllUrls.Count;
        ClientLog.Info("socket next node", _settings.AllUrls[_address]);
    }

    /// <summary>Capped exponential backoff with jitter: 0.25 s, 0.5 s, 1 s ... up to the configured maximum.</summary>
    internal TimeSpan ReconnectDelay(int attempt)
    {
        var capMs = Math.Max(50, _settings.ReconnectDelayMax.TotalMilliseconds);
        var baseMs = Math.Min(capMs, 250 * Math.Pow(2, Math.Min(attempt - 1, 16)));
        return TimeSpan.FromMilliseconds(baseMs * (0.5 + Random.Shared.NextDouble() * 0.5));
    }

    private bool IsCurrent(int generation)
    {
        lock (_gate) return generation == _generation && !_life.IsCancellationRequested;
    }

    private void Touch() => Interlocked.Exchange(ref _lastAliveMs, Environment.TickCount64);

    private void OnTransportConnected(int generation)
    {
        lock (_gate)
        {
            if (generation != _generation || _life.IsCancellationRequested) return;
            _transportConnected = true;
            _connecting = false;
            Touch();
            Post(() =>
            {
                if (_life.IsCancellationRequested) return;
                State = ConnectionState.Open;
                gamesSocket.IsOpen = true;
                Connected?.Invoke();
            });
        }
    }

    private void OnTransportDisconnected(int generation, string reason)
    {
        lock (_gate)
        {
            if (generation != _generation || _life.IsCancellationRequested) return;
            _transportConnected = false;
            Touch();
            ClientLog.Info("socket disconnected", reason);
            PostLost();
            // One node of several went away: its transport does not retry; the next node takes over.
            if (IsMultiNode)
            {
                NextAddress();
                StartTransport();
            }
        }
    }

    private void OnTransportError(int generation, string text)
    {
        if (!IsCurrent(generation)) return;
        ClientLog.Error("socket error", text);
        Post(() => Error?.Invoke(text));
    }

    private void OnTransportEvent(int generation, string name, string? text)
    {
        if (!IsCurrent(generation)) return;
        Touch();
        Post(() => gamesSocket.Dispatch(name, text));
    }

    /// <summary>Tells the main thread the connection is gone. Caller holds _gate.</summary>
    private void PostLost()
    {
        Post(() =>
        {
            if (_life.IsCancellationRequested) return;
            var wasOpen = gamesSocket.IsOpen;
            gamesSocket.IsOpen = false;
            if (State != ConnectionState.Closed) State = ConnectionState.Reconnecting;
            if (wasOpen) Disconnected?.Invoke();
        });
    }

    private async Task WatchAsync()
    {
        var period = TimeSpan.FromMilliseconds(Math.Clamp(_settings.LivenessWindow.TotalMilliseconds / 5, 20, 5000));
        while (!_life.IsCancellationRequested)
        {
            try { await Task.Delay(period, _life.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
            lock (_gate)
            {
                if (_life.IsCancellationRequested) return;
                var silentMs = Environment.TickCount64 - Interlocked.Read(ref _lastAliveMs);
                if (silentMs <= _settings.LivenessWindow.TotalMilliseconds) continue;
                if (_transportConnected)
                {
                    // Connected but silent: the package has stopped reading (clean close) or the server stopped pinging.
                    ClientLog.Error("socket silent", $"no ping for {silentMs} ms, reconnecting");
                    PostLost();
                    NextAddress();
                    StartTransport();
                }
                else if (!_connecting || _transport == null)
                {
                    // Down and nobody trying any more (e.g. the package gave up): start over.
                    ClientLog.Info("socket idle", "starting a new connection");
                    NextAddress();
                    StartTransport();
                }
                else
                {
                    // A connect attempt that neither finishes nor fails (its packets were lost): it is given up for a new one.
                    ClientLog.Info("socket connect stalled", $"no answer for {silentMs} ms, starting a new connection");
                    NextAddress();
                    StartTransport();
                }
            }
        }
    }

    private static void DisposeLater(ISocketTransport? transport)
    {
        if (transport == null) return;
        _ = Task.Run(transport.Dispose);
    }

    /// <summary>Closes the connection for good (process exit, tests). Pending callbacks are dropped.</summary>
    public void Dispose()
    {
        ISocketTransport? transport;
        lock (_gate)
        {
            if (_life.IsCancellationRequested) return;
            _life.Cancel();
            transport = _transport;
            _transport = null;
            _generation++;
        }
        State = ConnectionState.Closed;
        gamesSocket.IsOpen = false;
        transport?.Dispose();
    }
}
