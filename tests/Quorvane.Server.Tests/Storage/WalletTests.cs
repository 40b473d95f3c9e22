/*
 * Checks the wallet through a running service: balances and wallet_ledger rows must move together,
 * a debit must not pass the balance, and a failed write must leave no trace. xUnit builds a new
 * instance for each test, so InitializeAsync starts a service for that test alone and DisposeAsync
 * stops it. Each test logs in a new guest, whose 500 starting chips are the base of the expected
 * numbers, and changes money by calling the wallet inside Database.WriteAsync.
 */
using Dapper;
using Quorvane.Protocol;
using Quorvane.Server.Domain.Wallet;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Storage;

public sealed class WalletTests : IAsyncLifetime
{
    private TestService _service = null!;

    public async Task InitializeAsync() => _service = await TestService.StartAsync();
    public async Task DisposeAsync() => await _service.DisposeAsync();

    /// <summary>
    /// The client is disposed before the id is used, so a player made here has no open connection
    /// from this helper while the wallet changes.
    /// </summary>
    private async Task<int> NewPlayerAsync()
    {
        await using var client = await _service.ConnectAsync();
        return (await Logins.GuestAsync(client)).playerId;
    }

    /// <summary>
    /// SUM over no rows gives NULL; COALESCE turns it into 0, so a currency without ledger rows
    /// compares as zero.
    /// </summary>
    private Task<long> LedgerSumAsync(int playerId, Currency currency) => _service.Host.Services.Database.ReadAsync(c =>
        c.ExecuteScalar<long>("SELECT COALESCE(SUM(delta), 0) FROM wallet_ledger WHERE player_id = @playerId AND currency = @currency",
            new { playerId, currency = (int)currency }));

    [Fact]
    public async Task ManyDebitsAtOnceEndOnTheExactBalanceAndNeverBelowZero()
    {
        var services = _service.Host.Services;
        var playerId = await NewPlayerAsync();
        // 500 chips, 80 debits of 7: 71 succeed (497), 9 are refused.
        var attempts = Enumerable.Range(0, 80).Select(i => Task.Run(async () =>
        {
            try
            {
                await services.Database.WriteAsync(scope =>
                    services.Wallet.Debit(scope, playerId, Currency.Chips, 7, "test-bet", i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                return true;
            }
            catch (InsufficientFundsException)
            {
                return false;
            }
        })).ToArray();
        var results = await Task.WhenAll(attempts);

        Assert.Equal(71, results.Count(ok => ok));
        var balances = await services.Wallet.GetBalancesAsync(playerId);
        Assert.Equal(3, balances.Chips);
        // The ledger has to reach 3 as well, which works only because the starting 500 chips are
        // in it too: 500 - 71 * 7 = 3.
        Assert.Equal(3, await LedgerSumAsync(playerId, Currency.Chips));
    }

    [Fact]
    public async Task FailingWriteRollsBackTheLedgerAndTheBalance()
    {
        var services = _service.Host.Services;
        var playerId = await NewPlayerAsync();
        // The gem credit goes through first, then the debit of 501 against 500 chips throws out of
        // the same scope. Both must be undone, so gems end at 0 in the balance and the ledger, and
        // chips stay at 500.
        await Assert.ThrowsAsync<InsufficientFundsException>(() => services.Database.WriteAsync(scope =>
        {
            services.Wallet.Credit(scope, playerId, Currency.Gems, 5, "test-grant");
            return services.Wallet.Debit(scope, playerId, Currency.Chips, 501, "test-bet");
        }));
        var balances = await services.Wallet.GetBalancesAsync(playerId);
        Assert.Equal(new Balances(500, 0, 0), balances);
        Assert.Equal(0, await LedgerSumAsync(playerId, Currency.Gems));
        Assert.Equal(500, await LedgerSumAsync(playerId, Currency.Chips));
    }

    [Theory]
    [InlineData(Currency.Chips, 500, "Not enough chips")]
    [InlineData(Currency.Gems, 1, "Not enough gems")]
    [InlineData(Currency.VipCoin, 1, "Not enough VIP coins")]
    public async Task DebitBeyondTheBalanceIsATypedRefusal(Currency currency, int ok, string text)
    {
        var services = _service.Host.Services;
        var playerId = await NewPlayerAsync();
        // A new guest already holds 500 chips, the ok value of the chips row. Gems and VIP coins
        // start at 0 and must first be raised to ok.
        if (currency != Currency.Chips)
            await services.Database.WriteAsync(s => services.Wallet.Credit(s, playerId, currency, ok, "test-grant"));
        var error = await Assert.ThrowsAsync<InsufficientFundsException>(() =>
            services.Database.WriteAsync(s => services.Wallet.Debit(s, playerId, currency, ok + 1, "test-bet")));
        Assert.Equal(currency, error.Currency);
        Assert.Equal(ok, error.Balance);
        Assert.Equal(text, error.Description);
        // The refused debit of ok + 1 must have taken nothing, so a debit of exactly ok still
        // passes and ends on 0.
        var after = await services.Database.WriteAsync(s => services.Wallet.Debit(s, playerId, currency, ok, "test-bet"));
        Assert.Equal(0, after.Of(currency));
    }

    [Fact]
    public async Task BalanceChangePushesProfileUpdateAfterCommitOnly()
    {
        var services = _service.Host.Services;
        await using var client = await _service.ConnectAsync();
        var playerId = (await Logins.GuestAsync(client)).playerId;

        // The lambda only throws, so the compiler could infer no result type from it; the declared
        // delegate type supplies int.
        Func<Quorvane.Server.Storage.WriteScope, int> failing = scope =>
        {
            services.Wallet.Credit(scope, playerId, Currency.Chips, 1, "test-grant");
            throw new InvalidOperationException("cause fails");
        };
        await Assert.ThrowsAsync<InvalidOperationException>(() => services.Database.WriteAsync(failing));
        await services.Database.WriteAsync(scope => services.Wallet.Credit(scope, playerId, Currency.Chips, 25, "test-grant"));

        // Pushes are queued in order of arrival and this takes the oldest one. Had the rolled back
        // credit of 1 been pushed, it would come first with 501 chips; the expected first push
        // carries 500 + 25 = 525.
        var pushed = WireJson.Deserialize<Player>((await client.NextPushAsync(WireEvents.ProfileUpdate))!)!;
        Assert.Equal(playerId, pushed.playerId);
        Assert.Equal(525, pushed.chips);
    }

    [Fact]
    public async Task WriteInsideAWriteFailsInsteadOfHanging()
    {
        var db = _service.Host.Services.Database;
        var playerId = await NewPlayerAsync();
        // The inner write is requested while the outer one is still open and waiting for it, so
        // queueing it would block both for good. It must throw instead, and neither credit may
        // stay: the later single credit ends on 501, not 502.
        await Assert.ThrowsAsync<InvalidOperationException>(() => db.WriteAsync(async scope =>
            await db.WriteAsync(inner => _service.Host.Services.Wallet.Credit(inner, playerId, Currency.Chips, 1, "test-grant"))));
        // The outer write rolled back and the gate is free again.
        var after = await db.WriteAsync(scope => _service.Host.Services.Wallet.Credit(scope, playerId, Currency.Chips, 1, "test-grant"));
        Assert.Equal(501, after.Chips);
    }
}
