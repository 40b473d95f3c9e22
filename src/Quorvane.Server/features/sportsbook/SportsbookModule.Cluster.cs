using System.Text.Json;
using Dapper;
using Microsoft.Extensions.Logging;
using Quorvane.Server.Cluster;

namespace Quorvane.Server.Features.Sportsbook;

/// <summary>
/// The sportsbook on several nodes: the leader plays the world and publishes each tick's changed
/// matches on the cluster bus; the other nodes keep their catalogue from those images (and from the
/// stored world when they start or miss a message) and answer browsing and bets from it. Bets are taken
/// only on a world this node can vouch for: on a follower, matches of the leader's whole world heard in
/// the current term with no message missed since; on any node, a world no older than two ticks.
/// </summary>
public sealed partial class SportsbookModule
{
    public const string WorldChannel = "world";
    public const string ResyncChannel = "world-resync";
    public const string SettleChannel = "settle";

    private static readonly JsonSerializerOptions FeedJson = new(JsonSerializerDefaults.General);

    // Leader side: the version of each match last published, and fixtures planned since.
    private readonly Dictionary<int, long> _sent = [];
    private readonly List<SportsbookMatch> _plannedToSend = [];
    private volatile bool _fullNext = true;
    private long _feedTerm, _feedSeq;

    // Follower side: the last term and sequence number applied.
    private long _heardTerm, _heardSeq;

    // Under the catalogue's lock, on a follower: when it last applied a message of the leader (game clock); the
    // matches heard since the leader's last whole world with no message missed; and whether that holds.
    private DateTimeOffset _worldAt = DateTimeOffset.MinValue;
    private readonly HashSet<int> _vouched = [];
    private bool _inSync;
    private DateTimeOffset _askedAt = DateTimeOffset.MinValue;
    private readonly TaskCompletionSource _firstSync = new(TaskCreationOptions.RunContinuationsAsynchronously);
    // Ticks' feeds and answers to a follower's request go out one at a time, in sequence order.
    private readonly SemaphoreSlim _publishGate = new(1, 1);

    /// <summary>Ticks of silence after which a follower asks for the whole world again.</summary>
    private const int SilentTicks = 3;

    // True while the catalogue is a copy of another node's world (it must be taken over before play).
    private volatile bool _following;
    private LeaderWork? _leaderWork;
    private readonly TaskCompletionSource _firstLead = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private TaskCompletionSource _leadReady = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes once this node's current lead has taken the world over and resumed it (play runs from then on).</summary>
    public Task LeadReady => _leadReady.Task;

    private ClusterNode Cluster => _services!.Cluster;

    /// <summary>Images applied from the leader (a follower's count; tests read it).</summary>
    public long ImagesApplied { get; private set; }

    /// <summary>Times this node reloaded or asked for the whole world after a missed message.</summary>
    public long Resyncs { get; private set; }

    private async Task RegisterReplicationAsync()
    {
        var bus = Cluster.Bus;
        await bus.SubscribeAsync(WorldChannel, (_, text) => OnWorldAsync(text)).ConfigureAwait(false);
        await bus.SubscribeAsync(ResyncChannel, async (_, _) =>
        {
            if (!Cluster.IsLeader || !_leadReady.Task.IsCompleted) return;
            // Answered at once, not at the next tick: the follower takes no bets until it has the whole world.
            _fullNext = true;
            await PublishWorldAsync(tick: false).ConfigureAwait(false);
        }).ConfigureAwait(false);
        await bus.SubscribeAsync(SettleChannel, async (_, text) =>
        {
            if (!Cluster.IsLeader || !int.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, out int matchId)) return;
            await SettleLateAsync(matchId).ConfigureAwait(false);
        }).ConfigureAwait(false);
        Cluster.LeadershipChanged += leading =>
        {
            // Another leader may have stored the world meanwhile: the next save writes all of it.
            _saved.Clear();
            if (leading) return;
            // The next leader's catalogue is the one to follow now; until its whole world arrives no bet is taken.
            _following = true;
            _heardTerm = 0;
            lock (Catalogue.Gate) Unsync();
            _ = AskForResyncAsync();
        };
    }

    // From the lease's thread, which must not wait for Redis; a lost message is made up by the next gap.
    private async Task AskForResyncAsync()
    {
        try
        {
            await Cluster.Bus.PublishAsync(ResyncChannel, Cluster.NodeId).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is StackExchange.Redis.RedisException or TimeoutException)
        {
            _logger!.LogDebug("Asking for the whole world failed: {Error}", ex.Message);
        }
    }

    /// <summary>
    /// The leader's work: take over a followed world, catch up the time nobody played (before players are
    /// served, on a node that leads from its start), then play, save, publish and settle in the background
    /// until the lead ends.
    /// </summary>
    private async Task LeadAsync(LeaderRun run)
    {
        var lead = run.Token;
        if (_leadReady.Task.IsCompleted) _leadReady = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        List<EndedMatch> caughtUp;
        try
        {
            if (_following)
            {
                await TakeOverAsync().ConfigureAwait(false);
                _following = false;
            }
            _sent.Clear();
            _fullNext = true;
            _feedTerm = Cluster.Term;
            _feedSeq = 0;
            caughtUp = await CatchUpAsync().ConfigureAwait(false);
            _leadReady.TrySetResult();
            // The followers pause betting until they hear this lead's world: send it now, not after the next tick.
            if (Cluster.IsClustered) await PublishWorldAsync(tick: false).ConfigureAwait(false);
        }
        finally
        {
            _firstLead.TrySetResult();
        }
        var resumed = Resumed = Task.Run(() => ResumeSettlementAsync(caughtUp, lead), CancellationToken.None);
        var past = PastPlayed = Task.Run(() => PlayPastAsync(lead), CancellationToken.None);
        await Task.WhenAll(
            Task.Run(() => Loop.RunAsync(lead), CancellationToken.None),
            Task.Run(() => SaveLoopAsync(lead), CancellationToken.None),
            Task.Run(() => SweepLoopAsync(lead), CancellationToken.None),
            past,
            resumed).ConfigureAwait(false);
    }

    /// <summary>
    /// In a cluster, now and then: tickets another node stored on a match just as it ended (the two
    /// writes can pass each other where writes are not serialised) are settled here.
    /// </summary>
    private async Task SweepLoopAsync(CancellationToken lead)
    {
        if (!Cluster.IsClustered) return;
        try
        {
            while (true)
            {
                await Task.Delay(_world.SaveInterval, _services!.Time, lead).ConfigureAwait(false);
                await Task.Yield();
                try
                {
                    await SweepEndedAsync().ConfigureAwait(false);
                }
                catch (Exception ex)
                {
                    _logger!.LogError(ex, "Sweeping ended matches failed");
                }
            }
        }
        catch (OperationCanceledException) when (lead.IsCancellationRequested)
        {
        }
    }

    /// <summary>Settles pending tickets of the finished matches the catalogue still holds; returns how many matches had some.</summary>
    public async Task<int> SweepEndedAsync()
    {
        List<int> finished;
        lock (Catalogue.Gate)
            finished = Catalogue.Competitions.SelectMany(c => c.Matches).Where(m => !m.IsOpen).Select(m => m.Id).ToList();
        if (finished.Count == 0) return 0;
        var pending = await _services!.Database.ReadAsync(c => finished
            .Where(id => c.ExecuteScalar<long>("SELECT COUNT(*) FROM sportsbook_bet_legs WHERE match_id = @id AND status = @pending",
                new { id, pending = (int)Protocol.BetStatus.Pending }) > 0)
            .ToList()).ConfigureAwait(false);
        foreach (int id in pending) await SettleEndedAsync(id).ConfigureAwait(false);
        return pending.Count;
    }

    /// <summary>
    /// A follower becomes the leader: fixtures it never heard of come from the stored world, and what
    /// it holds is stored before play goes on (bets placed on it must find their matches stored).
    /// </summary>
    private async Task TakeOverAsync()
    {
        var stored = await _services!.Database.ReadAsync(WorldStore.LoadUnfinished).ConfigureAwait(false);
        int added = 0;
        lock (Catalogue.Gate)
            foreach (var row in stored)
                if (!Catalogue.Knows(row.Id))
                {
                    Catalogue.Apply(new MatchImage(row.Id, row.CompetitionId, row.HomeId, row.AwayId, row.Kickoff, row.State, null, null));
                    added++;
                }
        _logger!.LogInformation("Node {Node} takes the world over ({Added} stored matches it had not heard of)", Cluster.NodeId, added);
        await SaveWorldAsync().ConfigureAwait(false);
    }

    /// <summary>After a tick on the leader: the matches whose visible state moved, and fixtures planned since, to the other nodes.</summary>
    private Task PublishWorldAsync() => PublishWorldAsync(tick: true);

    /// <summary>
    /// The feed: after every tick (an empty message too, so followers know the world is current), or at once
    /// when a follower asks for the whole world. Nothing from a leader whose lease is not confirmed.
    /// </summary>
    private async Task PublishWorldAsync(bool tick)
    {
        if (!Cluster.IsClustered || !Cluster.IsLeader) return;
        await _publishGate.WaitAsync().ConfigureAwait(false);
        try
        {
            await PublishWorldLockedAsync(tick).ConfigureAwait(false);
        }
        finally
        {
            _publishGate.Release();
        }
    }

    private async Task PublishWorldLockedAsync(bool tick)
    {
        if (!Cluster.IsLeader || !Cluster.LeaseFresh || _feedTerm != Cluster.Term) return;
        var images = new List<MatchImage>();
        bool full = _fullNext;
        _fullNext = false;
        lock (Catalogue.Gate)
        {
            var seen = new HashSet<int>();
            foreach (var c in Catalogue.Competitions)
                foreach (var m in c.Matches)
                {
                    seen.Add(m.Id);
                    if (!full && _sent.TryGetValue(m.Id, out long version) && version == m.Version) continue;
                    _sent[m.Id] = m.Version;
                    images.Add(SportsbookCatalogue.ImageOf(m, offered: true));
                }
            foreach (var id in _sent.Keys.Where(id => !seen.Contains(id)).ToList()) _sent.Remove(id);
            foreach (var m in _plannedToSend)
                if (!seen.Contains(m.Id)) images.Add(SportsbookCatalogue.ImageOf(m, offered: false));
            _plannedToSend.Clear();
        }
        if (images.Count == 0 && !tick) return;
        var message = new WorldFeedMessage(_feedTerm, ++_feedSeq, full, images);
        await Cluster.Bus.PublishAsync(WorldChannel, JsonSerializer.Serialize(message, FeedJson)).ConfigureAwait(false);
    }

    private async Task OnWorldAsync(string text)
    {
        if (Cluster.IsLeader || _catalogue is null) return;
        var message = JsonSerializer.Deserialize<WorldFeedMessage>(text, FeedJson);
        if (message is null || message.Term < _heardTerm) return; // a former leader's last words
        bool gap = message.Term == _heardTerm ? message.Seq != _heardSeq + 1 : message.Seq != 1;
        _heardTerm = message.Term;
        _heardSeq = message.Seq;
        bool synced = false;
        lock (Catalogue.Gate)
        {
            foreach (var image in message.Matches) Catalogue.Apply(image);
            if (message.Full)
            {
                var shown = message.Matches.Select(m => m.Id).ToHashSet();
                Catalogue.KeepOnly(shown);
                _vouched.Clear();
                _vouched.UnionWith(shown);
                _inSync = synced = true;
            }
            else if (gap) Unsync();
            else if (_inSync) foreach (var image in message.Matches) _vouched.Add(image.Id);
            if (_inSync) _worldAt = _services!.Time.GetUtcNow();
            ImagesApplied += message.Matches.Count;
        }
        if (synced) _firstSync.TrySetResult();
        if (gap && !message.Full) await ResyncAsync().ConfigureAwait(false);
    }

    // Caller holds the catalogue's lock.
    private void Unsync()
    {
        _inSync = false;
        _vouched.Clear();
        _worldAt = DateTimeOffset.MinValue;
    }

    /// <summary>
    /// Whether a bet on <paramref name="matchId"/> may be taken at the prices this node shows. Always on a single
    /// node. In a cluster: not while the world is older than two ticks (no leader, a lost Redis, a frozen
    /// process), nor on the leader before its lead is ready or while its lease is unconfirmed, nor on a follower
    /// for a match it has not heard of from the leader since its whole world.
    /// </summary>
    public bool TakesBetsOn(int matchId)
    {
        if (!Cluster.IsClustered) return true;
        var now = _services!.Time.GetUtcNow();
        var stale = Catalogue.Options.TickInterval * 2;
        lock (Catalogue.Gate)
        {
            // The leader's world is as current as its last tick (settling after a tick does not make it older).
            if (Cluster.IsLeader)
                return !_following && Cluster.LeaseFresh && _leadReady.Task.IsCompleted && now.UtcDateTime - Catalogue.LastTick <= stale;
            return now - _worldAt <= stale && _inSync && _vouched.Contains(matchId);
        }
    }

    /// <summary>
    /// A follower that hears nothing for a few ticks (no leader, a lost message, a leader it cannot hear) asks for
    /// the whole world, again every few ticks until it comes; its bets are paused meanwhile.
    /// </summary>
    private async Task WatchFeedAsync(CancellationToken stopping)
    {
        var tick = Catalogue.Options.TickInterval;
        try
        {
            while (true)
            {
                await Task.Delay(tick, _services!.Time, stopping).ConfigureAwait(false);
                if (Cluster.IsLeader) continue;
                var now = _services.Time.GetUtcNow();
                bool ask;
                lock (Catalogue.Gate)
                {
                    ask = now - _worldAt > tick * SilentTicks && now - _askedAt > tick * SilentTicks;
                    if (ask) _askedAt = now;
                }
                if (ask) await AskForResyncAsync().ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
        }
    }

    /// <summary>A follower starting: asks for the whole world and waits for it (at most two leases; no bets until it comes).</summary>
    private async Task FirstSyncAsync(CancellationToken cancellationToken)
    {
        await AskForResyncAsync().ConfigureAwait(false);
        try
        {
            await _firstSync.Task.WaitAsync(Cluster.LeaseLength * 2, cancellationToken).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            _logger!.LogWarning("Node {Node} has not heard the leader's world yet; it takes no bets until it does", Cluster.NodeId);
        }
    }

    /// <summary>A missed message: fixtures this node never heard of come from the database, and the leader sends every offered match again.</summary>
    private async Task ResyncAsync()
    {
        Resyncs++;
        await Cluster.Bus.PublishAsync(ResyncChannel, Cluster.NodeId).ConfigureAwait(false);
        var stored = await _services!.Database.ReadAsync(WorldStore.LoadUnfinished).ConfigureAwait(false);
        lock (Catalogue.Gate)
            foreach (var row in stored)
                if (!Catalogue.Knows(row.Id))
                    Catalogue.Apply(new MatchImage(row.Id, row.CompetitionId, row.HomeId, row.AwayId, row.Kickoff, row.State, null, null));
    }

    /// <summary>
    /// Tickets of a match that ended while they were written: the leader settles them; a follower asks it to.
    /// </summary>
    private async Task SettleAfterBetAsync(int matchId)
    {
        if (Cluster.IsLeader)
        {
            await SettleEndedAsync(matchId).ConfigureAwait(false);
            return;
        }
        bool ended;
        lock (Catalogue.Gate) ended = Catalogue.Find(matchId) is { IsOpen: false };
        if (ended) await Cluster.Bus.PublishAsync(SettleChannel, matchId.ToString(System.Globalization.CultureInfo.InvariantCulture)).ConfigureAwait(false);
    }

    /// <summary>On the leader, asked by a follower: a finished match's pending tickets, from the catalogue or the stored world.</summary>
    private async Task SettleLateAsync(int matchId)
    {
        bool held;
        lock (Catalogue.Gate) held = Catalogue.Find(matchId) is not null;
        if (held)
        {
            await SettleEndedAsync(matchId).ConfigureAwait(false);
            return;
        }
        if (await _services!.Database.ReadAsync(c => WorldStore.Find(c, matchId)).ConfigureAwait(false) is not { } row) return;
        SportsbookMatch? m;
        lock (Catalogue.Gate) m = Catalogue.Rebuild(row);
        if (m is null || SportsbookCatalogue.Outcomes(m) is not { } outcomes) return;
        await Settlement.SettleMatchInChunksAsync(matchId, outcomes).ConfigureAwait(false);
    }

    /// <summary>A follower waits for the leader to create the world of a new database.</summary>
    private async Task WaitForWorldAsync(CancellationToken cancellationToken)
    {
        var db = _services!.Database;
        while (!Cluster.IsLeader && await db.ReadAsync(WorldStore.CreatedAt).ConfigureAwait(false) is null)
            await Task.Delay(200, cancellationToken).ConfigureAwait(false);
    }
}
