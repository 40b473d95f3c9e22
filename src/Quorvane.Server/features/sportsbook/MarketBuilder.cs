/*
 * Turns a match into its list of markets, chosen by the score model of its sport and by whether
 * that sport allows a draw. Build creates a builder for one match, BuildFor picks the market
 * methods, and those call Add for each selection and then Market to close the group. Add and
 * Market share the _pending list, so a Market call takes whatever was added since the previous
 * one. The call order fixes both market ids and selection ids, so a market inserted in the middle
 * renumbers those behind it. OddsModel later prices the rules attached here.
 */
using System.Globalization;

namespace Quorvane.Server.Features.Sportsbook;

/// <summary>Market kinds; markets of one kind share a <c>marketTypeId</c> (several totals lines, for example).</summary>
public static class MarketTypes
{
    /// <summary>
    /// Shared by the two-way, three-way and boxing results, so the number of selections under this
    /// type depends on the sport.
    /// </summary>
    public const int Winner = 1;
    public const int DoubleChance = 2;
    /// <summary>
    /// Each line is a market of its own under this type; MarketState.Handicap holds the line and
    /// tells them apart.
    /// </summary>
    public const int Total = 3;
    public const int BothTeamsToScore = 4;
    public const int Handicap = 5;
    /// <summary>
    /// Also the type of set betting, where the score counts sets won.
    /// </summary>
    public const int CorrectScore = 6;
    public const int HalfTimeResult = 7;
    public const int DrawNoBet = 8;
    public const int ExactTotal = 9;
    public const int MethodOfVictory = 10;
    public const int GoesTheDistance = 11;
    public const int BetBoost = 20;
}

/// <summary>Builds the markets of a match for its sport. Selection ids are match id * 200 + index.</summary>
public sealed class MarketBuilder
{
    private readonly SportsbookMatch _match;
    private readonly List<MarketState> _markets = [];
    /// <summary>
    /// Selections added but not yet closed into a market; empty again after each Market call.
    /// </summary>
    private readonly List<SelectionState> _pending = [];
    /// <summary>
    /// Runs on across the markets of the match, unlike the order number, which restarts at 1 in
    /// each market. That keeps selection ids distinct within the match.
    /// </summary>
    private int _nextSelection;

    private MarketBuilder(SportsbookMatch match) => _match = match;

    public static MarketState[] Build(SportsbookMatch match)
    {
        var b = new MarketBuilder(match);
        b.BuildFor(match.Sport);
        return [.. b._markets];
    }

    private string HomeName => _match.Home.Name;
    private string AwayName => _match.Away.Name;

    private void BuildFor(SportProfile s)
    {
        switch (s.Model)
        {
            // A guarded case comes before the plain case of the same model, which then catches the
            // sports without a draw.
            case ScoreModel.Goals when s.AllowsDraw:
                ThreeWay(s);
                Totals(s, "Goals");
                Btts();
                Handicaps(s);
                if (s.SportId == SportProfiles.Football.SportId)
                {
                    CorrectScore();
                    HalfTime();
                    ExactTotal();
                    Boost();
                }
                break;
            case ScoreModel.Goals:
                TwoWay();
                Totals(s, "Runs");
                Handicaps(s);
                break;
            case ScoreModel.Points when s.AllowsDraw:
                ThreeWay(s);
                Totals(s, "Goals");
                Handicaps(s);
                break;
            case ScoreModel.Points:
                TwoWay();
                Totals(s, "Points");
                Handicaps(s);
                break;
            case ScoreModel.Sets:
                TwoWay();
                SetBetting(s);
                Totals(s, "Sets");
                Handicaps(s);
                break;
            case ScoreModel.Holes:
                ThreeWay(s);
                Totals(s, "Holes Won");
                Handicaps(s);
                break;
            case ScoreModel.Rounds:
                Boxing(s);
                break;
        }
    }

    private void ThreeWay(SportProfile s)
    {
        Add(new(RuleKind.HomeWin), HomeName);
        Add(new(RuleKind.Draw), "Draw");
        Add(new(RuleKind.AwayWin), AwayName);
        Market(MarketTypes.Winner, "Match Result");
        // Each selection covers two of the three results, so the fair probabilities of this market
        // add up to 2 instead of 1.
        Add(new(RuleKind.HomeOrDraw), HomeName + " or Draw");
        Add(new(RuleKind.HomeOrAway), HomeName + " or " + AwayName);
        Add(new(RuleKind.DrawOrAway), "Draw or " + AwayName);
        Market(MarketTypes.DoubleChance, "Double Chance");
        Add(new(RuleKind.DnbHome), HomeName);
        Add(new(RuleKind.DnbAway), AwayName);
        Market(MarketTypes.DrawNoBet, "Draw No Bet");
    }

    private void TwoWay()
    {
        Add(new(RuleKind.HomeWin), HomeName);
        Add(new(RuleKind.AwayWin), AwayName);
        Market(MarketTypes.Winner, "Winner");
    }

    private void Totals(SportProfile s, string what)
    {
        // One over/under market per configured line; a sport with no lines gets no totals market.
        foreach (var line in s.TotalLines)
        {
            string l = Text(line);
            Add(new(RuleKind.Over, line), "Over " + l);
            Add(new(RuleKind.Under, line), "Under " + l);
            Market(MarketTypes.Total, "Total " + what + " " + l, line);
        }
    }

    private void Handicaps(SportProfile s)
    {
        foreach (var line in s.HandicapLines)
        {
            Add(new(RuleKind.HomeHandicap, line), HomeName + " " + Signed(line));
            // The away rule carries the line with its sign turned, while the market keeps the home
            // side's line. For line -1.5 the selections are home -1.5 and away +1.5, and the
            // market's Handicap is -1.5.
            Add(new(RuleKind.AwayHandicap, -line), AwayName + " " + Signed(-line));
            Market(MarketTypes.Handicap, "Handicap " + Signed(line), line);
        }
    }

    private void Btts()
    {
        Add(new(RuleKind.BttsYes), "Yes");
        Add(new(RuleKind.BttsNo), "No");
        Market(MarketTypes.BothTeamsToScore, "Both Teams To Score");
    }

    private void CorrectScore()
    {
        // 0-0 to 3-3 and three "other" outcomes: 19 selections.
        for (short h = 0; h <= 3; h++)
            for (short a = 0; a <= 3; a++)
                Add(new(RuleKind.Exact, H: h, A: a), h.ToString(CultureInfo.InvariantCulture) + "-" + a.ToString(CultureInfo.InvariantCulture));
        // In the three catch-all rules H holds 3, the highest score listed one by one above.
        Add(new(RuleKind.HomeOther, H: 3), HomeName + " other");
        Add(new(RuleKind.DrawOther, H: 3), "Draw other");
        Add(new(RuleKind.AwayOther, H: 3), AwayName + " other");
        Market(MarketTypes.CorrectScore, "Correct Score");
    }

    private void HalfTime()
    {
        Add(new(RuleKind.HomeWin, FirstHalf: true), HomeName);
        Add(new(RuleKind.Draw, FirstHalf: true), "Draw");
        Add(new(RuleKind.AwayWin, FirstHalf: true), AwayName);
        // The flag on the market, not the one on the rules, makes OddsModel price from the
        // first-half grid and suspend the market once the half is over.
        Market(MarketTypes.HalfTimeResult, "Half-time Result", firstHalf: true);
    }

    private void ExactTotal()
    {
        for (short n = 0; n <= 5; n++)
            Add(new(RuleKind.TotalExact, H: n), n.ToString(CultureInfo.InvariantCulture));
        // Closes the range left open by 0 to 5, so exactly one of the seven selections matches any
        // total.
        Add(new(RuleKind.TotalAtLeast, H: 6), "6+");
        Market(MarketTypes.ExactTotal, "Exact Total Goals");
    }

    private void Boost()
    {
        // A one-selection market at a better-than-fair price.
        Add(new(RuleKind.HomeWinAndOver, 2.5f), HomeName + " to win and Over 2.5");
        // The negative margin lifts the price above fair: at probability 0.4 it is 1 / (0.4 *
        // 0.92), rounded to 2.72, against a fair 2.50.
        Market(MarketTypes.BetBoost, "Bet Boost", margin: -0.08f);
    }

    private void SetBetting(SportProfile s)
    {
        short need = (short)s.SetsToWin;
        // Lists the home wins from clearest to closest, then the away wins from closest to
        // clearest. With three sets to win: 3-0, 3-1, 3-2, 2-3, 1-3, 0-3.
        for (short a = 0; a < need; a++) Add(new(RuleKind.Exact, H: need, A: a), Score(need, a));
        for (short h = (short)(need - 1); h >= 0; h--) Add(new(RuleKind.Exact, H: h, A: need), Score(h, need));
        Market(MarketTypes.CorrectScore, "Set Betting");
    }

    private void Boxing(SportProfile s)
    {
        Add(new(RuleKind.BoxHomeWin), HomeName);
        Add(new(RuleKind.BoxDraw), "Draw");
        Add(new(RuleKind.BoxAwayWin), AwayName);
        Market(MarketTypes.Winner, "Fight Result");
        Add(new(RuleKind.BoxHomeKo), HomeName + " by KO, TKO or DQ");
        Add(new(RuleKind.BoxHomePoints), HomeName + " on points");
        // Same rule as the draw in the fight result, but a separate selection with its own id and
        // order.
        Add(new(RuleKind.BoxDraw), "Draw");
        Add(new(RuleKind.BoxAwayKo), AwayName + " by KO, TKO or DQ");
        Add(new(RuleKind.BoxAwayPoints), AwayName + " on points");
        Market(MarketTypes.MethodOfVictory, "Method of Victory");
        Add(new(RuleKind.BoxDistanceYes), "Yes");
        Add(new(RuleKind.BoxDistanceNo), "No");
        Market(MarketTypes.GoesTheDistance, "Fight Goes the Distance");
        foreach (var line in s.TotalLines)
        {
            string l = Text(line);
            Add(new(RuleKind.BoxRoundsOver, line), "Over " + l);
            Add(new(RuleKind.BoxRoundsUnder, line), "Under " + l);
            Market(MarketTypes.Total, "Total Rounds " + l, line);
        }
    }

    private void Add(SelectionRule rule, string name)
    {
        int index = _nextSelection++;
        // An index at the limit would run into the id range of the next match id, so building
        // stops with an exception instead of producing a duplicate id.
        if (index >= SportsbookMatch.SelectionsPerMatch) throw new InvalidOperationException("Too many selections for one match.");
        // The id is the start of the match's range plus the running index; with a range of 200,
        // index 3 of match 7 gives 1403. The order is the 1-based position within the market being
        // collected.
        _pending.Add(new SelectionState(_match.Id * SportsbookMatch.SelectionsPerMatch + index, name, _pending.Count + 1, rule));
    }

    private void Market(int typeId, string name, float handicap = 0, bool firstHalf = false, float margin = 0.06f)
    {
        // Market ids are 1-based positions within this match, so they are not unique across
        // matches. The spread copies the pending selections into a new array, which is why
        // clearing the list below leaves the market intact.
        var market = new MarketState(_markets.Count + 1, typeId, name, handicap, [.. _pending])
        {
            FirstHalf = firstHalf,
            Margin = margin,
        };
        _markets.Add(market);
        _pending.Clear();
    }

    private static string Score(int h, int a) =>
        h.ToString(CultureInfo.InvariantCulture) + "-" + a.ToString(CultureInfo.InvariantCulture);

    private static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Negative numbers bring their own sign, so only positive ones need a plus added.
    /// </summary>
    private static string Signed(float v) => (v > 0 ? "+" : "") + v.ToString(CultureInfo.InvariantCulture);
}
