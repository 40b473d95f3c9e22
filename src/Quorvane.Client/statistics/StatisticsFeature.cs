using Quorvane.Client.Shell;
using Quorvane.Client.Sportsbook;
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
        var statistics = StatisticsView.Build(context.TabRoots[(int)State.EnumsHolder.BottomMenus.Statistics]);
        statistics.shell = context.Shell;
        var page = statistics.Element.Add<StatisticsPage>();
        page.statistics = statistics;
        var match = StatsMatchView.Build(context.SubPages);
        match.shell = context.Shell;
        match.panelSportsBook = id => SportBookScript.Instance?.GameBetClickFromOut(id);
        statistics.currentMatch = match;
        context.Menu.calendarState = page;
        context.Menu.currentMatchState = match;
        page.menuManager = context.Menu;
        match.menuManager = context.Menu;
        context.Menu.BindPages();

        // The sportsbook's entries: its first request after the reset, its statistics buttons.
        GameButtonScript.SetFromOutside = id => StatisticsScript.Instance?.SetFromOutside(id);
        SportBookScript.StatisticsSetAction = () => StatisticsScript.Instance?.Set();
        SportBookScript.StatisticsFromSportsBookAction = kind => StatisticsScript.Instance?.StatisticsFromSportsBook(kind);
        Statistics = statistics;
        Match = match;
    }
}
