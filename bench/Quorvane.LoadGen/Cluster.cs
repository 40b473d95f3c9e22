/*
 * Drives measured load against running nodes in up to three phases, in the fixed order requests,
 * bets, fanout. Each phase opens its own guests through GuestsAsync, measures with LoopAsync or
 * FanoutAsync, and disposes the guests in a finally before the next phase begins. Both measuring
 * methods leave their CPU figures in the static s_busy, which the phase then prints and copies
 * into its result, so phases must not overlap. Results are serialized once at the end, so a phase
 * that throws ends the run without the JSON line.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using Quorvane.Protocol;

namespace Quorvane.LoadGen;

/// <summary>
/// Load on running service nodes (standalone services, one or several sharing PostgreSQL and Redis), with
/// the connections spread round-robin over the given addresses:
///   cluster --nodes http://127.0.0.1:5101,http://127.0.0.1:5102 [--connections 300] [--seconds 10]
///           [--bets 100] [--watchers 2000] [--label text] [--what requests,bets,fanout] [--leader 0] [--fanout-seconds 30]
///           [--cpu name=pid,name=pid,...]   (cores each process tree used while a figure was measured)
/// requests: guests asking "getSport" in a loop (one in flight each): acknowledged answers/s, p50, p99.
/// bets: guests placing a 1-chip single on an upcoming match at a price below the current one: accepted bets/s.
/// fanout: guests that opened one live match; for every "MARKETS_CHANGED" the simulation pushes, the time from
/// the first watcher on the leader (--leader: its index in --nodes) having it to the last watcher anywhere
/// (same bytes on every node, so a hash tells pushes apart), and the pushes delivered per second over all watchers.
/// The leader hands a push to the others before it writes to its own sockets, so its first local delivery is
/// the earliest moment the load generator can see of the leader's change.
/// Prints one JSON line of results at the end.
/// </summary>
internal static class Cluster
{
    /// <summary>
    /// Grows over all phases, so that together with the process id no udid repeats within a run. It
    /// is incremented with Interlocked because the logins of a batch run concurrently.
    /// </summary>
    private static int s_device;
    private static ProcessCpu s_cpu = new("");
    /// <summary>
    /// Replaced by each measurement, so it has to be printed and copied before the next one starts.
    /// </summary>
    private static List<(string Name, double Cores, double Waiting)> s_busy = [];

    private static void PrintBusy()
    {
        if (s_cpu.Any) Console.WriteLine($"  cores busy while measured (and cores' worth of threads ready but waiting for one): {ProcessCpu.Format(s_busy)}");
    }

    /// <summary>
    /// Builds a new dictionary, so a result keeps its own figures after s_busy is replaced.
    /// ToDictionary throws on a repeated key, so s_busy must hold each name once.
    /// </summary>
    private static Dictionary<string, double> Busy() => s_busy.ToDictionary(b => b.Name, b => Math.Round(b.Cores, 3));

    private static Dictionary<string, double> Waiting() => s_busy.ToDictionary(b => b.Name, b => Math.Round(b.Waiting, 3));

    public static async Task<int> RunAsync(string[] args)
    {
        string[] nodes = [];
        int connections = 300, seconds = 10, bets = 100, watchers = 2_000, leader = 0, fanoutSeconds = 0;
        string label = "";
        var what = new HashSet<string> { "requests", "bets", "fanout" };
        // Arguments are read as name and value pairs, and a later pair overrides an earlier one of
        // the same name. Most numbers are clamped rather than refused: "--connections 0" becomes
        // 1, while "--bets 0" and "--watchers 0" stay 0 and switch their phase off.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--nodes": nodes = args[i + 1].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries); break;
                case "--connections": connections = Math.Clamp(int.Parse(args[i + 1]), 1, 10_000); break;
                case "--seconds": seconds = Math.Clamp(int.Parse(args[i + 1]), 1, 300); break;
                case "--bets": bets = Math.Clamp(int.Parse(args[i + 1]), 0, 10_000); break;
                case "--watchers": watchers = Math.Clamp(int.Parse(args[i + 1]), 0, 20_000); break;
                case "--label": label = args[i + 1]; break;
                case "--what": what = [.. args[i + 1].Split(',')]; break;
                // This process is appended to the list, so the load generator's own use of the
                // cores shows beside that of the named processes.
                case "--cpu": s_cpu = new ProcessCpu(args[i + 1] + ",loadgen=" + Environment.ProcessId); break;
                case "--leader": leader = int.Parse(args[i + 1]); break;
                case "--fanout-seconds": fanoutSeconds = Math.Clamp(int.Parse(args[i + 1]), 1, 600); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        if (nodes.Length == 0) throw new ArgumentException("--nodes is required");
        var results = new List<object>();
        Console.WriteLine($"== {label} ({nodes.Length} node(s): {string.Join(' ', nodes)})");

        if (what.Contains("requests"))
        {
            var clients = await GuestsAsync(nodes, connections);
            try
            {
                // Serialized once and sent unchanged by every guest, which keeps the cost of
                // building the request out of the latencies.
                var ask = WireJson.Serialize(new BettingData { request = WireRequests.GetSport });
                var r = await LoopAsync(clients, WireEvents.GetData, ask, seconds);
                Console.WriteLine($"  getSport, {connections} guests: {r.PerSecond,8:F0} answers/s   p50 {r.P50Ms,7:F2} ms   p99 {r.P99Ms,7:F2} ms");
                PrintBusy();
                results.Add(new { label, nodes = nodes.Length, kind = "requests", connections, answersPerSecond = r.PerSecond, p50Ms = r.P50Ms, p99Ms = r.P99Ms, busy = Busy(), waiting = Waiting() });
            }
            finally
            {
                await DisposeAllAsync(clients);
            }
        }

        if (what.Contains("bets") && bets > 0)
        {
            var clients = await GuestsAsync(nodes, bets);
            try
            {
                var (matchId, selectionId) = await FindUpcomingSelectionAsync(clients[0]);
                // The price asked, 1.01, lies under the 1.05 that FindUpcomingSelectionAsync
                // requires its pick to exceed, so it stays below the current price. All guests bet
                // on this same selection.
                var line = new { matchId, event_id = selectionId, price = 1.01f };
                var bet = JsonSerializer.Serialize(new { request = "doBet", data = new { type = 1, bets = new[] { line }, amount = 1 }, description = (string?)null });
                var r = await LoopAsync(clients, WireEvents.Action, bet, seconds);
                var refused = r.Refused;
                var accepted = r.PerSecond;
                Console.WriteLine($"  doBet, {bets} guests: {accepted,8:F0} accepted bets/s   p50 {r.P50Ms,7:F2} ms   p99 {r.P99Ms,7:F2} ms (accepted only)   refused {refused}");
                PrintBusy();
                results.Add(new { label, nodes = nodes.Length, kind = "bets", connections = bets, betsPerSecond = accepted, p50Ms = r.P50Ms, p99Ms = r.P99Ms, refused, busy = Busy(), waiting = Waiting() });
            }
            finally
            {
                await DisposeAllAsync(clients);
            }
        }

        if (what.Contains("fanout") && watchers > 0)
        {
            var clients = await GuestsAsync(nodes, watchers);
            try
            {
                // Must follow the same i mod n rule as GuestsAsync, or the wrong watchers count as
                // the leader's. The index is clamped: with two nodes "--leader 5" means 1, which
                // marks connections 1, 3, 5 and so on.
                var onLeader = Enumerable.Range(0, clients.Length).Select(i => i % nodes.Length == Math.Clamp(leader, 0, nodes.Length - 1)).ToArray();
                // Without --fanout-seconds the window is at least 30 seconds: "--seconds 10" gives
                // 30, "--seconds 60" gives 60.
                var f = await FanoutAsync(clients, onLeader, fanoutSeconds > 0 ? fanoutSeconds : Math.Max(seconds, 30));
                Console.WriteLine($"  MARKETS_CHANGED to {watchers} watchers of match {f.MatchId}: {f.Pushes} pushes, {f.Complete} reached all, " +
                                  $"{f.DeliveredPerSecond:F0} delivered/s; leader-to-last p50 {f.P50Ms:F2} ms, p99 {f.P99Ms:F2} ms, worst {f.WorstMs:F2} ms; " +
                                  $"first-to-last p50 {f.SpreadP50Ms:F2} ms");
                results.Add(new { label, nodes = nodes.Length, kind = "fanout", watchers, f.MatchId, f.Pushes, f.Complete, f.DeliveredPerSecond,
                    f.P50Ms, f.P99Ms, f.WorstMs, f.SpreadP50Ms, busy = Busy(), waiting = Waiting() });
                PrintBusy();
            }
            finally
            {
                await DisposeAllAsync(clients);
            }
        }
        // Read from the Linux proc file system, so the run needs that system to get to the JSON
        // line below.
        Console.WriteLine($"  load average: {File.ReadAllText("/proc/loadavg").Trim()}");
        Console.WriteLine(JsonSerializer.Serialize(results));
        return 0;
    }

    /// <summary>Signed-in guests, connection i on node i mod n; each its own device so no per-device limit applies.</summary>
    private static async Task<LoadClient[]> GuestsAsync(string[] nodes, int count)
    {
        var clients = new List<LoadClient>(count);
        // Each batch of 100 is awaited whole before the next starts, which caps the logins in
        // progress: 250 guests go as 100, 100 and 50. Task.WhenAll returns results in input order,
        // so clients[i] really is connection i, which the leader marking in RunAsync relies on.
        for (var start = 0; start < count; start += 100)
        {
            var batch = await Task.WhenAll(Enumerable.Range(start, Math.Min(100, count - start)).Select(async i =>
            {
                var c = await LoadClient.ConnectAsync(nodes[i % nodes.Length]);
                var guest = new LogInData { provider = Providers.GUEST, login = "", password = "", guestToken = "",
                    udid = "loadgen-" + Interlocked.Increment(ref s_device) + "-" + Environment.ProcessId };
                var answer = await c.AskAsync(WireEvents.Auth, WireJson.Serialize(guest));
                if (WireJson.Deserialize<LogInData>(answer) is not { code: 0 })
                    throw new InvalidOperationException("guest login refused: " + answer);
                return c;
            }));
            clients.AddRange(batch);
        }
        return [.. clients];
    }

    private static async Task DisposeAllAsync(IEnumerable<LoadClient> clients)
    {
        foreach (var c in clients) await c.DisposeAsync();
    }

    /// <summary>
    /// The rate and percentiles cover accepted requests only, and Seconds is the time measured, not
    /// the time asked for.
    /// </summary>
    private sealed record Loop(double PerSecond, double P50Ms, double P99Ms, double Seconds, int Refused);

    /// <summary>
    /// Each client sends its next request only once the previous one is answered, so at most
    /// clients.Length requests are in flight and a slower server also receives fewer of them.
    /// </summary>
    private static async Task<Loop> LoopAsync(LoadClient[] clients, string eventName, string text, int seconds)
    {
        // Refused answers are counted apart: a fast refusal must not pull the accepted requests' latency down.
        async Task<(long[] Accepted, int Refused)> Run(TimeSpan duration)
        {
            // One deadline in Stopwatch ticks for all clients. It is checked only before a request
            // is sent, so a request begun just in time still finishes and counts, and the run
            // lasts a little longer than asked.
            var end = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
            var per = await Task.WhenAll(clients.Select(client => Task.Run(async () =>
            {
                var latencies = new List<long>(1024);
                int refused = 0;
                while (Stopwatch.GetTimestamp() < end)
                {
                    // Comparing the counter before and after identifies this request's outcome
                    // only because the client has a single request in flight. Parallel requests on
                    // one client would mix up their refusals.
                    int before = client.RefusedAcks;
                    var t0 = Stopwatch.GetTimestamp();
                    await client.RequestTextAsync(eventName, text);
                    if (client.RefusedAcks != before) refused++;
                    else latencies.Add(Stopwatch.GetTimestamp() - t0);
                }
                return (latencies, refused);
            })));
            return (per.SelectMany(l => l.latencies).ToArray(), per.Sum(l => l.refused));
        }
        // The figures of this second are discarded, and CPU sampling starts only after it.
        await Run(TimeSpan.FromSeconds(1)); // warm-up
        var started = Stopwatch.GetTimestamp();
        s_cpu.Start();
        var (all, refusedCount) = await Run(TimeSpan.FromSeconds(seconds));
        s_busy = s_cpu.Stop();
        // The measured time is the divisor because the last requests overrun the deadline: 5000
        // answers in 10.2 seconds are about 490 per second, not 500.
        var elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
        Array.Sort(all);
        // Picks by rank from the sorted ticks and converts to milliseconds: of 200 latencies, p50
        // is index 100 and p99 index 198. The Min keeps the index inside the array, and with
        // nothing accepted the result is 0.
        double Ms(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(q * all.Length))] * 1000.0 / Stopwatch.Frequency;
        return new Loop(all.Length / elapsed, Ms(0.50), Ms(0.99), elapsed, refusedCount);
    }

    /// <summary>
    /// Walks sport, region and competition with one request at a time. The limit is checked after a
    /// whole competition has been added, so 195 matches plus 10 more returns 205.
    /// </summary>
    private static async Task<List<Match>> OpenMatchesAsync(LoadClient client)
    {
        async Task<List<T>> Ask<T>(string request, DataParams? data) =>
            WireJson.Deserialize<List<T>>(await client.AskAsync(WireEvents.GetData,
                WireJson.Serialize(new BettingData { request = request, data = data }))) ?? [];
        var matches = new List<Match>();
        foreach (var sport in await Ask<Sports>(WireRequests.GetSport, null))
        foreach (var region in await Ask<Sports>(WireRequests.GetRegion, new DataParams { sportId = sport.id }))
        foreach (var competition in await Ask<Competitions>(WireRequests.GetCompetition, new DataParams { sportId = sport.id, regionId = region.id }))
        {
            matches.AddRange(await Ask<Match>(WireRequests.GetMatches,
                new DataParams { sportId = sport.id, regionId = region.id, competitionId = competition.id }));
            if (matches.Count >= 200) return matches;
        }
        return matches;
    }

    /// <summary>
    /// Returns null when the answer is an empty list, and FindUpcomingSelectionAsync then moves on
    /// to the next match.
    /// </summary>
    private static async Task<Match?> GetMatchAsync(LoadClient client, int matchId)
    {
        var text = await client.AskAsync(WireEvents.GetData,
            WireJson.Serialize(new BettingData { request = WireRequests.GetMatch, data = new DataParams { matchId = matchId } }));
        // An unknown match answers an empty list.
        return text.TrimStart().StartsWith('[') ? WireJson.Deserialize<List<Match>>(text)?.FirstOrDefault() : WireJson.Deserialize<Match>(text);
    }

    /// <summary>An open selection of a match that has not started (its prices hold still, it is not suspended).</summary>
    private static async Task<(int MatchId, int SelectionId)> FindUpcomingSelectionAsync(LoadClient client)
    {
        // Candidates are tried in descending order of date, with one further request for each
        // until one yields a selection.
        foreach (var m in (await OpenMatchesAsync(client)).Where(m => !m.isLive && !m.isStarted).OrderByDescending(m => m.date))
        {
            if (await GetMatchAsync(client, m.id) is not { markets: { } markets }) continue;
            // A suspended market drops out with all its selections, even those not marked
            // suspended themselves, and a market with null selections counts as empty.
            var pick = markets.Values.Where(x => !x.isSuspended).SelectMany(x => x.selections?.Values.AsEnumerable() ?? [])
                .FirstOrDefault(s => !s.isSuspended && s.price > 1.05f);
            if (pick is not null) return (m.id, pick.id);
        }
        throw new InvalidOperationException("no upcoming match with an open selection");
    }

    /// <summary>
    /// Pushes counts distinct hashes and Complete those that reached every watcher. The times come
    /// from complete pushes only, while the delivery rate includes arrivals of incomplete ones.
    /// </summary>
    private sealed record FanoutResult(int MatchId, int Pushes, int Complete, double DeliveredPerSecond, double P50Ms, double P99Ms,
        double WorstMs, double SpreadP50Ms);

    /// <summary>
    /// What is known of one push, in Stopwatch ticks. FirstOnLeader stays at long.MaxValue until a
    /// watcher on the leader has the push, so Math.Min needs no special case for the first one.
    /// </summary>
    private sealed record Arrivals(long First, long FirstOnLeader, long Last, int Count);

    private static async Task<FanoutResult> FanoutAsync(LoadClient[] clients, bool[] onLeader, int seconds)
    {
        var live = (await OpenMatchesAsync(clients[0])).Where(m => m.isLive).ToList();
        if (live.Count == 0) throw new InvalidOperationException("no live match to watch");
        var matchId = live[0].id;
        var arrivals = new ConcurrentDictionary<ulong, Arrivals>();
        // Asking for the match is what makes a guest its watcher. All requests are awaited before
        // any handler is attached, since a push sent while some guests were not yet watching could
        // never count as complete.
        foreach (var chunk in clients.Chunk(100))
            await Task.WhenAll(chunk.Select(c => c.AskAsync(WireEvents.GetData,
                WireJson.Serialize(new BettingData { request = WireRequests.GetMatch, data = new DataParams { matchId = matchId } }))));
        long delivered = 0;
        for (var i = 0; i < clients.Length; i++)
        {
            // Copied so that each handler captures its own value. The loop variable i is shared by
            // all the closures and equals clients.Length once the loop has ended.
            var leaderSide = onLeader[i];
            clients[i].OnPush = (hash, ticks) =>
            {
                Interlocked.Increment(ref delivered);
                // AddOrUpdate may run its delegates again when two clients report the same hash at
                // once, so they only build a new record, and the delivery count is kept outside.
                // Ticks 100 on the leader, then 95 and 130 elsewhere, give First 95, FirstOnLeader
                // 100, Last 130, Count 3: 30 from leader to last, 35 from first to last.
                arrivals.AddOrUpdate(hash, _ => new Arrivals(ticks, leaderSide ? ticks : long.MaxValue, ticks, 1),
                    (_, a) => new Arrivals(Math.Min(a.First, ticks), leaderSide ? Math.Min(a.FirstOnLeader, ticks) : a.FirstOnLeader,
                        Math.Max(a.Last, ticks), a.Count + 1));
            };
        }
        var window = Stopwatch.StartNew();
        s_cpu.Start();
        await Task.Delay(TimeSpan.FromSeconds(seconds));
        s_busy = s_cpu.Stop();
        // Detached before the rate is taken, so that later pushes do not add to the count.
        foreach (var c in clients) c.OnPush = null;
        var perSecond = Interlocked.Read(ref delivered) / window.Elapsed.TotalSeconds;
        // A handler already running when it was detached can still update arrivals; the pause
        // gives it time to finish before they are read.
        await Task.Delay(500);
        // A push still arriving when the window closed is left out.
        var done = arrivals.Values.Where(a => a.Count >= clients.Length).ToList();
        static double[] Sorted(IEnumerable<long> ticks) => [.. ticks.Select(t => t * 1000.0 / Stopwatch.Frequency).Order()];
        var fromLeader = Sorted(done.Select(a => a.Last - a.FirstOnLeader));
        var spreads = Sorted(done.Select(a => a.Last - a.First));
        // Uses the same rank rule as LoopAsync. With few pushes p99 is simply the worst one: of 40
        // values it takes index 39, the last.
        static double At(double[] sorted, double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        return new FanoutResult(matchId, arrivals.Count, done.Count, perSecond, At(fromLeader, 0.5), At(fromLeader, 0.99),
            fromLeader.Length == 0 ? double.NaN : fromLeader[^1], At(spreads, 0.5));
    }
}
