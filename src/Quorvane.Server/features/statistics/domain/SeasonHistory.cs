/*
 * Builds a finished past in memory and answers match queries from it. The constructor runs
 * Generate for each competition, which pairs teams with RoundRobin, draws scores with Result and
 * files every match by id, team and sport; after that the maps are only read. Scorers are not
 * stored: Find adds them through Detailed, from a generator seeded by the match id. Since results
 * come from seeded generators, the number and order of random draws are part of the data, and
 * changing either changes the past.
 */
using Quorvane.Server.Features.Sportsbook;

namespace Quorvane.Server.Features.Statistics;

/// <summary>
/// Earlier seasons of every competition: double round robins played weekly before the world began,
/// their results drawn from the same scoring models as live play (without simulating each minute).
/// Deterministic from the seed and the world's start, so every start sees the same past.
/// </summary>
public sealed class SeasonHistory : IMatchWorld
{
    public const int IdBase = 1_000_000_000;
    public const int Seasons = 3;

    private readonly Dictionary<int, WorldMatch> _byId = [];
    private readonly Dictionary<int, List<WorldMatch>> _byTeam = [];
    private readonly Dictionary<int, List<WorldMatch>> _bySport = [];
    private readonly Dictionary<int, (SportProfile Sport, CompetitionEntry Competition)> _origin = [];
    private readonly int _seed;

    /// <param name="worldStart">When the stored world began; history ends a week and a day before it.</param>
    public SeasonHistory(IReadOnlyList<CompetitionEntry> competitions, int seed, DateTime worldStart)
    {
        _seed = seed;
        // The time of day starts at 15:00, and Generate adds up to 4.5 hours per competition, so
        // the last kick-offs fall between 15:00 and 19:30.
        var lastRound = worldStart.Date.AddDays(-8).AddHours(15);
        foreach (var c in competitions) Generate(c, lastRound);
        foreach (var list in _bySport.Values) list.Sort((x, y) => x.Kickoff.CompareTo(y.Kickoff));
    }

    /// <summary>Kick-off of the newest generated match (the end of history).</summary>
    public DateTime Newest { get; private set; }

    public int Count => _byId.Count;

    private void Generate(CompetitionEntry c, DateTime lastRound)
    {
        int n = c.Teams.Length;
        // Ten teams is the most the id scheme holds: 18 rounds of 5 make 90 matches, inside the
        // 100 ids a season owns. Eleven teams would need 110 and run into the next season's ids.
        if (n < 2 || n > 10) return;
        // One generator serves all seasons of a competition, so its results do not depend on which
        // other competitions exist or on their order.
        var rng = new Random(unchecked(_seed * 31 + c.Id));
        // Strength depends on the team id alone, lies in [0.7, 1.5) and stays the same through all
        // seasons.
        var strength = c.Teams.Select(t => 0.7 + Hash(t.Id) * 0.8).ToArray();
        var rounds = RoundRobin(n);
        int roundsPerSeason = rounds.Count * 2;
        // Competitions kick off at different hours of the day.
        var hour = TimeSpan.FromMinutes(c.Id % 7 * 45);
        for (int season = Seasons; season >= 1; season--)
        {
            int index = 0;
            // Season 1 is the newest and ends at lastRound. With 4 teams a season has 6 rounds, so
            // season 2 ends 12 weeks earlier while season 1 opens 5 weeks before lastRound, which
            // leaves six empty weeks between them.
            var seasonEnd = lastRound - TimeSpan.FromDays(7 * (roundsPerSeason + 6) * (season - 1));
            for (int r = 0; r < roundsPerSeason; r++)
            {
                var kickoff = seasonEnd - TimeSpan.FromDays(7 * (roundsPerSeason - 1 - r)) + hour;
                bool second = r >= rounds.Count;
                foreach (var (x, y) in rounds[r % rounds.Count])
                {
                    // The second half of a season repeats the pairings with home and away swapped.
                    int hi = second ? y : x, ai = second ? x : y;
                    // Competition 12, season 2, sixth match gives 1,000,012,205.
                    int id = IdBase + c.Id * 1000 + season * 100 + index++;
                    var (hs, aws, periods) = Result(c.Sport, strength[hi], strength[ai], rng);
                    var m = new WorldMatch
                    {
                        Id = id, SportId = c.Sport.SportId, RegionId = c.Region.Id, RegionName = c.Region.Name,
                        CompetitionId = c.Id, CompetitionName = c.Name,
                        Home = new WorldTeam(c.Teams[hi].Id, c.Teams[hi].Name), Away = new WorldTeam(c.Teams[ai].Id, c.Teams[ai].Name),
                        Kickoff = kickoff, State = WorldMatchState.Finished, HomeScore = hs, AwayScore = aws, Periods = periods,
                    };
                    _byId[id] = m;
                    _origin[id] = (c.Sport, c);
                    Add(_byTeam, m.Home.Id, m);
                    Add(_byTeam, m.Away.Id, m);
                    Add(_bySport, m.SportId, m);
                    if (kickoff > Newest) Newest = kickoff;
                }
            }
        }
    }

    private static void Add(Dictionary<int, List<WorldMatch>> map, int key, WorldMatch m)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = [];
        list.Add(m);
    }

    /// <summary>Circle-method rounds: every pair once.</summary>
    private static List<List<(int, int)>> RoundRobin(int n)
    {
        // An odd number of teams gets one dummy slot, index n; whoever is drawn against it rests
        // that round.
        int size = n % 2 == 0 ? n : n + 1;
        var ring = Enumerable.Range(0, size).ToArray();
        var rounds = new List<List<(int, int)>>();
        for (int r = 0; r < size - 1; r++)
        {
            var pairs = new List<(int, int)>();
            for (int i = 0; i < size / 2; i++)
            {
                int a = ring[i], b = ring[size - 1 - i];
                if (a >= n || b >= n) continue;
                // Sides alternate by round, otherwise team 0, which never leaves the first slot,
                // would be at home in every pair it gets here.
                pairs.Add(r % 2 == 0 ? (a, b) : (b, a));
            }
            rounds.Add(pairs);
            // Keep the first, turn the rest.
            int last = ring[size - 1];
            // With 4 teams the ring goes 0123, 0312, 0231, giving 0-3 1-2, then 2-0 1-3 (swapped),
            // then 0-1 2-3. Array.Copy handles the overlapping ranges correctly.
            Array.Copy(ring, 1, ring, 2, size - 2);
            ring[1] = last;
        }
        return rounds;
    }

    /// <summary>A final score from the sport's model with the two strengths.</summary>
    public static (int Home, int Away, IReadOnlyList<PeriodScore> Periods) Result(SportProfile s, double home, double away, Random rng)
    {
        double ratio = Math.Pow(home / away, s.StrengthExponent);
        double mh = s.MeanScore * ratio * (1 + s.HomeAdvantage), ma = s.MeanScore / ratio * (1 - s.HomeAdvantage);
        // The chance that the home side takes a single set, hole, fight or tie-break. Strengths
        // 1.4 and 0.7 give 0.5 + (0.667 - 0.5) * 0.9 = 0.65; the clamp leaves the weaker side at
        // least 5%.
        double share = Math.Clamp(0.5 + (home / (home + away) - 0.5) * 0.9, 0.05, 0.95);
        switch (s.Model)
        {
            case ScoreModel.Goals:
            case ScoreModel.Points:
            {
                int h, a;
                if (s.Model == ScoreModel.Goals) (h, a) = (Poisson(mh, rng), Poisson(ma, rng));
                else
                {
                    // The spread grows with the square root of the expected score, and the
                    // rounding below is floored at 0 because a wide draw can go negative.
                    double sdH = s.PointsSpread * Math.Sqrt(mh * s.PointsPerEvent), sdA = s.PointsSpread * Math.Sqrt(ma * s.PointsPerEvent);
                    h = Math.Max(0, (int)Math.Round(mh + Gaussian(rng) * sdH));
                    a = Math.Max(0, (int)Math.Round(ma + Gaussian(rng) * sdA));
                }
                // The tie is broken before the split into halves, so the period scores still add
                // up to the final score.
                if (!s.AllowsDraw && h == a)
                {
                    if (rng.NextDouble() < share) h += s.PointsPerEvent; else a += s.PointsPerEvent;
                }
                if (s.BreakAtMinute <= 0) return (h, a, []);
                // Each goal or point falls in the first half with even chance, and the second half
                // is the remainder.
                int hh = Binomial(h, 0.5, rng), ha = Binomial(a, 0.5, rng);
                return (h, a, [new PeriodScore("1st half", hh, ha), new PeriodScore("2nd half", h - hh, a - ha)]);
            }
            case ScoreModel.Sets:
            {
                int h = 0, a = 0;
                var sets = new List<PeriodScore>();
                while (h < s.SetsToWin && a < s.SetsToWin)
                {
                    bool homeWon = rng.NextDouble() < share;
                    // In a 25-unit sport the deciding set goes to 15: with 3 sets to win, that is
                    // the set played at 2-2.
                    int target = s.UnitsPerSet == 25 && h + a == 2 * s.SetsToWin - 2 ? 15 : s.UnitsPerSet;
                    // The loser gets target - 6 to target - 1 units, so 19 to 24 for a 25-unit set
                    // and 0 to 5 for a 6-unit one. A drawn 24 then becomes 26-24, and a drawn 5
                    // becomes 7-5 or 7-6.
                    int loser = rng.Next(Math.Max(0, target - 6), target);
                    // A close set goes on until someone leads by two (a tennis set stops at 7-6).
                    if (loser == target - 1) (target, loser) = s.UnitsPerSet == 6 ? (7, rng.Next(5, 7)) : (loser + 2, loser);
                    sets.Add(new PeriodScore("Set " + (sets.Count + 1), homeWon ? target : loser, homeWon ? loser : target));
                    if (homeWon) h++; else a++;
                }
                return (h, a, sets);
            }
            case ScoreModel.Holes:
            {
                int h = 0, a = 0;
                for (int i = 0; i < s.Units; i++)
                {
                    // One draw decides the hole: 60% are won by someone, split by share, and the
                    // remaining 40% count for neither side.
                    double u = rng.NextDouble();
                    if (u < 0.6 * share) h++;
                    else if (u < 0.6) a++;
                }
                return (h, a, []);
            }
            default:
            {
                // A fight: the winner scores 1; a draw is 0:0.
                double u = rng.NextDouble();
                // The first draw settles 45% of fights. Of the other 55%, 6% end level, about 3.3%
                // of all, and the rest are split by share again.
                if (u < 0.45 * share) return (1, 0, []);
                if (u < 0.45) return (0, 1, []);
                u = rng.NextDouble();
                return u < 0.06 ? (0, 0, []) : rng.NextDouble() < share ? (1, 0, []) : (0, 1, []);
            }
        }
    }

    public void Between(int sportId, DateTime fromUtc, DateTime toUtc, List<WorldMatch> into)
    {
        if (!_bySport.TryGetValue(sportId, out var list)) return;
        foreach (var m in list)
            if (m.Kickoff >= fromUtc && m.Kickoff < toUtc) into.Add(m);
    }

    public WorldMatch? Find(int matchId)
    {
        if (!_byId.TryGetValue(matchId, out var m)) return null;
        var (sport, competition) = _origin[matchId];
        return Detailed(m, sport, competition);
    }

    public void Meetings(int teamA, int teamB, List<WorldMatch> into)
    {
        // Each match is filed under both its teams, so one team's list holds every meeting. Equal
        // ids are refused below, as they would match the team's whole list.
        if (!_byTeam.TryGetValue(teamA, out var list)) return;
        foreach (var m in list)
            if (m.Involves(teamB) && teamA != teamB) into.Add(m);
    }

    public void Ahead(int teamId, List<WorldMatch> into)
    {
        // The past has nothing ahead.
    }

    /// <summary>A past match with its scorers (goal sports) named from the squads.</summary>
    private WorldMatch Detailed(WorldMatch m, SportProfile sport, CompetitionEntry c)
    {
        if (sport.Model != ScoreModel.Goals || Squads.IsIndividual(sport.SportId)) return m;
        // Seeding from the match id makes repeated lookups name the same scorers and minutes. Home
        // goals must be drawn before away goals, since both use this generator.
        var rng = new Random(unchecked(_seed ^ m.Id));
        var homeSquad = Squads.Of(m.Home.Id, m.Home.Name, sport.SportId, c.Region.Name);
        var awaySquad = Squads.Of(m.Away.Id, m.Away.Name, sport.SportId, c.Region.Name);
        var events = new List<MatchEvent>();
        int minutes = (int)Math.Max(1, sport.ClockMinutes);
        // A value of -1 tells AddGoals that no half-time score exists, so it picks a half for each
        // goal at random.
        int firstHalfHome = m.Periods.Count > 0 ? m.Periods[0].Home : -1, firstHalfAway = m.Periods.Count > 0 ? m.Periods[0].Away : -1;
        AddGoals(events, true, m.HomeScore, firstHalfHome, homeSquad, sport, minutes, rng);
        AddGoals(events, false, m.AwayScore, firstHalfAway, awaySquad, sport, minutes, rng);
        events.Sort((x, y) => x.Minute.CompareTo(y.Minute));
        return new WorldMatch
        {
            Id = m.Id, SportId = m.SportId, RegionId = m.RegionId, RegionName = m.RegionName, CompetitionId = m.CompetitionId,
            CompetitionName = m.CompetitionName, Home = m.Home, Away = m.Away, Kickoff = m.Kickoff, State = m.State,
            HomeScore = m.HomeScore, AwayScore = m.AwayScore, Periods = m.Periods, Events = events,
        };
    }

    private static void AddGoals(List<MatchEvent> events, bool home, int goals, int firstHalf, SquadPlayer[] squad, SportProfile sport, int minutes, Random rng)
    {
        int starters = Math.Min(Squads.Starters(sport.SportId), squad.Length);
        int half = sport.BreakAtMinute > 0 ? (int)sport.BreakAtMinute : minutes / 2;
        for (int g = 0; g < goals; g++)
        {
            bool early = firstHalf < 0 ? rng.NextDouble() < 0.5 : g < firstHalf;
            // The first half covers minutes 1 to half and the second half + 1 to minutes, so a
            // break at 45 in 90 minutes gives 1-45 and 46-90. The first firstHalf goals go early,
            // which keeps the events in line with the period scores.
            int minute = early ? rng.Next(1, half + 1) : rng.Next(half + 1, minutes + 1);
            // Index 0 of the squad is passed over: with 11 starters the scorer is one of 1 to 10.
            int scorer = 1 + rng.Next(Math.Max(1, starters - 1));
            int assist = 1 + rng.Next(Math.Max(1, starters - 1));
            // Drawing the scorer again as the assistant means no assist; with 11 starters about
            // 63% of goals keep one (0.9 * 0.7).
            string? assistName = assist != scorer && rng.NextDouble() < 0.7 ? squad[assist].Name : null;
            events.Add(new MatchEvent(minute, sport.SportId == 11 ? MatchEventKind.Run : MatchEventKind.Goal, home, squad[scorer].Name, assistName));
        }
    }

    private static double Hash(int id)
    {
        // Scrambles the id so that neighbouring ids get unrelated values, then scales the low 24
        // bits to [0, 1).
        uint x = (uint)id * 2654435761u;
        x ^= x >> 15;
        x *= 2246822519u;
        x ^= x >> 13;
        return (x & 0xFFFFFF) / (double)0x1000000;
    }

    private static int Poisson(double lambda, Random rng)
    {
        // Multiplies uniform draws until the product is no longer above e^-lambda. For lambda 1.5
        // the limit is about 0.223: draws 0.8, 0.5, 0.4 give 0.8, 0.4, 0.16 and stop at the third,
        // so the result is 2. The caps hold lambda to 30 and the result to 99.
        double l = Math.Exp(-Math.Min(lambda, 30)), p = 1;
        int k = 0;
        do
        {
            k++;
            p *= rng.NextDouble();
        } while (p > l && k < 100);
        return k - 1;
    }

    private static int Binomial(int n, double p, Random rng)
    {
        int k = 0;
        for (int i = 0; i < n; i++)
            if (rng.NextDouble() < p) k++;
        return k;
    }

    private static double Gaussian(Random rng)
    {
        // Box-Muller transform. NextDouble can return 0 but not 1, so 1 - NextDouble keeps the
        // logarithm finite.
        double u1 = 1 - rng.NextDouble(), u2 = rng.NextDouble();
        return Math.Sqrt(-2 * Math.Log(u1)) * Math.Cos(2 * Math.PI * u2);
    }
}
