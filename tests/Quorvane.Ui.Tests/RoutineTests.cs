/*
 * Pins down when coroutines run relative to frames, and how they end. StartRoutine runs the body
 * at once up to its first yield, and after that each host.Step is one frame in which due routines
 * resume. That is why a loop that yields null has run one time more than the number of steps taken
 * since it started. Routines belong to an element and stop with it, while App.Routines.Count shows
 * how many the app still holds. Tests that replace the static UiLog.Sink put the old one back in a
 * finally block, since other tests share it.
 */
using System.Collections;
using Quorvane.Ui.Testing;

namespace Quorvane.Ui.Tests;

public class RoutineTests
{
    /// <summary>
    /// The owner is a bare element on the canvas, so its routines can be stopped or destroyed
    /// without touching other elements.
    /// </summary>
    private static (HeadlessHost, Element) Host()
    {
        var host = new HeadlessHost();
        return (host, new Element("owner", host.Canvas));
    }

    [Fact]
    public void NullWaitsOneFrame()
    {
        var (host, e) = Host();
        var steps = new List<long>();
        IEnumerator Body() { steps.Add(host.App.FrameIndex); yield return null; steps.Add(host.App.FrameIndex); yield return null; steps.Add(host.App.FrameIndex); }
        // Takes the frame index to 1, so the first entry shows that the body ran inside
        // StartRoutine and not on the next frame.
        host.Step();
        var r = e.StartRoutine(Body());
        Assert.Equal([1L], steps);
        host.Step();
        Assert.Equal([1L, 2L], steps);
        host.Step();
        Assert.Equal([1L, 2L, 3L], steps);
        Assert.True(r.IsDone);
    }

    /// <summary>
    /// The wait starts at StartRoutine, before the first step. With 0.5 s and frames of 0.1 s, four
    /// steps reach 0.4 s and must still wait, and the fifth resumes the body on that same frame,
    /// not one later.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.1f, 5)]
    [InlineData(1f, 0.25f, 4)]
    [InlineData(0.3f, 0.1f, 3)]
    public void SecondsWaitResumesOnTheFrameItIsDue(float seconds, float dt, int frames)
    {
        var (host, e) = Host();
        var done = false;
        IEnumerator Body() { yield return new WaitForSeconds(seconds); done = true; }
        e.StartRoutine(Body());
        host.Step(frames - 1, dt);
        Assert.False(done);
        host.Step(1, dt);
        Assert.True(done);
    }

    [Fact]
    public void EndOfFrameResumesAfterTheDrawListIsBuilt()
    {
        var (host, e) = Host();
        var label = UI.Label(host.Canvas, "l", "before");
        label.Element.Place(Anchor.Center, 0, 0, 400, 60);
        var drawnAtResume = new List<string>();
        IEnumerator Body()
        {
            // Set during Update, so it is in time for this frame's draw list. The text set after
            // the yield comes too late for that list, though the label already holds it when Step
            // returns.
            label.Text = "during";
            yield return WaitForEndOfFrame.Instance;
            drawnAtResume.AddRange(host.DrawnTexts());
            label.Text = "after";
        }
        var behaviour = e.Add<Starter>();
        behaviour.Body = Body;
        host.Step();
        Assert.Equal(["during"], drawnAtResume);
        Assert.Equal("after", label.Text);
    }

    /// <summary>
    /// Starts the routine from inside the frame's Update instead of from the test, and clears Body
    /// so that later frames do not start it again.
    /// </summary>
    private sealed class Starter : Behaviour
    {
        public Func<IEnumerator>? Body;
        protected internal override void Update() { if (Body != null) { StartRoutine(Body()); Body = null; } }
    }

    [Fact]
    public void UntilWhileAndTaskWaitsResumeWhenTheirConditionHolds()
    {
        var (host, e) = Host();
        var flag = false;
        var tcs = new TaskCompletionSource();
        var log = new List<string>();
        IEnumerator Body()
        {
            yield return new WaitUntil(() => flag);
            log.Add("until");
            yield return new WaitWhile(() => flag);
            log.Add("while");
            yield return tcs.Task;
            log.Add("task");
            yield return Nested();
            log.Add("end");
        }
        IEnumerator Nested() { log.Add("nested"); yield return null; }
        e.StartRoutine(Body());
        // All three steps test the condition and find it false, so the body stays at its first
        // yield.
        host.Step(3);
        Assert.Empty(log);
        flag = true;
        host.Step();
        Assert.Equal(["until"], log);
        // WaitWhile is the reverse of WaitUntil and lets go once its condition is false. The body
        // then stops at the unfinished task, however many more frames pass.
        flag = false;
        host.Step(2);
        Assert.Equal(["until", "while"], log);
        tcs.SetResult();
        host.Step();
        // A yielded enumerator starts in the frame that reaches it, so "task" and "nested" are
        // logged by the same step.
        Assert.Equal(["until", "while", "task", "nested"], log);
        host.Step();
        // When the nested body finishes, the outer one goes on in that same frame without losing
        // another.
        Assert.Equal("end", log[^1]);
    }

    [Fact]
    public void DestroyingTheOwnerStopsItsRoutines()
    {
        var (host, e) = Host();
        var child = new Element("child", e);
        var ticks = 0;
        IEnumerator Body() { while (true) { ticks++; yield return null; } }
        var r = child.StartRoutine(Body());
        host.Step(3);
        // One tick from StartRoutine and one from each of three steps.
        Assert.Equal(4, ticks);
        // Destroys the parent, not the owner itself, so the stop has to reach routines of
        // descendants.
        e.Destroy();
        host.Step(3);
        Assert.Equal(4, ticks);
        Assert.True(r.IsDone);
        Assert.Equal(0, host.App.Routines.Count);
    }

    [Fact]
    public void RoutineThatDestroysItsOwnerOrThrowsEndsQuietly()
    {
        var (host, e) = Host();
        var other = new Element("other", host.Canvas);
        var after = false;
        // Destroying the owner does not cut the running code short: the body goes on to its next
        // yield and is then never resumed, so after stays true.
        IEnumerator Suicide() { yield return null; e.Destroy(); after = true; yield return null; after = false; }
        // The exception must end only this routine and be logged once as an error. Other runs on
        // the same element and has to keep ticking.
        IEnumerator Throws() { yield return null; throw new InvalidOperationException("boom"); }
        var otherTicks = 0;
        IEnumerator Other() { while (true) { otherTicks++; yield return null; } }
        var errors = new List<string>();
        var old = UiLog.Sink;
        UiLog.Sink = (l, m, _) => { if (l == UiLogLevel.Error) errors.Add(m); };
        try
        {
            var r1 = e.StartRoutine(Suicide());
            var r2 = other.StartRoutine(Throws());
            other.StartRoutine(Other());
            host.Step(3);
            Assert.True(after);
            Assert.True(r1.IsDone);
            Assert.True(r2.IsDone);
            Assert.Equal(4, otherTicks);
            Assert.Single(errors);
        }
        finally { UiLog.Sink = old; }
    }

    /// <summary>
    /// Covers a stop in the nested body's first run and one after a resume, each followed either by
    /// a plain end or by one more yield. A resume after that yield would raise after to 1.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void RoutineThatStopsItselfEndsWithoutAnError(bool waitsFirst, bool ends)
    {
        var (host, e) = Host();
        Routine? self = null;
        var after = 0;
        IEnumerator Body()
        {
            if (waitsFirst) yield return null;
            // self is already set here, because Wrap spends one frame before it runs this body.
            self!.Stop();
            if (ends) yield break;
            yield return null;
            after++;
        }
        var errors = new List<string>();
        var old = UiLog.Sink;
        UiLog.Sink = (l, m, _) => { if (l == UiLogLevel.Error) errors.Add(m); };
        try
        {
            self = e.StartRoutine(Wrap(() => Body()));
            host.Step(3);
            Assert.True(self.IsDone);
            Assert.Equal(0, after);
            Assert.Empty(errors);
            Assert.Equal(0, host.App.Routines.Count);
        }
        finally { UiLog.Sink = old; }
    }

    // Defers the body until the routine handle exists, so the body can stop its own routine.
    private static IEnumerator Wrap(Func<IEnumerator> body) { yield return null; yield return body(); }

    [Fact]
    public void StopAllRoutinesOnlyStopsThatElement()
    {
        var (host, e) = Host();
        var other = new Element("o", host.Canvas);
        int a = 0, b = 0;
        IEnumerator Count(Action inc) { while (true) { inc(); yield return null; } }
        e.StartRoutine(Count(() => a++));
        other.StartRoutine(Count(() => b++));
        e.StopAllRoutines();
        host.Step(2);
        // Only the run inside StartRoutine counted for a, whereas b also ran on both steps.
        Assert.Equal(1, a);
        Assert.Equal(3, b);
    }

    [Fact]
    public async Task QueuedWorkRunsAtTheStartOfTheNextFrame()
    {
        var (host, _) = Host();
        var order = new List<string>();
        var b = new Element("b", host.Canvas).Add<Recorder>();
        b.Log = order;
        host.Step();
        // Drops the "update" of the first step, so the list shows the order within the next frame
        // alone.
        order.Clear();
        // Posts from a thread pool thread. The action must not run there, but wait in the queue
        // until the next step runs it ahead of Update.
        await Task.Run(() => host.Queue.Post(() => order.Add("queued")));
        Assert.Empty(order);
        host.Step();
        Assert.Equal(["queued", "update"], order);
    }

    /// <summary>
    /// Leaves a mark at each Update, which gives the queued work something to be ordered against.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public List<string>? Log;
        protected internal override void Update() => Log?.Add("update");
    }
}
