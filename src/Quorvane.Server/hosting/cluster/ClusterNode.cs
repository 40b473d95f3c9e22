using Microsoft.Extensions.Logging;
using Quorvane.Server.Storage;
using StackExchange.Redis;

namespace Quorvane.Server.Cluster;

/// <summary>
/// This service's place among the nodes sharing one database. With <c>Server:Redis</c> set, the
/// nodes hold a leader lease in Redis and exactly one of them runs the world's periodic writers
/// (<see cref="WhileLeading"/>); without it this node is alone and always leads. Each hold of the lease
/// takes the next term from the database, and the leader's writes are refused there once a newer one
/// exists (<see cref="Fence"/>).
/// </summary>
public sealed class ClusterNode : IDisposable
{
    public const string LeaseKey = "quorvane:leader";

    private readonly List<LeaderWork> _works = [];
    private readonly object _gate = new();
    private readonly ILogger _logger;
    private readonly IConnectionMultiplexer? _redis;
    private readonly LeaderLease? _lease;
    private readonly ClusterTerms? _terms;
    private readonly CancellationTokenSource _loopStop = new();
    // Set to try for the lease at once (Redis is back) instead of at the next third of the lease.
    private readonly AutoResetEvent _wake = new(false);
    private long _confirmedAt;
    private CancellationTokenSource _leadership = new();
    private Thread? _loop;
    private volatile bool _leader;
    private int _stopped;

    private ClusterNode(string nodeId, IConnectionMultiplexer? redis, TimeSpan lease, ILogger logger, Database? database = null)
    {
        NodeId = nodeId;
        _redis = redis;
        _logger = logger;
        LeaseLength = lease;
        Bus = new ClusterBus(redis?.GetSubscriber(), nodeId, logger);
        if (redis is null) return;
        _lease = new LeaderLease(redis.GetDatabase(), LeaseKey, nodeId, lease);
        _terms = new ClusterTerms(database ?? throw new ArgumentNullException(nameof(database)));
        redis.ConnectionRestored += OnRedisBack;
    }

    private void OnRedisBack(object? sender, ConnectionFailedEventArgs e)
    {
        if (Volatile.Read(ref _stopped) != 0) return;
        try
        {
            _wake.Set();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>The table of terms; applied before the node starts.</summary>
    internal static Migration Schema => ClusterTerms.Schema;

    public string NodeId { get; }

    /// <summary>True when other nodes may share the database (Redis configured).</summary>
    public bool IsClustered => _redis is not null;

    /// <summary>True while this node holds the lease (always on a single node).</summary>
    public bool IsLeader => _leader;

    /// <summary>The lease's term while leading (from the database, higher at every acquisition; 1 on a single node), else 0.</summary>
    public long Term => _redis is null ? 1 : _leader ? _lease!.Term : 0;

    /// <summary>
    /// True while this node leads and Redis confirmed its lease less than two thirds of a lease ago (always on a
    /// single node). False in the moments after a frozen leader wakes, before its next renewal tells it the lease is gone.
    /// </summary>
    public bool LeaseFresh => _redis is null ? _leader
        : _leader && System.Diagnostics.Stopwatch.GetElapsedTime(Volatile.Read(ref _confirmedAt)) < LeaseLength * 2 / 3;

    public TimeSpan LeaseLength { get; }

    /// <summary>Messages between the nodes (nothing is sent on a single node).</summary>
    public ClusterBus Bus { get; }

    /// <summary>Raised on the lease's thread when this node starts (true) or stops (false) leading.</summary>
    public event Action<bool>? LeadershipChanged;

    /// <summary>A node of its own, always leading.</summary>
    internal static ClusterNode Single(GameServiceOptions options, ILoggerFactory loggers) =>
        new(options.ResolveNodeId(), null, TimeSpan.FromSeconds(options.LeaseSeconds), loggers.CreateLogger<ClusterNode>()) { _leader = true };

    /// <summary>
    /// A node of its own (no Redis), or a cluster member over the node's Redis connection (the
    /// backplane's; the host owns it) that tries for the lease once before returning.
    /// </summary>
    internal static async Task<ClusterNode> StartAsync(GameServiceOptions options, ILoggerFactory loggers, IConnectionMultiplexer? redis, Database database)
    {
        if (redis is null) return Single(options, loggers);
        var node = new ClusterNode(options.ResolveNodeId(), redis, TimeSpan.FromSeconds(options.LeaseSeconds), loggers.CreateLogger<ClusterNode>(), database);
        if (!await Task.Run(() => node.TryLead(takeover: false)).ConfigureAwait(false))
            node._logger.LogInformation("Node {Node} follows the leader {Holder}", node.NodeId, await node.LeaseHolderAsync().ConfigureAwait(false));
        node._loop = new Thread(node.LeaseLoop) { IsBackground = true, Name = "leader lease" };
        node._loop.Start();
        return node;
    }

    /// <summary>
    /// Runs <paramref name="work"/> while this node leads: at once when it leads now, and every time it
    /// takes the lease later. The run's token is cancelled when the lead ends (the node stops leading at
    /// once when a renewal fails) or when <see cref="LeaderWork.StopAsync"/> is called.
    /// </summary>
    public LeaderWork WhileLeading(string name, Func<LeaderRun, Task> work)
    {
        var w = new LeaderWork(name, work, _logger);
        lock (_gate)
        {
            _works.Add(w);
            if (_leader) w.Start(takeover: false, _leadership.Token);
        }
        return w;
    }

    // The lease's own thread: renewals must not wait behind a busy thread pool.
    private void LeaseLoop()
    {
        var interval = LeaseLength / 3;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var confirmed = clock.Elapsed;
        WaitHandle[] waits = [_loopStop.Token.WaitHandle, _wake];
        while (WaitHandle.WaitAny(waits, interval) != 0)
        {
            if (!_leader)
            {
                if (TryLead(takeover: true)) confirmed = clock.Elapsed;
                continue;
            }
            var sent = clock.Elapsed;
            long sentAt = System.Diagnostics.Stopwatch.GetTimestamp();
            switch (_lease!.Renew(interval))
            {
                case Renewal.Renewed:
                    confirmed = sent;
                    Volatile.Write(ref _confirmedAt, sentAt);
                    break;
                case Renewal.Lost:
                    Lose("another node holds the lease or it lapsed");
                    break;
                default:
                    // No answer: the lease may still be ours, but only until two thirds of it have passed
                    // since the last renewal Redis confirmed; then stop before it can lapse.
                    if (clock.Elapsed - confirmed >= LeaseLength * 2 / 3) Lose("the lease could not be renewed in time");
                    break;
            }
        }
    }

    private bool TryLead(bool takeover)
    {
        long sentAt = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!_lease!.TryAcquire(LeaseLength / 3)) return false;
        // The term comes from the database, so it rises whatever happened to Redis. Taken in time or not at all:
        // a lease held without a term would lapse while this node thinks it leads.
        var term = _terms!.Next(_lease.Token, LeaseLength / 3);
        if (term is null || System.Diagnostics.Stopwatch.GetElapsedTime(sentAt) >= LeaseLength * 2 / 3)
        {
            _logger.LogWarning("Node {Node} took the lease but not the next term in time; it lets the lease go", NodeId);
            _lease.Release(LeaseLength / 3);
            return false;
        }
        _lease.Adopt(term.Value);
        Volatile.Write(ref _confirmedAt, sentAt);
        lock (_gate)
        {
            if (_stopped != 0) return false;
            _leadership.Dispose();
            _leadership = new CancellationTokenSource();
            _leader = true;
            foreach (var w in _works) w.Start(takeover, _leadership.Token);
        }
        _logger.LogInformation("Node {Node} leads (term {Term})", NodeId, _lease.Term);
        Raise(true);
        return true;
    }

    /// <summary>
    /// Inside a leader write: refuses it (<see cref="LeaderFencedException"/>, so nothing of it is stored) when this
    /// node does not lead or the database knows a newer term than this node's, and then steps down. The check
    /// runs in the write's own transaction. Nothing to check on a single node.
    /// </summary>
    public void Fence(WriteScope scope)
    {
        ArgumentNullException.ThrowIfNull(scope);
        long term = Term;
        if (_redis is not null)
        {
            if (term == 0) throw new LeaderFencedException($"Node {NodeId} does not lead: its leader write is refused.");
            long newest = ClusterTerms.InWrite(scope, LeaseLength);
            if (newest != term) Superseded(term, newest);
        }
        // Stored with what the write changes where a table keeps it (which leader wrote a match).
        scope.Items[TermItem] = term;
    }

    /// <summary>The key of <see cref="WriteScope.Items"/> under which a fenced write carries its term.</summary>
    public const string TermItem = "leader-term";

    private void Superseded(long term, long newest)
    {
        _logger.LogWarning("Node {Node} wrote as the leader of term {Term}, but term {Newest} exists: the write is refused", NodeId, term, newest);
        _ = Task.Run(() => Lose("a newer term exists (" + newest.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")", term));
        throw new LeaderFencedException($"Node {NodeId} leads term {term}, but term {newest} exists: its leader write is refused.");
    }

    /// <summary>Stops leading at once: the writers' tokens are cancelled before anything else.</summary>
    private void Lose(string why, long onlyTerm = 0)
    {
        Task[] running;
        lock (_gate)
        {
            if (!_leader || (onlyTerm != 0 && _lease!.Term != onlyTerm)) return;
            _leader = false;
            _leadership.Cancel();
            running = _works.Select(w => w.Running).ToArray();
        }
        _lease?.Forget();
        _logger.LogWarning("Node {Node} stops leading: {Why}", NodeId, why);
        Raise(false);
        // The next term starts only once this one's writers have ended.
        Task.WaitAll(running);
    }

    private void Raise(bool leading)
    {
        try
        {
            LeadershipChanged?.Invoke(leading);
        }
        catch (Exception ex)
        {
            _logger.LogError(ex, "Leadership change handler failed");
        }
    }

    /// <summary>Clean stop (after the modules stopped): the lease is released so another node takes over at once.</summary>
    internal async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        await _loopStop.CancelAsync().ConfigureAwait(false);
        if (_loop is { } loop) await Task.Run(loop.Join).ConfigureAwait(false);
        bool held;
        lock (_gate)
        {
            held = _leader && _redis is not null;
            _leader = _redis is null && _leader;
            _leadership.Cancel();
        }
        if (held)
        {
            if (await Task.Run(() => _lease!.Release(TimeSpan.FromSeconds(2))).ConfigureAwait(false))
                _logger.LogInformation("Node {Node} released the leader lease", NodeId);
            else
                _logger.LogWarning("Releasing the leader lease failed; it lapses by itself");
        }
        Bus.Unsubscribe();
    }

    public void Dispose()
    {
        if (_redis is not null) _redis.ConnectionRestored -= OnRedisBack;
        _loopStop.Dispose();
        _wake.Dispose();
        lock (_gate) _leadership.Dispose();
    }

    /// <summary>
    /// Ends this node's part in the cluster as a crash would: the lease is neither renewed nor released
    /// (it lapses by itself), nothing more is sent or received, and the writers stop.
    /// </summary>
    public async Task CrashAsync()
    {
        if (_redis is null) throw new InvalidOperationException("A single node has no lease.");
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        await _loopStop.CancelAsync().ConfigureAwait(false);
        if (_loop is { } loop) await Task.Run(loop.Join).ConfigureAwait(false);
        Bus.Unsubscribe();
        await _redis.CloseAsync(allowCommandsToComplete: false).ConfigureAwait(false);
        lock (_gate)
        {
            _leader = false;
            _leadership.Cancel();
        }
        _lease!.Forget();
    }

    /// <summary>The lease's holder as Redis names it (node id and a random part), or null; for operators and tests.</summary>
    public Task<string?> LeaseHolderAsync() => _lease?.HolderAsync() ?? Task.FromResult<string?>(_leader ? NodeId : null);
}

/// <summary>One run of a leader's work: its token ends with the lead; <see cref="TakingOver"/> when the node followed before.</summary>
public readonly record struct LeaderRun(bool TakingOver, CancellationToken Token);

/// <summary>A module's work that runs only on the leader (see <see cref="ClusterNode.WhileLeading"/>).</summary>
public sealed class LeaderWork
{
    private readonly string _name;
    private readonly Func<LeaderRun, Task> _work;
    private readonly ILogger _logger;
    private readonly object _lock = new();
    private CancellationTokenSource? _run;
    private bool _stopped;

    internal LeaderWork(string name, Func<LeaderRun, Task> work, ILogger logger)
    {
        _name = name;
        _work = work;
        _logger = logger;
    }

    /// <summary>The current run (completed when none).</summary>
    public Task Running { get; private set; } = Task.CompletedTask;

    internal void Start(bool takeover, CancellationToken lead)
    {
        lock (_lock)
        {
            if (_stopped) return;
            _run?.Dispose();
            _run = CancellationTokenSource.CreateLinkedTokenSource(lead);
            var token = _run.Token;
            var previous = Running;
            Running = Task.Run(async () =>
            {
                await previous.ConfigureAwait(false);
                try
                {
                    await _work(new LeaderRun(takeover, token)).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (token.IsCancellationRequested)
                {
                }
                catch (Exception ex)
                {
                    _logger.LogError(ex, "Leader work {Work} failed", _name);
                }
            }, CancellationToken.None);
        }
    }

    /// <summary>Ends the current run and never starts another (the module stops).</summary>
    public async Task StopAsync()
    {
        Task running;
        lock (_lock)
        {
            _stopped = true;
            _run?.Cancel();
            running = Running;
        }
        await running.ConfigureAwait(false);
    }
}
