namespace Quorvane.Server.Features.Sportsbook;

/// <summary>
/// The sportsbook's in-memory state: sports, regions, competitions and their rolling schedules,
/// generated from a fixed seed relative to the start time. Every read and write holds <see cref="Gate"/>.
/// </summary>
public sealed partial class SportsbookCatalogue
{
    private readonly SportsbookOptions _options;
    private readonly MatchSimulator _simulator;
    private readonly Random _schedule;
    // Written under the lock only; concurrent so the match answer can be found without it.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<int, SportsbookMatch> _matches = [];
    private readonly List<CompetitionEntry> _competitions = [];
    private readonly Dictionary<int, RegionEntry> _regions = [];
    private int _nextMatchId;

    /// <summary>Lock of the whole catalogue; hold it briefly.</summary>
    public object Gate { get; } = new();

    public SportsbookOptions Options => _options;
    public MatchSimulator Simulator => _simulator;
    public IReadOnlyList<CompetitionEntry> Competitions => _competitions;
    public IReadOnlyList<SportProfile> Sports => SportProfiles.All;

    /// <summary>Builds the catalogue as it stands at <paramref name="now"/>.</summary>
    public SportsbookCatalogue(SportsbookOptions options, DateTime now) : this(options)
    {
        var generation = new Random(options.Seed);
        now = DateTime.SpecifyKind(now, DateTimeKind.Utc);
        foreach (var competition in _competitions) Generate(competition, generation, now);
    }

    /// <summary>Sports, regions and competitions with their teams, without any match.</summary>
    private SportsbookCatalogue(SportsbookOptions options)
    {
        _options = options;
        _nextMatchId = Math.Max(1, options.FirstMatchId);
        _schedule = new Random(options.Seed ^ 0x5bd1e995);
        _simulator = new MatchSimulator(options, new Random(options.Seed ^ 0x2545f491));
        foreach (var (id, name) in CatalogueNames.Regions) _regions[id] = new RegionEntry(id, name);
        var perSport = new Dictionary<int, int>();
        var teamsPerSport = new Dictionary<int, int>();
        foreach (var seed in CatalogueNames.Competitions)
        {
            var sport = SportProfiles.Find(seed.SportId) ?? throw new InvalidOperationException("Unknown sport " + seed.SportId);
            int index = perSport[seed.SportId] = perSport.GetValueOrDefault(seed.SportId) + 1;
            var teams = new TeamEntry[seed.Teams.Length];
            int teamNo = teamsPerSport.GetValueOrDefault(seed.SportId);
            for (int i = 0; i < teams.Length; i++) teams[i] = new TeamEntry(seed.SportId * 1000 + ++teamNo, seed.Teams[i]);
            teamsPerSport[seed.SportId] = teamNo;
            var competition = new CompetitionEntry(seed.SportId * 100 + index, sport, _regions[seed.RegionId], seed.Name, teams);
            _competitions.Add(competition);
        }
    }

    private double SpacingMinutes(SportProfile sport) => sport.SpacingMinutes / (_options.EffectiveSpeed * _options.EffectiveDensity);

    private void Generate(CompetitionEntry c, Random rng, DateTime now)
    {
        double spacing = SpacingMinutes(c.Sport);
        // Competitions start at different offsets; the latest kick-off lies 10-60 % of a spacing ago.
        double phase = 0.1 + rng.NextDouble() * 0.5;
        var anchor = Truncate(now - TimeSpan.FromMinutes(phase * spacing));
        for (int slot = -(_options.FinishedKept + 2); slot <= _options.UpcomingPerCompetition; slot++)
        {
            var kickoff = Truncate(anchor + TimeSpan.FromMinutes(slot * spacing));
            var match = NewMatch(c, kickoff, rng);
            if (kickoff <= now)
            {
                // Replay from kick-off; the latest kick-off must still be running, so replay it until it is.
                for (int attempt = 0; ; attempt++)
                {
                    _simulator.Start(match, kickoff);
                    _simulator.Advance(match, now);
                    _simulator.Reopen(match, now);
                    if (slot < 0 || match.Phase == MatchPhase.Live || attempt >= 20) break;
                    match = Replace(match, c, kickoff, rng);
                }
            }
            c.LastKickoff = kickoff;
        }
        PruneFinished(c);
    }

    private SportsbookMatch Replace(SportsbookMatch old, CompetitionEntry c, DateTime kickoff, Random rng)
    {
        c.Matches.Remove(old);
        _matches.TryRemove(old.Id, out _);
        c.Touch();
        return NewMatch(c, kickoff, rng);
    }

    private SportsbookMatch NewMatch(CompetitionEntry c, DateTime kickoff, Random rng) => Activate(CreateFixture(c, kickoff, rng));

    /// <summary>The next fixture of a competition: teams, kick-off and strengths, not yet offered.</summary>
    private SportsbookMatch CreateFixture(CompetitionEntry c, DateTime kickoff, Random rng)
    {
        int n = c.Teams.Length;
        int pairing = c.NextPairing++;
        // Walk a round-robin-like sequence so consecutive fixtures differ.
        int home = (pairing * 3) % n;
        int away = (home + 1 + (pairing / n) % (n - 1)) % n;
        if (away == home) away = (home + 1) % n;
        double hs = 0.7 + rng.NextDouble() * 0.8, aw = 0.7 + rng.NextDouble() * 0.8;
        return new SportsbookMatch(_nextMatchId++, c, c.Teams[home], c.Teams[away], kickoff, hs, aw) { Pairing = pairing };
    }

    /// <summary>Offers a fixture: builds and prices its markets and lists it in its competition.</summary>
    private SportsbookMatch Activate(SportsbookMatch match)
    {
        var c = match.Competition;
        match.Markets = MarketBuilder.Build(match);
        _simulator.PriceInitial(match);
        match.ScoreText = MatchTexts.Score(match);
        match.InfoText = MatchTexts.Info(match);
        c.Matches.Add(match);
        _matches[match.Id] = match;
        c.Touch();
        return match;
    }

    private void PruneFinished(CompetitionEntry c)
    {
        int finished = 0;
        for (int i = c.Matches.Count - 1; i >= 0; i--)
        {
            if (c.Matches[i].Phase != MatchPhase.Finished) continue;
            if (++finished > _options.FinishedKept)
            {
                _matches.TryRemove(c.Matches[i].Id, out _);
                c.Matches.RemoveAt(i);
                c.Touch();
            }
        }
    }

    private static DateTime Truncate(DateTime t) => new(t.Ticks - t.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);

    /// <summary>The match with this id (open or recently finished), or null. Caller holds <see cref="Gate"/>.</summary>
    public SportsbookMatch? Find(int matchId) => _matches.GetValueOrDefault(matchId);

    /// <summary>The time of the last <see cref="Tick"/> (a leader's world is as current as that). Caller holds <see cref="Gate"/>.</summary>
    public DateTime LastTick { get; private set; }

    /// <summary>Ids below this were never generated by this catalogue.</summary>
    public int FirstMatchId => Math.Max(1, _options.FirstMatchId);

    /// <summary>
    /// One simulator tick: kick-offs, live play, upcoming drift, ends and new fixtures. Matches whose
    /// markets or statistics changed go to <paramref name="changed"/>, ended ones to <paramref name="ended"/>.
    /// </summary>
    public void Tick(DateTime now, List<SportsbookMatch> changed, List<SportsbookMatch> ended)
    {
        lock (Gate)
        {
            LastTick = now;
            var competitions = _competitions;
            for (int ci = 0; ci < competitions.Count; ci++)
            {
                var c = competitions[ci];
                var matches = c.Matches;
                bool rolled = false;
                for (int i = 0; i < matches.Count; i++)
                {
                    var m = matches[i];
                    switch (m.Phase)
                    {
                        case MatchPhase.Upcoming:
                            if (now >= m.Kickoff)
                            {
                                _simulator.Start(m, now);
                                m.MarketsChanged = true;
                                rolled = true;
                            }
                            else
                            {
                                _simulator.DriftUpcoming(m, now);
                            }
                            break;
                        case MatchPhase.Live:
                            if (_simulator.Advance(m, now))
                            {
                                ended.Add(m);
                                rolled = true;
                            }
                            break;
                    }
                    if (m.MarketsChanged || m.StatsChanged) changed.Add(m);
                }
                if (rolled) Roll(c, now);
            }
        }
    }

    /// <summary>Keeps the number of upcoming fixtures and drops old finished ones.</summary>
    private void Roll(CompetitionEntry c, DateTime now)
    {
        int upcoming = 0;
        foreach (var m in c.Matches)
            if (m.Phase == MatchPhase.Upcoming) upcoming++;
        double spacing = SpacingMinutes(c.Sport);
        while (upcoming < _options.UpcomingPerCompetition)
        {
            // Fixtures planned ahead come first, so the stored schedule is the one played.
            if (TakePlanned(c) is { } planned)
            {
                Activate(planned);
                upcoming++;
                continue;
            }
            var kickoff = Truncate(c.LastKickoff + TimeSpan.FromMinutes(spacing));
            if (kickoff <= now) kickoff = Truncate(now + TimeSpan.FromMinutes(spacing));
            NewMatch(c, kickoff, _schedule);
            c.LastKickoff = kickoff;
            upcoming++;
        }
        PruneFinished(c);
    }
}
