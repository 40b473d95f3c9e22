/*
 * Tests cashing out an open ticket: the value quoted, the payment, the refusals, and races with
 * settlement or a second request. A typical test picks live matches from the catalogue, places a
 * slip with PlaceAsync, settles or alters a match, then asks for a quote and a cash-out over the
 * socket. Expected values are worked out independently from the catalogue's prices by ChanceNow,
 * and balances are checked against the wallet, ledger and ticket rows. The catalogue is shared
 * with the running service, so it is read and changed under Catalogue.Gate.
 */
using System.Globalization;
using Dapper;
using Quorvane.Protocol;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Tests.Support;
using Quorvane.Server.Tests.World;

namespace Quorvane.Server.Tests.Sportsbook;

public sealed class CashOutTests(Xunit.Abstractions.ITestOutputHelper output) : SportsbookService
{
    /// <summary>
    /// The share held back from the fair value: a ticket worth 100 is quoted at 95.
    /// </summary>
    private const decimal Margin = 0.05m;

    private static string Id(long id) => id.ToString(CultureInfo.InvariantCulture);

    private static async Task<CashOutQuote> QuoteAsync(TestClient client, long betId) =>
        WireJson.Deserialize<CashOutQuote>(await client.EmitRawAsync(WireEvents.Action,
            Envelope(WireRequests.CashOutQuote, "{\"betId\":" + Id(betId) + "}")))!;

    private static async Task<CashOutResponse> CashOutAsync(TestClient client, long betId, int amount) =>
        WireJson.Deserialize<CashOutResponse>(await client.EmitRawAsync(WireEvents.Action,
            Envelope(WireRequests.CashOut, "{\"betId\":" + Id(betId) + ",\"amount\":" + amount.ToString(CultureInfo.InvariantCulture) + "}")))!;

    /// <summary>
    /// PlaceAsync takes the first entry as the ticket just placed, so it depends on the newest
    /// ticket coming first.
    /// </summary>
    private static async Task<List<HistoryResponseData>> HistoryAsync(TestClient client) =>
        WireJson.Deserialize<List<HistoryResponseData>>(await client.EmitRawAsync(WireEvents.Action,
            Envelope(WireRequests.BetHistory, "{\"type\":1,\"page\":0}")))!;

    /// <summary>Places the slip and answers the new ticket's id.</summary>
    private static async Task<int> PlaceAsync(TestClient client, Params slip)
    {
        // A refused slip fails here, before the history is read; otherwise an older ticket's id
        // could be returned as the new one.
        Assert.Equal(0, WireJson.Deserialize<BetResponse>(await DoBetAsync(client, slip))!.code);
        return (await HistoryAsync(client))[0].id;
    }

    /// <summary>Live, unsuspended football matches whose result market (and, when asked, boost) can be bet on.</summary>
    private List<(Match Match, Selection Result, Selection? Boost)> Picks(int count, bool boost)
    {
        // Holds at most one entry per match, so a slip made from these picks has its legs on
        // different matches and one can be settled without the others.
        var found = new List<(Match, Selection, Selection?)>();
        // Asks for up to 40 candidates because many may be passed over when a boost is required.
        foreach (var m in AnyLiveFootball(40))
        {
            var result = ResultMarket(m).selections!.Values.First();
            var b = m.markets!.Values.FirstOrDefault(x => x.marketTypeId == MarketTypes.BetBoost && !x.isSuspended && x.isVisible)
                ?.selections!.Values.FirstOrDefault(s => !s.isSuspended && s.price > 1);
            // Without the boost flag a match is kept even if it has no boost, and Boost is then
            // null; callers may use Boost only after asking for it.
            if (boost && b is null) continue;
            found.Add((m, result, b));
            if (found.Count == count) return found;
        }
        // Throws rather than returning a short list, so a poor catalogue shows as a clear failure
        // and not as an index error in a test.
        throw new InvalidOperationException("not enough live matches");
    }

    private List<Match> AnyLiveFootball(int count)
    {
        var found = new List<Match>();
        // The lock spans the search and the conversion to wire form, so a match can't change
        // between being checked and being copied out.
        lock (Catalogue.Gate)
        {
            foreach (var c in Catalogue.Competitions.Where(c => c.Sport.SportId == (int)SportType.Football))
                foreach (var m in c.Matches.Where(m => m.Phase == MatchPhase.Live && !m.IsSuspended))
                {
                    var wire = Catalogue.ToWire(m, withMarkets: true);
                    // The other selections are checked as well as the one that will be bet on,
                    // because the value model divides by the sum over the whole market.
                    if (ResultMarket(wire) is { isSuspended: false } market && market.selections!.Values.All(s => !s.isSuspended && s.price > 1))
                        found.Add(wire);
                    if (found.Count == count) return found;
                }
        }
        // May hold fewer than asked for, even none; Picks decides whether that is enough.
        return found;
    }

    /// <summary>The model, from the catalogue as it is: the chance of a selection with its market's margin removed.</summary>
    private decimal ChanceNow(int selectionId)
    {
        lock (Catalogue.Gate)
        {
            // The match is found from the selection id alone, and the lookup also yields the
            // market needed to remove the margin.
            var sel = Catalogue.Find(SportsbookMatch.MatchIdOfSelection(selectionId))!.FindSelection(selectionId, out var market)!;
            decimal own = 1m / (decimal)sel.Price;
            // A market with one selection has nothing to be weighed against: dividing by its own
            // sum would give a chance of 1. The bare 1 / price is used instead.
            if (market!.Selections.Length == 1) return own;
            // Prices of 2, 3 and 4 give 0.5, 0.333 and 0.25, which sum to 1.083; the first then
            // has a chance of 0.5 / 1.083 = 0.46. The filter on Price keeps a zero price from
            // causing a division by zero.
            return own / market.Selections.Where(s => s.Price > 0).Sum(s => 1m / (decimal)s.Price);
        }
    }

    // Legs: o open result pick, b open boost pick, w won, v void; each leg on its own match.
    [Theory]
    [InlineData("o", 100)]
    [InlineData("b", 100)]
    [InlineData("oo", 50)]
    [InlineData("ob", 37)]
    [InlineData("wo", 80)]
    [InlineData("vo", 80)]
    [InlineData("wvoo", 250)]
    [InlineData("wwb", 19)]
    public async Task TheQuoteIsTheFairValueOfTheLiveLegsLessTheMargin(string legs, int stake)
    {
        var (client, _) = await GuestAsync();
        await using var _c = client;
        // One match per leg. If any leg is a boost, all the matches picked must offer one, even
        // those used for their result market.
        var picks = Picks(legs.Length, boost: legs.Contains('b', StringComparison.Ordinal));
        var selections = legs.Select((kind, i) => kind == 'b' ? picks[i].Boost! : picks[i].Result).ToArray();
        // The slip is placed while the matches are open, then legs are settled. An outcome map
        // without the selection leaves that leg void, which is what the empty map below is for.
        int betId = await PlaceAsync(client, Slip(stake, selections));
        // Won and void legs: their matches are settled for that leg while the others play on.
        for (int i = 0; i < legs.Length; i++)
            if (legs[i] is 'w' or 'v')
                await Module.Settlement.SettleMatchAsync(picks[i].Match.id, legs[i] == 'w'
                    ? new Dictionary<int, LegOutcome> { [selections[i].id] = LegOutcome.Won }
                    : new Dictionary<int, LegOutcome>());

        // Read after the settlements for the prices accepted at placing, since the live price may
        // have moved since.
        var ticket = (await HistoryAsync(client)).Single(t => t.id == betId);
        decimal expected = stake;
        for (int i = 0; i < legs.Length; i++)
        {
            // Relies on the ticket keeping its legs in the order of the slip.
            decimal accepted = (decimal)ticket.bets![i].price;
            // For "wo" at stake 80, a won leg at 2.0 gives 160. An open leg accepted at 3.0 with a
            // present chance of 0.3 multiplies by 0.9, giving 144. Less the margin that is 136.8,
            // quoted as 136. A void leg multiplies by 1, as if it were not on the slip.
            expected *= legs[i] switch
            {
                'v' => 1m,
                'w' => accepted,
                _ => accepted * ChanceNow(selections[i].id),
            };
        }
        // Rounded down to whole chips, so a fraction is never paid out.
        int value = (int)Math.Floor(expected * (1 - Margin));

        // Follows directly on the calculation, because both sides must see the same catalogue
        // prices.
        var quote = await QuoteAsync(client, betId);
        Assert.True(quote.available, quote.reason);
        Assert.Equal(betId, quote.betId);
        Assert.Equal(value, quote.amount);
        Assert.Null(quote.reason);
    }

    [Fact]
    public async Task ACashOutPaysTheAmountOnceMarksTheOpenLegsAndCountsNeitherWonNorLost()
    {
        var (client, user) = await GuestAsync();
        await using var _c = client;
        var sprint = (await client.RequestAsync<TounramentsCallBack>(WireEvents.Action, WireRequests.GetTournaments, null))
            .tournaments!.First(t => t.name == "Hourly Sprint" && t.status == 1);
        // Joined before the bet is placed, so that the stake and the payment both count towards
        // the standing checked at the end.
        Assert.Equal(0, (await client.RequestAsync<TounramentsJoinCallBack>(WireEvents.Action, WireRequests.JoinTournament,
            new TournamentData { tournamentId = sprint.id })).code);
        var picks = Picks(2, boost: false);
        int betId = await PlaceAsync(client, Slip(100, picks[0].Result, picks[1].Result));
        // Settling one leg leaves the ticket open with one won and one live leg, so both kinds of
        // leg status can be checked afterwards.
        await Module.Settlement.SettleMatchAsync(picks[0].Match.id, new Dictionary<int, LegOutcome> { [picks[0].Result.id] = LegOutcome.Won });
        // Taken after the stake was paid, so the cash-out is the only change expected from here
        // on.
        int before = await ChipsAsync(user.playerId);
        var quote = await QuoteAsync(client, betId);
        // The profile pushes left by the bet and the settlement are drained next; otherwise the
        // push read after the cash-out could be an older one with the old balance.
        Assert.True(quote.available);
        while (client.HasPush(WireEvents.ProfileUpdate)) await client.NextPushAsync(WireEvents.ProfileUpdate);

        // Asking for less than the value pays exactly what was asked.
        int asked = quote.amount - 1;
        var answer = await CashOutAsync(client, betId, asked);
        Assert.Equal(CashOutCodes.Accepted, answer.code);
        Assert.Equal((betId, asked), (answer.betId, answer.amount));
        // The balance is checked in three places: the answer, the stored wallet and the push to
        // the client.
        Assert.Equal(before + asked, answer.player!.chips);
        Assert.Equal(before + asked, await ChipsAsync(user.playerId));
        Assert.Equal(before + asked, WireJson.Deserialize<Player>((await client.NextPushAsync(WireEvents.ProfileUpdate))!)!.chips);
        Assert.Equal(await ChipsAsync(user.playerId), (await LedgerAsync(user.playerId)).Sum);
        var ledger = await Service.Host.Services.Database.ReadAsync(c => c.Query<(string Reason, string Reference, long Delta)>(
            "SELECT reason, reference, delta FROM wallet_ledger WHERE player_id = @id AND delta > 0 AND reason = 'cashout'", new { id = user.playerId }).ToList());
        // One credit, referenced by the ticket id. That reference is what the attempt at a second
        // credit below collides with.
        Assert.Equal(("cashout", "bet:" + Id(betId), (long)asked), Assert.Single(ledger));

        var ticket = (await HistoryAsync(client)).Single(t => t.id == betId);
        Assert.Equal(asked, ticket.cashOut);
        Assert.Equal(asked, ticket.winAmount);
        // The settled leg keeps its own result; only the leg still open is marked as cashed out.
        Assert.Equal([BetStatus.MWon, BetStatus.CashedOut], ticket.bets!.Select(l => l.status));
        // Checks the serialized field name too, as the typed comparison above would not notice a
        // renamed one.
        Assert.Contains("\"cashOut\":" + asked.ToString(CultureInfo.InvariantCulture), WireJson.Serialize(ticket), StringComparison.Ordinal);

        // The payment key refuses a second credit for the ticket, whatever writes it.
        var twice = await Assert.ThrowsAnyAsync<Exception>(() => Service.Host.Services.Database.WriteAsync(scope =>
            Service.Host.Services.Wallet.Credit(scope, user.playerId, Quorvane.Server.Domain.Wallet.Currency.Chips, 1, "cashout", "bet:" + Id(betId))));
        // Tells a refusal by the database's constraint from an unrelated failure, which would
        // otherwise satisfy ThrowsAnyAsync.
        Assert.True(Quorvane.Server.Storage.Sql.IsConstraintViolation(twice), twice.ToString());

        // Again, or the match's end: nothing more is paid.
        var again = await CashOutAsync(client, betId, 1);
        Assert.Equal(CashOutCodes.NotAvailable, again.code);
        Assert.Equal(CashOutReasons.Settled, again.quote!.reason);
        // The second leg wins, yet the settlement answers 0 because the ticket is already closed.
        Assert.Equal(0, await Module.Settlement.SettleMatchAsync(picks[1].Match.id, new Dictionary<int, LegOutcome> { [picks[1].Result.id] = LegOutcome.Won }));
        Assert.Equal(before + asked, await ChipsAsync(user.playerId));

        // Neither a win for quizzes and achievements, net chips for the boards.
        var counters = await Service.Host.Services.Database.ReadAsync(c => c.QuerySingle<(long WinCount, long WinSum)>(
            "SELECT win_count_a, win_sum_a FROM reward_ticket_counters WHERE player_id = @id", new { id = user.playerId }));
        Assert.Equal((0L, 0L), counters);
        long net = await Service.Host.Services.Database.ReadAsync(c => c.ExecuteScalar<long>(
            "SELECT net FROM board_totals WHERE period = 'all' AND player_id = @id", new { id = user.playerId }));
        // The boards count what was paid less the stake: 90 received on a stake of 100 counts as
        // -10.
        Assert.Equal(asked - 100, net);
        var standing = (await client.RequestAsync<TournamentPlayersData>(WireEvents.Action, WireRequests.GetTournamentPlayers,
            new TournamentData { tournamentId = sprint.id })).players!.Single(p => p.playerId == user.playerId);
        Assert.Equal(asked - 100, standing.conValue);
    }

    [Theory]
    [InlineData("unknown ticket", CashOutReasons.Unknown)]
    [InlineData("another player's ticket", CashOutReasons.Unknown)]
    [InlineData("settled ticket", CashOutReasons.Settled)]
    [InlineData("a lost leg", CashOutReasons.LegLost)]
    [InlineData("suspended match", CashOutReasons.Suspended)]
    [InlineData("suspended market", CashOutReasons.Suspended)]
    public async Task AnUnavailableCashOutIsRefusedWithTheReasonAndPaysNothing(string ticketCase, string reason)
    {
        var (client, user) = await GuestAsync();
        await using var _c = client;
        var picks = Picks(2, boost: false);
        long betId;
        switch (ticketCase)
        {
            case "unknown ticket":
                // An id that no ticket in this test has.
                betId = 2_000_000_000;
                break;
            case "another player's ticket":
            {
                var (other, _) = await GuestAsync();
                await using var _o = other;
                // The ticket exists but belongs to another player. The expected reason is the same
                // as for an id that doesn't exist, so the answer doesn't reveal the ticket.
                betId = await PlaceAsync(other, Slip(10, picks[0].Result));
                break;
            }
            case "settled ticket":
                betId = await PlaceAsync(client, Slip(10, picks[0].Result));
                await Module.Settlement.SettleMatchAsync(picks[0].Match.id, new Dictionary<int, LegOutcome> { [picks[0].Result.id] = LegOutcome.Won });
                break;
            case "a lost leg":
                betId = await PlaceAsync(client, Slip(10, picks[0].Result, picks[1].Result));
                // One leg stays open, but a lost leg already decides the ticket, so it has no
                // value left.
                await Module.Settlement.SettleMatchAsync(picks[0].Match.id, new Dictionary<int, LegOutcome> { [picks[0].Result.id] = LegOutcome.Lost });
                break;
            default:
                betId = await PlaceAsync(client, Slip(10, picks[0].Result, picks[1].Result));
                // Changes the service's own catalogue in place. The lock keeps the flag from
                // changing halfway through another reader's work.
                lock (Catalogue.Gate)
                {
                    // As after a goal: the second leg's match, or its market, stops taking bets.
                    var m = Catalogue.Find(picks[1].Match.id)!;
                    m.FindSelection(picks[1].Result.id, out var market);
                    if (ticketCase == "suspended match") m.IsSuspended = true;
                    else market!.IsSuspended = true;
                }
                break;
        }
        // Taken after the stakes are paid and the first match settled, so any later difference
        // would come from the cash-out attempt.
        int before = await ChipsAsync(user.playerId);
        var ledgerBefore = await LedgerAsync(user.playerId);

        var quote = await QuoteAsync(client, betId);
        Assert.Equal((false, 0, reason), (quote.available, quote.amount, quote.reason));
        // The quote is refused already; the cash-out is still tried to show that it makes the same
        // check itself and doesn't depend on the client having asked first.
        var answer = await CashOutAsync(client, betId, 5);
        Assert.NotEqual(CashOutCodes.Accepted, answer.code);
        Assert.False(string.IsNullOrEmpty(answer.description));
        Assert.Equal((false, 0, reason), (answer.quote!.available, answer.quote.amount, answer.quote.reason));
        Assert.Null(answer.player);
        Assert.Equal(before, await ChipsAsync(user.playerId));
        // The ledger must be unchanged as well, since a credit and a matching debit would leave
        // the balance as it was.
        Assert.Equal(ledgerBefore, await LedgerAsync(user.playerId));
    }

    [Fact]
    public async Task AFallenValueIsRefusedWithTheNewQuoteWhichThenStands()
    {
        var (client, user) = await GuestAsync();
        await using var _c = client;
        var pick = Picks(1, boost: false)[0];
        int betId = await PlaceAsync(client, Slip(200, pick.Result));
        var first = await QuoteAsync(client, betId);
        // The price is raised by half next. Take prices of 2, 4 and 4 with the pick at 2: its
        // chance goes from 0.5 to 0.333 / 0.833 = 0.4, so 200 staked falls in value from about 190
        // to about 152.
        Assert.True(first.available);
        // The pick drifts out: its chance, and so the value, falls.
        lock (Catalogue.Gate)
            Catalogue.Find(pick.Match.id)!.FindSelection(pick.Result.id, out _)!.Price *= 1.5f;
        int before = await ChipsAsync(user.playerId);

        var refused = await CashOutAsync(client, betId, first.amount);
        Assert.Equal(CashOutCodes.ValueFell, refused.code);
        Assert.False(string.IsNullOrEmpty(refused.description));
        Assert.True(refused.quote!.available);
        // The lower bound of 1 shows that the ticket still has a value; the upper bound shows that
        // it really fell.
        Assert.InRange(refused.quote.amount, 1, first.amount - 1);
        // The quote inside the refusal must be the current one, so the client can offer it without
        // asking again.
        Assert.Equal((await QuoteAsync(client, betId)).amount, refused.quote.amount);
        Assert.Equal(before, await ChipsAsync(user.playerId));

        // Accepting the amount from the refusal goes through, and the refused attempt has not
        // closed the ticket.
        var accepted = await CashOutAsync(client, betId, refused.quote.amount);
        Assert.Equal(CashOutCodes.Accepted, accepted.code);
        Assert.Equal(before + refused.quote.amount, await ChipsAsync(user.playerId));
    }

    [Theory]
    [InlineData("null")]
    [InlineData("""{"betId":"x"}""")]
    [InlineData("""{"betId":1,"amount":0}""")]
    [InlineData("""{"betId":1,"amount":-5}""")]
    public async Task AnUnreadableOrEmptyCashOutIsRefused(string data)
    {
        var (client, _) = await GuestAsync();
        await using var _c = client;
        // The data goes out as raw text, because a typed request could not carry a null body or a
        // betId that is not a number. Zero and negative amounts are readable but refused too.
        var answer = WireJson.Deserialize<CashOutResponse>(await client.EmitRawAsync(WireEvents.Action, Envelope(WireRequests.CashOut, data)))!;
        Assert.NotEqual(CashOutCodes.Accepted, answer.code);
        Assert.False(string.IsNullOrEmpty(answer.description));
    }

    [Fact]
    public async Task CashOutsRacingTheSettlementOfTheirMatchPayEachTicketOnce()
    {
        var (client, user) = await GuestAsync();
        await using var _c = client;
        var pick = Picks(1, boost: false)[0];
        var ids = new List<int>();
        // Sixteen identical tickets have the same value, so the one quote below serves for them
        // all.
        for (int i = 0; i < 16; i++) ids.Add(await PlaceAsync(client, Slip(10, pick.Result)));
        var quote = await QuoteAsync(client, ids[0]);
        Assert.True(quote.available);

        // One connection's requests are answered in turn: the match is settled once the first is in, while the rest wait.
        var cashOuts = ids.Select(id => CashOutAsync(client, id, quote.amount)).ToList();
        // ToList has already sent all the requests. Waiting for the first makes sure that at least
        // one ticket is cashed out before the settlement starts.
        Assert.Equal(CashOutCodes.Accepted, (await cashOuts[0]).code);
        // Not awaited here, so the settlement runs beside the cash-outs still waiting.
        var settle = Module.Settlement.SettleMatchInChunksAsync(pick.Match.id, new Dictionary<int, LegOutcome> { [pick.Result.id] = LegOutcome.Won });
        var answers = await Task.WhenAll(cashOuts);
        await settle;
        // How the tickets divide depends on timing, so the split is printed and not asserted; only
        // the consistency of each ticket is.
        output.WriteLine($"{answers.Count(a => a.code == CashOutCodes.Accepted)} of {answers.Length} cashed out before the settlement");

        // The rows are read after both sides have finished, and are keyed by ticket id to match
        // each answer to its ticket.
        var rows = await Service.Host.Services.Database.ReadAsync(c => c.Query<(long Id, long Status, long Payout)>(
            "SELECT id, status, payout FROM sportsbook_bets WHERE player_id = @id", new { id = user.playerId }).ToDictionary(r => (int)r.Id));
        foreach (var a in answers)
        {
            var row = rows[a.betId];
            // The accepted ones are cashed out; the others lost the race to the settlement.
            if (a.code == CashOutCodes.Accepted) Assert.Equal(((long)BetStatus.CashedOut, (long)quote.amount), (row.Status, row.Payout));
            else Assert.Equal(((long)BetStatus.Won, CashOutReasons.Settled), (row.Status, a.quote!.reason));
        }
        Assert.All(rows.Values, r => Assert.Contains(r.Status, new long[] { (long)BetStatus.CashedOut, (long)BetStatus.Won }));
        // The checks throw on a violation; the 0 is there only because the callback has to return
        // a value.
        await Service.Host.Services.Database.ReadAsync(c =>
        {
            WorldChecks.WalletsEqualLedgers(c);
            WorldChecks.EveryTicketSettledAtMostOnce(c);
            return 0;
        });
    }

    [Fact]
    public async Task TwoCashOutsOfOneTicketAtOncePayOnce()
    {
        var (first, user) = await GuestAsync();
        await using var _f = first;
        await using var second = await Service.ConnectAsync();
        // A second connection is needed for a real race, since requests on one connection are
        // answered in turn. The sign-in uses the same token, so both act for the ticket's owner.
        Assert.Equal(0, (await second.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(user.token))).code);
        var pick = Picks(1, boost: false)[0];
        var ids = new List<int>();
        for (int i = 0; i < 8; i++) ids.Add(await PlaceAsync(first, Slip(10, pick.Result)));
        int amount = (await QuoteAsync(first, ids[0])).amount;
        int before = await ChipsAsync(user.playerId);

        // Sends both requests for each ticket, 16 in all, before awaiting any, so either
        // connection may win a given ticket.
        var answers = await Task.WhenAll(ids.SelectMany(id => new[] { CashOutAsync(first, id, amount), CashOutAsync(second, id, amount) }));

        foreach (var id in ids)
        {
            // Grouped by ticket because the winner can differ from one to the next; the loser must
            // be told that the ticket is settled.
            var pair = answers.Where(a => a.betId == id).ToList();
            Assert.Single(pair, a => a.code == CashOutCodes.Accepted);
            Assert.Equal(CashOutReasons.Settled, Assert.Single(pair, a => a.code != CashOutCodes.Accepted).quote!.reason);
        }
        // Eight tickets paid once each: a double payment would raise the total even if the answers
        // looked right.
        Assert.Equal(before + ids.Count * amount, await ChipsAsync(user.playerId));
        await Service.Host.Services.Database.ReadAsync(c =>
        {
            WorldChecks.WalletsEqualLedgers(c);
            WorldChecks.EveryTicketSettledAtMostOnce(c);
            return 0;
        });
    }
}
