namespace Quorvane.Server.Features.Sportsbook;

/// <summary>
/// One match as the leader holds it, for the other nodes' catalogues: the stored fixture and state
/// (<see cref="MatchState"/>, with <c>Offered</c>) plus the prices and suspensions shown right now,
/// so a follower answers and checks bets at exactly the leader's prices.
/// </summary>
public sealed record MatchImage(int Id, int CompetitionId, int HomeId, int AwayId, DateTime Kickoff, string State,
    float[]? Prices, byte[]? Flags);

/// <summary>One leader tick's changed matches; <see cref="Seq"/> counts up from 1 in each lease term.</summary>
public sealed record WorldFeedMessage(long Term, long Seq, bool Full, List<MatchImage> Matches);
