using System.Numerics;
using Quorvane.Ui.Core;
using Quorvane.Ui.Input;
using Quorvane.Ui.Rendering;

namespace Quorvane.Ui;

/// <summary>
/// The UI of one window: the canvas root, scenes, input routing, routines and tweens. The host calls
/// <see cref="Frame"/> once a frame after advancing the clock.
/// </summary>
public sealed class UiApp
{
    // Flows with the caller's async flow, not the thread: tests run several apps side by side on pool threads.
    private static readonly AsyncLocal<UiApp?> CurrentFlow = new();
    private static readonly Action<Exception> QueueError = ex => UiLog.Error("queued action failed", ex);
    private readonly List<ScrollView> _scrollViews = new();
    private readonly List<Element> _clipStack = new();
    private readonly DrawList _lastPicture = new();
    private bool _inLayout;
    private bool _pictureStale = true;
    private bool _frameRequested;
    private bool _ambient;

    /// <param name="clock">The frame clock (the host advances it before each frame).</param>
    /// <param name="measurer">Text measurement for labels.</param>
    /// <param name="width">Canvas width in layout units.</param>
    /// <param name="height">Canvas height in layout units.</param>
    /// <param name="queue">The main-thread queue drained each frame; <see cref="MainThreadQueue.Default"/> when null.</param>
    public UiApp(IClock clock, ITextMeasurer measurer, float width = 1080, float height = 1920, MainThreadQueue? queue = null)
    {
        Clock = clock;
        Measurer = measurer;
        Width = width;
        Height = height;
        _queue = queue;
        Canvas = new Element("Canvas") { OwnerApp = this };
        Canvas.Pivot = Vector2.Zero;
        Canvas.SizeDelta = new Vector2(width, height);
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner();
        Events = new EventSystem(this);
        Scenes = new SceneManager(this);
        CurrentFlow.Value = this;
    }

    private readonly MainThreadQueue? _queue;

    /// <summary>The app running a frame in this flow (or the last one made in it).</summary>
    public static UiApp? Current => CurrentFlow.Value;

    public IClock Clock { get; }

    /// <summary>Default colours of the controls the builders make in this app.</summary>
    public UiSkin Skin { get; set; } = UiSkin.Neutral;
    public ITextMeasurer Measurer { get; set; }
    public float Width { get; }
    public float Height { get; }

    /// <summary>The root element, spanning the whole canvas (0,0 lower left).</summary>
    public Element Canvas { get; }

    public SceneManager Scenes { get; }
    public EventSystem Events { get; }
    public RoutineRunner Routines { get; }
    public TweenRunner Tweens { get; }

    /// <summary>The input of the frame being run (empty before the first frame).</summary>
    public InputSnapshot Input { get; private set; } = new();

    /// <summary>Frames run so far.</summary>
    public long FrameIndex { get; private set; }

    /// <summary>True when the back key (Escape) was pressed this frame and no layer has used it yet.</summary>
    public bool BackPressed => _backUsedFrame != FrameIndex && Input.Keys.Contains(UiKey.Escape);

    /// <summary>Marks this frame's back key as used, so the layers beneath do not act on it too.</summary>
    public void UseBack() => _backUsedFrame = FrameIndex;

    private long _backUsedFrame = -1;

    /// <summary>The pointer on the canvas (y up), or null when outside.</summary>
    public Vector2? Pointer => Input.Pointer is { } p ? new Vector2(p.X, Height - p.Y) : null;

    public bool KeyPressed(UiKey key) => Input.Keys.Contains(key);

    internal bool LayoutDirty { get; set; } = true;

    /// <summary>
    /// True when the last frame drew a different picture from the frame before (new content, a motion,
    /// a changed picture): the host must show it. False on a frame that changed nothing on screen.
    /// </summary>
    public bool FrameChanged { get; private set; }

    /// <summary>
    /// True when the next frame is wanted as soon as the host can run it: the user did something, posted
    /// work ran, a scene loaded, a tween runs, a routine works every frame or resumed, the layout changed,
    /// the picture changed (something moves), or a part called <see cref="RequestFrame"/>.
    /// When false, nothing happens until input, posted work or <see cref="NextFrameIn"/>.
    /// </summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>
    /// Seconds from now until a frame is due with no input or posted work: 0 while <see cref="IsActive"/>,
    /// <see cref="ConditionPollSeconds"/> while a routine waits for a condition or task, the end of the
    /// earliest seconds wait, or infinity.
    /// </summary>
    public double NextFrameIn { get; private set; }

    /// <summary>How often, at most, a waiting condition (a routine's wait until, a task) is checked while idle.</summary>
    public const double ConditionPollSeconds = 0.05;

    /// <summary>Frame length of looping decorations (a pulsing marker) while nothing else moves: 30 a second.</summary>
    public const double AmbientFrameSeconds = 1.0 / 30.0;

    /// <summary>
    /// Tells the app that a looping decoration moved this frame: unless something else is going on, the next
    /// frame comes after <see cref="AmbientFrameSeconds"/> rather than at once. Main thread.
    /// </summary>
    public void MarkAmbientMotion() => _ambient = true;

    /// <summary>Asks for the next frame soon (for a part that changes things the app cannot see). Main thread.</summary>
    public void RequestFrame() => _frameRequested = true;

    /// <summary>
    /// Where the last frame's picture differs from the one before, in canvas draw space (y down from the top):
    /// null when all of it must be drawn again, an empty rect when <see cref="FrameChanged"/> is false.
    /// </summary>
    public Rect? ChangedArea { get; private set; }

    /// <summary>Makes the next frame count as changed, as after a resize that lost the shown picture.</summary>
    public void InvalidatePicture() => _pictureStale = true;

    /// <summary>
    /// Runs one frame: drains the main-thread queue, routes input, updates behaviours, advances routines
    /// and tweens, lays out what changed, rebuilds <paramref name="output"/>, then resumes the routines
    /// waiting for the end of the frame.
    /// </summary>
    public void Frame(InputSnapshot input, DrawList output)
    {
        CurrentFlow.Value = this;
        Input = input;
        FrameIndex++;
        var active = _frameRequested | input.HasEvents;
        _frameRequested = false;
        active |= (_queue ?? MainThreadQueue.Default).Drain(QueueError) > 0;
        active |= Scenes.ApplyPending();
        try { Events.Process(input); }
        catch (Exception ex) { UiLog.Error("input handling failed", ex); }
        UpdateTree(Canvas);
        var resumed = Routines.Resumes;
        Routines.Tick(false);
        active |= Tweens.Count > 0;
        Tweens.Step(Clock.DeltaTime);
        EnsureLayout();
        output.Clear();
        BuildDrawList(output);
        ChangedArea = _pictureStale ? null : output.ChangedArea(_lastPicture);
        FrameChanged = ChangedArea is not { Width: 0 };
        if (FrameChanged) _lastPicture.CopyFrom(output);
        _pictureStale = false;
        Routines.Tick(true);
        var (everyFrame, polling, nextResume) = Routines.Waiting();
        active |= everyFrame || Routines.Resumes != resumed || Tweens.Count > 0 || LayoutDirty || _frameRequested;
        // A picture that moved with nothing marking it came from a part's update (a turning wheel): keep going.
        // When only looping decorations moved, they may run at their own, slower rate.
        if (FrameChanged && !_ambient) active = true;
        IsActive = active;
        var next = Math.Min(polling ? ConditionPollSeconds : double.PositiveInfinity, Math.Max(0, nextResume - Clock.Time));
        if (_ambient) next = Math.Min(next, AmbientFrameSeconds);
        _ambient = false;
        NextFrameIn = active ? 0 : next;
    }

    /// <summary>Brings rects and world matrices up to date if anything changed since the last layout.</summary>
    public void EnsureLayout()
    {
        if (_inLayout || !LayoutDirty) return;
        _inLayout = true;
        try
        {
            for (var pass = 0; pass < 4 && LayoutDirty; pass++)
            {
                LayoutDirty = false;
                Measure(Canvas);
                Arrange(Canvas, false);
                var n = _scrollViews.Count;
                for (var i = 0; i < n && i < _scrollViews.Count; i++)
                {
                    try { _scrollViews[i].AfterLayout(); }
                    catch (Exception ex) { UiLog.Error($"scroll view '{_scrollViews[i].Name}' failed", ex); }
                }
            }
        }
        finally { _inLayout = false; }
    }

    internal void Register(ScrollView s) { if (!_scrollViews.Contains(s)) _scrollViews.Add(s); }
    internal void Unregister(ScrollView s) => _scrollViews.Remove(s);

    private static void Measure(Element e)
    {
        var kids = e.Children;
        for (var i = 0; i < kids.Count; i++)
            if (kids[i].ActiveSelf) Measure(kids[i]);
        if (e.Fitter is { Enabled: true } f)
        {
            try { f.Fit(); }
            catch (Exception ex) { UiLog.Error($"fitting '{e.Name}' failed", ex); }
        }
    }

    private static void Arrange(Element e, bool parentChanged)
    {
        var changed = parentChanged || e.Dirty;
        if (changed) e.ComputeTransform();
        if (e.Group is { Enabled: true } g)
        {
            try { g.Arrange(); }
            catch (Exception ex) { UiLog.Error($"layout of '{e.Name}' failed", ex); }
        }
        var kids = e.Children;
        for (var i = 0; i < kids.Count; i++)
        {
            var c = kids[i];
            if (c.ActiveSelf) Arrange(c, changed);
            else if (changed) c.Dirty = true;
        }
    }

    private static void UpdateTree(Element e)
    {
        if (e.UpdateCount > 0)
        {
            var comps = e.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.Live || !c.WantsUpdate) continue;
                if (!c.Started)
                {
                    c.Started = true;
                    Hooks.Call(c, Hook.Start);
                    if (!c.Live) continue;
                }
                Hooks.Call(c, Hook.Update);
                if (e.IsDestroyed) return;
            }
        }
        var kids = e.Children;
        for (var i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            if (k.ActiveSelf) UpdateTree(k);
            if (e.IsDestroyed) return;
        }
    }

    private void BuildDrawList(DrawList list)
    {
        _clipStack.Clear();
        var ctx = new DrawContext { List = list, Measurer = Measurer };
        Draw(Canvas, ref ctx, 1f, false, default);
    }

    private void Draw(Element e, ref DrawContext ctx, float alpha, bool clipped, Rect clip)
    {
        alpha *= e.Alpha;
        if (alpha <= 0f) return;
        var bounds = default(Rect);
        if (clipped || e.ClipChildren) bounds = ToDraw(e.WorldBounds());
        if (clipped && !bounds.Overlaps(clip)) return;

        if (e.GraphicCount > 0)
        {
            var m = e.World;
            var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
            var sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
            ctx.Origin = new Vector2(m.M31, Height - m.M32);
            ctx.Scale = new Vector2(sx, sy);
            ctx.Rotation = m.M12 == 0f ? 0f : -MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
            ctx.Alpha = alpha;
            ctx.Element = e;
            var comps = e.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || !g.Live) continue;
                try { g.Draw(ref ctx); }
                catch (Exception ex) { UiLog.Error($"drawing '{e.Name}' failed", ex); }
            }
        }

        var kids = e.Children;
        if (kids.Count == 0) return;
        if (e.ClipChildren)
        {
            var inner = clipped ? bounds.Intersect(clip) : bounds;
            ref var push = ref ctx.List.Add(DrawKind.ClipPush);
            push.Position = new Vector2(inner.X, inner.Y);
            push.Size = new Vector2(inner.Width, inner.Height);
            push.Source = e;
            for (var i = 0; i < kids.Count; i++)
                if (kids[i].ActiveSelf) Draw(kids[i], ref ctx, alpha, true, inner);
            ref var pop = ref ctx.List.Add(DrawKind.ClipPop);
            pop.Source = e;
            return;
        }
        for (var i = 0; i < kids.Count; i++)
            if (kids[i].ActiveSelf) Draw(kids[i], ref ctx, alpha, clipped, clip);
    }

    /// <summary>Canvas rect (y up) to draw space (y down from the top).</summary>
    private Rect ToDraw(in Rect r) => new(r.X, Height - r.YMax, r.Width, r.Height);
}
