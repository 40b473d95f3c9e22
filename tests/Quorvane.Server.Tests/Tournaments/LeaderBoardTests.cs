/*
 * Checks the leaderboard requests from the player's side: a guest client asks for the list of
 * boards, picks an id by board name and fetches that board's rows. The tests build their standings
 * directly in the database, through ticket and column helpers inherited from the base class, and
 * then read them back over the wire. Net chips decide the winnings boards, level and then xp the
 * level board, and friendship decides who appears on the friends board. Tickets are dated relative
 * to the test clock, so the week they fall in depends on that clock.
 */
using Quorvane.Protocol;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Tournaments;

public sealed class LeaderBoardTests : CompetitiveService
{
    private static async Task<List<LeaderBoardCallBackData>> BoardsAsync(TestClient client) =>
        (await client.RequestAsync<LeaderBoard>(WireEvents.Action, WireRequests.GetLeaderBoard, null)).leaderBoards!;

    /// <summary>
    /// An id that matches no board still gets a normal answer, with a description and an empty
    /// player list, so callers read refusals from the result.
    /// </summary>
    private static Task<LeaderBoardTableCallBackData> RowsAsync(TestClient client, int id) =>
        client.RequestAsync<LeaderBoardTableCallBackData>(WireEvents.Action, WireRequests.GetLeaderBoardPlayers, new LeaderBoardData { leaderBoardId = id });

    /// <summary>
    /// Single throws when a name is missing or appears twice, so a renamed board fails here instead
    /// of quietly testing another one.
    /// </summary>
    private static int Board(List<LeaderBoardCallBackData> boards, string name) => boards.Single(b => b.name == name).id;

    [Fact]
    public async Task BoardsAreNamedAndAnUnknownOneIsRefused()
    {
        var (client, _) = await GuestAsync();
        await using var _c = client;
        var boards = await BoardsAsync(client);
        Assert.Equal(["This Week", "All Time", "Top Levels", "Friends"], boards.Select(b => b.name));
        Assert.Equal(boards.Count, boards.Select(b => b.id).Distinct().Count());
        var unknown = await RowsAsync(client, 999);
        Assert.False(string.IsNullOrEmpty(unknown.description));
        Assert.Empty(unknown.players!);
    }

    [Fact]
    public async Task WinningsBoardsRankNetChipsOfSettledTicketsWithTheDocumentedTieRule()
    {
        var (client, me) = await GuestAsync();
        await using var _c = client;
        var users = new List<User>();
        // The four accounts only need to exist, so their connections are closed at once; the
        // separate client above does the asking.
        for (int i = 0; i < 4; i++)
        {
            var (c, u) = await GuestAsync();
            await c.DisposeAsync();
            users.Add(u);
        }
        var (a, b, c2, d) = (users[0].playerId, users[1].playerId, users[2].playerId, users[3].playerId);
        var now = Clock.GetUtcNow();
        // Sunday noon, five days before the clock's date of 14 March. A rolling seven-day window
        // would still include it, so the expected -100 for c2 below holds only if the week is a
        // calendar week that starts after this moment.
        var lastWeek = new DateTimeOffset(2025, 3, 9, 12, 0, 0, TimeSpan.Zero);
        // a: +500 this week; b: +500 this week with a higher level (wins the tie); c: +900 last week, -100 this week; d: only a pending ticket.
        await InsertTicketAsync(a, 100, 600, BetStatus.Won, now.AddHours(-2), now.AddHours(-1));
        // Net is payout minus stake: 1000 - 500 = 500, the same as a's 600 - 100, although the
        // stakes differ. The level set on the next line is meant to decide the tie.
        await InsertTicketAsync(b, 500, 1000, BetStatus.Won, now.AddHours(-3), now.AddHours(-2));
        await SetAsync(b, "level", 3);
        await InsertTicketAsync(c2, 100, 1000, BetStatus.Won, lastWeek, lastWeek.AddHours(1));
        await InsertTicketAsync(c2, 100, 0, BetStatus.Lost, now.AddHours(-3), now.AddHours(-2));
        // The pending ticket is written by hand, without payout or settlement time, since the
        // helper used above is given both.
        await Service.Host.Services.Database.WriteAsync(s => Dapper.SqlMapper.Execute(s.Connection,
            "INSERT INTO sportsbook_bets (player_id, bet_type, stake, total_price, status, placed_at) VALUES (@d, 1, 100, 2, 1, @at)",
            new { d, at = Features.Tournaments.TournamentStore.Iso(now.UtcDateTime) }, s.Transaction));
        var boards = await BoardsAsync(client);

        // Other players may share the board, so the rows are narrowed to the four test players.
        // The filter keeps the board's order, and d is among the four, so a row for the pending
        // ticket would break the next assertion.
        var week = (await RowsAsync(client, Board(boards, "This Week"))).players!.Where(p => users.Any(u => u.playerId == p.id)).ToList();
        Assert.Equal([b, a, c2], week.Select(p => p.id));
        Assert.Equal([500, 500, -100], week.Select(p => p.points));
        var all = (await RowsAsync(client, Board(boards, "All Time"))).players!.Where(p => users.Any(u => u.playerId == p.id)).ToList();
        // Here c2's two weeks add up to 900 - 100 = 800 and it moves from last to first, while b
        // and a remain tied at 500 and are again split by level.
        Assert.Equal([c2, b, a], all.Select(p => p.id));
        Assert.Equal([800, 500, 500], all.Select(p => p.points));
        Assert.Equal(3, all[1].level);
    }

    [Fact]
    public async Task LevelBoardRanksLevelThenXpThenEarlierPlayerAndKeepsToTheRowLimit()
    {
        var ids = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            var (c, u) = await GuestAsync();
            await c.DisposeAsync();
            ids.Add(u.playerId);
        }
        var (client, _) = await GuestAsync();
        await using var _c = client;
        // Far above any seeded player, so the three lead the board.
        await SetAsync(ids[0], "level", 900);
        await SetAsync(ids[1], "level", 900);
        await SetAsync(ids[2], "level", 900);
        await SetAsync(ids[2], "xp", 0.5);
        var rows = (await RowsAsync(client, Board(await BoardsAsync(client), "Top Levels"))).players!;
        // With levels equal, 0.5 xp lifts the last created player to the top, and the other two
        // fall back to order of creation. The points column carries the level on this board.
        Assert.Equal([ids[2], ids[0], ids[1]], rows.Take(3).Select(p => p.id));
        Assert.Equal([900, 900, 900], rows.Take(3).Select(p => p.points));
        Assert.Equal(0.5f, rows[0].xp);
        Assert.True(rows.Count <= 100);
        // Adds enough guests to push the number of players past 100, so the exact count below
        // shows the cap at work and not just a small population.
        for (int i = 0; i < 100; i++) await Logins.GuestAsync(client);
        Assert.Equal(100, (await RowsAsync(client, Board(await BoardsAsync(client), "Top Levels"))).players!.Count);
    }

    [Fact]
    public async Task FriendsBoardHoldsOnlyTheAskerAndFriends()
    {
        var (me, meUser) = await GuestAsync();
        var (friend, friendUser) = await GuestAsync();
        var (stranger, strangerUser) = await GuestAsync();
        await using var _m = me;
        await using var _f = friend;
        await using var _s = stranger;
        // The request is sent from both sides, so the friendship does not rest on one player's
        // request alone.
        await Befriend(me, friendUser.playerId);
        await Befriend(friend, meUser.playerId);
        var now = Clock.GetUtcNow();
        // Everyone, the stranger included, gets a net win of 10 to 16 chips, so the stranger's
        // absence can only come from the friendship filter and not from a missing score.
        foreach (var u in new[] { meUser, friendUser, strangerUser })
            await InsertTicketAsync(u.playerId, 10, 20 + u.playerId % 7, BetStatus.Won, now.AddHours(-1), now.AddMinutes(-30));
        var rows = (await RowsAsync(me, Board(await BoardsAsync(me), "Friends"))).players!;
        // Both sides are sorted by id, which makes this a check of membership and leaves rank
        // order out of it.
        Assert.Equal(new[] { meUser.playerId, friendUser.playerId }.Order(), rows.Select(p => p.id).Order());
    }

    private static async Task Befriend(TestClient client, int id) =>
        Assert.NotNull((await client.RequestAsync<Friends>(WireEvents.Action, WireRequests.FriendRequest,
            new FindPlayerData { friendId = id.ToString(System.Globalization.CultureInfo.InvariantCulture) })).friend);
}
