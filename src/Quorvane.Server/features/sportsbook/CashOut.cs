using Dapper;
using Quorvane.Protocol;
using Quorvane.Server.Domain;
using Quorvane.Server.Domain.Players;
using Quorvane.Server.Domain.Wallet;
using Quorvane.Server.Game;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Sportsbook;

/// <summary>One stored leg of a ticket, as the cash-out value needs it.</summary>
public readonly record struct TicketLeg(int MatchId, int SelectionId, double Price, BetStatus Status);

/// <summary>The fair value of an open ticket from the live prices, less the cash-out margin.</summary>
public static class CashOutValue
{
    /// <summary>Shown when the ticket would pay less than one chip.</summary>
    public const string NothingLeft = "This ticket has no cash-out value now";

    /// <summary>
    /// The chance of a selection now with its market's margin taken out: (1 / price) ÷ Σ (1 / price) over the
    /// market's selections; a market of one selection (a boost) has no book to scale by, so 1 / price.
    /// </summary>
    public static decimal Chance(MarketState market, SelectionState selection)
    {
        ArgumentNullException.ThrowIfNull(market);
        ArgumentNullException.ThrowIfNull(selection);
        decimal own = 1m / (decimal)selection.Price;
        if (market.Selections.Length == 1) return own;
        decimal book = 0;
        foreach (var s in market.Selections)
            if (s.Price > 0) book += 1m / (decimal)s.Price;
        return book > 0 ? own / book : 0;
    }

    /// <summary>
    /// Stake × the accepted prices (a void leg's as 1) × the chance of each open leg × (1 − margin), in whole
    /// chips rounded down. <paramref name="chances"/> holds the chance of each open leg, in leg order.
    /// </summary>
    public static int Of(int stake, IReadOnlyList<TicketLeg> legs, IReadOnlyList<decimal> chances, double margin, int maxPayout)
    {
        ArgumentNullException.ThrowIfNull(legs);
        ArgumentNullException.ThrowIfNull(chances);
        decimal value = stake * (1m - (decimal)margin);
        int open = 0;
        foreach (var leg in legs)
        {
            switch (leg.Status)
            {
                case BetStatus.Caneled or BetStatus.MCaneled:
                    break;
                case BetStatus.Won or BetStatus.MWon:
                    value *= (decimal)leg.Price;
                    break;
                case BetStatus.Lost or BetStatus.MLost:
                    return 0;
                default:
                    value *= (decimal)leg.Price * chances[open++];
                    break;
            }
            // A long multiple cannot overflow: the value never exceeds the payout limit.
            if (value > maxPayout) value = maxPayout;
        }
        return (int)Math.Floor(value);
    }

    /// <summary>The quote of a ticket from its stored status and legs, priced against the catalogue now.</summary>
    public static CashOutQuote Quote(SportsbookCatalogue catalogue, int betId, BetStatus ticketStatus, int stake,
        IReadOnlyList<TicketLeg> legs, double margin, int maxPayout)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        ArgumentNullException.ThrowIfNull(legs);
        // A lost leg settles the ticket at once; the player is told why rather than only that it is settled.
        foreach (var leg in legs)
            if (leg.Status is BetStatus.Lost or BetStatus.MLost) return Refused(betId, CashOutReasons.LegLost);
        if (ticketStatus != BetStatus.Pending) return Refused(betId, CashOutReasons.Settled);
        var chances = new List<decimal>(legs.Count);
        lock (catalogue.Gate)
        {
            foreach (var leg in legs)
            {
                if (leg.Status != BetStatus.Pending) continue;
                // A match that is over (or no longer held) is about to be settled: no live price to go by.
                var match = catalogue.Find(leg.MatchId);
                if (match is not { IsOpen: true } || match.IsSuspended) return Refused(betId, CashOutReasons.Suspended);
                var selection = match.FindSelection(leg.SelectionId, out var market);
                if (selection is null || market is null || !market.IsVisible || market.IsSuspended || selection.IsSuspended || selection.Price <= 1f)
                    return Refused(betId, CashOutReasons.Suspended);
                chances.Add(Chance(market, selection));
            }
        }
        int amount = Of(stake, legs, chances, margin, maxPayout);
        if (amount < 1) return Refused(betId, NothingLeft);
        return new CashOutQuote { betId = betId, available = true, amount = amount };
    }

    public static CashOutQuote Refused(int betId, string reason) => new() { betId = betId, available = false, amount = 0, reason = reason };
}

/// <summary>
/// Cash-out: an open ticket settled early at its quote. The ticket is marked, its open legs set to
/// <see cref="BetStatus.CashedOut"/> and the ledger credited (reason "cashout", reference "bet:{id}") in one
/// write, which excludes the ticket's settlement: whichever commits first wins, the other finds it settled.
/// </summary>
public sealed class CashOutService(Database database, Wallet wallet, PlayerProfiles profiles, TimeProvider time,
    SportsbookCatalogue catalogue, Settlement settlement, double margin, int maxPayout)
{
    public const string LedgerReason = "cashout";

    /// <summary>The quote of one of the player's tickets now.</summary>
    public Task<CashOutQuote> QuoteAsync(int playerId, int betId) => database.ReadAsync(c =>
    {
        var ticket = Ticket(c, null, playerId, betId, "");
        if (ticket is null) return CashOutValue.Refused(betId, CashOutReasons.Unknown);
        return CashOutValue.Quote(catalogue, betId, ticket.Value.Status, ticket.Value.Stake, Legs(c, null, betId), margin, maxPayout);
    });

    /// <summary>Pays exactly <paramref name="amount"/> when the ticket's value now is at least that; otherwise the refusal with the current quote.</summary>
    public async Task<CashOutResponse> CashOutAsync(int playerId, int betId, int amount)
    {
        if (amount <= 0)
            return new CashOutResponse { code = CashOutCodes.BadRequest, betId = betId, description = "The amount must be above 0.", quote = await QuoteAsync(playerId, betId).ConfigureAwait(false) };
        Player? answer = null;
        CashOutResponse? refusal;
        try
        {
            refusal = await database.WriteAsync<CashOutResponse?>(scope =>
            {
                answer = null;
                // The legs' matches never change: held shared first, like a bet's, so a settlement of one of
                // them (which holds its match alone) either finishes before this reads the ticket or waits for it.
                var matches = scope.Connection.Query<long>("SELECT match_id FROM sportsbook_bet_legs WHERE bet_id = @betId",
                    new { betId }, scope.Transaction).Select(m => (int)m).ToList();
                Settlement.HoldMatches(scope, matches, exclusive: false);
                // Locked on PostgreSQL: a second cash-out of the ticket waits here and then finds it settled.
                var ticket = Ticket(scope.Connection, scope.Transaction, playerId, betId, scope.ForUpdate);
                if (ticket is null)
                    return NotAvailable(CashOutValue.Refused(betId, CashOutReasons.Unknown));
                var quote = CashOutValue.Quote(catalogue, betId, ticket.Value.Status, ticket.Value.Stake,
                    Legs(scope.Connection, scope.Transaction, betId), margin, maxPayout);
                if (!quote.available) return NotAvailable(quote);
                if (quote.amount < amount)
                    return new CashOutResponse { code = CashOutCodes.ValueFell, betId = betId, description = "The cash-out value has fallen.", quote = quote };
                // Only a pending ticket is marked, so it is paid once whoever gets here first.
                string at = BetStore.Iso(time.GetUtcNow().UtcDateTime);
                int changed = scope.Connection.Execute(
                    "UPDATE sportsbook_bets SET status = @cashedOut, payout = @amount, settled_at = @at WHERE id = @betId AND status = @pending",
                    new { cashedOut = (int)BetStatus.CashedOut, amount, at, betId, pending = (int)BetStatus.Pending }, scope.Transaction);
                if (changed != 1) return NotAvailable(CashOutValue.Refused(betId, CashOutReasons.Settled));
                scope.Connection.Execute("UPDATE sportsbook_bet_legs SET status = @cashedOut WHERE bet_id = @betId AND status = @pending",
                    new { cashedOut = (int)BetStatus.CashedOut, betId, pending = (int)BetStatus.Pending }, scope.Transaction);
                // Registered before the credit queues its "profileUpdate", so that push reuses this record.
                scope.AfterCommit(async () =>
                {
                    answer = await profiles.GetCommittedPlayerAsync<Player>(playerId).ConfigureAwait(false);
                    if (answer is not null) scope.ShareProfileRecord(playerId, answer);
                });
                wallet.Credit(scope, playerId, Currency.Chips, amount, LedgerReason,
                    "bet:" + betId.ToString(System.Globalization.CultureInfo.InvariantCulture));
                settlement.Announce(scope, new SettledTicket(betId, playerId, BetStatus.CashedOut, amount));
                return null;
            }).ConfigureAwait(false);
        }
        catch (GameRefusalException e)
        {
            // The balance limit: nothing was written.
            return new CashOutResponse { code = CashOutCodes.NotAvailable, betId = betId, description = e.Message, quote = await QuoteAsync(playerId, betId).ConfigureAwait(false) };
        }
        if (refusal is not null) return refusal;
        answer ??= await profiles.GetCommittedPlayerAsync<Player>(playerId).ConfigureAwait(false);
        return new CashOutResponse { code = CashOutCodes.Accepted, betId = betId, amount = amount, player = answer };
    }

    private static CashOutResponse NotAvailable(CashOutQuote quote) =>
        new() { code = CashOutCodes.NotAvailable, betId = quote.betId, description = quote.reason, quote = quote };

    private static (BetStatus Status, int Stake)? Ticket(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction? tx, int playerId, int betId, string lockClause)
    {
        var rows = c.Query<(long Status, long Stake)>(
            "SELECT status, stake FROM sportsbook_bets WHERE id = @betId AND player_id = @playerId" + lockClause, new { betId, playerId }, tx).ToList();
        return rows.Count == 1 ? ((BetStatus)rows[0].Status, (int)rows[0].Stake) : null;
    }

    private static List<TicketLeg> Legs(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction? tx, int betId) =>
        c.Query<(long MatchId, long SelectionId, double Price, long Status)>(
            "SELECT match_id, selection_id, price, status FROM sportsbook_bet_legs WHERE bet_id = @betId ORDER BY leg_no", new { betId }, tx)
            .Select(l => new TicketLeg((int)l.MatchId, (int)l.SelectionId, l.Price, (BetStatus)l.Status)).ToList();
}
