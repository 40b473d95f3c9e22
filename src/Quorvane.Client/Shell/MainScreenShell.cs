using Quorvane.Client.Login;
using Quorvane.Client.State;
using Quorvane.Protocol;

namespace Quorvane.Client.Shell;

/// <summary>What features use of the main screen: its loading indicator, popup, top bar, page manager and events.</summary>
public sealed class MainScreenShell : IMainScreen
{
    private readonly MainMenuManager _main;

    public MainScreenShell(MainMenuManager main) => _main = main ?? throw new ArgumentNullException(nameof(main));

    public bool IsLoadingShowing => _main.loadingPanelScript.IsShowing;

    public void MarkLoading() => _main.loadingPanelScript.Mark();

    public void CloseLoading() => _main.loadingPanelScript.CloseLoading();

    public void ShowPopup(string text, string buttonText, Action onButton) => _main.panelPopup.Set(text, buttonText, onButton);

    public void HidePopup() => _main.panelPopup.Close();

    public void AskPopup(string text, string buttonText, Action onButton) => _main.panelPopup.Ask(text, buttonText, onButton);

    public void ReturnToLogin() => (_main.App ?? Ui.UiApp.Current)?.Scenes.LoadScene(LoginRegisterScript.SceneName);

    public MenuManager? Menu => _main.menuManager;

    public void ShowTab(EnumsHolder.BottomMenus tab) => _main.ShowTab(tab);

    public MainScreenEvents Events { get; } = new();

    /// <summary>Takes an answer's player record into the session; the bars follow and <see cref="MainScreenEvents.BalanceUpdated"/> is raised.</summary>
    public void SetBalance(Player player) => _main.panelTop.SetBalance(player);

    /// <summary>The session took a player record (an answer or a pushed profile update).</summary>
    internal void OnPlayerApplied(Player player) => Events.RaiseBalanceUpdated(player);
}
