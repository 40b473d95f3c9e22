/*
 * Drags the five-page strip with a simulated pointer and checks where it comes to rest and which
 * page the menu manager holds. Resting places are multiples of the screen width: tab 0 sits at 2.5
 * widths and each later tab one width further left, down to -1.5 for tab 4. A release either moves
 * one tab or snaps back, and the strip then slides into place over some frames, so tests step time
 * before reading positions. The strip and the menu share the current page, and
 * BettingManagerScript.gameMainState is static.
 */
using System.Numerics;
using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Client.Tests.State;
using Quorvane.Ui;
using Quorvane.Ui.Testing;

namespace Quorvane.Client.Tests.Shell;

/// <summary>The page strip on its own: five placeholder tab pages and the page manager, driven by pointer drags.</summary>
public sealed class StripTests : IDisposable
{
    private readonly ClientSession _session = ClientState.ResetForTests();

    private readonly HeadlessHost _host = new();
    private SwipeScript _swipe = null!;
    private MenuManager _menu = null!;

    public StripTests()
    {
        MainMenuManager.ClearInstance();
        _host.LoadScene("strip", root =>
        {
            _menu = new Element("menu", root).Add<MenuManager>();
            var area = new Element("pagesArea", root).Stretch(0, 230, 0, 200);
            // The strip creates the tab holders, and only then can Connect give it the menu and
            // the sub-page layer and FillEmptyTabs put placeholder pages in them. The first menu
            // state is set after a frame has run on the finished scene.
            _swipe = MainSceneView.BuildStrip(area, _host.App.Width, out var tabs);
            _swipe.Connect(_menu, new Element("subPages", area).Stretch());
            MainSceneView.FillEmptyTabs(_menu, tabs);
        });
        _host.Step();
        _menu.setMenuState(_menu.sportTypesState, _menu.sportTypesState);
        _host.Step();
    }

    public void Dispose() => ClientState.End();

    private float W => _host.App.Width;

    private float X => _swipe.Element.Position.X;

    /// <summary>A horizontal drag at height <paramref name="y"/>, then time for the strip to settle.</summary>
    private void Swipe(float dx, float y = 900)
    {
        // Leftward drags start far to the right and rightward ones near the left edge, which
        // leaves the pointer room to travel.
        var from = new Vector2(dx < 0 ? 900 : 150, y);
        _host.DragAt(from, new Vector2(dx, 0), steps: 6);
        _host.StepSeconds(0.6f);
    }

    private void GoToTab(int tab)
    {
        // Each swipe of 0.6 widths is past the 0.4 limit and moves exactly one tab, so reaching
        // tab 4 takes four swipes.
        for (var i = 0; i < tab; i++) Swipe(-0.6f * W);
        Assert.Equal(SwipeScript.TabFactors[tab] * W, X, 1);
    }

    /// <summary>
    /// Between 0.1 and 0.39 the strip does follow the finger but snaps back on release. At 0.4 it
    /// changes tab, and 0.7 still moves only one.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0)]
    [InlineData(0.0999f, 0)]
    [InlineData(0.1f, 0)]
    [InlineData(0.39f, 0)]
    [InlineData(0.4f, 1)]
    [InlineData(0.7f, 1)]
    public void AReleaseMovesOneTabOnlyFromFourTenthsOfTheWidth(float fraction, int expectedTab)
    {
        Swipe(-fraction * W);

        Assert.Equal(SwipeScript.TabFactors[expectedTab] * W, X, 1);
        Assert.Equal(SwipeScript.TabFactors[expectedTab] * W, _swipe.mainPosition.X, 1);
        Assert.Same(expectedTab == 0 ? _menu.sportTypesState : _menu.calendarState, _menu.currentState);
    }

    [Fact]
    public void WhileHeldTheStripFollowsNineTenthsOfTheFingerButNotBelowATenth()
    {
        var start = X;
        // The pointer is kept down at 0.09 widths, under the tenth where following begins, so the
        // strip has not moved yet.
        _host.DragAt(new Vector2(900, 900), new Vector2(-0.09f * W, 0), steps: 3, release: false);
        Assert.Equal(start, X, 1);

        _host.PointerMove(new Vector2(900 - 0.3f * W, 900));
        // A finger travel of 0.3 widths shifts the strip by 0.9 x 0.3 = 0.27 widths.
        Assert.Equal(start - 0.9f * 0.3f * W, X, 1);

        // Mostly vertical: it stays.
        _host.PointerMove(new Vector2(900 - 0.3f * W, 900 - 0.5f * W));
        Assert.Equal(start - 0.9f * 0.3f * W, X, 1);
        _host.PointerUp(new Vector2(900 - 0.3f * W, 900 - 0.5f * W));
        _host.StepSeconds(0.6f);
        Assert.Equal(start, X, 1);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.6f)]
    public void AnOpenSubPageIsDraggedAlongAndEndsBackInPlace(float fraction)
    {
        var layer = _swipe.followLayer!;
        var start = X;
        _host.DragAt(new Vector2(900, 900), new Vector2(-fraction * W, 0), steps: 4, release: false);
        Assert.Equal(-0.9f * fraction * W, layer.AnchoredPosition.X, 1);

        _host.PointerUp(new Vector2(900 - fraction * W, 900));
        _host.StepSeconds(0.6f);
        // The layer returns to exactly zero whether or not the tab changes; a leftover offset
        // would leave the open sub-page displaced.
        Assert.Equal(0, layer.AnchoredPosition.X);
        Assert.Equal(fraction >= 0.4f ? start - W : start, X, 1);
    }

    [Fact]
    public void TheFirstTabWillNotGoRightNorTheLastLeft()
    {
        Swipe(0.6f * W);
        Assert.Equal(2.5f * W, X, 1);
        Assert.Same(_menu.sportTypesState, _menu.currentState);

        GoToTab(4);
        Assert.Same(_menu.profileState, _menu.currentState);
        Assert.Equal(4, _swipe.state);
        Swipe(-0.6f * W);
        Assert.Equal(-1.5f * W, X, 1);
        Assert.Same(_menu.profileState, _menu.currentState);

        Swipe(0.6f * W);
        Assert.Equal(-0.5f * W, X, 1);
        Assert.Same(_menu.tournamentsState, _menu.currentState);
    }

    /// <summary>
    /// Heights count up from the bottom, and the limit lies at 0.6 of the screen: a drag at 0.61 is
    /// left to the page, one at 0.59 moves the strip.
    /// </summary>
    [Theory]
    [InlineData(0.61f, false)]
    [InlineData(0.95f, false)]
    [InlineData(0.59f, true)]
    [InlineData(0.2f, true)]
    public void OnTheStatisticsTabTheUpperFortyPercentIsLeftToThePage(float heightFraction, bool moves)
    {
        GoToTab(1);
        Assert.Equal(1, _swipe.state);

        Swipe(-0.6f * W, heightFraction * _host.App.Height);

        Assert.Equal((moves ? 0.5f : 1.5f) * W, X, 1);
        Assert.Same(moves ? _menu.newsPageState : _menu.calendarState, _menu.currentState);
    }

    private sealed class InnerPage : SubAbstractPages
    {
    }

    [Fact]
    public void SnappingBackToTheSportsbookKeepsItsInnerPage()
    {
        var inner = new Element("inner", _swipe.followLayer!).Add<InnerPage>();
        _menu.gamesPanelState = inner;
        // The inner page is made current on top of the sportsbook, so the menu's current page is
        // no longer the tab's own page although the strip still rests on tab 0.
        _menu.setMenuState(inner, _menu.sportTypesState);
        // Whatever it holds, the snap back leaves it alone.
        BettingManagerScript.gameMainState = 3;

        Swipe(-0.2f * W);

        Assert.Same(inner, _menu.currentState);
        Assert.Equal(2.5f * W, X, 1);
        Assert.Equal(0, _swipe.state);
        Assert.Equal(3, BettingManagerScript.gameMainState);

        // A real tab change does go through the menu, and the calendar records the inner page, not
        // the sportsbook root, as its caller.
        Swipe(-0.5f * W);
        Assert.Same(_menu.calendarState, _menu.currentState);
        Assert.Same(inner, _menu.calendarState!.Caller);
    }

    [Fact]
    public void ATapAfterADragDoesNotReuseTheDrag()
    {
        Swipe(-0.6f * W);
        Assert.Equal(1.5f * W, X, 1);
        // The tap has no travel of its own. If the earlier 0.6 widths were still remembered, this
        // release would move the strip on to 0.5 widths.
        _host.TapAt(new Vector2(540, 300));
        _host.StepSeconds(0.6f);
        Assert.Equal(1.5f * W, X, 1);
    }

    /// <summary>
    /// Index 7 shares the resting place of tab 2, where the strip already stands, so the mid-slide
    /// check is skipped for it.
    /// </summary>
    [Theory]
    [InlineData(0, 2.5f)]
    [InlineData(3, -0.5f)]
    [InlineData(4, -1.5f)]
    [InlineData(7, 0.5f)]
    public void SetPositionMovesToTheTabInThreeTenthsOfASecond(int tab, float factor)
    {
        GoToTab(2);
        _swipe.SetPosition(tab);
        _host.Step(9);
        if (tab <= 4) Assert.NotEqual(factor * W, X, 1);
        _host.Step(10);

        Assert.Equal(factor * W, X, 1);
        // SetPosition stores the raw index, even 7, in gameMainState and leaves the strip's own
        // tab number at 2.
        Assert.Equal(tab, BettingManagerScript.gameMainState);
        Assert.Equal(2, _swipe.state);
    }
}
