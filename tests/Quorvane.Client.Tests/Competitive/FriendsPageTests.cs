/*
 * Drives the friends page on the real main screen and checks its list, player lookup, sorting and
 * friend requests. A test signs in and opens the page, then either works through the service or
 * passes a made-up answer straight to OnFriendsCallBack, which gives it full control over names,
 * levels and ids. Results are read from three places: the requests recorded on the wire, the
 * page's listFriends, and the elements on the screen. The last two run in opposite orders under
 * the starting sort, so a test has to pick the one it means. Page works after SignIn, because it
 * goes through the main menu's instance.
 */
using System.Globalization;
using Dapper;
using Quorvane.Client.State;
using Quorvane.Client.Social.Friends;
using Quorvane.Protocol;

namespace Quorvane.Client.Tests.Competitive;

/// <summary>The friends page, opened through its page slot on the real main screen against the real service.</summary>
public sealed class FriendsPageTests : CompetitiveTestBase
{
    private static FriendsScript Page => (FriendsScript)Menu.friendsScriptState!;

    /// <summary>
    /// Waits for the first friends answer and gives it two frames to reach the page. Without that,
    /// a late answer could replace the entries a test feeds in.
    /// </summary>
    private void OpenFriends()
    {
        SignIn();
        Open(Menu.friendsScriptState);
        WaitAnswered(WireRequests.GetFriends);
        Host.Step(2);
    }

    /// <summary>
    /// Status 2 makes the entry an existing friend, whose button offers removal. The playerId comes
    /// before the optional friendId, and passing 0 for it exercises the fallback.
    /// </summary>
    private static AlreadyFriendData Friend(string name, int level, int playerId, int friendId = 0, int status = 2) =>
        new() { nickName = name, level = level, playerId = playerId, friendId = friendId, friendStatus = status, xp = 0.5f };

    /// <summary>Names as the screen shows them, top to bottom.</summary>
    private static List<string> OnScreen() =>
        Page.parent.Children.Select(c => c.Get<FriendsButtonScript>()!).Where(f => !f.Element.IsDestroyed).Select(f => f.txtName.Text).ToList();

    [Fact]
    public void FourCharactersSendNoLookupTheFifthSendsOneAndClearingReloads()
    {
        OpenFriends();
        int lists = SentOf(WireRequests.GetFriends).Count;
        // The text grows as "1", "12", "123", "1234", with a frame after each edit, so a lookup
        // put off to the next frame would be caught too.
        foreach (var c in "1234")
        {
            Page.inputFriend.Text += c;
            Host.Step();
        }
        Assert.Empty(SentOf(WireRequests.GetPlayerById));
        Assert.Empty(Page.listFriends);
        Page.inputFriend.Text += "9";
        // No frame runs between the edit and this check, so the lookup has to go out while the
        // text is being set.
        var lookup = Assert.Single(SentOf(WireRequests.GetPlayerById));
        Assert.Contains("\"findPlayerId\":\"12349\"", lookup.Text, StringComparison.Ordinal);
        Assert.True(Page.loader.ActiveSelf);
        Assert.False(Page.message.ActiveSelf);
        // Relies on the service having no player 12349. The notice replaces the loader once the
        // answer arrives.
        Until(() => Page.message.ActiveSelf, "the not-found notice");
        Assert.False(Page.loader.ActiveSelf);

        Page.inputFriend.Text = "";
        Assert.Equal(lists + 1, SentOf(WireRequests.GetFriends).Count);
    }

    [Fact]
    public void SearchFindsARealPlayerWhoCanBeAddedAndRemoved()
    {
        OpenFriends();
        // The id must have at least five digits, since shorter text sends no lookup.
        int other = AddPlayer("Zed", level: 7, xp: 0.25);
        Page.inputFriend.Text = other.ToString(CultureInfo.InvariantCulture);
        Until(() => Page.listFriends.Count == 1, "the player found");
        var item = Page.listFriends[0];
        Assert.Equal(("Zed", other.ToString(CultureInfo.InvariantCulture), "Level 7", 0.25f), (item.txtName.Text, item.txtID.Text, item.txtLevel.Text, item.slider.Value));
        Assert.Equal(FriendsButtonScript.AddText, item.ButtonLabel!.Text);

        // Enlarge is a toggle: 285 high with the details shown, then back to 180 with them hidden.
        // The third call leaves the item open for the button click below.
        item.Enlarge();
        Assert.Equal((true, 285f, true), (item.isEnlarged, item.Element.SizeDelta.Y, item.imgEnlarged.ActiveSelf));
        item.Enlarge();
        Assert.Equal((false, 180f, false), (item.isEnlarged, item.Element.SizeDelta.Y, item.imgEnlarged.ActiveSelf));
        item.Enlarge();
        // The search accounts for one lookup and the enlarging for the others. Waiting for them
        // here keeps a late answer from arriving in the middle of the add.
        WaitAnswered(WireRequests.GetPlayerById, 3);
        item.btnAddRemove.Click();
        Host.Step();
        WaitAnswered(WireRequests.FriendRequest);
        Host.Step();
        Assert.Equal(FriendsButtonScript.RemoveText, item.ButtonLabel!.Text);
        Assert.True(item.isFriend);

        // The same button now removes, and the item leaves both the screen and the list.
        item.btnAddRemove.Click();
        WaitAnswered(WireRequests.FriendRequestRemove);
        Host.Step();
        Assert.True(item.Element.IsDestroyed);
        Assert.Empty(Page.listFriends);
    }

    [Fact]
    public void AddingYourselfShowsTheServicesReason()
    {
        OpenFriends();
        var mine = BettingManagerScript.ID.ToString(CultureInfo.InvariantCulture);
        Page.inputFriend.Text = mine;
        Until(() => Page.listFriends.Count == 1, "the player found");
        var item = Page.listFriends[0];
        Assert.Equal(FriendsButtonScript.AddText, item.ButtonLabel!.Text);

        item.Enlarge();
        WaitAnswered(WireRequests.GetPlayerById, 2);
        Host.Step();
        Host.Click(item.btnAddRemove.Element);
        WaitAnswered(WireRequests.FriendRequest);

        // The expected text is taken from the service's own answer, so the test holds whatever the
        // wording is, as long as it is not empty.
        var reason = (string?)Json(SentOf(WireRequests.FriendRequest)[^1].Answer!)["description"];
        Assert.False(string.IsNullOrEmpty(reason));
        WaitPopup(reason!);
        Assert.Equal(FriendsButtonScript.AddText, item.ButtonLabel!.Text);
    }

    [Fact]
    public async Task AnIncomingRequestIsLabelledAsOneAndAcceptingMakesFriends()
    {
        SignIn();
        // Read here: the service's writer runs the statements below on a thread of its own, outside this test's session.
        int me = BettingManagerScript.ID;
        int other = AddPlayer("Asker", level: 3);
        // From the other player to this one makes the request incoming; the insert further down
        // swaps the direction and makes an outgoing one.
        await Service!.Services.Database.WriteAsync(scope => scope.Connection.Execute(
            "INSERT INTO friend_requests (from_id, to_id, created_at) VALUES (@other, @me, '2026-01-01T00:00:00Z')",
            new { other, me }, scope.Transaction));
        int sent = AddPlayer("Asked", level: 2);
        await Service.Services.Database.WriteAsync(scope => scope.Connection.Execute(
            "INSERT INTO friend_requests (from_id, to_id, created_at) VALUES (@me, @sent, '2026-01-01T00:00:00Z')",
            new { sent, me }, scope.Transaction));
        // Opened after both rows are stored, so that the list the page asks for contains them.
        Open(Menu.friendsScriptState);
        WaitAnswered(WireRequests.GetFriends);
        Until(() => Page.listFriends.Count == 2, "the two requests");

        var incoming = Page.listFriends.Single(f => f.ID == other);
        var outgoing = Page.listFriends.Single(f => f.ID == sent);
        Assert.Equal(FriendsButtonScript.IncomingText, incoming.txtRelation!.Text);
        Assert.Equal(FriendsButtonScript.AcceptText, incoming.ButtonLabel!.Text);
        Assert.Equal(FriendsButtonScript.SentText, outgoing.txtRelation!.Text);
        Assert.Equal(FriendsButtonScript.RemoveText, outgoing.ButtonLabel!.Text);

        incoming.Enlarge();
        WaitAnswered(WireRequests.GetPlayerById);
        Host.Step();
        // The lookup answer that enlarging brings must not turn Accept back into a plain add or
        // remove label.
        Assert.Equal(FriendsButtonScript.AcceptText, incoming.ButtonLabel!.Text);
        Host.Click(incoming.btnAddRemove.Element);
        // Accepting sends the same request as adding; the service has to match it with the one
        // already waiting.
        WaitAnswered(WireRequests.FriendRequest);
        Host.Step();
        Assert.Equal(FriendsButtonScript.RemoveText, incoming.ButtonLabel!.Text);
        Assert.Equal("", incoming.txtRelation.Text);
        Assert.True(incoming.isFriend);
    }

    [Fact]
    public void AnEntryWithoutPlayerIdUsesTheFriendId()
    {
        OpenFriends();
        // With playerId 0 the item takes 43210 from friendId, for its ID as well as for the text
        // shown.
        Page.OnFriendsCallBack(new FriendsCallBack { friends = [Friend("Ann", 3, 0, friendId: 43210)] });
        var item = Assert.Single(Page.listFriends);
        Assert.Equal((43210, "43210", FriendsButtonScript.RemoveText), (item.ID, item.txtID.Text, item.ButtonLabel!.Text));
    }

    [Fact]
    public void EqualLevelsShowTheLaterReceivedAbove()
    {
        OpenFriends();
        Page.OnFriendsCallBack(new FriendsCallBack { friends = [Friend("First", 5, 11111), Friend("Low", 2, 22222), Friend("Second", 5, 33333), Friend("Top", 9, 44444)] });
        // The list is kept by rising level and shown in reverse. First and Second both have level
        // 5 and stay in received order in the list, so on the screen Second stands above First.
        Assert.Equal(["Top", "Second", "First", "Low"], OnScreen());
        Assert.Equal(["Low", "First", "Second", "Top"], Page.listFriends.Select(f => f.friendName));
        // An answer with a description and no friends leaves the four entries in place.
        Page.OnFriendsCallBack(new FriendsCallBack { description = "down", friends = [] });
        Assert.Equal(4, Page.listFriends.Count);
    }

    /// <summary>
    /// A tap on either toggle flips both. From the starting state, highest level first, one tap
    /// gives A to Z and a second tap, even on the other toggle, goes back. Names and levels rise
    /// together here (Ann 1, Bob 2, Cid 3), so both sorts expect the same names in mirrored order.
    /// </summary>
    [Theory]
    [InlineData("az", false, true, "Ann,Bob,Cid")]
    [InlineData("az,az", true, false, "Cid,Bob,Ann")]
    [InlineData("rating", false, true, "Ann,Bob,Cid")]
    [InlineData("rating,rating", true, false, "Cid,Bob,Ann")]
    [InlineData("az,rating", true, false, "Cid,Bob,Ann")]
    public void TheSortTogglesActAsAPair(string taps, bool ratingOn, bool azOn, string order)
    {
        OpenFriends();
        Page.OnFriendsCallBack(new FriendsCallBack { friends = [Friend("Bob", 2, 11111), Friend("Cid", 3, 22222), Friend("Ann", 1, 33333)] });
        Assert.Equal(["Cid", "Bob", "Ann"], OnScreen());
        foreach (var tap in taps.Split(','))
        {
            Host.Click(tap == "az" ? Page.toggleAZ.Element : Page.toggleRating.Element);
            Host.Step();
        }
        Assert.Equal((ratingOn, azOn), (Page.toggleRating.IsOn, Page.toggleAZ.IsOn));
        Assert.Equal(order.Split(','), OnScreen());
    }
}
