/*
 * Runs one row of the friends page. Setparams fills the row from a player record, a tap on its
 * head goes to Enlarge, and a tap on its button goes to RemoveFriend, which adds or removes
 * depending on isFriend. Each request is answered in a callback: a new status updates isFriend and
 * repaints the button through SetEnlarge, while a confirmed removal takes the row out of the
 * page's listFriends and destroys it. The field isFriend and the button's look must change
 * together, because the look tells the player which request the next tap sends.
 */
using System.Globalization;
using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using M = Quorvane.Client.Social.Friends.FriendsMetrics;

namespace Quorvane.Client.Social.Friends;

/// <summary>One player of the friends page: avatar, name, number, level; expands to its add or remove button.</summary>
#pragma warning disable IDE1006 // member names are the game's own
public sealed class FriendsButtonScript : Behaviour
{
    public const string AddText = "Add friend";
    public const string RemoveText = "Remove";

    public Image imgProfile = null!;
    public Slider slider = null!;
    public Element imgEnlarged = null!;
    public Label txtName = null!;
    public Label txtID = null!;
    public Label txtLevel = null!;
    public Button btnAddRemove = null!;
    public Color32 addFriendColor = Theme.Positive;
    public Color32 removeFriendColor = Theme.Live;
    public string friendName = "";
    public int friendLevel;
    public int ID;
    public float posX;
    public bool isOpen;
    public bool isFriend = true;
    public bool isEnlarged;

    /// <summary>The page that owns this item (its list loses the item on removal).</summary>
    public FriendsScript? page;

    /// <summary>The item's rectangle, whose height follows the expanded state.</summary>
    public Element? thisRect;

    /// <summary>The item's head: tapping it expands or collapses the item.</summary>
    public Button btnItem = null!;

    public Label? ButtonLabel => btnAddRemove.Element.GetInChildren<Label>(true);

    /// <summary>
    /// Both buttons are used here without a null check, so the builder must have assigned them
    /// before this runs.
    /// </summary>
    protected override void Awake()
    {
        btnItem.OnClick.Set(Enlarge);
        btnAddRemove.OnClick.Set(RemoveFriend);
    }

    public void Setparams(AlreadyFriendData friend)
    {
        ArgumentNullException.ThrowIfNull(friend);
        friendName = friend.nickName ?? "";
        // A playerId of 0 counts as missing: playerId 0 with friendId 42 gives ID 42. Later
        // requests send this ID.
        ID = friend.playerId != 0 ? friend.playerId : friend.friendId;
        // Only status 0 means "not a friend"; any other value counts as a friend.
        isFriend = friend.friendStatus != 0;
        txtID.Text = ID.ToString(CultureInfo.InvariantCulture);
        txtName.Text = friend.nickName ?? "";
        friendLevel = friend.level;
        slider.Value = friend.xp;
        txtLevel.Text = "Level " + friend.level.ToString(CultureInfo.InvariantCulture);
        SetEnlarge(friend.friendStatus == 0);
        if (!string.IsNullOrEmpty(friend.picture))
        {
            imgProfile.Color = Color32.White;
            StartRoutine(BettingManagerScript.GetImageFromLink(imgProfile, friend.picture));
        }
    }

    /// <summary>
    /// Changes only the button's colour and text, not the row's size. The flag is the reverse of
    /// isFriend, so callers pass friendStatus == 0.
    /// </summary>
    public void SetEnlarge(bool isNotaFriend)
    {
        if (btnAddRemove.TargetGraphic is { } g) g.Color = isNotaFriend ? addFriendColor : removeFriendColor;
        if (ButtonLabel is { } label) label.Text = isNotaFriend ? AddText : RemoveText;
    }

    /// <summary>
    /// Switches the row between 180 and 285 units high and keeps its width. Each expansion also
    /// asks for the player's status again, so the button can correct itself; collapsing sends
    /// nothing.
    /// </summary>
    public void Enlarge()
    {
        isEnlarged = !isEnlarged;
        var rect = thisRect ?? Element;
        rect.SizeDelta = new System.Numerics.Vector2(rect.SizeDelta.X, isEnlarged ? M.ItemExpandedHeight : M.ItemHeight);
        if (isEnlarged)
        {
            imgEnlarged.SetActive(true);
            FriendInfo();
        }
        else
        {
            imgEnlarged.SetActive(false);
        }
    }

    public void FriendInfo() =>
        ServiceRequest.Send<FriendsCallBack>(WireEvents.Action, FriendsScript.Request(WireRequests.GetPlayerById, findPlayerId: Text(ID)),
            RefusalRule.Description, OnFindFriendsCallBack);

    public void OnFindFriendsCallBack(FriendsCallBack answer)
    {
        // An answer without a player leaves the button as it was.
        if (answer?.findPlayer is not { } found) return;
        isFriend = found.friendStatus != 0;
        SetEnlarge(found.friendStatus == 0);
    }

    /// <summary>The button: removes a friend, or asks a player to be one.</summary>
    public void RemoveFriend()
    {
        // The row does not change here; it waits for the answer to the request.
        if (isFriend)
        {
            var remove = FriendsScript.Request(WireRequests.FriendRequestRemove, friendId: Text(ID));
            ClientLog.Info("friendRequestRemove", WireJson.Serialize(remove));
            ServiceRequest.Send<FindRemoveCallbackData>(WireEvents.Action, remove, RefusalRule.None, OnRemoveFriendsCallBack);
            return;
        }
        var add = FriendsScript.Request(WireRequests.FriendRequest, friendId: Text(ID));
        ClientLog.Info("friendRequest", WireJson.Serialize(add));
        ServiceRequest.Send<Protocol.Friends>(WireEvents.Action, add, RefusalRule.None, OnAddFriendsCallBack);
    }

    public void OnAddFriendsCallBack(Protocol.Friends answer)
    {
        // The status in the answer decides, not the tap: a friendStatus of 0 keeps the button on
        // "Add friend".
        if (answer?.friend is not { } friend) return;
        isFriend = friend.friendStatus != 0;
        SetEnlarge(friend.friendStatus == 0);
    }

    public void OnRemoveFriendsCallBack(FindRemoveCallbackData answer)
    {
        // A missing answer or any code other than 0 keeps the row.
        if (answer is not { code: 0 }) return;
        // The row leaves the list before it is destroyed, so that a later sort does not reach a
        // destroyed element.
        page?.listFriends.Remove(this);
        Element.Destroy();
    }

    private static string Text(int id) => id.ToString(CultureInfo.InvariantCulture);
}
#pragma warning restore IDE1006
