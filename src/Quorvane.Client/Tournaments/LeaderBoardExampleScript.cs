using Quorvane.Client.Skin;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Quorvane.Client.Net;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Tournaments;

/// <summary>One ranked player of a leaderboard; its stats part slides aside to show the friend status and request.</summary>
#pragma warning disable IDE1006 // member names are the game's own
public sealed class LeaderBoardExampleScript : Behaviour
{
    public Label txtNumber = null!;
    public Image imgProfile = null!;
    public Slider slider = null!;
    public Label txtName = null!;
    public Label txtID = null!;
    public Label txtXP = null!;
    public Label txtPoints = null!;
    public Label txtLevel = null!;
    public IconGlyph imgFriend = null!;
    public int[] sprFriends = [Icons.Plus, Icons.Clock, Icons.Users];
    public Element rectTransform = null!;
    public Color32 colorMine = TournamentsPalette.Mine;
    public Panel? background;
    public Panel? rankBadge;
    public float posX;
    public int ID;
    public Button btnInfo = null!;
    public Button btnAddFriend = null!;

    private Routine? _slide;

    protected override void Awake()
    {
        btnInfo.OnClick.Set(FriendInfo);
        btnAddFriend.OnClick.Set(AddFriend);
    }

    public void Setparams(ProfilePlayer player, int number)
    {
        ArgumentNullException.ThrowIfNull(player);
        txtNumber.Text = number.ToString(CultureInfo.InvariantCulture);
        if (rankBadge != null) rankBadge.Color = TournamentsPalette.RankColor(number);
        if (number <= 3) txtNumber.Color = TournamentsPalette.OnAccent;
        txtName.Text = player.nickName ?? "";
        txtID.Text = "ID: " + player.id.ToString(CultureInfo.InvariantCulture);
        ID = player.id;
        txtXP.Text = "XP: " + NumberFormat.General(player.xp);
        slider.Value = player.xp;
        txtPoints.Text = player.points.ToString(CultureInfo.InvariantCulture);
        txtLevel.Text = "Level " + player.level.ToString(CultureInfo.InvariantCulture);
        if (player.id == BettingManagerScript.ID && background != null) background.Color = colorMine;
        if (!string.IsNullOrEmpty(player.picture))
        {
            imgProfile.Color = Color32.White;
            StartRoutine(BettingManagerScript.GetImageFromLink(imgProfile, player.picture));
        }
    }

    /// <summary>The info action: looks up the friend status, shows its icon and slides the row.</summary>
    public void FriendInfo() =>
        ServiceRequest.Send<FriendsCallBack>(WireEvents.Action, new Friends
        {
            request = WireRequests.GetPlayerById,
            data = new FindPlayerData { findPlayerId = ID.ToString(CultureInfo.InvariantCulture) },
        }, RefusalRule.Description, OnFriendInfo);

    private void OnFriendInfo(FriendsCallBack answer)
    {
        if (answer.findPlayer is not { } found) return;
        int status = found.friendStatus;
        if (status < 0 || status >= sprFriends.Length) return;
        imgFriend.Glyph = sprFriends[status];
        Slide();
    }

    /// <summary>The add-friend action: one request per row; a sent request shows icon 1.</summary>
    public void AddFriend()
    {
        if (sprFriends.Length > 1 && imgFriend.Glyph == sprFriends[1]) return;
        ServiceRequest.Send<Friends>(WireEvents.Action, new Friends
        {
            request = WireRequests.FriendRequest,
            data = new FindPlayerData { friendId = ID.ToString(CultureInfo.InvariantCulture) },
        }, RefusalRule.Description, _ => imgFriend.Glyph = sprFriends[1]);
    }

    /// <summary>Flips the sliding part between rest (0) and its own width.</summary>
    public void Slide()
    {
        posX = posX == 0 ? rectTransform.SizeDelta.X : 0;
        _slide?.Stop();
        _slide = StartRoutine(SlideTo(posX));
    }

    private IEnumerator SlideTo(float x)
    {
        yield return Wait.EndOfFrame;
        var target = new Vector2(x, rectTransform.AnchoredPosition.Y);
        while (Vector2.Distance(rectTransform.AnchoredPosition, target) > 10)
        {
            rectTransform.AnchoredPosition = Vector2.Lerp(rectTransform.AnchoredPosition, target, Math.Min(1f, DeltaTime * 10));
            yield return null;
        }
        rectTransform.AnchoredPosition = target;
    }
}
#pragma warning restore IDE1006
