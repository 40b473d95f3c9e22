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
        // PostgreSQL: the stored copy of the player's progress rides with the debit (taken once, even if the write runs again).
        PlayerProgress? progress = null;
        bool tookProgress = false, committed = false;
        try
        {
            var (legs, refusal) = await database.WriteAsync<(IReadOnlyList<BetLeg>?, BetRefusal?)>(scope =>
            {
                if (scope.Kind == StorageKind.Postgres)
                {
                    if (!tookProgress) (progress, tookProgress) = (profiles.TakeProgress(playerId), true);
                    return WriteInOneTrip(scope, playerId, slip!, quoted!, progress, a => answer = a);
                }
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
            committed = refusal is null;
            if (refusal is not null) return (null, null, refusal);
            placed = legs;
        }
        catch (InsufficientFundsException e)
        {
            return (null, null, BetRefusal.NotEnoughChips(e.Balance));
        }
        catch (RefusedInWriteException e)
        {
            return (null, null, e.Refusal);
        }
        finally
        {
            if (!committed && progress is { } untouched) profiles.ReturnProgress(playerId, untouched);
        }
        // The bet is on disk: its answer is the player as they are now, built outside the writer.
        answer ??= await profiles.GetCommittedPlayerAsync<BetAccepted>(playerId).ConfigureAwait(false);
        return (answer, placed, null);
    }

    /// <summary>
    /// PostgreSQL: holds, debit, ticket, legs and ledger row in one round trip (<see cref="BetStore.PlaceInOneTrip"/>),
    /// the checks after it. They run once the matches are held, as on the other path; a refusal then
    /// fails the write, which undoes what it stored.
    /// </summary>
    private (IReadOnlyList<BetLeg>?, BetRefusal?) WriteInOneTrip(WriteScope scope, int playerId, Params slip, List<BetLeg> quoted,
        PlayerProgress? progress, Action<BetAccepted?> setAnswer)
    {
        decimal total = 1;
        foreach (var leg in quoted) total *= (decimal)leg.Price;
        // The answer's player record is read in the same round trip, after the bet's statements: the player as
        // this write leaves them. The "profileUpdate" the debit queues reuses it.
        Func<BetAccepted?>? record = null;
        var placed = BetStore.PlaceInOneTrip(scope, playerId, slip.type, slip.amount, (double)total, quoted, time.GetUtcNow().UtcDateTime, progress,
            reads => record = profiles.PlanRecord<BetAccepted>(scope, reads, playerId));
        if (placed is null)
            throw new InsufficientFundsException(playerId, Currency.Chips, wallet.GetBalances(scope, playerId).Chips, slip.amount);
        // Checked again now that the matches are held: a match that ends before this commit settles after it.
        var (legs, refusal) = BetQuote.Check(catalogue, slip);
        if (refusal is null && Paused(legs!)) refusal = BetRefusal.Paused;
        // Another node may have ended and settled the match a moment ago: its final state is stored with the settlement.
        if (refusal is null && endedInStore is not null)
            foreach (var leg in legs!)
                if (endedInStore(scope, leg.MatchId))
                {
                    refusal = BetRefusal.Closed(leg.SelectionId);
                    break;
                }
        // The ticket was stored with the legs quoted before the write; they must still be what the check gives now.
        if (refusal is null && legs!.Zip(quoted).FirstOrDefault(p => p.First != p.Second) is ({ } now, _))
            refusal = BetRefusal.PriceChanged(now.SelectionId, now.Price);
        if (refusal is not null) throw new RefusedInWriteException(refusal);
        var built = record!();
        setAnswer(built);
        if (built is not null) scope.ShareProfileRecord(playerId, built);
        wallet.Announce(scope, playerId);
        return (quoted, null);
    }

    /// <summary>A refusal found after the bet was written: failing the write undoes it.</summary>
    private sealed class RefusedInWriteException(BetRefusal refusal) : Exception(refusal.Description)
    {
        public BetRefusal Refusal { get; } = refusal;
    }

    private bool Paused(List<BetLeg> legs) => TakesBetsOn is { } takes && legs.Any(l => !takes(l.MatchId));
}
