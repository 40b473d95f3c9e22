using Quorvane.Client.Diagnostics;

namespace Quorvane.Client.Net;

/// <summary>
/// The socket of namespace "/betting": every emit and every binding of a pushed event goes through it.
/// Handlers and acknowledgements run on the main thread.
/// </summary>
public sealed class GamesSocket
{
    private readonly SocketManager _manager;
    private readonly Dictionary<string, List<Action<string?>>> _handlers = new(StringComparer.Ordinal);

    internal GamesSocket(SocketManager manager) => _manager = manager;

    /// <summary>True between the namespace's connect and disconnect events. Main thread.</summary>
    public bool IsOpen { get; internal set; }

    /// <summary>
    /// Emits <paramref name="eventName"/> with the JSON text as its one argument; <paramref name="ack"/>
    /// gets the answer's first argument (JSON text) on the main thread. Returns false when the event
    /// could not be handed to the connection at all (the ack will then never run).
    /// </summary>
    public bool Emit(string eventName, Action<string?>? ack, string text)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        Task sending;
        try
        {
            sending = _manager.EmitAsync(eventName, text ?? "", ack);
        }
        catch (Exception ex)
        {
            ClientLog.Error("emit failed " + eventName, ex.Message);
            return false;
        }
        sending.ContinueWith(t => ClientLog.Error("emit failed " + eventName, t.Exception?.GetBaseException().Message),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        return true;
    }

    /// <summary>Binds a pushed event; binding the same handler twice keeps one binding. Main thread.</summary>
    public void On(string eventName, Action<string?> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!_handlers.TryGetValue(eventName, out var list)) _handlers[eventName] = list = [];
        if (!list.Contains(handler)) list.Add(handler);
    }

    /// <summary>Removes a binding made with <see cref="On"/>. Main thread.</summary>
    public void Off(string eventName, Action<string?> handler)
    {
        if (_handlers.TryGetValue(eventName, out var list)) list.Remove(handler);
    }

    /// <summary>Runs the handlers of a pushed event. Main thread.</summary>
    internal void Dispatch(string eventName, string? text)
    {
        if (!_handlers.TryGetValue(eventName, out var list) || list.Count == 0) return;
        // A handler may bind or unbind while this runs.
        foreach (var handler in list.ToArray())
        {
            try { handler(text); }
            catch (Exception ex) { ClientLog.Error("push handler " + eventName, ex.ToString()); }
        }
    }
}
