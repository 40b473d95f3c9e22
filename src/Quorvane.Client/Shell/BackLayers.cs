namespace Quorvane.Client.Shell;

/// <summary>How high a layer stands: the back key closes the highest one first, the latest of a kind first.</summary>
public enum BackLayerKind
{
    /// <summary>A panel or sheet over the pages (settings, the ticket, a feature's sheet).</summary>
    Panel = 1,

    /// <summary>A popup over everything (the message popup).</summary>
    Popup = 2,
}

/// <summary>
/// The layers above the pages that the back key closes before it changes the page: a layer is pushed when it
/// shows and removed when it hides. Back closes the highest showing layer; with none, the page goes back.
/// </summary>
public sealed class BackLayers
{
    private readonly List<Entry> _entries = [];

    private sealed record Entry(object Owner, BackLayerKind Kind, Action Back, Func<bool>? IsShowing);

    /// <summary>The number of layers that show.</summary>
    public int Count
    {
        get
        {
            Prune();
            return _entries.Count;
        }
    }

    /// <summary>
    /// Puts <paramref name="owner"/> on top of its kind (again, when it is already there). <paramref name="back"/> closes
    /// it; <paramref name="isShowing"/>, when given, lets a layer that hid by other means drop out by itself.
    /// </summary>
    public void Push(object owner, BackLayerKind kind, Action back, Func<bool>? isShowing = null)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(back);
        Remove(owner);
        _entries.Add(new Entry(owner, kind, back, isShowing));
    }

    /// <summary>Takes <paramref name="owner"/> off the stack (nothing when it is not there).</summary>
    public void Remove(object owner) => _entries.RemoveAll(e => ReferenceEquals(e.Owner, owner));

    public bool Contains(object owner)
    {
        Prune();
        return _entries.Exists(e => ReferenceEquals(e.Owner, owner));
    }

    /// <summary>The owner the back key would close now, or null when the page is on top.</summary>
    public object? Top => TopEntry()?.Owner;

    /// <summary>Closes the topmost layer; false when there is none (the page goes back instead).</summary>
    public bool Back()
    {
        var top = TopEntry();
        if (top is null) return false;
        Remove(top.Owner);
        top.Back();
        return true;
    }

    private Entry? TopEntry()
    {
        Prune();
        Entry? top = null;
        foreach (var e in _entries)
            if (top is null || e.Kind >= top.Kind) top = e;
        return top;
    }

    private void Prune() => _entries.RemoveAll(e => e.IsShowing is { } showing && !showing());
}
