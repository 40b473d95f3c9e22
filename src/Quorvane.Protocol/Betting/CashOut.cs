namespace Quorvane.Protocol;

/// <summary>
/// "action" requests "cashOutQuote" (<c>data: {betId}</c>) and "cashOut" (<c>data: {betId, amount}</c>):
/// an open ticket settled early at its fair live value.
/// </summary>
public class CashOutRequest
{
    public string? request;
    public CashOutData? data;
    public string? description;
}

public class CashOutData
{
    /// <summary>The ticket (a "betHistory" <c>id</c>).</summary>
    public int betId;
    /// <summary>"cashOut" only: the chips the player accepted; paid exactly when the value is still at least this.</summary>
    public int amount;
}

/// <summary>
/// Answer of "cashOutQuote" (and the <c>quote</c> of a refused "cashOut"). The value of an open ticket:
/// stake × the accepted prices (a void leg's taken as 1) × for each open leg the chance of its selection
/// now with the market's margin removed ((1 / price) ÷ Σ 1 / price of the market's selections; 1 / price
/// for a market of one selection) × (1 − the cash-out margin, <c>Server:CashOutMargin</c>, 0.05), rounded
/// down to whole chips. A won leg counts as certain, a lost one makes the ticket worth nothing.
/// </summary>
public class CashOutQuote
{
    public int betId;
    /// <summary>True when the ticket can be cashed out now.</summary>
    public bool available;
    /// <summary>Whole chips it would pay; 0 when not available.</summary>
    public int amount;
    /// <summary>Why not, when not available: <see cref="CashOutReasons"/>.</summary>
    public string? reason;
}

/// <summary>The <c>reason</c> texts of a quote that is not available.</summary>
public static class CashOutReasons
{
    public const string LegLost = "A leg has lost";
    public const string Suspended = "Betting on this match is suspended";
    public const string Settled = "This ticket is settled";
    public const string Unknown = "Unknown ticket";
}

/// <summary>
/// Answer of "cashOut". Accepted: <c>code</c> 0, <c>betId</c>, <c>amount</c> (the chips paid) and <c>player</c>
/// after the credit. Refused: <c>code</c> ≠ 0 (<see cref="CashOutCodes"/>), <c>description</c>, and <c>quote</c>,
/// the current quote, when the value fell below the amount or cash-out is not available.
/// </summary>
public class CashOutResponse
{
    public int code;
    public int betId;
    public int amount;
    public Player? player;
    public string? description;
    public CashOutQuote? quote;
}

/// <summary>The <c>code</c> values of a "cashOut" answer.</summary>
public static class CashOutCodes
{
    public const int Accepted = 0;
    /// <summary>Unreadable request or an amount of 0 or less.</summary>
    public const int BadRequest = 1;
    /// <summary>Cash-out is not available for this ticket now (the quote says why).</summary>
    public const int NotAvailable = 2;
    /// <summary>The value is below the amount asked; the quote has the new value.</summary>
    public const int ValueFell = 3;
}
