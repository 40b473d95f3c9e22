/*
 * Checks scrolling through the normalised position, where 1 is the top and 0 the bottom, along
 * with inertia, wheel input and clipping. Make builds a view 1000 units high, so 30 items of 100
 * leave 2000 units to scroll, and most expected values are fractions of that. Content size and
 * clamping are read after a host.Step, which runs the layout.
 */
using System.Numerics;
using Quorvane.Ui.Testing;

namespace Quorvane.Ui.Tests;

public class ScrollViewTests
{
    /// <summary>
    /// Each item gets a Panel so that it has something to draw and to hit, and the final step lays
    /// the content out before a test reads or drags it.
    /// </summary>
    private static (HeadlessHost host, ScrollView sv) Make(int items, float itemHeight = 100)
    {
        var host = new HeadlessHost();
        var sv = UI.ScrollView(host.Canvas, "scroll");
        sv.Element.Place(Anchor.Center, 0, 0, 600, 1000);
        for (var i = 0; i < items; i++) new Element("item" + i, sv.Content!).SetSize(0, itemHeight).Add<Panel>();
        host.Step();
        return (host, sv);
    }

    [Fact]
    public void NormalisedPositionFollowsContentGrowth()
    {
        var (host, sv) = Make(5);
        // 500 units of content fit in a view of 1000, so there is nothing to scroll and the
        // position reads 1.
        Assert.Equal(1f, sv.VerticalNormalizedPosition);
        for (var i = 5; i < 30; i++) new Element("item" + i, sv.Content!).SetSize(0, 100);
        host.Step();
        Assert.Equal(3000f, sv.Content!.Height);
        Assert.Equal(1f, sv.VerticalNormalizedPosition, 4);
        sv.VerticalNormalizedPosition = 0;
        host.Step();
        Assert.Equal(0f, sv.VerticalNormalizedPosition, 4);
        // 10 more items below: the top stays put, so the bottom is now 1000 further down.
        for (var i = 30; i < 40; i++) new Element("item" + i, sv.Content!).SetSize(0, 100);
        host.Step();
        Assert.Equal(1000f / 3000f, sv.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void DragMovesContentAndInertiaDiesOut()
    {
        var (host, sv) = Make(30);
        var changes = new List<Vector2>();
        sv.OnValueChanged.AddListener(changes.Add);
        host.Drag("scroll", new Vector2(0, 510), steps: 10);
        // 500 past the 10-unit threshold: (view min - content min) / (3000 - 1000) drops by 500 / 2000.
        var afterDrag = sv.VerticalNormalizedPosition;
        // The exact figure would be 1 - 0.25 = 0.75; the range leaves room below for movement
        // during the drag's own frames.
        Assert.InRange(afterDrag, 0.70f, 0.76f);
        Assert.NotEmpty(changes);
        host.Step(300);
        var settled = sv.VerticalNormalizedPosition;
        Assert.True(settled < afterDrag, "inertia keeps moving after release");
        // Velocity must reach exactly zero instead of fading for ever, so that the position
        // compared after five more steps is equal without any tolerance.
        Assert.Equal(Vector2.Zero, sv.Velocity);
        host.Step(5);
        Assert.Equal(settled, sv.VerticalNormalizedPosition);
    }

    [Fact]
    public void SettingPositionStopsInertiaAndClamps()
    {
        var (host, sv) = Make(30);
        host.Drag("scroll", new Vector2(0, 400), steps: 4);
        Assert.NotEqual(Vector2.Zero, sv.Velocity);
        // Assigning a position has to clear the velocity too, or the ten steps that follow would
        // carry the content away from 0.5.
        sv.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(Vector2.Zero, sv.Velocity);
        host.Step(10);
        Assert.Equal(0.5f, sv.VerticalNormalizedPosition, 3);
        sv.VerticalNormalizedPosition = 7;
        host.Step();
        Assert.Equal(1f, sv.VerticalNormalizedPosition, 3);
        // Pulls the content down while it is already at the top. After 60 frames it must rest at 1
        // again.
        host.Drag("scroll", new Vector2(0, -900), steps: 3);
        host.Step(60);
        Assert.Equal(1f, sv.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void WheelScrollsAndContentThatFitsReadsOne()
    {
        var (host, sv) = Make(30);
        host.Wheel("scroll", -2);
        // Two notches down move 160 units, 80 for each, which gives 0.92.
        Assert.Equal(1f - 160f / 2000f, sv.VerticalNormalizedPosition, 3);
        var (_, small) = Make(3);
        Assert.Equal(1f, small.VerticalNormalizedPosition);
        Assert.Equal(0f, small.HorizontalNormalizedPosition);
    }

    [Fact]
    public void ItemsOutsideTheViewAreClippedAndNotDrawn()
    {
        var (host, sv) = Make(30);
        var drawn = 0;
        foreach (var c in host.Draws.Commands)
            if (c.Source is Element { Name: var n } && n.StartsWith("item")) drawn++;
        // The view shows 1000 / 100 = 10 items, and the other 20 must produce no commands at all.
        Assert.Equal(10, drawn);
        Assert.Contains(host.Draws.Commands.ToArray(), c => c.Kind == Rendering.DrawKind.ClipPush);
        // The view ends at y 460, so this point is 20 below it. The eleventh item covers y
        // 360..460 and would be hit if raycasts ignored the clip.
        var below = host.App.Events.Raycast(new Vector2(540, 960 - 520));
        Assert.Null(below);
    }
}
