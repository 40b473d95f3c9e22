/*
 * Runs the friends page, whose list shows either the player's friends or the one player found by
 * id. Opening the page or emptying the search field sends the friend request, and its answer
 * rebuilds the list and sorts it by level. A text of at least five characters starts a lookup,
 * with a spinner until the answer comes. Both paths clear and refill listFriends, which also
 * carries the order the sort toggles work on. Awake wires the toggles and the field to these
 * paths.
 */
using System.Collections;
using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;
using M = Quorvane.Client.Social.Friends.FriendsMetrics;

namespace Quorvane.Client.Social.Friends;

/// <summary>The friends page of the profile tab: the friend list sorted by level or name, and the search by player id.</summary>
public sealed class FriendsScript : SubAbstractPages
{
    public required Toggle toggleAZ { get; init; }
    public required Toggle toggleRating { get; init; }
    public required Template<FriendsButtonScript> prefFriend { get; init; }
    public required Element parent { get; init; }
    public required InputField inputFriend { get; init; }
    public required Element loader { get; init; }
    public required Element message { get; init; }
    /// <summary>
    /// Both sorts replace this list with a new one, so a reference kept from before a sort goes
    /// stale.
    /// </summary>
    public List<FriendsButtonScript> listFriends { get; private set; } = [];
    public Routine? _rotateSequence { get; private set; }

    /// <summary>Shown when the friend list is empty.</summary>
    public Element? emptyNotice { get; init; }

    /// <summary>Tabs of the main screen.</summary>
    public IMainScreen? Screen { get; set; }

    protected override void Awake()
    {
        // The listeners drop the new value, because Toggle reads the state from the toggles
        // themselves.
        toggleRating.OnValueChanged.AddListener(_ => Toggle(false));
        toggleAZ.OnValueChanged.AddListener(_ => Toggle(true));
        inputFriend.OnValueChanged.AddListener(_ => ValChanged());
    }

    /// <summary>Every request of this page carries all members of the record, the unused ones null.</summary>
    public static Protocol.Friends Request(string request, string? friendId = null, string? findPlayerId = null) => new()
    {
        request = request,
        data = friendId is null && findPlayerId is null ? null : new FindPlayerData { friendId = friendId, findPlayerId = findPlayerId },
    };

    public override void openThisPage()
    {
        Screen?.ShowTab(EnumsHolder.BottomMenus.Profile);
        Set();
        // closeThisPage switches off the page alone, so the parent activated here stays active
        // afterwards.
        Element.Parent?.SetActive(true);
        Element.SetActive(true);
    }

    public override void closeThisPage() => Element.SetActive(false);

    public void Set() =>
        ServiceRequest.Send<FriendsCallBack>(WireEvents.Action, Request(WireRequests.GetFriends), RefusalRule.Description, OnFriendsCallBack);

    public void OnFriendsCallBack(FriendsCallBack answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        ClientLog.Info("getFriends", WireJson.Serialize(answer));
        // A refusal leaves the list as it was, since the clearing comes after this check.
        if (!string.IsNullOrEmpty(answer.description)) return;
        Clear();
        // Keep what was built.
        Guarded.Run("friends", () =>
        {
            foreach (var friend in answer.friends ?? [])
            {
                if (friend == null) continue;
                var item = prefFriend.Instantiate(parent);
                item.Setparams(friend, fromList: true);
                listFriends.Add(item);
            }
        });
        ReSortRating();
        // Counts the items built, not the entries received, so an answer holding nothing but null
        // entries also brings up the notice.
        emptyNotice?.SetActive(listFriends.Count == 0);
    }

    /// <summary>Runs at every change of the search text.</summary>
    public void ValChanged()
    {
        // The notice speaks of the friend list, so it goes as soon as the text changes;
        // OnFriendsCallBack decides anew whether to show it.
        emptyNotice?.SetActive(false);
        if (string.IsNullOrEmpty(inputFriend.Text))
        {
            message.SetActive(false);
            Set();
            return;
        }
        Clear();
        SearchFriend();
    }

    public void SearchFriend()
    {
        var text = inputFriend.Text ?? "";
        // With "1234" nothing is sent, while "12345" starts a lookup; ValChanged has emptied the
        // list by then in both cases.
        if (text.Length < M.MinSearchLength) return;
        loader.SetActive(true);
        message.SetActive(false);
        // Typing on can start a lookup while the spinner still turns; two routines at once would
        // turn it at double speed.
        _rotateSequence?.Stop();
        _rotateSequence = StartRoutine(Spin());
        // The last callback hands null to the same handler, so a failed lookup also stops the
        // spinner and shows the notice.
        ServiceRequest.Send<FriendsCallBack>(WireEvents.Action, Request(WireRequests.GetPlayerById, findPlayerId: text),
            RefusalRule.Error, OnFindFriendsCallBack, _ => OnFindFriendsCallBack(null));
    }

    public void OnFindFriendsCallBack(FriendsCallBack? answer)
    {
        loader.SetActive(false);
        _rotateSequence?.Stop();
        _rotateSequence = null;
        // A null answer already satisfies the first half, so answer.error is not read on null.
        if (answer?.findPlayer == null || answer.error != null)
        {
            message.SetActive(true);
            return;
        }
        Guarded.Run("error", () =>
        {
            // Answers to two quick searches can both arrive after ValChanged cleared the list;
            // clearing again keeps a single result.
            Clear();
            var item = prefFriend.Instantiate(parent);
            item.Setparams(answer.findPlayer);
            listFriends.Add(item);
        });
    }

    /// <summary>The two sort toggles act as a pair.</summary>
    public void Toggle(bool isAZ)
    {
        // Switching a lit toggle off lights its partner, so one of the two stays on. The partner
        // is set without notifying, or its listener would run this method again.
        if (isAZ)
        {
            if (!toggleAZ.IsOn)
            {
                toggleRating.SetIsOnWithoutNotify(true);
                ReSortRating();
            }
            else
            {
                toggleRating.SetIsOnWithoutNotify(false);
                ReSortAZ();
            }
            return;
        }
        if (toggleRating.IsOn)
        {
            toggleAZ.SetIsOnWithoutNotify(false);
            ReSortRating();
        }
        else
        {
            toggleAZ.SetIsOnWithoutNotify(true);
            ReSortAZ();
        }
    }

    /// <summary>Stable ascending by level, shown in reverse: highest on top, the later received first among equals.</summary>
    public void ReSortRating()
    {
        listFriends = listFriends.OrderBy(f => f.friendLevel).ToList();
        // Each item moves to the top in turn, so the last one ends up first: levels 3, 7, 5 are
        // sorted to 3, 5, 7 and shown as 7, 5, 3.
        for (int i = 0; i < listFriends.Count; i++) listFriends[i].Element.SetAsFirstSibling();
    }

    /// <summary>Stable ascending by name, shown top to bottom.</summary>
    public void ReSortAZ()
    {
        // The invariant culture gives the same order whatever language the device is set to.
        listFriends = listFriends.OrderBy(f => f.friendName, StringComparer.InvariantCulture).ToList();
        for (int i = 0; i < listFriends.Count; i++) listFriends[i].Element.SetAsLastSibling();
    }

    private void Clear() => Templates.ClearList(listFriends);

    // One turn a way every few seconds, for as long as the lookup runs.
    private IEnumerator Spin()
    {
        while (true)
        {
            // A turn of 3 seconds makes 120 degrees per second; scaling by the frame time keeps
            // that speed at any frame rate, 6 degrees for a frame of 0.05 s.
            loader.LocalRotation -= 360f / M.SpinnerTurn * DeltaTime;
            yield return null;
        }
    }
}
