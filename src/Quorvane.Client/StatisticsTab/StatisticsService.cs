using Quorvane.Client.Shell;
using Quorvane.Ui;

namespace Quorvane.Client.StatisticsTab;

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
