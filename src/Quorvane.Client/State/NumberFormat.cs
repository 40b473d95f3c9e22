using System.Globalization;

namespace Quorvane.Client.State;

/// <summary>The one culture the client formats numbers and dates with.</summary>
public static class NumberFormat
{
    public static readonly CultureInfo Culture = CultureInfo.InvariantCulture;

    /// <summary>General decimal form: at most seven significant digits, no trailing zeros (1.85, 2, 38.85).</summary>
    public static string General(float value) => value.ToString("G7", Culture);

    /// <summary>Plain digits without separators.</summary>
    public static string Plain(long value) => value.ToString(Culture);
}
