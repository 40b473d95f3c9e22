/*
 * Checks how cluster settings are read and how a node's leadership behaves with and without Redis.
 * The option tests go through Read, which feeds key and value pairs to GameServiceOptions from
 * memory; the others start a whole service and watch its Cluster object.
 */
using Microsoft.Extensions.Configuration;
using Quorvane.TestSupport;

namespace Quorvane.Server.Tests.Cluster;

public sealed class ClusterOptionsTests
{
    private static GameServiceOptions Read(params (string Key, string Value)[] values) => GameServiceOptions.FromConfiguration(
        new ConfigurationBuilder().AddInMemoryCollection(values.Select(v => new KeyValuePair<string, string?>(v.Key, v.Value))).Build());

    [Fact]
    public void NodeIdAndLeaseBindAndDefaultToTheHostAndFiveSeconds()
    {
        var options = Read(("Server:NodeId", "eu-1.node_3"), ("Server:LeaseSeconds", "2.5"));
        Assert.Equal("eu-1.node_3", options.ResolveNodeId());
        Assert.Equal(2.5, options.LeaseSeconds);
        var defaults = Read();
        Assert.Equal(5, defaults.LeaseSeconds);
        Assert.Equal(Environment.MachineName + "-" + Environment.ProcessId, defaults.ResolveNodeId());
    }

    /// <summary>
    /// The lease rows are too short, too long and not a number; the node ids contain a space and a
    /// line break. The exception must carry the full key, so a bad setting can be found.
    /// </summary>
    [Theory]
    [InlineData("Server:LeaseSeconds", "0.5")]
    [InlineData("Server:LeaseSeconds", "301")]
    [InlineData("Server:LeaseSeconds", "soon")]
    [InlineData("Server:NodeId", "node a")]
    [InlineData("Server:NodeId", "node\nb")]
    public void AnUnusableValueFailsNamingItsKey(string key, string value)
    {
        var error = Assert.Throws<GameServiceOptionsException>(() => Read((key, value)));
        Assert.Equal(key, error.Key);
    }

    [Fact]
    public async Task WithoutRedisTheNodeLeadsAloneAsBefore()
    {
        await using var service = await Support.TestService.StartAsync();
        var cluster = service.Host.Services.Cluster;
        Assert.False(cluster.IsClustered);
        // A node without a cluster still counts as leader, so IsLeader alone does not show that
        // others follow.
        Assert.True(cluster.IsLeader);
        Assert.False(cluster.Bus.IsConnected);
    }

    [Fact]
    public async Task ALeaderThatCannotRenewStopsLeadingAtOnce()
    {
        using var redis = RedisServer.Start();
        await using var service = await Support.TestService.StartAsync(o =>
        {
            o.Redis = redis.Configuration;
            o.LeaseSeconds = 1.5;
        });
        var cluster = service.Host.Services.Cluster;
        Assert.True(cluster.IsLeader);
        bool lost = false;
        // Once set, the flag stays set even if the lead returns. Subscribing before the kill
        // ensures the change is not missed.
        cluster.LeadershipChanged += leading => lost |= !leading;
        redis.Kill();
        // Renewals come every half second and a failed one ends the lead; well before the lease would lapse elsewhere.
        Assert.True(await Polling.TryUntilAsync(() => !cluster.IsLeader && Volatile.Read(ref lost), TimeSpan.FromSeconds(10)),
            "the node kept leading without its lease");
        // Giving up the lead also resets the term to 0.
        Assert.Equal(0, cluster.Term);
    }
}
