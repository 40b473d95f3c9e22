using BenchmarkDotNet.Attributes;
using Quorvane.Protocol;
using Quorvane.Server.Features.Sportsbook;

namespace Quorvane.Bench;

/// <summary>
/// One "getMatch" answer text for a live football match: built and serialised for each asker, as
/// before, against the shared text kept per match version; "getSport" for scale.
/// </summary>
[MemoryDiagnoser]
public class MatchAnswerBenchmark
{
    private static readonly DateTime Start = new(2025, 3, 14, 18, 30, 0, DateTimeKind.Utc);
    private SportsbookCatalogue _catalogue = null!;
    private int _matchId;

    [GlobalSetup]
    public void Setup()
    {
        _catalogue = new SportsbookCatalogue(new SportsbookOptions(), Start);
        lock (_catalogue.Gate)
            _matchId = _catalogue.Competitions.SelectMany(c => c.Matches)
                .First(m => m.Phase == MatchPhase.Live && m.Sport.SportId == SportProfiles.Football.SportId).Id;
        if (_catalogue.GetMatchText(_matchId)!.Value.Text != WireJson.Serialize(_catalogue.GetMatch(_matchId)))
            throw new InvalidOperationException("shared and built answers differ");
    }

    [Benchmark(Baseline = true)]
    public int BuiltPerAsker() => WireJson.Serialize(_catalogue.GetMatch(_matchId)).Length;

    [Benchmark]
    public int Shared() => _catalogue.GetMatchText(_matchId)!.Value.Text.Length;

    [Benchmark]
    public int Sports() => WireJson.Serialize(_catalogue.GetSports()).Length;
}
