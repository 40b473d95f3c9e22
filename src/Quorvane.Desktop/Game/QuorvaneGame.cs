using System.Numerics;
using Quorvane.Client;
using Quorvane.Client.Diagnostics;
using Quorvane.Client.Login;
using Quorvane.Client.Net;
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

    private static readonly string[] GuestPresses = ["toggleTermsOfService", "_guestLoginButton"];

    private readonly CanvasShake _shake;
    private readonly bool _autoGuest;
    private readonly Queue<string> _presses;
    private bool _formSeen;
    private int _pressWait;
    private int _settledFrames;

    /// <param name="host">What the window gives.</param>
    /// <param name="serviceUrl">The game service's base address (http://host:port).</param>
    /// <param name="autoGuest">Accept the terms and press the guest button once the form shows.</param>
    /// <param name="presses">Further controls to press by name once the form shows (screenshots).</param>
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
        _presses = new Queue<string>((autoGuest ? GuestPresses : []).Concat(presses ?? []));
        App = new UiApp(host.Clock, host.Measurer, CanvasViewport.CanvasWidth, CanvasViewport.CanvasHeight, host.Queue);
        ClientScenes.Register(App.Scenes);
        App.Scenes.LoadSceneNow(ClientScenes.Login);
    }

    public UiApp App { get; }

    public Vector2 CanvasOffset { get; private set; }

    /// <summary>
    /// True when the screen waits for the player or the network: the login form, the overlay waiting for
    /// the connection, or the main screen; never while scripted presses are pending.
    /// </summary>
    public bool IsSettled => _settledFrames > 0;

    /// <summary>
    /// Points the connection and the image loaders at a service base address (http://host:port);
    /// QUORVANE_IMAGES_URL, when set, still names the image server.
    /// </summary>
    public static void UseService(string serviceUrl)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(serviceUrl);
        var origin = serviceUrl.TrimEnd('/');
        SocketConnectionManager.Settings = SocketConnectionManager.Settings with { Url = origin + "/socket.io/" };
        // The logos come from the service unless a separate image server is named.
        var images = Environment.GetEnvironmentVariable(BettingManagerScript.ImageServerUrlVariable);
        BettingManagerScript.sprUrl = string.IsNullOrWhiteSpace(images) ? origin + "/images/" : images.Trim();
    }

    public void Frame(InputSnapshot input, DrawList output)
    {
        App.Frame(input, output);
        PressNext();
        CanvasOffset = _shake.Step(App.Clock.DeltaTime);
        _settledFrames = ScreenSettled() ? _settledFrames + 1 : 0;
    }

    private MenuScript? Overlay => LoginRegisterScript.Instance?.Element.FindDeep("overlay")?.Get<MenuScript>();

    private bool ScreenSettled()
    {
        if (_presses.Count > 0) return false;
        var scene = App.Scenes.ActiveScene;
        if (scene == ClientScenes.SportBook) return true;
        if (_autoGuest) return false;
        if (scene != ClientScenes.Login) return scene != null;
        return Overlay is not { } overlay || overlay.IsHidden || overlay.IsWaitingForConnection;
    }

    // Test and screenshot aid: presses controls by name as a player would, once the form has shown.
    private void PressNext()
    {
        if (_presses.Count == 0) return;
        // A stored login can go straight to the main screen: nothing left to press then.
        if (_autoGuest && App.Scenes.ActiveScene == ClientScenes.SportBook) _presses.Clear();
        if (!_formSeen)
        {
            if (App.Scenes.ActiveScene != ClientScenes.Login || Overlay is not { IsHidden: true }) return;
            _formSeen = true;
        }
        if (_pressWait-- > 0) return;
        _pressWait = FramesBetweenPresses;
        var name = _presses.Dequeue();
        var target = App.Scenes.Root?.FindDeep(name);
        if (target?.Get<Toggle>() is { } toggle) toggle.IsOn = !toggle.IsOn;
        else if (target?.Get<Button>() is { } button) button.Click();
        else DesktopLog.Error($"--press: no button or toggle named '{name}' on {App.Scenes.ActiveScene}");
    }
}
