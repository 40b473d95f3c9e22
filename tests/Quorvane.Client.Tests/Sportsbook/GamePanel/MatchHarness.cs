using Quorvane.Client.Skin;
using Quorvane.Client.Sportsbook.GamePanel;
using Quorvane.Client.Betting;
using Quorvane.Client.Shell;
using Quorvane.Client.Sportsbook;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Testing;

namespace Quorvane.Client.Tests.Sportsbook.GamePanel;

/// <summary>The main screen's side of the sportsbook as the match tests need it: popups and balances recorded.</summary>
public sealed class TestShell : IMainScreen
{
    public MenuManager? Menu { get; set; }
    public List<string> Popups { get; } = [];
    public List<Player> Balances { get; } = [];
    public Action? PopupButton { get; private set; }
    public bool IsLoadingShowing => false;

    public void MarkLoading() { }
    public void CloseLoading() { }

    public void ShowPopup(string text, string buttonText, Action onButton)
    {
        Popups.Add(text + " | " + buttonText);
        PopupButton = onButton;
    }

    public void HidePopup() => PopupButton = null;

    public void ReturnToLogin() { }

    public void ShowTab(Client.State.EnumsHolder.BottomMenus tab) { }

    public MainScreenEvents Events { get; } = new();

    public void SetBalance(Player player) => Balances.Add(player);

    MenuManager? IMainScreen.Menu => Menu;
}

/// <summary>A plain page standing for the match list, the match view's caller.</summary>
public sealed class ListPage : SubAbstractPages
{
    public override void openThisPage() => Element.SetActive(true);
    public override void closeThisPage()
    {
        if (menuManager?.currentState is IPopUp) return;
        Element.SetActive(false);
    }
}

/// <summary>The match view and the slip built into a small main screen on a headless host.</summary>
public sealed class MatchHarness
{
    public required HeadlessHost Host { get; init; }
    public required MenuManager Menu { get; init; }
    public required TestShell Shell { get; init; }
    public required GamePanelScript View { get; init; }
    public required PanelBettingScript Slip { get; init; }
    public required ListPage List { get; init; }

    /// <summary>Builds the screen in the host's current scene root (or a new scene) and makes the list page current.</summary>
    public static MatchHarness Build(HeadlessHost host, Element? root = null)
    {
        host.App.UseGameSkin();
        MatchHarness? built = null;
        void Make(Element r)
        {
            using var scope = BuildScope.Begin();
            var menuElement = new Element("menu", r).Stretch();
            var menu = menuElement.Add<MenuManager>();
            var tabs = new Element[5];
            for (var i = 0; i < tabs.Length; i++) tabs[i] = new Element("tab" + i, r).Stretch();
            var listElement = new Element("listPage", r).Stretch();
            var list = listElement.Add<ListPage>();
            var subPages = new Element("subPages", r).Stretch();
            var overlays = new Element("overlays", r).Stretch();
            var shell = new TestShell { Menu = menu };
            menu.gamesPanelState = list;
            var context = new MainScreenContext { Root = r, TabRoots = tabs, SubPages = subPages, Overlays = overlays, Menu = menu, Screen = shell };
            var feature = new MatchFeature();
            feature.Build(context);
            menu.BindPages();
            menu.setMenuState(list, null);
            built = new MatchHarness { Host = host, Menu = menu, Shell = shell, View = feature.View!, Slip = feature.Slip!, List = list };
        }
        if (root != null) Make(root);
        else host.LoadScene("MatchTest", Make);
        host.Step(2);
        return built!;
    }

    /// <summary>Opens a match the way a "getMatch" answer does.</summary>
    public void Show(Protocol.Match match)
    {
        Menu.currentState?.goToGameCoefPanel();
        View.SetParams(new MatchData { matches = [match] });
        Host.Step();
    }

    /// <summary>The odds buttons of the view, in row order.</summary>
    public List<ButtonOddScript> Odds() => View.panelMore.objParent.GetAllInChildren<ButtonOddScript>(includeInactive: false);

    public ButtonOddScript Odd(int selectionId) => Odds().First(o => o.selection?.id == selectionId);

    /// <summary>Presses an odds button as a finger would (closing the slip first when it covers the view).</summary>
    public void Press(ButtonOddScript odd)
    {
        CloseSlip();
        Host.Click(odd.Element);
        Host.Step();
    }

    public void OpenSlip()
    {
        Menu.goToBetSlip();
        Host.StepSeconds(0.4f);
    }

    public void CloseSlip()
    {
        if (ReferenceEquals(Menu.currentState, Slip)) View.CloseBetSlip();
        Host.StepSeconds(0.4f);
    }
}
