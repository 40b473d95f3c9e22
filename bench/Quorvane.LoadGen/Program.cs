using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Quorvane.LoadGen;
using Quorvane.Protocol;

// Load generator: acknowledged request throughput and latency, idle memory per connection, and room fan-out
// (a small text, then a real "MARKETS_CHANGED" payload of the sportsbook), against our server and the
// official Node socket.io server, both on loopback.
//   serve <port>                 run our benchmark server
//   run [--seconds 5] [--idle 10000] [--fanout 2000] [--levels 1,50,500] [--quizzes 500] [--stats 500] [--interop <dir>]
//   ratios [--seconds 5] [--levels 1,10,100,500] [--idle 5000] [--interop <dir>]   (see Ratios.cs)
//   storage-bets [--seconds 5] [--levels 1,10,100,500] [--engines sqlite,postgres]   acknowledged bets/s on SQLite and on a durable private PostgreSQL
//   login-storm [seconds] [cheap] [storm]   cheap-request latency alone and under password logins
//   restart [--open 100000] [--settled 0] [--down-hours 6]   first guest login after a restart (see Restart.cs)
//   settle-gap [--tickets 20000] [--watched 20]   other live matches' push gaps while a big match settles (see SettleGap.cs)
//   idle-alloc [--seconds 30] [--warmup 15]   bytes the service allocates per second with nobody connected (see IdleAllocation.cs)
//   turns, game-turns [--seconds 10] [--levels ...] [--against dll]   servers with and without inline socket completions (and Node),
//       or this build and another, in alternating turns (see Turns.cs)
//   cluster --nodes <url,url,...> [...]      requests, bets and push fan-out on running service nodes (see Cluster.cs)
// The benchmark servers run as the standalone service does; QUORVANE_BENCH_INLINE=0 measures them without
// inline socket completions (see InlineSockets).
var inline = Environment.GetEnvironmentVariable("QUORVANE_BENCH_INLINE") != "0";
if (args is ["serve" or "serve-game", _] && inline) Quorvane.Server.InlineSockets.Enable();
if (args is ["serve", var portText])
{
    await BenchServer.RunAsync(int.Parse(portText), inline);
    return 0;
}
if (args is ["serve-game", var gamePortText])
{
    await GameBenchServer.RunAsync(int.Parse(gamePortText), inline);
    return 0;
}
if (args is ["ratios", ..]) return await Ratios.RunAsync(args[1..]);
if (args is ["turns", ..]) return await Turns.RunAsync(args[1..], game: false);
if (args is ["game-turns", ..]) return await Turns.RunAsync(args[1..], game: true);
if (args is ["cluster", ..]) return await Cluster.RunAsync(args[1..]);
if (args is ["storage-bets", ..]) return await StorageBets.RunAsync(args[1..]);
if (args is ["restart", ..]) return await Restart.RunAsync(args[1..]);
if (args is ["settle-gap", ..]) return await SettleGap.RunAsync(args[1..]);
if (args is ["idle-alloc", ..]) return await IdleAllocation.RunAsync(args[1..]);
if (args is ["serve-restart", var restartFolder, var restartPort, var restartShift])
{
    await Restart.ServeAsync(restartFolder, int.Parse(restartPort), long.Parse(restartShift));
    return 0;
}
if (args is ["login-storm", ..])
{
    // login-storm [seconds] [cheap connections] [storm connections]
    int At(int i, int fallback) => args.Length > i ? int.Parse(args[i]) : fallback;
    using var game = await ServerProcess.StartAsync("game", "");
    var s = await LoginStorm.RunAsync(game.Port, At(2, 8), At(3, 64), At(1, 5));
    Console.WriteLine($"cheap alone:        p50 {s.AloneP50Ms:F3} ms  p99 {s.AloneP99Ms:F3} ms  ({s.CheapPerSecondAlone:F0}/s)");
    Console.WriteLine($"cheap under storm:  p50 {s.StormP50Ms:F3} ms  p99 {s.StormP99Ms:F3} ms  ({s.CheapPerSecondStorm:F0}/s)");
    Console.WriteLine($"password logins answered: {s.LoginAcksPerSecond:F0}/s");
    Console.WriteLine($"p99 ratio (storm / alone): {s.StormP99Ms / Math.Max(1e-6, s.AloneP99Ms):F2}");
    return 0;
}
var options = Options.Parse(args is ["run", ..] ? args[1..] : args);
var results = new List<object>();
foreach (var target in new[] { "quorvane", "node" })
{
    using var server = await ServerProcess.StartAsync(target, options.InteropDirectory);
    Console.WriteLine($"== {target} (pid {server.Pid}, port {server.Port})");
    foreach (var level in options.Levels)
    {
        var r = await Measure.ThroughputAsync(server.Port, level, options.Seconds);
        Console.WriteLine($"  {level,4} connections: {r.PerSecond,9:F0} acks/s   p50 {r.P50Ms,7:F3} ms   p99 {r.P99Ms,7:F3} ms");
        results.Add(new { target, kind = "throughput", connections = level, acksPerSecond = r.PerSecond, p50Ms = r.P50Ms, p99Ms = r.P99Ms });
    }
    if (options.Fanout > 0)
    {
        var f = await Measure.FanoutAsync(server.Port, options.Fanout, null);
        Console.WriteLine($"  fan-out to {options.Fanout}: median {f.MedianMs:F2} ms, best {f.BestMs:F2} ms (last receiver, {Answer.Text.Length} B text)");
        results.Add(new { target, kind = "fanout", connections = options.Fanout, medianMs = f.MedianMs, bestMs = f.BestMs });
        var m = await Measure.FanoutAsync(server.Port, options.Fanout, MarketsPayload.Text);
        Console.WriteLine($"  MARKETS_CHANGED to {options.Fanout}: median {m.MedianMs:F2} ms, best {m.BestMs:F2} ms (last receiver, {MarketsPayload.Text.Length} B text)");
        results.Add(new { target, kind = "fanout-markets", connections = options.Fanout, bytes = MarketsPayload.Text.Length, medianMs = m.MedianMs, bestMs = m.BestMs });
    }
    if (options.Idle > 0)
    {
        var bytes = await Measure.IdleMemoryAsync(server, options.Idle);
        Console.WriteLine($"  {options.Idle} idle WebSocket connections: {bytes / 1024.0:F1} KiB per connection (server RSS delta)");
        results.Add(new { target, kind = "idle", connections = options.Idle, bytesPerConnection = bytes });
    }
}
if (options.Idle > 0)
{
    // The same idle connections on the whole game service (the figures above are the bare Socket.IO servers').
    using var game = await ServerProcess.StartAsync("game", options.InteropDirectory);
    Console.WriteLine($"== game service (pid {game.Pid}, port {game.Port})");
    var bytes = await Measure.IdleMemoryAsync(game, options.Idle);
    Console.WriteLine($"  {options.Idle} idle WebSocket connections: {bytes / 1024.0:F1} KiB per connection (game service RSS delta)");
    results.Add(new { target = "game", kind = "idle", connections = options.Idle, bytesPerConnection = bytes });
}
if (options.Fanout > 0)
{
    // The same push through the whole game service: guests that opened the match with "getMatch".
    using var game = await ServerProcess.StartAsync("game", options.InteropDirectory);
    Console.WriteLine($"== game service (pid {game.Pid}, port {game.Port})");
    var g = await Measure.GameFanoutAsync(game, options.Fanout);
    Console.WriteLine($"  MARKETS_CHANGED to {options.Fanout} match watchers: median {g.MedianMs:F2} ms, best {g.BestMs:F2} ms (last receiver)");
    results.Add(new { target = "game", kind = "fanout-markets", connections = options.Fanout, medianMs = g.MedianMs, bestMs = g.BestMs });
}
if (options.Quizzes > 0)
{
    // "playerQuizzes" through the whole game service: every guest keeps one request in flight.
    using var game = await ServerProcess.StartAsync("game", options.InteropDirectory);
    Console.WriteLine($"== game service (pid {game.Pid}, port {game.Port})");
    var q = await Measure.GameQuizzesAsync(game, options.Quizzes, options.Seconds);
    Console.WriteLine($"  playerQuizzes, {options.Quizzes} guests: {q.PerSecond:F0} answers/s   p50 {q.P50Ms:F3} ms   p99 {q.P99Ms:F3} ms");
    results.Add(new { target = "game", kind = "playerQuizzes", connections = options.Quizzes, answersPerSecond = q.PerSecond, p50Ms = q.P50Ms, p99Ms = q.P99Ms });
}
if (options.Stats > 0)
{
    // "getStats" of a real day and match through the whole game service, and "getSport" on the same guests for comparison.
    using var game = await ServerProcess.StartAsync("game", options.InteropDirectory);
    Console.WriteLine($"== game service (pid {game.Pid}, port {game.Port})");
    var hello = game.Hello;
    var day = new Stats
    {
        date = hello.GetProperty("statsDay").GetString(), sportId = hello.GetProperty("statsSportId").GetInt32(),
        take = 10, liveStatus = 3, timeZone = Stats.FormatTimeZone(TimeSpan.Zero),
    };
    var match = new Stats { matchId = hello.GetProperty("statsMatchId").GetInt32() };
    (string Name, string Event, string Text)[] asks =
    [
        (WireRequests.ByDateAndSportType, WireEvents.GetStats, WireJson.Serialize(new StatsData { request = WireRequests.ByDateAndSportType, data = day })),
        (WireRequests.GetMatchById, WireEvents.GetStats, WireJson.Serialize(new StatsData { request = WireRequests.GetMatchById, data = match })),
        (WireRequests.GetSport, WireEvents.GetData, WireJson.Serialize(new BettingData { request = WireRequests.GetSport })),
    ];
    Console.WriteLine($"  day {day.date}, sport {day.sportId}, zone {day.timeZone}, match {match.matchId}");
    var measured = await Measure.GameRequestsAsync(game, options.Stats, options.Seconds, [.. asks.Select(a => (a.Event, a.Text))]);
    for (var i = 0; i < asks.Length; i++)
    {
        var r = measured[i];
        Console.WriteLine($"  {asks[i].Name,-18} {options.Stats} guests: {r.PerSecond,8:F0} answers/s   p50 {r.P50Ms,7:F3} ms   p99 {r.P99Ms,7:F3} ms");
        results.Add(new { target = "game", kind = asks[i].Name, connections = options.Stats, answersPerSecond = r.PerSecond, p50Ms = r.P50Ms, p99Ms = r.P99Ms });
    }
    var sportP99 = Math.Max(1e-6, measured[2].P99Ms);
    Console.WriteLine($"  p99 ratio byDateAndSportType / getSport: {measured[0].P99Ms / sportP99:F2}");
    Console.WriteLine($"  p99 ratio getMatchById / getSport:       {measured[1].P99Ms / sportP99:F2}");
    results.Add(new { target = "game", kind = "statsP99Ratios", byDateAndSportType = measured[0].P99Ms / sportP99, getMatchById = measured[1].P99Ms / sportP99 });
}
Console.WriteLine(JsonSerializer.Serialize(results));
return 0;

internal sealed record Options(int Seconds, int Idle, int Fanout, int[] Levels, string InteropDirectory, int Quizzes = 0, int Stats = 0)
{
    /// <summary>
    /// Reads the arguments as name and value pairs, two at a time; a repeated option keeps its last
    /// value. Numbers out of range are clamped rather than refused, so "--seconds 90" means 60,
    /// while text that is no number makes int.Parse throw. Zero for idle, fanout, quizzes or stats
    /// switches that measurement off.
    /// </summary>
    public static Options Parse(string[] args)
    {
        int seconds = 5, idle = 10_000, fanout = 2_000, quizzes = 0, stats = 0;
        int[] levels = [1, 50, 500];
        string? interop = null;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seconds": seconds = Math.Clamp(int.Parse(args[i + 1]), 1, 60); break;
                case "--idle": idle = Math.Clamp(int.Parse(args[i + 1]), 0, 20_000); break;
                case "--fanout": fanout = Math.Clamp(int.Parse(args[i + 1]), 0, 10_000); break;
                // Each level is clamped on its own, so "0,50,5000" becomes 1, 50 and 2000, and no
                // level runs without a connection.
                case "--levels": levels = args[i + 1].Split(',').Select(int.Parse).Select(n => Math.Clamp(n, 1, 2_000)).ToArray(); break;
                case "--interop": interop = args[i + 1]; break;
                case "--quizzes": quizzes = Math.Clamp(int.Parse(args[i + 1]), 0, 2_000); break;
                case "--stats": stats = Math.Clamp(int.Parse(args[i + 1]), 0, 2_000); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        // The folder search runs only when --interop was not given, so an explicit folder works
        // from any current directory.
        return new Options(seconds, idle, fanout, levels, interop ?? FindInterop(), quizzes, stats);
    }

    /// <summary>
    /// Climbs from the current directory to the root and takes the first tests/interop that really
    /// holds node-server.mjs, so the tool can be started from any folder below the repository root.
    /// </summary>
    private static string FindInterop()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "interop");
            if (File.Exists(Path.Combine(candidate, "node-server.mjs"))) return candidate;
        }
        throw new InvalidOperationException("tests/interop not found; pass --interop <dir>");
    }
}

/// <summary>A benchmark server in its own process, so its memory can be read alone.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process _process;

    /// <summary>
    /// Private, so an instance exists only after StartAsync has read the first line, and Port and
    /// Hello are always filled.
    /// </summary>
    private ServerProcess(Process process, int port, JsonElement hello)
    {
        _process = process;
        Port = port;
        Hello = hello;
    }

    public int Port { get; }

    /// <summary>The server's first line (its port, and for the game service the match to watch).</summary>
    public JsonElement Hello { get; }

    /// <summary>One command line to the server (the game service's "push").</summary>
    public async Task SendLineAsync(string line)
    {
        // Works only for the "game" target: StartAsync redirects standard input for no other, and
        // Process throws when an unredirected stream is used.
        await _process.StandardInput.WriteLineAsync(line);
        await _process.StandardInput.FlushAsync();
    }
    public int Pid => _process.Id;

    /// <summary>One command line to the game service and its one-line answer ("stats").</summary>
    public async Task<string> AskLineAsync(string line)
    {
        // The answer is matched to the question only by being the next output line, so calls must
        // not overlap. An answer that takes over 30 seconds ends in a TimeoutException.
        await SendLineAsync(line);
        return await _process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30))
            ?? throw new InvalidOperationException("the server closed its output");
    }

    /// <summary>User and system CPU time of the process so far, from /proc (Linux).</summary>
    public double CpuSeconds()
    {
        var stat = File.ReadAllText($"/proc/{Pid}/stat");
        // Fields after the command name, which is in parentheses and may hold spaces: state is field 3, utime 14, stime 15.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // The cut text begins at field 3, so field n sits at index n - 3: utime at 11 and stime at
        // 12. With 250 and 50 ticks the result is 3.0 seconds.
        return (long.Parse(fields[11]) + long.Parse(fields[12])) / (double)ClockTicksPerSecond;
    }

    // USER_HZ: 100 on every Linux kernel the benchmarks run on.
    private const int ClockTicksPerSecond = 100;

    /// <param name="assembly">Another build of the load generator to run the server from (before/after comparisons); null for this one.</param>
    public static async Task<ServerProcess> StartAsync(string target, string interopDirectory, IReadOnlyDictionary<string, string>? environment = null,
        string? assembly = null)
    {
        ProcessStartInfo info;
        if (target == "node")
        {
            info = new ProcessStartInfo("node") { WorkingDirectory = interopDirectory };
            info.ArgumentList.Add("node-server.mjs");
            info.ArgumentList.Add("0");
        }
        else
        {
            var self = Environment.ProcessPath!;
            info = new ProcessStartInfo(self);
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(assembly ?? typeof(Options).Assembly.Location);
            else if (assembly is not null) throw new ArgumentException("another build runs only under dotnet", nameof(assembly));
            info.ArgumentList.Add(target == "game" ? "serve-game" : "serve");
            info.ArgumentList.Add(FreePort().ToString());
        }
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) info.Environment[key] = value;
        info.RedirectStandardOutput = true;
        info.RedirectStandardInput = target == "game";
        info.UseShellExecute = false;
        var process = Process.Start(info)!;
        var line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
        var hello = JsonDocument.Parse(line!).RootElement.Clone();
        return new ServerProcess(process, hello.GetProperty("port").GetInt32(), hello);
    }

    /// <summary>
    /// Binding to port 0 lets the system choose an unused port. The number is read while the
    /// listener is open, and the listener is closed on return so the child can bind to it.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>Resident set size from /proc (Linux).</summary>
    public long ResidentBytes()
    {
        // The kernel reports kB, hence the factor: "VmRSS: 51200 kB" becomes 52,428,800 bytes.
        // Without such a line the result is 0.
        foreach (var line in File.ReadLines($"/proc/{Pid}/status"))
            if (line.StartsWith("VmRSS:")) return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
        return 0;
    }

    public void Dispose()
    {
        // The game service stops on the end of its input and removes its data folder.
        if (_process.StartInfo.RedirectStandardInput)
        {
            // Closing the input is the request to stop. The game service gets ten seconds to clean
            // up, and only then falls through to the kill below.
            _process.StandardInput.Close();
            _process.WaitForExit(10_000);
        }
        // The usual end for servers without redirected input, and the fallback for a game service
        // that did not stop; child processes go with it.
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit(10_000);
        _process.Dispose();
    }
}

/// <summary>
/// Holds the measurements the main run calls. Each one opens its own connections, brings them into
/// the needed state, measures, and disposes them in a finally block, so a failed run doesn't leave
/// them open for the next.
/// </summary>
internal static class Measure
{
    public sealed record Throughput(double PerSecond, double P50Ms, double P99Ms);
    public sealed record Fanout(double MedianMs, double BestMs);

    /// <summary>
    /// Opens connections in groups of at most 200 and waits for each group, so a large count
    /// doesn't hit the server with every handshake at once. A count of 450 gives groups of 200, 200
    /// and 50.
    /// </summary>
    private static async Task<LoadClient[]> ConnectManyAsync(int port, int count)
    {
        var clients = new List<LoadClient>(count);
        for (var start = 0; start < count; start += 200)
        {
            var batch = Enumerable.Range(0, Math.Min(200, count - start)).Select(_ => LoadClient.ConnectAsync(port));
            clients.AddRange(await Task.WhenAll(batch));
        }
        return [.. clients];
    }

    private static async Task DisposeAllAsync(IEnumerable<LoadClient> clients)
    {
        foreach (var c in clients) await c.DisposeAsync();
    }

    public static async Task<Throughput> ThroughputAsync(int port, int connections, int seconds)
    {
        var clients = await ConnectManyAsync(port, connections);
        try
        {
            // Warm-up, then the measured window; every client keeps one request in flight.
            await RunAsync(clients, TimeSpan.FromSeconds(1));
            // The rate uses the time that really passed, since requests begun before the deadline
            // may finish after it.
            var (count, latencies, elapsed) = await RunAsync(clients, TimeSpan.FromSeconds(seconds));
            Array.Sort(latencies);
            // Reads a position in the array sorted just above: with 1000 samples, q = 0.50 picks
            // index 500. Math.Min guards the upper end, and an empty array gives 0.
            double Ms(double q) => latencies.Length == 0 ? 0
                : latencies[Math.Min(latencies.Length - 1, (int)(q * latencies.Length))] * 1000.0 / Stopwatch.Frequency;
            return new Throughput(count / elapsed.TotalSeconds, Ms(0.50), Ms(0.99));
        }
        finally
        {
            await DisposeAllAsync(clients);
        }
    }

    /// <summary>
    /// Every guest connection here sends this same text, device id included.
    /// </summary>
    private const string Guest = "{\"login\":\"\",\"password\":\"\",\"provider\":4,\"guestToken\":\"\",\"udid\":\"loadgen\"}";

    /// <summary>Guests asking for their quizzes in a loop, one request in flight each.</summary>
    public static async Task<Throughput> GameQuizzesAsync(ServerProcess server, int connections, int seconds)
    {
        const string quizzes = "{\"request\":\"playerQuizzes\",\"data\":null,\"description\":null}";
        // A one-entry list, so the only result is at index 0.
        var results = await GameRequestsAsync(server, connections, seconds, [("action", quizzes)]);
        return results[0];
    }

    /// <summary>
    /// The same guests asking one request after another in a loop, each request in its own measured window
    /// after a warm-up, one request in flight per guest.
    /// </summary>
    public static async Task<Throughput[]> GameRequestsAsync(ServerProcess server, int connections, int seconds,
        IReadOnlyList<(string Event, string Text)> requests)
    {
        var clients = await ConnectManyAsync(server.Port, connections);
        try
        {
            // Guests sign in 50 at a time, and all are answered before the first window, so logins
            // never fall inside a measurement.
            foreach (var chunk in clients.Chunk(50)) await Task.WhenAll(chunk.Select(c => c.RequestTextAsync("auth", Guest)));
            var results = new Throughput[requests.Count];
            for (var i = 0; i < requests.Count; i++)
            {
                var (eventName, text) = requests[i];
                // Declared inside the loop so that the warm-up and the measured pass send exactly
                // the same event and text.
                async Task<long[]> Loop(TimeSpan duration)
                {
                    var end = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
                    var per = await Task.WhenAll(clients.Select(client => Task.Run(async () =>
                    {
                        var latencies = new List<long>(1024);
                        while (Stopwatch.GetTimestamp() < end)
                        {
                            var t0 = Stopwatch.GetTimestamp();
                            await client.RequestTextAsync(eventName, text);
                            latencies.Add(Stopwatch.GetTimestamp() - t0);
                        }
                        return latencies;
                    })));
                    return per.SelectMany(l => l).ToArray();
                }
                // Each request gets its own warm-up, because the one before it exercised a
                // different path in the server.
                await Loop(TimeSpan.FromSeconds(1));
                var started = Stopwatch.GetTimestamp();
                var all = await Loop(TimeSpan.FromSeconds(seconds));
                var elapsed = Stopwatch.GetElapsedTime(started);
                Array.Sort(all);
                double Ms(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(q * all.Length))] * 1000.0 / Stopwatch.Frequency;
                results[i] = new Throughput(all.Length / elapsed.TotalSeconds, Ms(0.50), Ms(0.99));
            }
            // Summed once after all requests, so the warning doesn't say which of them was
            // refused. It goes to standard error and leaves the figures unchanged.
            var refused = clients.Sum(c => c.RefusedAcks);
            if (refused > 0) Console.Error.WriteLine($"  warning: {refused} answers were refusals");
            return results;
        }
        finally
        {
            await DisposeAllAsync(clients);
        }
    }

    /// <summary>
    /// Sends echo requests from all clients until the deadline and returns the latencies unsorted;
    /// ThroughputAsync sorts them before reading quantiles.
    /// </summary>
    private static async Task<(long, long[], TimeSpan)> RunAsync(LoadClient[] clients, TimeSpan duration)
    {
        var started = Stopwatch.GetTimestamp();
        var end = started + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var perClient = await Task.WhenAll(clients.Select(client => Task.Run(async () =>
        {
            var latencies = new List<long>(4096);
            // The second condition caps each client's list at five million samples, which bounds
            // the memory this process uses.
            while (Stopwatch.GetTimestamp() < end && latencies.Count < 5_000_000)
            {
                var t0 = Stopwatch.GetTimestamp();
                // The literal keeps a backslash before each inner quote, so this text is already
                // escaped, unlike the plain JSON given to RequestTextAsync.
                await client.RequestAsync("echo", "{\\\"request\\\":\\\"getSport\\\"}");
                latencies.Add(Stopwatch.GetTimestamp() - t0);
            }
            return latencies;
        })));
        // Taken before the lists are merged, so that work doesn't lower the measured rate.
        var elapsed = Stopwatch.GetElapsedTime(started);
        var all = perClient.SelectMany(l => l).ToArray();
        return (all.Length, all, elapsed);
    }

    /// <summary>Time until the last of the room's connections has one broadcast: the small text, or a market push when given.</summary>
    public static async Task<Fanout> FanoutAsync(int port, int connections, string? markets)
    {
        var clients = await ConnectManyAsync(port, connections);
        // The sender has its own connection and does not join the room, so it is not among the
        // receivers being counted.
        var trigger = await LoadClient.ConnectAsync(port);
        try
        {
            // The payload is handed over once, before any round, so the timed trigger carries only
            // the room name and not the large text.
            if (markets is not null) await trigger.RequestTextAsync("setMarkets", markets);
            // Every join must be answered before the first round: a client outside the room would
            // miss the push and keep the round from completing.
            foreach (var chunk in clients.Chunk(200)) await Task.WhenAll(chunk.Select(c => c.RequestAsync("join", "fan")));
            return await MeasureRoundsAsync(clients, () => trigger.RequestAsync(markets is null ? "fanout" : "fanoutMarkets", "fan"));
        }
        finally
        {
            await DisposeAllAsync([.. clients, trigger]);
        }
    }

    /// <summary>Guests that opened one live match; then the time until the last has one pushed "MARKETS_CHANGED".</summary>
    public static async Task<Fanout> GameFanoutAsync(ServerProcess server, int connections)
    {
        // The match comes from the service's first line, so the guests open the one that "push" is
        // expected to change.
        int matchId = server.Hello.GetProperty("matchId").GetInt32();
        var clients = await ConnectManyAsync(server.Port, connections);
        try
        {
            string open = "{\"request\":\"getMatch\",\"data\":{\"sportId\":0,\"regionId\":0,\"competitionId\":0,\"matchId\":" + matchId + "},\"description\":null}";
            foreach (var chunk in clients.Chunk(100))
                await Task.WhenAll(chunk.Select(async c =>
                {
                    // Within one client the sign-in is awaited before the match is opened; across
                    // clients, up to 100 do this in parallel.
                    await c.RequestTextAsync("auth", Guest);
                    await c.RequestTextAsync("getData", open);
                }));
            // The push is triggered through the server's standard input, so no client connection
            // carries the trigger.
            return await MeasureRoundsAsync(clients, () => server.SendLineAsync("push"));
        }
        finally
        {
            await DisposeAllAsync(clients);
        }
    }

    /// <summary>
    /// Seven rounds of one push to every client, timed from the send until the last client has it;
    /// the first round warms up. <paramref name="send"/> completes once the push is handed over
    /// (an acknowledgement is awaited after the clients have it).
    /// </summary>
    private static async Task<Fanout> MeasureRoundsAsync(LoadClient[] clients, Func<Task> send)
    {
        var times = new List<double>();
        for (var round = 0; round < 7; round++)
        {
            // Each round gets its own counter and completion source, and the handlers set below
            // replace those of the previous round.
            var remaining = clients.Length;
            // Asynchronous continuations keep the rest of this method from running inside the last
            // client's receive callback.
            var all = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            foreach (var c in clients)
                c.OnFan = () =>
                {
                    // Clients report from different threads; the atomic decrement lets exactly one
                    // of them see zero and end the round.
                    if (Interlocked.Decrement(ref remaining) == 0) all.TrySetResult();
                };
            var t0 = Stopwatch.GetTimestamp();
            // Not awaited yet, because the acknowledgement may arrive after the push itself and
            // must not delay the wait for the receivers.
            var sent = send();
            // If even one client gets no push, the count never reaches zero and the round fails
            // with a TimeoutException after 30 seconds.
            await all.Task.WaitAsync(TimeSpan.FromSeconds(30));
            await sent;
            // The clients' own receive stamps are used rather than the current time, so the delay
            // in waking this method is left out. The latest stamp belongs to the slowest receiver.
            var last = clients.Max(c => c.LastFanTicks);
            times.Add((last - t0) * 1000.0 / Stopwatch.Frequency);
            await Task.Delay(200);
        }
        // Must come before the sort, since the warm-up round can be told apart only by its
        // position.
        times.RemoveAt(0); // warm-up round
        times.Sort();
        // Six times remain, so the median is index 3, the upper of the two middle values: 2, 3, 4,
        // 5, 6, 7 gives median 5 and best 2.
        return new Fanout(times[times.Count / 2], times[0]);
    }

    /// <summary>
    /// Divides the growth of the server's resident memory by the number of connections. That number
    /// must be above zero, which the caller checks. Growth of 100 MiB over 10,000 connections gives
    /// about 10,486 bytes each.
    /// </summary>
    public static async Task<double> IdleMemoryAsync(ServerProcess server, int connections)
    {
        // Gives the server a moment to settle after earlier work before the baseline is read.
        await Task.Delay(1000);
        var before = server.ResidentBytes();
        var clients = await ConnectManyAsync(server.Port, connections);
        try
        {
            // The connections stay open and silent during this pause and the second reading; they
            // are closed only in the finally block, after the result is computed.
            await Task.Delay(3000);
            var after = server.ResidentBytes();
            return (after - before) / (double)connections;
        }
        finally
        {
            await DisposeAllAsync(clients);
        }
    }
}
