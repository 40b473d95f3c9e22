using BenchmarkDotNet.Attributes;
using Quorvane.Client.Betting.History;
using Quorvane.Client.Sportsbook;
using Quorvane.Client.State;
using Quorvane.Client.StatisticsTab;
using Quorvane.Protocol;
using Quorvane.Ui.Testing;

namespace Quorvane.Bench;

/// <summary>
/// The statistics screens on a headless host: a day list grown page by page to 200 rows with logos, its steady
/// frame, the match statistics page with 20 statistics and 30 events (frames: <see cref="StatisticsFrameBenchmark"/>).
/// </summary>
[MemoryDiagnoser]
public class StatisticsBenchmark
{
    private HeadlessHost _host = null!;
    private StatisticsScript _stats = null!;
    private HistoryScript _history = null!;
    private List<StatsCallBackExample>[] _pages = [];
    private StatsMatchCallBackExample _match = null!;
    private string _cache = "";

    [GlobalCleanup]
    public void Cleanup() => BenchScreen.DeleteCache(_cache);

    [GlobalSetup]
    public void Setup()
    {
        BettingManagerScript.sprUrl = "http://127.0.0.1:9/images/";
        // Every team's crest is in the local cache, as after the first visit: 128 x 128 pictures read from disk.
        _cache = BenchScreen.TeamLogoCache();
        _host = new HeadlessHost();
        StatisticsFrameBenchmark.Build(_host, out _stats, out _history);
        _host.Step(2);
        _pages = [.. Enumerable.Range(0, 20).Select(p => Enumerable.Range(p * 10, 10).Select(DayMatch).ToList())];
        _match = Match(20, 30);
    }

    internal static StatsCallBackExample DayMatch(int i) => new()
    {
        id = i, regionId = i / 3, regionName = "Region " + i / 3, competitionName = "League " + i / 3,
        homeTeam = new StatsTeam { id = 2 * i + 1, name = "Home team " + i }, awayTeam = new StatsTeam { id = 2 * i + 2, name = "Away team " + i },
        homeScore = i % 2 == 0 ? "2" : null, awayScore = i % 2 == 0 ? "1" : null, date = new DateTime(2026, 1, 5, 14, 5, 0, DateTimeKind.Utc),
    };

    private static StatsMatchCallBackExample Match(int stats, int events) => new()
    {
        Id = 1, RegionName = "England", competitionName = "Premier League", HomeScore = "2", AwayScore = "1",
        Date = new DateTime(2026, 1, 5, 14, 5, 0, DateTimeKind.Utc),
        HomeTeam = [new StatsTeam { id = 1, name = "Home" }], AwayTeam = [new StatsTeam { id = 2, name = "Away" }],
        MatchStats = [.. Enumerable.Range(0, stats).Select(i => new MatchStat { TypeName = "Figure " + i, HomeValue = i, AwayValue = 20 - i })],
        MatchEvents = [.. Enumerable.Range(0, events).Select(i => new MatchStat
        {
            TypeName = (i % 4) switch { 0 => "Goal", 1 => "Yellow Card", 2 => "Substitution", _ => "Corner" },
            Time = "00:" + (i * 3).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ":00",
            IsHome = i % 2 == 0, EntityName1 = "Player " + i, EntityName2 = i % 4 == 2 ? "Player " + (i + 1) : null,
        })],
    };

    internal static HistoryResponseData Ticket(int i) => new()
    {
        id = i, betType = i % 3 == 0 ? 2 : 1, betDate = "2026-01-05 14:05", betAmount = 10 + i,
        bets = [.. Enumerable.Range(0, i % 3 == 0 ? 3 : 1).Select(l => new HistoryResponseBets
        {
            matchId = i * 10 + l, price = 1.5f + l, status = (BetStatus)(l % 4 + 1), compName = "League", marketName = "Match result", selName = "Home",
            startDate = new DateTime(2026, 1, 5, 14, 5, 0, DateTimeKind.Utc),
        })],
    };

    /// <summary>A first page of 10 rows with logos, then 19 further pages appended (200 rows), one frame per page.</summary>
    [Benchmark]
    public int DayListTwentyPagesTo200Rows()
    {
        var start = _stats.startScript;
        start.Set(_pages[0], false);
        _host.Step();
        for (var p = 1; p < _pages.Length; p++)
        {
            start.Set(_pages[p], true);
            _host.Step();
        }
        // Frames until the last row's crest has come from the cache (thread-pool read and decode).
        for (var i = 0; i < 2000 && start.listStatsMatches[^1].imgTeam2.Texture == null; i++)
        {
            Thread.Yield();
            _host.Step();
        }
        var rows = start.listStatsMatches.Count;
        // Back to one page for the next round; the removed rows are part of the cost.
        start.Set(_pages[0], false);
        return rows;
    }

    /// <summary>The match statistics page opened on 20 statistics, then its events tab with 30 events, each drawn once.</summary>
    [Benchmark]
    public int MatchStatistics20StatsThen30Events()
    {
        _stats.currentMatch!.Set(_match);
        _host.Step();
        _stats.currentMatch.SetMatchEvents();
        _host.Step();
        return _host.Draws.Count;
    }
}
