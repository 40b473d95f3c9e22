using Quorvane.Ui.Rendering;

namespace Quorvane.Ui;

/// <summary>
/// A sheet that rises from the bottom of its parent: a background panel, a header row (title and an
/// optional close button) and <see cref="Content"/>, a stack whose children set the sheet's height.
/// It spans the parent's width and is as tall as its content (put a scroll view in the content for
/// long lists). Build one with <see cref="UI.Sheet"/>.
/// </summary>
public sealed class Sheet : Component
{
    private Panel? _background;
    private ListRow? _header;
    private Element? _content;

    protected internal override bool WantsUpdate => false;

    public Panel Background => _background ?? throw NotBuilt();

    /// <summary>The header row: <see cref="ListRow.Title"/> is the sheet's title.</summary>
    public ListRow Header => _header ?? throw NotBuilt();

    public Label Title => Header.Title ?? throw NotBuilt();

    /// <summary>The stack under the header.</summary>
    public Element Content => _content ?? throw NotBuilt();

    /// <summary>The close button in the header (it hides the sheet), or null when the sheet was made without one.</summary>
    public Button? Close { get; private set; }

    internal void Bind(Panel background, ListRow header, Element content, Button? close)
    {
        _background = background;
        _header = header;
        _content = content;
        Close = close;
    }

    /// <summary>Shows the sheet above its siblings, or hides it.</summary>
    public void Show(bool show)
    {
        if (show) Element.SetAsLastSibling();
        Element.SetActive(show);
    }

    private static InvalidOperationException NotBuilt() => new("The sheet was not made with UI.Sheet.");
}

/// <summary>Builders of the self-sizing components.</summary>
public static partial class UI
{
    /// <summary>
    /// A card: background panel, a vertical flow as wide as the parent gives it and as tall as its content,
    /// and a padded body stack (<see cref="Quorvane.Ui.Card.Body"/>). Put it in a stack (a scroll view's content) that
    /// controls the width, or give it stretch anchors.
    /// </summary>
    public static Card Card(Element parent, string name, Color32 color, float cornerRadius = 0, Padding padding = default, float spacing = 0)
    {
        var e = new Element(name, parent);
        var bg = e.Add<Panel>();
        bg.Color = color;
        bg.CornerRadius = cornerRadius;
        VerticalStack(e);
        var body = new Element("body", e);
        VerticalStack(body, spacing, padding);
        var card = e.Add<Card>();
        card.Bind(bg, body);
        return card;
    }

    /// <summary>
    /// A list row: <see cref="ListRow.Column"/> takes the width between the optional leading and trailing
    /// slots, and the row is <paramref name="minHeight"/> tall or as tall as its content (with
    /// <paramref name="grow"/> off it keeps the height it is given).
    /// </summary>
    public static ListRow ListRow(Element parent, string name, float minHeight = 0, Padding padding = default, float spacing = 16, bool grow = true)
    {
        var e = new Element(name, parent).SetSize(0, minHeight);
        var row = e.Add<ListRow>();
        row.Padding = padding;
        row.Spacing = spacing;
        row.MinHeight = minHeight;
        var column = new Element("column", e);
        VerticalStack(column, spacing: 4);
        row.Bind(column);
        if (grow) e.Add<ContentSizeFitter>().Vertical = FitMode.PreferredSize;
        return row;
    }

    /// <summary>A section header: an optional small caption above a title, both wrapping, in a row that grows with them.</summary>
    public static ListRow SectionHeader(Element parent, string name, string title, float titleSize, Color32 titleColor,
        string? caption = null, float captionSize = 0, Color32? captionColor = null, float minHeight = 0, Padding padding = default)
    {
        var row = ListRow(parent, name, minHeight, padding);
        if (caption != null) Text(row.Column, "txtCaption", caption, captionSize > 0 ? captionSize : titleSize * 0.65f, captionColor ?? titleColor);
        row.SetTitle(Text(row.Column, "txtTitle", title, titleSize, titleColor));
        return row;
    }

    /// <summary>
    /// A bottom sheet over its parent's full width: header row with <paramref name="title"/> (and, with
    /// <paramref name="closeText"/>, a close button named "btnClose"), then the content stack. Its height
    /// follows the content.
    /// </summary>
    public static Sheet Sheet(Element parent, string name, string title, Color32 color, Color32 titleColor, float titleSize = 44,
        float cornerRadius = 0, Padding padding = default, float spacing = 24, string? closeText = null)
    {
        var e = new Element(name, parent).Place(Anchor.StretchBottom, 0, 0, 0, 0);
        var bg = e.Add<Panel>();
        bg.Color = color;
        bg.CornerRadius = cornerRadius;
        VerticalStack(e, spacing, padding);
        var header = ListRow(e, "header", titleSize * 1.6f, spacing: 16);
        header.AddText("txtTitle", title, titleSize, titleColor);
        Button? close = null;
        if (closeText != null)
        {
            // As wide as its text reads, with a margin each side.
            close = Button(header.Element, "btnClose", closeText, fontSize: titleSize * 0.8f);
            var width = close.Element.Find("Text")!.Get<Label>()!.PreferredSize.X;
            close.Element.SetSize(width + 64, titleSize * 1.6f);
            header.Trailing = close.Element;
        }
        var content = new Element("content", e);
        VerticalStack(content, spacing);
        var sheet = e.Add<Sheet>();
        sheet.Bind(bg, header, content, close);
        close?.OnClick.AddListener(() => sheet.Show(false));
        return sheet;
    }

    /// <summary>
    /// A label whose size follows its text: wrapping (the default) it takes the width its stack gives it and
    /// grows downward line by line; without wrap it is as wide and tall as it reads.
    /// </summary>
    public static Label Text(Element parent, string name, string text, float fontSize, Color32 color, bool wrap = true)
    {
        var l = Label(parent, name, text, fontSize, color, TextAlign.TopLeft);
        l.Wrap = wrap;
        var fit = l.Element.Add<ContentSizeFitter>();
        fit.Vertical = FitMode.PreferredSize;
        fit.Horizontal = wrap ? FitMode.Unconstrained : FitMode.PreferredSize;
        l.Element.SetSize(0, fontSize * 1.2f);
        return l;
    }

    /// <summary>A line of fixed height whose children sit left to right, centred on it, each keeping its own width.</summary>
    public static HorizontalLayout Line(Element parent, string name, float height, float spacing = 12)
    {
        var e = new Element(name, parent).SetSize(0, height);
        var g = HorizontalStack(e, spacing, controlHeight: false);
        g.ChildAlignment = TextAlign.Left;
        return g;
    }

    /// <summary>Keeps the element's height at its width / <paramref name="aspect"/>.</summary>
    public static AspectLayout KeepAspect(Element e, float aspect)
    {
        ArgumentNullException.ThrowIfNull(e);
        var g = e.Add<AspectLayout>();
        g.Aspect = aspect;
        e.GetOrAdd<ContentSizeFitter>().Vertical = FitMode.PreferredSize;
        return g;
    }
}
