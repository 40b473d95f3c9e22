using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Dapper;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Quorvane.Protocol;
using Quorvane.Server.Storage;
using Quorvane.Server.Tests.Support;
using Quorvane.TestSupport;

namespace Quorvane.Server.Tests.World;

/// <summary>
/// The standalone service in a child process restarting with tens of thousands of unsettled tickets of a
/// match that ended before the stop: it serves players while it settles them, stops on SIGTERM without
/// finishing first, and a SIGKILL half-way leaves the rest for the next start, each ticket paid once.
/// </summary>
public sealed class StartupWorkTests : IDisposable
{
    private const int Tickets = 40_000;

    /// <summary>Settling everything takes minutes on a machine running the whole suite.</summary>
    private static readonly TimeSpan WholeSettlement = TimeSpan.FromMinutes(5);
    private readonly string _folder = TestService.NewDataFolder();
    private readonly int _port = FreePort();
    private ChildService? _child;

    private string Url => "http://127.0.0.1:" + _port;
    private string DatabaseFile => Path.Combine(_folder, GameServiceHost.DatabaseFileName);

    private static int FreePort()
    {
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
        _child = null;
    }

    private System.Data.Common.DbConnection Open() => new SqliteDatabase(DatabaseFile, NullLogger.Instance).Open();

    /// <summary>
    /// A stored world with a finished match, then (service stopped) <paramref name="tickets"/> open tickets on it,
    /// as if the service had gone down before settling them. Returns the match.
    /// </summary>
    private async Task<int> PrepareAsync(int tickets)
    {
        await StartChildAsync();
        int? matchId = null;
        Assert.True(await Polling.TryUntilAsync(() =>
        {
            using var c = Open();
            matchId = c.ExecuteScalar<int?>("SELECT id FROM world_matches WHERE phase = 2 ORDER BY id LIMIT 1");
            return matchId is not null;
        }, pollMilliseconds: 100), "no match finished");
        KillChild();
        using (var c = Open())
        using (var tx = c.BeginTransaction())
        {
            // The first selections of the match: the result market and beyond, won, lost and void alike.
            var selections = Enumerable.Range(0, 6).Select(i => matchId!.Value * 200 + i).ToList();
            TicketSeed.Add(c, tx, matchId!.Value, selections, tickets, 400);
            tx.Commit();
        }
        return matchId!.Value;
    }

    private long Pending(int matchId)
    {
        using var c = Open();
        return TicketSeed.Pending(c, matchId);
    }

    private void AssertMoneyIsRight()
    {
        using var c = Open();
        WorldChecks.WalletsEqualLedgers(c);
        WorldChecks.EveryTicketSettledAtMostOnce(c);
    }

    [SkippableFact]
    public async Task KilledHalfWayThroughTheStartUpSettlementTheNextStartPaysTheRestOnce()
    {
        Skip.If(TestStorage.IsPostgres, TestStorage.SqliteOnly);
        const int tickets = Tickets / 2;
        int matchId = await PrepareAsync(tickets);
        await StartChildAsync();
        Assert.True(await Polling.TryUntilAsync(() => Pending(matchId) < tickets, pollMilliseconds: 5), "the settlement did not start");
        KillChild();
        long left = Pending(matchId);
        Assert.InRange(left, 1, tickets - 1);
        // Each committed chunk carries its payouts with its ledger rows.
        AssertMoneyIsRight();

        await StartChildAsync();
        Assert.True(await Polling.TryUntilAsync(() => Pending(matchId) == 0, WholeSettlement, pollMilliseconds: 50), "the rest was not settled");
        KillChild();
        AssertMoneyIsRight();
        using var c = Open();
        Assert.Equal(tickets, c.ExecuteScalar<long>("SELECT COUNT(*) FROM sportsbook_bets WHERE status IN (2, 3, 4) AND settled_at IS NOT NULL"));
    }

    [SkippableFact]
    public async Task WhileTheStartUpSettlementRunsAGuestLogsInAndSigtermStopsTheServiceAtOnce()
    {
        Skip.If(TestStorage.IsPostgres, TestStorage.SqliteOnly);
        int matchId = await PrepareAsync(Tickets);
        await StartChildAsync();
        await using (var client = await TestClient.ConnectAsync(Url + WireEvents.Namespace))
        {
            var user = await Logins.GuestAsync(client);
            Assert.True(user.playerId > 0);
        }
        Assert.True(Pending(matchId) > 0, "the start-up work was over before the first login was answered");

        using (var term = Process.Start("kill", ["-TERM", _child!.Process.Id.ToString(CultureInfo.InvariantCulture)]))
            await term.WaitForExitAsync();
        await _child.Process.WaitForExitAsync().WaitAsync(Polling.Generous);
        Assert.Equal(StandaloneService.ExitOk, _child.Process.ExitCode);
        // It stopped between two chunks instead of finishing the work first.
        Assert.True(Pending(matchId) > 0, "the service finished its start-up work before stopping");
        AssertMoneyIsRight();
    }

    public void Dispose()
    {
        KillChild();
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
