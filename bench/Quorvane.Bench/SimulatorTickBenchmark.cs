using BenchmarkDotNet.Attributes;
using Quorvane.Protocol;
using Quorvane.Server.Features.Sportsbook;

namespace Quorvane.Bench;

/// <summary>
/// One simulator tick (one second of clock) over a catalogue with about 200 live matches: kick-offs,
/// live play, repricing, ends and new fixtures. With pushes: the changed markets and scores are also
/// built and serialised, as when every match has a watcher.
/// </summary>
[MemoryDiagnoser]
public class SimulatorTickBenchmark
{
    private const int TargetLive = 200;
    private readonly List<SportsbookMatch> _changed = new(512);
    private readonly List<SportsbookMatch> _ended = new(64);
    private SportsbookCatalogue _catalogue = null!;
    private DateTime _now;

    [GlobalSetup]
    public void Setup()
    {
        // Steady state after three hours of play; the density is scaled twice towards the target.
        double density = 1;
        int live = 0;
        for (int round = 0; round < 3; round++)
        {
            _catalogue = new SportsbookCatalogue(new SportsbookOptions { ScheduleDensity = density }, Start);
            _now = Start;
            for (int i = 0; i < 3 * 3600; i++) Tick();
            live = Live(_catalogue);
            if (round < 2) density *= (double)TargetLive / live;
        }
        Console.WriteLine($"// density {density:F2}: live matches {live} of {_catalogue.Competitions.Sum(c => c.Matches.Count)} in {_catalogue.Competitions.Count} competitions");
    }

    private static readonly DateTime Start = new(2025, 3, 14, 18, 30, 0, DateTimeKind.Utc);

    private static int Live(SportsbookCatalogue c) => c.Competitions.Sum(x => x.Matches.Count(m => m.Phase == MatchPhase.Live));

    [GlobalCleanup]
    public void Cleanup() => Console.WriteLine($"// live matches after the run: {Live(_catalogue)}");

    [Benchmark]
    public int Tick()
    {
        Step();
        foreach (var m in _changed) _catalogue.TakeUpdate(m, build: false);
        return _changed.Count;
    }

    [Benchmark]
    public int TickWithPushes()
    {
        Step();
        int bytes = 0;
        foreach (var m in _changed)
        {
            var (markets, stats) = _catalogue.TakeUpdate(m, build: true);
            if (markets is { markets.Count: > 0 }) bytes += WireJson.Serialize(markets).Length;
            if (stats is not null) bytes += WireJson.Serialize(stats).Length;
        }
        return bytes;
    }

    private void Step()
    {
        _now = _now.AddSeconds(1);
        _changed.Clear();
        _ended.Clear();
        _catalogue.Tick(_now, _changed, _ended);
    }
}
