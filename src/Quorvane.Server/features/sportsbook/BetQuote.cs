using Quorvane.Protocol;

namespace Quorvane.Server.Features.Sportsbook;

/// <summary>One accepted bet line, with what the history shows later.</summary>
public sealed record BetLeg(int MatchId, int SelectionId, float Price, int SportId, DateTime Kickoff, string CompetitionName,
    string MarketName, string SelectionName, TeamEntry Home, TeamEntry Away);

/// <summary>Why a bet was refused: a stable name, a code and a text for the player.</summary>
public sealed record BetRefusal(string Name, int Code, string Description, int? SelectionId = null, float? Price = null)
{
    public BetResponse ToResponse() => new()
    {
        code = 1,
        description = Description,
        error = new BetResponseError
        {
            name = Name,
            code = Code,
            description = Description,
            data = SelectionId is { } id ? new BetResponseData { event_id = id, price = Price ?? 0 } : null,
        },
    };

    public static BetRefusal Unreadable => new("INVALID_BET", 1, "The bet could not be read.");
    public static BetRefusal NoLines => new("INVALID_BET", 2, "The bet has no selections.");
    public static BetRefusal TooManyLines => new("TOO_MANY_SELECTIONS", 3, "A bet holds at most 20 selections.");
    public static BetRefusal WrongType => new("WRONG_BET_TYPE", 4, "Type 1 is a single with one selection, type 2 a multiple with two or more.");
    public static BetRefusal BadAmount => new("INVALID_AMOUNT", 5, "The stake must be above 0.");
    public static BetRefusal NotEnoughChips(int balance) => new("INSUFFICIENT_FUNDS", 6, "Not enough chips (balance " + balance.ToString(System.Globalization.CultureInfo.InvariantCulture) + ").");
    public static BetRefusal UnknownSelection(int id) => new("UNKNOWN_SELECTION", 7, "This selection is not offered.", id);
    public static BetRefusal WrongMatch(int id) => new("MATCH_MISMATCH", 8, "The selection does not belong to this match.", id);
    public static BetRefusal Closed(int id) => new("MATCH_CLOSED", 9, "The match is over.", id);
    public static BetRefusal Suspended(int id, float price) => new("SUSPENDED", 10, "This selection is suspended at the moment.", id, price);
    public static BetRefusal PriceChanged(int id, float price) => new("PRICE_CHANGED", 11, "The price has changed.", id, price);
    public static BetRefusal Duplicate(int id) => new("DUPLICATE_SELECTION", 12, "A selection can stand only once in a bet.", id);
    public static BetRefusal BadPrice(int id) => new("INVALID_PRICE", 13, "The price sent is not valid.", id);

    /// <summary>In a cluster, while this node cannot vouch for its prices (no leader heard lately, a world not yet whole).</summary>
    public static BetRefusal Paused => new("BETTING_PAUSED", 15, "Betting is paused for a moment");

    /// <summary>A multiple with two legs of one match: their outcomes depend on each other, so their prices cannot be multiplied.</summary>
    public static BetRefusal SameMatch(BetLeg first, BetLeg second) => new("SAME_MATCH_SELECTIONS", 14,
        $"Selections of one match cannot be combined in a multiple: {first.MarketName} {first.SelectionName} and "
        + $"{second.MarketName} {second.SelectionName} ({first.Home.Name} - {first.Away.Name}).", second.SelectionId, second.Price);
}

/// <summary>Checks a bet slip against the catalogue's current prices.</summary>
public static class BetQuote
{
    public const int MaxLines = 20;

    /// <summary>
    /// The legs at their accepted prices, or the refusal. A line is taken at the price the player sent
    /// (to two decimals, rounded down) when the current price is at least that; a lower current price is
    /// refused with the new price, so the ticket never shows a price the service did not store. A multiple
    /// may hold one leg per match only.
    /// </summary>
    public static (List<BetLeg>? Legs, BetRefusal? Refusal) Check(SportsbookCatalogue catalogue, Params? p)
    {
        if (p?.bets is not { Count: > 0 } lines) return (null, BetRefusal.NoLines);
        if (lines.Count > MaxLines) return (null, BetRefusal.TooManyLines);
        if ((p.type == 1) != (lines.Count == 1) || p.type is not (1 or 2)) return (null, BetRefusal.WrongType);
        if (p.amount <= 0) return (null, BetRefusal.BadAmount);
        var legs = new List<BetLeg>(lines.Count);
        var seen = new HashSet<int>();
        lock (catalogue.Gate)
        {
            foreach (var line in lines)
            {
                if (line is null) return (null, BetRefusal.NoLines);
                if (!seen.Add(line.event_id)) return (null, BetRefusal.Duplicate(line.event_id));
                // Checked after rounding: 1.0000001 would otherwise pass and be stored as 1.00.
                if (!float.IsFinite(line.price) || line.price > 1_000_000f) return (null, BetRefusal.BadPrice(line.event_id));
                float asked = RoundDown(line.price);
                if (asked <= 1f) return (null, BetRefusal.BadPrice(line.event_id));
                var match = catalogue.Find(SportsbookMatch.MatchIdOfSelection(line.event_id));
                var selection = match?.FindSelection(line.event_id, out _);
                if (match is null || selection is null) return (null, BetRefusal.UnknownSelection(line.event_id));
                if (match.Id != line.matchId) return (null, BetRefusal.WrongMatch(line.event_id));
                if (!match.IsOpen) return (null, BetRefusal.Closed(line.event_id));
                match.FindSelection(line.event_id, out var market);
                if (match.IsSuspended || market!.IsSuspended || selection.IsSuspended || selection.Price <= 1f)
                    return (null, BetRefusal.Suspended(line.event_id, selection.Price));
                // A little slack for the float form of a two-decimal price.
                if (selection.Price < asked - 1e-4f)
                    return (null, BetRefusal.PriceChanged(line.event_id, selection.Price));
                legs.Add(new BetLeg(match.Id, selection.Id, asked, match.Sport.SportId, match.Kickoff, match.Competition.Name,
                    market.Name, selection.Name, match.Home, match.Away));
            }
        }
        for (int i = 1; i < legs.Count; i++)
            for (int j = 0; j < i; j++)
                if (legs[i].MatchId == legs[j].MatchId) return (null, BetRefusal.SameMatch(legs[j], legs[i]));
        return (legs, null);
    }

    /// <summary>Two decimals, rounded down, with slack for a float that stands for a two-decimal price.</summary>
    public static float RoundDown(float price) => (float)(Math.Floor(price * 100.0 + 1e-4) / 100.0);
}
