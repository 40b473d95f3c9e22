using Quorvane.Client.Skin;
using System.Numerics;
using Quorvane.Client;
using Quorvane.Client.Diagnostics;
using Quorvane.Client.Login;
using Quorvane.Client.Net;
using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Desktop.Platform;
using Quorvane.Ui;
using Quorvane.Ui.Input;
using Quorvane.Ui.Rendering;

namespace Quorvane.Desktop.Game;

/// <summary>
/// The real game in the window: one UI app with the client's scenes, pointed at a game service, starting
/// on "LoginScene". Vibrations shake the canvas.
/// </summary>
public sealed class QuorvaneGame : IDesktopApp
{
    /// <summary>Frames between two scripted presses, so popups can open in between.</summary>
    public const int FramesBetweenPresses = 6;

    /// <summary>App-clock seconds a scripted press waits for its control before it is dropped.</summary>
    public const float PressTimeoutSeconds = 20f;

    private static readonly string[] GuestPresses = ["toggleTermsOfService", "_guestLoginButton"];

    private readonly CanvasShake _shake;
    private readonly bool _autoGuest;
    private readonly Queue<(string Target, bool Guest)> _presses;
    private int _pressWait;
    private double _pressSince = -1;
    private int _settledFrames;
    private bool _offsetMoved;

    /// <param name="host">What the window gives.</param>
    /// <param name="serviceUrl">The game service's base address (http://host:port).</param>
    /// <param name="autoGuest">Accept the terms and press the guest button once the form shows.</param>
    /// <param name="presses">Further controls to press, one after another, each once it can be pressed (screenshots); see <see cref="PressTarget"/>.</param>
    /// <param name="shake">The vibration shake; <see cref="DesktopPlatform.Shake"/> unless given.</param>
    public QuorvaneGame(HostContext host, string serviceUrl, bool autoGuest = false, IEnumerable<string>? presses = null, CanvasShake? shake = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        UseService(serviceUrl);
        SocketConnectionManager.MainQueue = host.Queue;
        UiLog.Sink = static (level, message, ex) =>
        {
            var text = ex?.ToString();
            if (level == UiLogLevel.Error) ClientLog.Error("ui " + message, text);
            else ClientLog.Info("ui " + message, text);
        };
        _shake = shake ?? DesktopPlatform.Shake;
        _autoGuest = autoGuest;
        _presses = new Queue<(string, bool)>((autoGuest ? GuestPresses : []).Select(p => (p, true)).Concat((presses ?? []).Select(p => (p, false))));
        App = new UiApp(host.Clock, host.Measurer, CanvasViewport.CanvasWidth, CanvasViewport.CanvasHeight, host.Queue).UseGameSkin();
        ClientScenes.Register(App.Scenes, Session);
        App.Scenes.LoadSceneNow(ClientScenes.Login);
    }

    public UiApp App { get; }

    /// <summary>The client session of this window's game.</summary>
    public ClientSession Session { get; } = ClientSession.Current;

    public Vector2 CanvasOffset { get; private set; }

    public bool FrameChanged => App.FrameChanged || _offsetMoved;
    public Rect? ChangedArea => _offsetMoved ? null : App.ChangedArea;

    // Scripted presses count frames between them, and a shake moves the canvas: both keep frames coming.
    public bool IsActive => App.IsActive || _presses.Count > 0 || _shake.IsShaking;

    public double NextFrameIn => IsActive ? 0 : App.NextFrameIn;

    /// <summary>
    /// True when the screen waits for the player or the network: the login form, the overlay waiting for
    /// the connection, or the main screen with its loading indicator idle; never while scripted presses are pending.
    /// </summary>
    public bool IsSettled => _settledFrames > 0;

    /// <summary>
    /// Points the connection and the image loaders at a service base address (http://host:port), or at
    /// several nodes of one service separated by commas (the first for images);
    /// QUORVANE_IMAGES_URL, when set, still names the image server.
    /// </summary>
    public static void UseService(string serviceUrl)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(serviceUrl);
        var origins = ConnectionSettings.SplitUrls(serviceUrl).Select(u => u.TrimEnd('/')).ToArray();
        var origin = origins[0];
        SocketConnectionManager.Settings = SocketConnectionManager.Settings with
        {
            Url = origin + "/socket.io/",
            AlternateUrls = [.. origins[1..].Select(o => o + "/socket.io/")],
        };
        // The logos come from the service unless a separate image server is named.
        var images = Environment.GetEnvironmentVariable(BettingManagerScript.ImageServerUrlVariable);
        BettingManagerScript.sprUrl = string.IsNullOrWhiteSpace(images) ? origin + "/images/" : images.Trim();
    }

    public void Frame(InputSnapshot input, DrawList output)
    {
        App.Frame(input, output);
        PressNext();
        var offset = _shake.Step(App.Clock.DeltaTime);
        _offsetMoved = offset != CanvasOffset;
        CanvasOffset = offset;
        _settledFrames = ScreenSettled() ? _settledFrames + 1 : 0;
    }

    private static MenuScript? Overlay => LoginRegisterScript.Instance?.Element.FindDeep("overlay")?.Get<MenuScript>();

    private bool ScreenSettled()
    {
        if (_presses.Count > 0) return false;
        var scene = App.Scenes.ActiveScene;
        if (scene == ClientScenes.SportBook) return LoaderIdle;
        if (_autoGuest) return false;
        if (scene != ClientScenes.Login) return scene != null;
        return Overlay is not { } overlay || overlay.IsHidden || overlay.IsWaitingForConnection;
    }

    private static bool LoaderIdle =>
        MainMenuManager.Instance?.loadingPanelScript is not { } loader || (!loader.IsShowing && loader.TimeBeforeLoadData == 0);

    // Panels slide by tweens or by the slide routine; a press in between could land on a moving page.
    private bool MotionIdle => App.Tweens.Count == 0 && !BettingManagerScript.isStartedEnumerator;

    // Test and screenshot aid: presses controls as a player would, each once it shows, can be pressed and the
    // screen is neither loading nor moving; one that never comes is logged and dropped.
    private void PressNext()
    {
        if (_presses.Count == 0) return;
        var scene = App.Scenes.ActiveScene;
        // A stored login can go straight to the main screen: the guest login is not needed then.
        if (scene == ClientScenes.SportBook)
            while (_presses.Count > 0 && _presses.Peek().Guest) _presses.Dequeue();
        if (_presses.Count == 0) return;
        if (_pressWait > 0) { _pressWait--; return; }
        var now = App.Clock.Time;
        if (_pressSince < 0) _pressSince = now;
        var ready = scene == ClientScenes.Login ? Overlay is { IsHidden: true }
            : scene == ClientScenes.SportBook && LoaderIdle && MotionIdle;
        var target = _presses.Peek().Target;
        // "@slot" opens a page through its page manager slot, for pages whose opening control lives elsewhere.
        var page = ready && target.StartsWith('@') && MainMenuManager.Instance?.menuManager is { } menu ? PressTarget.Page(menu, target[1..]) : null;
        var control = ready && page == null && App.Scenes.Root is { } root ? PressTarget.Resolve(root, target) : null;
        if (page != null) page.menuManager!.setMenuState(page, page.menuManager.currentState);
        else if (control == null)
        {
            if (now - _pressSince < PressTimeoutSeconds) return;
            DesktopLog.Error($"--press: nothing to press for '{target}' on {scene} after {PressTimeoutSeconds:0} s");
        }
        else if (control is Toggle toggle) toggle.IsOn = !toggle.IsOn;
        else if (control is Button button) button.Click();
        _presses.Dequeue();
        _pressSince = -1;
        _pressWait = FramesBetweenPresses;
    }
}

/// <summary>
/// Names a control for a scripted press: "name" is the first pressable control of that name, "name#2" the
/// third, and "list/name#0" looks only inside the first shown element named "list" (segments nest).
/// Pressable means shown in the hierarchy and interactable.
/// </summary>
public static class PressTarget
{
    /// <summary>The page in the named slot of the page manager ("leaderBoardState"), or null.</summary>
    public static AbstractPage? Page(MenuManager menu, string slot)
    {
        ArgumentNullException.ThrowIfNull(menu);
        var page = slot switch
        {
            "tournamentsState" => menu.tournamentsState,
            "leaderBoardState" => menu.leaderBoardState,
            "profileState" => menu.profileState,
            "friendsScriptState" => menu.friendsScriptState,
            "historyScriptState" => menu.historyScriptState,
            "quizzesScriptState" => menu.quizzesScriptState,
            "achievmentsScriptState" => menu.achievmentsScriptState,
            "realShopState" => menu.realShopState,
            "vipState" => menu.vipState,
            "newsPageState" => menu.newsPageState,
            "calendarState" => menu.calendarState,
            _ => null,
        };
        if (page != null) page.menuManager ??= menu;
        return page;
    }

    /// <summary>Letters, digits and '_' in '/'-separated names, the last one optionally with '#index'; or "@slot".</summary>
    public static bool IsValid(string text)
    {
        if (text.Length is > 1 and <= 65 && text[0] == '@') return text[1..].All(char.IsAsciiLetterOrDigit);
        if (text.Length is 0 or > 128) return false;
        var hash = text.IndexOf('#', StringComparison.Ordinal);
        var path = hash < 0 ? text : text[..hash];
        if (hash >= 0)
        {
            var index = text[(hash + 1)..];
            if (index.Length is 0 or > 3 || !index.All(char.IsAsciiDigit)) return false;
        }
        return path.Split('/').All(n => n.Length is > 0 and <= 64 && n.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'));
    }

    /// <summary>The button or toggle <paramref name="text"/> names under <paramref name="root"/>, or null while there is none.</summary>
    public static Selectable? Resolve(Element root, string text)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!IsValid(text)) return null;
        var hash = text.IndexOf('#', StringComparison.Ordinal);
        var index = hash < 0 ? 0 : int.Parse(text.AsSpan(hash + 1), System.Globalization.CultureInfo.InvariantCulture);
        var names = (hash < 0 ? text : text[..hash]).Split('/');
        var scope = root;
        foreach (var name in names[..^1])
        {
            if (Shown(scope, name).FirstOrDefault() is not { } next) return null;
            scope = next;
        }
        return Shown(scope, names[^1]).Select(Pressable).Where(c => c != null).Skip(index).FirstOrDefault();
    }

    private static Selectable? Pressable(Element e) =>
        e.Get<Toggle>() is { IsInteractable: true } t ? t : e.Get<Button>() is { IsInteractable: true } b ? b : null;

    // Depth first, in sibling order, shown elements only.
    private static IEnumerable<Element> Shown(Element scope, string name)
    {
        foreach (var c in scope.Children)
        {
            if (!c.ActiveInHierarchy) continue;
            if (c.Name == name) yield return c;
            foreach (var d in Shown(c, name)) yield return d;
        }
    }
}
