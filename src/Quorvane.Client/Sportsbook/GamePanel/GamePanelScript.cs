using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Sportsbook.GamePanel;

/// <summary>
/// The match view page: header, markets kept current by pushes, and (in betting/) the bet slip's
/// controls and bet placement.
/// </summary>
public sealed partial class GamePanelScript : SubAbstractPages
{
    public const string LiveText = "Live";
    public const string SuspendedText = "is Suspended";
    public const string LiveState = "Live";

    /// <summary>The live match view, or null outside the main scene.</summary>
    public static GamePanelScript? Instance
    {
        get => State.ClientSession.Current.Screens.Get<GamePanelScript>();
        private set => State.ClientSession.Current.Screens.Set(value);
    }

    /// <summary>The main screen's services and the other features' (statistics, matches, events).</summary>
    public MainScreenContext? context { get; init; }

    private IMainScreen? shell => context?.Screen;

    public Match? match { get; private set; }
    public string? savedRoom { get; private set; } = "";
    public string score { get; private set; } = "";
    public string matchVS { get; private set; } = "";
    public string strDate { get; private set; } = "";

    public Image imgT1 { get; init; } = null!;
    public Label txtTeam1 { get; init; } = null!;
    public Image imgT2 { get; init; } = null!;
    public Label txtTeam2 { get; init; } = null!;
    public Label txtDetailsLive { get; init; } = null!;

    /// <summary>The red live pill: shown only for a match in play.</summary>
    public Element? panelLive { get; init; }
    public StateAnimator skeletonLive { get; init; } = null!;
    public Label txtDetails { get; init; } = null!;
    public Label txtInfo { get; init; } = null!;
    public Label txtDate { get; init; } = null!;
    public Label? txtScore { get; init; }
    public Label? txtCompetition { get; init; }
    public Button? btnBack { get; init; }
    public IconGlyph? imgSport { get; init; }
    public Button? btnStatistic { get; init; }

    /// <summary>The market panel (its element is <c>panelMore</c>).</summary>
    public ButtonMarketScript panelMore { get; init; } = null!;

    /// <summary>The panel's height as designed, before the screen's extra height is added.</summary>
    public float panelMoreDesignedHeight { get; init; }

    private bool _bound;

    protected override void Awake() => Bind();

    /// <summary>Binds the view's controls once; the main screen calls it at build time, as the page starts hidden.</summary>
    public void Bind()
    {
        if (_bound) return;
        _bound = true;
        Instance = this;
        panelMore.onOdd = SetBet;
        panelMore.slip = context?.Slip;
        btnBack?.OnClick.Set(goBack);
        btnStatistic?.OnClick.Set(StatFromBetting);
        FitMarketPanel();
        AwakeSlip();
        if (context != null) context.Events.Reauthenticated += Rejoin;
    }

    // A new connection is in no match room: ask for the open match again so its pushes resume.
    private void Rejoin()
    {
        if (IsDestroyed || !ReferenceEquals(Instance, this) || match == null || !Element.ActiveInHierarchy) return;
        context?.Matches.Open(match.id);
    }

    protected override void OnDestroy()
    {
        if (context != null) context.Events.Reauthenticated -= Rejoin;
        if (!ReferenceEquals(Instance, this)) return;
        Instance = null;
    }

    /// <summary>Taller screens show more rows; the panel spans the width.</summary>
    private void FitMarketPanel()
    {
        var e = panelMore.Element;
        var screen = Metrics.ScreenHeight(Element);
        e.SizeDelta = new System.Numerics.Vector2(0, MarketLayout.PanelHeight(panelMoreDesignedHeight, screen));
    }

    public override void openThisPage()
    {
        shell?.ShowTab(EnumsHolder.BottomMenus.Sportsbook);
        Element.SetActive(true);
    }

    /// <summary>Stays shown under a popup page; otherwise the service stops the match's live data and the view hides.</summary>
    public override void closeThisPage()
    {
        if (menuManager?.currentState is IPopUp) return;
        Leave();
        ClientSession.Current.OpenMatch.Value = 0;
        Element.SetActive(false);
        SportBookScript.Instance?.RefreshMatches();
    }

    /// <summary>"leave" with the room of the match shown last; the answer is not read.</summary>
    public void Leave()
    {
        var request = new LeaveData { data = new LeaveRoom { room = savedRoom } };
        ServiceRequest.SendText(WireEvents.Leave, WireJson.Serialize(request), _ => { });
    }

    /// <summary>Fills the view from a "getMatch" answer; throws when the match cannot be shown in full.</summary>
    public void SetParams(MatchData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.matches is not { Count: > 0 }) throw new InvalidOperationException("The answer holds no match.");
        var m = data.matches[0];
        match = m;
        ClientSession.Current.OpenMatch.Value = m.id;
        savedRoom = m.room;
        // Under the score: the kick-off before the match, the live minute (the service's info line) during it.
        strDate = m.isLive ? m.statistics?.info ?? "" : BettingManagerScript.GetCorrectTime(m.date);
        txtDate.Text = strDate;
        txtInfo.Element.SetActive(false);
        score = m.statistics?.score ?? "";
        if (txtScore != null) txtScore.Text = score.Length > 0 ? score : "VS";
        ShowLive(m.isLive);
        txtDetails.Text = m.isSuspended ? SuspendedText : "";
        ShowCompetition(m);
        var (home, away) = GameButtonScript.Sides(m);
        txtTeam1.Text = home?.TeamName ?? "";
        txtTeam2.Text = away?.TeamName ?? "";
        ShowLogo(imgT1, ref _logoT1, home?.TeamId ?? 0);
        ShowLogo(imgT2, ref _logoT2, away?.TeamId ?? 0);
        matchVS = txtTeam1.Text + " VS " + txtTeam2.Text;
        panelMore.Set(m);
    }

    /// <summary>
    /// The header names the shown match's own sport, region and competition: the sportsbook's labels when the
    /// match is of the competition it lists, else the names asked for by the match's ids (opened from statistics).
    /// </summary>
    private void ShowCompetition(Match m)
    {
        var book = SportBookScript.Instance;
        if (imgSport != null)
        {
            var index = book?.indexSprites is { Count: > 0 } known ? known : SportPictures.CreateIndex();
            imgSport.Glyph = SportPictures.sprSports[index.GetValueOrDefault(m.sportId)];
        }
        if (txtCompetition == null) return;
        if (book != null && book.sportID == m.sportId && book.regionID == m.regionId && book.competitionID == m.competitionId)
        {
            txtCompetition.Text = book.txtCoeficentRegion.Text + book.txtCoeficentTorunament.Text;
            return;
        }
        txtCompetition.Text = "";
        var id = m.id;
        ServiceRequest.Send<List<Sports>>(WireEvents.GetData,
            new BettingData { request = WireRequests.GetRegion, data = new DataParams { sportId = m.sportId } }, RefusalRule.None, regions =>
            {
                var region = regions.FirstOrDefault(r => r.id == m.regionId)?.name ?? "";
                ServiceRequest.Send<List<Competitions>>(WireEvents.GetData,
                    new BettingData { request = WireRequests.GetCompetition, data = new DataParams { sportId = m.sportId, regionId = m.regionId } },
                    RefusalRule.None, competitions =>
                    {
                        if (IsDestroyed || match?.id != id) return;
                        var competition = competitions.FirstOrDefault(c => c.id == m.competitionId)?.name ?? "";
                        txtCompetition.Text = region + " >> " + competition;
                    });
            });
    }

    private int? _logoT1;
    private int? _logoT2;

    // The same side opened again keeps its logo rather than loading it anew.
    private void ShowLogo(Image img, ref int? shown, int teamId)
    {
        if (shown == teamId && img.Texture != null) return;
        shown = teamId;
        img.Texture = null;
        StartRoutine(BettingManagerScript.LoadLogo(img, InfoType.Team, teamId));
    }

    /// <summary>A market push: applied only when it is for the shown match.</summary>
    public void SetUpdateMarkets(MatchUpdateData update)
    {
        ArgumentNullException.ThrowIfNull(update);
        if (match is null || match.id != update.matchId) return;
        try
        {
            panelMore.SetUpdate(update);
            FollowSlipPrices(update);
        }
        catch (Exception ex)
        {
            ClientLog.Error("MARKETS_CHANGED not applied", ex.Message);
        }
    }

    /// <summary>A new score vibrates the device; the info line (hidden) takes the info text.</summary>
    public void SetStatsUpdate(Statistics stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        var newScore = stats.score ?? "";
        if (newScore != score)
        {
            Platform.PlatformServices.Device.Vibrate();
            score = newScore;
            if (txtScore != null && score.Length > 0) txtScore.Text = score;
        }
        txtInfo.Text = "info : " + (stats.info ?? "");
        if (match is { isLive: true })
        {
            strDate = stats.info ?? "";
            txtDate.Text = strDate;
        }
    }

    /// <summary>A statistics push: the shown match's score and live minute follow it.</summary>
    public void SetStatsUpdate(StatsUpdateData update)
    {
        ArgumentNullException.ThrowIfNull(update);
        if (match is null || match.id != update.matchId || update.stats is null) return;
        SetStatsUpdate(update.stats);
        FollowLiveState(update.stats.info);
    }

    public const string FinishedInfo = "Finished";
    public const string NotStartedInfo = "Not started";

    /// <summary>The live marker and the minute follow the pushes: on at kick-off, off with the final whistle.</summary>
    private void FollowLiveState(string? info)
    {
        if (match is null || string.IsNullOrEmpty(info)) return;
        bool finished = info == FinishedInfo;
        bool playing = !finished && info != NotStartedInfo;
        if (!finished && !playing) return;
        if (match.isLive == playing && match.isStarted) return;
        match.isLive = playing;
        match.isStarted = true;
        ShowLive(playing);
        strDate = info;
        txtDate.Text = strDate;
        SportBookScript.Instance?.FollowMatch(match.id, playing, true);
    }

    private void ShowLive(bool live)
    {
        panelLive?.SetActive(live);
        skeletonLive.Element.SetActive(live);
        if (live) skeletonLive.Play(LiveState);
        txtDetailsLive.Text = live ? LiveText : "";
    }

    /// <summary>Hands the shown match to the statistics screen.</summary>
    public void StatFromBetting()
    {
        if (match != null) context?.Statistics.OpenMatch(match.id);
    }
}
