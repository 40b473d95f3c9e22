/*
 * Checks the server end to end: each test starts a TestHost, has node run one named scenario of
 * client.mjs against the host's URL, and asserts on the JSON the script prints. RunAsync serves
 * the scenarios that give a single result, while the restart test drives NodeScript itself because
 * it must act on the server between two results. Scenario and property names are a contract with
 * the script, so a rename has to happen on both sides. SkipUnlessAvailable runs first in each
 * test, since starting a script needs node to be found.
 */
using System.Text.Json;

namespace Quorvane.SocketIo.Tests;

/// <summary>The official JavaScript socket.io-client (tests/interop/client.mjs) against our server.</summary>
public sealed class JsClientInteropTests
{
    /// <summary>
    /// Takes only the first JSON line. A line with an "error" property fails the test with that
    /// property's text as the message; otherwise the script must also exit with 0, so a crash after
    /// a good result still fails.
    /// </summary>
    private static async Task<JsonElement> RunAsync(TestHost host, string scenario)
    {
        using var node = NodeScript.Start("client.mjs", host.Url, scenario);
        var result = await node.NextAsync();
        Assert.False(result.TryGetProperty("error", out var error), error.ToString());
        Assert.Equal(0, await node.ExitCodeAsync());
        return result;
    }

    /// <summary>
    /// ToString gives a JSON string without its quotes and other kinds as text, so one helper
    /// serves them all. A missing property throws instead of giving an empty text.
    /// </summary>
    private static string Text(JsonElement e, string name) => e.GetProperty(name).ToString();

    [SkippableFact]
    public async Task DefaultTransportsUpgradeFromPolling()
    {
        NodeScript.SkipUnlessAvailable();
        await using var host = await TestHost.StartAsync();
        var result = await RunAsync(host, "upgrade");
        Assert.Equal("polling", Text(result, "before"));
        Assert.Equal("websocket", Text(result, "after"));
        Assert.True(result.GetProperty("echoed").GetBoolean());
        Assert.Equal("pushed text", Text(result, "pushed"));
        Assert.Contains("{\"token\":\"js\"}", host.SeenAuth);
    }

    [SkippableFact]
    public async Task WebSocketOnlyAckAndPush()
    {
        NodeScript.SkipUnlessAvailable();
        await using var host = await TestHost.StartAsync();
        var result = await RunAsync(host, "websocket");
        Assert.Equal("websocket", Text(result, "transport"));
        Assert.True(result.GetProperty("echoed").GetBoolean());
        Assert.Equal("over ws", Text(result, "pushed"));
    }

    [SkippableFact]
    public async Task RoomBroadcastReachesOnlyTheRoom()
    {
        NodeScript.SkipUnlessAvailable();
        await using var host = await TestHost.StartAsync();
        var result = await RunAsync(host, "room");
        Assert.Equal("odds moved", Text(result, "memberGot"));
        // The count must be there and be 0: GetProperty throws if the script left it out.
        Assert.Equal(0, result.GetProperty("outsiderGot").GetInt32());
    }

    [SkippableFact]
    public async Task RefusedAuthIsConnectErrorWithoutRetry()
    {
        NodeScript.SkipUnlessAvailable();
        await using var host = await TestHost.StartAsync();
        var result = await RunAsync(host, "refused");
        Assert.Equal("Not authorized", Text(result, "message"));
        Assert.False(result.GetProperty("retried").GetBoolean());
        Assert.False(result.GetProperty("active").GetBoolean());
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task ReconnectsAfterRestartOrAbort(bool restart)
    {
        NodeScript.SkipUnlessAvailable();
        // Not "await using", because the restart case puts a second host in this variable; the
        // finally block disposes whichever one it holds by then.
        var host = await TestHost.StartAsync();
        try
        {
            using var node = NodeScript.Start("client.mjs", host.Url, "restart");
            Assert.Equal("connected", Text(await node.NextAsync(), "phase"));
            if (restart)
            {
                // Read before the host goes away: the running client only knows the URL it was
                // started with, so the new host must listen on the same port.
                var port = host.Port;
                await host.DisposeAsync();
                host = await TestHost.StartAsync(port: port);
            }
            else host.Server.AbortAll();
            var result = await node.NextAsync();
            Assert.Equal("reconnected", Text(result, "phase"));
            Assert.Equal("transport close", Text(result, "reason"));
            // A reconnect is a new session with a new id, not the old one resumed. The echo after
            // it shows that the new session carries events.
            Assert.True(result.GetProperty("newId").GetBoolean());
            Assert.True(result.GetProperty("echoed").GetBoolean());
            Assert.Equal(0, await node.ExitCodeAsync());
        }
        finally
        {
            await host.DisposeAsync();
        }
    }

    [SkippableFact]
    public async Task ClientThatStopsAnsweringPingsIsDropped()
    {
        NodeScript.SkipUnlessAvailable();
        await using var host = await TestHost.StartAsync(new SocketIoOptions
        {
            PingInterval = TimeSpan.FromMilliseconds(300), PingTimeout = TimeSpan.FromMilliseconds(200),
        });
        // The handler is attached before node starts, so the disconnect can't be missed.
        // Asynchronous continuations keep the test from resuming inside the server's event call.
        var serverReason = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        host.Betting.Connected += s => s.Disconnected += (_, r) => serverReason.TrySetResult(r);
        var result = await RunAsync(host, "silent");
        Assert.Equal("transport close", Text(result, "reason"));
        // The two ends name the same drop differently: the client only sees its transport close,
        // while the server knows that a ping went unanswered.
        Assert.Equal("ping timeout", await serverReason.Task.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [SkippableFact]
    public async Task OversizedMessageIsRefusedWithoutHarmingOthers()
    {
        NodeScript.SkipUnlessAvailable();
        await using var host = await TestHost.StartAsync();
        var result = await RunAsync(host, "oversized");
        Assert.Equal("transport close", Text(result, "reason"));
        Assert.True(result.GetProperty("otherEchoed").GetBoolean());
    }

    [SkippableFact]
    public async Task HttpErrorAnswers()
    {
        NodeScript.SkipUnlessAvailable();
        await using var host = await TestHost.StartAsync();
        var result = await RunAsync(host, "errors");
        (string, int, string)[] expected =
        [
            ("unknownSid", 400, "{\"code\":1,\"message\":\"Session ID unknown\"}"),
            ("badTransport", 400, "{\"code\":0,\"message\":\"Transport unknown\"}"),
            ("oldProtocol", 400, "{\"code\":5,\"message\":\"Unsupported protocol version\"}"),
            ("postHandshake", 400, "{\"code\":2,\"message\":\"Bad handshake method\"}"),
        ];
        // Bodies are compared as exact text, so property order and spacing count as well as the
        // code and message.
        foreach (var (name, status, body) in expected)
        {
            Assert.Equal(status, result.GetProperty(name).GetProperty("status").GetInt32());
            Assert.Equal(body, Text(result.GetProperty(name), "body"));
        }
    }
}
