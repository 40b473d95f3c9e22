using System.Text.Json.Nodes;
using Quorvane.Client.Betting.History;
using Quorvane.Client.Shell;
using Quorvane.Client.Sportsbook;
using Quorvane.Client.State;
using Quorvane.Client.StatisticsTab;
using Quorvane.Client.Tests.Login;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Tests.StatisticsTab;

/// <summary>
/// A guest on the game's own main screen against the real service, with the device clock and zone the
/// test chooses. Answers the service cannot be asked for on demand are handed to the screens' handlers.
/// </summary>
public abstract class StatisticsHarness : LoginTestBase
{
    protected override void BuildMainScene(Element root) => MainSceneView.Build(root);

    protected static StatisticsScript Statistics => StatisticsScript.Instance ?? throw new InvalidOperationException("no statistics tab");
    protected static StatStartScript Start => Statistics.startScript;
    protected static StatsCurrentMatchScript MatchPage => Statistics.currentMatch!;
    protected static MenuManager Menu => MainMenuManager.Instance!.menuManager;
    protected static HistoryScript History => (HistoryScript)Menu.historyScriptState!;

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        BettingManagerScript.sprUrl = ServiceUrl + "/images/";
    }

    /// <summary>Guest login with the device clock at <paramref name="utcNow"/> in <paramref name="zone"/>; waits for the first day list answer.</summary>
    protected void SignIn(DateTime? utcNow = null, TimeZoneInfo? zone = null)
    {
        StartClient();
        Host.Clock.SetUtcNow(utcNow ?? DateTime.UtcNow);
        Host.Clock.LocalZone = zone ?? TimeZoneInfo.Utc;
        BettingManagerScript.cstZone = null!;
        WaitForForm();
        AcceptTerms();
        Host.Click("_guestLoginButton");
        WaitForMainScene();
        Until(() => StatisticsScript.Instance != null && DayLists().Count > 0 && DayLists()[^1].Answered, "the first day list");
        Settle(5);
    }

    /// <summary>The statistics tab in view, as its bottom button opens it (which asks for the day again).</summary>
    protected void OpenTab()
    {
        Until(() => !MainMenuManager.Instance!.shell.IsLoadingShowing, "the loading indicator to close");
        Answered(WireRequests.ByDateAndSportType, () => Host.Click("statisticsButton"));
        Host.StepSeconds(1);
    }

    protected List<RecordingTransport.Exchange> StatsRequests(string request) =>
        Sent.Where(e => e.EventName == WireEvents.GetStats && (string?)Json(e.Text)["request"] == request).ToList();

    protected List<RecordingTransport.Exchange> DayLists() => StatsRequests(WireRequests.ByDateAndSportType);

    protected static JsonObject Data(RecordingTransport.Exchange e) => (JsonObject)Json(e.Text)["data"]!;

    /// <summary>Runs <paramref name="act"/> and waits for the answer of the one <paramref name="request"/> it sends.</summary>
    protected RecordingTransport.Exchange Answered(string request, Action act)
    {
        var before = StatsRequests(request).Count;
        act();
        Until(() => StatsRequests(request).Count > before && StatsRequests(request)[^1].Answered, "the answer to " + request);
        Settle(3);
        return StatsRequests(request)[^1];
    }

    /// <summary>A day list match; <paramref name="region"/> decides the region headers.</summary>
    protected static StatsCallBackExample DayMatch(int id, int region, string? home = "2", string? away = "1") => new()
    {
        id = id,
        regionId = region,
        regionName = "Region " + region,
        competitionName = "League " + region,
        homeTeam = new StatsTeam { id = 100 + id, name = "Home " + id },
        awayTeam = new StatsTeam { id = 200 + id, name = "Away " + id },
        homeScore = home,
        awayScore = away,
        date = new DateTime(2026, 1, 5, 14, 5, 0, DateTimeKind.Utc),
    };

    protected static List<StatsCallBackExample> Page(int first, int count, Func<int, int>? region = null) =>
        Enumerable.Range(first, count).Select(i => DayMatch(i, region?.Invoke(i) ?? i)).ToList();

    /// <summary>A zone with the given standard offset whose daylight saving (one hour more) covers the whole year.</summary>
    protected static TimeZoneInfo ZoneWithSummerTime(string id, TimeSpan standard)
    {
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
            new DateTime(2000, 1, 1), new DateTime(2099, 12, 31), TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 0, 0, 0), 1, 1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 23, 59, 59, 999), 12, 31));
        return TimeZoneInfo.CreateCustomTimeZone(id, standard, id, id, id + " summer", [rule]);
    }
}
