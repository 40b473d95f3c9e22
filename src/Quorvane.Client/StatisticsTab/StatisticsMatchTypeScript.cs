using System.Numerics;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.StatisticsTab;

#pragma warning disable IDE1006 // member names are the game's own
/// <summary>A comparison row: the figure's name, both figures and a bar per side.</summary>
public sealed class StatisticsMatchTypeScript : Component
{
    public Label txtType = null!;
    public Label txtT1 = null!;
    public Label txtT2 = null!;
    /// <summary>The home bar fills from the middle to the left, the away bar from the middle to the right.</summary>
    public Image sliderT1 = null!;
    public Image sliderT2 = null!;

    public void Set(string? name, string home, string away, double homeValue, double awayValue)
    {
        txtType.Text = name ?? "";
        txtT1.Text = home;
        txtT2.Text = away;
        var (h, a) = StatsRules.Fills(homeValue, awayValue);
        sliderT1.FillAmount = h;
        sliderT2.FillAmount = a;
        // The side ahead reads brighter.
        txtT1.Color = homeValue > awayValue ? StatisticsPalette.Text : StatisticsPalette.Secondary;
        txtT2.Color = awayValue > homeValue ? StatisticsPalette.Text : StatisticsPalette.Secondary;
    }

    public void Set(MatchStat stat)
    {
        ArgumentNullException.ThrowIfNull(stat);
        Set(stat.TypeName, NumberFormat.Plain(stat.HomeValue), NumberFormat.Plain(stat.AwayValue), stat.HomeValue, stat.AwayValue);
    }
}
#pragma warning restore IDE1006
