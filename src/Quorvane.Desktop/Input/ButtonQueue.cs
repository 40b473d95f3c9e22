using System.Numerics;

namespace Quorvane.Desktop.Input;

/// <summary>
/// Presses and releases of the primary button in the order they happened, each with the cursor position
/// (window pixels) at that moment, handed out a frame at a time so none is lost when several arrive
/// between two frames.
/// </summary>
public sealed class ButtonQueue
{
    /// <summary>Events kept at most; a frame loop that stopped reading must not grow this without end.</summary>
    public const int Capacity = 64;

    private readonly Queue<(bool Down, Vector2 At)> _events = new();

    public int Count => _events.Count;

    public void Add(bool down, Vector2 at)
    {
        if (_events.Count < Capacity) _events.Enqueue((down, at));
    }

    /// <summary>What one frame sees of the button.</summary>
    /// <param name="Pressed">The button went down this frame.</param>
    /// <param name="Released">The button came up this frame (after the press when both are set: a tap).</param>
    /// <param name="At">Where the frame's press (or its lone release) happened; null when neither did.</param>
    /// <param name="DownAfter">Whether the button is held after this frame's events; null when no event is left
    /// queued and the window's own button state is the truth.</param>
    public readonly record struct Frame(bool Pressed, bool Released, Vector2? At, bool? DownAfter);

    /// <summary>
    /// Takes the next frame's events: a release on its own, or a press together with the release that follows
    /// it (a press and release between two frames make a tap). Anything later stays for the next frames.
    /// </summary>
    public Frame Take()
    {
        if (!_events.TryDequeue(out var first)) return default;
        if (!first.Down) return new Frame(false, true, first.At, _events.Count > 0 ? false : null);
        var released = _events.TryPeek(out var next) && !next.Down;
        if (released) _events.Dequeue();
        return new Frame(true, released, first.At, _events.Count > 0 ? !released : null);
    }

    public void Clear() => _events.Clear();
}
