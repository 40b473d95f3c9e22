using System.Globalization;
using Dapper;
using Quorvane.Server.Domain.Wallet;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Tournaments;

/// <summary>A tournament as a player sees it now.</summary>
public sealed record TournamentView(TournamentRow Row, TournamentStatus Status, bool IsJoined);

/// <summary>Why joining or leaving was refused; the value is the join answer's <c>code</c>.</summary>
public enum TournamentRefusal
{
    None = 0,
    Unknown = 1,
    NotOpenYet = 2,
    Finished = 3,
    AlreadyJoined = 4,
    NotJoined = 5,
    BalanceTooLow = 6,
    VipOnly = 7,
}

public sealed record JoinResult(TournamentRefusal Refusal, string? Text = null);

/// <summary>The rolling programme, entries with their fee, standings and prizes.</summary>
public sealed partial class TournamentService(Database database, Wallet wallet, TimeProvider time, TournamentsOptions options)
{
    public TournamentsOptions Options => options;

    public static string TextOf(TournamentRefusal refusal) => refusal switch
    {
        TournamentRefusal.Unknown => "Tournament not found",
        TournamentRefusal.NotOpenYet => "This tournament has not started yet",
        TournamentRefusal.Finished => "This tournament has finished",
        TournamentRefusal.AlreadyJoined => "You have already joined this tournament",
        TournamentRefusal.NotJoined => "You have not joined this tournament",
        TournamentRefusal.BalanceTooLow => "Not enough chips",
        TournamentRefusal.VipOnly => "This tournament is for VIP players",
        _ => "",
    };

    private DateTime Now => time.GetUtcNow().UtcDateTime;

    /// <summary>Makes sure every instance of the programme that shows now is stored (once each).</summary>
    public async Task<List<TournamentRow>> EnsureProgrammeAsync()
    {
        var now = Now;
        var wanted = options.Programme
            .SelectMany(t => TournamentSchedule.InstancesAt(t, now, options.FinishedShownFor).Select(i => (Template: t, i.Start, i.End)))
            .ToList();
        var found = await database.ReadAsync(c => TournamentStore.FindAll(c, wanted.Select(w => (w.Template.Key, w.Start)).ToList())).ConfigureAwait(false);
        if (found.All(r => r is not null)) return found!;
        return await database.WriteAsync(scope =>
        {
            foreach (var w in wanted) TournamentStore.Insert(scope, w.Template, w.Start, w.End);
            return wanted.Select(w => TournamentStore.Find(scope.Connection, w.Template.Key, w.Start, scope.Transaction)!).ToList();
        }).ConfigureAwait(false);
    }

    /// <summary>The programme in list order: open ones ending first, then the announced by start, then the finished, latest first.</summary>
    public async Task<List<TournamentView>> ListAsync(int playerId)
    {
        var rows = await EnsureProgrammeAsync().ConfigureAwait(false);
        var now = Now;
        var joined = await database.ReadAsync(c => TournamentStore.JoinedBy(c, playerId, rows.Select(r => r.Id))).ConfigureAwait(false);
        return rows
            .Select(r => new TournamentView(r, TournamentSchedule.StatusAt(r.Start, r.End, now), joined.Contains(r.Id)))
            .OrderBy(v => v.Status switch { TournamentStatus.Open => 0, TournamentStatus.Announced => 1, _ => 2 })
            .ThenBy(v => v.Status == TournamentStatus.Finished ? -v.Row.End.Ticks : v.Status == TournamentStatus.Open ? v.Row.End.Ticks : v.Row.Start.Ticks)
            .ThenBy(v => v.Row.Id)
            .ToList();
    }

    /// <summary>Records the entry and takes the fee in the same transaction.</summary>
    public Task<JoinResult> JoinAsync(int playerId, int tournamentId) => database.WriteAsync(scope =>
    {
        var row = TournamentStore.Find(scope.Connection, tournamentId, scope.Transaction);
        if (row is null) return new JoinResult(TournamentRefusal.Unknown);
        if (OpenRefusal(row) is { } closed) return new JoinResult(closed);
        // Locks the player on PostgreSQL before the entry check, so a second join at once waits and finds the entry.
        long vip = scope.Connection.ExecuteScalar<long>("SELECT vip_status FROM players WHERE id = @playerId" + scope.ForUpdate, new { playerId }, scope.Transaction);
        if (TournamentStore.IsJoined(scope.Connection, tournamentId, playerId, scope.Transaction)) return new JoinResult(TournamentRefusal.AlreadyJoined);
        if (vip < row.VipStatus) return new JoinResult(TournamentRefusal.VipOnly);
        if (row.EntryFee > 0)
        {
            var balances = wallet.GetBalances(scope, playerId);
            if (balances.Of(row.Currency) < row.EntryFee)
                return new JoinResult(TournamentRefusal.BalanceTooLow, NotEnough(row.Currency));
            wallet.Debit(scope, playerId, row.Currency, (int)row.EntryFee, "tournament-fee", "tournament:" + tournamentId.ToString(CultureInfo.InvariantCulture));
        }
        scope.Connection.Execute("INSERT INTO tournament_entries (tournament_id, player_id, joined_at) VALUES (@tournamentId, @playerId, @at)",
            new { tournamentId, playerId, at = TournamentStore.Iso(Now) }, scope.Transaction);
        return new JoinResult(TournamentRefusal.None);
    });

    /// <summary>Removes the entry; the fee stays paid.</summary>
    public Task<TournamentRefusal> LeaveAsync(int playerId, int tournamentId) => database.WriteAsync(scope =>
    {
        var row = TournamentStore.Find(scope.Connection, tournamentId, scope.Transaction);
        if (row is null) return TournamentRefusal.Unknown;
        if (!TournamentStore.IsJoined(scope.Connection, tournamentId, playerId, scope.Transaction)) return TournamentRefusal.NotJoined;
        if (OpenRefusal(row) is { } closed) return closed;
        scope.Connection.Execute("DELETE FROM tournament_entries WHERE tournament_id = @tournamentId AND player_id = @playerId",
            new { tournamentId, playerId }, scope.Transaction);
        return TournamentRefusal.None;
    });

    /// <summary>Entrants best first (at most the row limit); null for an unknown tournament.</summary>
    public Task<List<Standing>?> StandingsAsync(int tournamentId) => database.ReadAsync(c =>
        TournamentStore.Find(c, tournamentId) is null ? null : TournamentStore.Standings(c, tournamentId, options.MaxRows));

    /// <summary>Pays every ended tournament not paid yet, one transaction each; returns how many were paid.</summary>
    public async Task<int> FinishDueAsync()
    {
        var due = await database.ReadAsync(c => TournamentStore.Unpaid(c, Now)).ConfigureAwait(false);
        int paid = 0;
        foreach (var id in due)
            if (await FinishAsync((int)id).ConfigureAwait(false)) paid++;
        return paid;
    }

    /// <summary>
    /// Pays the prize lines by rank to the entrants with at least one counted ticket; a second call finds
    /// the tournament paid and does nothing. The final table is read outside the writer and the prizes are
    /// paid a few ranks per write (see <see cref="PayInChunksAsync"/>).
    /// </summary>
    public Task<bool> FinishAsync(int tournamentId) => PayInChunksAsync(tournamentId);

    private static string NotEnough(Currency currency) => currency switch
    {
        Currency.Gems => "Not enough gems",
        Currency.VipCoin => "Not enough VIP coins",
        _ => "Not enough chips",
    };

    private TournamentRefusal? OpenRefusal(TournamentRow row) => TournamentSchedule.StatusAt(row.Start, row.End, Now) switch
    {
        TournamentStatus.Announced => TournamentRefusal.NotOpenYet,
        TournamentStatus.Finished => TournamentRefusal.Finished,
        _ => null,
    };
}
