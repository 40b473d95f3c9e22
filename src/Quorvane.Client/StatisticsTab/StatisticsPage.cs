using Quorvane.Client.Shell;
using Quorvane.Ui;

namespace Quorvane.Client.StatisticsTab;

#pragma warning disable IDE1006 // member names are the game's own
/// <summary>The statistics tab page: opening it shows the chosen day again, from its first page.</summary>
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
