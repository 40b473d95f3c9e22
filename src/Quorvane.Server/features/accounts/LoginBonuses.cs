using System.Globalization;
using Dapper;
using Quorvane.Protocol;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Accounts;

/// <summary>
/// Offers that come with a login answer: the welcome gift on the account's first login, and the
/// daily prize on the first login of each UTC day (<c>flag</c> = day of the streak, 1 to 7).
/// Offers are kept in player_bonuses until collected.
/// </summary>
public static class LoginBonuses
{
    public const int WelcomeId = 10;
    public const int DailyId = 6;
    public const int FreeBetId = 9;
    public const int WelcomeChips = 1000;

    /// <summary>Chips of each streak day; row <c>flag</c> − 1 is today's.</summary>
    public static IReadOnlyList<int> DailyChips { get; } = [100, 150, 200, 300, 400, 500, 1000];

    public static LogInData.Bonus WelcomeOffer() => new()
    {
        id = WelcomeId,
        type = WelcomeId,
        priority = 10,
        name = "Welcome bonus",
        flag = 0,
        dataJson = [new LogInData.DataJson { chips = WelcomeChips }],
    };

    public static LogInData.Bonus DailyOffer(int day) => new()
    {
        id = DailyId,
        type = DailyId,
        priority = 5,
        name = "Daily bonus",
        flag = day,
        dataJson = DailyChips.Select(c => new LogInData.DataJson { chips = c }).ToList(),
    };

    internal static void OfferWelcome(WriteScope scope, int playerId, DateTimeOffset now) =>
        Insert(scope, playerId, WelcomeId, 0, now);

    /// <summary>The daily offer if none was made today yet, else null.</summary>
    internal static LogInData.Bonus? OfferDailyIfDue(WriteScope scope, int playerId, DateTimeOffset now)
    {
        var today = DayOf(now);
        var last = scope.Connection.QuerySingleOrDefault<LastDaily>(
            "SELECT offered_day AS day, flag FROM player_bonuses WHERE player_id = @playerId AND bonus_id = @id ORDER BY id DESC LIMIT 1",
            new { playerId, id = DailyId }, scope.Transaction);
        if (last is not null && last.day == today) return null;
        var yesterday = DayOf(now.AddDays(-1));
        var day = last is not null && last.day == yesterday ? (int)(last.flag % DailyChips.Count) + 1 : 1;
        Insert(scope, playerId, DailyId, day, now);
        return DailyOffer(day);
    }

    private static void Insert(WriteScope scope, int playerId, int bonusId, int flag, DateTimeOffset now) =>
        scope.Connection.Execute("""
            INSERT INTO player_bonuses (player_id, bonus_id, flag, offered_day, offered_at)
            VALUES (@playerId, @bonusId, @flag, @day, @at)
            """, new { playerId, bonusId, flag, day = DayOf(now), at = now.UtcDateTime.ToString("O") }, scope.Transaction);

    private static string DayOf(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private sealed record LastDaily(string day, long flag);
}
