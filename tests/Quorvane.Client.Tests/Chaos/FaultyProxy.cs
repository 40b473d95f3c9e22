using System.Net;
using System.Net.Sockets;

namespace Quorvane.Client.Tests.Chaos;

/// <summary>What the network does to the connections through a <see cref="FaultyProxy"/>.</summary>
public enum NetworkFault
{
    /// <summary>Bytes go through at once.</summary>
    None,

    /// <summary>Every connection is closed now; new ones go through.</summary>
    Cut,

    /// <summary>Nothing goes through (held, not lost) until the network is back; new connections are held too.</summary>
    BlackHole,

    /// <summary>Every chunk waits a while before it goes on.</summary>
    Delay,
}

/// <summary>
/// A TCP proxy on loopback between the client and the service that can cut, black-hole or delay what it carries.
/// Held bytes go on when the fault ends, as after a network that came back.
/// </summary>
public sealed class FaultyProxy : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly int _targetPort;
    private readonly CancellationTokenSource _life = new();
    private readonly List<(TcpClient A, TcpClient B)> _pairs = [];
    private readonly object _gate = new();
    private volatile NetworkFault _fault;
    private volatile int _delayMs = 150;

    public FaultyProxy(int targetPort)
    {
        _targetPort = targetPort;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptAsync);
    }

    public int Port { get; }

    public string Url => "http://127.0.0.1:" + Port;

    public NetworkFault Fault => _fault;

    /// <summary>Connections carried so far (for the test's notes).</summary>
    public int Accepted { get; private set; }

    public void Start(NetworkFault fault, int delayMs = 150)
    {
        _delayMs = delayMs;
        _fault = fault;
        if (fault != NetworkFault.Cut) return;
        CloseAll();
        _fault = NetworkFault.None;
    }

    /// <summary>The network is back: held bytes go on.</summary>
    public void Restore() => _fault = NetworkFault.None;

    private async Task AcceptAsync()
    {
        while (!_life.IsCancellationRequested)
        {
            TcpClient inbound;
            try { inbound = await _listener.AcceptTcpClientAsync(_life.Token).ConfigureAwait(false); }
            catch (Exception) { return; }
            _ = Task.Run(() => CarryAsync(inbound));
        }
    }

    private async Task CarryAsync(TcpClient inbound)
    {
        var outbound = new TcpClient();
        try
        {
            await outbound.ConnectAsync(IPAddress.Loopback, _targetPort, _life.Token).ConfigureAwait(false);
        }
        catch (Exception)
        {
            inbound.Dispose();
            outbound.Dispose();
            return;
        }
        inbound.NoDelay = outbound.NoDelay = true;
        lock (_gate)
        {
            _pairs.Add((inbound, outbound));
            Accepted++;
        }
        var a = PumpAsync(inbound, outbound);
        var b = PumpAsync(outbound, inbound);
        await Task.WhenAny(a, b).ConfigureAwait(false);
        Close(inbound, outbound);
    }

    private async Task PumpAsync(TcpClient from, TcpClient to)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            var source = from.GetStream();
            var sink = to.GetStream();
            while (!_life.IsCancellationRequested)
            {
                var n = await source.ReadAsync(buffer, _life.Token).ConfigureAwait(false);
                if (n == 0) return;
                while (_fault == NetworkFault.BlackHole) await Task.Delay(10, _life.Token).ConfigureAwait(false);
                if (_fault == NetworkFault.Delay) await Task.Delay(_delayMs, _life.Token).ConfigureAwait(false);
                await sink.WriteAsync(buffer.AsMemory(0, n), _life.Token).ConfigureAwait(false);
            }
        }
        catch (Exception)
        {
            // A closed or cut connection ends its pump.
        }
    }

    private void CloseAll()
    {
        (TcpClient, TcpClient)[] pairs;
        lock (_gate) pairs = [.. _pairs];
        foreach (var (a, b) in pairs) Close(a, b);
    }

    private void Close(TcpClient a, TcpClient b)
    {
        lock (_gate) _pairs.Remove((a, b));
        foreach (var c in new[] { a, b })
        {
            try { c.Client.LingerState = new LingerOption(true, 0); } catch (Exception) { }
            c.Dispose();
        }
    }

    public void Dispose()
    {
        _life.Cancel();
        _listener.Stop();
        CloseAll();
        _life.Dispose();
    }
}
