using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Client.Tests.Login;
using Quorvane.Ui;
using Quorvane.Ui.Core;

namespace Quorvane.Client.Tests.Shell;

/// <summary>A guest logged in against the real service, on the real main screen (no feature pages unless a test adds them).</summary>
public abstract class ShellTestBase : LoginTestBase
{

    protected virtual IReadOnlyList<IMainScreenFeature> Features => [];

    protected MainMenuManager Main => MainMenuManager.Instance ?? throw new InvalidOperationException("no main screen");

    protected MenuManager Menu => Main.menuManager;

    protected override void BuildMainScene(Element root) => MainSceneView.Build(root, Features);

    /// <summary>Starts the app, logs in as a guest and waits until the main screen has opened its first tab.</summary>
    protected void LogInAsGuest()
    {
        MainMenuManager.ClearInstance();
        StartClient();
        WaitForForm();
        AcceptTerms();
        Host.Click("_guestLoginButton");
        WaitForMainScene();
        WaitForMainScreen();
    }

    protected void WaitForMainScreen()
    {
        Until(() => MainMenuManager.Instance is { } m && m.menuManager.currentState != null, "the first tab");
        // Let the strip and the bottom button settle.
        Host.StepSeconds(0.7f);
    }

    protected void Press(string name)
    {
        Host.Click(name);
        Host.StepSeconds(0.7f);
    }

}
