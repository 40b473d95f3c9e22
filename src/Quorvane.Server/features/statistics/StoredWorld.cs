/*
 * Turns rows of the match store into WorldMatch objects for the statistics. Between, Meetings and
 * Ahead each open a connection, run one WorldStore query and pass the rows through Summary, while
 * Find has the catalogue rebuild the full match. Names come from two dictionaries filled in the
 * constructor and only read afterwards. Summary needs no database, so StoredDays is given the same
 * method and its lists match these.
 */
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Statistics;

/// <summary>The stored matches: the retained past with its events and the fixtures planned ahead. None of them takes bets here.</summary>
public sealed class StoredWorld : IMatchWorld
{
    private readonly Database _database;
    private readonly SportsbookCatalogue _catalogue;
    private readonly Dictionary<int, CompetitionEntry> _competitions;
    private readonly Dictionary<int, string> _teams = [];

    public StoredWorld(Database database, SportsbookCatalogue catalogue)
    {
        _database = database;
        _catalogue = catalogue;
        _competitions = catalogue.Competitions.ToDictionary(c => c.Id);
        // Assigning by index lets a team appear in several competitions: the last name wins, where
        // Add would throw.
        foreach (var c in catalogue.Competitions)
            foreach (var t in c.Teams) _teams[t.Id] = t.Name;
    }

    public void Between(int sportId, DateTime fromUtc, DateTime toUtc, List<WorldMatch> into)
    {
        using var c = _database.Open();
        Add(WorldStore.Day(c, sportId, fromUtc, toUtc), into);
    }

    public WorldMatch? Find(int matchId)
    {
        StoredMatch? row;
        // The connection is closed before the gate is taken, so the catalogue is not locked during
        // the read.
        using (var c = _database.Open()) row = WorldStore.Find(c, matchId);
        if (row is null) return null;
        SportsbookMatch? m;
        lock (_catalogue.Gate) m = _catalogue.Rebuild(row);
        return m is null ? null : SportsbookWorld.Copy(m, detailed: true, betAvailable: false);
    }

    public void Meetings(int teamA, int teamB, List<WorldMatch> into)
    {
        using var c = _database.Open();
        Add(WorldStore.Meetings(c, teamA, teamB), into);
    }

    public void Ahead(int teamId, List<WorldMatch> into)
    {
        using var c = _database.Open();
        Add(WorldStore.Ahead(c, teamId), into);
    }

    private void Add(List<WorldRow> rows, List<WorldMatch> into)
    {
        foreach (var r in rows)
            if (Summary(r) is { } m) into.Add(m);
    }

    /// <summary>The summary of a stored row as the lists show it; null when its competition is unknown.</summary>
    public WorldMatch? Summary(WorldRow r)
    {
        // Rows carry only ids here; without the competition there is no region or name to show, so
        // Add skips the row.
        if (!_competitions.TryGetValue(r.CompetitionId, out var comp)) return null;
        // An unknown team gets an empty name rather than dropping the match, and a phase other
        // than Upcoming or Live counts as Finished.
        return new WorldMatch
        {
            Id = r.Id, SportId = r.SportId, RegionId = comp.Region.Id, RegionName = comp.Region.Name,
            CompetitionId = comp.Id, CompetitionName = comp.Name,
            Home = new WorldTeam(r.HomeId, _teams.GetValueOrDefault(r.HomeId, "")),
            Away = new WorldTeam(r.AwayId, _teams.GetValueOrDefault(r.AwayId, "")),
            Kickoff = r.Kickoff,
            State = r.Phase switch { MatchPhase.Upcoming => WorldMatchState.Upcoming, MatchPhase.Live => WorldMatchState.Live, _ => WorldMatchState.Finished },
            HomeScore = r.HomeScore, AwayScore = r.AwayScore,
        };
    }
}
