using Dapper;
using System.Data.Common;
using Quorvane.Server.Storage;
using Quorvane.Protocol;

namespace Quorvane.Server.Features.Rewards;

/// <summary>
/// One player's activity counters, computed from stored facts. Sums and counts per UTC day, week
/// (from Monday) and month; see the service README for the rule of each counter.
/// </summary>
public sealed record ActivityCounters
{
    public PeriodCounts BetSum { get; init; }
    public PeriodCounts BetCount { get; init; }
    public PeriodCounts WinSum { get; init; }
    public PeriodCounts WinCount { get; init; }
    public PeriodCounts BigWinCount { get; init; }
    public PeriodCounts DaysPlayed { get; init; }
    public PeriodCounts FriendsReferred { get; init; }
    public PeriodCounts ToursJoined { get; init; }
    public int ProfileUpdates { get; init; }
    public int ShopPurchases { get; init; }
    public int BankPurchases { get; init; }

    /// <summary>A settled ticket paying at least this many times its stake is a big win.</summary>
    public const int BigWinFactor = 10;

    /// <summary>Ledger reasons counted by the shop and bank counters.</summary>
    public const string ShopReason = "shop";
    public const string BankReason = "bank";

    public static readonly ActivityCounters Zero = new();
}

/// <summary>Reads <see cref="ActivityCounters"/>: the ticket counters' row and a few small counts over the player's rows.</summary>
public sealed class ActivityReader(IActivitySource activity, bool hasTickets)
{
    // One daily-offer row is written on the first sign-in of each UTC day: the days the player played.
    private const string DaysSql = """
        SELECT
          COUNT(CASE WHEN offered_day >= @day THEN 1 END) AS d,
          COUNT(CASE WHEN offered_day >= @week THEN 1 END) AS w,
          COUNT(CASE WHEN offered_day >= @month THEN 1 END) AS m,
          COUNT(*) AS a
        FROM player_bonuses WHERE player_id = @playerId AND bonus_id = @daily
        """;

    // The reasons are written out (they are the constants ShopReason and BankReason) so the partial index
    // below applies: a player's purchases are found without walking a ledger row per bet.
    private const string LedgerSql = """
        SELECT COUNT(CASE WHEN reason = 'shop' THEN 1 END) AS shop, COUNT(CASE WHEN reason = 'bank' THEN 1 END) AS bank
        FROM wallet_ledger INDEXED BY ix_rewards_ledger_purchases WHERE player_id = @playerId AND reason IN ('shop', 'bank')
        """;

    /// <summary>The purchases of a player in the ledger, and nothing else (bets and payouts do not grow it).</summary>
    public static readonly Migration LedgerIndex = Migration.Embedded("rewards-002-ledger-purchases");

    public ActivityCounters Read(DbConnection connection, DbTransaction? transaction, int playerId, Periods periods)
    {
        var batch = new QueryBatch(connection, transaction);
        var read = Plan(batch, playerId, periods);
        batch.Run();
        return read();
    }

    /// <summary><see cref="Read"/> as a part of <paramref name="batch"/>: the counters, once it has run.</summary>
    public Func<ActivityCounters> Plan(QueryBatch batch, int playerId, Periods periods)
    {
        ArgumentNullException.ThrowIfNull(batch);
        var tickets = hasTickets ? TicketCounters.Plan(batch, playerId, periods) : null;
        var days = batch.Add(DaysSql, ["@playerId", "@day", "@week", "@month", "@daily"],
            [playerId, Periods.Day(periods.DayStart), Periods.Day(periods.WeekStart), Periods.Day(periods.MonthStart), BonusOffers.DailyId],
            static r => r.Read() ? new DaysRow(Sql.Long(r, 0), Sql.Long(r, 1), Sql.Long(r, 2), Sql.Long(r, 3)) : throw NoRow());
        var ledger = batch.Add(SqlDialect.Of(batch.Connection).IndexHinted(LedgerSql),
            ["@playerId"], [playerId], static r => r.Read() ? new LedgerRow(Sql.Long(r, 0), Sql.Long(r, 1)) : throw NoRow());
        var social = activity.Plan(batch, playerId, periods);
        return () =>
        {
            var counters = ActivityCounters.Zero;
            if (tickets is not null)
            {
                var t = tickets();
                counters = counters with { BetSum = t.BetSum, BetCount = t.BetCount, WinSum = t.WinSum, WinCount = t.WinCount, BigWinCount = t.BigWin };
            }
            var d = days();
            var l = ledger();
            var s = social();
            return counters with
            {
                DaysPlayed = new(Clamp(d.d), Clamp(d.w), Clamp(d.m), Clamp(d.a)),
                FriendsReferred = s.FriendsReferred,
                ToursJoined = s.ToursJoined,
                ProfileUpdates = s.ProfileUpdates,
                ShopPurchases = Clamp(l.shop),
                BankPurchases = Clamp(l.bank),
            };
        };
    }

    private static int Clamp(long v) => (int)Math.Clamp(v, 0, int.MaxValue);

    // An aggregate without GROUP BY always has its one row.
    private static InvalidOperationException NoRow() => new("A count returned no row.");

    private sealed record DaysRow(long d, long w, long m, long a);

    private sealed record LedgerRow(long shop, long bank);
}

/// <summary>Which window the unqualified counters (<c>bet</c>, <c>betCount</c>, <c>win</c>, <c>winCount</c>) cover.</summary>
public enum CounterWindow
{
    Day,
    Week,
    All,
}

/// <summary>Writes counters into the wire record that quizzes and achievements travel in.</summary>
public static class CounterRecord
{
    public static void Fill(QuizCallBackData q, ActivityCounters c, Experience.Standing standing, CounterWindow window)
    {
        q.betSumDay = c.BetSum.Day;
        q.betSumWeek = c.BetSum.Week;
        q.betSumMonth = c.BetSum.Month;
        q.betSumAll = c.BetSum.All;
        q.betCountDay = c.BetCount.Day;
        q.betCountWeek = c.BetCount.Week;
        q.betCountMonth = c.BetCount.Month;
        q.betCountAll = c.BetCount.All;
        q.winSumDay = c.WinSum.Day;
        q.winSumWeek = c.WinSum.Week;
        q.winSumMonth = c.WinSum.Month;
        q.winSumAll = c.WinSum.All;
        q.winCountDay = c.WinCount.Day;
        q.winCountWeek = c.WinCount.Week;
        q.winCountMonth = c.WinCount.Month;
        q.winCountAll = c.WinCount.All;
        q.bigWinCountDay = c.BigWinCount.Day;
        q.bigWinCountWeek = c.BigWinCount.Week;
        q.bigWinCountMonth = c.BigWinCount.Month;
        q.bigWinCountAll = c.BigWinCount.All;
        q.referFriendsDay = c.FriendsReferred.Day;
        q.referFriendsWeek = c.FriendsReferred.Week;
        q.referFriendsMonth = c.FriendsReferred.Month;
        q.referFriendsAll = c.FriendsReferred.All;
        q.joinTourDay = c.ToursJoined.Day;
        q.joinTourWeek = c.ToursJoined.Week;
        q.joinTourMonth = c.ToursJoined.Month;
        q.joinTourAll = c.ToursJoined.All;
        q.playGameDay = c.DaysPlayed.Day;
        q.playGameWeek = c.DaysPlayed.Week;
        q.playGameMonth = c.DaysPlayed.Month;
        q.playGameAll = c.DaysPlayed.All;
        q.level = standing.Level;
        q.xp = standing.Points;
        q.shop = c.ShopPurchases;
        q.bank = c.BankPurchases;
        q.profileUpdate = c.ProfileUpdates;
        (q.bet, q.betCount, q.win, q.winCount) = window switch
        {
            CounterWindow.Day => (c.BetSum.Day, c.BetCount.Day, c.WinSum.Day, c.WinCount.Day),
            CounterWindow.Week => (c.BetSum.Week, c.BetCount.Week, c.WinSum.Week, c.WinCount.Week),
            _ => ((float)c.BetSum.All, c.BetCount.All, (float)c.WinSum.All, c.WinCount.All),
        };
    }

    /// <summary>The counter named <paramref name="name"/>, as the client reads it from the record.</summary>
    public static float Value(QuizCallBackData q, string name) => q.GetPropertyValue(name);
}
