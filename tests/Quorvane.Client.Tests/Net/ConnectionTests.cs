/*
 * Runs the static SocketConnectionManager against a local socket server that can be killed and
 * restarted, and checks its callbacks, event order, recovery and threading. Handlers run when the
 * test pumps the main-thread queue, so the tests wait through PumpUntil or Ask. RecordEvents
 * writes connects and disconnects into Seen in order, and has to be called before OpenCon to catch
 * the first connect. The tests are skipped where the server is not available.
 */
using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Protocol;

namespace Quorvane.Client.Tests.Net;

public sealed class ConnectionTests : ConnectionTestBase
{
    [SkippableFact]
    public void FirstConnectRaisesReconnectBeforeTheCallbackWhichRunsOnceOnly()
    {
        var server = StartServer();
        UseEndpoint(server.Url);
        RecordEvents();

        SocketConnectionManager.OpenCon(() => Seen.Add("callback"));
        PumpUntil(() => CountOf("callback") == 1, "connected callback");
        // The reconnect event is raised for the very first connect too, and ahead of the callback.
        Assert.Equal(["reconnect", "callback"], Seen);
        Assert.True(SocketConnectionManager.IsConnected);
        Assert.Equal(ConnectionState.Open, SocketConnectionManager.manager!.State);

        // Another connect event must not run it again.
        Ask("closeMe", "");
        PumpUntil(() => CountOf("reconnect") == 2, "second connect");
        Assert.Equal(1, CountOf("callback"));
        Assert.Null(SocketConnectionManager.OnConnectedCallback);
    }

    [SkippableFact]
    public void OpenConWhileOpenStoresTheCallbackForTheNextConnectOnly()
    {
        var server = StartServer();
        UseEndpoint(server.Url);
        RecordEvents();
        SocketConnectionManager.OpenCon(null);
        PumpUntil(() => SocketConnectionManager.IsConnected, "connected");

        var later = 0;
        Action callback = () => later++;
        // With a connection already open, this only stores the callback. The server still counts
        // one connection, and the pumping inside Ask would have run a callback queued by mistake.
        SocketConnectionManager.OpenCon(callback);
        Assert.Same(callback, SocketConnectionManager.OnConnectedCallback);
        Assert.Equal("1", Ask("countConnections", ""));
        Assert.Equal(0, later);
        Assert.Equal(1, CountOf("reconnect"));

        Ask("closeMe", "");
        PumpUntil(() => later == 1, "callback at the next connect");
        Assert.Equal(2, CountOf("reconnect"));
    }

    [SkippableFact]
    public void OpenConNullClearsAWaitingCallbackAndRepeatedOpenConBindsOnce()
    {
        NodeSocketServer.SkipUnlessAvailable();
        // The port is chosen before any server exists, so the client can start against a dead
        // address and later find the server there.
        var port = NodeSocketServer.FreePort();
        UseEndpoint($"http://127.0.0.1:{port}/socket.io/");
        RecordEvents();

        // Nothing listens yet: the first attempts fail and the manager keeps trying.
        var first = 0;
        SocketConnectionManager.OpenCon(() => first++);
        SocketConnectionManager.OpenCon(() => first++);
        // The last call wins: null removes the callback that the two calls before it had set, so
        // first must stay 0.
        SocketConnectionManager.OpenCon(null);
        Assert.Null(SocketConnectionManager.OnConnectedCallback);
        MainPump.Settle(Queue);

        StartServer(port: port);
        PumpUntil(() => CountOf("reconnect") == 1, "first connect");
        // Leaves time for a second connect event to show up, which handlers bound once per OpenCon
        // call would cause.
        MainPump.Settle(Queue);
        Assert.Equal(0, first);
        Assert.Equal(1, CountOf("reconnect"));
        // Three OpenCon calls still give the server a single connection.
        Assert.Equal("1", Ask("countConnections", ""));
    }

    [SkippableFact]
    public void ServerRestartIsReportedAndReconnected()
    {
        var server = StartServer();
        UseEndpoint(server.Url);
        RecordEvents();
        SocketConnectionManager.OpenCon(null);
        PumpUntil(() => CountOf("reconnect") == 1, "connected");

        server.Kill();
        // The loss has to be seen before the server returns; otherwise the order of events checked
        // below would not be certain.
        PumpUntil(() => CountOf("disconnect") == 1, "disconnect after the server died");
        Assert.False(SocketConnectionManager.gamesSocket!.IsOpen);

        server.Restart();
        PumpUntil(() => CountOf("reconnect") == 2, "reconnect after the restart");
        Assert.Equal(["reconnect", "disconnect", "reconnect"], Seen);
        // An echo proves that the new connection carries messages and is not merely reported as
        // open.
        Assert.Equal("back", Ask("echo", "back"));
    }

    [SkippableTheory]
    [InlineData(300, 300, "closeMe")]   // clean WebSocket close: the package stops reading silently
    [InlineData(60_000, 20_000, null)]  // a server that never pings
    public void SilentConnectionIsNoticedAndReplaced(int pingIntervalMs, int pingTimeoutMs, string? trigger)
    {
        var server = StartServer(pingIntervalMs, pingTimeoutMs);
        // With pings every 300 ms, a 1500 ms window stays fed until closeMe ends them. With a
        // first ping due only after 60 s, the window runs out first and the client must act by
        // itself.
        UseEndpoint(server.Url, livenessWindowMs: 1500);
        RecordEvents();
        SocketConnectionManager.OpenCon(null);
        PumpUntil(() => CountOf("reconnect") == 1, "connected");

        if (trigger != null) Assert.Equal("ok", Ask(trigger, ""));
        PumpUntil(() => CountOf("disconnect") == 1, "disconnect noticed");
        PumpUntil(() => CountOf("reconnect") == 2, "new connection");
        // Only the first three events are compared, because a server that never pings lets the
        // replacement connection fall silent as well, which can add more events.
        Assert.Equal(["reconnect", "disconnect", "reconnect"], Seen.Take(3));
        Assert.Equal("still here", Ask("echo", "still here"));
    }

    [SkippableFact]
    public void AcknowledgementsAndPushesRunOnTheMainThread()
    {
        var server = StartServer();
        UseEndpoint(server.Url);
        SocketConnectionManager.OpenCon(null);
        PumpUntil(() => SocketConnectionManager.IsConnected, "connected");
        // The test's own thread pumps the queue, so it plays the main thread here.
        var mainThread = Environment.CurrentManagedThreadId;

        var ackThread = -1;
        string? answer = null;
        // Emitted directly and not through Ask, so that the acknowledgement can record the thread
        // it runs on.
        SocketConnectionManager.gamesSocket!.Emit("echo", a => { answer = a; ackThread = Environment.CurrentManagedThreadId; }, "{\"x\":1}");
        PumpUntil(() => answer != null, "ack");
        Assert.Equal("{\"x\":1}", answer);
        Assert.Equal(mainThread, ackThread);

        string? profile = null;
        var pushThread = -1;
        SocketConnectionManager.OnprofileUpdate += t => { profile = t; pushThread = Environment.CurrentManagedThreadId; };
        // The server answers "push" by sending the event named in the text, with {"pushed":true}
        // as its content.
        Ask("push", WireEvents.ProfileUpdate);
        PumpUntil(() => profile != null, "profileUpdate");
        Assert.Equal("{\"pushed\":true}", profile);
        Assert.Equal(mainThread, pushThread);
    }

    [SkippableFact]
    public void LoggedInFromAnotherDeviceIsLogged()
    {
        var server = StartServer();
        UseEndpoint(server.Url);
        SocketConnectionManager.OpenCon(null);
        PumpUntil(() => SocketConnectionManager.IsConnected, "connected");
        var lines = new List<string>();
        // The lock guards the list against log lines written from other threads while the test
        // reads it.
        void Capture(LogLevel _, string line) { lock (lines) lines.Add(line); }
        ClientLog.LineWritten += Capture;
        try
        {
            Ask("push", WireEvents.LoggedInFromAnotherDevice);
            // Waits for any line that starts with the event name; the exact check after it then
            // also fixes the space and the payload.
            PumpUntil(() => { lock (lines) return lines.Any(l => l.StartsWith(WireEvents.LoggedInFromAnotherDevice, StringComparison.Ordinal)); }, "log line");
            lock (lines) Assert.Contains(lines, l => l == WireEvents.LoggedInFromAnotherDevice + " {\"pushed\":true}");
        }
        finally
        {
            ClientLog.LineWritten -= Capture;
        }
    }
}
