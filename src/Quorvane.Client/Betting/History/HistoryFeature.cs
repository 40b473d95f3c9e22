/*
 * Builds the bet history page among the main screen's sub-pages and links page and menu to each
 * other. History stays null until Build has run.
 */
using System.Numerics;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using P = Quorvane.Client.StatisticsTab.StatisticsPalette;

namespace Quorvane.Client.Betting.History;

/// <summary>The bet history page of the profile area.</summary>
public sealed class HistoryFeature : Shell.IMainScreenFeature
{
    public HistoryScript? History { get; private set; }

    public void Build(Shell.MainScreenContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var history = HistoryView.Build(context.SubPages, context);
        context.Menu.historyScriptState = history;
        history.menuManager = context.Menu;
        History = history;
    }
}
