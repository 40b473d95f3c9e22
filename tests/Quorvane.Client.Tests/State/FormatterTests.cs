/*
 * Pins down the text and number helpers of the client state with tables of inputs and expected
 * results. The helpers are called directly and no shared state is set up, so the cases do not
 * depend on each other.
 */
using Quorvane.Client.State;

namespace Quorvane.Client.Tests.State;

public sealed class FormatterTests
{
    /// <summary>
    /// From 1000 upwards the thousands are cut, not rounded, so 1999.9 gives 1K; smaller values,
    /// negative ones included, are written out.
    /// </summary>
    [Theory]
    [InlineData(1000f, "1K")]
    [InlineData(1999.9f, "1K")]
    [InlineData(25300f, "25K")]
    [InlineData(999f, "999")]
    [InlineData(999.5f, "999.5")]
    [InlineData(12.5f, "12.5")]
    [InlineData(2.35f, "2.35")]
    [InlineData(-5000f, "-5000")]
    [InlineData(0f, "0")]
    public void GetBigSum(float value, string expected) => Assert.Equal(expected, BettingManagerScript.GetBigSum(value));

    /// <summary>
    /// Here shortening starts at 1001000, while 1000999 is still written in full. Large sums lose
    /// their fraction without rounding, as 10000.7 shows, and small ones keep it.
    /// </summary>
    [Theory]
    [InlineData(10000f, "10000")]
    [InlineData(10000.5f, "10000")]
    [InlineData(10000.7f, "10000")]
    [InlineData(1000999f, "1000999")]
    [InlineData(1001000f, "1001K")]
    [InlineData(2500000f, "2500K")]
    [InlineData(2.35f, "2.35")]
    [InlineData(38.85f, "38.85")]
    [InlineData(1.85f, "1.85")]
    [InlineData(2f, "2")]
    public void GetSumBig(float value, string expected) => Assert.Equal(expected, BettingManagerScript.GetSumBig(value));

    /// <summary>
    /// The limit counts the kept characters only; the three dots come on top, so abcd cut at 3 ends
    /// up six characters long.
    /// </summary>
    [Theory]
    [InlineData(null, 3, null)]
    [InlineData("", 3, "")]
    [InlineData("abc", 3, "abc")]
    [InlineData("abcd", 3, "abc...")]
    [InlineData("ab", 5, "ab")]
    public void Truncate(string? value, int max, string? expected) => Assert.Equal(expected, value.Truncate(max));

    [Theory]
    [InlineData("", EnumsHolder.Colors.green, "")]
    [InlineData(null, EnumsHolder.Colors.red, null)]
    [InlineData("x", EnumsHolder.Colors.green, "<color=green>x</color>")]
    [InlineData("Win", EnumsHolder.Colors.yellow, "<color=yellow>Win</color>")]
    [InlineData("a b", EnumsHolder.Colors.purple, "<color=purple>a b</color>")]
    [InlineData("-", EnumsHolder.Colors.red, "<color=red>-</color>")]
    public void Color(string? value, EnumsHolder.Colors color, string? expected) => Assert.Equal(expected, value.Color(color));

    [Theory]
    [InlineData(9, 5, "9 : 05")]
    [InlineData(0, 0, "0 : 00")]
    [InlineData(23, 59, "23 : 59")]
    [InlineData(12, 30, "12 : 30")]
    public void GetHourMinute(int hour, int minute, string expected) =>
        Assert.Equal(expected, new DateTime(2020, 1, 2, hour, minute, 0).GetHourMinute());

    /// <summary>
    /// The result is (current - min) / (max - min), so -1 between -3 and 1 gives 2 / 4. Nothing is
    /// clamped: 15 in the range 5 to 10 gives 2.
    /// </summary>
    [Theory]
    [InlineData(5f, 10f, 0f, 0.5f)]
    [InlineData(-1f, 1f, -3f, 0.5f)]
    [InlineData(15f, 10f, 5f, 2f)]
    public void FromAnyValueTo01(float current, float max, float min, float expected) =>
        Assert.Equal(expected, current.fromAnyValueTo01(max, min), 5);

    [Theory]
    [InlineData(0.5f, 10f, 0f, 5f)]
    [InlineData(0.25f, 100f, 20f, 40f)]
    [InlineData(2f, 3f, 1f, 5f)]
    public void From01ToActualValue(float current, float target, float min, float expected) =>
        Assert.Equal(expected, current.from01ToActualValue(target, min), 5);

    /// <summary>
    /// The arguments run current, max, target, min, ret. In the last case 3 lies halfway between 2
    /// and 4, so the result is halfway from 10 down to 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 10f, 100f, 0f, 0f, 50f)]
    [InlineData(0f, 10f, 100f, 0f, 20f, 20f)]
    [InlineData(20f, 10f, 1f, 0f, 0f, 2f)] // no clamping
    [InlineData(3f, 4f, 0f, 2f, 10f, 5f)]  // falling target range
    public void FromOneValueToAnother(float current, float max, float target, float min, float ret, float expected) =>
        Assert.Equal(expected, current.fromOneValueToAnother(max, target, min, ret), 4);
}
