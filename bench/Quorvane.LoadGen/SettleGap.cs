/*
 * Hosts the service in this process and measures how long its pushes pause while one match's
 * tickets are settled. Two kinds of time are in play: the service is given a fake clock that moves
 * only when RunAsync advances it, while arrivals and gaps are taken from Stopwatch in real time.
 * RunAsync picks the match, has PlaceAsync fill it with tickets, winds the clock forward, connects
 * the watchers and then advances second by second. PendingAsync tells from the database when
 * settlement is done. Catalogue reads hold its Gate, and each arrival list is guarded by a lock on
 * itself.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Quorvane.Protocol;
using Quorvane.Server;
using Quorvane.Server.Features.Sportsbook;

namespace Quorvane.LoadGen;

/// <summary>
/// Pushes of the other live matches while a match with many tickets settles:
///   settle-gap [--tickets 20000] [--watched 20]
/// The real service in this process on a clock moved one second per real second (the simulation's own loop
/// ticks on it). Guests place <c>--tickets</c> bets on the live football match nearest its end; the clock
/// runs fast until that match is near its end, then at real pace while one watcher per other live match (up
/// to <c>--watched</c>) notes each "MARKETS_CHANGED". Prints the watched matches' normal interval (median gap
/// in the 10 s before the end) and the largest gap from the end until the settlement is done, and their ratio.
/// </summary>
internal static class SettleGap
{
    /// <summary>
    /// The guests and the watchers all log in with this text and therefore the same udid, so the
    /// host below must allow many guest accounts per device.
    /// </summary>
    private const string Guest = "{\"login\":\"\",\"password\":\"\",\"provider\":4,\"guestToken\":\"\",\"udid\":\"loadgen\"}";

    public static async Task<int> RunAsync(string[] args)
    {
        int tickets = 20_000, watched = 20;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--tickets": tickets = Math.Clamp(int.Parse(args[i + 1], CultureInfo.InvariantCulture), 1, 200_000); break;
                case "--watched": watched = Math.Clamp(int.Parse(args[i + 1], CultureInfo.InvariantCulture), 1, 200); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        var folder = Directory.CreateTempSubdirectory("quorvane-settlegap-");
        try
        {
            // FakeTimeProvider stands still between calls to Advance, so no simulated time passes
            // while the tickets are being placed.
            var clock = new FakeTimeProvider(new DateTimeOffset(2025, 3, 14, 18, 30, 0, TimeSpan.Zero));
            int port = FreePort();
            // The large chip balance lets each guest keep betting: at most 200,000 tickets over
            // 200 guests are 1,000 bets of 1 each. The await using sits inside the try, so the
            // host is disposed before the finally block deletes its data folder.
            await using var host = new GameServiceHost(new GameServiceOptions
            {
                DataFolder = folder.FullName, ListenUrl = $"http://127.0.0.1:{port}", Time = clock, ConfigureLogging = b => b.ClearProviders(),
                StartingChips = 1_000_000_000, GuestAccountsPerDevicePerDay = int.MaxValue, SimulationSpeed = 4,
            });
            await host.StartAsync();
            var sportsbook = host.Services.GetModule<SportsbookModule>();
            await sportsbook.PastPlayed;
            var catalogue = sportsbook.Catalogue;
            SportsbookMatch big;
            string slip;
            // The match, its selection and the price are read under one hold of the lock, so the
            // slip describes a single state of the catalogue.
            lock (catalogue.Gate)
            {
                // The matches compared are of one sport and so share its RealMinutes; the largest
                // Elapsed is therefore the least time left. First throws if no live, unsuspended
                // football match exists.
                big = catalogue.Competitions.Where(c => c.Sport.SportId == (int)SportType.Football).SelectMany(c => c.Matches)
                    .Where(m => m.Phase == MatchPhase.Live && !m.IsSuspended).OrderByDescending(m => m.Elapsed).First();
                var pick = big.Markets.SelectMany(m => m.Selections.Select(s => (Market: m, Selection: s)))
                    .First(x => !x.Market.IsSuspended && !x.Selection.IsSuspended && x.Selection.Price > 1);
                var data = new Params { type = 1, amount = 1, bets = [new Bet { matchId = big.Id, event_id = pick.Selection.Id, price = pick.Selection.Price }] };
                slip = "{\"request\":\"" + WireRequests.DoBet + "\",\"data\":" + WireJson.Serialize(data) + ",\"description\":null}";
            }
            var sw = Stopwatch.StartNew();
            await PlaceAsync(port, slip, tickets);
            // Counted in the database, so the figures printed later rest on stored tickets and not
            // on the number requested. A slip holds one bet, so legs and tickets are counted
            // alike.
            long pending = await PendingAsync(host, big.Id);
            Console.WriteLine($"{pending} tickets on match {big.Id} placed in {sw.Elapsed.TotalSeconds:F1} s");

            // Fast until the match is near its end (the loop ticks once per move), then one second per second.
            while (true)
            {
                double left;
                lock (catalogue.Gate) left = big.Sport.RealMinutes - big.Elapsed;
                if (left < 1.5 || !big.IsOpen) break;
                // Four moves make a simulated minute. The real 20 ms pause after each gives the
                // service's tasks time to act on the move before the next one.
                clock.Advance(TimeSpan.FromSeconds(15));
                await Task.Delay(20);
            }
            Console.WriteLine($"near its end after {sw.Elapsed.TotalSeconds:F1} s");
            List<int> others;
            // Matches with the least time played come first, as they are the likeliest to be still
            // live when the measurement ends.
            lock (catalogue.Gate)
                others = catalogue.Competitions.SelectMany(c => c.Matches).Where(m => m.Phase == MatchPhase.Live && m.Id != big.Id)
                    .OrderBy(m => m.Elapsed).Take(watched).Select(m => m.Id).ToList();
            var arrivals = others.Select(_ => new List<long>()).ToArray();
            var clients = new List<LoadClient>();
            try
            {
                for (int i = 0; i < others.Count; i++)
                {
                    var c = await LoadClient.ConnectAsync(port);
                    clients.Add(c);
                    // A local per turn, because the callback outlives the iteration: a lambda that
                    // used i itself would see its later values and write to the wrong list.
                    var times = arrivals[i];
                    // Set before the first request, so that no push is missed. The lock is needed
                    // because pushes can still arrive while the lists are copied below.
                    c.OnFan = () => { lock (times) times.Add(Stopwatch.GetTimestamp()); };
                    await c.RequestTextAsync("auth", Guest);
                    await c.RequestTextAsync("getData", "{\"request\":\"getMatch\",\"data\":{\"sportId\":0,\"regionId\":0,\"competitionId\":0,\"matchId\":" +
                        others[i].ToString(CultureInfo.InvariantCulture) + "},\"description\":null}");
                }
                long ended = 0, settled = 0;
                using var pace = new PeriodicTimer(TimeSpan.FromSeconds(1));
                var limit = Stopwatch.StartNew();
                // After five minutes the loop gives up, and the check on settled below turns that
                // into an exception.
                while (await pace.WaitForNextTickAsync() && limit.Elapsed < TimeSpan.FromMinutes(5))
                {
                    clock.Advance(TimeSpan.FromSeconds(1));
                    bool open;
                    lock (catalogue.Gate) open = big.IsOpen;
                    // Both moments are noted once, when a pass first sees them. The order matters:
                    // settlement is looked for only after the end has been seen.
                    if (!open && ended == 0) ended = Stopwatch.GetTimestamp();
                    if (ended != 0 && settled == 0 && await PendingAsync(host, big.Id) == 0) settled = Stopwatch.GetTimestamp();
                    // Goes on for 3 s after settlement, so that a gap still open at that moment
                    // can be closed by the push that ends it.
                    if (settled != 0 && Stopwatch.GetElapsedTime(settled).TotalSeconds >= 3) break;
                }
                if (settled == 0) throw new InvalidOperationException("the match did not end and settle in time");
                var windowEnd = Stopwatch.GetTimestamp();
                var normal = new List<double>();
                double largest = 0;
                int stillLive = 0;
                for (int i = 0; i < others.Count; i++)
                {
                    bool live;
                    // A match that has ended or left the catalogue no longer counts as live. Its
                    // earlier gaps still feed the normal interval, but its later silence must not
                    // pass for a delay.
                    lock (catalogue.Gate) live = catalogue.Find(others[i]) is { Phase: MatchPhase.Live };
                    long[] t;
                    lock (arrivals[i]) t = [.. arrivals[i]];
                    // A gap belongs to the normal interval if the push that closes it came in the
                    // last 10 s before the end; the push that opens it may be older.
                    for (int k = 1; k < t.Length; k++)
                        if (t[k] <= ended && Stopwatch.GetElapsedTime(t[k], ended).TotalSeconds <= 10)
                            normal.Add(Stopwatch.GetElapsedTime(t[k - 1], t[k]).TotalSeconds);
                    if (!live) continue;
                    stillLive++;
                    // Gaps that reach into [end, settled]; the open tail counts too.
                    var marks = t.Append(windowEnd).ToArray();
                    for (int k = 1; k < marks.Length; k++)
                        if (marks[k] >= ended && marks[k - 1] <= settled)
                            largest = Math.Max(largest, Stopwatch.GetElapsedTime(marks[k - 1], marks[k]).TotalSeconds);
                }
                normal.Sort();
                // For an even count this takes the upper of the two middle values: of 0.9, 1.0,
                // 1.1 and 1.2 it is 1.1.
                double median = normal.Count > 0 ? normal[normal.Count / 2] : double.NaN;
                double settleSeconds = Stopwatch.GetElapsedTime(ended, settled).TotalSeconds;
                Console.WriteLine($"match {big.Id}: {pending} tickets settled within {settleSeconds:F1} s of its end");
                Console.WriteLine($"other live matches watched: {others.Count} ({stillLive} still live at the end)");
                Console.WriteLine($"  normal interval (median, 10 s before the end): {median:F2} s");
                Console.WriteLine($"  largest gap while it settled:                 {largest:F2} s");
                Console.WriteLine($"  ratio largest / normal:                       {largest / median:F2}");
                Console.WriteLine(JsonSerializer.Serialize(new { kind = "settle-gap", tickets = pending, settleSeconds, watched = others.Count, stillLive, normalSeconds = median, largestGapSeconds = largest, ratio = largest / median }));
            }
            finally
            {
                foreach (var c in clients) await c.DisposeAsync();
            }
            return 0;
        }
        finally
        {
            // Pooled connections keep database files open, which would stop the delete on Windows.
            // An IOException from the delete is ignored, so a folder left behind doesn't replace
            // the run's result or its real error.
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

    /// <summary>
    /// Binding to port 0 makes the system choose a free port. The listener is stopped before
    /// returning, so that the host can bind the same number.
    /// </summary>
    private static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// Counts the legs on this match that are still pending; 0 after the end is what RunAsync takes
    /// as settled. Both inserted values are integers, formatted without regard to culture.
    /// </summary>
    private static Task<long> PendingAsync(GameServiceHost host, int matchId) => host.Services.Database.ReadAsync(c =>
    {
        using var q = c.CreateCommand();
        q.CommandText = "SELECT COUNT(*) FROM sportsbook_bet_legs WHERE match_id = " + matchId.ToString(CultureInfo.InvariantCulture) + " AND status = " + ((int)BetStatus.Pending).ToString(CultureInfo.InvariantCulture);
        return Convert.ToInt64(q.ExecuteScalar(), CultureInfo.InvariantCulture);
    });

    /// <summary>The bets from 200 guests, each one after another.</summary>
    private static async Task PlaceAsync(int port, string slip, int tickets)
    {
        const int guests = 200;
        var clients = new LoadClient[guests];
        for (int i = 0; i < guests; i++) clients[i] = await LoadClient.ConnectAsync(port);
        try
        {
            await Task.WhenAll(clients.Select(c => c.RequestTextAsync("auth", Guest)));
            // The first bet goes alone and its answer is checked, so a slip the service refuses
            // stops the run here instead of after thousands of requests.
            var first = await clients[0].AskAsync("action", slip);
            if (!first.Contains("\"code\":0", StringComparison.Ordinal)) throw new InvalidOperationException("the bet was refused: " + first);
            await Task.WhenAll(clients.Select(async (c, i) =>
            {
                // Deals the ticket numbers out in steps of 200: client 3 sends 3, 203, 403 and so
                // on. Client 0 starts at 200 because ticket 0 was the trial bet, so exactly the
                // requested number is sent, even when that is 1.
                for (int n = i + (i == 0 ? guests : 0); n < tickets; n += guests) await c.RequestTextAsync("action", slip);
            }));
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }
}
