/*
 * Answers statistics queries from the matches the catalogue holds in memory. Each query locks
 * catalogue.Gate, picks its matches and passes them through Copy, so callers work on WorldMatch
 * values after the lock is released. List queries append to the caller's list without clearing it
 * and ask for short copies; Find asks for a detailed one, for which PeriodsOf and StatsOf build
 * the period scores and statistic rows.
 */
using Quorvane.Server.Features.Sportsbook;

namespace Quorvane.Server.Features.Statistics;

/// <summary>The sportsbook's open and recently finished matches, copied under the catalogue's lock.</summary>
public sealed class SportsbookWorld(SportsbookCatalogue catalogue) : IMatchWorld
{
    /// <summary>
    /// The range is half open: a kick-off exactly at toUtc belongs to the next range, so adjoining
    /// ranges never return a match twice.
    /// </summary>
    public void Between(int sportId, DateTime fromUtc, DateTime toUtc, List<WorldMatch> into)
    {
        // Held for the whole scan, so all copies show the same moment.
        lock (catalogue.Gate)
        {
            foreach (var c in catalogue.Competitions)
            {
                if (c.Sport.SportId != sportId) continue;
                foreach (var m in c.Matches)
                    if (m.Kickoff >= fromUtc && m.Kickoff < toUtc) into.Add(Copy(m, detailed: false));
            }
        }
    }

    /// <summary>
    /// Null means the catalogue does not hold the match.
    /// </summary>
    public WorldMatch? Find(int matchId)
    {
        lock (catalogue.Gate) return catalogue.Find(matchId) is { } m ? Copy(m, detailed: true) : null;
    }

    /// <summary>
    /// Searches every competition, since two teams may meet in more than one, and accepts either
    /// side as home.
    /// </summary>
    public void Meetings(int teamA, int teamB, List<WorldMatch> into)
    {
        lock (catalogue.Gate)
        {
            foreach (var c in catalogue.Competitions)
                foreach (var m in c.Matches)
                    if (m.Phase == MatchPhase.Finished && Pair(m, teamA, teamB)) into.Add(Copy(m, detailed: false));
        }
    }

    /// <summary>
    /// Chooses by IsOpen rather than by phase.
    /// </summary>
    public void Ahead(int teamId, List<WorldMatch> into)
    {
        lock (catalogue.Gate)
        {
            foreach (var c in catalogue.Competitions)
                foreach (var m in c.Matches)
                    if (m.IsOpen && (m.Home.Id == teamId || m.Away.Id == teamId)) into.Add(Copy(m, detailed: false));
        }
    }

    private static bool Pair(SportsbookMatch m, int a, int b) =>
        (m.Home.Id == a && m.Away.Id == b) || (m.Home.Id == b && m.Away.Id == a);

    /// <summary>A copy of the match as it stands. Caller holds the catalogue's lock.</summary>
    public static WorldMatch Copy(SportsbookMatch m, bool detailed, bool? betAvailable = null)
    {
        // A null betAvailable falls back to IsOpen, so a caller can override it. Events are copied
        // into a new list, which later additions to the record do not reach.
        var (h, a) = ScoreOf(m);
        return new WorldMatch
        {
            Id = m.Id,
            SportId = m.Sport.SportId,
            RegionId = m.Competition.Region.Id,
            RegionName = m.Competition.Region.Name,
            CompetitionId = m.Competition.Id,
            CompetitionName = m.Competition.Name,
            Home = new WorldTeam(m.Home.Id, m.Home.Name),
            Away = new WorldTeam(m.Away.Id, m.Away.Name),
            Kickoff = m.Kickoff,
            State = m.Phase switch { MatchPhase.Upcoming => WorldMatchState.Upcoming, MatchPhase.Live => WorldMatchState.Live, _ => WorldMatchState.Finished },
            HomeScore = h,
            AwayScore = a,
            IsSuspended = m.IsSuspended,
            BetAvailable = betAvailable ?? m.IsOpen,
            Periods = detailed ? PeriodsOf(m) : [],
            Events = detailed ? [.. m.Record.Events] : [],
            Stats = detailed && m.Phase != MatchPhase.Upcoming ? StatsOf(m) : [],
        };
    }

    /// <summary>The main score; a fight counts its winner as 1:0.</summary>
    public static (int Home, int Away) ScoreOf(SportsbookMatch m) => m.Sport.Model == ScoreModel.Rounds
        ? (m.Winner == 1 ? 1 : 0, m.Winner == 2 ? 1 : 0)
        : (m.HomeScore, m.AwayScore);

    /// <summary>
    /// Sports scored by rounds, and goal or point sports without a break, match no case and get an
    /// empty list.
    /// </summary>
    private static List<PeriodScore> PeriodsOf(SportsbookMatch m)
    {
        var list = new List<PeriodScore>();
        var s = m.Sport;
        switch (s.Model)
        {
            case ScoreModel.Goals or ScoreModel.Points when s.BreakAtMinute > 0:
                if (m.HalfDone) list.Add(new PeriodScore("1st half", m.HalfHome, m.HalfAway));
                // A 3:1 final after 1:1 at the break gives 2:0. It appears only once the match is
                // finished; a live second half shows just the first.
                if (m.Phase == MatchPhase.Finished) list.Add(new PeriodScore("2nd half", m.HomeScore - m.HalfHome, m.AwayScore - m.HalfAway));
                break;
            case ScoreModel.Sets:
                // The second bound stops at the pairs the array can hold, even if SetsPlayed is
                // higher.
                for (int i = 0; i < m.SetsPlayed && i < m.SetScores.Length / 2; i++)
                    list.Add(new PeriodScore(SetName(i), m.SetScores[i * 2], m.SetScores[i * 2 + 1]));
                // Adds the running set once someone has scored in it. SetsPlayed is the zero-based
                // index of that set, so after two sets it is named Set 3.
                if (m.Phase == MatchPhase.Live && m.UnitHome + m.UnitAway > 0) list.Add(new PeriodScore(SetName(m.SetsPlayed), m.UnitHome, m.UnitAway));
                break;
        }
        return list;
    }

    private static string SetName(int index) => "Set " + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static List<StatRow> StatsOf(SportsbookMatch m)
    {
        var r = m.Record;
        int sportId = m.Sport.SportId;
        var rows = new List<StatRow>();
        foreach (var kind in MatchRecord.RowsOf(sportId))
        {
            // These recorded counts stand unless a case below replaces them with figures kept
            // elsewhere.
            int h = r.Home[(int)kind], a = r.Away[(int)kind];
            switch (kind)
            {
                case StatKind.Possession:
                    // A sum of 33 over 60 minutes gives 55, and away gets 45, so the two always
                    // total 100. With no minutes yet, 50:50 avoids dividing by zero.
                    h = r.PossessionMinutes > 0 ? (int)Math.Round(100 * r.PossessionSum / r.PossessionMinutes) : 50;
                    a = 100 - h;
                    break;
                // Cards are counted on the match itself, not in the record's arrays.
                case StatKind.YellowCards:
                    (h, a) = (m.YellowHome, m.YellowAway);
                    break;
                case StatKind.RedCards:
                    (h, a) = (m.RedHome, m.RedAway);
                    break;
                // Here the main score already counts sets or holes won.
                case StatKind.SetsWon:
                case StatKind.HolesWon:
                    (h, a) = (m.HomeScore, m.AwayScore);
                    break;
            }
            // The label depends on the sport as well as the kind.
            rows.Add(new StatRow(kind, MatchRecord.NameOf(kind, sportId), h, a));
        }
        return rows;
    }
}
