/*
 * Checks that accounts, tokens and wallets belong to the cluster and not to the node that created
 * them. One test signs the same players in on different nodes and then logs out; the other sends
 * simultaneous bets through two nodes. Both rely on the nodes sharing one database, which is also
 * where balances, ledger rows and tickets are read back.
 */
using Quorvane.Protocol;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Cluster;

/// <summary>A player's session is not tied to a node: it signs in again anywhere and its wallet is one wallet.</summary>
public sealed class SessionTests : ServiceCluster
{
    [Fact]
    public async Task AGuestAndAPasswordPlayerSignInAgainOnOtherNodes()
    {
        await using var first = await A.ConnectAsync();
        var guest = await Logins.GuestAsync(first);
        var login = Logins.UniqueLogin();
        var registered = await first.EmitAsync<LogInData>(WireEvents.Auth, Logins.Register(login, "secret-1", null));
        Assert.Equal(0, registered.code);

        await using var onB = await B.ConnectAsync();
        var again = await onB.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(guest.token));
        Assert.Equal(0, again.code);
        // The same player id shows that the token found the existing guest and did not create a
        // new one.
        Assert.Equal(guest.playerId, again.data!.playerId);

        await using var onC = await C.ConnectAsync();
        var password = await onC.EmitAsync<LogInData>(WireEvents.Auth, Logins.Password(login, "secret-1"));
        Assert.Equal(0, password.code);
        Assert.Equal(registered.data!.playerId, password.data!.playerId);

        // A logout on one node revokes the token on every node.
        Assert.Contains("ok", await onB.EmitRawAsync(WireEvents.UnAuth, "{}"));
        await using var onA = await A.ConnectAsync();
        // This is the token node B just logged out, now presented to node A on a fresh connection.
        Assert.NotEqual(0, (await onA.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(again.data.token))).code);
    }

    [Fact]
    public async Task ConcurrentBetsOnOneWalletThroughTwoNodesEndOnTheExactBalance()
    {
        var pick = ResultMarket(LiveFootball(A, 1)[0]).selections!.Values.First();
        await using var onA = await A.ConnectAsync();
        var user = await Logins.GuestAsync(onA);
        await using var onB = await B.ConnectAsync();
        Assert.Equal(0, (await onB.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(user.token))).code);
        int start = await ChipsAsync(user.playerId);
        const int stake = 40, each = 10;
        // Twenty bets of 40 come to 800 chips; a starting balance of 800 or more would let them
        // all through and test nothing.
        Assert.True(stake * each * 2 > start, "the bets must be able to exceed the balance");

        // The clock stands still, so prices do not move: a bet is refused only when the chips run out.
        var answers = await Task.WhenAll(Enumerable.Range(0, each * 2).Select(i => DoBetAsync(i % 2 == 0 ? onA : onB, Single(stake, pick))));
        int accepted = answers.Count(a => a.Contains("\"code\":0", StringComparison.Ordinal));
        Assert.All(answers.Where(a => !a.Contains("\"code\":0", StringComparison.Ordinal)), a => Assert.Contains("INSUFFICIENT_FUNDS", a));
        // Integer division gives the number of whole stakes that fit: 500 chips, for example,
        // would allow 12 bets and leave 20.
        Assert.Equal(start / stake, accepted);
        int end = await ChipsAsync(user.playerId);
        Assert.Equal(start - accepted * stake, end);
        // Balance, ledger and open tickets must agree, so a debit without its ticket or ledger row
        // would show up.
        Assert.Equal(end, await LedgerSumAsync(user.playerId));
        Assert.Equal(accepted, await OpenTicketsAsync(user.playerId));
    }
}
