using System.Numerics;
using Quorvane.Ui.Rendering;

namespace Quorvane.Ui;

/// <summary>Builders for the usual elements. Each makes a named child of <paramref name="parent"/> and returns its main part.</summary>
public static partial class UI
{
    /// <summary>A plain element (a container).</summary>
    public static Element Element(Element parent, string name) => new(name, parent);

    public static Panel Panel(Element parent, string name, Color32 color, float cornerRadius = 0)
    {
        var p = new Element(name, parent).Add<Panel>();
        p.Color = color;
        p.CornerRadius = cornerRadius;
        return p;
    }

    public static Image Image(Element parent, string name, ITextureHandle? texture = null, Color32? color = null)
    {
        var i = new Element(name, parent).Add<Image>();
        i.Texture = texture;
        i.Color = color ?? Color32.White;
        return i;
    }

    public static Label Label(Element parent, string name, string text, float fontSize = 36, Color32? color = null, TextAlign align = TextAlign.Left)
    {
        var l = new Element(name, parent).Add<Label>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Color = color ?? Color32.White;
        l.Alignment = align;
        return l;
    }

    public static IconGlyph Icon(Element parent, string name, int glyph, Color32? color = null, float fontSize = 0)
    {
        var i = new Element(name, parent).Add<IconGlyph>();
        i.Glyph = glyph;
        i.Color = color ?? Color32.White;
        i.FontSize = fontSize;
        return i;
    }

    /// <summary>A button with a rounded background panel and, when <paramref name="text"/> is given, a centred child label "Text".</summary>
    public static Button Button(Element parent, string name, string? text = null, Color32? color = null, float cornerRadius = 16, float fontSize = 36, Color32? textColor = null,
        UiSkin? skin = null)
    {
        skin ??= UiSkin.Of(parent);
        var e = new Element(name, parent);
        var bg = e.Add<Panel>();
        bg.Color = color ?? skin.Surface;
        bg.CornerRadius = cornerRadius;
        if (text != null) Label(e, "Text", text, fontSize, textColor ?? skin.Text, TextAlign.Center).Element.Stretch();
        var b = e.Add<Button>();
        b.TargetGraphic = bg;
        return b;
    }

    /// <summary>A toggle: a box background with a "Checkmark" child shown while on.</summary>
    public static Toggle Toggle(Element parent, string name, bool isOn = false, Color32? box = null, Color32? mark = null, UiSkin? skin = null)
    {
        skin ??= UiSkin.Of(parent);
        var e = new Element(name, parent);
        var bg = e.Add<Panel>();
        bg.Color = box ?? skin.Surface;
        bg.CornerRadius = 12;
        var check = Panel(e, "Checkmark", mark ?? skin.Accent, 8).Element.Stretch(12, 12, 12, 12);
        var t = e.Add<Toggle>();
        t.TargetGraphic = bg;
        t.Checkmark = check;
        t.SetIsOnWithoutNotify(isOn);
        return t;
    }

    /// <summary>A horizontal slider: background, "Fill" (its right edge follows the value) and no handle.</summary>
    public static Slider Slider(Element parent, string name, float value = 0, Color32? back = null, Color32? fill = null, UiSkin? skin = null)
    {
        skin ??= UiSkin.Of(parent);
        var e = new Element(name, parent);
        var bg = e.Add<Panel>();
        bg.Color = back ?? skin.Surface;
        bg.CornerRadius = 8;
        var f = Panel(e, "Fill", fill ?? skin.Accent, 8).Element;
        f.SizeDelta = Vector2.Zero;
        f.Pivot = Vector2.Zero;
        var s = e.Add<Slider>();
        s.FillRect = f;
        s.TargetGraphic = bg;
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>
    /// An input field: background panel, "Text" label, "Placeholder" label and a "Caret" bar, coloured by the
    /// skin (<see cref="UiSkin.Surface"/>, <see cref="UiSkin.Text"/>, <see cref="UiSkin.MutedText"/>).
    /// </summary>
    public static InputField InputField(Element parent, string name, string placeholder = "", float fontSize = 40, ContentType type = ContentType.Standard,
        UiSkin? skin = null)
    {
        skin ??= UiSkin.Of(parent);
        var e = new Element(name, parent);
        var bg = e.Add<Panel>();
        bg.Color = skin.Surface;
        bg.CornerRadius = 16;
        var ph = Label(e, "Placeholder", placeholder, fontSize, skin.MutedText);
        ph.Element.Stretch(24, 0, 24, 0);
        var text = Label(e, "Text", "", fontSize, skin.Text);
        text.Element.Stretch(24, 0, 24, 0);
        text.RichText = false;
        var caret = Panel(e, "Caret", skin.Text).Element.SetSize(4, fontSize * 1.1f);
        caret.SetActive(false);
        var f = e.Add<InputField>();
        f.TargetGraphic = bg;
        f.TextComponent = text;
        f.Placeholder = ph.Element;
        f.Caret = caret;
        f.ContentType = type;
        return f;
    }

    /// <summary>
    /// A scroll view filling its parent: "Viewport" (clips, catches drags) holding "Content", pinned to the
    /// top (or left) and growing with its children through a vertical (or horizontal) layout and a fitter.
    /// Put items under <see cref="ScrollView.Content"/>.
    /// </summary>
    public static ScrollView ScrollView(Element parent, string name, bool vertical = true, float spacing = 0, Padding padding = default)
    {
        var e = new Element(name, parent);
        var vp = new Element("Viewport", e).Stretch();
        vp.ClipChildren = true;
        var hit = vp.Add<Image>();
        hit.Color = Color32.Transparent;
        var content = new Element("Content", vp);
        var fit = content.Add<ContentSizeFitter>();
        if (vertical)
        {
            content.Place(Anchor.StretchTop, 0, 0, 0, 0);
            var g = content.Add<VerticalLayout>();
            g.Spacing = spacing; g.Padding = padding; g.ControlChildWidth = true;
            fit.Vertical = FitMode.PreferredSize; fit.Horizontal = FitMode.Unconstrained;
        }
        else
        {
            content.Place(Anchor.StretchLeft, 0, 0, 0, 0);
            var g = content.Add<HorizontalLayout>();
            g.Spacing = spacing; g.Padding = padding; g.ControlChildHeight = true;
            fit.Horizontal = FitMode.PreferredSize; fit.Vertical = FitMode.Unconstrained;
        }
        var s = e.Add<ScrollView>();
        s.Viewport = vp;
        s.Content = content;
        s.Vertical = vertical;
        s.Horizontal = !vertical;
        return s;
    }

    /// <summary>Stacks an element's children vertically and (with <paramref name="grow"/>) makes it grow with them.</summary>
    public static VerticalLayout VerticalStack(Element e, float spacing = 0, Padding padding = default, bool grow = true, bool controlWidth = true)
    {
        var g = e.Add<VerticalLayout>();
        g.Spacing = spacing; g.Padding = padding; g.ControlChildWidth = controlWidth;
        if (grow) e.Add<ContentSizeFitter>().Vertical = FitMode.PreferredSize;
        return g;
    }

    public static HorizontalLayout HorizontalStack(Element e, float spacing = 0, Padding padding = default, bool grow = false, bool controlHeight = true)
    {
        var g = e.Add<HorizontalLayout>();
        g.Spacing = spacing; g.Padding = padding; g.ControlChildHeight = controlHeight;
        if (grow) { var f = e.Add<ContentSizeFitter>(); f.Horizontal = FitMode.PreferredSize; f.Vertical = FitMode.Unconstrained; }
        return g;
    }

    public static GridLayout Grid(Element e, Vector2 cellSize, Vector2 spacing, int columns = 0, bool grow = true)
    {
        var g = e.Add<GridLayout>();
        g.CellSize = cellSize; g.CellSpacing = spacing; g.Columns = columns;
        if (grow) e.Add<ContentSizeFitter>().Vertical = FitMode.PreferredSize;
        return g;
    }
}
