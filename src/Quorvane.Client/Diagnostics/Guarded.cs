namespace Quorvane.Client.Diagnostics;

/// <summary>
/// "Build each item, log and go on": one broken record or view must not take the rest of a list (or screen) with it.
/// Only the faults a bad record or a half-built view throws are caught; anything else still ends the frame's work.
/// </summary>
public static class Guarded
{
    /// <summary>True for the faults that building one item from a record can throw.</summary>
    public static bool IsItemFault(Exception e) =>
        e is ArgumentException or InvalidOperationException or NullReferenceException or KeyNotFoundException
            or IndexOutOfRangeException or FormatException or InvalidCastException or OverflowException;

    /// <summary>Runs <paramref name="work"/>; an item fault is logged under <paramref name="what"/> and false returned.</summary>
    public static bool Run(string what, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        try
        {
            work();
            return true;
        }
        catch (Exception e) when (IsItemFault(e))
        {
            ClientLog.Error(what, e.ToString());
            return false;
        }
    }

    /// <summary>Builds each item in turn; one that fails is logged and the rest go on. Returns how many were built.</summary>
    public static int Each<T>(IEnumerable<T?> items, string what, Action<T> build)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(build);
        var built = 0;
        foreach (var item in items)
        {
            if (item is null) continue;
            if (Run(what, () => build(item))) built++;
        }
        return built;
    }
}
