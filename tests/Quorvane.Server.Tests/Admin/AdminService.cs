/*
 * Gives admin tests a running service and the helpers to drive it from both sides. xUnit calls
 * InitializeAsync before each test, which starts a service with an admin listener, and
 * DisposeAsync after it. Operator helpers sign in over HTTP and return status and JSON body
 * together; player helpers connect a guest, build a slip from the live catalogue and place it over
 * the socket. Further helpers read balances and ledger rows straight from the service, so a test
 * can compare what an API answered with what was stored.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Dapper;
using Microsoft.Extensions.Time.Testing;
using Quorvane.Protocol;
using Quorvane.Server.Admin;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Tests.Sportsbook;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Admin;

/// <summary>Tests that start their own admin listeners run one class at a time (the metrics are process-wide).</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AdminCollection
{
    /// <summary>
    /// A constant, because attributes on the test classes need a compile-time value.
    /// </summary>
    public const string Name = "admin listener";
}

/// <summary>The real service on a fake clock with its admin listener on a free loopback port and a known admin password.</summary>
public abstract class AdminService : IAsyncLifetime
{
    public const string Password = "a long operator password";
    /// <summary>
    /// Hashed once for all the tests and shared, as the password doesn't change between them.
    /// </summary>
    public static readonly string PasswordHash = AdminPassword.Hash(Password);

    /// <summary>
    /// Service time stands still unless a test advances this clock, so matches don't move on by
    /// themselves in the middle of a test.
    /// </summary>
    protected FakeTimeProvider Clock { get; } = new(SportsbookService.Start);
    protected TestService Service { get; private set; } = null!;
    protected SportsbookModule Module => Service.Host.Services.GetModule<SportsbookModule>();
    protected SportsbookCatalogue Catalogue => Module.Catalogue;
    /// <summary>
    /// The configured port is 0, so the address is known only after the service has started.
    /// </summary>
    protected string AdminUrl => Service.Host.AdminListener!.Url;

    /// <summary>Settings a test class changes beyond the admin ones.</summary>
    protected virtual void Configure(GameServiceOptions options)
    {
    }

    public async Task InitializeAsync() => Service = await TestService.StartAsync(o =>
    {
        o.Time = Clock;
        o.SimulationSpeed = 60;
        o.World = new WorldOptions { DaysBack = 0.005, DaysAhead = 0.005 };
        o.AdminListenUrl = "http://127.0.0.1:0";
        o.AdminPasswordHash = PasswordHash;
        // Runs last, so a test class can override any setting made above it.
        Configure(o);
    });

    public async Task DisposeAsync() => await Service.DisposeAsync();

    /// <summary>An HTTP client of the admin listener with its own cookie jar.</summary>
    protected HttpClient NewAdminClient() =>
        new(new HttpClientHandler { CookieContainer = new CookieContainer(), UseCookies = true }) { BaseAddress = new Uri(AdminUrl) };

    /// <summary>A signed-in admin client that sends the session's token with every request.</summary>
    protected async Task<HttpClient> SignedInAsync()
    {
        var http = NewAdminClient();
        var answer = await http.PostAsJsonAsync("/api/login", new { password = Password });
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        // Requests after the login need this token as a header beside the session cookie that the
        // handler stores.
        var token = (await answer.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("csrfToken").GetString();
        http.DefaultRequestHeaders.Add(AdminSessions.CsrfHeader, token);
        return http;
    }

    protected static async Task<(HttpStatusCode Status, JsonElement Body)> PostAsync(HttpClient http, string path, object body)
    {
        var answer = await http.PostAsJsonAsync(path, body);
        // The status is returned rather than asserted, so tests can check refusals the same way as
        // successes.
        return (answer.StatusCode, await BodyOf(answer, path));
    }

    protected static async Task<(HttpStatusCode Status, JsonElement Body)> GetAsync(HttpClient http, string path)
    {
        var answer = await http.GetAsync(new Uri(path, UriKind.Relative));
        return (answer.StatusCode, await BodyOf(answer, path));
    }

    /// <summary>Every API answer is a JSON object, errors included.</summary>
    private static async Task<JsonElement> BodyOf(HttpResponseMessage answer, string path)
    {
        var text = await answer.Content.ReadAsStringAsync();
        // An empty body would otherwise surface as a JSON parse error that names neither the path
        // nor the status.
        if (text.Length == 0) throw new Xunit.Sdk.XunitException($"{path} answered {(int)answer.StatusCode} without a body");
        // The clone no longer depends on the parsed document's memory, so it can be handed to the
        // caller freely.
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    /// <summary>Checks an asynchronous condition until it holds; fails naming <paramref name="what"/> when time runs out.</summary>
    protected static async Task WaitUntilAsync(Func<Task<bool>> condition, string what)
    {
        // Measured on the real clock: the fake one doesn't advance on its own, so a limit taken
        // from it would never pass.
        var limit = DateTime.UtcNow + Quorvane.TestSupport.Polling.Generous;
        // The condition is tried before the limit is looked at, so it runs at least once and a
        // late success still counts.
        while (!await condition())
        {
            if (DateTime.UtcNow > limit) throw new Xunit.Sdk.XunitException("gave up waiting for: " + what);
            await Task.Delay(20);
        }
    }

    /// <summary>
    /// The overload for plain conditions; an async lambda binds to the one above. Both fail with
    /// the same message.
    /// </summary>
    protected static async Task WaitUntilAsync(Func<bool> condition, string what)
    {
        if (!await Quorvane.TestSupport.Polling.TryUntilAsync(condition)) throw new Xunit.Sdk.XunitException("gave up waiting for: " + what);
    }

    /// <summary>
    /// Gives 32 hex digits without dashes, new on each call, so two admin commands are not taken
    /// for one request.
    /// </summary>
    protected static string NewRequestId() => Guid.NewGuid().ToString("N");

    protected async Task<(TestClient Client, User User)> GuestAsync()
    {
        // The caller owns the returned connection and has to dispose it.
        var client = await Service.ConnectAsync();
        return (client, await Logins.GuestAsync(client));
    }

    /// <summary>
    /// Rows come back oldest first, and their columns fill the tuple by position, so the SELECT
    /// order must match delta, reason, reference.
    /// </summary>
    protected Task<List<(long Delta, string Reason, string? Reference)>> LedgerRowsAsync(int playerId) => Service.Host.Services.Database.ReadAsync(c =>
        c.Query<(long, string, string?)>("SELECT delta, reason, reference FROM wallet_ledger WHERE player_id = @playerId ORDER BY id", new { playerId }).ToList());

    protected async Task<int> ChipsAsync(int playerId) => (await Service.Host.Services.Wallet.GetBalancesAsync(playerId)).Chips;

    /// <summary>
    /// Returns the raw answer text, so a caller can parse it as a BetResponse or inspect it as
    /// sent.
    /// </summary>
    protected static Task<string> DoBetAsync(TestClient client, Params slip) =>
        client.EmitRawAsync(WireEvents.Action, "{\"request\":\"" + WireRequests.DoBet + "\",\"data\":" + WireJson.Serialize(slip) + ",\"description\":null}");

    /// <summary>A single or a multiple on the first selection of each match's result market at its current price.</summary>
    protected Params SlipOn(int amount, params int[] matchIds)
    {
        var bets = new List<Bet>();
        // Held over all the matches, so the prices on one slip belong to the same moment.
        lock (Catalogue.Gate)
            foreach (int id in matchIds)
            {
                var m = Catalogue.Find(id)!;
                var market = m.Markets.First(k => k.TypeId == MarketTypes.Winner);
                // A suspended selection, or one priced at 1 or less, is passed over; First throws
                // if none is left.
                var s = market.Selections.First(x => !x.IsSuspended && x.Price > 1);
                bets.Add(new Bet { matchId = id, event_id = s.Id, price = s.Price });
            }
        // One match gives type 1, a single; two matches give type 2 with two bets, a multiple.
        return new Params { type = bets.Count == 1 ? 1 : 2, amount = amount, bets = bets };
    }

    /// <summary>Open live football matches whose result market takes bets now.</summary>
    protected List<int> LiveFootball(int count)
    {
        var found = new List<int>();
        lock (Catalogue.Gate)
            foreach (var c in Catalogue.Competitions.Where(c => c.Sport.SportId == (int)SportType.Football))
                foreach (var m in c.Matches.Where(m => m.Phase == MatchPhase.Live && !m.IsSuspended && m.Elapsed <= 30))
                {
                    var market = m.Markets.FirstOrDefault(k => k.TypeId == MarketTypes.Winner);
                    // Every selection must be open, not just one, so SlipOn can use whichever
                    // comes first. A match without a result market fails the pattern, as null
                    // doesn't match it.
                    if (market is { IsSuspended: false } && market.Selections.All(s => !s.IsSuspended && s.Price > 1)) found.Add(m.Id);
                    // Stops as soon as enough are found, so the result holds exactly the number
                    // asked for.
                    if (found.Count == count) return found;
                }
        // Too few matches is an error rather than a short list, so callers can index the result
        // without checking its size.
        throw new InvalidOperationException("not enough live football matches");
    }
}
