/*
 * Tests the sportsbook catalogue directly, with no server or connection. Create builds each
 * catalogue from the same options and the fixed time Now, so results repeat and two catalogues can
 * be compared through their JSON. The tests cover the matches on offer, counts, order, ids and
 * markets, and that the browsing lists follow changes made by ticks or by a direct change of
 * phase. In GetMatches, a sport or region id of 0 leaves that level unrestricted, which lets tests
 * ask by competition id alone.
 */
using Quorvane.Protocol;
using Quorvane.Server.Features.Sportsbook;

namespace Quorvane.Server.Tests.Sportsbook;

public class CatalogueTests
{
    /// <summary>
    /// Serves both as the catalogue's starting time and as the line that kick-offs are compared
    /// with, so the two can't drift apart.
    /// </summary>
    private static readonly DateTime Now = new(2025, 3, 14, 18, 30, 0, DateTimeKind.Utc);

    private static SportsbookCatalogue Create(double speed = 1) => new(new SportsbookOptions { Speed = speed }, Now);

    [Fact]
    public void SameSeedAndTimeGiveTheSameCatalogue()
    {
        var a = Create();
        var b = Create();
        // Comparing serialized text compares the contents; the objects themselves come from two
        // separate catalogues.
        foreach (var c in a.Competitions)
            Assert.Equal(WireJson.Serialize(a.GetMatches(0, 0, c.Id)), WireJson.Serialize(b.GetMatches(0, 0, c.Id)));
        Assert.Equal(WireJson.Serialize(a.GetSports()), WireJson.Serialize(b.GetSports()));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(30)]
    public void EveryCompetitionHasFinishedLiveAndUpcomingMatches(double speed)
    {
        var catalogue = Create(speed);
        foreach (var c in catalogue.Competitions)
        {
            Assert.Contains(c.Matches, m => m.Phase == MatchPhase.Finished);
            // A kick-off at exactly Now belongs to the live side, because the upcoming check asks
            // for a strictly later one.
            Assert.Contains(c.Matches, m => m.Phase == MatchPhase.Live && m.Kickoff <= Now);
            Assert.Contains(c.Matches, m => m.Phase == MatchPhase.Upcoming && m.Kickoff > Now);
        }
    }

    [Fact]
    public void OffersTheWheelSportsAndOneWithoutAPicture()
    {
        var ids = Create().GetSports().Select(s => s.id).ToList();
        // The list is used in two directions: each of these ids must be offered, and at least one
        // offered id must lie outside it.
        int[] pictured = [1, 2, 3, 4, 5, 6, 11, 17, 27, 29];
        Assert.All(pictured, id => Assert.Contains(id, ids));
        Assert.Contains(ids, id => !pictured.Contains(id));
    }

    [Fact]
    public void CountsAgreeFromSportsDownToMatches()
    {
        var catalogue = Create();
        foreach (var sport in catalogue.GetSports())
        {
            var regions = catalogue.GetRegions(sport.id);
            Assert.Equal(sport.count, regions.Sum(r => r.count));
            foreach (var region in regions)
            {
                var competitions = catalogue.GetCompetitions(sport.id, region.id);
                Assert.Equal(region.count, competitions.Sum(c => c.count));
                // The lowest level is checked against the real number of matches in the list, so
                // the sums above it can't merely agree with each other.
                foreach (var c in competitions)
                    Assert.Equal(c.count, catalogue.GetMatches(sport.id, region.id, c.id).Count);
            }
        }
    }

    [Fact]
    public void MatchListsAreSortedWithLiveFirstAndOneHomeAndAwayEach()
    {
        var catalogue = Create();
        foreach (var c in catalogue.Competitions)
        {
            var list = catalogue.GetMatches(c.Sport.SportId, c.Region.Id, c.Id);
            // OrderBy is stable, so matches with the same date keep their place and ties can't
            // fail the comparison.
            Assert.Equal(list.OrderBy(m => m.date).Select(m => m.id), list.Select(m => m.id));
            int live = list.Count(m => m.isLive);
            // With 3 live matches, the first 3 entries must be the live ones. A live match further
            // down would leave one that is not live among them.
            Assert.All(list.Take(live), m => Assert.True(m.isLive));
            Assert.All(list, m =>
            {
                // Lists leave markets null; they are filled in when a single match is fetched with
                // GetMatch.
                Assert.Null(m.markets);
                Assert.Equal(DateTimeKind.Utc, m.date.Kind);
                Assert.Single(m.matchMembers!.Values, x => x.IsHome);
                Assert.Single(m.matchMembers!.Values, x => !x.IsHome);
                Assert.NotNull(m.room);
            });
        }
    }

    [Fact]
    public void NamesIncludeLettersOutsideAscii()
    {
        var names = Create().Competitions.SelectMany(c => c.Teams.Select(t => t.Name).Append(c.Name)).ToList();
        Assert.Contains("Fortuna Düsseldorf", names);
        Assert.Contains("FC København", names);
        Assert.Contains("Crvena zvezda", names);
        // The range spans the Cyrillic letters from А to я, so at least one name has to be written
        // in that script.
        Assert.Contains(names, n => n.Any(ch => ch is >= 'А' and <= 'я'));
    }

    /// <summary>
    /// Zeros at the end of a row pick the level under test: (999, 0, 0) asks for regions, (1, 999,
    /// 0) for competitions and (1, 1, 999) for matches. The last row asks for competition 101 under
    /// sport 3, where it must not be found.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 0)]
    [InlineData(999, 0, 0)]
    [InlineData(1, 999, 0)]
    [InlineData(1, 1, 999)]
    [InlineData(3, 1, 101)]
    public void UnknownOrMismatchedIdsGiveEmptyLists(int sportId, int regionId, int competitionId)
    {
        var catalogue = Create();
        if (competitionId == 0 && regionId == 0) Assert.Empty(catalogue.GetRegions(sportId));
        else if (competitionId == 0) Assert.Empty(catalogue.GetCompetitions(sportId, regionId));
        else Assert.Empty(catalogue.GetMatches(sportId, regionId, competitionId));
    }

    [Fact]
    public void GetMatchHasMarketsWithUniqueSelectionIdsAndTheClientsSizes()
    {
        var catalogue = Create();
        // Shared by the whole loop, so a selection id may not occur twice anywhere in the
        // catalogue, not just within one match.
        var seen = new HashSet<int>();
        // Each flag turns true once its case is met and stays so. The cases need to occur
        // somewhere in the catalogue, not in every match.
        bool oneSelection = false, suspendedSelection = false, sharedType = false;
        foreach (var c in catalogue.Competitions)
        {
            foreach (var listed in catalogue.GetMatches(0, 0, c.Id))
            {
                var match = Assert.Single(catalogue.GetMatch(listed.id));
                Assert.NotEmpty(match.markets!);
                Assert.Equal(match.markets!.Count, match.markets.Values.Select(m => m.id).Distinct().Count());
                foreach (var market in match.markets.Values)
                {
                    int n = market.selections!.Count;
                    Assert.InRange(n, 1, 20);
                    oneSelection |= n == 1;
                    foreach (var s in market.selections.Values)
                    {
                        Assert.True(seen.Add(s.id));
                        // The match id must be recoverable from the selection id alone, so a
                        // change to how selection ids are numbered has to keep this mapping.
                        Assert.Equal(listed.id, SportsbookMatch.MatchIdOfSelection(s.id));
                        suspendedSelection |= s.isSuspended;
                        Assert.True(s.price >= 1f);
                    }
                }
                // Looks for two or more markets of one type within the same match, which means
                // marketTypeId can't serve as a unique key there.
                sharedType |= match.markets.Values.GroupBy(m => m.marketTypeId).Any(g => g.Count() > 1);
            }
        }
        Assert.True(oneSelection);
        Assert.True(suspendedSelection);
        Assert.True(sharedType);
    }

    [Fact]
    public void FinishedMatchesAreNotOffered()
    {
        var catalogue = Create();
        var finished = catalogue.Competitions.SelectMany(c => c.Matches).First(m => m.Phase == MatchPhase.Finished);
        Assert.Empty(catalogue.GetMatch(finished.Id));
        Assert.DoesNotContain(catalogue.GetMatches(0, 0, finished.Competition.Id), m => m.id == finished.Id);
    }

    /// <summary>Every browsing answer of the catalogue, as the client walks them from sports down to matches.</summary>
    private static string Browse(SportsbookCatalogue catalogue)
    {
        // Collects the answers into one string, so that a difference at any level shows up in a
        // single comparison.
        var parts = new List<string> { WireJson.Serialize(catalogue.GetSports()) };
        foreach (var sport in catalogue.GetSports())
            foreach (var region in catalogue.GetRegions(sport.id))
            {
                parts.Add(WireJson.Serialize(region));
                var competitions = catalogue.GetCompetitions(sport.id, region.id);
                parts.Add(WireJson.Serialize(competitions));
                foreach (var c in competitions) parts.Add(WireJson.Serialize(catalogue.GetMatches(sport.id, region.id, c.id)));
            }
        return string.Join("\n", parts);
    }

    [Fact]
    public void BrowsingListsReadBetweenTicksFollowEveryChange()
    {
        // Two equal catalogues: one asked after every tick (its lists are reused while nothing changes),
        // one asked only at the end (built afresh). Kick-offs, goals, ends and new fixtures happen meanwhile.
        var asked = Create(speed: 20);
        // Gets the same options, start time and ticks as the other catalogue. Any difference at
        // the end therefore comes from when the lists were read.
        var fresh = Create(speed: 20);
        string before = Browse(asked);
        var changed = new List<SportsbookMatch>();
        var ended = new List<SportsbookMatch>();
        var t = Now;
        // Takes 2400 steps of one second, which is forty minutes of clock time.
        for (int i = 0; i < 40 * 60; i++)
        {
            t += TimeSpan.FromSeconds(1);
            foreach (var catalogue in new[] { asked, fresh })
            {
                // The list is reused, so it is emptied before each Tick; otherwise updates would
                // be taken for matches of the other catalogue. The ended list is left to grow, as
                // it only has to show that some match ended.
                changed.Clear();
                catalogue.Tick(t, changed, ended);
                // Both catalogues have their updates taken in the same way, which keeps their
                // states equal.
                foreach (var m in changed) catalogue.TakeUpdate(m, build: false);
            }
            // Every 30th step reads twice with no tick between and expects equal text. The other
            // steps read once, so that lists exist before the next change arrives.
            if (i % 30 == 0) Assert.Equal(Browse(asked), Browse(asked));
            else Browse(asked);
        }
        Assert.NotEmpty(ended);
        string after = Browse(asked);
        // Makes sure something did change, as the comparison below would prove little about reused
        // lists if the answers had stayed the same.
        Assert.NotEqual(before, after);
        Assert.Equal(Browse(fresh), after);
    }

    [Fact]
    public void AMatchEndingOutsideATickLeavesTheListsAtOnce()
    {
        var catalogue = Create();
        var live = catalogue.Competitions.SelectMany(c => c.Matches).First(m => m.Phase == MatchPhase.Live);
        // Taken before the match ends, because the later checks expect exactly one less.
        int sportCount = catalogue.GetSports().Single(s => s.id == live.Sport.SportId).count;
        Assert.Contains(catalogue.GetMatches(0, 0, live.Competition.Id), m => m.id == live.Id);
        // The phase is set directly, with no Tick to announce it, and under the catalogue's Gate.
        // The lists read next must already leave the match out.
        lock (catalogue.Gate) live.Phase = MatchPhase.Finished;
        Assert.Equal(sportCount - 1, catalogue.GetSports().Single(s => s.id == live.Sport.SportId).count);
        Assert.DoesNotContain(catalogue.GetMatches(0, 0, live.Competition.Id), m => m.id == live.Id);
        Assert.Equal(sportCount - 1, catalogue.GetRegions(live.Sport.SportId).Sum(r => r.count));
    }
}
