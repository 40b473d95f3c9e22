using System.Globalization;
using Dapper;
using Quorvane.Protocol;
using Quorvane.Server.Domain.Wallet;
using Quorvane.Server.Tests.World;

namespace Quorvane.Server.Tests.Tournaments;

/// <summary>Prizes are paid a few ranks per write; a stop half-way leaves the other ranks for the next round.</summary>
public sealed class PrizeChunkTests : CompetitiveService
{
    [Fact]
    public async Task RanksPaidBeforeAStopAreNotPaidAgainAndTheRestIsPaidOnce()
    {
        var (a, userA) = await GuestAsync();
        var (b, userB) = await GuestAsync();
        var (c, userC) = await GuestAsync();
        await using var _a = a;
        await using var _b = b;
        await using var _c = c;
        var t = await FindAsync(a, "Hourly Sprint", 1);
        foreach (var client in new[] { a, b, c }) Assert.Equal(0, (await JoinAsync(client, t.id)).code);
        var now = Clock.GetUtcNow();
        await InsertTicketAsync(userA.playerId, 100, 500, BetStatus.Won, now.AddMinutes(1), now.AddMinutes(2));
        await InsertTicketAsync(userB.playerId, 100, 300, BetStatus.Won, now.AddMinutes(1), now.AddMinutes(2));
        await InsertTicketAsync(userC.playerId, 100, 0, BetStatus.Lost, now.AddMinutes(1), now.AddMinutes(2));

        // As if the first chunk of an earlier round had committed rank 1 (300 chips to A) and the service had stopped.
        var db = Service.Host.Services.Database;
        await db.WriteAsync(scope =>
        {
            scope.Connection.Execute("""
                INSERT INTO tournament_prizes (tournament_id, rank, player_id, score, chips, gems, vip_coin, paid_at)
                VALUES (@id, 1, @player, 400, 300, 0, 0, @at)
                """, new { id = t.id, player = userA.playerId, at = now.UtcDateTime.ToString("O", CultureInfo.InvariantCulture) }, scope.Transaction);
            Service.Host.Services.Wallet.Credit(scope, userA.playerId, Currency.Chips, 300, "tournament-prize",
                "tournament:" + t.id.ToString(CultureInfo.InvariantCulture) + ":rank:1");
            return 0;
        });

        Clock.SetUtcNow(DateTimeOffset.Parse(t.endDate!, CultureInfo.InvariantCulture).AddSeconds(5));
        // The background round may run at the same time as these; either way each rank is paid once.
        await Task.WhenAll(Tournaments.TickAsync(), Tournaments.Tournaments.FinishAsync(t.id));
        Assert.False(await Tournaments.Tournaments.FinishAsync(t.id));

        var prizes = await PrizeRowsAsync(t.id);
        Assert.Equal([(userA.playerId, 300L), (userB.playerId, 150L), (userC.playerId, 50L)], prizes.Select(p => ((int)p.Player, p.Delta)));
        long ranks = await db.ReadAsync(conn => conn.ExecuteScalar<long>("SELECT COUNT(*) FROM tournament_prizes WHERE tournament_id = @id", new { id = t.id }));
        Assert.Equal(3, ranks);
        await db.ReadAsync(conn =>
        {
            WorldChecks.WalletsEqualLedgers(conn);
            return 0;
        });
    }
}
