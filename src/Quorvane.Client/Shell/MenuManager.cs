using Quorvane.Ui;

namespace Quorvane.Client.Shell;

/// <summary>
/// The page state machine of the main screen: one slot per page, the page that shows, and the five
/// tab buttons. Slots of features that are not built stay empty; switching to an empty slot does nothing.
/// </summary>
public sealed class MenuManager : Behaviour
{
    public AbstractPage? sportTypesState { get; set; }
    public AbstractPage? regionalPanelState { get; set; }
    public AbstractPage? competitionPanelState { get; set; }
    public AbstractPage? gamesPanelState { get; set; }
    public AbstractPage? gameCoefPanelState { get; set; }
    public AbstractPage? betSlipPanelState { get; set; }
    public AbstractPage? historyScriptState { get; set; }
    public AbstractPage? calendarState { get; set; }
    public AbstractPage? currentMatchState { get; set; }
    public AbstractPage? newsPageState { get; set; }
    public AbstractPage? tournamentsState { get; set; }
    public AbstractPage? leaderBoardState { get; set; }
    public AbstractPage? profileState { get; set; }
    public AbstractPage? friendsScriptState { get; set; }
    public AbstractPage? quizzesScriptState { get; set; }
    public AbstractPage? achievmentsScriptState { get; set; }
    public AbstractPage? realShopState { get; set; }
    public AbstractPage? vipState { get; set; }

    /// <summary>The page that shows.</summary>
    public AbstractPage? currentState { get; private set; }

    public Button? buttonSportTypes { get; private set; }
    public Button? buttonCalendarState { get; private set; }
    public Button? buttonNewsPageState { get; private set; }
    public Button? buttonTournamentsState { get; private set; }
    public Button? buttonProfileState { get; private set; }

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

    /// <summary>Takes the five tab buttons of the bottom bar, once, as the screen is built.</summary>
    public void BindTabButtons(Button? buttonSportTypes, Button? buttonCalendarState, Button? buttonNewsPageState,
        Button? buttonTournamentsState, Button? buttonProfileState)
    {
        this.buttonSportTypes = buttonSportTypes;
        this.buttonCalendarState = buttonCalendarState;
        this.buttonNewsPageState = buttonNewsPageState;
        this.buttonTournamentsState = buttonTournamentsState;
        this.buttonProfileState = buttonProfileState;
    }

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
