namespace Quorvane.Server.Features.Sportsbook;

public enum MatchPhase : byte { Upcoming, Live, Finished }

/// <summary>A match answer as sent, with the match version it shows.</summary>
public sealed record MatchAnswerText(long Version, string Text)
{
    /// <summary>The answer as the dispatcher sends it, escaped for the wire once for every asker.</summary>
    public Game.PreparedAnswer Prepared { get; } = Game.PreparedAnswer.Shared(Text);
}

/// <summary>One match: fixture, live state and markets. Mutated only under the catalogue's lock.</summary>
public sealed class SportsbookMatch
{
    public const int SelectionsPerMatch = 200;

    public SportsbookMatch(int id, CompetitionEntry competition, TeamEntry home, TeamEntry away, DateTime kickoff,
        double homeStrength, double awayStrength)
    {
        Id = id;
        Competition = competition;
        Home = home;
        Away = away;
        Kickoff = kickoff;
        HomeStrength = homeStrength;
        AwayStrength = awayStrength;
        Room = "match:" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public int Id { get; }
    public CompetitionEntry Competition { get; }
    public SportProfile Sport => Competition.Sport;
    public TeamEntry Home { get; }
    public TeamEntry Away { get; }
    public DateTime Kickoff { get; }
    public string Room { get; }

    public MatchPhase Phase
    {
        get => _phase;
        set { if (_phase != value) { _phase = value; Version++; } }
    }

    public bool IsSuspended
    {
        get => _isSuspended;
        set { if (_isSuspended != value) { _isSuspended = value; Version++; } }
    }

    private MatchPhase _phase;
    private bool _isSuspended;
    private bool _marketsChanged;
    private bool _statsChanged;
    private string _scoreText = "0:0";
    private string _infoText = "";

    /// <summary>
    /// Counts the changes an asker can see (prices and suspensions through the change marks, score,
    /// texts, phase); the match answer text is rebuilt only when it moves.
    /// </summary>
    public long Version
    {
        get => Volatile.Read(ref _version);
        private set
        {
            Volatile.Write(ref _version, value);
            Competition.Touch();
        }
    }

    private long _version;
    private MatchAnswerText? _answer;

    /// <summary>The serialised match answer and the <see cref="Version"/> it was built at; written under the lock, read without it.</summary>
    public MatchAnswerText? Answer
    {
        get => Volatile.Read(ref _answer);
        set => Volatile.Write(ref _answer, value);
    }

    /// <summary>Relative strengths (1 = average); drift slowly while the match is offered.</summary>
    public double HomeStrength { get; set; }
    public double AwayStrength { get; set; }

    /// <summary>Scaled minutes since kick-off (real minutes at speed 1).</summary>
    public double Elapsed { get; set; }

    /// <summary>Main score: goals, points, sets, holes won; for boxing the round reached and the winner.</summary>
    public int HomeScore { get; set; }
    public int AwayScore { get; set; }

    /// <summary>Score at the break (first-half markets).</summary>
    public int HalfHome { get; set; }
    public int HalfAway { get; set; }
    public bool HalfDone { get; set; }

    /// <summary>Sets model: points or games in the current set; set scores so far.</summary>
    public int UnitHome { get; set; }
    public int UnitAway { get; set; }
    public int[] SetScores { get; } = new int[10];
    public int SetsPlayed { get; set; }

    /// <summary>Units played (holes, boxing rounds).</summary>
    public int UnitsPlayed { get; set; }

    /// <summary>Boxing: the judges' running lead of the home side; winner code once decided (0 draw, 1 home, 2 away).</summary>
    public double PointsLead { get; set; }
    public int Winner { get; set; } = -1;

    public int YellowHome { get; set; }
    public int YellowAway { get; set; }
    public int RedHome { get; set; }
    public int RedAway { get; set; }

    public MarketState[] Markets { get; set; } = [];

    /// <summary>Position in its competition's fixture sequence.</summary>
    public int Pairing { get; set; }

    /// <summary>Events and statistic counters of the match so far.</summary>
    public MatchRecord Record { get; set; } = new();

    /// <summary>Time (scaled minutes since kick-off for live, real time otherwise) of the next routine repricing.</summary>
    public DateTime NextRepriceAt { get; set; }

    /// <summary>Markets are suspended until then (after a goal).</summary>
    public DateTime SuspendedUntil { get; set; }

    /// <summary>Set when markets or the score changed since the last push.</summary>
    public bool MarketsChanged
    {
        get => _marketsChanged;
        set { _marketsChanged = value; if (value) Version++; }
    }

    public bool StatsChanged
    {
        get => _statsChanged;
        set { _statsChanged = value; if (value) Version++; }
    }

    /// <summary>Score and info texts, rebuilt only when they change.</summary>
    public string ScoreText
    {
        get => _scoreText;
        set { if (_scoreText != value) { _scoreText = value; Version++; } }
    }

    public string InfoText
    {
        get => _infoText;
        set { if (_infoText != value) { _infoText = value; Version++; } }
    }

    public bool IsOpen => Phase != MatchPhase.Finished;

    /// <summary>The selection with this id, or null.</summary>
    public SelectionState? FindSelection(int selectionId, out MarketState? market)
    {
        foreach (var m in Markets)
            foreach (var s in m.Selections)
                if (s.Id == selectionId)
                {
                    market = m;
                    return s;
                }
        market = null;
        return null;
    }

    /// <summary>The match a selection id belongs to (selection ids are match id * 200 + index).</summary>
    public static int MatchIdOfSelection(int selectionId) => selectionId / SelectionsPerMatch;

    /// <summary>The final score in the form the rules settle on.</summary>
    public (int H, int A) SettlementScore => Sport.Model == ScoreModel.Rounds ? (UnitsPlayed, Winner) : (HomeScore, AwayScore);

    /// <summary>Boxing: the ending round that means the fight went the distance.</summary>
    public int DistanceRound => Sport.Units + 1;
}
