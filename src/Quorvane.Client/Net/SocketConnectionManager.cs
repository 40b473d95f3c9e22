using Quorvane.Client.State;
using Quorvane.Ui.Core;

namespace Quorvane.Client.Net;

/// <summary>
/// The game's name for the one game-service connection: forwards to the current session's
/// <see cref="ConnectionHub"/>. Callbacks, events and acknowledgements all run on the main thread.
/// </summary>
public static class SocketConnectionManager
{
    private static ConnectionHub Hub => ClientSession.Current.Connection;

    /// <summary>The game service's Socket.IO endpoint; the desktop host sets it before the first <see cref="OpenCon"/>.</summary>
    public static string _url
    {
        get => Hub.Settings.Url;
        set => Hub.Settings = Hub.Settings with { Url = value };
    }

    /// <inheritdoc cref="ConnectionHub.Settings"/>
    public static ConnectionSettings Settings
    {
        get => Hub.Settings;
        set => Hub.Settings = value;
    }

    /// <inheritdoc cref="ConnectionHub.TransportFactory"/>
    public static Func<ConnectionSettings, ISocketTransport> TransportFactory
    {
        get => Hub.TransportFactory;
        set => Hub.TransportFactory = value;
    }

    /// <inheritdoc cref="ConnectionHub.MainQueue"/>
    public static MainThreadQueue? MainQueue
    {
        get => Hub.MainQueue;
        set => Hub.MainQueue = value;
    }

    /// <summary>Created by the first <see cref="OpenCon"/>; null before.</summary>
    public static SocketManager? manager => Hub.Manager;

    /// <summary>The socket of namespace "/betting"; null until the first <see cref="OpenCon"/>.</summary>
    public static GamesSocket? gamesSocket => Hub.Manager?.gamesSocket;

    /// <summary>One-shot callback run at the next connect event.</summary>
    public static Action? OnConnectedCallback => Hub.OnConnectedCallback;

    public static event Action? OnSocketError
    {
        add => Hub.SocketError += value;
        remove => Hub.SocketError -= value;
    }

    public static event Action? OnSocketDisconnect
    {
        add => Hub.SocketDisconnect += value;
        remove => Hub.SocketDisconnect -= value;
    }

    /// <summary>Raised on every connect event, the first one included.</summary>
    public static event Action? OnSocketReconnect
    {
        add => Hub.SocketReconnect += value;
        remove => Hub.SocketReconnect -= value;
    }

    /// <summary>Raised with the text of a pushed "profileUpdate".</summary>
    public static event Action<string>? OnprofileUpdate
    {
        add => Hub.ProfileUpdate += value;
        remove => Hub.ProfileUpdate -= value;
    }

    /// <summary>The test before a request that must not go out unconnected (the logins).</summary>
    public static bool IsConnected => Hub.IsConnected;

    /// <inheritdoc cref="ConnectionHub.OpenCon"/>
    public static void OpenCon(Action? callback) => Hub.OpenCon(callback);

    /// <inheritdoc cref="ConnectionHub.Shutdown"/>
    public static void Shutdown() => Hub.Shutdown();
}
