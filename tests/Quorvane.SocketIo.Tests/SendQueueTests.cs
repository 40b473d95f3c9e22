using System.Text.Json;

namespace Quorvane.SocketIo.Tests;

/// <summary>
/// What a handler sends while its message is read goes out from the receive loop; pushes from other threads
/// go through the pump. Both keep their order, and a client that stops reading still fills its queue.
/// </summary>
public sealed class SendQueueTests
{
    [Fact]
    public async Task AcksAndPushesFromAnotherThreadKeepTheirOrder()
    {
        await using var host = await TestHost.StartAsync();
        var pushing = new TaskCompletionSource<SocketIoSocket>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Emits, then answers; every odd request answers after a hop to another thread.
        host.Betting.On("emitThenAck", async (socket, evt) =>
        {
            pushing.TrySetResult(socket);
            var n = evt.Args[0].GetInt32();
            await socket.EmitAsync("before", n);
            if (n % 2 == 1) await Task.Yield();
            await evt.AckAsync(n);
        });
        await using var ws = await RawWebSocket.OpenAsync(host);
        const int requests = 300, pushes = 3_000;
        for (var n = 0; n < requests; n++) await ws.SendAsync($"42/betting,{n}[\"emitThenAck\",{n}]");
        var socket = await pushing.Task.WaitAsync(TimeSpan.FromSeconds(15));
        var pusher = Task.Run(async () =>
        {
            for (var k = 0; k < pushes; k++) await socket.EmitAsync("tick", k);
        });
        int nextTick = 0, nextAck = 0, nextBefore = 0;
        while (nextAck < requests || nextTick < pushes)
        {
            var frame = await ws.ReceiveAsync();
            Assert.NotNull(frame);
            if (frame.StartsWith("42/betting,", StringComparison.Ordinal))
            {
                var args = JsonDocument.Parse(frame["42/betting,".Length..]).RootElement;
                var value = args[1].GetInt32();
                if (args[0].GetString() == "tick") Assert.Equal(nextTick++, value);
                else Assert.Equal(nextBefore++, value);
            }
            else
            {
                Assert.StartsWith($"43/betting,{nextAck}[", frame);
                // Its emit came first.
                Assert.True(nextBefore > nextAck, $"ack {nextAck} before its emit");
                nextAck++;
            }
        }
        await pusher;
    }

    [Fact]
    public async Task AClientThatStopsReadingIsDroppedWhenItsQueueIsFull()
    {
        await using var host = await TestHost.StartAsync(new SocketIoOptions { MaxQueuedPackets = 8 });
        var big = new string('x', 256 * 1024);
        host.Betting.On("big", (_, evt) => evt.AckAsync(big));
        await using var ws = await RawWebSocket.OpenAsync(host);
        // Reads nothing while asking: the answers fill the socket, then the queue. The receive loop must keep
        // reading meanwhile (it never waits for this reader), or these sends would stall.
        var asking = Task.Run(async () =>
        {
            try
            {
                for (var n = 0; n < 2_000; n++) await ws.SendAsync($"42/betting,{n}[\"big\"]");
            }
            catch (Exception e) when (e is System.Net.WebSockets.WebSocketException or IOException or ObjectDisposedException)
            {
                // Dropped before every request was out: what this test waits for.
            }
        });
        await asking.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(await ws.ClosedByServerAsync().WaitAsync(TimeSpan.FromSeconds(30)));
    }
}
