using System.Globalization;
using Dapper;
using Quorvane.Server.Domain.Wallet;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Tournaments;

/// <summary>Paying an ended tournament without holding the writer: a big field's table is read beside it.</summary>
public sealed partial class TournamentService
{
    /// <summary>Prize ranks paid per write.</summary>
    public const int PrizeRanksPerWrite = 50;

    /// <summary>Runs first in every prize write; in a cluster it refuses the write of a leader that was replaced.</summary>
    public Action<WriteScope>? Fence { get; init; }

    /// <summary>
    /// Reads the final table on a reader (after every write that could still count a ticket has committed),
    /// then pays the ranks a chunk per write, each rank's row of <c>tournament_prizes</c> with its ledger
    /// credits; the last write marks the tournament paid. A rank already stored is skipped, so after a crash
    /// the next round pays only what is left. True when this call marked it paid.
    /// </summary>
    private async Task<bool> PayInChunksAsync(int tournamentId)
    {
        var row = await database.ReadAsync(c => TournamentStore.Find(c, tournamentId)).ConfigureAwait(false);
        if (row is null || row.PaidAt is not null || Now < row.End) return false;
        // A write that read the clock before the end is in this batch or an earlier one, so once this empty
        // write has committed the table is final: later settlements and joins fall after the end.
        await database.WaitForEarlierWritesAsync().ConfigureAwait(false);
        var prizes = row.PrizeList;
        var winners = (await database.ReadAsync(c => TournamentStore.Standings(c, tournamentId, null)).ConfigureAwait(false))
            .Where(s => s.Tickets > 0).Take(prizes.Count).ToList();
        for (int start = 0; start < winners.Count; start += PrizeRanksPerWrite)
        {
            int from = start;
            bool open = await database.WriteAsync(scope =>
            {
                Fence?.Invoke(scope);
                // Locked on PostgreSQL: another node paying the same ranks waits here, then finds them paid.
                if (TournamentStore.FindForUpdate(scope, tournamentId) is not { PaidAt: null }) return false;
                for (int i = from; i < Math.Min(from + PrizeRanksPerWrite, winners.Count); i++) PayRank(scope, tournamentId, i + 1, winners[i], prizes[i]);
                return true;
            }).ConfigureAwait(false);
            if (!open) return false;
        }
        return await database.WriteAsync(scope =>
        {
            Fence?.Invoke(scope);
            return scope.Connection.Execute("UPDATE tournaments SET paid_at = @at WHERE id = @tournamentId AND paid_at IS NULL",
                new { at = TournamentStore.Iso(Now), tournamentId }, scope.Transaction) > 0;
        }).ConfigureAwait(false);
    }

    private void PayRank(WriteScope scope, int tournamentId, int rank, Standing w, Prize p)
    {
        bool paid = scope.Connection.ExecuteScalar<long>("SELECT COUNT(*) FROM tournament_prizes WHERE tournament_id = @tournamentId AND rank = @rank",
            new { tournamentId, rank }, scope.Transaction) > 0;
        if (paid) return;
        // The primary key (tournament, rank) backs this up: a second payment of a rank fails its write.
        scope.Connection.Execute("""
            INSERT INTO tournament_prizes (tournament_id, rank, player_id, score, chips, gems, vip_coin, paid_at)
            VALUES (@tournamentId, @rank, @player, @score, @chips, @gems, @vip, @at)
            """, new { tournamentId, rank, player = w.PlayerId, score = w.Score, chips = p.Chips, gems = p.Gems, vip = p.VipCoin, at = TournamentStore.Iso(Now) },
            scope.Transaction);
        string reference = $"tournament:{tournamentId.ToString(CultureInfo.InvariantCulture)}:rank:{rank.ToString(CultureInfo.InvariantCulture)}";
        if (p.Chips > 0) wallet.Credit(scope, w.PlayerId, Currency.Chips, p.Chips, "tournament-prize", reference);
        if (p.Gems > 0) wallet.Credit(scope, w.PlayerId, Currency.Gems, p.Gems, "tournament-prize", reference);
        if (p.VipCoin > 0) wallet.Credit(scope, w.PlayerId, Currency.VipCoin, p.VipCoin, "tournament-prize", reference);
    }
}
