/*
 * Drives the match simulation by hand, with a time variable moved on in fixed steps and no service
 * or real clock. Two tests start a single match and call Advance on it; the others call Tick for
 * the whole catalogue, which reports changed and ended matches in lists the caller passes in.
 * TakeUpdate then collects what changed in a match. Together they cover a match's course to its
 * end, suspension after a goal, renewal of the schedule and the content of updates.
 */
using Quorvane.Server.Features.Sportsbook;

namespace Quorvane.Server.Tests.Sportsbook;

public class SimulatorTests
{
    private static readonly DateTime Start = new(2025, 3, 14, 18, 30, 0, DateTimeKind.Utc);

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(17)]
    [InlineData(27)]
    [InlineData(29)]
    public void LiveMatchesRunToTheEndAtSpeed(int sportId)
    {
        var options = new SportsbookOptions { Speed = 60 };
        var catalogue = new SportsbookCatalogue(options, Start);
        var m = catalogue.Competitions.First(c => c.Sport.SportId == sportId).Matches.First(x => x.Phase == MatchPhase.Upcoming);
        var t = m.Kickoff;
        catalogue.Simulator.Start(m, t);
        bool ended = false;
        // Starts below zero so that the first comparison also passes for a match still at minute
        // 0.
        double lastElapsed = -1;
        // Three times the nominal length (boxing and sets may finish early) in one-second ticks.
        for (int i = 0; i < m.Sport.RealMinutes * 3 && !ended; i++)
        {
            t += TimeSpan.FromSeconds(1);
            // Advance returns true once the match has ended, which stops the loop; the tick limit
            // turns a match that never ends into a failed assertion, not a hang.
            ended = catalogue.Simulator.Advance(m, t);
            Assert.True(m.Elapsed >= lastElapsed);
            lastElapsed = m.Elapsed;
        }
        Assert.True(ended);
        Assert.Equal(MatchPhase.Finished, m.Phase);
        Assert.All(m.Markets, market => Assert.True(market.IsSuspended));
        Assert.Equal("Finished", m.InfoText);
        // Sports without a draw must play on until one side leads.
        if (!m.Sport.AllowsDraw) Assert.NotEqual(m.HomeScore, m.AwayScore);
    }

    [Fact]
    public void AGoalSuspendsTheMarketsForAWhile()
    {
        var options = new SportsbookOptions { Speed = 1, SuspendAfterEvent = TimeSpan.FromSeconds(6) };
        var catalogue = new SportsbookCatalogue(options, Start);
        var m = catalogue.Competitions[0].Matches.First(x => x.Phase == MatchPhase.Upcoming);
        var t = m.Kickoff;
        catalogue.Simulator.Start(m, t);
        int goals = 0;
        while (goals == 0 && t < m.Kickoff.AddHours(3))
        {
            t += TimeSpan.FromSeconds(1);
            // A match that ends without a goal leaves the loop here and fails below with a clear
            // message.
            if (catalogue.Simulator.Advance(m, t)) break;
            goals = m.HomeScore + m.AwayScore;
        }
        Assert.True(goals > 0, "no goal in the match");
        Assert.All(m.Markets, market => Assert.True(market.IsSuspended));
        // Seven seconds is just past the six of SuspendAfterEvent, so at least one market must be
        // open again.
        catalogue.Simulator.Advance(m, t + TimeSpan.FromSeconds(7));
        Assert.Contains(m.Markets, market => !market.IsSuspended);
    }

    [Fact]
    public void TheScheduleKeepsRolling()
    {
        var options = new SportsbookOptions { Speed = 20 };
        var catalogue = new SportsbookCatalogue(options, Start);
        var firstIds = catalogue.Competitions.SelectMany(c => c.Matches).Select(m => m.Id).ToHashSet();
        var changed = new List<SportsbookMatch>();
        var ended = new List<SportsbookMatch>();
        var t = Start;
        // 10,800 ticks of one second make three hours of schedule time.
        for (int i = 0; i < 3 * 3600; i++)
        {
            t += TimeSpan.FromSeconds(1);
            // Only changed is emptied before each tick; ended keeps growing so that it can be
            // checked after the run.
            changed.Clear();
            catalogue.Tick(t, changed, ended);
            foreach (var m in changed) catalogue.TakeUpdate(m, build: false);
        }
        Assert.NotEmpty(ended);
        Assert.All(ended, m => Assert.Equal(MatchPhase.Finished, m.Phase));
        foreach (var c in catalogue.Competitions)
        {
            Assert.Equal(options.UpcomingPerCompetition, c.Matches.Count(m => m.Phase == MatchPhase.Upcoming));
            // An id that was not there at the start shows that the competition has been given new
            // matches.
            Assert.Contains(c.Matches, m => !firstIds.Contains(m.Id));
            Assert.True(c.Matches.Count(m => m.Phase == MatchPhase.Finished) <= options.FinishedKept);
        }
        Assert.Contains(catalogue.Competitions.SelectMany(c => c.Matches), m => m.Phase == MatchPhase.Live);
    }

    [Fact]
    public void ChangedMatchesCarryOnlyTheirChangedMarkets()
    {
        var catalogue = new SportsbookCatalogue(new SportsbookOptions(), Start);
        var changed = new List<SportsbookMatch>();
        var ended = new List<SportsbookMatch>();
        var t = Start;
        // Stops at the first tick that changes anything, so the list holds the changes of one tick
        // only.
        for (int i = 0; i < 10 && changed.Count == 0; i++)
        {
            t += TimeSpan.FromSeconds(5);
            catalogue.Tick(t, changed, ended);
        }
        // A match can be listed for another kind of change, so one with changed markets is picked.
        var m = changed.First(x => x.MarketsChanged);
        var (markets, _) = catalogue.TakeUpdate(m, build: true);
        Assert.NotNull(markets);
        Assert.Equal(m.Id, markets.matchId);
        Assert.NotEmpty(markets.markets!);
        Assert.True(markets.markets!.Count <= m.Markets.Length);
        Assert.False(m.MarketsChanged);
        // Taking an update uses it up: with no tick in between, the second call has no markets to
        // report.
        Assert.Null(catalogue.TakeUpdate(m, build: true).Markets);
    }
}
