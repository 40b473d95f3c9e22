using System.Numerics;
using Quorvane.Ui;

namespace Quorvane.Client.Sportsbook;

/// <summary>
/// A vertical drag over the wheel presses the next (drag up) or previous (drag down) item of the ring.
/// A press on the wheel's background comes as pointer-down/up; a press that starts on an item comes
/// as a drag (the item's button gives the press up once the pointer moves), read the same way.
/// </summary>
public sealed class DragScript : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    /// <summary>Drags this long or shorter do nothing.</summary>
    public const float MinDistance = 80f;

    public SportWheelScript wheel { get; init; } = null!;
    private Vector2 _down;
    private bool _fromDown, _fromDrag;

    public void OnPointerDown(PointerEvent e)
    {
        _down = e.Position;
        _fromDown = true;
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (!_fromDown) return;
        _fromDown = false;
        Released(_down, e.Position);
    }

    public void OnBeginDrag(PointerEvent e)
    {
        if (_fromDown) return;
        _down = e.PressPosition;
        _fromDrag = true;
    }

    public void OnDrag(PointerEvent e) { }

    public void OnEndDrag(PointerEvent e)
    {
        if (!_fromDrag) return;
        _fromDrag = false;
        Released(_down, e.Position);
    }

    /// <summary>The gesture from <paramref name="down"/> to <paramref name="up"/> (canvas units, y up).</summary>
    public void Released(Vector2 down, Vector2 up)
    {
        var dy = up.Y - down.Y;
        if (MathF.Abs(dy) <= MinDistance) return;
        var current = wheel.HasRing ? wheel.LinkedListSportBook.currentItem : null;
        if (current == null) return;
        var target = dy > 0 ? current.next : current.prev;
        target.data.currentButton.Click();
    }
}
