/*
 * Checks that WorldStore.Prune removes finished matches older than a limit but keeps one that an
 * open ticket refers to. The test moves three finished matches back 40 days, writes a pending
 * ticket on the first and a lost one on the second by SQL, and prunes at 30 days.
 */
using Quorvane.Server.Storage;
using Dapper;
using Quorvane.Protocol;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Tests.Sportsbook;

namespace Quorvane.Server.Tests.World;

public sealed class RetentionTests : SportsbookService
{
    [Fact]
    public async Task OldFinishedMatchesGoUnlessATicketOnThemIsOpen()
    {
        var (client, user) = await GuestAsync();
        await using var _ = client;
        // The query below needs three matches in phase 2, so the past must have been played first.
        await Module.PastPlayed;
        var db = Service.Host.Services.Database;
        var ids = await db.ReadAsync(c => c.Query<int>("SELECT id FROM world_matches WHERE phase = 2 ORDER BY id LIMIT 3").ToList());
        Assert.Equal(3, ids.Count);
        var old = BetStore.Iso(Start.UtcDateTime.AddDays(-40));
        await db.WriteAsync(scope =>
        {
            var c = scope.Connection;
            c.Execute("UPDATE world_matches SET kickoff = @old WHERE id IN @ids", new { old, ids = Sql.List(ids) }, scope.Transaction);
            // An open ticket on the first one, a settled one on the second.
            foreach (var (matchId, status) in new[] { (ids[0], BetStatus.Pending), (ids[1], BetStatus.Lost) })
            {
                long bet = c.ExecuteScalar<long>("""
                    INSERT INTO sportsbook_bets (player_id, bet_type, stake, total_price, status, placed_at) VALUES (@p, 1, 1, 2, @status, @old) RETURNING id
                    """, new { p = user.playerId, status = (int)status, old }, scope.Transaction);
                // The leg is what ties a ticket to its match. Selection ids start at the match id
                // times 200, so match 15 gets 3000.
                c.Execute("""
                    INSERT INTO sportsbook_bet_legs (bet_id, leg_no, match_id, selection_id, price, status, sport_id, kickoff, comp_name, market_name, sel_name, home_id, home_name, away_id, away_name)
                    VALUES (@bet, 1, @matchId, @sel, 2, @status, 1, @old, 'c', 'm', 's', 1, 'h', 2, 'a')
                    """, new { bet, matchId, sel = matchId * 200, status = (int)status, old }, scope.Transaction);
            }
            return 0;
        });

        int removed = await db.WriteAsync(scope => WorldStore.Prune(scope, Start.UtcDateTime.AddDays(-30)));

        // The match with the lost ticket and the one without a ticket go; only the pending ticket
        // protects its match.
        Assert.Equal(2, removed);
        var left = await db.ReadAsync(c => c.Query<int>("SELECT id FROM world_matches WHERE id IN @ids", new { ids = Sql.List(ids) }).ToList());
        Assert.Equal([ids[0]], left);
    }
}
