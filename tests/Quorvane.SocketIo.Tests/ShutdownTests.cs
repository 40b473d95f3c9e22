using System.Net.WebSockets;
using System.Text.Json;

namespace Quorvane.SocketIo.Tests;

/// <summary>Stopping the server lets Kestrel stop at once, whatever the clients are doing.</summary>
public sealed class ShutdownTests
{
    // Far above a correct stop, far below the shutdown timeout a held request would make it wait for.
    private static readonly TimeSpan StopLimit = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan ShutdownTimeout = TimeSpan.FromMinutes(2);

    // No ping during the test: a held request would otherwise end with the heartbeat.
    private static SocketIoOptions QuietOptions() => new()
    {
        PingInterval = TimeSpan.FromMinutes(10),
        ConnectTimeout = TimeSpan.FromMinutes(10),
    };

    /// <summary>
    /// A client reconnecting while the service shuts down (the C# client does so even after it was disposed)
    /// still reaches Kestrel after the sessions were dropped; it must not get a session that holds the stop.
    /// </summary>
    [Theory]
    [InlineData("websocket")]
    [InlineData("polling")]
    public async Task ClientsArrivingAfterStopAreDroppedAndDoNotHoldKestrel(string transport)
    {
        await using var host = await TestHost.StartAsync(QuietOptions(), shutdownTimeout: ShutdownTimeout);
        await using var early = await RawWebSocket.OpenAsync(host);
        var late = new List<IAsyncDisposable>();
        try
        {
            host.Server.Stop();
            var answered = transport == "websocket" ? await LateWebSocketAsync(host, late) : await LateLongPollAsync(host, late);

            var stop = host.StopWebServerAsync();
            Assert.Same(stop, await Task.WhenAny(stop, Task.Delay(StopLimit)));
            await stop;
            Assert.False(answered);
            Assert.Equal(0, host.Server.RequestCount);
            Assert.Equal(0, host.Server.ConnectionCount);
            Assert.Null(await early.ReceiveAsync());
        }
        finally
        {
            foreach (var client in late) await client.DisposeAsync();
        }
    }

    /// <summary>A session that is already closing (its close frame unanswered) is out of the registry but still
    /// holds its WebSocket request; stopping drops it too.</summary>
    [Fact]
    public async Task ClosingSessionsAreDroppedToo()
    {
        var options = QuietOptions();
        options.ConnectTimeout = TimeSpan.FromMilliseconds(100);
        await using var host = await TestHost.StartAsync(options, shutdownTimeout: ShutdownTimeout);
        // Joins no namespace, so the server closes it after ConnectTimeout; this peer never reads the close frame.
        await using var idle = await RawWebSocket.ConnectAsync(host);
        await WaitUntilAsync(() => host.Server.ConnectionCount == 0);
        Assert.Equal(1, host.Server.RequestCount);

        host.Server.Stop();

        Assert.Equal(0, host.Server.ConnectionCount);
        await WaitUntilAsync(() => host.Server.RequestCount == 0);
        var stop = host.StopWebServerAsync();
        Assert.Same(stop, await Task.WhenAny(stop, Task.Delay(StopLimit)));
        await stop;
    }

    private static async Task<bool> LateWebSocketAsync(TestHost host, List<IAsyncDisposable> late)
    {
        try
        {
            var ws = await RawWebSocket.ConnectAsync(host);
            late.Add(ws);
            return await ws.ReceiveAsync() != null;
        }
        catch (WebSocketException)
        {
            return false;
        }
    }

    private static async Task<bool> LateLongPollAsync(TestHost host, List<IAsyncDisposable> late)
    {
        var polling = new RawPolling(host);
        late.Add(new DisposeAction(polling.Dispose));
        string body;
        try
        {
            (_, body) = await polling.GetAsync("/socket.io/?EIO=4&transport=polling");
        }
        catch (HttpRequestException)
        {
            return false;
        }
        var sid = JsonDocument.Parse(body[1..]).RootElement.GetProperty("sid").GetString();
        // Held by the server until it has something to send.
        _ = polling.GetAsync($"/socket.io/?EIO=4&transport=polling&sid={sid}").ContinueWith(_ => { }, TaskScheduler.Default);
        await WaitUntilAsync(() => host.Server.RequestCount > 0);
        return true;
    }

    // About 3 s: well above what the server needs, below the 5 s a closing WebSocket may wait for its peer.
    private static async Task WaitUntilAsync(Func<bool> condition) =>
        Assert.True(await Quorvane.TestSupport.Polling.TryUntilAsync(condition, TimeSpan.FromSeconds(3)));

    private sealed class DisposeAction(Action action) : IAsyncDisposable
    {
        public ValueTask DisposeAsync()
        {
            action();
            return ValueTask.CompletedTask;
        }
    }
}
