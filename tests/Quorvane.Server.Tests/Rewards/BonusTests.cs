/*
 * Plays the login bonuses through a running service: what a login offers, what collecting pays,
 * and which collects are refused. A fake clock and a queue of rolls make the day and the free bet
 * draw predictable. Tests sign in as a guest, collect through RewardsClient, then compare the
 * answer with the wallet and check that the ledger still adds up to the balances. A roll must be
 * queued before the collect that is to use it.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Time.Testing;
using Quorvane.Protocol;
using Quorvane.Server.Features.Rewards;
using Quorvane.Server.Features.Accounts;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Rewards;

public sealed class BonusTests : IAsyncLifetime
{
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2025, 6, 10, 8, 0, 0, TimeSpan.Zero));
    /// <summary>
    /// Rolls are handed out in the order queued. With the queue empty the roll is 0, which draws
    /// the first prize row, so tests that don't care about the prize need no setup.
    /// </summary>
    private readonly ConcurrentQueue<int> _rolls = new();
    /// <summary>
    /// Null until InitializeAsync has run; xUnit awaits that before the test method starts.
    /// </summary>
    private TestService _service = null!;

    public async Task InitializeAsync() => _service = await TestService.StartAsync(o =>
    {
        o.Time = _time;
        o.Modules = [new AccountsModule(), new SportsbookModule(), new RewardsModule(new RewardsOptions { Roll = _ => _rolls.TryDequeue(out var r) ? r : 0 })];
    });

    public async Task DisposeAsync() => await _service.DisposeAsync();

    /// <summary>
    /// Reads the stored balance, not the one in an answer, so a test can see what was really paid
    /// after two answers compete.
    /// </summary>
    private Task<int> ChipsAsync(int playerId) => _service.Host.Services.Wallet.GetBalancesAsync(playerId).ContinueWith(t => t.Result.Chips, TaskScheduler.Default);

    [Fact]
    public async Task OffersWaitUntilCollectedAndEachPaysOnce()
    {
        await using var client = await _service.ConnectAsync();
        var user = await Logins.GuestAsync(client);
        // Offers arrive in a fixed order: 10 is the welcome gift, 6 the daily prize and 9 the free
        // bet.
        Assert.Equal([10, 6, 9], user.bonuses!.Select(b => b.id));
        // The free bet sits below the gifts, so the overlay never lets it hide them.
        Assert.True(user.bonuses!.Single(b => b.id == 9).priority < user.bonuses!.Where(b => b.id != 9).Min(b => b.priority));

        // Not collected: the next login offers the same again, the daily still on day 1.
        var again = (await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(user.token))).data!;
        Assert.Equal([10, 6, 9], again.bonuses!.Select(b => b.id));
        Assert.Equal(1, again.bonuses!.Single(b => b.id == 6).flag);

        var welcome = await RewardsClient.CollectAsync(client, 10);
        Assert.Equal(user.chips + 1000, welcome.player!.chips);
        var daily = await RewardsClient.CollectAsync(client, 6);
        // Balances add up across collects: the starting chips, then 1000 for the welcome, then the
        // first day's prize.
        Assert.Equal(user.chips + 1000 + BonusOffers.DailyChips[0], daily.player!.chips);

        // A third login shows that collected offers are gone while the untouched free bet is still
        // there.
        var later = (await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(again.token))).data!;
        Assert.Equal([9], later.bonuses!.Select(b => b.id));
        Assert.True(await RewardsClient.WalletMatchesLedgerAsync(_service, user.playerId));
    }

    /// <summary>
    /// The cases sit on the edges of the running totals 30, 55, 73, 85, 93, 98 and 100. Roll 72 is
    /// the last one below 73 and so lands on row 2, while 73 already belongs to row 3; 98 and 99
    /// are the two rolls of the last row.
    /// </summary>
    [Theory]
    // Rolls out of 100 and the prize row they land on (weights 30, 25, 18, 12, 8, 5, 2).
    [InlineData(0, 0)]
    [InlineData(29, 0)]
    [InlineData(30, 1)]
    [InlineData(72, 2)]
    [InlineData(73, 3)]
    [InlineData(97, 5)]
    [InlineData(98, 6)]
    [InlineData(99, 6)]
    public async Task FreeBetPaysThePrizeRowItDraws(int roll, int row)
    {
        await using var client = await _service.ConnectAsync();
        var user = await Logins.GuestAsync(client);
        var offer = user.bonuses!.Single(b => b.id == 9);
        Assert.Equal(BonusOffers.FreeBetPrizes.Count, offer.dataJson!.Count);
        // The rolls above assume a total of 100. If the weights change, this fails first and shows
        // that the cases need recomputing.
        Assert.Equal(100, BonusOffers.FreeBetWeightTotal);
        _rolls.Enqueue(roll);

        var answer = await RewardsClient.CollectAsync(client, 9);

        Assert.Equal(row, answer.id);
        Assert.Equal(user.chips + offer.dataJson[row].chips, answer.player!.chips);
        Assert.Equal(user.gems + offer.dataJson[row].gems, answer.player.gems);
        Assert.Equal((offer.dataJson[row].chips, offer.dataJson[row].gems), (answer.value!.chips, answer.value.gems));
        Assert.True(await RewardsClient.WalletMatchesLedgerAsync(_service, user.playerId));
    }

    /// <summary>
    /// The last id in the array is the collect that must be refused; those before it must succeed.
    /// So { 10, 10 } collects the welcome once and is refused the second time. The -1 is no bonus
    /// id but selects the case of a lapsed daily prize.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 10 }, "This bonus was already collected")]
    [InlineData(new[] { 6, 6 }, "This bonus was already collected")]
    [InlineData(new[] { 9, 9 }, "This bonus was already collected")]
    [InlineData(new[] { 7 }, "Unknown bonus")]
    [InlineData(new[] { 0 }, "Unknown bonus")]
    [InlineData(new[] { -1 }, "This bonus is not waiting for you")]
    public async Task CollectRefusalsPayNothingAndSaySo(int[] collects, string expected)
    {
        await using var client = await _service.ConnectAsync();
        var user = await Logins.GuestAsync(client);
        int last = collects[^1];
        if (last == -1)
        {
            // Yesterday's daily prize lapses at midnight unless the player signs in again.
            _time.Advance(TimeSpan.FromDays(1));
            last = 6;
        }
        for (int i = 0; i < collects.Length - 1; i++) Assert.NotNull((await RewardsClient.CollectAsync(client, collects[i])).player);
        // Taken after the successful collects and before the refused one, so the later comparison
        // covers the refusal alone.
        var balances = await _service.Host.Services.Wallet.GetBalancesAsync(user.playerId);

        // The raw text is kept because the message is searched for anywhere in the answer, while
        // the same text is also parsed to show that no player record came back.
        var text = await RewardsClient.CollectRawAsync(client, last);

        Assert.Null(WireJson.Deserialize<ProfileObject>(text)!.player);
        Assert.Contains(expected, text, StringComparison.Ordinal);
        Assert.Equal(balances, await _service.Host.Services.Wallet.GetBalancesAsync(user.playerId));
        Assert.True(await RewardsClient.WalletMatchesLedgerAsync(_service, user.playerId));
    }

    [Fact]
    public async Task TwoConcurrentCollectsPayTheWelcomeOnce()
    {
        await using var client = await _service.ConnectAsync();
        var user = await Logins.GuestAsync(client);
        await using var second = await _service.ConnectAsync();
        // Signing in with the first connection's token puts both connections on the same player,
        // which makes the two collects compete for one offer.
        await second.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(user.token));

        var answers = await Task.WhenAll(RewardsClient.CollectAsync(client, 10), RewardsClient.CollectAsync(second, 10));

        // Either connection may win, so the test asks only that exactly one answer carries a
        // player, then checks the wallet for a single 1000.
        Assert.Single(answers, a => a.player is not null);
        Assert.Equal(user.chips + 1000, await ChipsAsync(user.playerId));
        Assert.True(await RewardsClient.WalletMatchesLedgerAsync(_service, user.playerId));
    }
}
