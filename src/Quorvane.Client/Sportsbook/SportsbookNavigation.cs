using Quorvane.Client.Shell;
using Quorvane.Client.State;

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

/// <summary>How the sportsbook moves between its browsing levels; only the sportsbook uses it.</summary>
public interface ISportsbookNavigation
{
    /// <summary>The level whose page is current.</summary>
    SportBookLevel CurrentLevel { get; }

    /// <summary>Makes the page of <paramref name="level"/> current, with the current page as its caller.</summary>
    void GoTo(SportBookLevel level);

    /// <summary>Moves the page strip to the sportsbook tab and plays its bottom button's select animation.</summary>
    void ShowSportsbookTab();
}

/// <summary>The sportsbook's levels over the main screen's page manager.</summary>
public sealed class SportsbookNavigation(IMainScreen screen) : ISportsbookNavigation
{
    public SportBookLevel CurrentLevel => SportBookScript.LevelOf(screen.Menu?.currentState);

    public void GoTo(SportBookLevel level)
    {
        if (screen.Menu is not { } m) return;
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

    public void ShowSportsbookTab() => screen.ShowTab(EnumsHolder.BottomMenus.Sportsbook);
}

/// <summary>Opens a match in the match view the way pressing its item in the list does.</summary>
public sealed class SportsbookMatches(SportBookScript book) : IMatchesService
{
    public void Open(int matchId)
    {
        if (!book.IsDestroyed) book.GameBetClickFromOut(matchId);
    }
}
