/*
 * Carries a match through storage as one JSON text. Capture copies the fields of a match and its
 * record into a MatchState and serialises it; WorldStore.RowOf calls it for each row it makes. On
 * the way back, Read parses the text and ApplyTo writes the values into a match that was already
 * constructed with the stored strengths. Property names are the JSON keys, so renaming one makes
 * older rows lose that value and fall back to the initial one.
 */
using System.Text.Json;

namespace Quorvane.Server.Features.Sportsbook;

/// <summary>
/// Everything a stored match needs to continue exactly where it stood: strengths, clock, scores,
/// sets, cards and its record. Markets are not stored: they are rebuilt from the match and priced
/// from this state, which gives the same prices.
/// </summary>
public sealed class MatchState
{
    /// <summary>Offered in the sportsbook (markets built); false for a fixture planned further ahead.</summary>
    public bool Offered { get; set; }
    public int Pairing { get; set; }
    public MatchPhase Phase { get; set; }
    public bool IsSuspended { get; set; }
    /// <summary>
    /// Not written back by ApplyTo, so whoever rebuilds the match must pass both strengths to its
    /// construction.
    /// </summary>
    public double HomeStrength { get; set; }
    public double AwayStrength { get; set; }
    public double Elapsed { get; set; }
    public int HomeScore { get; set; }
    public int AwayScore { get; set; }
    /// <summary>
    /// Score at the break; SportsbookWorld subtracts it from the final score to get the second
    /// half.
    /// </summary>
    public int HalfHome { get; set; }
    public int HalfAway { get; set; }
    public bool HalfDone { get; set; }
    /// <summary>
    /// Score inside the set being played, not yet part of SetScores.
    /// </summary>
    public int UnitHome { get; set; }
    public int UnitAway { get; set; }
    /// <summary>
    /// Flat home and away pairs: set i sits at 2i and 2i + 1, so 6:4, 3:6 is [6, 4, 3, 6].
    /// </summary>
    public int[] SetScores { get; set; } = [];
    public int SetsPlayed { get; set; }
    public int UnitsPlayed { get; set; }
    public double PointsLead { get; set; }
    /// <summary>
    /// 1 means home and 2 away where scores are read; -1 is the value before any winner is set.
    /// </summary>
    public int Winner { get; set; } = -1;
    public int YellowHome { get; set; }
    public int YellowAway { get; set; }
    public int RedHome { get; set; }
    public int RedAway { get; set; }
    public List<MatchEvent> Events { get; set; } = [];
    /// <summary>
    /// Indexed by the numeric value of StatKind, so renumbering that enum would shift stored
    /// figures.
    /// </summary>
    public int[] StatsHome { get; set; } = [];
    public int[] StatsAway { get; set; } = [];
    public ulong HomeGone { get; set; }
    public ulong AwayGone { get; set; }
    public ulong HomeUsed { get; set; }
    public ulong AwayUsed { get; set; }
    public int HomeSubs { get; set; }
    public int AwaySubs { get; set; }
    /// <summary>
    /// Only meaningful together with PossessionMinutes, which divides it to give the average share.
    /// </summary>
    public double PossessionSum { get; set; }
    public double PossessionMinutes { get; set; }

    /// <summary>The state of <paramref name="m"/> as JSON text. Caller holds the catalogue's lock.</summary>
    public static string Capture(SportsbookMatch m, bool offered)
    {
        var r = m.Record;
        var s = new MatchState
        {
            Offered = offered, Pairing = m.Pairing, Phase = m.Phase, IsSuspended = m.IsSuspended,
            HomeStrength = m.HomeStrength, AwayStrength = m.AwayStrength, Elapsed = m.Elapsed,
            HomeScore = m.HomeScore, AwayScore = m.AwayScore, HalfHome = m.HalfHome, HalfAway = m.HalfAway, HalfDone = m.HalfDone,
            UnitHome = m.UnitHome, UnitAway = m.UnitAway, SetScores = [.. m.SetScores], SetsPlayed = m.SetsPlayed,
            UnitsPlayed = m.UnitsPlayed, PointsLead = m.PointsLead, Winner = m.Winner,
            YellowHome = m.YellowHome, YellowAway = m.YellowAway, RedHome = m.RedHome, RedAway = m.RedAway,
            Events = [.. r.Events], StatsHome = [.. r.Home], StatsAway = [.. r.Away],
            HomeGone = r.HomeGone, AwayGone = r.AwayGone, HomeUsed = r.HomeUsed, AwayUsed = r.AwayUsed,
            HomeSubs = r.HomeSubs, AwaySubs = r.AwaySubs, PossessionSum = r.PossessionSum, PossessionMinutes = r.PossessionMinutes,
        };
        return JsonSerializer.Serialize(s);
    }

    /// <summary>
    /// The JSON literal null deserialises to null and is turned into an exception, so callers never
    /// get a null state.
    /// </summary>
    public static MatchState Read(string json) => JsonSerializer.Deserialize<MatchState>(json) ?? throw new JsonException("Empty match state.");

    /// <summary>Puts the state into a freshly built match (strengths are given at construction).</summary>
    public void ApplyTo(SportsbookMatch m)
    {
        m.Pairing = Pairing;
        m.Phase = Phase;
        m.IsSuspended = IsSuspended;
        m.Elapsed = Elapsed;
        m.HomeScore = HomeScore;
        m.AwayScore = AwayScore;
        m.HalfHome = HalfHome;
        m.HalfAway = HalfAway;
        m.HalfDone = HalfDone;
        m.UnitHome = UnitHome;
        m.UnitAway = UnitAway;
        // Copies into the match's own array up to the shorter length, so a stored array of another
        // size cannot throw; slots beyond it keep their values.
        Array.Copy(SetScores, m.SetScores, Math.Min(SetScores.Length, m.SetScores.Length));
        m.SetsPlayed = SetsPlayed;
        m.UnitsPlayed = UnitsPlayed;
        m.PointsLead = PointsLead;
        m.Winner = Winner;
        m.YellowHome = YellowHome;
        m.YellowAway = YellowAway;
        m.RedHome = RedHome;
        m.RedAway = RedAway;
        // Filled completely before it replaces the match's record, so nothing from the previous
        // record is mixed in.
        var r = new MatchRecord
        {
            HomeGone = HomeGone, AwayGone = AwayGone, HomeUsed = HomeUsed, AwayUsed = AwayUsed,
            HomeSubs = HomeSubs, AwaySubs = AwaySubs, PossessionSum = PossessionSum, PossessionMinutes = PossessionMinutes,
        };
        r.Events.AddRange(Events);
        Array.Copy(StatsHome, r.Home, Math.Min(StatsHome.Length, r.Home.Length));
        Array.Copy(StatsAway, r.Away, Math.Min(StatsAway.Length, r.Away.Length));
        m.Record = r;
    }
}
