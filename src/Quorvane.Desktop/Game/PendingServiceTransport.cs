using Quorvane.Client.Net;

namespace Quorvane.Desktop.Game;

/// <summary>
/// The connection to the embedded service while that may still be starting, so the window and the login
/// screen need not wait for it: connecting waits for the service's address, then connects a real transport
/// there and passes its events on.
/// </summary>
public sealed class PendingServiceTransport : ISocketTransport
{
    private readonly ConnectionSettings _settings;
    private readonly Task<string> _serviceUrl;
    private readonly Func<ConnectionSettings, ISocketTransport> _connect;
    private readonly Lock _gate = new();
    private ISocketTransport? _inner;
    private bool _disposed;

    /// <param name="settings">The connection's settings; the endpoint is replaced by the service's.</param>
    /// <param name="serviceUrl">The service's base address once it listens (http://127.0.0.1:port).</param>
    /// <param name="connect">Makes the real transport.</param>
    public PendingServiceTransport(ConnectionSettings settings, Task<string> serviceUrl, Func<ConnectionSettings, ISocketTransport> connect)
    {
        _settings = settings;
        _serviceUrl = serviceUrl;
        _connect = connect;
    }

    public event Action? Connected;
    public event Action<string>? Disconnected;
    public event Action<string>? Error;
    public event Action? Alive;
    public event Action<string, string?>? EventReceived;

    public async Task ConnectAsync(CancellationToken cancellationToken)
    {
        var url = await _serviceUrl.WaitAsync(cancellationToken).ConfigureAwait(false);
        var inner = _connect(_settings with { Url = url.TrimEnd('/') + "/socket.io/", AlternateUrls = [] });
        lock (_gate)
        {
            if (_disposed)
            {
                inner.Dispose();
                throw new ObjectDisposedException(nameof(PendingServiceTransport));
            }
            _inner = inner;
        }
        inner.Connected += () => Connected?.Invoke();
        inner.Disconnected += reason => Disconnected?.Invoke(reason);
        inner.Error += text => Error?.Invoke(text);
        inner.Alive += () => Alive?.Invoke();
        inner.EventReceived += (name, text) => EventReceived?.Invoke(name, text);
        await inner.ConnectAsync(cancellationToken).ConfigureAwait(false);
    }

    public Task EmitAsync(string eventName, string text, Action<string?>? ack)
    {
        ISocketTransport? inner;
        lock (_gate) inner = _inner;
        return inner == null ? Task.FromException(new InvalidOperationException("not connected yet")) : inner.EmitAsync(eventName, text, ack);
    }

    public void Dispose()
    {
        ISocketTransport? inner;
        lock (_gate)
        {
            _disposed = true;
            inner = _inner;
            _inner = null;
        }
        inner?.Dispose();
    }
}
