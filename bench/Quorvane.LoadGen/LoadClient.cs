using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;

namespace Quorvane.LoadGen;

/// <summary>
/// One raw Engine.IO/Socket.IO WebSocket client on "/betting": answers pings, sends acknowledged "echo"
/// requests one at a time, and counts "fan" and "MARKETS_CHANGED" events.
/// </summary>
internal sealed class LoadClient : IAsyncDisposable
{
    private static readonly byte[] Pong = "3"u8.ToArray();
    private static readonly byte[] Connect = "40/betting,"u8.ToArray();
    private readonly ClientWebSocket _ws = new();
    private const int HeadBytes = 256;
    private byte[] _buffer = new byte[8192];
    private volatile bool _keepAnswer;
    private readonly System.IO.Hashing.XxHash3 _hash = new();
    private string? _answer;
    private readonly Task _reader;
    private TaskCompletionSource<bool>? _ack;
    private int _ackId;
    private readonly TaskCompletionSource _connected = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Timestamp (Stopwatch ticks) of the last "fan" event.</summary>
    public long LastFanTicks;
    public Action? OnFan;

    /// <summary>Called with a hash of the whole message and its arrival time for every "MARKETS_CHANGED"
    /// (the same push has the same bytes on every node, so the hash tells pushes apart).</summary>
    public Action<ulong, long>? OnPush;

    /// <summary>Acknowledgements whose answer carried a refusal code ("code":1).</summary>
    public int RefusedAcks;

    private LoadClient(Uri uri)
    {
        _ws.Options.KeepAliveInterval = TimeSpan.Zero;
        _reader = Task.Run(async () =>
        {
            await _ws.ConnectAsync(uri, CancellationToken.None);
            await ReadLoopAsync();
        });
    }

    public static Task<LoadClient> ConnectAsync(int port) => ConnectAsync($"http://127.0.0.1:{port}");

    /// <summary>Connects to a service address such as http://127.0.0.1:5080.</summary>
    public static async Task<LoadClient> ConnectAsync(string serviceUrl)
    {
        var ws = new UriBuilder(serviceUrl.TrimEnd('/') + "/socket.io/") { Query = "EIO=4&transport=websocket" };
        ws.Scheme = ws.Scheme == "https" ? "wss" : "ws";
        var client = new LoadClient(ws.Uri);
        await client._connected.Task.WaitAsync(TimeSpan.FromSeconds(30));
        return client;
    }

    /// <summary>Sends one acknowledged event with a text argument and returns the answer's first argument (a JSON text).</summary>
    public async Task<string> AskAsync(string eventName, string text)
    {
        _keepAnswer = true;
        try
        {
            await RequestTextAsync(eventName, text);
            var frame = Volatile.Read(ref _answer) ?? "";
            // 43/betting,<id>["<json text>"]
            var start = frame.IndexOf('[');
            using var doc = System.Text.Json.JsonDocument.Parse(frame[start..]);
            return doc.RootElement[0].GetString() ?? "";
        }
        finally
        {
            _keepAnswer = false;
        }
    }

    private Task SendAsync(ReadOnlyMemory<byte> data) =>
        _ws.SendAsync(data, WebSocketMessageType.Text, true, CancellationToken.None).AsTask();

    /// <summary>Sends one acknowledged event and waits for its ack.</summary>
    public async Task RequestAsync(string eventName, string argument)
    {
        var id = ++_ackId;
        var ack = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        Volatile.Write(ref _ack, ack);
        await SendAsync(Encoding.UTF8.GetBytes($"42/betting,{id}[\"{eventName}\",\"{argument}\"]"));
        await ack.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    /// <summary>Sends one acknowledged event whose argument is any text (JSON-escaped here) and waits for its ack.</summary>
    public async Task RequestTextAsync(string eventName, string text)
    {
        var id = ++_ackId;
        var ack = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        Volatile.Write(ref _ack, ack);
        await SendAsync(Encoding.UTF8.GetBytes($"42/betting,{id}[\"{eventName}\",{System.Text.Json.JsonSerializer.Serialize(text)}]"));
        await ack.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    private async Task ReadLoopAsync()
    {
        try
        {
            while (_ws.State == WebSocketState.Open)
            {
                var length = 0;
                var hashing = OnPush is not null;
                if (hashing) _hash.Reset();
                ValueWebSocketReceiveResult r;
                do
                {
                    if (_keepAnswer && length == _buffer.Length) Array.Resize(ref _buffer, _buffer.Length * 2);
                    // Big messages (a market push) are read to their end; only the head is kept for matching.
                    var into = length < _buffer.Length ? _buffer.AsMemory(length) : _buffer.AsMemory(HeadBytes);
                    r = await _ws.ReceiveAsync(into, CancellationToken.None);
                    if (hashing) _hash.Append(into.Span[..r.Count]);
                    if (length < _buffer.Length) length += r.Count;
                } while (!r.EndOfMessage);
                if (r.MessageType == WebSocketMessageType.Close) return;
                var span = _buffer.AsSpan(0, length);
                if (span is [(byte)'2']) await SendAsync(Pong);
                else if (span.StartsWith("43/betting,"u8))
                {
                    if (span.IndexOf("\\\"code\\\":1"u8) >= 0) RefusedAcks++;
                    if (_keepAnswer) Volatile.Write(ref _answer, Encoding.UTF8.GetString(span));
                    Volatile.Read(ref _ack)?.TrySetResult(true);
                }
                else if (span.StartsWith("42/betting,[\"fan\""u8) || span.StartsWith("42/betting,[\"MARKETS_CHANGED\""u8))
                {
                    LastFanTicks = Stopwatch.GetTimestamp();
                    OnFan?.Invoke();
                    if (hashing) OnPush?.Invoke(_hash.GetCurrentHashAsUInt64(), LastFanTicks);
                }
                else if (span.StartsWith("0{"u8)) await SendAsync(Connect);
                else if (span.StartsWith("40/betting,"u8)) _connected.TrySetResult();
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
            _connected.TrySetException(e);
        }
    }

    public async ValueTask DisposeAsync()
    {
        _ws.Abort();
        _ws.Dispose();
        try
        {
            await _reader;
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or OperationCanceledException)
        {
        }
    }
}
