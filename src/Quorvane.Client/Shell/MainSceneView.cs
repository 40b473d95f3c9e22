using Quorvane.Client.Skin;
using System.Numerics;
using Quorvane.Client.Diagnostics;
using Quorvane.Client.Login;
using Quorvane.Client.State;
using Quorvane.Ui;
using P = Quorvane.Client.Shell.ShellPalette;

namespace Quorvane.Client.Shell;

using Ui = Quorvane.Ui.UI;

/// <summary>
/// The screen definition of "SportBookScene": the page strip between the top and bottom bars, the layers
/// for sub-pages and overlays, the settings panel, popups and loaders, and then every feature's pages.
/// </summary>
public static class MainSceneView
{
    /// <summary>Builds the main screen under <paramref name="root"/> with the default features.</summary>
    public static void Build(Element root) => Build(root, MainScreenFeatures.CreateDefault());

    /// <summary>Builds the main screen of <paramref name="session"/> (the current one unless given) with the given features (tests pass their own list).</summary>
    public static MainMenuManager Build(Element root, IReadOnlyList<IMainScreenFeature> features, ClientSession? session = null)
    {
        session ??= ClientSession.Current;
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(features);
        Ui.Panel(root, "background", P.Background).Element.Stretch();
        // Count-ups and motions step by the loop's frame time.
        if ((root.App ?? UiApp.Current) is { } app) BettingManagerScript.Clock = app.Clock;

        var managerElement = new Element("mainMenuManager", root);
        var menu = managerElement.Add<MenuManager>();
        var main = managerElement.Add<MainMenuManager>();
        main.UseSession(session);
        if (!main.Register()) return main;

        var width = Metrics.ScreenWidth(root);
        var pagesArea = new Element("pagesArea", root).Stretch(0, Metrics.TopBarHeight, 0, Metrics.BottomBarHeight);
        pagesArea.ClipChildren = true;
        var swipe = BuildStrip(pagesArea, width, out var tabRoots);
        var subPages = new Element("subPages", pagesArea).Stretch();
        swipe.Connect(menu, subPages);

        var top = ShellBarsView.BuildTopBar(root);
        var bottom = ShellBarsView.BuildBottomBar(root, width);
        var overlays = new Element("overlays", root).Stretch();

        var cover = ShellOverlaysView.BuildCover(root);
        var settings = ShellOverlaysView.BuildSettings(root);
        var popup = ShellOverlaysView.BuildPopup(root);
        var loader = ShellOverlaysView.BuildLoader(root);
        var loadingCover = ShellOverlaysView.BuildLoadingCover(root);
        var notice = ConnectionErrorView.Build(root);
        var settled = ShellOverlaysView.BuildSettlementNotice(root);
        settled.Connect(menu, session);

        swipe.panelsPopup.AddRange([popup.Element, loader.panel!, cover, notice.Element]);

        top.Connect(menu, session, popup);
        top.BindNotchLabel(settings.txtNotch);
        top.btnSettings?.OnClick.Set(() => bottom.Settings());
        settings.Connect(top);
        ConnectSmallPanels(bottom, settings, cover);

        menu.BindTabButtons(bottom.sportsBookButton?.button, bottom.statisticsButton?.button, bottom.newsButton?.button,
            bottom.tournamentButton?.button, bottom.profileButton?.button);

        main.Bind(menu, loader, loadingCover, swipe, notice, top, bottom, popup, settings);
        notice.Follow(main.shell.Events);
        popup.Element.SetActive(false);
        popup.UseLayers(main.layers);
        bottom.UseLayers(main.layers);

        var context = new MainScreenContext
        {
            Root = root,
            TabRoots = tabRoots,
            SubPages = subPages,
            Overlays = overlays,
            Menu = menu,
            Screen = main.shell,
            Layers = main.layers,
            Session = session,
        };
        // One broken feature must not take the whole screen down.
        foreach (var feature in features) Guarded.Run("main screen feature " + feature.GetType().Name, () => feature.Build(context));

        FillEmptyTabs(menu, tabRoots);
        menu.BindPages();

        // Features may have added overlays of their own: the shell's layers stay on top, the manager last.
        cover.SetAsLastSibling();
        settings.Element.SetAsLastSibling();
        popup.Element.SetAsLastSibling();
        loader.Element.SetAsLastSibling();
        loadingCover.Element.SetAsLastSibling();
        settled.Element.SetAsLastSibling();
        notice.Element.SetAsLastSibling();
        managerElement.SetAsLastSibling();
        swipe.PlaceAt((int)EnumsHolder.BottomMenus.Sportsbook);
        return main;
    }

    /// <summary>The page strip: five tab bodies side by side, resting on the sportsbook tab.</summary>
    public static SwipeScript BuildStrip(Element pagesArea, float width, out Element[] tabRoots)
    {
        ArgumentNullException.ThrowIfNull(pagesArea);
        var strip = new Element("pageStrip", pagesArea);
        strip.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        strip.Pivot = new Vector2(0.5f, 0.5f);
        strip.SizeDelta = new Vector2(5 * width, 0);
        strip.AnchoredPosition = new Vector2(SwipeScript.TabFactors[0] * width, 0);
        string[] tabNames = ["tabSportsbook", "tabStatistics", "tabNews", "tabTournaments", "tabProfile"];
        tabRoots = new Element[5];
        for (var i = 0; i < 5; i++)
        {
            var tab = new Element(tabNames[i], strip);
            tab.SetAnchors(new Vector2(i / 5f, 0), new Vector2((i + 1) / 5f, 1));
            tab.SizeDelta = Vector2.Zero;
            tabRoots[i] = tab;
        }
        return strip.Add<SwipeScript>();
    }

    /// <summary>Wires the settings panel and the dimming cover to the bottom bar.</summary>
    public static void ConnectSmallPanels(BottomMenuScript bottom, SettingsScript settings, Element cover)
    {
        ArgumentNullException.ThrowIfNull(bottom);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(cover);
        settings.BindCover(cover);
        bottom.BindSettings(settings, cover);
        cover.Get<Button>()?.OnClick.Set(bottom.ClosePanel);
        settings.btnClose?.OnClick.Set(bottom.ClosePanel);
    }

    /// <summary>Puts placeholder pages on the tabs whose slots are still empty.</summary>
    public static void FillEmptyTabs(MenuManager menu, Element[] tabs) => FillTabs(menu, tabs);

    // Tabs that no feature has taken yet get a tidy placeholder page.
    private static void FillTabs(MenuManager menu, Element[] tabs)
    {
        menu.sportTypesState ??= Placeholder<SportsbookPlaceholderPage>(tabs[0], Icons.TabSportsbook, "Sportsbook",
            "Sports, matches and odds will appear here.");
        menu.calendarState ??= Placeholder<CalendarPage>(tabs[1], Icons.TabStatistics, "Statistics",
            "Results, fixtures and head-to-head records are on their way.");
        menu.newsPageState ??= Placeholder<NewsPage>(tabs[2], Icons.TabNews, "News",
            "The latest stories from the world of sport are on their way.");
        menu.tournamentsState ??= Placeholder<TournamentPage>(tabs[3], Icons.TabTournaments, "Tournaments",
            "Join tournaments and climb the leaderboards.");
        menu.profileState ??= Placeholder<ProfilePage>(tabs[4], Icons.TabProfile, "Profile",
            "Your bets, friends, achievements and rewards will live here.");
    }

    private static T Placeholder<T>(Element tab, int glyph, string title, string text) where T : TabRootPage, new()
    {
        var holder = new Element(typeof(T).Name, tab).Stretch();
        ShellOverlaysView.ComingSoonCard(holder, glyph, title, text);
        return holder.Add<T>();
    }
}
