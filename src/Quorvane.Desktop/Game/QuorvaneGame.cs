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
    private readonly CanvasShake _shake;
    private readonly bool _autoGuest;
    private bool _autoGuestPressed;
    private int _settledFrames;

    public QuorvaneGame(HostContext host, string serviceUrl, bool autoGuest = false, CanvasShake? shake = null)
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
        App = new UiApp(host.Clock, host.Measurer, CanvasViewport.CanvasWidth, CanvasViewport.CanvasHeight, host.Queue);
        ClientScenes.Register(App.Scenes);
        App.Scenes.LoadSceneNow(ClientScenes.Login);
    }

    public UiApp App { get; }

    public Vector2 CanvasOffset { get; private set; }

    /// <summary>
    /// True when the screen waits for the player or the network: the login form, the overlay waiting for
    /// the connection, or (with the automatic guest login) the main screen.
    /// </summary>
    public bool IsSettled => _settledFrames > 0;

    /// <summary>Points the connection and the image loaders at a service base address (http://host:port).</summary>
    public static void UseService(string serviceUrl)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(serviceUrl);
        var origin = serviceUrl.TrimEnd('/');
        SocketConnectionManager.Settings = SocketConnectionManager.Settings with { Url = origin + "/socket.io/" };
        BettingManagerScript.sprUrl = origin + "/images/";
    }

    public void Frame(InputSnapshot input, DrawList output)
    {
        App.Frame(input, output);
        if (_autoGuest) PressGuestOnce();
        CanvasOffset = _shake.Step(App.Clock.DeltaTime);
        _settledFrames = ScreenSettled() ? _settledFrames + 1 : 0;
    }

    private bool ScreenSettled()
    {
        var scene = App.Scenes.ActiveScene;
        if (scene == ClientScenes.SportBook) return true;
        if (scene != ClientScenes.Login) return scene != null;
        if (_autoGuest) return false;
        var overlay = LoginRegisterScript.Instance?.Element.FindDeep("overlay")?.Get<MenuScript>();
        return overlay == null || overlay.IsHidden || overlay.IsWaitingForConnection;
    }

    // Test and screenshot aid: the terms box and the guest button, as a player would press them.
    private void PressGuestOnce()
    {
        if (_autoGuestPressed || LoginRegisterScript.Instance is not { } screen) return;
        var overlay = screen.Element.FindDeep("overlay")?.Get<MenuScript>();
        if (overlay is { IsHidden: false }) return;
        _autoGuestPressed = true;
        screen.toggleTermsOfService.IsOn = true;
        screen._guestLoginButton.Click();
    }
}
