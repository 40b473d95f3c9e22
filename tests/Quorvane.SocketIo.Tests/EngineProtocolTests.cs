/*
 * Drives the server with literal requests and frames, so status codes, bodies and packet texts are
 * compared exactly and not through a Socket.IO client. Each test starts its own TestHost and talks
 * to it over HttpClient, ClientWebSocket, RawPolling or RawWebSocket. A packet's first digit is
 * its Engine.IO type: 0 open, 1 close, 2 ping, 3 pong, 4 message, 5 upgrade, 6 noop. After a 4
 * comes the Socket.IO type: 0 connect, 2 event, 3 ack. Tests that need a poll held by the server
 * start it without awaiting it and let SettleAsync pass before the next step.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text.Json;

namespace Quorvane.SocketIo.Tests;

/// <summary>Engine.IO v4 behaviour checked with hand-made requests and frames.</summary>
public sealed class EngineProtocolTests
{
    [Fact]
    public async Task PollingHandshakeAdvertisesTheDefaults()
    {
        await using var host = await TestHost.StartAsync();
        using var http = new HttpClient();
        using var response = await http.GetAsync(host.Url + "/socket.io/?EIO=4&transport=polling&t=abc");
        var body = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/plain; charset=UTF-8", response.Content.Headers.ContentType!.ToString());
        Assert.Equal("no-store", response.Headers.CacheControl!.ToString());
        Assert.StartsWith("0{", body);
        // The leading 0 is the packet type and not part of the JSON, so it is cut off before
        // parsing.
        var open = JsonDocument.Parse(body[1..]).RootElement;
        // Compares sequences, so the order of the properties is checked as well as their names.
        Assert.Equal(["sid", "upgrades", "pingInterval", "pingTimeout", "maxPayload"],
            open.EnumerateObject().Select(p => p.Name));
        Assert.Matches("^[A-Za-z0-9_-]{20}$", open.GetProperty("sid").GetString());
        Assert.Equal("[\"websocket\"]", open.GetProperty("upgrades").GetRawText());
        Assert.Equal(25000, open.GetProperty("pingInterval").GetInt32());
        Assert.Equal(20000, open.GetProperty("pingTimeout").GetInt32());
        Assert.Equal(1000000, open.GetProperty("maxPayload").GetInt32());
    }

    [Fact]
    public async Task DirectWebSocketOffersNoUpgrade()
    {
        await using var host = await TestHost.StartAsync();
        await using var ws = await RawWebSocket.ConnectAsync(host);
        var open = await ws.ReceiveAsync();
        Assert.StartsWith("0{", open);
        // The connection is already a WebSocket, so there is nothing left to upgrade to; the
        // polling handshake lists "websocket" here.
        Assert.Equal("[]", JsonDocument.Parse(open![1..]).RootElement.GetProperty("upgrades").GetRawText());
        Assert.Equal(1, host.Server.ConnectionCount);
    }

    /// <summary>
    /// The rows also fix which check wins. A POST with an unknown sid gets code 1 and not 2, so the
    /// session is looked up before the method is judged. Repeated parameters count as invalid even
    /// if one of the values would do, as with transport=polling&amp;transport=websocket. The
    /// WebSocket row gets code 3 because it is a plain GET without the upgrade headers.
    /// </summary>
    [Theory]
    [InlineData("GET", "?EIO=4", 400, "{\"code\":0,\"message\":\"Transport unknown\"}")]
    [InlineData("GET", "?EIO=4&transport=flashsocket", 400, "{\"code\":0,\"message\":\"Transport unknown\"}")]
    [InlineData("GET", "?EIO=4&transport=polling&transport=websocket", 400, "{\"code\":0,\"message\":\"Transport unknown\"}")]
    [InlineData("GET", "?EIO=4&transport=polling&sid=AAAAAAAAAAAAAAAAAAAA", 400, "{\"code\":1,\"message\":\"Session ID unknown\"}")]
    [InlineData("POST", "?EIO=4&transport=polling&sid=AAAAAAAAAAAAAAAAAAAA", 400, "{\"code\":1,\"message\":\"Session ID unknown\"}")]
    [InlineData("POST", "?EIO=4&transport=polling", 400, "{\"code\":2,\"message\":\"Bad handshake method\"}")]
    [InlineData("PUT", "?EIO=4&transport=polling", 400, "{\"code\":2,\"message\":\"Bad handshake method\"}")]
    [InlineData("OPTIONS", "?EIO=4&transport=polling", 400, "{\"code\":2,\"message\":\"Bad handshake method\"}")]
    [InlineData("GET", "?EIO=4&transport=websocket", 400, "{\"code\":3,\"message\":\"Bad request\"}")]
    [InlineData("GET", "?transport=polling", 400, "{\"code\":5,\"message\":\"Unsupported protocol version\"}")]
    [InlineData("GET", "?EIO=3&transport=polling", 400, "{\"code\":5,\"message\":\"Unsupported protocol version\"}")]
    [InlineData("GET", "?EIO=junk&transport=polling", 400, "{\"code\":5,\"message\":\"Unsupported protocol version\"}")]
    [InlineData("GET", "?EIO=4&EIO=4&transport=polling", 400, "{\"code\":5,\"message\":\"Unsupported protocol version\"}")]
    public async Task BadRequestsGetTheOfficialErrorAnswers(string method, string query, int status, string body)
    {
        await using var host = await TestHost.StartAsync();
        using var http = new HttpClient();
        using var response = await http.SendAsync(new HttpRequestMessage(new HttpMethod(method), host.Url + "/socket.io/" + query));
        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType!.MediaType);
        Assert.Equal(body, await response.Content.ReadAsStringAsync());
    }

    [Theory]
    [InlineData("?EIO=4&transport=websocket&sid=AAAAAAAAAAAAAAAAAAAA")]
    [InlineData("?EIO=3&transport=websocket")]
    public async Task RefusedWebSocketHandshakeIsA400(string query)
    {
        await using var host = await TestHost.StartAsync();
        using var ws = new ClientWebSocket();
        // ClientWebSocket does not hand over the HTTP response when the handshake fails, so the
        // status is looked for in the exception's message.
        var error = await Assert.ThrowsAsync<WebSocketException>(() =>
            ws.ConnectAsync(new Uri($"ws://127.0.0.1:{host.Port}/socket.io/{query}"), CancellationToken.None));
        Assert.Contains("400", error.Message);
    }

    [Fact]
    public async Task PollingCarriesPacketsBothWays()
    {
        await using var host = await TestHost.StartAsync();
        using var polling = await RawPolling.OpenAsync(host);
        // One body carries two packets, separated by the record separator U+001E: a connect to
        // /betting and an echo event with ack id 5. The reply is split at the same character, and
        // its ack repeats the 5.
        Assert.Equal((HttpStatusCode.OK, "ok"), await polling.PostAsync("40/betting,{\"token\":\"t\"}\u001e42/betting,5[\"echo\",\"a\"]"));
        var (status, body) = await polling.PollAsync();
        Assert.Equal(HttpStatusCode.OK, status);
        var packets = body.Split('\u001e');
        Assert.StartsWith("40/betting,{\"sid\":\"", packets[0]);
        Assert.Equal("43/betting,5[\"a\"]", packets[1]);
    }

    [Fact]
    public async Task UnansweredPingsDropTheClientAndForgetItsSid()
    {
        // Short times let the test see the whole course: a ping after 300 ms, and the session's
        // end when 200 ms more pass without a pong.
        await using var host = await TestHost.StartAsync(new SocketIoOptions
        {
            PingInterval = TimeSpan.FromMilliseconds(300), PingTimeout = TimeSpan.FromMilliseconds(200),
        });
        using var polling = await RawPolling.OpenAsync(host);
        // The poll is held until the ping is due and then returns it.
        Assert.Equal((HttpStatusCode.OK, "2"), await polling.PollAsync());
        // No pong: the next poll ends with the close packet and the sid is gone.
        Assert.Equal((HttpStatusCode.OK, "1"), await polling.PollAsync());
        Assert.Equal((HttpStatusCode.BadRequest, "{\"code\":1,\"message\":\"Session ID unknown\"}"), await polling.PollAsync());
    }

    [Fact]
    public async Task AnsweredPingsKeepTheClient()
    {
        await using var host = await TestHost.StartAsync(new SocketIoOptions
        {
            PingInterval = TimeSpan.FromMilliseconds(200), PingTimeout = TimeSpan.FromMilliseconds(300),
        });
        await using var ws = await RawWebSocket.OpenAsync(host);
        // Four rounds at 200 ms take about 800 ms, longer than the 500 ms after which a silent
        // client would be dropped, so getting through them shows that the pongs count.
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal("2", await ws.ReceiveAsync(keepPings: true));
            await ws.SendAsync("3");
        }
        await ws.SendAsync("42/betting,1[\"echo\",\"alive\"]");
        Assert.Equal("43/betting,1[\"alive\"]", await ws.ReceiveAsync());
    }

    [Fact]
    public async Task PingFromTheClientEndsTheSession()
    {
        await using var host = await TestHost.StartAsync();
        await using var ws = await RawWebSocket.OpenAsync(host);
        // In Engine.IO v4 the server sends the pings and the client answers with 3, so a plain 2
        // from the client breaks the protocol.
        await ws.SendAsync("2");
        Assert.True(await ws.ClosedByServerAsync());
    }

    [Fact]
    public async Task OversizedPollingPostIs413AndEndsOnlyThatSession()
    {
        await using var host = await TestHost.StartAsync();
        // A second session on the same host, used at the end to show that the refused post did not
        // disturb others.
        await using var bystander = await RawWebSocket.OpenAsync(host);
        using var polling = await RawPolling.OpenAsync(host);
        // The type digit plus 1,000,000 characters make 1,000,001 bytes, one more than the
        // advertised maxPayload.
        var (status, body) = await polling.PostAsync("4" + new string('x', 1_000_000));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, status);
        Assert.Equal("", body);
        // The sid is no longer accepted after the 413.
        Assert.Equal(HttpStatusCode.BadRequest, (await polling.PollAsync()).Item1);

        await bystander.SendAsync("42/betting,7[\"echo\",\"still here\"]");
        Assert.Equal("43/betting,7[\"still here\"]", await bystander.ReceiveAsync());
    }

    [Fact]
    public async Task OversizedWebSocketMessageClosesWith1009()
    {
        await using var host = await TestHost.StartAsync();
        await using var ws = await RawWebSocket.OpenAsync(host);
        // The text alone is 1,000,000 characters, so the packet around it takes the message over
        // the limit.
        await ws.SendAsync("42/betting,[\"echo\",\"" + new string('x', 1_000_000) + "\"]");
        Assert.True(await ws.ClosedByServerAsync());
        Assert.Equal(WebSocketCloseStatus.MessageTooBig, ws.CloseStatus);
    }

    [Fact]
    public async Task MessageJustUnderTheLimitIsAccepted()
    {
        await using var host = await TestHost.StartAsync();
        await using var ws = await RawWebSocket.OpenAsync(host);
        var prefix = "42/betting,1[\"echo\",\"";
        // The two characters taken off are the closing quote and bracket. With a prefix of 21 the
        // text is 999,977 long and the whole message exactly 1,000,000. It is all ASCII, so
        // characters and bytes are the same number.
        var text = new string('y', 1_000_000 - prefix.Length - 2);
        await ws.SendAsync(prefix + text + "\"]");
        Assert.Equal("43/betting,1[\"" + text + "\"]", await ws.ReceiveAsync());
    }

    [Fact]
    public async Task ConcurrentPollsEndTheSession()
    {
        await using var host = await TestHost.StartAsync();
        using var polling = await RawPolling.OpenAsync(host);
        // Nothing is waiting to be sent, so the server holds this poll. The pause makes sure it
        // arrives before the second one, since the two get different answers: the later one a 400,
        // the held one the close packet.
        var first = polling.PollAsync();
        await SettleAsync();
        var second = await polling.PollAsync();
        Assert.Equal(HttpStatusCode.BadRequest, second.Item1);
        Assert.Equal((HttpStatusCode.OK, "1"), await first);
        // The ended session is removed just after its last poll is answered.
        Assert.True(await Quorvane.TestSupport.Polling.TryUntilAsync(() => host.Server.ConnectionCount == 0, TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public async Task CloseFromThePollingClientReleasesThePendingPollWithNoop()
    {
        await using var host = await TestHost.StartAsync();
        using var polling = await RawPolling.OpenAsync(host);
        // Left open on purpose, so that there is a held request when the close packet comes in by
        // a separate POST.
        var pending = polling.PollAsync();
        await SettleAsync();
        Assert.Equal((HttpStatusCode.OK, "ok"), await polling.PostAsync("1"));
        Assert.Equal((HttpStatusCode.OK, "6"), await pending);
        Assert.Equal(0, host.Server.ConnectionCount);
    }

    /// <summary>
    /// A refused content type is reported in the status of the POST itself. The two bad packets are
    /// still answered with 200, and the client learns of the ended session at its next poll.
    /// </summary>
    [Theory]
    [InlineData("application/octet-stream", "4abc", HttpStatusCode.BadRequest)]
    [InlineData("text/plain", "bAAAA", HttpStatusCode.OK)] // base64 binary: refused by closing
    [InlineData("text/plain", "x", HttpStatusCode.OK)] // unknown packet type
    public async Task RefusedPostsEndTheSession(string contentType, string body, HttpStatusCode status)
    {
        await using var host = await TestHost.StartAsync();
        using var polling = await RawPolling.OpenAsync(host);
        Assert.Equal(status, (await polling.PostAsync(body, contentType: contentType)).Item1);
        Assert.Equal(HttpStatusCode.BadRequest, (await polling.PollAsync()).Item1);
    }

    [Fact]
    public async Task ProbeUpgradeSwitchesAndFlushesTheBuffer()
    {
        await using var host = await TestHost.StartAsync();
        using var polling = await RawPolling.OpenAsync(host);
        await polling.PostAsync("40/betting,");
        // Reads the connect answer first, so that the next poll finds nothing to fetch and is
        // held.
        Assert.StartsWith("40/betting,{\"sid\":", (await polling.PollAsync()).Item2);
        var pending = polling.PollAsync();
        await SettleAsync();

        await using var ws = await RawWebSocket.ConnectAsync(host, polling.Sid);
        // The probe tests the new transport while polling is still the active one. The server
        // echoes the word in a pong and releases the held poll, so that the client can stop
        // polling before it sends the 5.
        await ws.SendAsync("2probe");
        Assert.Equal("3probe", await ws.ReceiveAsync());
        Assert.Equal((HttpStatusCode.OK, "6"), await pending); // the pending poll is released with a noop
        await host.Betting.All.EmitAsync("pushed", "during upgrade"); // buffered until the switch
        await ws.SendAsync("5");
        Assert.Equal("42/betting,[\"pushed\",\"during upgrade\"]", await ws.ReceiveAsync());

        await ws.SendAsync("42/betting,3[\"echo\",\"over ws\"]");
        Assert.Equal("43/betting,3[\"over ws\"]", await ws.ReceiveAsync());
        // The sid still exists but now belongs to the WebSocket, hence code 3 and not code 1 for
        // an unknown session.
        Assert.Equal((HttpStatusCode.BadRequest, "{\"code\":3,\"message\":\"Bad request\"}"), await polling.PollAsync());

        // A second WebSocket for the upgraded sid is accepted and closed.
        await using var again = await RawWebSocket.ConnectAsync(host, polling.Sid);
        // Null means that the socket ended without delivering a message.
        Assert.Null(await again.ReceiveAsync());
    }

    [Fact]
    public async Task UpgradeWithoutProbeLikeTheCSharpClient()
    {
        await using var host = await TestHost.StartAsync();
        using var polling = await RawPolling.OpenAsync(host);
        // The answer to this connect is not polled, so it is still buffered when the WebSocket
        // takes over.
        await polling.PostAsync("40/betting,");
        await using var ws = await RawWebSocket.ConnectAsync(host, polling.Sid);
        // The upgrade packet is sent straight away, with no 2probe before it.
        await ws.SendAsync("5");
        Assert.StartsWith("40/betting,{\"sid\":", await ws.ReceiveAsync()); // the CONNECT answer waited for the switch
    }

    [Fact]
    public async Task UpgradeThatNeverCompletesLeavesPollingWorking()
    {
        await using var host = await TestHost.StartAsync(new SocketIoOptions { UpgradeTimeout = TimeSpan.FromMilliseconds(200) });
        using var polling = await RawPolling.OpenAsync(host);
        // Opens the WebSocket for the sid but sends neither a probe nor the upgrade packet, so the
        // switch stays unfinished until the 200 ms run out.
        await using var ws = await RawWebSocket.ConnectAsync(host, polling.Sid);
        Assert.Null(await ws.ReceiveAsync()); // closed after the upgrade timeout
        // The session outlives the failed upgrade: the same sid can still connect to a namespace
        // and fetch the answer by polling.
        await polling.PostAsync("40/betting,");
        Assert.StartsWith("40/betting,{\"sid\":", (await polling.PollAsync()).Item2);
    }

    [Fact]
    public async Task NoNamespaceWithinConnectTimeoutCloses()
    {
        await using var host = await TestHost.StartAsync(new SocketIoOptions { ConnectTimeout = TimeSpan.FromMilliseconds(200) });
        // With nsp null no namespace is joined, so this connection runs into the 200 ms limit,
        // while the one below has joined and stays usable after the idle one was closed.
        await using var idle = await RawWebSocket.OpenAsync(host, nsp: null);
        await using var joined = await RawWebSocket.OpenAsync(host);
        Assert.True(await idle.ClosedByServerAsync());
        await joined.SendAsync("42/betting,1[\"echo\",1]");
        Assert.Equal("43/betting,1[1]", await joined.ReceiveAsync());
    }

    [Fact]
    public async Task AbortAllDropsWithoutACloseFrame()
    {
        await using var host = await TestHost.StartAsync();
        await using var ws = await RawWebSocket.OpenAsync(host);
        using var polling = await RawPolling.OpenAsync(host);
        // Covers a WebSocket and a polling session at once; the count of 0 is checked without
        // waiting, so both must be gone soon after the call.
        host.Server.AbortAll();
        Assert.Null(await ws.ReceiveAsync());
        Assert.Null(ws.CloseStatus); // no close frame arrived
        Assert.Equal(0, host.Server.ConnectionCount);
    }

    /// <summary>Gives a sent poll time to reach the server and be held there.</summary>
    private static Task SettleAsync() => Task.Delay(200);
}
