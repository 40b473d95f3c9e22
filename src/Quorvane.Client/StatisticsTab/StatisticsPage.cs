using Quorvane.Client.Shell;
using Quorvane.Ui;

namespace Quorvane.Client.StatisticsTab;

/// <summary>The statistics tab page: opening it shows the chosen day again, from its first page.</summary>
public sealed class StatisticsPage : CalendarPage
{
    public StatisticsScript statistics { get; private set; } = null!;

    /// <summary>Takes the tab this page shows, once, as the feature builds it.</summary>
    public void Bind(StatisticsScript statistics) => this.statistics = statistics;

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
