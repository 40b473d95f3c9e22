/*
 * Runs the shell's motion routines on a bare headless screen, without a login or a service. The
 * constructor builds one plain panel for the generic slides, plus the bottom bar, the settings and
 * the cover wired together for the small panel tests. Tests start a routine or call the bar, step
 * the host past the motion's length, and then compare positions, the cover's alpha and the busy
 * flags. Those flags and the panel count are static in BettingManagerScript, so each test begins
 * by resetting them.
 */
using System.Numerics;
using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Client.Tests.Platform;
using Quorvane.Client.Tests.State;
using Quorvane.Ui;
using Quorvane.Ui.Core;
using Quorvane.Ui.Testing;

namespace Quorvane.Client.Tests.Shell;

/// <summary>The panel motions and the bottom bar's small panels (settings and its cover), on their own headless screen.</summary>
public sealed class PanelMotionTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order written and before the constructor body, so the client
    /// state is reset before the host and the platform are created.
    /// </summary>
    private readonly ClientSession _session = ClientState.ResetForTests();

    private readonly HeadlessHost _host = new();
    private readonly TestPlatform _platform = new();
    private BottomMenuScript _bottom = null!;
    private SettingsScript _settings = null!;
    private Element _cover = null!;
    private Element _panel = null!;

    public PanelMotionTests()
    {
        MainMenuManager.ClearInstance();
        // The motions are given the host's clock, so stepping the host is what moves their time
        // on.
        BettingManagerScript.Clock = _host.Clock;
        BettingManagerScript.ResetDefaults();
        _host.LoadScene("motions", root =>
        {
            _panel = Quorvane.Ui.UI.Panel(root, "panel", ShellPalette.Card).Element.Place(Anchor.Center, 0, 0, 300, 300);
            _bottom = ShellBarsView.BuildBottomBar(root, _host.App.Width);
            _cover = ShellOverlaysView.BuildCover(root);
            _settings = ShellOverlaysView.BuildSettings(root);
            // Joins the three parts, so that a call on the bar alone moves the settings and fades
            // the cover.
            MainSceneView.ConnectSmallPanels(_bottom, _settings, _cover);
        });
        _host.Step();
    }

    public void Dispose()
    {
        ClientState.End();
        _platform.Dispose();
    }

    /// <summary>
    /// Turns the byte alpha into the 0 to 1 scale of BettingManagerScript.CoverAlpha; 240 gives
    /// about 0.94.
    /// </summary>
    private float CoverAlpha => _cover.Get<Panel>()!.Color.A / 255f;

    [Theory]
    [InlineData(0f)]
    [InlineData(200f)]
    [InlineData(-350f)]
    public void TheMirrorSlideEndsAcrossTheMiddleAndBackAgain(float x)
    {
        _panel.Position = new Vector2(x, 700);
        _host.App.Canvas.StartRoutine(BettingManagerScript.SlidePanel(_panel));
        _host.StepSeconds(1f);
        // The slide mirrors X about the middle: 200 ends at -200, -350 at 350, and 0 stays where
        // it is. Y must keep its 700, and a second slide restores the first X.
        Assert.Equal(-x, _panel.Position.X, 0);
        Assert.Equal(700, _panel.Position.Y, 1);
        Assert.False(BettingManagerScript.isStartedEnumerator);

        _host.App.Canvas.StartRoutine(BettingManagerScript.SlidePanel(_panel));
        _host.StepSeconds(1f);
        Assert.Equal(x, _panel.Position.X, 0);
    }

    [Fact]
    public void ASlideUpSendsAShowingPanelDownTwoScreensAndBringsItBack()
    {
        _panel.LocalPosition = Vector2.Zero;
        _host.App.Canvas.StartRoutine(BettingManagerScript.SlideUp(_panel, 1));
        _host.StepSeconds(1f);
        Assert.Equal(new Vector2(0, -2 * _host.App.Height), _panel.LocalPosition);

        // The same call with the same arguments now goes the other way, so the direction comes
        // from where the panel stands: from 0 down to minus two screen heights, and from there
        // back to 0.
        _host.App.Canvas.StartRoutine(BettingManagerScript.SlideUp(_panel, 1));
        _host.StepSeconds(1f);
        Assert.Equal(Vector2.Zero, _panel.LocalPosition);
    }

    [Fact]
    public void CoverFadesStopAtTheirEnds()
    {
        var image = _cover.Get<Panel>()!;
        image.Color = image.Color with { A = 240 };
        _host.App.Canvas.StartRoutine(BettingManagerScript.ColorPanel(_cover, false));
        // No step lies between the start and this check, so the routine's first run must already
        // show the cover and settle its alpha.
        Assert.True(_cover.ActiveSelf);
        Assert.Equal(BettingManagerScript.CoverAlpha, CoverAlpha, 2);

        image.Color = image.Color with { A = 0 };
        _host.App.Canvas.StartRoutine(BettingManagerScript.ColorPanel(_cover, true));
        // Fading out from alpha 0 has nothing left to fade, and the cover must still be switched
        // off at once.
        Assert.False(_cover.ActiveSelf);

        _host.App.Canvas.StartRoutine(BettingManagerScript.ColorPanel(_cover, false));
        _host.StepSeconds(0.5f);
        Assert.Equal(BettingManagerScript.CoverAlpha, CoverAlpha, 2);
        _host.App.Canvas.StartRoutine(BettingManagerScript.ColorPanel(_cover, true));
        _host.StepSeconds(0.5f);
        Assert.Equal(0, CoverAlpha);
        Assert.False(_cover.ActiveSelf);
    }

    [Fact]
    public void SmallPanelsMoveToTheirOpenOrClosedHeightOneAtATime()
    {
        _panel.Position = new Vector2(540, -600);
        _host.App.Canvas.StartRoutine(BettingManagerScript.SlideSmallPanels(_panel, true));
        // Asks for the opposite motion before the first has had a step. The panel ends at 600,
        // where the first call sends it from -600, so this one must not turn it round.
        _host.App.Canvas.StartRoutine(BettingManagerScript.SlideSmallPanels(_panel, false));
        _host.StepSeconds(1.5f);
        Assert.Equal(new Vector2(540, 600), _panel.Position);
        Assert.False(BettingManagerScript.isStartedSmallPanel);
    }

    [Fact]
    public void TheSettingsRiseOverTheCoverAndTheirRowsSlideIn()
    {
        BettingManagerScript.gameMainState = (int)EnumsHolder.BottomMenus.Profile;
        _bottom.Settings();
        _host.StepSeconds(1.5f);

        // The open settings stand with their position at half the screen height, and they count as
        // one active panel.
        Assert.Equal(_host.App.Height / 2, _settings.Element.Position.Y, 1);
        Assert.True(_settings.IsOpen);
        Assert.Equal(1, BettingManagerScript.activePanelsCount);
        Assert.True(_cover.ActiveSelf);
        Assert.Equal(BettingManagerScript.CoverAlpha, CoverAlpha, 2);
    }

    [Fact]
    public void PressingSettingsWhileASmallPanelMovesDoesNothing()
    {
        // Raises the busy flag by hand with no motion running, so the flag alone must make the
        // press do nothing, including leaving the panel count at 0.
        BettingManagerScript.isBottomStarted = true;
        var before = _settings.Element.Position;
        _bottom.Settings();
        _host.StepSeconds(1.5f);

        Assert.Equal(before, _settings.Element.Position);
        Assert.False(_settings.IsOpen);
        Assert.Equal(0, BettingManagerScript.activePanelsCount);
    }

    [Theory]
    [InlineData(EnumsHolder.BottomMenus.Profile, false)]
    [InlineData(EnumsHolder.BottomMenus.News, false)]
    public void ClosePanelClosesTheSettingsOnWhateverTabShows(EnumsHolder.BottomMenus tab, bool rowsStay)
    {
        BettingManagerScript.gameMainState = (int)EnumsHolder.BottomMenus.Profile;
        _bottom.Settings();
        _host.StepSeconds(1.5f);
        // The tab changes only after the settings are open, so the News case closes them on
        // another tab than the one they were opened on.
        BettingManagerScript.gameMainState = (int)tab;

        _bottom.ClosePanel();
        _host.StepSeconds(1.5f);

        Assert.Equal(rowsStay, _settings.IsOpen);
        Assert.False(_cover.ActiveSelf);
        Assert.Equal(0, BettingManagerScript.activePanelsCount);
    }

    [Fact]
    public void ASecondSlideWhileOneRunsIsIgnored()
    {
        _settings.Set(false);
        // Comes before any step, so it meets the first slide still under way; the settings must
        // end open all the same.
        _settings.Set(true);
        _host.StepSeconds(1.5f);
        Assert.True(_settings.IsOpen);
    }
}
