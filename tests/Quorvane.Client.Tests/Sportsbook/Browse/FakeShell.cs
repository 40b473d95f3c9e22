/*
 * Stands in for the main screen and the loading indicator by recording calls in counters, flags
 * and the last popup. Both interfaces end in the same MarkLoading and CloseLoading, so a test sees
 * one set of figures whichever way a call came in.
 */
using Quorvane.Client.Net;
using Quorvane.Client.Shell;

namespace Quorvane.Client.Tests.Sportsbook.Browse;

/// <summary>The main screen as the sportsbook sees it, written down: loader, popup, pages through a real page manager.</summary>
public sealed class FakeShell(MenuManager menu) : IMainScreen, ILoadingIndicator
{
    /// <summary>
    /// Tests set this themselves to imitate a visible loader; MarkLoading leaves it alone, so an
    /// open request does not block further clicks here.
    /// </summary>
    public bool LoadingShowing { get; set; }
    public bool Armed { get; private set; }
    public int Marks { get; private set; }
    public int Closes { get; private set; }
    public string? PopupText { get; private set; }
    public string? PopupButton { get; private set; }
    public Action? PopupAction { get; private set; }
    public bool PopupShowing { get; private set; }
    public int Reconnects { get; private set; }

    public bool IsLoadingShowing => LoadingShowing;

    public void MarkLoading()
    {
        Marks++;
        Armed = true;
    }

    public void CloseLoading()
    {
        Closes++;
        Armed = false;
        LoadingShowing = false;
    }

    public void ShowPopup(string text, string buttonText, Action onButton)
    {
        PopupText = text;
        PopupButton = buttonText;
        // The action is only stored. The popup counts as showing until something calls HidePopup,
        // which keeps the text and button caption readable.
        PopupAction = onButton;
        PopupShowing = true;
    }

    public void HidePopup() => PopupShowing = false;

    public List<Protocol.Player> Balances { get; } = [];

    public void SetBalance(Protocol.Player player) => Balances.Add(player);

    public void ReturnToLogin() => Reconnects++;

    public MenuManager? Menu => menu;

    public void ShowTab(Client.State.EnumsHolder.BottomMenus tab) { }

    public MainScreenEvents Events { get; } = new();

    void ILoadingIndicator.Mark() => MarkLoading();

    void ILoadingIndicator.Close() => CloseLoading();
}
