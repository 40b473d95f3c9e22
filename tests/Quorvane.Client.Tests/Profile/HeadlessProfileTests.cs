/*
 * Builds the profile page and a menu manager in a headless host, without a service or the rest of
 * the main screen. The constructor shuts down the connection, creates the menu before the page and
 * puts the page into its slot; the tests then fill the static player state or the other page
 * slots, click buttons and look at labels and at the menu's current page. Changes show only after
 * the host has stepped.
 */
using Quorvane.Client.Net;
using Quorvane.Client.Shell;
using Quorvane.Client.Social.Profile;
using Quorvane.Client.State;
using Quorvane.Client.Tests.Net;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Testing;

using ProfilePage = Quorvane.Client.Social.Profile.ProfilePage;

namespace Quorvane.Client.Tests.Profile;

/// <summary>The profile page alone: its header from the shared state and its buttons through the page manager.</summary>
public sealed class HeadlessProfileTests : IDisposable
{
    private readonly ClientSession _session = ClientState.ResetForTests();

    private readonly HeadlessHost _host = new();
    private ProfilePage _page = null!;
    private MenuManager _menu = null!;

    /// <summary>
    /// Stands in for a target page and counts its openings, so a test can tell one opening from
    /// two.
    /// </summary>
    private sealed class Dummy : SubAbstractPages
    {
        public int Opened;

        public override void openThisPage() => Opened++;
    }

    public HeadlessProfileTests()
    {
        // The connection is static, so one left by an earlier test is closed before the page is
        // built.
        SocketConnectionManager.Shutdown();
        _host.LoadScene("Profile", root =>
        {
            _menu = new Element("menu", root).Add<MenuManager>();
            var tab = new Element("tab", root).Stretch();
            _page = ProfileView.Build(tab);
            _menu.profileState = _page;
        });
        _host.Step();
    }

    /// <summary>
    /// Ends the client state that the field initializer reset, so the static player values do not
    /// carry over.
    /// </summary>
    public void Dispose() => ClientState.End();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PersonalInfoShowsNameAndIdAndLevelAndProgressOnlyWithAUserRecord(bool withUser)
    {
        BettingManagerScript.username = "Keeper";
        BettingManagerScript.ID = 4521;
        // Name and ID come from their own static fields, so they show even when the record is
        // null; level and progress then fall back to "1" and an empty bar.
        BettingManagerScript.user = withUser ? new User { level = 7, xp = 0.4f, nickName = "Keeper" } : null;

        _page.SetPersonalInfo();

        Assert.Equal("Keeper", _host.LabelText("txtUsername"));
        Assert.Equal("4521", _host.LabelText("txtID"));
        Assert.Equal(withUser ? "7" : "1", _host.LabelText("txtLevel"));
        Assert.Equal(withUser ? 0.4f : 0f, _page.imgFill.FillAmount);
    }

    [Fact]
    public void EveryButtonOpensItsSlotWithTheProfileAsCallerAndAnEmptySlotIsDimmedAndDoesNothing()
    {
        var pages = new Dictionary<string, Dummy>();
        // The key is the button's name, so the loop below can click it and look up its page. The
        // element gets a "Page" suffix to keep its name apart from the button's.
        Dummy Make(string name) => pages[name] = new Element(name + "Page", _host.Canvas).Add<Dummy>();
        _menu.achievmentsScriptState = Make("buttonAchievements");
        _menu.quizzesScriptState = Make("buttonQuiz");
        _menu.realShopState = Make("buttonRealShop");
        _menu.historyScriptState = Make("buttonHistory");
        _menu.friendsScriptState = Make("buttonFriends");
        _menu.leaderBoardState = Make("buttonTOPPlayers");
        // VIP stays empty.
        _menu.BindPages();
        _menu.setMenuState(_page, _page);
        _host.Step();

        foreach (var (button, page) in pages)
        {
            // Goes back to the profile before each click; otherwise the page opened last would be
            // current and the caller check would not test the profile.
            _menu.setMenuState(_page, _page);
            _host.Step();
            _host.Click(button);
            _host.Step();
            // Exactly one opening per click: a button bound twice would give 2.
            Assert.Equal(1, page.Opened);
            Assert.Same(page, _menu.currentState);
            Assert.Same(_page, page.Caller);
        }

        _menu.setMenuState(_page, _page);
        _host.Step();
        Assert.False(_page.buttonPremium!.Interactable);
        Assert.True(_page.buttonPremium.Element.Find("soon")!.ActiveSelf);
        // The click on the empty slot must leave the profile as the current page.
        _host.Click("buttonPremium");
        _host.Step();
        Assert.Same(_page, _menu.currentState);
    }

    [Fact]
    public void SupportShowsThePanelWithContactRulesAndVersionAndBackClosesItFirst()
    {
        _menu.setMenuState(_page, _page);
        _host.Step();
        _host.Click("buttonSupport");
        _host.Step();

        Assert.True(_host.IsVisible("supportObject"));
        Assert.Contains("support@", _host.LabelText("txtContact"));
        Assert.StartsWith("Version ", _host.LabelText("txtVersion"));
        // The first step back is used up by the open panel, so the menu stays on the profile.
        _page.goBack();
        Assert.False(_host.IsVisible("supportObject"));
        Assert.Same(_page, _menu.currentState);
    }
}
