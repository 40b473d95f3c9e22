/*
 * Follows one tournament join through the running service, from the counters to an achievement
 * that can be claimed, and ends by checking the wallet against the ledger.
 */
using Quorvane.Server.Tests.Tournaments;

namespace Quorvane.Server.Tests.Rewards;

/// <summary>Counters that read the tournaments feature, through the real service.</summary>
public sealed class CompetitiveActivityTests : CompetitiveService
{
    [Fact]
    public async Task JoiningATournamentCountsAndOpensTheFirstTournamentAchievement()
    {
        var (client, user) = await GuestAsync();
        await using var _ = client;
        var before = (await RewardsClient.StatusesAsync(client)).statuses!.Single(s => s.statusId == "tours-1");
        // Nothing joined yet, and -1 says the condition is unmet. The join must turn this pair
        // into (1, 0): one tournament, reward waiting.
        Assert.Equal((0, -1), (before.joinTourAll, before.claim));
        var open = await FindAsync(client, "Hourly Sprint", 1);

        // Code 0 means the join was accepted; without it the later counts would prove nothing.
        Assert.Equal(0, (await JoinAsync(client, open.id)).code);

        var after = (await RewardsClient.StatusesAsync(client)).statuses!.Single(s => s.statusId == "tours-1");
        Assert.Equal((1, 0), (after.joinTourAll, after.claim));
        Assert.Equal(1, after.joinTourDay);
        Assert.True(string.IsNullOrEmpty((await RewardsClient.ClaimStatusAsync(client, "tours-1")).description));
        Assert.True(await RewardsClient.WalletMatchesLedgerAsync(Service, user.playerId));
    }
}
