using System.Globalization;

namespace Quorvane.Server.Features.Rewards;

/// <summary>
/// The UTC calendar periods that counters and quizzes use: the day from midnight, the week from
/// Monday midnight, the month from the first at midnight.
/// </summary>
public readonly record struct Periods(DateTime Now, DateTime DayStart, DateTime WeekStart, DateTime MonthStart)
{
    public static Periods At(DateTimeOffset now)
    {
        var t = now.UtcDateTime;
        var day = t.Date;
        int sinceMonday = ((int)day.DayOfWeek + 6) % 7;
        return new Periods(t, day, day.AddDays(-sinceMonday), new DateTime(day.Year, day.Month, 1, 0, 0, 0, DateTimeKind.Utc));
    }

    public DateTime DayEnd => DayStart.AddDays(1);
    public DateTime WeekEnd => WeekStart.AddDays(7);

    /// <summary>The timestamp form the ticket tables store, so text comparison orders like time.</summary>
    public static string Stamp(DateTime t) =>
        DateTime.SpecifyKind(t, DateTimeKind.Utc).ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);

    /// <summary>The day form of <c>player_bonuses.offered_day</c>.</summary>
    public static string Day(DateTime t) => t.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
