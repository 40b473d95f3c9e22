/*
 * Lays out three catalogue entries in a headless host and checks that a longer name grows only its
 * own card. The test records heights and line counts after a first layout, doubles the first
 * entry's text, steps the host again and compares. It then checks world rectangles: no entry
 * overlaps another, and the ring, name and count stay inside their card without covering the name.
 */
using Quorvane.Client.Skin;
using Quorvane.Client.StatisticsTab;
using Quorvane.Ui;
using Quorvane.Ui.Testing;

namespace Quorvane.Client.Tests.StatisticsTab;

/// <summary>The catalogue entries size themselves: a name that wraps makes its entry taller and pushes the next ones down.</summary>
public sealed class CatalogueEntryLayoutTests
{
    /// <summary>
    /// A card is expected to be as high as its label plus 32, but at least 140: a label of 100
    /// still gives 140, one of 120 gives 152.
    /// </summary>
    private const float MinHeight = 140, VerticalPadding = 32;

    [Fact]
    public void DoubledTextGrowsTheCardAndOverlapsNothing()
    {
        var host = new HeadlessHost();
        // Filled through the out parameter inside the scene callback, so it is usable only after
        // LoadScene has run it.
        Element list = null!;
        host.LoadScene("Catalogue", root =>
        {
            StatisticsView.CatalogueScreen(root, "statSportScreen", out _, out list, out _, out _);
        });
        var name = string.Join(' ', Enumerable.Repeat("Premier", 6));
        var entries = Enumerable.Range(0, 3).Select(_ => StatisticsView.CatalogueEntry(list)).ToList();
        for (var i = 0; i < entries.Count; i++) entries[i].Set(Icons.SportGeneric, i == 0 ? name : "Short", 7, () => { });
        // Heights and line counts come from layout, so they are read only after some frames have
        // passed.
        host.Step(3);
        var before = entries.Select(e => e.Element.Height).ToList();
        var linesBefore = entries[0].txtSport.LineCount;

        // Changes the label directly instead of calling Set again, so the growth must come from
        // layout alone.
        entries[0].txtSport.Text = name + " " + name;
        host.Step(3);

        var label = entries[0].txtSport;
        Assert.True(label.LineCount > linesBefore && label.LineCount >= 3, $"{linesBefore} -> {label.LineCount} lines");
        Assert.Equal(MathF.Max(MinHeight, label.Element.Height + VerticalPadding), entries[0].Element.Height, 0.5f);
        Assert.True(entries[0].Element.Height > before[0], $"{before[0]} -> {entries[0].Element.Height}");
        Assert.Equal(before.Skip(1), entries.Skip(1).Select(e => e.Element.Height));

        var rects = entries.Select(e => e.Element.WorldRect).ToList();
        // Starting j at i + 1 compares each pair once: 0 with 1, 0 with 2, and 1 with 2.
        for (var i = 0; i < rects.Count; i++)
            for (var j = i + 1; j < rects.Count; j++)
                Assert.False(rects[i].Overlaps(rects[j]), $"entries {i} and {j} overlap");
        foreach (var entry in entries)
        {
            var card = entry.Element.WorldRect;
            var ring = entry.Element.Find("ring")!.WorldRect;
            var text = entry.txtSport.Element.WorldRect;
            var count = entry.txtCount!.Element.Parent!.WorldRect;
            foreach (var part in new[] { ring, text, count })
                Assert.True(part.X >= card.X && part.XMax <= card.XMax && part.Y >= card.Y && part.YMax <= card.YMax, $"{part} leaves {card}");
            Assert.False(ring.Overlaps(text));
            Assert.False(text.Overlaps(count));
        }
    }
}
