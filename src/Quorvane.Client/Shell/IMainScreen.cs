using Quorvane.Client.State;
using Quorvane.Protocol;

namespace Quorvane.Client.Shell;

/// <summary>What every main-screen feature uses of the screen: loader, popup, top bar, pages, tabs and the way back to the login.</summary>
public interface IMainScreen
{
    /// <summary>The delayed loading indicator is showing.</summary>
    bool IsLoadingShowing { get; }

    /// <summary>Arms the delayed loading indicator with the current time.</summary>
    void MarkLoading();

    void CloseLoading();

    /// <summary>Shows the message popup; its button runs <paramref name="onButton"/>.</summary>
    void ShowPopup(string text, string buttonText, Action onButton);

    void HidePopup();

    /// <summary>Asks before an action: <paramref name="buttonText"/> runs <paramref name="onButton"/>, Cancel closes the popup.</summary>
    void AskPopup(string text, string buttonText, Action onButton) => ShowPopup(text, buttonText, onButton);

    /// <summary>Shows a player's balances in the top bar (counting up) and the level-up popup when the level rose.</summary>
    void SetBalance(Player player);

    /// <summary>The page manager of the main screen; null in screens built without one.</summary>
    MenuManager? Menu { get; }

    /// <summary>Moves the page strip to a tab and plays its bottom button's select animation.</summary>
    void ShowTab(EnumsHolder.BottomMenus tab);

    /// <summary>Loads the login scene (the connection is gone).</summary>
    void ReturnToLogin();

    /// <summary>What happens to the connection and the player while the screen lives.</summary>
    MainScreenEvents Events { get; }
}
