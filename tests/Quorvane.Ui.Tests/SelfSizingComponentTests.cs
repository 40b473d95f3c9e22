using Quorvane.Ui.Rendering;
using Quorvane.Ui.Testing;

namespace Quorvane.Ui.Tests;

/// <summary>Cards, rows, headers and sheets size themselves from their content and move their neighbours.</summary>
public sealed class SelfSizingComponentTests
{
    private static readonly Color32 Back = Color32.FromHex(0x202840);

    private static void Near(float expected, float actual, float eps = 0.01f) => Assert.InRange(actual, expected - eps, expected + eps);

    /// <summary>
    /// Rectangles that merely touch do not count as overlapping: the 0.01 slack absorbs float
    /// rounding where stacked items share an edge.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax - 0.01f && b.X < a.XMax - 0.01f && a.Y < b.YMax - 0.01f && b.Y < a.YMax - 0.01f;

    private static void NoneOverlap(IReadOnlyList<Element> items)
    {
        for (var i = 0; i < items.Count; i++)
            for (var j = i + 1; j < items.Count; j++)
                Assert.False(Overlap(items[i].WorldRect, items[j].WorldRect), $"{items[i].Name} overlaps {items[j].Name}");
    }

    private static void Inside(Element outer, Element inner)
    {
        var o = outer.WorldRect; var r = inner.WorldRect;
        Assert.True(r.X >= o.X - 0.01f && r.XMax <= o.XMax + 0.01f && r.Y >= o.Y - 0.01f && r.YMax <= o.YMax + 0.01f, $"{inner.Name} leaves {outer.Name}");
    }

    /// <summary>
    /// Inner width is 600 - 2 x 20 = 560, or 28 characters at font 40. The 33-character title
    /// therefore starts on two lines, and its doubled form of 67 characters needs three, so the
    /// first card should grow by 48.
    /// </summary>
    [Fact]
    public void ACardsTitleDoubledInLengthGrowsTheCardAndOverlapsNothing()
    {
        var host = new HeadlessHost();
        // Height starts at 0 because the vertical stack sets it from the cards; the last check of
        // this test relies on that.
        var list = new Element("list", host.Canvas).Place(Anchor.TopLeft, 0, 0, 600, 0);
        UI.VerticalStack(list, spacing: 10);
        var cards = Enumerable.Range(0, 3).Select(i =>
        {
            var c = UI.Card(list, "card" + i, Back, 12, Padding.All(20), spacing: 8);
            c.AddAspectBand("band", 16f / 9f);
            c.AddTitle("txtTitle", "Derby day in the north ends level", 40, Color32.White);
            c.AddText("txtBody", "Both sides had chances late on.", 30, Color32.White);
            c.AddLine("dateRow", 40).Add<Panel>();
            return c;
        }).ToList();
        host.Step();
        var before = cards.Select(c => c.Element.Height).ToList();
        var title = cards[0].Title!;
        var linesBefore = title.LineCount;

        title.Text += " " + title.Text;
        host.Step();

        Assert.True(title.LineCount > linesBefore, "the longer title did not wrap onto more lines");
        // Only the added lines may change the height, at 48 each; the band, the body text and the
        // date row keep theirs.
        Near(before[0] + (title.LineCount - linesBefore) * 48, cards[0].Element.Height);
        Near(before[1], cards[1].Element.Height);
        // The lower card's top edge must lie exactly one spacing of 10 below the upper card's
        // bottom edge, which shows the neighbours moved with the growth.
        for (var i = 1; i < cards.Count; i++)
            Near(cards[i - 1].Element.WorldRect.Y - 10, cards[i].Element.WorldRect.YMax);
        NoneOverlap(cards.Select(c => c.Element).ToList());
        foreach (var c in cards)
        {
            var parts = new[] { c.Element.Find("band")!, c.Element.Find("body/txtTitle")!, c.Element.Find("body/txtBody")!, c.Element.Find("body/dateRow")! };
            NoneOverlap(parts);
            foreach (var p in parts) Inside(c.Element, p);
        }
        // The band spans the full 600 and ignores the card's padding of 20, so its height is 600 x
        // 9 / 16 = 337.5.
        Near(600 / (16f / 9f), cards[0].Element.Find("band")!.Height);
        // Three cards have two gaps of 10 between them, hence the 20.
        Near(list.Height, cards.Sum(c => c.Element.Height) + 20);
    }

    [Fact]
    public void ARowsWrappedTextGrowsTheRowAndTheColumnTakesTheWidthLeftOver()
    {
        var host = new HeadlessHost();
        var list = new Element("list", host.Canvas).Place(Anchor.TopLeft, 0, 0, 800, 0);
        UI.VerticalStack(list);
        var row = UI.ListRow(list, "row", minHeight: 120, padding: new Padding(24, 10, 24, 10), spacing: 16);
        row.SetLeading("picture", 80, 80).Add<Image>();
        var text = row.AddText("txtName", "Ann", 40, Color32.White);
        var value = row.SetValue("txtValue", "+250", 40, Color32.White);
        var next = UI.ListRow(list, "next", minHeight: 120);
        next.AddText("txtName", "Bob", 40, Color32.White);
        var fixedRow = UI.ListRow(list, "fixed", minHeight: 120, grow: false);
        var fixedText = fixedRow.AddText("txtName", "Cy", 40, Color32.White);
        host.Step();

        // One line needs 48 + 20 = 68 and the picture 80 + 20 = 100, both under the minimum of
        // 120, so the minimum decides.
        Near(120, row.Element.Height);
        Near(value.PreferredSize.X, value.Element.Width);
        // From left to right: padding 24, picture 80, gap 16, column, value, gap 16, padding 24.
        // "+250" is 4 x 20 = 80 wide, which leaves the column 560.
        var columnWidth = 800 - 24 - 80 - 16 - value.Element.Width - 16 - 24;
        Near(columnWidth, row.Column.Width);
        Near(800 - 24, value.Element.WorldRect.XMax);

        // Twelve words make 95 characters. Three words (23 characters) fit the column's 28 and
        // four (31) do not, so the text takes four lines and the row becomes 4 x 48 + 20 = 212.
        text.Text = string.Join(' ', Enumerable.Repeat("Annabel", 12));
        fixedText.Text = text.Text;
        host.Step();

        // A row made without growing keeps its height, however long its text.
        Near(120, fixedRow.Element.Height);

        Assert.True(text.LineCount >= 3, $"{text.LineCount} lines");
        Near(text.LineCount * 48 + 20, row.Element.Height);
        // The column must keep its width while the text wraps: growth goes into height and takes
        // nothing from the picture or the value.
        Near(columnWidth, row.Column.Width);
        Near(row.Element.WorldRect.Y, next.Element.WorldRect.YMax);
        NoneOverlap([row.Leading!, row.Column, row.Trailing!]);
        foreach (var part in new[] { row.Leading!, row.Column, row.Trailing! }) Inside(row.Element, part);
        // The leading picture and the value stay centred on the taller row.
        Near(row.Element.WorldRect.Center.Y, row.Leading!.WorldRect.Center.Y);
        Near(row.Element.WorldRect.Center.Y, value.Element.WorldRect.Center.Y);
    }

    [Fact]
    public void ComponentsInsideAScrollViewGiveTheRightContentHeight()
    {
        var host = new HeadlessHost();
        var frame = new Element("frame", host.Canvas).Place(Anchor.TopLeft, 0, 0, 640, 900);
        var scroll = UI.ScrollView(frame, "scroll", spacing: 24, padding: new Padding(20, 30, 20, 40));
        scroll.Element.Stretch();
        var content = scroll.Content!;
        var header = UI.SectionHeader(content, "header", "Results", 50, Color32.White, "NEWS", 30, minHeight: 100, padding: new Padding(0, 20, 0, 20));
        var cards = new List<Card>();
        for (var i = 0; i < 4; i++)
        {
            var c = UI.Card(content, "card" + i, Back, 12, Padding.All(20), spacing: 8);
            c.AddBand("band", 300);
            // 20 characters of 20 units: one line at the card's 560 inner width.
            c.AddTitle("txtTitle", "Short title number " + i, 40, Color32.White);
            cards.Add(c);
        }
        var row = UI.ListRow(content, "row", minHeight: 140);
        row.AddText("txtName", "A row", 40, Color32.White);
        host.Step();

        // Header: 20 + caption (36) + 4 + title (60) + 20; each card: band 300 + 20 + one line (48) + 20; the row its minimum.
        Near(140, header.Element.Height);
        foreach (var c in cards) Near(388, c.Element.Height);
        // Top padding 30, header, four cards, row, five gaps between the six children, bottom
        // padding 40: 2022 in all, well over the frame's 900, so there is something to scroll.
        Near(30 + 140 + 4 * 388 + 140 + 5 * 24 + 40, content.Height);
        NoneOverlap(content.Children);

        // Position 0 is the bottom end of the content, so the last row must rest 40, the bottom
        // padding, above the viewport's lower edge.
        scroll.VerticalNormalizedPosition = 0;
        host.Step();
        Near(scroll.Viewport!.WorldRect.Y, row.Element.WorldRect.Y - 40);

        // Ten words make 69 characters; four words (27) fit a line of 28, giving three lines and 2
        // x 48 = 96 of extra content height.
        cards[2].Title!.Text = string.Join(' ', Enumerable.Repeat("Longer", 10));
        host.Step();
        var lines = cards[2].Title!.LineCount;
        Assert.True(lines > 1);
        Near(30 + 140 + 3 * 388 + 388 + (lines - 1) * 48 + 140 + 5 * 24 + 40, content.Height);
        NoneOverlap(content.Children);
    }

    [Fact]
    public void ASheetSitsAtTheBottomAndIsAsTallAsItsContent()
    {
        var host = new HeadlessHost();
        var screen = new Element("screen", host.Canvas).Stretch();
        var sheet = UI.Sheet(screen, "sheet", "Filters", Back, Color32.White, 40, padding: Padding.All(24), spacing: 16, closeText: "Close");
        for (var i = 0; i < 3; i++) UI.ListRow(sheet.Content, "option" + i, minHeight: 100).AddText("txt", "Option " + i, 36, Color32.White);
        host.Step();

        Near(0, sheet.Element.WorldRect.Y);
        Near(1080, sheet.Element.Width);
        // 24 + header (64) + 16 + three rows (300 + 2 x 16) + 24.
        Near(24 + 64 + 16 + 332 + 24, sheet.Element.Height);
        Near(1080 - 24, sheet.Close!.Element.WorldRect.XMax);
        // "Close" has five characters of 16 units, and the button adds 64 around them: 144.
        Near(5 * 16 + 64, sheet.Close.Element.Width);

        // A row without any text still takes its minimum of 100, so the content grows by 100 plus
        // one gap of 16, from 332 to 448.
        UI.ListRow(sheet.Content, "option3", minHeight: 100);
        host.Step();
        Near(24 + 64 + 16 + 448 + 24, sheet.Element.Height);

        // Closing deactivates the sheet's element; the test still holds it and reads its state
        // afterwards.
        host.Click("btnClose");
        Assert.False(sheet.Element.ActiveSelf);
    }
}
