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

    public Balances GetBalances(WriteScope scope, int playerId) =>
        scope.Connection.QuerySingleOrDefault<BalanceRow>(
            "SELECT chips, gems, vip_coin AS vipCoin FROM players WHERE id = @playerId", new { playerId }, scope.Transaction)
            ?.ToBalances() ?? throw new KeyNotFoundException($"Player {playerId} not found.");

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
        var before = scope.Connection.QuerySingleOrDefault<BalanceRow>(
            "SELECT chips, gems, vip_coin AS vipCoin FROM players WHERE id = @playerId" + scope.ForUpdate, new { playerId }, scope.Transaction)
            ?.ToBalances() ?? throw new KeyNotFoundException($"Player {playerId} not found.");
        long after = before.Of(currency) + delta;
        if (after < 0) throw new InsufficientFundsException(playerId, currency, before.Of(currency), (int)-delta);
        if (after > int.MaxValue) throw new GameRefusalException("Balance limit reached");
        var column = currency switch
        {
            Currency.Chips => "chips",
            Currency.Gems => "gems",
            Currency.VipCoin => "vip_coin",
            _ => throw new ArgumentOutOfRangeException(nameof(currency)),
        };
        // column comes from the fixed switch above, never from input.
        scope.Connection.Execute($"UPDATE players SET {column} = @after WHERE id = @playerId",
            new { after, playerId }, scope.Transaction);
        scope.Connection.Execute("""
            INSERT INTO wallet_ledger (player_id, currency, delta, balance_after, reason, reference, created_at)
            VALUES (@playerId, @currency, @delta, @after, @reason, @reference, @at)
            """,
            new { playerId, currency = (int)currency, delta, after, reason, reference, at = time.GetUtcNow().UtcDateTime.ToString("O") },
            scope.Transaction);
        balanceChanged?.Invoke(scope, playerId);
        return currency switch
        {
            Currency.Chips => before with { Chips = (int)after },
            Currency.Gems => before with { Gems = (int)after },
            _ => before with { VipCoin = (int)after },
        };
    }

    private sealed record BalanceRow(long chips, long gems, long vipCoin)
    {
        public Balances ToBalances() => new((int)chips, (int)gems, (int)vipCoin);
    }
}
