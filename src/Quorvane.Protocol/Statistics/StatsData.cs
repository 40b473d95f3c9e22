using System.Globalization;

namespace Quorvane.Protocol;

/// <summary>Envelope of every "getStats" request.</summary>
public class StatsData
{
    public string? request;
    public Stats? data;
    public string? description;
}

/// <summary>
/// Query of all four statistics requests; each request fills only the members it uses,
/// the others stay 0 or null.
/// </summary>
public class Stats
{
    public int allSeason;
    public string? date;
    public int sportId;
    public int take;
    public int liveStatus;
    public int skip;
    public string? timeZone;
    public int matchId;
    public int seasonTreeId;
    public string? searchString;
    public int categoryId;
    public int teamId;

    /// <summary>The wire form of a day: year, month and day without leading zeros ("2026-1-5").</summary>
    public static string FormatDate(DateOnly day) =>
        string.Create(CultureInfo.InvariantCulture, $"{day.Year}-{day.Month}-{day.Day}");

    /// <summary>Reads <see cref="date"/> texts such as "2026-1-5" (leading zeros are accepted too).</summary>
    public static bool TryParseDate(string? text, out DateOnly day)
    {
        day = default;
        var parts = text?.Split('-');
        if (parts is not { Length: 3 }
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var year)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var month)
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var dayOfMonth)
            || year is < 1 or > 9999 || month is < 1 or > 12
            || dayOfMonth < 1 || dayOfMonth > DateTime.DaysInMonth(year, month))
            return false;
        day = new DateOnly(year, month, dayOfMonth);
        return true;
    }

    /// <summary>
    /// The wire form of a zone's standard offset: "hh:mm:ss", a leading minus west of UTC, no plus sign
    /// ("03:00:00", "-05:00:00", "05:30:00").
    /// </summary>
    public static string FormatTimeZone(TimeSpan offset)
    {
        var sign = offset < TimeSpan.Zero ? "-" : "";
        var abs = offset.Duration();
        return string.Create(CultureInfo.InvariantCulture,
            $"{sign}{(int)abs.TotalHours:00}:{abs.Minutes:00}:{abs.Seconds:00}");
    }

    /// <summary>Reads <see cref="timeZone"/> texts written by <see cref="FormatTimeZone"/>; a "+" sign is also accepted.</summary>
    public static bool TryParseTimeZone(string? text, out TimeSpan offset)
    {
        offset = default;
        if (string.IsNullOrEmpty(text))
            return false;
        var negative = text[0] == '-';
        var body = text[0] is '-' or '+' ? text[1..] : text;
        var parts = body.Split(':');
        if (parts.Length != 3
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var hours)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var minutes)
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var seconds)
            || hours > 14 || minutes > 59 || seconds > 59)
            return false;
        var value = new TimeSpan(hours, minutes, seconds);
        offset = negative ? -value : value;
        return true;
    }
}
