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
}

/// <summary>Checks a bet slip against the catalogue's current prices.</summary>
public static class BetQuote
{
    public const int MaxLines = 20;

    /// <summary>
    /// The legs at their accepted prices, or the refusal. A line is accepted when its current price is
    /// at least <see cref="SportsbookOptions.PriceTolerance"/> of the price sent; it is then taken at
    /// the lower of the two, so a player never gets more than the price asked for or than the book offers.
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
                if (!float.IsFinite(line.price) || line.price <= 1f) return (null, BetRefusal.BadPrice(line.event_id));
                var match = catalogue.Find(SportsbookMatch.MatchIdOfSelection(line.event_id));
                var selection = match?.FindSelection(line.event_id, out _);
                if (match is null || selection is null) return (null, BetRefusal.UnknownSelection(line.event_id));
                if (match.Id != line.matchId) return (null, BetRefusal.WrongMatch(line.event_id));
                if (!match.IsOpen) return (null, BetRefusal.Closed(line.event_id));
                match.FindSelection(line.event_id, out var market);
                if (match.IsSuspended || market!.IsSuspended || selection.IsSuspended || selection.Price <= 1f)
                    return (null, BetRefusal.Suspended(line.event_id, selection.Price));
                // Tolerance with a little slack for float rounding of the sent price.
                if (selection.Price < line.price * catalogue.Options.PriceTolerance - 1e-4)
                    return (null, BetRefusal.PriceChanged(line.event_id, selection.Price));
                float accepted = Math.Min(selection.Price, line.price);
                accepted = (float)(Math.Floor(accepted * 100 + 1e-4) / 100);
                legs.Add(new BetLeg(match.Id, selection.Id, accepted, match.Sport.SportId, match.Kickoff, match.Competition.Name,
                    market.Name, selection.Name, match.Home, match.Away));
            }
        }
        return (legs, null);
    }
}
