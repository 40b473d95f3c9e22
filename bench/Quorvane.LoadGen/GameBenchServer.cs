using System.Text.Json;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Quorvane.Protocol;
using Quorvane.Server;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Features.Statistics;
using Quorvane.Server.Game;
using Quorvane.Server.Storage;

namespace Quorvane.LoadGen;

/// <summary>
/// The real game service in its own process, on a stopped clock so the simulation sends nothing by itself.
/// Prints {"port","matchId","selectionId","price","statsDay","statsSportId","statsMatchId"}
/// (a day of that sport with matches in its statistics, and one of them); each "push" line on stdin sends one "MARKETS_CHANGED" of that live match
/// (every market, as after a goal) through the service's own push path; each "stats" line is answered with
/// one line {"lockContentions","commits","committedWrites","gcPauseMs","gcCount"} (the process's lock contentions,
/// write commits and writes committed, GC pause time and collections so far).
/// </summary>
internal static class GameBenchServer
{
    /// <summary>Npgsql connection string; set, the service stores its data there instead of in SQLite.</summary>
    public const string PostgresVariable = "QUORVANE_BENCH_POSTGRES";

    public static async Task RunAsync(int port, bool inline)
    {
        var folder = Directory.CreateTempSubdirectory("quorvane-loadgen-");
        try
        {
            var clock = new FakeTimeProvider(new DateTimeOffset(2025, 3, 14, 18, 30, 0, TimeSpan.Zero));
            await using var host = new GameServiceHost(new GameServiceOptions
            {
                DataFolder = folder.FullName, ListenUrl = $"http://127.0.0.1:{port}", Time = clock, ConfigureLogging = b => b.ClearProviders(),
                InlineSocketCompletions = inline,
                // Enough for every stake a bet benchmark places.
                StartingChips = 1_000_000_000,
                // Every simulated player is a guest of the one load-generating "device".
                GuestAccountsPerDevicePerDay = int.MaxValue,
                // The storage comparison hands the database over by environment, not on the command line.
                Storage = Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } ? StorageKind.Postgres : StorageKind.Sqlite,
                PostgresConnection = Environment.GetEnvironmentVariable(PostgresVariable),
            });
            await host.StartAsync();
            var catalogue = host.Services.GetModule<SportsbookModule>().Catalogue;
            SportsbookMatch match;
            MatchUpdateData update;
            Selection pick;
            lock (catalogue.Gate)
            {
                match = catalogue.Competitions.Where(c => c.Sport.SportId == (int)SportType.Football)
                    .SelectMany(c => c.Matches).First(x => x.Phase == MatchPhase.Live);
                var markets = catalogue.ToWire(match, withMarkets: true).markets!.Values.ToList();
                // A selection open for bets (the clock is stopped, so it stays open at this price).
                pick = markets.Where(m => !m.isSuspended).SelectMany(m => m.selections!.Values).First(x => !x.isSuspended);
                foreach (var market in markets) market.isSuspended = true;
                update = new MatchUpdateData { matchId = match.Id, markets = markets };
            }
            // The day of the live match as the client asks for it; its list must not be empty, nor its first match unknown.
            var stats = host.Services.GetModule<StatisticsModule>().Stats;
            var day = new Stats
            {
                date = Stats.FormatDate(DateOnly.FromDateTime(match.Kickoff)), sportId = (int)SportType.Football,
                take = 10, liveStatus = 3, timeZone = Stats.FormatTimeZone(TimeSpan.Zero),
            };
            var listed = stats.ByDate(day);
            if (listed.Count == 0 || stats.MatchById(new Stats { matchId = listed[0].id }).Match is null)
                throw new InvalidOperationException($"no statistics for {day.date}");
            Console.WriteLine(JsonSerializer.Serialize(new
            {
                port, matchId = match.Id, selectionId = pick.id, price = pick.price,
                statsDay = day.date, statsSportId = day.sportId, statsMatchId = listed[0].id,
            }));
            while (await Console.In.ReadLineAsync() is { } line)
            {
                if (line == "stats")
                {
                    var database = host.Services.Database;
                    Console.WriteLine(JsonSerializer.Serialize(new
                    {
                        lockContentions = Monitor.LockContentionCount,
                        commits = database.CommitCount,
                        committedWrites = database.CommittedWriteCount,
                        gcPauseMs = GC.GetTotalPauseDuration().TotalMilliseconds,
                        gcCount = GC.CollectionCount(0),
                        writerRunMs = database.WriterTime.Running.TotalMilliseconds,
                        writerCommitMs = database.WriterTime.Committing.TotalMilliseconds,
                    }));
                    continue;
                }
                if (line != "push") continue;
                await host.Services.Pushes.ToRoomAsync(match.Room, WireEvents.MarketsChanged, update);
            }
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            folder.Delete(recursive: true);
        }
    }
}
