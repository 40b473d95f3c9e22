using Quorvane.Client.Skin;
using System.Collections;
using System.Numerics;
using Quorvane.Client.Diagnostics;
using Quorvane.Client.Login;
using Quorvane.Client.Net;
using Quorvane.Client.Platform;
using Quorvane.Client.Sportsbook;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Shell;

/// <summary>
/// The hub of the main screen: the references every feature screen uses (loading indicator, popup, bars,
/// page manager, page strip), the back key, the pull effect of the main scroll view, and the push token.
/// </summary>
public sealed class MainMenuManager : Behaviour
{
    /// <summary>The live main screen, or null outside the main scene.</summary>
    public static MainMenuManager? Instance
    {
        get => State.ClientSession.Current.Screens.Get<MainMenuManager>();
        private set => State.ClientSession.Current.Screens.Set(value);
    }

    public LoaderScript loadingPanelScript { get; private set; } = null!;
    public LoadingScript? loadingScript { get; private set; }
    public MenuManager menuManager { get; private set; } = null!;
    public SwipeScript swipeScript { get; private set; } = null!;
    public ConnectionErrorScript? connectionErrorScript { get; private set; }
    public TopSettingsScript panelTop { get; private set; } = null!;
    public BottomMenuScript panelBottom { get; private set; } = null!;
    public PopupScript panelPopup { get; private set; } = null!;
    public SettingsScript? settingsScript { get; private set; }
    public Behaviour? statisticsScript { get; private set; }
    public SportBookScript? sportBookScript { get; set; }

    /// <summary>The main vertical scroll view and the three elements of its pull effect.</summary>
    public ScrollView? rect { get; private set; }
    public Element? bottomCenter { get; private set; }
    public Element? topCenterContent { get; private set; }
    public Element? imageTest { get; private set; }

    /// <summary>Pictures of the three currencies: 0 chips, 1 gems, 2 VIP coins.</summary>
    public int[] sprCoins { get; private set; } = [Icons.Coin, Icons.Gem, Icons.VipCrown];

    /// <summary>Colours that go with <see cref="sprCoins"/>.</summary>
    public Color32[] sprCoinColors { get; private set; } = ShellPalette.CoinColors;

    /// <summary>While true the back key is ignored (the information popup shows).</summary>
    public bool blockBack { get; set; }

    /// <summary>Popups and panels over the pages; the back key closes the topmost before it changes the page.</summary>
    public BackLayers layers { get; } = new();

    /// <summary>The push registration token; "" until one arrives.</summary>
    public string fireBaseToken { get; private set; } = "";

    /// <summary>The shell that features talk to.</summary>
    public MainScreenShell shell { get; private set; } = null!;

    /// <summary>The session this screen shows.</summary>
    public ClientSession session { get; private set; } = ClientSession.Current;

    /// <summary>False when the screen found no connection and went back to the login.</summary>
    public bool IsRunning { get; private set; }

    private IPushMessaging? _push;
    private bool _pullBound;

    /// <summary>Chooses the session this screen shows; called before <see cref="Register"/>.</summary>
    public void UseSession(ClientSession session) => this.session = session;

    /// <summary>Takes the shell's parts, once, as the screen is built, and makes the shell that features talk to.</summary>
    public void Bind(MenuManager menuManager, LoaderScript loadingPanelScript, LoadingScript? loadingScript, SwipeScript swipeScript,
        ConnectionErrorScript? connectionErrorScript, TopSettingsScript panelTop, BottomMenuScript panelBottom, PopupScript panelPopup,
        SettingsScript? settingsScript)
    {
        this.menuManager = menuManager;
        this.loadingPanelScript = loadingPanelScript;
        this.loadingScript = loadingScript;
        this.swipeScript = swipeScript;
        this.connectionErrorScript = connectionErrorScript;
        this.panelTop = panelTop;
        this.panelBottom = panelBottom;
        this.panelPopup = panelPopup;
        this.settingsScript = settingsScript;
        shell = new MainScreenShell(this);
    }

    /// <summary>Makes this the live main screen; without an open connection it goes back to the login instead.</summary>
    public bool Register()
    {
        Instance = this;
        if (SocketConnectionManager.manager is not { State: ConnectionState.Open })
        {
            IsRunning = false;
            (App ?? UiApp.Current)?.Scenes.LoadScene(LoginRegisterScript.SceneName);
            return false;
        }
        IsRunning = true;
        return true;
    }

    /// <summary>Forgets the live main screen (logout).</summary>
    public static void ClearInstance() => Instance = null;

    protected override void Awake()
    {
        if (!IsRunning) return;
        ServiceRequest.LoadingIndicator = loadingPanelScript;
        session.PlayerApplied += shell.OnPlayerApplied;
        BindPullEffect(rect);
        panelTop.backButton?.OnClick.Set(() => menuManager.goBack());
    }

    /// <summary>Binds the pull effect to a main scroll view (features that own the view call this).</summary>
    public void BindPullEffect(ScrollView? view)
    {
        if (view == null || _pullBound) return;
        rect = view;
        _pullBound = true;
        var content = view.Content;
        if (content != null) content.OffsetMin = new Vector2(content.OffsetMin.X, -100);
        view.OnValueChanged.AddListener(_ => Pull());
    }

    private void Pull()
    {
        if (rect == null || bottomCenter == null || topCenterContent == null) return;
        var d = bottomCenter.Position.Y - topCenterContent.Position.Y;
        var s = d.fromOneValueToAnother(200, 1.5f, 1, 1);
        if (d > 0 && imageTest != null) imageTest.LocalScale = new Vector2(s, s);
        if (d >= 200)
        {
            rect.StopMovement();
            rect.Enabled = false;
            rect.Enabled = true;
        }
    }

    protected override void Start()
    {
        if (!IsRunning) return;
        foreach (var tab in (Button?[])[menuManager.buttonSportTypes, menuManager.buttonCalendarState, menuManager.buttonNewsPageState,
                     menuManager.buttonTournamentsState, menuManager.buttonProfileState])
            tab?.OnClick.AddListener(() => SoundService.Play(UiSound.Tap));
        menuManager.setMenuState(menuManager.sportTypesState, menuManager.sportTypesState);
        connectionErrorScript?.SubscribeToConnection();
        SubscribeToPush();
    }

    protected override void Update()
    {
        if (!IsRunning) return;
        if (App?.BackPressed != true || blockBack) return;
        App.UseBack();
        Back();
    }

    /// <summary>The back key: the topmost popup or panel first, then the page.</summary>
    public void Back()
    {
        if (!layers.Back()) menuManager.currentState?.goBack();
    }

    protected override void OnDestroy()
    {
        if (_push != null)
        {
            _push.TokenReceived -= OnToken;
            _push.MessageReceived -= OnMessage;
            _push = null;
        }
        connectionErrorScript?.UnsubscribeFromConnection();
        if (shell != null) session.PlayerApplied -= shell.OnPlayerApplied;
        if (ReferenceEquals(ServiceRequest.LoadingIndicator, loadingPanelScript)) ServiceRequest.LoadingIndicator = null;
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Moves the strip to a tab and plays its bottom button's select animation.</summary>
    public void ShowTab(EnumsHolder.BottomMenus tab)
    {
        swipeScript?.SetPosition(tab);
        panelBottom?.ButtonOf(tab)?.clickAnimationAction();
    }

    private void SubscribeToPush()
    {
        try
        {
            _push = PlatformServices.Push;
            _push.TokenReceived += OnToken;
            _push.MessageReceived += OnMessage;
        }
        catch (InvalidOperationException e)
        {
            ClientLog.Error("push", e.Message);
            _push = null;
        }
        StartRoutine(SendDeviceInfo());
    }

    private void OnToken(string token)
    {
        if (!IsDestroyed) fireBaseToken = token ?? "";
    }

    private static void OnMessage(string text) => ClientLog.Info("push message", text);

    // The device is registered once, as soon as a token is known.
    private IEnumerator SendDeviceInfo()
    {
        while (string.IsNullOrEmpty(fireBaseToken)) yield return null;
        ServiceRequest.SendAndForget(WireEvents.Action, new DeviceInfoData
        {
            request = WireRequests.DeviceInfo,
            data = new DeviceInfo
            {
                token = fireBaseToken,
                udid = PlatformServices.Device.DeviceUniqueIdentifier,
                platform = PlatformServices.Device.PlatformCode,
            },
        });
    }
}
