/*
 * Checks that changing a setting of a stack, grid or fitter after a first layout takes effect on
 * the next HeadlessHost.Step. The tests lay out once, change a setting, step again and compare
 * rectangles or sizes. The stack tests also read App.LayoutDirty, which a real change must set and
 * an equal value must leave alone.
 */
using System.Numerics;
using Quorvane.Ui.Testing;

namespace Quorvane.Ui.Tests;

/// <summary>Every layout setting changed after the first layout moves the children on the next frame.</summary>
public sealed class LayoutInvalidationTests
{
    /// <summary>
    /// The items take 3 × 100 + 2 × 10 = 320 of the 600 units along the axis and 100 across it, so
    /// centring or reversing has spare room to show. The final step leaves the layout clean for the
    /// caller.
    /// </summary>
    private static (HeadlessHost Host, Element List, List<Element> Items) Stack(bool vertical)
    {
        var host = new HeadlessHost();
        var list = new Element("list", host.Canvas).Place(Anchor.TopLeft, 0, 0, 600, 600);
        if (vertical) UI.VerticalStack(list, spacing: 10, grow: false, controlWidth: false);
        else UI.HorizontalStack(list, spacing: 10, grow: false, controlHeight: false);
        var items = Enumerable.Range(0, 3).Select(i => new Element("i" + i, list).SetSize(100, 100)).ToList();
        host.Step();
        return (host, list, items);
    }

    /// <summary>
    /// The flag means vertical. ControlCross is paired with false alone, because its case casts the
    /// group to HorizontalLayout and would throw on a vertical one.
    /// </summary>
    public static TheoryData<string, bool> AxisSettings => new()
    {
        { "Spacing", true }, { "Padding", true }, { "ChildAlignment", true }, { "Reverse", true },
        { "Spacing", false }, { "Padding", false }, { "ChildAlignment", false }, { "Reverse", false }, { "ControlCross", false },
    };

    [Theory]
    [MemberData(nameof(AxisSettings))]
    public void ChangingAStackSettingAfterTheFirstLayoutMovesTheChildren(string setting, bool vertical)
    {
        var (host, list, items) = Stack(vertical);
        var group = (AxisLayoutGroup)list.Group!;
        // Width and height are recorded as well, since ControlCross can resize an item without
        // moving it.
        var before = items.Select(i => (i.WorldRect.X, i.WorldRect.Y, i.WorldRect.Width, i.WorldRect.Height)).ToList();

        switch (setting)
        {
            case "Spacing": group.Spacing = 50; break;
            case "Padding": group.Padding = new Padding(30, 40, 0, 0); break;
            case "ChildAlignment": group.ChildAlignment = TextAlign.Center; break;
            case "Reverse": group.Reverse = true; break;
            case "ControlCross": ((HorizontalLayout)group).ControlChildHeight = true; break;
        }
        // Has to be read before the step, which performs the pending layout.
        Assert.True(host.App.LayoutDirty);
        host.Step();

        var after = items.Select(i => (i.WorldRect.X, i.WorldRect.Y, i.WorldRect.Width, i.WorldRect.Height)).ToList();
        Assert.NotEqual(before, after);
    }

    [Fact]
    public void ChangingTheGridsCellSizeSpacingOrColumnsAfterTheFirstLayoutMovesTheCells()
    {
        var host = new HeadlessHost();
        var grid = new Element("g", host.Canvas).Place(Anchor.TopLeft, 0, 0, 650, 0);
        var layout = UI.Grid(grid, new Vector2(200, 100), new Vector2(10, 20));
        var cells = Enumerable.Range(0, 5).Select(i => new Element("c" + i, grid)).ToList();
        host.Step();
        // Three columns of 200 with gaps of 10 need 620 of the 650 units, so the third cell starts
        // at 2 × (200 + 10) = 420.
        var x = cells[2].WorldRect.X;

        // Three columns now need 640 and still fit, which puts the third cell at 2 × (200 + 20) =
        // 440.
        layout.CellSpacing = new Vector2(20, 20);
        host.Step();
        Assert.Equal(440, cells[2].WorldRect.X, 0.01f);

        // The third cell moves to 2 × (100 + 20) = 240.
        layout.CellSize = new Vector2(100, 100);
        host.Step();
        Assert.Equal(240, cells[2].WorldRect.X, 0.01f);

        // With two columns the third cell wraps to the start of the second row, at x = 0.
        layout.Columns = 2;
        host.Step();
        Assert.Equal(0, cells[2].WorldRect.X, 0.01f);
        Assert.NotEqual(x, cells[2].WorldRect.X);
    }

    [Fact]
    public void TurningTheFitterOnAnAxisAfterTheFirstLayoutResizesTheElement()
    {
        var host = new HeadlessHost();
        var list = new Element("list", host.Canvas).Place(Anchor.TopLeft, 0, 0, 500, 0);
        UI.VerticalStack(list, spacing: 10, controlWidth: false);
        for (var i = 0; i < 2; i++) new Element("i" + i, list).SetSize(100, 100);
        host.Step();
        // The element was placed with height 0; the fitter made it 100 + 10 + 100.
        Assert.Equal(210, list.Height, 0.01f);
        var fitter = list.Fitter!;

        // The width shrinks from the placed 500 to that of the widest child, 100.
        fitter.Horizontal = FitMode.PreferredSize;
        host.Step();
        Assert.Equal(100, list.Width, 0.01f);

        // Releases the axis so that the 400 set next stands; a fitted height would return to 210.
        fitter.Vertical = FitMode.Unconstrained;
        list.SizeDelta = new Vector2(list.SizeDelta.X, 400);
        host.Step();
        Assert.Equal(400, list.Height, 0.01f);
    }

    [Fact]
    public void SettingAnUnchangedValueLeavesTheLayoutClean()
    {
        var (host, list, _) = Stack(vertical: true);
        var group = (VerticalLayout)list.Group!;
        Assert.False(host.App.LayoutDirty);
        // Repeats the spacing given in Stack, then the values the group already has by default.
        group.Spacing = 10;
        group.Reverse = false;
        group.ChildAlignment = TextAlign.TopLeft;
        Assert.False(host.App.LayoutDirty);
    }
}
