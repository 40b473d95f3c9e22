using Quorvane.Ui;

namespace Quorvane.Client.Shell;

/// <summary>
/// The page state machine of the main screen: one slot per page, the page that shows, and the five
/// tab buttons. Slots of features that are not built stay empty; switching to an empty slot does nothing.
/// </summary>
public sealed class MenuManager : Behaviour
{
    public AbstractPage? sportTypesState;
    public AbstractPage? regionalPanelState;
    public AbstractPage? competitionPanelState;
    public AbstractPage? gamesPanelState;
    public AbstractPage? gameCoefPanelState;
    public AbstractPage? betSlipPanelState;
    public AbstractPage? historyScriptState;
    public AbstractPage? calendarState;
    public AbstractPage? currentMatchState;
    public AbstractPage? newsPageState;
    public AbstractPage? tournamentsState;
    public AbstractPage? leaderBoardState;
    public AbstractPage? profileState;
    public AbstractPage? friendsScriptState;
    public AbstractPage? quizzesScriptState;
    public AbstractPage? achievmentsScriptState;
    public AbstractPage? realShopState;
    public AbstractPage? vipState;

    /// <summary>The page that shows.</summary>
    public AbstractPage? currentState;

    public Button? buttonSportTypes;
    public Button? buttonCalendarState;
    public Button? buttonNewsPageState;
    public Button? buttonTournamentsState;
    public Button? buttonProfileState;

    public AbstractPage? getSportTypesState => sportTypesState;
    public AbstractPage? getRegionalPanelState => regionalPanelState;
    public AbstractPage? getCompetitionPanelState => competitionPanelState;
    public AbstractPage? getGamesPanelState => gamesPanelState;
    public AbstractPage? getGameCoefPanelState => gameCoefPanelState;
    public AbstractPage? getBetSlipPanelState => betSlipPanelState;
    public AbstractPage? gethistoryScriptState => historyScriptState;
    public AbstractPage? getCalendarState => calendarState;
    public AbstractPage? getCurrentMatchState => currentMatchState;
    public AbstractPage? getNewsPageState => newsPageState;
    public AbstractPage? getTournamentsState => tournamentsState;
    public AbstractPage? getleaderBoardState => leaderBoardState;
    public AbstractPage? getProfileState => profileState;
    public AbstractPage? getfriendsScriptState => friendsScriptState;
    public AbstractPage? getquizzesScriptState => quizzesScriptState;
    public AbstractPage? getachievmentsScriptState => achievmentsScriptState;
    public AbstractPage? getrealShopState => realShopState;
    public AbstractPage? getVIPState => vipState;

    /// <summary>Every slot, for binding the pages to this manager.</summary>
    public IEnumerable<AbstractPage?> Slots =>
    [
        sportTypesState, regionalPanelState, competitionPanelState, gamesPanelState, gameCoefPanelState,
        betSlipPanelState, historyScriptState, calendarState, currentMatchState, newsPageState,
        tournamentsState, leaderBoardState, profileState, friendsScriptState, quizzesScriptState,
        achievmentsScriptState, realShopState, vipState,
    ];

    protected override void Awake() => BindPages();

    protected override void Start()
    {
        BindPages();
        buttonSportTypes?.OnClick.Set(goToSportType);
        buttonCalendarState?.OnClick.Set(goToCalendar);
        buttonNewsPageState?.OnClick.Set(goToNewsPage);
        buttonTournamentsState?.OnClick.Set(goToTournaments);
        buttonProfileState?.OnClick.Set(goToMyProfile);
    }

    /// <summary>Gives every filled slot its manager (call again after filling a slot late).</summary>
    public void BindPages()
    {
        foreach (var page in Slots)
            if (page is not null) page.menuManager = this;
    }

    /// <summary>The single page switch.</summary>
    public void setMenuState(AbstractPage? newState, AbstractPage? caller)
    {
        if (newState is null) return;
        newState.menuManager ??= this;
        if (currentState is not null && ReferenceEquals(newState, currentState.Caller))
        {
            currentState.goBack();
            return;
        }
        currentState = newState;
        newState.Caller = caller;
        if (!ReferenceEquals(newState, caller)) caller?.closeThisPage();
        newState.openThisPage();
    }

    /// <summary>Makes <paramref name="newState"/> current without opening or closing anything.</summary>
    public void setMenuBackState(AbstractPage? newState) => currentState = newState;

    public void goToSportType() => currentState?.goToSportType();

    public void goToCalendar() => currentState?.goToCalendar();

    public void goToCurrentMatch() => currentState?.goToCurrentMatch();

    // The tab that opens keeps the page it came from as its caller, so back walks the tabs visited.
    public void goToNewsPage() => currentState?.goToNewsPage();

    public void goToTournaments() => currentState?.goToTournaments();

    public void goToMyProfile() => currentState?.goToMyProfile();

    public void goToGameCoefPanel() => currentState?.goToGameCoefPanel();

    public void goToBetSlip() => currentState?.goToBetSlip();

    public void goBack() => currentState?.goBack();
}
