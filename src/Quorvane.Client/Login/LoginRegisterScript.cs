using Quorvane.Client.Skin;
using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Client.Platform;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Login;

/// <summary>
/// The login screen: login / registration form, guest and Facebook buttons behind the terms check box,
/// and the handling of every "auth" answer sent from this screen.
/// </summary>
public sealed class LoginRegisterScript : Behaviour
{
    public const string SceneName = "LoginScene";
    public const string MainSceneName = "SportBookScene";
    public const string MenuSceneName = "MenuScene";
    public const string TermsText = "To continue, you must agree to the Quorvane's Terms of Service";
    public const string WrongText = "Wrong login or password";
    public const string MissingLoginAndPassword = "Enter your login and password";
    public const string MissingLogin = "Enter your login";
    public const string MissingPassword = "Enter your password";
    public const string MissingNickname = "Enter a nickname";
    public static readonly string NicknameTooLong = $"A nickname has at most {LoginRequests.MaxNicknameLength} characters";
    public static readonly string LoginTooLong = $"A login has at most {LoginRequests.MaxLoginLength} characters";

    /// <summary>The live login screen, or null outside its scene.</summary>
    public static LoginRegisterScript? Instance
    {
        get => State.ClientSession.Current.Screens.Get<LoginRegisterScript>();
        private set => State.ClientSession.Current.Screens.Set(value);
    }

    public required InputField inputLogin { get; init; }
    public required InputField inputPassword { get; init; }
    public required InputField inputNickname { get; init; }
    public Label? txtUserName { get; init; }
    public required Toggle toggleTermsOfService { get; init; }
    public required Button _loginButton { get; init; }
    public required Button _guestLoginButton { get; init; }
    public required Button _facebookLoginButton { get; init; }
    public Button? btnOr { get; init; }
    public Button? btnEye { get; init; }
    public Button? btnBack { get; init; }
    public IconGlyph? imgEye { get; init; }
    public required Label txtButton { get; init; }
    public required Label txtOr { get; init; }
    public required Element wrongNameOrPassword { get; init; }

    /// <summary>The text of <see cref="wrongNameOrPassword"/>: the refusal, or what the form still lacks.</summary>
    public Label? txtWrong { get; init; }

    /// <summary>The words beside the terms box (tick it) and the link to the terms page.</summary>
    public Button? btnAgree { get; init; }
    public Button? btnTerms { get; init; }
    public TermsScript? termsPage { get; init; }

    /// <summary>The start-up overlay; the back key leaves it alone while it covers the form.</summary>
    public Element? startupOverlay { get; init; }
    public required Element panelLoading { get; init; }
    public required InformationPopup infoPopup { get; init; }
    public required FacebookLoginScript _facebookLoginScript { get; init; }

    /// <summary>The session the login signs in; the scene hands it down.</summary>
    public ClientSession session { get; init; } = ClientSession.Current;

    public bool isRegister { get; private set; }
    public bool _isConfirme { get; private set; }
    public bool isPaswwordShown { get; private set; }

    /// <summary>Raised after a refused "auth" answer (the start-up overlay steps aside).</summary>
    public event Action? LoginRefused;

    protected override void Awake()
    {
        Instance = this;
        var active = App?.Scenes.ActiveScene ?? SceneName;
        if (!StateManagerScript.CheckScene(active)) StateManagerScript.SetScene(active);

        inputLogin.CharacterLimit = LoginRequests.MaxLoginLength;
        inputPassword.CharacterLimit = LoginRequests.MaxPasswordLength;
        inputNickname.CharacterLimit = LoginRequests.MaxNicknameLength;
        inputPassword.ContentType = ContentType.Password;
        inputLogin.OnValueChanged.AddListener(_ => wrongNameOrPassword.SetActive(false));
        inputPassword.OnValueChanged.AddListener(_ => wrongNameOrPassword.SetActive(false));
        inputNickname.OnValueChanged.AddListener(_ => wrongNameOrPassword.SetActive(false));
        inputNickname.OnLimitReached.AddListener(_ => ShowWrong(NicknameTooLong));
        inputLogin.OnLimitReached.AddListener(_ => ShowWrong(LoginTooLong));
        btnAgree?.OnClick.Set(() => toggleTermsOfService.IsOn = !toggleTermsOfService.IsOn);
        btnTerms?.OnClick.Set(() => termsPage?.Open());
        toggleTermsOfService.OnValueChanged.AddListener(on => _isConfirme = on);

        _loginButton.OnClick.Set(LoginFromLoginScene);
        _guestLoginButton.OnClick.Set(GuestLogin);
        _facebookLoginButton.OnClick.Set(PreFacebook);
        btnOr?.OnClick.Set(OrClick);
        btnEye?.OnClick.Set(() => PasswordShow(0));
        btnBack?.OnClick.Set(Back);
        inputNickname.Element.SetActive(false);
        wrongNameOrPassword.SetActive(false);
        panelLoading.SetActive(false);
        // One pointer on the desktop: there is no multi-touch to switch off.
    }

    protected override void OnEnable()
    {
        _facebookLoginScript.OnFacebookLoggedinEvent += LoginRegisterCall;
    }

    protected override void Start()
    {
        if (PlayerModel.HasLogin) inputLogin.SetTextWithoutNotify(PlayerModel.Login);
        if (PlayerModel.isFacebookLogedIn == 1) _facebookLoginScript.FacebookLogin();
    }

    protected override void OnDisable()
    {
        _facebookLoginScript.OnFacebookLoggedinEvent -= LoginRegisterCall;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // ---------------- buttons ----------------

    public void GuestLogin()
    {
        if (!TermsAccepted()) return;
        PlayerModel.Login = "";
        PlayerModel.Password = "";
        Login((int)Providers.GUEST, (int)LoginType.LOGIN);
    }

    public void LoginFromLoginScene()
    {
        if (!TermsAccepted()) return;
        // What the form lacks is said here; the service is asked only with a complete form.
        var missing = MissingText(inputLogin.Text, inputPassword.Text, isRegister ? inputNickname.Text : "-");
        if (missing != null)
        {
            ShowWrong(missing);
            return;
        }
        PlayerModel.Login = inputLogin.Text;
        PlayerModel.Password = inputPassword.Text;
        Login((int)Providers.LOGIN_PASS, isRegister ? (int)LoginType.REGISTR : (int)LoginType.LOGIN);
    }

    public void PreFacebook()
    {
        if (!TermsAccepted()) return;
        FacebookLogin();
    }

    public void OrClick()
    {
        isRegister = !isRegister;
        inputNickname.Element.SetActive(isRegister);
        txtButton.Text = isRegister ? "Register" : "Login";
        txtOr.Text = isRegister ? "or Login" : "or Register";
    }

    /// <summary>0: toggles the password field between masked and plain; other values change nothing visible.</summary>
    public void PasswordShow(int passInputNumber)
    {
        if (passInputNumber != 0) return;
        isPaswwordShown = !isPaswwordShown;
        inputPassword.ContentType = isPaswwordShown ? ContentType.Standard : ContentType.Password;
        if (imgEye != null) imgEye.Glyph = isPaswwordShown ? Icons.EyeOff : Icons.Eye;
    }

    public void Back() => LoadScene(MenuSceneName);

    /// <summary>
    /// The back key: a popup, the Facebook step or the terms page close first (they take the key themselves); the
    /// registration form returns to the login form; the login form goes back like its back control.
    /// </summary>
    protected override void Update()
    {
        _sincePopup = infoPopup.Element.ActiveSelf ? 0 : _sincePopup + DeltaTime;
        if (App?.BackPressed != true) return;
        if (infoPopup.Element.ActiveSelf || panelLoading.ActiveSelf || startupOverlay is { ActiveSelf: true }) return;
        // A popup that closed by itself a moment ago was what the player meant to close: the form stays.
        if (_sincePopup < BackGraceSeconds)
        {
            App.UseBack();
            return;
        }
        if (Element.GetInChildren<FacebookConsentPanel>(false) is { Element.ActiveSelf: true }) return;
        if (termsPage is { IsShown: true })
        {
            App.UseBack();
            termsPage.Close();
            return;
        }
        App.UseBack();
        if (isRegister) OrClick();
        else Back();
    }

    /// <summary>How long after the popup went the back key still counts as meant for it.</summary>
    public const float BackGraceSeconds = 0.3f;

    private float _sincePopup = BackGraceSeconds;

    /// <summary>What a login or registration form still lacks, or null when it is complete.</summary>
    public static string? MissingText(string login, string password, string nickname)
    {
        var noLogin = string.IsNullOrWhiteSpace(login);
        var noPassword = string.IsNullOrEmpty(password);
        if (noLogin && noPassword) return MissingLoginAndPassword;
        if (noLogin) return MissingLogin;
        if (noPassword) return MissingPassword;
        return string.IsNullOrWhiteSpace(nickname) ? MissingNickname : null;
    }

    private void ShowWrong(string text)
    {
        if (txtWrong != null) txtWrong.Text = text;
        wrongNameOrPassword.SetAsLastSibling();
        wrongNameOrPassword.SetActive(true);
    }

    // ---------------- login ----------------

    /// <summary>Sends the form's "auth" request; when the connection is down it waits for the next connect.</summary>
    public void Login(int provider, int loginType)
    {
        if (!SocketConnectionManager.IsConnected)
        {
            OpenConnection(() => Instance?.Login(provider, loginType));
            return;
        }
        PlayerModel.LoginType = loginType;
        PlayerModel.Provider = provider;
        var record = LoginRequests.LoginForm(isRegister ? inputNickname.Text : null);
        LoginRegisterCall(WireJson.Serialize(record));
    }

    public void FacebookLogin()
    {
        if (SocketConnectionManager.IsConnected) _facebookLoginScript.FacebookLogin();
        else OpenConnection(() => Instance?._facebookLoginScript.FacebookLogin());
    }

    public void OpenConnection(Action callback) => SocketConnectionManager.OpenCon(callback);

    /// <summary>Emits "auth" with the record's JSON text; the answer goes to <see cref="OnLoginCallback"/>.</summary>
    public void LoginRegisterCall(string data)
    {
        // The Facebook step can finish before the connection is up; a login never goes out unconnected.
        if (!SocketConnectionManager.IsConnected)
        {
            OpenConnection(() => Instance?.LoginRegisterCall(data));
            return;
        }
        SocketConnectionManager.gamesSocket!.Emit(WireEvents.Auth, OnLoginCallback, data);
    }

    /// <summary>Applies an "auth" answer: the error mark on refusal, else shared state and the main scene.</summary>
    public void OnLoginCallback(string? answerText)
    {
        if (IsDestroyed) return;
        var user = LoginRequests.AcceptedPlayer(answerText);
        if (user == null)
        {
            ShowWrong(WrongText);
            LoginRefused?.Invoke();
            return;
        }
        panelLoading.SetActive(true);
        session.SignIn(user);
        // An answer without a token keeps the stored one rather than wiping it.
        if (user.token != null) PlayerModel.GuestToken = user.token;
        PlatformServices.Device.Vibrate();
        LoadScene(MainSceneName);
    }

    private bool TermsAccepted()
    {
        if (_isConfirme) return true;
        infoPopup.Set(TermsText, null);
        return false;
    }

    private void LoadScene(string name)
    {
        var scenes = App?.Scenes;
        if (scenes == null || !scenes.Has(name))
        {
            ClientLog.Error("scene not available", name);
            return;
        }
        scenes.LoadScene(name);
    }
}
