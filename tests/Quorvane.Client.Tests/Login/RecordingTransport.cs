/*
 * Wraps a transport and logs each emit with its acknowledgement, while events, connecting and
 * disposal pass straight through. Tests share one queue across client starts and read it to see
 * what was sent and answered.
 */
using System.Collections.Concurrent;
using Quorvane.Client.Net;

namespace Quorvane.Client.Tests.Login;

/// <summary>The real Socket.IO transport, with every emit and acknowledgement written down.</summary>
public sealed class RecordingTransport(ISocketTransport inner, ConcurrentQueue<RecordingTransport.Exchange> log) : ISocketTransport
{
    public sealed class Exchange(string eventName, string text)
    {
        public string EventName { get; } = eventName;
        public string Text { get; } = text;
        public string? Answer { get; set; }
        /// <summary>
        /// Kept apart from Answer because an acknowledgement may carry null. It is volatile and set
        /// last, so a polling test that sees it true also sees the answer.
        /// </summary>
        public volatile bool Answered;
    }

    public event Action? Connected { add => inner.Connected += value; remove => inner.Connected -= value; }
    public event Action<string>? Disconnected { add => inner.Disconnected += value; remove => inner.Disconnected -= value; }
    public event Action<string>? Error { add => inner.Error += value; remove => inner.Error -= value; }
    public event Action? Alive { add => inner.Alive += value; remove => inner.Alive -= value; }
    public event Action<string, string?>? EventReceived { add => inner.EventReceived += value; remove => inner.EventReceived -= value; }

    public Task ConnectAsync(CancellationToken cancellationToken) => inner.ConnectAsync(cancellationToken);

    public Task EmitAsync(string eventName, string text, Action<string?>? ack)
    {
        var exchange = new Exchange(eventName, text);
        // Logged before sending, so an emit that fails or gets no answer is still on record.
        log.Enqueue(exchange);
        return inner.EmitAsync(eventName, text, answer =>
        {
            exchange.Answer = answer;
            exchange.Answered = true;
            // The caller's callback runs after the answer is stored, so its effects never precede
            // the record.
            ack?.Invoke(answer);
        });
    }

    public void Dispose() => inner.Dispose();
}
