using Quorvane.Client.Skin;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.StatisticsTab;

/// <summary>The sport icons of the statistics bar and menu, in bar order; each carries its display name.</summary>
public static class StatisticsSports
{
    public static readonly SportIcon[] Bar =
    [
        new(Icons.Football, "Football"),
        new(Icons.IceHockey, "Ice Hockey"),
        new(Icons.Basketball, "Basketball"),
        new(Icons.Tennis, "Tennis"),
        new(Icons.Volleyball, "Volleyball"),
        new(Icons.AmericanFootball, "American Football"),
        new(Icons.Baseball, "Baseball"),
        new(Icons.Handball, "Handball"),
    ];

    /// <summary>The sport numbers of the bar positions, for the catalogue screens (same order as <see cref="Bar"/>).</summary>
    public static readonly int[] SportIds = [1, 2, 3, 4, 5, 6, 11, 29];
}
