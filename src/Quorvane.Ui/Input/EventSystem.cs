using System.Numerics;
using Quorvane.Ui.Input;

namespace Quorvane.Ui;

/// <summary>
/// Routes the frame's input: a press goes to the topmost element under the pointer (children above
/// parents, later siblings above earlier ones; an element is hit through a graphic with
/// <see cref="Graphic.RaycastTarget"/> or a pointer handler, so a panel blocks what lies beneath it).
/// A press becomes a click only when released over the same handler with no drag taking over.
/// Keys and text go to the selected <see cref="IKeyboardTarget"/>.
/// </summary>
public sealed class EventSystem
{
    private readonly UiApp _app;
    private readonly PointerEvent _ev = new();
    private Component? _press, _drag;
    private bool _dragging, _eligible, _pressed;
    private Vector2 _pressPos, _lastPos;

    internal EventSystem(UiApp app) => _app = app;

    /// <summary>Distance the pointer must move while pressed before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The part that takes keys and text, or null.</summary>
    public IKeyboardTarget? Selected { get; private set; }

    /// <summary>The handler of the press in progress.</summary>
    public Component? PressTarget => _press;

    public bool IsDragging => _dragging;

    /// <summary>Gives the keyboard to <paramref name="target"/> (null to take it away).</summary>
    public void Select(IKeyboardTarget? target)
    {
        if (Selected == target) return;
        var old = Selected;
        Selected = target;
        old?.OnDeselect();
        target?.OnSelect();
    }

    /// <summary>The topmost hit element at a canvas point (y up), or null.</summary>
    public Element? Raycast(Vector2 p)
    {
        _app.EnsureLayout();
        return Hit(_app.Canvas, p);
    }

    private static Element? Hit(Element e, Vector2 p)
    {
        if (!e.ActiveSelf || !e.BlocksRaycasts || e.IsDestroyed) return null;
        var inside = e.ContainsWorldNoLayout(p);
        if (e.ClipChildren && !inside) return null;
        var kids = e.Children;
        for (var i = kids.Count - 1; i >= 0; i--)
        {
            var h = Hit(kids[i], p);
            if (h != null) return h;
        }
        return inside && IsTarget(e) ? e : null;
    }

    private static bool IsTarget(Element e)
    {
        if (e.PointerTargetCount == 0 && e.GraphicCount == 0) return false;
        foreach (var c in e.Components)
        {
            if (!c.Enabled || c.Destroyed) continue;
            if (c is IPointerTarget) return true;
            if (c is Graphic { RaycastTarget: true }) return true;
        }
        return false;
    }

    private static T? Handler<T>(Element? e) where T : class
    {
        for (; e != null; e = e.Parent)
            foreach (var c in e.Components)
                if (c is T t && c.Live) return t;
        return null;
    }

    private static Component? PressHandler(Element? e)
    {
        for (; e != null; e = e.Parent)
            foreach (var c in e.Components)
                if (c.Live && c is IPointerDownHandler or IPointerClickHandler) return c;
        return null;
    }

    private Vector2 ToCanvas(Vector2 drawPoint) => new(drawPoint.X, _app.Height - drawPoint.Y);

    internal void Process(InputSnapshot input)
    {
        if (Selected is Component { Live: false }) Select(null);
        var havePointer = input.Pointer.HasValue;
        var p = havePointer ? ToCanvas(input.Pointer!.Value) : _lastPos;

        if (input.PointerPressed && havePointer) Press(p);
        if (_pressed && havePointer && p != _lastPos) Move(p);
        if (input.PointerReleased && _pressed) Release(p, havePointer);
        else if (_pressed && !input.PointerDown && !input.PointerPressed) Release(p, false);
        if (havePointer) _lastPos = p;

        if (havePointer && input.Wheel != Vector2.Zero) Wheel(p, input.Wheel);

        if (Selected != null && (input.Text.Count > 0 || input.Keys.Count > 0))
        {
            var target = Selected;
            foreach (var ch in input.Text) if (Selected == target) target.OnText(ch);
            foreach (var k in input.Keys) if (Selected == target) target.OnKey(k, k == UiKey.Paste ? input.PasteText : null);
        }
    }

    private void Fill(Vector2 p)
    {
        _ev.Delta = p - _lastPos;
        _ev.Position = p;
        _ev.PressPosition = _pressPos;
        _ev.Scroll = Vector2.Zero;
        _ev.Used = false;
    }

    private void Press(Vector2 p)
    {
        var hit = Raycast(p);
        _pressed = true;
        _pressPos = p;
        _lastPos = p;
        _press = PressHandler(hit);
        _drag = Handler<IDragHandler>(hit) as Component;
        _dragging = false;
        _eligible = _press != null;
        Select(Handler<IKeyboardTarget>(hit));
        Fill(p);
        if (_press is IPointerDownHandler d) d.OnPointerDown(_ev);
    }

    private void Move(Vector2 p)
    {
        if (!_dragging && _drag != null && Vector2.Distance(p, _pressPos) >= DragThreshold && _drag.Live)
        {
            _dragging = true;
            if (_press != _drag)
            {
                _eligible = false;
                Fill(p);
                if (_press is IPointerUpHandler u && _press.Live) u.OnPointerUp(_ev);
                _press = null;
            }
            Fill(p);
            ((IDragHandler)_drag).OnBeginDrag(_ev);
        }
        if (_dragging && _drag is { Live: true })
        {
            Fill(p);
            ((IDragHandler)_drag).OnDrag(_ev);
        }
    }

    private void Release(Vector2 p, bool havePointer)
    {
        Fill(p);
        var press = _press;
        if (press is IPointerUpHandler u && press.Live) u.OnPointerUp(_ev);
        if (_eligible && havePointer && press is IPointerClickHandler click && press.Live && PressHandler(Raycast(p)) == press)
            click.OnPointerClick(_ev);
        if (_dragging && _drag is { Live: true }) ((IDragHandler)_drag).OnEndDrag(_ev);
        _pressed = false;
        _dragging = false;
        _press = null;
        _drag = null;
    }

    private void Wheel(Vector2 p, Vector2 wheel)
    {
        for (var e = Raycast(p); e != null; e = e.Parent)
            foreach (var c in e.Components)
            {
                if (c is not IScrollHandler s || !c.Live) continue;
                Fill(p);
                _ev.Delta = Vector2.Zero;
                _ev.Scroll = wheel;
                s.OnScroll(_ev);
                if (_ev.Used) return;
            }
    }
}
