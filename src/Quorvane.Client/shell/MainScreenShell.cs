using Quorvane.Client.Login;
using Quorvane.Client.Sportsbook;
using Quorvane.Protocol;

namespace Quorvane.Client.Shell;

/// <summary>What features use of the main screen: its loading indicator, popup, top bar and page manager.</summary>
public sealed class MainScreenShell : ISportBookShell
{
    private readonly MainMenuManager _main;

    public MainScreenShell(MainMenuManager main) => _main = main ?? throw new ArgumentNullException(nameof(main));

    public bool IsLoadingShowing => _main.loadingPanelScript.IsShowing;

    public void MarkLoading() => _main.loadingPanelScript.Mark();

    public void CloseLoading() => _main.loadingPanelScript.CloseLoading();

    public void ShowPopup(string text, string buttonText, Action onButton) => _main.panelPopup.Set(text, buttonText, onButton);

    public void HidePopup() => _main.panelPopup.Close();

    public SportBookLevel CurrentLevel
    {
        get
        {
            var m = _main.menuManager;
            var current = m.currentState;
            if (current == null) return SportBookLevel.Other;
            if (ReferenceEquals(current, m.sportTypesState)) return SportBookLevel.Sports;
            if (ReferenceEquals(current, m.regionalPanelState)) return SportBookLevel.Regions;
            if (ReferenceEquals(current, m.competitionPanelState)) return SportBookLevel.Competitions;
            if (ReferenceEquals(current, m.gamesPanelState)) return SportBookLevel.Games;
            return SportBookLevel.Other;
        }
    }

    public void GoTo(SportBookLevel level)
    {
        var m = _main.menuManager;
        var page = level switch
        {
            SportBookLevel.Sports => m.sportTypesState,
            SportBookLevel.Regions => m.regionalPanelState,
            SportBookLevel.Competitions => m.competitionPanelState,
            SportBookLevel.Games => m.gamesPanelState,
            _ => null,
        };
        m.setMenuState(page, m.currentState);
    }

    public void Reconnect() => (_main.App ?? Ui.UiApp.Current)?.Scenes.LoadScene(LoginRegisterScript.SceneName);

    public MenuManager? Menu => _main.menuManager;

    public void SetBalance(Player player) => _main.panelTop.SetBalance(player);
}
