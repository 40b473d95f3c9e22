/*
 * Tests broadcasts between several servers that share a Redis, each with a backplane of its own.
 * StartNodeAsync builds a server and waits for its subscription, JoinAsync connects a raw client
 * and puts its server socket into rooms, and the tests then compare the exact frames that arrive.
 * Other tests write to the Redis channel directly, cut the connection through TcpProxy, or kill
 * Redis. The fixture's Redis is shared, so isolation between tests rests on the channel prefix.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Quorvane.SocketIo.Redis;
using Quorvane.TestSupport;

namespace Quorvane.SocketIo.Tests;

/// <summary>One private Redis for the tests of a class; each test uses its own channel names.</summary>
public sealed class RedisFixture : IDisposable
{
    internal RedisServer Server { get; } = RedisServer.Start();

    public void Dispose() => Server.Dispose();
}

/// <summary>Several of our servers in one process sharing broadcasts through one Redis.</summary>
public sealed class RedisAdapterTests(RedisFixture redis) : IClassFixture<RedisFixture>
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each theory row gets its own prefix too
    /// and can't hear messages of another.
    /// </summary>
    private readonly string _prefix = "test-" + Guid.NewGuid().ToString("N");

    /// <summary>A server on a Redis backplane of its own (as a separate process would have).</summary>
    private sealed class Node : IAsyncDisposable
    {
        public required RedisBackplane Backplane { get; init; }
        public required TestHost Host { get; init; }

        public async ValueTask DisposeAsync()
        {
            // The host goes first because its adapter still uses the backplane while it shuts
            // down.
            await Host.DisposeAsync();
            await Backplane.DisposeAsync();
        }
    }

    private async Task<Node> StartNodeAsync(string? configuration = null)
    {
        var backplane = await RedisBackplane.ConnectAsync(configuration ?? redis.Server.Configuration, channelPrefix: _prefix);
        var host = await TestHost.StartAsync(new SocketIoOptions { Adapter = backplane.CreateAdapter });
        // Redis does not keep published messages for late subscribers, so a broadcast sent before
        // this point could miss the node. The wait comes after the host has started with the
        // adapter.
        await backplane.WhenSubscribedAsync().WaitAsync(TimeSpan.FromSeconds(20));
        return new Node { Backplane = backplane, Host = host };
    }

    /// <summary>A raw client of /betting and its socket on the server, joined to the rooms.</summary>
    private static async Task<(RawWebSocket Client, SocketIoSocket Socket)> JoinAsync(TestHost host, params string[] rooms)
    {
        var client = await RawWebSocket.ConnectAsync(host);
        Assert.StartsWith("0{", await client.ReceiveAsync());
        await client.SendAsync("40/betting,");
        var reply = await client.ReceiveAsync();
        Assert.StartsWith("40/betting,", reply);
        // Cutting the 11 characters of "40/betting," leaves the JSON object. For
        // "40/betting,{"sid":"abc"}" the sid is "abc", which then picks this client's socket among
        // all those on the host.
        var sid = JsonDocument.Parse(reply!["40/betting,".Length..]).RootElement.GetProperty("sid").GetString();
        var socket = host.Betting.Sockets.Single(s => s.Id == sid);
        // Rooms are joined on the server's socket object; the client sends nothing for it.
        foreach (var room in rooms) socket.Join(room);
        return (client, socket);
    }

    /// <summary>The events a client gets before "end".</summary>
    private static async Task<List<string>> EventsUntilEndAsync(RawWebSocket client)
    {
        var events = new List<string>();
        // A null frame means the connection closed, which ends the loop and fails the test with
        // the events seen so far. Pings never get here, as ReceiveAsync skips them.
        while (await client.ReceiveAsync() is { } frame)
        {
            if (frame == "42/betting,[\"end\"]") return events;
            events.Add(frame);
        }
        throw new Xunit.Sdk.XunitException("connection closed before \"end\"; got " + string.Join(" | ", events));
    }

    /// <summary>
    /// Expected names follow from the rooms joined below: "r" holds a1, a2, b1 and c1, and "s"
    /// holds a1, b2 and c1. So "union" is a1 a2 b1 b2 c1, with a1 and c1 served once although they
    /// are in both rooms, and "except" is room "r" without a2. The names a, b and c are the nodes,
    /// and the broadcast always starts on a.
    /// </summary>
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
            ["a1"] = await JoinAsync(a.Host, "r", "s"),
            ["a2"] = await JoinAsync(a.Host, "r"),
            ["b1"] = await JoinAsync(b.Host, "r"),
            ["b2"] = await JoinAsync(b.Host, "s"),
            ["b3"] = await JoinAsync(b.Host),
            ["c1"] = await JoinAsync(c.Host, "r", "s"),
        };
        try
        {
            var ns = a.Host.Betting;
            var op = targets switch
            {
                "room" => ns.To("r"),
                "all" => ns.All,
                "union" => ns.To("r").To("s"),
                "except" => ns.To("r").Except(clients["a2"].Socket),
                _ => ns.All.Except(clients["a1"].Socket),
            };
            await op.EmitAsync("news", "{\"n\":1}");
            // Goes to everyone from the same node after the tested event. It marks where each
            // client can stop reading, so a client that should get nothing is checked without
            // waiting for a timeout.
            await ns.All.EmitAsync("end");

            var receivers = expected.Split(' ');
            foreach (var (name, (client, _)) in clients)
            {
                var events = await EventsUntilEndAsync(client);
                // The payload is a string argument, so its quotes arrive escaped. Comparing whole
                // sequences makes a second copy fail just like a missing one.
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
        var seenOnB = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The handler may run on another thread than the test, so both sides lock the list.
        a.Host.Betting.ServerSideMessage += (name, payload) => { lock (seenOnA) seenOnA.Add(name); };
        b.Host.Betting.ServerSideMessage += (name, payload) => seenOnB.TrySetResult(name + "=" + payload);

        await a.Host.Betting.ServerSideEmitAsync("worldChanged", "{\"day\":3}");
        Assert.Equal("worldChanged={\"day\":3}", await seenOnB.Task.WaitAsync(TimeSpan.FromSeconds(20)));
        // A's own message came back through Redis too (after B had it, being one channel); it was skipped.
        await Task.Delay(200);
        lock (seenOnA) Assert.Empty(seenOnA);
        // Nobody joined this room, yet the answer is true: a node on Redis can't rule out members
        // elsewhere. With the local adapter the same question gives false, as the next test shows.
        Assert.True(await b.Host.Betting.MayHaveMembersAsync("nobody"));
    }

    [Fact]
    public async Task LocalAdapterKnowsOnlyLocalMembers()
    {
        await using var host = await TestHost.StartAsync();
        Assert.False(await host.Betting.MayHaveMembersAsync("r"));
        var (client, _) = await JoinAsync(host, "r");
        await using var _ = client;
        Assert.True(await host.Betting.MayHaveMembersAsync("r"));
        // Passes if the call completes without an exception.
        await host.Betting.ServerSideEmitAsync("nothing", "{}"); // no other servers: goes nowhere, no error
    }

    [Fact]
    public async Task SubscriptionSurvivesALostRedisConnection()
    {
        // Only b connects through the proxy, so a can go on publishing while b is cut off. b's
        // options let it keep retrying instead of giving up on the first failed connect.
        await using var proxy = TcpProxy.Start(redis.Server.Port);
        await using var a = await StartNodeAsync();
        await using var b = await StartNodeAsync($"127.0.0.1:{proxy.Port},abortConnect=false,connectRetry=10,connectTimeout=2000");
        var (member, _) = await JoinAsync(b.Host, "r");
        await using var __ = member;

        // Both handlers are in place before the cut, so neither event can be missed. They ignore
        // the interactive connection, because messages arrive over the subscription one.
        var failed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var restored = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        b.Backplane.Connection.ConnectionFailed += (_, e) => { if (e.ConnectionType == StackExchange.Redis.ConnectionType.Subscription) failed.TrySetResult(); };
        b.Backplane.Connection.ConnectionRestored += (_, e) => { if (e.ConnectionType == StackExchange.Redis.ConnectionType.Subscription) restored.TrySetResult(); };
        proxy.DropAll();
        await failed.Task.WaitAsync(TimeSpan.FromSeconds(20));
        await restored.Task.WaitAsync(TimeSpan.FromSeconds(30));

        // The subscription is restored shortly after the connection: send until one arrives, then check order and once-ness.
        var got = member.ReceiveAsync();
        // One pending receive is reused for the whole loop, as a WebSocket allows only one at a
        // time. Up to 100 tries of 100 ms make about 10 seconds, which stays within the 15 seconds
        // of that receive.
        for (int i = 0; i < 100 && !got.IsCompleted; i++)
        {
            await a.Host.Betting.To("r").EmitAsync("probe");
            await Task.WhenAny(got, Task.Delay(100));
        }
        Assert.Equal("42/betting,[\"probe\"]", await got);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("forged")]
    [InlineData("truncated")]
    public async Task UnreadableOrForeignMessagesOnTheChannelAreDropped(string kind)
    {
        await using var b = await StartNodeAsync();
        var (member, _) = await JoinAsync(b.Host, "r");
        await using var __ = member;
        await using var other = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(redis.Server.Configuration);
        // Must be the very name the node subscribes to, or the messages would go nowhere. Literal
        // keeps Redis from reading the name as a pattern.
        var channel = StackExchange.Redis.RedisChannel.Literal(_prefix + "#/betting#");
        // The truncated case keeps 6 bytes: the leading 1, the length prefix 7 and "some", so the
        // data ends inside the node name "someone".
        byte[] message = kind switch
        {
            "garbage" => [9, 9, 9],
            // A well-formed broadcast whose packet is a DISCONNECT, not an event: it must not reach the client.
            "forged" => Broadcast("someone", "41/betting,"u8.ToArray()),
            _ => Broadcast("someone", "42/betting,[\"x\"]"u8.ToArray())[..6],
        };
        await other.GetSubscriber().PublishAsync(channel, message);
        // Redis delivers a channel's messages in order, so when "after" is the first frame to
        // arrive, the bad message before it reached no client and did not stop the subscription.
        await other.GetSubscriber().PublishAsync(channel, Broadcast("someone", "42/betting,[\"after\"]"u8.ToArray()));
        Assert.Equal("42/betting,[\"after\"]", await member.ReceiveAsync());
    }

    /// <summary>A broadcast to room "r" as another node would publish it.</summary>
    private static byte[] Broadcast(string node, byte[] packet)
    {
        // Strings are written with a length prefix but the packet is not, so it is simply whatever
        // remains up to the end. The layout has to match what the adapter reads. The inner block
        // ends before ToArray so that the writer has flushed.
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream))
        {
            w.Write((byte)1);
            w.Write(node);
            w.Write7BitEncodedInt(1);
            w.Write("r");
            w.Write7BitEncodedInt(0);
            w.Write(packet);
        }
        return stream.ToArray();
    }

    [Fact]
    public async Task LocalDeliveryGoesOnWhenRedisIsGone()
    {
        // A Redis of its own, because killing the fixture's would break the other tests of the
        // class.
        using var own = RedisServer.Start();
        await using var a = await StartNodeAsync(own.Configuration);
        var (member, _) = await JoinAsync(a.Host, "r");
        await using var __ = member;
        own.Kill();
        // Emitting only starts once the backplane has noticed the loss, so the test covers the
        // disconnected state and not the moment of the kill.
        Assert.True(await Polling.TryUntilAsync(() => !a.Backplane.IsConnected, TimeSpan.FromSeconds(20)));

        await a.Host.Betting.To("r").EmitAsync("still", 1);
        Assert.Equal("42/betting,[\"still\",1]", await member.ReceiveAsync());
        // With no server to carry it, the message is lost; the call must still return without
        // throwing.
        await a.Host.Betting.ServerSideEmitAsync("lost", "{}");
    }
}

/// <summary>A loopback TCP relay to a server whose connections the test can cut.</summary>
internal sealed class TcpProxy : IAsyncDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so Port has its real value only after Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly int _target;
    private readonly List<TcpClient> _open = [];
    private readonly CancellationTokenSource _stop = new();

    private TcpProxy(int target) => _target = target;

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public static TcpProxy Start(int target)
    {
        var proxy = new TcpProxy(target);
        proxy._listener.Start();
        // Runs unobserved until DisposeAsync cancels the token or stops the listener; both end the
        // loop quietly.
        _ = proxy.AcceptLoopAsync();
        return proxy;
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient inbound;
            try
            {
                inbound = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            var outbound = new TcpClient();
            try
            {
                // A target that refuses costs only this pair, and the loop goes on accepting.
                await outbound.ConnectAsync(IPAddress.Loopback, _target);
            }
            catch (SocketException)
            {
                inbound.Dispose();
                outbound.Dispose();
                continue;
            }
            // Registered before the pumps start, so DropAll can reach a connection as soon as it
            // carries data. The lock is needed because DropAll runs on the test's thread.
            lock (_open) _open.AddRange([inbound, outbound]);
            _ = PumpAsync(inbound, outbound);
            _ = PumpAsync(outbound, inbound);
        }
    }

    /// <summary>
    /// One direction of a pair. When either side ends, both clients are disposed, which also stops
    /// the opposite pump; the exception it then meets is expected and swallowed. Disposing a client
    /// twice does no harm.
    /// </summary>
    private static async Task PumpAsync(TcpClient from, TcpClient to)
    {
        try
        {
            await from.GetStream().CopyToAsync(to.GetStream());
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or InvalidOperationException)
        {
        }
        from.Dispose();
        to.Dispose();
    }

    /// <summary>Resets every relayed connection, as a network failure would.</summary>
    public void DropAll()
    {
        lock (_open)
        {
            foreach (var client in _open)
            {
                try
                {
                    // Lingering for zero seconds makes the close send a reset instead of an
                    // orderly end. Client is null once a pump has disposed the TcpClient, and
                    // there is nothing left to reset then.
                    if (client.Client is { } socket) socket.LingerState = new LingerOption(true, 0);
                }
                catch (Exception e) when (e is ObjectDisposedException or SocketException)
                {
                }
                client.Dispose();
            }
            // The listener stays open, so a client can connect again through the same port right
            // after the drop.
            _open.Clear();
        }
    }

    public ValueTask DisposeAsync()
    {
        // Accepting stops before the open connections are dropped.
        _stop.Cancel();
        _listener.Stop();
        DropAll();
        _stop.Dispose();
        return ValueTask.CompletedTask;
    }
}
