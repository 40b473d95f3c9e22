/*
 * Checks how SocketConnectionManager walks through a list of service addresses and how that list
 * is read from the environment. Nodes installs a factory that records each transport in _made and
 * lets it refuse if its address is in _down at that moment. The tests open the connection, raise
 * connects and drops on the newest transport, and read the order of addresses from _made. With a
 * single address the same transport is expected to stay in use.
 */
using Quorvane.Client.Net;

namespace Quorvane.Client.Tests.Net;

/// <summary>Several service nodes: a failed or dropped connection moves on to the next address (scripted transports).</summary>
public sealed class MultiNodeTests : ConnectionTestBase
{
    /// <summary>
    /// With refuse set, the connect task fails at once; otherwise it stays pending until cancelled,
    /// and the test reports success through RaiseConnected.
    /// </summary>
    private sealed class NodeTransport(string url, bool refuse) : ISocketTransport
    {
        public string Url { get; } = url;
        public event Action? Connected;
        public event Action<string>? Disconnected;
        /// <summary>
        /// Empty accessors satisfy the interface without a backing field, since these tests do not
        /// raise this event.
        /// </summary>
        public event Action<string>? Error { add { } remove { } }
        public event Action? Alive { add { } remove { } }
        public event Action<string, string?>? EventReceived { add { } remove { } }

        public Task ConnectAsync(CancellationToken cancellationToken) =>
            refuse ? Task.FromException(new InvalidOperationException("connection refused")) : Task.Delay(Timeout.Infinite, cancellationToken);

        public Task EmitAsync(string eventName, string text, Action<string?>? ack) => Task.CompletedTask;
        public void RaiseConnected() => Connected?.Invoke();
        public void RaiseDisconnected() => Disconnected?.Invoke("transport close");
        public void Dispose() { }
    }

    private const string A = "http://10.0.0.1:5101/socket.io/", B = "http://10.0.0.2:5102/socket.io/", C = "http://10.0.0.3:5103/socket.io/";
    private readonly List<NodeTransport> _made = [];
    /// <summary>
    /// Looked up when a transport is made, so adding an address affects later transports and leaves
    /// existing ones alone.
    /// </summary>
    private readonly HashSet<string> _down = [];

    private void Nodes(params string[] urls)
    {
        SocketConnectionManager.TransportFactory = s =>
        {
            Assert.Equal(urls.Length > 1, s.AlternateUrls.Count > 0); // the transport knows not to retry by itself
            lock (_made)
            {
                var t = new NodeTransport(s.Url, _down.Contains(s.Url));
                _made.Add(t);
                return t;
            }
        };
        // With one address urls[1..] is empty. The long liveness window keeps timeouts out of the
        // test, and the 100 ms cap keeps the waits between attempts short.
        SocketConnectionManager.Settings = new ConnectionSettings
        {
            Url = urls[0], AlternateUrls = urls[1..], LivenessWindow = TimeSpan.FromMinutes(10),
            ReconnectDelayMax = TimeSpan.FromMilliseconds(100),
        };
    }

    /// <summary>
    /// Throws on an empty list, so wait until Made() is at least 1 before calling it.
    /// </summary>
    private NodeTransport Last() { lock (_made) return _made[^1]; }

    private int Made() { lock (_made) return _made.Count; }

    [Fact]
    public void AFailedNodeIsSkippedAndADroppedOneHandsOverToTheNextWithAConnectEventForTheLogin()
    {
        Nodes(A, B, C);
        _down.Add(A);
        RecordEvents();
        SocketConnectionManager.OpenCon(null);
        PumpUntil(() => Made() == 2, "second node tried");
        Assert.Equal([A, B], _made.Select(t => t.Url));
        Last().RaiseConnected();
        PumpUntil(() => CountOf("reconnect") == 1, "connected to B");

        // B goes away: C next, and the connect event that sends the login again fires once more.
        Last().RaiseDisconnected();
        PumpUntil(() => Made() == 3, "third node tried");
        Assert.Equal(C, Last().Url);
        Last().RaiseConnected();
        PumpUntil(() => CountOf("reconnect") == 2, "connected to C");
        // The refused attempt on A leaves no trace here: the three events are B's connect, B's
        // drop and C's connect.
        Assert.Equal(["reconnect", "disconnect", "reconnect"], Seen);
        Assert.Equal(C, SocketConnectionManager.manager!.CurrentUrl);

        // After the last node the first comes round again.
        _down.Add(C);
        // The order so far is A, B, C, so the fourth transport goes back to A, although A is still
        // in _down: a failed node gets its turn again.
        Last().RaiseDisconnected();
        PumpUntil(() => Made() == 4, "wrapped round");
        Assert.Equal(A, Last().Url);
    }

    [Fact]
    public void OneNodeKeepsItsTransportAcrossADrop()
    {
        Nodes(A);
        SocketConnectionManager.OpenCon(null);
        PumpUntil(() => Made() == 1, "transport");
        Last().RaiseConnected();
        PumpUntil(() => SocketConnectionManager.IsConnected, "open");
        Last().RaiseDisconnected();
        PumpUntil(() => !SocketConnectionManager.IsConnected, "lost");
        // Gives an unwanted second transport time to appear; without the wait the count of 1 would
        // prove little.
        MainPump.Settle(Queue, 5);
        // The package reconnects that transport by itself.
        Assert.Equal(1, Made());
    }

    /// <summary>
    /// An unset variable gives the default address. The last case shows that both comma and
    /// semicolon separate addresses, that spaces around them are trimmed and that the order is
    /// kept.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { ConnectionSettings.DefaultUrl })]
    [InlineData("http://a:1/socket.io/", new[] { "http://a:1/socket.io/" })]
    [InlineData(" http://a:1/socket.io/, http://b:2/socket.io/ ;http://c:3/socket.io/", new[] { "http://a:1/socket.io/", "http://b:2/socket.io/", "http://c:3/socket.io/" })]
    public void TheEnvironmentMayNameSeveralNodes(string? value, string[] expected)
    {
        // The variable belongs to the whole process, so the old value is put back in the finally
        // block even when the assertion fails.
        var before = Environment.GetEnvironmentVariable(ConnectionSettings.UrlVariable);
        try
        {
            // Setting null removes the variable, which is how the first case tests the default.
            Environment.SetEnvironmentVariable(ConnectionSettings.UrlVariable, value);
            Assert.Equal(expected, ConnectionSettings.FromEnvironment().AllUrls);
        }
        finally
        {
            Environment.SetEnvironmentVariable(ConnectionSettings.UrlVariable, before);
        }
    }
}
