/*
 * Follows tournaments through their life as clients see it: listing, joining, scoring, finishing,
 * prizes and leaving. The fake clock starts at 18:30 on 14 March 2025, half an hour into an open
 * Hourly Sprint, and moving it is what changes a tournament's status from 0 (announced) to 1
 * (open) to 2 (finished). Scores come from tickets, mostly inserted straight into the database
 * with chosen placing and settling times. Many tests take a snapshot of a player's balances and
 * ledger sums before an action and compare it afterwards, so that a fee or prize booked twice, or
 * without a ledger row, is caught.
 */
using Quorvane.Protocol;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Tournaments;

public sealed class TournamentTests : CompetitiveService
{
    /// <summary>
    /// Chips for ranks one to three; the position in the array is the rank minus one, which is what
    /// lets the tests zip it with the winners.
    /// </summary>
    private static readonly int[] HourlyPrizes = [300, 150, 50];

    [Fact]
    public async Task ProgrammeHasEveryStatusWithZonedDatesAndTheAskersEntries()
    {
        var (client, user) = await GuestAsync();
        await using var _ = client;
        var list = (await ListAsync(client)).tournaments!;

        // Three sprints are visible at 18:30: the one from 17:00 is finished, the one from 18:00
        // is open and the one from 19:00 is announced. Single also proves that there is one of
        // each status.
        var open = list.Single(t => t.name == "Hourly Sprint" && t.status == 1);
        Assert.Equal("2025-03-14T18:00:00Z", open.startDate);
        Assert.Equal("2025-03-14T19:00:00Z", open.endDate);
        Assert.Equal("2025-03-14T19:00:00Z", list.Single(t => t.name == "Hourly Sprint" && t.status == 0).startDate);
        Assert.Equal("2025-03-14T17:00:00Z", list.Single(t => t.name == "Hourly Sprint" && t.status == 2).startDate);
        Assert.Contains(list, t => t.entryFee > 0 && t.entryFeeCurrency == "chips");
        Assert.Contains(list, t => t.entryFee > 0 && t.entryFeeCurrency == "gems");
        Assert.Contains(list, t => t.entryFee > 0 && t.entryFeeCurrency == "vipCoin" && t.vipStatus > 0);
        Assert.Contains(list, t => t.entryFee == 0);
        // Open ones first, then the announced, then the finished.
        Assert.Equal(list.Select(t => t.status).OrderBy(s => s == 1 ? 0 : s == 0 ? 1 : 2), list.Select(t => t.status));
        Assert.All(list, t => Assert.False(t.isJoined));

        Assert.Equal(0, (await JoinAsync(client, open.id)).code);
        Assert.True((await ListAsync(client)).tournaments!.Single(t => t.id == open.id).isJoined);
        // A second guest sees the same tournament as not joined, so the flag belongs to the asker
        // and not to the tournament.
        var (other, _) = await GuestAsync();
        await using var __ = other;
        Assert.False((await ListAsync(other)).tournaments!.Single(t => t.id == open.id).isJoined);

        // The clock moves the same tournament on: ids stay, status follows.
        Clock.Advance(TimeSpan.FromMinutes(31));
        // 18:30 plus 31 minutes is 19:01, one minute past the first sprint's end and the next
        // one's start.
        var later = (await ListAsync(client)).tournaments!;
        Assert.Equal(2, later.Single(t => t.id == open.id).status);
        Assert.Equal(1, later.Single(t => t.name == "Hourly Sprint" && t.startDate == "2025-03-14T19:00:00Z").status);
        Assert.True(user.playerId >= 10000);
    }

    [Fact]
    public async Task LifeFromAnnouncedToFinishedScoresSettledBetsAndPaysEachPrizeOnce()
    {
        var (a, userA) = await GuestAsync();
        var (b, userB) = await GuestAsync();
        var (c, userC) = await GuestAsync();
        var (d, userD) = await GuestAsync();
        await using var _a = a;
        await using var _b = b;
        await using var _c = c;
        await using var _d = d;
        // The sprint that starts at 19:00 is picked while still announced, so joining is refused
        // with code 2, and its id is kept to show that the same tournament opens later.
        var next = await FindAsync(a, "Hourly Sprint", 0);
        Assert.Equal(2, (await JoinAsync(a, next.id)).code);

        // A ticket placed before joining does not count.
        await InsertTicketAsync(userB.playerId, 100, 1000, BetStatus.Won, Start.AddMinutes(-20), Start.AddMinutes(-10));
        // 372 steps of five seconds make 31 minutes, which takes the clock to 19:01, just inside
        // the chosen sprint.
        await RunAsync(TimeSpan.FromSeconds(5), 31 * 12);
        await Tournaments.TickAsync();
        var t = await FindAsync(a, "Hourly Sprint", 1);
        Assert.Equal(next.id, t.id);
        foreach (var client in new[] { a, b, c, d }) Assert.Equal(0, (await JoinAsync(client, t.id)).code);
        // Read after the four joins, so tickets dated from here on are placed after every entry
        // and can count.
        var joinedAt = Clock.GetUtcNow();

        // A real bet, settled by the match's end inside the window.
        var live = LiveFootball(1, maxElapsed: 60);
        var pick = ResultMarket(live[0]).selections!.Values.First();
        Assert.Equal(0, WireJson.Deserialize<BetResponse>(await DoBetAsync(a, Slip(50, pick)))!.code);
        await RunUntilEndedAsync(live[0].id);
        // The outcome of the simulated match is not fixed, so A's score is read from the settled
        // ticket: a lost bet of 50 gives -50, a won one the payout minus 50.
        long aNet = await Service.Host.Services.Database.ReadAsync(conn => Dapper.SqlMapper.ExecuteScalar<long>(conn,
            "SELECT COALESCE(payout, 0) - stake FROM sportsbook_bets WHERE player_id = @p AND settled_at IS NOT NULL", new { p = userA.playerId }));
        // The real settlement also counts the ticket on the all-time board.
        var allTime = await a.RequestAsync<LeaderBoardTableCallBackData>(WireEvents.Action, WireRequests.GetLeaderBoardPlayers, new LeaderBoardData { leaderBoardId = 2 });
        Assert.Equal(aNet, allTime.players!.Single(p => p.id == userA.playerId).points);
        // B's score is 300 - 100 = 200. C's is 0 - 80 = -80, and the cancelled ticket that returns
        // its full stake of 30 adds nothing.
        await InsertTicketAsync(userB.playerId, 100, 300, BetStatus.Won, joinedAt.AddMinutes(1), joinedAt.AddMinutes(5));
        await InsertTicketAsync(userC.playerId, 80, 0, BetStatus.Lost, joinedAt.AddMinutes(1), joinedAt.AddMinutes(6));
        await InsertTicketAsync(userC.playerId, 30, 30, BetStatus.Caneled, joinedAt.AddMinutes(2), joinedAt.AddMinutes(7));
        // Settled after the end: not counted.
        await InsertTicketAsync(userC.playerId, 10, 5000, BetStatus.Won, joinedAt.AddMinutes(3), new DateTimeOffset(2025, 3, 14, 20, 0, 1, TimeSpan.Zero));

        var players = (await PlayersAsync(a, t.id)).players!;
        // The sort is stable and the entries are listed in joining order, so equal scores keep the
        // earlier entry first, just as the service ranks them. D, with no tickets, stands at 0 and
        // therefore above C.
        var expected = new (int Id, long Score)[] { (userA.playerId, aNet), (userB.playerId, 200), (userC.playerId, -80), (userD.playerId, 0) }
            .OrderByDescending(x => x.Score).ToList();
        Assert.Equal(expected.Select(x => x.Id), players.Select(p => p.playerId));
        Assert.Equal(expected.Select(x => (float)x.Score), players.Select(p => p.conValue));

        // Taken before the end, so the differences measured further down are due to the prizes and
        // not to stakes or earlier settlements.
        var before = new Dictionary<int, (long Chips, long Gems, long Vip, long Rows, long ChipSum, long GemSum, long VipSum)>();
        foreach (var u in new[] { userA, userB, userC, userD }) before[u.playerId] = await BooksAsync(u.playerId);
        // Five seconds past the 20:00 end. Two ticks and a direct finish then try to pay the same
        // tournament; the last returns false because nothing is left to finish.
        Clock.SetUtcNow(new DateTimeOffset(2025, 3, 14, 20, 0, 5, TimeSpan.Zero));
        await Tournaments.TickAsync();
        await Tournaments.TickAsync();
        Assert.False(await Tournaments.Tournaments.FinishAsync(t.id));
        Assert.Equal(2, (await ListAsync(a)).tournaments!.Single(x => x.id == t.id).status);

        // Hourly Sprint pays 300, 150, 50 chips to the first three with a counted ticket; D placed none.
        var prizes = await PrizeRowsAsync(t.id);
        // D is left out before the prizes are handed down, so those below move up. If A scored -50
        // the table reads B, D, A, C, yet B gets 300, A 150 and C 50.
        var winners = expected.Where(x => x.Id != userD.playerId).Select(x => x.Id).ToList();
        Assert.Equal(winners.Zip(HourlyPrizes.Select(p => (long)p)), prizes.Select(p => ((int)p.Player, p.Delta)));
        Assert.All(prizes, p => Assert.Equal(0, p.Currency));
        // D is added with a prize of 0, so the loop also proves that a player without a ticket
        // gets neither chips nor a ledger row.
        foreach (var (id, prize) in winners.Zip(HourlyPrizes).Append((userD.playerId, 0)))
        {
            var after = await BooksAsync(id);
            Assert.Equal(before[id].Chips + prize, after.Chips);
            // The chip balance must equal the sum of its ledger entries, so a credit that skipped
            // the ledger would fail here even if the amount were right.
            Assert.Equal(after.Chips, after.ChipSum);
            Assert.Equal(before[id].Rows + (prize > 0 ? 1 : 0), after.Rows);
        }
        // First place depends on A's real bet, so the client to listen on is looked up by the
        // winner's id.
        var winnerClient = new Dictionary<int, TestClient> { [userA.playerId] = a, [userB.playerId] = b, [userC.playerId] = c }[winners[0]];
        var push = WireJson.Deserialize<Player>((await winnerClient.NextPushAsync(WireEvents.ProfileUpdate))!)!;
        Assert.Equal(winners[0], push.playerId);
    }

    [Fact]
    public async Task EqualScoresRankTheEarlierEntryFirst()
    {
        var (a, userA) = await GuestAsync();
        var (b, userB) = await GuestAsync();
        await using var _a = a;
        await using var _b = b;
        var t = await FindAsync(a, "Hourly Sprint", 1);
        // B joins a second before A although A's account is older, so the expected order can only
        // come from the time of entry and not from the player id. Both score 250 - 100 = 150.
        Assert.Equal(0, (await JoinAsync(b, t.id)).code);
        Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(0, (await JoinAsync(a, t.id)).code);
        foreach (var u in new[] { userA, userB })
            await InsertTicketAsync(u.playerId, 100, 250, BetStatus.Won, Clock.GetUtcNow().AddMinutes(1), Clock.GetUtcNow().AddMinutes(2));
        var players = (await PlayersAsync(a, t.id)).players!;
        Assert.Equal([userB.playerId, userA.playerId], players.Select(p => p.playerId));
        Assert.Equal([150f, 150f], players.Select(p => p.conValue));
    }

    [Theory]
    [InlineData("unknown tournament", 1)]
    [InlineData("no tournament given", 1)]
    [InlineData("announced, not open yet", 2)]
    [InlineData("finished", 3)]
    [InlineData("already joined", 4)]
    [InlineData("chips too low", 6)]
    [InlineData("gems too low", 6)]
    [InlineData("VIP only", 7)]
    public async Task JoinRefusalsLeaveTheBalanceUnchanged(string joinCase, int code)
    {
        var (client, user) = await GuestAsync();
        await using var _ = client;
        var list = (await ListAsync(client)).tournaments!;
        // Takes the first match by name and status from the list fetched at the start; an absent
        // tournament throws instead of sending a wrong id.
        int Id(string name, int status) => list.First(t => t.name == name && t.status == status).id;
        if (joinCase == "already joined") Assert.Equal(0, (await JoinAsync(client, Id("Daily Derby", 1))).code);
        if (joinCase == "chips too low")
        {
            var chips = await ChipsAsync(user.playerId);
            // Debiting the balance minus 499 leaves exactly 499 chips, which the Weekly Masters
            // fee must exceed for code 6. The gems case needs no such step, as it relies on a new
            // guest's gems being too few.
            await Service.Host.Services.Database.WriteAsync(s => Service.Host.Services.Wallet.Debit(s, user.playerId, Domain.Wallet.Currency.Chips, chips - 499, "test"));
        }
        // Taken after the set-up above, so the fee of the first Derby entry and the test debit are
        // not mistaken for effects of the refused join.
        var before = await BooksAsync(user.playerId);

        var answer = joinCase switch
        {
            "unknown tournament" => await JoinAsync(client, 987_654),
            "no tournament given" => await client.RequestAsync<TounramentsJoinCallBack>(WireEvents.Action, WireRequests.JoinTournament, null),
            "announced, not open yet" => await JoinAsync(client, Id("Hourly Sprint", 0)),
            "finished" => await JoinAsync(client, Id("Hourly Sprint", 2)),
            "already joined" => await JoinAsync(client, Id("Daily Derby", 1)),
            "chips too low" => await JoinAsync(client, Id("Weekly Masters", 1)),
            "gems too low" => await JoinAsync(client, Id("Evening Gem Cup", 1)),
            "VIP only" => await JoinAsync(client, Id("VIP Weekly", 1)),
            _ => throw new ArgumentOutOfRangeException(nameof(joinCase)),
        };

        Assert.Equal(code, answer.code);
        Assert.False(string.IsNullOrEmpty(answer.description));
        // Compares the whole snapshot: the balances of the three currencies, the row count and the
        // ledger sums. A debit followed by a refund would therefore fail too, because it adds
        // rows.
        Assert.Equal(before, await BooksAsync(user.playerId));
    }

    [Fact]
    public async Task JoiningTakesTheFeeOnceAndLeavingKeepsIt()
    {
        var (client, user) = await GuestAsync();
        await using var _ = client;
        var derby = await FindAsync(client, "Daily Derby", 1);
        int chips = await ChipsAsync(user.playerId);
        var joined = await JoinAsync(client, derby.id);
        Assert.Equal(0, joined.code);
        // The join answer already carries the player with the fee taken off, so a client can show
        // the new balance without another request.
        Assert.Equal(chips - derby.entryFee, joined.player!.chips);
        Assert.Null((await LeaveAsync(client, derby.id)).error);
        // Leaving removes the entry from the list and the table but gives nothing back: the
        // balance stays at the starting chips minus the fee.
        Assert.Equal(chips - derby.entryFee, await ChipsAsync(user.playerId));
        Assert.False((await ListAsync(client)).tournaments!.Single(t => t.id == derby.id).isJoined);
        Assert.Empty((await PlayersAsync(client, derby.id)).players!);
        var books = await BooksAsync(user.playerId);
        Assert.Equal(books.Chips, books.ChipSum);
    }

    [Theory]
    [InlineData("unknown tournament")]
    [InlineData("not joined")]
    [InlineData("finished")]
    public async Task LeaveRefusalsCarryAnErrorAndChangeNothing(string leaveCase)
    {
        var (client, user) = await GuestAsync();
        await using var _ = client;
        var hourly = await FindAsync(client, "Hourly Sprint", 1);
        // The player joins while the sprint is open and the clock then passes its 19:00 end, so
        // the refusal is due to the finish and not to a missing entry.
        if (leaveCase == "finished")
        {
            Assert.Equal(0, (await JoinAsync(client, hourly.id)).code);
            Clock.Advance(TimeSpan.FromMinutes(31));
        }
        var before = await BooksAsync(user.playerId);
        var answer = await LeaveAsync(client, leaveCase == "unknown tournament" ? 987_654 : hourly.id);
        Assert.NotNull(answer.error);
        Assert.False(string.IsNullOrEmpty(answer.error!.description));
        Assert.Equal(before, await BooksAsync(user.playerId));
        // The refused leave must keep the entry, so the finished table still shows its one player.
        if (leaveCase == "finished") Assert.Single((await PlayersAsync(client, hourly.id)).players!);
    }

    [Fact]
    public async Task QuickJoinsOnOneWalletDebitOnce()
    {
        var (first, user) = await GuestAsync();
        await using var _ = first;
        var clients = new List<TestClient> { first };
        // Five more connections log in with the first guest's token, so six connections share one
        // account and one wallet.
        for (int i = 0; i < 5; i++)
        {
            var more = await Service.ConnectAsync();
            Assert.Equal(0, (await more.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(user.token))).code);
            clients.Add(more);
        }
        var derby = await FindAsync(first, "Daily Derby", 1);
        int chips = await ChipsAsync(user.playerId);

        // Twelve joins run at the same time, two on each connection. One must win with code 0 and
        // the other eleven get code 4, with a single fee taken.
        var answers = await Task.WhenAll(clients.SelectMany(c => new[] { JoinAsync(c, derby.id), JoinAsync(c, derby.id) }));

        Assert.Single(answers, a => a.code == 0);
        Assert.All(answers.Where(a => a.code != 0), a => Assert.Equal(4, a.code));
        Assert.Equal(chips - derby.entryFee, await ChipsAsync(user.playerId));
        var books = await BooksAsync(user.playerId);
        Assert.Equal(books.Chips, books.ChipSum);
        // The first client is disposed by its await using declaration, so it is skipped here.
        foreach (var c in clients.Skip(1)) await c.DisposeAsync();
    }
}
