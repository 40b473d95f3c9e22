using Quorvane.Server.Domain.Wallet;

namespace Quorvane.Server.Features.Rewards;

/// <summary>One condition of a goal: the counter named <see cref="Counter"/> must reach <see cref="Value"/>.</summary>
public readonly record struct GoalCondition(string Counter, int Value);

/// <summary>A quiz or achievement: its conditions (all must hold) and its reward.</summary>
public sealed record RewardGoal(string Key, string Name, string Description, IReadOnlyList<GoalCondition> Conditions, Currency Currency, int Amount)
{
    /// <summary>The wire name of the reward's currency.</summary>
    public string BonusType => Currency switch
    {
        Currency.Chips => "chips",
        Currency.Gems => "gems",
        _ => "vip",
    };
}

/// <summary>
/// The quizzes and achievements the game sets. Each player gets the check-in quiz and two more daily
/// quizzes every UTC day, and two weekly quizzes every week, drawn from the pools by a fixed shuffle of
/// the player and the period. Achievements are ladders of tiers over all-time counters.
/// </summary>
public static class RewardCatalogue
{
    public const int DailyDrawn = 2;
    public const int WeeklyDrawn = 2;

    private static GoalCondition C(string counter, int value) => new(counter, value);

    /// <summary>Set every day for everyone: playing today is enough.</summary>
    public static readonly RewardGoal CheckIn = new("checkin", "Daily check-in", "Play today", [C("playGameDay", 1)], Currency.Chips, 50);

    public static IReadOnlyList<RewardGoal> DailyPool { get; } =
    [
        new("warmup", "Warm-up", "Place a bet today", [C("betCountDay", 1)], Currency.Chips, 100),
        new("busy", "Busy day", "Place five bets today", [C("betCountDay", 5)], Currency.Gems, 2),
        new("stake", "High roller", "Stake 500 chips today", [C("betSumDay", 500)], Currency.Chips, 300),
        new("winner", "Winner of the day", "Win a bet today", [C("winCountDay", 1)], Currency.Chips, 200),
        new("lucky", "Lucky strike", "Win 1000 chips from three bets today", [C("betCountDay", 3), C("winSumDay", 1000)], Currency.Gems, 5),
        new("grind", "Daily grind", "Bet, stake and win today",
            [C("betCountDay", 3), C("betSumDay", 300), C("winCountDay", 1)], Currency.VipCoin, 1),
        new("bigday", "Big day", "Land a big win today", [C("bigWinCountDay", 1)], Currency.Gems, 10),
        new("allround", "All-rounder", "Bet, win, play and join a tournament today",
            [C("betCountDay", 2), C("winCountDay", 1), C("playGameDay", 1), C("joinTourDay", 1)], Currency.VipCoin, 2),
    ];

    public static IReadOnlyList<RewardGoal> WeeklyPool { get; } =
    [
        new("regular", "Weekly regular", "Play three days and place ten bets this week",
            [C("playGameWeek", 3), C("betCountWeek", 10)], Currency.Chips, 500),
        new("wins", "Weekly winner", "Win five bets this week", [C("winCountWeek", 5)], Currency.Gems, 10),
        new("builder", "Stake builder", "Stake 5000 chips this week", [C("betSumWeek", 5000)], Currency.Chips, 1000),
        new("tour", "Tournament week", "Join a tournament and place five bets this week",
            [C("joinTourWeek", 1), C("betCountWeek", 5)], Currency.VipCoin, 3),
        new("bigweek", "Big week", "Two big wins and 5000 chips won this week",
            [C("bigWinCountWeek", 2), C("winSumWeek", 5000), C("betCountWeek", 10)], Currency.VipCoin, 5),
        new("social", "Social week", "Bring a friend this week", [C("referFriendsWeek", 1)], Currency.Gems, 15),
    ];

    /// <summary>Every achievement tier, ladder by ladder.</summary>
    public static IReadOnlyList<RewardGoal> Achievements { get; } =
    [
        .. Ladder("bets", "Bets placed", "betCountAll", [1, 10, 100, 1000], Currency.Chips, [100, 500, 2000, 10000]),
        .. Ladder("wins", "Winning bets", "winCountAll", [1, 10, 100, 1000], Currency.Chips, [200, 1000, 5000, 20000]),
        .. Ladder("staked", "Chips staked", "betSumAll", [1000, 10000, 100000, 1000000], Currency.Gems, [2, 10, 50, 200]),
        .. Ladder("won", "Chips won", "winSumAll", [1000, 10000, 100000, 1000000], Currency.Gems, [5, 20, 80, 300]),
        .. Ladder("big", "Big wins", "bigWinCountAll", [1, 5, 25, 100], Currency.VipCoin, [1, 3, 10, 30]),
        .. Ladder("level", "Level", "level", [2, 5, 10, 25], Currency.Chips, [300, 1000, 5000, 25000]),
        .. Ladder("days", "Days played", "playGameAll", [1, 7, 30, 100], Currency.Chips, [100, 700, 3000, 10000]),
        .. Ladder("tours", "Tournaments joined", "joinTourAll", [1, 5, 25], Currency.Gems, [5, 20, 60]),
        .. Ladder("friends", "Friends referred", "referFriendsAll", [1, 5, 25], Currency.Gems, [10, 40, 150]),
        .. Ladder("profile", "Profile updated", "profileUpdate", [1], Currency.Chips, [200]),
    ];

    private static IEnumerable<RewardGoal> Ladder(string key, string name, string counter, int[] tiers, Currency currency, int[] amounts)
    {
        for (int i = 0; i < tiers.Length; i++)
            yield return new RewardGoal(key + "-" + tiers[i].ToString(System.Globalization.CultureInfo.InvariantCulture),
                name, name + ": " + tiers[i].ToString(System.Globalization.CultureInfo.InvariantCulture),
                [C(counter, tiers[i])], currency, amounts[i]);
    }

    public static RewardGoal? FindAchievement(string? key) => Achievements.FirstOrDefault(a => a.Key == key);

    /// <summary>The daily quizzes of a player on the day starting <paramref name="dayStart"/>.</summary>
    public static IReadOnlyList<RewardGoal> DailyFor(int playerId, DateTime dayStart) =>
        [CheckIn, .. Draw(DailyPool, DailyDrawn, playerId, dayStart)];

    /// <summary>The weekly quizzes of a player in the week starting <paramref name="weekStart"/>.</summary>
    public static IReadOnlyList<RewardGoal> WeeklyFor(int playerId, DateTime weekStart) => Draw(WeeklyPool, WeeklyDrawn, playerId, weekStart);

    // A fixed shuffle of the player and the period, so every node and every restart sets the same quizzes.
    private static List<RewardGoal> Draw(IReadOnlyList<RewardGoal> pool, int count, int playerId, DateTime periodStart)
    {
        var order = Enumerable.Range(0, pool.Count).ToArray();
        ulong state = Mix((ulong)(uint)playerId * 0x9E3779B97F4A7C15UL ^ (ulong)(periodStart.Ticks / TimeSpan.TicksPerDay));
        for (int i = order.Length - 1; i > 0; i--)
        {
            state = Mix(state + 0x9E3779B97F4A7C15UL);
            int j = (int)(state % (ulong)(i + 1));
            (order[i], order[j]) = (order[j], order[i]);
        }
        return order.Take(count).OrderBy(i => i).Select(i => pool[i]).ToList();
    }

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
