/*
 * Drives the match view through MatchHarness on a headless host and checks header, rows, button
 * looks and slip. Whole matches go in through Show or SetParams, while later changes go in as JSON
 * text through the static SportBookScript handlers. The tests rely on selection ids being market
 * id times 100 plus position, so 1000 and 1001 are the first two selections of market 10. The
 * session has to exist before the harness is built, and Dispose ends it after each test.
 */
using Quorvane.Client.Sportsbook.GamePanel;
using Quorvane.Client.Net;
using Quorvane.Client.Sportsbook;
using Quorvane.Client.State;
using Quorvane.Client.Tests.Net;
using Quorvane.Protocol;
using Quorvane.Ui.Testing;
using static Quorvane.Client.Tests.Sportsbook.GamePanel.TestMatches;

namespace Quorvane.Client.Tests.Sportsbook.GamePanel;

/// <summary>The match view on a headless host: header, rows, looks and pushes.</summary>
public sealed class MatchViewTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the session is reset before the
    /// harness builds anything that reads it. xUnit creates a new instance per test, which gives
    /// each test its own session.
    /// </summary>
    private readonly ClientSession _session = ClientState.ResetForTests();

    private readonly MatchHarness _h;

    public MatchViewTests()
    {
        _h = MatchHarness.Build(new HeadlessHost());
    }

    public void Dispose() => ClientState.End();

    /// <summary>
    /// Records the match ids passed to OpenMatch and ignores the other calls, so a test can compare
    /// the exact list of openings.
    /// </summary>
    private sealed class StatisticsProbe : Client.Shell.IStatisticsService
    {
        public List<int> Matches { get; } = [];
        public void OpenMatch(int matchId) => Matches.Add(matchId);
        public void OpenFromSportsbook(string kind) { }
        public void SportsbookStarted() { }
    }

    [Fact]
    public void TheContextAnswersForTheSlipAndHandsTheShownMatchToTheStatisticsFeatureThatRegistered()
    {
        var context = _h.View.context!;
        _h.Show(Create(5, Market(10, 1, 1.90f, 3f)));
        Assert.False(context.Slip.Contains(1000));

        // Before a statistics feature registers, the statistics button does nothing.
        _h.View.StatFromBetting();
        var probe = new StatisticsProbe();
        context.Statistics = probe;
        _h.View.StatFromBetting();
        // Exactly one 5 also shows that the press made before registration was dropped and not
        // kept for later delivery.
        Assert.Equal([5], probe.Matches);

        _h.Press(_h.Odd(1000));
        Assert.True(context.Slip.Contains(1000));
        Assert.False(context.Slip.Contains(1001));

        // A new view of the same match marks the selection that stands in the slip.
        _h.Show(Create(5, Market(10, 1, 1.90f, 3f)));
        // This match was built anew by Create, so the mark cannot be left over from the press; it
        // has to come from looking up the selection id in the slip.
        Assert.True(_h.Odd(1000).isSelected);
        Assert.False(_h.Odd(1001).isSelected);
    }

    [Fact]
    public void HeaderShowsHomeFirstLiveMarkerAndScore()
    {
        var m = Create(5, Market(1, 1, 1.5f, 2.5f));
        m.isSuspended = true;
        _h.Show(m);
        Assert.Equal("Home United", _h.View.txtTeam1.Text);
        Assert.Equal("Away FC", _h.View.txtTeam2.Text);
        Assert.Equal("Home United VS Away FC", _h.View.matchVS);
        Assert.Equal("Live", _h.View.txtDetailsLive.Text);
        Assert.True(_h.View.skeletonLive.Element.ActiveInHierarchy);
        Assert.Equal("is Suspended", _h.View.txtDetails.Text);
        Assert.Equal("1:0", _h.View.score);
        Assert.Equal("match:5", _h.View.savedRoom);
        // The market panel: designed height plus the screen's extra height (none on 1920), full width.
        Assert.Equal(new System.Numerics.Vector2(0, GamePanelView.DesignedPanelHeight), _h.View.panelMore.Element.SizeDelta);

        // The second match goes straight to SetParams while the view is already open. It is
        // neither live nor suspended, so the empty texts prove that the values of match 5 are
        // cleared and do not linger.
        var calm = Create(6, Market(1, 1, 1.5f, 2.5f));
        calm.isLive = false;
        _h.View.SetParams(new MatchData { matches = [calm] });
        _h.Host.Step();
        Assert.Equal("", _h.View.txtDetailsLive.Text);
        Assert.False(_h.View.skeletonLive.Element.ActiveInHierarchy);
        Assert.Equal("", _h.View.txtDetails.Text);
    }

    /// <summary>
    /// Kind 1 moves to the front and the other markets keep their given order, so 10, 11, 12
    /// becomes 11, 10, 12. A repeated kind gets no title, and its row is 72 high where a titled one
    /// is 162.73.
    /// </summary>
    [Fact]
    public void Kinds717ShowKind1FirstAndTheSecond7Untitled()
    {
        _h.Show(Create(5, Market(10, 7, 1.5f, 2.5f), Market(11, 1, 1.2f, 3f, 5f), Market(12, 7, 1.9f, 1.9f)));
        var rows = _h.View.panelMore.listGOs.Cast<ButtonGameScript>().ToList();
        Assert.Equal([11, 10, 12], rows.Select(r => r.marketId));
        Assert.Equal(["Kind 1", "Kind 7", ""], rows.Select(r => r.txtMain.Text));
        Assert.Equal([162.73f, 162.73f, 72f], rows.Select(r => r.Element.Height));
        Assert.Equal([3, 2, 2], rows.Select(r => r.btns.Length));
    }

    [Fact]
    public void OneSelectionMarketsAreHiddenAndManySelectionRowsStack()
    {
        // Market 10 has one selection and gets no row. The other two have four each, which selects
        // the stacked row type; the second of the same kind is 40 lower, 330 against 370.
        _h.Show(Create(5, Market(10, 2, 1.5f), Market(11, 3, 1.1f, 2f, 3f, 4f), Market(12, 3, 1.5f, 2.5f, 3.5f, 4.5f)));
        var rows = _h.View.panelMore.listGOs;
        Assert.Equal(2, rows.Count);
        var first = Assert.IsType<ButtonGameUndefinedScript>(rows[0]);
        var second = Assert.IsType<ButtonGameUndefinedScript>(rows[1]);
        Assert.Equal(370f, first.Element.Height);
        Assert.Equal(330f, second.Element.Height);
        Assert.Equal(4, first.buttons.Count);
        // Integer division turns a selection id back into its market id: 1000 / 100 is 10.
        Assert.DoesNotContain(_h.Odds(), o => o.selection!.id / 100 == 10);
    }

    [Fact]
    public void PriceRiseShowsTheUpArrowAndAnEqualPriceHidesIt()
    {
        _h.Show(Create(5, Market(10, 1, 1.90f, 3f)));
        // The button is fetched once and checked again after both pushes, so prices must be
        // updated in place; a rebuilt row would leave this reference stale.
        var odd = _h.Odd(1000);
        Assert.False(odd.imgUp.Element.ActiveSelf);
        SportBookScript.OnMarketsChanged(WireJson.Serialize(Update(5, Market(10, 1, 2.05f, 2.5f))));
        _h.Host.Step();
        Assert.True(odd.imgUp.Element.ActiveInHierarchy);
        Assert.False(odd.imgDown.Element.ActiveSelf);
        Assert.Equal("2.05", odd.txtPrice.Text);
        Assert.True(_h.Odd(1001).imgDown.Element.ActiveInHierarchy);

        // Arrows compare with the price shown last, not the first one: 1.90 to 2.05 is a rise,
        // then 2.05 to 2.05 is no change and hides both.
        SportBookScript.OnMarketsChanged(WireJson.Serialize(Update(5, Market(10, 1, 2.05f, 2.5f))));
        Assert.False(odd.imgUp.Element.ActiveSelf);
        Assert.False(odd.imgDown.Element.ActiveSelf);
        Assert.Contains("2.05", _h.Host.DrawnTexts());
    }

    /// <summary>
    /// Covers three pushes that must be ignored without throwing: markets for match 6 while 5 is
    /// open, text that is not JSON, and a score for match 6.
    /// </summary>
    [Fact]
    public void PushForAnotherMatchOrUnreadableChangesNothing()
    {
        _h.Show(Create(5, Market(10, 1, 1.90f, 3f)));
        SportBookScript.OnMarketsChanged(WireJson.Serialize(Update(6, Market(10, 1, 2.5f, 2.5f))));
        SportBookScript.OnMarketsChanged("{not json");
        SportBookScript.OnStatsChanged("{\"matchId\":6,\"stats\":{\"score\":\"2:0\",\"info\":\"goal\"}}");
        _h.Host.Step();
        var odd = _h.Odd(1000);
        Assert.Equal("1.9", odd.txtPrice.Text);
        Assert.False(odd.imgUp.Element.ActiveSelf);
        Assert.Equal("1:0", _h.View.score);
    }

    [Fact]
    public void PushesLeaveNewMarketsAndManySelectionRowsAlone()
    {
        _h.Show(Create(5, Market(10, 1, 1.5f, 2f, 3f, 4f)));
        var before = _h.Odds().Count;
        // The push changes all four prices of the stacked row and brings in market 99. Neither may
        // show: the button count stays the same and no price reads 9.
        SportBookScript.OnMarketsChanged(WireJson.Serialize(Update(5, Market(10, 1, 9f, 9f, 9f, 9f), Market(99, 2, 2f, 2f))));
        Assert.Equal(before, _h.Odds().Count);
        Assert.DoesNotContain(_h.Odds(), o => o.txtPrice.Text == "9");
    }

    /// <summary>
    /// Each case disables selection 1000 for one reason alone: a price of 1.0, its own suspension,
    /// or the suspension of its market.
    /// </summary>
    [Theory]
    [InlineData(1.0f, false, false)]
    [InlineData(1.5f, true, false)]
    [InlineData(1.5f, false, true)]
    public void UnpickableSelectionsAreDisabled(float price, bool selectionSuspended, bool marketSuspended)
    {
        var market = Market(10, 1, price, 2f);
        market.isSuspended = marketSuspended;
        market.selections!["s0"].isSuspended = selectionSuspended;
        _h.Show(Create(5, market));
        var odd = _h.Odd(1000);
        Assert.Equal(OddLook.Disabled, odd.Look);
        Assert.False(odd.buttonThis.Interactable);
        Assert.Equal(odd.disabledColor, odd.background.Color);
        _h.Host.Click(odd.Element);
        _h.Host.Step();
        Assert.Equal(0, BettingManagerScript.gosNum);
        // Only a suspended market reaches the neighbour 1001; a low price or a suspended selection
        // leaves it active.
        Assert.Equal(marketSuspended ? OddLook.Disabled : OddLook.Active, _h.Odd(1001).Look);
    }

    [Fact]
    public void SuspensionPushedAndLiftedFollowsOnTheButton()
    {
        _h.Show(Create(5, Market(10, 1, 1.5f, 2f)));
        var suspended = Market(10, 1, 1.5f, 2f);
        suspended.isSuspended = true;
        SportBookScript.OnMarketsChanged(WireJson.Serialize(Update(5, suspended)));
        // No host step comes between push and check, so the look must change within the handler
        // call itself.
        Assert.Equal(OddLook.Disabled, _h.Odd(1000).Look);
        SportBookScript.OnMarketsChanged(WireJson.Serialize(Update(5, Market(10, 1, 1.5f, 2f))));
        Assert.Equal(OddLook.Active, _h.Odd(1000).Look);
        Assert.True(_h.Odd(1000).buttonThis.Interactable);
    }

    [Fact]
    public void LooksUseTheColoursOfTheTable()
    {
        _h.Show(Create(5, Market(10, 1, 1.5f, 2f)));
        var odd = _h.Odd(1000);
        Assert.Equal((odd.textInactiveColor, odd.selectedColor, odd.activeColor), (odd.txtType.Color, odd.txtPrice.Color, odd.background.Color));
        odd.Click();
        Assert.Equal(OddLook.Selected, odd.Look);
        Assert.Equal((odd.textSelectedColor, odd.textSelectedColor, odd.selectedColor), (odd.txtType.Color, odd.txtPrice.Color, odd.background.Color));
        // Called on a selected button, this ends with the type text in the selected colour while
        // the price text turns inactive, so the two texts differ.
        odd.SetDisabledColor();
        Assert.Equal((odd.textSelectedColor, odd.textInactiveColor, odd.disabledColor), (odd.txtType.Color, odd.txtPrice.Color, odd.background.Color));
    }

    [Fact]
    public void AfterSeveralPushesOnePressAddsTheSelectionOnce()
    {
        _h.Show(Create(5, Market(10, 1, 1.5f, 2f)));
        // The pushed prices are 1.6, 1.7, 1.8 and 1.9. If each update attached another click
        // handler, the single press below would act several times.
        for (var i = 0; i < 4; i++) SportBookScript.OnMarketsChanged(WireJson.Serialize(Update(5, Market(10, 1, 1.6f + i * 0.1f, 2f))));
        _h.Press(_h.Odd(1000));
        Assert.Equal(1, BettingManagerScript.gosNum);
        // The slip must use the last pushed price, not the 1.5 first shown. Five decimals of
        // precision absorb the float error of 1.6f + 3 * 0.1f.
        Assert.Equal(1.9f, BettingManagerScript.betCoeficent, 5);
        Assert.Equal(OddLook.Selected, _h.Odd(1000).Look);
    }

    [Fact]
    public void AMatchWithoutMarketsKeepsItsHeaderAndBuildsNoRows()
    {
        _h.Show(Create(5, Market(10, 1, 1.5f, 2f)));
        var bare = Create(7);
        bare.markets = null;
        bare.matchMembers!["a"].TeamName = "Lonely";
        // SetParams throws on null markets, but only after it has written the header and removed
        // the row of match 5, as the next two checks show.
        Assert.ThrowsAny<Exception>(() => _h.View.SetParams(new MatchData { matches = [bare] }));
        Assert.Equal("Lonely", _h.View.txtTeam1.Text);
        Assert.Empty(_h.View.panelMore.listGOs);
    }
}
