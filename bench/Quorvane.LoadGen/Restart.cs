/*
 * Measures how quickly the service answers a guest after a restart that finds many undecided
 * tickets in its database. `RunAsync` has `CreateWorldAsync` run the service once in this process,
 * lets `Seed` write tickets into the closed database, and hands the folder to
 * `MeasureRestartAsync`. That starts this same program again as a child, where `ServeAsync` runs
 * the service on a clock moved ahead. Parent and child share the database file, which the parent
 * polls for pending legs, and the child's standard input, whose end tells it to stop. The steps
 * depend on this order, because the seed uses matches the first run created.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Quorvane.Protocol;
using Quorvane.Server;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Game;

namespace Quorvane.LoadGen;

/// <summary>
/// The first guest login after a restart with a lot of stored tickets:
///   restart [--open 100000] [--settled 0] [--down-hours 6] [--players 10000]
/// builds a real world (7 days back, 7 ahead), adds <c>--open</c> pending tickets on the matches live at that
/// moment (half of them on one popular match) and <c>--settled</c> decided ones on finished matches, each with
/// its ledger rows, then restarts the service in a child process <c>--down-hours</c> later (every live match
/// ended while it was down, so its tickets are start-up work). Prints the times from the child's start to its
/// listening socket, from the Socket.IO handshake to the first guest login's answer, guest logins answered while
/// the start-up work is still going, "/health" and the end of the start-up settlement.
///   serve-restart &lt;folder&gt; &lt;port&gt; &lt;shift seconds&gt;   (the child: the service on the wall clock moved ahead)
/// </summary>
internal static class Restart
{
    /// <summary>
    /// Each login sends the same udid, which is why `ServeAsync` raises the limit on guest accounts
    /// per device.
    /// </summary>
    private const string Guest = "{\"login\":\"\",\"password\":\"\",\"provider\":4,\"guestToken\":\"\",\"udid\":\"loadgen\"}";

    /// <summary>
    /// Reads name and value pairs and ignores a last name without its value. Numbers are parsed
    /// culture-independently, so "1.5" hours means the same on any machine.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        int open = 100_000, settled = 0, players = 10_000;
        double downHours = 6;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--open": open = Math.Clamp(int.Parse(args[i + 1], CultureInfo.InvariantCulture), 0, 5_000_000); break;
                case "--settled": settled = Math.Clamp(int.Parse(args[i + 1], CultureInfo.InvariantCulture), 0, 10_000_000); break;
                case "--players": players = Math.Clamp(int.Parse(args[i + 1], CultureInfo.InvariantCulture), 1, 1_000_000); break;
                case "--down-hours": downHours = Math.Clamp(double.Parse(args[i + 1], CultureInfo.InvariantCulture), 0, 72); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        var folder = Directory.CreateTempSubdirectory("quorvane-restart-");
        try
        {
            var sw = Stopwatch.StartNew();
            var (live, finished) = await CreateWorldAsync(folder.FullName);
            Console.WriteLine($"world created in {sw.Elapsed.TotalSeconds:F1} s: {live.Count} live matches, {finished.Count} finished");
            sw.Restart();
            var db = Path.Combine(folder.FullName, GameServiceHost.DatabaseFileName);
            Seed(db, live, finished, open, settled, players);
            Console.WriteLine($"seeded {open} open and {settled} settled tickets of {players} players in {sw.Elapsed.TotalSeconds:F1} s " +
                              $"({new FileInfo(db).Length / 1_000_000.0:F0} MB)");
            var result = await MeasureRestartAsync(folder.FullName, db, TimeSpan.FromHours(downHours));
            Console.WriteLine($"restart after {downHours} h down, {open} open and {settled} settled tickets:");
            Console.WriteLine($"  listening after          {result.ListeningMs,9:F0} ms (from the process start)");
            Console.WriteLine($"  Socket.IO handshake      {result.HandshakeMs,9:F1} ms after the port opened");
            Console.WriteLine($"  first guest login        {result.FirstLoginMs,9:F1} ms after the handshake ({result.LoginAfterListenMs:F0} ms after the port opened)");
            Console.WriteLine($"  /health ok after         {result.HealthMs,9:F0} ms");
            Console.WriteLine($"  start-up settlement done {result.SettledMs,9:F0} ms ({result.PendingAtListen} legs pending at the handshake)");
            Console.WriteLine($"  guest logins during the start-up work: {result.Logins}, slowest {result.SlowestLoginMs:F1} ms");
            Console.WriteLine(JsonSerializer.Serialize(new
            {
                kind = "restart", open, settled, downHours, result.ListeningMs, result.HandshakeMs, result.FirstLoginMs, result.LoginAfterListenMs, result.HealthMs, result.SettledMs,
                result.PendingAtListen, result.Logins, result.SlowestLoginMs,
            }));
            return 0;
        }
        finally
        {
            // `CreateWorldAsync` and `Seed` use pooled connections, which can hold the database
            // file open after disposal. Clearing the pools lets the folder be deleted on systems
            // that refuse to remove open files.
            SqliteConnection.ClearAllPools();
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// A copy of what a ticket row needs, so that `Seed` can work after the service and its
    /// catalogue are gone.
    /// </summary>
    private sealed record LiveMatch(int Id, int SportId, DateTime Kickoff, string Competition, int HomeId, string Home, int AwayId, string Away,
        string Market, (int Id, string Name, float Price)[] Selections);

    /// <summary>Starts the service once on a new folder, lets it play its past and notes the live matches.</summary>
    private static async Task<(List<LiveMatch> Live, List<int> Finished)> CreateWorldAsync(string folder)
    {
        var live = new List<LiveMatch>();
        // The block ends the service before the file is opened below and before `Seed` writes to
        // it. Port 0 lets the system choose a free one, as no client connects to this run.
        await using (var host = new GameServiceHost(new GameServiceOptions
        {
            DataFolder = folder, ListenUrl = "http://127.0.0.1:0", ConfigureLogging = b => b.ClearProviders(),
        }))
        {
            await host.StartAsync();
            var sportsbook = host.Services.GetModule<SportsbookModule>();
            // Waits until the simulated past has been played; the finished matches looked up below
            // come from it.
            await sportsbook.PastPlayed;
            var catalogue = sportsbook.Catalogue;
            // The running service may change the catalogue, so it's read under its lock, and only
            // plain values are copied out.
            lock (catalogue.Gate)
            {
                // Matches without a market are left out because the next step takes the first one.
                foreach (var m in catalogue.Competitions.SelectMany(c => c.Matches).Where(m => m.Phase == MatchPhase.Live && m.Markets.Length > 0))
                {
                    var market = m.Markets[0];
                    // Prices are raised to at least 1.05, so 1.01 is stored as 1.05. With stakes
                    // from 1 up, a winning ticket then pays at least 1 after rounding down.
                    live.Add(new LiveMatch(m.Id, m.Sport.SportId, m.Kickoff, m.Competition.Name, m.Home.Id, m.Home.Name, m.Away.Id, m.Away.Name,
                        market.Name, [.. market.Selections.Select(s => (s.Id, s.Name, Math.Max(1.05f, s.Price)))]));
                }
            }
        }
        SqliteConnection.ClearAllPools();
        using var c = new SqliteConnection($"Data Source={Path.Combine(folder, GameServiceHost.DatabaseFileName)}");
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = "SELECT id FROM world_matches WHERE phase = 2";
        var finished = new List<int>();
        using (var r = q.ExecuteReader())
            while (r.Read()) finished.Add(r.GetInt32(0));
        // `Seed` takes `live[0]` as its template and draws from `finished` by random index, so
        // neither list may be empty.
        if (live.Count == 0 || finished.Count == 0) throw new InvalidOperationException("the new world has no live or no finished match");
        return (live, finished);
    }

    /// <summary>
    /// Players, their tickets and every ledger row those imply, straight into the file: a starting credit,
    /// the stake's debit, and for a settled winner or void its payout, so each wallet equals its ledger.
    /// </summary>
    private static void Seed(string db, List<LiveMatch> live, List<int> finished, int open, int settled, int players)
    {
        using var c = new SqliteConnection($"Data Source={db}");
        c.Open();
        // Turns off syncing for this connection to speed up the bulk insert; a crash would only
        // cost a temporary file. It's set before the transaction begins, because SQLite doesn't
        // allow the change inside one.
        Exec(c, "PRAGMA synchronous=OFF");
        // One transaction holds the whole seed, which avoids a commit per row and leaves nothing
        // behind if a step throws.
        using var tx = c.BeginTransaction();
        // The fixed seed repeats the same sequence of draws, so runs with equal inputs spread
        // their tickets alike.
        var rng = new Random(7);
        const long startChips = 1_000_000;
        var now = DateTime.UtcNow;
        string at = Iso(now);
        // New ids start after the highest one in the table, or at 1 if it's empty, so they can't
        // collide with existing rows.
        var firstPlayer = Scalar(c, tx, "SELECT COALESCE(MAX(id), 0) FROM players") + 1;
        // Chips start at 0 here and are set at the end, once the final balance is known.
        using var player = Command(c, tx, "INSERT INTO players (id, kind, nick_name, chips, created_at) VALUES ($id, 4, $name, 0, $at)");
        using var ledger = Command(c, tx, "INSERT INTO wallet_ledger (player_id, currency, delta, balance_after, reason, reference, created_at) VALUES ($p, 0, $d, $b, $r, $ref, $at)");
        using var bet = Command(c, tx, "INSERT INTO sportsbook_bets (id, player_id, bet_type, stake, total_price, status, payout, placed_at, settled_at) VALUES ($id, $p, 1, $stake, $price, $status, $payout, $at, $settled)");
        using var leg = Command(c, tx, """
            INSERT INTO sportsbook_bet_legs (bet_id, leg_no, match_id, selection_id, price, status, sport_id, kickoff, comp_name, market_name, sel_name, home_id, home_name, away_id, away_name)
            VALUES ($bet, 1, $match, $sel, $price, $status, $sport, $kickoff, $comp, $market, $selName, $homeId, $home, $awayId, $away)
            """);
        // Running balance by player offset: entry `i` belongs to player `firstPlayer + i`. It
        // supplies `balance_after` for each ledger row, so it must change before the row is
        // written.
        var balance = new long[players];
        for (var i = 0; i < players; i++)
        {
            Run(player, ("$id", firstPlayer + i), ("$name", "Guest " + (firstPlayer + i)), ("$at", at));
            balance[i] = startChips;
            Run(ledger, ("$p", firstPlayer + i), ("$d", startChips), ("$b", startChips), ("$r", "start"), ("$ref", DBNull.Value), ("$at", at));
        }
        long betId = Scalar(c, tx, "SELECT COALESCE(MAX(id), 0) FROM sportsbook_bets") + 1;
        // Settled tickets borrow this live match's names, kickoff and selections, and only their
        // match and selection ids point to a finished match.
        var template = live[0];
        // The first `open` passes write pending tickets and the rest settled ones; `betId` moves
        // on with each pass.
        for (var n = 0; n < open + settled; n++, betId++)
        {
            // For open tickets an even `n` takes `live[0]`, and an odd one draws from the others:
            // with five live matches `rng.Next(4)` gives 0 to 3, so index 1 to 4. A single live
            // match takes them all, as there is no index 1 to draw.
            bool isOpen = n < open;
            // Half the open tickets on one popular match, the rest spread over the others.
            var m = isOpen ? (n % 2 == 0 || live.Count == 1 ? live[0] : live[1 + rng.Next(live.Count - 1)]) : template;
            int matchId = isOpen ? m.Id : finished[rng.Next(finished.Count)];
            var (selId, selName, price) = m.Selections[rng.Next(m.Selections.Length)];
            // Moves the selection to the finished match while keeping its place within the match.
            // If there were 100 selections per match, 1203 (match 12, place 3) would become 703
            // for match 7.
            if (!isOpen) selId = matchId * SportsbookMatch.SelectionsPerMatch + (selId % SportsbookMatch.SelectionsPerMatch);
            int p = rng.Next(players);
            // The upper bound is exclusive, so stakes run from 1 to 10.
            int stake = 1 + rng.Next(10);
            string reference = "bet:" + betId.ToString(CultureInfo.InvariantCulture);
            // The debit comes before any payout, so the ledger reads in order: 1,000,000, a stake
            // of 3 leaves 999,997, and a payout of 5 brings 1,000,002.
            balance[p] -= stake;
            Run(ledger, ("$p", firstPlayer + p), ("$d", -stake), ("$b", balance[p]), ("$r", "bet"), ("$ref", reference), ("$at", at));
            // Settled tickets are won or lost with equal chance. The ticket has a single leg, so
            // the same status goes into both rows.
            int status = (int)(isOpen ? BetStatus.Pending : rng.Next(2) == 0 ? BetStatus.Won : BetStatus.Lost);
            // Null while open, 0 when lost, otherwise stake times price rounded down: 3 at 1.85 is
            // 5.55, so 5. The cast to decimal matters, since 1.9f widened to double lies just
            // under 1.9 and a stake of 10 would floor to 18 instead of 19.
            long? payout = isOpen ? null : status == (int)BetStatus.Won ? (long)Math.Floor(stake * (decimal)price) : 0;
            Run(bet, ("$id", betId), ("$p", firstPlayer + p), ("$stake", stake), ("$price", (double)price), ("$status", status),
                ("$payout", payout is { } v ? v : DBNull.Value), ("$at", at), ("$settled", isOpen ? DBNull.Value : at));
            Run(leg, ("$bet", betId), ("$match", matchId), ("$sel", selId), ("$price", (double)price), ("$status", status), ("$sport", m.SportId),
                ("$kickoff", Iso(m.Kickoff)), ("$comp", m.Competition), ("$market", m.Market), ("$selName", selName),
                ("$homeId", m.HomeId), ("$home", m.Home), ("$awayId", m.AwayId), ("$away", m.Away));
            // Comparing null with 0 is false, so open tickets skip this just as lost ones do, and
            // only winners get a credit row.
            if (payout > 0)
            {
                balance[p] += payout.Value;
                Run(ledger, ("$p", firstPlayer + p), ("$d", payout.Value), ("$b", balance[p]), ("$r", "bet-won"), ("$ref", reference), ("$at", at));
            }
        }
        // Gives each wallet the balance of its last ledger row.
        using var chips = Command(c, tx, "UPDATE players SET chips = $chips WHERE id = $id");
        for (var i = 0; i < players; i++) Run(chips, ("$chips", balance[i]), ("$id", firstPlayer + i));
        // The leaderboards' totals, as the settling writes would have kept them.
        using (var totals = Command(c, tx, """
            INSERT INTO board_totals (period, player_id, net, tickets)
                SELECT 'all', player_id, SUM(COALESCE(payout, 0) - stake), COUNT(*) FROM sportsbook_bets
                WHERE settled_at IS NOT NULL AND status IN (2, 3, 4) GROUP BY player_id
                ON CONFLICT (period, player_id) DO UPDATE SET net = net + excluded.net, tickets = tickets + excluded.tickets
            """))
            totals.ExecuteNonQuery();
        // The board totals are summed from the ticket rows, so they come after the last insert and
        // inside the same transaction. A stake of 3 that paid 5 adds 2 to a player's net, and a
        // lost one takes 3 away.
        tx.Commit();
        // Moves the log into the main file and empties it, so the child doesn't start with the
        // seed's log to work through and the file size reported afterwards includes the seeded
        // rows. It has to follow the commit, as a checkpoint can't run inside a write transaction.
        Exec(c, "PRAGMA wal_checkpoint(TRUNCATE)");
    }

    /// <summary>
    /// `ListeningMs`, `HealthMs` and `SettledMs` count from the child's start, the others from a
    /// later point. With the port open at 800 ms, the handshake at 850 and the login answered at
    /// 1,000, `HandshakeMs` is 50, `FirstLoginMs` 150 and `LoginAfterListenMs` 200.
    /// </summary>
    private sealed record Figures(double ListeningMs, double HandshakeMs, double FirstLoginMs, double LoginAfterListenMs, double HealthMs, double SettledMs, long PendingAtListen, int Logins, double SlowestLoginMs);

    private static async Task<Figures> MeasureRestartAsync(string folder, string db, TimeSpan down)
    {
        int port = FreePort();
        var self = Environment.ProcessPath!;
        // Standard input is redirected because closing it is how the parent asks the child to
        // stop.
        var info = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardInput = true };
        // When the program was launched through the `dotnet` host, the process path names the
        // host, which needs the assembly as its first argument.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(Restart).Assembly.Location);
        // The order must match what the "serve-restart" command expects. Hours are passed as whole
        // seconds, so 6 hours becomes 21600.
        foreach (var a in new[] { "serve-restart", folder, port.ToString(CultureInfo.InvariantCulture), ((long)down.TotalSeconds).ToString(CultureInfo.InvariantCulture) })
            info.ArgumentList.Add(a);
        // Taken before the process is created, so the runtime's own start-up counts in the
        // figures.
        var started = Stopwatch.GetTimestamp();
        using var child = Process.Start(info)!;
        double Since(long t) => Stopwatch.GetElapsedTime(started, t).TotalMilliseconds;
        try
        {
            // Health and the pending legs are watched from the side while the logins go on.
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
            // Polls until the first success and returns that moment. A refused connection or the
            // two-second timeout only means not ready yet, so both lead to another try. The loop
            // has no limit of its own; the wait near the end supplies one.
            var health = Task.Run(async () =>
            {
                while (true)
                {
                    try
                    {
                        if ((await http.GetAsync($"http://127.0.0.1:{port}/health")).IsSuccessStatusCode) return Stopwatch.GetTimestamp();
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                    {
                    }
                    await Task.Delay(20);
                }
            });

            // The port first, then the Socket.IO handshake (the namespace's connect answer), then the login.
            long listening;
            while (true)
            {
                if (Stopwatch.GetElapsedTime(started) > TimeSpan.FromMinutes(5)) throw new TimeoutException("the service did not listen");
                // Each try gets a new socket, because a failed one is disposed with its pass of
                // the loop.
                using var probe = new System.Net.Sockets.TcpClient();
                try
                {
                    await probe.ConnectAsync(System.Net.IPAddress.Loopback, port);
                    listening = Stopwatch.GetTimestamp();
                    break;
                }
                catch (System.Net.Sockets.SocketException)
                {
                    await Task.Delay(10);
                }
            }
            LoadClient? first = null;
            // An open port doesn't mean Socket.IO answers yet, so WebSocket failures and timeouts
            // are retried. Other exceptions end the run.
            while (first is null)
            {
                if (Stopwatch.GetElapsedTime(started) > TimeSpan.FromMinutes(10)) throw new TimeoutException("no Socket.IO handshake");
                try
                {
                    first = await LoadClient.ConnectAsync(port);
                }
                catch (Exception e) when (e is System.Net.WebSockets.WebSocketException or TimeoutException)
                {
                    await Task.Delay(10);
                }
            }
            var handshake = Stopwatch.GetTimestamp();
            // Counted between the handshake and the login, to show how much start-up work was
            // still waiting when the first guest arrived.
            long pendingAtListen = Pending(db);
            await first.RequestTextAsync("auth", Guest);
            var loggedIn = Stopwatch.GetTimestamp();
            double firstLogin = Stopwatch.GetElapsedTime(handshake, loggedIn).TotalMilliseconds;
            await first.DisposeAsync();

            // More guests, one after another, while the start-up settlement goes on.
            int logins = 0;
            double slowest = 0;
            long settledAt;
            // The count is checked before each login, so if the work is already done there are no
            // extra logins and the slowest time stays 0. The end is noticed only at a check, so
            // `settledAt` can trail the real moment by about one login and the 50 ms pause.
            while (true)
            {
                if (Pending(db) == 0)
                {
                    settledAt = Stopwatch.GetTimestamp();
                    break;
                }
                if (Stopwatch.GetElapsedTime(started) > TimeSpan.FromMinutes(10)) throw new TimeoutException("the start-up settlement did not end");
                await using var c = await LoadClient.ConnectAsync(port);
                var t0 = Stopwatch.GetTimestamp();
                await c.RequestTextAsync("auth", Guest);
                // Covers only the "auth" request; connecting happens before `t0`.
                slowest = Math.Max(slowest, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                logins++;
                await Task.Delay(50);
            }
            var healthy = await health.WaitAsync(TimeSpan.FromMinutes(5));
            return new Figures(Since(listening), Stopwatch.GetElapsedTime(listening, handshake).TotalMilliseconds, firstLogin,
                Stopwatch.GetElapsedTime(listening, loggedIn).TotalMilliseconds, Since(healthy), Since(settledAt), pendingAtListen, logins, slowest);
        }
        finally
        {
            // End of input lets the child shut down in order. If it's still running after 30
            // seconds, it's killed with its children. This runs after a timeout or failure as
            // well, so that the database is released before `RunAsync` deletes the folder.
            child.StandardInput.Close();
            if (!child.WaitForExit(30_000)) child.Kill(entireProcessTree: true);
        }
    }

    /// <summary>The child: the service on this folder with its clock <paramref name="shiftSeconds"/> ahead; stops at the end of its input.</summary>
    public static async Task ServeAsync(string folder, int port, long shiftSeconds)
    {
        // Runs in the child on the seeded folder and on the port chosen by the parent. Logging is
        // off here as in the first run, so log output doesn't weigh on the times.
        await using var host = new GameServiceHost(new GameServiceOptions
        {
            DataFolder = folder, ListenUrl = $"http://127.0.0.1:{port}", Time = new ShiftedClock(TimeSpan.FromSeconds(shiftSeconds)),
            ConfigureLogging = b => b.ClearProviders(), GuestAccountsPerDevicePerDay = int.MaxValue,
        });
        await host.StartAsync();
        // Lines that arrive are ignored; only the end of input, when the parent closes the pipe,
        // leaves the loop.
        while (await Console.In.ReadLineAsync() is not null)
        {
        }
        await host.StopAsync();
    }

    /// <summary>The wall clock moved ahead: the service comes back as if it had been down that long.</summary>
    private sealed class ShiftedClock(TimeSpan shift) : TimeProvider
    {
        /// <summary>
        /// Only the time of day moves: with a shift of 6 hours, 12:00 reads as 18:00. Timestamps
        /// and timers come from the base class and run at normal speed.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + shift;
    }

    /// <summary>
    /// Counts undecided legs in the file while the child works on it. The connection is read-only
    /// so that polling can't change the data, and unpooled so that no handle remains between polls.
    /// Each seeded ticket has one leg, so for those the count equals the open tickets.
    /// </summary>
    private static long Pending(string db)
    {
        using var c = new SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = "SELECT COUNT(*) FROM sportsbook_bet_legs WHERE status = " + (int)BetStatus.Pending;
        return (long)q.ExecuteScalar()!;
    }

    /// <summary>
    /// Labels the value as UTC without converting it, so callers must pass UTC times. The fixed
    /// width makes the texts sort in time order.
    /// </summary>
    private static string Iso(DateTime t) => DateTime.SpecifyKind(t, DateTimeKind.Utc).ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);

    /// <summary>
    /// Port 0 makes the system pick a free port. The listener is disposed on return, which frees
    /// the port for the child to bind.
    /// </summary>
    private static int FreePort()
    {
        using var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        return ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// The queries passed in use COALESCE, so an empty table gives 0 and not a null. The command
    /// must carry the open transaction, or the provider refuses to run it.
    /// </summary>
    private static long Scalar(SqliteConnection c, SqliteTransaction tx, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The caller disposes the command. Its parameters are left empty here, because the first `Run`
    /// creates them.
    /// </summary>
    private static SqliteCommand Command(SqliteConnection c, SqliteTransaction tx, string sql)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        return cmd;
    }

    private static void Run(SqliteCommand cmd, params (string Name, object Value)[] values)
    {
        // The first call creates the parameters from the names given, and later calls only replace
        // values by position. Each use of a command must therefore pass the same names in the same
        // order, or values would land in the wrong columns. A database null is passed as
        // `DBNull.Value`.
        if (cmd.Parameters.Count == 0)
            foreach (var (name, _) in values) cmd.Parameters.Add(new SqliteParameter(name, null));
        for (var i = 0; i < values.Length; i++) cmd.Parameters[i].Value = values[i].Value;
        cmd.ExecuteNonQuery();
    }
}
