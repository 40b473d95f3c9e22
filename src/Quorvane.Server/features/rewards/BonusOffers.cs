using Dapper;
using Quorvane.Protocol;
using Quorvane.Server.Domain.Wallet;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Rewards;

/// <summary>One row of the free bet's prize table with its weight out of <see cref="BonusOffers.FreeBetWeightTotal"/>.</summary>
public readonly record struct FreeBetPrize(int Chips, int Gems, int Weight);

/// <summary>What a collect paid: the prize row index (free bet) and the amounts.</summary>
public readonly record struct CollectedBonus(int PrizeIndex, int Chips, int Gems, int VipCoin);

/// <summary>
/// The offers of the login answer, kept in player_bonuses until collected: the welcome gift (id 10)
/// from the account's creation until it is collected; the daily prize (id 6) and the free bet (id 9)
/// on the first sign-in of each UTC day, pending for the rest of that day. The daily <c>flag</c> is
/// the day of the streak, 1 to 7: a sign-in on the next UTC day moves it on (7 wraps to 1), a missed
/// day starts again at 1.
/// </summary>
public static class BonusOffers
{
    public const int WelcomeId = 10;
    public const int DailyId = 6;
    public const int FreeBetId = 9;
    public const int WelcomeChips = 1000;

    // The overlay shows the highest first; the free bet stays lowest so it never hides a gift.
    public const int WelcomePriority = 10;
    public const int DailyPriority = 5;
    public const int FreeBetPriority = 1;

    public const string UnknownBonus = "Unknown bonus";
    public const string NotOffered = "This bonus is not waiting for you";
    public const string AlreadyCollected = "This bonus was already collected";

    /// <summary>Chips of each streak day; row <c>flag</c> − 1 is today's.</summary>
    public static IReadOnlyList<int> DailyChips { get; } = [100, 150, 200, 300, 400, 500, 1000];

    /// <summary>The free bet's prizes, one per slot of the prize wheel; the weights are the odds in percent.</summary>
    public static IReadOnlyList<FreeBetPrize> FreeBetPrizes { get; } =
    [
        new(100, 0, 30),
        new(250, 0, 25),
        new(500, 0, 18),
        new(0, 5, 12),
        new(1000, 0, 8),
        new(0, 10, 5),
        new(5000, 25, 2),
    ];

    public static int FreeBetWeightTotal => FreeBetPrizes.Sum(p => p.Weight);

    /// <summary>The prize row previewed before the reveal: the top prize.</summary>
    public static int FreeBetPreviewRow => FreeBetPrizes.Count - 1;

    /// <summary>The prize row a draw in 0 ≤ <paramref name="roll"/> &lt; <see cref="FreeBetWeightTotal"/> lands on.</summary>
    public static int PrizeOf(int roll)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(roll);
        for (int i = 0; i < FreeBetPrizes.Count; i++)
        {
            roll -= FreeBetPrizes[i].Weight;
            if (roll < 0) return i;
        }
        throw new ArgumentOutOfRangeException(nameof(roll));
    }

    public static LogInData.Bonus WelcomeOffer() => new()
    {
        id = WelcomeId, type = WelcomeId, priority = WelcomePriority, name = "Welcome bonus", flag = 0,
        dataJson = [new LogInData.DataJson { chips = WelcomeChips }],
    };

    public static LogInData.Bonus DailyOffer(int day) => new()
    {
        id = DailyId, type = DailyId, priority = DailyPriority, name = "Daily bonus", flag = day,
        dataJson = DailyChips.Select(c => new LogInData.DataJson { chips = c }).ToList(),
    };

    public static LogInData.Bonus FreeBetOffer() => new()
    {
        id = FreeBetId, type = FreeBetId, priority = FreeBetPriority, name = "Free bet", flag = FreeBetPreviewRow,
        dataJson = FreeBetPrizes.Select(p => new LogInData.DataJson { chips = p.Chips, gems = p.Gems }).ToList(),
    };

    /// <summary>Records the welcome offer of a new account.</summary>
    public static void OfferWelcome(WriteScope scope, int playerId, DateTimeOffset now) => Insert(scope, playerId, WelcomeId, 0, now);

    /// <summary>On the first sign-in of a UTC day: records that day's daily prize (with its streak day) and free bet.</summary>
    public static void OfferDaily(WriteScope scope, int playerId, DateTimeOffset now)
    {
        var today = Periods.Day(now.UtcDateTime);
        var last = scope.Connection.QuerySingleOrDefault<LastDaily>(
            "SELECT offered_day AS Day, flag AS Flag FROM player_bonuses WHERE player_id = @playerId AND bonus_id = @id ORDER BY id DESC LIMIT 1",
            new { playerId, id = DailyId }, scope.Transaction);
        if (last is not null && last.Day == today) return;
        var yesterday = Periods.Day(now.UtcDateTime.AddDays(-1));
        int day = last is not null && last.Day == yesterday ? (int)(last.Flag % DailyChips.Count) + 1 : 1;
        Insert(scope, playerId, DailyId, day, now);
        Insert(scope, playerId, FreeBetId, FreeBetPreviewRow, now);
    }

    /// <summary>The offers waiting for the player, in the order the login answer lists them.</summary>
    public static List<LogInData.Bonus> Pending(WriteScope scope, int playerId, DateTimeOffset now)
    {
        var offers = new List<LogInData.Bonus>();
        foreach (var row in PendingRows(scope, playerId, now))
        {
            offers.Add((int)row.BonusId switch
            {
                WelcomeId => WelcomeOffer(),
                DailyId => DailyOffer((int)row.Flag),
                _ => FreeBetOffer(),
            });
        }
        return offers;
    }

    /// <summary>
    /// Pays the pending offer of <paramref name="bonusId"/> and marks it collected, in the caller's write.
    /// <paramref name="roll"/> draws the free bet's prize (0 ≤ roll &lt; total weight).
    /// </summary>
    public static CollectedBonus Collect(WriteScope scope, Wallet wallet, int playerId, int bonusId, DateTimeOffset now, Func<int> roll)
    {
        ArgumentNullException.ThrowIfNull(wallet);
        ArgumentNullException.ThrowIfNull(roll);
        if (bonusId is not (WelcomeId or DailyId or FreeBetId)) throw new ClaimRefusedException(UnknownBonus);
        var row = PendingRows(scope, playerId, now).FirstOrDefault(r => r.BonusId == bonusId);
        if (row is null)
        {
            bool collected = scope.Connection.ExecuteScalar<long>(
                "SELECT COUNT(*) FROM player_bonuses WHERE player_id = @playerId AND bonus_id = @bonusId AND collected_at IS NOT NULL AND (bonus_id = @welcome OR offered_day = @today)",
                new { playerId, bonusId, welcome = WelcomeId, today = Periods.Day(now.UtcDateTime) }, scope.Transaction) > 0;
            throw new ClaimRefusedException(collected ? AlreadyCollected : NotOffered);
        }
        var at = Periods.Stamp(now.UtcDateTime);
        int updated = scope.Connection.Execute("UPDATE player_bonuses SET collected_at = @at WHERE id = @id AND collected_at IS NULL",
            new { at, id = row.Id }, scope.Transaction);
        if (updated != 1) throw new ClaimRefusedException(AlreadyCollected);

        var (index, chips, gems) = bonusId switch
        {
            WelcomeId => (0, WelcomeChips, 0),
            DailyId => (0, DailyChips[Math.Clamp((int)row.Flag, 1, DailyChips.Count) - 1], 0),
            _ => Draw(roll()),
        };
        var key = row.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        scope.Connection.Execute("""
            INSERT INTO reward_claims (player_id, kind, reward_key, currency, amount, claimed_at)
            VALUES (@playerId, @kind, @key, @currency, @amount, @at)
            """, new { playerId, kind = RewardBook.KindBonus, key, currency = (int)Currency.Chips, amount = chips, at }, scope.Transaction);
        var reference = "bonus:" + key;
        if (chips > 0) wallet.Credit(scope, playerId, Currency.Chips, chips, "bonus", reference);
        if (gems > 0) wallet.Credit(scope, playerId, Currency.Gems, gems, "bonus", reference);
        return new CollectedBonus(index, chips, gems, 0);
    }

    private static (int Index, int Chips, int Gems) Draw(int roll)
    {
        int index = PrizeOf(roll);
        return (index, FreeBetPrizes[index].Chips, FreeBetPrizes[index].Gems);
    }

    private static List<BonusRow> PendingRows(WriteScope scope, int playerId, DateTimeOffset now) =>
        scope.Connection.Query<BonusRow>("""
            SELECT id AS Id, bonus_id AS BonusId, flag AS Flag FROM player_bonuses
            WHERE player_id = @playerId AND collected_at IS NULL
              AND (bonus_id = @welcome OR (bonus_id IN (@daily, @free) AND offered_day = @today))
            ORDER BY id
            """, new { playerId, welcome = WelcomeId, daily = DailyId, free = FreeBetId, today = Periods.Day(now.UtcDateTime) },
            scope.Transaction).ToList();

    private static void Insert(WriteScope scope, int playerId, int bonusId, int flag, DateTimeOffset now) =>
        scope.Connection.Execute("""
            INSERT INTO player_bonuses (player_id, bonus_id, flag, offered_day, offered_at)
            VALUES (@playerId, @bonusId, @flag, @day, @at)
            """, new { playerId, bonusId, flag, day = Periods.Day(now.UtcDateTime), at = now.UtcDateTime.ToString("O") }, scope.Transaction);

    private sealed record BonusRow(long Id, long BonusId, long Flag);

    private sealed record LastDaily(string Day, long Flag);
}
