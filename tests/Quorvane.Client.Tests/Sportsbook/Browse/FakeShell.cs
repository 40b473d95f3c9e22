using Quorvane.Client.Net;
using Quorvane.Client.Shell;
using Quorvane.Client.Sportsbook;

namespace Quorvane.Client.Tests.Sportsbook.Browse;

/// <summary>The main screen as the sportsbook sees it, written down: loader, popup, pages through a real page manager.</summary>
public sealed class FakeShell(MenuManager menu) : ISportBookShell, ILoadingIndicator
{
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
        PopupAction = onButton;
        PopupShowing = true;
    }

    public void HidePopup() => PopupShowing = false;

    public SportBookLevel CurrentLevel => SportBookScript.LevelOf(menu.currentState);

    public void GoTo(SportBookLevel level) => throw new InvalidOperationException("the page manager is given; pages move through it");

    public void Reconnect() => Reconnects++;

    public MenuManager? Menu => menu;

    void ILoadingIndicator.Mark() => MarkLoading();

    void ILoadingIndicator.Close() => CloseLoading();
}
