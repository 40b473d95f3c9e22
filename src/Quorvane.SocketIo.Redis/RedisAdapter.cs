using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Quorvane.SocketIo.Redis;

/// <summary>
/// The adapter of one namespace on a <see cref="RedisBackplane"/>: delivers each broadcast to this server's
/// sockets, publishes it once on the namespace's channel, and delivers what other servers publish there
/// (the message logic is <see cref="ClusterAdapter"/>'s).
/// </summary>
public sealed class RedisAdapter : ClusterAdapter
{
    private readonly RedisBackplane _backplane;
    private readonly RedisChannel _channel;
    private readonly TaskCompletionSource _subscribed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private ChannelMessageQueue? _queue;
    private int _disposed;

    internal RedisAdapter(RedisBackplane backplane, SocketIoNamespace ns) : base(ns, backplane.NodeId, backplane.Logger)
    {
        _backplane = backplane;
        _channel = RedisChannel.Literal(backplane.ChannelPrefix + "#" + ns.Name + "#");
        _ = SubscribeAsync();
    }

    /// <summary>Completes once the channel's subscription is in place.</summary>
    public Task Subscribed => _subscribed.Task;

    /// <inheritdoc />
    protected override void Publish(byte[] message) => _backplane.Publish(_channel, message);

    private async Task SubscribeAsync()
    {
        var failures = 0;
        while (Volatile.Read(ref _disposed) == 0)
        {
            try
            {
                var queue = await _backplane.Connection.GetSubscriber().SubscribeAsync(_channel).ConfigureAwait(false);
                // One message at a time, in the order Redis sent them.
                queue.OnMessage(OnMessage);
                _queue = queue;
                if (Volatile.Read(ref _disposed) != 0) await queue.UnsubscribeAsync().ConfigureAwait(false);
                _subscribed.TrySetResult();
                StartPresence();
                return;
            }
            catch (Exception e) when (e is RedisException or TimeoutException)
            {
                if (failures++ == 0)
                    _backplane.Logger.LogWarning(e, "Subscription to Redis for namespace {Namespace} failed; trying again", Namespace.Name);
            }
            try
            {
                await Task.Delay(TimeSpan.FromSeconds(1), _backplane.Stopping).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    /// <summary>Redis is back: the room changes published while it was away are lost, so all rooms go out again.</summary>
    internal void TransportBack()
    {
        if (Volatile.Read(ref _disposed) == 0 && _subscribed.Task.IsCompletedSuccessfully) SendPresence();
    }

    private void OnMessage(ChannelMessage message)
    {
        byte[]? bytes = message.Message;
        if (bytes is not null) Receive(bytes);
    }

    /// <inheritdoc />
    public override async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _backplane.Forget(this);
        if (_queue is { } queue)
        {
            try
            {
                await queue.UnsubscribeAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is RedisException or TimeoutException or ObjectDisposedException)
            {
                // The connection is going away; the subscription goes with it.
            }
        }
        _subscribed.TrySetCanceled();
        await base.DisposeAsync().ConfigureAwait(false);
    }
}
