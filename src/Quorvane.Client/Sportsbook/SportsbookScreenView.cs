using Quorvane.Client.Skin;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Sportsbook;

/// <summary>Builds the sportsbook tab and its three browsing pages and returns the controller with every element set.</summary>
public static class SportsbookScreenView
{
    public sealed record Screen(SportBookScript Book, SportTypesPage SportTypes, RegionalPage Regional, CompetitionPage Competition, GamesPage Games);

    /// <summary>The tab body under <paramref name="tabRoot"/>, the pages under <paramref name="subPages"/>.</summary>
    public static Screen Build(Element tabRoot, Element subPages)
    {
        ArgumentNullException.ThrowIfNull(tabRoot);
        ArgumentNullException.ThrowIfNull(subPages);
        var tab = SportBookView.Build(tabRoot);
        var regional = SportBookPagesView.BuildRegional(subPages);
        var competition = SportBookPagesView.BuildCompetition(subPages);
        var games = SportBookPagesView.BuildGames(subPages);
        var allSports = AllSportsView.Build(subPages);

        var sportTypes = tab.Root.Add<SportTypesPage>();

        var book = tab.Root.Add<SportBookScript>();
        book.wheel = tab.Wheel;
        book.prefSportBook = new Template<SportBookItem>(SportBookItemViews.WheelItem);
        book.prefMiniSport = new Template<MiniSportButtonScript>(SportBookItemViews.MiniSport);
        book.parentMiniSport = tab.ParentMiniSport;
        // Regions and competitions share the item kind; each list shows its own stand-in emblem.
        book.prefTournament = new Template<TournamentScript>(p => SportBookItemViews.Tournament(p,
            ReferenceEquals(p, competition.ParentCompetition) ? Icons.Trophy : Icons.Earth));
        book.parentTournament = regional.ParentTournament;
        book.parentCompetition = competition.ParentCompetition;
        book.prefGame = new Template<GameButtonScript>(SportBookItemViews.Game);
        book.parentGame = games.ParentGame;
        book.txtSport = regional.TxtSport;
        book.imgTournamentLogo = regional.ImgTournamentLogo;
        book.txtRegion = competition.TxtRegion;
        book.txtRegionSport = competition.TxtRegionSport;
        book.imgCompetetionLogo = competition.ImgCompetetionLogo;
        book.txtCompetition = games.TxtCompetition;
        book.txtCompetitionRegion = games.TxtCompetitionRegion;
        book.imgGameListLogo = games.ImgGameListLogo;
        book.imgGameCoeficentLogo = games.ImgGameCoeficentLogo;
        book.txtCoeficentTorunament = games.TxtCoeficentTorunament;
        book.txtCoeficentRegion = games.TxtCoeficentRegion;
        book.btnsMatchType = games.Tabs;
        book.panelPersonal = tab.PanelPersonal;
        book.allSports = allSports;
        return new Screen(book, sportTypes, regional.Page, competition.Page, games.Page);
    }
}
