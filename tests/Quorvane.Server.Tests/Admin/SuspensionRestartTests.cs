/*
 * Checks that a market suspended through the admin HTTP API is still suspended when the service
 * starts again. Two service instances run one after the other on the same data folder, clock and
 * options, so only what the first one stored can carry the suspension over. The match id found in
 * the first run is the key used to look the market up in the second.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Tests.Sportsbook;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Admin;

[Collection(AdminCollection.Name)]
public sealed class SuspensionRestartTests
{
    [Fact]
    public async Task AnOperatorSuspensionOutlivesARestart()
    {
        var clock = new FakeTimeProvider(SportsbookService.Start);
        string folder = TestService.NewDataFolder();
        void Configure(GameServiceOptions o)
        {
            o.Time = clock;
            o.SimulationSpeed = 60;
            o.World = new WorldOptions { DaysBack = 0.005, DaysAhead = 0.005 };
            // Port 0 lets the system pick a free port, so the sign-in reads the real address from
            // the running listener.
            o.AdminListenUrl = "http://127.0.0.1:0";
            o.AdminPasswordHash = AdminService.PasswordHash;
        }
        int matchId;
        long marketId;
        // The block ends by disposing the first service, so the second never shares the folder
        // with a running one.
        await using (var first = await TestService.StartAsync(Configure, folder))
        {
            var catalogue = first.Host.Services.GetModule<SportsbookModule>().Catalogue;
            lock (catalogue.Gate)
                matchId = catalogue.Competitions.SelectMany(c => c.Matches).First(m => m.Phase == MatchPhase.Upcoming).Id;
            // The API's market id packs match and market together: match 7 gives 7001, which is
            // the market with Id 1 looked up after the restart.
            marketId = matchId * 1000L + 1;
            using var admin = await SignInAsync(first);
            var answer = await admin.PostAsJsonAsync($"/api/markets/{marketId}/suspend", new { reason = "integrity alert", requestId = Guid.NewGuid().ToString("N") });
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        }
        try
        {
            await using var second = await TestService.StartAsync(Configure, folder);
            var catalogue = second.Host.Services.GetModule<SportsbookModule>().Catalogue;
            lock (catalogue.Gate)
            {
                var market = catalogue.Find(matchId)!.Markets.Single(k => k.Id == 1);
                Assert.True(market.OperatorSuspended);
                Assert.True(market.IsSuspended);
            }
        }
        finally
        {
            // Pooled SQLite connections can hold database files open after disposal, which may
            // block deleting the folder.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task<HttpClient> SignInAsync(TestService service)
    {
        var http = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer() }) { BaseAddress = new Uri(service.Host.AdminListener!.Url) };
        var login = await http.PostAsJsonAsync("/api/login", new { password = AdminService.Password });
        // Sent by default from here on, so the suspend request carries the token alongside any
        // cookies kept from the login.
        http.DefaultRequestHeaders.Add(Server.Admin.AdminSessions.CsrfHeader,
            (await login.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("csrfToken").GetString());
        return http;
    }
}
