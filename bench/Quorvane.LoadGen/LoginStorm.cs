/*
 * Measures how far password logins slow other traffic on one game server, using two groups of
 * connections that stay open throughout. RunAsync signs both groups in, times the cheap group
 * through TimeCheapAsync, starts one login loop per storm connection, and times the same cheap
 * group again. TimeCheapAsync hands back latencies as sorted Stopwatch ticks, which Quantile
 * relies on when it picks a value by position and converts it to milliseconds. The storm loops
 * share one counter and one stop signal, and they must end before the connections are disposed.
 */
using System.Diagnostics;

namespace Quorvane.LoadGen;

/// <summary>
/// Cheap requests ("getSport") timed alone and then under a storm of password logins (each one a full
/// PBKDF2 check), against the game service in its own process. Prints both p99s and their ratio.
/// </summary>
internal static class LoginStorm
{
    public sealed record Result(double AloneP50Ms, double AloneP99Ms, double StormP50Ms, double StormP99Ms, double CheapPerSecondAlone,
        double CheapPerSecondStorm, double LoginAcksPerSecond);

    private const string GetSport = "{\"request\":\"getSport\",\"data\":null,\"description\":null}";

    private static string Guest(int i) =>
        "{\"login\":\"\",\"password\":\"\",\"provider\":4,\"guestToken\":\"\",\"udid\":\"storm-cheap-" + i + "\"}";

    private static string Password(string login, int logInType) =>
        "{\"login\":\"" + login + "\",\"password\":\"storm-password\",\"nickName\":null,\"provider\":1,\"logInType\":" + logInType + ",\"udid\":\"storm\"}";

    public static async Task<Result> RunAsync(int port, int cheapConnections, int stormConnections, int seconds)
    {
        var cheap = await Task.WhenAll(Enumerable.Range(0, cheapConnections).Select(_ => LoadClient.ConnectAsync(port)));
        var storm = await Task.WhenAll(Enumerable.Range(0, stormConnections).Select(_ => LoadClient.ConnectAsync(port)));
        try
        {
            for (int i = 0; i < cheap.Length; i++) await cheap[i].RequestTextAsync("auth", Guest(i));
            // One account per storm connection, registered one at a time so none meets a full queue.
            for (int i = 0; i < storm.Length; i++) await storm[i].RequestTextAsync("auth", Password("storm" + i, 1));

            // The one-second pass warms up the connections and the server; its result is thrown
            // away so slow first requests don't raise the p99 measured alone.
            await TimeCheapAsync(cheap, TimeSpan.FromSeconds(1));
            var (aloneCount, alone, aloneTime) = await TimeCheapAsync(cheap, TimeSpan.FromSeconds(seconds));

            using var stop = new CancellationTokenSource();
            long logins = 0;
            // Each loop looks at the stop signal only between logins, so a login in flight is
            // still answered and counted.
            var storming = storm.Select((c, i) => Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    await c.RequestTextAsync("auth", Password("storm" + i, 0));
                    Interlocked.Increment(ref logins);
                }
            })).ToArray();
            await Task.Delay(1000); // the storm reaches its pace
            // Logins made while the storm was building up are subtracted: 300 before and 1800
            // after a 5-second window give 300/s.
            long loginsBefore = Interlocked.Read(ref logins);
            var (stormCount, under, stormTime) = await TimeCheapAsync(cheap, TimeSpan.FromSeconds(seconds));
            double loginRate = (Interlocked.Read(ref logins) - loginsBefore) / stormTime.TotalSeconds;
            await stop.CancelAsync();
            // This wait ends only because the stop was signalled first, and it keeps the finally
            // block from closing connections still in use.
            await Task.WhenAll(storming);

            return new Result(Quantile(alone, 0.5), Quantile(alone, 0.99), Quantile(under, 0.5), Quantile(under, 0.99),
                aloneCount / aloneTime.TotalSeconds, stormCount / stormTime.TotalSeconds, loginRate);
        }
        finally
        {
            foreach (var c in cheap.Concat(storm)) await c.DisposeAsync();
        }
    }

    /// <summary>
    /// Every client sends its next request only after the last was answered. A request begun just
    /// before the end still completes and counts, so callers divide by the returned time, not the
    /// requested duration.
    /// </summary>
    private static async Task<(long, long[], TimeSpan)> TimeCheapAsync(LoadClient[] clients, TimeSpan duration)
    {
        var started = Stopwatch.GetTimestamp();
        var end = started + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var perClient = await Task.WhenAll(clients.Select(client => Task.Run(async () =>
        {
            var latencies = new List<long>(4096);
            while (Stopwatch.GetTimestamp() < end)
            {
                var t0 = Stopwatch.GetTimestamp();
                await client.RequestTextAsync("getData", GetSport);
                latencies.Add(Stopwatch.GetTimestamp() - t0);
            }
            return latencies;
        })));
        var all = perClient.SelectMany(l => l).ToArray();
        Array.Sort(all);
        return (all.Length, all, Stopwatch.GetElapsedTime(started));
    }

    /// <summary>
    /// Needs ascending input. With 250 samples, q = 0.99 gives 247.5, cut to index 247; Math.Min
    /// keeps q = 1 inside the array, and no samples give 0.
    /// </summary>
    private static double Quantile(long[] sorted, double q) => sorted.Length == 0 ? 0
        : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))] * 1000.0 / Stopwatch.Frequency;
}
