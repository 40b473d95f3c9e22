/*
 * Runs real servers against a real Redis to check that room broadcasts cross between nodes, that a
 * cut subscription recovers, and that local delivery goes on once Redis is gone. StartNodeAsync
 * joins a RedisBackplane to a TestHost, and the nodes of one test hear each other because they
 * share a channel prefix. To cut a connection while Redis itself keeps running, a node is pointed
 * at TcpProxy, which relays bytes to the Redis port and resets its connections on demand.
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

/// <summary>Several of our servers in one process sharing broadcasts through one Redis (the message logic is tested in <see cref="ClusterAdapterTests"/>).</summary>
public sealed class RedisAdapterTests(RedisFixture redis) : IClassFixture<RedisFixture>
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the nodes of one test share this
    /// prefix while tests on the same Redis stay apart.
    /// </summary>
    private readonly string _prefix = "test-" + Guid.NewGuid().ToString("N");

    /// <summary>A server on a Redis backplane of its own (as a separate process would have).</summary>
    private sealed class Node : IAsyncDisposable
    {
        public required RedisBackplane Backplane { get; init; }
        public required TestHost Host { get; init; }

        public async ValueTask DisposeAsync()
        {
            // The host goes first: its adapters were created by the backplane, which has to
            // outlive them.
            await Host.DisposeAsync();
            await Backplane.DisposeAsync();
        }
    }

    private async Task<Node> StartNodeAsync(string? configuration = null)
    {
        var backplane = await RedisBackplane.ConnectAsync(configuration ?? redis.Server.Configuration, channelPrefix: _prefix);
        var host = await TestHost.StartAsync(new SocketIoOptions { Adapter = backplane.CreateAdapter });
        // Redis pub/sub keeps nothing for late subscribers, so a broadcast sent before the
        // subscription stands would be lost to this node.
        await backplane.WhenSubscribedAsync().WaitAsync(TimeSpan.FromSeconds(20));
        return new Node { Backplane = backplane, Host = host };
    }

    [Fact]
    public async Task ABroadcastReachesTheRoomMembersOfEveryNodeOnceThroughRedis()
    {
        await using var a = await StartNodeAsync();
        await using var b = await StartNodeAsync();
        var (onA, _) = await AdapterClients.JoinAsync(a.Host, "r");
        var (onB, _) = await AdapterClients.JoinAsync(b.Host, "r");
        var (elsewhere, _) = await AdapterClients.JoinAsync(b.Host);
        await using var da = onA;
        await using var db = onB;
        await using var de = elsewhere;
        await a.Host.Betting.To("r").EmitAsync("news", "{\"n\":1}");
        // Goes to the whole namespace, so the client outside the room, which should get no news,
        // also has a frame at which to stop reading.
        await a.Host.Betting.All.EmitAsync("end");
        // The payload is passed as a string, not as an object, so it is encoded once more and its
        // inner quotes arrive escaped.
        const string news = "42/betting,[\"news\",\"{\\\"n\\\":1}\"]";
        foreach (var (client, want) in new[] { (onA, 1), (onB, 1), (elsewhere, 0) })
            Assert.Equal(want, (await AdapterClients.EventsUntilEndAsync(client)).Count(e => e == news));
    }

    [Fact]
    public async Task SubscriptionSurvivesALostRedisConnection()
    {
        await using var proxy = TcpProxy.Start(redis.Server.Port);
        await using var a = await StartNodeAsync();
        // Only this node runs through the proxy; the sender keeps its direct connection, so a
        // missing probe can only come from the receiving side. With abortConnect=false the client
        // keeps retrying instead of giving up.
        await using var b = await StartNodeAsync($"127.0.0.1:{proxy.Port},abortConnect=false,connectRetry=10,connectTimeout=2000");
        var (member, _) = await AdapterClients.JoinAsync(b.Host, "r");
        await using var __ = member;

        var failed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var restored = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // StackExchange.Redis reports its interactive and subscription connections separately, and
        // published messages arrive on the latter. Both handlers are attached before the drop so
        // that neither event is missed.
        b.Backplane.Connection.ConnectionFailed += (_, e) => { if (e.ConnectionType == StackExchange.Redis.ConnectionType.Subscription) failed.TrySetResult(); };
        b.Backplane.Connection.ConnectionRestored += (_, e) => { if (e.ConnectionType == StackExchange.Redis.ConnectionType.Subscription) restored.TrySetResult(); };
        proxy.DropAll();
        await failed.Task.WaitAsync(TimeSpan.FromSeconds(20));
        await restored.Task.WaitAsync(TimeSpan.FromSeconds(30));

        // The subscription is restored shortly after the connection: send until one arrives, then check order and once-ness.
        var got = member.ReceiveAsync();
        // One pending receive serves all rounds, as a new one per round would compete for the same
        // frame. 100 rounds of up to 100 ms give the subscription about 10 s to return.
        for (int i = 0; i < 100 && !got.IsCompleted; i++)
        {
            await a.Host.Betting.To("r").EmitAsync("probe");
            await Task.WhenAny(got, Task.Delay(100));
        }
        Assert.Equal("42/betting,[\"probe\"]", await got);
    }

    [Fact]
    public async Task LocalDeliveryGoesOnWhenRedisIsGone()
    {
        // Uses a Redis of its own because the test kills it; the fixture's instance is shared with
        // the other tests.
        using var own = RedisServer.Start();
        await using var a = await StartNodeAsync(own.Configuration);
        var (member, _) = await AdapterClients.JoinAsync(a.Host, "r");
        await using var __ = member;
        own.Kill();
        // Waits until the loss has been noticed, so the emits below run in the disconnected state
        // instead of racing the kill.
        Assert.True(await Polling.TryUntilAsync(() => !a.Backplane.IsConnected, TimeSpan.FromSeconds(20)));

        await a.Host.Betting.To("r").EmitAsync("still", 1);
        Assert.Equal("42/betting,[\"still\",1]", await member.ReceiveAsync());
        // Nothing is expected back: the check is that the call completes without throwing while
        // Redis is unreachable.
        await a.Host.Betting.ServerSideEmitAsync("lost", "{}");
    }
}

/// <summary>A loopback TCP relay to a server whose connections the test can cut.</summary>
internal sealed class TcpProxy : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly int _target;
    /// <summary>
    /// Holds both ends of each relayed pair and is its own lock, since the accept loop adds while a
    /// test may be dropping. Pumps dispose clients without removing them, so entries can already be
    /// closed.
    /// </summary>
    private readonly List<TcpClient> _open = [];
    private readonly CancellationTokenSource _stop = new();

    private TcpProxy(int target) => _target = target;

    /// <summary>
    /// Port 0 lets the system pick a free port, so the real number exists only once the listener
    /// has started; Start sees to that before it returns the proxy.
    /// </summary>
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public static TcpProxy Start(int target)
    {
        var proxy = new TcpProxy(target);
        proxy._listener.Start();
        // Not awaited: the loop runs beside the test until DisposeAsync cancels it.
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
                // Cancelling the token or stopping the listener surfaces as one of these
                // exceptions, which is the normal end of the loop.
                return;
            }
            var outbound = new TcpClient();
            try
            {
                await outbound.ConnectAsync(IPAddress.Loopback, _target);
            }
            catch (SocketException)
            {
                // The target refused the connection: the caller is hung up on, but accepting
                // continues so that a later retry can succeed.
                inbound.Dispose();
                outbound.Dispose();
                continue;
            }
            lock (_open) _open.AddRange([inbound, outbound]);
            // One pump per direction, as either side may send at any time.
            _ = PumpAsync(inbound, outbound);
            _ = PumpAsync(outbound, inbound);
        }
    }

    private static async Task PumpAsync(TcpClient from, TcpClient to)
    {
        try
        {
            // Returns when the sender closes and throws when a socket is cut. Both ways lead to
            // disposing both ends, which also ends the pump of the opposite direction.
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
                    // orderly shutdown. A client already closed by its pump may have no socket or
                    // throw here, and is passed over.
                    if (client.Client is { } socket) socket.LingerState = new LingerOption(true, 0);
                }
                catch (Exception e) when (e is ObjectDisposedException or SocketException)
                {
                }
                client.Dispose();
            }
            _open.Clear();
        }
    }

    public ValueTask DisposeAsync()
    {
        // Accepting ends before the open connections are cut, so a client that reconnects at once
        // is refused.
        _stop.Cancel();
        _listener.Stop();
        DropAll();
        _stop.Dispose();
        return ValueTask.CompletedTask;
    }
}
