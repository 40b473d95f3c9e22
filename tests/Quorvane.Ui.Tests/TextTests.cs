using Quorvane.Ui.Input;
using Quorvane.Ui.Rendering;
using Quorvane.Ui.Testing;

namespace Quorvane.Ui.Tests;

public class TextTests
{
    /// <summary>
    /// A closing tag returns to the enclosing colour, so the nested case gives three spans: a, b
    /// and c. Bold tags are dropped without splitting a span, and an unclosed colour runs to the
    /// end. A tag with an unknown colour stays as text together with its closing tag, and empty
    /// input yields no span.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", 1)]
    [InlineData("Win <color=yellow>500</color> chips", "Win 500 chips", 3)]
    [InlineData("<color=#FF3B5C>live</color>", "live", 1)]
    [InlineData("<color=red>a<color=green>b</color>c</color>", "abc", 3)]
    [InlineData("<b>bold</b>", "bold", 1)]
    [InlineData("<color=notacolor>x</color>", "<color=notacolor>x</color>", 1)]
    [InlineData("<color=red>unclosed", "unclosed", 1)]
    [InlineData("stray </color> tag", "stray </color> tag", 1)]
    [InlineData("a < b > c", "a < b > c", 1)]
    [InlineData("<color=red", "<color=red", 1)]
    [InlineData("<color=#12345>x", "<color=#12345>x", 1)]
    [InlineData("<<color=red>x</color>", "<x", 2)]
    [InlineData("", "", 0)]
    public void RichTextParsesTagsAndKeepsMalformedOnesAsText(string source, string plain, int spans)
    {
        var list = new List<ColorSpan>();
        Assert.Equal(plain, RichText.Parse(source, list));
        Assert.Equal(spans, list.Count);
        // Running end of the spans so far. Each span must start where the last one stopped and the
        // total must equal the plain length, so gaps and overlaps both fail. "Win 500 chips" is
        // covered as 4 + 3 + 6 = 13.
        var covered = 0;
        foreach (var s in list) { Assert.Equal(covered, s.Start); covered += s.Length; }
        Assert.Equal(plain.Length, covered);
    }

    /// <summary>
    /// The label holds just the slice of the value that fits, and ScrollStart is where that slice
    /// begins; the field's own Text stays whole throughout.
    /// </summary>
    [Fact]
    public void TextWiderThanTheFieldScrollsToKeepTheCaretInView()
    {
        var host = new HeadlessHost();
        var f = UI.InputField(host.Canvas, "inputLogin", "Login");
        f.Element.Place(Anchor.Center, 0, 0, 300, 100);
        host.Step();
        var label = f.TextComponent!;
        var text = string.Concat(Enumerable.Range(0, 60).Select(i => (char)('a' + i % 26)));
        float Width(string s) => host.App.Measurer.MeasureWidth(s, label.FontSize);

        host.Type("inputLogin", text);
        host.Step();

        Assert.Equal(text, f.Text);
        Assert.True(Width(text) > label.Element.Rect.Width);
        // With the caret at the end after typing, the visible slice must be a tail of the value.
        // The length check below is needed because an empty label would pass as a tail too.
        Assert.EndsWith(label.Text, text, StringComparison.Ordinal);
        Assert.True(label.Text.Length > 0 && Width(label.Text) <= label.Element.Rect.Width);
        Assert.True(f.ScrollStart > 0);

        host.Key(UiKey.Home);
        host.Step();
        Assert.Equal(0, f.ScrollStart);
        Assert.StartsWith(label.Text, text, StringComparison.Ordinal);
        Assert.True(Width(label.Text) <= label.Element.Rect.Width);

        // End sends the caret back to the tail first, so the prefix seen after Enter has to come
        // from editing having ended: an unfocused field shows its beginning.
        host.Key(UiKey.End);
        host.Key(UiKey.Enter);
        host.Step();
        Assert.False(f.IsFocused);
        Assert.StartsWith(label.Text, text, StringComparison.Ordinal);
    }

    [Fact]
    public void ColouredRunsBecomeSeparateTextCommands()
    {
        var host = new HeadlessHost();
        var l = UI.Label(host.Canvas, "txt", "Win <color=yellow>500</color> <color=#2ECC71>now</color>", 20, Color32.White);
        l.Element.Place(Anchor.TopLeft, 0, 0, 1000, 30);
        host.Step();
        var cmds = host.CommandsOf(l.Element);
        // Each colour run is drawn by its own command, even the lone space between the two tagged
        // words, and spaces at a run's edge are kept.
        Assert.Equal(["Win ", "500", " ", "now"], cmds.Select(c => c.Text));
        Assert.Equal(new Color32(255, 255, 0), cmds[1].Color);
        Assert.Equal(Color32.FromHex(0x2ECC71), cmds[3].Color);
        Assert.Equal(Color32.White, cmds[0].Color);
        // "Win " is four characters of 10 units at font 20, trailing space included, so the next
        // run starts 40 further right.
        Assert.Equal(cmds[0].Position.X + 40, cmds[1].Position.X, 3);
    }

    [Theory]
    // width in characters at font 20 (10 units a char), wrap, overflow, expected lines
    [InlineData("one two three four", 9, true, TextOverflow.Overflow, new[] { "one two", "three", "four" })]
    [InlineData("one two three four", 100, true, TextOverflow.Overflow, new[] { "one two three four" })]
    [InlineData("abcdefghij", 4, true, TextOverflow.Overflow, new[] { "abcd", "efgh", "ij" })]
    [InlineData("line one\nline two", 100, false, TextOverflow.Overflow, new[] { "line one", "line two" })]
    [InlineData("Champions League final", 10, false, TextOverflow.Ellipsis, new[] { "Champio..." })]
    [InlineData("one two three four five", 9, true, TextOverflow.Ellipsis, new[] { "one two", "three..." })]
    [InlineData("one two three four five", 9, true, TextOverflow.Truncate, new[] { "one two", "three" })]
    public void WrapAndEllipsis(string text, int widthChars, bool wrap, TextOverflow overflow, string[] lines)
    {
        var host = new HeadlessHost();
        var l = UI.Label(host.Canvas, "txt", text, 20);
        l.Wrap = wrap;
        l.Overflow = overflow;
        // The height holds two lines of 24. Overflow ignores that limit and keeps a third line;
        // Ellipsis and Truncate drop it, and Ellipsis makes the dots fit the width as well:
        // "Champio..." is 7 + 3 = 10 characters, "three..." is 8 of 9.
        l.Element.Place(Anchor.TopLeft, 0, 0, widthChars * 10, 2 * 24);
        host.Step();
        Assert.Equal(lines, Enumerable.Range(0, l.LineCount).Select(l.GetLine));
    }

    /// <summary>
    /// At font 50 "abcd" is 100 wide and 60 tall, leaving 300 and 76 free in the 400 x 136 box.
    /// Centre takes half of each and bottom right all of it. Command positions count Y downwards
    /// from the top.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.TopLeft, 0, 0)]
    [InlineData(TextAlign.Center, 150, 38)]
    [InlineData(TextAlign.BottomRight, 300, 76)]
    public void AlignmentPlacesTheLine(TextAlign align, float x, float y)
    {
        var host = new HeadlessHost();
        var l = UI.Label(host.Canvas, "txt", "abcd", 50, align: align);
        l.Element.Place(Anchor.TopLeft, 0, 0, 400, 136);
        host.Step();
        var c = Assert.Single(host.CommandsOf(l.Element));
        Assert.Equal(x, c.Position.X, 2);
        Assert.Equal(y, c.Position.Y, 2);
        Assert.Equal(50f, c.FontSize);
    }

    [Fact]
    public void AutoSizePicksTheLargestFittingSize()
    {
        var host = new HeadlessHost();
        var l = UI.Label(host.Canvas, "txt", "0123456789", 20);
        l.AutoSize = true; l.FontSizeMin = 10; l.FontSizeMax = 60;
        l.Element.Place(Anchor.TopLeft, 0, 0, 300, 100);
        host.Step();
        // Ten characters at size 60 are exactly 300 wide and 72 tall, so an exact fit counts as
        // fitting, and the label's own size of 20 plays no part.
        Assert.Equal(60f, l.EffectiveFontSize);
        l.Text = "01234567890123456789";
        host.Step();
        // Twenty characters fill 300 at size 30. Size 40 would fit as two lines (96 of the 100
        // height), so this also shows that the run is not broken to gain size.
        Assert.Equal(30f, l.EffectiveFontSize);
    }

    [Fact]
    public void InputFieldEditsWithCaretKeysAndPaste()
    {
        var host = new HeadlessHost();
        var f = UI.InputField(host.Canvas, "inputLogin", "Login");
        f.Element.Place(Anchor.Center, 0, 0, 600, 100);
        var changes = new List<string>();
        var ended = new List<string>();
        f.OnValueChanged.AddListener(changes.Add);
        f.OnEndEdit.AddListener(ended.Add);
        host.Step();
        Assert.True(host.IsVisible("Placeholder"));
        host.Type("inputLogin", "helo");
        Assert.True(f.IsFocused);
        Assert.False(host.IsVisible("Placeholder"));
        // The caret moves between "hel" and "o", so the typed letter lands inside the word rather
        // than at its end.
        host.Key(UiKey.Left);
        host.TypeText("l");
        Assert.Equal("hello", f.Text);
        host.Key(UiKey.Home);
        host.Key(UiKey.Delete);
        host.Key(UiKey.End);
        host.Key(UiKey.Backspace);
        Assert.Equal("ell", f.Text);
        // The line break in the pasted text is dropped, leaving the field on a single line.
        host.Key(UiKey.Paste, "o\nworld");
        Assert.Equal("elloworld", f.Text);
        Assert.Equal("elloworld", f.TextComponent!.Text);
        Assert.True(host.IsVisible("Caret"));
        host.Key(UiKey.SelectAll);
        host.TypeText("x");
        Assert.Equal("x", f.Text);
        // One notification for each edit that changes the value: typed characters count singly, a
        // paste once, and replacing the selection once with no empty value in between. Caret moves
        // and selecting report nothing.
        Assert.Equal(["h", "he", "hel", "helo", "hello", "ello", "ell", "elloworld", "x"], changes);
        host.Key(UiKey.Enter);
        Assert.False(f.IsFocused);
        Assert.Equal(["x"], ended);
        Assert.False(host.IsVisible("Caret"));
        // Enter took the focus away, so typed text no longer reaches the field.
        host.TypeText("ignored");
        Assert.Equal("x", f.Text);
    }

    [Fact]
    public void PasswordFieldShowsMaskAndEndsEditOnPressElsewhere()
    {
        var host = new HeadlessHost();
        var f = UI.InputField(host.Canvas, "inputPassword", "Password", type: ContentType.Password);
        f.Element.Place(Anchor.Center, 0, 200, 600, 100);
        f.CharacterLimit = 6;
        var ended = new List<string>();
        f.OnEndEdit.AddListener(ended.Add);
        host.Type("inputPassword", "secret123");
        // The limit of 6 cuts the typed text, and the mask has one star for each character kept.
        Assert.Equal("secret", f.Text);
        Assert.Equal("******", f.TextComponent!.Text);
        host.Step();
        Assert.DoesNotContain(host.DrawnTexts(), t => t.Contains("secret"));
        // The field is 600 wide and centred on a canvas 1080 wide, so it starts at x = 240 and a
        // press at 100 misses it.
        host.TapAt(new System.Numerics.Vector2(100, 100));
        Assert.Equal(["secret"], ended);
        Assert.False(f.IsFocused);
    }

    /// <summary>
    /// A minus sign counts only at the start, and letters are skipped. In "1.5x2" the x ends the
    /// dropped fraction, so the 2 is kept again and gives 12. A decimal keeps its first point and
    /// loses just the second: "1.2.3x" becomes "1.23".
    /// </summary>
    [Theory]
    // A whole number drops the fraction after a decimal point instead of joining its digits on.
    [InlineData(ContentType.IntegerNumber, "-12a3.5-", "-123")]
    [InlineData(ContentType.IntegerNumber, "12.75", "12")]
    [InlineData(ContentType.IntegerNumber, "1.5x2", "12")]
    [InlineData(ContentType.DecimalNumber, "1.2.3x", "1.23")]
    [InlineData(ContentType.Standard, "a b!", "a b!")]
    public void ContentTypeFiltersCharacters(ContentType type, string typed, string expected)
    {
        var host = new HeadlessHost();
        var f = UI.InputField(host.Canvas, "in", type: type);
        f.Element.Place(Anchor.Center, 0, 0, 600, 100);
        host.Type("in", typed);
        Assert.Equal(expected, f.Text);
    }
}
