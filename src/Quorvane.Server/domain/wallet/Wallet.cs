using Dapper;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Domain.Wallet;

/// <summary>
/// Balance changes. Each runs inside a caller's write transaction, writes one ledger row and tells
/// <paramref name="balanceChanged"/> (the service queues a "profileUpdate" push, sent after commit).
/// </summary>
public sealed class Wallet(Database database, TimeProvider time, Action<WriteScope, int>? balanceChanged = null)
{
    public Task<Balances> GetBalancesAsync(int playerId) => database.ReadAsync(c =>
        c.QuerySingleOrDefault<BalanceRow>("SELECT chips, gems, vip_coin AS vipCoin FROM players WHERE id = @playerId",
            new { playerId })?.ToBalances() ?? throw new KeyNotFoundException($"Player {playerId} not found."));

    public Balances GetBalances(WriteScope scope, int playerId) => ReadBalances(scope, playerId, "");

    private const string SelectBalances = "SELECT chips, gems, vip_coin FROM players WHERE id = @playerId";

    /// <param name="lockClause">Empty, or the scope's fixed row-lock clause.</param>
    private static Balances ReadBalances(WriteScope scope, int playerId, string lockClause)
    {
        ArgumentNullException.ThrowIfNull(scope);
        var select = scope.Prepared(lockClause.Length == 0 ? SelectBalances : SelectBalances + lockClause, "@playerId");
        select.Parameters[0].Value = playerId;
        using var reader = select.ExecuteReader();
        if (!reader.Read()) throw new KeyNotFoundException($"Player {playerId} not found.");
        int Column(int i) => (int)Convert.ToInt64(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture);
        return new Balances(Column(0), Column(1), Column(2));
    }

    public Balances Debit(WriteScope scope, int playerId, Currency currency, int amount, string reason, string? reference = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(amount);
        return Apply(scope, playerId, currency, -(long)amount, reason, reference);
    }

    public Balances Credit(WriteScope scope, int playerId, Currency currency, int amount, string reason, string? reference = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(amount);
        return Apply(scope, playerId, currency, amount, reason, reference);
    }

    private Balances Apply(WriteScope scope, int playerId, Currency currency, long delta, string reason, string? reference)
    {
        ArgumentException.ThrowIfNullOrEmpty(reason);
        // On PostgreSQL other writes (of this node or another) run meanwhile: the row stays locked
        // from this read to the commit, so a concurrent change waits and then sees this one.
        var before = ReadBalances(scope, playerId, scope.ForUpdate);
        long after = before.Of(currency) + delta;
        if (after < 0) throw new InsufficientFundsException(playerId, currency, before.Of(currency), (int)-delta);
        if (after > int.MaxValue) throw new GameRefusalException("Balance limit reached");
        var update = scope.Prepared(currency switch
        {
            Currency.Chips => "UPDATE players SET chips = @after WHERE id = @playerId",
            Currency.Gems => "UPDATE players SET gems = @after WHERE id = @playerId",
            Currency.VipCoin => "UPDATE players SET vip_coin = @after WHERE id = @playerId",
            _ => throw new ArgumentOutOfRangeException(nameof(currency)),
        }, "@after", "@playerId");
        update.Parameters[0].Value = after;
        update.Parameters[1].Value = playerId;
        update.ExecuteNonQuery();
        var ledger = scope.Prepared(LedgerInsert, "@playerId", "@currency", "@delta", "@after", "@reason", "@reference", "@at");
        ledger.Parameters[0].Value = playerId;
        ledger.Parameters[1].Value = (int)currency;
        ledger.Parameters[2].Value = delta;
        ledger.Parameters[3].Value = after;
        ledger.Parameters[4].Value = reason;
        ledger.Parameters[5].Value = (object?)reference ?? DBNull.Value;
        ledger.Parameters[6].Value = time.GetUtcNow().UtcDateTime.ToString("O");
        ledger.ExecuteNonQuery();
        balanceChanged?.Invoke(scope, playerId);
        return currency switch
        {
            Currency.Chips => before with { Chips = (int)after },
            Currency.Gems => before with { Gems = (int)after },
            _ => before with { VipCoin = (int)after },
        };
    }

    /// <summary>
    /// Tells the service that a balance changed in a statement of the caller's own, which wrote its ledger
    /// row in the same statement (a bet's debit on PostgreSQL, ticket and ledger row in one round trip).
    /// </summary>
    public void Announce(WriteScope scope, int playerId) => balanceChanged?.Invoke(scope, playerId);

    private const string LedgerInsert = """
        INSERT INTO wallet_ledger (player_id, currency, delta, balance_after, reason, reference, created_at)
        VALUES (@playerId, @currency, @delta, @after, @reason, @reference, @at)
        """;

    private sealed record BalanceRow(long chips, long gems, long vipCoin)
    {
        public Balances ToBalances() => new((int)chips, (int)gems, (int)vipCoin);
    }
}
