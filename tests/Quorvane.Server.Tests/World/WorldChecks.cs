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
        var tickets = c.Query<(long Id, long Status, long? Payout, long Credits, long Paid)>("""
            SELECT b.id, b.status, b.payout,
                (SELECT COUNT(*) FROM wallet_ledger l WHERE l.reference = 'bet:' || b.id AND l.delta > 0),
                (SELECT CAST(COALESCE(SUM(delta), 0) AS BIGINT) FROM wallet_ledger l WHERE l.reference = 'bet:' || b.id AND l.delta > 0)
            FROM sportsbook_bets b
            """).ToList();
        Assert.All(tickets, t =>
        {
            Assert.InRange(t.Credits, 0, 1);
            if (t.Status == (int)BetStatus.Pending) Assert.Equal(0, t.Credits);
            else Assert.Equal(t.Payout ?? 0, t.Paid);
        });
    }

    public static Task<T> ReadAsync<T>(Database db, Func<System.Data.Common.DbConnection, T> read) => db.ReadAsync(read);
}
