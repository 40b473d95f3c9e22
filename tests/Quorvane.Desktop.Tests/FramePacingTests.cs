/*
 * Pins the wait before the next frame: an active app gets ActiveFrameSeconds whatever its next
 * step, while an idle wait of 0.1 passes through, 0.0 or NaN becomes ActiveFrameSeconds, and 2.0
 * or infinity becomes MaxIdleSeconds.
 */
namespace Quorvane.Desktop.Tests;

public class FramePacingTests
{
    [Theory]
    [InlineData(true, double.PositiveInfinity, FramePacing.ActiveFrameSeconds)]
    [InlineData(false, 0.0, FramePacing.ActiveFrameSeconds)]
    [InlineData(false, 0.1, 0.1)]
    [InlineData(false, 2.0, FramePacing.MaxIdleSeconds)]
    [InlineData(false, double.PositiveInfinity, FramePacing.MaxIdleSeconds)]
    [InlineData(false, double.NaN, FramePacing.ActiveFrameSeconds)]
    public void NextFrameIsAtOnceWhileActiveElseAtTheAppsNextStepCapped(bool active, double nextFrameIn, double expected) =>
        Assert.Equal(expected, FramePacing.NextFrameDue(active, nextFrameIn), 6);
}
