/*
 * Starts a private PostgreSQL server and a private Redis server and checks that each one answers
 * while it runs and no longer does once Kill has returned.
 */
using Quorvane.TestSupport;
using Xunit;

namespace Quorvane.Server.Tests;

/// <summary>The private PostgreSQL and Redis servers the cluster tests stand on.</summary>
public sealed class PrivateServerTests
{
    [Fact]
    public void PostgresClusterServesFreshDatabasesAndStopsOnKill()
    {
        using var server = PostgresServer.Start();
        var first = server.CreateDatabase();
        var second = server.CreateDatabase();
        Assert.NotEqual(first, second);
        Assert.True(ChildServers.Accepts(server.Port));
        server.Kill();
        // Checked straight after Kill without a retry, so Kill must not return before the port has
        // stopped accepting.
        Assert.False(ChildServers.Accepts(server.Port));
    }

    [Fact]
    public void RedisAnswersUntilKilled()
    {
        using var server = RedisServer.Start();
        Assert.True(server.Ping());
        server.Kill();
        Assert.False(server.Ping());
    }
}
