
/*
 * Turns results the simulator has already drawn into a match's event list and per-side statistic
 * counters. Most public methods record one result at a time, while Play fills in the surrounding
 * figures for a slice of the clock. What is known about the match lives in m.Record, including the
 * gone and used bit masks that Card, Substitutions and Pick share to decide who is on the field.
 * Callers must update the match first, because several notes read fields such as HalfHome,
 * UnitsPlayed and Winner.
 */
namespace Quorvane.Server.Features.Sportsbook;

/// <summary>
/// Writes a match's events and statistic counters as the simulator plays it: who scored and assisted,
/// cards, substitutions, sets, holes and knockdowns, plus the figures around them (shots, corners,
/// fouls, possession ...), kept consistent with the score. Has its own random stream so the scores
/// the simulator draws do not depend on it.
/// </summary>
public sealed class MatchRecorder(Random random)
{
    /// <summary>
    /// Scratch list that Pick clears and refills on each call, which saves an allocation but means
    /// two calls must not run at once.
    /// </summary>
    private readonly List<int> _pick = new(24);

    /// <summary>A scoring event of <paramref name="points"/> at playing-clock <paramref name="clock"/>.</summary>
    public void Scored(SportsbookMatch m, bool home, int points, double clock)
    {
        var r = m.Record;
        var side = r.Side(home);
        int minute = Minute(m, clock);
        switch (m.Sport.SportId)
        {
            case 1:
            case 2:
            case 29:
            {
                // The goal counts as a shot itself and Play adds only the shots that did not
                // score, so shots cannot fall below goals.
                side[(int)(m.Sport.SportId == 2 ? StatKind.ShotsOnGoal : StatKind.Shots)]++;
                if (m.Sport.SportId == 1) side[(int)StatKind.ShotsOnTarget]++;
                int scorer = Pick(m, home, scoring: true);
                // No assist is -1, either by chance or because Pick found nobody besides the
                // scorer; both end up as a null name in the event.
                int assist = random.NextDouble() < (m.Sport.SportId == 29 ? 0.4 : 0.7) ? Pick(m, home, scoring: false, except: scorer) : -1;
                var squad = SquadOf(m, home);
                r.Add(new MatchEvent(minute, MatchEventKind.Goal, home, Name(squad, scorer), assist >= 0 ? Name(squad, assist) : null));
                break;
            }
            case 11:
                side[(int)StatKind.Hits]++;
                r.Add(new MatchEvent(minute, MatchEventKind.Run, home, Name(SquadOf(m, home), Pick(m, home, scoring: true))));
                break;
            case 3:
                // Baskets only move counters and add no event; anything other than 3 or 2 points
                // counts as a free throw.
                side[(int)(points == 3 ? StatKind.ThreePointers : points == 2 ? StatKind.TwoPointers : StatKind.FreeThrows)]++;
                break;
            case 6:
            {
                var kind = points == 7 ? MatchEventKind.Touchdown : points == 3 ? MatchEventKind.FieldGoal : MatchEventKind.Safety;
                side[(int)(points == 7 ? StatKind.Touchdowns : points == 3 ? StatKind.FieldGoals : StatKind.Safeties)]++;
                r.Add(new MatchEvent(minute, kind, home, Name(SquadOf(m, home), Pick(m, home, scoring: true))));
                break;
            }
        }
    }

    /// <summary>A card in football; <paramref name="red"/> for a sending-off.</summary>
    public void Card(SportsbookMatch m, bool home, bool red, double clock)
    {
        var r = m.Record;
        int player = Pick(m, home, scoring: false);
        // A player of -1 must be kept out of the mask: C# takes the shift count modulo 64, so it
        // would set bit 63.
        if (red && player >= 0)
        {
            if (home) r.HomeGone |= 1UL << player; else r.AwayGone |= 1UL << player;
        }
        r.Add(new MatchEvent(Minute(m, clock), red ? MatchEventKind.RedCard : MatchEventKind.YellowCard, home, Name(SquadOf(m, home), player)));
    }

    /// <summary>The figures of play between two clock readings (<paramref name="share"/> of the match).</summary>
    public void Play(SportsbookMatch m, double fromClock, double toClock, double share)
    {
        // Rates below are per full match and scaled by share, so without playing time there is
        // nothing to add.
        if (share <= 0) return;
        var r = m.Record;
        // Home's part of the combined strength: 1.5 against 1.0 gives 0.6, and equal sides give
        // 0.5.
        double lean = m.HomeStrength / (m.HomeStrength + m.AwayStrength);
        switch (m.Sport.SportId)
        {
            case 1:
            {
                // A lean of 0.6 gives 0.56 before up to 0.05 of noise either way; the clamp keeps
                // home possession between 25% and 75%.
                double possession = Math.Clamp(0.5 + (lean - 0.5) * 0.6 + (random.NextDouble() - 0.5) * 0.1, 0.25, 0.75);
                // Weighted by minutes, so sum divided by minutes is a true average even when steps
                // differ in length.
                r.PossessionSum += possession * (toClock - fromClock);
                r.PossessionMinutes += toClock - fromClock;
                for (int side = 0; side < 2; side++)
                {
                    bool home = side == 0;
                    var s = r.Side(home);
                    // The two weights add up to 2, so strength moves shots between the sides
                    // without changing the expected total: a lean of 0.6 gives 1.2 and 0.8, or 12
                    // and 8 shots per match.
                    double weight = home ? lean * 2 : (1 - lean) * 2;
                    int shots = Poisson(10 * share * weight);
                    s[(int)StatKind.Shots] += shots;
                    for (int i = 0; i < shots; i++)
                        if (random.NextDouble() < 0.3) s[(int)StatKind.ShotsOnTarget]++;
                    s[(int)StatKind.Corners] += Poisson(5 * share * weight);
                    // Fouls use the mirrored weight, so the weaker side commits more: weights of
                    // 1.2 and 0.8 give 8.8 and 13.2 per match.
                    s[(int)StatKind.Fouls] += Poisson(11 * share * (2 - weight));
                    s[(int)StatKind.Offsides] += Poisson(2 * share * weight);
                    Substitutions(m, home, toClock, toClock - fromClock);
                }
                break;
            }
            case 2:
                for (int side = 0; side < 2; side++)
                {
                    bool home = side == 0;
                    // One draw feeds both the shooter's shots and the opponent's saves. With the
                    // shot that Scored adds per goal, shots on goal equal goals plus the other
                    // side's saves.
                    int saved = Poisson(27 * share);
                    r.Side(home)[(int)StatKind.ShotsOnGoal] += saved;
                    r.Side(!home)[(int)StatKind.Saves] += saved;
                    r.Side(home)[(int)StatKind.Hits] += Poisson(20 * share);
                    for (int p = Poisson(3.5 * share); p > 0; p--)
                    {
                        r.Side(home)[(int)StatKind.PenaltyMinutes] += 2;
                        r.Add(new MatchEvent(Minute(m, toClock), MatchEventKind.Penalty, home, Name(SquadOf(m, home), Pick(m, home, scoring: false)), Note: "2 min"));
                    }
                }
                break;
            case 11:
                for (int side = 0; side < 2; side++)
                {
                    // These hits come on top of the one Scored adds for each run.
                    r.Side(side == 0)[(int)StatKind.Hits] += Poisson(5 * share);
                    r.Side(side == 0)[(int)StatKind.Errors] += Poisson(0.6 * share);
                }
                break;
            case 3:
                for (int side = 0; side < 2; side++)
                {
                    r.Side(side == 0)[(int)StatKind.Rebounds] += Poisson(44 * share);
                    r.Side(side == 0)[(int)StatKind.Fouls] += Poisson(19 * share);
                }
                break;
            case 6:
                for (int side = 0; side < 2; side++) r.Side(side == 0)[(int)StatKind.FirstDowns] += Poisson(20 * share);
                break;
            case 29:
                for (int side = 0; side < 2; side++)
                {
                    bool home = side == 0;
                    // Shots without a goal; about half count as saves for the opponent, so its
                    // saves never exceed the shots that failed.
                    int missed = Poisson(22 * share);
                    r.Side(home)[(int)StatKind.Shots] += missed;
                    for (int i = 0; i < missed; i++)
                        if (random.NextDouble() < 0.5) r.Side(!home)[(int)StatKind.Saves]++;
                    for (int p = Poisson(3 * share); p > 0; p--)
                    {
                        r.Side(home)[(int)StatKind.Suspensions]++;
                        r.Add(new MatchEvent(Minute(m, toClock), MatchEventKind.Suspension, home, Name(SquadOf(m, home), Pick(m, home, scoring: false))));
                    }
                }
                break;
        }
    }

    /// <summary>
    /// The note reads HalfHome and HalfAway, so both must be stored before this call. The event
    /// belongs to neither side and its home flag is just set to true.
    /// </summary>
    public void HalfTime(SportsbookMatch m) =>
        m.Record.Add(new MatchEvent((int)m.Sport.BreakAtMinute, MatchEventKind.HalfTime, true, Note: m.HalfHome + ":" + m.HalfAway));

    /// <summary>One point or game of a sets sport went to <paramref name="home"/>.</summary>
    public void Unit(SportsbookMatch m, bool home)
    {
        m.Record.Side(home)[(int)StatKind.UnitsWon]++;
        // The side credited with the ace is drawn evenly and does not depend on who won the unit.
        if (m.Sport.SportId == 4 && random.NextDouble() < 0.5) m.Record.Side(random.NextDouble() < 0.5)[(int)StatKind.Aces]++;
    }

    public void SetWon(SportsbookMatch m, bool home, int h, int a) =>
        m.Record.Add(new MatchEvent(ElapsedMinute(m), MatchEventKind.SetWon, home, Note: h + ":" + a));

    public void HoleWon(SportsbookMatch m, bool? home, int hole)
    {
        var r = m.Record;
        // A null side means the hole was shared: each side may still get a birdie, but no event is
        // added.
        if (home is not { } winner)
        {
            if (random.NextDouble() < 0.15) r.Home[(int)StatKind.Birdies]++;
            if (random.NextDouble() < 0.15) r.Away[(int)StatKind.Birdies]++;
            return;
        }
        if (random.NextDouble() < 0.6) r.Side(winner)[(int)StatKind.Birdies]++;
        r.Add(new MatchEvent(ElapsedMinute(m), MatchEventKind.HoleWon, winner, Name(SquadOf(m, winner), 0), Note: "Hole " + hole));
    }

    /// <summary>One boxing round; <paramref name="koBy"/> is the side that ended it (null: it went on).</summary>
    public void Round(SportsbookMatch m, bool? koBy)
    {
        var r = m.Record;
        double lean = m.HomeStrength / (m.HomeStrength + m.AwayStrength);
        // The expected 28 punches per round are split by strength: a lean of 0.6 gives 16.8 and
        // 11.2.
        r.Home[(int)StatKind.PunchesLanded] += Poisson(14 * lean * 2);
        r.Away[(int)StatKind.PunchesLanded] += Poisson(14 * (1 - lean) * 2);
        int minute = ElapsedMinute(m);
        // The knockout counts as the winner's knockdown, and returning here keeps the random
        // knockdown below from adding a second one. The note needs UnitsPlayed to hold this round
        // already.
        if (koBy is { } winner)
        {
            r.Side(winner)[(int)StatKind.Knockdowns]++;
            r.Add(new MatchEvent(minute, MatchEventKind.Knockout, winner, Name(SquadOf(m, winner), 0), Note: "Round " + m.UnitsPlayed));
            return;
        }
        if (random.NextDouble() < 0.08)
        {
            bool by = random.NextDouble() < lean;
            r.Side(by)[(int)StatKind.Knockdowns]++;
            r.Add(new MatchEvent(minute, MatchEventKind.Knockdown, by, Name(SquadOf(m, by), 0)));
        }
    }

    /// <summary>
    /// Reads m.Winner, which must be set beforehand; any value but 1 or 2 is written as a draw.
    /// </summary>
    public void Decision(SportsbookMatch m)
    {
        if (m.Winner is 1 or 2)
            m.Record.Add(new MatchEvent(ElapsedMinute(m), MatchEventKind.Decision, m.Winner == 1, Name(SquadOf(m, m.Winner == 1), 0), Note: "Points"));
        else
            m.Record.Add(new MatchEvent(ElapsedMinute(m), MatchEventKind.Decision, true, Note: "Draw"));
    }

    /// <summary>
    /// Makes at most one change per call, with a chance of 10% per minute played, so a one-minute
    /// step rarely brings one. Nothing changes unless both a player to take off and one to bring on
    /// are found.
    /// </summary>
    private void Substitutions(SportsbookMatch m, bool home, double clock, double minutes)
    {
        var r = m.Record;
        int made = home ? r.HomeSubs : r.AwaySubs;
        // Up to five changes per side, from the hour on, most of them late.
        if (clock < 46 || made >= 5 || random.NextDouble() > 0.1 * minutes) return;
        var squad = SquadOf(m, home);
        int starters = Math.Min(Squads.Starters(1), squad.Length);
        // Local copies of the masks, where a bit's number is the player's index in the squad; they
        // are written back only once the change is certain.
        ulong gone = home ? r.HomeGone : r.AwayGone, used = home ? r.HomeUsed : r.AwayUsed;
        int off = Pick(m, home, scoring: false);
        int on = -1;
        // Takes the first unused outfield player in squad order. A substitute who later goes off
        // keeps the used bit and starters are not scanned, so nobody returns to the field.
        for (int i = starters; i < squad.Length; i++)
            if ((used & (1UL << i)) == 0 && squad[i].Role != SquadRole.Goalkeeper) { on = i; break; }
        if (off < 0 || on < 0) return;
        gone |= 1UL << off;
        used |= 1UL << on;
        if (home) { r.HomeGone = gone; r.HomeUsed = used; r.HomeSubs++; }
        else { r.AwayGone = gone; r.AwayUsed = used; r.AwaySubs++; }
        r.Add(new MatchEvent(Minute(m, clock), MatchEventKind.Substitution, home, squad[on].Name, squad[off].Name));
    }

    /// <summary>A player on the field (goalkeeper excluded), weighted towards forwards when scoring; -1 if none.</summary>
    private int Pick(SportsbookMatch m, bool home, bool scoring, int except = -1)
    {
        var squad = SquadOf(m, home);
        // Individual sports have one competitor, who is returned even if named in except.
        if (squad.Length == 1) return 0;
        var r = m.Record;
        ulong gone = home ? r.HomeGone : r.AwayGone, used = home ? r.HomeUsed : r.AwayUsed;
        int starters = Math.Min(Squads.Starters(m.Sport.SportId), squad.Length);
        _pick.Clear();
        for (int i = 0; i < squad.Length; i++)
        {
            // On the field means a starter or a substitute brought on, and in either case not
            // taken off or sent off.
            bool onField = (i < starters || (used & (1UL << i)) != 0) && (gone & (1UL << i)) == 0;
            if (!onField || i == except || (squad[i].Role == SquadRole.Goalkeeper && squad.Length > 1 && m.Sport.SportId is 1 or 2 or 29)) continue;
            // Each player gets as many entries as the weight. Three forwards, three midfielders
            // and four defenders make 18 + 9 + 4 = 31 entries, so a forward scores with a chance
            // of 18 in 31.
            int weight = !scoring ? 1 : squad[i].Role switch { SquadRole.Forward => 6, SquadRole.Midfielder => 3, SquadRole.Defender => 1, _ => 2 };
            for (int w = 0; w < weight; w++) _pick.Add(i);
        }
        return _pick.Count == 0 ? -1 : _pick[random.Next(_pick.Count)];
    }

    /// <summary>
    /// The masks store positions in this array, so its order must stay the same throughout a match.
    /// </summary>
    private static SquadPlayer[] SquadOf(SportsbookMatch m, bool home)
    {
        var t = home ? m.Home : m.Away;
        return Squads.Of(t.Id, t.Name, m.Sport.SportId, m.Competition.Region.Name);
    }

    /// <summary>
    /// Gives null for -1 or any index outside the squad, so callers can pass Pick's result
    /// unchecked.
    /// </summary>
    private static string? Name(SquadPlayer[] squad, int index) => index >= 0 && index < squad.Length ? squad[index].Name : null;

    // The minute being played: 44.2 is the 45th, 45.0 still the 45th.
    private static int Minute(SportsbookMatch m, double clock) => Math.Clamp((int)Math.Ceiling(clock), 1, Math.Max(1, (int)m.Sport.ClockMinutes));

    /// <summary>
    /// Counts from elapsed time rather than the playing clock, and a whole minute already belongs
    /// to the next: 12.7 gives 13 and 45.0 gives 46, where Minute gives 45.
    /// </summary>
    private static int ElapsedMinute(SportsbookMatch m) => Math.Max(1, (int)m.Elapsed + 1);

    /// <summary>
    /// Multiplies uniform draws until the product is no longer above e^-lambda and returns the
    /// number of draws less one. For lambda 1 the limit is 0.368: draws of 0.8, 0.6 and 0.5 give
    /// 0.8, 0.48 and 0.24, so the result is 2. Lambda is capped at 30 and the result at 99.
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
}
