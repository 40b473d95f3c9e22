using System.Numerics;
using Quorvane.Ui.Rendering;

namespace Quorvane.Ui;

/// <summary>
/// A list row that sizes itself: an optional leading slot of a fixed size (a picture, an icon badge), a
/// text column that takes the width left over and grows with its wrapped lines, and an optional trailing
/// slot (a value, a button) that keeps its own width. The row is at least <see cref="MinHeight"/> tall
/// and grows with the tallest part; the parts sit by <see cref="LayoutGroup.ChildAlignment"/>
/// (centred by default). Other children are left alone, so fixed art can sit on the row by anchors.
/// Build one with <see cref="UI.ListRow"/>.
/// </summary>
public sealed class ListRow : LayoutGroup
{
    private Element? _leading, _column, _trailing;
    private float _minHeight;

    public ListRow() => ChildAlignment = TextAlign.Left;

    /// <summary>The smallest height; a fixed-height row is one whose content never passes it.</summary>
    public float MinHeight
    {
        get => _minHeight;
        set => Layout.Set(this, ref _minHeight, value);
    }

    /// <summary>The slot before the column, or null.</summary>
    public Element? Leading
    {
        get => _leading;
        set => Layout.Set(this, ref _leading, value);
    }

    /// <summary>The text column: a stack of wrapping texts (<see cref="AddText"/>) or anything with its own height.</summary>
    public Element Column => _column ?? throw new InvalidOperationException("The row was not made with UI.ListRow.");

    /// <summary>The slot after the column, or null.</summary>
    public Element? Trailing
    {
        get => _trailing;
        set => Layout.Set(this, ref _trailing, value);
    }

    /// <summary>The first text of the column, or null.</summary>
    public Label? Title { get; private set; }

    /// <summary>The trailing text made by <see cref="SetValue"/>, or null.</summary>
    public Label? Value { get; private set; }

    internal void Bind(Element column) => _column = column;

    internal void SetTitle(Label title) => Title = title;

    /// <summary>A wrapping text at the end of the column (the first one becomes <see cref="Title"/>).</summary>
    public Label AddText(string name, string text, float fontSize, Color32 color)
    {
        var l = UI.Text(Column, name, text, fontSize, color);
        Title ??= l;
        return l;
    }

    /// <summary>Makes the leading slot: an element of the given size before the column (put a picture or icon in it).</summary>
    public Element SetLeading(string name, float width, float height)
    {
        var e = new Element(name, Element).SetSize(width, height);
        e.SetSiblingIndex(Column.SiblingIndex);
        Leading = e;
        return e;
    }

    /// <summary>Makes the trailing slot a one-line text as wide as it reads.</summary>
    public Label SetValue(string name, string text, float fontSize, Color32 color)
    {
        var l = UI.Text(Element, name, text, fontSize, color, wrap: false);
        l.Alignment = TextAlign.Right;
        Value = l;
        Trailing = l.Element;
        return l;
    }

    /// <summary>Makes the trailing slot an element of the given size (a button).</summary>
    public Element SetTrailing(string name, float width, float height)
    {
        var e = new Element(name, Element).SetSize(width, height);
        Trailing = e;
        return e;
    }

    private static bool Shown(Element? e) => e != null && !e.IsDestroyed && Counts(e);

    public override Vector2 PreferredSize()
    {
        float h = 0;
        if (Shown(_leading)) h = MathF.Max(h, _leading!.SizeDelta.Y);
        if (Shown(_column)) h = MathF.Max(h, _column!.SizeDelta.Y);
        if (Shown(_trailing)) h = MathF.Max(h, _trailing!.SizeDelta.Y);
        return new Vector2(Element.LocalRect.Width, MathF.Max(_minHeight, h + Padding.Top + Padding.Bottom));
    }

    internal override void Arrange()
    {
        var r = Element.LocalRect;
        var innerH = r.Height - Padding.Top - Padding.Bottom;
        float left = Padding.Left, right = r.Width - Padding.Right;
        if (Shown(_leading))
        {
            Place(_leading!, left, _leading!.SizeDelta.X, innerH);
            left += _leading!.SizeDelta.X + Spacing;
        }
        if (Shown(_trailing))
        {
            var w = _trailing!.SizeDelta.X;
            Place(_trailing, right - w, w, innerH);
            right -= w + Spacing;
        }
        if (Shown(_column)) Place(_column!, left, MathF.Max(0, right - left), innerH);
    }

    private void Place(Element c, float x, float width, float innerH)
    {
        var h = c.SizeDelta.Y;
        Pin(c, x, Padding.Top + (innerH - h) * AlignY, width, h);
    }
}
