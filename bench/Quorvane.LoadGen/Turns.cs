/*
 * Starts the servers to be compared, keeps them all running, and loads one at a time in short
 * turns so that their figures can be set side by side. RunAsync parses the options, starts two or
 * three sides and calls CompareAsync once per workload. CompareAsync opens a separate set of
 * connections to each server, warms them up, then lets LoopAsync drive one side per turn while it
 * adds up counts, elapsed time and latencies. The order of the sides list matters throughout:
 * every array is indexed by it, and its last entry is the baseline of the printed ratios.
 */
using System.Diagnostics;
using System.Text;

namespace Quorvane.LoadGen;

/// <summary>
/// Several servers up at once, measured in alternating one-second turns (the order turned round every turn),
/// so a change in the machine's other load falls on all of them alike. Each side's rate and percentiles over
/// all its turns, and its ratio to the last side.
///   turns [--seconds 10] [--levels 1,50,500] [--interop dir]
///       "echo" of our bench server with and without inline socket completions, and of the Node server
///   game-turns [--seconds 10] [--levels 1,500] [--against other/Quorvane.LoadGen.dll]
///       the game service with and without inline completions, or of this build and another (both with the
///       defaults): "doBet" at each level, then "getSport" and the statistics day list at the largest
/// </summary>
internal static class Turns
{
    private sealed record Side(string Name, ServerProcess Server);

    /// <summary>
    /// Off and On differ in this one variable, so a pair of sides started with them runs the same
    /// server under otherwise equal settings.
    /// </summary>
    private static readonly Dictionary<string, string> Off = new() { ["QUORVANE_BENCH_INLINE"] = "0" };
    private static readonly Dictionary<string, string> On = new() { ["QUORVANE_BENCH_INLINE"] = "1" };

    public static async Task<int> RunAsync(string[] args, bool game)
    {
        int seconds = 10;
        int[] levels = game ? [1, 500] : [1, 50, 500];
        string? interop = null, against = null;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                // At least two turns, so each comparison has both a forward and a reversed order.
                case "--seconds": seconds = Math.Clamp(int.Parse(args[i + 1]), 2, 120); break;
                case "--levels": levels = args[i + 1].Split(',').Select(int.Parse).Select(n => Math.Clamp(n, 1, 2_000)).ToArray(); break;
                case "--interop": interop = args[i + 1]; break;
                case "--against": against = Path.GetFullPath(args[i + 1]); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        interop ??= Options.Parse([]).InteropDirectory;
        // Filled one server at a time inside the try, so when a later start throws, the finally
        // still disposes those already running.
        var sides = new List<Side>();
        try
        {
            if (game && against is not null)
            {
                // Neither side gets an environment here, so both builds run on their own defaults
                // and only the assembly differs.
                sides.Add(new("this", await ServerProcess.StartAsync("game", interop)));
                sides.Add(new("other", await ServerProcess.StartAsync("game", interop, assembly: against)));
            }
            else if (game)
            {
                sides.Add(new("inline", await ServerProcess.StartAsync("game", interop, On)));
                sides.Add(new("pool", await ServerProcess.StartAsync("game", interop, Off)));
            }
            else
            {
                sides.Add(new("inline", await ServerProcess.StartAsync("quorvane", interop, On)));
                sides.Add(new("pool", await ServerProcess.StartAsync("quorvane", interop, Off)));
                sides.Add(new("node", await ServerProcess.StartAsync("node", interop)));
            }
            Console.WriteLine($"== {string.Join(", ", sides.Select(s => $"{s.Name} (pid {s.Server.Pid})"))}; {seconds} one-second turns each");
            if (!game)
            {
                // The C# escapes leave a backslash before each quote in this payload, while the
                // texts given to RequestTextAsync further down carry plain quotes.
                foreach (var level in levels)
                    await CompareAsync(sides, $"echo {level,4} connections", level, c => c.RequestAsync("echo", "{\\\"request\\\":\\\"getSport\\\"}"), seconds, guests: false);
                return 0;
            }
            foreach (var level in levels)
            {
                var bet = Ratios.BetText(sides[0].Server.Hello);
                // Both services start from the same world at the same stopped clock: the same selection is open on each.
                await CompareAsync(sides, $"doBet {level,4} connections", level, c => c.RequestTextAsync("action", bet), seconds, guests: true);
            }
            var top = levels.Max();
            const string sport = "{\"request\":\"getSport\",\"data\":null,\"description\":null}";
            await CompareAsync(sides, $"getSport {top,4} connections", top, c => c.RequestTextAsync("getData", sport), seconds, guests: true);
            var hello = sides[0].Server.Hello;
            // Day and sport come from the first side's hello, and the one serialized text goes to
            // all sides, so they answer the same question.
            var day = Quorvane.Protocol.WireJson.Serialize(new Quorvane.Protocol.StatsData
            {
                request = Quorvane.Protocol.WireRequests.ByDateAndSportType,
                data = new Quorvane.Protocol.Stats
                {
                    date = hello.GetProperty("statsDay").GetString(), sportId = hello.GetProperty("statsSportId").GetInt32(),
                    take = 10, liveStatus = 3, timeZone = Quorvane.Protocol.Stats.FormatTimeZone(TimeSpan.Zero),
                },
            });
            await CompareAsync(sides, $"day list {top,4} connections", top, c => c.RequestTextAsync("getStats", day), seconds, guests: true);
            return 0;
        }
        finally
        {
            foreach (var side in sides) side.Server.Dispose();
        }
    }

    /// <summary>
    /// Measures one workload on all sides and prints one line. The connections are opened here and
    /// disposed in the finally, so no workload inherits them from the one before.
    /// </summary>
    private static async Task CompareAsync(List<Side> sides, string label, int connections, Func<LoadClient, Task> request, int seconds, bool guests)
    {
        var clients = new List<LoadClient[]>();
        foreach (var side in sides)
            clients.Add(guests ? await Ratios.GuestsAsync(side.Server.Port, connections) : await ConnectAsync(side.Server.Port, connections));
        try
        {
            // A warm-up second per side whose latencies are dropped. The refusal counters are read
            // only after it, so its refusals are left out too.
            foreach (var c in clients) await LoopAsync(c, request, TimeSpan.FromSeconds(1));
            var refusedBefore = clients.Select(c => c.Sum(x => x.RefusedAcks)).ToArray();
            var counts = new long[sides.Count];
            var time = new double[sides.Count];
            var latencies = sides.Select(_ => new List<long>()).ToArray();
            for (var turn = 0; turn < seconds; turn++)
            {
                var order = Enumerable.Range(0, sides.Count).ToArray();
                if (turn % 2 == 1) Array.Reverse(order);
                // Reversing on odd turns and rotating one place further every second turn spreads
                // the positions. Three sides run 012, 210, 120, 102, 201, 021, all six orders in
                // six turns; two sides run 01, 10, 10, 01.
                order = [.. order.Skip(turn / 2 % sides.Count), .. order.Take(turn / 2 % sides.Count)];
                foreach (var i in order)
                {
                    var started = Stopwatch.GetTimestamp();
                    var all = await LoopAsync(clients[i], request, TimeSpan.FromSeconds(1));
                    // The real elapsed time is added, not a flat second, because a turn lasts
                    // until its last pending request is answered: 5000 requests in 1.25 s count as
                    // 4000/s.
                    time[i] += Stopwatch.GetElapsedTime(started).TotalSeconds;
                    counts[i] += all.Length;
                    latencies[i].AddRange(all);
                }
            }
            var line = new StringBuilder($"  {label}:");
            var last = counts[^1] / time[^1];
            for (var i = 0; i < sides.Count; i++)
            {
                var sorted = latencies[i].ToArray();
                Array.Sort(sorted);
                // Needs the sorted array. The index is q times the count, cut to a whole number
                // and capped at the last entry: of 200 samples p50 reads index 100. Stopwatch
                // ticks become milliseconds; no samples gives 0.
                double Ms(double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))] * 1000.0 / Stopwatch.Frequency;
                var refused = clients[i].Sum(x => x.RefusedAcks) - refusedBefore[i];
                line.Append($"  {sides[i].Name} {counts[i] / time[i],8:F0}/s p50 {Ms(0.50):F3} p99 {Ms(0.99):F3} ms");
                if (refused > 0) line.Append($" ({refused} refused)");
            }
            // Stops before the last side, whose ratio to itself would be 1.
            for (var i = 0; i + 1 < sides.Count; i++) line.Append($"  {sides[i].Name}/{sides[^1].Name} {counts[i] / time[i] / last:F2}");
            Console.WriteLine(line);
        }
        finally
        {
            foreach (var c in clients)
                foreach (var x in c) await x.DisposeAsync();
        }
    }

    private static async Task<LoadClient[]> ConnectAsync(int port, int count)
    {
        var clients = new List<LoadClient>(count);
        // Connects in batches of 200, each finished before the next begins: 500 connections open
        // as 200, 200 and 100.
        for (var start = 0; start < count; start += 200)
            clients.AddRange(await Task.WhenAll(Enumerable.Range(0, Math.Min(200, count - start)).Select(_ => LoadClient.ConnectAsync(port))));
        return [.. clients];
    }

    /// <summary>
    /// Each client sends its next request only after the previous one is answered, so the number of
    /// clients is the number of requests in flight. Returns one latency per completed request in
    /// Stopwatch ticks, grouped by client and not sorted.
    /// </summary>
    private static async Task<long[]> LoopAsync(LoadClient[] clients, Func<LoadClient, Task> request, TimeSpan duration)
    {
        var end = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var per = await Task.WhenAll(clients.Select(client => Task.Run(async () =>
        {
            var latencies = new List<long>(1024);
            // The shared deadline is checked only before sending, so a request begun just in time
            // is still awaited and counted.
            while (Stopwatch.GetTimestamp() < end)
            {
                var t0 = Stopwatch.GetTimestamp();
                await request(client);
                latencies.Add(Stopwatch.GetTimestamp() - t0);
            }
            return latencies;
        })));
        return per.SelectMany(l => l).ToArray();
    }
}
