using System.Threading.Channels;
using Quorvane.SocketIo.Redis;

namespace Quorvane.SocketIo.Tests;

/// <summary>
/// Servers in one process sharing broadcasts without Redis: every adapter of a namespace gets every message
/// published on the bus (its own too, as from a Redis channel), in the order sent, on a reader of its own.
/// </summary>
internal sealed class MemoryBus
{
    private readonly List<MemoryAdapter> _adapters = [];

    /// <summary>The adapter factory of one server on this bus (give it to <see cref="SocketIoOptions.Adapter"/>).</summary>
    public Func<SocketIoNamespace, SocketIoAdapter> Node(string? nodeId = null)
    {
        var id = nodeId ?? Guid.NewGuid().ToString("N");
        return ns =>
        {
            var adapter = new MemoryAdapter(this, ns, id);
            lock (_adapters) _adapters.Add(adapter);
            return adapter;
        };
    }

    /// <summary>Hands a message to every adapter of the namespace, as a publish on its channel would.</summary>
    public void Publish(string ns, byte[] message)
    {
        MemoryAdapter[] all;
        lock (_adapters) all = [.. _adapters];
        foreach (var adapter in all)
            if (adapter.Namespace.Name == ns) adapter.Enqueue(message);
    }

    internal void Remove(MemoryAdapter adapter)
    {
        lock (_adapters) _adapters.Remove(adapter);
    }
}

/// <summary>An adapter whose messages travel on a <see cref="MemoryBus"/>.</summary>
internal sealed class MemoryAdapter : ClusterAdapter
{
    private readonly MemoryBus _bus;
    private readonly Channel<byte[]> _inbox = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _reader;

    public MemoryAdapter(MemoryBus bus, SocketIoNamespace ns, string nodeId) : base(ns, nodeId, null)
    {
        _bus = bus;
        _reader = Task.Run(ReadAsync);
        StartPresence();
    }

    public void Enqueue(byte[] message) => _inbox.Writer.TryWrite(message);

    protected override void Publish(byte[] message) => _bus.Publish(Namespace.Name, message);

    private async Task ReadAsync()
    {
        await foreach (var message in _inbox.Reader.ReadAllAsync()) Receive(message);
    }

    public override async ValueTask DisposeAsync()
    {
        _bus.Remove(this);
        _inbox.Writer.TryComplete();
        await _reader;
        await base.DisposeAsync();
    }
}
