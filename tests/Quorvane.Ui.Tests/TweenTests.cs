using System.Numerics;
using Quorvane.Ui.Rendering;
using Quorvane.Ui.Testing;

namespace Quorvane.Ui.Tests;

public class TweenTests
{
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.InOutSine)]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        var mid = Easing.Evaluate(ease, 0.5f);
        Assert.InRange(mid, -0.5f, 1.5f);
    }

    [Fact]
    public void EaseShapesMidpoints()
    {
        Assert.Equal(0.5f, Easing.Evaluate(Ease.Linear, 0.5f), 5);
        Assert.Equal(0.75f, Easing.Evaluate(Ease.OutQuad, 0.5f), 5);
        Assert.Equal(0.25f, Easing.Evaluate(Ease.InQuad, 0.5f), 5);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
    }

    [Fact]
    public void MoveTakesItsDurationThenCompletesOnce()
    {
        var host = new HeadlessHost();
        var e = new Element("e", host.Canvas).Place(Anchor.BottomLeft, 0, 0, 10, 10);
        var completed = 0;
        var t = e.DoAnchorPos(new Vector2(100, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        host.Step(5, 0.1f);
        Assert.Equal(50f, e.AnchoredPosition.X, 2);
        Assert.True(t.IsActive);
        host.Step(5, 0.1f);
        Assert.Equal(100f, e.AnchoredPosition.X, 3);
        Assert.Equal(1, completed);
        Assert.True(t.IsComplete);
        host.Step(3, 0.1f);
        Assert.Equal(1, completed);
        Assert.Equal(0, host.App.Tweens.Count);
    }

    [Fact]
    public void DelayedTweenTakesItsStartValueWhenItBegins()
    {
        var host = new HeadlessHost();
        var e = new Element("e", host.Canvas);
        e.DoScale(2f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        host.Step(1, 0.25f);
        e.LocalScale = new Vector2(3, 3);
        host.Step(3, 0.25f);
        Assert.Equal(2.5f, e.LocalScale.X, 2);
        host.Step(2, 0.25f);
        Assert.Equal(2f, e.LocalScale.X, 3);
    }

    [Fact]
    public void KillStopsWhereItIsOrJumpsToTheEnd()
    {
        var host = new HeadlessHost();
        var panel = UI.Panel(host.Canvas, "p", new Color32(0, 0, 0));
        var done = 0;
        var colour = panel.DoColor(new Color32(200, 100, 0), 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        var fade = panel.Element.DoFade(0f, 1f).SetEase(Ease.Linear).OnComplete(() => done += 10);
        host.Step(5, 0.1f);
        colour.Kill();
        fade.Kill(complete: true);
        Assert.Equal(new Color32(100, 50, 0), panel.Color);
        Assert.Equal(0f, panel.Element.Alpha);
        Assert.Equal(10, done);
        host.Step(10, 0.1f);
        Assert.Equal(new Color32(100, 50, 0), panel.Color);
        Assert.Equal(10, done);
    }

    [Fact]
    public void PunchScaleOscillatesAndReturns()
    {
        var host = new HeadlessHost();
        var e = new Element("e", host.Canvas);
        e.DoPunchScale(new Vector2(0.1f), 0.5f, vibrato: 3, elasticity: 1f);
        var seen = new List<float>();
        for (var i = 0; i < 30; i++) { host.Step(1, 0.02f); seen.Add(e.LocalScale.X); }
        Assert.True(seen.Max() > 1.04f);
        Assert.True(seen.Min() < 0.98f);
        Assert.Equal(1f, e.LocalScale.X);
    }

    [Fact]
    public void DestroyedOwnerEndsItsTweensWithoutCompletion()
    {
        var host = new HeadlessHost();
        var e = new Element("e", host.Canvas);
        var done = false;
        var t = e.DoRotate(90, 1f).OnComplete(() => done = true);
        host.Step(2, 0.1f);
        e.Destroy();
        host.Step(20, 0.1f);
        Assert.False(done);
        Assert.False(t.IsActive);
        Assert.Equal(0, host.App.Tweens.Count);
    }

    [Fact]
    public void NamedStatesPlayAndReportCompletion()
    {
        var host = new HeadlessHost();
        var marker = Animations.LiveMarker(host.Canvas, "skeletonLive");
        host.Step();
        Assert.Equal("Live", marker.CurrentState);
        var scales = new List<float>();
        for (var i = 0; i < 60; i++) { host.Step(); scales.Add(marker.Element.LocalScale.X); }
        Assert.True(scales.Max() - scales.Min() > 0.2f);
        marker.Play("Idle");
        Assert.Equal(Vector2.One, marker.Element.LocalScale);

        var burst = Animations.CoinBurst(host.Canvas, "anim");
        string? completed = null;
        burst.Completed += s => completed = s;
        burst.Play("Coin");
        Assert.Equal(12, burst.Element.ChildCount);
        host.StepSeconds(1.5f);
        Assert.Equal("Coin", completed);
        Assert.Equal(0, burst.Element.ChildCount);
        Assert.False(burst.IsPlaying);
    }
}
