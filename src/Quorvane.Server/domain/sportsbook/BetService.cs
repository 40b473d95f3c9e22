/*
 * Turns a slip into a stored ticket. The slip is checked against the catalogue before a write
 * begins, the leg prices are multiplied into one total, and a single write then inserts the
 * ticket, debits the stake and reads the player back. A slip that fails the check and a balance
 * that is too low both come back as a refusal value.
 */
using Quorvane.Protocol;
using Quorvane.Server.Domain.Wallet;
using Quorvane.Server.Game;

namespace Quorvane.Server.Domain.Sportsbook;

/// <summary>Places bets: checks the slip, debits the stake and stores the ticket in one transaction.</summary>
public sealed class BetService(GameServices services, SportsbookCatalogue catalogue)
{
    /// <summary>The player after the bet, or the refusal.</summary>
    public async Task<(Player? Player, IReadOnlyList<BetLeg>? Legs, BetRefusal? Refusal)> PlaceAsync(int playerId, Params? slip)
    {
        var (legs, refusal) = BetQuote.Check(catalogue, slip);
        if (refusal is not null) return (null, null, refusal);
        // The total odds are the product of the leg prices, so 1.5 and 2.2 give 3.3.
        decimal total = 1;
        foreach (var leg in legs!) total *= (decimal)leg.Price;
        try
        {
            var player = await services.Database.WriteAsync(scope =>
            {
                // The ticket goes in first because its id becomes the ledger reference, such as
                // "bet:17". If the debit throws, the write rolls back and takes the ticket with
                // it.
                long betId = BetStore.Insert(scope, playerId, slip!.type, slip.amount, (double)total, legs, services.Time.GetUtcNow().UtcDateTime);
                services.Wallet.Debit(scope, playerId, Currency.Chips, slip.amount, "bet",
                    "bet:" + betId.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return services.Profiles.GetPlayer(scope, playerId);
            }).ConfigureAwait(false);
            return (player, legs, null);
        }
        catch (InsufficientFundsException e)
        {
            return (null, null, BetRefusal.NotEnoughChips(e.Balance));
        }
    }
}
