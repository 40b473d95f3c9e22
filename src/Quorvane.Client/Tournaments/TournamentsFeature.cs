using Quorvane.Client.Shell;

namespace Quorvane.Client.Tournaments;

/// <summary>The tournaments tab and the leaderboard page of the profile tab.</summary>
public sealed class TournamentsFeature : IMainScreenFeature
{
    public void Build(MainScreenContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var tab = TournamentsView.Build(context.TabRoot(State.EnumsHolder.BottomMenus.Tournaments));
        tab.Panel.Connect(context.Screen);
        var page = tab.Root.Add<TournamentsTabPage>();
        page.Bind(tab.Panel);
        context.Menu.tournamentsState = page;
        // The bottom bar's sliding tournaments panel asks for the same list.
        if (MainMenuManager.Instance?.panelBottom is { } bottom) bottom.tournamentsSet = tab.Panel.Set;

        var board = LeaderBoardView.Build(context.SubPages);
        board.Page.Connect(context.Screen);
        context.Menu.leaderBoardState = board.Page;
        context.Menu.BindPages();
    }
}
