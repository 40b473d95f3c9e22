using System.Numerics;
using Quorvane.Desktop.Input;

namespace Quorvane.Desktop.Tests;

public class ButtonQueueTests
{
    /// <summary>
    /// Events between two frames as d(own)/u(p), each at x = its index. Each frame the queue hands out is written
    /// P(ressed)/R(eleased) @ the x it sits at, then the held state after it: d, u, or ? when no event is left and
    /// the window's own button state decides.
    /// </summary>
    [Theory]
    [InlineData("du", "PR@0?")]                 // an instant click: one frame, a tap
    [InlineData("d", "P@0?")]                   // a press held over the frame
    [InlineData("u", "R@0?")]                   // the release of a press taken earlier
    [InlineData("dudu", "PR@0u|PR@2?")]         // a double click within one poll: two taps, two frames
    [InlineData("dud", "PR@0u|P@2?")]
    [InlineData("ud", "R@0u|P@1?")]             // a release, then a new press: the press waits a frame
    [InlineData("udu", "R@0u|PR@1?")]
    [InlineData("", "-")]
    public void EventsBetweenTwoFramesAreHandedOutFrameByFrame(string events, string frames)
    {
        var q = new ButtonQueue();
        for (var i = 0; i < events.Length; i++) q.Add(events[i] == 'd', new Vector2(i, 7));
        var got = new List<string>();
        do
        {
            var f = q.Take();
            if (!f.Pressed && !f.Released)
            {
                Assert.Null(f.At);
                got.Add("-");
                break;
            }
            Assert.Equal(7, f.At!.Value.Y);
            var held = f.DownAfter switch { true => "d", false => "u", null => "?" };
            got.Add($"{(f.Pressed ? "P" : "")}{(f.Released ? "R" : "")}@{f.At.Value.X}{held}");
        } while (q.Count > 0);
        Assert.Equal(frames, string.Join('|', got));
    }

    [Fact]
    public void ALoopThatStopsReadingDoesNotGrowTheQueueWithoutEnd()
    {
        var q = new ButtonQueue();
        for (var i = 0; i < 10 * ButtonQueue.Capacity; i++) q.Add(i % 2 == 0, Vector2.Zero);
        Assert.Equal(ButtonQueue.Capacity, q.Count);
    }
}
