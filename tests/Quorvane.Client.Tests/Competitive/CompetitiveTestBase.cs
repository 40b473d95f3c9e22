using Dapper;
using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Client.Tests.Login;
using Quorvane.Ui;

namespace Quorvane.Client.Tests.Competitive;

/// <summary>The real main screen after a guest login to the real service, with the competitive pages at hand.</summary>
public abstract class CompetitiveTestBase : LoginTestBase
{
    protected override void BuildMainScene(Element root) => MainSceneView.Build(root);

    protected static MenuManager Menu => MainMenuManager.Instance!.menuManager;

    /// <summary>Guest login; the main screen is up and the dates show in UTC.</summary>
    protected void SignIn()
    {
        StartClient();
        WaitForForm();
        AcceptTerms();
        Host.Click("_guestLoginButton");
        WaitForMainScene();
        Until(() => MainMenuManager.Instance is { IsRunning: true } && BettingManagerScript.ID > 0, "the main screen");
        BettingManagerScript.cstZone = TimeZoneInfo.Utc;
        Settle(10);
    }

    /// <summary>Opens a page through its page manager slot, as the profile page's buttons do.</summary>
    protected void Open(AbstractPage? page)
    {
        Assert.NotNull(page);
        Menu.setMenuState(page, Menu.currentState);
        // Sub-pages ride along with the strip while it moves to their tab.
        Until(() => Math.Abs(page!.Element.WorldRect.X) < 1, "the page to come to rest");
        Host.StepSeconds(1);
    }

    protected List<RecordingTransport.Exchange> SentOf(string request) =>
        Sent.Where(e => e.EventName == "action" && e.Text.Contains("\"request\":\"" + request + "\"", StringComparison.Ordinal)).ToList();

    protected void WaitAnswered(string request, int count = 1) =>
        Until(() => SentOf(request) is { } s && s.Count >= count && s.All(e => e.Answered), "answers to " + request);

    /// <summary>Another player, stored straight in the service's players table; its id.</summary>
    protected int AddPlayer(string nick, int level = 1, double xp = 0) =>
        Service!.Services.Database.WriteAsync(scope => scope.Connection.ExecuteScalar<int>("""
            INSERT INTO players (kind, nick_name, level, xp, created_at) VALUES (4, @nick, @level, @xp, '2025-01-01T00:00:00Z') RETURNING id
            """, new { nick, level, xp }, scope.Transaction)).GetAwaiter().GetResult();

    /// <summary>Runs frames until the popup shows this text.</summary>
    protected void WaitPopup(string text) =>
        Until(() => MainMenuManager.Instance!.panelPopup is { IsShown: true } p && p.txtInfo.Text == text, "the popup \"" + text + "\"");
}
