/*
 * Pins the bet slip's arithmetic and labels through direct calls to BetSlipMath, with no screen or
 * shared state. The cases cover how odds are multiplied and shown, how the stake moves with the
 * buttons or typed text, and when a bet may be placed.
 */
using Quorvane.Client.Betting;

namespace Quorvane.Client.Tests.Betting;

public class BetSlipMathTests
{
    /// <summary>
    /// Digits are cut, not rounded: 3.885 reads 3.8 and 1520.3 reads 1K. Exactly 1000 is still
    /// written out.
    /// </summary>
    [Theory]
    [InlineData(3.885f, "3.8")]
    [InlineData(2f, "2")]
    [InlineData(1f, "1")]
    [InlineData(2.3f, "2.3")]
    [InlineData(1000f, "1000")]
    [InlineData(1234.5f, "1K")]
    [InlineData(1520.3f, "1K")]
    [InlineData(25400f, "25K")]
    public void OddsLabelTruncatesToOneDecimalAndAbbreviatesThousands(float k, string expected) =>
        Assert.Equal("Odd: " + expected, BetSlipMath.OddLabel(k));

    [Fact]
    public void TwoSelectionsReadAsTheExamplesSay()
    {
        // 1.85 × 2.10 = 3.885. The label shows 3.8, but the win uses the uncut product: 38.85 for
        // a stake of 10, not 38.
        var k = BetSlipMath.Product([1.85f, 2.10f]);
        Assert.Equal("Odd: 3.8", BetSlipMath.OddLabel(k));
        Assert.Equal("Win: 38.85", BetSlipMath.WinLabel(k, 10));
        Assert.Equal("Multi 2", BetSlipMath.TypeLabel(2));
    }

    /// <summary>
    /// An empty slip shares the label of one selection but has bet type 2, like a multiple.
    /// </summary>
    [Theory]
    [InlineData(0, "Single", 2)]
    [InlineData(1, "Single", 1)]
    [InlineData(2, "Multi 2", 2)]
    [InlineData(20, "Multi 20", 2)]
    public void TypeLabelAndBetTypeFollowTheCount(int count, string label, int type)
    {
        Assert.Equal(label, BetSlipMath.TypeLabel(count));
        Assert.Equal(type, BetSlipMath.BetType(count));
    }

    [Fact]
    public void AddingAndRemovingLeavesExactlyOne()
    {
        // Multiplying in and dividing out drifts; the product taken from the rows does not.
        var drifting = 1f;
        drifting *= 1.02f;
        drifting *= 1.97f;
        drifting /= 1.02f;
        drifting /= 1.97f;
        Assert.NotEqual(1f, drifting);
        // The drift ends just below 1, and cutting to one decimal turns that into a visible 0.9.
        Assert.Equal("Odd: 0.9", BetSlipMath.OddLabel(drifting));

        var rows = new List<float> { 1.02f, 1.97f };
        rows.Remove(1.02f);
        Assert.Equal(1.97f, BetSlipMath.Product(rows));
        rows.Remove(1.97f);
        Assert.Equal(1f, BetSlipMath.Product(rows));
        Assert.Equal("Odd: 1", BetSlipMath.OddLabel(BetSlipMath.Product(rows)));
    }

    /// <summary>
    /// A step that would pass the balance is refused whole: 20 + 10 exceeds 25, so the stake stays
    /// at 20 rather than rising to 25.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 25, 20)]
    [InlineData(20, 10, 25, 20)]
    [InlineData(10, 10, 20, 20)]
    [InlineData(0, 10, 5, 0)]
    public void PlusStaysWithinTheBalance(int stake, int step, int balance, int expected) =>
        Assert.Equal(expected, BetSlipMath.Plus(stake, step, balance));

    /// <summary>
    /// A stake no larger than the step is left as it is: 10 - 10 would be zero, so 10 stays.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 5)]
    [InlineData(10, 10, 10)]
    [InlineData(30, 10, 20)]
    public void MinusNeverReachesZero(int stake, int step, int expected) => Assert.Equal(expected, BetSlipMath.Minus(stake, step));

    /// <summary>
    /// Below the amount the stake is replaced, so 30 becomes 100; from the amount upwards it is
    /// added, so 150 becomes 250.
    /// </summary>
    [Theory]
    [InlineData(30, 100, 100)]
    [InlineData(100, 100, 200)]
    [InlineData(150, 100, 250)]
    public void QuickStakeSetsOrAdds(int stake, int amount, int expected) => Assert.Equal(expected, BetSlipMath.Special(stake, amount));

    /// <summary>
    /// The twenty-digit text is too large even for a 64-bit integer, yet must give the balance and
    /// not the 0 of unreadable text.
    /// </summary>
    [Theory]
    [InlineData("99999", 500, 500)]
    [InlineData("-20", 500, 0)]
    [InlineData("abc", 500, 0)]
    [InlineData("", 500, 0)]
    [InlineData("40", 500, 40)]
    [InlineData("500", 500, 500)]
    [InlineData("99999999999999999999", 500, 500)]
    public void TypedStakeIsAWholeNumberUpToTheBalance(string text, int balance, int expected) =>
        Assert.Equal(expected, BetSlipMath.Typed(text, balance));

    /// <summary>
    /// Odds of exactly 1, the product of an empty slip, are refused; staking the whole balance is
    /// allowed.
    /// </summary>
    [Theory]
    [InlineData(10, 2f, 500, true)]
    [InlineData(0, 2f, 500, false)]
    [InlineData(10, 1f, 500, false)]
    [InlineData(600, 2f, 500, false)]
    [InlineData(500, 2f, 500, true)]
    public void PlaceNeedsStakeOddsAndBalance(int stake, float k, int balance, bool expected) =>
        Assert.Equal(expected, BetSlipMath.CanPlace(stake, k, balance));
}
