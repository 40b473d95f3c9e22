using System.Numerics;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.StatisticsTab;

/// <summary>A comparison row: the figure's name, both figures and a bar per side.</summary>
public sealed class StatisticsMatchTypeScript : Component
{
    public Label txtType { get; private set; } = null!;
    public Label txtT1 { get; private set; } = null!;
    public Label txtT2 { get; private set; } = null!;
    /// <summary>The home bar fills from the middle to the left, the away bar from the middle to the right.</summary>
    public Image sliderT1 { get; private set; } = null!;
    public Image sliderT2 { get; private set; } = null!;

    /// <summary>Takes its elements, once, as the view builds them.</summary>
    public void Bind(Label txtType, Label txtT1, Label txtT2, Image sliderT1, Image sliderT2)
    {
        this.txtType = txtType;
        this.txtT1 = txtT1;
        this.txtT2 = txtT2;
        this.sliderT1 = sliderT1;
        this.sliderT2 = sliderT2;
    }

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
