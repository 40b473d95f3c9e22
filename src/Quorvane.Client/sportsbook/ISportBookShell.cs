namespace Quorvane.Client.Sportsbook;

/// <summary>The browsing levels of the sportsbook, one page each.</summary>
public enum SportBookLevel
{
    Sports,
    Regions,
    Competitions,
    Games,
    Other,
}

/// <summary>What the sportsbook needs from the main screen: the loading indicator, the popup and the pages.</summary>
public interface ISportBookShell
{
    /// <summary>The delayed loading indicator is showing.</summary>
    bool IsLoadingShowing { get; }

    /// <summary>Arms the delayed loading indicator with the current time.</summary>
    void MarkLoading();

    void CloseLoading();

    /// <summary>Shows the message popup; its button runs <paramref name="onButton"/>.</summary>
    void ShowPopup(string text, string buttonText, Action onButton);

    void HidePopup();

    /// <summary>The level whose page is current.</summary>
    SportBookLevel CurrentLevel { get; }

    /// <summary>Makes the page of <paramref name="level"/> current, with the current page as its caller.</summary>
    void GoTo(SportBookLevel level);

    /// <summary>Loads the login scene (the connection is gone).</summary>
    void Reconnect();

    /// <summary>The page manager of the main screen; null in screens built without one.</summary>
    Shell.MenuManager? Menu => null;

    /// <summary>Moves the page strip to the sportsbook tab and plays its bottom button's select animation.</summary>
    void ShowSportsbookTab() => Shell.MainMenuManager.Instance?.ShowTab(State.EnumsHolder.BottomMenus.Sportsbook);

    /// <summary>Shows a player's balances in the top bar (counting up) and the level-up popup when the level rose.</summary>
    void SetBalance(Protocol.Player player) { }
}
