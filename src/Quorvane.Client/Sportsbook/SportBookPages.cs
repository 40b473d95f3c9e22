using Quorvane.Client.Shell;
using Quorvane.Client.State;

namespace Quorvane.Client.Sportsbook;

/// <summary>The sportsbook tab root: the sport wheel and the small sport buttons.</summary>
public sealed class SportTypesPage : TabRootPage
{
    public override EnumsHolder.BottomMenus Tab => EnumsHolder.BottomMenus.Sportsbook;

    public void goToRegionalPanel() => menuManager?.setMenuState(menuManager.regionalPanelState, this);
}

/// <summary>
/// A browsing level over the sportsbook tab. Shown when opened, hidden when closed, except that it
/// stays beneath a popup page (the bet slip) that opens over it.
/// </summary>
public abstract class SportBookSubPage : SubAbstractPages
{
    public override void openThisPage()
    {
        MainMenuManager.Instance?.ShowTab(EnumsHolder.BottomMenus.Sportsbook);
        Element.SetActive(true);
    }

    public override void closeThisPage()
    {
        if (menuManager?.currentState is IPopUp) return;
        Element.SetActive(false);
    }
}

/// <summary>The regions of the chosen sport.</summary>
public sealed class RegionalPage : SportBookSubPage
{
    public void goToCompetitionPanel() => menuManager?.setMenuState(menuManager.competitionPanelState, this);
}

/// <summary>The competitions of the chosen region.</summary>
public sealed class CompetitionPage : SportBookSubPage
{
    public void goToGamesPanel() => menuManager?.setMenuState(menuManager.gamesPanelState, this);
}

/// <summary>The matches of one competition with the all / live / prematch tabs.</summary>
public sealed class GamesPage : SportBookSubPage
{
}
