using Quorvane.Client.Shell;
using Quorvane.Ui;

namespace Quorvane.Client.StatisticsTab;

/// <summary>The statistics tab page: opening it shows the chosen day again, from its first page.</summary>
#pragma warning disable IDE1006 // member names are the game's own
public sealed class StatisticsPage : CalendarPage
{
    public StatisticsScript statistics = null!;

    public override void openThisPage()
    {
        base.openThisPage();
        statistics.OpenPage();
    }

    /// <summary>Back closes a catalogue screen first.</summary>
    public override void goBack()
    {
        if (statistics.isMoreOpen) statistics.More();
        else if (!statistics.CloseTopPanel()) base.goBack();
    }
}
#pragma warning restore IDE1006

/// <summary>The statistics tab and the match statistics page; the sportsbook's statistics entries lead here.</summary>
public sealed class StatisticsFeature : IMainScreenFeature
{
    public StatisticsScript? Statistics { get; private set; }
    public StatsCurrentMatchScript? Match { get; private set; }

    public void Build(MainScreenContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        using var scope = BuildScope.Begin();
        var statistics = StatisticsView.Build(context.TabRoot(State.EnumsHolder.BottomMenus.Statistics));
        statistics.context = context;
        var page = statistics.Element.Add<StatisticsPage>();
        page.statistics = statistics;
        var match = StatsMatchView.Build(context.SubPages);
        match.panelSportsBook = context;
        // GetMatchById delivers its answer through this reference and silently drops it while the
        // reference is null.
        statistics.currentMatch = match;
        context.Menu.calendarState = page;
        context.Menu.currentMatchState = match;
        page.menuManager = context.Menu;
        match.menuManager = context.Menu;
        context.Menu.BindPages();

        // The sportsbook's entries: its first request after the reset, its statistics buttons.
        context.Statistics = new StatisticsService(statistics);
        Statistics = statistics;
        Match = match;
    }
}

/// <summary>What other features ask of the statistics: one match, a sportsbook list's screen, the first day list.</summary>
public sealed class StatisticsService(StatisticsScript statistics) : IStatisticsService
{
    public void OpenMatch(int matchId)
    {
        if (!statistics.IsDestroyed) statistics.SetFromOutside(matchId);
    }

    public void OpenFromSportsbook(string kind)
    {
        if (!statistics.IsDestroyed) statistics.StatisticsFromSportsBook(kind);
    }

    public void SportsbookStarted()
    {
        if (!statistics.IsDestroyed) statistics.Set();
    }
}
