/*
 * Assembles the sportsbook's elements and wires them into one controller. Build creates the tab
 * body and the views under the sub-pages first, because the controller's initializer reads their
 * labels, images and list parents. The controller then joins the tab's root with those references,
 * the item templates and a navigation over the context's screen. The caller must still assign the
 * returned pages to the menu, since the navigation looks up each level's page there.
 */
using Quorvane.Client.Skin;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Sportsbook;

/// <summary>Builds the sportsbook tab and its three browsing pages and returns the controller with every element set.</summary>
public static class SportsbookScreenView
{
    public sealed record Screen(SportBookScript Book, SportTypesPage SportTypes, RegionalPage Regional, CompetitionPage Competition, GamesPage Games);

    /// <summary>The tab body under <paramref name="tabRoot"/>, the pages under <paramref name="subPages"/>, for the main screen of <paramref name="context"/>.</summary>
    public static Screen Build(Element tabRoot, Element subPages, Shell.MainScreenContext context)
    {
        // All three arguments are checked before anything is built, so a null one throws without
        // leaving a partly filled tab.
        ArgumentNullException.ThrowIfNull(tabRoot);
        ArgumentNullException.ThrowIfNull(subPages);
        ArgumentNullException.ThrowIfNull(context);
        var tab = SportBookView.Build(tabRoot);
        var regional = SportBookPagesView.BuildRegional(subPages);
        var competition = SportBookPagesView.BuildCompetition(subPages);
        var games = SportBookPagesView.BuildGames(subPages);
        var allSports = AllSportsView.Build(subPages);

        // The sports level has its page component on the tab's own root, unlike the regional,
        // competition and games pages, which are built under subPages.
        var sportTypes = tab.Root.Add<SportTypesPage>();

        // The tournament template picks its emblem by comparing the parent by reference: an item
        // made under ParentCompetition gets the trophy, one under ParentTournament gets the earth,
        // as would one under any other parent.
        var book = tab.Root.Add(new SportBookScript
        {
            context = context,
            navigation = new SportsbookNavigation(context.Screen),
            wheel = tab.Wheel,
            prefSportBook = new Template<SportBookItem>(SportBookItemViews.WheelItem),
            prefMiniSport = new Template<MiniSportButtonScript>(SportBookItemViews.MiniSport),
            parentMiniSport = tab.ParentMiniSport,
            // Regions and competitions share the item kind; each list shows its own stand-in emblem.
            prefTournament = new Template<TournamentScript>(p => SportBookItemViews.Tournament(p,
                ReferenceEquals(p, competition.ParentCompetition) ? Icons.Trophy : Icons.Earth)),
            parentTournament = regional.ParentTournament,
            parentCompetition = competition.ParentCompetition,
            prefGame = new Template<GameButtonScript>(SportBookItemViews.Game),
            parentGame = games.ParentGame,
            txtSport = regional.TxtSport,
            imgTournamentLogo = regional.ImgTournamentLogo,
            txtRegion = competition.TxtRegion,
            txtRegionSport = competition.TxtRegionSport,
            imgCompetetionLogo = competition.ImgCompetetionLogo,
            txtCompetition = games.TxtCompetition,
            txtCompetitionRegion = games.TxtCompetitionRegion,
            imgGameListLogo = games.ImgGameListLogo,
            imgGameCoeficentLogo = games.ImgGameCoeficentLogo,
            txtCoeficentTorunament = games.TxtCoeficentTorunament,
            txtCoeficentRegion = games.TxtCoeficentRegion,
            btnsMatchType = games.Tabs,
            panelPersonal = tab.PanelPersonal,
            allSports = allSports,
        });
        return new Screen(book, sportTypes, regional.Page, competition.Page, games.Page);
    }
}
