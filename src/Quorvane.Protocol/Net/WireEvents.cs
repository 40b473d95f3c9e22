/*
 * Fixes the strings that pick an operation on the wire: the event name comes first, and for
 * "getData", "getStats" and "action" a request value inside the envelope narrows it further. A
 * receiver can read that value through RequestEnvelope before parsing data into the matching
 * record. Being const, the values are copied into assemblies that use them, so a change reaches
 * those only after a rebuild.
 */
namespace Quorvane.Protocol;

/// <summary>Socket.IO namespace and event names of the game service.</summary>
public static class WireEvents
{
    public const string Namespace = "/betting";

    /// <summary>
    /// Its payloads, LogInData and LoginSerializer, have no request member, so the event name alone
    /// identifies the operation.
    /// </summary>
    public const string Auth = "auth";
    public const string UnAuth = "unAuth";
    public const string GetData = "getData";
    public const string Action = "action";
    public const string GetStats = "getStats";
    public const string Leave = "leave";

    // Pushed by the service.
    public const string ProfileUpdate = "profileUpdate";
    public const string LoggedInFromAnotherDevice = "loggedInFromAnotherDevice";
    /// <summary>
    /// Socket.IO compares event names exactly, so the upper case and underscore must stay, unlike
    /// the camel case above.
    /// </summary>
    public const string MarketsChanged = "MARKETS_CHANGED";
    public const string StatsChanged = "STATS_CHANGED";
}

/// <summary>The <c>request</c> values of the envelopes, grouped by the event that carries them.</summary>
public static class WireRequests
{
    // "getData"
    public const string GetSport = "getSport";
    public const string GetRegion = "getRegion";
    public const string GetCompetition = "getCompetition";
    public const string GetMatches = "getMatches";
    /// <summary>
    /// The answer is held as a list in MatchData, as for "getMatches", even though one match is
    /// asked for.
    /// </summary>
    public const string GetMatch = "getMatch";

    // "getStats"
    public const string ByDateAndSportType = "byDateAndSportType";
    public const string GetMatchById = "getMatchById";
    public const string GetH2H = "getH2H";
    public const string GetFixtures = "getFixtures";

    // "action"
    public const string DoBet = "doBet";
    public const string BetHistory = "betHistory";
    public const string CashOutQuote = "cashOutQuote";
    public const string CashOut = "cashOut";
    public const string GetTournaments = "getTournaments";
    public const string JoinTournament = "joinTournament";
    public const string UnJoinTournament = "unJoinTournament";
    public const string GetTournamentPlayers = "getTournamentPlayers";
    public const string GetLeaderBoard = "getLeaderBoard";
    public const string GetLeaderBoardPlayers = "getLeaderBoardPlayers";
    public const string PlayerQuizzes = "playerQuizzes";
    public const string ClaimQuizzes = "claimQuizzes";
    /// <summary>
    /// Lists achievements: QuizCallBack brings them in statuses, while "playerQuizzes" uses
    /// quizzes.
    /// </summary>
    public const string PlayerStatuses = "playerStatuses";
    public const string ClaimStatus = "claimStatus";
    public const string CollectBonus = "collectBonus";
    public const string GetShopProducts = "getShopProducts";
    public const string GetFriends = "getFriends";
    public const string GetPlayerById = "getPlayerById";
    public const string FriendRequest = "friendRequest";
    public const string FriendRequestRemove = "friendRequestRemove";
    public const string EditProfile = "editProfile";
    public const string GetNews = "getNews";
    /// <summary>
    /// Inside this class the simple name DeviceInfo means this string, not the record type.
    /// </summary>
    public const string DeviceInfo = "deviceInfo";
}
