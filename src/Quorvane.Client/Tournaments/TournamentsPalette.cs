using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Tournaments;

/// <summary>Colours of the competitive screens beyond the shared tokens.</summary>
internal sealed class TournamentsPalette : Theme
{
    private TournamentsPalette()
    {
    }

    public static readonly Color32 Line = Color32.FromHex(0x2C3760);
    public static readonly Color32 Mine = Color32.FromHex(0x2A3A1E);
    public static readonly Color32 MineEdge = Positive;
    public static readonly Color32 Leave = Color32.FromHex(0x8A2438);
    public static readonly Color32 Gold = Accent;
    public static readonly Color32 Silver = Color32.FromHex(0xC9D1E6);
    public static readonly Color32 Bronze = Color32.FromHex(0xD98E4A);
    public static readonly Color32 BarBack = Color32.FromHex(0x111829);
    public static readonly Color32 Vip = Color32.FromHex(0xC084FC);

    /// <summary>The medal colour of a rank (1-based); plain surface beyond the podium.</summary>
    public static Color32 RankColor(int rank) => rank switch { 1 => Gold, 2 => Silver, 3 => Bronze, _ => Raised };
}
