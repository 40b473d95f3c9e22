
namespace Quorvane.Server.Features.Sportsbook;

/// <summary>One stored match: its fixture and its state (see <see cref="MatchState"/>).</summary>
public sealed record StoredMatch(int Id, int CompetitionId, int HomeId, int AwayId, DateTime Kickoff, string State);

/// <summary>The durable side of the catalogue: fixtures planned ahead, the past filled in, and a restart from stored matches.</summary>
public sealed partial class SportsbookCatalogue
{
    // Fixtures beyond the offered ones, per competition in kick-off order; not offered until rolled in.
    private readonly Dictionary<int, List<SportsbookMatch>> _planned = [];

    /// <summary>The id the next new match gets.</summary>
    public int NextMatchId
    {
        get { lock (Gate) return _nextMatchId; }
    }

    private List<SportsbookMatch> PlannedOf(CompetitionEntry c)
    {
        if (!_planned.TryGetValue(c.Id, out var list)) _planned[c.Id] = list = [];
        return list;
    }

    private SportsbookMatch? TakePlanned(CompetitionEntry c)
    {
        var list = PlannedOf(c);
        if (list.Count == 0) return null;
        var first = list[0];
        list.RemoveAt(0);
        return first;
    }

    /// <summary>Plans fixtures of every competition up to <paramref name="until"/> (at most <paramref name="maxPerCompetition"/> waiting); returns the new ones.</summary>
    public List<SportsbookMatch> PlanAhead(DateTime now, DateTime until, int maxPerCompetition)
    {
        var added = new List<SportsbookMatch>();
        lock (Gate)
        {
            foreach (var c in _competitions)
            {
                var list = PlannedOf(c);
                double spacing = SpacingMinutes(c.Sport);
                while (list.Count < maxPerCompetition)
                {
                    var kickoff = Truncate(c.LastKickoff + TimeSpan.FromMinutes(spacing));
                    // After a long stop the schedule goes on from now, not through the gap.
                    if (kickoff <= now) kickoff = Truncate(now + TimeSpan.FromMinutes(spacing));
                    if (kickoff > until) break;
                    var m = CreateFixture(c, kickoff, _schedule);
                    list.Add(m);
                    c.LastKickoff = kickoff;
                    added.Add(m);
                }
            }
        }
        return added;
    }

    /// <summary>
    /// The past of a new world: fixtures before the first generated one, back to <paramref name="from"/>
    /// (at most <paramref name="maxPerCompetition"/> each), newest first. They are not kept in memory;
    /// <see cref="PlayPast"/> plays them.
    /// </summary>
    public List<SportsbookMatch> PlanPast(DateTime from, int maxPerCompetition)
    {
        var past = new List<SportsbookMatch>();
        lock (Gate)
        {
            var rng = new Random(_options.Seed ^ 0x68e31da4);
            foreach (var c in _competitions)
            {
                if (c.Matches.Count == 0) continue;
                double spacing = SpacingMinutes(c.Sport);
                var kickoff = c.Matches.Min(m => m.Kickoff);
                for (int i = 0; i < maxPerCompetition; i++)
                {
                    kickoff = Truncate(kickoff - TimeSpan.FromMinutes(spacing));
                    if (kickoff < from) break;
                    past.Add(CreateFixture(c, kickoff, rng));
                }
            }
        }
        return past;
    }

    /// <summary>Plays a past fixture from kick-off to the end with a simulator of its own (not the live one).</summary>
    public void PlayPast(MatchSimulator simulator, SportsbookMatch m)
    {
        simulator.Start(m, m.Kickoff);
        simulator.Advance(m, m.Kickoff + TimeSpan.FromMinutes(m.Sport.RealMinutes * 4 / _options.EffectiveSpeed));
    }

    /// <summary>The offered (live and upcoming) and planned matches, for saving. Caller holds <see cref="Gate"/>.</summary>
    public IEnumerable<(SportsbookMatch Match, bool Offered)> Unfinished()
    {
        foreach (var c in _competitions)
        {
            foreach (var m in c.Matches)
                if (m.IsOpen) yield return (m, true);
            foreach (var m in PlannedOf(c)) yield return (m, false);
        }
    }

    /// <summary>
    /// A catalogue continued from stored matches (offered and planned, not finished): offered ones get
    /// their markets back, planned ones whose kick-off has passed are offered so they play out, and every
    /// competition is topped up to its number of upcoming fixtures.
    /// </summary>
    public static SportsbookCatalogue Restore(SportsbookOptions options, DateTime now, IEnumerable<StoredMatch> stored, int nextMatchId)
    {
        var catalogue = new SportsbookCatalogue(options);
        catalogue._nextMatchId = Math.Max(catalogue._nextMatchId, nextMatchId);
        now = DateTime.SpecifyKind(now, DateTimeKind.Utc);
        var byId = catalogue._competitions.ToDictionary(c => c.Id);
        foreach (var row in stored.OrderBy(r => r.Kickoff).ThenBy(r => r.Id))
        {
            if (!byId.TryGetValue(row.CompetitionId, out var c)) continue;
            var home = Array.Find(c.Teams, t => t.Id == row.HomeId);
            var away = Array.Find(c.Teams, t => t.Id == row.AwayId);
            if (home is null || away is null) continue;
            var state = MatchState.Read(row.State);
            var m = new SportsbookMatch(row.Id, c, home, away, DateTime.SpecifyKind(row.Kickoff, DateTimeKind.Utc), state.HomeStrength, state.AwayStrength);
            state.ApplyTo(m);
            if (state.Offered || m.Kickoff <= now || m.Phase != MatchPhase.Upcoming)
            {
                catalogue.Activate(m);
                if (m.Phase == MatchPhase.Live) catalogue._simulator.Reopen(m, now);
            }
            else
            {
                catalogue.PlannedOf(c).Add(m);
            }
            if (m.Kickoff > c.LastKickoff) c.LastKickoff = m.Kickoff;
            if (m.Pairing >= c.NextPairing) c.NextPairing = m.Pairing + 1;
        }
        foreach (var c in catalogue._competitions)
        {
            if (c.LastKickoff == default) c.LastKickoff = Truncate(now);
            catalogue.Roll(c, now);
        }
        return catalogue;
    }

    /// <summary>A stored match rebuilt with its markets, outside the catalogue (statistics, late settlement).</summary>
    public SportsbookMatch? Rebuild(StoredMatch row)
    {
        var c = _competitions.Find(x => x.Id == row.CompetitionId);
        var home = c is null ? null : Array.Find(c.Teams, t => t.Id == row.HomeId);
        var away = c is null ? null : Array.Find(c.Teams, t => t.Id == row.AwayId);
        if (c is null || home is null || away is null) return null;
        var state = MatchState.Read(row.State);
        var m = new SportsbookMatch(row.Id, c, home, away, DateTime.SpecifyKind(row.Kickoff, DateTimeKind.Utc), state.HomeStrength, state.AwayStrength);
        state.ApplyTo(m);
        m.Markets = MarketBuilder.Build(m);
        return m;
    }

    /// <summary>Each selection's outcome of a finished match; null while it is open.</summary>
    public static Dictionary<int, LegOutcome>? Outcomes(SportsbookMatch m)
    {
        if (m.IsOpen) return null;
        var (h, a) = m.SettlementScore;
        var outcomes = new Dictionary<int, LegOutcome>();
        foreach (var market in m.Markets)
            foreach (var s in market.Selections)
                outcomes[s.Id] = s.Rule.FirstHalf ? s.Rule.Settle(m.HalfHome, m.HalfAway, m.DistanceRound) : s.Rule.Settle(h, a, m.DistanceRound);
        return outcomes;
    }
}
