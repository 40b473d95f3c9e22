/*
 * Builds the sportsbook tab and its three browsing pages, then wires them to a single
 * SportBookScript. Build creates the views first, next puts their pages into the menu's slots, and
 * last gives the controller its templates, parents, labels and tab buttons. The tab's view goes
 * under the sportsbook tab root, while the regional, competition and games pages go under the
 * context's sub-pages element.
 */
using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Sportsbook;

/// <summary>The sportsbook tab (wheel and small sport buttons) and its three browsing pages.</summary>
public sealed class SportsbookFeature : IMainScreenFeature
{
    /// <summary>The sportsbook controller built last (tests and tools read it).</summary>
    public SportBookScript? Book { get; private set; }

    public void Build(MainScreenContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var menu = context.Menu;
        var tab = SportBookView.Build(context.TabRoot(EnumsHolder.BottomMenus.Sportsbook));
        var regional = SportBookPagesView.BuildRegional(context.SubPages);
        var competition = SportBookPagesView.BuildCompetition(context.SubPages);
        var games = SportBookPagesView.BuildGames(context.SubPages);

        var sportTypes = tab.Root.Add<SportTypesPage>();
        menu.sportTypesState = sportTypes;
        menu.regionalPanelState = regional.Page;
        menu.competitionPanelState = competition.Page;
        menu.gamesPanelState = games.Page;
        // Called once the four page slots above are filled, so the menu binds with these pages in
        // place.
        menu.BindPages();

        var book = tab.Root.Add<SportBookScript>();
        book.context = context;
        book.navigation = new SportsbookNavigation(context.Screen);
        context.Matches = new SportsbookMatches(book);
        book.wheel = tab.Wheel;
        book.prefSportBook = new Template<SportBookItem>(SportBookItemViews.WheelItem);
        book.prefMiniSport = new Template<MiniSportButtonScript>(SportBookItemViews.MiniSport);
        book.parentMiniSport = tab.ParentMiniSport;
        // Regions and competitions share the item kind; each list shows its own stand-in emblem.
        book.prefTournament = new Template<TournamentScript>(p => SportBookItemViews.Tournament(p,
            ReferenceEquals(p, competition.ParentCompetition) ? Icons.Trophy : Icons.Earth));
        book.parentTournament = regional.ParentTournament;
        // Must be the same element the prefTournament lambda compares by reference; under another
        // parent, competitions would show the Earth icon instead of the Trophy.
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
        // The handlers go by position in Tabs: 0 runs all, 1 live, 2 prematch. A reordered array
        // in the view would give buttons the wrong filter.
        games.Tabs[0].button.OnClick.Set(book.AllMatches);
        games.Tabs[1].button.OnClick.Set(book.LiveMatches);
        games.Tabs[2].button.OnClick.Set(book.PreMatches);
        // Set last, so Book exposes the controller only after its wiring; another Build call
        // replaces it.
        Book = book;
    }
}
