using SocketIOClient;
using SocketIOClient.Common;

namespace Quorvane.SocketIo.Tests;

/// <summary>Many abort/reconnect cycles of the C# client while the server pushes and the client emits.</summary>
public sealed class ReconnectStressTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    private static async Task<string> EchoAsync(SocketIOClient.SocketIO client, string text)
    {
        var answer = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        await client.EmitAsync("echo", [text], ack =>
        {
            answer.TrySetResult(ack.GetValue<string>(0)!);
            return Task.CompletedTask;
        }).WaitAsync(Timeout);
        return await answer.Task.WaitAsync(Timeout);
    }

    /// <summary>Over WebSocket, as the game connects (the client's own polling upgrade has a race of its own:
    /// under load it can leave the client watching the polling session it has left, and then it never notices a drop).</summary>
    [Theory]
    [InlineData(25_000)]
    [InlineData(400)]
    public async Task ReconnectsAfterEveryAbortUnderLoad(int pingIntervalMs)
    {
        var options = new SocketIoOptions
        {
            PingInterval = TimeSpan.FromMilliseconds(pingIntervalMs),
            PingTimeout = TimeSpan.FromMilliseconds(Math.Max(pingIntervalMs, 2_000)),
        };
        await using var host = await TestHost.StartAsync(options);
        var reasons = new System.Collections.Concurrent.ConcurrentQueue<string>();
        host.Betting.Connected += s => s.Disconnected += (_, r) => reasons.Enqueue($"{Environment.TickCount64 % 100000} {s.Id} {r}");
        using var client = new SocketIOClient.SocketIO(new Uri(host.Url + "/betting"), new SocketIOOptions
        {
            Transport = TransportProtocol.WebSocket,
            ReconnectionDelayMax = 50,
            // Few attempts: a client still retrying after its test would reach whichever host takes the port next.
            ReconnectionAttempts = 20,
            ConnectionTimeout = TimeSpan.FromSeconds(10),
        });
        var connects = 0;
        var connected = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        client.OnConnected += (_, _) =>
        {
            Interlocked.Increment(ref connects);
            Volatile.Read(ref connected).TrySetResult();
        };
        client.On("pushed", _ => Task.CompletedTask);
        await client.ConnectAsync().WaitAsync(Timeout);
        for (var cycle = 0; cycle < 30; cycle++)
        {
            try
            {
                Assert.Equal($"c{cycle}", await EchoAsync(client, $"c{cycle}"));
            }
            catch (Exception e)
            {
                throw new InvalidOperationException($"echo {cycle} failed at {Environment.TickCount64 % 100000}: {string.Join(" | ", reasons.TakeLast(6))}", e);
            }
            // Pushes from the server and emits from the client race with the abort.
            using var stop = new CancellationTokenSource();
            var pusher = Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    foreach (var s in host.Betting.Sockets) await s.EmitAsync("pushed", "x");
                    await Task.Yield();
                }
            });
            var emitter = Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    try
                    {
                        await client.EmitAsync("push", ["y"]).WaitAsync(TimeSpan.FromSeconds(1));
                    }
                    catch (Exception)
                    {
                        // Emits during the abort may fail; only the reconnect is checked.
                    }
                }
            });
            await Task.Delay(Random.Shared.Next(0, 30));
            Volatile.Write(ref connected, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
            var before = Volatile.Read(ref connects);
            host.Server.AbortAll();
            await Volatile.Read(ref connected).Task.WaitAsync(Timeout)
                .ContinueWith(t => t.IsFaulted ? throw new TimeoutException($"no reconnect after abort {cycle}: server sessions {host.Server.ConnectionCount} requests {host.Server.RequestCount} sockets {host.Betting.Sockets.Count} client connected {client.Connected}: {string.Join(" | ", reasons.TakeLast(6))}") : t, TaskScheduler.Default).Unwrap();
            Assert.True(Volatile.Read(ref connects) > before);
            stop.Cancel();
            await pusher;
            await emitter;
        }
        Assert.Equal("end", await EchoAsync(client, "end"));
    }
}
