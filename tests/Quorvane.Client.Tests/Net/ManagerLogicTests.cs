/*
 * Drives SocketConnectionManager through a scripted transport whose events the tests raise by
 * hand, so connects, drops, errors and pushes come in a chosen order. The constructor installs a
 * factory that records each new transport in _made. A test then calls OpenCon, pumps until its
 * transport exists, raises events on it and pumps again before checking, so that queued
 * main-thread work has run.
 */
using Quorvane.Client.Net;

namespace Quorvane.Client.Tests.Net;

/// <summary>The manager's bookkeeping over a scripted transport (no network).</summary>
public sealed class ManagerLogicTests : ConnectionTestBase
{
    private sealed class ScriptedTransport : ISocketTransport
    {
        public event Action? Connected;
        public event Action<string>? Disconnected;
        public event Action<string>? Error;
        public event Action? Alive;
        public event Action<string, string?>? EventReceived;
        public int ConnectCalls;
        public bool Disposed;

        public Task ConnectAsync(CancellationToken cancellationToken)
        {
            Interlocked.Increment(ref ConnectCalls);
            // Ends only through cancellation, so an attempt stays pending; success is signalled by
            // RaiseConnected, not by this task.
            return Task.Delay(Timeout.Infinite, cancellationToken);
        }

        public Task EmitAsync(string eventName, string text, Action<string?>? ack) => Task.CompletedTask;
        public void RaiseConnected() => Connected?.Invoke();
        public void RaiseDisconnected() => Disconnected?.Invoke("transport close");
        public void RaiseError() => Error?.Invoke("boom");
        public void RaisePush(string name, string text) { Alive?.Invoke(); EventReceived?.Invoke(name, text); }
        public void Dispose() => Disposed = true;
    }

    private readonly List<ScriptedTransport> _made = [];

    public ManagerLogicTests()
    {
        // Locked because the factory may be called off the test's thread.
        SocketConnectionManager.TransportFactory = _ => { var t = new ScriptedTransport(); lock (_made) _made.Add(t); return t; };
        // Ten minutes, so the liveness timeout does not replace a transport in the middle of a
        // test.
        UseEndpoint("http://127.0.0.1:1/socket.io/", livenessWindowMs: 600_000);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void RepeatedOpenConMakesOneConnectionAndHandlesEachEventOnce(int calls)
    {
        RecordEvents();
        var ran = 0;
        for (var i = 0; i < calls; i++) SocketConnectionManager.OpenCon(() => ran++);
        PumpUntil(() => _made.Count == 1 && _made[0].ConnectCalls == 1, "one connect attempt");
        var transport = _made[0];

        transport.RaiseConnected();
        PumpUntil(() => CountOf("reconnect") == 1, "connect");
        transport.RaiseDisconnected();
        PumpUntil(() => CountOf("disconnect") == 1, "disconnect");
        transport.RaiseConnected();
        PumpUntil(() => CountOf("reconnect") == 2, "reconnect");
        // Five more rounds give a doubled event or a second transport time to show up before the
        // checks.
        MainPump.Settle(Queue, 5);

        Assert.Equal(["reconnect", "disconnect", "reconnect"], Seen);
        // With calls = 3, three callbacks were handed in, yet one runs, and the second connect
        // does not run it again.
        Assert.Equal(1, ran);
        Assert.Single(_made);
    }

    [Fact]
    public void AConnectAttemptThatNeverEndsIsReplacedAfterTheLivenessWindow()
    {
        // Overrides the constructor's ten minutes before OpenCon, so the hanging first attempt
        // times out within the test.
        UseEndpoint("http://127.0.0.1:1/socket.io/", livenessWindowMs: 300);
        SocketConnectionManager.OpenCon(null);
        PumpUntil(() => _made.Count == 1 && _made[0].ConnectCalls == 1, "the first attempt");

        // The first attempt hangs (its packets went nowhere): a new one is made rather than waiting for ever.
        PumpUntil(() => _made.Count >= 2, "a second attempt");
        Assert.False(SocketConnectionManager.IsConnected);
        // More attempts may have been made by now, so the newest one is connected.
        _made[^1].RaiseConnected();
        PumpUntil(() => SocketConnectionManager.IsConnected, "connected through the new attempt");
    }

    [Fact]
    public void ErrorsAndPushesWithoutSubscribersChangeNothingAndWithSubscribersAreRaised()
    {
        SocketConnectionManager.OpenCon(null);
        PumpUntil(() => _made.Count == 1, "transport");
        var transport = _made[0];
        transport.RaiseConnected();
        PumpUntil(() => SocketConnectionManager.IsConnected, "open");

        transport.RaisePush("profileUpdate", "{}");
        transport.RaiseError();
        MainPump.Settle(Queue, 5);
        Assert.True(SocketConnectionManager.IsConnected);

        var errors = 0;
        var profiles = new List<string>();
        SocketConnectionManager.OnSocketError += () => errors++;
        SocketConnectionManager.OnprofileUpdate += profiles.Add;
        transport.RaiseError();
        transport.RaisePush("profileUpdate", "{\"chips\":5}");
        // A count of exactly one shows that the push and the error raised before subscribing were
        // not kept for later subscribers.
        PumpUntil(() => errors == 1 && profiles.Count == 1, "error and push");
        Assert.Equal(["{\"chips\":5}"], profiles);
    }
}
