/*
 * Shows hand-made matches in the match view on a headless host and compares what the view and its
 * slip display. The harness opens a match and presses odds; changes from the service are imitated
 * by passing JSON to the static handlers of the sportsbook and running a frame. Stake, balance and
 * slip live in static client state, so that state is reset before each test and ended after it.
 */
using Quorvane.Client.Sportsbook.GamePanel;
using Quorvane.Client.Betting;
using Quorvane.Client.Sportsbook;
using Quorvane.Client.State;
using Quorvane.Client.Tests.Net;
using Quorvane.Protocol;
using Quorvane.Ui.Input;
using Quorvane.Ui.Testing;
using static Quorvane.Client.Tests.Sportsbook.GamePanel.TestMatches;

namespace Quorvane.Client.Tests.Sportsbook.GamePanel;

/// <summary>What the match view and its slip show: header, win label, typed stake, closed markets, labels.</summary>
public sealed class MatchDisplayTests : IDisposable
{
    /// <summary>
    /// A field initialiser runs before the constructor body, so the client state is fresh by the
    /// time the harness is built on it. xUnit creates a new instance for each test case, which
    /// repeats the reset every time.
    /// </summary>
    private readonly ClientSession _session = ClientState.ResetForTests();

    private readonly MatchHarness _h;

    public MatchDisplayTests()
    {
        _h = MatchHarness.Build(new HeadlessHost());
    }

    public void Dispose() => ClientState.End();

    [Theory]
    [InlineData(false, "", true)]
    [InlineData(true, "57'", false)]
    public void TheHeaderShowsTheKickOffBeforeTheMatchAndTheLiveMinuteDuringIt(bool live, string info, bool showsKickOff)
    {
        var m = Create(5, Market(10, 1, 1.9f, 3f));
        m.isLive = live;
        m.statistics = new Statistics { score = live ? "1:0" : "", info = info };
        _h.Show(m);

        Assert.Equal(live, _h.Host.IsVisible("livePill"));
        Assert.Equal(live ? "Live" : "", _h.View.txtDetailsLive.Text);
        // Before kick-off the info is empty and the header falls back to the match's date. During
        // the match it shows the info text as it is.
        var expected = showsKickOff ? BettingManagerScript.GetCorrectTime(m.date) : info;
        Assert.Equal(expected, _h.View.txtDate.Text);
        Assert.NotEqual("", _h.View.txtDate.Text);

        SportBookScript.OnStatsChanged("{\"matchId\":5,\"stats\":{\"score\":\"2:0\",\"info\":\"58'\"}}");
        _h.Host.Step();
        // A minute pushed means the match is in play, whatever it was when opened.
        Assert.Equal("58'", _h.View.txtDate.Text);
        Assert.True(_h.Host.IsVisible("livePill"));
        Assert.Equal("2:0", _h.View.score);
    }

    [Fact]
    public void AnEmptySlipHasNothingToWin()
    {
        BettingManagerScript.betSum = 100;
        _h.Show(Create(5, Market(10, 1, 2f, 3f)));
        // With no selection the win is 0 although the stake is 100, not the stake times a neutral
        // factor of 1.
        _h.View.SetCoeficent();
        Assert.Equal("Win: 0", _h.View.txtWinSum.Text);

        // Odd 1000 is the first selection of market 10 at a price of 2, so a stake of 100 wins
        // 200. Pressing it again takes it out of the slip.
        _h.Press(_h.Odd(1000));
        Assert.Equal("Win: 200", _h.View.txtWinSum.Text);
        _h.Press(_h.Odd(1000));
        Assert.Equal("Win: 0", _h.View.txtWinSum.Text);
    }

    /// <summary>
    /// Typing replaces the 500 already in the field; if it were appended, "20" would become 50020
    /// and be capped at 500. An amount above the balance is cut to it while typing. Letters leave
    /// the field empty with a stake of 0, and Enter then writes that 0 into the field.
    /// </summary>
    [Theory]
    [InlineData("20", "20", 20)]
    [InlineData("99999", "500", 500)]
    [InlineData("abc", "", 0)]
    public void ATypedStakeIsReadAndCappedAsItIsTypedAndEnterEndsTheEdit(string typed, string field, int stake)
    {
        BettingManagerScript.balance = 500;
        BettingManagerScript.betSum = 500;
        _h.Show(Create(5, Market(10, 1, 2f, 3f)));
        _h.Press(_h.Odd(1000));
        _h.View.SetCoeficent();
        Assert.Equal("500", _h.View.inputBetSum.Text);

        _h.View.inputBetSum.ActivateInputField();
        _h.Host.TypeText(typed);

        Assert.Equal(field, _h.View.inputBetSum.Text);
        Assert.Equal(stake, BettingManagerScript.betSum);
        Assert.Equal(BetSlipMath.WinLabel(2f, stake), _h.View.txtWinSum.Text);

        _h.Host.Key(UiKey.Enter);
        Assert.False(_h.View.inputBetSum.IsFocused);
        Assert.Equal(stake.ToString(System.Globalization.CultureInfo.InvariantCulture), _h.View.inputBetSum.Text);
    }

    [Fact]
    public void AClosedMarketLeavesTheViewAndItsKindKeepsItsTitle()
    {
        _h.Show(Create(5, Market(10, 7, 1.5f, 2.5f), Market(11, 7, 1.9f, 1.9f), Market(12, 1, 1.2f, 3f, 5f)));
        // The closed market carries a new price of 151, a text that occurs nowhere else in this
        // match. Finding it among the drawn texts would mean that the closed market is still on
        // screen.
        var closed = Market(10, 7, 1f, 151f);
        closed.isVisible = false;

        SportBookScript.OnMarketsChanged(WireJson.Serialize(Update(5, closed)));
        _h.Host.Step();

        var rows = _h.View.panelMore.listGOs.Cast<ButtonGameScript>().ToList();
        // Kind 1 sorts before kind 7. Market 11 was the untitled second row of kind 7 and now
        // takes over the title, so its height becomes 162.73 as well.
        Assert.Equal([12, 11], rows.Select(r => r.marketId));
        Assert.Equal(["Kind 1", "Kind 7"], rows.Select(r => r.txtMain.Text));
        Assert.Equal([162.73f, 162.73f], rows.Select(r => r.Element.Height));
        Assert.DoesNotContain(_h.Odds(), o => o.selection!.id / 100 == 10);
        Assert.DoesNotContain("151", _h.Host.DrawnTexts());
    }

    [Fact]
    public void LongNamesInThreeColumnsStayToldApart()
    {
        var market = Market(10, 1, 1.5f, 3f, 4f);
        var names = new[] { "Manchester United", "Draw", "Manchester City" };
        var i = 0;
        foreach (var s in market.selections!.Values) s.name = names[i++];
        _h.Show(Create(5, market));
        _h.Host.Step();

        // A label can be drawn in several text commands, so they are joined before comparing. Both
        // names begin with "Manchester", and a shortened text could make the two teams look the
        // same.
        string Shown(int id) => string.Join(" ", _h.Host.CommandsOf(_h.Odd(id).txtType.Element).Select(c => c.Text));
        Assert.Equal("Manchester United", Shown(1000));
        Assert.Equal("Manchester City", Shown(1002));
    }
}
