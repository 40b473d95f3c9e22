/*
 * Checks two pieces of rendering geometry: a stack of clip rectangles, where a push narrows the
 * area already in force, and the outline points of a radial fill, which start at the top centre
 * (0.5, 0) of a unit square with y pointing down.
 */
using System.Numerics;
using Quorvane.Desktop.Rendering;

namespace Quorvane.Desktop.Tests;

public class ClipAndFillTests
{
    [Fact]
    public void NestedClipsIntersectAndPopRestoresOuter()
    {
        var s = new ClipStack();
        s.Push(new PixelRect(0, 0, 100, 100));
        // The pushed rectangle would end at (150, 180); cut to the outer 100 by 100 it keeps 50 by
        // 20.
        var inner = s.Push(new PixelRect(50, 80, 100, 100));
        Assert.Equal(new PixelRect(50, 80, 50, 20), inner);
        // Pop returns the clip in force afterwards, and null once none is left, even on an already
        // empty stack.
        Assert.Equal(new PixelRect(0, 0, 100, 100), s.Pop());
        Assert.Null(s.Pop());
        Assert.Null(s.Pop());
    }

    [Fact]
    public void DisjointClipIsEmpty()
    {
        var r = PixelRect.Intersect(new PixelRect(0, 0, 10, 10), new PixelRect(20, 20, 5, 5));
        Assert.Equal(0, r.Width);
        Assert.Equal(0, r.Height);
    }

    [Fact]
    public void RadialQuarterClockwiseEndsAtRightCentre()
    {
        var pts = RadialFill.EdgePoints(0.25f, counterClockwise: false);
        Assert.Equal(new Vector2(0.5f, 0f), pts[0]);
        Assert.Contains(new Vector2(1f, 0f), pts);
        Assert.Equal(new Vector2(1f, 0.5f), pts[^1]);
    }

    [Fact]
    public void RadialCounterClockwiseGoesLeft()
    {
        var pts = RadialFill.EdgePoints(0.25f, counterClockwise: true);
        Assert.Equal(new Vector2(0f, 0.5f), pts[^1]);
    }

    [Fact]
    public void RadialFullCircleReturnsToTop()
    {
        // The closing point repeats the start and is counted among the nine.
        var pts = RadialFill.EdgePoints(1f, counterClockwise: false);
        Assert.Equal(pts[0], pts[^1]);
        Assert.Equal(9, pts.Count);
    }

    [Fact]
    public void RadialEmptyHasNoPoints() => Assert.Empty(RadialFill.EdgePoints(0f, false));
}
