using Quorvane.Ui.Rendering;

namespace Quorvane.Client.StatisticsTab;

/// <summary>Colours of the statistics screens and the bet history.</summary>
internal sealed class StatisticsPalette : Theme
{
    private StatisticsPalette()
    {
    }

    public static readonly Color32 Line = Color32.FromHex(0x2C3760);
    /// <summary>The home side's bars and marks.</summary>
    public static readonly Color32 Home = Color32.FromHex(0x3D8BFF);
    /// <summary>The away side's bars and marks.</summary>
    public static readonly Color32 Away = Color32.FromHex(0xFF8A3D);
    public static readonly Color32 Track = Color32.FromHex(0x2A3452);
    public static readonly Color32 YellowCard = Color32.FromHex(0xFFD43B);
    public static readonly Color32 RedCard = Color32.FromHex(0xFF3B5C);
    public static readonly Color32 Goal = Color32.FromHex(0xFFFFFF);
    public static readonly Color32 Header = Color32.FromHex(0x141B2E);
}
