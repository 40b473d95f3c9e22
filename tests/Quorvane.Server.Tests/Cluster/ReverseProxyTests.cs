/*
 * Runs game traffic through a real nginx started from the deployed site file, and checks how a
 * service weighs X-Forwarded-For. ReverseProxyTests takes its three nodes from ServiceCluster,
 * whose InitializeAsync must have filled Nodes before the Nginx property is first read, because
 * the proxy's configuration is written from their ports. Its tests send requests to the proxy's
 * address and look at a node directly only to count connections. TrustedProxyTests needs no
 * cluster: it starts one service per header case, and tests the setting's parsing with no service
 * at all.
 */
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Configuration;
using Quorvane.Protocol;
using Quorvane.Server.Tests.Support;
using Quorvane.TestSupport;

namespace Quorvane.Server.Tests.Cluster;

/// <summary>Three nodes behind nginx, configured with the site file the operator section hands out.</summary>
public sealed partial class ReverseProxyTests : ServiceCluster, IDisposable
{
    /// <summary>
    /// Stays null until a test reads Nginx, so Dispose has nothing to stop if the test failed
    /// before that.
    /// </summary>
    private NginxServer? _nginx;

    /// <summary>
    /// Built on first use because the node ports are unknown while the test object is being
    /// constructed; later reads return the same proxy.
    /// </summary>
    private NginxServer Nginx => _nginx ??= NginxServer.Start(port => SiteFile(port, Nodes.Select(n => new Uri(n.Host.Url)).ToList()));

    /// <summary>The shipped site file with its example addresses replaced by this test's ports.</summary>
    private static string SiteFile(int listen, List<Uri> nodes)
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "deploy", "nginx-quorvane.conf"));
        // Replace returns the text unchanged when it finds nothing, so without this check a
        // reworded site file would leave nginx on its example addresses and fail far from the
        // cause.
        Assert.Contains("listen 8080;", text);
        text = text.Replace("listen 8080;", $"listen 127.0.0.1:{listen.ToString(CultureInfo.InvariantCulture)};", StringComparison.Ordinal);
        for (int i = 0; i < 3; i++)
        {
            string example = $"127.0.0.1:510{i + 1}";
            Assert.Contains(example, text);
            text = text.Replace(example, $"127.0.0.1:{nodes[i].Port.ToString(CultureInfo.InvariantCulture)}", StringComparison.Ordinal);
        }
        return text;
    }

    public void Dispose() => _nginx?.Dispose();

    [Fact]
    public async Task WebSocketPlayersThroughTheProxySpreadOverTheNodesAndPlay()
    {
        // The clients are held open until the count below; disposing each inside the loop would
        // empty the nodes before they are counted.
        var players = new List<TestClient>();
        try
        {
            for (int i = 0; i < 6; i++)
            {
                var client = await TestClient.ConnectAsync(Nginx.Url + WireEvents.Namespace);
                players.Add(client);
                var guest = await Logins.GuestAsync(client);
                Assert.NotEqual(0, guest.playerId);
            }
            // least_conn hands each new WebSocket to the node with the fewest.
            Assert.True(Polling.TryUntil(() => Nodes.All(n => n.Host.Services.SocketServer.ConnectionCount >= 1), TimeSpan.FromSeconds(10)),
                "connections per node: " + string.Join(", ", Nodes.Select(n => n.Host.Services.SocketServer.ConnectionCount)) + " " + Nginx.ErrorLog);
        }
        finally
        {
            foreach (var p in players) await p.DisposeAsync();
        }
    }

    [Fact]
    public async Task ALongPollingSessionKeepsToOneNodeThroughTheProxy()
    {
        using var http = new HttpClient { BaseAddress = new Uri(Nginx.Url), Timeout = TimeSpan.FromSeconds(60) };
        string open = await http.GetStringAsync(new Uri("/socket.io/?EIO=4&transport=polling", UriKind.Relative));
        // A failed match leaves group 1 empty, so the next assertion reports the raw handshake
        // answer.
        string sid = SessionId().Match(open).Groups[1].Value;
        Assert.False(string.IsNullOrEmpty(sid), open);
        var session = new Uri($"/socket.io/?EIO=4&transport=polling&sid={sid}", UriKind.Relative);

        // Each request names the session; one that reached another node would be answered 400.
        using (var connect = await http.PostAsync(session, new StringContent("40" + WireEvents.Namespace + ",")))
            Assert.Equal(HttpStatusCode.OK, connect.StatusCode);
        // The POST only delivers the connect packet (4 for message, 0 for connect); the
        // namespace's acknowledgement arrives on this next poll.
        string connected = await http.GetStringAsync(session);
        Assert.Contains("40" + WireEvents.Namespace + ",{\"sid\"", connected, StringComparison.Ordinal);
        for (int i = 0; i < 5; i++)
        {
            // The body 3 is an Engine.IO pong, which expects no packet back, so each round tests
            // just that the POST reaches the node that knows the session.
            using var ping = await http.PostAsync(session, new StringContent("3"));
            Assert.Equal(HttpStatusCode.OK, ping.StatusCode);
        }
    }

    [Fact]
    public async Task HealthAnswersThroughTheProxyAndTheStandInDoesNot()
    {
        using var http = new HttpClient { BaseAddress = new Uri(Nginx.Url), Timeout = TimeSpan.FromSeconds(60) };
        using var health = await http.GetAsync(new Uri("/health", UriKind.Relative));
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        using var standIn = await http.PostAsync(new Uri("/standin/facebook/token?userId=someone", UriKind.Relative), null);
        Assert.Equal(HttpStatusCode.NotFound, standIn.StatusCode);
    }

    /// <summary>
    /// Captures what stands between the quotes: {"sid":"abc","upgrades":[]} yields abc.
    /// </summary>
    [GeneratedRegex("\"sid\":\"([^\"]+)\"")]
    private static partial Regex SessionId();
}

/// <summary>Forwarded-for headers count only from the proxies the operator lists.</summary>
public sealed class TrustedProxyTests
{
    [Theory]
    // No proxy listed: the header is ignored and the loopback caller is served.
    [InlineData(null, "203.0.113.7", HttpStatusCode.OK)]
    // The caller is a listed proxy: the player's address behind it is not this machine's.
    [InlineData("127.0.0.1", "203.0.113.7", HttpStatusCode.Forbidden)]
    [InlineData("127.0.0.0/8", "203.0.113.7", HttpStatusCode.Forbidden)]
    [InlineData("127.0.0.1", null, HttpStatusCode.OK)]
    // A proxy elsewhere is not the caller, so its header is not believed.
    [InlineData("10.1.2.3", "203.0.113.7", HttpStatusCode.OK)]
    public async Task TheLoopbackOnlyStandInSeesTheAddressBehindATrustedProxy(string? proxies, string? forwardedFor, HttpStatusCode expected)
    {
        await using var service = await TestService.StartAsync(o =>
        {
            o.FacebookStandIn = true;
            o.TrustedProxies = proxies;
        });
        using var http = new HttpClient { BaseAddress = new Uri(service.Host.Url) };
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri("/standin/facebook/token?userId=someone", UriKind.Relative));
        // With no header, a listed proxy leaves just the caller's own loopback address to judge,
        // hence the OK case.
        if (forwardedFor is not null) request.Headers.Add("X-Forwarded-For", forwardedFor);
        using var answer = await http.SendAsync(request);
        Assert.Equal(expected, answer.StatusCode);
    }

    [Theory]
    [InlineData("127.0.0.1, ::1, 10.0.0.0/8", true)]
    [InlineData("", true)]
    [InlineData("127.0.0.1,proxy.example", false)]
    [InlineData("10.0.0.0/99", false)]
    public void TheSettingTakesAddressesAndNetworksOnly(string value, bool valid)
    {
        // The exception is caught as a value so that one body serves both outcomes: null for the
        // accepted lists, including the empty one, and an error for a host name or a /99 prefix,
        // which exceeds IPv4's 32 bits.
        var problem = Record.Exception(() => GameServiceOptions.FromConfiguration(
            new ConfigurationBuilder()
                .AddInMemoryCollection(new Dictionary<string, string?> { ["Server:TrustedProxies"] = value }).Build()));
        Assert.Equal(valid, problem is null);
        // The message must name the setting, or a failure with another cause would pass for the
        // expected one.
        if (!valid) Assert.Contains("TrustedProxies", problem!.Message, StringComparison.Ordinal);
    }
}
