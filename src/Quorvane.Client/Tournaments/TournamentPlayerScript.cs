/*
 * Fills one player row of an expanded tournament: place, id, name, score, picture and a bar
 * measured against the leader. The leader's score is not passed in but read from a static value on
 * BettingManagerScript, which OpenTournament writes before it fills the rows. Bind must come
 * before Set, which uses the bound elements; badge, background and score label may be null and are
 * then skipped.
 */
using System.Globalization;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Tournaments;

/// <summary>One ranked player of an expanded tournament, with a bar relative to the leader.</summary>
public sealed class TournamentPlayerScript : Behaviour
{
    public Label txtNum { get; private set; } = null!;
    public Label txtID { get; private set; } = null!;
    public Slider slider { get; private set; } = null!;
    public Label txtRowName { get; private set; } = null!;
    public Image imgProfile { get; private set; } = null!;
    public Panel? background { get; private set; }
    public Panel? rankBadge { get; private set; }

    /// <summary>The score beside the bar (net chips), when the row shows one.</summary>
    public Label? txtScore { get; private set; }
    public Color32 colorMine { get; private set; } = TournamentsPalette.Mine;

    public TournamentPlayer? player { get; private set; }

    /// <summary>Takes its elements, once, as the view builds them.</summary>
    public void Bind(Label txtNum, Label txtID, Slider slider, Label txtRowName, Image imgProfile, Panel? background, Panel? rankBadge,
        Label? txtScore, Color32 colorMine)
    {
        this.txtNum = txtNum;
        this.txtID = txtID;
        this.slider = slider;
        this.txtRowName = txtRowName;
        this.imgProfile = imgProfile;
        this.background = background;
        this.rankBadge = rankBadge;
        this.txtScore = txtScore;
        this.colorMine = colorMine;
    }

    /// <summary>The bar of a score against the leader's; empty when the leader has nothing above 0 to compare with.</summary>
    public static float BarOf(float conValue, float leader) => leader > 0 ? Math.Clamp(conValue / leader, 0f, 1f) : 0f;

    /// <summary>
    /// Takes a place counted from 0 and shows it counted from 1, so num 0 reads "1".
    /// </summary>
    public void Set(TournamentPlayer tournamentPlayer, int num)
    {
        player = tournamentPlayer ?? throw new ArgumentNullException(nameof(tournamentPlayer));
        txtNum.Text = (num + 1).ToString(CultureInfo.InvariantCulture);
        if (rankBadge != null) rankBadge.Color = TournamentsPalette.RankColor(num + 1);
        // Only the first three places change the number's colour; the others keep the one the row
        // was built with.
        if (num < 3) txtNum.Color = TournamentsPalette.OnAccent;
        txtID.Text = "Tour ID: " + tournamentPlayer.playerId.ToString(CultureInfo.InvariantCulture);
        // With a leader at 200, a score of 50 gives 0.25; a negative score is clamped to 0.
        slider.Value = BarOf(tournamentPlayer.conValue, BettingManagerScript.tournamentconValue);
        txtRowName.Text = tournamentPlayer.nickName ?? "";
        if (txtScore != null)
            txtScore.Text = (tournamentPlayer.conValue > 0 ? "+" : "") + NumberFormat.General(tournamentPlayer.conValue);
        if (!string.IsNullOrEmpty(tournamentPlayer.picture))
        {
            // A white tint lets the picture show in its own colours. Without a picture link the
            // placeholder stays untouched.
            imgProfile.Color = Color32.White;
            StartRoutine(BettingManagerScript.GetImageFromLink(imgProfile, tournamentPlayer.picture));
        }
        // Marks the row of the player who is signed in.
        if (tournamentPlayer.playerId == BettingManagerScript.ID && background != null) background.Color = colorMine;
    }
}
