/*
 * Plays logins through the screen as a user would, as guest, by name and password, by registration
 * and through the Facebook step, and compares the recorded auth requests with the state the client
 * keeps. The usual path is StartClient, WaitForForm, AcceptTerms and a click on a login button,
 * then a wait for the main scene or the error mark. Tests of the automatic login call StartClient
 * again. Sent is not emptied between starts, so Auths() lists the requests of both in order.
 */
using Quorvane.Client.Login;
using Quorvane.Client.Platform;
using Quorvane.Client.State;
using Quorvane.Ui;

namespace Quorvane.Client.Tests.Login;

public sealed class LoginFlowTests : LoginTestBase
{
    [Fact]
    public void AFirstGuestLoginSendsAnEmptyTokenStoresTheAnswerAndTheNextStartLogsInByItself()
    {
        StartClient();
        WaitForForm();
        AcceptTerms();
        Host.Click("_guestLoginButton");
        WaitForMainScene();

        var first = Assert.Single(Auths());
        var sent = Json(first.Text);
        // No token is stored on a first start, and the field is sent as an empty string rather
        // than null.
        Assert.Equal("", (string?)sent["guestToken"]);
        Assert.Equal(4, (int)sent["provider"]!);
        Assert.Equal(0, (int)sent["logInType"]!);
        var token = (string?)Json(first.Answer!)["data"]!["token"];
        Assert.False(string.IsNullOrEmpty(token));
        Assert.Equal(token, PlayerModel.GuestToken);
        var playerId = BettingManagerScript.ID;
        Assert.True(Host.IsVisible(LoginTestBase.MainSceneMarker));

        // Nothing is clicked from here on: the stored guest token alone must bring the client to
        // the main scene.
        StartClient();
        WaitForMainScene();

        var second = Auths()[1];
        Assert.Equal(token, (string?)Json(second.Text)["guestToken"]);
        Assert.Equal(playerId, BettingManagerScript.ID);
        // The token may differ from the one just sent, so the stored value is compared with the
        // second answer.
        Assert.Equal((string?)Json(second.Answer!)["data"]!["token"], PlayerModel.GuestToken);
    }

    [Fact]
    public void ARegistrationSendsTypeOneAndTheNicknameAndTheAutomaticLoginSendsTypeZero()
    {
        // Ten hex digits of a new Guid keep the name unique and well within a short login.
        var login = "reg" + Guid.NewGuid().ToString("N")[..10];
        StartClient();
        WaitForForm();
        AcceptTerms();
        // Switches the form to registration. The main button then reads "Register", and the text
        // beside it offers the way back to the login.
        Host.Click("btnOr");
        Assert.Equal("Register", Host.LabelText("txtButton"));
        Assert.Equal("or Login", Host.LabelText("txtOr"));
        Assert.True(Host.IsVisible("inputNickname"));
        Host.Type("inputLogin", login);
        Host.Type("inputPassword", "secret-pw");
        Host.Type("inputNickname", "Ace");
        Host.Click("_loginButton");
        WaitForMainScene();

        var register = Json(Assert.Single(Auths()).Text);
        Assert.Equal(1, (int)register["logInType"]!);
        Assert.Equal("Ace", (string?)register["nickName"]);
        Assert.Equal(1, (int)register["provider"]!);
        Assert.Null(register["guestToken"]);
        Assert.Equal("Ace", BettingManagerScript.username);

        StartClient();
        WaitForMainScene();

        var again = Json(Auths()[1].Text);
        // The automatic login reuses the registered name but must not register again, so the type
        // falls back from 1 to 0 and the nickname is left out.
        Assert.Equal(0, (int)again["logInType"]!);
        Assert.Null(again["nickName"]);
        Assert.Equal(login, (string?)again["login"]);
    }

    [Fact]
    public void AnAcceptedAnswerShowsTheCoverFillsTheSharedStateAndLoadsTheMainScene()
    {
        StartClient();
        WaitForForm();
        var shakes = 0;
        ((DeviceServices)PlatformServices.Device).Vibrated += () => shakes++;

        // The answer goes straight to the callback, so the test picks the exact player values and
        // needs neither accepted terms nor a request.
        Screen.OnLoginCallback("""{"code":0,"data":{"playerId":77,"token":"tk-77","chips":1200,"gems":5,"vipCoin":2,"nickName":"Zoë"}}""");

        // The cover and the shared state are checked before any frame runs: the callback sets them
        // at once, while the scene changes only in the next step.
        Assert.True(Host.IsVisible("panelLoading"));
        Assert.Equal((77, "Zoë", 1200, 5, 2), (BettingManagerScript.ID, BettingManagerScript.username, BettingManagerScript.balance,
            BettingManagerScript.gems, BettingManagerScript.VIPCoins));
        Assert.Equal("tk-77", PlayerModel.GuestToken);
        Assert.Equal(1, shakes);
        Host.Step();
        Assert.Equal(LoginRegisterScript.MainSceneName, ActiveScene);
    }

    [Fact]
    public void ARefusedLoginShowsTheErrorMarkKeepsTheFormUntilAFieldIsEdited()
    {
        StartClient();
        WaitForForm();
        AcceptTerms();
        Host.Type("inputLogin", "nobody" + Guid.NewGuid().ToString("N")[..8]);
        Host.Type("inputPassword", "wrong");
        Host.Click("_loginButton");
        Until(() => Host.IsVisible("wrongNameOrPassword"), "the error mark");

        Assert.Equal(LoginRegisterScript.SceneName, ActiveScene);
        // A refusal leaves the typed password in place, so the user can correct it.
        Assert.Equal("wrong", Screen.inputPassword.Text);
        Assert.False(Host.IsVisible("panelLoading"));
        // Any edit is enough to clear the mark; no new login attempt is made here.
        Host.Type("inputPassword", "x");
        Assert.False(Host.IsVisible("wrongNameOrPassword"));
    }

    [Theory]
    [InlineData("_guestLoginButton")]
    [InlineData("_loginButton")]
    [InlineData("_facebookLoginButton")]
    public void WithoutTheTermsTheTermsTextShowsAndNothingIsSent(string button)
    {
        StartClient();
        WaitForForm();
        Host.Click(button);
        // Gives a request sent by mistake time to be recorded before Auths() is checked.
        Settle();

        Assert.True(Host.IsVisible("infoPopup"));
        Assert.Equal(LoginRegisterScript.TermsText, Host.LabelText("infoText"));
        Assert.Empty(Auths());
        Assert.False(Host.IsVisible("facebookConsent"));
    }

    [Fact]
    public void AStoredLoginWithoutPasswordShowsTheFormWithTheLoginFilled()
    {
        StartClient();
        // Only the login is stored. Without a password there is nothing to log in with, so the
        // next start fills the field and waits for the user.
        PlayerModel.Login = "alice";
        StartClient();
        WaitForForm();
        Settle();

        Assert.Equal("alice", Screen.inputLogin.Text);
        Assert.Empty(Auths());
        Assert.Equal(LoginRegisterScript.SceneName, ActiveScene);
    }

    [Fact]
    public void FacebookTheStandInStepLogsInAndTheNextStartLogsInByItself()
    {
        StartClient();
        WaitForForm();
        AcceptTerms();
        Host.Click("_facebookLoginButton");
        // The consent step appears some frames after the click, so the test waits for it before
        // pressing its button.
        Until(() => Host.IsVisible("facebookConsent"), "the Facebook step");
        Host.Click("btnContinue");
        WaitForMainScene();

        var sent = Json(Assert.Single(Auths()).Text);
        Assert.Equal(2, (int)sent["provider"]!);
        Assert.Equal("public_profile", (string?)sent["fbToken"]!["permissions"]);
        Assert.StartsWith("device-", (string?)sent["fbToken"]!["user_id"]);
        Assert.Equal(1, PlayerModel.isFacebookLogedIn);
        Assert.Equal(2, PlayerModel.Provider);
        var playerId = BettingManagerScript.ID;

        StartClient();
        WaitForMainScene();
        Assert.Equal(playerId, BettingManagerScript.ID);
        // The first request came from the click and is skipped; those after it belong to the
        // automatic login and must still name provider 2.
        Assert.All(Auths().Skip(1), a => Assert.Equal(2, (int)Json(a.Text)["provider"]!));
    }

    [Fact]
    public void CancellingTheFacebookStepSendsNothingAndKeepsTheScreen()
    {
        StartClient();
        WaitForForm();
        AcceptTerms();
        Host.Click("_facebookLoginButton");
        Until(() => Host.IsVisible("facebookConsent"), "the Facebook step");
        Host.Click("btnCancel");
        Settle();

        Assert.Empty(Auths());
        // The Facebook flag must stay 0, or the cancelled step would count as a login that was
        // made.
        Assert.Equal(0, PlayerModel.isFacebookLogedIn);
        Assert.Equal(LoginRegisterScript.SceneName, ActiveScene);
    }

    [Fact]
    public void TheEyeControlTogglesTheMask()
    {
        StartClient();
        WaitForForm();
        Host.Type("inputPassword", "abc");
        // DisplayText is what the field shows, one asterisk for each character, while the text
        // itself stays "abc".
        Assert.Equal("***", Screen.inputPassword.DisplayText);
        Host.Click("btnEye");
        Assert.Equal("abc", Screen.inputPassword.DisplayText);
        Host.Click("btnEye");
        Assert.Equal(ContentType.Password, Screen.inputPassword.ContentType);
    }

    [Fact]
    public void BackOpensMenuSceneWhichLeadsBackToTheLogin()
    {
        StartClient();
        WaitForForm();
        Host.Click("btnBack");
        Host.Step(2);
        Assert.Equal(MenuSceneView.SceneName, ActiveScene);
        Host.Click("btnPlay");
        Host.Step(2);
        Assert.Equal(LoginRegisterScript.SceneName, ActiveScene);
        // Returning from the menu loads the scene anew, and the new screen must have set Instance,
        // on which the Screen property of the base class depends.
        Assert.NotNull(LoginRegisterScript.Instance);
    }

    [Fact]
    public void TheStoredCredentialsStayOutOfTheSettingsFile()
    {
        // A random password cannot occur in the settings file by chance, so finding it there would
        // mean it had been written.
        var password = "pw-" + Guid.NewGuid().ToString("N");
        StartClient();
        WaitForForm();
        AcceptTerms();
        Host.Type("inputLogin", "nobody" + Guid.NewGuid().ToString("N")[..8]);
        Host.Type("inputPassword", password);
        Host.Click("_loginButton");
        Until(() => Host.IsVisible("wrongNameOrPassword"), "the error mark");

        // The password is remembered even though the login was refused; the next two checks show
        // that it is kept elsewhere than in the settings file.
        Assert.Equal(password, PlayerModel.Password);
        Assert.DoesNotContain(password, File.ReadAllText(Platform.SettingsFile), StringComparison.Ordinal);
        // Looks for the key as well, since a text search would miss a password stored there in a
        // changed form.
        Assert.False(PlatformServices.Settings.HasKey("Password"));
    }
}
