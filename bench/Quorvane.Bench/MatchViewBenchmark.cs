using Quorvane.Client.Skin;
using Quorvane.Client.Sportsbook.GamePanel;
using BenchmarkDotNet.Attributes;
using Quorvane.Client;
using Quorvane.Client.Sportsbook;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui.Testing;

namespace Quorvane.Bench;

/// <summary>
/// The match view on a headless host: building 150 markets (rows, odds buttons, layout, draw list), a frame
/// that applies a 20-market push, and a frame in which nothing changes.
/// </summary>
[MemoryDiagnoser]
public class MatchViewBenchmark
{
    private HeadlessHost _host = null!;
    private GamePanelScript _view = null!;
    private MatchData _full = null!;
    private MatchUpdateData[] _pushes = [];
    private string[] _pushTexts = [];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        BettingManagerScript.sprUrl = "http://127.0.0.1:9/images/";
        _host = new HeadlessHost();
        _host.App.UseGameSkin();
        _host.LoadScene("Bench", root =>
        {
            var feature = new MatchFeature();
            feature.Build(BenchScreen.Context(root));
            _view = feature.View!;
        });
        _view.openThisPage();
        _full = new MatchData { matches = [MatchWithMarkets(150)] };
        _view.SetParams(_full);
        _host.Step(3);
        // Two pushes that move 20 fixed-row markets up and down again.
        var markets = _full.matches![0].markets!.Values.Where(m => m.selections!.Count is 2 or 3).Take(20).ToList();
        _pushes = [Push(markets, 0.05f), Push(markets, -0.05f)];
        _pushTexts = [.. _pushes.Select(p => WireJson.Serialize(p))];
    }

    private static MatchUpdateData Push(List<Market> markets, float delta)
    {
        var copy = WireJson.Deserialize<List<Market>>(WireJson.Serialize(markets))!;
        foreach (var m in copy)
            foreach (var s in m.selections!.Values) s.price += delta;
        return new MatchUpdateData { matchId = 1, markets = copy };
    }

    /// <summary>150 markets of 2, 3 and 5 selections over 30 kinds.</summary>
    public static Match MatchWithMarkets(int count)
    {
        var match = new Match
        {
            id = 1, isLive = true, room = "match:1", date = new DateTime(2025, 1, 1, 18, 0, 0, DateTimeKind.Utc),
            statistics = new Statistics { score = "1:0" },
            matchMembers = new()
            {
                ["h"] = new matchMember { TeamName = "Home", TeamId = 1, IsHome = true },
                ["a"] = new matchMember { TeamName = "Away", TeamId = 2 },
            },
            markets = new(),
        };
        for (var m = 0; m < count; m++)
        {
            var market = new Market { id = 1000 + m, marketTypeId = m / 5, isVisible = true, name = "Market " + m, selections = new() };
            var n = (m % 3) switch { 0 => 2, 1 => 3, _ => 5 };
            for (var s = 0; s < n; s++)
                market.selections["s" + s] = new Selection { id = m * 10 + s, name = "Pick " + s, price = 1.2f + s * 0.35f + m % 7 * 0.1f, order = s };
            match.markets["m" + m] = market;
        }
        return match;
    }

    /// <summary>"getMatch" answer to a drawn view: every row and button built, laid out and drawn once.</summary>
    [Benchmark]
    public int BuildMatchView150Markets()
    {
        _view.SetParams(_full);
        _host.Step();
        return _host.Draws.Count;
    }

    /// <summary>One frame that reads a 20-market "MARKETS_CHANGED" text, refills the buttons and redraws.</summary>
    [Benchmark]
    public int FrameWithPush20Markets()
    {
        var text = _pushTexts[_frame++ & 1];
        _view.SetUpdateMarkets(WireJson.Deserialize<MatchUpdateData>(text)!);
        _host.Step();
        return _host.Draws.Count;
    }

    /// <summary>The same push already parsed: the cost of refilling 20 rows plus the frame.</summary>
    [Benchmark]
    public int FrameApplyingParsedPush20Markets()
    {
        _view.SetUpdateMarkets(_pushes[_frame++ & 1]);
        _host.Step();
        return _host.Draws.Count;
    }

    /// <summary>A frame of the open match view with nothing new.</summary>
    [Benchmark(Baseline = true)]
    public int SteadyFrame()
    {
        _host.Step();
        return _host.Draws.Count;
    }
}
