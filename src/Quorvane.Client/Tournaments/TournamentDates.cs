using System.Globalization;
using Quorvane.Client.State;

namespace Quorvane.Client.Tournaments;

/// <summary>The item's start and duration texts from the service's date texts.</summary>
public static class TournamentDates
{
    /// <summary>
    /// Reads a date-time text; one with a zone mark ("Z" or an offset) is converted to device time,
    /// one without is taken as device time already. Throws <see cref="FormatException"/> on anything else.
    /// </summary>
    public static DateTime ToDevice(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new FormatException("no date");
        var trimmed = text.Trim();
        if (!HasZone(trimmed)) return DateTime.Parse(trimmed, NumberFormat.Culture, DateTimeStyles.None);
        var at = DateTimeOffset.Parse(trimmed, NumberFormat.Culture, DateTimeStyles.None);
        return TimeZoneInfo.ConvertTime(at, BettingManagerScript.cstZone).DateTime;
    }

    /// <summary>"Start Mar 5, 21:05": a 24-hour clock, so evening starts read as evening.</summary>
    public static string StartText(DateTime start) => "Start " + start.ToString("MMM d, HH:mm", NumberFormat.Culture);

    /// <summary>"Duration 1.5h": total hours, fractions kept.</summary>
    public static string DurationText(DateTime start, DateTime end) =>
        "Duration " + NumberFormat.General((float)(end - start).TotalHours) + "h";

    private static bool HasZone(string text)
    {
        if (text.EndsWith('Z') || text.EndsWith('z')) return true;
        int t = text.IndexOf('T', StringComparison.Ordinal);
        if (t < 0) t = text.IndexOf(' ', StringComparison.Ordinal);
        if (t < 0) return false;
        int sign = text.LastIndexOfAny(['+', '-']);
        return sign > t;
    }
}
