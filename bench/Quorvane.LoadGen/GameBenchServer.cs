using System.Text.Json;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Quorvane.Protocol;
using Quorvane.Server;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Game;

namespace Quorvane.LoadGen;

/// <summary>
/// The real game service in its own process, on a stopped clock so the simulation sends nothing by itself.
/// Prints {"port","matchId"}; each "push" line on stdin sends one "MARKETS_CHANGED" of that live match
/// (every market, as after a goal) through the service's own push path.
/// </summary>
internal static class GameBenchServer
{
    public static async Task RunAsync(int port)
    {
        var folder = Directory.CreateTempSubdirectory("quorvane-loadgen-");
        try
        {
            var clock = new FakeTimeProvider(new DateTimeOffset(2025, 3, 14, 18, 30, 0, TimeSpan.Zero));
            await using var host = new GameServiceHost(new GameServiceOptions
            {
                DataFolder = folder.FullName, ListenUrl = $"http://127.0.0.1:{port}", Time = clock, ConfigureLogging = b => b.ClearProviders(),
                // Every simulated player is a guest of the one load-generating "device".
                GuestAccountsPerDevicePerDay = int.MaxValue,
            });
            await host.StartAsync();
            var catalogue = host.Services.GetModule<SportsbookModule>().Catalogue;
            SportsbookMatch match;
            MatchUpdateData update;
            lock (catalogue.Gate)
            {
                match = catalogue.Competitions.Where(c => c.Sport.SportId == (int)SportType.Football)
                    .SelectMany(c => c.Matches).First(x => x.Phase == MatchPhase.Live);
                var markets = catalogue.ToWire(match, withMarkets: true).markets!.Values.ToList();
                foreach (var market in markets) market.isSuspended = true;
                update = new MatchUpdateData { matchId = match.Id, markets = markets };
            }
            Console.WriteLine(JsonSerializer.Serialize(new { port, matchId = match.Id }));
            while (await Console.In.ReadLineAsync() is { } line)
            {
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
