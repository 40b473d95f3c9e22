using Quorvane.Client.Skin;
using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.StatisticsTab;

/// <summary>
/// The statistics tab: the day list request with the shared query, the match statistics request, the sport
/// menu and the catalogue screens (all sports, one sport's regions, a region's competitions, a competition's matches).
/// </summary>
public sealed class StatisticsScript : Behaviour
{
    /// <summary>Screen indexes of <see cref="panels"/>.</summary>
    public const int StartPanel = 0, AllSportsPanel = 1, SportPanel = 2, CompetitionsPanel = 3, MatchesPanel = 4;

    /// <summary>The live statistics controller, or null outside the main scene.</summary>
    public static StatisticsScript? Instance
    {
        get => State.ClientSession.Current.Screens.Get<StatisticsScript>();
        private set => State.ClientSession.Current.Screens.Set(value);
    }

    public MainScreenContext? context { get; private set; }
    public StatStartScript startScript { get; private set; } = null!;
    public StatsCurrentMatchScript? currentMatch { get; private set; }

    /// <summary>Connects the tab to the main screen and to the match page its rows open.</summary>
    public void Connect(MainScreenContext context, StatsCurrentMatchScript currentMatch)
    {
        this.context = context;
        this.currentMatch = currentMatch;
    }

    /// <summary>Start, all sports, sport, competitions and matches screens (the match screen is its own page).</summary>
    public Element[] panels { get; private set; } = [];
    public StatSportTypesScript? sportTypes { get; private set; }
    public StatCurrentSportScript? currentSport { get; private set; }
    public StatCompetitionsScript? competitions { get; private set; }
    public StatMatchesScript? matches { get; private set; }

    public Template<StatSportMainButtonScript> prefStatMoreSportButton { get; private set; } = null!;
    public Element parentMore { get; private set; } = null!;
    public Element panelMore { get; private set; } = null!;
    public SportIcon[] sprSports { get; private set; } = StatisticsSports.Bar;
    public SportIcon sprAllSports { get; private set; } = new(Icons.AllSports, "All sports");
    public Element? imgArrows { get; private set; }
    public bool isMoreOpen { get; private set; }
    public List<StatSportMainButtonScript> listSports { get; } = [];
    public Button? btnMore { get; private set; }
    /// <summary>The way back of each catalogue screen.</summary>
    public Button[] backButtons { get; private set; } = [];

    /// <summary>Takes its elements, once, as the view builds them.</summary>
    public void Bind(StatStartScript startScript, Element[] panels, StatSportTypesScript? sportTypes, StatCurrentSportScript? currentSport,
        StatCompetitionsScript? competitions, StatMatchesScript? matches, Template<StatSportMainButtonScript> prefStatMoreSportButton,
        Element parentMore, Element panelMore, Element? imgArrows, Button? btnMore, Button[] backButtons)
    {
        this.startScript = startScript;
        this.panels = panels;
        this.sportTypes = sportTypes;
        this.currentSport = currentSport;
        this.competitions = competitions;
        this.matches = matches;
        this.prefStatMoreSportButton = prefStatMoreSportButton;
        this.parentMore = parentMore;
        this.panelMore = panelMore;
        this.imgArrows = imgArrows;
        this.btnMore = btnMore;
        this.backButtons = backButtons;
    }

    protected override void Awake()
    {
        Instance = this;
        panelMore.SetActive(false);
        btnMore?.OnClick.Set(More);
        foreach (var back in backButtons) back.OnClick.Set(() => CloseTopPanel());
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Sends the day list request with the shared query; the time zone is written right before.</summary>
    public void Set()
    {
        var stats = BettingManagerScript.stats;
        var zone = BettingManagerScript.cstZone;
        var day = Stats.TryParseDate(stats.date, out var asked) ? asked : StatsRules.Today(BettingManagerScript.Clock.UtcNow, zone);
        stats.timeZone = StatsRules.TimeZoneOf(zone, day);
        var request = new StatsData { request = WireRequests.ByDateAndSportType, data = stats };
        ServiceRequest.Send<List<StatsCallBackExample>>(WireEvents.GetStats, request, RefusalRule.None,
            list =>
            {
                startScript.Set(list, BettingManagerScript.stats.skip != 0);
            },
            _ =>
            {
                // An answer that is not a list keeps the list; a later scroll may ask again.
                startScript.PageFailed();
            },
            showLoader: true);
    }

    /// <summary>
    /// Opening the tab shows the chosen day from its first page again: the first page reuses the rows, so
    /// rows that were already shown never appear twice.
    /// </summary>
    public void OpenPage()
    {
        BettingManagerScript.stats.skip = 0;
        startScript.scroll.VerticalNormalizedPosition = 1;
        Set();
    }

    /// <summary>Asks for one match's statistics; the answer opens the match statistics screen.</summary>
    public void GetMatchById(int id)
    {
        var request = new StatsData { request = WireRequests.GetMatchById, data = new Stats { matchId = id } };
        ServiceRequest.Send<StatsMatchByIDCallBackExample>(WireEvents.GetStats, request, RefusalRule.None,
            answer =>
            {
                currentMatch?.Set(answer.Match);
            },
            _ => BettingManagerScript.isLoading = false,
            showLoader: true);
    }

    /// <summary>The entry from the sportsbook's match row and match view.</summary>
    public void SetFromOutside(int matchID) => GetMatchById(matchID);

    /// <summary>Opens or closes the sport menu.</summary>
    public void More()
    {
        isMoreOpen = !isMoreOpen;
        if (!isMoreOpen) Templates.ClearList(listSports);
        else
        {
            for (var j = 0; j < sprSports.Length; j++)
            {
                var index = j;
                var entry = prefStatMoreSportButton.Instantiate(parentMore);
                entry.Set(sprSports[j], false, () =>
                {
                    OpenCurrentSport(index, null);
                    More();
                }, withLabel: false);
                listSports.Add(entry);
            }
            var all = prefStatMoreSportButton.Instantiate(parentMore);
            all.Set(sprAllSports, false, () =>
            {
                OpenAllSports();
                More();
            }, withLabel: false);
            listSports.Add(all);
        }
        if (imgArrows != null) imgArrows.LocalRotation += 180;
        panelMore.SetActive(isMoreOpen);
    }

    public void Close() => More();

    /// <summary>Shows one of the statistics screens over the start screen.</summary>
    public void ShowPanel(int index)
    {
        if (index < 0 || index >= panels.Length) return;
        var panel = panels[index];
        panel.SetActive(true);
        panel.SetAsLastSibling();
        panelMore.SetAsLastSibling();
    }

    /// <summary>Hides the screen on top; false when only the start screen shows.</summary>
    public bool CloseTopPanel()
    {
        for (var i = Element.Children.Count - 1; i >= 0; i--)
        {
            var child = Element.Children[i];
            var index = Array.IndexOf(panels, child);
            if (index > StartPanel && child.ActiveSelf)
            {
                child.SetActive(false);
                return true;
            }
        }
        return false;
    }

    public void OpenAllSports()
    {
        ShowPanel(AllSportsPanel);
        sportTypes?.Set(sprSports, OpenCurrentSport);
    }

    /// <summary>The sport screen for icon <paramref name="sportID"/>: its regions, from the sportsbook's catalogue.</summary>
    public void OpenCurrentSport(int sportID, string? name)
    {
        if (sportID < 0 || sportID >= sprSports.Length) return;
        ShowPanel(SportPanel);
        var sport = sportID < StatisticsSports.SportIds.Length ? StatisticsSports.SportIds[sportID] : 0;
        currentSport?.Open(sprSports[sportID], name, sport, (region, regionName) => OpenCompetitions(sport, region, regionName));
    }

    public void OpenCompetitions(int sport, int region, string? regionName)
    {
        ShowPanel(CompetitionsPanel);
        competitions?.Open(sport, region, regionName, (competition, competitionName) => OpenMatches(sport, region, competition, competitionName));
    }

    public void OpenMatches(int sport, int region, int competition, string? competitionName)
    {
        ShowPanel(MatchesPanel);
        matches?.Open(sport, region, competition, competitionName, GetMatchById);
    }

    /// <summary>The sportsbook's region and competition statistics buttons: that screen, as it stands.</summary>
    public void StatisticsFromSportsBook(string kind)
    {
        var index = kind switch
        {
            "region" => CompetitionsPanel,
            "competition" => MatchesPanel,
            _ => -1,
        };
        if (index < 0) return;
        context?.Menu.goToCalendar();
        ShowPanel(index);
    }
}
