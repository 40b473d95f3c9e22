using System.Text.Json;
using Quorvane.TestSupport;

namespace Quorvane.LoadGen;

/// <summary>
/// Acknowledged "doBet"s per second through the whole game service, once on SQLite (its group-commit
/// writer) and once on a private PostgreSQL cluster with fsync on (a transaction per bet, side by side).
///   storage-bets [--seconds 5] [--levels 1,10,100,500] [--engines sqlite,postgres]
/// </summary>
internal static class StorageBets
{
    public static async Task<int> RunAsync(string[] args)
    {
        int seconds = 5;
        int[] levels = [1, 10, 100, 500];
        string[] engines = ["sqlite", "postgres"];
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seconds": seconds = Math.Clamp(int.Parse(args[i + 1]), 1, 60); break;
                case "--levels": levels = args[i + 1].Split(',').Select(int.Parse).Select(n => Math.Clamp(n, 1, 2_000)).ToArray(); break;
                case "--engines": engines = args[i + 1].Split(',').Where(e => e is "sqlite" or "postgres").ToArray(); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        var results = new List<object>();
        foreach (var storage in engines)
        {
            using var postgres = storage == "postgres" ? PostgresServer.Start(durable: true) : null;
            var environment = postgres is null
                ? new Dictionary<string, string>()
                : new Dictionary<string, string> { [GameBenchServer.PostgresVariable] = postgres.CreateDatabase("bench") };
            using var game = await ServerProcess.StartAsync("game", "", environment);
            Console.WriteLine($"== game service on {storage} (pid {game.Pid}, port {game.Port})");
            var clients = await Ratios.GuestsAsync(game.Port, levels.Max());
            try
            {
                var bet = Ratios.BetText(game.Hello);
                foreach (var level in levels)
                {
                    var before = await Ratios.StatsAsync(game);
                    var cpuBefore = CpuSeconds(game.Pid);
                    var started = System.Diagnostics.Stopwatch.GetTimestamp();
                    var r = await Ratios.BetsAsync(clients[..level], bet, seconds);
                    var window = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
                    var cpu = (CpuSeconds(game.Pid) - cpuBefore) * 100 / window;
                    var after = await Ratios.StatsAsync(game);
                    var commits = after.Commits - before.Commits;
                    var perCommit = (after.CommittedWrites - before.CommittedWrites) / (double)Math.Max(1, commits);
                    // Share of the window the writer (PostgreSQL: all its lanes together) spent running writes and committing them.
                    var running = (after.WriterRunMs - before.WriterRunMs) / (window * 10.0);
                    var committing = (after.WriterCommitMs - before.WriterCommitMs) / (window * 10.0);
                    Console.WriteLine($"  {level,4} connections: {r.PerSecond,8:F0} acknowledged bets/s  p50 {r.P50Ms,8:F2} ms  p99 {r.P99Ms,8:F2} ms  refused {r.Refused}" +
                                      $"  commits {commits / window:F0}/s of {perCommit:F1} writes  writer running {running:F0} % committing {committing:F0} %  service CPU {cpu:F0} %");
                    results.Add(new
                    {
                        storage, connections = level, betsPerSecond = r.PerSecond, r.P50Ms, r.P99Ms, r.Refused, commitsPerSecond = commits / window,
                        writesPerCommit = perCommit, writerRunningPercent = running, writerCommittingPercent = committing, serviceCpuPercent = cpu,
                    });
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

    /// <summary>User and system CPU time of a process so far (Linux; 0 elsewhere).</summary>
    private static double CpuSeconds(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // utime and stime, the 14th and 15th fields, in clock ticks (100 a second on Linux).
            return (long.Parse(fields[11]) + long.Parse(fields[12])) / 100.0;
        }
        catch (IOException)
        {
            return 0;
        }
    }
}
