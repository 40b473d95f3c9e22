using System.Globalization;
using Dapper;
using System.Data.Common;
using Quorvane.Protocol;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Sportsbook;

/// <summary>A match as stored: fixture, phase, main score and the state to continue it (<see cref="MatchState"/>).</summary>
public sealed record WorldRow(int Id, int SportId, int CompetitionId, int HomeId, int AwayId, DateTime Kickoff, MatchPhase Phase,
    int HomeScore, int AwayScore, bool Offered, string State);

/// <summary>The stored world: its structure, squads and every match from the retained past to the planned future.</summary>
public static class WorldStore
{
    public static readonly Migration Schema = Migration.Embedded("world-001-matches");

    /// <summary>The leader term that last wrote each match (0 before terms were kept; 1 on a single node).</summary>
    public static readonly Migration Terms = Migration.Embedded("world-002-match-terms");

    /// <summary>
    /// CreatedAt takes a missing row under this key to mean that no world exists, so changing the
    /// key would make a stored world look new.
    /// </summary>
    public const string CreatedAtKey = "created_at";

    /// <summary>When the stored world was created, or null when there is none yet.</summary>
    public static DateTime? CreatedAt(DbConnection c) =>
        c.ExecuteScalar<string?>("SELECT value FROM world_meta WHERE key = @key", new { key = CreatedAtKey }) is { } text
            ? ParseTime(text)
            : null;

    /// <summary>Writes the structure, the squads and the creation time of a new world.</summary>
    public static void Create(WriteScope scope, SportsbookCatalogue catalogue, DateTime createdAt)
    {
        // Each statement below must pass scope.Transaction as well, so that the whole world is
        // committed or rolled back as one.
        var c = scope.Connection;
        // Parents come before their children: competition, then its teams, then each team's
        // players.
        foreach (var comp in catalogue.Competitions)
        {
            // An existing id is overwritten rather than rejected, so running Create again over the
            // same ids refreshes the rows instead of failing on the primary key.
            c.Execute("""
                INSERT INTO world_competitions (id, sport_id, region_id, region_name, name) VALUES (@id, @sport, @region, @regionName, @name)
                ON CONFLICT (id) DO UPDATE SET sport_id = excluded.sport_id, region_id = excluded.region_id, region_name = excluded.region_name, name = excluded.name
                """,
                new { id = comp.Id, sport = comp.Sport.SportId, region = comp.Region.Id, regionName = comp.Region.Name, name = comp.Name }, scope.Transaction);
            foreach (var t in comp.Teams)
            {
                // The team points to its competition only by id; sport and region are found
                // through that row.
                c.Execute("""
                    INSERT INTO world_teams (id, competition_id, name) VALUES (@id, @comp, @name)
                    ON CONFLICT (id) DO UPDATE SET competition_id = excluded.competition_id, name = excluded.name
                    """,
                    new { id = t.Id, comp = comp.Id, name = t.Name }, scope.Transaction);
                // Of also caches what it returns, so the squad saved here is the same one the
                // running server goes on using.
                var squad = Squads.Of(t.Id, t.Name, comp.Sport.SportId, comp.Region.Name);
                // The array position is saved as idx because it decides who starts; LoadSquads
                // orders by it to rebuild the array in the same order.
                for (int i = 0; i < squad.Length; i++)
                    c.Execute("""
                        INSERT INTO world_players (team_id, idx, name, shirt, role) VALUES (@team, @idx, @name, @shirt, @role)
                        ON CONFLICT (team_id, idx) DO UPDATE SET name = excluded.name, shirt = excluded.shirt, role = excluded.role
                        """,
                        new { team = t.Id, idx = i, name = squad[i].Name, shirt = squad[i].Shirt, role = (int)squad[i].Role }, scope.Transaction);
            }
        }
        // Shares the transaction with the structure above, so the mark that a world exists cannot
        // be committed without its competitions, teams and squads.
        c.Execute("INSERT INTO world_meta (key, value) VALUES (@key, @value) ON CONFLICT (key) DO UPDATE SET value = excluded.value", new { key = CreatedAtKey, value = BetStore.Iso(createdAt) }, scope.Transaction);
    }

    /// <summary>The stored squads by team id.</summary>
    public static Dictionary<int, SquadPlayer[]> LoadSquads(DbConnection c) =>
        c.Query<(long Team, long Idx, string Name, long Shirt, long Role)>("SELECT team_id, idx, name, shirt, role FROM world_players ORDER BY team_id, idx")
            .GroupBy(p => (int)p.Team)
            .ToDictionary(g => g.Key, g => g.Select(p => new SquadPlayer(p.Name, (int)p.Shirt, (SquadRole)p.Role)).ToArray());

    /// <summary>A row of the match as it stands. Caller holds the catalogue's lock.</summary>
    public static WorldRow RowOf(SportsbookMatch m, bool offered)
    {
        // Score and state are taken in the same call under the lock, so the columns agree with the
        // JSON. The row holds only values and text, so it can be written later, after the lock is
        // released.
        var (h, a) = MainScore(m);
        return new WorldRow(m.Id, m.Sport.SportId, m.Competition.Id, m.Home.Id, m.Away.Id, m.Kickoff, m.Phase, h, a, offered, MatchState.Capture(m, offered));
    }

    /// <summary>The score as lists show it; a fight counts its winner as 1:0.</summary>
    public static (int Home, int Away) MainScore(SportsbookMatch m) => m.Sport.Model == ScoreModel.Rounds
        ? (m.Winner == 1 ? 1 : 0, m.Winner == 2 ? 1 : 0)
        : (m.HomeScore, m.AwayScore);

    public static void Upsert(WriteScope scope, IEnumerable<WorldRow> rows, DateTime now)
    {
        string at = BetStore.Iso(now);
        // The leader's term, when the write was fenced (see ClusterNode.Fence).
        long term = scope.Items.TryGetValue(Cluster.ClusterNode.TermItem, out var t) ? (long)t : 0;
        foreach (var r in rows)
        {
            scope.Connection.Execute("""
                INSERT INTO world_matches (id, sport_id, competition_id, home_id, away_id, kickoff, phase, home_score, away_score, offered, state, updated_at, term)
                VALUES (@Id, @SportId, @CompetitionId, @HomeId, @AwayId, @kickoff, @phase, @HomeScore, @AwayScore, @offered, @State, @at, @term)
                ON CONFLICT(id) DO UPDATE SET phase = excluded.phase, home_score = excluded.home_score, away_score = excluded.away_score,
                    offered = excluded.offered, state = excluded.state, updated_at = excluded.updated_at, term = excluded.term
                WHERE world_matches.phase <= excluded.phase
                """, new { r.Id, r.SportId, r.CompetitionId, r.HomeId, r.AwayId, kickoff = BetStore.Iso(r.Kickoff), phase = (int)r.Phase, r.HomeScore, r.AwayScore, offered = r.Offered ? 1 : 0, r.State, at, term },
                scope.Transaction);
        }
    }

    /// <summary>Offered and planned matches (not finished): what a restart continues.</summary>
    public static List<StoredMatch> LoadUnfinished(DbConnection c) =>
        Stored(c, "WHERE phase < @finished", new { finished = (int)MatchPhase.Finished });

    /// <summary>Finished matches that still have pending legs (a stop or crash came between end and settlement).</summary>
    public static List<StoredMatch> FinishedWithPendingLegs(DbConnection c) =>
        Stored(c, "WHERE phase = @finished AND id IN (SELECT match_id FROM sportsbook_bet_legs WHERE status = @pending)",
            new { finished = (int)MatchPhase.Finished, pending = (int)BetStatus.Pending });

    /// <summary>Matches with pending legs that the world never held (bets from before it was stored).</summary>
    public static List<int> UnknownWithPendingLegs(DbConnection c) =>
        c.Query<int>("SELECT DISTINCT match_id FROM sportsbook_bet_legs WHERE status = @pending AND match_id NOT IN (SELECT id FROM world_matches)",
            new { pending = (int)BetStatus.Pending }).ToList();

    /// <summary>
    /// Looks in every phase, finished matches included, and gives null when no row has the id.
    /// </summary>
    public static StoredMatch? Find(DbConnection c, int id) => Stored(c, "WHERE id = @id", new { id }).FirstOrDefault();

    /// <summary>True when the match is stored as finished (inside a write: the settling write stores it so).</summary>
    public static bool IsFinished(WriteScope scope, int id) =>
        scope.Connection.ExecuteScalar<long?>("SELECT phase FROM world_matches WHERE id = @id", new { id }, scope.Transaction) == (int)MatchPhase.Finished;

    /// <summary>
    /// MAX over an empty table is NULL, which becomes 0, so the first number above it is 1.
    /// </summary>
    public static int MaxMatchId(DbConnection c) => c.ExecuteScalar<int?>("SELECT MAX(id) FROM world_matches") ?? 0;

    /// <summary>Drops finished matches that kicked off before <paramref name="cutoff"/>, except those with an open ticket.</summary>
    public static int Prune(WriteScope scope, DateTime cutoff) => scope.Connection.Execute("""
        DELETE FROM world_matches WHERE phase = @finished AND kickoff < @cutoff
            AND id NOT IN (SELECT match_id FROM sportsbook_bet_legs WHERE status = @pending)
        """, new { finished = (int)MatchPhase.Finished, cutoff = BetStore.Iso(cutoff), pending = (int)BetStatus.Pending }, scope.Transaction);

    /// <summary>Summaries of a sport's matches with kick-off in [from, to).</summary>
    public static List<WorldRow> Day(DbConnection c, int sportId, DateTime from, DateTime to) =>
        Summaries(c, "WHERE sport_id = @sportId AND kickoff >= @from AND kickoff < @to", new { sportId, from = BetStore.Iso(from), to = BetStore.Iso(to) });

    /// <summary>Summaries of every match with kick-off at or after <paramref name="from"/> (what the statistics keep in memory).</summary>
    public static List<WorldRow> Since(DbConnection c, DateTime from) =>
        Summaries(c, "WHERE kickoff >= @from", new { from = BetStore.Iso(from) });

    /// <summary>Finished meetings of two teams.</summary>
    public static List<WorldRow> Meetings(DbConnection c, int a, int b) =>
        Summaries(c, "WHERE phase = @finished AND ((home_id = @a AND away_id = @b) OR (home_id = @b AND away_id = @a))",
            new { finished = (int)MatchPhase.Finished, a, b });

    /// <summary>A team's matches that have not finished.</summary>
    public static List<WorldRow> Ahead(DbConnection c, int teamId) =>
        Summaries(c, "WHERE phase < @finished AND (home_id = @teamId OR away_id = @teamId)", new { finished = (int)MatchPhase.Finished, teamId });

    // The clauses are this file's constants; every value is a parameter.
    private static List<WorldRow> Summaries(DbConnection c, string where, object args) =>
        c.Query<(long Id, long Sport, long Comp, long Home, long Away, string Kickoff, long Phase, long Hs, long As, long Offered)>(
                "SELECT id, sport_id, competition_id, home_id, away_id, kickoff, phase, home_score, away_score, offered FROM world_matches " + where, args)
            .Select(r => new WorldRow((int)r.Id, (int)r.Sport, (int)r.Comp, (int)r.Home, (int)r.Away, ParseTime(r.Kickoff), (MatchPhase)r.Phase,
                (int)r.Hs, (int)r.As, r.Offered != 0, ""))
            .ToList();

    /// <summary>
    /// Reads the state text needed to rebuild a match, unlike Summaries, which leaves State empty
    /// and returns the phase and scores instead. Dapper fills the tuple by position, so the SELECT
    /// list and the tuple must keep the same order. Without an ORDER BY the row order is not
    /// defined, and callers that need one must sort. Integers arrive as long and are cast down to
    /// int.
    /// </summary>
    private static List<StoredMatch> Stored(DbConnection c, string where, object args) =>
        c.Query<(long Id, long Comp, long Home, long Away, string Kickoff, string State)>(
                "SELECT id, competition_id, home_id, away_id, kickoff, state FROM world_matches " + where, args)
            .Select(r => new StoredMatch((int)r.Id, (int)r.Comp, (int)r.Home, (int)r.Away, ParseTime(r.Kickoff), r.State))
            .ToList();

    /// <summary>
    /// The result is in UTC: a text with an offset is converted, so 14:00+02:00 becomes 12:00, and
    /// one without an offset is taken as UTC already. The invariant culture keeps the server's
    /// locale out of it, and text that is no date throws FormatException.
    /// </summary>
    public static DateTime ParseTime(string text) =>
        DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
}
