/*
 * Works the login form through taps, typed text and the Escape key, then reads the screen's fields
 * and the visible elements. Each test starts a new client through OpenForm, with the terms not yet
 * accepted. In that state the guest button opens the terms popup, which the back key tests use;
 * the test of incomplete forms accepts the terms first so that the field checks are reached.
 */
using Quorvane.Client.Login;
using Quorvane.Ui.Input;

namespace Quorvane.Client.Tests.Login;

/// <summary>The form's back key, its local checks, the terms row, the eye and the nickname limit.</summary>
public sealed class LoginFormTests : LoginTestBase
{
    private void OpenForm()
    {
        StartClient();
        WaitForForm();
    }

    [Theory]
    [InlineData("form", LoginRegisterScript.MenuSceneName)]
    [InlineData("register", LoginRegisterScript.SceneName)]
    [InlineData("terms", LoginRegisterScript.SceneName)]
    [InlineData("popup", LoginRegisterScript.SceneName)]
    public void TheBackKeyClosesWhatIsOnTopOfTheFormFirst(string top, string scene)
    {
        OpenForm();
        // "form" has no case: nothing is opened, so Escape leaves the login scene for the menu. In
        // the other cases it must close the opened layer and stay.
        switch (top)
        {
            case "register": Host.Click("btnOr"); break;
            case "terms": Host.Click("btnTerms"); break;
            case "popup": Host.Click("_guestLoginButton"); break;
        }
        Settle(5);

        Host.Key(UiKey.Escape);
        Host.Step(3);

        Assert.Equal(scene, ActiveScene);
        // The remaining checks read the login screen, which the menu case has just left.
        if (scene != LoginRegisterScript.SceneName) return;
        Assert.False(Screen.isRegister);
        Assert.Equal("Login", Screen.txtButton.Text);
        Assert.False(Host.IsVisible("panelTerms"));
        Assert.False(Host.IsVisible("infoPopup"));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(-6)]
    public void TheBackKeyAsTheTermsPopupClosesByItselfClosesOnlyThePopup(int framesBefore)
    {
        OpenForm();
        Host.Click("_guestLoginButton");
        Assert.True(Host.IsVisible("infoPopup"));
        // Stops around the moment of the automatic close, at 60 frames a second. 2 stops 3 frames
        // before it, -1 exactly on it, and -6 5 frames after it. Even that late, an Escape meant
        // for the popup must not leave the form.
        Host.StepSeconds(InformationPopup.AutoCloseSeconds - (framesBefore + 1) / 60f);

        Host.Key(UiKey.Escape);
        Host.Step(3);

        Assert.Equal(LoginRegisterScript.SceneName, ActiveScene);
        Assert.False(Host.IsVisible("infoPopup"));
    }

    /// <summary>
    /// The rows leave out both fields, then one at a time; the nickname is required only in
    /// register mode.
    /// </summary>
    [Theory]
    [InlineData("", "", false, "", LoginRegisterScript.MissingLoginAndPassword)]
    [InlineData("", "secret", false, "", LoginRegisterScript.MissingLogin)]
    [InlineData("someone", "", false, "", LoginRegisterScript.MissingPassword)]
    [InlineData("someone", "secret", true, "", LoginRegisterScript.MissingNickname)]
    public void AnIncompleteFormSaysWhatIsMissingWithoutAskingTheServiceOrMovingTheForm(string login, string password, bool register, string nickname, string text)
    {
        OpenForm();
        AcceptTerms();
        if (register) Host.Click("btnOr");
        if (login.Length > 0) Host.Type("inputLogin", login);
        if (password.Length > 0) Host.Type("inputPassword", password);
        if (nickname.Length > 0) Host.Type("inputNickname", nickname);
        // Measured after typing and just before the tap, so any shift comes from the message being
        // shown.
        var before = Host.PositionOf("_loginButton");

        Host.Click("_loginButton");
        Settle(10);

        Assert.True(Host.IsVisible("wrongNameOrPassword"));
        Assert.Equal(text, Screen.txtWrong!.Text);
        // An empty list of auth messages proves that the check ended locally.
        Assert.Empty(Auths());
        Assert.Equal(before, Host.PositionOf("_loginButton"));
    }

    [Fact]
    public void TheTermsWordsTickTheBoxAndTheLinkOpensOurTermsPage()
    {
        OpenForm();
        Host.Click("txtTerms");
        Assert.True(Screen.toggleTermsOfService.IsOn);
        Assert.True(Screen._isConfirme);
        // The words act as a toggle, so the second tap withdraws the consent and the panel below
        // opens with the box unticked.
        Host.Click("txtTerms");
        Assert.False(Screen._isConfirme);

        Host.Click("btnTerms");
        Host.Step(2);
        Assert.True(Host.IsVisible("panelTerms"));
        Assert.Equal(TermsView.Paragraphs[0], Host.LabelText("txtTerms0"));
        Host.Click("btnAcceptTerms");
        Host.Step(2);
        Assert.False(Host.IsVisible("panelTerms"));
        // Accepting in the panel only closes it; the consent stays as the box left it.
        Assert.False(Screen._isConfirme);
    }

    [Fact]
    public void TheEyeShowsThePasswordAtOnce()
    {
        OpenForm();
        Host.Type("inputPassword", "abc");
        Assert.Equal("***", Screen.inputPassword.TextComponent!.Text);

        Host.Click("btnEye");
        // Read straight after the tap with no Host.Step between, so the label must not depend on
        // further frames requested by the test.
        Assert.Equal("abc", Screen.inputPassword.TextComponent!.Text);
        Host.Click("btnEye");
        Assert.Equal("***", Screen.inputPassword.TextComponent!.Text);
    }

    [Fact]
    public void TheLoginStopsAtItsLimitSaysSoAndScrollsItsText()
    {
        OpenForm();
        // Six characters too many, running through the alphabet and starting again at 'a' after
        // 'z'. Unlike one repeated letter, this shows whether the start of the text was kept or
        // its end.
        var typed = string.Concat(Enumerable.Range(0, LoginRequests.MaxLoginLength + 6).Select(i => (char)('a' + i % 26)));
        Host.Type("inputLogin", typed);
        Host.Step(2);

        Assert.Equal(typed[..LoginRequests.MaxLoginLength], Screen.inputLogin.Text);
        Assert.True(Host.IsVisible("wrongNameOrPassword"));
        Assert.Equal(LoginRegisterScript.LoginTooLong, Screen.txtWrong!.Text);
        var label = Screen.inputLogin.TextComponent!;
        // The label holds only the tail of the input: it ends the full text, is shorter than it,
        // and its measured width fits the label's box.
        Assert.EndsWith(label.Text, Screen.inputLogin.Text, StringComparison.Ordinal);
        Assert.True(label.Text.Length < Screen.inputLogin.Text.Length);
        Assert.True(Host.App.Measurer.MeasureWidth(label.Text, label.FontSize) <= label.Element.Rect.Width);
    }

    [Fact]
    public void ANicknameStopsAtItsLimitAndTheFormSaysSo()
    {
        OpenForm();
        // The nickname belongs to register mode, so the form is switched before typing.
        Host.Click("btnOr");
        Host.Type("inputNickname", new string('n', LoginRequests.MaxNicknameLength + 8));

        // The 8 surplus characters are dropped while the text up to the limit stays.
        Assert.Equal(LoginRequests.MaxNicknameLength, Screen.inputNickname.Text.Length);
        Assert.True(Host.IsVisible("wrongNameOrPassword"));
        Assert.Equal(LoginRegisterScript.NicknameTooLong, Screen.txtWrong!.Text);
    }
}
