using Quorvane.Protocol;
using Quorvane.Server.Features.Accounts;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Cluster;

/// <summary>The login throttle's counts are the cluster's: more nodes give a guesser no more attempts.</summary>
public sealed class ClusterThrottleTests : ServiceCluster
{
    [Fact]
    public async Task WrongPasswordsOfOneLoginSpreadOverThreeNodesGetTheFreeAttemptsOfOneNode()
    {
        var clients = new List<TestClient>();
        foreach (var node in Nodes) clients.Add(await node.ConnectAsync());
        try
        {
            string victim = Logins.UniqueLogin("victim");
            Assert.Equal(0, (await clients[0].EmitAsync<LogInData>(WireEvents.Auth, Logins.Register(victim, "right-pass", null))).code);
            var codes = new List<int>();
            for (int i = 0; i < 9; i++)
                codes.Add((await clients[i % 3].EmitAsync<LogInData>(WireEvents.Auth, Logins.Password(victim, "guess-" + i))).code);
            // Five answered wrong (the free ones), every later one asked to wait, whichever node it reached.
            Assert.Equal([.. Enumerable.Repeat(AuthCodes.WrongCredentials, 5), .. Enumerable.Repeat(AuthCodes.TryLater, 4)], codes);
            // The game clock stands still: even the right password waits, on every node.
            foreach (var c in clients) Assert.Equal(AuthCodes.TryLater, (await c.EmitAsync<LogInData>(WireEvents.Auth, Logins.Password(victim, "right-pass"))).code);
            Clock.Advance(TimeSpan.FromSeconds(1));
            Assert.Equal(0, (await clients[2].EmitAsync<LogInData>(WireEvents.Auth, Logins.Password(victim, "right-pass"))).code);
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }
}
