using Quorvane.Client.Diagnostics;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Core;

namespace Quorvane.Client.Net;

/// <summary>
/// The game-service connection of one client session: endpoint, transport, the manager once opened, and the
/// connection's events. <see cref="SocketConnectionManager"/> forwards to the current session's hub.
/// Callbacks, events and acknowledgements all run on the main thread (through <see cref="MainQueue"/>).
/// </summary>
public sealed class ConnectionHub
{
    private ConnectionSettings? _settings;

    /// <summary>Endpoint and timing; read when the connection is created (later changes apply to the next one).</summary>
    public ConnectionSettings Settings
    {
        get => _settings ??= ConnectionSettings.FromEnvironment();
        set => _settings = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Makes the transport; replaceable so the manager's logic can run without a network.</summary>
    public Func<ConnectionSettings, ISocketTransport> TransportFactory { get; set; } = s => new SocketIoClientTransport(s);

    /// <summary>Queue that carries everything to the main thread; <see cref="MainThreadQueue.Default"/> unless set.</summary>
    public MainThreadQueue? MainQueue { get; set; }

    /// <summary>Created by the first <see cref="OpenCon"/>; null before.</summary>
    public SocketManager? Manager { get; private set; }

    /// <summary>The connection as screens show it: open, or lost and being restored.</summary>
    public Bindable<ConnectionState> State { get; } = new(ConnectionState.Initial);

    /// <summary>One-shot callback run at the next connect event.</summary>
    public Action? OnConnectedCallback { get; private set; }

    public event Action? SocketError;
    public event Action? SocketDisconnect;

    /// <summary>Raised on every connect event, the first one included.</summary>
    public event Action? SocketReconnect;

    /// <summary>Raised with the text of a pushed "profileUpdate".</summary>
    public event Action<string>? ProfileUpdate;

    // The session's own listeners; they outlive Shutdown, which forgets the screens' subscribers.
    internal event Action? Lost;
    internal event Action<string>? ProfilePushed;

    /// <summary>The test before a request that must not go out unconnected (the logins).</summary>
    public bool IsConnected => Manager != null && Manager.gamesSocket.IsOpen;

    /// <summary>
    /// Makes sure the connection exists and is opening or open, and arranges for <paramref name="callback"/>
    /// to run once at the next connect event (null clears a waiting callback). Main thread.
    /// </summary>
    public void OpenCon(Action? callback)
    {
        if (Manager == null)
        {
            var created = new SocketManager(Settings, TransportFactory, () => MainQueue ?? MainThreadQueue.Default);
            // Bound once per manager: repeated OpenCon calls never stack handlers.
            created.Connected += OnConnect;
            created.Disconnected += OnDisconnect;
            created.Error += OnError;
            created.gamesSocket.On(WireEvents.ProfileUpdate, OnProfileUpdate);
            created.gamesSocket.On(WireEvents.LoggedInFromAnotherDevice, OnLoggedInFromAnotherDevice);
            Manager = created;
        }
        OnConnectedCallback = callback;
        if (Manager.gamesSocket.IsOpen) return;
        Manager.Open();
        State.Value = Manager.State;
    }

    /// <summary>Closes the connection and forgets it, its callback and every subscriber (process exit, tests).</summary>
    public void Shutdown()
    {
        var old = Manager;
        Manager = null;
        OnConnectedCallback = null;
        SocketError = null;
        SocketDisconnect = null;
        SocketReconnect = null;
        ProfileUpdate = null;
        old?.Dispose();
        State.Value = ConnectionState.Closed;
    }

    private void OnConnect()
    {
        ClientLog.Info("socket connected");
        State.Value = ConnectionState.Open;
        SocketReconnect?.Invoke();
        // Cleared before it runs, so a callback that calls OpenCon again can leave a new one.
        var callback = OnConnectedCallback;
        OnConnectedCallback = null;
        callback?.Invoke();
    }

    private void OnDisconnect()
    {
        State.Value = ConnectionState.Reconnecting;
        Lost?.Invoke();
        SocketDisconnect?.Invoke();
    }

    private void OnError(string _) => SocketError?.Invoke();

    private void OnProfileUpdate(string? text)
    {
        ProfilePushed?.Invoke(text ?? "");
        ProfileUpdate?.Invoke(text ?? "");
    }

    private static void OnLoggedInFromAnotherDevice(string? text) => ClientLog.Info(WireEvents.LoggedInFromAnotherDevice, text);
}
