using System.Collections;
using System.Numerics;
using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.StatisticsTab;

/// <summary>
/// The match statistics page: header with the two sides, and three tabs (statistics bars, events,
/// head-to-head). The header shrinks as the rows scroll.
/// </summary>
public sealed class StatsCurrentMatchScript : SubAbstractPages
{
    public const string TextGameOver = "Game is over, You can't set bet";
    public const string TextClose = "Close";
    public const int TabStatistics = 0, TabEvents = 1, TabH2H = 2;

    /// <summary>The main screen and the services of the other features (the sportsbook opens a match for betting).</summary>
    public MainScreenContext? panelSportsBook { get; private set; }

    /// <summary>Connects the page to the main screen, whose sportsbook opens the match for betting.</summary>
    public void Connect(MainScreenContext panelSportsBook) => this.panelSportsBook = panelSportsBook;
    public Element panelEmpty { get; private set; } = null!;
    public Label txtRegion { get; private set; } = null!;
    public Label txtCompetition { get; private set; } = null!;
    public Label txtDate { get; private set; } = null!;
    public Label txtScore { get; private set; } = null!;
    public Label txtTeam1 { get; private set; } = null!;
    public Label txtTeam2 { get; private set; } = null!;
    public Image imgTeam1 { get; private set; } = null!;
    public Image imgTeam2 { get; private set; } = null!;
    public Button? btnTeam1 { get; private set; }
    public Button? btnTeam2 { get; private set; }
    public Button? btnBet { get; private set; }
    public Template<StatisticsMatchTypeScript> prefType { get; private set; } = null!;
    public Template<StatisticsMatchEventScript> prefEvent { get; private set; } = null!;
    public Template<StatisticsButtonScript> prefMacth { get; private set; } = null!;
    public Element parentType { get; private set; } = null!;
    public Element? pastHeader { get; private set; }
    public LeaderBoardHeaderScript[] buttons { get; private set; } = [];
    public List<Component> listTypes { get; } = [];
    public StatsMatchCallBackExample? match { get; private set; }
    public ScrollView scrollRect { get; private set; } = null!;
    public int activeTab { get; private set; }

    /// <summary>The shrinking header: the card, the tab strip under it, and the parts that move or scale.</summary>
    public StatsHeaderMotion header { get; } = new();
    public float targetMaxValue { get; private set; } = -400;
    public bool blockScroll { get; private set; }

    private int _h2hRequest;

    /// <summary>Takes its elements, once, as the view builds them.</summary>
    public void Bind(Element panelEmpty, Label txtRegion, Label txtCompetition, Label txtDate, Label txtScore, Label txtTeam1,
        Label txtTeam2, Image imgTeam1, Image imgTeam2, Button? btnTeam1, Button? btnTeam2, Button? btnBet,
        Template<StatisticsMatchTypeScript> prefType, Template<StatisticsMatchEventScript> prefEvent,
        Template<StatisticsButtonScript> prefMacth, Element parentType, ScrollView scrollRect, LeaderBoardHeaderScript[] buttons)
    {
        this.panelEmpty = panelEmpty;
        this.txtRegion = txtRegion;
        this.txtCompetition = txtCompetition;
        this.txtDate = txtDate;
        this.txtScore = txtScore;
        this.txtTeam1 = txtTeam1;
        this.txtTeam2 = txtTeam2;
        this.imgTeam1 = imgTeam1;
        this.imgTeam2 = imgTeam2;
        this.btnTeam1 = btnTeam1;
        this.btnTeam2 = btnTeam2;
        this.btnBet = btnBet;
        this.prefType = prefType;
        this.prefEvent = prefEvent;
        this.prefMacth = prefMacth;
        this.parentType = parentType;
        this.scrollRect = scrollRect;
        this.buttons = buttons;
    }

    protected override void Awake()
    {
        header.Record();
        scrollRect.OnValueChanged.AddListener(_ => OnScroll());
        for (var i = 0; i < buttons.Length; i++)
        {
            var tab = i;
            buttons[i].Button?.OnClick.Set(() => ShowTab(tab));
        }
        btnTeam1?.OnClick.Set(() => TeamSelection(0));
        btnTeam2?.OnClick.Set(() => TeamSelection(1));
        btnBet?.OnClick.Set(GotToBetting);
    }

    public override void openThisPage()
    {
        panelSportsBook?.Screen.ShowTab(EnumsHolder.BottomMenus.Statistics);
        Element.SetActive(true);
    }

    public override void closeThisPage() => Element.SetActive(false);

    /// <summary>This is the current-match page already.</summary>
    public override void goToCurrentMatch() { }

    /// <summary>Shows a "getMatchById" answer's match, or the empty state when there is none.</summary>
    public void Set(StatsMatchCallBackExample? statMatch)
    {
        if (menuManager is { } menu && !ReferenceEquals(menu.currentState, this)) menu.setMenuState(this, menu.currentState);
        else openThisPage();
        imgTeam1.Texture = null;
        imgTeam2.Texture = null;
        match = statMatch;
        header.Apply(0);
        scrollRect.VerticalNormalizedPosition = 1;
        if (statMatch == null)
        {
            MarkTabs(TabStatistics);
            ClearRows();
            panelEmpty.SetActive(true);
            txtRegion.Text = txtCompetition.Text = txtDate.Text = txtScore.Text = txtTeam1.Text = txtTeam2.Text = "";
            BettingManagerScript.isLoading = false;
            return;
        }
        ClientLog.Info("match statistics", "stats " + Count(statMatch.MatchStats) + ", events " + Count(statMatch.MatchEvents)
            + ", results " + Count(statMatch.MatchResults));
        panelEmpty.SetActive(false);
        txtRegion.Text = statMatch.RegionName ?? "";
        txtCompetition.Text = statMatch.competitionName ?? "";
        txtDate.Text = BettingManagerScript.GetCorrectTime(DateTime.SpecifyKind(statMatch.Date, DateTimeKind.Utc));
        txtScore.Text = (statMatch.HomeScore ?? "") + ":" + (statMatch.AwayScore ?? "");
        var home = StatsRules.First(statMatch.HomeTeam);
        var away = StatsRules.First(statMatch.AwayTeam);
        txtTeam1.Text = home?.name ?? "";
        txtTeam2.Text = away?.name ?? "";
        if (btnBet != null) btnBet.Element.Alpha = statMatch.BetAvailable ? 1 : 0.55f;
        // A side the answer leaves out keeps its stand-in crest.
        if (home != null) LoadLogo(imgTeam1, home.id);
        if (away != null) LoadLogo(imgTeam2, away.id);
        SetMatchStats();
    }

    private static int Count<T>(List<T>? list) => list?.Count ?? 0;

    private void LoadLogo(Image img, int id) =>
        Guarded.Run("Error, can't load stats image", () => StartRoutine(BettingManagerScript.LoadLogo(img, InfoType.Team, id)));

    public void ShowTab(int tab)
    {
        switch (tab)
        {
            case TabEvents: SetMatchEvents(); break;
            case TabH2H: SetMatchH2H(); break;
            default: SetMatchStats(); break;
        }
    }

    /// <summary>One comparison row per statistic.</summary>
    public void SetMatchStats()
    {
        MarkTabs(TabStatistics);
        ClearRows();
        if (match == null)
        {
            BettingManagerScript.isLoading = false;
            return;
        }
        foreach (var stat in match.MatchStats ?? [])
        {
            if (stat == null) continue;
            var row = prefType.Instantiate(parentType);
            row.Set(stat);
            listTypes.Add(row);
        }
        AfterRebuild();
        BettingManagerScript.isLoading = false;
    }

    /// <summary>One event row per event, in the order received.</summary>
    public void SetMatchEvents()
    {
        MarkTabs(TabEvents);
        ClearRows();
        if (match == null)
        {
            BettingManagerScript.isLoading = false;
            return;
        }
        foreach (var e in match.MatchEvents ?? [])
        {
            if (e == null) continue;
            var row = prefEvent.Instantiate(parentType);
            row.Set(e);
            listTypes.Add(row);
        }
        AfterRebuild();
    }

    /// <summary>Asks for the head-to-head record; the rows shown stay until it arrives.</summary>
    public void SetMatchH2H()
    {
        MarkTabs(TabH2H);
        if (match == null)
        {
            ClientLog.Info("head to head", "Match is null");
            ClearRows();
            panelSportsBook?.Screen.CloseLoading();
            return;
        }
        var request = ++_h2hRequest;
        var ask = new StatsData { request = WireRequests.GetH2H, data = new Stats { matchId = match.Id } };
        ServiceRequest.Send<StatsH2HTemplate>(WireEvents.GetStats, ask, RefusalRule.None, answer =>
        {
            // Only the latest request, and only while its tab is still the one shown.
            if (request == _h2hRequest && activeTab == TabH2H) SetH2H(answer);
        }, showLoader: true);
    }

    /// <summary>The head-to-head figures, then the past meetings.</summary>
    public void SetH2H(StatsH2HTemplate answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        panelSportsBook?.Screen.CloseLoading();
        ClearRows();
        var groups = answer.EntityHeadToHeadStatistics;
        var homeList = groups is { Count: > 0 } ? groups[0]?.InfoList : null;
        var awayList = groups is { Count: > 1 } ? groups[1]?.InfoList : null;
        if (homeList != null)
        {
            for (var v = 0; v < homeList.Count; v++)
            {
                var h = homeList[v];
                if (h == null) continue;
                // A figure the away side lacks is shown as missing, not as a crash.
                var a = awayList != null && v < awayList.Count ? awayList[v] : null;
                var row = prefType.Instantiate(parentType);
                row.Set(h.Name, NumberFormat.General(h.Value), a != null ? NumberFormat.General(a.Value) : "-", h.Value, a?.Value ?? 0);
                listTypes.Add(row);
            }
        }
        var past = answer.H2hMatches?.Matches;
        if (past is { Count: > 0 })
        {
            foreach (var m in past)
            {
                if (m == null) continue;
                var row = prefMacth.Instantiate(parentType);
                row.SetPast(m);
                listTypes.Add(row);
            }
        }
        AfterRebuild();
    }

    /// <summary>Asks for a side's fixtures (0 home, else away); the answer is only logged.</summary>
    public void TeamSelection(int val)
    {
        if (match == null) return;
        var team = val != 0 ? StatsRules.First(match.AwayTeam) : StatsRules.First(match.HomeTeam);
        if (team == null) return;
        var ask = new StatsData { request = WireRequests.GetFixtures, data = new Stats { teamId = team.id, skip = 0, take = 10 } };
        var json = WireJson.Serialize(ask);
        ClientLog.Info("getFixtures request", json);
        ServiceRequest.SendText(WireEvents.GetStats, json, text => ClientLog.Info("getFixtures answer", text));
    }

    /// <summary>Opens the match in the sportsbook while betting is open; else says that it is over.</summary>
    public void GotToBetting()
    {
        if (match == null) return;
        if (match.BetAvailable)
        {
            BettingManagerScript.isLoading = true;
            panelSportsBook?.Matches.Open(match.Id);
            return;
        }
        if (panelSportsBook?.Screen is { } screen) screen.ShowPopup(TextGameOver, TextClose, screen.HidePopup);
    }

    private void MarkTabs(int tab)
    {
        activeTab = tab;
        for (var i = 0; i < buttons.Length; i++) buttons[i].ActivateButton(i == tab);
    }

    private void ClearRows()
    {
        foreach (var row in listTypes)
            if (!row.IsDestroyed) row.Element.Destroy();
        listTypes.Clear();
        panelEmpty.SetActive(false);
    }

    private void AfterRebuild()
    {
        panelEmpty.SetActive(listTypes.Count == 0);
        if (pastHeader != null) pastHeader.SetActive(false);
        scrollRect.VerticalNormalizedPosition = 1;
        header.Apply(0);
        StartRoutine(CheckHeader());
    }

    // The header may shrink only when the rows are long enough to scroll it away.
    private IEnumerator CheckHeader()
    {
        yield return Wait.EndOfFrame;
        var viewport = scrollRect.Viewport ?? parentType.Parent;
        if (viewport == null) yield break;
        blockScroll = parentType.Height - viewport.Height < 300;
    }

    private void OnScroll()
    {
        if (blockScroll || scrollRect.Viewport == null) return;
        // d: the viewport's top over the rows' top; it falls as the rows scroll up.
        var d = scrollRect.Viewport.WorldRect.YMax - parentType.WorldRect.YMax;
        // Past either end the header rests fully open or fully shrunk, even after a fast fling.
        if (d >= 0) header.Apply(0);
        else if (d < targetMaxValue) header.Apply(1);
        else header.Apply(d.fromOneValueToAnother(targetMaxValue, 1, -1, 0));
    }
}
