/*
 * Checks that quizzes and achievements pay once, only when due, and that the counts and levels
 * shown to a player agree with what is stored. The tests sign in a guest, act through
 * RewardsClient or the betting helpers of the base class, and then compare the answer with the
 * balance and the ledger. Matches are settled by calling the settlement directly, and time is
 * moved with the test clock, so no test waits for play or for midnight. The claim values seen
 * throughout are -1 for not yet met, 0 for claimable and 1 for claimed.
 */
using Microsoft.Extensions.Time.Testing;
using Quorvane.Protocol;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Tests.Sportsbook;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Rewards;

public sealed class ClaimTests : SportsbookService
{
    [Fact]
    public async Task QuizIsPaidOnceUnderTwoConcurrentClaims()
    {
        var (client, user) = await GuestAsync();
        await using var _ = client;
        await using var second = await Service.ConnectAsync();
        // Signs the second connection in as the same player, so the two claims below compete for
        // one quiz.
        await second.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(user.token));
        // The id also carries the day, so the quiz is found by its ending.
        var checkIn = (await RewardsClient.QuizzesAsync(client)).quizzes!.Single(q => q.quizzesId!.EndsWith("-checkin", StringComparison.Ordinal));
        Assert.Equal(0, checkIn.claim);
        Assert.Equal(1, user.quizzesCount);
        var before = await ChipsAsync(user.playerId);

        // Both claims are sent before either is awaited. Which one wins is not fixed, so the
        // assertions look for the winner by its answer: an empty description means paid.
        var answers = await Task.WhenAll(RewardsClient.ClaimQuizAsync(client, checkIn.quizzesId), RewardsClient.ClaimQuizAsync(second, checkIn.quizzesId));

        var won = Assert.Single(answers, a => string.IsNullOrEmpty(a.description));
        Assert.Equal("Already claimed", Assert.Single(answers, a => !string.IsNullOrEmpty(a.description)).description);
        Assert.Equal(before + 50, won.player!.chips);
        // The check-in was the one waiting quiz, so the count in the winner's record drops from 1
        // to 0.
        Assert.Equal(0, won.player.quizzesCount);
        Assert.Equal("50", won.bonuses!.chips);
        Assert.Equal(before + 50, await ChipsAsync(user.playerId));
        // The ledger reference is built from the quiz id. A single row shows that one payment was
        // booked, not that two cancelled out in the balance.
        Assert.Equal(1, await RewardsClient.LedgerRowsAsync(Service, user.playerId, "quiz:" + checkIn.quizzesId));
        Assert.Equal(1, (await RewardsClient.QuizzesAsync(client)).quizzes!.Single(q => q.quizzesId == checkIn.quizzesId).claim);
        Assert.True(await RewardsClient.WalletMatchesLedgerAsync(Service, user.playerId));
    }

    [Fact]
    public async Task QuizExpiresWithItsDayAndCountsDownToIt()
    {
        var (client, user) = await GuestAsync();
        await using var _ = client;
        var quizzes = (await RewardsClient.QuizzesAsync(client)).quizzes!;
        var checkIn = quizzes.Single(q => q.quizzesId!.EndsWith("-checkin", StringComparison.Ordinal));
        // 18:30 on a Friday: 5 h 30 min to midnight, and the weekly ones run to Monday.
        Assert.Equal((int)TimeSpan.FromHours(5.5).TotalMilliseconds, checkIn.expireTime);
        // From Friday 18:30 it is 5.5 hours to midnight plus 48 for the weekend, 53.5 in all, or
        // 192,600,000 milliseconds, which fits an int.
        Assert.All(quizzes.Where(q => q.quizzesId!.StartsWith("weekly-", StringComparison.Ordinal)),
            q => Assert.Equal((int)TimeSpan.FromHours(53.5).TotalMilliseconds, q.expireTime));
        var before = await ChipsAsync(user.playerId);

        // Moves the clock to 00:30 the next day, half an hour after the quiz ended.
        Clock.Advance(TimeSpan.FromHours(6));
        var late = await RewardsClient.ClaimQuizAsync(client, checkIn.quizzesId);

        Assert.Equal("This quiz has expired", late.description);
        Assert.Null(late.player);
        Assert.Equal(before, await ChipsAsync(user.playerId));
    }

    /// <summary>
    /// The dated ids are tied to the test clock's day: an unknown name on that day and a known name
    /// for the day after are both unknown, while the day before has expired. "bets-1" exists but a
    /// new guest has placed no bet; "bets-7" is no achievement at all. Null, empty and malformed
    /// ids get the ordinary refusal rather than an error.
    /// </summary>
    [Theory]
    [InlineData("quiz", null, "Unknown quiz")]
    [InlineData("quiz", "", "Unknown quiz")]
    [InlineData("quiz", "daily-20250314-nosuch", "Unknown quiz")]
    [InlineData("quiz", "daily-20250315-checkin", "Unknown quiz")]
    [InlineData("quiz", "daily-20250313-checkin", "This quiz has expired")]
    [InlineData("quiz", "daily-2025-03-14'; DROP TABLE players;--", "Unknown quiz")]
    [InlineData("status", "bets-1", "Not all conditions are met yet")]
    [InlineData("status", "bets-7", "Unknown achievement")]
    [InlineData("status", null, "Unknown achievement")]
    public async Task RefusedClaimsPayNothing(string kind, string? id, string expected)
    {
        var (client, user) = await GuestAsync();
        await using var _ = client;
        var before = await ChipsAsync(user.playerId);
        var answer = kind == "quiz" ? await RewardsClient.ClaimQuizAsync(client, id) : await RewardsClient.ClaimStatusAsync(client, id);
        Assert.Equal(expected, answer.description);
        Assert.Null(answer.player);
        Assert.Equal(before, await ChipsAsync(user.playerId));
        Assert.True(await RewardsClient.WalletMatchesLedgerAsync(Service, user.playerId));
    }

    [Fact]
    public async Task AchievementOpensAsTheBetSettlesAndTheBadgeCountFollows()
    {
        var (client, user) = await GuestAsync();
        await using var _ = client;
        var match = LiveFootball(1)[0];
        var pick = ResultMarket(match).selections!.Values.First();
        var bet = WireJson.Deserialize<Player>(await DoBetAsync(client, Slip(100, pick)))!;
        Assert.Null(bet.error);
        var statuses = (await RewardsClient.StatusesAsync(client)).statuses!;
        // Placing the bet is enough for "bets-1", while "wins-1" stays unmet until the ticket
        // settles.
        Assert.Equal(0, statuses.Single(s => s.statusId == "bets-1").claim);
        Assert.Equal(-1, statuses.Single(s => s.statusId == "wins-1").claim);
        // "days-1" and "bets-1" wait: the bet answer already counts them.
        Assert.Equal(2, bet.statusesCount);

        // The outcome is keyed by selection id, so the one leg of this ticket is won and the
        // ticket settles at once.
        await Module.Settlement.SettleMatchAsync(match.id, new Dictionary<int, LegOutcome> { [pick.id] = LegOutcome.Won });

        var wins = (await RewardsClient.StatusesAsync(client)).statuses!.Single(s => s.statusId == "wins-1");
        Assert.Equal(0, wins.claim);
        Assert.Equal(1f, wins.winCountAll);
        var claim = await RewardsClient.ClaimStatusAsync(client, "wins-1");
        Assert.True(string.IsNullOrEmpty(claim.description), claim.description);
        // The win made three achievements wait ("days-1", "bets-1" and "wins-1"); claiming one
        // leaves two.
        Assert.Equal(2, claim.player!.statusesCount);
        var again = await RewardsClient.ClaimStatusAsync(client, "wins-1");
        Assert.Equal("Already claimed", again.description);
        Assert.Equal(1, await RewardsClient.LedgerRowsAsync(Service, user.playerId, "status:wins-1"));
        Assert.True(await RewardsClient.WalletMatchesLedgerAsync(Service, user.playerId));
    }

    [Fact]
    public async Task ALevelReachedByPlayShowsInTheNextPlayerRecordAndIsStored()
    {
        var (client, user) = await GuestAsync();
        await using var _ = client;
        Assert.Equal(1, user.level);
        Assert.Equal(0.1f, user.xp, 3); // 10 points for the day played, of 100 to level 2
        // 1900 chips staked and won at 1.5: 190 + 20 + 10 = 220 points, level 2 (from 100), 120 of 200 done.
        var placed = Clock.GetUtcNow().UtcDateTime.AddMinutes(-5);
        // Writes a finished ticket straight into the store, as no bet placed through the client
        // would give these exact points. The payout is 1900 x 1.5 = 2850, and both times lie
        // before the clock's present.
        await RewardsClient.AddTicketAsync(Service, user.playerId, 1900, placed, (int)BetStatus.Won, 2850, placed.AddMinutes(1));

        var answer = await RewardsClient.CollectAsync(client, 10);

        // The 220 points pass the 100 needed for level 2; the remaining 120 of the 200 for the
        // next level give the 0.6 checked next.
        Assert.Equal(2, answer.player!.level);
        Assert.Equal(0.6f, answer.player.xp, 3);
        // Reads the row itself, since a level worked out only for the answer would pass the checks
        // above. Rounding absorbs the float error in xp.
        var stored = await Service.Host.Services.Database.ReadAsync(c =>
            Dapper.SqlMapper.QuerySingle<(long Level, double Xp)>(c, "SELECT level, xp FROM players WHERE id = @id", new { id = user.playerId }));
        Assert.Equal((2L, 0.6), (stored.Level, Math.Round(stored.Xp, 3)));
    }

    [Fact]
    public async Task ThePlayerRecordsWaitingCountsAreThoseOfTheFullQuizAndAchievementLists()
    {
        var (client, user) = await GuestAsync();
        await using var _ = client;
        var services = Service.Host.Services;
        var book = services.GetModule<Quorvane.Server.Features.Rewards.RewardsModule>().Book;
        // Compares two ways of getting the same totals: Evaluate, which goes with the full lists,
        // and Count, which goes with the player record. Both run in one read callback, so they are
        // given the same connection and player.
        async Task SameCountsAsync(string when)
        {
            var (full, counted) = await services.Database.ReadAsync(c =>
                (book.Evaluate(c, null, user.playerId, services.Time.GetUtcNow()), book.Count(c, null, user.playerId, services.Time.GetUtcNow())));
            // The standing is compared too, although the failure message prints just the counts.
            Assert.True(full.QuizzesCount == counted.QuizzesCount && full.StatusesCount == counted.StatusesCount && full.Standing == counted.Standing,
                $"{when}: listed {full.QuizzesCount}/{full.StatusesCount}, counted {counted.QuizzesCount}/{counted.StatusesCount}");
        }
        await SameCountsAsync("signed in");
        var match = LiveFootball(1)[0];
        var pick = ResultMarket(match).selections!.Values.First();
        Assert.Null(WireJson.Deserialize<Player>(await DoBetAsync(client, Slip(100, pick)))!.error);
        await SameCountsAsync("after a bet");
        await Module.Settlement.SettleMatchAsync(match.id, new Dictionary<int, LegOutcome> { [pick.id] = LegOutcome.Won });
        await SameCountsAsync("after a win");
        // One quiz and one achievement are claimed, so both totals have to move before the last
        // comparison.
        var checkIn = (await RewardsClient.QuizzesAsync(client)).quizzes!.Single(q => q.quizzesId!.EndsWith("-checkin", StringComparison.Ordinal));
        Assert.True(string.IsNullOrEmpty((await RewardsClient.ClaimQuizAsync(client, checkIn.quizzesId)).description));
        Assert.True(string.IsNullOrEmpty((await RewardsClient.ClaimStatusAsync(client, "wins-1")).description));
        await SameCountsAsync("after two claims");
    }
}
