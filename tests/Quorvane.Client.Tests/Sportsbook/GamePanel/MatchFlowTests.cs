/*
 * Runs the real main screen against a real service in the same process, from guest login through
 * the sportsbook into a match, and on to slip, bet and ticket. OpenMatch makes that walk for the
 * tests. They then press buttons on the view, change prices or phases in the service's catalogue,
 * send pushes, and read both the screen and the recorded traffic. The service runs on FrozenTime,
 * so matches and prices change only when a test changes them. Frames run only when a test steps
 * the host or waits with Until or Settle, which lets it look at the moment between a push and its
 * display.
 */
using Quorvane.Client.Sportsbook.GamePanel;
using System.Text.Json.Nodes;
using Quorvane.Client.Net;
using Quorvane.Client.Shell;
using Quorvane.Client.Sportsbook;
using Quorvane.Client.State;
using Quorvane.Client.Tests.Login;
using Quorvane.Protocol;
using Quorvane.Server;
using Quorvane.Ui;

namespace Quorvane.Client.Tests.Sportsbook.GamePanel;

/// <summary>A clock that stands still and timers that never fire: the live simulation stays put while a test runs.</summary>
internal sealed class FrozenTime : TimeProvider
{
    /// <summary>
    /// Taken once when the object is created, so each reading of the time gives the same instant
    /// for as long as the service runs.
    /// </summary>
    private readonly DateTimeOffset _now = DateTimeOffset.UtcNow;

    public override DateTimeOffset GetUtcNow() => _now;

    /// <summary>
    /// Delays and periodic timers built on this provider get a timer without a callback, so they
    /// never elapse. Code in the service that waits for such a delay would wait until it is
    /// cancelled.
    /// </summary>
    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) => new Never();

    private sealed class Never : ITimer
    {
        /// <summary>
        /// Returns true as a working timer would, so callers that reschedule it see a success.
        /// </summary>
        public bool Change(TimeSpan dueTime, TimeSpan period) => true;
        public void Dispose() { }
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}

/// <summary>The road of one bet on the real main screen against the real service: match list, match view, slip, ticket.</summary>
public sealed class MatchFlowTests : LoginTestBase
{
    /// <summary>
    /// Does not call the base method, so it has to set Service and ServiceUrl itself before a
    /// client is started.
    /// </summary>
    public override async Task InitializeAsync()
    {
        // Port 0 lets the system pick a free port, so tests do not collide on a fixed one. The
        // world spans 0.02 days each way, about 29 minutes.
        Service = new GameServiceHost(new GameServiceOptions
        {
            DataFolder = ServiceData.Path,
            ListenUrl = "http://127.0.0.1:0",
            ConfigureLogging = _ => { },
            Time = new FrozenTime(),
            WorldDaysBack = 0.02,
            WorldDaysAhead = 0.02,
        });
        await Service.StartAsync();
        // The real port is known only after the start, so the address is read here, and the
        // picture address is built from it.
        ServiceUrl = Service.Url;
        BettingManagerScript.sprUrl = ServiceUrl + "/images/";
    }



    protected override void BuildMainScene(Element root) => MainSceneView.Build(root);

    /// <summary>
    /// Looked up on each use, because the instances come into being only when the main scene is
    /// built after the login. Using one too early fails with a clear message instead of a null
    /// reference.
    /// </summary>
    private static SportBookScript Book => SportBookScript.Instance ?? throw new InvalidOperationException("no sportsbook");
    private static GamePanelScript View => GamePanelScript.Instance ?? throw new InvalidOperationException("no match view");
    private static MenuManager Menu => MainMenuManager.Instance!.menuManager;

    /// <summary>
    /// Waits for the loading indicator before acting, so that a press is made on a screen that is
    /// ready for it.
    /// </summary>
    private void WhenIdle(Action action)
    {
        Until(() => !MainMenuManager.Instance!.shell.IsLoadingShowing, "the loading indicator to close");
        action();
    }

    /// <summary>Guest login, then down the sportsbook to a match list and into its first match.</summary>
    private void OpenFirstMatch() => OpenMatch(_ => true);

    /// <summary>Guest login, then down the sportsbook to the first listed match that <paramref name="which"/> takes.</summary>
    private void OpenMatch(Func<Match, bool> which)
    {
        StartClient();
        WaitForForm();
        AcceptTerms();
        Host.Click("_guestLoginButton");
        WaitForMainScene();
        // The count-ups run on the loop's clock.
        BettingManagerScript.Clock = Host.Clock;
        // The main scene can be up before the sports have arrived, and the next line reads the
        // first of them.
        Until(() => SportBookScript.Instance != null && BettingManagerScript.sportData.sports is { Count: > 0 }, "the sports");
        var sport = BettingManagerScript.sportData.sports![0].id;
        WhenIdle(() => Book.SportClick(sport));
        // Each level waits for both its list and its page. A filled list alone does not show that
        // the menu has moved on, and the page alone does not show that there is something to
        // press.
        Until(() => Book.listTournaments.Count > 0 && Menu.currentState is RegionalPage, "the regions");
        WhenIdle(() => Book.listTournaments[0].button.Click());
        Until(() => Book.listCompetition.Count > 0 && Menu.currentState is CompetitionPage, "the competitions");
        WhenIdle(() => Book.listCompetition[0].button.Click());
        Until(() => Book.listGames.Count > 0 && Menu.currentState is GamesPage, "the match list");
        // First throws if no listed match fits, so a test that needs a match before kick-off fails
        // here and not later with a confusing result.
        var item = Book.listGames.First(g => which(g.match));
        // The item is picked before the wait and the same object is clicked, so the match view is
        // checked against the id of exactly that item.
        WhenIdle(() => item.button.Click());
        Until(() => View.match?.id == item.match.id && ReferenceEquals(Menu.currentState, View), "the match view");
        Host.Step(2);
    }

    /// <summary>Pressable odds buttons of fixed rows, one per market.</summary>
    private static List<ButtonOddScript> OnePerMarket() =>
        View.panelMore.listGOs.OfType<ButtonGameScript>()
            .Select(r => r.btns.FirstOrDefault(b => b.buttonThis.Interactable && b.selection != null))
            .OfType<ButtonOddScript>().ToList();

    /// <summary>
    /// Looks for the request name within its quotes in the raw text, so a name does not also match
    /// a longer one that begins with it.
    /// </summary>
    private List<RecordingTransport.Exchange> SentOf(string eventName, string? request = null) =>
        Sent.Where(e => e.EventName == eventName && (request == null || e.Text.Contains("\"" + request + "\"", StringComparison.Ordinal))).ToList();

    [Fact]
    public void TheRoadOfOneBetFromTheMatchListToTheTicket()
    {
        OpenFirstMatch();
        Assert.True(View.Element.ActiveInHierarchy);
        Assert.NotEmpty(View.panelMore.listGOs);
        var odds = OnePerMarket().Take(1).ToList();
        Assert.Single(odds);
        foreach (var odd in odds)
        {
            odd.buttonThis.Click();
            Host.Step();
        }
        Assert.Same(Menu.betSlipPanelState, Menu.currentState);
        Assert.Equal(1, BettingManagerScript.gosNum);
        // With one selection the combined odds are just its price.
        Assert.Equal(odds[0].price, BettingManagerScript.betCoeficent);
        // Read before the bet is placed, because the stake leaves the balance when the service
        // accepts it.
        var chipsBefore = BettingManagerScript.balance;

        // Two quick presses: one request.
        View.btnBetConfirm.Click();
        View.btnBetConfirm.Click();
        Assert.Equal("Loading", View.btnBetConfirmText.Text);
        Until(() => View.panelTicket.Element.ActiveInHierarchy, "the ticket");

        var bet = Assert.Single(SentOf(WireEvents.Action, WireRequests.DoBet));
        var data = Json(bet.Text)["data"]!;
        Assert.Equal(1, (int)data["type"]!);
        Assert.Equal(10, (int)data["amount"]!);
        var lines = data["bets"]!.AsArray();
        // In the request, event_id carries the id of the selection, while the match has its own
        // field.
        Assert.Equal(odds.Select(o => o.selection!.id), lines.Select(l => (int)l!["event_id"]!));
        Assert.All(lines, l => Assert.Equal(View.match!.id, (int)l!["matchId"]!));
        Assert.Equal("Single", View.panelTicket.txtType.Text);
        Assert.Equal("10", View.panelTicket.txtBetSum.Text);
        Assert.Single(View.panelTicket.objs);
        Assert.Equal(odds[0].selection!.name, View.panelTicket.objs[0].txtWinner.Text);

        // Acceptance takes the stake of 10 from the balance, empties the slip and sets the
        // combined odds back to 1, the neutral value for multiplying prices.
        Assert.Equal(chipsBefore - 10, BettingManagerScript.balance);
        Assert.Equal(0, BettingManagerScript.gosNum);
        Assert.Equal(1f, BettingManagerScript.betCoeficent);
        Assert.Equal("Place bet", View.btnBetConfirmText.Text);
        Assert.Same(View, Menu.currentState);
        // The balance at the top counts to its new value over time, so the text is compared only
        // after 1.5 seconds of frames.
        Host.StepSeconds(1.5f);
        Assert.Equal(NumberFormat.Plain(chipsBefore - 10), MainMenuManager.Instance!.panelTop.txtBalance.Text);
        // The pressed odds lose their selected look once the slip has been emptied.
        Assert.All(odds, o => Assert.Equal(OddLook.Active, o.Look));

        // The back key closes the ticket first; the match view stays.
        Host.Key(Quorvane.Ui.Input.UiKey.Escape);
        Host.Step(2);
        Assert.False(View.panelTicket.Element.ActiveInHierarchy);
        Assert.Same(View, Menu.currentState);
    }

    [Fact]
    public void TwoSelectionsOfOneMatchStandInTheSlipAndTheServiceRefusalIsShown()
    {
        OpenFirstMatch();
        var odds = OnePerMarket().Take(2).ToList();
        foreach (var odd in odds)
        {
            odd.buttonThis.Click();
            Host.Step();
        }
        Assert.Equal(2, BettingManagerScript.gosNum);
        // Both rows carry the mark before anything is sent, so the client points out the clash
        // itself and the refusal then comes from the service.
        Assert.All(GamePanelScript.SlipRows(), r => Assert.True(r.IsMarkedSameMatch));
        var chipsBefore = BettingManagerScript.balance;

        View.btnBetConfirm.Click();
        Until(() => !View.isPlacingBet, "the answer");
        Settle(10);
        var popup = MainMenuManager.Instance!.panelPopup;
        Assert.True(popup.IsShown);
        var text = popup.txtInfo.Text;
        Assert.StartsWith("Selections of one match cannot be combined in a multiple: ", text, StringComparison.Ordinal);
        // The refusal names the selections concerned, so the player can see which ones clash.
        Assert.All(odds, o => Assert.Contains(o.selection!.name!, text, StringComparison.Ordinal));
        // A refused bet costs nothing and keeps both selections in the slip.
        Assert.Equal(2, BettingManagerScript.gosNum);
        Assert.Equal(chipsBefore, BettingManagerScript.balance);
        Assert.False(View.panelTicket.Element.ActiveInHierarchy);
    }

    [Fact]
    public void LeaveIsSentOnlyWhenTheViewClosesToAPageThatIsNotAPopup()
    {
        OpenFirstMatch();
        // The room is kept now, to be compared with the leave request once the view has closed.
        var room = View.match!.room;
        var odd = OnePerMarket()[0];
        odd.buttonThis.Click();
        Host.Step();
        View.CloseBetSlip();
        // Runs frames so that a wrongly sent leave would have time to show up. Closing the slip
        // only returns to the match view, which still needs the pushes of its room.
        Settle(20);
        Assert.Same(View, Menu.currentState);
        Assert.Empty(SentOf(WireEvents.Leave));

        View.goBack();
        Until(() => SentOf(WireEvents.Leave).Count == 1, "the leave");
        Assert.IsType<GamesPage>(Menu.currentState);
        Assert.False(View.Element.ActiveInHierarchy);
        Assert.Equal(room, (string?)Json(SentOf(WireEvents.Leave)[0].Text)["data"]!["room"]);
        // Waits once more to catch a second leave for the same closing.
        Settle(10);
        Assert.Single(SentOf(WireEvents.Leave));
    }

    [Fact]
    public void APushedPriceReachesItsButtonWithinTwoFramesAndOtherMatchesAreIgnored()
    {
        OpenFirstMatch();
        var match = View.match!;
        var row = View.panelMore.listGOs.OfType<ButtonGameScript>().First(r => r.btns[0].buttonThis.Interactable);
        // A copy made through JSON. Changing the view's own market object would put the new price
        // there before the push, and the view would see no difference to mark.
        var market = WireJson.Deserialize<Market>(WireJson.Serialize(match.markets!.Values.First(m => m.id == row.marketId)))!;
        var first = MarketLayout.OrderedSelections(market)[0];
        var odd = row.btns[0];
        // Rounded to two decimals like a displayed price, so 1.85 becomes 2.35 and the text can be
        // compared.
        var higher = MathF.Round(first.price + 0.5f, 2);
        first.price = higher;
        var pushes = Service!.Services.Pushes;

        // Sent to the right room but with another match id, so it reaches the client and has to be
        // dropped there by the id.
        Push(pushes, match.room!, new MatchUpdateData { matchId = match.id + 100000, markets = [market] });
        Settle(10);
        Assert.False(odd.imgUp.Element.ActiveSelf);

        Push(pushes, match.room!, new MatchUpdateData { matchId = match.id, markets = [market] });
        var frames = 0;
        while (odd.txtPrice.Text != NumberFormat.General(higher) && frames < 2)
        {
            Host.Step();
            frames++;
        }
        Assert.Equal(NumberFormat.General(higher), odd.txtPrice.Text);
        // At least one frame must have passed: Push runs none, so a count of 0 would mean that the
        // button already showed the price before the push was handled.
        Assert.InRange(frames, 1, 2);
        Assert.True(odd.imgUp.Element.ActiveInHierarchy);

        // The same price a second time is no change, so the arrow goes out and the other one stays
        // off.
        Push(pushes, match.room!, new MatchUpdateData { matchId = match.id, markets = [market] });
        Host.Step(2);
        Assert.False(odd.imgUp.Element.ActiveSelf);
        Assert.False(odd.imgDown.Element.ActiveSelf);
    }

    /// <summary>Sends a push and waits, without running a frame, until it is waiting on the main thread.</summary>
    private void Push(Quorvane.Server.Game.Pushes pushes, string room, MatchUpdateData update)
    {
        // Blocking is deliberate: waiting with Until would run frames, and the test could no
        // longer count them. The push arrives on another thread and stays in the host's queue
        // until the next step.
        pushes.ToRoomAsync(room, WireEvents.MarketsChanged, update).AsTask().Wait();
        Quorvane.TestSupport.Polling.Until(() => Host.Queue.Count > 0, "the push", pollMilliseconds: 1);
    }

    [Fact]
    public void AMatchTheServiceDoesNotOfferShowsTheNoticeOverTheMatchView()
    {
        OpenFirstMatch();
        var shown = View.match!.id;
        // An id that the service has no match for. The sportsbook remembers it as matchID, yet the
        // view keeps the match it was showing together with its rows.
        Book.GameBetClickFromOut(int.MaxValue);
        var popup = MainMenuManager.Instance!.panelPopup;
        Until(() => popup.IsShown, "the notice");
        Assert.Equal(SportBookScript.TextNoBets, popup.txtInfo.Text);
        Assert.Equal(int.MaxValue, Book.matchID);
        Assert.Same(View, Menu.currentState);
        Assert.Equal(shown, View.match!.id);
        Assert.NotEmpty(View.panelMore.listGOs);
    }

    [Fact]
    public void ARefusedBetKeepsTheSlipAndTheNextPressSendsTheSameBet()
    {
        OpenFirstMatch();
        var odd = OnePerMarket()[0];
        odd.buttonThis.Click();
        Host.Step();
        // The client believes in more chips than the service holds.
        BettingManagerScript.balance = 100000;
        // The stake lies below the balance the client now believes in, so the client sends the bet
        // and the refusal has to come from the service.
        BettingManagerScript.betSum = 5000;
        View.BetConfirm();
        Until(() => !View.isPlacingBet, "the refusal");
        var popup = MainMenuManager.Instance!.panelPopup;
        Assert.True(popup.IsShown);
        Assert.Equal(GamePanelScript.TextWentWrong, popup.txtInfo.Text);
        Assert.Equal(1, BettingManagerScript.gosNum);
        Assert.Equal(5000, BettingManagerScript.betSum);
        Assert.False(View.panelTicket.Element.ActiveInHierarchy);
        // The slip page has closed, but its selection and stake are kept, which is what makes the
        // next press possible.
        Assert.NotSame(Menu.betSlipPanelState, Menu.currentState);

        View.BetConfirm();
        Until(() => !View.isPlacingBet, "the second refusal");
        var bets = SentOf(WireEvents.Action, WireRequests.DoBet);
        Assert.Equal(2, bets.Count);
        // The whole texts are equal, so neither the stake nor the lines were altered by the first
        // refusal.
        Assert.Equal(bets[0].Text, bets[1].Text);
        Assert.Equal(1, (int)Json(bets[0].Text)["data"]!["type"]!);
    }

    [Fact]
    public async Task AfterALostConnectionTheOpenMatchIsAskedForAgainAndItsPushesResume()
    {
        OpenFirstMatch();
        var id = View.match!.id;
        // Keeps the match object itself. The answer after the reconnect brings a new object with
        // the same id, so only the reference can tell that the view was filled again.
        var shown = View.match;
        // Counts only requests for this match; asking for another one would not satisfy the test.
        int MatchRequests() => SentOf(WireEvents.GetData, WireRequests.GetMatch).Count(e => (int?)Json(e.Text)["data"]?["matchId"] == id);
        Assert.Equal(1, MatchRequests());

        await StopServiceAsync();
        Until(() => Host.IsVisible("connectionErrorScript"), "the notice");
        await StartServiceAsync();
        Until(() => !Host.IsVisible("connectionErrorScript"), "the silent re-login");
        Until(() => MatchRequests() == 2, "the match to be asked for again");
        Until(() => !ReferenceEquals(View.match, shown), "the match shown again from the answer");
        Assert.Same(View, Menu.currentState);
        Assert.Equal(id, View.match!.id);

        // The new connection is in the match's room again.
        var match = View.match!;
        // The row is looked up after the match was shown again, because the buttons found earlier
        // need not be the ones now on screen.
        var row = View.panelMore.listGOs.OfType<ButtonGameScript>().First(r => r.btns[0].buttonThis.Interactable);
        var market = WireJson.Deserialize<Market>(WireJson.Serialize(match.markets!.Values.First(m => m.id == row.marketId)))!;
        var first = MarketLayout.OrderedSelections(market)[0];
        var higher = MathF.Round(first.price + 7.5f, 2);
        first.price = higher;
        // The price can only arrive if the new connection has joined the match's room again, since
        // the push goes to that room alone.
        Push(Service!.Services.Pushes, match.room!, new MatchUpdateData { matchId = id, markets = [market] });
        Until(() => row.btns[0].txtPrice.Text == NumberFormat.General(higher), "the pushed price");
    }

    /// <summary>
    /// Read through Service on each use, so it belongs to the service that is running at that
    /// moment.
    /// </summary>
    private Quorvane.Server.Features.Sportsbook.SportsbookCatalogue Catalogue =>
        Service!.Services.GetModule<Quorvane.Server.Features.Sportsbook.SportsbookModule>().Catalogue;

    /// <summary>Sets a selection's price in the service and pushes its market to the open view.</summary>
    private void MovePrice(ButtonOddScript odd, float price, bool push)
    {
        var match = View.match!;
        // The catalogue is shared with the service's own threads, so it is changed only while
        // holding its Gate.
        lock (Catalogue.Gate) Catalogue.Find(match.id)!.FindSelection(odd.selection!.id, out _)!.Price = price;
        // Without a push the client keeps showing the old price and learns of the new one only
        // from the answer to its bet.
        if (!push) return;
        // Works on a copy of the market so that the view's own data keeps the old price until the
        // push is handled.
        var market = WireJson.Deserialize<Market>(WireJson.Serialize(match.markets!.Values.First(m => m.selections!.Values.Any(x => x.id == odd.selection!.id))))!;
        market.selections!.Values.First(x => x.id == odd.selection!.id).price = price;
        Push(Service!.Services.Pushes, match.room!, new MatchUpdateData { matchId = match.id, markets = [market] });
    }

    /// <summary>
    /// Takes off 0.25 but never goes below 1.02. Callers choose prices above 1.3, for which the
    /// result is certain to be lower: 1.31 gives 1.06. At 1.02 the price would not move at all.
    /// </summary>
    private static float LowerPrice(float price) => MathF.Round(Math.Max(1.02f, price - 0.25f), 2);

    [Fact]
    public void AMovedPriceIsShownAndPlacedOnlyAfterThePlayerAcceptsIt()
    {
        OpenFirstMatch();
        var odd = OnePerMarket().First(o => o.price > 1.3f);
        var seen = odd.price;
        odd.buttonThis.Click();
        Host.Step();
        var lower = LowerPrice(seen);
        MovePrice(odd, lower, push: true);
        var row = Assert.Single(GamePanelScript.SlipRows());
        // The row keeps the price the player saw and marks the new one as a change; it does not
        // replace it silently.
        Until(() => row.HasPriceChange, "the change on the slip row");
        Assert.Equal(NumberFormat.General(seen) + " \u2192 " + NumberFormat.General(lower), row.txtBetOdd.Text);
        Assert.Equal(GamePanelScript.AcceptChangesText, View.btnBetConfirmText.Text);

        // The first press takes the new price and sends nothing.
        View.btnBetConfirm.Click();
        // Gives a request time to go out, so the empty list that follows means that none was sent.
        Settle(10);
        Assert.Empty(SentOf(WireEvents.Action, WireRequests.DoBet));
        Assert.Equal(GamePanelScript.PlaceBetText, View.btnBetConfirmText.Text);

        View.btnBetConfirm.Click();
        Until(() => View.panelTicket.Element.ActiveInHierarchy, "the ticket");
        var sent = Json(Assert.Single(SentOf(WireEvents.Action, WireRequests.DoBet)).Text)["data"]!["bets"]![0]!;
        Assert.Equal(lower, (float)sent["price"]!);
        Assert.Equal(NumberFormat.General(lower), View.panelTicket.objs[0].txtOdd.Text);
        // The possible win is rounded down to whole chips. The cast to decimal matters: 1.9f is
        // slightly less than 1.9 in binary, so 10 times it could be cut to 18, while the decimal
        // 1.9 gives 19.
        Assert.Equal(NumberFormat.Plain((long)Math.Floor(10 * (decimal)lower)), View.panelTicket.txtPosibleWinSum.Text);
    }

    [Fact]
    public void APriceThatDroppedUnseenIsRefusedAndWaitsForThePlayer()
    {
        OpenFirstMatch();
        var odd = OnePerMarket().First(o => o.price > 1.3f);
        var seen = odd.price;
        odd.buttonThis.Click();
        Host.Step();
        var chips = BettingManagerScript.balance;
        var lower = LowerPrice(seen);
        // Only the service knows the lower price, so the bet goes out with the old one and is
        // refused.
        MovePrice(odd, lower, push: false);

        View.btnBetConfirm.Click();
        Until(() => !View.isPlacingBet, "the refusal");
        var row = Assert.Single(GamePanelScript.SlipRows());
        Assert.True(row.HasPriceChange);
        // The row still holds the price that the player agreed to. The new one waits for the next
        // press, and no second request is sent on its own.
        Assert.Equal(seen, row.bet);
        Assert.Equal(GamePanelScript.AcceptChangesText, View.btnBetConfirmText.Text);
        Assert.Single(SentOf(WireEvents.Action, WireRequests.DoBet));
        Assert.Equal(chips, BettingManagerScript.balance);
        Assert.False(View.panelTicket.Element.ActiveInHierarchy);
    }

    [Fact]
    public void WithAcceptAnyChangeARefusedDropIsSentAgainOnceAtTheNewPrice()
    {
        // Set before the match is opened, so the whole walk runs with this choice.
        Quorvane.Client.Betting.PriceChanges.Mode = Quorvane.Client.Betting.PriceChangeMode.AcceptAny;
        try
        {
            OpenFirstMatch();
            var odd = OnePerMarket().First(o => o.price > 1.3f);
            odd.buttonThis.Click();
            Host.Step();
            var lower = LowerPrice(odd.price);
            MovePrice(odd, lower, push: false);

            View.btnBetConfirm.Click();
            Until(() => View.panelTicket.Element.ActiveInHierarchy, "the ticket");
            var bets = SentOf(WireEvents.Action, WireRequests.DoBet);
            // The first request carries the old price and is refused; the second follows without a
            // press and carries the new one. A count of exactly two shows that it is repeated only
            // once.
            Assert.Equal(2, bets.Count);
            Assert.Equal(lower, (float)Json(bets[1].Text)["data"]!["bets"]![0]!["price"]!);
            Assert.Equal(NumberFormat.General(lower), View.panelTicket.objs[0].txtOdd.Text);
            Assert.Equal(GamePanelScript.PlaceBetText, View.btnBetConfirmText.Text);
        }
        finally
        {
            // The choice is kept in the settings, which outlive this test. Without the delete in
            // finally, later tests would accept price changes too, even after a failure here.
            Quorvane.Client.Platform.PlatformServices.Settings.DeleteKey(Quorvane.Client.Betting.PriceChanges.Key);
        }
    }

    [Fact]
    public void ABetOnAMatchThatEndedSaysTheMatchIsOver()
    {
        OpenFirstMatch();
        var odd = OnePerMarket()[0];
        odd.buttonThis.Click();
        Host.Step();
        // The phase changes in the service alone and nothing is pushed, so the view still looks
        // open and lets the bet go out.
        lock (Catalogue.Gate) Catalogue.Find(View.match!.id)!.Phase = Quorvane.Server.Features.Sportsbook.MatchPhase.Finished;
        View.btnBetConfirm.Click();
        Until(() => !View.isPlacingBet, "the refusal");
        Settle(5);
        var popup = MainMenuManager.Instance!.panelPopup;
        Assert.True(popup.IsShown);
        Assert.Equal(GamePanelScript.MatchOverText(View.matchVS), popup.txtInfo.Text);
        // The selection stays in the slip although its match is over.
        Assert.Equal(1, BettingManagerScript.gosNum);
    }

    /// <summary>
    /// Sends new statistics to the match's room and returns once they wait in the host's queue.
    /// They are applied by the frames the caller runs next.
    /// </summary>
    private void PushStats(Match match, string info)
    {
        Service!.Services.Pushes.ToRoomAsync(match.room!, WireEvents.StatsChanged,
            new StatsUpdateData { matchId = match.id, stats = new Statistics { score = "0 - 0", info = info } }).AsTask().Wait();
        Quorvane.TestSupport.Polling.Until(() => Host.Queue.Count > 0, "the push", pollMilliseconds: 1);
    }

    [Fact]
    public void AMatchKickingOffAndEndingWhileItsViewIsOpenShowsLiveThenLosesItHereAndInTheList()
    {
        OpenMatch(m => !m.isLive);
        var match = View.match!;
        // The list item behind the open view is followed as well, because the same push has to
        // change its live marker.
        var item = Book.listGames.First(g => g.match.id == match.id);
        Assert.False(View.panelLive!.ActiveSelf);

        PushStats(match, "1'");
        Until(() => View.panelLive!.ActiveSelf, "the live marker at kick-off");
        Assert.Equal(GamePanelScript.LiveText, View.txtDetailsLive.Text);
        Assert.Equal("1'", View.txtDate.Text);
        Assert.True(item.livePill!.ActiveSelf);

        // The service has to know the end too. The list is asked for again on the way back, and an
        // answer with the old phase could undo what the push has shown.
        lock (Catalogue.Gate) Catalogue.Find(match.id)!.Phase = Quorvane.Server.Features.Sportsbook.MatchPhase.Finished;
        PushStats(match, GamePanelScript.FinishedInfo);
        Until(() => !View.panelLive!.ActiveSelf, "the live marker gone at the final whistle");
        Assert.Equal(GamePanelScript.FinishedInfo, View.txtDate.Text);
        Assert.Equal("", View.txtDetailsLive.Text);
        Assert.False(item.livePill!.ActiveSelf);

        // Back in the list, the competition's matches are asked for again: the ended match no longer reads live.
        var asked = SentOf(WireEvents.GetData, WireRequests.GetMatches).Count;
        View.goBack();
        // Waits for exactly one more request and for its answer. Checking the list earlier would
        // read the items from before.
        Until(() => SentOf(WireEvents.GetData, WireRequests.GetMatches).Count == asked + 1 && SentOf(WireEvents.GetData, WireRequests.GetMatches)[^1].Answered,
            "the list asked for again");
        Settle(5);
        Assert.IsType<GamesPage>(Menu.currentState);
        // Destroyed items are left out, since replaced ones need not have left the list yet.
        Assert.DoesNotContain(Book.listGames, g => !g.IsDestroyed && g.match.id == match.id && g.match.isLive);
    }

    [Fact]
    public void AShownMatchListFollowsAMatchThatKicksOffWithoutReopeningTheCompetition()
    {
        OpenMatch(m => !m.isLive);
        var id = View.match!.id;
        View.goBack();
        Until(() => Menu.currentState is GamesPage, "the match list");
        Settle(5);
        Assert.False(Book.listGames.First(g => g.match.id == id).livePill!.ActiveSelf);

        // Nothing is pushed here, so the list can learn of the kick-off only by asking again.
        lock (Catalogue.Gate) Catalogue.Find(id)!.Phase = Quorvane.Server.Features.Sportsbook.MatchPhase.Live;
        var asked = SentOf(WireEvents.GetData, WireRequests.GetMatches).Count;
        // Steps one second past the refresh interval, so that one refresh is due. The frozen time
        // belongs to the service and does not hold back the client's loop.
        Host.StepSeconds((float)SportBookScript.ListRefreshEvery.TotalSeconds + 1, 0.5f);
        Until(() => SentOf(WireEvents.GetData, WireRequests.GetMatches).Count > asked, "the list asked for again");
        // The answer has to reach a living item and light its marker; a fresh request alone would
        // not be enough.
        Until(() => Book.listGames.Any(g => !g.IsDestroyed && g.match.id == id && g.match.isLive && g.livePill!.ActiveInHierarchy), "the match shown live");
        Assert.IsType<GamesPage>(Menu.currentState);
    }
}
