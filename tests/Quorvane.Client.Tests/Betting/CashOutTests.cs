/*
 * Drives the cash-out strip and its confirmation question through the client's own screens and
 * checks the results against the service's figures. A typical test signs in, places a bet over the
 * client's connection, opens the ticket's row and then clicks and steps the host by hand. Answers
 * arrive asynchronously, so the tests poll with Until before they assert. Whether the client asked
 * the service is judged from the recorded sends, by comparing a count taken earlier with a later
 * one. SignIn has to come first, because the helpers read the player id from the signed-in user.
 */
using Dapper;
using Quorvane.Client.Betting.CashOut;
using Quorvane.Client.Betting.History;
using Quorvane.Client.Net;
using Quorvane.Client.State;
using Quorvane.Client.Tests.StatisticsTab;
using Quorvane.Protocol;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Ui.Input;

namespace Quorvane.Client.Tests.Betting;

/// <summary>Cash-out on the bet history and the new ticket, against the real service.</summary>
public sealed class CashOutTests : StatisticsHarness
{
    private SportsbookModule Sportsbook => Service!.Services.GetModule<SportsbookModule>();

    private static int PlayerId => BettingManagerScript.user!.playerId;

    /// <summary>
    /// A single on an upcoming football match (its prices hold still) or a live one, placed through the client's own
    /// connection; the ticket's id.
    /// </summary>
    private int PlaceSingle(int stake, MatchPhase phase = MatchPhase.Upcoming) => PlaceSingle(stake, phase, out _);

    /// <summary>
    /// Builds a line from the service's catalogue, sends it as a bet and blocks until the answer
    /// has come, then reads the ticket's id from the database.
    /// </summary>
    private int PlaceSingle(int stake, MatchPhase phase, out int matchId)
    {
        Bet line;
        // The gate is held while phase, suspension and price are read together, so the line is
        // built from one consistent state of the catalogue.
        lock (Sportsbook.Catalogue.Gate)
        {
            // Only the first market is looked at, and all its selections must be open with a price
            // above 1. First throws when no match fits, which ends the test before a bet is sent.
            var match = Sportsbook.Catalogue.Competitions.Where(c => c.Sport.SportId == (int)SportType.Football).SelectMany(c => c.Matches)
                .First(m => m.Phase == phase && !m.IsSuspended && m.Markets[0] is { IsSuspended: false, IsVisible: true } r
                            && r.Selections.All(s => !s.IsSuspended && s.Price > 1));
            var pick = match.Markets[0].Selections[0];
            line = new Bet { matchId = match.Id, event_id = pick.Id, price = pick.Price };
        }
        matchId = line.matchId;
        Player? answer = null;
        ServiceRequest.Send<Player>(WireEvents.Action, new BetData { request = WireRequests.DoBet, data = new Params { type = 1, amount = stake, bets = [line] } },
            RefusalRule.None, a => answer = a);
        Until(() => answer != null, "the bet");
        // A refused bet must stop here, or the query below would return an older ticket's id, or
        // none.
        Assert.Null(answer!.error);
        // As the match page does with an accepted bet's answer.
        Quorvane.Client.Shell.MainMenuManager.Instance!.shell.SetBalance(answer);
        Host.StepSeconds(1.5f);
        // The highest id is taken as the ticket just placed, so nothing else may bet for this
        // player in the meantime.
        return Service!.Services.Database.ReadAsync(c => c.ExecuteScalar<int>("SELECT MAX(id) FROM sportsbook_bets WHERE player_id = @id", new { id = PlayerId }))
            .GetAwaiter().GetResult();
    }

    /// <summary>
    /// Asks the service's module directly, not over the client's connection, so this call does not
    /// add to the sends the tests count.
    /// </summary>
    private int ServiceQuote(int betId) => Sportsbook.CashOut.QuoteAsync(PlayerId, betId).GetAwaiter().GetResult().amount;

    /// <summary>
    /// Rows are filled from an answer that comes later, so this waits for the ticket's id to appear
    /// instead of reading the list at once.
    /// </summary>
    private TicketButtonHistoryScript OpenHistoryRow(int betId)
    {
        Until(() => !Quorvane.Client.Shell.MainMenuManager.Instance!.shell.IsLoadingShowing, "the loading indicator to close");
        Menu.setMenuState(Menu.historyScriptState, Menu.currentState);
        Until(() => History.listTickets.Any(r => r.historyData?.id == betId), "the ticket in the history");
        return History.listTickets.First(r => r.historyData?.id == betId);
    }

    /// <summary>
    /// The quotation marks around the name keep a request whose name merely begins with this one
    /// from matching. The result is a snapshot, so its count stays fixed while later sends are
    /// recorded.
    /// </summary>
    private List<Login.RecordingTransport.Exchange> Sends(string request) =>
        Sent.Where(e => e.EventName == WireEvents.Action && e.Text.Contains("\"" + request + "\"", StringComparison.Ordinal)).ToList();

    private static CashOutConfirmScript Confirm => History.cashOutConfirm!;

    /// <summary>
    /// Follows one ticket from its quote through a dismissed question to payment. It bets on an
    /// upcoming match because the quote read from the service must still equal the one the strip
    /// shows.
    /// </summary>
    [Fact]
    public async Task AnOpenTicketShowsItsLiveQuoteAndCashesOutAfterTheConfirmation()
    {
        SignIn();
        int betId = PlaceSingle(100);
        var row = OpenHistoryRow(betId);
        var strip = row.cashOut!;
        int quote = ServiceQuote(betId);
        Until(() => strip.txtCashOut.Text == "Cash out " + NumberFormat.Plain(quote), "the quote on the ticket");
        Assert.True(strip.btnCashOut.IsInteractable);
        Assert.True(strip.Element.ActiveInHierarchy);
        Assert.Equal(TicketButtonHistoryScript.FoldedHeight + CashOutView.StripHeight, row.Element.SizeDelta.Y);

        // Kept fresh while it shows: asked again within two seconds.
        int asked = Sends(WireRequests.CashOutQuote).Count;
        Host.StepSeconds(2);
        Until(() => Sends(WireRequests.CashOutQuote).Count > asked, "a fresh quote");

        // The press asks first; the back key closes only the question.
        strip.btnCashOut.Click();
        Host.Step();
        Assert.True(Confirm.IsShown);
        Assert.Equal("Cash out for " + NumberFormat.Plain(quote) + "?", Confirm.txtQuestion.Text);
        var page = Menu.currentState;
        Host.Key(UiKey.Escape);
        Host.Step();
        Assert.False(Confirm.IsShown);
        Assert.Same(page, Menu.currentState);
        Assert.Empty(Sends(WireRequests.CashOut));

        // Confirmed: paid, the ticket reads "Cashed out", and the balance counts up to the new one.
        int before = BettingManagerScript.balance;
        // The strip keeps refreshing, so the offer is read again just before the press; the later
        // checks on text, balance and wallet all use this amount.
        Until(() => strip.quote is { available: true }, "a quote");
        int offered = strip.quote!.amount;
        strip.btnCashOut.Click();
        Host.Step();
        Confirm.btnConfirm.Click();
        Until(() => strip.isCashedOut, "the cash-out");
        Assert.Equal("Cashed out " + NumberFormat.Plain(offered), strip.txtCashedOut.Text);
        Assert.False(strip.btnCashOut.Element.ActiveSelf);
        Assert.Equal(before + offered, BettingManagerScript.balance);
        var balance = Host.Get<Quorvane.Ui.Label>("txtBalance");
        Host.StepSeconds(0.3f);
        // The stored balance is already new while the label is still counting: it must differ
        // after 0.3 seconds and match after 1.8 in all.
        Assert.NotEqual(BettingManagerScript.GetSumBig(before + offered), balance.Text);
        Host.StepSeconds(1.5f);
        Assert.Equal(BettingManagerScript.GetSumBig(before + offered), balance.Text);
        Assert.Equal(TicketRules.CashedOutPicture, row.imgStatus.picture);
        // Reads the wallet itself, so a balance changed only on the client would not pass.
        Assert.Equal(before + offered, (await Service!.Services.Wallet.GetBalancesAsync(PlayerId)).Chips);

        // Shown again from the service, it still reads so.
        Menu.goBack();
        var again = OpenHistoryRow(betId);
        Assert.Equal(("Cashed out " + NumberFormat.Plain(offered), true), (again.cashOut!.txtCashedOut.Text, again.cashOut.isCashedOut));
        Assert.Equal(NumberFormat.Plain(offered), again.txtWinSum.Text);
    }

    /// <summary>
    /// Plants an offer 40 above the real value. With a ticket worth 95, the question asks 135, the
    /// first confirmation pays nothing and brings the question back at 95, and the second pays 95.
    /// </summary>
    [Fact]
    public void AFallenValueAsksAgainWithTheNewAmount()
    {
        SignIn();
        int betId = PlaceSingle(100);
        var strip = OpenHistoryRow(betId).cashOut!;
        Until(() => strip.quote is { available: true }, "the quote");
        int now = ServiceQuote(betId);
        // The player saw more than the ticket is worth now.
        strip.quote = new CashOutQuote { betId = betId, available = true, amount = now + 40 };
        // The press follows with no host step between, which leaves no step for a fresher quote to
        // replace the planted one.
        strip.ShowQuote();
        strip.btnCashOut.Click();
        Host.Step();
        Assert.Equal("Cash out for " + NumberFormat.Plain(now + 40) + "?", Confirm.txtQuestion.Text);
        Confirm.btnConfirm.Click();
        // Waiting for the shown state alone could be met by the first question still being open,
        // so the amount is checked with it.
        Until(() => Confirm.IsShown && Confirm.amount == now, "the question with the new amount");
        Assert.Equal("Cash out for " + NumberFormat.Plain(now) + "?", Confirm.txtQuestion.Text);
        Assert.False(strip.isCashedOut);
        Confirm.btnConfirm.Click();
        Until(() => strip.isCashedOut, "the cash-out");
        Assert.Equal(now, strip.cashedOutAmount);
    }

    [Fact]
    public void ATicketThatCannotBeCashedOutIsGreyedWithTheReason()
    {
        SignIn();
        Until(() => !Quorvane.Client.Shell.MainMenuManager.Instance!.shell.IsLoadingShowing, "the loading indicator to close");
        Menu.setMenuState(Menu.historyScriptState, Menu.currentState);
        // Lets the page take its own history answer first, so that it does not replace the rows
        // handed over next.
        Settle(10);
        // A ticket the service does not know for this player.
        History.OnHistoryCallBack([new HistoryResponseData
        {
            // The pending leg makes the row ask for a quote, and the id is far above those of real
            // tickets, so the service answers with a refusal.
            id = 1_999_999_999, betType = 1, betAmount = 10, betDate = "2026-12-18 14:05",
            bets = [new HistoryResponseBets { matchId = 5, price = 2, status = BetStatus.Pending }],
        }]);
        var strip = History.listTickets[^1].cashOut!;
        // A refusal also arrives as a quote, carrying its reason, so the wait is for any quote and
        // not for an available one.
        Until(() => strip.quote != null, "the quote");
        Assert.Equal(("Cash out", "Unknown ticket", true), (strip.txtCashOut.Text, strip.txtReason.Text, strip.txtReason.Element.ActiveSelf));
        Assert.False(strip.btnCashOut.IsInteractable);
        strip.btnCashOut.Click();
        Host.Step();
        Assert.False(Confirm.IsShown);
    }

    /// <summary>
    /// Covers three closed tickets. A won single and a double with one lost leg hide the strip,
    /// even though the double's other leg is pending; the ticket cashed out for 17 keeps its strip,
    /// but only to show that amount.
    /// </summary>
    [Fact]
    public void SettledAndCashedOutTicketsAskForNoQuote()
    {
        SignIn();
        Until(() => !Quorvane.Client.Shell.MainMenuManager.Instance!.shell.IsLoadingShowing, "the loading indicator to close");
        Menu.setMenuState(Menu.historyScriptState, Menu.currentState);
        Settle(10);
        // Counted before the rows are handed over, so a quote asked for while they are being built
        // would show up too.
        int asked = Sends(WireRequests.CashOutQuote).Count;
        HistoryResponseBets Leg(BetStatus s) => new() { matchId = 5, price = 2, status = s };
        History.OnHistoryCallBack([
            new HistoryResponseData { id = 11, betType = 1, betAmount = 10, winAmount = 20, bets = [Leg(BetStatus.Won)] },
            new HistoryResponseData { id = 12, betType = 2, betAmount = 10, bets = [Leg(BetStatus.MLost), Leg(BetStatus.Pending)] },
            new HistoryResponseData { id = 13, betType = 2, betAmount = 10, winAmount = 17, cashOut = 17, bets = [Leg(BetStatus.MWon), Leg(BetStatus.CashedOut)] },
        ]);
        var rows = History.listTickets;
        Assert.Equal([false, false, true], rows.Select(r => r.cashOut!.Element.ActiveSelf));
        Assert.Equal("Cashed out 17", rows[2].cashOut!.txtCashedOut.Text);
        Assert.Equal([1, 2, TicketRules.CashedOutPicture], rows.Select(r => r.imgStatus.picture));
        rows[2].Enlarge();
        Assert.Equal([1, TicketRules.CashedOutPicture], rows[2].listLegs.Select(l => l.imgStatus.picture));
        // An open ticket asks again within two seconds, so three seconds without a new send show
        // that no refresh is running.
        Host.StepSeconds(3);
        Assert.Equal(asked, Sends(WireRequests.CashOutQuote).Count);
    }

    [Fact]
    public void TheNewTicketOffersItsCashOutAndTheBackKeyClosesTheQuestionBeforeTheTicket()
    {
        SignIn();
        int betId = PlaceSingle(50);
        var panel = Quorvane.Client.Sportsbook.GamePanel.GamePanelScript.Instance ?? throw new InvalidOperationException("no match view");
        var ticket = panel.panelTicket;
        // The ticket panel is filled by hand with one blank line, because the bet was sent
        // directly and not from the slip.
        ticket.games = [new Quorvane.Client.Betting.TicketLine("", "", "", "", "")];
        ticket.Set();
        panel.ViewTicket();
        var strip = ticket.cashOut!;
        Until(() => strip.Element.ActiveInHierarchy && strip.quote is { available: true }, "the new ticket's quote");
        // No id is passed to the panel here, so the strip must have found the bet just placed by
        // itself.
        Assert.Equal(betId, strip.betId);
        Assert.Equal("Cash out " + NumberFormat.Plain(strip.quote!.amount), strip.txtCashOut.Text);

        strip.btnCashOut.Click();
        Host.Step();
        var question = strip.confirm!;
        Assert.True(question.IsShown);
        Host.Key(UiKey.Escape);
        Host.Step();
        Assert.False(question.IsShown);
        Assert.True(ticket.IsShown);
        // The same key now reaches the ticket, since the question above it is gone; one press may
        // close only one of them.
        Host.Key(UiKey.Escape);
        Host.Step();
        Assert.False(ticket.IsShown);
    }

    [Fact]
    public void APricePushOfTheTicketsMatchAsksForAFreshQuote()
    {
        SignIn();
        // A live match: its prices move and are pushed to the connections watching it.
        int betId = PlaceSingle(10, MatchPhase.Live, out int matchId);
        var strip = OpenHistoryRow(betId).cashOut!;
        // Only a push can ask now.
        strip.refreshSeconds = 10_000;
        Until(() => !strip.isAsking, "the first quote");
        // Asking for the match makes this connection one that watches it, so price pushes arrive;
        // the answer itself is ignored. The count is taken afterwards, so that only later quotes
        // satisfy the wait.
        ServiceRequest.SendText(WireEvents.GetData, WireJson.Serialize(new BettingData { request = WireRequests.GetMatch, data = new DataParams { matchId = matchId } }), _ => { });
        int asked = Sends(WireRequests.CashOutQuote).Count;
        Until(() => Sends(WireRequests.CashOutQuote).Count > asked, "a quote after a price push");
    }
}
