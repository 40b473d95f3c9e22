/*
 * Decides which quizzes and achievements a player has met, and pays each one once. PlanState
 * queues the counter and claim queries on a batch and returns a function that is valid only after
 * the batch has run; Evaluate builds full records from that state, while PlanCount only counts
 * what can be claimed. A claim evaluates the player again inside the caller's write, then Pay
 * inserts the claim row and credits the wallet in that same transaction. Period boundaries come
 * from Periods and goals from RewardCatalogue, so nothing about a player is cached between calls.
 */
using System.Globalization;
using Dapper;
using System.Data.Common;
using Quorvane.Protocol;
using Quorvane.Server.Domain.Wallet;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Rewards;

/// <summary>A quiz set for a player in one period.</summary>
public sealed record QuizSlot(RewardGoal Goal, bool Weekly, DateTime Start, DateTime End)
{
    /// <summary>
    /// Doubles as the stored claim key and the id that ParseQuiz reads back, so both must change
    /// together. The start day is part of it, which lets the same goal be claimed again in a later
    /// period.
    /// </summary>
    public string Id => (Weekly ? "weekly-" : "daily-") + Start.ToString("yyyyMMdd", CultureInfo.InvariantCulture) + "-" + Goal.Key;
}

/// <summary>Everything the rewards know about a player at one moment.</summary>
public sealed record RewardsView(
    ActivityCounters Counters, Experience.Standing Standing, IReadOnlyList<QuizCallBackData> Quizzes,
    IReadOnlyList<QuizCallBackData> Statuses)
{
    /// <summary>
    /// A claim of 0 means earned and waiting; 1 is already claimed and -1 is not yet earned, so
    /// neither of those counts.
    /// </summary>
    public int QuizzesCount => Quizzes.Count(q => q.claim == 0);
    public int StatusesCount => Statuses.Count(q => q.claim == 0);
}

/// <summary>Why a claim was refused; <see cref="Text"/> is the answer's <c>description</c>.</summary>
public sealed class ClaimRefusedException(string text) : Exception(text)
{
    public string Text { get; } = text;
}

/// <summary>
/// Sets quizzes and achievements from the counters and pays their rewards. A reward is paid once:
/// the claim row's unique key (player, kind, id) and the ledger credit are written in one transaction.
/// </summary>
public sealed class RewardBook(ActivityReader reader, Wallet wallet)
{
    /// <summary>
    /// These values are stored in reward_claims and prefix the keys of the claimed set. Changing
    /// one would make existing claims unrecognised, and their rewards payable again.
    /// </summary>
    public const string KindQuiz = "quiz";
    public const string KindStatus = "status";
    public const string KindBonus = "bonus";

    public const string UnknownQuiz = "Unknown quiz";
    public const string ExpiredQuiz = "This quiz has expired";
    public const string UnknownStatus = "Unknown achievement";
    public const string AlreadyClaimed = "Already claimed";
    public const string NotEarned = "Not all conditions are met yet";

    /// <summary>
    /// Achievements are claimed once for all time, so their claims are read without a date limit.
    /// Other claims matter only from the start of the week, because no current daily or weekly quiz
    /// starts earlier. Stamps have a fixed width, so comparing them as text orders them by time.
    /// </summary>
    private const string ClaimedSql =
        "SELECT kind, reward_key FROM reward_claims WHERE player_id = @playerId AND (kind = @status OR claimed_at >= @week)";

    public RewardsView Evaluate(DbConnection connection, DbTransaction? transaction, int playerId, DateTimeOffset now)
    {
        var (periods, counters, standing, claimed) = ReadState(connection, transaction, playerId, now);

        var quizzes = new List<QuizCallBackData>();
        foreach (var slot in SlotsOf(playerId, periods))
        {
            // The window decides what unqualified counters such as bet mean: this week's total for
            // a weekly quiz, today's for a daily one.
            var q = Record(slot.Goal, counters, standing, slot.Weekly ? CounterWindow.Week : CounterWindow.Day,
                claimed.Contains(KindQuiz + ":" + slot.Id));
            q.quizzesId = slot.Id;
            q.startDate = Periods.Stamp(slot.Start);
            q.endDate = Periods.Stamp(slot.End);
            // Milliseconds left, held within int. A full week is 604,800,000, well below the int
            // limit of 2,147,483,647.
            q.expireTime = (int)Math.Clamp((slot.End - periods.Now).TotalMilliseconds, 0, int.MaxValue);
            quizzes.Add(q);
        }
        var statuses = new List<QuizCallBackData>();
        foreach (var goal in RewardCatalogue.Achievements)
        {
            var s = Record(goal, counters, standing, CounterWindow.All, claimed.Contains(KindStatus + ":" + goal.Key));
            s.statusId = goal.Key;
            statuses.Add(s);
        }
        return new RewardsView(counters, standing, quizzes, statuses);
    }

    /// <summary>
    /// The standing and the numbers of quizzes and achievements waiting for a claim, as <see cref="Evaluate"/>
    /// counts them, without building their records (every player record carries these, so every bet pays for them).
    /// </summary>
    public (Experience.Standing Standing, int QuizzesCount, int StatusesCount) Count(DbConnection connection, DbTransaction? transaction,
        int playerId, DateTimeOffset now)
    {
        var batch = new QueryBatch(connection, transaction);
        var count = PlanCount(batch, playerId, now);
        batch.Run();
        return count();
    }

    /// <summary><see cref="Count"/> as a part of <paramref name="batch"/>: the counts, once it has run.</summary>
    public Func<(Experience.Standing Standing, int QuizzesCount, int StatusesCount)> PlanCount(QueryBatch batch, int playerId, DateTimeOffset now)
    {
        // Only queues queries here; the function returned below reads their results, so calling it
        // before the batch has run is an error of order.
        var state = PlanState(batch, playerId, now);
        return () =>
        {
            var (periods, counters, standing, claimed) = state();
            QuizCallBackData Filled(CounterWindow window)
            {
                var q = new QuizCallBackData();
                CounterRecord.Fill(q, counters, standing, window);
                return q;
            }
            // Filled at most once per window and shared between slots, since the counter values
            // depend on the window and not on the goal.
            QuizCallBackData? day = null, week = null;
            int quizzes = 0;
            foreach (var slot in SlotsOf(playerId, periods))
            {
                var values = slot.Weekly ? week ??= Filled(CounterWindow.Week) : day ??= Filled(CounterWindow.Day);
                // Must agree with Record, which gives claim 0 under the same two conditions;
                // otherwise the counts would differ from the lists that Evaluate returns.
                if (!claimed.Contains(KindQuiz + ":" + slot.Id) && Met(slot.Goal, values)) quizzes++;
            }
            var all = Filled(CounterWindow.All);
            int statuses = 0;
            foreach (var goal in RewardCatalogue.Achievements)
                if (!claimed.Contains(KindStatus + ":" + goal.Key) && Met(goal, all)) statuses++;
            return (standing, quizzes, statuses);
        };
    }

    private (Periods Periods, ActivityCounters Counters, Experience.Standing Standing, HashSet<string> Claimed) ReadState(
        DbConnection connection, DbTransaction? transaction, int playerId, DateTimeOffset now)
    {
        var batch = new QueryBatch(connection, transaction);
        var state = PlanState(batch, playerId, now);
        batch.Run();
        return state();
    }

    private Func<(Periods Periods, ActivityCounters Counters, Experience.Standing Standing, HashSet<string> Claimed)> PlanState(
        QueryBatch batch, int playerId, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(batch);
        var periods = Periods.At(now);
        var counters = reader.Plan(batch, playerId, periods);
        // Keys take the form kind:reward_key, so a quiz and an achievement with equal keys stay
        // distinct. Bonus claims of the week are read too, but their prefix keeps them from
        // matching.
        var claimed = batch.Add(ClaimedSql, ["@playerId", "@status", "@week"],
            [playerId, KindStatus, Periods.Stamp(periods.WeekStart)], static r =>
            {
                var keys = new HashSet<string>(StringComparer.Ordinal);
                while (r.Read()) keys.Add(r.GetString(0) + ":" + r.GetString(1));
                return keys;
            });
        return () =>
        {
            // The standing is derived from the counters and not stored. For example, 1,000 chips
            // staked, 5 wins and 2 days played give 100 + 100 + 20 = 220 points: level 2, which
            // starts at 100, with progress 120 / 200 = 0.6.
            var c = counters();
            return (periods, c, Experience.Of(Experience.PointsOf(c)), claimed());
        };
    }

    /// <summary>
    /// Goals are looked up by player and period start. ParseQuiz repeats the lookup with the date
    /// in an id, so the catalogue has to give the same goals for the same arguments.
    /// </summary>
    public static IEnumerable<QuizSlot> SlotsOf(int playerId, Periods periods)
    {
        foreach (var g in RewardCatalogue.DailyFor(playerId, periods.DayStart)) yield return new QuizSlot(g, false, periods.DayStart, periods.DayEnd);
        foreach (var g in RewardCatalogue.WeeklyFor(playerId, periods.WeekStart)) yield return new QuizSlot(g, true, periods.WeekStart, periods.WeekEnd);
    }

    private static QuizCallBackData Record(RewardGoal goal, ActivityCounters counters, Experience.Standing standing, CounterWindow window, bool claimed)
    {
        var q = new QuizCallBackData { name = goal.Name, description = goal.Description };
        // Has to precede the claim calculation below, because Met reads the counters out of this
        // record.
        CounterRecord.Fill(q, counters, standing, window);
        q.conditions = goal.Conditions.Select(c => new Condition { condType = c.Counter, condWhere = "", condValue = c.Value }).ToList();
        q.bonuses = [new QuizBonus { bonusType = goal.BonusType, bonusProc = 0, bonusValue = goal.Amount }];
        // An existing claim wins over the conditions, so a paid reward shows 1 even if its
        // counters would no longer meet the goal.
        q.claim = claimed ? 1 : Met(goal, q) ? 0 : -1;
        return q;
    }

    // A counter equal to its threshold meets it, as the client shows it.
    private static bool Met(RewardGoal goal, QuizCallBackData counters)
    {
        var conditions = goal.Conditions;
        // Every condition has to hold, and the first one that fails ends the check; a goal without
        // conditions counts as met.
        for (int i = 0; i < conditions.Count; i++)
            if (CounterRecord.Value(counters, conditions[i].Counter) < conditions[i].Value) return false;
        return true;
    }

    /// <summary>Pays a quiz; refuses an unknown, expired, unearned or already claimed one.</summary>
    public RewardGoal ClaimQuiz(WriteScope scope, int playerId, string? quizId, DateTimeOffset now)
    {
        var periods = Periods.At(now);
        var slot = ParseQuiz(playerId, quizId, periods, out bool expired);
        // Tested before the null check because an expired quiz also comes back as a null slot and
        // would otherwise be refused as unknown.
        if (expired) throw new ClaimRefusedException(ExpiredQuiz);
        if (slot is null) throw new ClaimRefusedException(UnknownQuiz);
        // Evaluated on the write's own connection and transaction, so the claim state passed to
        // Pay is not taken from an earlier view.
        var view = Evaluate(scope.Connection, scope.Transaction, playerId, now);
        // A slot returned by ParseQuiz belongs to the current period and to the set SlotsOf lists,
        // so its id is expected among the quizzes.
        var record = view.Quizzes.First(q => q.quizzesId == slot.Id);
        Pay(scope, playerId, KindQuiz, slot.Id, record.claim, slot.Goal, now);
        return slot.Goal;
    }

    /// <summary>Pays an achievement tier; refuses an unknown, unearned or already claimed one.</summary>
    public RewardGoal ClaimStatus(WriteScope scope, int playerId, string? statusId, DateTimeOffset now)
    {
        var goal = RewardCatalogue.FindAchievement(statusId) ?? throw new ClaimRefusedException(UnknownStatus);
        var view = Evaluate(scope.Connection, scope.Transaction, playerId, now);
        var record = view.Statuses.First(s => s.statusId == goal.Key);
        Pay(scope, playerId, KindStatus, goal.Key, record.claim, goal, now);
        return goal;
    }

    /// <summary>
    /// The claim argument is the state computed by Evaluate in this same scope: 1 and -1 are
    /// refused, and only 0 goes on to the insert.
    /// </summary>
    private void Pay(WriteScope scope, int playerId, string kind, string key, int claim, RewardGoal goal, DateTimeOffset now)
    {
        if (claim == 1) throw new ClaimRefusedException(AlreadyClaimed);
        if (claim != 0) throw new ClaimRefusedException(NotEarned);
        // The unique key makes a second claim fail even if it raced past the check above.
        int inserted = scope.Connection.Execute("""
            INSERT INTO reward_claims (player_id, kind, reward_key, currency, amount, claimed_at)
            VALUES (@playerId, @kind, @key, @currency, @amount, @at) ON CONFLICT DO NOTHING
            """, new { playerId, kind, key, currency = (int)goal.Currency, amount = goal.Amount, at = Periods.Stamp(now.UtcDateTime) },
            scope.Transaction);
        // On a conflict the insert affects no row, and throwing here keeps the credit below from
        // running a second time.
        if (inserted != 1) throw new ClaimRefusedException(AlreadyClaimed);
        // The ledger reference repeats the kind and key of the claim row, so a credit can be
        // traced to its claim.
        wallet.Credit(scope, playerId, goal.Currency, goal.Amount, kind == KindQuiz ? "quiz" : "achievement", kind + ":" + key);
    }

    /// <summary>The slot an id names, if it is one of the player's current quizzes.</summary>
    public static QuizSlot? ParseQuiz(int playerId, string? id, Periods periods, out bool expired)
    {
        expired = false;
        if (string.IsNullOrEmpty(id) || id.Length > 64) return null;
        // Limited to three pieces so that hyphens inside the goal key survive: an id ending in
        // "-a-b" after its date yields the key "a-b".
        var parts = id.Split('-', 3);
        if (parts.Length != 3) return null;
        bool weekly = parts[0] == "weekly";
        if (!weekly && parts[0] != "daily") return null;
        if (!DateTime.TryParseExact(parts[1], "yyyyMMdd", CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var start)) return null;
        start = DateTime.SpecifyKind(start, DateTimeKind.Utc);
        // Uses the date from the id, not today's, so that a past quiz can be told apart from one
        // this player was never set.
        var set = weekly ? RewardCatalogue.WeeklyFor(playerId, start) : RewardCatalogue.DailyFor(playerId, start);
        var goal = set.FirstOrDefault(g => g.Key == parts[2]);
        if (goal is null) return null;
        var current = weekly ? periods.WeekStart : periods.DayStart;
        if (start < current)
        {
            // A quiz of this player's past period: it was real, and it is over.
            bool aligned = !weekly || start.DayOfWeek == DayOfWeek.Monday;
            expired = aligned;
            return null;
        }
        // Only later dates can still differ here. A quiz of a future period gives null with
        // expired false, so it cannot be claimed early.
        if (start != current) return null;
        return new QuizSlot(goal, weekly, start, weekly ? periods.WeekEnd : periods.DayEnd);
    }
}
