/*
 * Checks how a 1080 by 1920 portrait canvas is fitted into windows of other shapes, with one scale
 * for both axes, the spare room split evenly into bars, and points converted both ways.
 */
using System.Numerics;

namespace Quorvane.Desktop.Tests;

public class CanvasViewportTests
{
    [Fact]
    public void PortraitWindowOfSameShapeFillsExactly()
    {
        var v = CanvasViewport.Fit(540, 960);
        Assert.Equal(0.5f, v.Scale);
        Assert.Equal(Vector2.Zero, v.Offset);
    }

    [Fact]
    public void LandscapeWindowGetsBarsLeftAndRight()
    {
        var v = CanvasViewport.Fit(1920, 1080);
        Assert.Equal(1080f / 1920f, v.Scale, 5);
        Assert.Equal(0f, v.Offset.Y, 3);
        Assert.Equal((1920 - 1080 * v.Scale) / 2, v.Offset.X, 3);
    }

    [Fact]
    public void TallWindowGetsBarsTopAndBottom()
    {
        // Width limits the scale to 540 / 1080 = 0.5, so the canvas is 960 high and each bar gets
        // (1200 - 960) / 2 = 120.
        var v = CanvasViewport.Fit(540, 1200);
        Assert.Equal(0f, v.Offset.X, 3);
        Assert.Equal(120f, v.Offset.Y, 3);
    }

    [Fact]
    public void MapsWindowPixelsToCanvasAndBack()
    {
        var v = CanvasViewport.Fit(1920, 1080);
        var screen = v.ToScreen(new Vector2(540, 960));
        Assert.Equal(new Vector2(960, 540), screen);
        var back = v.ToCanvas(screen);
        Assert.NotNull(back);
        Assert.Equal(540f, back.Value.X, 3);
        Assert.Equal(960f, back.Value.Y, 3);
    }

    [Fact]
    public void PointerOnLetterboxBarIsOutsideCanvas()
    {
        // The canvas is only 607.5 wide here, so the left bar reaches x = 656.25 and a pointer at
        // x = 10 has no canvas position.
        var v = CanvasViewport.Fit(1920, 1080);
        Assert.Null(v.ToCanvas(new Vector2(10, 500)));
    }
}
