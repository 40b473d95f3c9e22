/*
 * Restores a stored database and checks that the service opens it and lets its guest play on, and
 * that a new database gets the same schema. RestoreFixture puts the SQLite file in the test
 * folder, or loads the dump into a new PostgreSQL database and returns its connection string; from
 * there on, a null string means SQLite. StartAsync runs the service on that storage with a fake
 * clock. Schema turns either engine's schema into text, so the old and the new can be compared as
 * strings.
 */
using System.Globalization;
using System.IO.Compression;
using Dapper;
using Microsoft.Extensions.Time.Testing;
using Quorvane.Protocol;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Game;
using Quorvane.Server.Storage;
using Quorvane.Server.Tests.Support;
using Quorvane.TestSupport;

namespace Quorvane.Server.Tests.Storage;

/// <summary>
/// Databases made by the service as it was at bec59dc (before each engine had its own schema files): a
/// guest with 500 chips who bet 40 on a live match at 2025-03-14 18:30, stopped right after. The SQLite
/// file as that service left it, and a plain pg_dump of the PostgreSQL one, both gzipped.
/// </summary>
public sealed class OldDatabaseTests : IAsyncLifetime
{
    /// <summary>
    /// The services' clocks start at or just after this moment; with the real time, the stored
    /// match and bet would lie far in the past.
    /// </summary>
    private static readonly DateTimeOffset MadeAt = new(2025, 3, 14, 18, 30, 0, TimeSpan.Zero);
    /// <summary>
    /// Each fixture has its own guest, so a login must use the constant that matches the engine of
    /// the run.
    /// </summary>
    private const string SqliteGuest = "W7sBlo3N-6Q1Qws1iuebIL6W2SYO40BpCzzZwVSb_1E";
    private const string PostgresGuest = "X89rVLv0bWvIIhemxch-eEBn_gL_hIIg_TJ5OAGaAsw";
    private static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "Storage", "Fixtures");

    private readonly string _folder = TestService.NewDataFolder();

    public Task InitializeAsync() => Task.CompletedTask;

    public Task DisposeAsync()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // Cleanup is best effort: a file still held open raises IOException, which must not turn a
        // finished test into a failure.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
        return Task.CompletedTask;
    }

    [SkippableFact]
    public async Task ADatabaseMadeByTheEarlierServiceOpensAndItsGuestPlaysOn()
    {
        string? postgres = RestoreFixture();
        // One minute after the stored bet, so the service's clock is not behind its own data.
        await using var service = await StartAsync(postgres, MadeAt.AddMinutes(1));
        var client = await service.ConnectAsync();
        await using var _ = client;

        var login = await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(TestStorage.IsPostgres ? PostgresGuest : SqliteGuest));
        Assert.Equal(0, login.code);
        // 500 chips less the stake of 40; the ticket is still pending, so nothing has been paid
        // back.
        Assert.Equal(460, login.data!.chips);
        var history = await HistoryAsync(client);
        var ticket = Assert.Single(history);
        Assert.Equal(40, ticket.betAmount);
        Assert.Equal(BetStatus.Pending, ticket.bets![0].status);

        var (matchId, pick) = LiveMatch(service);
        var slip = new Params { type = 1, amount = 15, bets = [new Bet { matchId = matchId, event_id = pick.id, price = pick.price }] };
        var bet = WireJson.Deserialize<BetResponse>(await client.EmitRawAsync(WireEvents.Action,
            "{\"request\":\"doBet\",\"data\":" + WireJson.Serialize(slip) + ",\"description\":null}"))!;
        Assert.Equal(0, bet.code);
        Assert.Equal(2, (await HistoryAsync(client)).Count);
        // The login answer carries the balance, so a second login of the same guest reads it after
        // the new bet: 460 - 15 = 445.
        var again = await service.ConnectAsync();
        await using var __ = again;
        var relogin = await again.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(TestStorage.IsPostgres ? PostgresGuest : SqliteGuest));
        Assert.Equal(445, relogin.data!.chips);

        // Every balance is still the sum of its ledger, the old rows and the new.
        var db = service.Host.Services.Database;
        // COALESCE matters for a player without ledger rows: SUM would give NULL, the comparison
        // would not be true, and a wrong balance would go uncounted.
        var apart = await db.ReadAsync(c => c.ExecuteScalar<long>("""
            SELECT COUNT(*) FROM players p
            WHERE p.chips <> (SELECT COALESCE(SUM(delta), 0) FROM wallet_ledger l WHERE l.player_id = p.id AND l.currency = 0)
            """));
        Assert.Equal(0, apart);
    }

    [SkippableFact]
    public async Task ANewDatabaseGetsTheSchemaTheEarlierServiceMade()
    {
        string? postgres = RestoreFixture();
        // Read straight from the restored fixture; no service opens it in this test, so no
        // migration has touched it.
        string old = Schema(postgres, Path.Combine(_folder, GameServiceHost.DatabaseFileName));
        var fresh = TestService.NewDataFolder();
        string? freshDatabase = TestStorage.IsPostgres ? PostgresServer.Shared.CreateDatabase() : null;
        try
        {
            // Starting the service is enough to create the schema. The block disposes it before
            // the schema is read, and the separate folder keeps it away from the restored SQLite
            // file.
            await using (await StartAsync(freshDatabase, MadeAt, fresh))
            {
            }
            Assert.Equal(old, Schema(freshDatabase, Path.Combine(fresh, GameServiceHost.DatabaseFileName)));
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(fresh, recursive: true);
        }
    }

    /// <summary>Puts the fixture of this run's engine in place; the PostgreSQL database's connection string, or null on SQLite.</summary>
    private string? RestoreFixture()
    {
        if (!TestStorage.IsPostgres)
        {
            // The service opens this file name in its data folder, so it finds the restored file
            // instead of creating a new one.
            Unzip("main-bec59dc.db.gz", Path.Combine(_folder, GameServiceHost.DatabaseFileName));
            return null;
        }
        Skip.If(PostgresServer.BinFolder is null, "PostgreSQL is not installed (apt-get install postgresql)");
        var connection = PostgresServer.Shared.CreateDatabase();
        var dump = Path.Combine(_folder, "dump.sql");
        Unzip("main-bec59dc.pg.sql.gz", dump);
        var b = new Npgsql.NpgsqlConnectionStringBuilder(connection);
        // Without ON_ERROR_STOP, psql goes on past a failed statement and still exits with
        // success, which would leave a half-restored database.
        ChildServers.Run(Path.Combine(PostgresServer.BinFolder!, "psql"), [.. Args(b), "-q", "-v", "ON_ERROR_STOP=1", "-f", dump]);
        return connection;
    }

    private static string[] Args(Npgsql.NpgsqlConnectionStringBuilder b) =>
        ["-h", b.Host!, "-p", b.Port.ToString(CultureInfo.InvariantCulture), "-U", b.Username!, "-d", b.Database!];

    private static void Unzip(string fixture, string target)
    {
        // Disposing the GZipStream also closes the file stream under it.
        using var source = new GZipStream(File.OpenRead(Path.Combine(Fixtures, fixture)), CompressionMode.Decompress);
        using var file = File.Create(target);
        source.CopyTo(file);
    }

    /// <summary>Every table, index and trigger with its text (SQLite), or the schema dump without its comments (PostgreSQL).</summary>
    private static string Schema(string? postgres, string sqliteFile)
    {
        if (postgres is null)
        {
            // Without pooling, Dispose really closes the file, so this read leaves no handle to
            // block the folder's deletion.
            using var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + sqliteFile + ";Pooling=False");
            c.Open();
            // Sorting by type and name keeps the order of creation out of the comparison. The sql
            // column is null for indexes SQLite makes itself, hence the nullable fourth item.
            return string.Join("\n", c.Query<(string, string, string, string?)>(
                "SELECT type, name, tbl_name, sql FROM sqlite_master ORDER BY type, name").Select(r => $"{r.Item1} {r.Item2} {r.Item3}: {r.Item4}"));
        }
        var b = new Npgsql.NpgsqlConnectionStringBuilder(postgres);
        // Owners and grants are left out, as they depend on the server's roles and not on the
        // migrations.
        var dump = ChildServers.Run(Path.Combine(PostgresServer.BinFolder!, "pg_dump"), [.. Args(b), "--schema-only", "--no-owner", "--no-privileges"]);
        // Comment lines name the dump's own version; \restrict and \unrestrict carry a random key.
        return string.Join("\n", dump.Split('\n').Where(l => l.Length > 0 && !l.StartsWith("--", StringComparison.Ordinal) && !l.StartsWith('\\')));
    }

    /// <summary>
    /// With a null connection string the storage options stay at their defaults; with a null folder
    /// the service runs in the test's own folder, where the SQLite fixture lies.
    /// </summary>
    private Task<TestService> StartAsync(string? postgres, DateTimeOffset at, string? folder = null) => TestService.StartAsync(o =>
    {
        o.Time = new FakeTimeProvider(at);
        o.SimulationSpeed = 60;
        // A very small world: 0.0005 days is about 43 seconds back, 0.001 days about 86 seconds
        // ahead.
        o.World = new WorldOptions { DaysBack = 0.0005, DaysAhead = 0.001 };
        if (postgres is not null)
        {
            o.Storage = StorageKind.Postgres;
            o.PostgresConnection = postgres;
        }
    }, folder ?? _folder);

    private static async Task<List<HistoryResponseData>> HistoryAsync(TestClient client) =>
        WireJson.Deserialize<List<HistoryResponseData>>(await client.EmitRawAsync(WireEvents.Action,
            "{\"request\":\"betHistory\",\"data\":{\"type\":1,\"page\":0},\"description\":null}"))!;

    /// <summary>A live football match with its result market open.</summary>
    private static (int MatchId, Selection Pick) LiveMatch(TestService s)
    {
        var catalogue = s.Host.Services.GetModule<SportsbookModule>().Catalogue;
        // The whole search holds the gate, so the phase, suspension flags and prices it compares
        // belong to one state of the catalogue.
        lock (catalogue.Gate)
        {
            foreach (var c in catalogue.Competitions.Where(c => c.Sport.SportId == 1))
                foreach (var m in c.Matches.Where(m => m.Phase == MatchPhase.Live && !m.IsSuspended))
                {
                    // A match can be open while its market or one selection is suspended, so these
                    // are checked too, and a match that fails is passed over. First throws if a
                    // live match has no such market.
                    var market = catalogue.ToWire(m, withMarkets: true).markets!.Values.First(x => x.marketTypeId == MarketTypes.Winner);
                    if (!market.isSuspended && market.selections!.Values.All(x => !x.isSuspended && x.price > 1))
                        return (m.Id, market.selections.Values.First());
                }
        }
        throw new InvalidOperationException("no live football match");
    }
}
