using Quorvane.Client.State;
using Quorvane.Client.Net;
using Quorvane.Ui.Core;

namespace Quorvane.Client.Tests.Net;

/// <summary>Gives each test a clean static connection holder and its own main-thread queue.</summary>
public abstract class ConnectionTestBase : IDisposable
{
    protected readonly ClientSession Session = ClientState.ResetForTests();

    protected readonly MainThreadQueue Queue = new();
    protected readonly List<string> Seen = [];
    private readonly List<IDisposable> _owned = [];

    protected ConnectionTestBase()
    {
        SocketConnectionManager.Shutdown();
        SocketConnectionManager.MainQueue = Queue;
        // Derived constructors run after this one, so a test class can replace the factory with a
        // scripted transport.
        SocketConnectionManager.TransportFactory = s => new SocketIoClientTransport(s);
    }

    // Pings each second keep the client's liveness watch fed; the long pong timeout keeps a loaded machine's late pong
    // from making the server drop a connection the test did not mean to lose. Liveness tests pass their own.
    internal NodeSocketServer StartServer(int pingIntervalMs = 1000, int pingTimeoutMs = 10_000, int? port = null)
    {
        NodeSocketServer.SkipUnlessAvailable();
        var server = NodeSocketServer.Start(pingIntervalMs, pingTimeoutMs, port);
        _owned.Add(server);
        return server;
    }

    protected static void UseEndpoint(string url, int livenessWindowMs = 2500) =>
        SocketConnectionManager.Settings = new ConnectionSettings
        {
            Url = url,
            LivenessWindow = TimeSpan.FromMilliseconds(livenessWindowMs),
            ReconnectDelayMax = TimeSpan.FromMilliseconds(400),
        };

    protected void RecordEvents()
    {
        SocketConnectionManager.OnSocketReconnect += () => Seen.Add("reconnect");
        SocketConnectionManager.OnSocketDisconnect += () => Seen.Add("disconnect");
    }

    protected int CountOf(string what) => Seen.Count(s => s == what);

    protected void PumpUntil(Func<bool> condition, string what) => MainPump.Until(Queue, condition, what);

    /// <summary>Emits and waits for the acknowledgement on the main thread.</summary>
    protected string? Ask(string eventName, string text)
    {
        var done = false;
        string? answer = null;
        // Emit must return true, so call this with a connection in place; the acknowledgement
        // arrives through the queue that PumpUntil drains.
        Assert.True(SocketConnectionManager.gamesSocket!.Emit(eventName, a => { answer = a; done = true; }, text));
        PumpUntil(() => done, "ack of " + eventName);
        return answer;
    }

    public void Dispose()
    {
        ClientState.End();
        foreach (var d in _owned) d.Dispose();
        GC.SuppressFinalize(this);
    }
}
