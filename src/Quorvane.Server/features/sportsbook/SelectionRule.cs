namespace Quorvane.Server.Features.Sportsbook;

/// <summary>What a selection wins on, as a test of the final score.</summary>
public enum RuleKind : byte
{
    HomeWin, Draw, AwayWin,
    HomeOrDraw, HomeOrAway, DrawOrAway,
    DnbHome, DnbAway,
    Over, Under,
    HomeHandicap, AwayHandicap,
    BttsYes, BttsNo,
    Exact, HomeOther, DrawOther, AwayOther,
    TotalExact, TotalAtLeast,
    HomeWinAndOver,
    // Boxing: the score is (ending round, winner) with round Units+1 = the distance, winner 0 draw, 1 home, 2 away.
    BoxHomeWin, BoxDraw, BoxAwayWin, BoxDistanceYes, BoxDistanceNo, BoxHomeKo, BoxHomePoints, BoxAwayKo, BoxAwayPoints, BoxRoundsOver, BoxRoundsUnder,
}

/// <summary>How a selection ends.</summary>
public enum LegOutcome : byte { Lost, Won, Void }

/// <summary>A selection's winning test; <see cref="H"/> and <see cref="A"/> are score parameters, <see cref="Line"/> a half line.</summary>
public readonly record struct SelectionRule(RuleKind Kind, float Line = 0, short H = 0, short A = 0, bool FirstHalf = false)
{
    /// <summary>The outcome for a final score (h, a). For boxing h is the ending round and a the winner.</summary>
    public LegOutcome Settle(int h, int a, int distanceRound) => Kind switch
    {
        RuleKind.HomeWin => Win(h > a),
        RuleKind.Draw => Win(h == a),
        RuleKind.AwayWin => Win(a > h),
        RuleKind.HomeOrDraw => Win(h >= a),
        RuleKind.HomeOrAway => Win(h != a),
        RuleKind.DrawOrAway => Win(a >= h),
        RuleKind.DnbHome => h == a ? LegOutcome.Void : Win(h > a),
        RuleKind.DnbAway => h == a ? LegOutcome.Void : Win(a > h),
        RuleKind.Over => Win(h + a > Line),
        RuleKind.Under => Win(h + a < Line),
        RuleKind.HomeHandicap => Win(h + Line > a),
        RuleKind.AwayHandicap => Win(a + Line > h),
        RuleKind.BttsYes => Win(h > 0 && a > 0),
        RuleKind.BttsNo => Win(h == 0 || a == 0),
        RuleKind.Exact => Win(h == H && a == A),
        RuleKind.HomeOther => Win(h > a && h > H),
        RuleKind.DrawOther => Win(h == a && h > H),
        RuleKind.AwayOther => Win(a > h && a > H),
        RuleKind.TotalExact => Win(h + a == H),
        RuleKind.TotalAtLeast => Win(h + a >= H),
        RuleKind.HomeWinAndOver => Win(h > a && h + a > Line),
        RuleKind.BoxHomeWin => Win(a == 1),
        RuleKind.BoxDraw => Win(a == 0),
        RuleKind.BoxAwayWin => Win(a == 2),
        RuleKind.BoxDistanceYes => Win(h == distanceRound),
        RuleKind.BoxDistanceNo => Win(h < distanceRound),
        RuleKind.BoxHomeKo => Win(a == 1 && h < distanceRound),
        RuleKind.BoxHomePoints => Win(a == 1 && h == distanceRound),
        RuleKind.BoxAwayKo => Win(a == 2 && h < distanceRound),
        RuleKind.BoxAwayPoints => Win(a == 2 && h == distanceRound),
        RuleKind.BoxRoundsOver => Win(h > Line),
        RuleKind.BoxRoundsUnder => Win(h < Line),
        _ => LegOutcome.Lost,
    };

    private static LegOutcome Win(bool won) => won ? LegOutcome.Won : LegOutcome.Lost;
}
