/*
 * Drives the same betting load at a new game server process for each storage, SQLite first and
 * then PostgreSQL. Each process gets one pool of guest clients, and each level bets through the
 * first clients of that pool for the given seconds, so later levels run on top of the bets of
 * earlier ones. Rows are printed as they are measured, and a JSON array of them all ends the
 * output.
 */
using System.Text.Json;
using Quorvane.TestSupport;

namespace Quorvane.LoadGen;

/// <summary>
/// Acknowledged "doBet"s per second through the whole game service, once on SQLite (its group-commit
/// writer) and once on a private PostgreSQL cluster with fsync on (a transaction per bet, side by side).
///   storage-bets [--seconds 5] [--levels 1,10,100,500]
/// </summary>
internal static class StorageBets
{
    public static async Task<int> RunAsync(string[] args)
    {
        int seconds = 5;
        int[] levels = [1, 10, 100, 500];
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seconds": seconds = Math.Clamp(int.Parse(args[i + 1]), 1, 60); break;
                // Each level is clamped on its own: "0,50,5000" runs as 1, 50 and 2000
                // connections.
                case "--levels": levels = args[i + 1].Split(',').Select(int.Parse).Select(n => Math.Clamp(n, 1, 2_000)).ToArray(); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        var results = new List<object>();
        foreach (var storage in new[] { "sqlite", "postgres" })
        {
            // Declared before the game server and so disposed after it, which keeps the database
            // up while the process uses it. Null on the SQLite pass, which using accepts.
            using var postgres = storage == "postgres" ? PostgresServer.Start(durable: true) : null;
            var environment = postgres is null
                ? new Dictionary<string, string>()
                : new Dictionary<string, string> { [GameBenchServer.PostgresVariable] = postgres.CreateDatabase("bench") };
            using var game = await ServerProcess.StartAsync("game", "", environment);
            Console.WriteLine($"== game service on {storage} (pid {game.Pid}, port {game.Port})");
            // Opened once for the largest level, so the slice clients[..level] stays in range for
            // every level.
            var clients = await Ratios.GuestsAsync(game.Port, levels.Max());
            try
            {
                var bet = Ratios.BetText(game.Hello);
                foreach (var level in levels)
                {
                    var r = await Ratios.BetsAsync(clients[..level], bet, seconds);
                    Console.WriteLine($"  {level,4} connections: {r.PerSecond,8:F0} acknowledged bets/s  p50 {r.P50Ms,8:F2} ms  p99 {r.P99Ms,8:F2} ms  refused {r.Refused}");
                    results.Add(new { storage, connections = level, betsPerSecond = r.PerSecond, r.P50Ms, r.P99Ms, r.Refused });
                }
            }
            finally
            {
                foreach (var c in clients) await c.DisposeAsync();
            }
        }
        Console.WriteLine(JsonSerializer.Serialize(results));
        return 0;
    }
}
