/*
 * Holds one fixed profile per sport, built once when the type initialises, and collects them in a
 * list that can be searched by sport id. The catalogue's sports answer walks that list, so its
 * order is the order players see, with sports that have no open match left out. That walk compares
 * profiles by reference, so a competition must carry one of these very instances; an equal copy
 * would never be counted. Properties a profile does not set keep the defaults of SportProfile.
 */
using Quorvane.Protocol;

namespace Quorvane.Server.Features.Sportsbook;

/// <summary>The sports the catalogue offers, in the order "getSport" lists them.</summary>
public static class SportProfiles
{
    /// <summary>
    /// Real time is clock plus break: 90 + 15 = 105. Two sides at 1.35 expect 2.7 goals, so the
    /// lines sit around that. Lines end in .5 because a total equal to its line would settle both
    /// Over and Under as lost.
    /// </summary>
    public static readonly SportProfile Football = new()
    {
        SportId = (int)SportType.Football, Name = "Football", Model = ScoreModel.Goals,
        RealMinutes = 105, ClockMinutes = 90, BreakAtMinute = 45, BreakMinutes = 15, MeanScore = 1.35, AllowsDraw = true,
        TotalLines = [0.5f, 1.5f, 2.5f, 3.5f, 4.5f], HandicapLines = [-1.5f, -0.5f, 0.5f, 1.5f],
    };

    public static readonly SportProfile IceHockey = new()
    {
        SportId = (int)SportType.IceHockey, Name = "Ice Hockey", Model = ScoreModel.Goals,
        RealMinutes = 80, ClockMinutes = 60, BreakAtMinute = 30, BreakMinutes = 20, MeanScore = 2.9, AllowsDraw = true, StrengthExponent = 0.45, HomeAdvantage = 0.05,
        TotalLines = [4.5f, 5.5f, 6.5f], HandicapLines = [-1.5f, 1.5f],
    };

    public static readonly SportProfile Basketball = new()
    {
        SportId = (int)SportType.Basketball, Name = "Basketball", Model = ScoreModel.Points,
        RealMinutes = 63, ClockMinutes = 48, BreakAtMinute = 24, BreakMinutes = 15, MeanScore = 104, PointsPerEvent = 2, StrengthExponent = 0.15, HomeAdvantage = 0.015,
        PointsSpread = 1.3, TotalLines = [199.5f, 207.5f, 215.5f], HandicapLines = [-5.5f, -2.5f, 2.5f, 5.5f],
    };

    /// <summary>
    /// First to two sets means two or three are played, so 2.5 is the one half line that separates
    /// the totals.
    /// </summary>
    public static readonly SportProfile Tennis = new()
    {
        SportId = (int)SportType.Tennis, Name = "Tennis", Model = ScoreModel.Sets,
        RealMinutes = 90, SetsToWin = 2, UnitsPerSet = 6, MinutesPerUnit = 4, TotalLines = [2.5f], HandicapLines = [-1.5f, 1.5f],
    };

    public static readonly SportProfile Volleyball = new()
    {
        SportId = (int)SportType.Volleyball, Name = "Volleyball", Model = ScoreModel.Sets,
        RealMinutes = 100, SetsToWin = 3, UnitsPerSet = 25, MinutesPerUnit = 0.5, TotalLines = [3.5f, 4.5f], HandicapLines = [-1.5f, 1.5f],
    };

    public static readonly SportProfile AmericanFootball = new()
    {
        SportId = (int)SportType.AmericanFootball, Name = "American Football", Model = ScoreModel.Points,
        RealMinutes = 80, ClockMinutes = 60, BreakAtMinute = 30, BreakMinutes = 20, MeanScore = 23, PointsPerEvent = 7, StrengthExponent = 0.35, HomeAdvantage = 0.03,
        PointsSpread = 2.0, TotalLines = [40.5f, 45.5f, 50.5f], HandicapLines = [-6.5f, -3.5f, 3.5f, 6.5f],
    };

    /// <summary>
    /// No break is set, so real and clock minutes are equal.
    /// </summary>
    public static readonly SportProfile Baseball = new()
    {
        SportId = (int)SportType.Baseball, Name = "Baseball", Model = ScoreModel.Goals,
        RealMinutes = 90, ClockMinutes = 90, MeanScore = 4.4, StrengthExponent = 0.35, HomeAdvantage = 0.03, TotalLines = [7.5f, 8.5f, 9.5f], HandicapLines = [-1.5f, 1.5f],
    };

    /// <summary>
    /// A fight that goes the distance ends in round 13 (Units + 1), so over 9.5 wins on it as on
    /// any ending from round 10.
    /// </summary>
    public static readonly SportProfile Boxing = new()
    {
        SportId = (int)SportType.Boxing, Name = "Boxing", Model = ScoreModel.Rounds,
        RealMinutes = 48, Units = 12, TotalLines = [6.5f, 9.5f], AllowsDraw = true,
    };

    public static readonly SportProfile Golf = new()
    {
        SportId = (int)SportType.Golf, Name = "Golf", Model = ScoreModel.Holes,
        RealMinutes = 108, Units = 18, AllowsDraw = true, TotalLines = [9.5f, 11.5f], HandicapLines = [-1.5f, 1.5f],
    };

    public static readonly SportProfile Handball = new()
    {
        SportId = (int)SportType.Handball, Name = "Handball", Model = ScoreModel.Points,
        RealMinutes = 70, ClockMinutes = 60, BreakAtMinute = 30, BreakMinutes = 10, MeanScore = 28, PointsPerEvent = 1, StrengthExponent = 0.2, HomeAdvantage = 0.03,
        PointsSpread = 1.1, AllowsDraw = true, TotalLines = [52.5f, 55.5f, 58.5f], HandicapLines = [-3.5f, -1.5f, 1.5f, 3.5f],
    };

    /// <summary>A sport without a picture of its own on the client's wheel.</summary>
    public static readonly SportProfile TableTennis = new()
    {
        SportId = (int)SportType.TableTennis, Name = "Table Tennis", Model = ScoreModel.Sets,
        RealMinutes = 36, SetsToWin = 3, UnitsPerSet = 11, MinutesPerUnit = 0.4, TotalLines = [3.5f, 4.5f], HandicapLines = [-1.5f, 1.5f],
    };

    /// <summary>
    /// Must stay below the profiles: static initialisers run in textual order, and an entry
    /// declared later would be captured as null.
    /// </summary>
    public static IReadOnlyList<SportProfile> All { get; } =
        [Football, IceHockey, Basketball, Tennis, Volleyball, AmericanFootball, Baseball, Boxing, Golf, Handball, TableTennis];

    /// <summary>
    /// Returns null for an id no profile has, so callers must handle an unknown sport.
    /// </summary>
    public static SportProfile? Find(int sportId)
    {
        foreach (var s in All)
            if (s.SportId == sportId) return s;
        return null;
    }
}
