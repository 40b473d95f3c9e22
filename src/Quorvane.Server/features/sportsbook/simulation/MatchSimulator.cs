/*
 * Carries a match from first prices to its final result. Start makes it live, Advance walks it
 * towards the current time through Step, and Step picks clock play, PlayUnits, PlayHoles or
 * PlayRounds by the sport's score model; Finish closes it. Results are written to the match first
 * and then passed to the recorder. StatsChanged and MarketsChanged are raised here but not
 * cleared, so whoever reads them has to reset them.
 */
namespace Quorvane.Server.Features.Sportsbook;

/// <summary>
/// Advances live matches: clock, scores, cards, sets, rounds; drifts and reprices odds; suspends
/// markets after events. Allocation-free in the steady state; not thread-safe (one caller at a time).
/// </summary>
public sealed class MatchSimulator(SportsbookOptions options, Random random)
{
    private readonly OddsModel _odds = new();
    /// <summary>
    /// The seed is derived from the configured one, so the recorder repeats its figures for the
    /// same seed without sharing a sequence with a Random built directly from it.
    /// </summary>
    private readonly MatchRecorder _recorder = new(new Random(unchecked(options.Seed ^ 0x1b873593)));

    public OddsModel Odds => _odds;

    /// <summary>Prices a match for the first time (all selections filled).</summary>
    public void PriceInitial(SportsbookMatch m) => _odds.Reprice(m, suspendAll: false);

    /// <summary>
    /// Brings a live match to <paramref name="now"/>. Returns true when the match ended in this step.
    /// </summary>
    public bool Advance(SportsbookMatch m, DateTime now)
    {
        if (m.Phase != MatchPhase.Live) return false;
        double speed = options.EffectiveSpeed;
        // Elapsed time runs in scaled minutes since kick-off: 3 real minutes at speed 10 make 30.
        double target = (now - m.Kickoff).TotalMinutes * speed;
        // Match time never runs backwards; a call with the same or an earlier time does nothing,
        // not even a due repricing.
        if (target <= m.Elapsed) return false;
        bool evt = false, ended = false;
        // Long gaps (start-up fast-forward) are walked in one-minute steps so events keep their rates.
        while (m.Elapsed < target && !ended)
        {
            // From 40.5 to a target of 42.2 the steps end at 41.5 and 42.2.
            double next = Math.Min(target, m.Elapsed + 1);
            (bool e, bool done) = Step(m, next);
            // Remembers an event from any step, so several events in one gap lead to a single
            // pause, counted from now.
            evt |= e;
            ended = done;
        }
        if (ended)
        {
            Finish(m);
            return true;
        }
        if (evt)
        {
            m.SuspendedUntil = now + options.SuspendAfterEvent;
            Reprice(m, now, suspendAll: true, drift: 0);
        }
        else if (m.SuspendedUntil != default && now >= m.SuspendedUntil)
        {
            // The pause after an event is over: reopen at once.
            m.SuspendedUntil = default;
            Reprice(m, now, suspendAll: false, drift: 0);
        }
        else if (now >= m.NextRepriceAt)
        {
            // A routine repricing can fall inside a pause, so the markets stay suspended until
            // SuspendedUntil has passed.
            Reprice(m, now, now < m.SuspendedUntil, drift: 0.02);
        }
        return false;
    }

    /// <summary>Upcoming matches drift slowly; returns true when prices moved.</summary>
    public bool DriftUpcoming(SportsbookMatch m, DateTime now)
    {
        if (m.Phase != MatchPhase.Upcoming || now < m.NextRepriceAt) return false;
        Reprice(m, now, suspendAll: false, drift: 0.006);
        // Must follow Reprice, which sets its own, much shorter time for the next repricing.
        m.NextRepriceAt = now + options.RepriceInterval * 10;
        return m.MarketsChanged;
    }

    /// <summary>Lifts a pause after an event at once (after a start-up replay).</summary>
    public void Reopen(SportsbookMatch m, DateTime now)
    {
        m.SuspendedUntil = default;
        // A finished match must keep its markets suspended, so it is left alone.
        if (m.Phase != MatchPhase.Finished) Reprice(m, now, suspendAll: false, drift: 0);
    }

    /// <summary>Kick-off: the match becomes live.</summary>
    public void Start(SportsbookMatch m, DateTime now)
    {
        // The phase has to change before the texts are built, or the info line would still say
        // "Not started".
        m.Phase = MatchPhase.Live;
        m.Elapsed = 0;
        m.StatsChanged = true;
        UpdateTexts(m);
        Reprice(m, now, suspendAll: false, drift: 0);
    }

    /// <summary>
    /// Positive drift first moves both strengths by a random factor, about 2% at 0.02, within 0.4
    /// to 2.5; zero leaves them alone and takes no draws for them. The next routine repricing falls
    /// 0.75 to 1.25 intervals after now.
    /// </summary>
    private void Reprice(SportsbookMatch m, DateTime now, bool suspendAll, double drift)
    {
        if (drift > 0)
        {
            m.HomeStrength = Math.Clamp(m.HomeStrength * Math.Exp(Gaussian() * drift), 0.4, 2.5);
            m.AwayStrength = Math.Clamp(m.AwayStrength * Math.Exp(Gaussian() * drift), 0.4, 2.5);
        }
        _odds.Reprice(m, suspendAll);
        foreach (var market in m.Markets)
            if (market.Changed) { m.MarketsChanged = true; break; }
        // Stagger the next routine repricing so ticks share the work.
        m.NextRepriceAt = now + options.RepriceInterval * (0.75 + random.NextDouble() * 0.5);
    }

    /// <summary>One step of play up to scaled minute <paramref name="to"/>; (event happened, match over).</summary>
    private (bool Event, bool Ended) Step(SportsbookMatch m, double to)
    {
        var s = m.Sport;
        // Must be read before Elapsed moves on, because the clock is worked out from the match and
        // the difference is the time played in this step.
        double fromClock = OddsModel.ClockOf(m);
        int minuteBefore = (int)fromClock;
        m.Elapsed = to;
        bool evt = false, ended = false;
        switch (s.Model)
        {
            case ScoreModel.Goals:
            case ScoreModel.Points:
            {
                double toClock = OddsModel.ClockOf(m);
                double share = (toClock - fromClock) / s.ClockMinutes;
                // When the playing clock stood still, as in a break, there are no goals, figures
                // or cards to draw.
                if (share > 0)
                {
                    var (eh, ea) = OddsModel.ExpectedScores(m, share);
                    // Expected points are divided by the points per event to get a number of
                    // events: 4 expected points at 2 each make 2 events on average.
                    int gh = Poisson(eh / s.PointsPerEvent), ga = Poisson(ea / s.PointsPerEvent);
                    for (int k = 0; k < gh; k++) Score(m, true, PointsOfEvent(s), toClock);
                    for (int k = 0; k < ga; k++) Score(m, false, PointsOfEvent(s), toClock);
                    _recorder.Play(m, fromClock, toClock, share);
                    if (gh + ga > 0)
                    {
                        m.StatsChanged = true;
                        // Only goals pause the markets; in points sports, where scoring is
                        // frequent, a score just refreshes the texts.
                        evt |= s.Model == ScoreModel.Goals;
                    }
                    if (s.SportId == SportProfiles.Football.SportId) evt |= Cards(m, share, toClock);
                }
                // Runs once, in the step that reaches the break. The half-time score is stored
                // before the recorder is called, because its note reads it, and includes points
                // scored in this same step.
                if (!m.HalfDone && s.BreakAtMinute > 0 && toClock >= s.BreakAtMinute)
                {
                    m.HalfDone = true;
                    m.HalfHome = m.HomeScore;
                    m.HalfAway = m.AwayScore;
                    m.MarketsChanged = true;
                    m.StatsChanged = true;
                    _recorder.HalfTime(m);
                }
                if ((int)toClock != minuteBefore) m.StatsChanged = true;
                // The clock must be full and the break included in elapsed time: 90 minutes with a
                // break of 15 end at 105.
                if (toClock >= s.ClockMinutes && m.Elapsed >= s.ClockMinutes + s.BreakMinutes)
                {
                    // A sport without draws gets one extra scoring event for a side drawn by
                    // HomeShare, so the final score cannot be level.
                    if (!s.AllowsDraw && m.HomeScore == m.AwayScore)
                    {
                        // Overtime or extra innings decide it.
                        Score(m, random.NextDouble() < OddsModel.HomeShare(m), s.PointsPerEvent, toClock);
                    }
                    ended = true;
                }
                break;
            }
            case ScoreModel.Sets:
                (evt, ended) = PlayUnits(m);
                break;
            case ScoreModel.Holes:
                ended = PlayHoles(m);
                break;
            case ScoreModel.Rounds:
                (evt, ended) = PlayRounds(m);
                break;
        }
        if (m.StatsChanged || evt) UpdateTexts(m);
        return (evt, ended);
    }

    /// <summary>
    /// Draws the worth of one scoring event. A base of 1 needs no draw, a base of 2 gives 2, 3 or 1
    /// points with 70%, 20% and 10%, and any other base gives 7, 3 or 2 with 60%, 35% and 5%.
    /// </summary>
    private int PointsOfEvent(SportProfile s)
    {
        if (s.PointsPerEvent == 1) return 1;
        double u = random.NextDouble();
        if (s.PointsPerEvent == 2) return u < 0.7 ? 2 : u < 0.9 ? 3 : 1;
        return u < 0.6 ? 7 : u < 0.95 ? 3 : 2;
    }

    private void Score(SportsbookMatch m, bool home, int points, double clock)
    {
        if (home) m.HomeScore += points; else m.AwayScore += points;
        _recorder.Scored(m, home, points, clock);
    }

    /// <summary>
    /// Returns true only for a red card, so yellow cards do not pause the markets. The rates are
    /// per match and scaled by share.
    /// </summary>
    private bool Cards(SportsbookMatch m, double share, double clock)
    {
        for (int k = Poisson(2.0 * share); k > 0; k--) { m.YellowHome++; _recorder.Card(m, true, red: false, clock); }
        for (int k = Poisson(2.2 * share); k > 0; k--) { m.YellowAway++; _recorder.Card(m, false, red: false, clock); }
        bool red = false;
        if (random.NextDouble() < 0.12 * share) { m.RedHome++; red = true; _recorder.Card(m, true, red: true, clock); }
        if (random.NextDouble() < 0.12 * share) { m.RedAway++; red = true; _recorder.Card(m, false, red: true, clock); }
        return red;
    }

    private (bool Event, bool Ended) PlayUnits(SportsbookMatch m)
    {
        var s = m.Sport;
        // The advantage is damped because a small edge per unit adds up over a set: a HomeShare of
        // 0.7 becomes 0.6 per unit, or 0.56 in sports with 11 or more units per set.
        double unitP = 0.5 + (OddsModel.HomeShare(m) - 0.5) * (s.UnitsPerSet >= 11 ? 0.3 : 0.5);
        bool evt = false;
        int guard = 0;
        // Plays each unit that is due by now, at most 500 per call.
        while (m.Elapsed >= (m.UnitsPlayed + 1) * s.MinutesPerUnit && guard++ < 500)
        {
            m.UnitsPlayed++;
            bool unitHome = random.NextDouble() < unitP;
            if (unitHome) m.UnitHome++; else m.UnitAway++;
            _recorder.Unit(m, unitHome);
            m.StatsChanged = true;
            if (SetWon(m, s))
            {
                // Each set takes two slots, home then away, so the second set uses indexes 2 and
                // 3. Sets beyond the array still count but their scores are not kept.
                if (m.SetsPlayed < m.SetScores.Length / 2)
                {
                    m.SetScores[m.SetsPlayed * 2] = m.UnitHome;
                    m.SetScores[m.SetsPlayed * 2 + 1] = m.UnitAway;
                }
                m.SetsPlayed++;
                if (m.UnitHome > m.UnitAway) m.HomeScore++; else m.AwayScore++;
                _recorder.SetWon(m, m.UnitHome > m.UnitAway, m.UnitHome, m.UnitAway);
                // The unit counts are cleared only after the set score has been stored, credited
                // and recorded, since those steps read them.
                m.UnitHome = 0;
                m.UnitAway = 0;
                evt = true;
                if (m.HomeScore >= s.SetsToWin || m.AwayScore >= s.SetsToWin) return (true, true);
            }
        }
        return (evt, false);
    }

    /// <summary>
    /// Tests the current set before SetsPlayed goes up. With three sets to win, the deciding set is
    /// the one begun after four, and there a target of 25 drops to 15.
    /// </summary>
    private static bool SetWon(SportsbookMatch m, SportProfile s)
    {
        int h = m.UnitHome, a = m.UnitAway;
        bool deciding = m.SetsPlayed == 2 * s.SetsToWin - 2;
        int target = s.UnitsPerSet == 25 && deciding ? 15 : s.UnitsPerSet;
        if (s.UnitsPerSet == 6 && h + a == 13) return true; // tie-break decided it at 7-6
        // Reaching the target is not enough without a lead of two: 6-5 goes on and 7-5 ends the
        // set.
        return (h >= target || a >= target) && Math.Abs(h - a) >= 2;
    }

    /// <summary>
    /// Returns only whether the last hole has been played; no event is reported, so a won hole does
    /// not pause the markets.
    /// </summary>
    private bool PlayHoles(SportsbookMatch m)
    {
        var s = m.Sport;
        double perHole = s.RealMinutes / s.Units;
        double share = OddsModel.HomeShare(m);
        while (m.UnitsPlayed < s.Units && m.Elapsed >= (m.UnitsPlayed + 1) * perHole)
        {
            m.UnitsPlayed++;
            double u = random.NextDouble();
            // One draw decides the hole: 60% have a winner, divided by share, and 40% are halved.
            // Equal sides get 30% each.
            bool? won = u < 0.6 * share ? true : u < 0.6 ? false : null;
            if (won == true) m.HomeScore++;
            else if (won == false) m.AwayScore++;
            _recorder.HoleWon(m, won, m.UnitsPlayed);
            m.StatsChanged = true;
        }
        return m.UnitsPlayed >= s.Units;
    }

    private (bool Event, bool Ended) PlayRounds(SportsbookMatch m)
    {
        var s = m.Sport;
        double perRound = s.RealMinutes / s.Units;
        double share = OddsModel.HomeShare(m);
        while (m.UnitsPlayed < s.Units && m.Elapsed >= (m.UnitsPlayed + 1) * perRound)
        {
            int round = m.UnitsPlayed + 1;
            double u = random.NextDouble();
            // A round ends in a knockout with a chance of 9%, divided by share: 0.6 gives 5.4% and
            // 3.6%.
            double koHome = 0.09 * share, koAway = 0.09 * (1 - share);
            m.StatsChanged = true;
            if (u < koHome + koAway)
            {
                // Winner and UnitsPlayed are set before the recorder is called, since it reads the
                // round from the match.
                m.Winner = u < koHome ? 1 : 2;
                m.UnitsPlayed = round;
                _recorder.Round(m, m.Winner == 1);
                return (true, true);
            }
            // The lead is a random walk: a share of 0.6 adds 0.2 on average, with a spread of 1
            // per round.
            m.PointsLead += (share - 0.5) * 2 + Gaussian();
            m.UnitsPlayed = round;
            _recorder.Round(m, null);
        }
        if (m.UnitsPlayed >= s.Units)
        {
            // A lead of 1 or less either way is a draw.
            m.Winner = m.PointsLead > 1 ? 1 : m.PointsLead < -1 ? 2 : 0;
            // Marks a fight that went the distance; MatchTexts.Score compares UnitsPlayed with
            // this value to show points rather than a knockout.
            m.UnitsPlayed = m.DistanceRound;
            _recorder.Decision(m);
            return (true, true);
        }
        return (false, false);
    }

    private void Finish(SportsbookMatch m)
    {
        m.Phase = MatchPhase.Finished;
        // A match that never reached a break gets its final score as the half-time score, so both
        // fields are always filled at the end.
        if (!m.HalfDone)
        {
            m.HalfDone = true;
            m.HalfHome = m.HomeScore;
            m.HalfAway = m.AwayScore;
        }
        _odds.Reprice(m, suspendAll: true);
        m.MarketsChanged = true;
        m.StatsChanged = true;
        UpdateTexts(m);
    }

    private static void UpdateTexts(SportsbookMatch m)
    {
        m.ScoreText = MatchTexts.Score(m);
        m.InfoText = MatchTexts.Info(m);
    }

    /// <summary>
    /// Uses the stream that also decides the scores, so an added or removed call changes the later
    /// results for the same seed. For lambda 0.03 the limit is 0.970, so a first draw of 0.5
    /// already stops the loop and gives 0.
    /// </summary>
    private int Poisson(double lambda)
    {
        if (lambda <= 0) return 0;
        double l = Math.Exp(-Math.Min(lambda, 30)), p = 1;
        int k = 0;
        do
        {
            k++;
            p *= random.NextDouble();
        } while (p > l && k < 100);
        return k - 1;
    }

    /// <summary>
    /// Standard normal value by the Box-Muller method; 1 - NextDouble lies above 0, which keeps the
    /// logarithm finite.
    /// </summary>
    private double Gaussian()
    {
        double u1 = 1 - random.NextDouble(), u2 = random.NextDouble();
        return Math.Sqrt(-2 * Math.Log(u1)) * Math.Cos(2 * Math.PI * u2);
    }
}
