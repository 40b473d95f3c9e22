using System.Numerics;
using Quorvane.Ui.Input;

namespace Quorvane.Ui;

/// <summary>What a pointer handler is told. One instance is reused; read it during the call only.</summary>
public sealed class PointerEvent
{
    /// <summary>Pointer on the canvas (y up).</summary>
    public Vector2 Position;
    /// <summary>Where the press started (canvas, y up).</summary>
    public Vector2 PressPosition;
    /// <summary>Movement since the last event.</summary>
    public Vector2 Delta;
    /// <summary>Wheel notches for scroll events (positive up / left).</summary>
    public Vector2 Scroll;
    /// <summary>Set by a handler to stop the event travelling to handlers further up (scroll only).</summary>
    public bool Used;
}

/// <summary>Marks parts that take pointer input; an element with one is hit even without a graphic.</summary>
public interface IPointerTarget { }

public interface IPointerDownHandler : IPointerTarget { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler : IPointerTarget { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler : IPointerTarget { void OnPointerClick(PointerEvent e); }

/// <summary>Drags: begins once the pointer moved past the drag threshold while pressed.</summary>
public interface IDragHandler : IPointerTarget
{
    void OnBeginDrag(PointerEvent e);
    void OnDrag(PointerEvent e);
    void OnEndDrag(PointerEvent e);
}

public interface IScrollHandler : IPointerTarget { void OnScroll(PointerEvent e); }

/// <summary>A part that takes the keyboard after a press on it (an input field).</summary>
public interface IKeyboardTarget
{
    void OnSelect();
    void OnDeselect();
    void OnText(char c);
    void OnKey(UiKey key, string? pasteText);
}
