using Quorvane.Client.Diagnostics;
using Quorvane.Client.State;

namespace Quorvane.Client.Net;

/// <summary>
/// The requests of one session that were sent and not answered yet (main thread). When the connection drops or
/// the player signs in again each one ends as if it could not be sent: its loader closes and its screen hears
/// "no answer" (a null answer text), so no loader or "Loading" button is left waiting for an answer that was lost.
/// An answer that arrives after its request ended is dropped.
/// </summary>
public sealed class RequestsInFlight
{
    private readonly List<Request> _open = [];

    internal RequestsInFlight(ClientSession session) => _ = session;

    /// <summary>Requests waiting for their answer.</summary>
    public int Count => _open.Count;

    /// <summary>The events of the requests waiting, oldest first.</summary>
    public IReadOnlyList<string> Events => _open.Select(r => r.EventName).ToArray();

    internal Request Begin(string eventName, ILoadingIndicator? indicator, Action<string?> onAnswer)
    {
        var request = new Request(this, eventName, indicator, onAnswer);
        _open.Add(request);
        return request;
    }

    /// <summary>Ends every request waiting: loaders close, screens are told there is no answer.</summary>
    public void EndAll()
    {
        if (_open.Count == 0) return;
        var ending = _open.ToArray();
        _open.Clear();
        foreach (var request in ending)
        {
            ClientLog.Info("request ended without answer", request.EventName);
            request.End(null, answered: false);
        }
    }

    internal sealed class Request(RequestsInFlight owner, string eventName, ILoadingIndicator? indicator, Action<string?> onAnswer)
    {
        private bool _ended;

        public string EventName => eventName;

        /// <summary>The answer arrived; false when the request had already ended.</summary>
        public bool Answer(string? text)
        {
            if (_ended) return false;
            owner._open.Remove(this);
            End(text, answered: true);
            return true;
        }

        internal void End(string? text, bool answered)
        {
            if (_ended) return;
            _ended = true;
            indicator?.Close();
            if (answered) ClientLog.Info("answer " + eventName, text);
            onAnswer(text);
        }
    }
}
