using System.Numerics;
using Quorvane.Ui;

namespace Quorvane.Client.Sportsbook;

/// <summary>A vertical drag over the wheel presses the next (drag up) or previous (drag down) item of the ring.</summary>
#pragma warning disable IDE1006 // member names are the game's own
public sealed class DragScript : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    /// <summary>Shorter drags do nothing.</summary>
    public const float MinDistance = 80f;

    public SportWheelScript wheel = null!;
    private Vector2 _down;

    public void OnPointerDown(PointerEvent e) => _down = e.Position;

    public void OnPointerUp(PointerEvent e)
    {
        var dy = e.Position.Y - _down.Y;
        if (MathF.Abs(dy) <= MinDistance) return;
        var current = wheel.LinkedListSportBook.currentItem;
        if (current == null) return;
        var target = dy > 0 ? current.next : current.prev;
        target.data.currentButton.Click();
    }

    // Taking the drag keeps a scroll view above from stealing the gesture.
    public void OnBeginDrag(PointerEvent e) { }
    public void OnDrag(PointerEvent e) { }
    public void OnEndDrag(PointerEvent e) { }
}
#pragma warning restore IDE1006
