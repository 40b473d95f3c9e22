using System.Globalization;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Tournaments;

/// <summary>One ranked player of an expanded tournament, with a bar relative to the leader.</summary>
#pragma warning disable IDE1006 // member names are the game's own
public sealed class TournamentPlayerScript : Behaviour
{
    public Label txtNum = null!;
    public Label txtID = null!;
    public Slider slider = null!;
    public Label txtRowName = null!;
    public Image imgProfile = null!;
    public Panel? background;
    public Panel? rankBadge;

    /// <summary>The score beside the bar (net chips), when the row shows one.</summary>
    public Label? txtScore;
    public Color32 colorMine = TournamentsPalette.Mine;

    public TournamentPlayer? player;

    /// <summary>The bar of a score against the leader's; empty when the leader has nothing above 0 to compare with.</summary>
    public static float BarOf(float conValue, float leader) => leader > 0 ? Math.Clamp(conValue / leader, 0f, 1f) : 0f;

    public void Set(TournamentPlayer tournamentPlayer, int num)
    {
        player = tournamentPlayer ?? throw new ArgumentNullException(nameof(tournamentPlayer));
        txtNum.Text = (num + 1).ToString(CultureInfo.InvariantCulture);
        if (rankBadge != null) rankBadge.Color = TournamentsPalette.RankColor(num + 1);
        if (num < 3) txtNum.Color = TournamentsPalette.OnAccent;
        txtID.Text = "Tour ID: " + tournamentPlayer.playerId.ToString(CultureInfo.InvariantCulture);
        slider.Value = BarOf(tournamentPlayer.conValue, BettingManagerScript.tournamentconValue);
        txtRowName.Text = tournamentPlayer.nickName ?? "";
        if (txtScore != null)
            txtScore.Text = (tournamentPlayer.conValue > 0 ? "+" : "") + NumberFormat.General(tournamentPlayer.conValue);
        if (!string.IsNullOrEmpty(tournamentPlayer.picture))
        {
            imgProfile.Color = Color32.White;
            StartRoutine(BettingManagerScript.GetImageFromLink(imgProfile, tournamentPlayer.picture));
        }
        if (tournamentPlayer.playerId == BettingManagerScript.ID && background != null) background.Color = colorMine;
    }
}
#pragma warning restore IDE1006
