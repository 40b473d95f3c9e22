using Quorvane.Client.Shell;
using Quorvane.Ui;

namespace Quorvane.Client.StatisticsTab;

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
        var page = statistics.Element.Add<StatisticsPage>();
        page.Bind(statistics);
        var match = StatsMatchView.Build(context.SubPages);
        match.Connect(context);
        statistics.Connect(context, match);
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
