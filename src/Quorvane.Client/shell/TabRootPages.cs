using Quorvane.Client.State;

namespace Quorvane.Client.Shell;

/// <summary>
/// A tab root: opening it moves the page strip to its tab and selects its bottom button. It stays on the
/// strip when another page opens, so swiping always shows it.
/// </summary>
#pragma warning disable IDE1006 // member names are the game's own
public abstract class TabRootPage : AbstractPage
{
    public abstract EnumsHolder.BottomMenus Tab { get; }

    public override void openThisPage()
    {
        Element.SetActive(true);
        MainMenuManager.Instance?.ShowTab(Tab);
    }
}

/// <summary>The sportsbook tab until the sportsbook's own page takes the slot.</summary>
public class SportsbookPlaceholderPage : TabRootPage
{
    public override EnumsHolder.BottomMenus Tab => EnumsHolder.BottomMenus.Sportsbook;

    public override void goToSportType() { }
}

/// <summary>The statistics tab.</summary>
public class CalendarPage : TabRootPage
{
    public override EnumsHolder.BottomMenus Tab => EnumsHolder.BottomMenus.Statistics;

    public override void goToCalendar() { }
}

/// <summary>The news tab.</summary>
public class NewsPage : TabRootPage
{
    public override EnumsHolder.BottomMenus Tab => EnumsHolder.BottomMenus.News;

    public override void goToNewsPage() { }
}

/// <summary>The tournaments tab.</summary>
public class TournamentPage : TabRootPage
{
    public override EnumsHolder.BottomMenus Tab => EnumsHolder.BottomMenus.Tournaments;

    public override void goToTournaments() { }
}

/// <summary>The profile tab.</summary>
public class ProfilePage : TabRootPage
{
    public override EnumsHolder.BottomMenus Tab => EnumsHolder.BottomMenus.Profile;

    public override void goToMyProfile() { }
}
#pragma warning restore IDE1006
