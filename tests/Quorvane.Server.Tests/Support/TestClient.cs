using System.Collections.Concurrent;
using System.Text.Json;
using Quorvane.Protocol;
using SocketIOClient;
using SocketIOClient.Common;
using SocketIOClient.Common.Messages;

namespace Quorvane.Server.Tests.Support;

/// <summary>A SocketIOClient connection to "/betting" that sends JSON text and reads the ack's text.</summary>
public sealed class TestClient : IAsyncDisposable
{
    // A guard against hangs, not a speed check: a busy machine can take many seconds per answer.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly SocketIO _io;
    private readonly ConcurrentDictionary<string, Channel> _pushes = new();

    private TestClient(SocketIO io)
    {
        _io = io;
        _io.OnAny((name, ctx) =>
        {
            string? text;
            try
            {
                var element = ctx.GetValue<JsonElement>(0);
                text = element.ValueKind == JsonValueKind.String ? element.GetString() : element.GetRawText();
            }
            catch (Exception)
            {
                text = null;
            }
            PushesOf(name).Writer(text);
            return Task.CompletedTask;
        });
    }

    public bool Connected => _io.Connected;

    public static async Task<TestClient> ConnectAsync(string url)
    {
        // WebSocket only, as the game client connects: this client's polling-to-WebSocket upgrade can strand
        // an emit sent while it upgrades (its ack never comes). The conformance tests cover polling.
        var io = new SocketIO(new Uri(url), new SocketIOOptions
        {
            Path = "/socket.io/", Reconnection = false, Transport = TransportProtocol.WebSocket,
        });
        var client = new TestClient(io);
        using var cts = new CancellationTokenSource(Patience);
        await io.ConnectAsync(cts.Token);
        return client;
    }

    /// <summary>Emits one argument and waits for the ack's first argument as text.</summary>
    public async Task<string> EmitRawAsync(string eventName, params object[] args)
    {
        var answer = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        await _io.EmitAsync(eventName, args, (IDataMessage message) =>
        {
            try
            {
                var element = message.GetValue<JsonElement>(0);
                answer.TrySetResult(element.ValueKind == JsonValueKind.String ? element.GetString()! : element.GetRawText());
            }
            catch (Exception ex)
            {
                answer.TrySetException(ex);
            }
            return Task.CompletedTask;
        });
        return await answer.Task.WaitAsync(Patience);
    }

    public Task<string> EmitAsync(string eventName, object record) => EmitRawAsync(eventName, WireJson.Serialize(record));

    public async Task<T> EmitAsync<T>(string eventName, object record) =>
        WireJson.Deserialize<T>(await EmitAsync(eventName, record))!;

    public async Task<T> RequestAsync<T>(string eventName, string request, object? data) =>
        WireJson.Deserialize<T>(await EmitRawAsync(eventName,
            WireJson.Serialize(new RequestEnvelope
            {
                request = request,
                data = data is null ? null : JsonDocument.Parse(WireJson.Serialize(data)).RootElement.Clone(),
            })))!;

    /// <summary>Waits for the next push of <paramref name="eventName"/>.</summary>
    public Task<string?> NextPushAsync(string eventName) => PushesOf(eventName).ReadAsync(Patience);

    public bool HasPush(string eventName) => PushesOf(eventName).Count > 0;

    private Channel PushesOf(string name) => _pushes.GetOrAdd(name, _ => new Channel());

    public async ValueTask DisposeAsync()
    {
        try
        {
            await _io.DisconnectAsync();
        }
        catch (Exception)
        {
            // Already gone.
        }
        _io.Dispose();
    }

    private sealed class Channel
    {
        private readonly System.Threading.Channels.Channel<string?> _inner = System.Threading.Channels.Channel.CreateUnbounded<string?>();
        public int Count => _inner.Reader.Count;
        public void Writer(string? text) => _inner.Writer.TryWrite(text);
        public async Task<string?> ReadAsync(TimeSpan patience) => await _inner.Reader.ReadAsync().AsTask().WaitAsync(patience);
    }
}
