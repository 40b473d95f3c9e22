/*
 * Places bets through connected clients and checks the answer, the chips, the ledger and the
 * stored tickets against each other. The slips are built from live matches in the catalogue, with
 * helpers inherited from SportsbookService. Refused slips must leave all of these untouched, while
 * accepted ones take the stake at once and pay when the match is settled. Settlement is driven
 * either by running matches to their end or by handing an outcome to the settlement directly. The
 * remaining tests cover price changes, progress, simultaneous bets on one wallet and the history
 * pages.
 */
using Quorvane.Protocol;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Sportsbook;

public sealed class BettingTests : SportsbookService
{
    /// <summary>
    /// A refusal has code 1 on the answer itself, and the particular reason is the name inside
    /// error.
    /// </summary>
    private static void AssertRefused(string answer, string name)
    {
        var response = WireJson.Deserialize<BetResponse>(answer)!;
        Assert.Equal(1, response.code);
        Assert.NotNull(response.error);
        Assert.Equal(name, response.error!.name);
        Assert.False(string.IsNullOrEmpty(response.error.description));
    }

    [Theory]
    [InlineData("no lines", "INVALID_BET")]
    [InlineData("data null", "INVALID_BET")]
    [InlineData("data of the wrong shape", "INVALID_BET")]
    [InlineData("21 lines", "TOO_MANY_SELECTIONS")]
    [InlineData("type 1 with two lines", "WRONG_BET_TYPE")]
    [InlineData("type 2 with one line", "WRONG_BET_TYPE")]
    [InlineData("type 3", "WRONG_BET_TYPE")]
    [InlineData("amount 0", "INVALID_AMOUNT")]
    [InlineData("amount negative", "INVALID_AMOUNT")]
    [InlineData("amount above the balance", "INSUFFICIENT_FUNDS")]
    [InlineData("unknown selection", "UNKNOWN_SELECTION")]
    [InlineData("negative selection", "UNKNOWN_SELECTION")]
    [InlineData("selection of another match", "MATCH_MISMATCH")]
    [InlineData("finished match", "MATCH_CLOSED")]
    [InlineData("suspended selection", "SUSPENDED")]
    [InlineData("price far above the current one", "PRICE_CHANGED")]
    [InlineData("price 1 or less", "INVALID_PRICE")]
    [InlineData("price that rounds to 1", "INVALID_PRICE")]
    [InlineData("two legs of one match", "SAME_MATCH_SELECTIONS")]
    [InlineData("same selection twice", "DUPLICATE_SELECTION")]
    public async Task RefusalsLeaveTheBalanceAndTheBooksAsTheyWere(string slipCase, string refusal)
    {
        var (client, user) = await GuestAsync();
        await using var _ = client;
        // Two different matches are needed so that the multiples among the cases break just the
        // rule they are meant to break.
        var live = LiveFootball(2);
        var a = ResultMarket(live[0]).selections!.Values.ToList();
        var b = ResultMarket(live[1]).selections!.Values.ToList();
        int before = await ChipsAsync(user.playerId);
        // The ledger is read before the slip is sent, so that an entry and its reversal, which
        // would leave the chips equal, can still be noticed.
        var ledgerBefore = await LedgerAsync(user.playerId);

        // The slips need ids and prices of the running catalogue, so each case name is turned into
        // one here. Some break two rules and so fix the order of the checks: the 21 lines all
        // belong to one match, yet the number of lines must be reported, and the same selection
        // twice is a duplicate before it is a same-match pair. Dividing by 0.85 turns a price of
        // 2.00 into about 2.35. The float 1.0000001 is above 1 until it is rounded.
        string answer = slipCase switch
        {
            "no lines" => await DoBetAsync(client, new Params { type = 1, amount = 10, bets = [] }),
            "data null" => await DoBetAsync(client, null),
            "data of the wrong shape" => await client.EmitRawAsync(WireEvents.Action, Envelope(WireRequests.DoBet, """{"type":"one","bets":{"x":1},"amount":[10]}""")),
            "21 lines" => await DoBetAsync(client, new Params { type = 2, amount = 10, bets = Enumerable.Range(0, 21).Select(i => new Bet { matchId = live[0].id, event_id = live[0].id * 200 + i, price = 2 }).ToList() }),
            "type 1 with two lines" => await DoBetAsync(client, Retype(Slip(10, a[0], b[0]), 1)),
            "type 2 with one line" => await DoBetAsync(client, Retype(Slip(10, a[0]), 2)),
            "type 3" => await DoBetAsync(client, Retype(Slip(10, a[0], b[0]), 3)),
            "amount 0" => await DoBetAsync(client, Slip(0, a[0])),
            "amount negative" => await DoBetAsync(client, Slip(-50, a[0])),
            "amount above the balance" => await DoBetAsync(client, Slip(before + 1, a[0])),
            "unknown selection" => await DoBetAsync(client, new Params { type = 1, amount = 10, bets = [new Bet { matchId = 99_999, event_id = 99_999 * 200 + 3, price = 2 }] }),
            "negative selection" => await DoBetAsync(client, new Params { type = 1, amount = 10, bets = [new Bet { matchId = -1, event_id = -400, price = 2 }] }),
            "selection of another match" => await DoBetAsync(client, new Params { type = 1, amount = 10, bets = [new Bet { matchId = live[1].id, event_id = a[0].id, price = a[0].price }] }),
            "finished match" => await DoBetAsync(client, FinishedSlip()),
            "suspended selection" => await DoBetAsync(client, SuspendedSlip()),
            "price far above the current one" => await DoBetAsync(client, Slip(10, [(a[0], a[0].price / 0.85f)])),
            "price 1 or less" => await DoBetAsync(client, Slip(10, [(a[0], 1f)])),
            "price that rounds to 1" => await DoBetAsync(client, Slip(10, [(a[0], 1.0000001f)])),
            "two legs of one match" => await DoBetAsync(client, Slip(10, a[0], b[0], a[1])),
            "same selection twice" => await DoBetAsync(client, Slip(10, a[0], a[0])),
            _ => throw new ArgumentOutOfRangeException(nameof(slipCase)),
        };

        AssertRefused(answer, refusal);
        Assert.Equal(before, await ChipsAsync(user.playerId));
        Assert.Equal(ledgerBefore, await LedgerAsync(user.playerId));
        // The guest is new, so any row at all would come from the refused slip.
        Assert.Equal(0, await BetRowsAsync(user.playerId));
    }

    [Fact]
    public async Task TheAnswerCarriesTheProgressOfTheStakeAndThePlayersRowCatchesUp()
    {
        var (client, user) = await GuestAsync();
        await using var _ = client;
        var pick = ResultMarket(LiveFootball(1)[0]).selections!.Values.First();
        var answer = WireJson.Deserialize<BetAccepted>(await DoBetAsync(client, Slip(200, pick)))!;
        Assert.Equal(0, answer.code);
        Assert.Equal(user.chips - 200, answer.chips);
        // 200 chips staked are 20 points: a fifth of level 1 more than at sign-in.
        Assert.Equal(user.xp + 0.2f, answer.xp, 3);
        // Friends and leader boards read the stored copy, written just after the answer.
        var stored = 0.0;
        // The first read comes at once and later ones 50 ms apart, so the copy has about five
        // seconds to arrive. If it doesn't, the comparison after the loop fails with the last
        // value read.
        for (int i = 0; i < 100 && Math.Abs(stored - answer.xp) > 1e-4; i++)
        {
            if (i > 0) await Task.Delay(50);
            stored = await Service.Host.Services.Database.ReadAsync(c =>
                Dapper.SqlMapper.ExecuteScalar<double>(c, "SELECT xp FROM players WHERE id = @id", new { id = user.playerId }));
        }
        Assert.Equal(answer.xp, stored, 4);

        // A sign-in computes the progress too, whatever the stored copy says.
        await Service.Host.Services.Database.WriteAsync(scope =>
            Dapper.SqlMapper.Execute(scope.Connection, "UPDATE players SET xp = 0 WHERE id = @id", new { id = user.playerId }, scope.Transaction));
        // A second connection with the same token reaches the same player, whose stored xp has
        // just been set to 0. Getting the earlier value back shows that it was not read from that
        // column.
        await using var again = await Service.ConnectAsync();
        var back = await again.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(user.token));
        Assert.Equal(0, back.code);
        Assert.Equal(answer.xp, back.data!.xp, 4);
    }

    /// <summary>
    /// Folds the values used for legs of a multiple into those of a single, so one payout formula
    /// can check both kinds of ticket.
    /// </summary>
    private static BetStatus Plain(BetStatus s) => s switch
    {
        BetStatus.MWon => BetStatus.Won,
        BetStatus.MLost => BetStatus.Lost,
        BetStatus.MCaneled => BetStatus.Caneled,
        _ => s,
    };

    /// <summary>
    /// Changes the slip it is given and returns the same object, so the wrong type can be set
    /// inline on an otherwise valid slip.
    /// </summary>
    private static Params Retype(Params p, int type)
    {
        p.type = type;
        return p;
    }

    /// <summary>
    /// The search runs under Catalogue.Gate, and just ids leave the lock. First throws when no
    /// match is finished, so missing data cannot pass as a refusal.
    /// </summary>
    private Params FinishedSlip()
    {
        lock (Catalogue.Gate)
        {
            var m = Catalogue.Competitions.SelectMany(c => c.Matches).First(m => m.Phase == MatchPhase.Finished);
            var s = m.Markets[0].Selections[0];
            return new Params { type = 1, amount = 10, bets = [new Bet { matchId = m.Id, event_id = s.Id, price = 2 }] };
        }
    }

    /// <summary>
    /// Finds a selection whose suspension is the one thing wrong with it. The match is open, the
    /// price is above 1 and is sent as it stands, so neither a closed match nor a price refusal can
    /// come first. A suspended market counts as well as a suspended selection.
    /// </summary>
    private Params SuspendedSlip()
    {
        lock (Catalogue.Gate)
        {
            foreach (var m in Catalogue.Competitions.SelectMany(c => c.Matches).Where(m => m.IsOpen))
                foreach (var market in m.Markets)
                    foreach (var s in market.Selections)
                        if ((s.IsSuspended || market.IsSuspended) && s.Price > 1)
                            return new Params { type = 1, amount = 10, bets = [new Bet { matchId = m.Id, event_id = s.Id, price = s.Price }] };
        }
        // Without this the test would have no slip to send, and the cause would be hard to see.
        throw new InvalidOperationException("no suspended selection in the catalogue");
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.2)]
    [InlineData(0.5)]
    public async Task AStakeAtOrBelowTheCurrentPriceIsTakenAtThePriceSent(double below)
    {
        var (client, _) = await GuestAsync();
        await using var _c = client;
        // A price above 1.8 stays above 1.3 even with 0.5 taken off, well clear of the refusal for
        // prices of 1 or less.
        var pick = ResultMarket(LiveFootball(1)[0]).selections!.Values.First(s => s.price > 1.8f);
        // Prices are sent in whole cents: 1.95 less 0.2 is sent as 1.75, and the ticket must keep
        // 1.75 although 1.95 was on offer.
        float sent = (float)Math.Round(pick.price - below, 2);
        var answer = await DoBetAsync(client, Slip(10, [(pick, sent)]));
        Assert.Equal(0, WireJson.Deserialize<BetResponse>(answer)!.code);
        var ticket = Assert.Single(await HistoryAsync(client, 0));
        Assert.Equal(sent, Assert.Single(ticket.bets!).price, 3);
        // With a single leg the total price of the ticket is the price of that leg.
        Assert.Equal(sent, ticket.price, 3);
    }

    [Fact]
    public async Task ADroppedPriceIsRefusedWithTheNewPrice()
    {
        var (client, user) = await GuestAsync();
        await using var _c = client;
        var live = LiveFootball(2);
        var pick = ResultMarket(live[0]).selections!.Values.First();
        // This leg is sent at its current price and stands first in the slip, so the error has to
        // point at the leg that really changed and not simply at the first.
        var other = ResultMarket(live[1]).selections!.Values.First();
        int before = await ChipsAsync(user.playerId);
        // The player saw a price one cent above today's.
        var answer = await DoBetAsync(client, Slip(10, [(other, other.price), (pick, pick.price + 0.01f)]));
        AssertRefused(answer, "PRICE_CHANGED");
        var error = WireJson.Deserialize<BetResponse>(answer)!.error!;
        // The error carries the selection and its current price, which is all a client needs to
        // correct the slip and send it again.
        Assert.Equal(pick.id, error.data!.event_id);
        Assert.Equal(pick.price, error.data.price, 3);
        Assert.Equal(before, await ChipsAsync(user.playerId));
        // Sent again at the new price, it stands.
        Assert.Equal(0, WireJson.Deserialize<BetResponse>(await DoBetAsync(client, Slip(10, [(other, other.price), (pick, error.data.price)])))!.code);
    }

    [Fact]
    public async Task AMultipleWithTwoLegsOfOneMatchNamesThem()
    {
        var (client, _) = await GuestAsync();
        await using var _c = client;
        var match = LiveFootball(1)[0];
        var home = ResultMarket(match).selections!.Values.First();
        // The second leg comes from another market of the same match, so it is a different
        // selection and the duplicate check does not apply. It must be open and priced above 1.01
        // to be acceptable as a single later on.
        var second = match.markets!.Values.Where(m => m.marketTypeId != MarketTypes.Winner && !m.isSuspended)
            .SelectMany(m => m.selections!.Values).First(s => !s.isSuspended && s.price > 1.01f);
        var answer = await DoBetAsync(client, Slip(10, home, second));
        AssertRefused(answer, "SAME_MATCH_SELECTIONS");
        var response = WireJson.Deserialize<BetResponse>(answer)!;
        Assert.Equal(14, response.error!.code);
        // The error points at the later of the two legs, while the description names both.
        Assert.Equal(second.id, response.error.data!.event_id);
        Assert.Contains(home.name!, response.description);
        Assert.Contains(second.name!, response.description);
        Assert.Equal(response.description, response.error.description);
        // The same two as singles are fine.
        Assert.Equal(0, WireJson.Deserialize<BetResponse>(await DoBetAsync(client, Slip(10, home)))!.code);
        Assert.Equal(0, WireJson.Deserialize<BetResponse>(await DoBetAsync(client, Slip(10, second)))!.code);
    }

    [Fact]
    public async Task ALostTicketIsReportedAsSettledAndThePlayerIsTold()
    {
        var (client, user) = await GuestAsync();
        await using var _ = client;
        var settled = new List<SettledTicket>();
        // The handler is added before the bet is placed so that no settlement is missed. It locks
        // the list because the event may be raised on another thread.
        Module.Settlement.TicketSettled += (_, ticket) => { lock (settled) settled.Add(ticket); };
        int start = await ChipsAsync(user.playerId);
        var pick = ResultMarket(LiveFootball(1)[0]).selections!.Values.First();
        Assert.Equal(0, WireJson.Deserialize<BetResponse>(await DoBetAsync(client, Slip(10, pick)))!.code);
        // Reads pushes until the one with the stake taken off. Without this, that earlier push
        // could be mistaken below for the news of the settlement, as both show the same chips.
        Player? pushed = null;
        while (pushed?.chips != start - 10) pushed = WireJson.Deserialize<Player>((await client.NextPushAsync(WireEvents.ProfileUpdate))!);

        int matchId = SportsbookMatch.MatchIdOfSelection(pick.id);
        // The outcome is handed in directly, so the test does not depend on how the match would
        // really end.
        Assert.Equal(1, await Module.Settlement.SettleMatchAsync(matchId, new Dictionary<int, LegOutcome> { [pick.id] = LegOutcome.Lost }));

        // Filtered by player, since the event is not limited to this test's guest.
        var ticket = Assert.Single(settled, t => t.PlayerId == user.playerId);
        Assert.Equal((BetStatus.Lost, 0), (ticket.Status, ticket.Paid));
        // No chips moved, yet the player hears the ticket is decided.
        Assert.Equal(start - 10, WireJson.Deserialize<Player>((await client.NextPushAsync(WireEvents.ProfileUpdate))!)!.chips);
    }

    [Fact]
    public async Task SinglesAndMultiplesAreSettledAndTheLedgerBalances()
    {
        var (client, user) = await GuestAsync();
        await using var _ = client;
        var live = LiveFootball(2);
        var a = ResultMarket(live[0]).selections!.Values.ToList();
        var b = ResultMarket(live[1]).selections!.Values.ToList();
        // Three outcomes give three singles and, with the other match, nine pairs. All amounts and
        // counts below rest on this.
        Assert.Equal(3, a.Count);
        int start = await ChipsAsync(user.playerId);

        // Every outcome of one result market as singles, and every pair of the two as multiples:
        // exactly one single and one multiple can win.
        Player? last = null;
        foreach (var s in a)
        {
            var answer = await DoBetAsync(client, Slip(10, s));
            Assert.Equal(0, WireJson.Deserialize<BetResponse>(answer)!.code);
            last = WireJson.Deserialize<Player>(answer);
        }
        foreach (var x in a)
            foreach (var y in b)
                Assert.Equal(0, WireJson.Deserialize<BetResponse>(await DoBetAsync(client, Slip(20, x, y)))!.code);
        // last holds the answer to the third single, taken before any multiple was placed, so just
        // 3 × 10 chips are gone.
        Assert.Equal(start - 30, last!.chips);
        // One more single of 1 chip brings the total to 3 × 10 + 9 × 20 + 1 = 211 chips on 13
        // tickets.
        Assert.Equal(start - 211, WireJson.Deserialize<Player>(await DoBetAsync(client, Slip(1, a[0])))!.chips);
        Assert.Null(last.error);

        await RunUntilEndedAsync(live[0].id, live[1].id);

        var tickets = await HistoryAsync(client, 0);
        Assert.Equal(13, tickets.Count);
        // The history comes newest first, by falling ticket id.
        Assert.Equal(tickets.OrderByDescending(t => t.id).Select(t => t.id), tickets.Select(t => t.id));
        long paid = 0;
        foreach (var t in tickets)
        {
            Assert.Equal(t.bets!.Count == 1 ? 1 : 2, t.betType);
            // Legs of a multiple carry the multiple's values (MWon, MLost, MCaneled).
            Assert.All(t.bets, l => Assert.Contains(l.status, t.bets.Count == 1
                ? new[] { BetStatus.Won, BetStatus.Lost, BetStatus.Caneled }
                : new[] { BetStatus.MWon, BetStatus.MLost, BetStatus.MCaneled }));
            // A cancelled leg counts as a factor of 1. Going through decimal takes the price as
            // written, so 2.1f becomes 2.1 and not the nearby binary value 2.0999999.
            double product = t.bets.Aggregate(1.0, (p, l) => Plain(l.status) == BetStatus.Caneled ? p : p * (double)(decimal)l.price);
            // One lost leg makes the ticket worth 0, even beside cancelled ones. If all legs are
            // cancelled the stake comes back. Otherwise stake times product is rounded down: 20
            // chips at 2.1 × 1.5 pay 63. The added 1e-6 keeps a product such as 62.9999999 from
            // becoming 62.
            int expected = t.bets.Any(l => Plain(l.status) == BetStatus.Lost) ? 0
                : t.bets.All(l => Plain(l.status) == BetStatus.Caneled) ? t.betAmount!.Value
                : (int)Math.Floor(t.betAmount!.Value * product + 1e-6);
            // A ticket that paid nothing may have no win amount, which is read as 0 here.
            Assert.Equal(expected, (int)(t.winAmount ?? 0));
            paid += expected;
        }
        // The amount of 10 leaves out the extra single of 1 chip, which backs the same outcome as
        // one of the three and would win together with it.
        Assert.Equal(1, tickets.Count(t => t.bets!.Count == 1 && t.betAmount == 10 && t.bets[0].status == BetStatus.Won));
        Assert.Equal(1, tickets.Count(t => t.bets!.Count == 2 && t.bets.All(l => l.status == BetStatus.MWon)));

        int chips = await ChipsAsync(user.playerId);
        Assert.Equal(start - 211 + paid, chips);
        // The ledger must add up to the whole balance, so the chips a guest starts with have to be
        // in it too.
        Assert.Equal(chips, (await LedgerAsync(user.playerId)).Sum);

        // The connected player was told: the last profile push carries the settled balance.
        Player? pushed = null;
        while (pushed?.chips != chips) pushed = WireJson.Deserialize<Player>((await client.NextPushAsync(WireEvents.ProfileUpdate))!);
        // The loop above skips pushes with older balances and ends at the first one that matches.
        // If none ever did, it would not get this far.
        Assert.Equal(chips, pushed.chips);

        // Settling again changes nothing.
        foreach (var m in live) await Module.SettleAsync(Catalogue.Find(m.id) ?? throw new InvalidOperationException());
        Assert.Equal(chips, await ChipsAsync(user.playerId));
    }

    [Fact]
    public async Task ManyBetsAtOnceOnOneWalletEndOnTheExactBalance()
    {
        var (first, user) = await GuestAsync();
        var clients = new List<Support.TestClient> { first };
        // Four more connections sign in with the same token, so five of them spend from one
        // wallet.
        for (int i = 0; i < 4; i++)
        {
            var c = await Service.ConnectAsync();
            Assert.Equal(0, (await c.EmitAsync<LogInData>(WireEvents.Auth, Support.Logins.Guest(user.token))).code);
            clients.Add(c);
        }
        try
        {
            var pick = ResultMarket(LiveFootball(1)[0]).selections!.Values.First();
            int start = await ChipsAsync(user.playerId);
            const int stake = 7;
            // Fifteen more attempts than the wallet can pay for. With 1000 chips, 142 stakes of 7
            // fit, 157 are sent, 142 must be taken, and 6 chips remain.
            int attempts = start / stake + 15;
            // The bets start without waiting for each other and are dealt out over the connections
            // in turn, so they compete for the same balance.
            var answers = await Task.WhenAll(Enumerable.Range(0, attempts).Select(i => DoBetAsync(clients[i % clients.Count], Slip(stake, pick))));
            int accepted = answers.Count(t => WireJson.Deserialize<BetResponse>(t)!.code == 0);
            // Fewer accepted would mean that a payable bet was refused, more that the wallet was
            // overdrawn.
            Assert.Equal(start / stake, accepted);
            Assert.All(answers.Where(t => WireJson.Deserialize<BetResponse>(t)!.code != 0), t => AssertRefused(t, "INSUFFICIENT_FUNDS"));
            int chips = await ChipsAsync(user.playerId);
            Assert.Equal(start - accepted * stake, chips);
            Assert.Equal(chips, (await LedgerAsync(user.playerId)).Sum);
            // Tickets, ledger and balance must agree, so no accepted bet may lack its row and no
            // refused one may leave one behind.
            Assert.Equal(accepted, await BetRowsAsync(user.playerId));
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    /// <summary>
    /// The data is sent as raw JSON so that wrong shapes can reach the service. No data at all
    /// reads as the first page. A page past the end, a negative page, an array and a bare text all
    /// give an empty list, not an error.
    /// </summary>
    [Theory]
    [InlineData("""{"type":1,"page":0}""", true)]
    [InlineData("""{"type":1,"page":5}""", false)]
    [InlineData("""{"type":1,"page":-1}""", false)]
    [InlineData("null", true)]
    [InlineData("[1,2]", false)]
    [InlineData("\"page\"", false)]
    public async Task HistoryPagesAndBadInput(string data, bool hasTicket)
    {
        var (client, _) = await GuestAsync();
        await using var __ = client;
        var pick = ResultMarket(LiveFootball(1)[0]).selections!.Values.First();
        Assert.Equal(0, WireJson.Deserialize<BetResponse>(await DoBetAsync(client, Slip(10, pick)))!.code);
        var tickets = WireJson.Deserialize<List<HistoryResponseData>>(await client.EmitRawAsync(WireEvents.Action, Envelope(WireRequests.BetHistory, data)))!;
        Assert.Equal(hasTicket ? 1 : 0, tickets.Count);
        // The pages without a ticket end here, as the list is empty and there is nothing further
        // to compare.
        if (!hasTicket) return;
        var t = tickets[0];
        Assert.Equal(1, t.betType);
        Assert.Equal(10, t.betAmount);
        var leg = Assert.Single(t.bets!);
        Assert.Equal(pick.id, leg.eventId);
        Assert.Equal(pick.name, leg.selName);
        Assert.Equal(BetStatus.Pending, leg.status);
        // Exactly one of the match members may be marked as home.
        Assert.Single(leg.matchMembers!.Values, m => m.IsHome);
    }

    /// <summary>
    /// Sends type 1 and the page number and returns the list as the service ordered it, without
    /// sorting, so the order can be checked by the caller.
    /// </summary>
    private static async Task<List<HistoryResponseData>> HistoryAsync(Support.TestClient client, int page) =>
        WireJson.Deserialize<List<HistoryResponseData>>(await client.EmitRawAsync(WireEvents.Action,
            Envelope(WireRequests.BetHistory, WireJson.Serialize(new HistoryData { type = 1, page = page }))))!;
}
