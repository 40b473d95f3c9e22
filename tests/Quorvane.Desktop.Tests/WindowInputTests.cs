using Quorvane.Client.Skin;
using System.Globalization;
using System.Numerics;
using Quorvane.Client;
using Quorvane.Desktop.Demo;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using Quorvane.Ui.Testing;
using Theme = Quorvane.Client.Theme;

namespace Quorvane.Desktop.Tests;

/// <summary>
/// Real pointer and keyboard events (xdotool, as a scripted user or a touchpad sends them) on the demo page
/// in a window of its own display; the page's pixels tell what the app made of them.
/// </summary>
public class WindowInputTests
{
    private const int WindowWidth = 540, WindowHeight = 960;
    private static readonly CanvasViewport Viewport = CanvasViewport.Fit(WindowWidth, WindowHeight);

    /// <summary>The demo page laid out headless: where its controls sit on the canvas.</summary>
    private static readonly Lazy<HeadlessHost> Layout = new(() =>
    {
        var host = new HeadlessHost();
        host.App.UseGameSkin();
        host.LoadScene(DemoScene.SceneName, DemoScene.Build);
        host.StepSeconds(1);
        return host;
    });

    private sealed class Client : IDisposable
    {
        public readonly PrivateDisplay Display;
        public readonly DesktopProcess Process;
        private long _window;

        public Client()
        {
            Display = PrivateDisplay.Start();
            try
            {
                Process = DesktopProcess.Start(["--demo", "--size", $"{WindowWidth}x{WindowHeight}"], env: new() { ["DISPLAY"] = Display.Name });
                // Drawn: the "All" chip lit, the list faded in (the window may open twice while it picks its GL settings).
                if (!Quorvane.TestSupport.Polling.TryUntil(() => Lit("chipAll") && Share(Pixels("List"), Theme.Card, 4) > 0.3, TimeSpan.FromMinutes(2), pollMilliseconds: 100))
                    throw new Xunit.Sdk.XunitException("the demo page did not show in the window\n" + Process.Log);
            }
            catch
            {
                Process?.Dispose();
                Display.Dispose();
                throw;
            }
        }

        /// <summary>The element's rectangle in window pixels.</summary>
        public static (int X, int Y, int W, int H) Box(string name) => Box(Layout.Value.Find(name));

        public static (int X, int Y, int W, int H) Box(Element e)
        {
            // World units grow upwards; the window's pixels grow downwards.
            var r = e.Rect;
            Vector2 Down(Vector2 world) => Viewport.ToScreen(new Vector2(world.X, Layout.Value.App.Height - world.Y));
            var a = Down(e.LocalToWorld(new Vector2(r.X, r.Y)));
            var b = Down(e.LocalToWorld(new Vector2(r.X + r.Width, r.Y + r.Height)));
            int x0 = (int)MathF.Ceiling(MathF.Min(a.X, b.X)), y0 = (int)MathF.Ceiling(MathF.Min(a.Y, b.Y));
            int x1 = (int)MathF.Floor(MathF.Max(a.X, b.X)), y1 = (int)MathF.Floor(MathF.Max(a.Y, b.Y));
            return (x0, y0, x1 - x0, y1 - y0);
        }

        public static string[] At(string name)
        {
            var (x, y, w, h) = Box(name);
            return ["mousemove", "--window", "%1", Num(x + w / 2), Num(y + h / 2)];
        }

        /// <summary>The element's pixels in the window; empty while the window is not (yet) there.</summary>
        public (int R, int G, int B)[] Pixels(string name)
        {
            var (x, y, w, h) = Box(name);
            if (_window != 0 && Display.Pixels(_window, x, y, w, h) is { } pixels) return pixels;
            _window = Display.FindWindow(Process.Id, GameWindow.Title);
            return _window == 0 ? [] : Display.Pixels(_window, x, y, w, h) ?? [];
        }

        /// <summary>Most of the element shows the accent colour (a selected chip).</summary>
        public bool Lit(string name) => Share(Pixels(name), Theme.Accent) > 0.5;

        /// <summary>xdotool acting on this window: a leading "mousemove" goes to the element's centre.</summary>
        public void Do(params string[] args)
        {
            var all = new List<string> { "search", "--sync", "--onlyvisible", "--pid", Num(Process.Id), "--name", "^" + GameWindow.Title + "$" };
            all.AddRange(args);
            Display.XdoTool([.. all]);
        }

        /// <summary>Waits for what the window should show next; fails with the client's log.</summary>
        public void Until(Func<bool> condition, string what)
        {
            if (!Quorvane.TestSupport.Polling.TryUntil(condition, TimeSpan.FromSeconds(20), pollMilliseconds: 100))
                throw new Xunit.Sdk.XunitException($"gave up waiting for: {what}\n{Process.Log}");
        }

        public void Dispose()
        {
            Process.Dispose();
            Display.Dispose();
        }
    }

    private static string Num(long n) => n.ToString(CultureInfo.InvariantCulture);

    private static double Share((int R, int G, int B)[] pixels, Color32 colour, int tolerance = 24) =>
        pixels.Length == 0 ? 0 : pixels.Count(p => Math.Abs(p.R - colour.R) <= tolerance && Math.Abs(p.G - colour.G) <= tolerance && Math.Abs(p.B - colour.B) <= tolerance)
        / (double)pixels.Length;

    public static TheoryData<string, string[]> Clicks => new()
    {
        // Press and release with nothing between them: both reach the window within one event poll.
        { "chipIcehockey", ["click", "1"] },
        { "chipBasketball", ["click", "--repeat", "2", "--delay", "0", "1"] },
        // An ordinary click, the button held for a moment.
        { "chipFootball", ["mousedown", "1", "sleep", "0.2", "mouseup", "1"] },
    };

    [SkippableTheory]
    [MemberData(nameof(Clicks))]
    public void AClickOnAChipSelectsItAlsoWhenPressAndReleaseArriveTogether(string chip, string[] click)
    {
        using var c = new Client();
        Assert.False(c.Lit(chip));

        c.Do([.. Client.At(chip), .. click]);

        c.Until(() => c.Lit(chip) && !c.Lit("chipAll"), chip + " selected");
    }

    [SkippableFact]
    public void ADragScrollsTheListAndPicksNothing()
    {
        using var c = new Client();
        var before = c.Pixels("List");
        var picks = c.Pixels("txtSelections");
        // The drag starts on a price of the second card: let go, it must scroll the list, not pick the price.
        var (x, y, w, h) = Client.Box(Layout.Value.Find("card1").Find("oddsX")!);
        int px = x + w / 2, py = y + h / 2;
        var steps = new List<string> { "mousemove", "--window", "%1", Num(px), Num(py), "mousedown", "1" };
        for (var i = 1; i <= 10; i++) steps.AddRange(["sleep", "0.03", "mousemove", "--window", "%1", Num(px), Num(py - i * 25)]);
        steps.AddRange(["sleep", "0.2", "mouseup", "1"]);

        c.Do([.. steps]);

        c.Until(() =>
        {
            var after = c.Pixels("List");
            return after.Length == before.Length && after.Where((p, i) => p != before[i]).Count() > after.Length / 10;
        }, "the list scrolled");
        Thread.Sleep(500);
        Assert.Equal(picks, c.Pixels("txtSelections"));
    }

    [SkippableFact]
    public void InstantKeysTypeAndEraseInTheSearchField()
    {
        using var c = new Client();
        var field = c.Pixels("inputSearch");
        c.Do([.. Client.At("inputSearch"), "mousedown", "1", "sleep", "0.2", "mouseup", "1"]);
        c.Until(() => !c.Pixels("inputSearch").SequenceEqual(field), "the search field's focus outline");

        c.Do("type", "--delay", "0", "zzzz");
        c.Until(() => Share(c.Pixels("List"), Theme.Card, 4) < 0.05, "no card matching \"zzzz\"");

        // Each key's press and release 2 ms apart: within one event poll. (The keys are 4 ms apart: the window
        // system takes a second press of a key in the same millisecond for a duplicate of the first.)
        c.Do("key", "--delay", "4", "BackSpace", "BackSpace", "BackSpace", "BackSpace");
        c.Until(() => Share(c.Pixels("List"), Theme.Card, 4) > 0.3, "all cards back once the text is erased");
    }
}
