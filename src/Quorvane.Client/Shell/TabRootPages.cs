using Quorvane.Client.State;

namespace Quorvane.Client.Shell;

/// <summary>
/// A tab root: opening it moves the page strip to its tab and selects its bottom button. It stays on the
/// strip when another page opens, so swiping always shows it. Going to the tab that shows does nothing.
/// A feature's tab page derives from its tab's class below.
/// </summary>
public abstract class TabRootPage : AbstractPage
{
    public abstract EnumsHolder.BottomMenus Tab { get; }

    public override void openThisPage()
    {
        Element.SetActive(true);
        MainMenuManager.Instance?.ShowTab(Tab);
    }

    public override void goToSportType() => GoToTab(EnumsHolder.BottomMenus.Sportsbook, base.goToSportType);

    public override void goToCalendar() => GoToTab(EnumsHolder.BottomMenus.Statistics, base.goToCalendar);

    public override void goToNewsPage() => GoToTab(EnumsHolder.BottomMenus.News, base.goToNewsPage);

    public override void goToTournaments() => GoToTab(EnumsHolder.BottomMenus.Tournaments, base.goToTournaments);

    public override void goToMyProfile() => GoToTab(EnumsHolder.BottomMenus.Profile, base.goToMyProfile);

    private void GoToTab(EnumsHolder.BottomMenus tab, Action go)
    {
        if (tab != Tab) go();
    }
}

/// <summary>The sportsbook tab until the sportsbook's own page takes the slot.</summary>
public class SportsbookPlaceholderPage : TabRootPage
{
    public override EnumsHolder.BottomMenus Tab => EnumsHolder.BottomMenus.Sportsbook;
}

/// <summary>The statistics tab (slot <c>calendarState</c>).</summary>
public class CalendarPage : TabRootPage
{
    public override EnumsHolder.BottomMenus Tab => EnumsHolder.BottomMenus.Statistics;
}

/// <summary>The news tab (slot <c>newsPageState</c>).</summary>
public class NewsPage : TabRootPage
{
    public override EnumsHolder.BottomMenus Tab => EnumsHolder.BottomMenus.News;
}

/// <summary>The tournaments tab (slot <c>tournamentsState</c>).</summary>
public class TournamentPage : TabRootPage
{
    public override EnumsHolder.BottomMenus Tab => EnumsHolder.BottomMenus.Tournaments;
}

/// <summary>The profile tab (slot <c>profileState</c>).</summary>
public class ProfilePage : TabRootPage
{
    public override EnumsHolder.BottomMenus Tab => EnumsHolder.BottomMenus.Profile;
}
