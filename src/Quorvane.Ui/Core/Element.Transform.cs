using System.Numerics;

namespace Quorvane.Ui;

public partial class Element
{
    /// <summary>Lower-left anchor as a fraction of the parent rect.</summary>
    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; MarkDirty(); } } }

    /// <summary>Upper-right anchor as a fraction of the parent rect.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; MarkDirty(); } } }

    /// <summary>The point of the rect that position, rotation and scale refer to (0,0 lower left, 1,1 upper right).</summary>
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; MarkDirty(); } } }

    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; MarkDirty(); } } }

    /// <summary>Size beyond the span between the anchors (the plain size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; MarkDirty(); } } }

    public Vector2 LocalScale { get => _scale; set { if (_scale != value) { _scale = value; MarkDirty(); } } }

    /// <summary>Rotation about the pivot in degrees, counter-clockwise.</summary>
    public float LocalRotation { get => _rotation; set { if (_rotation != value) { _rotation = value; MarkDirty(); } } }

    /// <summary>Opacity of the whole subtree (multiplies the colours of every graphic below).</summary>
    public float Alpha { get => _alpha; set { value = Math.Clamp(value, 0f, 1f); if (_alpha != value) { _alpha = value; MarkLayoutDirty(); } } }

    /// <summary>When false, every control in the subtree ignores input (and shows its disabled look).</summary>
    public bool Interactable { get => _interactable; set { if (_interactable != value) { _interactable = value; MarkLayoutDirty(); } } }

    /// <summary>When false, the pointer passes through the whole subtree.</summary>
    public bool BlocksRaycasts { get => _blocksRaycasts; set => _blocksRaycasts = value; }

    /// <summary>Clips the children's drawing and pointer hits to this element's rect.</summary>
    public bool ClipChildren { get => _clip; set { if (_clip != value) { _clip = value; MarkLayoutDirty(); } } }

    /// <summary>Layout groups of the parent leave this element where it is.</summary>
    public bool IgnoreLayout { get => _ignoreLayout; set { if (_ignoreLayout != value) { _ignoreLayout = value; MarkLayoutDirty(); } } }

    /// <summary>Interactable itself and through every ancestor.</summary>
    public bool InteractableInHierarchy
    {
        get
        {
            for (var e = this; e != null; e = e._parent)
                if (!e._interactable) return false;
            return true;
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            SizeDelta = _sizeDelta - offset;
            AnchoredPosition = _anchoredPosition + offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            SizeDelta = _sizeDelta + offset;
            AnchoredPosition = _anchoredPosition + offset * _pivot;
        }
    }

    /// <summary>The rect in local space (origin at the pivot).</summary>
    public Rect Rect { get { EnsureLayout(); return LocalRect; } }

    /// <summary>The laid-out size.</summary>
    public Vector2 Size { get { EnsureLayout(); return LocalRect.Size; } }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The pivot's position in the parent's space (relative to the parent's pivot).</summary>
    public Vector2 LocalPosition
    {
        get { EnsureLayout(); return ComputeLocalPos(); }
        set { EnsureLayout(); AnchoredPosition = _anchoredPosition + (value - ComputeLocalPos()); }
    }

    /// <summary>The pivot's position on the canvas (y up, 0,0 at the lower-left corner).</summary>
    public Vector2 Position
    {
        get { EnsureLayout(); return World.Translation; }
        set
        {
            EnsureLayout();
            if (_parent == null) { AnchoredPosition = _anchoredPosition + (value - World.Translation); return; }
            Matrix3x2.Invert(_parent.World, out var inv);
            LocalPosition = Vector2.Transform(value, inv);
        }
    }

    /// <summary>Local to canvas transform.</summary>
    public Matrix3x2 WorldMatrix { get { EnsureLayout(); return World; } }

    /// <summary>World rotation in degrees.</summary>
    public float WorldRotation { get { EnsureLayout(); return MathF.Atan2(World.M12, World.M11) * 180f / MathF.PI; } }

    /// <summary>The canvas-space bounding box of the rect (exact when not rotated).</summary>
    public Rect WorldRect
    {
        get
        {
            EnsureLayout();
            return WorldBounds();
        }
    }

    /// <summary>The rect's four corners on the canvas: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        EnsureLayout();
        var r = LocalRect;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), World);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), World);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), World);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), World);
    }

    /// <summary>Whether a canvas point falls inside the rect (through rotation and scale).</summary>
    public bool ContainsWorldPoint(Vector2 canvasPoint)
    {
        EnsureLayout();
        return ContainsWorldNoLayout(canvasPoint);
    }

    /// <summary>Converts a canvas point to this element's local space.</summary>
    public Vector2 WorldToLocal(Vector2 canvasPoint)
    {
        EnsureLayout();
        return Matrix3x2.Invert(World, out var inv) ? Vector2.Transform(canvasPoint, inv) : new Vector2(float.NaN);
    }

    public Vector2 LocalToWorld(Vector2 local) { EnsureLayout(); return Vector2.Transform(local, World); }

    internal bool ContainsWorldNoLayout(Vector2 p)
    {
        if (!Matrix3x2.Invert(World, out var inv)) return false;
        return LocalRect.Contains(Vector2.Transform(p, inv));
    }

    internal Rect WorldBounds()
    {
        var r = LocalRect;
        if (World.M12 == 0 && World.M21 == 0)
        {
            var a = Vector2.Transform(r.Min, World);
            var b = Vector2.Transform(r.Max, World);
            return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
        var p0 = Vector2.Transform(new Vector2(r.X, r.Y), World);
        var p1 = Vector2.Transform(new Vector2(r.X, r.YMax), World);
        var p2 = Vector2.Transform(new Vector2(r.XMax, r.YMax), World);
        var p3 = Vector2.Transform(new Vector2(r.XMax, r.Y), World);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3)), Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3)));
    }

    private Vector2 ComputeLocalPos()
    {
        var pr = _parent?.LocalRect ?? default;
        var aMin = pr.Min + _anchorMin * pr.Size;
        var aMax = pr.Min + _anchorMax * pr.Size;
        return aMin + (aMax - aMin) * _pivot + _anchoredPosition;
    }

    /// <summary>Recomputes the rect and world matrix from the parent's (called by the layout pass).</summary>
    internal void ComputeTransform()
    {
        Vector2 size;
        if (_parent == null)
        {
            size = _sizeDelta;
            LocalPos = _anchoredPosition;
        }
        else
        {
            var pr = _parent.LocalRect;
            var aMin = pr.Min + _anchorMin * pr.Size;
            var aMax = pr.Min + _anchorMax * pr.Size;
            size = aMax - aMin + _sizeDelta;
            LocalPos = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
        }
        LocalRect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        var local = _rotation == 0f
            ? new Matrix3x2(_scale.X, 0, 0, _scale.Y, LocalPos.X, LocalPos.Y)
            : Matrix3x2.CreateScale(_scale) * Matrix3x2.CreateRotation(_rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(LocalPos);
        World = _parent == null ? local : local * _parent.World;
        Dirty = false;
    }

    private void EnsureLayout() => App?.EnsureLayout();

    // ---------------- placement helpers (fluent) ----------------

    /// <summary>Sets both anchors.</summary>
    public Element SetAnchors(Vector2 min, Vector2 max) { AnchorMin = min; AnchorMax = max; return this; }

    public Element SetPivot(float x, float y) { Pivot = new Vector2(x, y); return this; }

    public Element SetPos(float x, float y) { AnchoredPosition = new Vector2(x, y); return this; }

    /// <summary>Sets <see cref="SizeDelta"/> (the size itself when the anchors coincide).</summary>
    public Element SetSize(float width, float height) { SizeDelta = new Vector2(width, height); return this; }

    public Element SetScale(float s) { LocalScale = new Vector2(s, s); return this; }

    public Element SetRotation(float degrees) { LocalRotation = degrees; return this; }

    /// <summary>
    /// Pins the element with a preset. Point presets set anchors and pivot to that point of the parent, so
    /// (x, y) offsets the element's matching corner or edge (y up: negative y moves down from the top).
    /// Stretch presets span the parent along their axis with (x, y) as position and (w, h) as the size
    /// beyond the span on the stretched axis (0 to fill it).
    /// </summary>
    public Element Place(Anchor preset, float x = 0, float y = 0, float width = 100, float height = 100)
    {
        (Vector2 min, Vector2 max, Vector2 pivot) = preset switch
        {
            Anchor.TopLeft => (new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1)),
            Anchor.Top => (new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1)),
            Anchor.TopRight => (new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1)),
            Anchor.Left => (new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f)),
            Anchor.Center => (new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f)),
            Anchor.Right => (new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f)),
            Anchor.BottomLeft => (Vector2.Zero, Vector2.Zero, Vector2.Zero),
            Anchor.Bottom => (new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0)),
            Anchor.BottomRight => (new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0)),
            Anchor.StretchTop => (new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1)),
            Anchor.StretchBottom => (new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0)),
            Anchor.StretchMiddle => (new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f)),
            Anchor.StretchLeft => (new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f)),
            Anchor.StretchRight => (new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f)),
            Anchor.StretchCenter => (new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f)),
            _ => (Vector2.Zero, Vector2.One, new Vector2(0.5f)),
        };
        AnchorMin = min; AnchorMax = max; Pivot = pivot;
        AnchoredPosition = new Vector2(x, y);
        SizeDelta = new Vector2(width, height);
        return this;
    }

    /// <summary>Fills the parent less the given margins.</summary>
    public Element Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }
}
