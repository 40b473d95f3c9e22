using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Client.Platform;
using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Sportsbook;

/// <summary>
/// The sportsbook's browsing: sports on the wheel and the small buttons, then the regions of a sport,
/// the competitions of a region and the matches of a competition, one "getData" request per level.
/// The match view (sportsbook/match/) completes this class with <see cref="OpenMatch"/>.
/// </summary>
public sealed partial class SportBookScript : Behaviour
{
    public const string TextNoRegions = "There are no available games for this sport type.\n Please select another sport type.";
    public const string TextNoCompetitions = "There are no available games in this region.\n Please select another region.";
    public const string TextNoMatches = "There are no available games in this competition.\n Please select another competition.";
    public const string TextCouldNotLoad = "Could not load data, app will reload";
    public const string TextBack = "Back";
    public const string TextOk = "OK";
    public const string TextAllSports = "All sports";
    public const string TextSport = "Sport";
    public const int MaxWheelSports = 5;

    /// <summary>The live sportsbook controller, or null outside the main scene.</summary>
    public static SportBookScript? Instance
    {
        get => State.ClientSession.Current.Screens.Get<SportBookScript>();
        private set => State.ClientSession.Current.Screens.Set(value);
    }

    /// <summary>The main screen's services and the other features' (statistics, slip, matches).</summary>
    public MainScreenContext context { get; init; } = null!;

    /// <summary>Moves between the browsing levels.</summary>
    public ISportsbookNavigation navigation { get; init; } = null!;

    private IMainScreen shell => context.Screen;
    public SportWheelScript wheel { get; init; } = null!;

    public int sportID { get; private set; }
    public int sportType { get; private set; }
    public int cachedSportType { get; private set; }
    public int regionID { get; set; }
    public int competitionID { get; private set; }
    public int tempButtonNumbers { get; private set; }
    public MatchData mData { get; private set; } = new() { matches = [] };
    public int matchID { get; private set; }
    public MatchTypes currentMatchType { get; private set; } = MatchTypes.NONE;

    public List<MiniSportButtonScript> listMiniSports { get; private set; } = [];
    public List<SportBookItem> listSports { get; private set; } = [];
    public List<TournamentScript> listTournaments { get; private set; } = [];
    public List<TournamentScript> listCompetition { get; private set; } = [];
    public List<GameButtonScript> listGames { get; private set; } = [];

    public Template<MiniSportButtonScript> prefMiniSport { get; init; } = null!;
    public Element parentMiniSport { get; init; } = null!;
    public Template<SportBookItem> prefSportBook { get; init; } = null!;
    public Template<TournamentScript> prefTournament { get; init; } = null!;
    public Element parentTournament { get; init; } = null!;
    public Element parentCompetition { get; init; } = null!;
    public Template<GameButtonScript> prefGame { get; init; } = null!;
    public Element parentGame { get; init; } = null!;

    public int[] sprSports { get; init; } = SportPictures.sprSports;

    /// <summary>The list of every sport behind "All sports".</summary>
    public AllSportsScript? allSports { get; init; }
    public Dictionary<int, int> indexSprites { get; private set; } = [];

    public Label txtSport { get; init; } = null!;
    public Label txtRegion { get; init; } = null!;
    public Label txtRegionSport { get; init; } = null!;
    public Label txtCompetition { get; init; } = null!;
    public Label txtCompetitionRegion { get; init; } = null!;
    public Label txtCoeficentTorunament { get; init; } = null!;
    public Label txtCoeficentRegion { get; init; } = null!;
    public IconGlyph imgTournamentLogo { get; init; } = null!;
    public Image imgCompetetionLogo { get; init; } = null!;
    public Image imgGameListLogo { get; init; } = null!;
    public IconGlyph imgGameCoeficentLogo { get; init; } = null!;
    public MatchTabScript[] btnsMatchType { get; init; } = [];
    public Element panelPersonal { get; init; } = null!;
    public Element? panelBonus { get; init; }

    /// <summary>The match item pressed last.</summary>
    public GameButtonScript? selectedGame { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        if (Shell.MainMenuManager.Instance is { } main) main.sportBookScript = this;
        // The match list's tabs: all, live, prematch.
        Action[] filters = [AllMatches, LiveMatches, PreMatches];
        for (var i = 0; i < btnsMatchType.Length && i < filters.Length; i++) btnsMatchType[i].button.OnClick.Set(filters[i]);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The screen's start: picture table, defaults, logo folders, and the sports request.</summary>
    protected override void Start()
    {
        shell.MarkLoading();
        if (!StateManagerScript.CheckScene(SportBookSceneName)) StateManagerScript.SetScene(SportBookSceneName);
        panelPersonal.SetActive(false);
        PlatformServices.Device.KeepAwake = true;
        indexSprites = SportPictures.CreateIndex();
        shell.HidePopup();
        SetData();
        StartRoutine(BettingManagerScript.CreateDirectories());
        BettingManagerScript.ResetDefaults();
        context.Statistics.SportsbookStarted();
        shell.CloseLoading();
    }

    public const string SportBookSceneName = "SportBookScene";

    /// <summary>The picture index of a sport; null when the sport has no picture of its own.</summary>
    public int? PictureIndexOf(int sport) => indexSprites.TryGetValue(sport, out var i) ? i : null;

    public int PictureOf(int sport) => sprSports[PictureIndexOf(sport) ?? 0];

    /// <summary>The level whose page is current: from the page manager when there is one.</summary>
    public SportBookLevel CurrentLevel => navigation.CurrentLevel;

    public static SportBookLevel LevelOf(Shell.AbstractPage? page) => page switch
    {
        SportTypesPage => SportBookLevel.Sports,
        RegionalPage => SportBookLevel.Regions,
        CompetitionPage => SportBookLevel.Competitions,
        GamesPage => SportBookLevel.Games,
        _ => SportBookLevel.Other,
    };

    /// <summary>One level down, with the current page as the caller of the next.</summary>
    private void Forward(SportBookLevel next)
    {
        if (shell.Menu is not { } menu)
        {
            navigation.GoTo(next);
            return;
        }
        switch (menu.currentState)
        {
            case SportTypesPage sports when next == SportBookLevel.Regions: sports.goToRegionalPanel(); break;
            case RegionalPage regions when next == SportBookLevel.Competitions: regions.goToCompetitionPanel(); break;
            case CompetitionPage competitions when next == SportBookLevel.Games: competitions.goToGamesPanel(); break;
        }
    }

    private static BettingData Request(string request, DataParams? data) => new() { request = request, data = data };

    // ---- sports ----

    public void SetData()
    {
        if (!SocketConnectionManager.IsConnected)
        {
            ClientLog.Error("send getSport", "no open connection");
            shell.ShowPopup(TextCouldNotLoad, TextOk, Reconnect);
            return;
        }
        ServiceRequest.Send<List<Sports>>(WireEvents.GetData, Request(WireRequests.GetSport, null), RefusalRule.None, OnSports,
            _ =>
            {
                // Not sent at all (the connection went away meanwhile): offer the reload as well.
                if (!SocketConnectionManager.IsConnected) shell.ShowPopup(TextCouldNotLoad, TextOk, Reconnect);
            });
    }

    /// <summary>Applies a "getSport" answer.</summary>
    public void OnSports(List<Sports> sports)
    {
        BettingManagerScript.sportData = new SportData { sports = sports };
        BettingManagerScript.ClearList(listMiniSports.Select(b => (Element?)b.Element));
        listMiniSports = [];
        var shown = sports.Take(MaxWheelSports).ToList();
        FillWheel(shown);
        foreach (var sport in shown)
        {
            var id = sport.id;
            var button = prefMiniSport.Instantiate(parentMiniSport);
            if (PictureIndexOf(id) is { } index) button.Set(sport.name, sprSports[index], () => SportClick(id));
            else button.Set(TextSport, sprSports[0], () => SportClick(id));
            listMiniSports.Add(button);
        }
        var all = prefMiniSport.Instantiate(parentMiniSport);
        all.Set(TextAllSports, sprSports[0], OpenMain);
        listMiniSports.Add(all);
        if (panelPersonal.ActiveSelf) panelPersonal.SetActive(false);
    }

    private void FillWheel(List<Sports> shown)
    {
        var existing = listSports.Count;
        var taken = new List<SportBookItem>();
        for (var j = 0; j < shown.Count; j++)
        {
            SportBookItem item;
            if (j < existing) item = listSports[j];
            else
            {
                var holder = wheel.sportBookHolders.FirstOrDefault(h => h.sportBookItem is null or { IsDestroyed: true });
                if (holder == null) break;
                item = prefSportBook.Instantiate(holder.Element);
                item.wheel = wheel;
                holder.sportBookItem = item;
                item.positionZTogo = holder.positionZTogo;
                listSports.Add(item);
            }
            var id = shown[j].id;
            item.Set(shown[j].name, shown[j].count, PictureOf(id), () => SportClick(id));
            taken.Add(item);
        }
        if (!wheel.HasRing)
        {
            var ring = wheel.LinkedListSportBook;
            foreach (var holder in wheel.sportBookHoldersTopToBottom)
                if (holder.sportBookItem is { IsDestroyed: false } item) ring.AddLast(item);
        }
        for (var k = listSports.Count - 1; k >= shown.Count; k--)
        {
            var surplus = listSports[k];
            foreach (var holder in wheel.sportBookHolders)
                if (ReferenceEquals(holder.sportBookItem, surplus)) holder.sportBookItem = null;
            surplus.Element.Destroy();
            listSports.RemoveAt(k);
        }
        wheel.CounterTurnItems();
        if (existing == 0 && listSports.Count > 0) ChooseFirstSport(listSports[0]);
    }

    /// <summary>
    /// The first sports answer chooses the first sport: a one-shot action on the sportsbook tab button,
    /// pressed at once (without a tab button the item is pressed directly).
    /// </summary>
    private void ChooseFirstSport(SportBookItem first)
    {
        void Choose()
        {
            if (!first.IsDestroyed)
            {
                first.currentButton.Click();
                wheel.LinkedListSportBook.GotoCurrentItem(first);
            }
        }
        var tab = shell.Menu?.buttonSportTypes;
        if (tab is not { IsDestroyed: false })
        {
            Choose();
            return;
        }
        var pending = true;
        Action? once = null;
        once = () =>
        {
            tab.OnClick.RemoveListener(once!);
            if (!pending) return;
            pending = false;
            Choose();
        };
        tab.OnClick.AddListener(once);
        tab.Click();
        if (!pending) return;
        // The button could not be pressed (disabled): choose without it.
        tab.OnClick.RemoveListener(once);
        pending = false;
        Choose();
    }

    /// <summary>"All sports": hides the personal panel and lists every sport; a row opens its regions as the wheel does.</summary>
    public void OpenMain()
    {
        if (panelPersonal.ActiveSelf) panelPersonal.SetActive(false);
        if (allSports == null) return;
        allSports.layers ??= context?.Layers;
        allSports.Open(BettingManagerScript.sportData.sports ?? [], PictureOf, SportClick);
    }

    public void Reconnect() => shell.ReturnToLogin();

    // ---- regions ----

    public void SportClick(int id)
    {
        sportID = id;
        sportType = id;
        if (shell.IsLoadingShowing) return;
        var asked = sportID;
        // An answer for a sport clicked before the latest one would be cached under the wrong sport.
        ServiceRequest.Send<List<Sports>>(WireEvents.GetData, Request(WireRequests.GetRegion, new DataParams { sportId = sportID }),
            RefusalRule.None, regions =>
            {
                if (asked == sportType) OnRegions(regions);
            });
    }

    /// <summary>The title of a sport: its <see cref="SportType"/> member, or the decimal id.</summary>
    public static string SportTitle(int sport) =>
        Enum.IsDefined(typeof(SportType), sport) ? ((SportType)sport).ToString() : NumberFormat.Plain(sport);

    /// <summary>Applies a "getRegion" answer.</summary>
    public void OnRegions(List<Sports> regions)
    {
        var answer = new SportData { sports = regions };
        txtSport.Text = SportTitle(sportType);
        if (CurrentLevel == SportBookLevel.Sports) Forward(SportBookLevel.Regions);
        if (PictureIndexOf(sportType) is { } index)
        {
            imgTournamentLogo.Glyph = sprSports[index];
            imgGameCoeficentLogo.Glyph = sprSports[index];
        }
        if (answer.sports.Count > 0)
        {
            shell.HidePopup();
            if (cachedSportType == sportType) return;
            regionID = -1;
            cachedSportType = sportType;
            FillList(listTournaments, parentTournament, answer.sports, InfoType.Region,
                r => () => CompetitionClick(r.id, r.name), "region");
        }
        else
        {
            shell.ShowPopup(TextNoRegions, TextBack, shell.HidePopup);
        }
        BettingManagerScript.isLoading = false;
    }

    private int FillList<T>(List<TournamentScript> items, Element parent, List<T> entries, InfoType kind,
        Func<T, Action> click, string statisticsKind) where T : Sports
    {
        var built = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            var at = i;
            // A broken entry ends the list; what was built so far stays.
            if (!Guarded.Run("sportsbook list", () =>
            {
                var item = at < items.Count && !items[at].IsDestroyed ? items[at] : prefTournament.Instantiate(parent);
                if (at >= items.Count) items.Add(item);
                else items[at] = item;
                var entry = entries[at];
                item.Set(kind, entry.id, entry.name, entry.count, click(entry), () => StatisticsFromSportsBook(statisticsKind));
            })) break;
            built++;
        }
        for (var k = items.Count - 1; k >= built; k--)
        {
            items[k].Element.Destroy();
            items.RemoveAt(k);
        }
        return built;
    }

    /// <summary>Opens the statistics of a region or competition list (when the statistics feature is there).</summary>
    public void StatisticsFromSportsBook(string kind) => context.Statistics.OpenFromSportsbook(kind);

    // ---- competitions ----

    public void CompetitionClick(int id, string? regionName)
    {
        competitionID = -1;
        regionID = id;
        if (shell.IsLoadingShowing) return;
        ServiceRequest.Send<List<Competitions>>(WireEvents.GetData,
            Request(WireRequests.GetCompetition, new DataParams { sportId = sportID, regionId = regionID }),
            RefusalRule.None, OnCompetitions, _ => shell.CloseLoading());
        shell.MarkLoading();
        txtRegion.Text = (regionName ?? "") + " >> ";
        txtRegionSport.Text = txtSport.Text;
    }

    /// <summary>Applies a "getCompetition" answer.</summary>
    public void OnCompetitions(List<Competitions> competitions)
    {
        if (CurrentLevel == SportBookLevel.Regions) Forward(SportBookLevel.Competitions);
        StartRoutine(BettingManagerScript.LoadLogo(imgCompetetionLogo, InfoType.Region, regionID));
        if (PictureIndexOf(sportType) is { } index) imgTournamentLogo.Glyph = sprSports[index];
        BettingManagerScript.SprHaveToDownloadCount = competitions.Count;
        tempButtonNumbers = FillList(listCompetition, parentCompetition, competitions, InfoType.Competition,
            c => () => GameClick(c.id, c.name), "competition");
        // Items that failed to build bring no logo; the batch must still be able to complete.
        if (tempButtonNumbers < competitions.Count) BettingManagerScript.SprHaveToDownloadCount = tempButtonNumbers;
        if (tempButtonNumbers == 0)
        {
            // No logos will arrive to close the indicator.
            shell.CloseLoading();
            shell.ShowPopup(TextNoCompetitions, TextBack, shell.HidePopup);
        }
    }

    // ---- matches ----

    public void GameClick(int id, string? competitionName)
    {
        competitionID = id;
        if (shell.IsLoadingShowing) return;
        ServiceRequest.Send<List<Match>>(WireEvents.GetData,
            Request(WireRequests.GetMatches, new DataParams { sportId = sportID, regionId = regionID, competitionId = competitionID }),
            RefusalRule.None, OnMatches, _ => shell.CloseLoading());
        shell.MarkLoading();
        txtCompetition.Text = competitionName ?? "";
        txtCoeficentTorunament.Text = competitionName ?? "";
        txtCompetitionRegion.Text = txtRegion.Text;
        txtCoeficentRegion.Text = txtRegion.Text;
    }

    /// <summary>Applies a "getMatches" answer.</summary>
    public void OnMatches(List<Match> matches)
    {
        mData = new MatchData { matches = matches };
        BettingManagerScript.SprHaveToDownloadCount = matches.Count;
        AllMatches();
    }

    public void AllMatches() => BuildMatches(MatchTypes.Upcoming);

    public void LiveMatches() => BuildMatches(MatchTypes.Live);

    public void PreMatches() => BuildMatches(MatchTypes.Prematch);

    /// <summary>Positions of the date-sorted list that a filter shows: all, the first L (live), or the rest.</summary>
    public static (int Start, int End) FilterRange(MatchTypes filter, int total, int live) => filter switch
    {
        MatchTypes.Upcoming => (0, total),
        MatchTypes.Live => (0, live),
        MatchTypes.Prematch => (live, total),
        _ => (0, 0),
    };

    private void BuildMatches(MatchTypes filter)
    {
        if (CurrentLevel == SportBookLevel.Competitions) Forward(SportBookLevel.Games);
        StartRoutine(BettingManagerScript.LoadLogo(imgGameListLogo, InfoType.Competition, competitionID));
        BettingManagerScript.ClearList(listGames.Select(g => (Element?)g.Element));
        listGames = [];
        var sorted = (mData.matches ?? []).OrderBy(m => m.date).ToList();
        mData.matches = sorted;
        var total = sorted.Count;
        var live = sorted.Count(m => m.isLive);
        var (start, end) = FilterRange(filter, total, live);
        // Only the items shown bring logos (two each); replaced items bring none.
        BettingManagerScript.SprHaveToDownloadCount = 2 * (end - start);
        if (end == start && total > 0) shell.CloseLoading();
        int[] counts = [total, live, total - live];
        for (var k = 0; k < btnsMatchType.Length && k < counts.Length; k++) btnsMatchType[k].SetCount(counts[k]);
        for (var i = start; i < end; i++)
        {
            var match = sorted[i];
            if (!Guarded.Run("sportsbook match list", () =>
            {
                var item = prefGame.Instantiate(parentGame);
                listGames.Add(item);
                item.statistics = context.Statistics;
                item.Set(match, () => GameBetClick(item, match));
            })) break;
        }
        if (total == 0)
        {
            shell.CloseLoading();
            shell.ShowPopup(TextNoMatches, TextBack, shell.HidePopup);
        }
        currentMatchType = filter;
        MarkTab((int)filter);
    }

    private void MarkTab(int index)
    {
        for (var k = 0; k < btnsMatchType.Length; k++) btnsMatchType[k].SetActive(false);
        if (index >= 0 && index < btnsMatchType.Length) btnsMatchType[index].SetActive(true);
    }

    // ---- one match ----

    /// <summary>A tap on a match item: the match view asks for the match and opens.</summary>
    public void GameBetClick(GameButtonScript item, Match match)
    {
        selectedGame = item;
        OpenMatch(match.id);
    }

    /// <summary>Opens a match known only by its id (from the statistics screen).</summary>
    public void GameBetClickFromOut(int id)
    {
        matchID = id;
        OpenMatch(id);
    }

    /// <summary>Implemented by the match view: sends "getMatch" for the id and opens the view with the answer.</summary>
    partial void OpenMatch(int matchId);
}
