using BenchmarkDotNet.Attributes;
using Quorvane.Client.Betting.History;
using Quorvane.Client.StatisticsTab;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Testing;

namespace Quorvane.Bench;

/// <summary>
/// Frames of a long statistics list once its crests have arrived: the day list of 200 rows, or the bet history of
/// 200 tickets with every third row unfolded; a frame with nothing new and a frame in which the list moves.
/// </summary>
[MemoryDiagnoser]
public class StatisticsFrameBenchmark
{
    [Params("DayList200", "History200")]
    public string Screen { get; set; } = "DayList200";

    private HeadlessHost _host = null!;
    private ScrollView _scroll = null!;
    private string _cache = "";
    private int _frame;

    /// <summary>The statistics tab, its match page and the history page under a bare main screen.</summary>
    public static void Build(HeadlessHost host, out StatisticsScript stats, out HistoryScript history)
    {
        StatisticsScript? s = null;
        HistoryScript? h = null;
        host.LoadScene("Bench", root =>
        {
            var context = BenchScreen.Context(root);
            var statsFeature = new StatisticsFeature();
            statsFeature.Build(context);
            var historyFeature = new HistoryFeature();
            historyFeature.Build(context);
            s = statsFeature.Statistics;
            h = historyFeature.History;
        });
        stats = s!;
        history = h!;
    }

    [GlobalSetup]
    public void Setup()
    {
        _cache = BenchScreen.TeamLogoCache();

        _host = new HeadlessHost();
        Build(_host, out var stats, out var history);
        _host.Step(2);
        if (Screen == "DayList200")
        {
            for (var p = 0; p < 20; p++)
                stats.startScript.Set([.. Enumerable.Range(p * 10, 10).Select(StatisticsBenchmark.DayMatch)], p > 0);
            _scroll = stats.startScript.scroll;
        }
        else
        {
            history.Element.SetActive(true);
            for (var page = 0; page < 10; page++) history.OnHistoryCallBack([.. Enumerable.Range(page * 20, 20).Select(StatisticsBenchmark.Ticket)]);
            for (var i = 0; i < history.listTickets.Count; i += 3) history.listTickets[i].Enlarge();
            _scroll = history.parent.Parent!.Parent!.Get<ScrollView>()!;
        }
        // Crests read from the cache arrive over the next frames; the frames measured come after.
        for (var i = 0; i < 400; i++)
        {
            _host.Step();
            Thread.Sleep(1);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => BenchScreen.DeleteCache(_cache);

    /// <summary>A frame with nothing new.</summary>
    [Benchmark(Baseline = true)]
    public int SteadyFrame()
    {
        _host.Step();
        return _host.Draws.Count;
    }

    /// <summary>A frame in which the list moves (relayout of the list and a new draw list).</summary>
    [Benchmark]
    public int ScrollFrame()
    {
        _scroll.VerticalNormalizedPosition = (_frame++ & 1) == 0 ? 0.4f : 0.6f;
        _host.Step();
        return _host.Draws.Count;
    }
}
