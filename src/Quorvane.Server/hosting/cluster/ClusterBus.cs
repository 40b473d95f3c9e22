using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Quorvane.Server.Cluster;

/// <summary>
/// Game-level messages between the nodes of a cluster over Redis channels (separate from the
/// Socket.IO adapter's). Each message carries its sender; a node never handles its own. Handlers
/// of one channel run one at a time in the order the messages were published. Without Redis the
/// bus sends nothing.
/// </summary>
public sealed class ClusterBus
{
    public const string ChannelPrefix = "quorvane:bus:";

    private readonly ISubscriber? _subscriber;
    private readonly string _nodeId;
    private readonly ILogger _logger;
    private readonly List<ChannelMessageQueue> _queues = [];

    internal ClusterBus(ISubscriber? subscriber, string nodeId, ILogger logger)
    {
        _subscriber = subscriber;
        _nodeId = nodeId;
        _logger = logger;
    }

    /// <summary>False on a single node: publishing does nothing and nothing arrives.</summary>
    public bool IsConnected => _subscriber is not null;

    /// <summary>Sends <paramref name="text"/> to the other nodes listening on <paramref name="channel"/>.</summary>
    public async Task PublishAsync(string channel, string text)
    {
        if (_subscriber is null) return;
        await _subscriber.PublishAsync(RedisChannel.Literal(ChannelPrefix + channel), _nodeId + "\n" + text).ConfigureAwait(false);
    }

    /// <summary>Handles what other nodes publish on <paramref name="channel"/>; <paramref name="handler"/> gets the sender and the text.</summary>
    public async Task SubscribeAsync(string channel, Func<string, string, Task> handler)
    {
        if (_subscriber is null) return;
        // Not the blocking form: a start on a busy thread pool must not time out waiting for itself.
        var queue = await _subscriber.SubscribeAsync(RedisChannel.Literal(ChannelPrefix + channel)).ConfigureAwait(false);
        lock (_queues) _queues.Add(queue);
        queue.OnMessage(async message =>
        {
            string raw = message.Message.ToString();
            int cut = raw.IndexOf('\n', StringComparison.Ordinal);
            if (cut <= 0) return;
            var sender = raw[..cut];
            if (sender == _nodeId) return;
            try
            {
                await handler(sender, raw[(cut + 1)..]).ConfigureAwait(false);
            }
            catch (Exception ex)
            {
                _logger.LogError(ex, "Cluster message on {Channel} from {Sender} failed", channel, sender);
            }
        });
    }

    internal void Unsubscribe()
    {
        lock (_queues)
        {
            foreach (var q in _queues) q.Unsubscribe();
            _queues.Clear();
        }
    }
}
