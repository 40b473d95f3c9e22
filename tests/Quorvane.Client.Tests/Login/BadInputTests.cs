/*
 * Feeds the login damaged settings, overlong text and answers without a player, and checks that
 * stored credentials survive and that such answers log nobody in. Tests about stored data call
 * StartClient twice: the first start gives them a platform to write to, and the second reads back
 * what is on disk. The others work on one running form.
 */
using Quorvane.Client.Login;
using Quorvane.Client.Platform;
using Quorvane.Client.State;

namespace Quorvane.Client.Tests.Login;

public sealed class BadInputTests : LoginTestBase
{
    [Fact]
    public void ASettingsFileOfRandomBytesStartsWithTheFormAndKeepsTheCredentials()
    {
        StartClient();
        PlayerModel.GuestToken = "kept-token";
        var bytes = new byte[2048];
        // The fixed seed gives the same bytes on every run, so a failure can be repeated.
        new Random(7).NextBytes(bytes);
        File.WriteAllBytes(Platform.SettingsFile, bytes);

        StartClient();
        WaitForForm();

        Assert.Equal("kept-token", PlayerModel.GuestToken);
        Assert.True(File.Exists(Platform.SettingsFile + ".corrupt"));
        Assert.Equal(LoginRegisterScript.SceneName, ActiveScene);
    }

    [Fact]
    public void AStoredLoginOf5000CharactersIsRefusedWithoutLosingIt()
    {
        var longLogin = new string('a', 5000);
        StartClient();
        PlayerModel.Login = longLogin;
        PlayerModel.Password = "pw";
        // This start finds both a login and a password and tries them without a click, so the
        // error mark comes from the automatic login.
        StartClient();
        Until(() => Host.IsVisible("wrongNameOrPassword"), "the error mark");

        Assert.False(Host.IsVisible("overlay"));
        Assert.Equal(longLogin, PlayerModel.Login);
        Assert.Equal(LoginRegisterScript.SceneName, ActiveScene);
    }

    [Fact]
    public void TypingOrPasting5000CharactersIsCutToTheFieldLimit()
    {
        StartClient();
        WaitForForm();
        Host.Type("inputLogin", new string('b', 5000));
        Host.Key(Quorvane.Ui.Input.UiKey.Paste, new string('c', 5000));
        Assert.Equal(LoginRequests.MaxLoginLength, Screen.inputLogin.Text.Length);
    }

    [Theory]
    [InlineData("{\"code\":0}")]
    [InlineData("{\"code\":0,\"data\":null}")]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("")]
    [InlineData(null)]
    public void AnAnswerWithoutAPlayerCountsAsRefusedForTheLoginAndTheReauthentication(string? answer)
    {
        StartClient();
        WaitForForm();
        PlayerModel.GuestToken = "kept";
        // Kept as a reference, so that Assert.Same below notices even a replacement by an equal
        // user.
        var before = BettingManagerScript.user;
        var notice = ConnectionErrorView.Build(Host.App.Scenes.Root!);
        notice.Show();

        // Both callbacks get the answer directly, without a request to the service.
        Screen.OnLoginCallback(answer);
        notice.OnLoginCallback(answer);
        Host.Step(2);

        Assert.True(Host.IsVisible("wrongNameOrPassword"));
        Assert.True(notice.IsShown);
        Assert.Equal("kept", PlayerModel.GuestToken);
        Assert.Same(before, BettingManagerScript.user);
        Assert.Equal(LoginRegisterScript.SceneName, ActiveScene);
    }
}
