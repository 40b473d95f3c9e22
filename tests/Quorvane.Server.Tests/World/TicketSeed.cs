/*
 * Writes players, pending bets, their legs and ledger rows with plain ADO.NET commands, for tests
 * that need a large backlog of unsettled tickets. Add builds its statements once and repeats them
 * through Run, which creates a command's parameters on first use and afterwards swaps the values.
 * Balances are kept in memory while the bets go in and reach the chips column last, so wallets
 * match the ledger only once Add has finished.
 */
using System.Globalization;
using System.Data.Common;
using Quorvane.Protocol;

namespace Quorvane.Server.Tests.World;

/// <summary>
/// Many open tickets written straight into the tables, as if placed earlier: players with a starting
/// credit, then pending singles whose stakes are debited, each with its ledger row, so every wallet
/// equals its ledger.
/// </summary>
public static class TicketSeed
{
    /// <summary>Adds <paramref name="tickets"/> pending singles on the match, spread over <paramref name="players"/> new players; selections cycle through <paramref name="selections"/>.</summary>
    public static void Add(DbConnection c, DbTransaction? tx, int matchId, IReadOnlyList<int> selections, int tickets, int players)
    {
        string at = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        // The start credit has to cover a player's stakes, as no balance is checked here. 40,000
        // tickets over 400 players are 100 each, at most 700 chips in stakes.
        const int start = 10_000;
        var ids = new long[players];
        var balance = new long[players];
        using var player = Command(c, tx, "INSERT INTO players (kind, nick_name, chips, created_at) VALUES (4, @name, 0, @at) RETURNING id");
        using var ledger = Command(c, tx, """
            INSERT INTO wallet_ledger (player_id, currency, delta, balance_after, reason, reference, created_at)
            VALUES (@p, 0, @d, @b, @r, @ref, @at)
            """);
        using var bet = Command(c, tx, """
            INSERT INTO sportsbook_bets (player_id, bet_type, stake, total_price, status, placed_at)
            VALUES (@p, 1, @stake, 2.5, @pending, @at) RETURNING id
            """);
        using var leg = Command(c, tx, """
            INSERT INTO sportsbook_bet_legs (bet_id, leg_no, match_id, selection_id, price, status, sport_id, kickoff, comp_name, market_name,
                sel_name, home_id, home_name, away_id, away_name)
            VALUES (@bet, 1, @match, @sel, 2.5, @pending, 1, @at, 'Seeded League', 'Match Result', 'Home', 1001, 'Home Team', 1002, 'Away Team')
            """);
        using var chips = Command(c, tx, "UPDATE players SET chips = @chips WHERE id = @id");
        for (int i = 0; i < players; i++)
        {
            ids[i] = (long)Run(player, ("@name", "Seeded " + i), ("@at", at))!;
            balance[i] = start;
            Run(ledger, ("@p", ids[i]), ("@d", start), ("@b", start), ("@r", "seed"), ("@ref", DBNull.Value), ("@at", at));
        }
        for (int n = 0; n < tickets; n++)
        {
            // Ticket 405 with 400 players goes to index 5 and stakes 1 + 405 % 7 = 7. Both players
            // and selections must be non-empty when tickets are added, or the remainder divides by
            // zero.
            int p = n % players;
            int stake = 1 + n % 7;
            long betId = (long)Run(bet, ("@p", ids[p]), ("@stake", stake), ("@pending", (int)BetStatus.Pending), ("@at", at))!;
            Run(leg, ("@bet", betId), ("@match", matchId), ("@sel", selections[n % selections.Count]), ("@pending", (int)BetStatus.Pending), ("@at", at));
            // Lowered before the ledger row is written, because balance_after has to include this
            // stake.
            balance[p] -= stake;
            Run(ledger, ("@p", ids[p]), ("@d", -stake), ("@b", balance[p]), ("@r", "bet"), ("@ref", "bet:" + betId.ToString(CultureInfo.InvariantCulture)), ("@at", at));
        }
        for (int i = 0; i < players; i++) Run(chips, ("@chips", balance[i]), ("@id", ids[i]));
    }

    /// <summary>Pending legs of one match.</summary>
    public static long Pending(DbConnection c, int matchId)
    {
        using var q = Command(c, null, "SELECT COUNT(*) FROM sportsbook_bet_legs WHERE match_id = @m AND status = @pending");
        return (long)Run(q, ("@m", matchId), ("@pending", (int)BetStatus.Pending))!;
    }

    private static DbCommand Command(DbConnection c, DbTransaction? tx, string sql)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        return cmd;
    }

    /// <summary>
    /// Returns the first column of the first row, which is the new id for the inserts with
    /// RETURNING. From the second run on, values are matched by position and the names are ignored,
    /// so calls on one command must pass the same parameters in the same order.
    /// </summary>
    private static object? Run(DbCommand cmd, params (string Name, object Value)[] values)
    {
        if (cmd.Parameters.Count == 0)
            foreach (var (name, value) in values)
            {
                var parameter = cmd.CreateParameter();
                parameter.ParameterName = name;
                parameter.Value = value;
                cmd.Parameters.Add(parameter);
            }
        else
            for (int i = 0; i < values.Length; i++) cmd.Parameters[i].Value = values[i].Value;
        return cmd.ExecuteScalar();
    }
}
