using Quorvane.Server.Features.Sportsbook;

namespace Quorvane.Server.Features.Statistics;

public enum WorldMatchState : byte { Upcoming, Live, Finished }

public sealed record WorldTeam(int Id, string Name);

/// <summary>A score of one period (half, set) of a match.</summary>
public sealed record PeriodScore(string Name, int Home, int Away);

/// <summary>A statistic row of a match.</summary>
public sealed record StatRow(StatKind Kind, string Name, int Home, int Away);

/// <summary>
/// A copy of one match as statistics see it, taken at one moment. Summaries (day lists, fixtures,
/// meetings) leave <see cref="Periods"/>, <see cref="Events"/> and <see cref="Stats"/> empty.
/// </summary>
public sealed class WorldMatch
{
    public required int Id { get; init; }
    public required int SportId { get; init; }
    public required int RegionId { get; init; }
    public required string RegionName { get; init; }
    public required int CompetitionId { get; init; }
    public required string CompetitionName { get; init; }
    public required WorldTeam Home { get; init; }
    public required WorldTeam Away { get; init; }
    public required DateTime Kickoff { get; init; }
    public required WorldMatchState State { get; init; }

    /// <summary>The main score (goals, points, sets, holes; a fight's winner as 1:0); 0:0 while upcoming.</summary>
    public int HomeScore { get; init; }
    public int AwayScore { get; init; }

    public bool IsSuspended { get; init; }

    /// <summary>The sportsbook still takes bets on it.</summary>
    public bool BetAvailable { get; init; }

    public IReadOnlyList<PeriodScore> Periods { get; init; } = [];
    public IReadOnlyList<MatchEvent> Events { get; init; } = [];
    public IReadOnlyList<StatRow> Stats { get; init; } = [];

    public bool HasScore => State != WorldMatchState.Upcoming;

    public bool Involves(int teamId) => Home.Id == teamId || Away.Id == teamId;
}

/// <summary>A source of matches for the statistics: the live world, the stored past, earlier seasons.</summary>
public interface IMatchWorld
{
    /// <summary>Summaries of one sport's matches with kick-off in [<paramref name="fromUtc"/>, <paramref name="toUtc"/>).</summary>
    void Between(int sportId, DateTime fromUtc, DateTime toUtc, List<WorldMatch> into);

    /// <summary>The match with its events and statistics, or null when this source does not know it.</summary>
    WorldMatch? Find(int matchId);

    /// <summary>Finished meetings of two teams (summaries, any order).</summary>
    void Meetings(int teamA, int teamB, List<WorldMatch> into);

    /// <summary>Matches of a team that have not finished (summaries, any order).</summary>
    void Ahead(int teamId, List<WorldMatch> into);
}
