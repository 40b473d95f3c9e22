/*
 * Feeds hand-made ticket lists to the settlement notice on the real main screen and checks which
 * changes it announces. The notice works by comparison: a ticket is told when an earlier list held
 * it open and a later one holds it settled, so most tests call Take at least twice. The last test
 * goes through the service instead, crediting the wallet and waiting for the client to ask for its
 * bet history again.
 */
using Quorvane.Client.Betting.History;
using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Server.Domain.Wallet;

namespace Quorvane.Client.Tests.Shell;

/// <summary>A ticket that settles while the player is online is told on any screen, and the notice leads to the bet history.</summary>
public sealed class SettlementNoticeTests : ShellTestBase
{
    protected override IReadOnlyList<IMainScreenFeature> Features => [new HistoryFeature()];

    private SettlementNoticeScript Notice => Host.Find("settlementNotice").Get<SettlementNoticeScript>()!;

    /// <summary>
    /// Filters the recorded traffic afresh on each call, so a polling condition sees requests sent
    /// since the last look. The quotes in the search text keep longer names that merely contain
    /// betHistory from matching.
    /// </summary>
    private List<Login.RecordingTransport.Exchange> Histories() =>
        Sent.Where(e => e.EventName == WireEvents.Action && e.Text.Contains("\"betHistory\"", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// One leg gives betType 1 and several give 2; the legs' prices multiply into the payout the
    /// notice shows.
    /// </summary>
    private static HistoryResponseData Ticket(int id, int stake, params (BetStatus Status, float Price)[] legs) => new()
    {
        id = id,
        betType = legs.Length == 1 ? 1 : 2,
        betAmount = stake,
        bets = legs.Select(l => new HistoryResponseBets { status = l.Status, price = l.Price }).ToList(),
    };

    [Theory]
    [InlineData(BetStatus.Won, "Ticket won: +108")]
    [InlineData(BetStatus.Lost, "Ticket lost")]
    public void AnOpenTicketThatSettlesShowsItsNoticeAndATapOpensTheBetHistory(BetStatus outcome, string text)
    {
        LogInAsGuest();
        // The client's own first request must be answered before lists are fed by hand, or its
        // answer could arrive between them.
        Until(() => Histories().Count > 0 && Histories()[0].Answered, "the first look at the tickets");
        Notice.Take([Ticket(7, 40, (BetStatus.Pending, 2.7f)), Ticket(8, 10, (BetStatus.Won, 2))]);
        Assert.False(Notice.IsShown);

        // Only ticket 7 changes here, from pending to settled. A win pays stake times price, 40 x
        // 2.7 = 108; ticket 8 was already won in the first list and stays untold.
        Notice.Take([Ticket(7, 40, (outcome, 2.7f)), Ticket(8, 10, (BetStatus.Won, 2))]);

        Assert.True(Host.IsVisible("btnNotice"));
        Assert.Equal(text, Host.LabelText("txtNotice"));
        Assert.Equal(7, Notice.TicketId);
        Host.Click("btnNotice");
        Host.StepSeconds(0.7f);
        Assert.Same(Menu.historyScriptState, Menu.currentState);
        Assert.False(Notice.IsShown);

        // The told ticket's row unfolds when it arrives; the others stay folded.
        var history = (HistoryScript)Menu.historyScriptState!;
        // Ticket 7 comes second on purpose: the row to unfold is found by id, not by its place in
        // the list.
        history.OnHistoryCallBack([Ticket(8, 10, (BetStatus.Won, 2)), Ticket(7, 40, (outcome, 2.7f))]);
        Assert.True(history.listTickets.Single(r => r.historyData!.id == 7).isEnlarged);
        Assert.False(history.listTickets.Single(r => r.historyData!.id == 8).isEnlarged);
    }

    [Fact]
    public void ANoticeGoesByItselfAndATicketAlreadySettledWhenFirstSeenIsNotTold()
    {
        LogInAsGuest();
        Notice.Take([Ticket(3, 10, (BetStatus.Won, 2))]);
        // Ticket 3 was settled when first seen, so it stays silent. Ticket 4 has one won leg, but
        // the pending one keeps the ticket open.
        Notice.Take([Ticket(3, 10, (BetStatus.Won, 2)), Ticket(4, 10, (BetStatus.Pending, 2), (BetStatus.Won, 2))]);
        Assert.False(Notice.IsShown);
        // Both legs are now won, so the payout is 10 x 2 x 2 = 40.
        Notice.Take([Ticket(4, 10, (BetStatus.Won, 2), (BetStatus.Won, 2))]);
        Assert.Equal("Ticket won: +40", Host.LabelText("txtNotice"));
        Host.StepSeconds(SettlementNoticeScript.ShowSeconds + 0.2f);
        Assert.False(Notice.IsShown);
    }

    [Fact]
    public async Task EveryPushedProfileUpdateLooksAtTheNewestTicketsAgain()
    {
        LogInAsGuest();
        Until(() => Histories().Count > 0 && Histories()[^1].Answered, "the first look at the tickets");
        // Counted before the credit, so only a request made after it can satisfy the wait below.
        var before = Histories().Count;
        var services = Service!.Services;
        var id = BettingManagerScript.ID;
        await services.Database.WriteAsync(scope => services.Wallet.Credit(scope, id, Currency.Chips, 5, "test prize"));

        Until(() => Histories().Count > before && Histories()[^1].Answered, "a look after the push");
    }
}
