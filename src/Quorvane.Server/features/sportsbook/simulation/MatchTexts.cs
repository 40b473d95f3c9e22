/*
 * Builds the score line and the info line of a match from its phase, score model and counters, so
 * those must be up to date before a call. Score pairs and minutes are kept in static arrays shared
 * by all matches and filled on first use.
 */
using System.Globalization;

namespace Quorvane.Server.Features.Sportsbook;

/// <summary>Score and info lines of a match; common texts are cached so ticks rarely allocate.</summary>
public static class MatchTexts
{
    private const int Cached = 160;
    /// <summary>
    /// Indexed by home * 160 + away, so 2:1 sits at 321.
    /// </summary>
    private static readonly string?[] Scores = new string?[Cached * Cached];
    private static readonly string?[] Minutes = new string?[200];

    public static string Score(SportsbookMatch m)
    {
        var s = m.Sport;
        switch (s.Model)
        {
            case ScoreModel.Sets:
                // Before the first unit of a set and after the end only sets are shown, as in
                // "1:0"; during a set the units follow, as in "1:0 (4:3)".
                if (m.Phase == MatchPhase.Finished || m.UnitHome + m.UnitAway == 0) return Pair(m.HomeScore, m.AwayScore);
                return Pair(m.HomeScore, m.AwayScore) + " (" + Pair(m.UnitHome, m.UnitAway) + ")";
            case ScoreModel.Rounds:
                // A negative Winner means undecided. The round shown is the one in progress,
                // capped at the last.
                if (m.Winner < 0) return "Round " + Number(Math.Min(m.UnitsPlayed + 1, s.Units));
                string who = m.Winner == 1 ? m.Home.Name : m.Winner == 2 ? m.Away.Name : "Draw";
                return m.UnitsPlayed >= m.DistanceRound ? who + " (points)" : who + " (KO R" + Number(m.UnitsPlayed) + ")";
            default:
                return Pair(m.HomeScore, m.AwayScore);
        }
    }

    public static string Info(SportsbookMatch m)
    {
        if (m.Phase == MatchPhase.Finished) return "Finished";
        if (m.Phase == MatchPhase.Upcoming) return "Not started";
        var s = m.Sport;
        switch (s.Model)
        {
            case ScoreModel.Goals:
            case ScoreModel.Points:
            {
                double t = m.Elapsed;
                // Uses elapsed time, which runs on during the break; the window includes its start
                // but not its end.
                if (s.BreakMinutes > 0 && t >= s.BreakAtMinute && t < s.BreakAtMinute + s.BreakMinutes) return "Half-time";
                int minute = (int)OddsModel.ClockOf(m) + 1;
                string clock = Minute(minute);
                if (s.SportId != SportProfiles.Football.SportId) return clock;
                if (m.RedHome + m.RedAway == 0 && m.YellowHome + m.YellowAway == 0) return clock;
                // Reads like "67', cards 2:1, red 1:0"; the red part is left out while there are
                // none.
                return clock + ", cards " + Pair(m.YellowHome, m.YellowAway) + (m.RedHome + m.RedAway > 0 ? ", red " + Pair(m.RedHome, m.RedAway) : "");
            }
            case ScoreModel.Sets:
                return "Set " + Number(m.SetsPlayed + 1);
            case ScoreModel.Holes:
                return "Hole " + Number(Math.Min(m.UnitsPlayed + 1, s.Units));
            default:
                return "Round " + Number(Math.Min(m.UnitsPlayed + 1, s.Units));
        }
    }

    private static string Pair(int h, int a)
    {
        // As uint a negative number becomes huge, so one comparison catches both ends of the
        // range; such pairs are built anew each time.
        if ((uint)h >= Cached || (uint)a >= Cached) return Number(h) + ":" + Number(a);
        // The ref points into the array, so the assignment below fills the cache itself.
        ref string? slot = ref Scores[h * Cached + a];
        return slot ??= Number(h) + ":" + Number(a);
    }

    private static string Minute(int minute)
    {
        if ((uint)minute >= Minutes.Length) return Number(minute) + "'";
        ref string? slot = ref Minutes[minute];
        return slot ??= Number(minute) + "'";
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
