using System.Globalization;
using Quorvane.Client.State;

namespace Quorvane.Client.News;

/// <summary>A post's date as the game shows dates elsewhere.</summary>
public static class NewsDates
{
    /// <summary>
    /// "Mon, 04 January 2027 19:14" in device time from the post's GMT date ("2027-01-04T19:14:58", a zone mark
    /// allowed); a text that is no date is shown as sent.
    /// </summary>
    public static string Shown(string? dateGmt)
    {
        if (string.IsNullOrWhiteSpace(dateGmt)) return "";
        if (!DateTime.TryParse(dateGmt.Trim(), NumberFormat.Culture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var utc))
            return dateGmt;
        return BettingManagerScript.GetCorrectTime(DateTime.SpecifyKind(utc, DateTimeKind.Utc));
    }
}
