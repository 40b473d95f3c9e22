/*
 * Exercises the leaderboard page: its tabs, its player rows and the friend controls inside a row.
 * OpenBoards brings every test to the same start, with the service's boards loaded and the first
 * board's players answered. Tests then click tabs and read the board id out of the recorded
 * requests, or pass their own answers to OnLeaderBoards and OnPlayers to control what is shown. A
 * boards answer leads to a players request for the first board, so request counts are taken
 * relative to what opening already sent.
 */
using System.Globalization;
using Quorvane.Client.State;
using Quorvane.Client.Tests.Login;
using Quorvane.Client.Tournaments;
using Quorvane.Protocol;

namespace Quorvane.Client.Tests.Competitive;

/// <summary>The leaderboard page, opened through its page slot on the real main screen against the real service.</summary>
public sealed class LeaderBoardPageTests : CompetitiveTestBase
{
    private static LeaderBoardScript Page => (LeaderBoardScript)Menu.leaderBoardState!;

    /// <summary>
    /// The players request goes out only after the boards answer has made the tabs, so waiting for
    /// its answer covers both steps.
    /// </summary>
    private void OpenBoards()
    {
        SignIn();
        Open(Menu.leaderBoardState);
        WaitAnswered(WireRequests.GetLeaderBoardPlayers);
        Host.Step(2);
    }

    /// <summary>
    /// Ids count up from 30 in the order of the names, so the tab at index i must ask for board 30
    /// + i.
    /// </summary>
    private static LeaderBoard Boards(params string[] names) => new()
    {
        leaderBoards = names.Select((n, i) => new LeaderBoardCallBackData { id = 30 + i, name = n }).ToList(),
    };

    /// <summary>
    /// The key with its quotes and colon is 16 characters long. The value is cut at the next
    /// closing brace, so the id has to be the last field of its object.
    /// </summary>
    private static string IdOf(RecordingTransport.Exchange e) =>
        e.Text[(e.Text.IndexOf("\"leaderBoardId\":", StringComparison.Ordinal) + 16)..].Split('}')[0];

    [Fact]
    public void OpeningAsksForTheBoardsAndShowsTheFirstFromTheService()
    {
        OpenBoards();
        Assert.True(Page.Element.ActiveInHierarchy);
        Assert.Same(Page, Menu.currentState);
        Assert.Equal(["This Week", "All Time", "Top Levels", "Friends"], Page.listHeaders.Select(h => h.txtHeader.Text));
        Assert.Single(SentOf(WireRequests.GetLeaderBoard));
        Assert.Equal("1", IdOf(Assert.Single(SentOf(WireRequests.GetLeaderBoardPlayers))));
        // The level board lists everyone, the signed-in player too, in its own colour.
        Page.listHeaders[2].Button!.Click();
        // Opening sent the first players request and the tab click the second.
        WaitAnswered(WireRequests.GetLeaderBoardPlayers, 2);
        Host.Step(2);
        // Single fails both when the signed-in player is missing and when the player is listed
        // twice.
        var mine = Page.listUsers.Single(r => r.ID == BettingManagerScript.ID);
        Assert.Equal(mine.colorMine, mine.background!.Color);
        Assert.All(Page.listUsers.Where(r => r.ID != BettingManagerScript.ID), r => Assert.NotEqual(r.colorMine, r.background!.Color));
    }

    /// <summary>
    /// Covers a tap on the last of three tabs, a tap on the only tab, and no tabs at all, where the
    /// tap of -1 is not used.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(1, 0)]
    [InlineData(0, -1)]
    public void TabsFollowTheAnswerAndATapActivatesOnlyItsOwn(int count, int tap)
    {
        OpenBoards();
        int before = SentOf(WireRequests.GetLeaderBoardPlayers).Count;
        var names = Enumerable.Range(1, count).Select(i => "Board " + i).ToArray();
        Page.OnLeaderBoards(Boards(names));
        Assert.Equal(names, Page.listHeaders.Select(h => h.txtHeader.Text));
        Assert.Equal(count, Page.parentHeader.Children.Count);
        var sent = SentOf(WireRequests.GetLeaderBoardPlayers).Skip(before).ToList();
        // Without boards there is no first board to load, so no players request may go out.
        if (count == 0)
        {
            Assert.Empty(sent);
            return;
        }
        Assert.Equal("30", IdOf(Assert.Single(sent)));
        // The first tab is active before any tap, matching the request for board 30.
        Assert.Equal(Page.listHeaders[0].colorActive, Background(Page.listHeaders[0]));
        // The newest request must carry the tapped board's id, and the active colour must have
        // moved to that tab alone.
        Page.listHeaders[tap].Button!.Click();
        Assert.Equal((30 + tap).ToString(CultureInfo.InvariantCulture), IdOf(SentOf(WireRequests.GetLeaderBoardPlayers)[^1]));
        Assert.Equal(Enumerable.Range(0, count).Select(i => i == tap), Page.listHeaders.Select(h => Background(h) == h.colorActive));
    }

    [Fact]
    public void ARefusedBoardsAnswerKeepsTheTabs()
    {
        OpenBoards();
        // A description with no boards is a refusal, so the service's four tabs stay.
        Page.OnLeaderBoards(new LeaderBoard { description = "down" });
        Assert.Equal(4, Page.listHeaders.Count);
    }

    [Fact]
    public void FiftyPlayersGiveRowsNumberedOneToFiftyInOrder()
    {
        OpenBoards();
        // Points fall from 1000 while levels rise from 0, so the rows can only match by keeping
        // the order received. The first row therefore shows 1000 points at level 0.
        var players = Enumerable.Range(0, 50).Select(i => new ProfilePlayer { id = 50_000 + i, nickName = "N" + i, level = i, xp = 0.25f, points = 1000 - i }).ToList();
        Page.OnPlayers(new LeaderBoardTableCallBackData { players = players });
        Assert.Equal(Enumerable.Range(1, 50).Select(i => i.ToString(CultureInfo.InvariantCulture)), Page.listUsers.Select(r => r.txtNumber.Text));
        Assert.Equal(players.Select(p => p.nickName), Page.listUsers.Select(r => r.txtName.Text));
        var first = Page.listUsers[0];
        Assert.Equal(("ID: 50000", "XP: 0.25", 0.25f, "1000", "Level 0"), (first.txtID.Text, first.txtXP.Text, first.slider.Value, first.txtPoints.Text, first.txtLevel.Text));
        // Unlike a refused boards answer, a refused players answer empties the rows, even though
        // it carries fifty players.
        Page.OnPlayers(new LeaderBoardTableCallBackData { description = "gone", players = players });
        Assert.Empty(Page.listUsers);
    }

    [Fact]
    public void InfoSlidesTheRowAndASecondTapSlidesItBackAndOnlyOneFriendRequestGoesOut()
    {
        OpenBoards();
        // The player has to exist in the service, because the row asks for it by id and later
        // sends it a friend request.
        int other = AddPlayer("Rival", level: 2, xp: 0.5);
        Page.OnPlayers(new LeaderBoardTableCallBackData { players = [new ProfilePlayer { id = other, nickName = "Rival", level = 2, xp = 0.5f }] });
        var row = Assert.Single(Page.listUsers);
        Host.Step();
        Assert.Equal(0, row.rectTransform.AnchoredPosition.X);

        row.FriendInfo();
        WaitAnswered(WireRequests.GetPlayerById);
        // Gives the slide time to end, so the position read is the resting one.
        Host.StepSeconds(1.5f);
        Assert.Equal(LeaderBoardView.StatsWidth, row.rectTransform.AnchoredPosition.X);
        Assert.Equal(row.sprFriends[0], row.imgFriend.Glyph);

        row.AddFriend();
        WaitAnswered(WireRequests.FriendRequest);
        Host.Step();
        Assert.Equal(row.sprFriends[1], row.imgFriend.Glyph);
        // The row already counts as a friend, so these two calls must send nothing. The settling
        // frames after them give a stray request time to show up.
        row.AddFriend();
        row.AddFriend();
        Settle(20);
        Assert.Single(SentOf(WireRequests.FriendRequest));
        Assert.Contains("\"friendId\":\"" + other + "\"", SentOf(WireRequests.FriendRequest)[0].Text, StringComparison.Ordinal);

        // The second tap asks the service for the player again, so the glyph checked below has
        // survived a fresh answer.
        row.FriendInfo();
        WaitAnswered(WireRequests.GetPlayerById, 2);
        Host.StepSeconds(1.5f);
        Assert.Equal(0, row.rectTransform.AnchoredPosition.X);
        Assert.Equal(row.sprFriends[1], row.imgFriend.Glyph);
    }

    private static Quorvane.Ui.Rendering.Color32 Background(Quorvane.Client.Shell.LeaderBoardHeaderScript h) => h.Element.Get<Quorvane.Ui.Panel>()!.Color;
}
