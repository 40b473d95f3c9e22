using System.Numerics;

namespace Quorvane.Ui;

/// <summary>
/// A scroll view: <see cref="Content"/> moves inside <see cref="Viewport"/> (which clips it) by drag,
/// inertia after release, and the wheel. Content is kept inside the view. The normalised position on
/// an axis is (view min - content min) / (content size - view size): vertically 1 is the top and 0 the
/// bottom, horizontally 0 is the left; when the content fits it is 1 (vertical) or 0 (horizontal).
/// </summary>
public sealed class ScrollView : Component, IDragHandler, IScrollHandler
{
    private Vector2 _velocity, _dragStartContent, _dragStartPointer, _prevContent;
    private bool _dragging, _haveReported;
    private Vector2 _reported;

    public Element? Viewport { get; set; }
    public Element? Content { get; set; }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;

    /// <summary>Keep moving after a release, slowing down.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed left after one second of inertia.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Layout units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 80f;

    /// <summary>Raised when the normalised position changes (after the layout of the frame).</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public bool IsDragging => _dragging;

    private Element View => Viewport ?? Element;

    protected internal override void OnEnable() => App?.Register(this);
    protected internal override void OnDisable() { App?.Unregister(this); _dragging = false; }

    /// <summary>Stops the inertia.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>The normalised position on both axes.</summary>
    public Vector2 NormalizedPosition
    {
        get { View.App?.EnsureLayout(); return ComputeNormalized(); }
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float HorizontalNormalizedPosition { get => NormalizedPosition.X; set => SetNormalized(0, value); }
    public float VerticalNormalizedPosition { get => NormalizedPosition.Y; set => SetNormalized(1, value); }

    /// <summary>Content and view bounds in the viewport's space.</summary>
    private bool Bounds(out Rect view, out Rect content)
    {
        view = default; content = default;
        if (Content == null) return false;
        var v = View;
        view = v.LocalRect;
        if (!Matrix3x2.Invert(v.World, out var inv)) return false;
        var toView = Content.World * inv;
        var r = Content.LocalRect;
        var a = Vector2.Transform(r.Min, toView);
        var b = Vector2.Transform(r.Max, toView);
        content = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        return true;
    }

    private Vector2 ComputeNormalized()
    {
        if (!Bounds(out var view, out var content)) return Vector2.Zero;
        return new Vector2(Norm(view.X, view.Width, content.X, content.Width, false), Norm(view.Y, view.Height, content.Y, content.Height, true));
    }

    private static float Norm(float viewMin, float viewSize, float contentMin, float contentSize, bool vertical)
    {
        var room = contentSize - viewSize;
        if (room <= 0.001f) return viewMin > contentMin + 0.001f ? 1f : vertical ? 1f : 0f;
        return (viewMin - contentMin) / room;
    }

    private void SetNormalized(int axis, float value)
    {
        View.App?.EnsureLayout();
        _velocity = Vector2.Zero;
        if (Content == null || !Bounds(out var view, out var content)) return;
        value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        var vMin = axis == 0 ? view.X : view.Y;
        var vSize = axis == 0 ? view.Width : view.Height;
        var cMin = axis == 0 ? content.X : content.Y;
        var cSize = axis == 0 ? content.Width : content.Height;
        var room = MathF.Max(0, cSize - vSize);
        var wantMin = vMin - value * room;
        var delta = wantMin - cMin;
        if (delta == 0) return;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        Content.AnchoredPosition = p;
    }

    /// <summary>Moves the content by <paramref name="delta"/> (view space) on the enabled axes, kept in bounds.</summary>
    private void MoveBy(Vector2 delta)
    {
        if (Content == null) return;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        if (delta == Vector2.Zero) return;
        Content.AnchoredPosition += delta;
    }

    /// <summary>Puts the content back inside the view; true when it had to move.</summary>
    private bool Clamp()
    {
        if (Content == null || !Bounds(out var view, out var content)) return false;
        var d = Vector2.Zero;
        d.X = ClampAxis(view.X, view.Width, content.X, content.Width, false);
        d.Y = ClampAxis(view.Y, view.Height, content.Y, content.Height, true);
        if (d == Vector2.Zero) return false;
        if (d.X != 0) _velocity.X = 0;
        if (d.Y != 0) _velocity.Y = 0;
        Content.AnchoredPosition += d;
        return true;
    }

    /// <summary>Shift that keeps the content covering the view (or pinned to the top / left when it fits).</summary>
    private static float ClampAxis(float vMin, float vSize, float cMin, float cSize, bool vertical)
    {
        const float eps = 0.01f;
        if (cSize <= vSize)
        {
            var want = vertical ? vMin + vSize - cSize : vMin;
            return MathF.Abs(want - cMin) > eps ? want - cMin : 0f;
        }
        if (cMin > vMin + eps) return vMin - cMin;
        if (cMin + cSize < vMin + vSize - eps) return vMin + vSize - (cMin + cSize);
        return 0f;
    }

    protected internal override void Update()
    {
        if (Content == null) return;
        var dt = DeltaTime;
        if (_dragging)
        {
            if (dt > 0)
            {
                var pos = Content.AnchoredPosition;
                var v = (pos - _prevContent) / dt;
                _velocity = Vector2.Lerp(_velocity, v, MathF.Min(1f, dt * 10f));
                _prevContent = pos;
            }
            return;
        }
        if (_velocity == Vector2.Zero || dt <= 0) return;
        if (!Inertia) { _velocity = Vector2.Zero; return; }
        (App ?? UiApp.Current)?.RequestFrame();
        _velocity *= MathF.Pow(DecelerationRate, dt);
        if (MathF.Abs(_velocity.X) < 1f) _velocity.X = 0;
        if (MathF.Abs(_velocity.Y) < 1f) _velocity.Y = 0;
        MoveBy(_velocity * dt);
    }

    /// <summary>Called by the app after each layout pass: keeps bounds and reports position changes.</summary>
    internal void AfterLayout()
    {
        if (Content == null) return;
        if (Clamp()) return;
        var n = ComputeNormalized();
        if (_haveReported && n == _reported) return;
        var first = !_haveReported;
        _haveReported = true;
        _reported = n;
        if (!first) OnValueChanged.Invoke(n);
    }

    public void OnBeginDrag(PointerEvent e)
    {
        if (Content == null) return;
        _dragging = true;
        _velocity = Vector2.Zero;
        _dragStartContent = Content.AnchoredPosition;
        _dragStartPointer = e.Position;
        _prevContent = _dragStartContent;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!_dragging || Content == null) return;
        var total = e.Position - _dragStartPointer;
        if (!Horizontal) total.X = 0;
        if (!Vertical) total.Y = 0;
        Content.AnchoredPosition = _dragStartContent + total;
    }

    public void OnEndDrag(PointerEvent e) => _dragging = false;

    public void OnScroll(PointerEvent e)
    {
        if (Content == null) return;
        var d = e.Scroll;
        // Wheel up shows what is above: the content moves down.
        var move = Vertical ? new Vector2(0, -d.Y) : new Vector2(d.Y, 0);
        if (Horizontal && Vertical) move.X = d.X;
        _velocity = Vector2.Zero;
        MoveBy(move * ScrollSensitivity);
        e.Used = true;
    }
}
