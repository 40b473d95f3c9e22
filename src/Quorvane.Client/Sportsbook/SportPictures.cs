using Quorvane.Client.Skin;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Sportsbook;

/// <summary>The sport pictures (icon glyphs) and the table from sport id to picture index; index 0 is the generic sport.</summary>
public static class SportPictures
{
    /// <summary>Pictures by index, as the table below points into them.</summary>
    public static readonly int[] sprSports =
    [
        Icons.SportGeneric, Icons.Football, Icons.IceHockey, Icons.Basketball, Icons.Tennis, Icons.Volleyball,
        Icons.AmericanFootball, Icons.Baseball, Icons.Boxing, Icons.Golf, Icons.Handball,
    ];

    /// <summary>A new copy of the sport id to picture index table.</summary>
    public static Dictionary<int, int> CreateIndex() => new()
    {
        [1] = 1, [2] = 2, [3] = 3, [4] = 4, [5] = 5, [6] = 6, [11] = 7, [17] = 8, [27] = 9, [29] = 10,
    };
}
