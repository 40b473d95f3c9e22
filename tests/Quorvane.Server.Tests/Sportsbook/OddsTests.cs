/*
 * Checks how markets are priced, closed and settled, without a running service. Most tests take an
 * upcoming match from a new SportsbookCatalogue, set its phase, minute and score by hand, let
 * OddsModel reprice it and then read the prices and flags on its markets. Settlement through
 * SelectionRule and the price formula are tested directly with plain numbers.
 */
using Quorvane.Server.Features.Sportsbook;

namespace Quorvane.Server.Tests.Sportsbook;

public class OddsTests
{
    private static readonly DateTime Now = new(2025, 3, 14, 18, 30, 0, DateTimeKind.Utc);

    /// <summary>
    /// Builds a new catalogue on each call, so a test may change the match it gets without touching
    /// another test. First throws if the sport has no upcoming match.
    /// </summary>
    private static SportsbookMatch Upcoming(int sportId)
    {
        var catalogue = new SportsbookCatalogue(new SportsbookOptions(), Now);
        return catalogue.Competitions.First(c => c.Sport.SportId == sportId).Matches.First(m => m.Phase == MatchPhase.Upcoming);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(11)]
    [InlineData(17)]
    [InlineData(27)]
    [InlineData(29)]
    [InlineData(41)]
    public void WinnerMarketCarriesTheMargin(int sportId)
    {
        var market = Upcoming(sportId).Markets.First(m => m.TypeId == MarketTypes.Winner);
        // Probabilities must add up to about 1, while the inverse prices below add up to more; the
        // excess is the margin. With the bounds given, it lies between 4 and 8 percent.
        Assert.InRange(market.Selections.Sum(s => (double)s.Probability), 0.995, 1.005);
        double book = market.Selections.Sum(s => 1.0 / s.Price);
        Assert.InRange(book, 1.04, 1.08);
    }

    [Fact]
    public void FootballTotalsShareOneTypeAndLengthenWithTheLine()
    {
        var totals = Upcoming(1).Markets.Where(m => m.TypeId == MarketTypes.Total).ToList();
        Assert.Equal(5, totals.Count);
        var overs = totals.Select(m => m.Selections[0].Price).ToList();
        // The prices are compared with their own sorted copy, so the totals must already stand in
        // the order of rising over prices.
        Assert.Equal(overs.OrderBy(p => p), overs);
        Assert.All(totals, m => Assert.InRange(m.Selections.Sum(s => 1.0 / s.Price), 1.03, 1.09));
    }

    [Fact]
    public void PoissonGridMatchesTheClosedForm()
    {
        var m = Upcoming(1);
        var model = new OddsModel();
        model.Reprice(m, suspendAll: false);
        var (lh, la) = OddsModel.ExpectedScores(m, 1);
        // For two independent Poisson counts with means lh and la, 0-0 has probability
        // exp(-lh-la), and 1-0 has lh times that.
        Assert.Equal(Math.Exp(-lh - la), model.FullGrid.At(0, 0), 6);
        Assert.Equal(lh * Math.Exp(-lh - la), model.FullGrid.At(1, 0), 6);
        var draw = m.Markets.First(x => x.TypeId == MarketTypes.Winner).Selections[1];
        Assert.Equal(model.FullGrid.DrawP, draw.Probability, 5);
    }

    [Fact]
    public void LiveGoalsSuspendImpossibleScoresAndSettledLines()
    {
        var m = Upcoming(1);
        m.Phase = MatchPhase.Live;
        m.Elapsed = 70;
        m.HomeScore = 2;
        m.AwayScore = 1;
        new OddsModel().Reprice(m, suspendAll: false);
        var score = m.Markets.First(x => x.TypeId == MarketTypes.CorrectScore);
        Assert.True(score.Selections.First(s => s.Name == "0-0").IsSuspended);
        Assert.False(score.Selections.First(s => s.Name == "2-1").IsSuspended);
        // At 2-1 three goals have been scored, so over 1.5 is already won: its price falls to 1
        // and it is suspended.
        var over = m.Markets.First(x => x.TypeId == MarketTypes.Total && x.Handicap == 1.5f).Selections[0];
        Assert.Equal(1f, over.Price);
        Assert.True(over.IsSuspended);
        var result = m.Markets.First(x => x.TypeId == MarketTypes.Winner).Selections;
        Assert.True(result[0].Price < result[2].Price);
    }

    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(3.5f, true)]
    public void ADecidedLineIsClosedAndNoLongerOffered(float line, bool open)
    {
        // Three goals decide the 1.5 line but leave 3.5 open, as under still holds until a fourth
        // goal. The catalogue is kept here because ToWire is needed later.
        var catalogue = new SportsbookCatalogue(new SportsbookOptions(), Now);
        var m = catalogue.Competitions.First(c => c.Sport.SportId == 1).Matches.First(x => x.Phase == MatchPhase.Upcoming);
        m.Phase = MatchPhase.Live;
        m.Elapsed = 70;
        m.HomeScore = 2;
        m.AwayScore = 1;
        var model = new OddsModel();
        model.Reprice(m, suspendAll: false);

        var total = m.Markets.First(x => x.TypeId == MarketTypes.Total && x.Handicap == line);
        Assert.Equal(open, total.IsVisible);
        Assert.Equal(!open, OddsModel.IsDecided(total));
        var offered = catalogue.ToWire(m, withMarkets: true).markets!.Values;
        Assert.Equal(open, offered.Any(x => x.id == total.Id));
        Assert.All(offered, x => Assert.True(x.isVisible));

        // Closed stays closed, whatever later repricing finds.
        total.Changed = false;
        // The score has not changed, so a second repricing must leave the visibility as it was.
        model.Reprice(m, suspendAll: false);
        Assert.Equal(open, total.IsVisible);
    }

    /// <summary>
    /// Handicap lines are added to the side's own score: at 2-1, home -1.5 gives 0.5 against 1 and
    /// loses, while away +1.5 gives 2.5 against 2 and wins.
    /// </summary>
    [Theory]
    [InlineData(RuleKind.HomeWin, 0f, 2, 1, LegOutcome.Won)]
    [InlineData(RuleKind.Draw, 0f, 1, 1, LegOutcome.Won)]
    [InlineData(RuleKind.AwayWin, 0f, 2, 1, LegOutcome.Lost)]
    [InlineData(RuleKind.DnbHome, 0f, 0, 0, LegOutcome.Void)]
    [InlineData(RuleKind.Over, 2.5f, 2, 1, LegOutcome.Won)]
    [InlineData(RuleKind.Under, 2.5f, 2, 1, LegOutcome.Lost)]
    [InlineData(RuleKind.HomeHandicap, -1.5f, 2, 1, LegOutcome.Lost)]
    [InlineData(RuleKind.AwayHandicap, 1.5f, 2, 1, LegOutcome.Won)]
    [InlineData(RuleKind.BttsYes, 0f, 2, 0, LegOutcome.Lost)]
    [InlineData(RuleKind.HomeOther, 0f, 5, 1, LegOutcome.Won)]
    [InlineData(RuleKind.BoxHomeKo, 0f, 7, 1, LegOutcome.Won)]
    [InlineData(RuleKind.BoxHomePoints, 0f, 13, 1, LegOutcome.Won)]
    [InlineData(RuleKind.BoxRoundsOver, 6.5f, 6, 2, LegOutcome.Lost)]
    public void RulesSettleOnTheFinalScore(RuleKind kind, float line, int h, int a, LegOutcome expected)
    {
        // HomeOther needs the highest listed score, here 3, so that 5-1 falls outside the list and
        // wins.
        short listed = kind == RuleKind.HomeOther ? (short)3 : (short)0;
        Assert.Equal(expected, new SelectionRule(kind, line, listed).Settle(h, a, 13));
    }

    /// <summary>
    /// The price is 1 / (p * (1 + margin)) to two decimals: 1 / (0.5 * 1.06) = 1.887 gives 1.89.
    /// For 0.97 the formula gives 0.973, which is raised to 1.01, while the nearly certain 0.9995
    /// gets exactly 1.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0.06f, 1.89f)]
    [InlineData(0.25, 0.06f, 3.77f)]
    [InlineData(0.9995, 0.06f, 1f)]
    [InlineData(0.97, 0.06f, 1.01f)]
    public void PricesCarryTheMarginAndStayAboveOne(double p, float margin, float expected) =>
        Assert.Equal(expected, OddsModel.PriceOf(p, margin));
}
