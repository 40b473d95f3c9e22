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
public sealed class FriendsButtonScript : Behaviour
{
    public const string AddText = "Add friend";
    public const string RemoveText = "Remove";
    public const string AcceptText = "Accept";
    public const string IncomingText = "Wants to be your friend";
    public const string SentText = "Request sent";

    /// <summary>The service's friendStatus: no request from the player, the player's request waiting, friends.</summary>
    public const int StatusNone = 0, StatusRequested = 1, StatusFriends = 2;

    public required Image imgProfile { get; init; }
    public required Slider slider { get; init; }
    public required Element imgEnlarged { get; init; }
    public required Label txtName { get; init; }
    public required Label txtID { get; init; }
    public required Label txtLevel { get; init; }

    /// <summary>"Wants to be your friend" or "Request sent"; empty between friends and strangers.</summary>
    public Label? txtRelation { get; init; }

    /// <summary>The other player asked to be this player's friend and waits for an answer.</summary>
    public bool isIncoming { get; private set; }
    public required Button btnAddRemove { get; init; }
    public Color32 addFriendColor { get; init; } = Theme.Positive;
    public Color32 removeFriendColor { get; init; } = Theme.Live;
    public string friendName { get; private set; } = "";
    public int friendLevel { get; private set; }
    public int ID { get; private set; }
    public float posX { get; private set; }
    public bool isOpen { get; private set; }
    public bool isFriend { get; private set; } = true;
    public bool isEnlarged { get; private set; }

    /// <summary>The page that owns this item (its list loses the item on removal).</summary>
    public FriendsScript? page { get; init; }

    /// <summary>The item's rectangle, whose height follows the expanded state.</summary>
    public Element? thisRect { get; init; }

    /// <summary>The item's head: tapping it expands or collapses the item.</summary>
    public required Button btnItem { get; init; }

    public Label? ButtonLabel => btnAddRemove.Element.GetInChildren<Label>(true);

    protected override void Awake()
    {
        btnItem.OnClick.Set(Enlarge);
        btnAddRemove.OnClick.Set(RemoveFriend);
    }

    /// <summary>
    /// Fills the item. <paramref name="fromList"/>: the entry comes from the player's friend list, where a player
    /// without the player's own request can only be one who asked: an incoming request.
    /// </summary>
    public void Setparams(AlreadyFriendData friend, bool fromList = false)
    {
        ArgumentNullException.ThrowIfNull(friend);
        isIncoming = fromList && friend.friendStatus == StatusNone;
        friendName = friend.nickName ?? "";
        ID = friend.playerId != 0 ? friend.playerId : friend.friendId;
        isFriend = friend.friendStatus != 0;
        txtID.Text = ID.ToString(CultureInfo.InvariantCulture);
        txtName.Text = friend.nickName ?? "";
        friendLevel = friend.level;
        slider.Value = friend.xp;
        txtLevel.Text = "Level " + friend.level.ToString(CultureInfo.InvariantCulture);
        SetEnlarge(friend.friendStatus == 0);
        ShowRelation(friend.friendStatus);
        if (!string.IsNullOrEmpty(friend.picture))
        {
            imgProfile.Color = Color32.White;
            StartRoutine(BettingManagerScript.GetImageFromLink(imgProfile, friend.picture));
        }
    }

    public void SetEnlarge(bool isNotaFriend)
    {
        if (btnAddRemove.TargetGraphic is { } g) g.Color = isNotaFriend ? addFriendColor : removeFriendColor;
        if (ButtonLabel is { } label) label.Text = isNotaFriend ? (isIncoming ? AcceptText : AddText) : RemoveText;
    }

    private void ShowRelation(int status)
    {
        if (txtRelation == null) return;
        txtRelation.Text = status switch
        {
            StatusNone when isIncoming => IncomingText,
            StatusRequested => SentText,
            _ => "",
        };
    }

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
        if (answer?.findPlayer is not { } found) return;
        isFriend = found.friendStatus != 0;
        SetEnlarge(found.friendStatus == 0);
        ShowRelation(found.friendStatus);
    }

    /// <summary>The button: removes a friend, or asks a player to be one.</summary>
    public void RemoveFriend()
    {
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
        if (answer?.friend is not { } friend)
        {
            Refused(answer?.description);
            return;
        }
        isFriend = friend.friendStatus != 0;
        if (isFriend) isIncoming = false;
        SetEnlarge(friend.friendStatus == 0);
        ShowRelation(friend.friendStatus);
    }

    public void OnRemoveFriendsCallBack(FindRemoveCallbackData answer)
    {
        if (answer is not { code: 0 })
        {
            Refused(answer?.description);
            return;
        }
        page?.listFriends.Remove(this);
        Element.Destroy();
    }

    /// <summary>The service's reason for a refusal, in the main screen's popup.</summary>
    private void Refused(string? reason)
    {
        var text = string.IsNullOrWhiteSpace(reason) ? RefusedText : reason;
        if (page?.Screen is { } screen) screen.ShowPopup(text, "OK", screen.HidePopup);
    }

    public const string RefusedText = "That did not work. Please try again.";

    private static string Text(int id) => id.ToString(CultureInfo.InvariantCulture);
}
