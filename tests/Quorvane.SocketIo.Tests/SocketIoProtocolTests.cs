/*
 * Drives a real Kestrel server with hand-written text frames, so the exact bytes on the wire are
 * checked rather than what a client library makes of them. Every test starts its own TestHost,
 * whose namespace handlers (echo, echoEncoded, join) produce the answers, then opens raw
 * WebSockets, sends packets and compares the frames that come back. In a frame such as
 * 42/betting,1[...] the 4 marks a message, the 2 an event, and the 1 after the namespace is the
 * ack id that the 43 reply must repeat. Frames arrive in order, so a packet that must not be
 * delivered is proved absent by the next frame being a later one.
 */
namespace Quorvane.SocketIo.Tests;

/// <summary>Socket.IO v5 packets checked frame by frame over a raw WebSocket.</summary>
public sealed class SocketIoProtocolTests
{
    [Theory]
    [InlineData("42/betting,0[\"echo\",\"js\"]", "43/betting,0[\"js\"]")] // the JS client's first ack id
    [InlineData("42/betting,1[\"echo\",\"c#\"]", "43/betting,1[\"c#\"]")] // the C# client's first ack id
    [InlineData("42/betting,2147483647[\"echo\",{\"a\":[1,2]},null]", "43/betting,2147483647[{\"a\":[1,2]},null]")]
    [InlineData("42/betting,9[\"echo\"]", "43/betting,9[]")]
    [InlineData("42/betting,4[\"echo\",\"Grüße \\\"x\\\" \\u2713\"]", "43/betting,4[\"Grüße \\\"x\\\" ✓\"]")]
    public async Task EventWithAckIdIsAnswered(string sent, string expected)
    {
        await using var host = await TestHost.StartAsync();
        await using var ws = await RawWebSocket.OpenAsync(host);
        await ws.SendAsync(sent);
        Assert.Equal(expected, await ws.ReceiveAsync());
    }

    /// <summary>
    /// The plain echo serves as the reference: its reply is first parsed back to the input text,
    /// then the replies made from EncodedJson values must match it character for character,
    /// including quotes, control characters and non-ASCII text.
    /// </summary>
    [Theory]
    [InlineData("plain")]
    [InlineData("")]
    [InlineData("Grüße \"x\" ✓ \\ </script> & + \u0001\n\t")]
    [InlineData("[{\"id\":1,\"name\":\"Équipe \\\"A\\\"\"}]")]
    public async Task AnEncodedStringGoesOutExactlyAsTheString(string text)
    {
        await using var host = await TestHost.StartAsync();
        await using var ws = await RawWebSocket.OpenAsync(host);
        // Returns only the JSON array of the reply, brackets included, so replies to different ack
        // ids can be compared. With id 3 the frame 43/betting,3["plain"] gives ["plain"].
        async Task<string> AskAsync(string eventName, int ackId, params string[] args)
        {
            await ws.SendAsync("42/betting," + ackId + System.Text.Json.JsonSerializer.Serialize(new[] { eventName }.Concat(args)));
            var frame = (await ws.ReceiveAsync())!;
            Assert.StartsWith("43/betting," + ackId + "[", frame);
            return frame[("43/betting," + ackId).Length..];
        }
        var plain = await AskAsync("echo", 3, text);
        Assert.Equal(text, System.Text.Json.JsonDocument.Parse(plain).RootElement[0].GetString());
        // One encoded value (written into the packet directly) and two (through the JSON writer).
        Assert.Equal(plain, await AskAsync("echoEncoded", 41, text));
        // Builds the expected two-element array by dropping the closing bracket of one copy and
        // the opening bracket of the other: ["plain"] becomes ["plain","plain"]. The ids 3, 41 and
        // 2000000000 also vary the length of the prefix before the array.
        Assert.Equal(plain[..^1] + "," + plain[1..], await AskAsync("echoEncoded", 2_000_000_000, text, text));
    }

    /// <summary>
    /// Without a namespace the ack id follows the packet type directly, so 425 is event 42 with id
    /// 5, and 435 is its ack.
    /// </summary>
    [Fact]
    public async Task MainNamespaceUsesNoPrefix()
    {
        await using var host = await TestHost.StartAsync();
        await using var ws = await RawWebSocket.OpenAsync(host, "/");
        await ws.SendAsync("425[\"echo\",true]");
        Assert.Equal("435[true]", await ws.ReceiveAsync());
    }

    /// <summary>
    /// Passing null as the namespace leaves the CONNECT to the test. A refusal must leave the
    /// connection usable, since the second attempt is sent over the same WebSocket.
    /// </summary>
    [Fact]
    public async Task AuthIsSeenAndRefusalIsConnectError()
    {
        await using var host = await TestHost.StartAsync();
        await using var ws = await RawWebSocket.OpenAsync(host, nsp: null);
        await ws.SendAsync("40/betting,{\"token\":\"bad\"}");
        Assert.Equal("44/betting,{\"message\":\"Not authorized\"}", await ws.ReceiveAsync());
        await ws.SendAsync("40/betting,{\"token\":\"good\"}");
        Assert.StartsWith("40/betting,{\"sid\":\"", await ws.ReceiveAsync());
        // The authorizer records a payload before it decides, so the refused one is listed too, as
        // the raw JSON that was sent.
        Assert.Equal(["{\"token\":\"bad\"}", "{\"token\":\"good\"}"], host.SeenAuth);
    }

    [Fact]
    public async Task UnknownNamespaceIsRefusedAndTheConnectionStays()
    {
        await using var host = await TestHost.StartAsync();
        await using var ws = await RawWebSocket.OpenAsync(host, nsp: null);
        await ws.SendAsync("40/nope,");
        Assert.Equal("44/nope,{\"message\":\"Invalid namespace\"}", await ws.ReceiveAsync());
        // Sent without the trailing comma, unlike the CONNECT above; both spellings must be
        // parsed.
        await ws.SendAsync("40/betting");
        Assert.StartsWith("40/betting,{\"sid\":\"", await ws.ReceiveAsync());
    }

    /// <summary>
    /// The socket has already joined /betting when the packet is sent, which is what makes a second
    /// CONNECT a duplicate and the main namespace a foreign one. The other cases are a bad payload,
    /// an ack id above 2147483647, an undefined packet type 7, and a CONNECT_ERROR, which only a
    /// server may send.
    /// </summary>
    [Theory]
    [InlineData("42[\"echo\",1]")] // main namespace not joined
    [InlineData("42/other,[\"echo\",1]")]
    [InlineData("40/betting,")] // duplicate CONNECT
    [InlineData("451-/betting,[\"up\",{\"_placeholder\":true,\"num\":0}]")] // binary is refused
    [InlineData("42/betting,[\"disconnect\"]")] // reserved name
    [InlineData("42/betting,[]")]
    [InlineData("42/betting,{\"not\":\"an array\"}")]
    [InlineData("42/betting,[\"echo\"")]
    [InlineData("42/betting,99999999999[\"echo\"]")] // ack id beyond int
    [InlineData("47/betting,")]
    [InlineData("44/betting,{\"message\":\"x\"}")]
    public async Task InvalidPacketsCloseTheConnection(string packet)
    {
        await using var host = await TestHost.StartAsync();
        await using var ws = await RawWebSocket.OpenAsync(host);
        await ws.SendAsync(packet);
        Assert.True(await ws.ClosedByServerAsync());
        // The close reaches the peer a moment before the server has let go of the socket.
        Assert.True(await Quorvane.TestSupport.Polling.TryUntilAsync(() => host.Betting.Sockets.Count == 0, TimeSpan.FromSeconds(5)));
    }

    /// <summary>
    /// The ack with id 12 answers nothing the server asked and must be ignored. It goes first, so
    /// the reply to the later event also proves that the connection survived it. The event name is
    /// the JSON number 7, yet it finds the handler registered under the string "7".
    /// </summary>
    [Fact]
    public async Task NumericEventNameAndUnknownAckAreAccepted()
    {
        await using var host = await TestHost.StartAsync();
        host.Betting.On("7", (_, evt) => evt.AckAsync("seven"));
        await using var ws = await RawWebSocket.OpenAsync(host);
        await ws.SendAsync("43/betting,12[\"no such id\"]");
        await ws.SendAsync("42/betting,3[7]");
        Assert.Equal("43/betting,3[\"seven\"]", await ws.ReceiveAsync());
    }

    [Fact]
    public async Task ClientDisconnectLeavesTheNamespaceButKeepsTheConnection()
    {
        await using var host = await TestHost.StartAsync();
        // Continuations run asynchronously so that the rest of the test does not execute inside
        // the server's Disconnected event.
        var reason = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Subscribed before the client opens, otherwise its Connected event would be missed.
        host.Betting.Connected += s => s.Disconnected += (_, r) => reason.TrySetResult(r);
        await using var ws = await RawWebSocket.OpenAsync(host);
        await ws.SendAsync("42/betting,1[\"join\",\"room\"]");
        Assert.Equal("43/betting,1[\"joined\"]", await ws.ReceiveAsync());

        await ws.SendAsync("41/betting,");
        Assert.Equal("client namespace disconnect", await reason.Task.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(0, host.Betting.RoomSize("room"));
        Assert.Equal(1, host.Server.ConnectionCount);
        // After leaving, a new CONNECT on the same WebSocket is a fresh join and not the duplicate
        // that would close the connection.
        await ws.SendAsync("40/betting,");
        Assert.StartsWith("40/betting,{\"sid\":", await ws.ReceiveAsync());
    }

    /// <summary>
    /// The server side lets go of the socket itself, without waiting for an answer from the client,
    /// which sends nothing here.
    /// </summary>
    [Fact]
    public async Task ServerDisconnectSendsDisconnectPacket()
    {
        await using var host = await TestHost.StartAsync();
        await using var ws = await RawWebSocket.OpenAsync(host);
        var socket = host.Betting.Sockets.Single();
        await socket.DisconnectAsync();
        Assert.Equal("41/betting,", await ws.ReceiveAsync());
        Assert.False(socket.Connected);
        Assert.Empty(host.Betting.Sockets);
    }

    /// <summary>
    /// Client a is in r1, b in r2 and c in neither. Event 1 goes to the union of both rooms, 2 to
    /// the same union without a, and 3 to everyone. So a must see 1 then 3, b sees 1, 2, 3, and the
    /// first frame c gets is 3.
    /// </summary>
    [Fact]
    public async Task BroadcastRespectsRoomsUnionAndExcept()
    {
        await using var host = await TestHost.StartAsync();
        await using var a = await RawWebSocket.OpenAsync(host);
        await using var b = await RawWebSocket.OpenAsync(host);
        await using var c = await RawWebSocket.OpenAsync(host);
        await a.SendAsync("42/betting,1[\"join\",\"r1\"]");
        await b.SendAsync("42/betting,1[\"join\",\"r2\"]");
        // Waiting for both acks guarantees that the joins are done before the broadcasts pick
        // their receivers.
        Assert.Equal("43/betting,1[\"joined\"]", await a.ReceiveAsync());
        Assert.Equal("43/betting,1[\"joined\"]", await b.ReceiveAsync());
        var socketA = host.Betting.Sockets.Single(s => s.Rooms.Contains("r1"));

        await host.Betting.To("r1").To("r2").EmitAsync("ev", 1);
        await host.Betting.To("r1").To("r2").Except(socketA).EmitAsync("ev", 2);
        await host.Betting.All.EmitAsync("ev", 3);
        Assert.Equal("42/betting,[\"ev\",1]", await a.ReceiveAsync());
        Assert.Equal("42/betting,[\"ev\",3]", await a.ReceiveAsync());
        Assert.Equal("42/betting,[\"ev\",1]", await b.ReceiveAsync());
        Assert.Equal("42/betting,[\"ev\",2]", await b.ReceiveAsync());
        Assert.Equal("42/betting,[\"ev\",3]", await c.ReceiveAsync());
        Assert.Equal(1, host.Betting.RoomSize("r1"));
    }

    /// <summary>
    /// Only b joins r2, which lets the test tell the two server-side sockets apart. Event 3 targets
    /// a's own room but excludes a, its sole member, so nobody gets it and both clients go on to 4.
    /// </summary>
    [Fact]
    public async Task EverySocketIsInTheRoomNamedByItsIdUntilItLeaves()
    {
        await using var host = await TestHost.StartAsync();
        await using var a = await RawWebSocket.OpenAsync(host);
        await using var b = await RawWebSocket.OpenAsync(host);
        await b.SendAsync("42/betting,1[\"join\",\"r2\"]");
        Assert.Equal("43/betting,1[\"joined\"]", await b.ReceiveAsync());
        var socketA = host.Betting.Sockets.Single(s => !s.Rooms.Contains("r2"));
        Assert.Contains(socketA.Id, socketA.Rooms);
        Assert.Equal(1, host.Betting.RoomSize(socketA.Id));

        await host.Betting.To(socketA.Id).EmitAsync("ev", 1);
        await host.Betting.To(socketA.Id).To("r2").EmitAsync("ev", 2);
        await host.Betting.To(socketA.Id).Except(socketA).EmitAsync("ev", 3);
        await host.Betting.All.EmitAsync("ev", 4);
        Assert.Equal("42/betting,[\"ev\",1]", await a.ReceiveAsync());
        Assert.Equal("42/betting,[\"ev\",2]", await a.ReceiveAsync());
        Assert.Equal("42/betting,[\"ev\",4]", await a.ReceiveAsync());
        Assert.Equal("42/betting,[\"ev\",2]", await b.ReceiveAsync());
        Assert.Equal("42/betting,[\"ev\",4]", await b.ReceiveAsync());

        // Leaving its own room makes the socket unreachable by To(id), but a direct emit does not
        // depend on that room: event 5 is lost and 6 arrives.
        socketA.Leave(socketA.Id);
        Assert.Equal(0, host.Betting.RoomSize(socketA.Id));
        await host.Betting.To(socketA.Id).EmitAsync("ev", 5);
        await socketA.EmitAsync("ev", 6);
        Assert.Equal("42/betting,[\"ev\",6]", await a.ReceiveAsync());
        // Joined again so that the disconnect below has a membership to remove.
        socketA.Join(socketA.Id);
        Assert.Equal(1, host.Betting.RoomSize(socketA.Id));

        await socketA.DisconnectAsync();
        Assert.Equal(0, host.Betting.RoomSize(socketA.Id));
    }

    /// <summary>
    /// The client drops without leaving the namespace first. AbortAll then gives the server a
    /// second chance to report the same socket, and the list must still hold exactly one reason.
    /// </summary>
    [Fact]
    public async Task TransportCloseRaisesDisconnectedOnce()
    {
        await using var host = await TestHost.StartAsync();
        var reasons = new List<string>();
        var left = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        host.Betting.Connected += s => s.Disconnected += (_, r) =>
        {
            // The handler runs on a server thread, hence the lock; the reason is added before the
            // signal, so it is there once the wait below ends.
            lock (reasons) reasons.Add(r);
            left.TrySetResult();
        };
        var ws = await RawWebSocket.OpenAsync(host);
        await ws.DisposeAsync();
        await left.Task.WaitAsync(TimeSpan.FromSeconds(10));
        host.Server.AbortAll();
        Assert.Equal(["transport error"], reasons);
        Assert.Empty(host.Betting.Sockets);
    }

    /// <summary>
    /// The namespace's echo would answer ["x"], so "own" shows that the socket's handler took
    /// precedence. The throwing handler runs first: as the first frame received is ack 2, its
    /// failure neither closed the connection nor sent a frame.
    /// </summary>
    [Fact]
    public async Task PerSocketHandlerWinsAndHandlerFailureIsContained()
    {
        await using var host = await TestHost.StartAsync();
        host.Betting.Connected += s =>
        {
            s.On("echo", (_, evt) => evt.AckAsync("own"));
            s.On("boom", (_, _) => throw new InvalidOperationException("handler bug"));
        };
        await using var ws = await RawWebSocket.OpenAsync(host);
        await ws.SendAsync("42/betting,1[\"boom\"]");
        await ws.SendAsync("42/betting,2[\"echo\",\"x\"]");
        Assert.Equal("43/betting,2[\"own\"]", await ws.ReceiveAsync());
    }
}
