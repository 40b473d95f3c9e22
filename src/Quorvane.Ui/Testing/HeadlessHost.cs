using System.Numerics;
using Quorvane.Ui.Core;
using Quorvane.Ui.Input;
using Quorvane.Ui.Rendering;

namespace Quorvane.Ui.Testing;

/// <summary>
/// Runs a <see cref="UiApp"/> without a window: a manual clock, a fixed text measurer, its own
/// main-thread queue, and helpers to press, type, drag and read back what was drawn.
/// </summary>
public sealed class HeadlessHost
{
    private readonly InputSnapshot _input = new();

    public HeadlessHost(float width = 1080, float height = 1920, DateTime? utcStart = null, ITextMeasurer? measurer = null, MainThreadQueue? queue = null)
    {
        Clock = new ManualClock(utcStart ?? new DateTime(2025, 1, 1, 12, 0, 0, DateTimeKind.Utc), TimeZoneInfo.Utc);
        Measurer = measurer ?? FixedTextMeasurer.Default;
        Queue = queue ?? new MainThreadQueue();
        App = new UiApp(Clock, Measurer, width, height, Queue);
    }

    public ManualClock Clock { get; }
    public ITextMeasurer Measurer { get; }
    public MainThreadQueue Queue { get; }
    public UiApp App { get; }
    public Element Canvas => App.Canvas;

    /// <summary>The draw list of the last frame.</summary>
    public DrawList Draws { get; } = new();

    /// <summary>Seconds each <see cref="Step"/> frame lasts by default.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Registers a scene builder and loads it now.</summary>
    public Element LoadScene(string name, Action<Element> build)
    {
        App.Scenes.Register(name, build);
        App.Scenes.LoadSceneNow(name);
        return App.Scenes.Root!;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds (default <see cref="FrameTime"/>).</summary>
    public void Step(int frames = 1, float? dt = null)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(dt ?? FrameTime);
            App.Frame(_input, Draws);
            _input.BeginFrame();
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of clock time have passed.</summary>
    public void StepSeconds(float seconds, float? dt = null)
    {
        var d = dt ?? FrameTime;
        var frames = (int)MathF.Ceiling(seconds / d - 1e-4f);
        Step(Math.Max(1, frames), d);
    }

    // ---------------- lookup ----------------

    /// <summary>An element by slash path from the canvas, or else by name anywhere; throws when missing.</summary>
    public Element Find(string nameOrPath)
    {
        var e = (nameOrPath.Contains('/') ? Canvas.Find(nameOrPath) : null) ?? Canvas.FindDeep(nameOrPath);
        return e ?? throw new InvalidOperationException($"No element '{nameOrPath}'.");
    }

    public T Get<T>(string name) where T : class => Find(name).Get<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}.");

    /// <summary>The text of the label on the named element.</summary>
    public string LabelText(string name) => Get<Label>(name).Text;

    public bool IsVisible(string name) => Find(name).ActiveInHierarchy;

    public Vector2 SizeOf(string name) => Find(name).Size;

    /// <summary>Canvas position of the pivot (y up).</summary>
    public Vector2 PositionOf(string name) => Find(name).Position;

    /// <summary>Texts drawn in the last frame, in draw order.</summary>
    public List<string> DrawnTexts()
    {
        var list = new List<string>();
        foreach (var c in Draws.Commands) if (c.Kind == DrawKind.Text && c.Text != null) list.Add(c.Text);
        return list;
    }

    /// <summary>Commands of the last frame emitted by <paramref name="source"/>.</summary>
    public List<DrawCommand> CommandsOf(Element source)
    {
        var list = new List<DrawCommand>();
        foreach (var c in Draws.Commands) if (ReferenceEquals(c.Source, source)) list.Add(c);
        return list;
    }

    // ---------------- pointer (canvas coordinates, y up) ----------------

    private Vector2 ToDraw(Vector2 canvas) => new(canvas.X, App.Height - canvas.Y);

    /// <summary>The canvas point at the centre of an element's rect.</summary>
    public Vector2 CenterOf(Element e) => e.LocalToWorld(e.Rect.Center);

    public void PointerDown(Vector2 canvas)
    {
        _input.Pointer = ToDraw(canvas);
        _input.PointerPressed = true;
        _input.PointerDown = true;
        Step();
    }

    public void PointerMove(Vector2 canvas)
    {
        _input.Pointer = ToDraw(canvas);
        Step();
    }

    public void PointerUp(Vector2 canvas)
    {
        _input.Pointer = ToDraw(canvas);
        _input.PointerDown = false;
        _input.PointerReleased = true;
        Step();
    }

    /// <summary>A press and its release within one frame (an instant click, a touchpad tap).</summary>
    public void QuickTapAt(Vector2 canvas)
    {
        _input.Pointer = ToDraw(canvas);
        _input.PointerPressed = true;
        _input.PointerReleased = true;
        _input.PointerDown = false;
        Step();
    }

    /// <summary>A tap at a canvas point: press in one frame, release in the next.</summary>
    public void TapAt(Vector2 canvas) { PointerDown(canvas); PointerUp(canvas); }

    /// <summary>Taps the centre of the named element through the event system (so overlays still block it).</summary>
    public void Click(string name) => Click(Find(name));

    public void Click(Element e) => TapAt(CenterOf(e));

    /// <summary>Presses at <paramref name="from"/>, moves by <paramref name="delta"/> in <paramref name="steps"/> frames, releases.</summary>
    public void DragAt(Vector2 from, Vector2 delta, int steps = 5, bool release = true)
    {
        PointerDown(from);
        for (var i = 1; i <= steps; i++) PointerMove(from + delta * (i / (float)steps));
        if (release) PointerUp(from + delta);
    }

    public void Drag(string name, Vector2 delta, int steps = 5, bool release = true) => DragAt(CenterOf(Find(name)), delta, steps, release);

    /// <summary>Turns the wheel over an element.</summary>
    public void Wheel(string name, float notches)
    {
        _input.Pointer = ToDraw(CenterOf(Find(name)));
        _input.Wheel = new Vector2(0, notches);
        Step();
    }

    // ---------------- keyboard ----------------

    /// <summary>Focuses the named field with a tap and types <paramref name="text"/> into it (one frame).</summary>
    public void Type(string fieldName, string text)
    {
        var f = Find(fieldName);
        if (f.Get<InputField>() is { IsFocused: false }) Click(f);
        TypeText(text);
    }

    /// <summary>Types into whatever has the keyboard.</summary>
    public void TypeText(string text)
    {
        _input.Text.AddRange(text);
        Step();
    }

    public void Key(UiKey key, string? paste = null)
    {
        _input.Keys.Add(key);
        if (key == UiKey.Paste) _input.PasteText = paste;
        Step();
    }
}
