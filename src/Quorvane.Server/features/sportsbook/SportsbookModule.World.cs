using Microsoft.Extensions.Logging;
using Quorvane.Server.Game;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Sportsbook;

/// <summary>The stored world: created once, continued at every start, saved while it runs.</summary>
public sealed partial class SportsbookModule
{
    private WorldOptions _world = new();
    private DateTime _nextMaintenance;
    private List<SportsbookMatch>? _past;

    /// <summary>Creates the world on the first start (past filled in, future planned) or continues the stored one.</summary>
    private async Task<SportsbookCatalogue> OpenWorldAsync(GameServices services, SportsbookOptions settings, CancellationToken cancellationToken)
    {
        _world = services.Options.World;
        var db = services.Database;
        var now = services.Time.GetUtcNow().UtcDateTime;
        var createdAt = await db.ReadAsync(WorldStore.CreatedAt).ConfigureAwait(false);
        SportsbookCatalogue catalogue;
        var rows = new List<WorldRow>();
        if (createdAt is null)
        {
            WorldStart = now;
            catalogue = new SportsbookCatalogue(settings, now);
            _past = catalogue.PlanPast(now - TimeSpan.FromDays(_world.DaysBack), _world.MaxPerCompetition);
            lock (catalogue.Gate)
                foreach (var c in catalogue.Competitions)
                    foreach (var m in c.Matches)
                        if (!m.IsOpen) rows.Add(WorldStore.RowOf(m, offered: true));
        }
        else
        {
            WorldStart = createdAt.Value;
            foreach (var (teamId, squad) in await db.ReadAsync(WorldStore.LoadSquads).ConfigureAwait(false)) Squads.Use(teamId, squad);
            var stored = await db.ReadAsync(WorldStore.LoadUnfinished).ConfigureAwait(false);
            if (!services.Cluster.IsLeader)
            {
                // Another node plays this world: a copy of it as stored, kept current by the leader.
                _following = true;
                _nextMaintenance = now + _world.MaintenanceInterval;
                _logger!.LogInformation("World of {Created:u} followed: {Count} offered and planned matches", WorldStart, stored.Count);
                return SportsbookCatalogue.Mirror(settings, stored, settings.FirstMatchId);
            }
            catalogue = SportsbookCatalogue.Restore(settings, now, stored, settings.FirstMatchId);
            _logger!.LogInformation("World of {Created:u} continued: {Count} offered and planned matches", WorldStart, stored.Count);
        }
        cancellationToken.ThrowIfCancellationRequested();
        catalogue.PlanAhead(now, now + TimeSpan.FromDays(_world.DaysAhead), _world.MaxPerCompetition);
        lock (catalogue.Gate)
            foreach (var (m, offered) in catalogue.Unfinished()) rows.Add(WorldStore.RowOf(m, offered));
        if (createdAt is null)
        {
            // A new world is stored whole or not at all (nobody can be waiting for the writer yet).
            await db.WriteAsync(scope =>
            {
                services.Cluster.Fence(scope);
                WorldStore.Create(scope, catalogue, now);
                Store(scope, rows, now);
                return 0;
            }).ConfigureAwait(false);
        }
        else
        {
            await UpsertInChunksAsync(rows, now, cancellationToken).ConfigureAwait(false);
        }
        _nextMaintenance = now + _world.MaintenanceInterval;
        return catalogue;
    }

    /// <summary>
    /// Before players are served: the time the service was down is played through (kick-offs missed while
    /// down start in the first tick and play through in the second). The matches this ends are settled
    /// later, by <see cref="ResumeSettlementAsync"/>.
    /// </summary>
    private async Task<List<EndedMatch>> CatchUpAsync()
    {
        var captured = new List<EndedMatch>();
        var ended = new List<SportsbookMatch>();
        for (int tick = 0; tick < 2; tick++)
        {
            ended.Clear();
            await Loop.TickAsync(ended).ConfigureAwait(false);
            // Captured at once: a later tick may drop a finished match from the catalogue.
            foreach (var m in ended)
                if (CaptureEnded(m.Id) is { } e) captured.Add(e);
        }
        return captured;
    }

    /// <summary>
    /// Start-up work done in the background while players are served, chunk by chunk: the matches the
    /// catch-up ended, matches that ended before a stop but were not settled (from the stored result), and
    /// tickets of matches the world never held (void). Until then their tickets show as open.
    /// </summary>
    private async Task ResumeSettlementAsync(List<EndedMatch> caughtUp, CancellationToken cancellationToken)
    {
        try
        {
            await SaveWorldAsync(cancellationToken).ConfigureAwait(false);
            foreach (var e in caughtUp) await SettleCapturedAsync(e, cancellationToken).ConfigureAwait(false);
            var db = _services!.Database;
            foreach (var row in await db.ReadAsync(WorldStore.FinishedWithPendingLegs).ConfigureAwait(false))
            {
                SportsbookMatch? m;
                lock (Catalogue.Gate) m = Catalogue.Rebuild(row);
                if (m is null || SportsbookCatalogue.Outcomes(m) is not { } outcomes) continue;
                int settled = await Settlement.SettleMatchInChunksAsync(row.Id, outcomes, cancellationToken: cancellationToken).ConfigureAwait(false);
                _logger!.LogInformation("Match {MatchId} had ended before the stop: {Count} tickets settled", row.Id, settled);
            }
            foreach (int matchId in await db.ReadAsync(WorldStore.UnknownWithPendingLegs).ConfigureAwait(false))
            {
                int voided = await Settlement.SettleMatchInChunksAsync(matchId, new Dictionary<int, LegOutcome>(), cancellationToken: cancellationToken)
                    .ConfigureAwait(false);
                _logger!.LogInformation("Match {MatchId} is not in the world: {Count} tickets void", matchId, voided);
            }
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            // Stopping: what is left stays pending and the next start goes on with it.
        }
        catch (Exception ex)
        {
            // The next start tries again; settlement only touches pending legs.
            _logger!.LogError(ex, "Settling after the restart failed");
        }
    }

    /// <summary>
    /// Plays the past of a new world in the background (start stays quick) and stores it in small
    /// writes; day lists of the past fill in meanwhile.
    /// </summary>
    private async Task PlayPastAsync(CancellationToken cancellationToken)
    {
        if (_past is not { Count: > 0 } past) return;
        _past = null;
        var simulator = new MatchSimulator(Catalogue.Options, new Random(Catalogue.Options.Seed ^ 0x7f4a7c15));
        var now = _services!.Time.GetUtcNow().UtcDateTime;
        var rows = new List<WorldRow>(400);
        try
        {
            foreach (var m in past)
            {
                cancellationToken.ThrowIfCancellationRequested();
                Catalogue.PlayPast(simulator, m);
                if (m.Phase == MatchPhase.Finished) rows.Add(WorldStore.RowOf(m, offered: true));
                if (rows.Count < 400) continue;
                var chunk = rows.ToArray();
                rows.Clear();
                await _services.Database.WriteAsync(scope => { Cluster.Fence(scope); Store(scope, chunk, now); return 0; }).ConfigureAwait(false);
            }
            await _services.Database.WriteAsync(scope => { Cluster.Fence(scope); Store(scope, rows, now); return 0; }).ConfigureAwait(false);
            _logger!.LogInformation("The world's past is played: {Count} matches", past.Count);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
        }
    }

    private async Task SaveLoopAsync(CancellationToken cancellationToken)
    {
        // One-shot delays, not a periodic timer: a clock that jumps ahead (a test's, a suspended
        // machine's) gives one save, not one per missed interval.
        try
        {
            while (true)
            {
                await Task.Delay(_world.SaveInterval, _services!.Time, cancellationToken).ConfigureAwait(false);
                await Task.Yield();
                try
                {
                    await SaveWorldAsync(CancellationToken.None).ConfigureAwait(false);
                }
                catch (Exception ex)
                {
                    _logger!.LogError(ex, "Saving the world failed");
                }
            }
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
        }
    }

    /// <summary>
    /// Writes every offered and planned match as it stands; now and then also extends the schedule and
    /// removes finished matches past the retention (never one with an open ticket).
    /// </summary>
    public Task SaveWorldAsync() => SaveWorldAsync(CancellationToken.None);

    /// <summary>
    /// Each unfinished match as this node last stored it (cleared when the lead changes hands). A planned
    /// match is kept without its state: it is not compared again until it is offered, and thousands of
    /// planned states would otherwise stay in memory for nothing.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentDictionary<int, WorldRow> _saved = new();

    private async Task SaveWorldAsync(CancellationToken cancellationToken)
    {
        // Only the leader writes the world.
        if (!Cluster.IsLeader) return;
        var now = _services!.Time.GetUtcNow().UtcDateTime;
        bool maintain = now >= _nextMaintenance;
        if (maintain)
        {
            _nextMaintenance = now + _world.MaintenanceInterval;
            var planned = Catalogue.PlanAhead(now, now + TimeSpan.FromDays(_world.DaysAhead), _world.MaxPerCompetition);
            if (Cluster.IsClustered) lock (Catalogue.Gate) _plannedToSend.AddRange(planned);
        }
        // Only what changed since the last save: planned matches and quiet ones would otherwise be
        // written again every few seconds.
        var rows = new List<WorldRow>();
        // Rows of matches no longer held are forgotten now and then, not at every save (idle saves allocate next to nothing).
        var held = maintain ? new HashSet<int>() : null;
        lock (Catalogue.Gate)
            foreach (var (m, offered) in Catalogue.Unfinished())
            {
                held?.Add(m.Id);
                // A planned fixture does not change until it is offered: once stored as planned, it is not captured again.
                if (!offered && _saved.TryGetValue(m.Id, out var planned) && !planned.Offered) continue;
                var row = WorldStore.RowOf(m, offered);
                if (!_saved.TryGetValue(row.Id, out var last) || last != row) rows.Add(row);
            }
        await UpsertInChunksAsync(rows, now, cancellationToken).ConfigureAwait(false);
        foreach (var row in rows) _saved[row.Id] = row.Offered ? row : row with { State = "" };
        if (held is null) return;
        foreach (var (id, _) in _saved)
            if (!held.Contains(id)) _saved.TryRemove(id, out _);
        int pruned = await _services.Database.WriteAsync(scope =>
        {
            Cluster.Fence(scope);
            return WorldStore.Prune(scope, now - TimeSpan.FromDays(_world.RetentionDays));
        }).ConfigureAwait(false);
        if (pruned > 0) _logger!.LogInformation("Removed {Count} matches older than {Days} days", pruned, _world.RetentionDays);
    }

    /// <summary>
    /// Raised after each commit that stored matches, with the rows as written (the statistics keep the
    /// stored days in memory from them). Runs on the committing caller; keep it short.
    /// </summary>
    public event Action<IReadOnlyList<WorldRow>>? WorldStored;

    /// <summary>Writes the rows in this write and tells <see cref="WorldStored"/> once it has committed.</summary>
    private void Store(WriteScope scope, IReadOnlyList<WorldRow> rows, DateTime now)
    {
        WorldStore.Upsert(scope, rows, now);
        if (rows.Count == 0 || WorldStored is not { } stored) return;
        scope.AfterCommit(() =>
        {
            stored(rows);
            return Task.CompletedTask;
        });
    }

    /// <summary>Matches written per write when the world is saved; other writes run in between.</summary>
    private const int WorldRowsPerWrite = 400;

    /// <summary>Stores the rows a few hundred per write, so saving thousands of matches never holds the writer for long.</summary>
    private async Task UpsertInChunksAsync(List<WorldRow> rows, DateTime now, CancellationToken cancellationToken)
    {
        for (int start = 0; start < rows.Count; start += WorldRowsPerWrite)
        {
            cancellationToken.ThrowIfCancellationRequested();
            var chunk = rows.GetRange(start, Math.Min(WorldRowsPerWrite, rows.Count - start));
            await _services!.Database.WriteAsync(scope => { Cluster.Fence(scope); Store(scope, chunk, now); return 0; }).ConfigureAwait(false);
        }
    }

    /// <summary>An ended match as it was when it ended: what its selections did and its final stored state.</summary>
    private sealed record EndedMatch(int Id, Dictionary<int, LegOutcome> Outcomes, WorldRow Final);

    /// <summary>The outcomes and final row of a held match that has ended, or null.</summary>
    private EndedMatch? CaptureEnded(int matchId)
    {
        lock (Catalogue.Gate)
        {
            // A match no longer held was stored and settled when it ended.
            if (Catalogue.Find(matchId) is not { IsOpen: false } m) return null;
            return SportsbookCatalogue.Outcomes(m) is { } outcomes ? new EndedMatch(matchId, outcomes, WorldStore.RowOf(m, offered: true)) : null;
        }
    }

    /// <summary>
    /// The settlement of a match the tick has just ended, taken while the catalogue still holds it (a later
    /// tick may drop it before the settlement runs); null when there is nothing to settle.
    /// </summary>
    private Func<Task>? SettlementOf(SportsbookMatch m) =>
        CaptureEnded(m.Id) is { } ended ? () => SettleCapturedAsync(ended, CancellationToken.None) : null;

    /// <summary>Settles an ended match's tickets, storing its final state in the same transaction as the first chunk. Idempotent.</summary>
    private async Task SettleEndedAsync(int matchId)
    {
        if (CaptureEnded(matchId) is { } ended) await SettleCapturedAsync(ended, CancellationToken.None).ConfigureAwait(false);
    }

    private async Task SettleCapturedAsync(EndedMatch ended, CancellationToken cancellationToken)
    {
        var at = _services!.Time.GetUtcNow().UtcDateTime;
        int settled = await Settlement.SettleMatchInChunksAsync(ended.Id, ended.Outcomes, scope => Store(scope, [ended.Final], at), cancellationToken)
            .ConfigureAwait(false);
        if (settled > 0) _logger!.LogInformation("Match {MatchId} ended: {Count} tickets settled", ended.Id, settled);
    }
}
