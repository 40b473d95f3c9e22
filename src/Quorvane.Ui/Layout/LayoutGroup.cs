using System.Numerics;

namespace Quorvane.Ui;

/// <summary>Inner margins of a layout group.</summary>
public record struct Padding(float Left, float Top, float Right, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
}

/// <summary>
/// Places the element's active children (those not marked <see cref="Element.IgnoreLayout"/>). Children
/// are pinned to the top-left corner and keep their <see cref="Element.SizeDelta"/> as their size, except
/// on an axis the group controls. Add a <see cref="ContentSizeFitter"/> to make the element grow with them.
/// </summary>
public abstract class LayoutGroup : Component
{
    private Padding _padding;

    public Padding Padding
    {
        get => _padding;
        set => Layout.Set(this, ref _padding, value);
    }

    private float _spacing;

    public float Spacing
    {
        get => _spacing;
        set => Layout.Set(this, ref _spacing, value);
    }

    private TextAlign _childAlignment = TextAlign.TopLeft;

    /// <summary>Where the children sit on the cross axis (and the block on the main axis when it is smaller).</summary>
    public TextAlign ChildAlignment
    {
        get => _childAlignment;
        set => Layout.Set(this, ref _childAlignment, value);
    }

    protected internal override bool WantsUpdate => false;

    /// <summary>The size that holds every child with padding and spacing.</summary>
    public abstract Vector2 PreferredSize();

    /// <summary>Positions the children inside the element's current rect.</summary>
    internal abstract void Arrange();

    protected static bool Counts(Element c) => c.ActiveSelf && !c.IgnoreLayout;

    protected static void Pin(Element c, float left, float top, float width, float height)
    {
        c.AnchorMin = new Vector2(0, 1);
        c.AnchorMax = new Vector2(0, 1);
        c.SizeDelta = new Vector2(width, height);
        var p = c.Pivot;
        c.AnchoredPosition = new Vector2(left + p.X * width, -(top + (1 - p.Y) * height));
    }

    protected float AlignX => ChildAlignment switch { TextAlign.Top or TextAlign.Center or TextAlign.Bottom => 0.5f, TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => 1f, _ => 0f };
    protected float AlignY => ChildAlignment switch { TextAlign.Left or TextAlign.Center or TextAlign.Right => 0.5f, TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => 1f, _ => 0f };
}

/// <summary>
/// Lines the children up along one axis (the main axis) with spacing between them; on the other (cross)
/// axis they sit by <see cref="LayoutGroup.ChildAlignment"/> or, when the group controls it, take the inner size.
/// </summary>
public abstract class AxisLayoutGroup : LayoutGroup
{
    private readonly bool _vertical;

    private protected AxisLayoutGroup(bool vertical) => _vertical = vertical;

    private bool _reverse;

    /// <summary>Places the children from the far end of the main axis (bottom or right) instead.</summary>
    public bool Reverse
    {
        get => _reverse;
        set => Layout.Set(this, ref _reverse, value);
    }

    private bool _controlCrossSize;

    /// <summary>Children take the inner size on the cross axis.</summary>
    private protected bool ControlCrossSize
    {
        get => _controlCrossSize;
        set => Layout.Set(this, ref _controlCrossSize, value);
    }

    private int Main => _vertical ? 1 : 0;
    private int Cross => _vertical ? 0 : 1;

    private float MainAlign => _vertical ? AlignY : AlignX;
    private float CrossAlign => _vertical ? AlignX : AlignY;

    // Start, end and total padding along an axis (0 = x, 1 = y); "start" is the top or the left.
    private float PadStart(int axis) => axis == 0 ? Padding.Left : Padding.Top;
    private float PadTotal(int axis) => axis == 0 ? Padding.Left + Padding.Right : Padding.Top + Padding.Bottom;

    public override Vector2 PreferredSize()
    {
        float main = 0, cross = 0; var n = 0;
        foreach (var c in Element.Children)
        {
            if (!Counts(c)) continue;
            main += c.SizeDelta[Main]; cross = MathF.Max(cross, c.SizeDelta[Cross]); n++;
        }
        if (n > 1) main += Spacing * (n - 1);
        var size = Vector2.Zero;
        size[Main] = main + PadTotal(Main);
        size[Cross] = cross + PadTotal(Cross);
        return size;
    }

    internal override void Arrange()
    {
        var r = Element.LocalRect;
        var rectSize = new Vector2(r.Width, r.Height);
        var inner = rectSize[Cross] - PadTotal(Cross);
        var pos = PadStart(Main) + MathF.Max(0, rectSize[Main] - PreferredSize()[Main]) * MainAlign;
        var kids = Element.Children;
        for (var k = 0; k < kids.Count; k++)
        {
            var c = kids[Reverse ? kids.Count - 1 - k : k];
            if (!Counts(c)) continue;
            var size = c.SizeDelta;
            if (ControlCrossSize) size[Cross] = inner;
            var at = Vector2.Zero;
            at[Main] = pos;
            at[Cross] = PadStart(Cross) + (inner - size[Cross]) * CrossAlign;
            Pin(c, at.X, at.Y, size.X, size.Y);
            pos += size[Main] + Spacing;
        }
    }
}

/// <summary>Stacks children top to bottom.</summary>
public sealed class VerticalLayout : AxisLayoutGroup
{
    public VerticalLayout() : base(vertical: true) { }

    /// <summary>Children take the inner width.</summary>
    public bool ControlChildWidth { get => ControlCrossSize; set => ControlCrossSize = value; }
}

/// <summary>Lines children up left to right.</summary>
public sealed class HorizontalLayout : AxisLayoutGroup
{
    public HorizontalLayout() : base(vertical: false) { }

    /// <summary>Children take the inner height.</summary>
    public bool ControlChildHeight { get => ControlCrossSize; set => ControlCrossSize = value; }
}

/// <summary>Places children in cells row by row, left to right.</summary>
public sealed class GridLayout : LayoutGroup
{
    private Vector2 _cellSize = new(200, 200);

    public Vector2 CellSize
    {
        get => _cellSize;
        set => Layout.Set(this, ref _cellSize, value);
    }

    private Vector2 _cellSpacing;

    /// <summary>Space between cells (x between columns, y between rows).</summary>
    public Vector2 CellSpacing
    {
        get => _cellSpacing;
        set => Layout.Set(this, ref _cellSpacing, value);
    }

    private int _columns;

    /// <summary>Fixed number of columns; 0 fits as many as the width holds.</summary>
    public int Columns
    {
        get => _columns;
        set => Layout.Set(this, ref _columns, value);
    }

    private int ColumnCount(float width)
    {
        if (Columns > 0) return Columns;
        var inner = width - Padding.Left - Padding.Right;
        return Math.Max(1, (int)MathF.Floor((inner + CellSpacing.X) / (CellSize.X + CellSpacing.X)));
    }

    private int Count()
    {
        var n = 0;
        foreach (var c in Element.Children) if (Counts(c)) n++;
        return n;
    }

    public override Vector2 PreferredSize()
    {
        var n = Count();
        var cols = ColumnCount(Element.LocalRect.Width);
        var rows = n == 0 ? 0 : (n + cols - 1) / cols;
        var usedCols = Math.Min(cols, Math.Max(n, 1));
        return new Vector2(Padding.Left + Padding.Right + usedCols * CellSize.X + Math.Max(0, usedCols - 1) * CellSpacing.X,
            Padding.Top + Padding.Bottom + rows * CellSize.Y + Math.Max(0, rows - 1) * CellSpacing.Y);
    }

    internal override void Arrange()
    {
        var cols = ColumnCount(Element.LocalRect.Width);
        var i = 0;
        foreach (var c in Element.Children)
        {
            if (!Counts(c)) continue;
            int col = i % cols, row = i / cols;
            Pin(c, Padding.Left + col * (CellSize.X + CellSpacing.X), Padding.Top + row * (CellSize.Y + CellSpacing.Y), CellSize.X, CellSize.Y);
            i++;
        }
    }
}

/// <summary>Setters of layout settings: a changed value marks the layout dirty, so the next frame arranges again.</summary>
internal static class Layout
{
    public static void Set<T>(Component owner, ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        owner.Element?.MarkLayoutDirty();
    }
}

/// <summary>How a <see cref="ContentSizeFitter"/> sizes an axis.</summary>
public enum FitMode { Unconstrained, PreferredSize }

/// <summary>
/// Sizes the element to its content: the preferred size of its layout group, or of its label.
/// Changes <see cref="Element.SizeDelta"/>, so use it on an axis where the anchors coincide.
/// </summary>
public sealed class ContentSizeFitter : Component
{
    private FitMode _horizontal;

    public FitMode Horizontal
    {
        get => _horizontal;
        set => Layout.Set(this, ref _horizontal, value);
    }

    private FitMode _vertical = FitMode.PreferredSize;

    public FitMode Vertical
    {
        get => _vertical;
        set => Layout.Set(this, ref _vertical, value);
    }

    protected internal override bool WantsUpdate => false;

    internal void Fit()
    {
        var e = Element;
        Vector2 pref;
        if (e.Group is { Enabled: true } g) pref = g.PreferredSize();
        else if (e.Get<Label>() is { } l) pref = l.PreferredSize;
        else return;
        var s = e.SizeDelta;
        if (Horizontal == FitMode.PreferredSize) s.X = pref.X;
        if (Vertical == FitMode.PreferredSize) s.Y = pref.Y;
        e.SizeDelta = s;
    }
}
