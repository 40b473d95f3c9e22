using Dapper;
using Quorvane.Protocol;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Tests.World;

/// <summary>Money checks straight on the database: balances against their ledger, payments per ticket.</summary>
public static class WorldChecks
{
    /// <summary>Every player's chips equal the sum of the chip ledger (players without rows have 0).</summary>
    public static void WalletsEqualLedgers(System.Data.Common.DbConnection c)
    {
        var off = c.Query<(long Id, long Chips, long Sum)>("""
            SELECT p.id, p.chips, CAST(COALESCE((SELECT SUM(delta) FROM wallet_ledger l WHERE l.player_id = p.id AND l.currency = 0), 0) AS BIGINT) AS s
            FROM players p
            """).Where(r => r.Chips != r.Sum).ToList();
        Assert.Empty(off);
    }

    /// <summary>No ticket is paid twice; a decided ticket was paid what it records, a pending one nothing.</summary>
    public static void EveryTicketSettledAtMostOnce(System.Data.Common.DbConnection c)
    {
        // The ledger's credits per ticket, added up once (the reference has no index; tens of thousands of tickets are checked).
        var credits = c.Query<(string Reference, long Credits, long Paid)>("""
            SELECT reference, COUNT(*), CAST(SUM(delta) AS BIGINT) FROM wallet_ledger WHERE delta > 0 AND reference LIKE 'bet:%' GROUP BY reference
            """).ToDictionary(r => r.Reference, r => (r.Credits, r.Paid));
        var tickets = c.Query<(long Id, long Status, long? Payout)>("SELECT id, status, payout FROM sportsbook_bets").ToList();
        Assert.All(tickets, t =>
        {
            var (count, paid) = credits.TryGetValue("bet:" + t.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), out var x) ? x : (0, 0);
            Assert.InRange(count, 0, 1);
            if (t.Status == (int)BetStatus.Pending) Assert.Equal(0, count);
            else Assert.Equal(t.Payout ?? 0, paid);
        });
    }

    public static Task<T> ReadAsync<T>(Database db, Func<System.Data.Common.DbConnection, T> read) => db.ReadAsync(read);
}
