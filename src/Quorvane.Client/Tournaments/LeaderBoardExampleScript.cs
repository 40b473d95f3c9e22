/*
 * Fills one leaderboard row from a player's data and runs its friend actions. Bind has to supply
 * the elements before Awake hooks the two buttons, and Setparams has to set ID before either
 * button is used, since both requests send it. FriendInfo asks for the player's status; its answer
 * picks the icon and toggles the sliding part through Slide. AddFriend sends a friend request and
 * then shows the icon at index 1, which also serves as the mark that blocks another request.
 */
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
public sealed class LeaderBoardExampleScript : Behaviour
{
    public Label txtNumber { get; private set; } = null!;
    public Image imgProfile { get; private set; } = null!;
    public Slider slider { get; private set; } = null!;
    public Label txtName { get; private set; } = null!;
    public Label txtID { get; private set; } = null!;
    public Label txtXP { get; private set; } = null!;
    public Label txtPoints { get; private set; } = null!;
    public Label txtLevel { get; private set; } = null!;
    public IconGlyph imgFriend { get; private set; } = null!;
    /// <summary>
    /// Indexed by the friendStatus of the answer, so the order matters. Index 1 is also the icon
    /// AddFriend sets and checks.
    /// </summary>
    public int[] sprFriends { get; private set; } = [Icons.Plus, Icons.Clock, Icons.Users];
    public Element rectTransform { get; private set; } = null!;
    public Color32 colorMine { get; private set; } = TournamentsPalette.Mine;
    public Panel? background { get; private set; }
    public Panel? rankBadge { get; private set; }
    /// <summary>
    /// Where the sliding part is heading, not where it is now: 0 for rest, otherwise its width.
    /// </summary>
    private float posX;
    public int ID { get; private set; }
    public Button btnInfo { get; private set; } = null!;
    public Button btnAddFriend { get; private set; } = null!;

    /// <summary>
    /// The latest slide, kept so that a new one can stop it; two running at once would pull the
    /// part towards different targets.
    /// </summary>
    private Routine? _slide;

    /// <summary>Takes its elements, once, as the view builds them.</summary>
    public void Bind(Label txtNumber, Image imgProfile, Slider slider, Label txtName, Label txtID, Label txtXP, Label txtPoints,
        Label txtLevel, IconGlyph imgFriend, Element rectTransform, Panel? background, Panel? rankBadge, Color32 colorMine, Button btnInfo,
        Button btnAddFriend)
    {
        this.txtNumber = txtNumber;
        this.imgProfile = imgProfile;
        this.slider = slider;
        this.txtName = txtName;
        this.txtID = txtID;
        this.txtXP = txtXP;
        this.txtPoints = txtPoints;
        this.txtLevel = txtLevel;
        this.imgFriend = imgFriend;
        this.rectTransform = rectTransform;
        this.background = background;
        this.rankBadge = rankBadge;
        this.colorMine = colorMine;
        this.btnInfo = btnInfo;
        this.btnAddFriend = btnAddFriend;
    }

    protected override void Awake()
    {
        btnInfo.OnClick.Set(FriendInfo);
        btnAddFriend.OnClick.Set(AddFriend);
    }

    /// <summary>
    /// Shows the player at rank number and keeps the id for the later requests. Numbers are
    /// formatted with the invariant culture, so the device's language does not change them.
    /// </summary>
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
        // Marks the row of the player whose id equals BettingManagerScript.ID; a row bound without
        // a background is left unmarked.
        if (player.id == BettingManagerScript.ID && background != null) background.Color = colorMine;
        // Without a picture link the image and its colour stay as the view built them. The link is
        // loaded in a routine, so the row's texts show without waiting for it.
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

    /// <summary>
    /// An answer without a player, or with a status outside the icon array (0 to 2 by default),
    /// changes nothing and the row does not slide. A valid answer toggles, so a second tap on info
    /// slides the part back.
    /// </summary>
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
        // The icon itself is the record of a sent request. A status of 1 from FriendInfo shows the
        // same icon and so blocks sending too.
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
        // The target flips at once, not when the motion ends, so a call in mid-slide turns the
        // part around. With a width of 600 the targets run 600, 0, 600.
        posX = posX == 0 ? rectTransform.SizeDelta.X : 0;
        _slide?.Stop();
        _slide = StartRoutine(SlideTo(posX));
    }

    /// <summary>
    /// Eases out: each frame covers a share of the remaining distance, about a sixth at 60 frames
    /// per second. The share is capped at 1 so that a frame longer than 0.1 seconds cannot
    /// overshoot.
    /// </summary>
    private IEnumerator SlideTo(float x)
    {
        yield return Wait.EndOfFrame;
        var target = new Vector2(x, rectTransform.AnchoredPosition.Y);
        while (Vector2.Distance(rectTransform.AnchoredPosition, target) > 10)
        {
            rectTransform.AnchoredPosition = Vector2.Lerp(rectTransform.AnchoredPosition, target, Math.Min(1f, DeltaTime * 10));
            yield return null;
        }
        // The easing only approaches its target, so the loop ends within 10 units and this line
        // sets the exact position.
        rectTransform.AnchoredPosition = target;
    }
}
