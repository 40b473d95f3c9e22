using System.Numerics;
using Quorvane.Desktop.Input;
using Quorvane.Desktop.Rendering;
using Quorvane.Ui.Core;
using Quorvane.Ui.Input;
using Quorvane.Ui.Rendering;
using Raylib_cs;

namespace Quorvane.Desktop;

/// <summary>
/// The desktop window: opens it, builds the app through the factory, then runs the frame loop
/// (clock, input, app frame, render) at 60 frames a second until closed or the screenshot is taken.
/// </summary>
public sealed class GameWindow
{
    public const string Title = "Quorvane";
    private static readonly Color Letterbox = new(5, 8, 16, 255);
    private static readonly Color Background = new(0x0E, 0x14, 0x24, 255);

    /// <summary>Frames a screenshot run waits at most for the screen to settle (a minute at 60 fps).</summary>
    public const int SettleLimitFrames = 3600;

    private readonly DesktopOptions _options;
    private readonly Func<HostContext, IDesktopApp> _createApp;
    private volatile bool _closeRequested;
    private bool _partialRedraw;

    /// <summary>Environment variable that turns partial redraws off (1 or true), for drivers that lose the back buffer.</summary>
    public const string FullRedrawVariable = "QUORVANE_FULL_REDRAW";

    public GameWindow(DesktopOptions options, Func<HostContext, IDesktopApp> createApp)
    {
        _options = options;
        _createApp = createApp;
    }

    /// <summary>Folder of the shipped fonts and sounds; QUORVANE_ASSETS points elsewhere.</summary>
    public static string AssetDirectory =>
        Environment.GetEnvironmentVariable("QUORVANE_ASSETS") is { Length: > 0 } dir ? dir : Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Asks the loop to end as if the window's close button was pressed (any thread).</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>Runs until the window closes; returns the process exit code.</summary>
    public int Run()
    {
        var fonts = FontSet.Load(Path.Combine(AssetDirectory, "fonts"));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!OpenWindow()) return 1;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null); // Escape is the back key, not quit
            Raylib.SetWindowMinSize(180, 320);
            Raylib.SetTargetFPS(60);
            if (GlfwButtonHook.TryInstall() is { } why) DesktopLog.Info($"mouse buttons read from the window's state ({why}): a click within one event poll can be missed");
            var gl = GlInfo.Renderer();
            _partialRedraw = GlInfo.IsSoftware(gl) && Environment.GetEnvironmentVariable(FullRedrawVariable) is not ("1" or "true");
            DesktopLog.Info($"renderer {gl ?? "unknown"}, {GlInfo.Samples()?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "unknown"} samples a pixel; {(_partialRedraw ? "frames redraw only what changed" : "frames redraw in full")}");
            using var renderer = new RaylibRenderer(fonts, Quorvane.Client.Skin.Icons.All);
            var clock = new ManualClock();
            IDesktopApp app;
            try
            {
                app = _createApp(new HostContext(renderer.Measurer, clock, MainThreadQueue.Default, _options));
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                DesktopLog.Error($"the game could not start: {ex.GetBaseException().Message}");
                return 1;
            }
            var code = Loop(app, renderer, clock, MainThreadQueue.Default);
            DesktopLog.Info($"frames: {clock.FrameCount} run, {RenderedFrames} drawn, {PartialFrames} of them in part");
            return code;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private bool OpenWindow()
    {
        // A software rasteriser resolves the 4x samples of the whole window on every swap, which costs far more
        // than a frame that changed a little (a live match view: about a quarter of a core against a twentieth).
        // Raylib keeps the multisampling flag once set, so a window cannot be opened again without it: the
        // choice is made before the first one, from the variables that ask Mesa for its software renderer.
        var multisample = !GlInfo.SoftwareRequested(Environment.GetEnvironmentVariable);
        Raylib.SetConfigFlags(multisample ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(_options.Width, _options.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            // Some GL drivers fail the first window (one with 4x MSAA among them); try once more.
            DesktopLog.Info("the window did not open; trying once more");
            Raylib.InitWindow(_options.Width, _options.Height, Title);
        }
        if (!Raylib.IsWindowReady())
        {
            DesktopLog.Error("could not open a window (is a display available?)");
            return false;
        }
        if (multisample && GlInfo.IsSoftware(GlInfo.Renderer()) && GlInfo.Samples() > 1)
            DesktopLog.Info("software renderer with 4x MSAA: every frame resolves the whole window; LIBGL_ALWAYS_SOFTWARE=1 opens it without");
        return true;
    }

    private int Loop(IDesktopApp app, RaylibRenderer renderer, ManualClock clock, MainThreadQueue queue)
    {
        var input = new InputSnapshot();
        var drawList = new DrawList();
        var shooting = _options.ScreenshotPath != null;
        var frame = 0;
        var settledFrames = 0;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var lastFrameAt = 0.0;
        var inputRead = false;
        while (!Raylib.WindowShouldClose() && !_closeRequested)
        {
            frame++;
            var frameStart = watch.Elapsed.TotalSeconds;
            // Screenshots step a fixed 1/60 s so the same frame count gives the same picture. After a sleep
            // (or a stall) the gap is skipped, so a motion that starts now starts at its beginning.
            var elapsed = frameStart - lastFrameAt;
            lastFrameAt = frameStart;
            if (shooting) elapsed = FramePacing.ActiveFrameSeconds;
            else if (elapsed > FramePacing.GapSeconds)
            {
                clock.Skip(elapsed - FramePacing.ActiveFrameSeconds);
                elapsed = FramePacing.ActiveFrameSeconds;
            }
            clock.Advance((float)elapsed);
            var viewport = CanvasViewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (!inputRead) RaylibInput.Read(input, viewport);
            inputRead = false;
            // Files dropped onto the window go to whatever screen takes pictures (the avatar chooser).
            if (Raylib.IsFileDropped()) foreach (var path in Raylib.GetDroppedFiles()) Quorvane.Client.Platform.PictureFiles.Drop(path);
            drawList.Clear();
            try { app.Frame(input, drawList); }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                DesktopLog.Error($"frame failed: {ex}");
            }
            if (app.IsSettled) settledFrames++;

            // Screenshot runs draw every frame, so the frame count alone decides the picture.
            var resized = Raylib.IsWindowResized() || Raylib.IsWindowFocused() != _focused;
            var draw = shooting || frame == 1 || app.FrameChanged || resized;
            _focused = Raylib.IsWindowFocused();
            if (!draw)
            {
                WaitForNextFrame(app, input, queue, watch, frameStart);
                inputRead = true;
                continue;
            }
            RenderedFrames++;
            var shake = app.CanvasOffset;
            // The window still shows the last frame: redraw only where the picture changed, when the driver keeps it.
            var area = _partialRedraw && frame > 1 && !resized && !_shakenBefore && shake == Vector2.Zero ? app.ChangedArea : null;
            _shakenBefore = shake != Vector2.Zero;
            Raylib.BeginDrawing();
            if (area is { } a)
            {
                if (a.Width <= 0 || a.Height <= 0) area = new Quorvane.Ui.Rect(0, 0, 0, 0);
                var px = RaylibRenderer.AreaPixels(area.Value, viewport);
                Raylib.BeginScissorMode(px.X, px.Y, px.Width, px.Height);
                PartialFrames++;
            }
            Raylib.ClearBackground(Letterbox);
            var canvas = viewport.ScreenSize;
            Raylib.DrawRectangleV(viewport.Offset, canvas, Background);
            if (area != null) Raylib.EndScissorMode();
            renderer.Render(drawList, shake == Vector2.Zero ? viewport : viewport with { Offset = viewport.Offset + shake * viewport.Scale }, area);
            // A screenshot shows the screen once it settled (form up, main screen loaded), not a transition.
            if (shooting && frame == SettleLimitFrames && settledFrames == 0) DesktopLog.Error("the screen did not settle; taking the screenshot anyway");
            if (shooting && (settledFrames >= _options.Frames || frame >= SettleLimitFrames + _options.Frames))
            {
                Rlgl.DrawRenderBatchActive();
                var ok = SaveScreenshot(_options.ScreenshotPath!);
                Raylib.EndDrawing();
                return ok ? 0 : 2;
            }
            // Swaps, keeps to 60 frames a second and polls input.
            Raylib.EndDrawing();
            if (RenderedFrames == 1) DesktopLog.Info($"first frame shown {StartedFor.TotalMilliseconds:0} ms after the process started");
            RaylibInput.Read(input, viewport);
            inputRead = true;
            // Nothing but slow decorations moving: sleep until their next step, unless the user does something.
            if (!shooting && !input.HasEvents && !app.IsActive) WaitForNextFrame(app, input, queue, watch, frameStart);
        }
        return 0;
    }

    private static TimeSpan StartedFor
    {
        get
        {
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            return DateTime.Now - self.StartTime;
        }
    }

    /// <summary>Frames drawn so far (frames that changed nothing are not drawn).</summary>
    public long RenderedFrames { get; private set; }

    /// <summary>Frames of <see cref="RenderedFrames"/> that redrew only the changed part.</summary>
    public long PartialFrames { get; private set; }

    private bool _focused = true;
    private bool _shakenBefore;

    /// <summary>
    /// Sleeps until the next frame is due, posted work arrives or, while idle, the user does something;
    /// then polls and reads the next frame's input.
    /// </summary>
    private void WaitForNextFrame(IDesktopApp app, InputSnapshot input, MainThreadQueue queue, System.Diagnostics.Stopwatch watch, double frameStart)
    {
        if (RaylibInput.HasPending)
        {
            RaylibInput.Read(input, CanvasViewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            return;
        }
        var due = frameStart + FramePacing.NextFrameDue(app.IsActive, app.NextFrameIn);
        while (!_closeRequested)
        {
            var left = due - watch.Elapsed.TotalSeconds;
            if (left <= 0) break;
            if (queue.WaitForWork(TimeSpan.FromSeconds(Math.Min(left, FramePacing.InputPollSeconds)))) break;
            if (app.IsActive) continue;
            Raylib.PollInputEvents();
            RaylibInput.Read(input, CanvasViewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            if (input.HasEvents || Raylib.IsWindowResized() || Raylib.WindowShouldClose()) return;
        }
        Raylib.PollInputEvents();
        RaylibInput.Read(input, CanvasViewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
    }

    private static bool SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) DesktopLog.Info($"screenshot saved to {full}");
            else DesktopLog.Error($"screenshot could not be written to {full}");
            return ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            DesktopLog.Error($"screenshot could not be written to {path}: {ex.Message}");
            return false;
        }
    }
}
