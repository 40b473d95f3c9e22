using Quorvane.Client.State;

namespace Quorvane.Client.Betting;

/// <summary>The slip's numbers and label texts, free of any screen.</summary>
public static class BetSlipMath
{
    public const int MaxSelections = 20;

    /// <summary>
    /// The total odds: the prices multiplied in slip order, exactly 1 for an empty slip. Always taken
    /// afresh from the rows, so adding and removing selections cannot leave rounding residue behind.
    /// </summary>
    public static float Product(IEnumerable<float> prices)
    {
        ArgumentNullException.ThrowIfNull(prices);
        var product = 1f;
        foreach (var p in prices) product *= p;
        return product;
    }

    /// <summary>"Odd: " text: above 1000 the thousands and "K", else truncated to one decimal (3.885 gives 3.8).</summary>
    public static string OddText(float coeficent)
    {
        if (coeficent > 1000f) return NumberFormat.Plain((long)coeficent / 1000) + "K";
        // Float arithmetic on purpose: 2.3f * 10 rounds to 23 and keeps 2.3.
        return NumberFormat.General(MathF.Truncate(coeficent * 10f) / 10f);
    }

    public static string OddLabel(float coeficent) => "Odd: " + OddText(coeficent);

    public static string WinLabel(float coeficent, int stake) => "Win: " + BettingManagerScript.GetSumBig(coeficent * stake);

    /// <summary>The win label of a slip: nothing can be won while it holds no selection.</summary>
    public static string WinLabel(float coeficent, int stake, int selections) => selections > 0 ? WinLabel(coeficent, stake) : WinLabel(0, 0);

    /// <summary>A price as the service takes it: two decimals, rounded down, with slack for the float form of a two-decimal price.</summary>
    public static decimal AcceptedPrice(float price) =>
        float.IsFinite(price) && price > 0 && price < 1e9f ? (decimal)Math.Floor(price * 100.0 + 1e-4) / 100m : 0m;

    /// <summary>
    /// The chips a winning ticket pays: the stake times the product of the accepted prices, rounded down to
    /// whole chips, the way the service settles it.
    /// </summary>
    public static long Payout(int stake, IEnumerable<float> prices)
    {
        ArgumentNullException.ThrowIfNull(prices);
        if (stake <= 0) return 0;
        decimal product = 1;
        foreach (var p in prices) product = Math.Min(product * AcceptedPrice(p), 1_000_000_000m);
        return (long)Math.Floor(stake * product);
    }

    /// <summary>"Win: " with what the slip would pay; nothing can be won while it holds no selection.</summary>
    public static string PayoutLabel(int stake, IReadOnlyCollection<float> prices)
    {
        ArgumentNullException.ThrowIfNull(prices);
        return "Win: " + BettingManagerScript.GetSumBig(prices.Count > 0 ? Payout(stake, prices) : 0);
    }

    public const string TextTicketEmpty = "Your ticket is empty";
    public const string TextNoStake = "Enter a stake";
    public const string TextBalanceTooLow = "Your balance is too low";

    /// <summary>Why "Place bet" may not send, or null when it may: an empty slip, no stake, or a stake above the balance.</summary>
    public static string? Refusal(int stake, float coeficent, int balance, int selections)
    {
        if (selections <= 0 || coeficent <= 1f) return TextTicketEmpty;
        if (stake <= 0) return TextNoStake;
        return balance < stake ? TextBalanceTooLow : null;
    }

    /// <summary>"Single" below two selections, else "Multi N".</summary>
    public static string TypeLabel(int count) => count < 2 ? "Single" : "Multi " + NumberFormat.Plain(count);

    /// <summary>The "doBet" type: 1 for exactly one selection, else 2.</summary>
    public static int BetType(int count) => count == 1 ? 1 : 2;

    /// <summary>The stake after "+": raised by a step only while the balance still covers it.</summary>
    public static int Plus(int stake, int step, int balance) => balance - step >= stake ? stake + step : stake;

    /// <summary>The stake after "−": lowered by a step only while it stays above 0.</summary>
    public static int Minus(int stake, int step) => step < stake ? stake - step : stake;

    /// <summary>A quick-stake button: the amount when the stake is below it, else the amount added.</summary>
    public static int Special(int stake, int amount) => stake < amount ? amount : stake + amount;

    /// <summary>A typed stake: not a whole number reads 0, negative becomes 0, above the balance becomes the balance.</summary>
    public static int Typed(string? text, int balance)
    {
        var t = text?.Trim() ?? "";
        if (!long.TryParse(t, System.Globalization.NumberStyles.AllowLeadingSign, NumberFormat.Culture, out var value))
        {
            // A run of digits too long for a number is still "more than the balance".
            value = t.Length > 0 && t.TrimStart('+').All(char.IsAsciiDigit) && t.TrimStart('+').Length > 0 ? long.MaxValue : 0;
        }
        if (value < 0) return 0;
        return value > balance ? balance : (int)value;
    }

    /// <summary>Whether "Place bet" may send: a stake, odds above 1 and a balance that covers the stake.</summary>
    public static bool CanPlace(int stake, float coeficent, int balance) => stake > 0 && coeficent > 1f && balance >= stake;
}
