/*
 * Measures how fast WireJson reads and writes match lists. Setup builds one match with many
 * markets and a list of 500 matches without markets, and serialises both, so the parse benchmarks
 * read text that the same serialiser wrote. The write benchmark starts from the object list
 * instead.
 */
using BenchmarkDotNet.Attributes;
using Quorvane.Protocol;

namespace Quorvane.Bench;

/// <summary>Parsing of the two biggest sportsbook answers, and writing the larger one.</summary>
[MemoryDiagnoser]
public class ProtocolParseBenchmark
{
    private string _getMatchAnswer = "";
    private string _getMatchesAnswer = "";
    private List<Match> _matches = [];

    [GlobalSetup]
    public void Setup()
    {
        var start = new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        var full = NewMatch(1, start);
        full.markets = new();
        for (var m = 0; m < 150; m++)
        {
            // Five markets in a row share a type, giving 30 types, and the handicap cycles through
            // 0, 0.5, 1 and 1.5.
            var market = new Market
            {
                sequence = m, isVisible = true, marketTypeId = m / 5, handicap = m % 4 * 0.5f, id = 1000 + m,
                nameId = m, name = $"Market {m}", order = m, selections = new(),
            };
            for (var s = 0; s < 3; s++)
            {
                // Steps of ten per market keep the ids unique: market 12, selection 2 gets 100122.
                var id = 100000 + m * 10 + s;
                // Prices repeat after 40 steps and stay between 1.05 and 7.68; market 14,
                // selection 1 gives 43 % 40 = 3, so 1.56. The draw has no selectionTypeId, which
                // puts a null among the numbers.
                market.selections[id.ToString()] = new Selection
                {
                    id = id, name = s switch { 0 => "Home", 1 => "Draw", _ => "Away" }, nameId = s,
                    price = 1.05f + (m * 3 + s) % 40 * 0.17f, order = s, isVisible = true,
                    kind = "main", selectionTypeId = s == 1 ? null : s,
                };
            }
            full.markets[market.id.ToString()] = market;
        }
        // The single match is wrapped in a list because the benchmark parses a list.
        _getMatchAnswer = WireJson.Serialize(new List<Match> { full });

        _matches = Enumerable.Range(1, 500).Select(i => NewMatch(i, start.AddMinutes(i * 15))).ToList();
        _getMatchesAnswer = WireJson.Serialize(_matches);
    }

    /// <summary>
    /// Ids derive from the match id so that they do not collide: match 5 has teams 10 and 11. Every
    /// third match is live and started.
    /// </summary>
    private static Match NewMatch(int id, DateTime date) => new()
    {
        id = id, competitionId = 7, sportId = 1, regionId = 3, liveStatus = id % 2, matchStatus = 1, date = date,
        isVisible = true, isLive = id % 3 == 0, isStarted = id % 3 == 0,
        matchMembers = new()
        {
            ["h" + id] = new matchMember { TeamName = $"Home Team {id}", TeamId = id * 2, IsHome = true, NameId = id },
            ["a" + id] = new matchMember { TeamName = $"Away Team {id}", TeamId = id * 2 + 1, IsHome = false, NameId = id },
        },
        statistics = new Statistics { score = "1:0", info = "45'" },
        room = "match_" + id,
    };

    [Benchmark]
    public List<Match>? ParseGetMatch150Markets() => WireJson.Deserialize<List<Match>>(_getMatchAnswer);

    [Benchmark]
    public List<Match>? ParseGetMatches500() => WireJson.Deserialize<List<Match>>(_getMatchesAnswer);

    [Benchmark]
    public byte[] WriteGetMatches500() => WireJson.SerializeToUtf8Bytes(_matches);
}
