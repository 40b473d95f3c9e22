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
            using var renderer = new RaylibRenderer(fonts, Quorvane.Client.Icons.All);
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
            return Loop(app, renderer, clock);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private bool OpenWindow()
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(_options.Width, _options.Height, Title);
        if (Raylib.IsWindowReady()) return true;
        // Some GL drivers offer no multisampled framebuffer; try once more without it.
        DesktopLog.Info("window with 4x MSAA not available; opening without it");
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(_options.Width, _options.Height, Title);
        if (Raylib.IsWindowReady()) return true;
        DesktopLog.Error("could not open a window (is a display available?)");
        return false;
    }

    private int Loop(IDesktopApp app, RaylibRenderer renderer, ManualClock clock)
    {
        var input = new InputSnapshot();
        var drawList = new DrawList();
        var shooting = _options.ScreenshotPath != null;
        var frame = 0;
        var settledFrames = 0;
        while (!Raylib.WindowShouldClose() && !_closeRequested)
        {
            frame++;
            // Screenshots step a fixed 1/60 s so the same frame count gives the same picture.
            var dt = shooting ? 1f / 60f : Math.Min(Raylib.GetFrameTime(), 0.1f);
            clock.Advance(dt);
            var viewport = CanvasViewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            RaylibInput.Read(input, viewport);
            drawList.Clear();
            try { app.Frame(input, drawList); }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                DesktopLog.Error($"frame failed: {ex}");
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Letterbox);
            var canvas = viewport.ScreenSize;
            Raylib.DrawRectangleV(viewport.Offset, canvas, Background);
            var shake = app.CanvasOffset;
            renderer.Render(drawList, shake == Vector2.Zero ? viewport : viewport with { Offset = viewport.Offset + shake * viewport.Scale });
            // A screenshot shows the screen once it settled (form up, main screen loaded), not a transition.
            if (app.IsSettled) settledFrames++;
            if (shooting && frame == SettleLimitFrames && settledFrames == 0) DesktopLog.Error("the screen did not settle; taking the screenshot anyway");
            if (shooting && (settledFrames >= _options.Frames || frame >= SettleLimitFrames + _options.Frames))
            {
                Rlgl.DrawRenderBatchActive();
                var ok = SaveScreenshot(_options.ScreenshotPath!);
                Raylib.EndDrawing();
                return ok ? 0 : 2;
            }
            Raylib.EndDrawing();
        }
        return 0;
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
