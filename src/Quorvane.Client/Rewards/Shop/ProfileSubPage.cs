using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Ui;

namespace Quorvane.Client.Rewards.Shop;

/// <summary>A sub-page of the profile tab: opening it moves the strip to the profile tab and shows the page.</summary>
public abstract class ProfileSubPage : SubAbstractPages
{
    /// <summary>The main screen, whose strip the page moves to the profile tab.</summary>
    public IMainScreen? screen { get; init; }

    public override void openThisPage()
    {
        (screen ?? MainMenuManager.Instance?.shell)?.ShowTab(EnumsHolder.BottomMenus.Profile);
        Element.Parent?.SetActive(true);
        Element.SetActive(true);
    }

    public override void closeThisPage() => Element.SetActive(false);
}
