/*
 * Stops the service and starts it again in the same process, to check that the simulated world,
 * its live matches and its tickets carry over. A shared fake clock and data folder link the two
 * runs: the folder holds what was saved, and the clock is moved between them to play the downtime.
 * At speed 60 one clock second is one match minute, which the tests use to predict where a match
 * should be. Catalogue reads are made under its Gate lock, while settling and saving are awaited
 * outside it. Background work is awaited through PastPlayed and Resumed before results that depend
 * on it are checked.
 */
using Dapper;
using Microsoft.Extensions.Time.Testing;
using Quorvane.Protocol;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Game;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.World;

public sealed class RestartTests : IAsyncLifetime
{
    private static readonly DateTimeOffset Start = new(2025, 3, 14, 18, 30, 0, TimeSpan.Zero);
    /// <summary>
    /// One instance serves both runs, so the second service sees the time that passed while the
    /// first was down.
    /// </summary>
    private readonly FakeTimeProvider _clock = new(Start);
    private readonly string _folder = TestService.NewDataFolder();

    public Task InitializeAsync() => Task.CompletedTask;

    public Task DisposeAsync()
    {
        // Pooled connections can keep the database file open after the service has stopped, so
        // they are cleared before the folder is deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
        return Task.CompletedTask;
    }

    /// <summary>
    /// Every call uses the same folder and clock, so a second call is a restart and not a new
    /// world. The small world keeps starts short: 0.005 days back is 7.2 minutes and 0.01 days
    /// ahead is 14.4 minutes.
    /// </summary>
    private Task<TestService> StartAsync() => TestService.StartAsync(o =>
    {
        o.Time = _clock;
        o.SimulationSpeed = 60;
        o.World = new WorldOptions { DaysBack = 0.005, DaysAhead = 0.01 };
    }, _folder);

    private static SportsbookModule Sportsbook(TestService s) => s.Host.Services.GetModule<SportsbookModule>();

    /// <summary>A live football match early enough to still be running after the stop, with its result market open.</summary>
    private static (int MatchId, Selection Pick) LiveMatch(TestService s)
    {
        var catalogue = Sportsbook(s).Catalogue;
        // The lock is held for the whole search, so the match and its market are read in one
        // consistent state.
        lock (catalogue.Gate)
        {
            foreach (var c in catalogue.Competitions.Where(c => c.Sport.SportId == 1))
                foreach (var m in c.Matches.Where(m => m.Phase == MatchPhase.Live && m.Elapsed < 30 && !m.IsSuspended))
                {
                    var market = catalogue.ToWire(m, withMarkets: true).markets!.Values.First(x => x.marketTypeId == MarketTypes.Winner);
                    // All outcomes must be open and priced above 1, otherwise the search goes on
                    // to the next match; this keeps the bet that follows from being refused.
                    if (!market.isSuspended && market.selections!.Values.All(x => !x.isSuspended && x.price > 1))
                        return (m.Id, market.selections.Values.First());
                }
        }
        throw new InvalidOperationException("no live football match");
    }

    private static async Task<int> BetAsync(TestClient client, int matchId, Selection pick, int amount)
    {
        var slip = new Params { type = 1, amount = amount, bets = [new Bet { matchId = matchId, event_id = pick.id, price = pick.price }] };
        var answer = WireJson.Deserialize<BetResponse>(await client.EmitRawAsync(WireEvents.Action,
            "{\"request\":\"doBet\",\"data\":" + WireJson.Serialize(slip) + ",\"description\":null}"))!;
        Assert.Equal(0, answer.code);
        return amount;
    }

    private static async Task<List<HistoryResponseData>> HistoryAsync(TestClient client) =>
        WireJson.Deserialize<List<HistoryResponseData>>(await client.EmitRawAsync(WireEvents.Action, "{\"request\":\"betHistory\",\"data\":{\"type\":1,\"page\":0},\"description\":null}"))!;

    [Theory]
    [InlineData(5)]
    [InlineData(300)]
    public async Task ALiveMatchResumesAfterARestartAndItsTicketsSettleOnce(int downSeconds)
    {
        // Declared outside the first service's block, because these values are compared with the
        // second service after the first has been disposed.
        int matchId;
        string token;
        double elapsed;
        int goals;
        List<MatchEvent> events;
        await using (var first = await StartAsync())
        {
            var client = await first.ConnectAsync();
            var user = await Logins.GuestAsync(client);
            token = user.token!;
            (matchId, var pick) = LiveMatch(first);
            await BetAsync(client, matchId, pick, 40);
            await client.DisposeAsync();
            var catalogue = Sportsbook(first).Catalogue;
            // Score, time and events are read under one lock, and the events are copied into a new
            // list so that later play cannot add to it.
            lock (catalogue.Gate)
            {
                var m = catalogue.Find(matchId)!;
                (elapsed, goals, events) = (m.Elapsed, m.HomeScore + m.AwayScore, [.. m.Record.Events]);
            }
        }

        // Five seconds at 60 times real speed are five match minutes; 300 seconds end the match while down.
        _clock.Advance(TimeSpan.FromSeconds(downSeconds));
        // Started after the clock has moved, so the service finds the downtime already past when
        // it loads the world.
        await using var second = await StartAsync();
        var again = await second.ConnectAsync();
        await using var _ = again;
        Assert.Equal(0, (await again.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(token))).code);
        var sportsbook = Sportsbook(second);
        bool ended;
        lock (sportsbook.Catalogue.Gate)
        {
            var m = sportsbook.Catalogue.Find(matchId);
            // A match that has left the catalogue counts as ended, just like one that is still
            // there but no longer open.
            ended = m is not { IsOpen: true };
            if (!ended)
            {
                Assert.Equal(MatchPhase.Live, m!.Phase);
                // One match minute per second down: a match stopped at 20.0 must be between 23.5
                // and 26.5 after five seconds.
                Assert.InRange(m.Elapsed, elapsed + downSeconds - 1.5, elapsed + downSeconds + 1.5);
            }
        }
        // What happened before the stop stays as it was; play goes on from there, score and events agreeing.
        var stats = second.Host.Services.GetModule<Features.Statistics.StatisticsModule>().Stats;
        var shown = stats.MatchById(new Stats { matchId = matchId }).Match!;
        var goalsNow = int.Parse(shown.HomeScore!, System.Globalization.CultureInfo.InvariantCulture) + int.Parse(shown.AwayScore!, System.Globalization.CultureInfo.InvariantCulture);
        // Goals may be added during the downtime but not lost, and the score must equal the number
        // of goal events shown.
        Assert.True(goalsNow >= goals);
        Assert.Equal(goalsNow, shown.MatchEvents!.Count(e => e.TypeName == "Goal"));
        // Compares the earlier events with the same number from the start of the new list, so new
        // events may follow but none may change or slip in between.
        Assert.Equal(events.Select(e => (MatchRecord.NameOf(e.Kind), e.Name1, e.IsHome)),
            shown.MatchEvents!.Take(events.Count).Select(e => (e.TypeName!, e.EntityName1, e.IsHome)));
        Assert.Equal(downSeconds >= 300, ended);
        // What ended while the service was down is settled in the background once players are served.
        await sportsbook.Resumed;
        if (!ended)
        {
            // The match is still running, so the ticket must have survived the restart undecided.
            Assert.Equal(BetStatus.Pending, (await HistoryAsync(again))[0].bets![0].status);
            // Plays on in steps of five match minutes until the match closes. The limit of 400
            // steps stops the loop from running forever; if it were reached, the pending check
            // below would fail.
            for (int i = 0; i < 400; i++)
            {
                _clock.Advance(TimeSpan.FromSeconds(5));
                await sportsbook.Loop.TickAsync();
                lock (sportsbook.Catalogue.Gate) if (sportsbook.Catalogue.Find(matchId) is not { IsOpen: true }) break;
            }
        }
        var ticket = (await HistoryAsync(again))[0];
        Assert.NotEqual(BetStatus.Pending, ticket.bets![0].status);
        // A second settlement attempt pays nothing more.
        SportsbookMatch? done;
        lock (sportsbook.Catalogue.Gate) done = sportsbook.Catalogue.Find(matchId);
        // Settling is awaited, and C# does not allow await inside a lock, so the match is fetched
        // under the lock and settled after it. It may have left the catalogue already, in which
        // case there is nothing to repeat.
        if (done is not null) await sportsbook.SettleAsync(done);
        var db = second.Host.Services.Database;
        await db.ReadAsync(c =>
        {
            WorldChecks.WalletsEqualLedgers(c);
            WorldChecks.EveryTicketSettledAtMostOnce(c);
            return 0;
        });
        long rows = await db.ReadAsync(c => c.ExecuteScalar<long>("SELECT COUNT(*) FROM sportsbook_bets WHERE status = @s", new { s = (int)BetStatus.Pending }));
        Assert.Equal(0, rows);
    }

    [Fact]
    public async Task ASaveWritesOnlyTheMatchesThatChangedSinceTheLastOne()
    {
        await using var service = await StartAsync();
        var sportsbook = Sportsbook(service);
        // Both background jobs can still be changing matches after the start, so they must finish
        // before the first save sets the baseline.
        await sportsbook.PastPlayed;
        await sportsbook.Resumed;
        var db = service.Host.Services.Database;
        await sportsbook.SaveWorldAsync();

        // A millisecond later (no timer is due): nothing changed, so no row carries the new stamp.
        _clock.Advance(TimeSpan.FromMilliseconds(1));
        // Changed rows would be stamped with this exact time. The clock has moved since the first
        // save, so rows written then carry a different stamp and cannot be counted by mistake.
        string second = BetStore.Iso(_clock.GetUtcNow().UtcDateTime);
        // Taken before the idle save and compared only after play has moved on, so it does not
        // claim that an idle save commits nothing.
        long writes = db.CommittedWriteCount;
        await sportsbook.SaveWorldAsync();
        Assert.Equal(0L, await db.ReadAsync(c => c.ExecuteScalar<long>("SELECT COUNT(*) FROM world_matches WHERE updated_at = @second", new { second })));

        // Play moves on: a live match's stored state follows it again.
        var (matchId, _) = LiveMatch(service);
        Task<string?> StoredState() => db.ReadAsync(c => c.ExecuteScalar<string?>("SELECT state FROM world_matches WHERE id = @matchId", new { matchId }));
        string? before = await StoredState();
        // Five seconds are five match minutes, enough to change the stored state of the live
        // match; the tick plays them and the save writes them.
        _clock.Advance(TimeSpan.FromSeconds(5));
        await sportsbook.Loop.TickAsync();
        await sportsbook.SaveWorldAsync();
        Assert.True(db.CommittedWriteCount > writes, "nothing was saved after play moved on");
        Assert.NotEqual(before, await StoredState());
    }

    [Fact]
    public async Task TheSameWorldComesBackAndItsPastIsKept()
    {
        List<int> ids;
        DateTime created;
        await using (var first = await StartAsync())
        {
            // The generated past is stored in the background, so stopping earlier could leave
            // fewer finished matches than the last check needs.
            await Sportsbook(first).PastPlayed;
            created = Sportsbook(first).WorldStart;
            var catalogue = Sportsbook(first).Catalogue;
            // ToList runs the query while the lock is held; a lazy query would read the catalogue
            // after the lock was released.
            lock (catalogue.Gate) ids = catalogue.Competitions.SelectMany(c => c.Matches.Where(m => m.IsOpen)).Select(m => m.Id).ToList();
        }
        _clock.Advance(TimeSpan.FromSeconds(1));
        await using var second = await StartAsync();
        Assert.Equal(created, Sportsbook(second).WorldStart);
        var again = Sportsbook(second).Catalogue;
        // Matches that were open before the stop must be found by the same ids, so a newly
        // generated world would not pass.
        lock (again.Gate) Assert.All(ids, id => Assert.NotNull(again.Find(id)));
        long finished = await second.Host.Services.Database.ReadAsync(c => c.ExecuteScalar<long>("SELECT COUNT(*) FROM world_matches WHERE phase = 2"));
        Assert.True(finished > 32, "the past was not stored");
    }
}
