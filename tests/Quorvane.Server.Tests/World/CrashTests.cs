/*
 * Runs the service as a child process on one data folder, kills and restarts it three times while
 * guests' singles and doubles settle, then reads the SQLite file directly to compare wallets with
 * the ledger and look for double payments. In each round PlayersBetAsync places bets, a wait lets
 * matches end, and KillChild and StartChildAsync follow. Decided watches the file beside the
 * running child until a ticket has an outcome. The final checks open the database only after the
 * last kill, and _child is null while no process runs.
 */
using System.Net;
using System.Net.Sockets;
using Dapper;
using Microsoft.Extensions.Logging.Abstractions;
using Quorvane.Protocol;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Storage;
using Quorvane.Server.Tests.Support;
using Quorvane.TestSupport;

namespace Quorvane.Server.Tests.World;

/// <summary>The standalone service in a child process, killed with SIGKILL while matches end and tickets settle.</summary>
public sealed class CrashTests : IDisposable
{
    private readonly string _folder = TestService.NewDataFolder();
    private readonly int _port = FreePort();
    private ChildService? _child;

    private string Url => "http://127.0.0.1:" + _port;

    private static int FreePort()
    {
        // Port 0 makes the system pick an unused port. The listener is stopped before returning so
        // that the child can bind it.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task StartChildAsync() => _child = await ChildService.StartAsync(Url, _folder);

    private void KillChild()
    {
        _child?.Dispose();
        // Clearing the field makes a second call do nothing, which Dispose relies on when the test
        // has already killed the child.
        _child = null;
    }

    private static string Envelope(string request, string data) => "{\"request\":\"" + request + "\",\"data\":" + data + ",\"description\":null}";

    /// <summary>Places singles and doubles on the live football matches it finds; returns how many were accepted.</summary>
    private static async Task<int> BetAsync(TestClient client)
    {
        var picks = new List<(int MatchId, Selection Pick)>();
        for (int comp = 101; comp <= 109; comp++)
        {
            var matches = WireJson.Deserialize<List<Match>>(await client.EmitRawAsync(WireEvents.GetData,
                Envelope(WireRequests.GetMatches, "{\"sportId\":1,\"regionId\":0,\"competitionId\":" + comp + ",\"matchId\":0}")))!;
            // Only live matches are taken, since these end within the waits of the test; two from
            // each of nine competitions give at most 18 picks.
            foreach (var m in matches.Where(m => m.isLive).Take(2))
            {
                var full = WireJson.Deserialize<List<Match>>(await client.EmitRawAsync(WireEvents.GetData,
                    Envelope(WireRequests.GetMatch, "{\"matchId\":" + m.id + "}")))!.FirstOrDefault();
                var market = full?.markets?.Values.FirstOrDefault(x => x.marketTypeId == MarketTypes.Winner && !x.isSuspended);
                var pick = market?.selections?.Values.FirstOrDefault(s => !s.isSuspended && s.price > 1);
                if (pick is not null) picks.Add((m.id, pick));
            }
        }
        int accepted = 0;
        for (int i = 0; i < picks.Count; i++)
        {
            // Every third pick is joined with the one before it. Picks 0 to 5 become singles on 0
            // and 1, a double on 2 and 1, singles on 3 and 4, and a double on 5 and 4, so picks 1
            // and 4 each stand on two tickets.
            var lines = i % 3 == 2 && i > 0 ? new[] { picks[i], picks[i - 1] } : new[] { picks[i] };
            var slip = new Params
            {
                type = lines.Length == 1 ? 1 : 2, amount = 7,
                bets = lines.Select(l => new Bet { matchId = l.MatchId, event_id = l.Pick.id, price = l.Pick.price }).ToList(),
            };
            var answer = WireJson.Deserialize<BetResponse>(await client.EmitRawAsync(WireEvents.Action, Envelope(WireRequests.DoBet, WireJson.Serialize(slip))))!;
            if (answer.code == 0) accepted++;
        }
        return accepted;
    }

    private async Task PlayersBetAsync(int players)
    {
        for (int p = 0; p < players; p++)
        {
            // Each guest disconnects before the next one bets, so no player is connected when the
            // child is killed.
            await using var client = await TestClient.ConnectAsync(Url + WireEvents.Namespace);
            await Logins.GuestAsync(client);
            await BetAsync(client);
        }
    }

    [SkippableFact]
    public async Task KilledDuringSettlementEveryWalletEqualsItsLedgerAndNoTicketIsPaidTwice()
    {
        // The checks open the SQLite file in the data folder themselves, which holds no books when
        // the service stores to Postgres.
        Skip.If(TestStorage.IsPostgres, TestStorage.SqliteOnly);
        await StartChildAsync();
        // The waits grow from 2.5 to 4.5 and 6.5 seconds, so the kills fall at different points of
        // the matches. Every round builds on the books the earlier ones left.
        for (int round = 0; round < 3; round++)
        {
            await PlayersBetAsync(3);
            // Football lasts about ten seconds at this speed: matches end and settle while we wait.
            await Task.Delay(2500 + round * 2000);
            KillChild();
            await StartChildAsync();
        }
        // Let matches end and tickets settle, then kill once more.
        Assert.True(await Polling.TryUntilAsync(() => Decided() > 0, TimeSpan.FromSeconds(60), pollMilliseconds: 200), "no ticket was decided");
        KillChild();

        var db = new SqliteDatabase(Path.Combine(_folder, GameServiceHost.DatabaseFileName), NullLogger.Instance);
        using var c = db.Open();
        long tickets = c.ExecuteScalar<long>("SELECT COUNT(*) FROM sportsbook_bets");
        // With no tickets, or none decided, the money checks below would pass without testing a
        // settlement.
        Assert.True(tickets > 0, "no bet was accepted");
        Assert.True(c.ExecuteScalar<long>("SELECT COUNT(*) FROM sportsbook_bets WHERE status <> @pending", new { pending = (int)BetStatus.Pending }) > 0,
            "no ticket was decided");
        WorldChecks.WalletsEqualLedgers(c);
        WorldChecks.EveryTicketSettledAtMostOnce(c);
        // Tickets whose matches have all ended are decided.
        long open = c.ExecuteScalar<long>("""
            SELECT COUNT(*) FROM sportsbook_bets b WHERE b.status = @pending
              AND NOT EXISTS (SELECT 1 FROM sportsbook_bet_legs l JOIN world_matches w ON w.id = l.match_id WHERE l.bet_id = b.id AND w.phase < 2)
            """, new { pending = (int)BetStatus.Pending });
        // A double with one match in phase 1 and the other in phase 2 may stay pending and is not
        // counted. With both in phase 2 it is counted and fails the test.
        Assert.Equal(0, open);
    }

    // Tickets the running child has decided so far (0 while its writer holds the file).
    private long Decided()
    {
        try
        {
            // Read-only and unpooled, so polling can't change the child's file and leaves no
            // handle open between polls.
            using var c = new Microsoft.Data.Sqlite.SqliteConnection(
                "Data Source=" + Path.Combine(_folder, GameServiceHost.DatabaseFileName) + ";Mode=ReadOnly;Pooling=False");
            c.Open();
            return c.ExecuteScalar<long>("SELECT COUNT(*) FROM sportsbook_bets WHERE status <> @pending", new { pending = (int)BetStatus.Pending });
        }
        catch (Microsoft.Data.Sqlite.SqliteException)
        {
            // An SQLite error counts as nothing decided yet; the caller asks again until its 60
            // seconds are over.
            return 0;
        }
    }

    public void Dispose()
    {
        KillChild();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
