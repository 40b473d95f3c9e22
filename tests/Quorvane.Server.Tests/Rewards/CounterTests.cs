/*
 * Pins the rules by which stored tickets turn into counters, experience and open achievements.
 * CounterFixture starts the service at a fixed time, stores six tickets for one guest, requests
 * the quiz and achievement lists once and keeps the answers. CounterTests shares that fixture and
 * only reads the kept answers, so its cases can run in any order. Changing a ticket shifts many
 * expected numbers at once.
 */
using Microsoft.Extensions.Time.Testing;
using Quorvane.Protocol;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Rewards;

/// <summary>
/// One player with tickets around the day, week and month boundaries. "Now" is Wednesday 2025-06-11
/// 10:00 UTC: the week began Monday 9 June, the month on Sunday 1 June.
/// </summary>
public sealed class CounterFixture : IAsyncLifetime
{
    public static readonly DateTime Now = new(2025, 6, 11, 10, 0, 0, DateTimeKind.Utc);
    public TestService Service { get; private set; } = null!;
    public QuizCallBackData Daily { get; private set; } = null!;
    public QuizCallBackData Weekly { get; private set; } = null!;
    public List<QuizCallBackData> Statuses { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        var time = new FakeTimeProvider(new DateTimeOffset(Now));
        Service = await TestService.StartAsync(o => o.Time = time);
        // The connection closes when this method ends; the tests work on the answers kept in the
        // properties.
        await using var client = await Service.ConnectAsync();
        var user = await Logins.GuestAsync(client);
        int p = user.playerId;
        int won = (int)BetStatus.Won, lost = (int)BetStatus.Lost;
        // Today: a big win (15x) and an open ticket.
        await RewardsClient.AddTicketAsync(Service, p, 100, Now.AddHours(-1), won, 1500, Now.AddMinutes(-30));
        // With no status given the ticket is stored as pending. Its stake and count go into the
        // bet counters, but it adds nothing to the wins.
        await RewardsClient.AddTicketAsync(Service, p, 30, Now.AddMinutes(-5));
        // Placed yesterday, won today (not big: 1.8x).
        await RewardsClient.AddTicketAsync(Service, p, 50, Now.AddDays(-1), won, 90, Now.AddMinutes(-10));
        // Sunday 8 June, last week: lost.
        await RewardsClient.AddTicketAsync(Service, p, 200, new DateTime(2025, 6, 8, 12, 0, 0), lost, 0, new DateTime(2025, 6, 8, 14, 0, 0));
        // Saturday 31 May, last month; settled 1 June paying exactly 10x: a big win of this month.
        await RewardsClient.AddTicketAsync(Service, p, 400, new DateTime(2025, 5, 31, 23, 59, 0), won, 4000, new DateTime(2025, 6, 1, 0, 0, 0));
        // Just before midnight on Monday's eve: last week.
        await RewardsClient.AddTicketAsync(Service, p, 7, new DateTime(2025, 6, 8, 23, 59, 59), lost, 0, new DateTime(2025, 6, 9, 0, 0, 1));
        // Requested only after all the tickets are stored, because the answers hold the counters
        // as they stood at that moment.
        var quizzes = (await RewardsClient.QuizzesAsync(client)).quizzes!;
        Daily = quizzes.First(q => q.quizzesId!.StartsWith("daily-", StringComparison.Ordinal));
        Weekly = quizzes.First(q => q.quizzesId!.StartsWith("weekly-", StringComparison.Ordinal));
        Statuses = (await RewardsClient.StatusesAsync(client)).statuses!;
    }

    public async Task DisposeAsync() => await Service.DisposeAsync();
}

/// <summary>
/// xUnit creates one CounterFixture for the class and passes it to each test instance, so the
/// service starts once and not once per case.
/// </summary>
public sealed class CounterTests(CounterFixture f) : IClassFixture<CounterFixture>
{
    /// <summary>
    /// Stakes count by the time placed: 100 + 30 today, + 50 for the week, + 200 + 7 for the month,
    /// + 400 in all, giving 130, 180, 387 and 787. Wins count by the time settled, so yesterday's
    /// ticket adds its 90 to today's 1500, and the 4000 settled on 1 June belongs to June although
    /// staked in May. A win is big from 10 times the stake. Tickets fall on four dates, yet
    /// playGameAll is 1: placing a ticket is not what marks a day as played.
    /// </summary>
    [Theory]
    [InlineData("betSumDay", 130)]
    [InlineData("betSumWeek", 180)]
    [InlineData("betSumMonth", 387)]
    [InlineData("betSumAll", 787)]
    [InlineData("betCountDay", 2)]
    [InlineData("betCountWeek", 3)]
    [InlineData("betCountMonth", 5)]
    [InlineData("betCountAll", 6)]
    [InlineData("winSumDay", 1590)]
    [InlineData("winSumWeek", 1590)]
    [InlineData("winSumMonth", 5590)]
    [InlineData("winSumAll", 5590)]
    [InlineData("winCountDay", 2)]
    [InlineData("winCountWeek", 2)]
    [InlineData("winCountMonth", 3)]
    [InlineData("winCountAll", 3)]
    [InlineData("bigWinCountDay", 1)]
    [InlineData("bigWinCountWeek", 1)]
    [InlineData("bigWinCountMonth", 2)]
    [InlineData("bigWinCountAll", 2)]
    [InlineData("playGameDay", 1)]
    [InlineData("playGameAll", 1)]
    [InlineData("referFriendsAll", 0)]
    [InlineData("joinTourAll", 0)]
    [InlineData("shop", 0)]
    [InlineData("bank", 0)]
    public void EachCounterFollowsItsRule(string counter, float expected) => Assert.Equal(expected, f.Daily.GetPropertyValue(counter));

    [Fact]
    public void UnqualifiedCountersCoverTheQuizPeriodAndAchievementsAllTime()
    {
        // The same field means a different span in each list: bet is 130 in a daily quiz, 180 in a
        // weekly one and 787 in an achievement.
        Assert.Equal((130f, 2, 1590f, 2), (f.Daily.bet, f.Daily.betCount, f.Daily.win, f.Daily.winCount));
        Assert.Equal((180f, 3, 1590f, 2), (f.Weekly.bet, f.Weekly.betCount, f.Weekly.win, f.Weekly.winCount));
        var s = f.Statuses[0];
        Assert.Equal((787f, 6, 5590f, 3), (s.bet, s.betCount, s.win, s.winCount));
    }

    [Fact]
    public void ExperienceAndLevelComeFromPlay()
    {
        // 787 / 10 staked + 3 wins x 20 + 1 day x 10 = 148 points: level 2 (from 100).
        Assert.Equal(148f, f.Daily.xp);
        Assert.Equal(2, f.Daily.level);
    }

    /// <summary>
    /// Each counter is tested on both sides where a higher tier exists: 6 bets reach the tier of 1
    /// but not 10, 2 big wins reach 1 but not 5, and 5590 chips won reach 1000 but not 10000.
    /// </summary>
    [Theory]
    [InlineData("bets-1", 0)]
    [InlineData("bets-10", -1)]
    [InlineData("big-1", 0)]
    [InlineData("big-5", -1)]
    [InlineData("won-1000", 0)]
    [InlineData("won-10000", -1)]
    [InlineData("level-2", 0)]
    [InlineData("level-5", -1)]
    [InlineData("days-1", 0)]
    public void AchievementTiersOpenAsTheCounterReachesThem(string statusId, int claim)
    {
        var s = Assert.Single(f.Statuses, x => x.statusId == statusId);
        Assert.Equal(claim, s.claim);
        Assert.Single(s.conditions!);
        Assert.True(s.bonuses![0].bonusValue > 0);
    }
}
