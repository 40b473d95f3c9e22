/*
 * Checks that pushes cross between service nodes through Redis, without a running sportsbook.
 * InitializeAsync starts three nodes on the same data folder and Redis, and DisposeAsync takes
 * them down again. Each test connects clients to different nodes, triggers a push on one and reads
 * it on another. To show that nothing extra was sent, the tests send a further push and check that
 * it is the next to arrive.
 */
using Quorvane.Protocol;
using Quorvane.Server.Domain.Wallet;
using Quorvane.Server.Features.Accounts;
using Quorvane.Server.Tests.Support;
using Quorvane.TestSupport;

namespace Quorvane.Server.Tests.Cluster;

/// <summary>
/// Three service nodes in one process sharing one data store and one Redis: pushes reach a player's
/// connections on whichever node they are. Only the accounts module runs, so no node simulates the world.
/// </summary>
public sealed class RedisPushTests : IAsyncLifetime
{
    private RedisServer _redis = null!;
    private readonly List<TestService> _nodes = [];
    private string _folder = "";

    public async Task InitializeAsync()
    {
        _redis = RedisServer.Start();
        _folder = TestService.NewDataFolder();
        // Passing one folder to all three nodes is what gives them the same accounts and wallets.
        for (int i = 0; i < 3; i++)
            _nodes.Add(await TestService.StartAsync(o =>
            {
                o.Redis = _redis.Configuration;
                o.Modules = [new AccountsModule()];
            }, _folder));
    }

    /// <summary>
    /// The nodes stop before the Redis server they are connected to. Pooled SQLite connections can
    /// keep the database file open, so the pools are cleared before the folder is deleted; an
    /// IOException there does not fail the test.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (var node in _nodes) await node.DisposeAsync();
        _redis.Dispose();
        try
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public async Task SecondLoginOnAnotherNodeTellsTheOlderConnection()
    {
        await using var onA = await _nodes[0].ConnectAsync();
        var user = await Logins.GuestAsync(onA);
        await using var bystanderOnB = await _nodes[1].ConnectAsync();
        // A different guest on a third node, to show that the notice goes to one player and not to
        // everybody.
        await Logins.GuestAsync(bystanderOnB);

        await using var onC = await _nodes[2].ConnectAsync();
        var answer = await onC.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(user.token));
        Assert.Equal(0, answer.code);

        var notice = await onA.NextPushAsync(WireEvents.LoggedInFromAnotherDevice);
        Assert.Contains("\"playerId\":" + user.playerId.ToString(System.Globalization.CultureInfo.InvariantCulture), notice);
        // The new connection and other players hear nothing (a later push proves the earlier one is not on its way).
        await _nodes[0].Host.Services.Pushes.ToPlayerAsync(answer.data!.playerId, "probe", new { });
        // Waiting for the probe gives an unwanted notice time to arrive before the two negative
        // checks.
        Assert.NotNull(await onC.NextPushAsync("probe"));
        Assert.False(onC.HasPush(WireEvents.LoggedInFromAnotherDevice));
        Assert.False(bystanderOnB.HasPush(WireEvents.LoggedInFromAnotherDevice));
    }

    [Fact]
    public async Task BalanceChangeOnOneNodeUpdatesThePlayerOnAnother()
    {
        await using var onB = await _nodes[1].ConnectAsync();
        var user = await Logins.GuestAsync(onB);
        var a = _nodes[0].Host.Services;
        // Node 0 holds no connection of this player, so the update below can only arrive by way of
        // another node.
        Assert.Equal(0, a.Namespace.RoomSize(Quorvane.Server.Game.Pushes.PlayerRoom(user.playerId)));

        await a.Database.WriteAsync(scope => a.Wallet.Credit(scope, user.playerId, Currency.Chips, 25, "test"));

        var update = await onB.NextPushAsync(WireEvents.ProfileUpdate);
        Assert.Contains("\"chips\":" + (user.chips + 25).ToString(System.Globalization.CultureInfo.InvariantCulture), update);
        // Once, not once per node: the next update is the next change.
        await a.Database.WriteAsync(scope => a.Wallet.Credit(scope, user.playerId, Currency.Chips, 1, "test"));
        // The total is 25 + 1 above the start. A second copy of the first update would still show
        // +25 here and fail.
        Assert.Contains("\"chips\":" + (user.chips + 26).ToString(System.Globalization.CultureInfo.InvariantCulture),
            await onB.NextPushAsync(WireEvents.ProfileUpdate));
    }

    [Fact]
    public async Task RoomPushFromOneNodeReachesWatchersOnAllNodes()
    {
        var clients = new List<TestClient>();
        try
        {
            foreach (var node in _nodes)
            {
                var client = await node.ConnectAsync();
                clients.Add(client);
                var user = await Logins.GuestAsync(client);
                // Joins the room on the server side, without a match request, since no sportsbook
                // module runs here. The client's own socket is found by the player room it entered
                // at login.
                node.Host.Services.Namespace.Sockets.Single(s => s.Rooms.Contains(Quorvane.Server.Game.Pushes.PlayerRoom(user.playerId))).Join("match:7");
            }
            // Sent from the middle node, so one watcher is local and two are remote.
            var pushes = _nodes[1].Host.Services.Pushes;
            await pushes.ToRoomAsync("match:7", WireEvents.MarketsChanged, new { matchId = 7 });
            await pushes.ToRoomAsync("match:7", WireEvents.MarketsChanged, new { matchId = 8 });
            foreach (var client in clients)
            {
                // Two different ids show both order and single delivery: a repeated 7 would be
                // read where 8 is expected.
                Assert.Contains("\"matchId\":7", await client.NextPushAsync(WireEvents.MarketsChanged));
                Assert.Contains("\"matchId\":8", await client.NextPushAsync(WireEvents.MarketsChanged));
            }
        }
        finally
        {
            foreach (var client in clients) await client.DisposeAsync();
        }
    }
}
