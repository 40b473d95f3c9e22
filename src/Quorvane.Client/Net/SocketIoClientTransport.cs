using System.Text.Json;
using SocketIOClient;
using SocketIOClient.Common;
using SocketIOClient.Common.Messages;
using Quorvane.Client.Diagnostics;

namespace Quorvane.Client.Net;

/// <summary><see cref="ISocketTransport"/> over the SocketIOClient package.</summary>
public sealed class SocketIoClientTransport : ISocketTransport
{
    private readonly SocketIO _io;
    private int _disposed;

    public SocketIoClientTransport(ConnectionSettings settings)
    {
        var (uri, path) = settings.ResolveEndpoint();
        var options = new SocketIOOptions
        {
            Path = path,
            // With several service nodes the manager moves on to the next one instead.
            Reconnection = settings.AlternateUrls.Count == 0,
            // The package gives up after 10 attempts by default; the game must not.
            ReconnectionAttempts = int.MaxValue,
            ReconnectionDelayMax = (int)Math.Clamp(settings.ReconnectDelayMax.TotalMilliseconds, 100, 60_000),
        };
        if (settings.WebSocketOnly)
        {
            options.Transport = TransportProtocol.WebSocket;
            options.AutoUpgrade = false;
        }
        _io = new SocketIO(uri, options);
        // Handlers only hand over: the package awaits them on its reader, so slow ones would delay its pongs.
        _io.OnConnected += (_, _) => Connected?.Invoke();
        _io.OnDisconnected += (_, reason) => Disconnected?.Invoke(reason ?? "");
        _io.OnError += (_, text) => Error?.Invoke(text ?? "");
        _io.OnPing += (_, _) => Alive?.Invoke();
        _io.OnReconnectAttempt += (_, _) => Alive?.Invoke();
        _io.OnAny((name, ctx) =>
        {
            EventReceived?.Invoke(name, FirstArgument(ctx.GetValue<JsonElement>));
            return Task.CompletedTask;
        });
    }

    public event Action? Connected;
    public event Action<string>? Disconnected;
    public event Action<string>? Error;
    public event Action? Alive;
    public event Action<string, string?>? EventReceived;

    public Task ConnectAsync(CancellationToken cancellationToken) => _io.ConnectAsync(cancellationToken);

    public Task EmitAsync(string eventName, string text, Action<string?>? ack)
    {
        object[] args = [text];
        if (ack == null) return _io.EmitAsync(eventName, args);
        return _io.EmitAsync(eventName, args, (IDataMessage message) =>
        {
            ack(FirstArgument(message.GetValue<JsonElement>));
            return Task.CompletedTask;
        });
    }

    /// <summary>The first argument as text: a JSON string as its value, anything else as its JSON text.</summary>
    private static string? FirstArgument(Func<int, JsonElement> getValue)
    {
        try
        {
            var element = getValue(0);
            return element.ValueKind switch
            {
                JsonValueKind.String => element.GetString(),
                JsonValueKind.Undefined or JsonValueKind.Null => null,
                _ => element.GetRawText(),
            };
        }
        catch (Exception ex) when (ex is ArgumentException or IndexOutOfRangeException or InvalidOperationException or JsonException or NullReferenceException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        try { _io.Dispose(); }
        catch (Exception ex)
        {
            // A transport that fails to shut down is already useless; the manager has moved on.
            ClientLog.Error("socket dispose", ex.Message);
        }
    }
}
