namespace Quorvane.Ui;

/// <summary>A list of handlers without arguments (a button's click). Handlers can be replaced at any time.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _handlers = new();
    private Action[] _snapshot = [];
    private bool _changed;

    public int Count => _handlers.Count;
    public void AddListener(Action handler) { _handlers.Add(handler); _changed = true; }
    public void RemoveListener(Action handler) { if (_handlers.Remove(handler)) _changed = true; }
    public void RemoveAllListeners() { _handlers.Clear(); _changed = true; }

    /// <summary>Replaces every handler with <paramref name="handler"/>.</summary>
    public void Set(Action handler) { _handlers.Clear(); _handlers.Add(handler); _changed = true; }

    /// <summary>Calls each handler; one that throws is logged and the others still run.</summary>
    public void Invoke()
    {
        if (_changed) { _snapshot = _handlers.ToArray(); _changed = false; }
        foreach (var h in _snapshot)
        {
            try { h(); }
            catch (Exception ex) { UiLog.Error("event handler failed", ex); }
        }
    }
}

/// <summary>A list of handlers taking one value (value changed, end edit).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _handlers = new();
    private Action<T>[] _snapshot = [];
    private bool _changed;

    public int Count => _handlers.Count;
    public void AddListener(Action<T> handler) { _handlers.Add(handler); _changed = true; }
    public void RemoveListener(Action<T> handler) { if (_handlers.Remove(handler)) _changed = true; }
    public void RemoveAllListeners() { _handlers.Clear(); _changed = true; }
    public void Set(Action<T> handler) { _handlers.Clear(); _handlers.Add(handler); _changed = true; }

    public void Invoke(T value)
    {
        if (_handlers.Count == 0 && !_changed) return;
        if (_changed) { _snapshot = _handlers.ToArray(); _changed = false; }
        foreach (var h in _snapshot)
        {
            try { h(value); }
            catch (Exception ex) { UiLog.Error("event handler failed", ex); }
        }
    }
}
