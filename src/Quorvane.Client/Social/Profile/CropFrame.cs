/*
 * Shifts its element by the drag delta, then raises moved so ImageResizer.Clamp can pull it back
 * inside the picture; scrolling only reports a factor, and the subscriber resizes.
 */
using Quorvane.Ui;

namespace Quorvane.Client.Social.Profile;

/// <summary>The crop frame: dragging moves it, the wheel zooms it.</summary>
public sealed class CropFrame : Behaviour, IDragHandler, IScrollHandler
{
    public event Action? moved;
    public event Action<float>? zoomed;

    public void OnBeginDrag(PointerEvent e) { }

    public void OnDrag(PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Element.AnchoredPosition += e.Delta;
        moved?.Invoke();
    }

    public void OnEndDrag(PointerEvent e) { }

    public void OnScroll(PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        // Reciprocal factors let one step each way cancel out, barring size limits; zero Y
        // shrinks.
        zoomed?.Invoke(e.Scroll.Y > 0 ? 1.1f : 1 / 1.1f);
    }
}
