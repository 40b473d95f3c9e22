/*
 * Runs the service as a child process, lets four guests bet and then cash out from two competing
 * loops each, kills the process while they do so, and checks the stored money. BetAsync supplies
 * the ticket ids, CashOutLoopAsync records accepted answers in one dictionary shared by the loops,
 * and the test compares a copy of it with sportsbook_bets and wallet_ledger. The child must be
 * running before a client connects. Both child runs and the final in-process reader use the same
 * data folder, which is how state outlives the kill.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Dapper;
using Quorvane.Protocol;
using Quorvane.Server.Tests.Support;
using Quorvane.TestSupport;

namespace Quorvane.Server.Tests.World;

/// <summary>The standalone service in a child process, killed with SIGKILL while players cash out.</summary>
public sealed class CashOutCrashTests(Xunit.Abstractions.ITestOutputHelper output) : IAsyncLifetime
{
    private readonly string _folder = TestService.NewDataFolder();
    private readonly int _port = ChildServers.FreePort();
    private ChildService? _child;

    private string Url => "http://127.0.0.1:" + _port;

    private async Task StartChildAsync()
    {
        // Slower than the other child tests: prices stay put long enough for a quote to be taken.
        string[] args = ["--Server:SimulationSpeed=60"];
        var environment = new Dictionary<string, string?>();
        // This object only carries the storage choice that TestStorage.Apply sets on it. The child
        // is another process and can't share it, so the choice is passed on as an argument and an
        // environment variable.
        var shared = new GameServiceOptions { DataFolder = _folder };
        TestStorage.Apply(shared);
        if (shared.Storage == Quorvane.Server.Storage.StorageKind.Postgres)
        {
            args = [.. args, "--Server:Storage=postgres"];
            // In .NET environment configuration a double underscore stands for the colon, so this
            // lands in the same Server section as the storage argument.
            environment["QUORVANE_Server__PostgresConnection"] = shared.PostgresConnection;
        }
        _child = await ChildService.StartAsync(Url, _folder, args, environment);
    }

    /// <summary>
    /// The data is spliced in as it is, so it must already be valid JSON.
    /// </summary>
    private static string Envelope(string request, string data) => "{\"request\":\"" + request + "\",\"data\":" + data + ",\"description\":null}";

    /// <summary>
    /// The digits go into hand-built JSON, so they must not follow the machine's culture.
    /// </summary>
    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Singles on every open football match whose result market takes bets; the tickets' ids.</summary>
    private static async Task<List<int>> BetAsync(TestClient client)
    {
        for (int comp = 101; comp <= 109; comp++)
        {
            var matches = WireJson.Deserialize<List<Match>>(await client.EmitRawAsync(WireEvents.GetData,
                Envelope(WireRequests.GetMatches, "{\"sportId\":1,\"regionId\":0,\"competitionId\":" + Text(comp) + ",\"matchId\":0}")))!;
            // Three matches from each of nine competitions: one player places at most 27 singles
            // of 20.
            foreach (var m in matches.Take(3))
            {
                var full = WireJson.Deserialize<List<Match>>(await client.EmitRawAsync(WireEvents.GetData,
                    Envelope(WireRequests.GetMatch, "{\"matchId\":" + Text(m.id) + "}")))!.FirstOrDefault();
                var market = full?.markets?.Values.FirstOrDefault(x => x.marketTypeId == 1 && !x.isSuspended);
                // A match that is gone, has no open result market or has no open selection priced
                // above 1 yields null somewhere in this chain and is passed over.
                if (market?.selections?.Values.FirstOrDefault(s => !s.isSuspended && s.price > 1) is not { } pick) continue;
                var slip = new Params { type = 1, amount = 20, bets = [new Bet { matchId = m.id, event_id = pick.id, price = pick.price }] };
                await client.EmitRawAsync(WireEvents.Action, Envelope(WireRequests.DoBet, WireJson.Serialize(slip)));
            }
        }
        // The answers to the bets are not looked at. The history shows which ones were stored, so
        // a refused bet just adds no id.
        var history = WireJson.Deserialize<List<HistoryResponseData>>(await client.EmitRawAsync(WireEvents.Action,
            Envelope(WireRequests.BetHistory, "{\"type\":1,\"page\":0}")))!;
        return history.Select(t => t.id).ToList();
    }

    /// <summary>
    /// Quotes and cashes out each ticket until told to stop; every accepted answer goes into <paramref name="accepted"/>
    /// (a second one for a ticket under its negated id).
    /// </summary>
    private static async Task CashOutLoopAsync(TestClient client, List<int> tickets, ConcurrentDictionary<int, int> accepted, CancellationToken stop)
    {
        try
        {
            foreach (var id in tickets)
            {
                // The token is checked only between tickets; a request already under way ends
                // through the exceptions caught below.
                if (stop.IsCancellationRequested) return;
                var quote = WireJson.Deserialize<CashOutQuote>(await client.EmitRawAsync(WireEvents.Action,
                    Envelope(WireRequests.CashOutQuote, "{\"betId\":" + Text(id) + "}")))!;
                // A refusal brings a fresh quote, which the next attempt sends back: offered 18,
                // refused with 17, then 17 is tried. A null or unavailable quote ends the loop, as
                // does the third refusal.
                for (int attempt = 0; attempt < 3 && quote is { available: true }; attempt++)
                {
                    var answer = WireJson.Deserialize<CashOutResponse>(await client.EmitRawAsync(WireEvents.Action,
                        Envelope(WireRequests.CashOut, "{\"betId\":" + Text(id) + ",\"amount\":" + Text(quote.amount) + "}")))!;
                    if (answer.code == CashOutCodes.Accepted)
                    {
                        // TryAdd fails when the other loop has already had this ticket accepted. A
                        // second acceptance of ticket 12 is then kept under -12, and the test
                        // fails on a negative key.
                        if (!accepted.TryAdd(id, answer.amount)) accepted[-id] = answer.amount;
                        break;
                    }
                    quote = answer.quote;
                }
            }
        }
        catch (Exception e) when (e is TimeoutException or InvalidOperationException or System.Net.WebSockets.WebSocketException or OperationCanceledException)
        {
            // The service was killed under this request.
        }
    }

    [Fact]
    public async Task KilledDuringCashOutsEveryTicketIsPaidOnceAndEveryWalletEqualsItsLedger()
    {
        await StartChildAsync();
        var clients = new List<TestClient>();
        var tickets = new List<List<int>>();
        for (int p = 0; p < 4; p++)
        {
            var client = await TestClient.ConnectAsync(Url + WireEvents.Namespace);
            await Logins.GuestAsync(client);
            clients.Add(client);
            tickets.Add(await BetAsync(client));
        }
        // Without tickets the loops would end at once and the kill would hit an idle service.
        Assert.True(tickets.Sum(t => t.Count) > 0, "no bet was accepted");

        var accepted = new ConcurrentDictionary<int, int>();
        using var stop = new CancellationTokenSource();
        // Each player's tickets twice over, from one loop each: the second pass races the first.
        var loops = clients.SelectMany((c, i) => new[] { CashOutLoopAsync(c, tickets[i], accepted, stop.Token), CashOutLoopAsync(c, tickets[i], accepted, stop.Token) }).ToList();
        // The wait also ends when the loops run out of tickets, so one or two accepted cash-outs
        // are enough; the NotEmpty check below demands at least one.
        Assert.True(await Polling.TryUntilAsync(() => accepted.Count >= 3 || loops.All(l => l.IsCompleted), TimeSpan.FromSeconds(60), 1),
            "no cash-out was accepted");
        // SIGKILL with cash-outs in flight.
        _child!.Kill();
        stop.Cancel();
        // The loops are not awaited and may still record an answer, so the checks work on a copy.
        var answered = new Dictionary<int, int>(accepted);
        Assert.NotEmpty(answered);
        Assert.DoesNotContain(answered.Keys, id => id < 0);
        // Closing is started but not awaited, so the test doesn't hang on connections whose server
        // is gone.
        foreach (var c in clients) _ = c.DisposeAsync().AsTask();

        // Back up, then read the books straight from the database.
        await StartChildAsync();
        // The second run is killed right after its start, so the reader opens books that have been
        // through two hard stops.
        _child.Kill();
        await using var reader = await TestService.StartAsync(o => o.SimulationSpeed = 60, _folder);
        await reader.Host.Services.Database.ReadAsync(c =>
        {
            WorldChecks.WalletsEqualLedgers(c);
            WorldChecks.EveryTicketSettledAtMostOnce(c);
            // Every cash-out that was answered is on disk as it was answered.
            var stored = c.Query<(long Id, long Payout)>("SELECT id, payout FROM sportsbook_bets WHERE status = @cashedOut",
                new { cashedOut = (int)BetStatus.CashedOut }).ToDictionary(r => (int)r.Id, r => (int)r.Payout);
            // A cash-out missing from the table reads as 0 and so differs from the answered
            // amount.
            Assert.All(answered, a => Assert.Equal(a.Value, stored.GetValueOrDefault(a.Key)));
            var credits = c.Query<string>("SELECT reference FROM wallet_ledger WHERE reason = 'cashout'").ToList();
            Assert.Equal(credits.Count, credits.Distinct().Count());
            // The kill can swallow the answer to a cash-out already committed, so stored may hold
            // more than answered. Credits are therefore counted against stored: one ledger row for
            // each cashed-out ticket.
            Assert.Equal(stored.Count, credits.Count);
            output.WriteLine($"{tickets.Sum(t => t.Count)} tickets, {answered.Count} cash-outs answered before the kill, {stored.Count} stored");
            return 0;
        });
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public Task DisposeAsync()
    {
        _child?.Dispose();
        // Pooled connections keep the database file open, which can block the deletion below.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
        return Task.CompletedTask;
    }
}
