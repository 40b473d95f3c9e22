using Quorvane.Client.Shell;
using Quorvane.Client.State;

namespace Quorvane.Client.Sportsbook;

/// <summary>The sportsbook tab (wheel and small sport buttons) and its three browsing pages.</summary>
public sealed class SportsbookFeature : IMainScreenFeature
{
    /// <summary>The sportsbook controller built last (tests and tools read it).</summary>
    public SportBookScript? Book { get; private set; }

    public void Build(MainScreenContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var screen = SportsbookScreenView.Build(context.TabRoot(EnumsHolder.BottomMenus.Sportsbook), context.SubPages, context);
        var menu = context.Menu;
        menu.sportTypesState = screen.SportTypes;
        menu.regionalPanelState = screen.Regional;
        menu.competitionPanelState = screen.Competition;
        menu.gamesPanelState = screen.Games;
        menu.BindPages();

        var book = screen.Book;
        context.Matches = new SportsbookMatches(book);
        Book = book;
    }
}
