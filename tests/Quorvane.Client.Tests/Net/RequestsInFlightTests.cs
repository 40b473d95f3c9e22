/*
 * Checks that a request sent through ServiceRequest ends once, whether by its answer, by a drop or
 * by being sent while the connection is down. HoldingTransport keeps each answer callback in Held
 * instead of calling it, so a test decides if and when the answer comes. Open brings the
 * connection up first; the tests then compare the callbacks that ran, the loading indicator and
 * the count in Session.Requests.
 */
using System.Collections.Concurrent;
using Quorvane.Client.Net;

namespace Quorvane.Client.Tests.Net;

/// <summary>Requests whose answers are lost end when the connection drops; nothing waits for ever (scripted transport).</summary>
public sealed class RequestsInFlightTests : ConnectionTestBase
{
    private sealed class HoldingTransport : ISocketTransport
    {
        /// <summary>
        /// Keeps the requests in sending order with their answer callbacks; concurrent because the
        /// test polls it while a send may run on another thread.
        /// </summary>
        public readonly ConcurrentQueue<(string Event, Action<string?>? Ack)> Held = new();
        public event Action? Connected;
        public event Action<string>? Disconnected;
        public event Action<string>? Error { add { } remove { } }
        public event Action? Alive { add { } remove { } }
        public event Action<string, string?>? EventReceived { add { } remove { } }

        public Task ConnectAsync(CancellationToken cancellationToken) => Task.Delay(Timeout.Infinite, cancellationToken);

        // The answer never comes by itself: the test lets it arrive (late) or not at all.
        public Task EmitAsync(string eventName, string text, Action<string?>? ack)
        {
            // The send itself succeeds at once; only the answer is held back, so the request stays
            // in flight.
            Held.Enqueue((eventName, ack));
            return Task.CompletedTask;
        }

        public void RaiseConnected() => Connected?.Invoke();
        public void RaiseDisconnected() => Disconnected?.Invoke("transport close");
        public void Dispose() { }
    }

    private sealed class Loader : ILoadingIndicator
    {
        public bool Armed;
        public void Mark() => Armed = true;
        public void Close() => Armed = false;
    }

    public sealed class Answer
    {
        /// <summary>
        /// The Description rule used below reads this field; an empty text counts as an accepted
        /// answer.
        /// </summary>
        public string? description;
    }

    private readonly List<HoldingTransport> _made = [];
    private readonly Loader _loader = new();

    public RequestsInFlightTests()
    {
        SocketConnectionManager.TransportFactory = _ => { var t = new HoldingTransport(); lock (_made) _made.Add(t); return t; };
        UseEndpoint("http://127.0.0.1:1/socket.io/", livenessWindowMs: 600_000);
        ServiceRequest.LoadingIndicator = _loader;
    }

    /// <summary>
    /// The transport must exist before its connect can be raised, and the wait for IsConnected
    /// matters because a request sent earlier would end at once without an answer.
    /// </summary>
    private HoldingTransport Open()
    {
        SocketConnectionManager.OpenCon(null);
        PumpUntil(() => _made.Count == 1, "transport");
        _made[0].RaiseConnected();
        PumpUntil(() => SocketConnectionManager.IsConnected, "open");
        return _made[0];
    }

    [Fact]
    public void ADropEndsEveryRequestInFlightItsLoaderClosesItsScreenHearsNoAnswerAndALateAnswerIsDropped()
    {
        var transport = Open();
        var outcomes = new List<string>();
        // The refusal callback also serves for a lost answer: null means that none came, while an
        // object would be a real refusal. The outcome strings keep the two apart.
        ServiceRequest.Send<Answer>("getData", new { request = "a" }, RefusalRule.Description, _ => outcomes.Add("answer a"), r => outcomes.Add(r == null ? "none a" : "refused a"), showLoader: true);
        ServiceRequest.Send<Answer>("action", new { request = "b" }, RefusalRule.Description, _ => outcomes.Add("answer b"), r => outcomes.Add(r == null ? "none b" : "refused b"));
        PumpUntil(() => transport.Held.Count == 2, "both sent");
        Assert.True(_loader.Armed);
        Assert.Equal(2, Session.Requests.Count);

        transport.RaiseDisconnected();
        PumpUntil(() => outcomes.Count == 2, "both ended");

        // The requests end in the order in which they were sent.
        Assert.Equal(["none a", "none b"], outcomes);
        Assert.False(_loader.Armed);
        Assert.Equal(0, Session.Requests.Count);
        // These late answers would be accepted if they still counted, and would raise the number
        // of outcomes from 2 to 4.
        foreach (var (_, ack) in transport.Held) ack?.Invoke("{\"description\":\"\"}");
        MainPump.Settle(Queue, 5);
        Assert.Equal(2, outcomes.Count);
    }

    [Fact]
    public void ARequestSentWhileTheConnectionIsDownEndsAtOnceAndGoesNowhere()
    {
        var transport = Open();
        transport.RaiseDisconnected();
        PumpUntil(() => !SocketConnectionManager.IsConnected, "down");
        string? outcome = null;

        ServiceRequest.Send<Answer>("getData", new { request = "a" }, RefusalRule.Description, _ => outcome = "answer", r => outcome = r == null ? "none" : "refused", showLoader: true);

        // Nothing is pumped between Send and this check, so the callback has to run inside Send
        // itself.
        Assert.Equal("none", outcome);
        Assert.False(_loader.Armed);
        Assert.True(transport.Held.IsEmpty);
    }

    [Fact]
    public void AnAnswerInTimeIsDeliveredOnceAndLeavesNothingInFlight()
    {
        var transport = Open();
        var answers = 0;
        ServiceRequest.Send<Answer>("getData", new { request = "a" }, RefusalRule.Description, _ => answers++, showLoader: true);
        PumpUntil(() => transport.Held.Count == 1, "sent");
        // Peeking leaves the entry in the queue; only its callback is needed.
        transport.Held.TryPeek(out var held);
        held.Ack!("{\"description\":\"\"}");
        PumpUntil(() => answers == 1, "the answer");

        // The drop comes after the answer to show that a finished request is no longer tracked and
        // is not ended a second time.
        transport.RaiseDisconnected();
        MainPump.Settle(Queue, 5);
        Assert.Equal(1, answers);
        Assert.Equal(0, Session.Requests.Count);
        Assert.False(_loader.Armed);
    }
}
