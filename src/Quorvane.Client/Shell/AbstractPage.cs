using Quorvane.Ui;

namespace Quorvane.Client.Shell;

/// <summary>
/// A page of the main screen. The page manager switches pages only through these operations;
/// the default <c>goTo…</c> operations ask the manager for that slot with this page as the caller.
/// </summary>
public abstract class AbstractPage : Behaviour
{
    /// <summary>The page to return to on back (this page itself for a tab root opened at start).</summary>
    public AbstractPage? Caller { get; set; }

    /// <summary>The page manager this page belongs to; set when the manager starts.</summary>
    public MenuManager? menuManager { get; set; }

    public virtual void openThisPage() { }

    public virtual void closeThisPage() { }

    /// <summary>One step back along the caller record.</summary>
    public virtual void goBack()
    {
        var caller = Caller;
        var manager = menuManager;
        if (caller is null || manager is null) return;
        closeThisPage();
        caller.openThisPage();
        manager.setMenuBackState(caller);
        // The record of this page is spent: the next opening gives it a new caller.
        if (caller is SubAbstractPages) Caller = null;
    }

    public virtual void goToSportType() => menuManager?.setMenuState(menuManager.sportTypesState, this);

    public virtual void goToCalendar() => menuManager?.setMenuState(menuManager.calendarState, this);

    public virtual void goToCurrentMatch() => menuManager?.setMenuState(menuManager.currentMatchState, this);

    public virtual void goToNewsPage() => menuManager?.setMenuState(menuManager.newsPageState, this);

    public virtual void goToTournaments() => menuManager?.setMenuState(menuManager.tournamentsState, this);

    public virtual void goToMyProfile() => menuManager?.setMenuState(menuManager.profileState, this);

    public virtual void goToGameCoefPanel() => menuManager?.setMenuState(menuManager.gameCoefPanelState, this);

    public virtual void goToBetSlip() => menuManager?.setMenuState(menuManager.betSlipPanelState, this);
}

/// <summary>Base of every page that is not a tab root.</summary>
public abstract class SubAbstractPages : AbstractPage
{
}

/// <summary>A page that shows over its caller, which stays visible beneath.</summary>
public interface IPopUp
{
}
