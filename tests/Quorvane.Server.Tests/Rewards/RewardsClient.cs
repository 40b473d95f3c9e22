/*
 * Gives the reward tests typed requests to the service and direct access to its database. The
 * request helpers send an action event and parse the answer. AddTicketAsync writes just a bet row,
 * leaving wallet and ledger alone, so a test can shape the counters without spoiling
 * WalletMatchesLedgerAsync. That check compares the three balances of a player with their ledger
 * sums, so starting balances need ledger rows too; a player without rows must hold zero.
 */
using Dapper;
using Quorvane.Protocol;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Rewards;

/// <summary>Requests of the rewards feature and the stored facts its tests set up.</summary>
public static class RewardsClient
{
    public static Task<QuizCallBack> QuizzesAsync(TestClient c) =>
        c.EmitAsync<QuizCallBack>(WireEvents.Action, new Quiz { request = WireRequests.PlayerQuizzes });

    public static Task<QuizCallBack> StatusesAsync(TestClient c) =>
        c.EmitAsync<QuizCallBack>(WireEvents.Action, new Quiz { request = WireRequests.PlayerStatuses });

    /// <summary>
    /// The id may be null or malformed and is sent as it stands, which lets tests see how the
    /// service refuses it.
    /// </summary>
    public static Task<ClaimData> ClaimQuizAsync(TestClient c, string? id) =>
        c.EmitAsync<ClaimData>(WireEvents.Action, new Quiz { request = WireRequests.ClaimQuizzes, data = new QuizData { quizzesId = id } });

    public static Task<ClaimData> ClaimStatusAsync(TestClient c, string? id) =>
        c.EmitAsync<ClaimData>(WireEvents.Action, new Achievment { request = WireRequests.ClaimStatus, data = new AchievmentData { statusId = id } });

    /// <summary>
    /// Returns the unparsed answer for tests that look for a message in the text; CollectAsync
    /// builds on it for those that need the fields.
    /// </summary>
    public static Task<string> CollectRawAsync(TestClient c, int bonusId) =>
        c.EmitAsync(WireEvents.Action, new CollectBonus { request = WireRequests.CollectBonus, data = new BonusData { bonusId = bonusId } });

    public static async Task<ProfileObject> CollectAsync(TestClient c, int bonusId) =>
        WireJson.Deserialize<ProfileObject>(await CollectRawAsync(c, bonusId))!;

    /// <summary>Stores a ticket as the sportsbook would: placed, and (when <paramref name="payout"/> is set) settled won or lost.</summary>
    public static Task AddTicketAsync(TestService s, int playerId, int stake, DateTime placed, int? status = null, int payout = 0, DateTime? settled = null) =>
        s.Host.Services.Database.WriteAsync(scope => scope.Connection.Execute("""
            INSERT INTO sportsbook_bets (player_id, bet_type, stake, total_price, status, payout, placed_at, settled_at)
            VALUES (@playerId, 1, @stake, 2.0, @status, @payout, @placed, @settled)
            """, new
        {
            playerId, stake, status = status ?? (int)BetStatus.Pending, payout,
            placed = Stamp(placed), settled = settled is { } t ? Stamp(t) : null,
        }, scope.Transaction));

    /// <summary>
    /// The tests' dates mostly carry no kind, so they are labelled UTC without being shifted: 8
    /// June 2025 12:00 becomes 2025-06-08T12:00:00.000Z. The width is fixed, so the texts sort in
    /// time order.
    /// </summary>
    public static string Stamp(DateTime t) => DateTime.SpecifyKind(t, DateTimeKind.Utc).ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Balances against the sum of the ledger rows, per currency.</summary>
    public static Task<bool> WalletMatchesLedgerAsync(TestService s, int playerId) => s.Host.Services.Database.ReadAsync(c =>
        c.ExecuteScalar<long>("""
            SELECT (SELECT chips FROM players WHERE id = @playerId) = (SELECT COALESCE(SUM(delta), 0) FROM wallet_ledger WHERE player_id = @playerId AND currency = 0)
               AND (SELECT gems FROM players WHERE id = @playerId) = (SELECT COALESCE(SUM(delta), 0) FROM wallet_ledger WHERE player_id = @playerId AND currency = 1)
               AND (SELECT vip_coin FROM players WHERE id = @playerId) = (SELECT COALESCE(SUM(delta), 0) FROM wallet_ledger WHERE player_id = @playerId AND currency = 2)
            """, new { playerId }) == 1);

    /// <summary>
    /// Matches the whole reference, such as "status:wins-1". A result of 1 shows that a reward was
    /// booked once, which a correct balance alone would not.
    /// </summary>
    public static Task<long> LedgerRowsAsync(TestService s, int playerId, string reference) => s.Host.Services.Database.ReadAsync(c =>
        c.ExecuteScalar<long>("SELECT COUNT(*) FROM wallet_ledger WHERE player_id = @playerId AND reference = @reference", new { playerId, reference }));
}
