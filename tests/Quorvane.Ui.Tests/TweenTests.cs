/*
 * Drives tweens and animations through a headless host, whose steps advance time by fixed amounts,
 * so each expected value follows from arithmetic on elapsed time. The easing tests call the curve
 * function directly and need no host. The tween tests start a tween on an element, step part of
 * the way, check the intermediate value, then step past the end and check the final value and the
 * callbacks. The last tests do the same for named animation states and the spinner. Each test
 * builds its own host, so tween counts and skins do not carry over.
 */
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
        // Both ends are compared without a tolerance, so a curve that only comes close to 0 or 1
        // fails.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        var mid = Easing.Evaluate(ease, 0.5f);
        // The range is wider than 0 to 1 because some curves overshoot on the way.
        Assert.InRange(mid, -0.5f, 1.5f);
    }

    [Fact]
    public void EaseShapesMidpoints()
    {
        Assert.Equal(0.5f, Easing.Evaluate(Ease.Linear, 0.5f), 5);
        // With t = 0.5 the quadratic curves give 1 - 0.5 * 0.5 = 0.75 going out and 0.5 * 0.5 =
        // 0.25 going in.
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
        // Five steps of 0.1 s are half of the 1 s duration, so a linear move to 100 stands at 50.
        host.Step(5, 0.1f);
        Assert.Equal(50f, e.AnchoredPosition.X, 2);
        Assert.True(t.IsActive);
        host.Step(5, 0.1f);
        Assert.Equal(100f, e.AnchoredPosition.X, 3);
        Assert.Equal(1, completed);
        Assert.True(t.IsComplete);
        // Steps beyond the end show that completion is not reported again and that the finished
        // tween has left the app's list.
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
        // Changed during the 0.5 s delay. After four steps of 0.25 s the tween is halfway from 3
        // to 2, hence 2.5; a start value taken at creation would miss this change.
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
        // Adds 10 rather than 1, so the total tells which callback ran: 10 means the fade
        // completed and the colour tween did not.
        var fade = panel.Element.DoFade(0f, 1f).SetEase(Ease.Linear).OnComplete(() => done += 10);
        host.Step(5, 0.1f);
        colour.Kill();
        fade.Kill(complete: true);
        // Half of (200, 100, 0) from black; the later steps must leave it there.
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
        // Thirty steps of 0.02 s cover 0.6 s, past the 0.5 s punch, so the last scale must be
        // exactly 1 again.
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
        // Two more seconds would have finished the 1 s rotation, had the tween survived its owner.
        host.Step(20, 0.1f);
        Assert.False(done);
        Assert.False(t.IsActive);
        Assert.Equal(0, host.App.Tweens.Count);
    }

    [Fact]
    public void NamedStatesPlayAndReportCompletion()
    {
        var host = new HeadlessHost();
        var marker = UI.Panel(host.Canvas, "marker", Color32.White, 14).Element.SetSize(28, 28).Add<StateAnimator>().AddState("Pulse", new PulseState());
        marker.DefaultState = "Pulse";
        host.Step();
        Assert.Equal("Pulse", marker.CurrentState);
        var scales = new List<float>();
        for (var i = 0; i < 60; i++) { host.Step(); scales.Add(marker.Element.LocalScale.X); }
        Assert.True(scales.Max() - scales.Min() > 0.2f);
        // Leaving Pulse in mid-swing has to restore the scale at once, with no step in between.
        marker.Play("Idle");
        Assert.Equal(Vector2.One, marker.Element.LocalScale);

        var pop = Animations.Reveal(new Element("pop", host.Canvas).SetSize(100, 100), 0.5f);
        string? completed = null;
        pop.Completed += s => completed = s;
        pop.Play("Reveal");
        // No step has run since Play, so the state's first pose must be applied by Play itself.
        Assert.True(pop.Element.LocalScale.X < 0.5f);
        host.StepSeconds(1f);
        Assert.Equal("Reveal", completed);
        Assert.False(pop.IsPlaying);
        Assert.Equal(Vector2.One, pop.Element.LocalScale);
        Assert.Equal(1f, pop.Element.Alpha);
    }

    [Theory]
    [InlineData(null, 0x5B8DEF)]
    [InlineData(0x112233u, 0x112233)]
    public void SpinnerTakesTheAppSkinsAccent(uint? accent, int expected)
    {
        var host = new HeadlessHost();
        // A null accent leaves the host's skin alone, so that case checks the default colour.
        if (accent is { } a) host.App.Skin = UiSkin.Neutral with { Accent = Color32.FromHex(a) };
        var spinner = Animations.Spinner(host.Canvas, "spin");
        Assert.Equal(Color32.FromHex((uint)expected), spinner.Element.Get<Image>()!.Color);
        host.StepSeconds(0.25f);
        Assert.NotEqual(0f, spinner.Element.LocalRotation);
    }
}
