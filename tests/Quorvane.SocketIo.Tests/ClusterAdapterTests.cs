/*
 * Tests how servers joined by a message bus act as one: room broadcasts, server-side messages,
 * knowledge of room members and unreadable bus messages. Each Node is a TestHost whose adapter
 * comes from the test's one MemoryBus, so what one publishes reaches the others. AdapterClients
 * does the handshake over a raw WebSocket and pairs each client with its socket on the server. It
 * also reads frames up to an "end" event, which shows what did not arrive as well as what did, and
 * builds bus messages by hand for posing as another server.
 */
using System.Text.Json;

namespace Quorvane.SocketIo.Tests;

/// <summary>Clients of a test server and messages as another server would publish them.</summary>
internal static class AdapterClients
{
    /// <summary>A raw client of /betting and its socket on the server, joined to the rooms.</summary>
    public static async Task<(RawWebSocket Client, SocketIoSocket Socket)> JoinAsync(TestHost host, params string[] rooms)
    {
        var client = await RawWebSocket.ConnectAsync(host);
        // The server speaks first: 0 opens the Engine.IO session. Then 40 asks for the namespace,
        // and its reply carries the socket's id.
        Assert.StartsWith("0{", await client.ReceiveAsync());
        await client.SendAsync("40/betting,");
        var reply = await client.ReceiveAsync();
        Assert.StartsWith("40/betting,", reply);
        var sid = JsonDocument.Parse(reply!["40/betting,".Length..]).RootElement.GetProperty("sid").GetString();
        // The id from the reply finds the server's side of this same connection. Single throws
        // unless exactly one socket matches.
        var socket = host.Betting.Sockets.Single(s => s.Id == sid);
        // Rooms are joined on the server directly, so the membership is in place on this server
        // when the method returns.
        foreach (var room in rooms) socket.Join(room);
        return (client, socket);
    }

    /// <summary>The events a client gets before "end".</summary>
    public static async Task<List<string>> EventsUntilEndAsync(RawWebSocket client)
    {
        var events = new List<string>();
        // A null frame means the connection closed. That is an error here, since without "end" the
        // list could be incomplete.
        while (await client.ReceiveAsync() is { } frame)
        {
            if (frame == "42/betting,[\"end\"]") return events;
            events.Add(frame);
        }
        throw new Xunit.Sdk.XunitException("connection closed before \"end\"; got " + string.Join(" | ", events));
    }

    /// <summary>A broadcast to room "r" as another node would publish it.</summary>
    public static byte[] Broadcast(string node, byte[] packet)
    {
        using var stream = new MemoryStream();
        // The inner block closes the writer before the bytes are taken; ToArray still works on a
        // closed MemoryStream.
        using (var w = new BinaryWriter(stream))
        {
            // Order and widths must match what the adapter reads. BinaryWriter puts a length
            // before a string but not before a byte array, so the packet simply runs to the end of
            // the message.
            w.Write((byte)1);
            w.Write(node);
            w.Write7BitEncodedInt(1);
            w.Write("r");
            w.Write7BitEncodedInt(0);
            w.Write(packet);
        }
        return stream.ToArray();
    }
}

/// <summary>
/// The several-server adapter's message logic with three servers in one process on a bus in memory
/// (no Redis): targets, once-ness, server-side messages and what is dropped.
/// </summary>
public sealed class ClusterAdapterTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so servers of different cases
    /// never share a bus.
    /// </summary>
    private readonly MemoryBus _bus = new();

    private sealed class Node : IAsyncDisposable
    {
        public required TestHost Host { get; init; }

        public ValueTask DisposeAsync() => Host.DisposeAsync();
    }

    private async Task<Node> StartNodeAsync() => new() { Host = await TestHost.StartAsync(new SocketIoOptions { Adapter = _bus.Node() }) };

    [Theory]
    [InlineData("room", "a1 a2 b1 c1")]
    [InlineData("all", "a1 a2 b1 b2 b3 c1")]
    [InlineData("union", "a1 a2 b1 b2 c1")]
    [InlineData("except", "a1 b1 c1")]
    [InlineData("allExcept", "a2 b1 b2 b3 c1")]
    public async Task BroadcastFromOneNodeReachesEveryTargetOnEveryNodeOnce(string targets, string expected)
    {
        await using var a = await StartNodeAsync();
        await using var b = await StartNodeAsync();
        await using var c = await StartNodeAsync();
        var clients = new Dictionary<string, (RawWebSocket Client, SocketIoSocket Socket)>
        {
            ["a1"] = await AdapterClients.JoinAsync(a.Host, "r", "s"),
            ["a2"] = await AdapterClients.JoinAsync(a.Host, "r"),
            ["b1"] = await AdapterClients.JoinAsync(b.Host, "r"),
            ["b2"] = await AdapterClients.JoinAsync(b.Host, "s"),
            ["b3"] = await AdapterClients.JoinAsync(b.Host),
            ["c1"] = await AdapterClients.JoinAsync(c.Host, "r", "s"),
        };
        try
        {
            var ns = a.Host.Betting;
            // Clients a1 and c1 are in both rooms, so "union" would reach them twice if rooms were
            // served one by one without removing duplicates. The last arm is "allExcept".
            var op = targets switch
            {
                "room" => ns.To("r"),
                "all" => ns.All,
                "union" => ns.To("r").To("s"),
                "except" => ns.To("r").Except(clients["a2"].Socket),
                _ => ns.All.Except(clients["a1"].Socket),
            };
            await op.EmitAsync("news", "{\"n\":1}");
            // Sent after the news to every client, so a client that reaches "end" without the news
            // was left out, and no timeout is needed to show it.
            await ns.All.EmitAsync("end");

            var receivers = expected.Split(' ');
            foreach (var (name, (client, _)) in clients)
            {
                var events = await AdapterClients.EventsUntilEndAsync(client);
                // The payload travels as a JSON string, not as an object, hence the escaped
                // quotes. Comparing whole lists also catches a second copy.
                string[] want = receivers.Contains(name) ? ["42/betting,[\"news\",\"{\\\"n\\\":1}\"]"] : [];
                Assert.True(want.SequenceEqual(events), $"{name} got [{string.Join(" | ", events)}]");
            }
        }
        finally
        {
            foreach (var (client, _) in clients.Values) await client.DisposeAsync();
        }
    }

    [Fact]
    public async Task ServerSideMessagesReachTheOtherNodesOnly()
    {
        await using var a = await StartNodeAsync();
        await using var b = await StartNodeAsync();
        var seenOnA = new List<string>();
        // Asynchronous continuations keep the rest of the test from running inside B's event
        // handler.
        var seenOnB = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        a.Host.Betting.ServerSideMessage += (name, payload) => { lock (seenOnA) seenOnA.Add(name); };
        b.Host.Betting.ServerSideMessage += (name, payload) => seenOnB.TrySetResult(name + "=" + payload);

        await a.Host.Betting.ServerSideEmitAsync("worldChanged", "{\"day\":3}");
        Assert.Equal("worldChanged={\"day\":3}", await seenOnB.Task.WaitAsync(TimeSpan.FromSeconds(20)));
        // A's own message came back on the bus too (after B had it, being one channel); it was skipped.
        await Task.Delay(200);
        // The handler may run on another thread, so the list is read under the same lock it is
        // filled under.
        lock (seenOnA) Assert.Empty(seenOnA);
    }

    [Fact]
    public async Task LocalAdapterKnowsOnlyLocalMembers()
    {
        await using var host = await TestHost.StartAsync();
        // With only local members to know about, the answer is exact at once; the test with
        // several servers has to poll.
        Assert.False(await host.Betting.MayHaveMembersAsync("r"));
        var (client, _) = await AdapterClients.JoinAsync(host, "r");
        await using var _ = client;
        Assert.True(await host.Betting.MayHaveMembersAsync("r"));
        await host.Betting.ServerSideEmitAsync("nothing", "{}"); // no other servers: goes nowhere, no error
    }

    [Fact]
    public async Task ARoomHasMembersAsFarAsAnyServerKnowsOnlyWhileAServerHasOne()
    {
        await using var a = await StartNodeAsync();
        await using var b = await StartNodeAsync();
        // Not an await using, because this server is stopped in the middle of the test.
        var c = await StartNodeAsync();
        var (member, socket) = await AdapterClients.JoinAsync(b.Host, "watched");
        await using var _ = member;
        var (onC, own) = await AdapterClients.JoinAsync(c.Host);
        await using var __ = onC;
        // Blocks on the answer because the polling condition is synchronous. True means only that
        // a member is possible, so it is also the answer while the other servers' rooms are
        // unknown.
        bool May(string room) => a.Host.Betting.MayHaveMembersAsync(room).AsTask().GetAwaiter().GetResult();

        // Once the others' rooms are known (their first snapshots), an empty room is known to be empty.
        Assert.True(await Quorvane.TestSupport.Polling.TryUntilAsync(() => !May("nobody"), TimeSpan.FromSeconds(20)), "no room ever counted as empty");
        Assert.True(May("watched"));
        // This client joined no room by name, yet its socket's own id counts as a room that A
        // knows of.
        Assert.True(May(own.Id));
        // RoomSize counts local members only, and the one member of this room is on B.
        Assert.Equal(0, a.Host.Betting.RoomSize("watched"));

        // The last member leaves, and comes back: each change is told at once.
        socket.Leave("watched");
        Assert.True(await Quorvane.TestSupport.Polling.TryUntilAsync(() => !May("watched"), TimeSpan.FromSeconds(20)), "the room stayed counted");
        socket.Join("watched");
        Assert.True(await Quorvane.TestSupport.Polling.TryUntilAsync(() => May("watched"), TimeSpan.FromSeconds(20)), "the room's new member went unnoticed");

        // A server that stops: its rooms count no more.
        await c.DisposeAsync();
        Assert.True(await Quorvane.TestSupport.Polling.TryUntilAsync(() => !May(own.Id), TimeSpan.FromSeconds(30)), "a stopped server's rooms still count");
        // Stopping C must drop only C's rooms; B's member still counts.
        Assert.True(May("watched"));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("forged")]
    [InlineData("truncated")]
    public async Task UnreadableOrForeignMessagesOnTheChannelAreDropped(string kind)
    {
        await using var b = await StartNodeAsync();
        var (member, _) = await AdapterClients.JoinAsync(b.Host, "r");
        await using var __ = member;
        // The cut message keeps the kind byte, the name's length of 7 and the four letters "some",
        // so it ends inside the node name.
        byte[] message = kind switch
        {
            "garbage" => [9, 9, 9],
            // A well-formed broadcast whose packet is a DISCONNECT, not an event: it must not reach the client.
            "forged" => AdapterClients.Broadcast("someone", "41/betting,"u8.ToArray()),
            _ => AdapterClients.Broadcast("someone", "42/betting,[\"x\"]"u8.ToArray())[..6],
        };
        _bus.Publish("/betting", message);
        // A valid message follows on the same channel. As the first frame the client gets, it
        // shows both that the bad one was dropped and that the server still listens.
        _bus.Publish("/betting", AdapterClients.Broadcast("someone", "42/betting,[\"after\"]"u8.ToArray()));
        Assert.Equal("42/betting,[\"after\"]", await member.ReceiveAsync());
    }
}
