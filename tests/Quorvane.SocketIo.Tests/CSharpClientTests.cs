/*
 * Runs the real client library against a TestHost over long polling and WebSocket, covering acks,
 * server pushes, rooms, refused auth and reconnecting. Client builds a client for the /betting
 * namespace, and EchoAsync sends a text and waits for the ack that brings it back, which also
 * serves as proof that a connection is alive. Client callbacks hand their results to the test
 * through task completion sources, and those waits are bounded by Timeout. Handlers are registered
 * before ConnectAsync so that no early event is missed.
 */
using SocketIOClient;
using SocketIOClient.Common;

namespace Quorvane.SocketIo.Tests;

/// <summary>The C# client the game uses (SocketIOClient 4.0.5) against our server.</summary>
public sealed class CSharpClientTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    public static TheoryData<TransportProtocol> Transports => [TransportProtocol.Polling, TransportProtocol.WebSocket];

    /// <summary>
    /// The reconnection delay is capped at 300 ms so that several attempts fit into the 20 seconds
    /// the reconnect tests wait.
    /// </summary>
    private static SocketIOClient.SocketIO Client(TestHost host, TransportProtocol transport, object? auth = null) =>
        new(new Uri(host.Url + "/betting"), new SocketIOOptions
        {
            Transport = transport,
            Auth = auth!,
            ReconnectionDelayMax = 300,
            ConnectionTimeout = TimeSpan.FromSeconds(10),
        });

    private static async Task<string> EchoAsync(SocketIOClient.SocketIO client, string text)
    {
        // Continuations run asynchronously so that the test does not resume inside the client's
        // own callback and hold up its further messages.
        var answer = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        await client.EmitAsync("echo", [text], ack =>
        {
            answer.TrySetResult(ack.GetValue<string>(0)!);
            return Task.CompletedTask;
        });
        return await answer.Task.WaitAsync(Timeout);
    }

    [Theory]
    [MemberData(nameof(Transports))]
    public async Task AckRoundTripCarriesJsonText(TransportProtocol transport)
    {
        await using var host = await TestHost.StartAsync();
        using var client = Client(host, transport, new { token = "abc" });
        await client.ConnectAsync().WaitAsync(Timeout);

        // The argument is itself JSON text, with a non-ASCII character and escaped quotes, so it
        // is escaped a second time on the wire and has to come back identical.
        const string request = "{\"request\":\"getSport\",\"data\":null,\"description\":\"Wett ✓ \\\"quoted\\\"\"}";
        Assert.Equal(request, await EchoAsync(client, request));
        Assert.Equal(request, await EchoAsync(client, request)); // second id on the same connection
        Assert.Contains("{\"token\":\"abc\"}", host.SeenAuth);
        // Both echoes went over one connection, so the server holds a single socket.
        Assert.Single(host.Betting.Sockets);
    }

    [Theory]
    [MemberData(nameof(Transports))]
    public async Task ServerPushArrives(TransportProtocol transport)
    {
        await using var host = await TestHost.StartAsync();
        using var client = Client(host, transport);
        var pushed = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The handler captures the variable and not the source it holds now. Assigning a new
        // source to pushed further down therefore lets this same handler complete the second wait.
        client.On("pushed", ctx =>
        {
            pushed.TrySetResult(ctx.GetValue<string>(0)!);
            return Task.CompletedTask;
        });
        await client.ConnectAsync().WaitAsync(Timeout);
        await client.EmitAsync("push", ["{\"balance\":12}"]);
        Assert.Equal("{\"balance\":12}", await pushed.Task.WaitAsync(Timeout));

        // A push from outside any handler (the game's profile updates).
        pushed = new(TaskCreationOptions.RunContinuationsAsynchronously);
        // Sends from the test's own thread through the server-side socket, with no client request
        // being answered.
        await host.Betting.Sockets.Single().EmitAsync("pushed", "direct");
        Assert.Equal("direct", await pushed.Task.WaitAsync(Timeout));
    }

    [Fact]
    public async Task RoomBroadcastReachesOnlyTheRoom()
    {
        await using var host = await TestHost.StartAsync();
        using var inRoom = Client(host, TransportProtocol.WebSocket);
        using var outside = Client(host, TransportProtocol.Polling);
        var inRoomGot = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        // A counter and not a task, because the test has to show that nothing arrived. It is
        // raised with Interlocked since the handler runs on the client's side, outside the test's
        // flow.
        var outsideGot = 0;
        inRoom.On("roomEvent", ctx =>
        {
            inRoomGot.TrySetResult(ctx.GetValue<string>(0)!);
            return Task.CompletedTask;
        });
        outside.On("roomEvent", _ =>
        {
            Interlocked.Increment(ref outsideGot);
            return Task.CompletedTask;
        });
        await inRoom.ConnectAsync().WaitAsync(Timeout);
        await outside.ConnectAsync().WaitAsync(Timeout);
        // The ack shows that the server has handled the join. Without waiting for it, the room
        // could still be empty when its size is checked or the broadcast goes out.
        var joined = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await inRoom.EmitAsync("join", ["match:7"], _ => { joined.TrySetResult(); return Task.CompletedTask; });
        await joined.Task.WaitAsync(Timeout);
        Assert.Equal(1, host.Betting.RoomSize("match:7"));

        var sent = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The sender is the client outside the room, so it can trigger the broadcast without being
        // a member.
        await outside.EmitAsync("toRoom", ["match:7", "odds"], _ => { sent.TrySetResult(); return Task.CompletedTask; });
        await sent.Task.WaitAsync(Timeout);
        Assert.Equal("odds", await inRoomGot.Task.WaitAsync(Timeout));
        // The outsider's own later echo proves its stream went past the broadcast without it.
        Assert.Equal("after", await EchoAsync(outside, "after"));
        Assert.Equal(0, outsideGot);
    }

    [Fact]
    public async Task RefusedAuthMakesConnectThrow()
    {
        await using var host = await TestHost.StartAsync();
        using var client = Client(host, TransportProtocol.WebSocket, new { token = "bad" });
        // Accepts whatever exception type the client raises; the empty socket list then shows that
        // the server kept no socket for the refused client.
        await Assert.ThrowsAnyAsync<Exception>(() => client.ConnectAsync().WaitAsync(Timeout));
        Assert.Empty(host.Betting.Sockets);
    }

    [Theory]
    [MemberData(nameof(Transports))]
    public async Task ReconnectsAfterAbortAll(TransportProtocol transport)
    {
        await using var host = await TestHost.StartAsync();
        using var client = Client(host, transport);
        var connects = 0;
        var reconnected = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        client.OnConnected += (_, _) =>
        {
            // The first connect counts as 1, so the task completes at the second, which is the
            // reconnect.
            if (Interlocked.Increment(ref connects) == 2) reconnected.TrySetResult();
        };
        await client.ConnectAsync().WaitAsync(Timeout);
        Assert.Equal("before", await EchoAsync(client, "before"));
        // Taken before the abort, to show afterwards that the reconnected client has a new socket
        // id and that the old socket is gone from the list.
        var first = host.Betting.Sockets.Single().Id;

        host.Server.AbortAll();
        await reconnected.Task.WaitAsync(Timeout);
        Assert.Equal("again", await EchoAsync(client, "again"));
        Assert.NotEqual(first, host.Betting.Sockets.Single().Id);
    }

    [Fact]
    public async Task ReconnectsAfterServerRestart()
    {
        // Declared without await using because the test itself disposes this host midway to play
        // the shutdown.
        var host = await TestHost.StartAsync();
        // The client keeps its address for life, so the restarted host has to listen on the same
        // port for it to be found again.
        var port = host.Port;
        using var client = Client(host, TransportProtocol.Polling);
        var connects = 0;
        var reconnected = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        client.OnConnected += (_, _) =>
        {
            if (Interlocked.Increment(ref connects) == 2) reconnected.TrySetResult();
        };
        await client.ConnectAsync().WaitAsync(Timeout);
        await host.DisposeAsync();

        await using var restarted = await TestHost.StartAsync(port: port);
        await reconnected.Task.WaitAsync(Timeout);
        Assert.Equal("back", await EchoAsync(client, "back"));
    }
}
