using Quorvane.Protocol;
using Quorvane.Server.Domain.Wallet;
using Quorvane.Server.Domain.Players;
using Quorvane.Server.Game;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Sportsbook;

/// <summary>Places bets: checks the slip, debits the stake and stores the ticket in one transaction.</summary>
public sealed class BetService(Database database, Wallet wallet, PlayerProfiles profiles, TimeProvider time, SportsbookCatalogue catalogue,
    Func<WriteScope, int, bool>? endedInStore = null)
{
    /// <summary>In a cluster: whether this node's prices of a match may be taken now (false pauses betting on it).</summary>
    public Func<int, bool>? TakesBetsOn { get; init; }

    /// <summary>The answer (the player after the bet), or the refusal.</summary>
    public async Task<(BetAccepted? Player, IReadOnlyList<BetLeg>? Legs, BetRefusal? Refusal)> PlaceAsync(int playerId, Params? slip)
    {
        // A cheap first look keeps bad slips away from the writer.
        var (quoted, early) = BetQuote.Check(catalogue, slip);
        if (early is not null) return (null, null, early);
        if (Paused(quoted!)) return (null, null, BetRefusal.Paused);
        BetAccepted? answer = null;
        IReadOnlyList<BetLeg>? placed;
        try
        {
            var (legs, refusal) = await database.WriteAsync<(IReadOnlyList<BetLeg>?, BetRefusal?)>(scope =>
            {
                Settlement.HoldMatches(scope, quoted!.Select(l => l.MatchId), exclusive: false);
                // Checked again inside the write: a match that ends before this commit settles after it,
                // because settlement writes queue behind this one.
                var (legs, refusal) = BetQuote.Check(catalogue, slip);
                if (refusal is not null) return (null, refusal);
                // And whether the prices are still current: the write may have waited.
                if (Paused(legs!)) return (null, BetRefusal.Paused);
                // Another node may have ended and settled the match a moment ago: its final state is stored with the settlement.
                if (endedInStore is not null)
                    foreach (var leg in legs!)
                        if (endedInStore(scope, leg.MatchId)) return (null, BetRefusal.Closed(leg.SelectionId));
                // Registered before the debit queues its "profileUpdate", so that push reuses this record.
                scope.AfterCommit(async () =>
                {
                    answer = await profiles.GetCommittedPlayerAsync<BetAccepted>(playerId).ConfigureAwait(false);
                    if (answer is not null) scope.ShareProfileRecord(playerId, answer);
                });
                decimal total = 1;
                foreach (var leg in legs!) total *= (decimal)leg.Price;
                long betId = BetStore.Insert(scope, playerId, slip!.type, slip.amount, (double)total, legs, time.GetUtcNow().UtcDateTime);
                wallet.Debit(scope, playerId, Currency.Chips, slip.amount, "bet",
                    "bet:" + betId.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return (legs, null);
            }).ConfigureAwait(false);
            if (refusal is not null) return (null, null, refusal);
            placed = legs;
        }
        catch (InsufficientFundsException e)
        {
            return (null, null, BetRefusal.NotEnoughChips(e.Balance));
        }
        // The bet is on disk: its answer is the player as they are now, built outside the writer.
        answer ??= await profiles.GetCommittedPlayerAsync<BetAccepted>(playerId).ConfigureAwait(false);
        return (answer, placed, null);
    }

    private bool Paused(List<BetLeg> legs) => TakesBetsOn is { } takes && legs.Any(l => !takes(l.MatchId));
}
