/*
 * Drives the bet slip through a windowless app and checks both what the player reads and the
 * static betting state behind it. The constructor resets that shared state and builds a harness; a
 * typical test then shows a match, presses prices and compares labels, rows, button looks and
 * BettingManagerScript values. Server traffic is imitated by handing serialized messages straight
 * to the push handler and the bet callback. State lives in statics, so a value a test sets must be
 * reset around it or it would reach the next one.
 */
using Quorvane.Client.Sportsbook.GamePanel;
using Quorvane.Client.Betting;
using Quorvane.Client.Net;
using Quorvane.Client.Sportsbook;
using Quorvane.Client.State;
using Quorvane.Client.Tests.Net;
using Quorvane.Client.Tests.Sportsbook.GamePanel;
using Quorvane.Ui.Input;
using Quorvane.Ui.Testing;
using static Quorvane.Client.Tests.Sportsbook.GamePanel.TestMatches;

namespace Quorvane.Client.Tests.Betting;

/// <summary>The bet slip on a headless host: toggling, the cap, the labels and the stake controls.</summary>
public sealed class BetSlipTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the client state is already fresh
    /// when the statics below are reset and the harness is built.
    /// </summary>
    private readonly ClientSession _session = ClientState.ResetForTests();

    private readonly MatchHarness _h;

    /// <summary>
    /// xUnit creates a new instance for every test case, each InlineData row included, so this runs
    /// before each of them. The harness comes last because its views are built over the static
    /// state prepared above it. The balance of 500 is the ceiling that the stake tests count on.
    /// </summary>
    public BetSlipTests()
    {
        SocketConnectionManager.Shutdown();
        BettingManagerScript.ResetDefaults();
        BettingManagerScript.balance = 500;
        BettingManagerScript.listBetObjects = null;
        BettingManagerScript.listBetButtons = null;
        _h = MatchHarness.Build(new HeadlessHost());
    }

    /// <summary>
    /// Deletes the stored price-change setting, because tests here assign PriceChanges.Mode and
    /// others rely on it being unset. The betting statics are put back for whichever test class
    /// runs next.
    /// </summary>
    public void Dispose()
    {
        Quorvane.Client.Platform.PlatformServices.Settings.DeleteKey(PriceChanges.Key);
        BettingManagerScript.ResetDefaults();
        BettingManagerScript.balance = 500;
    }

    private string Label(string name) => _h.Host.LabelText(name);

    /// <summary>
    /// Goes through the pointer, so an overlay covering the element would block it, unlike calling
    /// Click() on a button. Host.Click already runs two frames, one for the press and one for the
    /// release; the third lets the interface react before the asserts read it.
    /// </summary>
    private void Tap(string name)
    {
        _h.Host.Click(name);
        _h.Host.Step();
    }

    [Fact]
    public void TwoPricesWithStake10ReadOddWinAndMulti()
    {
        _h.Show(Create(5, Market(10, 1, 1.85f, 3f), Market(11, 2, 2.10f, 1.7f)));
        // Selection ids follow from the market id: market 10 holds 1000 and 1001, market 11 holds
        // 1100 and 1101. The tests below pick prices by this rule.
        _h.Press(_h.Odd(1000));
        Assert.True(_h.Host.IsVisible("panelBetting"));
        Assert.Same(_h.Slip, _h.Menu.currentState);
        Assert.True(_h.View.Element.ActiveInHierarchy);
        Assert.Equal("Single", Label("txtOddsCount"));
        _h.Press(_h.Odd(1100));
        // The product is 1.85 x 2.10 = 3.885. The label cuts it to 3.8, where rounding to one
        // decimal would give 3.9, and a stake of 10 wins 38.85, shown as 38.
        Assert.Equal("Odd: 3.8", Label("txtBetCoeficent"));
        // What the service pays: whole chips, rounded down.
        Assert.Equal("Win: 38", Label("txtWinSum"));
        Assert.Equal("Multi 2", Label("txtOddsCount"));
        Assert.Equal("2", Label("txtBetSlipNotification"));
        Assert.Equal("10", _h.View.inputBetSum.Text);
        var rows = GamePanelScript.SlipRows();
        Assert.Equal([1000, 1100], rows.Select(r => r.eventID));
        Assert.Equal("Home United VS Away FC", rows[0].txtGame.Text);
        Assert.Equal("Pick 0", rows[0].txtBetName.Text);
        Assert.Equal("1.85", rows[0].txtBetOdd.Text);
    }

    [Fact]
    public void PressingAPriceTwiceTakesItOutAgainAndTheProductReturns()
    {
        _h.Show(Create(5, Market(10, 1, 1.85f, 3f), Market(11, 2, 2.10f, 1.7f)));
        _h.Press(_h.Odd(1000));
        // Kept as a float and compared without tolerance below, so adding and removing a price
        // must restore the very same value, not one that is merely close.
        var before = BettingManagerScript.betCoeficent;
        _h.Press(_h.Odd(1100));
        _h.Press(_h.Odd(1100));
        Assert.Equal(before, BettingManagerScript.betCoeficent);
        Assert.Equal(1, BettingManagerScript.gosNum);
        Assert.Equal(OddLook.Active, _h.Odd(1100).Look);
        Assert.Equal(OddLook.Selected, _h.Odd(1000).Look);
    }

    [Fact]
    public void AddingAndRemoving102And197LeavesExactlyOne()
    {
        // Both prices belong to one market, and the slip still takes them together. Their product
        // is 2.0094; taking 1.02 out must leave exactly 1.97, and emptying the slip exactly 1, so
        // any leftover floating-point drift fails the test.
        _h.Show(Create(5, Market(10, 1, 1.02f, 1.97f)));
        _h.Press(_h.Odd(1000));
        _h.Press(_h.Odd(1001));
        _h.Press(_h.Odd(1000));
        Assert.Equal(1.97f, BettingManagerScript.betCoeficent);
        // The second one goes through its row's own remove button.
        GamePanelScript.SlipRows()[0].btnRemove!.Click();
        _h.Host.Step();
        Assert.Equal(1f, BettingManagerScript.betCoeficent);
        Assert.Equal(0, BettingManagerScript.gosNum);
        Assert.Equal("Odd: 1", Label("txtBetCoeficent"));
        Assert.Equal("Single", Label("txtOddsCount"));
        Assert.Equal(OddLook.Active, _h.Odd(1001).Look);
    }

    [Fact]
    public void TwentySelectionsFillTheSlipAndFurtherPressesChangeNothing()
    {
        // Eleven markets of two prices give 22 buttons: twenty to fill the slip, with odds[20] as
        // the first one over the cap.
        var markets = Enumerable.Range(0, 11).Select(i => Market(10 + i, i, 1.1f, 1.2f)).ToArray();
        _h.Show(Create(5, markets));
        var odds = _h.Odds();
        foreach (var odd in odds.Take(20)) odd.buttonThis.Click();
        _h.Host.Step();
        Assert.Equal(20, BettingManagerScript.gosNum);
        var product = BettingManagerScript.betCoeficent;

        // One press is on a new price and one on a price already held. With the slip full neither
        // counts: the new one is not added and the held one is not removed, though both buttons
        // change their look.
        odds[20].buttonThis.Click();
        odds[0].buttonThis.Click();
        _h.Host.Step();
        Assert.Equal(20, BettingManagerScript.gosNum);
        Assert.Equal(20, GamePanelScript.SlipRows().Count);
        Assert.Equal(product, BettingManagerScript.betCoeficent);
        Assert.Equal("Multi 20", Label("txtOddsCount"));
        // The button's own look still toggles.
        Assert.Equal(OddLook.Selected, odds[20].Look);
        Assert.Equal(OddLook.Active, odds[0].Look);
    }

    [Fact]
    public void PlusAndMinusFollowTheBalanceAndTheStep()
    {
        // The stake starts at 10 and moves by 10. The first plus gives 20; the second would give
        // 30, above the balance of 25, so it is refused and the stake stays at 20 instead of being
        // raised to 25. Minus from 5 would go below zero and is refused likewise.
        BettingManagerScript.balance = 25;
        _h.OpenSlip();
        Tap("btnBetPlus");
        Assert.Equal(20, BettingManagerScript.betSum);
        Tap("btnBetPlus");
        Assert.Equal(20, BettingManagerScript.betSum);
        Assert.Equal("20", _h.View.inputBetSum.Text);
        BettingManagerScript.betSum = 5;
        Tap("btnBetMinus");
        Assert.Equal(5, BettingManagerScript.betSum);
    }

    [Theory]
    [InlineData("99999", 500, "500")]
    [InlineData("-20", 0, "0")]
    [InlineData("abc", 0, "0")]
    [InlineData("75", 75, "75")]
    [InlineData("12.75", 12, "12")]
    [InlineData("3.9", 3, "3")]
    public void TypedStakeIsCappedAtTheBalance(string typed, int stake, string shown)
    {
        _h.OpenSlip();
        // Empties the field first, so the typed characters do not join the stake already shown
        // there. The field is then focused, since TypeText goes to whatever has the keyboard, and
        // Enter ends the edit. Fractions are cut, not rounded: 3.9 becomes 3.
        _h.View.inputBetSum.SetTextWithoutNotify("");
        _h.View.inputBetSum.ActivateInputField();
        _h.Host.Step();
        _h.Host.TypeText(typed);
        _h.Host.Step();
        _h.Host.Key(UiKey.Enter);
        _h.Host.Step();
        Assert.Equal(stake, BettingManagerScript.betSum);
        Assert.Equal(shown, _h.View.inputBetSum.Text);
    }

    [Fact]
    public void QuickStakeSetsThenAddsAndIsCapped()
    {
        // A stake of 30 that did not come from a quick button is replaced by the first press,
        // giving 100 and not 130. Later presses add: 100 + 100 = 200, then 200 + 500 = 700, which
        // is capped at the balance of 500.
        BettingManagerScript.betSum = 30;
        _h.OpenSlip();
        Tap("btnQuick100");
        Assert.Equal(100, BettingManagerScript.betSum);
        Tap("btnQuick100");
        Assert.Equal(200, BettingManagerScript.betSum);
        Tap("btnQuick500");
        Assert.Equal(500, BettingManagerScript.betSum);
        Assert.Equal("500", _h.View.inputBetSum.Text);
    }

    [Fact]
    public void ClosingTheSlipShowsTheFloatingButtonOnlyWithSelections()
    {
        _h.Show(Create(5, Market(10, 1, 1.5f, 2f)));
        _h.Press(_h.Odd(1000));
        _h.CloseSlip();
        Assert.Same(_h.View, _h.Menu.currentState);
        // IsVisible throws when no element has the name, so False means that the panel still
        // exists but is inactive.
        Assert.False(_h.Host.IsVisible("panelBetting"));
        Assert.True(_h.Host.IsVisible("btnSlip"));
        Assert.Equal("1", Label("txtBetSlipNotification"));

        Tap("btnSlip");
        // At the default frame time 0.4 seconds is 24 frames, run before the state and the button
        // are read.
        _h.Host.StepSeconds(0.4f);
        Assert.Same(_h.Slip, _h.Menu.currentState);
        Assert.False(_h.Host.IsVisible("btnSlip"));

        _h.View.ClearAll();
        _h.Host.StepSeconds(0.4f);
        Assert.Same(_h.View, _h.Menu.currentState);
        Assert.False(_h.Host.IsVisible("btnSlip"));
        Assert.Equal(OddLook.Active, _h.Odd(1000).Look);
        // The empty product is 1, so simply multiplying it by the stake would show the stake
        // itself as a win. The next check pins zero for this case.
        Assert.Equal("Odd: 1", Label("txtBetCoeficent"));
        // An empty slip has nothing to win.
        Assert.Equal("Win: 0", Label("txtWinSum"));
    }

    [Theory]
    [InlineData(0, 10, 500, BetSlipMath.TextTicketEmpty)]
    [InlineData(1, 0, 500, BetSlipMath.TextNoStake)]
    [InlineData(1, 600, 500, BetSlipMath.TextBalanceTooLow)]
    [InlineData(1, 10, 0, BetSlipMath.TextBalanceTooLow)]
    public void NothingToPlaceSaysWhyAndSendsNothing(int selections, int stake, int balance, string text)
    {
        // Each row breaks one condition while the others hold. Stake and balance are assigned
        // after the press, straight to the statics, so no input limit gets in the way of a stake
        // of 600 against a balance of 500.
        _h.Show(Create(5, Market(10, 1, 1.5f, 2f)));
        if (selections > 0) _h.Press(_h.Odd(1000));
        BettingManagerScript.betSum = stake;
        BettingManagerScript.balance = balance;
        _h.View.BetConfirm();
        Assert.Equal([text + " | Close"], _h.Shell.Popups);
        Assert.False(_h.View.isPlacingBet);
        Assert.Equal("Place bet", _h.View.btnBetConfirmText.Text);
        Assert.Equal(selections, BettingManagerScript.gosNum);
    }

    [Fact]
    public void ASlipRowFollowsThePushesOfItsOpenMatch()
    {
        // With this mode a pushed price replaces the agreed one at once. Otherwise the row could
        // keep 1.5 and ask first.
        PriceChanges.Mode = PriceChangeMode.AcceptAny;
        _h.Show(Create(5, Market(10, 1, 1.5f, 2f)));
        _h.Press(_h.Odd(1000));
        // The update is serialized because the handler takes the message as text. The later push
        // for match 6 reuses market 10, and so selection 1000, which leaves the match id as the
        // only thing telling them apart.
        SportBookScript.OnMarketsChanged(Quorvane.Protocol.WireJson.Serialize(Update(5, Market(10, 1, 1.7f, 2f))));
        Assert.Equal("1.7", _h.Odd(1000).txtPrice.Text);
        Assert.Equal(OddLook.Selected, _h.Odd(1000).Look);
        var row = GamePanelScript.SlipRows()[0];
        Assert.Equal(1.7f, row.bet);
        Assert.Equal("1.7", row.txtBetOdd.Text);
        Assert.Equal(1.7f, BettingManagerScript.betCoeficent);
        Assert.Equal("Win: 17", Label("txtWinSum"));
        // A push of another match is not for this view.
        SportBookScript.OnMarketsChanged(Quorvane.Protocol.WireJson.Serialize(Update(6, Market(10, 1, 1.2f, 2f))));
        Assert.Equal(1.7f, row.bet);
    }

    [Fact]
    public void RowsOfOneMatchCarryTheSameMatchNoteUntilOneGoes()
    {
        _h.Show(Create(5, Market(10, 1, 1.5f, 2f), Market(11, 2, 1.8f, 2.2f)));
        _h.Press(_h.Odd(1000));
        Assert.False(Host.IsVisible("txtSameMatch"));
        _h.Press(_h.Odd(1101));
        var rows = GamePanelScript.SlipRows();
        Assert.All(rows, r => Assert.True(r.IsMarkedSameMatch));
        Assert.All(rows, r => Assert.Equal(Quorvane.Client.Betting.BetSlipObjectScript.SameMatchNote, r.txtSameMatch!.Text));
        Assert.All(rows, r => Assert.True(r.txtSameMatch!.Element.ActiveInHierarchy));
        // The note makes its row taller by its own height, and the row must shrink again once its
        // partner is removed.
        Assert.Equal(BetSlipView.RowHeight + BetSlipView.NoteHeight, rows[0].Element.SizeDelta.Y);
        // The slip keeps its own rule: both stand and count.
        Assert.Equal("Multi 2", Label("txtOddsCount"));

        rows[1].btnRemove!.Click();
        _h.Host.Step();
        var left = Assert.Single(GamePanelScript.SlipRows());
        Assert.False(left.IsMarkedSameMatch);
        Assert.Equal(BetSlipView.RowHeight, left.Element.SizeDelta.Y);
    }

    private HeadlessHost Host => _h.Host;

    /// <summary>
    /// Builds the refusal text handed to OnBetCallBack. The event_id field carries the selection
    /// id, not the match id, and is what ties the refusal to a row of the slip.
    /// </summary>
    private static string Refusal(string name, int selectionId, float price, string description) =>
        Quorvane.Protocol.WireJson.Serialize(new Quorvane.Protocol.BetResponse
        {
            code = 1,
            description = description,
            error = new Quorvane.Protocol.BetResponseError
            {
                name = name, code = 11, description = description,
                data = new Quorvane.Protocol.BetResponseData { event_id = selectionId, price = price },
            },
        });

    [Fact]
    public void ADroppedPriceShowsOnItsRowAndIsPlacedOnlyAfterItIsAccepted()
    {
        _h.Show(Create(5, Market(10, 1, 1.5f, 2f)));
        _h.Press(_h.Odd(1001));
        _h.View.OnBetCallBack(Refusal(GamePanelScript.PriceChangedName, 1001, 1.85f, "The price has changed."));
        var row = Assert.Single(GamePanelScript.SlipRows());
        // Until the player accepts, the row's bet stays at the agreed 2 and only its text shows
        // both prices. The first BetConfirm moves 1.85 into the row and the product without
        // starting a placement.
        Assert.Equal(2f, row.bet);
        Assert.Equal("2 \u2192 1.85", row.txtBetOdd.Text);
        Assert.Equal([GamePanelScript.PriceChangedText("Pick 1", 1.85f) + " | Close"], _h.Shell.Popups);
        // The slip stays open with the row to see; the first press takes the new price, the next sends it.
        Assert.Same(_h.Slip, _h.Menu.currentState);
        Assert.False(_h.View.isPlacingBet);
        Assert.Equal(GamePanelScript.AcceptChangesText, _h.View.btnBetConfirmText.Text);
        _h.View.BetConfirm();
        Assert.False(_h.View.isPlacingBet);
        Assert.Equal(1.85f, row.bet);
        Assert.Equal("1.85", row.txtBetOdd.Text);
        Assert.Equal(1.85f, BettingManagerScript.betCoeficent);
        Assert.Equal("Place bet", _h.View.btnBetConfirmText.Text);
    }

    [Theory]
    [InlineData(PriceChangeMode.AskMe, 1.8f, true)]
    [InlineData(PriceChangeMode.AskMe, 1.2f, true)]
    [InlineData(PriceChangeMode.AcceptHigher, 1.8f, false)]
    [InlineData(PriceChangeMode.AcceptHigher, 1.2f, true)]
    [InlineData(PriceChangeMode.AcceptAny, 1.8f, false)]
    [InlineData(PriceChangeMode.AcceptAny, 1.2f, false)]
    public void APushedPriceIsTakenOrShownForAcceptingAsTheSettingSays(PriceChangeMode mode, float pushed, bool asked)
    {
        // AskMe questions a move either way, AcceptHigher only a drop, and AcceptAny neither.
        // While a question is open, the row and the product both stay at 1.5.
        PriceChanges.Mode = mode;
        _h.Show(Create(5, Market(10, 1, 1.5f, 2f)));
        _h.Press(_h.Odd(1000));
        SportBookScript.OnMarketsChanged(Quorvane.Protocol.WireJson.Serialize(Update(5, Market(10, 1, pushed, 2f))));
        var row = Assert.Single(GamePanelScript.SlipRows());
        Assert.Equal(asked, row.HasPriceChange);
        Assert.Equal(asked ? 1.5f : pushed, row.bet);
        Assert.Equal(asked ? 1.5f : pushed, BettingManagerScript.betCoeficent);
        Assert.Equal(asked ? GamePanelScript.AcceptChangesText : GamePanelScript.PlaceBetText, _h.View.btnBetConfirmText.Text);
        if (asked)
        {
            Assert.Equal("1.5 \u2192 " + NumberFormat.General(pushed), row.txtBetOdd.Text);
            Assert.Equal(pushed > 1.5f ? Theme.Positive : Theme.Live, row.txtBetOdd.Color);
        }
        // The price going back to the agreed one clears the question.
        SportBookScript.OnMarketsChanged(Quorvane.Protocol.WireJson.Serialize(Update(5, Market(10, 1, row.bet, 2f))));
        Assert.False(row.HasPriceChange);
        Assert.Equal(GamePanelScript.PlaceBetText, _h.View.btnBetConfirmText.Text);
    }

    [Theory]
    [InlineData(GamePanelScript.SameMatchName, "Selections of one match cannot be combined in a multiple: Result Home and Total Over (A - B).",
        "Selections of one match cannot be combined in a multiple: Result Home and Total Over (A - B).")]
    [InlineData("MATCH_CLOSED", "The match is over.", GamePanelScript.TextMatchOver)]
    [InlineData(GamePanelScript.PriceChangedName, "The price has changed.", GamePanelScript.TextWentWrong)]
    public void OtherRefusalsKeepTheSlipAndSayWhy(string name, string description, string shown)
    {
        _h.Show(Create(5, Market(10, 1, 1.5f, 2f)));
        _h.Press(_h.Odd(1000));
        // A price change for a selection the slip does not hold is not the slip's to fix.
        _h.View.OnBetCallBack(Refusal(name, 4242, 1.3f, description));
        // The same-match refusal shows the server's own description, while the other two map to
        // fixed texts. Selection 4242 is not in the slip, so there is no match to name and no row
        // to reprice.
        Assert.Equal([shown + " | Close"], _h.Shell.Popups);
        Assert.Equal(1.5f, Assert.Single(GamePanelScript.SlipRows()).bet);
    }

    [Fact]
    public void AnEndedMatchOfTheSlipIsNamedInTheRefusal()
    {
        _h.Show(Create(5, Market(10, 1, 1.5f, 2f)));
        _h.Press(_h.Odd(1000));
        // Here selection 1000 is in the slip, so the popup can name its match, unlike the general
        // text used for an unknown selection. The selection is kept for the player to remove.
        _h.View.OnBetCallBack(Refusal(GamePanelScript.MatchClosedName, 1000, 1.5f, "The match is over."));
        Assert.Equal([GamePanelScript.MatchOverText("Home United VS Away FC") + " | Close"], _h.Shell.Popups);
        Assert.Equal(1, BettingManagerScript.gosNum);
    }

    [Theory]
    [InlineData(new[] { 1.85f, 2.10f }, 10)]
    [InlineData(new[] { 1.4f }, 100)]
    [InlineData(new[] { 2.37f, 1.91f, 3.03f }, 99)]
    [InlineData(new[] { 1.07f, 1.13f, 1.29f, 1.41f }, 777)]
    public void TheWinLabelIsWhatTheServiceWouldPay(float[] prices, int stake)
    {
        // Raised above the usual 500 so that the stake of 777 is covered.
        BettingManagerScript.balance = 1000;
        var markets = prices.Select((p, i) => Market(10 + i, i, p, 5f)).ToArray();
        _h.Show(Create(5, markets));
        for (var i = 0; i < prices.Length; i++) _h.Press(_h.Odd(1000 + 100 * i));
        BettingManagerScript.betSum = stake;
        // The stake was written straight to the static, so the labels need this call to be worked
        // out again. The 1.4 case is sensitive to precision: 1.4f widened to double is slightly
        // under 1.4, and 100 times it rounded down would read 139 instead of 140.
        _h.View.SetCoeficent();
        // The service's own settlement of these legs, all won, is the oracle.
        var legs = prices.Select(p => ((double)(decimal)Quorvane.Server.Features.Sportsbook.BetQuote.RoundDown(p),
            Quorvane.Protocol.BetStatus.Won)).ToList();
        var (_, paid) = Quorvane.Server.Features.Sportsbook.Payout.Of(stake, legs, int.MaxValue);
        Assert.Equal("Win: " + NumberFormat.Plain(paid), Label("txtWinSum"));
    }
}
