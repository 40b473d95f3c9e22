using Microsoft.Extensions.Logging;
using Quorvane.Server.Game;

namespace Quorvane.Server.Features.Sportsbook;

/// <summary>The stored world: created once, continued at every start, saved while it runs.</summary>
public sealed partial class SportsbookModule
{
    private WorldOptions _world = new();
    private DateTime _nextMaintenance;
    private List<SportsbookMatch>? _past;

    /// <summary>Creates the world on the first start (past filled in, future planned) or continues the stored one.</summary>
    private SportsbookCatalogue OpenWorld(GameServices services, SportsbookOptions settings)
    {
        _world = services.Options.World;
        var db = services.Database;
        var now = services.Time.GetUtcNow().UtcDateTime;
        var createdAt = db.ReadAsync(WorldStore.CreatedAt).GetAwaiter().GetResult();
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
            foreach (var (teamId, squad) in db.ReadAsync(WorldStore.LoadSquads).GetAwaiter().GetResult()) Squads.Use(teamId, squad);
            var stored = db.ReadAsync(WorldStore.LoadUnfinished).GetAwaiter().GetResult();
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
        catalogue.PlanAhead(now, now + TimeSpan.FromDays(_world.DaysAhead), _world.MaxPerCompetition);
        lock (catalogue.Gate)
            foreach (var (m, offered) in catalogue.Unfinished()) rows.Add(WorldStore.RowOf(m, offered));
        bool created = createdAt is null;
        db.WriteAsync(scope =>
        {
            if (created) WorldStore.Create(scope, catalogue, now);
            WorldStore.Upsert(scope, rows, now);
            return 0;
        }).GetAwaiter().GetResult();
        _nextMaintenance = now + _world.MaintenanceInterval;
        return catalogue;
    }

    /// <summary>
    /// Before play resumes: tickets of matches that ended before a stop but were not settled are settled
    /// from the stored result, tickets of matches the world never held are void, and the time the service
    /// was down is played through (matches that ended meanwhile settle now).
    /// </summary>
    private async Task ResumeWorldAsync()
    {
        var db = _services!.Database;
        foreach (var row in await db.ReadAsync(WorldStore.FinishedWithPendingLegs).ConfigureAwait(false))
        {
            SportsbookMatch? m;
            lock (Catalogue.Gate) m = Catalogue.Rebuild(row);
            if (m is null || SportsbookCatalogue.Outcomes(m) is not { } outcomes) continue;
            int settled = await Settlement.SettleMatchAsync(row.Id, outcomes).ConfigureAwait(false);
            _logger!.LogInformation("Match {MatchId} had ended before the stop: {Count} tickets settled", row.Id, settled);
        }
        foreach (int matchId in await db.ReadAsync(WorldStore.UnknownWithPendingLegs).ConfigureAwait(false))
        {
            int voided = await Settlement.SettleMatchAsync(matchId, new Dictionary<int, LegOutcome>()).ConfigureAwait(false);
            _logger!.LogInformation("Match {MatchId} is not in the world: {Count} tickets void", matchId, voided);
        }
        // Kick-offs missed while down start in the first tick and play through in the second.
        await Loop.TickAsync().ConfigureAwait(false);
        await Loop.TickAsync().ConfigureAwait(false);
        await SaveWorldAsync().ConfigureAwait(false);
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
                await _services.Database.WriteAsync(scope => { WorldStore.Upsert(scope, chunk, now); return 0; }).ConfigureAwait(false);
            }
            await _services.Database.WriteAsync(scope => { WorldStore.Upsert(scope, rows, now); return 0; }).ConfigureAwait(false);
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
                    await SaveWorldAsync().ConfigureAwait(false);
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
    public async Task SaveWorldAsync()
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
        var rows = new List<WorldRow>();
        lock (Catalogue.Gate)
            foreach (var (m, offered) in Catalogue.Unfinished()) rows.Add(WorldStore.RowOf(m, offered));
        int pruned = await _services.Database.WriteAsync(scope =>
        {
            WorldStore.Upsert(scope, rows, now);
            return maintain ? WorldStore.Prune(scope, now - TimeSpan.FromDays(_world.RetentionDays)) : 0;
        }).ConfigureAwait(false);
        if (pruned > 0) _logger!.LogInformation("Removed {Count} matches older than {Days} days", pruned, _world.RetentionDays);
    }

    /// <summary>Settles an ended match's tickets, storing its final state in the same transaction. Idempotent.</summary>
    private async Task SettleEndedAsync(int matchId)
    {
        Dictionary<int, LegOutcome>? outcomes;
        WorldRow final;
        lock (Catalogue.Gate)
        {
            // A match no longer held was stored and settled when it ended.
            if (Catalogue.Find(matchId) is not { IsOpen: false } m) return;
            outcomes = SportsbookCatalogue.Outcomes(m);
            final = WorldStore.RowOf(m, offered: true);
        }
        if (outcomes is null) return;
        var at = _services!.Time.GetUtcNow().UtcDateTime;
        int settled = await Settlement.SettleMatchAsync(matchId, outcomes, scope => WorldStore.Upsert(scope, [final], at)).ConfigureAwait(false);
        if (settled > 0) _logger!.LogInformation("Match {MatchId} ended: {Count} tickets settled", matchId, settled);
    }
}
