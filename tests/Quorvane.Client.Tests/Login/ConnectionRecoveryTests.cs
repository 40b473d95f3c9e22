/*
 * Takes a signed-in guest through the loss and return of the connection by stopping and restarting
 * the in-process service on the same port. The tests then check the notice, the re-authentication
 * record and the stored guest token. GuestIntoMainScene comes first in each test and already sends
 * one login, so the recovery tests count Auths() before the restart and look only at what follows.
 * The last two tests need no outage: one drives the notice directly, the other inspects the device
 * registration.
 */
using Quorvane.Client.Login;
using Quorvane.Client.Platform;
using Quorvane.Client.State;

namespace Quorvane.Client.Tests.Login;

/// <summary>Loss and recovery on the game's own main screen, against the real service.</summary>
public sealed class ConnectionRecoveryTests : LoginTestBase
{
    protected override bool RealMainScene => true;

    /// <summary>
    /// Looked up at each use, because StartClient builds a new host with its own elements.
    /// </summary>
    private ConnectionErrorScript Notice => Host.Find("connectionErrorScript").Get<ConnectionErrorScript>()!;

    private void GuestIntoMainScene()
    {
        StartClient();
        WaitForForm();
        AcceptTerms();
        Host.Click("_guestLoginButton");
        WaitForMainScene();
        // Extra frames give a late notice time to appear before the check that none is shown.
        Settle(10);
        Assert.False(Host.IsVisible("connectionErrorScript"));
    }

    [Fact]
    public async Task ALostConnectionShowsTheTimedTextsAndAReauthenticationHidesTheNotice()
    {
        GuestIntoMainScene();
        var balance = BettingManagerScript.balance;

        await StopServiceAsync();
        Until(() => Host.IsVisible("connectionErrorScript"), "the notice");
        Assert.Equal("No connection", Notice.txtError.Text);
        Assert.False(Host.IsVisible("btnReconnect"));
        // The texts follow stepped time since the notice appeared. 5.05 s is just past the first
        // change at about 5 s; another 5 s makes 10.05 s, past the second.
        Host.StepSeconds(5.05f);
        Assert.Equal("No connection. \n App is trying to reconnect", Notice.txtError.Text);
        Host.StepSeconds(5f);
        Assert.Equal("No connection. \n Please check connection and try to reconnect the app", Notice.txtError.Text);

        // Taken while the service is down, so this count is also the index of the first login sent
        // after the restart.
        var authsBefore = Auths().Count;
        await StartServiceAsync();
        Until(() => !Host.IsVisible("connectionErrorScript"), "the notice to go");

        var relogin = Auths()[authsBefore];
        var sent = Json(relogin.Text);
        // The sequence comparison fixes the order of the keys as well as their names.
        Assert.Equal(["login", "password", "provider", "fbToken", "udid", "platform", "language", "logInType", "guestToken"],
            sent.Select(p => p.Key));
        Assert.Equal(4, (int)sent["provider"]!);
        Assert.Equal(0, (int)sent["logInType"]!);
        // The record must carry the token issued by the first login; the answer to it then
        // supplies the token that PlayerModel keeps from now on.
        Assert.Equal((string?)Json(Auths()[0].Answer!)["data"]!["token"], (string?)sent["guestToken"]);
        Assert.Null(sent["fbToken"]);
        Assert.Equal((string?)Json(relogin.Answer!)["data"]!["token"], PlayerModel.GuestToken);
        Assert.Equal(balance, BettingManagerScript.balance);
    }

    [Fact]
    public async Task ARefusedReauthenticationLeavesTheNotice()
    {
        GuestIntoMainScene();
        // Spoiling the stored token before the outage makes the service refuse the automatic login
        // after the restart.
        PlayerModel.GuestToken = "no-such-token";

        await StopServiceAsync();
        Until(() => Host.IsVisible("connectionErrorScript"), "the notice");
        var authsBefore = Auths().Count;
        await StartServiceAsync();
        // An auth is in the list before its answer arrives, so the wait also needs Answered. The
        // frames after it give the notice time to vanish if the refusal were taken for a success.
        Until(() => Auths().Count > authsBefore && Auths()[authsBefore].Answered, "the re-authentication answer");
        Settle();

        Assert.True(Host.IsVisible("connectionErrorScript"));
        Assert.Equal("no-such-token", PlayerModel.GuestToken);
    }

    [Fact]
    public async Task ARefusedReauthenticationOffersReconnectAndTheWayBackToTheLoginForm()
    {
        GuestIntoMainScene();
        var token = PlayerModel.GuestToken;
        PlayerModel.GuestToken = "no-such-token";

        await StopServiceAsync();
        Until(() => Host.IsVisible("connectionErrorScript"), "the notice");
        Assert.False(Host.IsVisible("btnReconnect"));
        var authsBefore = Auths().Count;
        await StartServiceAsync();
        // The button was hidden during the outage itself, so its appearance marks the refused
        // login.
        Until(() => Host.IsVisible("btnReconnect"), "the Reconnect button");
        Assert.True(Host.IsVisible("btnToLogin"));
        Assert.False(Host.IsVisible("spinner"));

        // With the right token again, Reconnect signs in and the notice goes.
        PlayerModel.GuestToken = token;
        Host.Click("btnReconnect");
        Until(() => !Host.IsVisible("connectionErrorScript"), "the notice to go");
        // One refused and one accepted login make two; the lower bound leaves room for further
        // attempts.
        Assert.True(Auths().Count >= authsBefore + 2);

        // Refused once more: the other button leads back to the login form.
        PlayerModel.GuestToken = "no-such-token";
        // The notice is hidden at this point, so the login is started directly and not through its
        // button.
        Notice.ReLogin();
        Until(() => Host.IsVisible("btnToLogin"), "the way back to the login");
        Host.Click("btnToLogin");
        Until(() => ActiveScene == LoginRegisterScript.SceneName, "the login scene");
    }

    [Fact]
    public void TheNoticeTextsStartOverOnlyWhenTheNoticeIsShownAgain()
    {
        GuestIntoMainScene();
        Notice.LostCon();
        Host.StepSeconds(6f);
        Assert.Equal(ConnectionErrorScript.TextTrying, Notice.txtError.Text);
        // A second loss report while the notice is up must not restart its clock: after 6 s the
        // second text stays.
        Notice.LostCon();
        Host.Step();
        Assert.Equal(ConnectionErrorScript.TextTrying, Notice.txtError.Text);

        Notice.Hide();
        Notice.LostCon();
        Host.Step();
        Assert.Equal(ConnectionErrorScript.TextLost, Notice.txtError.Text);
        // With the single step before it, this stays below the 5 s change, which shows that hiding
        // reset the clock.
        Host.StepSeconds(4.5f);
        Assert.Equal(ConnectionErrorScript.TextLost, Notice.txtError.Text);
    }

    [Fact]
    public void TheDeviceIsRegisteredOnceWithThePushToken()
    {
        GuestIntoMainScene();
        Until(() => Sent.Any(e => e.Text.Contains("\"deviceInfo\"", StringComparison.Ordinal)), "the device registration");
        // Waiting for the first registration is not enough; these frames let a duplicate arrive,
        // on which Assert.Single would fail.
        Settle();

        var registration = Json(Assert.Single(Sent, e => e.Text.Contains("\"deviceInfo\"", StringComparison.Ordinal)).Text);
        Assert.Equal("action", Assert.Single(Sent, e => e.Text.Contains("\"deviceInfo\"", StringComparison.Ordinal)).EventName);
        var data = registration["data"]!;
        Assert.Equal(["token", "udid", "platform"], data.AsObject().Select(p => p.Key));
        Assert.Equal(((PushMessagingStandIn)PlatformServices.Push).Token, (string?)data["token"]);
        Assert.Equal(PlayerModel.UDID, (string?)data["udid"]);
        Assert.Equal(11, (int)data["platform"]!);
    }
}
