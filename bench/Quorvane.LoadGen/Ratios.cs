/*
 * Starts server processes, loads them over WebSockets and turns differences between counter
 * readings into ratios, printed as text and as a closing line of JSON. The command-line RunAsync
 * first measures the disk's commit rate, then logs in one set of guests for the bet and read
 * phases, and last compares idle memory in newly started servers. BetsAsync and CpuPerRequestAsync
 * send their load through the private RunAsync overload, which returns raw latencies in Stopwatch
 * ticks. The bet and read phases must run one at a time, because they share the clients and the
 * service's counters.
 */
using System.Diagnostics;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Quorvane.LoadGen;

/// <summary>
/// The service-throughput ratios, both sides measured in one run:
/// acknowledged "doBet"s per second at each connection count ÷ this disk's fsync'd single-row
/// transactions per second; "getMatch" CPU per request ÷ "getSport" CPU per request at the largest
/// connection count, with the process's lock contentions per second in each phase; and idle WebSocket
/// memory per connection ÷ the official Node server's.
///   ratios [--seconds 5] [--levels 1,10,100,500] [--idle 5000] [--interop dir]
/// </summary>
internal static class Ratios
{
    /// <summary>
    /// Options are read as name and value pairs, and numbers out of range are clamped, not refused:
    /// --seconds 90 runs as 60. An unknown name throws before anything has started. A failure in a
    /// phase surfaces as an exception, so a return value of 0 means that the phases ran to their
    /// end.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        int seconds = 5, idle = 5_000;
        int[] levels = [1, 10, 100, 500];
        string? interop = null;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seconds": seconds = Math.Clamp(int.Parse(args[i + 1]), 1, 60); break;
                case "--idle": idle = Math.Clamp(int.Parse(args[i + 1]), 0, 20_000); break;
                case "--levels": levels = args[i + 1].Split(',').Select(int.Parse).Select(n => Math.Clamp(n, 1, 2_000)).ToArray(); break;
                case "--interop": interop = args[i + 1]; break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        interop ??= Options.Parse([]).InteropDirectory;
        // The phases add anonymous types of different shapes, hence a list of object.
        // System.Text.Json writes elements declared as object by their runtime type, so their
        // properties still reach the JSON line.
        var results = new List<object>();

        // Measured before this method starts a server, so that the service's own writes don't
        // compete for the disk, and for 3 s at most even when the other phases run longer.
        var fsyncs = FsyncedTransactionsPerSecond(Math.Min(seconds, 3));
        Console.WriteLine($"disk: {fsyncs:F0} fsync'd single-row transactions/s (WAL, synchronous=FULL, {Path.GetTempPath()})");
        results.Add(new { kind = "fsync", transactionsPerSecond = fsyncs });

        using (var game = await ServerProcess.StartAsync("game", interop))
        {
            Console.WriteLine($"== game service (pid {game.Pid}, port {game.Port})");
            // The levels share these clients as prefixes of one array, so only the largest level
            // decides how many are opened: with 1,10,100,500 there are 500 clients, and level 10
            // uses the first ten.
            var clients = await GuestsAsync(game.Port, levels.Max());
            try
            {
                var bet = BetText(game.Hello);
                foreach (var level in levels)
                {
                    var before = await StatsAsync(game);
                    var r = await BetsAsync(clients[..level], bet, seconds);
                    var after = await StatsAsync(game);
                    // The counters include the one-second warm-up.
                    var window = seconds + 1.0;
                    var contentions = (after.LockContentions - before.LockContentions) / window;
                    var commits = after.Commits - before.Commits;
                    // Average number of writes grouped into one commit. Math.Max keeps a window
                    // without commits from dividing by zero.
                    var perBatch = (after.CommittedWrites - before.CommittedWrites) / (double)Math.Max(1, commits);
                    // Milliseconds divided by ten times the seconds give a percentage: with
                    // --seconds 5 the window is 6 s, so 600 ms of pauses are 600 / 60 = 10 %.
                    var gcShare = (after.GcPauseMs - before.GcPauseMs) / (window * 10.0);
                    // Share of the window the writer spent running writes and committing them.
                    var running = (after.WriterRunMs - before.WriterRunMs) / (window * 10.0);
                    var committing = (after.WriterCommitMs - before.WriterCommitMs) / (window * 10.0);
                    // Above 1 the service acknowledges more bets per second than this disk commits
                    // single-row transactions: 8,000 bets against 400 transactions give 20.
                    var ratio = r.PerSecond / fsyncs;
                    Console.WriteLine($"  {level,4} connections: {r.PerSecond,8:F0} acknowledged bets/s  p50 {r.P50Ms,8:F2} ms  p99 {r.P99Ms,8:F2} ms" +
                                      $"  refused {r.Refused}  ratio to fsyncs {ratio:F2}  lock contentions {contentions:F0}/s" +
                                      $"  commits {commits / window:F0}/s of {perBatch:F1} writes  writer running {running:F0} % committing {committing:F0} %  GC paused {gcShare:F1} %");
                    // P50Ms, P99Ms and Refused take their names from the record, so they keep
                    // their capitals in the JSON while the properties named here start in lower
                    // case. Renaming them in BetResult changes the output.
                    results.Add(new
                    {
                        kind = "bets", connections = level, betsPerSecond = r.PerSecond, r.P50Ms, r.P99Ms, r.Refused, ratioToFsyncs = ratio,
                        lockContentionsPerSecond = contentions, commitsPerSecond = commits / window, writesPerCommit = perBatch, gcPausePercent = gcShare,
                        writerRunningPercent = running, writerCommittingPercent = committing,
                    });
                }
                var top = clients[..levels.Max()];
                // Taken in turns, twice each, so a change in the machine's other load falls on both alike.
                var sportRounds = new List<CpuResult>();
                var matchRounds = new List<CpuResult>();
                for (var round = 0; round < 2; round++)
                {
                    sportRounds.Add(await CpuPerRequestAsync(game, top, SportText, seconds));
                    matchRounds.Add(await CpuPerRequestAsync(game, top, MatchText(game.Hello), seconds));
                }
                var sport = CpuResult.Mean(sportRounds);
                var match = CpuResult.Mean(matchRounds);
                foreach (var (name, c) in new[] { ("getSport", sport), ("getMatch", match) })
                {
                    Console.WriteLine($"  {name,-9} {top.Length} connections: {c.PerSecond,8:F0} answers/s  {c.CpuMicroseconds,7:F1} µs CPU per request" +
                                      $"  p99 {c.P99Ms,8:F2} ms  lock contentions {c.ContentionsPerSecond:F0}/s");
                    results.Add(new { kind = name, connections = top.Length, answersPerSecond = c.PerSecond, cpuMicroseconds = c.CpuMicroseconds, p99Ms = c.P99Ms, lockContentionsPerSecond = c.ContentionsPerSecond });
                }
                // The floor keeps the division finite when the CPU reading did not move during the
                // getSport rounds.
                var cpuRatio = match.CpuMicroseconds / Math.Max(1e-9, sport.CpuMicroseconds);
                Console.WriteLine($"  CPU per request, getMatch / getSport: {cpuRatio:F2}");
                results.Add(new { kind = "cpuRatio", connections = top.Length, getMatchOverGetSport = cpuRatio });
            }
            finally
            {
                // Runs inside the server's using scope, so the clients are disposed before the
                // server object, also when a phase throws.
                foreach (var c in clients) await c.DisposeAsync();
            }
        }

        // --idle 0 skips this comparison. The game server's scope has ended by now and each target
        // below is disposed at the end of its turn, so the server objects' lifetimes don't
        // overlap.
        if (idle > 0)
        {
            var bytes = new Dictionary<string, double>();
            foreach (var target in new[] { "quorvane", "node" })
            {
                using var server = await ServerProcess.StartAsync(target, interop);
                // Warm both servers alike (code compiled, pools filled) so the delta is the connections' own.
                var warm = await Task.WhenAll(Enumerable.Range(0, 200).Select(_ => LoadClient.ConnectAsync(server.Port)));
                foreach (var c in warm) await c.DisposeAsync();
                bytes[target] = await Measure.IdleMemoryAsync(server, idle);
                Console.WriteLine($"  {target}: {idle} idle WebSocket connections, {bytes[target] / 1024.0:F1} KiB per connection (RSS delta)");
            }
            var ratio = bytes["quorvane"] / bytes["node"];
            Console.WriteLine($"idle memory per connection, ours / Node's: {ratio:F2}");
            results.Add(new { kind = "idle", connections = idle, ours = bytes["quorvane"], node = bytes["node"], ratio });
        }
        Console.WriteLine(JsonSerializer.Serialize(results));
        return 0;
    }

    /// <summary>Single-row INSERTs, each its own transaction, on a file next to where the game service keeps its data.</summary>
    private static double FsyncedTransactionsPerSecond(int seconds)
    {
        // A folder of its own keeps the database, its WAL and its shared-memory file together, so
        // one recursive delete removes them.
        var folder = Directory.CreateTempSubdirectory("quorvane-fsync-");
        try
        {
            // Without pooling, disposing the connection closes the file. It is declared inside the
            // try, so this happens before the finally block deletes the folder.
            using var connection = new SqliteConnection($"Data Source={Path.Combine(folder.FullName, "fsync.db")};Pooling=False");
            connection.Open();
            // In WAL mode synchronous=FULL makes SQLite sync the log at each commit. With NORMAL a
            // commit needs no sync, and the loop would no longer measure the disk.
            Execute(connection, "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; CREATE TABLE t (id INTEGER PRIMARY KEY, v TEXT NOT NULL)");
            using var insert = connection.CreateCommand();
            insert.CommandText = "INSERT INTO t (v) VALUES ('a single row of about forty bytes of text')";
            insert.Prepare();
            var count = 0;
            var started = Stopwatch.GetTimestamp();
            var end = started + seconds * Stopwatch.Frequency;
            while (Stopwatch.GetTimestamp() < end)
            {
                // deferred: false takes the write lock at BEGIN. The prepared command must be
                // given the new transaction on each turn, because Microsoft.Data.Sqlite refuses to
                // run a command whose Transaction is not the connection's current one.
                using var tx = connection.BeginTransaction(deferred: false);
                insert.Transaction = tx;
                insert.ExecuteNonQuery();
                tx.Commit();
                count++;
            }
            // Divides by the measured time, not by the requested seconds, since the last
            // transaction may finish after the deadline.
            return count / Stopwatch.GetElapsedTime(started).TotalSeconds;
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            folder.Delete(recursive: true);
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Builds one slip from the match, selection and price in the server's hello; the callers send
    /// the same text on each request. GetProperty throws if one of them is missing. Reading the
    /// price as a float keeps its short form in the JSON, 1.85 and not the widened
    /// 1.850000023841858.
    /// </summary>
    internal static string BetText(JsonElement hello)
    {
        var line = new { matchId = hello.GetProperty("matchId").GetInt32(), event_id = hello.GetProperty("selectionId").GetInt32(), price = hello.GetProperty("price").GetSingle() };
        return JsonSerializer.Serialize(new { request = "doBet", data = new { type = 1, bets = new[] { line }, amount = 1 }, description = (string?)null });
    }

    private const string SportText = "{\"request\":\"getSport\",\"data\":null,\"description\":null}";

    /// <summary>
    /// Plain concatenation needs no escaping, because the only inserted value is an integer;
    /// GetInt32 throws on anything else.
    /// </summary>
    private static string MatchText(JsonElement hello) =>
        "{\"request\":\"getMatch\",\"data\":{\"sportId\":0,\"regionId\":0,\"competitionId\":0,\"matchId\":"
        + hello.GetProperty("matchId").GetInt32() + "},\"description\":null}";

    private sealed record CpuResult(double PerSecond, double CpuMicroseconds, double P99Ms, double ContentionsPerSecond)
    {
        /// <summary>
        /// Averages the rounds but keeps the worse p99, since the mean of two percentiles is not a
        /// percentile of the combined answers. Needs at least one round: Average and Max throw on
        /// an empty list.
        /// </summary>
        public static CpuResult Mean(IReadOnlyList<CpuResult> rounds) => new(
            rounds.Average(r => r.PerSecond), rounds.Average(r => r.CpuMicroseconds), rounds.Max(r => r.P99Ms), rounds.Average(r => r.ContentionsPerSecond));
    }

    /// <summary>One request in a loop on every client; the service process's CPU time over the measured window ÷ answers.</summary>
    private static async Task<CpuResult> CpuPerRequestAsync(ServerProcess game, LoadClient[] clients, string text, int seconds)
    {
        await RunAsync(clients, "getData", text, TimeSpan.FromSeconds(1)); // warm-up
        // Answering "stats" costs the service CPU time too, so it is asked before the first CPU
        // reading and again after the second. Swapping either pair would charge that work to the
        // measured requests.
        var contentionsBefore = await ContentionsAsync(game);
        var cpuBefore = game.CpuSeconds();
        var started = Stopwatch.GetTimestamp();
        var latencies = await RunAsync(clients, "getData", text, TimeSpan.FromSeconds(seconds));
        var elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var cpu = game.CpuSeconds() - cpuBefore;
        var contentions = await ContentionsAsync(game) - contentionsBefore;
        Array.Sort(latencies);
        double p99 = latencies.Length == 0 ? 0 : latencies[Math.Min(latencies.Length - 1, (int)(0.99 * latencies.Length))] * 1000.0 / Stopwatch.Frequency;
        // 2.5 s of CPU time for 50,000 answers are 50 µs per request. With no answers the divisor
        // is 1, so the result stays finite.
        return new CpuResult(latencies.Length / elapsed, cpu * 1e6 / Math.Max(1, latencies.Length), p99, contentions / elapsed);
    }

    /// <summary>The service process's lock contentions so far (<see cref="Monitor.LockContentionCount"/>).</summary>
    private static async Task<long> ContentionsAsync(ServerProcess game) => (await StatsAsync(game)).LockContentions;

    /// <summary>
    /// Running totals, with the times in milliseconds. Callers subtract an earlier reading from a
    /// later one; a single reading says nothing about one phase.
    /// </summary>
    internal sealed record ServiceStats(long LockContentions, long Commits, long CommittedWrites, double GcPauseMs, double WriterRunMs, double WriterCommitMs);

    internal static async Task<ServiceStats> StatsAsync(ServerProcess game)
    {
        var s = JsonDocument.Parse(await game.AskLineAsync("stats")).RootElement;
        return new ServiceStats(s.GetProperty("lockContentions").GetInt64(), s.GetProperty("commits").GetInt64(),
            s.GetProperty("committedWrites").GetInt64(), s.GetProperty("gcPauseMs").GetDouble(),
            s.GetProperty("writerRunMs").GetDouble(), s.GetProperty("writerCommitMs").GetDouble());
    }

    /// <summary>
    /// Returns clients that have already had their "auth" request answered, so callers can send
    /// bets or reads at once.
    /// </summary>
    internal static async Task<LoadClient[]> GuestsAsync(int port, int count)
    {
        const string guest = "{\"login\":\"\",\"password\":\"\",\"provider\":4,\"guestToken\":\"\",\"udid\":\"loadgen\"}";
        var clients = new List<LoadClient>(count);
        for (var start = 0; start < count; start += 100)
        {
            // At most 100 connections and logins are under way together: a count of 250 is opened
            // as 100, 100 and 50, each batch waiting for the one before.
            var batch = await Task.WhenAll(Enumerable.Range(0, Math.Min(100, count - start)).Select(async _ =>
            {
                var c = await LoadClient.ConnectAsync(port);
                await c.RequestTextAsync("auth", guest);
                return c;
            }));
            clients.AddRange(batch);
        }
        return [.. clients];
    }

    /// <summary>
    /// PerSecond leaves refused bets out, while the percentiles cover the latencies of accepted and
    /// refused answers alike.
    /// </summary>
    internal sealed record BetResult(double PerSecond, double P50Ms, double P99Ms, int Refused);

    internal static async Task<BetResult> BetsAsync(LoadClient[] clients, string bet, int seconds)
    {
        await RunAsync(clients, "action", bet, TimeSpan.FromSeconds(1)); // warm-up
        // RefusedAcks is used as a running count, so it is read after the warm-up; otherwise
        // refusals from the warm-up and from earlier levels would be taken off this run's answers.
        var refusedBefore = clients.Sum(c => c.RefusedAcks);
        var started = Stopwatch.GetTimestamp();
        var latencies = await RunAsync(clients, "action", bet, TimeSpan.FromSeconds(seconds));
        var elapsed = Stopwatch.GetElapsedTime(started);
        var refused = clients.Sum(c => c.RefusedAcks) - refusedBefore;
        Array.Sort(latencies);
        // Takes the sorted latency at the rank q and converts ticks to milliseconds: with 150
        // samples, q = 0.99 picks index 148. The array must be sorted first; with no samples the
        // result is 0.
        double Ms(double q) => latencies.Length == 0 ? 0
            : latencies[Math.Min(latencies.Length - 1, (int)(q * latencies.Length))] * 1000.0 / Stopwatch.Frequency;
        // Only accepted bets count.
        return new BetResult((latencies.Length - refused) / elapsed.TotalSeconds, Ms(0.50), Ms(0.99), refused);
    }

    /// <summary>
    /// Each client sends its next request only after the previous answer, so the number of requests
    /// in flight is at most the number of clients. Returns one latency per answer, in ticks and
    /// grouped by client, not sorted.
    /// </summary>
    private static async Task<long[]> RunAsync(LoadClient[] clients, string eventName, string text, TimeSpan duration)
    {
        // One deadline for the whole set. It is checked only before sending, so a request under
        // way at the deadline is still awaited and counted; that is why callers time the run
        // themselves.
        var end = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var perClient = await Task.WhenAll(clients.Select(client => Task.Run(async () =>
        {
            // Each loop fills a list of its own, so no lock is needed and the recording adds no
            // contention between clients.
            var latencies = new List<long>(1024);
            while (Stopwatch.GetTimestamp() < end)
            {
                var t0 = Stopwatch.GetTimestamp();
                await client.RequestTextAsync(eventName, text);
                latencies.Add(Stopwatch.GetTimestamp() - t0);
            }
            return latencies;
        })));
        return perClient.SelectMany(l => l).ToArray();
    }
}
