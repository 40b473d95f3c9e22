/*
 * Speaks the wire protocol without a client library, so tests can send exact packets and see exact
 * replies. RawWebSocket works on single text frames, and RawPolling on HTTP requests whose status
 * and body go back to the test. Both offer an OpenAsync that performs the handshake first;
 * ConnectAsync on the WebSocket leaves even the open packet unread. Neither answers pings by
 * itself.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace Quorvane.SocketIo.Tests;

/// <summary>Engine.IO by hand: a WebSocket peer that sends and reads single frames.</summary>
public sealed class RawWebSocket : IAsyncDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);
    private readonly ClientWebSocket _ws = new();

    public WebSocketCloseStatus? CloseStatus => _ws.CloseStatus;

    public static async Task<RawWebSocket> ConnectAsync(TestHost host, string? sid = null)
    {
        var raw = new RawWebSocket();
        // Without a sid the server opens a new session; with one, the socket addresses a session
        // that already exists, as in an upgrade from polling.
        var url = $"ws://127.0.0.1:{host.Port}/socket.io/?EIO=4&transport=websocket" + (sid == null ? "" : "&sid=" + sid);
        await raw._ws.ConnectAsync(new Uri(url), CancellationToken.None);
        return raw;
    }

    /// <summary>Opens a direct WebSocket session, reads the open packet and joins a namespace.</summary>
    public static async Task<RawWebSocket> OpenAsync(TestHost host, string? nsp = "/betting")
    {
        var raw = await ConnectAsync(host);
        // Packets start with digits: "0" is Engine.IO open, and "40" is an Engine.IO message
        // holding a Socket.IO connect. For "/betting" this sends "40/betting," and expects
        // "40/betting,{"sid":..."; the root namespace is left out of both. A null nsp stops after
        // the open packet.
        Assert.StartsWith("0{", await raw.ReceiveAsync());
        if (nsp != null)
        {
            await raw.SendAsync(nsp == "/" ? "40" : $"40{nsp},");
            Assert.StartsWith(nsp == "/" ? "40{\"sid\":" : $"40{nsp},{{\"sid\":", await raw.ReceiveAsync());
        }
        return raw;
    }

    public Task SendAsync(string text) =>
        _ws.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

    /// <summary>Next text frame, skipping pings unless asked for; null when the server closed.</summary>
    public async Task<string?> ReceiveAsync(bool keepPings = false)
    {
        var buffer = new byte[64 * 1024];
        while (true)
        {
            // Each frame gets a fresh 15 seconds. Running out throws a cancellation, which is not
            // caught here, so a silent server is never mistaken for a closed one.
            using var timeout = new CancellationTokenSource(Timeout);
            var length = 0;
            ValueWebSocketReceiveResult r;
            try
            {
                do
                {
                    // A full buffer doubles, for example from 65536 to 131072 bytes, and keeps
                    // what was read. Receiving into an empty remainder would make no progress.
                    if (length == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
                    r = await _ws.ReceiveAsync(buffer.AsMemory(length), timeout.Token);
                    length += r.Count;
                } while (!r.EndOfMessage);
            }
            catch (WebSocketException)
            {
                return null;
            }
            if (r.MessageType == WebSocketMessageType.Close) return null;
            var text = Encoding.UTF8.GetString(buffer, 0, length);
            // "2" is a ping. It is skipped without sending the pong "3", so a test that must
            // outlive the server's ping timeout has to send that itself.
            if (text == "2" && !keepPings) continue;
            return text;
        }
    }

    /// <summary>Reads until the server ends the connection; true if it did (the frames in between are ignored).</summary>
    public async Task<bool> ClosedByServerAsync()
    {
        // The limit ends the loop even if the server keeps sending frames instead of closing.
        for (var i = 0; i < 100; i++)
            if (await ReceiveAsync() == null) return true;
        return false;
    }

    public async ValueTask DisposeAsync()
    {
        // Drops the connection without a closing handshake, so disposal does not wait for the
        // server.
        _ws.Abort();
        _ws.Dispose();
        await Task.CompletedTask;
    }
}

/// <summary>Engine.IO long-polling by hand.</summary>
public sealed class RawPolling(TestHost host) : IDisposable
{
    private readonly HttpClient _http = new() { BaseAddress = new Uri(host.Url), Timeout = TimeSpan.FromSeconds(15) };

    public string Sid { get; private set; } = "";

    public static async Task<RawPolling> OpenAsync(TestHost host)
    {
        var polling = new RawPolling(host);
        var (status, body) = await polling.GetAsync("/socket.io/?EIO=4&transport=polling");
        Assert.Equal(HttpStatusCode.OK, status);
        // The body is the packet type "0" followed by JSON, so the first character is cut off
        // before parsing. SessionUrl is only useful once Sid is set here.
        polling.Sid = JsonDocument.Parse(body[1..]).RootElement.GetProperty("sid").GetString()!;
        return polling;
    }

    public string SessionUrl => $"/socket.io/?EIO=4&transport=polling&sid={Sid}";

    public async Task<(HttpStatusCode, string)> GetAsync(string url)
    {
        using var response = await _http.GetAsync(url);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public Task<(HttpStatusCode, string)> PollAsync() => GetAsync(SessionUrl);

    public async Task<(HttpStatusCode, string)> PostAsync(string body, string? url = null, string contentType = "text/plain")
    {
        using var content = new StringContent(body, Encoding.UTF8);
        // Replaces the header StringContent made, which would carry a charset, so the server gets
        // exactly the given media type.
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(contentType);
        using var response = await _http.PostAsync(url ?? SessionUrl, content);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The caller gets the whole response, headers included, and has to dispose it.
    /// </summary>
    public async Task<HttpResponseMessage> SendAsync(HttpMethod method, string url) =>
        await _http.SendAsync(new HttpRequestMessage(method, url));

    public void Dispose() => _http.Dispose();
}
