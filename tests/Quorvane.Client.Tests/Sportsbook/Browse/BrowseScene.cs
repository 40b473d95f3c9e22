/*
 * Builds the sportsbook feature under a given root, with a real MenuManager for page changes and a
 * FakeShell as the screen and loading indicator. Build has to run before the properties are read,
 * as they are null until then.
 */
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
        // The feature gets five tab roots, four of them empty, and one element serves as both
        // sub-page and overlay layer.
        var context = new MainScreenContext { Root = root, TabRoots = [tab, .. Enumerable.Range(1, 4).Select(i => UI.Element(root, "tab" + i))], SubPages = sub, Overlays = sub, Menu = Menu, Screen = Shell };
        var feature = new SportsbookFeature();
        feature.Build(context);
        Book = feature.Book!;
        Menu.setMenuState(Menu.sportTypesState, Menu.sportTypesState);
    }
}
