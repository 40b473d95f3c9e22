using Quorvane.Client.Net;
using Quorvane.Client.Shell;
using Quorvane.Client.Sportsbook;
using Quorvane.Ui;

namespace Quorvane.Client.Tests.Sportsbook.Browse;

/// <summary>The sportsbook pages alone in a scene: a tab body, a sub-page layer, a real page manager and a fake shell.</summary>
public sealed class BrowseScene
{
    public MenuManager Menu { get; private set; } = null!;
    public FakeShell Shell { get; private set; } = null!;
    public SportBookScript Book { get; private set; } = null!;

    public void Build(Element root)
    {
        var tab = UI.Element(root, "tabSportsbook").Stretch(0, 200, 0, 220);
        var sub = UI.Element(root, "subPages").Stretch(0, 200, 0, 220);
        Menu = root.Add<MenuManager>();
        Shell = new FakeShell(Menu);
        ServiceRequest.LoadingIndicator = Shell;
        Book = SportsbookFeature.Build(tab, sub, Menu, Shell);
        Menu.setMenuState(Menu.sportTypesState, Menu.sportTypesState);
    }
}
