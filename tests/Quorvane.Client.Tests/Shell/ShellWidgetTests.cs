/*
 * Builds the shell's small widgets one at a time on a headless screen and checks what they show
 * after calls, clicks and stepped time. No service is involved: balances, level and notch come
 * from static fields on BettingManagerScript, which tests set before building the bar. Time passes
 * only as the host steps frames, so delays and count-up animations can be sampled at chosen
 * moments. Each test gets a fresh session, host and platform from the constructor and field
 * initialisers, and Dispose ends the session.
 */
using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Client.Tests.Platform;
using Quorvane.Client.Tests.State;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Core;
using Quorvane.Ui.Testing;

namespace Quorvane.Client.Tests.Shell;

/// <summary>The loader, badge, tab header, message popup and top bar, each built on its own headless screen.</summary>
public sealed class ShellWidgetTests : IDisposable
{
    private readonly ClientSession _session = ClientState.ResetForTests();

    private readonly HeadlessHost _host = new();
    private readonly TestPlatform _platform = new();

    public ShellWidgetTests()
    {
        MainMenuManager.ClearInstance();
        // The game's static clock is pointed at this host's clock, so code that reads it advances
        // with the stepped frames and not with real time.
        BettingManagerScript.Clock = _host.Clock;
    }

    public void Dispose()
    {
        ClientState.End();
        _platform.Dispose();
    }

    /// <summary>
    /// The widget is created inside the scene callback and handed out through a captured variable.
    /// One frame runs before it is returned, so tests start with a widget that has been through a
    /// first update.
    /// </summary>
    private T Build<T>(Func<Element, T> build)
    {
        T made = default!;
        _host.LoadScene("widgets", root => made = build(root));
        _host.Step();
        return made;
    }

    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(0.24f, false)]
    [InlineData(0.3f, true)]
    [InlineData(2f, true)]
    public void TheLoaderShowsOnlyForAnswersSlowerThanAQuarterSecond(float answerAfter, bool shows)
    {
        var loader = Build(ShellOverlaysView.BuildLoader);
        loader.Mark();
        // Gathers visibility over all frames, because the panel may appear at any point before the
        // answer. With 0.01 s frames, an answer after 0.24 s ends the wait just short of the
        // quarter second, while 0.3 s passes it. The 1e-4 margin keeps rounding in the summed time
        // from adding a frame.
        var shown = false;
        var start = _host.Clock.Time;
        while (_host.Clock.Time - start < answerAfter - 1e-4)
        {
            _host.Step(1, 0.01f);
            shown |= loader.panel!.ActiveSelf;
        }
        loader.CloseLoading();
        // One more frame after closing proves that the pending mark is gone too: a timer left
        // running could still open the panel later.
        _host.Step(1, 0.01f);

        Assert.Equal(shows, shown);
        Assert.False(loader.IsShowing);
        Assert.Equal(0, loader.TimeBeforeLoadData);
    }

    [Fact]
    public void TheSmallLoaderIsUsedOnce()
    {
        var loader = Build(ShellOverlaysView.BuildLoader);
        // The flag is a one-time request. It is cleared once the small panel shows, so the second
        // Mark below, made without setting it again, falls back to the full panel.
        loader.enableSmallLoad = true;
        loader.Mark();
        _host.StepSeconds(0.5f);
        Assert.True(loader.loadingSmallPanel!.ActiveSelf);
        Assert.False(loader.panel!.ActiveSelf);
        Assert.False(loader.enableSmallLoad);

        loader.CloseLoading();
        loader.Mark();
        _host.StepSeconds(0.5f);
        Assert.True(loader.panel.ActiveSelf);
        Assert.False(loader.loadingSmallPanel.ActiveSelf);
    }

    /// <summary>
    /// Counts of zero or less hide the badge, so their text is not compared. From 99 upward the
    /// text stays "99", with no plus sign.
    /// </summary>
    [Theory]
    [InlineData(-3, false, "")]
    [InlineData(0, false, "")]
    [InlineData(1, true, "1")]
    [InlineData(98, true, "98")]
    [InlineData(99, true, "99")]
    [InlineData(4000, true, "99")]
    public void TheBadgeShowsItsCountCappedAt99(int count, bool visible, string text)
    {
        var badge = Build(root => ShellBarsView.Badge(new Element("icon", root).Stretch(), "badge"));
        badge.Set(count);
        Assert.Equal(visible, badge.Element.ActiveSelf);
        if (visible) Assert.Equal(text, badge.txtCount.Text);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, true)]
    public void ATabHeaderCanBePressedOnlyWithACountAboveZero(int count, bool pressable)
    {
        var header = Build(root =>
        {
            var button = Quorvane.Ui.UI.Button(root, "tabHeader", null);
            return button.Element.Add<LeaderBoardHeaderScript>()
                .Bind(Quorvane.Ui.UI.Label(button.Element, "txtHeader", ""), Quorvane.Ui.UI.Label(button.Element, "txtCount", ""));
        });
        header.Set("Live");
        header.SetCount(count);
        // Activation is asked for at both counts. The active colours are applied even at zero;
        // only Interactable depends on the count, so an empty tab can look active and still refuse
        // a press.
        header.ActivateButton(true);

        Assert.Equal("Live", header.txtHeader.Text);
        Assert.Equal(count.ToString(System.Globalization.CultureInfo.InvariantCulture), header.txtCount.Text);
        Assert.Equal(pressable, header.Button!.Interactable);
        Assert.Equal(header.colorActive, header.Element.Get<Panel>()!.Color);
        Assert.Equal(header.colorPasiive, header.txtHeader.Color);
        header.ActivateButton(false);
        Assert.Equal(Quorvane.Ui.Rendering.Color32.White, header.txtCount.Color);
    }

    [Fact]
    public void ThePopupClosesByDefaultAndAPlainSetKeepsAnEarlierCallback()
    {
        var popup = Build(ShellOverlaysView.BuildPopup);
        popup.Set("Your ticket is empty", "OK");
        Assert.True(popup.IsShown);
        Assert.Equal("OK", popup.ButtonLabel!.Text);
        _host.Click("btnOK");
        Assert.False(popup.IsShown);

        var runs = 0;
        popup.Set("Could not load data, app will reload", "Reload", () => runs++);
        // Setting text without a callback replaces the texts but leaves the earlier callback in
        // place. The click therefore runs it once, and because a callback takes the place of the
        // default close, the popup stays open.
        popup.Set("Second", "Again");
        _host.Click("btnOK");

        Assert.Equal(1, runs);
        Assert.Equal("Second", popup.txtInfo.Text);
        Assert.Equal("Again", popup.ButtonLabel!.Text);
        Assert.True(popup.IsShown);
    }

    private (TopSettingsScript Top, PopupScript Popup) TopBar()
    {
        return Build(root =>
        {
            var top = ShellBarsView.BuildTopBar(root);
            var popup = ShellOverlaysView.BuildPopup(root);
            // The popup starts hidden, so if it is shown later in a test, the top bar opened it.
            popup.Element.SetActive(false);
            top.Connect(null, top.session, popup);
            return (top, popup);
        });
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void ABalanceUpdateCountsUpToTheExactValuesAndALevelRiseShowsThePopup(int newLevel, bool levelUp)
    {
        BettingManagerScript.user = new User { level = 2, statusesCount = 0 };
        (BettingManagerScript.balance, BettingManagerScript.gems, BettingManagerScript.VIPCoins) = (100, 5, 1);
        var (top, popup) = TopBar();
        // Lets the opening count-up finish, so the next update starts from exactly 100 chips.
        _host.StepSeconds(1.2f);
        Assert.Equal("100", top.txtBalance.Text);
        Assert.Equal("5", top.txtGems.Text);

        top.SetBalance(new Player { chips = 12347, gems = 9, vipCoin = 3, level = newLevel, statusesCount = 120, quizzesCount = 2, xp = 0.5f });
        _host.StepSeconds(0.5f);
        // Half a second in, the label must be strictly between the old 100 and the new 12347,
        // which proves that it counts up and does not jump. By 1.2 s it must match exactly, with
        // no rounding left over.
        var midway = int.Parse(top.txtBalance.Text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(midway, 101, 12346);
        _host.StepSeconds(0.7f);

        Assert.Equal("12347", top.txtBalance.Text);
        Assert.Equal("9", top.txtGems.Text);
        Assert.Equal("3", top.txtVIP.Text);
        Assert.Equal(12347, BettingManagerScript.balance);
        Assert.Equal(newLevel, BettingManagerScript.user.level);
        Assert.Equal(2, BettingManagerScript.user.quizzesCount);
        // The 120 statuses pass through the same cap as the other badges and show as 99.
        Assert.Equal("99", top.iconAchievment!.txtCount.Text);
        // The stored level is 2, so only 3 is a rise; an equal or lower level is taken over
        // without a popup.
        Assert.Equal(levelUp, popup.IsShown);
        if (!levelUp) return;
        Assert.Equal("Congrats! You reached a new level.", popup.txtInfo.Text);
        Assert.Equal("Go ON !", popup.ButtonLabel!.Text);
        _host.Click("btnOK");
        Assert.False(popup.IsShown);
    }

    [Fact]
    public void TheNotchMovesTheBarBodyDownAndTheToggleFlipsIt()
    {
        // The flag is static and outlives the test, so it is put back in the finally block even
        // when an assertion fails.
        var notch = BettingManagerScript.isNotch;
        try
        {
            BettingManagerScript.isNotch = true;
            var (top, _) = TopBar();
            Assert.Equal(-50, top.panel!.LocalPosition.Y, 1);
            BettingManagerScript.isNotch = false;
            // Changing the flag alone does not move the bar; SetNotch reads it again and applies
            // the offset, from -50 back to 0.
            top.SetNotch();
            Assert.Equal(0, top.panel.LocalPosition.Y, 1);
        }
        finally
        {
            BettingManagerScript.isNotch = notch;
        }
    }
}
