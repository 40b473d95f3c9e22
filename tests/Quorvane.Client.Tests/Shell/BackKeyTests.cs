/*
 * Walks a logged-in guest through the shell and checks what one press of the back key takes away.
 * Each test logs in, builds up a tab history with button presses, may put layers on top, and then
 * calls Back. Open layers use up presses before the page history does, so a test has to count
 * presses to know which page should be current.
 */
using Quorvane.Client.Shell;
using Quorvane.Ui.Input;

namespace Quorvane.Client.Tests.Shell;

/// <summary>The back key closes the topmost layer first: popup, then panel, then the page.</summary>
public sealed class BackKeyTests : ShellTestBase
{
    private void Back()
    {
        Host.Key(UiKey.Escape);
        // Gives the closing motion time to end, so the next press or assertion meets a settled
        // screen.
        Host.StepSeconds(1.5f);
    }

    private bool SettingsUp => Main.panelBottom.IsSettingsUp;

    private void OpenSettings()
    {
        Press("btnSettings");
        Host.StepSeconds(1f);
        Assert.True(Main.settingsScript!.IsOpen);
    }

    [Theory]
    [InlineData("popup", 1)]
    [InlineData("settings", 1)]
    [InlineData("popup,settings", 2)]
    public void TheBackKeyClosesTheTopmostLayerBeforeThePageChanges(string layers, int presses)
    {
        LogInAsGuest();
        Press("statisticsButton");
        Press("profileButton");
        if (layers.Contains("settings", StringComparison.Ordinal)) OpenSettings();
        if (layers.Contains("popup", StringComparison.Ordinal)) Main.panelPopup.Set("Your ticket is empty", "Close");

        // With "popup,settings" the first press takes only the popup and the loop below starts at
        // 1 for the second press; with "settings" alone this block is skipped and the loop makes
        // the single press.
        if (layers.StartsWith("popup", StringComparison.Ordinal))
        {
            Back();
            Assert.False(Main.panelPopup.IsShown);
            Assert.Equal(layers.Contains("settings", StringComparison.Ordinal), SettingsUp);
        }
        for (var i = layers.StartsWith("popup", StringComparison.Ordinal) ? 1 : 0; i < presses; i++) Back();

        Assert.False(SettingsUp);
        Assert.False(Main.panelPopup.IsShown);
        Assert.Equal(0, Main.layers.Count);
        Assert.Same(Menu.profileState, Menu.currentState);

        // No layer is left, so this press goes from profile to the calendar page that
        // statisticsButton opened.
        Back();
        Assert.Same(Menu.calendarState, Menu.currentState);
        Press("tournamentButton");
        Assert.Same(Menu.tournamentsState, Menu.currentState);
    }

    [Fact]
    public void OnTheLogoutStripTheBackKeyClosesTheStripAndLeavesTheSettingsUp()
    {
        LogInAsGuest();
        Press("statisticsButton");
        Press("profileButton");
        OpenSettings();
        Press("btnLogOut");
        Assert.True(Main.settingsScript!.isLogOutOpen);

        Back();
        Assert.False(Main.settingsScript.isLogOutOpen);
        Assert.True(SettingsUp);

        Back();
        Assert.False(SettingsUp);
    }

    [Fact]
    public void BackWalksTheTabsVisitedInsteadOfStickingOnNews()
    {
        LogInAsGuest();
        Press("statisticsButton");
        Press("newsButton");
        Press("tournamentButton");
        Press("profileButton");

        // The reverse of the visits, without profile where the walk starts; the last entry is the
        // page shown before the first tab press.
        AbstractPage?[] expected = [Menu.tournamentsState, Menu.newsPageState, Menu.calendarState, Menu.sportTypesState];
        foreach (var page in expected)
        {
            Back();
            Assert.Same(page, Menu.currentState);
        }
    }
}
