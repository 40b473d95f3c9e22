/*
 * Checks wallets, ticket settlement, tournament prizes and write scopes on a real PostgreSQL while
 * two nodes work at once. TwoNodesAsync opens two Database objects on one new database, migrates
 * both and keeps them in _nodes for Dispose. The tests then spread tasks over both nodes and
 * compare balances, ledger rows and after-commit work with exact numbers. Changes go through
 * WriteAsync, whose scope carries the connection and transaction that SQL and wallet calls share.
 * One test starts the whole service instead and reads its log.
 */
using System.Collections.Concurrent;
using Dapper;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;
using Quorvane.Protocol;
using Quorvane.Server.Domain.Wallet;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Storage;
using Quorvane.Server.Tests.World;
using Quorvane.TestSupport;

namespace Quorvane.Server.Tests.Storage;

/// <summary>
/// Two <see cref="Database"/> instances on one PostgreSQL database stand for two service nodes:
/// their writes run side by side, and money still moves exactly once.
/// </summary>
public sealed class PostgresStorageTests : IDisposable
{
    private const string NoPostgres = "PostgreSQL is not installed (apt-get install postgresql)";
    /// <summary>
    /// The SQLite script is empty because these tests run on PostgreSQL only. The primary key lets
    /// a test break a write by inserting the same n twice.
    /// </summary>
    private static readonly Migration Rows = new("test-001-rows", "", "CREATE TABLE rows (n BIGINT PRIMARY KEY, note TEXT NOT NULL)");
    private readonly List<Database> _nodes = [];

    public void Dispose()
    {
        foreach (var node in _nodes) node.Dispose();
    }

    /// <summary>Two nodes on a fresh database, migrated at the same time (the advisory lock lets one apply each step).</summary>
    private async Task<(Database A, Database B)> TwoNodesAsync(params Migration[] extra)
    {
        Skip.If(PostgresServer.BinFolder is null, NoPostgres);
        var connection = PostgresServer.Shared.CreateDatabase("pg");
        var a = Database.Postgres(connection, NullLogger.Instance);
        var b = Database.Postgres(connection, NullLogger.Instance);
        // Registered before migrating, so Dispose also closes the nodes when a migration fails.
        _nodes.Add(a);
        _nodes.Add(b);
        Migration[] all = [.. CoreMigrations.All, BetStore.Schema, .. extra];
        // Migrate is synchronous, so each call needs its own thread for the two to overlap.
        await Task.WhenAll(Task.Run(() => a.Migrate(all)), Task.Run(() => b.Migrate(all)));
        // A step that was skipped or recorded twice would change this count.
        Assert.Equal(all.Length, await a.ReadAsync(c => c.ExecuteScalar<long>("SELECT COUNT(*) FROM schema_migrations")));
        return (a, b);
    }

    /// <summary>
    /// The starting chips go through the wallet in the transaction that creates the player, so the
    /// balance has a ledger row behind it from the start. Chips written straight into players would
    /// break the later check of wallets against ledgers.
    /// </summary>
    private static Task<int> NewPlayerAsync(Database db, Wallet wallet, int chips) => db.WriteAsync(scope =>
    {
        int id = (int)scope.Connection.ExecuteScalar<long>(
            "INSERT INTO players (kind, nick_name, created_at) VALUES (0, 'p', '2026-01-01T00:00:00.0000000Z') RETURNING id", transaction: scope.Transaction);
        wallet.Credit(scope, id, Currency.Chips, chips, "test-start");
        return id;
    });

    [SkippableFact]
    public async Task AServiceOnPostgresServesPlayersAndNeverLogsTheConnectionPassword()
    {
        Skip.If(PostgresServer.BinFolder is null, NoPostgres);
        // Loopback trusts every login here, so the password is only carried, never checked.
        var connection = PostgresServer.Shared.CreateDatabase("svc") + ";Password=pw-never-shown";
        var log = new Support.ListLogger();
        await using var service = await Support.TestService.StartAsync(o =>
        {
            o.Storage = StorageKind.Postgres;
            o.PostgresConnection = connection;
            o.ConfigureLogging = b => b.AddProvider(log);
        });
        Assert.Equal(StorageKind.Postgres, service.Host.Services.Database.Kind);
        await using var client = await service.ConnectAsync();
        var guest = await Support.Logins.GuestAsync(client);
        Assert.Equal(500, (await service.Host.Services.Wallet.GetBalancesAsync(guest.playerId)).Chips);
        // This line shows that the log was captured at all; without it, an empty log would pass
        // the password check below.
        Assert.Contains(log.Lines, l => l.Contains("PostgreSQL database", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Contains("pw-never-shown", StringComparison.Ordinal));
    }

    [SkippableFact]
    public async Task DebitsOfOneWalletThroughTwoNodesEndOnTheExactBalance()
    {
        var (a, b) = await TwoNodesAsync();
        // One wallet per node, each built on that node's Database.
        var (walletA, walletB) = (new Wallet(a, TimeProvider.System), new Wallet(b, TimeProvider.System));
        int player = await NewPlayerAsync(a, walletA, 1000);

        // 300 debits of 7 chips against 1000: exactly 142 fit, whichever node takes them.
        var debits = Enumerable.Range(0, 300).Select(i => Task.Run(async () =>
        {
            // Even debits go through node a, odd ones through node b, with the wallet and the
            // database always taken from the same node.
            var (db, wallet) = i % 2 == 0 ? (a, walletA) : (b, walletB);
            try
            {
                await db.WriteAsync(scope => wallet.Debit(scope, player, Currency.Chips, 7, "test-debit"));
                return true;
            }
            catch (InsufficientFundsException)
            {
                // Only a lack of funds counts as a refusal; another exception reaches Task.WhenAll
                // and fails the test.
                return false;
            }
        })).ToArray();
        var accepted = (await Task.WhenAll(debits)).Count(ok => ok);

        // 142 * 7 = 994 leaves 6 chips, too few for another 7. A lost update between the nodes
        // would let more debits through or leave another balance.
        Assert.Equal(142, accepted);
        Assert.Equal(1000 - 142 * 7, (await walletB.GetBalancesAsync(player)).Chips);
        await a.ReadAsync(c =>
        {
            WorldChecks.WalletsEqualLedgers(c);
            return 0;
        });
    }

    [SkippableFact]
    public async Task AMatchSettledByTwoNodesAtOncePaysEveryTicketOnce()
    {
        var (a, b) = await TwoNodesAsync();
        var (walletA, walletB) = (new Wallet(a, TimeProvider.System), new Wallet(b, TimeProvider.System));
        const int matchId = 77, won = 1001, lost = 1002;
        var players = new List<int>();
        for (int i = 0; i < 20; i++)
        {
            int id = await NewPlayerAsync(a, walletA, 100);
            players.Add(id);
            // Players at even positions back the selection that wins, the others the one that
            // loses.
            int selection = i % 2 == 0 ? won : lost;
            // The bet, its leg and the debit of the stake share one transaction, so no ticket
            // exists without its ledger row. The bet's id becomes the debit's reference.
            await a.WriteAsync(scope =>
            {
                long bet = scope.Connection.ExecuteScalar<long>("""
                    INSERT INTO sportsbook_bets (player_id, bet_type, stake, total_price, status, placed_at)
                    VALUES (@id, 1, 10, 2.5, @pending, '2026-01-01T00:00:00.000Z') RETURNING id
                    """, new { id, pending = (int)BetStatus.Pending }, scope.Transaction);
                scope.Connection.Execute("""
                    INSERT INTO sportsbook_bet_legs (bet_id, leg_no, match_id, selection_id, price, status, sport_id, kickoff,
                        comp_name, market_name, sel_name, home_id, home_name, away_id, away_name)
                    VALUES (@bet, 1, @matchId, @selection, 2.5, @pending, 1, '2026-01-01T00:00:00.000Z', 'c', 'm', 's', 1, 'h', 2, 'a')
                    """, new { bet, matchId, selection, pending = (int)BetStatus.Pending }, scope.Transaction);
                walletA.Debit(scope, id, Currency.Chips, 10, "bet", "bet:" + bet);
                return bet;
            });
        }

        var outcomes = new Dictionary<int, LegOutcome> { [won] = LegOutcome.Won, [lost] = LegOutcome.Lost };
        var settleA = new Settlement(a, walletA, TimeProvider.System, 1_000_000);
        var settleB = new Settlement(b, walletB, TimeProvider.System, 1_000_000);
        // Eight calls, four per node, compete for the same 20 tickets.
        var attempts = Enumerable.Range(0, 8).Select(i => Task.Run(() => (i % 2 == 0 ? settleA : settleB).SettleMatchAsync(matchId, outcomes))).ToArray();
        // Each call returns how many tickets it settled itself, so the sum is 20 however the
        // tickets were shared out; one settled twice would push it higher.
        int settled = (await Task.WhenAll(attempts)).Sum();

        Assert.Equal(20, settled);
        // Each player holds 100 - 10 = 90 after the stake. A winner gets 10 * 2.5 = 25 on top,
        // which makes 115.
        for (int i = 0; i < players.Count; i++)
            Assert.Equal(i % 2 == 0 ? 115 : 90, (await walletB.GetBalancesAsync(players[i])).Chips);
        await b.ReadAsync(c =>
        {
            WorldChecks.WalletsEqualLedgers(c);
            WorldChecks.EveryTicketSettledAtMostOnce(c);
            return 0;
        });

        // Past the settled flag, the ledger's key itself refuses a second payment of a ticket.
        long firstBet = await a.ReadAsync(c => c.ExecuteScalar<long>("SELECT MIN(id) FROM sportsbook_bets"));
        // The lowest bet id belongs to players[0], who won, so this credit repeats the reason and
        // reference of a payment already in the ledger. The unique violation rolls the write back,
        // and the balance stays at 115.
        var twice = await Assert.ThrowsAsync<PostgresException>(() =>
            b.WriteAsync(scope => walletB.Credit(scope, players[0], Currency.Chips, 25, "bet-won", "bet:" + firstBet)));
        Assert.Equal(PostgresErrorCodes.UniqueViolation, twice.SqlState);
        Assert.Equal(115, (await walletA.GetBalancesAsync(players[0])).Chips);
    }

    [SkippableFact]
    public async Task ATournamentPaidByTwoNodesAtOncePaysEachRankOnce()
    {
        var (a, b) = await TwoNodesAsync(Features.Tournaments.TournamentStore.Schema, Features.Tournaments.BoardTotals.Schema);
        // Both nodes share this clock, so they agree on whether the tournament is over; it stands
        // still until the test moves it.
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(new DateTimeOffset(2026, 3, 2, 10, 15, 0, TimeSpan.Zero));
        var (walletA, walletB) = (new Wallet(a, clock), new Wallet(b, clock));
        var options = new Features.Tournaments.TournamentsOptions();
        var (nodeA, nodeB) = (new Features.Tournaments.TournamentService(a, walletA, clock, options), new Features.Tournaments.TournamentService(b, walletB, clock, options));
        var now = clock.GetUtcNow().UtcDateTime;
        // Picks a tournament that a new player can join free and without VIP status, that is
        // running now and that has prizes to pay.
        var open = (await nodeA.EnsureProgrammeAsync())
            .First(t => t.EntryFee == 0 && t.VipStatus == 0 && t.Start <= now && now < t.End && t.PrizeList.Count > 0);
        var players = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            int id = await NewPlayerAsync(a, walletA, 100);
            players.Add(id);
            // Entry is free and the ticket below is inserted without a wallet call, so each
            // balance stays at 100 until prizes are paid. Player 0 gets a payout of 20 for a stake
            // of 10, player 4 a payout of 60, so their nets are 10 and 50.
            Assert.Equal(Features.Tournaments.TournamentRefusal.None, (await (i % 2 == 0 ? nodeA : nodeB).JoinAsync(id, (int)open.Id)).Refusal);
            // A won ticket inside the tournament, settled before its end: player i nets 10 * (i + 1).
            await a.WriteAsync(scope => scope.Connection.Execute("""
                INSERT INTO sportsbook_bets (player_id, bet_type, stake, total_price, status, payout, placed_at, settled_at)
                VALUES (@id, 1, 10, 2, @won, @payout, @placed, @settled)
                """, new
            {
                id, won = (int)BetStatus.Won, payout = 20 + 10 * i,
                placed = Features.Tournaments.TournamentStore.Iso(now.AddSeconds(30)), settled = Features.Tournaments.TournamentStore.Iso(now.AddSeconds(40)),
            }, scope.Transaction));
        }
        // The clock must pass the end before FinishAsync is called, since the nodes read the time
        // from it.
        clock.SetUtcNow(open.End.AddMinutes(1));

        var attempts = Enumerable.Range(0, 6).Select(i => Task.Run(() => (i % 2 == 0 ? nodeA : nodeB).FinishAsync((int)open.Id))).ToArray();
        // Three calls per node compete, and exactly one may report that it finished the
        // tournament.
        Assert.Equal(1, (await Task.WhenAll(attempts)).Count(marked => marked));

        var prizes = open.PrizeList;
        // Ranks are limited by both prizes and players: 3 prizes give 3 paid ranks, 10 prizes give
        // 5.
        int ranks = Math.Min(prizes.Count, players.Count);
        Assert.Equal(ranks, await b.ReadAsync(c => c.ExecuteScalar<long>("SELECT COUNT(*) FROM tournament_prizes WHERE tournament_id = @id", new { id = open.Id })));
        // A rank gets one ledger row for each currency in its prize, so one with chips and gems
        // but no VIP coin counts as 2.
        int credits = prizes.Take(ranks).Sum(p => (p.Chips > 0 ? 1 : 0) + (p.Gems > 0 ? 1 : 0) + (p.VipCoin > 0 ? 1 : 0));
        Assert.Equal(credits, await b.ReadAsync(c => c.ExecuteScalar<long>("SELECT COUNT(*) FROM wallet_ledger WHERE reason = 'tournament-prize'")));
        // The best net (the last player) takes the first prize.
        Assert.Equal(100 + prizes[0].Chips, (await walletA.GetBalancesAsync(players[^1])).Chips);
        await a.ReadAsync(c =>
        {
            WorldChecks.WalletsEqualLedgers(c);
            return 0;
        });
    }

    [SkippableFact]
    public async Task AFailingWriteRollsBackAloneWhileTheOthersCommit()
    {
        var (a, b) = await TwoNodesAsync(Rows);
        var afterCommit = new ConcurrentBag<int>();
        // ToArray starts all 40 writes before the first is awaited. Remainders 3 and 7 are odd, so
        // the failing writes all run on node b, beside good ones such as 1, 5 and 9.
        var writes = Enumerable.Range(0, 40).Select(n => (n % 2 == 0 ? a : b).WriteAsync(scope =>
        {
            scope.Connection.Execute("INSERT INTO rows (n, note) VALUES (@n, 'first')", new { n }, scope.Transaction);
            // Registered before either failure below, so the final check also shows that a
            // rolled-back write drops its after-commit work.
            scope.AfterCommit(() =>
            {
                afterCommit.Add(n);
                return Task.CompletedTask;
            });
            if (n % 10 == 3) throw new InvalidOperationException($"write {n} refused");
            // A broken key half-way undoes the write's earlier insert too.
            if (n % 10 == 7) scope.Connection.Execute("INSERT INTO rows (n, note) VALUES (@n, 'again')", new { n }, scope.Transaction);
            return n;
        })).ToArray();

        for (int n = 0; n < writes.Length; n++)
        {
            if (n % 10 == 3) await Assert.ThrowsAsync<InvalidOperationException>(() => writes[n]);
            else if (n % 10 == 7) Assert.True(Sql.IsConstraintViolation(await Assert.ThrowsAsync<PostgresException>(() => writes[n])));
            else Assert.Equal(n, await writes[n]);
        }
        // Two of every ten writes fail, which leaves 32 of the 40, both as rows and as
        // after-commit calls.
        var expected = Enumerable.Range(0, 40).Where(n => n % 10 is not (3 or 7)).ToArray();
        Assert.Equal(expected, await b.ReadAsync(c => c.Query<int>("SELECT n FROM rows ORDER BY n").ToArray()));
        Assert.Equal(expected, afterCommit.Order().ToArray());
    }

    [SkippableFact]
    public async Task AWriteThatLosesADeadlockRunsAgainOnAFreshScope()
    {
        var (a, b) = await TwoNodesAsync(Rows);
        await a.WriteAsync(scope => scope.Connection.Execute("INSERT INTO rows (n, note) VALUES (1, ''), (2, '')", transaction: scope.Transaction));
        // With inline continuations, SetResult could run the other write's blocking UPDATE on this
        // thread. That UPDATE would wait for a row this write holds, while this write could not go
        // on to ask for its second row, so PostgreSQL would see no deadlock to break.
        var aLocked = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var bLocked = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var afterCommit = new ConcurrentQueue<string>();
        int attempts = 0;

        // Each takes one row, waits for the other to take the other row, then asks for it: a deadlock
        // that PostgreSQL breaks by failing one of them.
        Task<int> Crossing(Database db, string name, int first, int second, TaskCompletionSource mine, TaskCompletionSource theirs) => db.WriteAsync(async scope =>
        {
            int attempt = Interlocked.Increment(ref attempts);
            // A repeated run must get a new scope; an item left by the failed attempt would fail
            // here.
            Assert.Empty(scope.Items);
            scope.Items["attempt"] = attempt;
            // The label is read from the scope when the action runs, so it tells which attempt's
            // action was kept.
            scope.AfterCommit(() =>
            {
                afterCommit.Enqueue($"{name}{scope.Items["attempt"]}");
                return Task.CompletedTask;
            });
            scope.Connection.Execute("UPDATE rows SET note = note || @name WHERE n = @first", new { name, first }, scope.Transaction);
            // On a repeated run the signal is already set: a second SetResult would throw, and
            // there is no longer a partner to wait for.
            if (!mine.Task.IsCompleted)
            {
                mine.SetResult();
                await theirs.Task;
            }
            scope.Connection.Execute("UPDATE rows SET note = note || @name WHERE n = @second", new { name, second }, scope.Transaction);
            return attempt;
        });

        // The UPDATE calls block, so each write starts on its own thread. The row order is
        // crossed: a takes 1 then 2, b takes 2 then 1.
        var fromA = Task.Run(() => Crossing(a, "a", 1, 2, aLocked, bLocked));
        var fromB = Task.Run(() => Crossing(b, "b", 2, 1, bLocked, aLocked));
        await Task.WhenAll(fromA, fromB);

        // Two first runs and one repeat by the loser.
        Assert.Equal(3, attempts);
        // Each write's changes are in once, and each ran its after-commit work once, from its last attempt.
        var notes = await a.ReadAsync(c => c.Query<string>("SELECT note FROM rows ORDER BY n").ToArray());
        // Either write may append first, so the letters are sorted before comparing; a change
        // applied twice would give "aab" or "abb".
        Assert.All(notes, note => Assert.Equal("ab", string.Concat(note.Order())));
        Assert.Equal(2, afterCommit.Count);
        // The awaited result is the number of the attempt that committed. If a runs as 1, b as 2
        // and a loses, a repeats as 3, and the queue must hold "a3" and "b2".
        Assert.Contains($"a{await fromA}", afterCommit);
        Assert.Contains($"b{await fromB}", afterCommit);
    }
}
