/*
 * Steps a headless UI host by hand and checks three values the app reports after a frame:
 * FrameChanged, IsActive and NextFrameIn. Most tests settle a small scene until it is idle, cause
 * one kind of activity, step again and check that the app wakes and then returns to idle. They are
 * independent values: a frame can be active without a changed picture, and an idle app can still
 * name a time for its next step. The last test covers the queue that lets a waiting thread be
 * woken by posted work.
 */
using System.Collections;
using Quorvane.Ui.Core;
using Quorvane.Ui.Rendering;
using Quorvane.Ui.Testing;

namespace Quorvane.Ui.Tests;

/// <summary>What the app tells its host about a frame: did the picture change, is more coming, when is the next step due.</summary>
public class IdleFrameTests
{
    /// <summary>
    /// Builds a panel and a label, then runs three frames so that the changes of the first frame
    /// are over and tests start from an idle screen.
    /// </summary>
    private static (HeadlessHost Host, Label Label) Screen()
    {
        var host = new HeadlessHost();
        Label label = null!;
        host.LoadScene("Idle", root =>
        {
            UI.Panel(root, "bg", Color32.FromHex(0x0E1424)).Element.Stretch();
            label = UI.Label(root, "txt", "steady", 40, Color32.White);
        });
        host.Step(3);
        return (host, label);
    }

    /// <summary>
    /// Judges the latest frame only. NextFrameIn is left to the caller, because a screen waiting
    /// for a timer is idle too.
    /// </summary>
    private static void AssertIdle(HeadlessHost host)
    {
        Assert.False(host.App.FrameChanged, "picture changed");
        Assert.False(host.App.IsActive, "still active");
    }

    [Fact]
    public void SteadyScreenChangesNothingAndWaits()
    {
        var (host, _) = Screen();
        host.Step();
        AssertIdle(host);
        // Infinity means that no timer or condition is pending, so only outside work can call for
        // another frame.
        Assert.Equal(double.PositiveInfinity, host.App.NextFrameIn);
    }

    /// <summary>
    /// The second step must be unchanged, which shows that the third is reported as changed because
    /// of InvalidatePicture alone.
    /// </summary>
    [Fact]
    public void FirstFrameAndAnInvalidatedPictureCountAsChanged()
    {
        var host = new HeadlessHost();
        host.Step();
        Assert.True(host.App.FrameChanged);
        host.Step();
        Assert.False(host.App.FrameChanged);
        host.App.InvalidatePicture();
        host.Step();
        Assert.True(host.App.FrameChanged);
    }

    /// <summary>
    /// These names are matched in the switch below, where the last one falls to the default arm; a
    /// name without its own arm would silently test the texture.
    /// </summary>
    public static TheoryData<string> Changes => new() { "posted text", "colour", "hidden", "moved", "picture pixels" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeOnScreenIsOneChangedFrame(string change)
    {
        var (host, label) = Screen();
        var texture = Texture.Solid(4, 4, Color32.White);
        UI.Image(host.Canvas, "img", texture, Color32.White).Element.SetSize(50, 50);
        // Lets the newly added image settle, so that the change measured later is only the one
        // made by the chosen action.
        host.Step(2);
        AssertIdle(host);

        Action act = change switch
        {
            "posted text" => () => host.Queue.Post(() => label.Text = "new"),
            "colour" => () => label.Color = Color32.FromHex(0xFF3B5C),
            "hidden" => () => label.Element.SetActive(false),
            "moved" => () => label.Element.AnchoredPosition += new System.Numerics.Vector2(0, 5),
            _ => () => texture.Set(4, 4, new byte[64]),
        };
        act();
        host.Step();
        Assert.True(host.App.FrameChanged, change);
        Assert.True(host.App.IsActive, change);
        host.Step(2);
        AssertIdle(host);
    }

    /// <summary>
    /// The 25 frames must together stay below the tween's 0.5 s; at 1/60 s each they take about
    /// 0.42 s. Meanwhile NextFrameIn is 0, so the next frame is wanted at once.
    /// </summary>
    [Fact]
    public void RunningTweenKeepsFramesComingUntilItEnds()
    {
        var (host, label) = Screen();
        label.Element.DoScale(2f, 0.5f);
        for (var i = 0; i < 25; i++)
        {
            host.Step();
            Assert.True(host.App.IsActive, $"frame {i}");
            Assert.Equal(0, host.App.NextFrameIn);
        }
        host.StepSeconds(0.5f);
        host.Step(2);
        AssertIdle(host);
    }

    /// <summary>
    /// A timed wait leaves the app idle but with a finite due time: just under 2 s at first, just
    /// under 1 s after a one-second step. The next such step passes the due time, and the routine
    /// runs within that same frame.
    /// </summary>
    [Fact]
    public void RoutineWaitingSecondsNamesWhenItIsDueAndRunsThen()
    {
        var (host, label) = Screen();
        IEnumerator Later() { yield return new WaitForSeconds(2f); label.Text = "later"; }
        label.Element.StartRoutine(Later());
        host.Step(2);
        AssertIdle(host);
        Assert.InRange(host.App.NextFrameIn, 1.9, 2.0);
        host.Step(1, 1f);
        Assert.InRange(host.App.NextFrameIn, 0.9, 1.0);
        host.Step(1, 1f);
        Assert.Equal("later", label.Text);
        Assert.True(host.App.FrameChanged);
    }

    /// <summary>
    /// A routine that yields null wants the very next frame and keeps the app active. A WaitUntil
    /// cannot tell when its condition will hold, so the app is idle and asks for a step after
    /// ConditionPollSeconds.
    /// </summary>
    [Fact]
    public void RoutineWorkingEveryFrameIsActiveConditionWaitIsPolled()
    {
        var (host, label) = Screen();
        var ready = false;
        IEnumerator CountUp() { for (var i = 0; i < 3; i++) { label.Text = i.ToString(); yield return null; } }
        IEnumerator WaitReady() { yield return new WaitUntil(() => ready); label.Text = "ready"; }
        label.Element.StartRoutine(CountUp());
        host.Step();
        Assert.True(host.App.IsActive);
        host.Step(4);
        label.Element.StartRoutine(WaitReady());
        host.Step(2);
        AssertIdle(host);
        Assert.Equal(UiApp.ConditionPollSeconds, host.App.NextFrameIn);
        ready = true;
        host.Step();
        Assert.Equal("ready", label.Text);
        Assert.True(host.App.FrameChanged);
    }

    [Fact]
    public void InputAndARequestedFrameAreActive()
    {
        var (host, _) = Screen();
        var button = UI.Button(host.Canvas, "btn", "Go", Color32.White);
        button.Element.SetSize(200, 100);
        host.Step(2);
        AssertIdle(host);
        host.Click("btn");
        Assert.True(host.App.IsActive);
        host.Step(3);
        AssertIdle(host);
        host.App.RequestFrame();
        host.Step();
        Assert.True(host.App.IsActive);
        // A requested frame counts as activity, but nothing on screen differs, so the picture is
        // not reported as changed.
        Assert.False(host.App.FrameChanged);
    }

    /// <summary>
    /// Skip moves the clock on by 2.5 s without counting a frame. That is enough for the 2 s wait,
    /// which ends in the next step, while the tween must not jump to its end.
    /// </summary>
    [Fact]
    public void SkippedTimeReachesTimedWaitsButNotFrameMotions()
    {
        var (host, label) = Screen();
        IEnumerator Later() { yield return new WaitForSeconds(2f); label.Text = "later"; }
        label.Element.StartRoutine(Later());
        label.Element.DoAnchorPos(new System.Numerics.Vector2(600, 0), 1f).SetEase(Ease.Linear);
        var before = (host.Clock.FrameCount, host.Clock.UtcNow);
        host.Clock.Skip(2.5);
        Assert.Equal(before.FrameCount, host.Clock.FrameCount);
        Assert.Equal(before.UtcNow.AddSeconds(2.5), host.Clock.UtcNow);
        host.Step(1, 1f / 60f);
        Assert.Equal("later", label.Text);
        // The tween moved one frame's worth, not the skipped seconds.
        Assert.InRange(label.Element.AnchoredPosition.X, 1f, 30f);
    }

    /// <summary>
    /// WaitForWork returns false when its time runs out and true once work is posted. The 50 ms
    /// delay lets the wait begin before the post. After Drain the queue is empty again, which the
    /// zero timeout checks without waiting.
    /// </summary>
    [Fact]
    public async Task QueueWakesAWaitingThreadWhenWorkIsPosted()
    {
        var queue = new MainThreadQueue();
        Assert.False(queue.WaitForWork(TimeSpan.FromMilliseconds(20)));
        var poster = Task.Run(async () => { await Task.Delay(50); queue.Post(() => { }); });
        Assert.True(queue.WaitForWork(TimeSpan.FromSeconds(10)));
        await poster;
        queue.Drain();
        Assert.False(queue.WaitForWork(TimeSpan.Zero));
    }
}
