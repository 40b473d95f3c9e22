/*
 * Checks the geometry of the element tree: anchors, offsets, rotation and scale, the stack and
 * grid layouts, and the draw commands built from them. Layout groups and draw commands are brought
 * up to date by host.Step, so those tests step before reading, while WorldRect, Position and the
 * offsets are read straight after being set. World coordinates have y pointing up from the
 * bottom-left of a 1080x1920 canvas, but draw commands measure y down from the top.
 */
using System.Numerics;
using Quorvane.Ui.Rendering;
using Quorvane.Ui.Testing;

namespace Quorvane.Ui.Tests;

public class LayoutTests
{
    /// <summary>
    /// Compares within eps on both sides, because chained float transforms seldom land on exact
    /// values.
    /// </summary>
    private static void Near(float expected, float actual, float eps = 0.01f) => Assert.InRange(actual, expected - eps, expected + eps);

    /// <summary>
    /// Size is the anchor span plus sizeDelta, and the pivot lands on its point in that span plus
    /// anchoredPos. In the fourth row the width is 1000 - 40 = 960 and x is 40 + 500 - 480 = 60. In
    /// the last row the anchors span 500, the pivot is the left edge, and x is 40 + 250 + 10 = 300.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPos, sizeDelta => world rect x, y, w, h (parent 1000x500 at 40,60)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 490f, 285f, 100f, 50f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 20f, -30f, 200f, 80f, 60f, 450f, 200f, 80f)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 100f, 100f, 930f, 70f, 100f, 100f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 60f, 70f, 960f, 480f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 120f, 40f, 440f, 1000f, 120f)]
    [InlineData(0.25f, 0f, 0.75f, 1f, 0f, 0f, 10f, 5f, 0f, 0f, 300f, 65f, 500f, 500f)]
    public void AnchorsPivotAndSizeGiveWorldRect(float aminX, float aminY, float amaxX, float amaxY, float px, float py,
        float posX, float posY, float sdX, float sdY, float x, float y, float w, float h)
    {
        var host = new HeadlessHost();
        var parent = new Element("p", host.Canvas).Place(Anchor.BottomLeft, 40, 60, 1000, 500);
        var e = new Element("e", parent)
        {
            AnchorMin = new Vector2(aminX, aminY), AnchorMax = new Vector2(amaxX, amaxY), Pivot = new Vector2(px, py),
            AnchoredPosition = new Vector2(posX, posY), SizeDelta = new Vector2(sdX, sdY),
        };
        var r = e.WorldRect;
        Near(x, r.X); Near(y, r.Y); Near(w, r.Width); Near(h, r.Height);
    }

    [Fact]
    public void OffsetsRoundTripThroughSizeDeltaAndPosition()
    {
        var host = new HeadlessHost();
        // The arguments are insets in the order left, top, right, bottom. OffsetMax comes out
        // negative because it is measured inward from the top-right anchor.
        var e = new Element("e", host.Canvas).Stretch(10, 20, 30, 40);
        Assert.Equal(new Vector2(10, 40), e.OffsetMin);
        Assert.Equal(new Vector2(-30, -20), e.OffsetMax);
        // Moving one corner must leave the other in place, so size and position both change: the
        // width becomes 1080 - 100 - 30 = 950 and the height 1920 - 100 - 20 = 1800.
        e.OffsetMin = new Vector2(100, 100);
        Assert.Equal(new Vector2(100, 100), e.OffsetMin);
        Assert.Equal(new Vector2(-30, -20), e.OffsetMax);
        Near(1080 - 130, e.Width);
        Near(1920 - 120, e.Height);
    }

    [Fact]
    public void RotationAndScaleComposeDownTheTree()
    {
        var host = new HeadlessHost();
        var wheel = new Element("wheel", host.Canvas).Place(Anchor.Center, 0, 0, 400, 400);
        wheel.LocalRotation = 90;
        wheel.LocalScale = new Vector2(2, 2);
        var item = new Element("item", wheel).Place(Anchor.Center, 100, 0, 50, 50);
        // (100, 0) in the wheel, scaled by 2 and turned a quarter counter-clockwise, lands 200 above the centre.
        var p = item.Position;
        Near(540, p.X); Near(960 + 200, p.Y);
        Near(90, item.WorldRotation);
        // Writing a world position goes back through the parent's rotation and scale, so the
        // wheel's own centre becomes local (0, 0).
        item.Position = new Vector2(540, 960);
        Near(0, item.LocalPosition.X); Near(0, item.LocalPosition.Y);
    }

    [Fact]
    public void VerticalStackGrowsWithChildrenAndPinsThemFromTheTop()
    {
        var host = new HeadlessHost();
        var list = new Element("list", host.Canvas).Place(Anchor.TopLeft, 0, 0, 500, 0);
        UI.VerticalStack(list, spacing: 10, padding: new Padding(5, 20, 5, 30));
        var items = new List<Element>();
        for (var i = 0; i < 3; i++) items.Add(new Element("i" + i, list).SetSize(100, 100));
        host.Step();
        // Top and bottom padding, three items of 100 and two gaps of 10 add up to 370. The list
        // starts at height 0, so all of it comes from the layout.
        Near(20 + 30 + 300 + 20, list.Height);
        // The stack overrides the item's own width of 100 with the list width less the side
        // padding, 500 - 5 - 5.
        Near(490, items[0].Width);
        Near(1920 - 20, items[0].WorldRect.YMax);
        Near(1920 - 20 - 110, items[1].WorldRect.YMax);
        // An inactive child gives up both its height and its gap, so the third item moves up into
        // the second slot.
        items[1].SetActive(false);
        host.Step();
        Near(20 + 30 + 200 + 10, list.Height);
        Near(1920 - 20 - 110, items[2].WorldRect.YMax);
    }

    [Fact]
    public void GridFillsRowsLeftToRight()
    {
        var host = new HeadlessHost();
        // A width of 650 holds three cells, 3 * 200 + 2 * 10 = 620, while a fourth would need 830.
        // Five cells therefore make two rows, and cells[3] starts the second.
        var grid = new Element("g", host.Canvas).Place(Anchor.TopLeft, 0, 0, 650, 0);
        UI.Grid(grid, new Vector2(200, 100), new Vector2(10, 20));
        var cells = new List<Element>();
        for (var i = 0; i < 5; i++) cells.Add(new Element("c" + i, grid));
        host.Step();
        Near(100 * 2 + 20, grid.Height);
        Near(420, cells[2].WorldRect.X);
        Near(0, cells[3].WorldRect.X);
        Near(1920 - 120, cells[3].WorldRect.YMax);
    }

    [Fact]
    public void UnchangedFrameDoesNotRelayout()
    {
        var host = new HeadlessHost();
        var e = new Element("e", host.Canvas).Place(Anchor.Center, 0, 0, 10, 10);
        host.Step();
        Assert.False(host.App.LayoutDirty);
        // Writing an equal value must not mark the layout dirty, whereas a different value marks
        // it at once, without waiting for a step.
        e.SizeDelta = new Vector2(10, 10);
        Assert.False(host.App.LayoutDirty);
        e.SizeDelta = new Vector2(20, 10);
        Assert.True(host.App.LayoutDirty);
    }

    [Fact]
    public void DrawCommandsCarryTransformedGeometry()
    {
        var host = new HeadlessHost();
        var p = UI.Panel(host.Canvas, "p", Color32.White, 8);
        p.Element.Place(Anchor.TopLeft, 100, -50, 200, 80);
        host.Step();
        var c = Assert.Single(host.CommandsOf(p.Element));
        Assert.Equal(DrawKind.Rect, c.Kind);
        // An offset of -50 from the top in layout space becomes +50 here, as draw space counts
        // downwards.
        Assert.Equal(new Vector2(100, 50), c.Position);
        Assert.Equal(new Vector2(200, 80), c.Size);
        Assert.Equal(0f, c.Rotation);
        p.Element.SetPivot(0.5f, 0.5f).SetRotation(30).SetScale(2);
        host.Step();
        c = Assert.Single(host.CommandsOf(p.Element));
        // Flipping the y axis also flips the turning direction, so 30 degrees in layout is -30 in
        // the command.
        Near(-30, c.Rotation);
        Assert.Equal(new Vector2(400, 160), c.Size);
        // Position and Size describe the scaled but unrotated rectangle, and Origin is the point
        // it turns about, here its centre because the pivot is (0.5, 0.5).
        Assert.Equal(c.Origin, c.Position + c.Size / 2);
    }
}
