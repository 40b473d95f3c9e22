/*
 * Gives tournament tests their shared steps on top of SportsbookService. Listing, joining, leaving
 * and reading players go through a connected client as wire requests and return the decoded
 * answer. InsertTicketAsync and SetAsync skip the requests and change rows directly in a write
 * scope, which puts a player into a wanted state at once. BooksAsync and PrizeRowsAsync read
 * balances and ledger rows, so a test can check that the two agree and who was paid.
 */
using Dapper;
using Quorvane.Protocol;
using Quorvane.Server.Features.Tournaments;
using Quorvane.Server.Tests.Sportsbook;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Tournaments;

/// <summary>The real service on a fake clock (Friday 14 March 2025, 18:30 UTC) with tournament and ticket helpers.</summary>
public abstract class CompetitiveService : SportsbookService
{
    protected TournamentsModule Tournaments => Service.Host.Services.GetModule<TournamentsModule>();

    protected static Task<TounramentsCallBack> ListAsync(TestClient client) =>
        client.RequestAsync<TounramentsCallBack>(WireEvents.Action, WireRequests.GetTournaments, null);

    protected static Task<TounramentsJoinCallBack> JoinAsync(TestClient client, int id) =>
        client.RequestAsync<TounramentsJoinCallBack>(WireEvents.Action, WireRequests.JoinTournament, new TournamentData { tournamentId = id });

    protected static Task<TournamentData> LeaveAsync(TestClient client, int id) =>
        client.RequestAsync<TournamentData>(WireEvents.Action, WireRequests.UnJoinTournament, new TournamentData { tournamentId = id });

    protected static Task<TournamentPlayersData> PlayersAsync(TestClient client, int id) =>
        client.RequestAsync<TournamentPlayersData>(WireEvents.Action, WireRequests.GetTournamentPlayers, new TournamentData { tournamentId = id });

    /// <summary>
    /// Asks for a new list on each call and takes the first tournament that matches both name and
    /// status. First throws when none does, so a tournament in another status fails the test here.
    /// </summary>
    protected static async Task<Tournament> FindAsync(TestClient client, string name, int status) =>
        (await ListAsync(client)).tournaments!.First(t => t.name == name && t.status == status);

    /// <summary>A settled ticket as the sportsbook stores it, counted as its settlement counts it.</summary>
    protected Task InsertTicketAsync(int playerId, int stake, int payout, BetStatus status, DateTimeOffset placed, DateTimeOffset settled) =>
        Service.Host.Services.Database.WriteAsync(scope =>
        {
            // The insert itself books nothing in the wallet, and payout is stored as given: it
            // need not equal stake times the fixed price of 2.0. Both times are converted to UTC
            // before formatting, so the offsets of the arguments do not shift them.
            long id = scope.Connection.ExecuteScalar<long>("""
                INSERT INTO sportsbook_bets (player_id, bet_type, stake, total_price, status, payout, placed_at, settled_at)
                VALUES (@playerId, 1, @stake, 2.0, @status, @payout, @placed, @settled) RETURNING id
                """, new
            {
                playerId, stake, payout, status = (int)status,
                placed = TournamentStore.Iso(placed.UtcDateTime), settled = TournamentStore.Iso(settled.UtcDateTime),
            }, scope.Transaction);
            // Needs the id of the new row, and runs in the same write scope so that a failure here
            // also undoes the insert.
            BoardTotals.Count(scope, id);
            return id;
        });

    /// <summary>
    /// A column name cannot be an SQL parameter, so the switch maps each supported name to a fixed
    /// statement and throws for any other. The value must suit the column, as in a number for level
    /// and a text for nick_name. An unknown player id updates no row and raises no error.
    /// </summary>
    protected Task SetAsync(int playerId, string column, object value) =>
        Service.Host.Services.Database.WriteAsync(scope => scope.Connection.Execute(
            column switch
            {
                "level" => "UPDATE players SET level = @value WHERE id = @playerId",
                "xp" => "UPDATE players SET xp = @value WHERE id = @playerId",
                "vip_status" => "UPDATE players SET vip_status = @value WHERE id = @playerId",
                "nick_name" => "UPDATE players SET nick_name = @value WHERE id = @playerId",
                _ => throw new ArgumentOutOfRangeException(nameof(column)),
            }, new { value, playerId }, scope.Transaction));

    /// <summary>Every balance of the player with the number of ledger rows and their sums per currency.</summary>
    protected Task<(long Chips, long Gems, long Vip, long Rows, long ChipSum, long GemSum, long VipSum)> BooksAsync(int playerId) =>
        Service.Host.Services.Database.ReadAsync(c => c.QuerySingle<(long, long, long, long, long, long, long)>("""
            SELECT p.chips, p.gems, p.vip_coin,
                   (SELECT COUNT(*) FROM wallet_ledger WHERE player_id = p.id),
                   (SELECT COALESCE(SUM(delta), 0) FROM wallet_ledger WHERE player_id = p.id AND currency = 0),
                   (SELECT COALESCE(SUM(delta), 0) FROM wallet_ledger WHERE player_id = p.id AND currency = 1),
                   (SELECT COALESCE(SUM(delta), 0) FROM wallet_ledger WHERE player_id = p.id AND currency = 2)
            FROM players p WHERE p.id = @playerId
            """, new { playerId }));

    /// <summary>
    /// The colon before the wildcard keeps ids apart: for tournament 1 the pattern matches
    /// references starting with tournament:1: but not tournament:12:. Rows come back in ledger id
    /// order, and the list is empty when no prize was booked.
    /// </summary>
    protected Task<List<(long Player, long Currency, long Delta, string Reference)>> PrizeRowsAsync(int tournamentId) =>
        Service.Host.Services.Database.ReadAsync(c => c.Query<(long, long, long, string)>(
            "SELECT player_id, currency, delta, reference FROM wallet_ledger WHERE reason = 'tournament-prize' AND reference LIKE @prefix ORDER BY id",
            new { prefix = "tournament:" + tournamentId + ":%" }).ToList());
}
