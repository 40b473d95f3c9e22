using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Quorvane.Server;
using Quorvane.Server.Features.Sportsbook;

namespace Quorvane.LoadGen;

/// <summary>
/// What the service allocates with nobody connected, by the runtime's own counter:
///   idle-alloc [--seconds 30] [--warmup 15]
/// The real service in this process on the wall clock (a new world, its past played first); after the
/// warm-up, <see cref="GC.GetTotalAllocatedBytes"/> is sampled every second. Prints MB/s per second and the
/// mean over the window (this process does nothing else meanwhile).
/// </summary>
internal static class IdleAllocation
{
    public static async Task<int> RunAsync(string[] args)
    {
        int seconds = 30, warmup = 15;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seconds": seconds = Math.Clamp(int.Parse(args[i + 1], CultureInfo.InvariantCulture), 1, 600); break;
                case "--warmup": warmup = Math.Clamp(int.Parse(args[i + 1], CultureInfo.InvariantCulture), 0, 600); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        var folder = Directory.CreateTempSubdirectory("quorvane-idlealloc-");
        try
        {
            await using var host = new GameServiceHost(new GameServiceOptions
            {
                DataFolder = folder.FullName, ListenUrl = "http://127.0.0.1:0", ConfigureLogging = b => b.ClearProviders(),
            });
            await host.StartAsync();
            var sportsbook = host.Services.GetModule<SportsbookModule>();
            await sportsbook.PastPlayed;
            await sportsbook.Resumed;
            await Task.Delay(TimeSpan.FromSeconds(warmup));
            long first = GC.GetTotalAllocatedBytes(precise: true), last = first;
            var started = System.Diagnostics.Stopwatch.StartNew();
            var rates = new List<double>();
            for (int s = 1; s <= seconds; s++)
            {
                await Task.Delay(TimeSpan.FromSeconds(1));
                long now = GC.GetTotalAllocatedBytes(precise: true);
                rates.Add((now - last) / 1e6);
                last = now;
            }
            double mean = (last - first) / 1e6 / started.Elapsed.TotalSeconds;
            rates.Sort();
            Console.WriteLine($"idle, nobody connected, {seconds} s after a {warmup} s warm-up: {mean:F3} MB/s allocated (median second {rates[rates.Count / 2]:F3}, largest {rates[^1]:F3})");
            Console.WriteLine(JsonSerializer.Serialize(new { kind = "idle-alloc", seconds, meanMBPerSecond = mean, medianMBPerSecond = rates[rates.Count / 2], largestMBPerSecond = rates[^1] }));
            return 0;
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try
            {
                folder.Delete(recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
