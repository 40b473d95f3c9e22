using BenchmarkDotNet.Attributes;
using Quorvane.Client.Betting.History;
using Quorvane.Client.Shell;
using Quorvane.Client.State;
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
            var menu = new Element("menu", root).Add<MenuManager>();
            var tabs = Enumerable.Range(0, 5).Select(i => new Element("tab" + i, root).Stretch(0, 230, 0, 200)).ToArray();
            var sub = new Element("subPages", root).Stretch(0, 230, 0, 200);
            var overlays = new Element("overlays", root).Stretch();
            var context = new MainScreenContext { Root = root, TabRoots = tabs, SubPages = sub, Overlays = overlays, Menu = menu, Screen = new StatisticsBenchmark.NoShell() };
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
        _cache = Directory.CreateTempSubdirectory("qv-bench-logos").FullName;
        BettingManagerScript.baseDirectory = _cache;
        Directory.CreateDirectory(Path.Combine(_cache, BettingManagerScript.TeamFolder));
        var rgba = new byte[128 * 128 * 4];
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 7);
        var png = PictureCodec.EncodePng(new DecodedPicture(128, 128, rgba));
        for (var id = 0; id <= 402; id++) File.WriteAllBytes(BettingManagerScript.GetImageLocalUrl(InfoType.Team, id), png);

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
    public void Cleanup()
    {
        try { Directory.Delete(_cache, true); }
        catch (IOException) { }
    }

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
