namespace Quorvane.Protocol;

/// <summary>Envelope of the tournament requests; <see cref="data"/> is null for "getTournaments".</summary>
public class Tounraments
{
    public string? request;
    public TournamentData? data;
    public string? description;
}

/// <summary>The tournament a request is about; also the answer of "unJoinTournament" (a present error refuses).</summary>
public class TournamentData
{
    public int tournamentId;
    public BetResponseError? error;
}

/// <summary>Answer of "getTournaments"; a present <see cref="error"/> refuses.</summary>
public class TounramentsCallBack
{
    public List<Tournament>? tournaments;
    public BetResponseError? error;
    public string? description;
}

/// <summary>Answer of "joinTournament"; a non-zero <see cref="code"/> refuses with <see cref="description"/>.</summary>
public class TounramentsJoinCallBack
{
    public Player? player;
    public int code;
    public int tournamentId;
    public BetResponseError? error;
    public string? description;
}

/// <summary>Answer of "getTournamentPlayers", best player first.</summary>
public class TournamentPlayersData
{
    public List<TournamentPlayer>? players;
    public BetResponseError? error;
}
