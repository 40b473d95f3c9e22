using System.Globalization;
using Quorvane.Client.State;
using Quorvane.Protocol;

namespace Quorvane.Client.StatisticsTab;

/// <summary>The small rules of the statistics screens: the time zone sent, the day strip, event minutes and bar fills.</summary>
public static class StatsRules
{
    /// <summary>
    /// The zone's offset in force on <paramref name="day"/> (daylight saving included), in the wire form: the
    /// service gives kick-offs as wall-clock times in that offset. Taken at midday, clear of the night-time
    /// change-overs.
    /// </summary>
    public static string TimeZoneOf(TimeZoneInfo zone, DateOnly day)
    {
        ArgumentNullException.ThrowIfNull(zone);
        return Stats.FormatTimeZone(zone.GetUtcOffset(day.ToDateTime(new TimeOnly(12, 0), DateTimeKind.Unspecified)));
    }

    /// <summary>The device's date in <paramref name="zone"/>.</summary>
    public static DateOnly Today(DateTime utcNow, TimeZoneInfo zone) =>
        DateOnly.FromDateTime(TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utcNow, DateTimeKind.Utc), zone));

    /// <summary>The fifteen days of the strip: seven back, today, seven ahead.</summary>
    public static DateOnly[] StripDays(DateOnly today)
    {
        var days = new DateOnly[15];
        for (var i = -7; i <= 7; i++) days[i + 7] = today.AddDays(i);
        return days;
    }

    /// <summary>"Mon", "Tue", ...: the first three letters of the English weekday name.</summary>
    public static string Weekday(DateOnly day) => day.DayOfWeek.ToString()[..3];

    /// <summary>
    /// An event's clock as whole minutes: characters 1-2 are hours, 4-5 minutes ("01:07:30" is 67);
    /// a text that cannot be read so is shown as it is.
    /// </summary>
    public static string Minute(string? time)
    {
        if (time is null || time.Length < 5) return time ?? "";
        if (!int.TryParse(time.AsSpan(0, 2), NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            || !int.TryParse(time.AsSpan(3, 2), NumberStyles.None, CultureInfo.InvariantCulture, out var m))
            return time;
        return NumberFormat.Plain(h * 60L + m);
    }

    /// <summary>
    /// The two bar fills of a comparison: each side over the larger one, so the larger is full.
    /// Both 0 (or no positive figure) leaves both bars empty rather than dividing by zero.
    /// </summary>
    public static (float Home, float Away) Fills(double home, double away)
    {
        var m = Math.Max(home, away);
        if (!(m > 0) || double.IsNaN(home) || double.IsNaN(away)) return (0, 0);
        return ((float)Math.Clamp(home / m, 0, 1), (float)Math.Clamp(away / m, 0, 1));
    }

    /// <summary>Element 0 of a team list, or null when the list is missing or empty.</summary>
    public static StatsTeam? First(List<StatsTeam>? teams) => teams is { Count: > 0 } ? teams[0] : null;
}
