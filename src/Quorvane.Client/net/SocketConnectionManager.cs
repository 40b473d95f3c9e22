using Quorvane.Client.Diagnostics;
using Quorvane.Protocol;
using Quorvane.Ui.Core;

namespace Quorvane.Client.Net;

/// <summary>
/// The static holder of the one game-service connection. Callbacks, events and acknowledgements all
/// run on the main thread (through <see cref="MainQueue"/>).
/// </summary>
public static class SocketConnectionManager
{
    private static ConnectionSettings? _settings;

    /// <summary>The game service's Socket.IO endpoint; the desktop host sets it before the first <see cref="OpenCon"/>.</summary>
    public static string _url
    {
        get => Settings.Url;
        set => Settings = Settings with { Url = value };
    }

    /// <summary>Endpoint and timing; read when the connection is created (later changes apply to the next one).</summary>
    public static ConnectionSettings Settings
    {
        get => _settings ??= ConnectionSettings.FromEnvironment();
        set => _settings = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Makes the transport; replaceable so the manager's logic can run without a network.</summary>
    public static Func<ConnectionSettings, ISocketTransport> TransportFactory { get; set; } = s => new SocketIoClientTransport(s);

    /// <summary>Queue that carries everything to the main thread; <see cref="MainThreadQueue.Default"/> unless set.</summary>
    public static MainThreadQueue? MainQueue { get; set; }

    /// <summary>Created by the first <see cref="OpenCon"/>; null before.</summary>
    public static SocketManager? manager { get; private set; }

    /// <summary>The socket of namespace "/betting"; null until the first <see cref="OpenCon"/>.</summary>
    public static GamesSocket? gamesSocket => manager?.gamesSocket;

    /// <summary>One-shot callback run at the next connect event.</summary>
    public static Action? OnConnectedCallback { get; private set; }

    public static event Action? OnSocketError;
    public static event Action? OnSocketDisconnect;

    /// <summary>Raised on every connect event, the first one included.</summary>
    public static event Action? OnSocketReconnect;

    /// <summary>Raised with the text of a pushed "profileUpdate".</summary>
    public static event Action<string>? OnprofileUpdate;

    /// <summary>The test before a request that must not go out unconnected (the logins).</summary>
    public static bool IsConnected => manager != null && manager.gamesSocket.IsOpen;

    /// <summary>
    /// Makes sure the connection exists and is opening or open, and arranges for <paramref name="callback"/>
    /// to run once at the next connect event (null clears a waiting callback). Main thread.
    /// </summary>
    public static void OpenCon(Action? callback)
    {
        if (manager == null)
        {
            var created = new SocketManager(Settings, TransportFactory, () => MainQueue ?? MainThreadQueue.Default);
            // Bound once per manager: repeated OpenCon calls never stack handlers.
            created.Connected += OnConnect;
            created.Disconnected += OnDisconnect;
            created.Error += OnError;
            created.gamesSocket.On(WireEvents.ProfileUpdate, OnProfileUpdate);
            created.gamesSocket.On(WireEvents.LoggedInFromAnotherDevice, OnLoggedInFromAnotherDevice);
            manager = created;
        }
        OnConnectedCallback = callback;
        if (manager.gamesSocket.IsOpen) return;
        manager.Open();
    }

    /// <summary>Closes the connection and forgets it, its callback and every subscriber (process exit, tests).</summary>
    public static void Shutdown()
    {
        var old = manager;
        manager = null;
        OnConnectedCallback = null;
        OnSocketError = null;
        OnSocketDisconnect = null;
        OnSocketReconnect = null;
        OnprofileUpdate = null;
        old?.Dispose();
    }

    private static void OnConnect()
    {
        ClientLog.Info("socket connected");
        OnSocketReconnect?.Invoke();
        // Cleared before it runs, so a callback that calls OpenCon again can leave a new one.
        var callback = OnConnectedCallback;
        OnConnectedCallback = null;
        callback?.Invoke();
    }

    private static void OnDisconnect() => OnSocketDisconnect?.Invoke();

    private static void OnError(string _) => OnSocketError?.Invoke();

    private static void OnProfileUpdate(string? text) => OnprofileUpdate?.Invoke(text ?? "");

    private static void OnLoggedInFromAnotherDevice(string? text) => ClientLog.Info(WireEvents.LoggedInFromAnotherDevice, text);
}
