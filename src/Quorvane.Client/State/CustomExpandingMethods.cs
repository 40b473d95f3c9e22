namespace Quorvane.Client.State;

/// <summary>Text and value helpers used across screens.</summary>
public static class CustomExpandingMethods
{
    /// <summary>The first <paramref name="maxLength"/> characters followed by "..." when the text is longer.</summary>
    public static string? Truncate(this string? value, int maxLength)
    {
        if (string.IsNullOrEmpty(value) || value.Length <= maxLength) return value;
        return value[..Math.Max(0, maxLength)] + "...";
    }

    /// <summary>Wraps the text in a rich-text colour tag; empty text stays empty.</summary>
    public static string? Color(this string? value, EnumsHolder.Colors color)
    {
        if (string.IsNullOrEmpty(value)) return value;
        return "<color=" + color + ">" + value + "</color>";
    }

    /// <summary>"9 : 05": the hour without a leading zero, the minute with two digits.</summary>
    public static string GetHourMinute(this DateTime value) =>
        NumberFormat.Plain(value.Hour) + " : " + value.Minute.ToString("00", NumberFormat.Culture);

    public static float fromAnyValueTo01(this float currentValue, float maxValue, float minValue) =>
        (currentValue - minValue) / (maxValue - minValue);

    public static float from01ToActualValue(this float currentValue, float targetValue, float minValue) =>
        (targetValue - minValue) * currentValue + minValue;

    /// <summary>Maps linearly from [oneMinValue, oneMaxValue] onto [returnValue, targetValue], without clamping.</summary>
    public static float fromOneValueToAnother(this float oneCurrentValue, float oneMaxValue, float targetValue, float oneMinValue, float returnValue) =>
        (targetValue - returnValue) * ((oneCurrentValue - oneMinValue) / (oneMaxValue - oneMinValue)) + returnValue;
}
