/*
 * Tests chains of tweens on one element: order and delays, killing, and the element's destruction.
 * Each test takes a fresh host and element from Setup, chains steps with Then, and moves time on
 * with StepSeconds. Then receives a function rather than a tween, so a step is created when its
 * turn comes and starts from the state the previous one left.
 */
using System.Numerics;
using Quorvane.Ui.Testing;

namespace Quorvane.Ui.Tests;

public sealed class TweenSequenceTests
{
    private static (HeadlessHost Host, Element E) Setup()
    {
        var host = new HeadlessHost();
        var e = new Element("e", host.Canvas).Place(Anchor.BottomLeft, 0, 0, 10, 10);
        return (host, e);
    }

    /// <summary>
    /// Timeline: X moves from 0 to 1 s, Y from 1 to 2 s, the delay lasts until 2.5 s and the scale
    /// until 3 s. The checks fall at 1.1, 2.1, 2.5 and 3.3 s; linear easing puts Y near 5 at the
    /// first.
    /// </summary>
    [Fact]
    public void ThenStartsEachStepFromWhereThePreviousEndedAfterItAndTheDelay()
    {
        var (host, e) = Setup();
        var done = 0;
        var seq = e.DoAnchorPos(new Vector2(100, 0), 1f).SetEase(Ease.Linear)
            .Then(() => e.DoAnchorPos(new Vector2(100, 50), 1f).SetEase(Ease.Linear))
            .Delay(0.5f)
            .Then(() => e.DoScale(2f, 0.5f).SetEase(Ease.Linear))
            .OnComplete(() => done++);

        host.StepSeconds(1.1f);
        Assert.Equal(100, e.AnchoredPosition.X, 0.5f);
        Assert.InRange(e.AnchoredPosition.Y, 0f, 10f);
        host.StepSeconds(1f);
        Assert.Equal(new Vector2(100, 50), e.AnchoredPosition);
        Assert.Equal(Vector2.One, e.LocalScale);
        host.StepSeconds(0.4f);
        Assert.Equal(Vector2.One, e.LocalScale);
        Assert.True(seq.IsActive);
        host.StepSeconds(0.8f);

        Assert.Equal(new Vector2(2, 2), e.LocalScale);
        Assert.Equal(1, done);
        Assert.True(seq.IsComplete);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void KillingStopsTheRestAndKillingWithCompletionJumpsEveryStepToItsEnd()
    {
        var (host, e) = Setup();
        var done = 0;
        var seq = e.DoAnchorPos(new Vector2(100, 0), 1f).Then(() => e.DoScale(3f, 1f)).OnComplete(() => done++);
        host.StepSeconds(0.5f);
        seq.Kill();
        host.StepSeconds(3f);
        Assert.Equal(Vector2.One, e.LocalScale);
        Assert.Equal(0, done);
        Assert.False(seq.IsActive);

        var other = e.DoAnchorPos(new Vector2(0, 0), 1f).Then(() => e.DoScale(3f, 1f)).OnComplete(() => done++);
        // No time passes after this call, so Kill itself has to create the scale step that had not
        // started, bring both to their end values and run the completion callback.
        other.Kill(complete: true);
        Assert.Equal(Vector2.Zero, e.AnchoredPosition);
        Assert.Equal(new Vector2(3, 3), e.LocalScale);
        Assert.Equal(1, done);
        Assert.True(other.IsComplete);
    }

    [Fact]
    public void ASequenceDiesWithItsElement()
    {
        var (host, e) = Setup();
        var made = 0;
        var seq = e.DoAnchorPos(new Vector2(100, 0), 1f).Then(() => { made++; return e.DoScale(2f, 1f); });
        host.StepSeconds(0.3f);
        e.Destroy();
        host.StepSeconds(2f);
        // The element died at 0.3 s, before the first step ended, so the function for the second
        // must not run.
        Assert.Equal(0, made);
        Assert.False(seq.IsComplete);
    }
}
