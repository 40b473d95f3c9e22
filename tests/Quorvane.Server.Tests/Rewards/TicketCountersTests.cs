/*
 * Compares the counters that the database triggers keep for a player with sums worked out in
 * memory from the same tickets. Tickets() builds a repeatable list, StoreAsync or SettleLaterAsync
 * writes it to sportsbook_bets, ReadAsync fetches the counters and Expected computes what they
 * should be. Both sides take their period starts from the same moment, which is also given to the
 * service as its fake clock. One test varies the order of storing and the time that passes
 * afterwards. The other removes the counters, stores tickets without them and starts the service
 * again on the same data folder.
 */
using Dapper;
using Microsoft.Extensions.Time.Testing;
using Quorvane.Protocol;
using Quorvane.Server.Features.Rewards;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Rewards;

/// <summary>
/// The kept ticket counters against the same counts taken from the tickets themselves: tickets stored
/// in any order through the triggers, and tickets stored before the counters existed (filled at start).
/// </summary>
public sealed class TicketCountersTests
{
    /// <summary>
    /// With up to 35 days added, tickets are placed between 20 May and 23 June, so the list crosses
    /// the start of June.
    /// </summary>
    private static readonly DateTime Start = new(2025, 5, 20, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Settled is null exactly when the generated ticket is pending. Payout can be above zero
    /// without a win, because a cancelled ticket gets its stake back.
    /// </summary>
    private sealed record Ticket(int Stake, DateTime Placed, int Status, int Payout, DateTime? Settled);

    /// <summary>Seventy tickets over five weeks across a month's end, stored in shuffled order; some won (single and multiple), some big.</summary>
    private static List<Ticket> Tickets()
    {
        // The fixed seed gives the same tickets on each call, so a failing comparison can be
        // repeated.
        var random = new Random(11);
        var list = new List<Ticket>();
        for (int i = 0; i < 70; i++)
        {
            var placed = Start.AddMinutes(random.Next(35 * 24 * 60));
            int stake = 1 + random.Next(300);
            // Wins pay 1 to 15 times the stake, which puts small and large factors in the list.
            // The cancelled case pays the stake back, so a counter that went by payout instead of
            // status would come out too high.
            var (status, payout) = random.Next(5) switch
            {
                0 => ((int)BetStatus.Won, stake * (1 + random.Next(15))),
                1 => ((int)BetStatus.MWon, stake * (1 + random.Next(15))),
                2 => ((int)BetStatus.Lost, 0),
                3 => ((int)BetStatus.Caneled, stake),
                _ => ((int)BetStatus.Pending, 0),
            };
            // Settlement comes 1 to 79 hours after placing and can land in another day, week or
            // month. That makes it visible when a win is counted by its placing time.
            DateTime? settled = status == (int)BetStatus.Pending ? null : placed.AddHours(random.Next(1, 80));
            list.Add(new Ticket(stake, placed, status, payout, settled));
        }
        return list;
    }

    /// <summary>The counts as the stored tickets give them at <paramref name="now"/> (each period from its start).</summary>
    private static (PeriodCounts, PeriodCounts, PeriodCounts, PeriodCounts, PeriodCounts) Expected(IEnumerable<Ticket> tickets, DateTime now)
    {
        var p = Periods.At(now);
        var all = tickets.ToList();
        var won = all.Where(t => t.Status is (int)BetStatus.Won or (int)BetStatus.MWon).ToList();
        // The periods have a lower bound and no upper one, so now must lie after the last ticket.
        // The fourth sum has no bound at all and is the lifetime total.
        PeriodCounts Count<T>(List<T> items, Func<T, DateTime?> at, Func<T, int> value) => new(
            items.Where(t => at(t) >= p.DayStart).Sum(value), items.Where(t => at(t) >= p.WeekStart).Sum(value),
            items.Where(t => at(t) >= p.MonthStart).Sum(value), items.Sum(value));
        var big = won.Where(t => t.Payout >= ActivityCounters.BigWinFactor * t.Stake).ToList();
        // The order is stakes, tickets placed, chips won, wins and big wins. Tuples compare by
        // position, so it has to match the order TicketCounters.Read returns. Placed tickets count
        // by Placed, wins by Settled.
        return (Count(all, t => t.Placed, t => t.Stake), Count(all, t => t.Placed, _ => 1),
                Count(won, t => t.Settled, t => t.Payout), Count(won, t => t.Settled, _ => 1), Count(big, t => t.Settled, _ => 1));
    }

    /// <summary>
    /// Inserts tickets in their final state, so a win reaches the counters through the insert
    /// alone. Bet type and total price are the same for all rows, even multiples, since Expected
    /// looks at neither.
    /// </summary>
    private static Task<int> StoreAsync(TestService s, int playerId, IEnumerable<Ticket> tickets) =>
        s.Host.Services.Database.WriteAsync(scope =>
        {
            foreach (var t in tickets)
                scope.Connection.Execute("""
                    INSERT INTO sportsbook_bets (player_id, bet_type, stake, total_price, status, payout, placed_at, settled_at)
                    VALUES (@playerId, 1, @Stake, 2.0, @Status, @Payout, @placed, @settled)
                    """, new { playerId, t.Stake, t.Status, t.Payout, placed = RewardsClient.Stamp(t.Placed), settled = t.Settled is { } at ? RewardsClient.Stamp(at) : null },
                    scope.Transaction);
            return 0;
        });

    /// <summary>Pending tickets stored first and settled later through an update, as the sportsbook does.</summary>
    private static Task<int> SettleLaterAsync(TestService s, int playerId, IEnumerable<Ticket> tickets) =>
        s.Host.Services.Database.WriteAsync(scope =>
        {
            foreach (var t in tickets)
            {
                // The row starts without payout or settlement time, so at this point it can add to
                // the placed counts but not to the wins.
                long id = scope.Connection.ExecuteScalar<long>("""
                    INSERT INTO sportsbook_bets (player_id, bet_type, stake, total_price, status, placed_at)
                    VALUES (@playerId, 1, @Stake, 2.0, 1, @placed) RETURNING id
                    """, new { playerId, t.Stake, placed = RewardsClient.Stamp(t.Placed) }, scope.Transaction);
                // Pending tickets have no settlement time and stay as inserted. For the others,
                // status, payout and time change in one statement, so a trigger on the update sees
                // the complete result.
                if (t.Settled is { } at)
                    scope.Connection.Execute("UPDATE sportsbook_bets SET status = @Status, payout = @Payout, settled_at = @settled WHERE id = @id",
                        new { id, t.Status, t.Payout, settled = RewardsClient.Stamp(at) }, scope.Transaction);
            }
            return 0;
        });

    private static Task<(PeriodCounts, PeriodCounts, PeriodCounts, PeriodCounts, PeriodCounts)> ReadAsync(TestService s, int playerId, DateTime now) =>
        s.Host.Services.Database.ReadAsync(c => TicketCounters.Read(c, null, playerId, Periods.At(now)).ToTuple().ToValueTuple());

    /// <summary>
    /// The guest sign-in is there to create a player that tickets can belong to. The connection
    /// closes before the id is used.
    /// </summary>
    private static async Task<int> PlayerAsync(TestService s)
    {
        await using var client = await s.ConnectAsync();
        return (await Logins.GuestAsync(client)).playerId;
    }

    /// <summary>Moments after the last ticket: the same day, the next day, the next week, the next month.</summary>
    public static TheoryData<int> Later => new() { 0, 1, 7, 40 };

    [Theory]
    [MemberData(nameof(Later))]
    public async Task KeptCountersEqualTheTicketsWhateverTheOrderOfStoring(int daysLater)
    {
        var tickets = Tickets();
        // A settled ticket ends at its settlement, a pending one at its placing. The latest of
        // these is the last moment any counter depends on.
        var last = tickets.Max(t => t.Settled is { } s && s > t.Placed ? s : t.Placed);
        // The extra minute puts now past every ticket. Forty days is longer than any month, so in
        // that case the last ticket lies before the current month and just the totals can still
        // hold it.
        var now = last.AddMinutes(1).AddDays(daysLater);
        await using var s = await TestService.StartAsync(o => o.Time = new FakeTimeProvider(new DateTimeOffset(now)));
        int stored = await PlayerAsync(s), settledLater = await PlayerAsync(s);
        await StoreAsync(s, stored, tickets);
        // Ordering by stake has nothing to do with time, so older tickets arrive after newer ones.
        // A counter that assumes rising dates would go wrong here.
        await SettleLaterAsync(s, settledLater, tickets.OrderBy(t => t.Stake));
        var expected = Expected(tickets, now);
        Assert.Equal(expected, await ReadAsync(s, stored, now));
        Assert.Equal(expected, await ReadAsync(s, settledLater, now));
    }

    [Fact]
    public async Task TicketsStoredBeforeTheCountersAreCountedAtStart()
    {
        var tickets = Tickets();
        var now = tickets.Max(t => t.Settled is { } s && s > t.Placed ? s : t.Placed).AddHours(1);
        // Both starts share this folder, so the second one finds the rows that the first one left.
        var folder = TestService.NewDataFolder();
        var time = new FakeTimeProvider(new DateTimeOffset(now));
        int first, second;
        await using (var s = await TestService.StartAsync(o => o.Time = time, folder))
        {
            first = await PlayerAsync(s);
            second = await PlayerAsync(s);
            // As a store from before the counters: no counters table, no triggers.
            await s.Host.Services.Database.WriteAsync(scope => scope.Connection.Execute(
                TestStorage.IsPostgres
                    ? $"DROP TABLE {TicketCounters.Table}; DROP TRIGGER tr_reward_counters ON sportsbook_bets"
                    : $"DROP TABLE {TicketCounters.Table}; DROP TRIGGER tr_reward_counters_placed; DROP TRIGGER tr_reward_counters_stored_won; DROP TRIGGER tr_reward_counters_won",
                transaction: scope.Transaction));
            // No trigger exists at this point, so these tickets can enter the counters just by
            // being counted at the next start.
            await StoreAsync(s, first, tickets);
            // The second player gets ten of the same tickets, so counts that leak between players
            // would differ from the expected ones.
            await StoreAsync(s, second, tickets.Take(10));
        }
        await using (var s = await TestService.StartAsync(o => o.Time = time, folder))
        {
            Assert.Equal(Expected(tickets, now), await ReadAsync(s, first, now));
            Assert.Equal(Expected(tickets.Take(10), now), await ReadAsync(s, second, now));
            // And from then on the triggers keep them.
            var more = new Ticket(5, now, (int)BetStatus.Won, 60, now);
            // Placed and settled at now, this ticket falls in all periods: 5 more staked, 60 more
            // won, one more ticket and one more win in each.
            await StoreAsync(s, second, [more]);
            Assert.Equal(Expected([.. tickets.Take(10), more], now), await ReadAsync(s, second, now));
        }
        // Pooled SQLite connections can keep the database file open after the service is gone,
        // which can make deleting the folder fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }
}
