/*
 * Steps the balance counting routine by hand on a manual clock and compares the full list of texts
 * it set with the expected one.
 */
using Quorvane.Client.State;
using Quorvane.Ui.Core;

namespace Quorvane.Client.Tests.State;

public sealed class BalanceCountTests : IDisposable
{
    private readonly ClientSession _session = ClientState.ResetForTests();

    public void Dispose() => ClientState.End();

    /// <summary>Runs the routine frame by frame with the given frame times; returns every text it set.</summary>
    private static List<string> Run(int oldValue, int newValue, float frame, int maxFrames = 1000)
    {
        var clock = new ManualClock(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        // The routine takes its time from this clock, so it is set before the routine is created
        // and advances only between MoveNext calls.
        BettingManagerScript.Clock = clock;
        var texts = new List<string>();
        var routine = BettingManagerScript.SetBalanceValue(texts.Add, oldValue, newValue);
        var frames = 0;
        while (routine.MoveNext())
        {
            Assert.True(++frames < maxFrames, "routine did not end");
            clock.Advance(frame);
        }
        return texts;
    }

    /// <summary>
    /// The count lasts one second and drops fractions: 0 to 3 in 0.3 s frames passes 0.9, 1.8 and
    /// 2.7, shown as 0, 1 and 2, then ends on 3.
    /// </summary>
    [Theory]
    [InlineData(100, 200, 0.25f, new[] { "100", "125", "150", "175", "200" })]
    [InlineData(200, 100, 0.5f, new[] { "200", "150", "100" })]
    [InlineData(500, 500, 0.5f, new[] { "500", "500", "500" })]
    [InlineData(0, 3, 0.3f, new[] { "0", "0", "1", "2", "3" })]
    [InlineData(1000, 2000000, 1.5f, new[] { "1000", "2000000" })]
    public void CountsOncePerFrameAndEndsOnTheExactValue(int oldValue, int newValue, float frame, string[] expected) =>
        Assert.Equal(expected, Run(oldValue, newValue, frame));
}
