using Quorvane.Ui.Rendering;

namespace Quorvane.Ui;

/// <summary>Where text sits in its rect.</summary>
public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>What happens to text that does not fit.</summary>
public enum TextOverflow
{
    /// <summary>Drawn past the rect.</summary>
    Overflow,
    /// <summary>Cut with "..." (the last line that fits, or a single line that is too wide).</summary>
    Ellipsis,
    /// <summary>Lines below the rect are dropped.</summary>
    Truncate,
}

/// <summary>
/// A text label: font size, colour, alignment, word wrap, ellipsis, optional auto-size and rich-text
/// colour tags. It draws one Text command per coloured run of each line. Layout is cached until the
/// text, size or rect changes.
/// </summary>
public sealed class Label : Graphic
{
    private string _text = "";
    private float _fontSize = 36f;
    private bool _wrap, _richText = true, _autoSize;
    private TextOverflow _overflow;
    private float _lineSpacing = 1f, _minSize = 12f, _maxSize = 72f;
    private TextAlign _align = TextAlign.TopLeft;

    private int _version = 1, _builtVersion;
    private float _builtWidth = float.NaN, _builtHeight = float.NaN;
    private ITextMeasurer? _builtMeasurer;
    private readonly List<ColorSpan> _spans = new();
    private readonly List<TextLine> _lines = new();
    private readonly List<TextRun> _runs = new();
    private string _plain = "";
    private float _effectiveSize = 36f, _lineHeight;

    public Label() => RaycastTarget = false;

    public string Text { get => _text; set { value ??= ""; if (!ReferenceEquals(_text, value) && _text != value) { _text = value; Changed(); } } }
    public float FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = value; Changed(); } } }
    public TextAlign Alignment { get => _align; set { if (_align != value) { _align = value; Changed(); } } }
    public bool Wrap { get => _wrap; set { if (_wrap != value) { _wrap = value; Changed(); } } }
    public TextOverflow Overflow { get => _overflow; set { if (_overflow != value) { _overflow = value; Changed(); } } }
    public bool RichText { get => _richText; set { if (_richText != value) { _richText = value; Changed(); } } }
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; Changed(); } } }

    /// <summary>Picks the largest font size between <see cref="FontSizeMin"/> and <see cref="FontSizeMax"/> that fits.</summary>
    public bool AutoSize { get => _autoSize; set { if (_autoSize != value) { _autoSize = value; Changed(); } } }
    public float FontSizeMin { get => _minSize; set { if (_minSize != value) { _minSize = value; Changed(); } } }
    public float FontSizeMax { get => _maxSize; set { if (_maxSize != value) { _maxSize = value; Changed(); } } }

    /// <summary>The text without its tags.</summary>
    public string PlainText { get { Build(); return _plain; } }

    /// <summary>The font size used after auto-size.</summary>
    public float EffectiveFontSize { get { Build(); return _effectiveSize; } }

    /// <summary>The laid-out lines.</summary>
    public int LineCount { get { Build(); return _lines.Count; } }

    /// <summary>The text of laid-out line <paramref name="i"/> (with "..." when it was cut).</summary>
    public string GetLine(int i)
    {
        Build();
        var l = _lines[i];
        var s = _plain.Substring(l.Start, l.Length);
        return l.Ellipsis ? s + Ellipsis : s;
    }

    /// <summary>The coloured runs as drawn.</summary>
    public IReadOnlyList<TextRun> Runs { get { Build(); return _runs; } }

    /// <summary>Width of the widest line and height of all lines at the current rect width.</summary>
    public System.Numerics.Vector2 PreferredSize
    {
        get
        {
            var m = Measurer();
            var plain = _richText ? global::Quorvane.Ui.RichText.Parse(_text, new List<ColorSpan>()) : _text;
            var lines = new List<TextLine>();
            var width = Element?.LocalRect.Width ?? 0;
            TextLayout.Lines(plain, _fontSize, _wrap ? width : 0, _wrap, m, lines);
            var w = 0f;
            foreach (var l in lines) w = MathF.Max(w, l.Width);
            return new System.Numerics.Vector2(w, lines.Count * m.LineHeight(_fontSize) * _lineSpacing);
        }
    }

    public const string Ellipsis = "...";

    private void Changed()
    {
        _version++;
        Element?.MarkLayoutDirty();
    }

    private ITextMeasurer Measurer() => (Element?.App ?? UiApp.Current)?.Measurer ?? FixedTextMeasurer.Default;

    private void Build()
    {
        var m = Measurer();
        var r = Element?.LocalRect ?? default;
        if (_builtVersion == _version && r.Width == _builtWidth && r.Height == _builtHeight && ReferenceEquals(m, _builtMeasurer)) return;
        _builtVersion = _version; _builtWidth = r.Width; _builtHeight = r.Height; _builtMeasurer = m;

        if (_richText) _plain = global::Quorvane.Ui.RichText.Parse(_text, _spans);
        else
        {
            _plain = _text;
            _spans.Clear();
            if (_text.Length > 0) _spans.Add(new ColorSpan(0, _text.Length, false, default));
        }

        var size = _fontSize;
        if (_autoSize && r.Width > 0)
        {
            int lo = (int)MathF.Ceiling(_minSize), hi = (int)MathF.Floor(_maxSize), best = lo;
            while (lo <= hi)
            {
                var mid = (lo + hi) / 2;
                if (TextLayout.Fits(_plain, mid, r.Width, r.Height, _wrap, _lineSpacing, m, _lines)) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            size = best;
        }
        _effectiveSize = size;
        _lineHeight = m.LineHeight(size) * _lineSpacing;
        TextLayout.Lines(_plain, size, r.Width, _wrap, m, _lines);
        if (_overflow != TextOverflow.Overflow)
            TextLayout.Cut(_plain, _lines, size, r.Width, r.Height, _lineHeight, _overflow == TextOverflow.Ellipsis, _wrap, m);
        TextLayout.Runs(_plain, _spans, _lines, size, m, _runs);
    }

    protected internal override void Draw(ref DrawContext ctx)
    {
        Build();
        if (_runs.Count == 0) return;
        var r = Element.LocalRect;
        var h = _align switch { TextAlign.Top or TextAlign.Center or TextAlign.Bottom => 0.5f, TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => 1f, _ => 0f };
        var block = _lines.Count * _lineHeight;
        var top = _align switch
        {
            TextAlign.Left or TextAlign.Center or TextAlign.Right => r.YMax - (r.Height - block) * 0.5f,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => r.Y + block,
            _ => r.YMax,
        };
        foreach (var run in _runs)
        {
            var line = _lines[run.Line];
            var col = EffectiveColor(run.HasColor ? run.Color with { A = (byte)(run.Color.A * Color.A / 255) } : Color, ctx.Alpha);
            if (col.A == 0) continue;
            var x = r.X + (r.Width - line.Width) * h + run.X;
            var y = top - run.Line * _lineHeight;
            ref var c = ref ctx.List.Add(DrawKind.Text);
            ctx.Place(ref c, new Rect(x, y - _lineHeight, run.Width, _lineHeight));
            c.Color = col;
            c.Text = run.Text;
            c.FontSize = _effectiveSize * ctx.Scale.Y;
        }
    }
}

/// <summary>One laid-out line: a stretch of the plain text and its width.</summary>
public record struct TextLine(int Start, int Length, float Width, bool Ellipsis);

/// <summary>One drawn run: text of one colour on one line, at an x offset from the line start.</summary>
public readonly record struct TextRun(string Text, float X, float Width, int Line, bool HasColor, Color32 Color);
