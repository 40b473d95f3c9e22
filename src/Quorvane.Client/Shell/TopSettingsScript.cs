using System.Numerics;
using Quorvane.Client.Platform;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Shell;

/// <summary>A page that shows the player's personal data and refreshes it when the balances change.</summary>
public interface IPersonalInfoPage
{
    void SetPersonalInfo();
}

/// <summary>
/// The top bar: the three balances (counting up to new values), the achievement badge, the back button,
/// and the notch adjustment that moves the bar's body down.
/// </summary>
public sealed class TopSettingsScript : Behaviour
{
    public const string TextLevelUp = "Congrats! You reached a new level.";
    public const string TextLevelUpButton = "Go ON !";
    public const string TextRemoveNotch = "Remove notch";
    public const string TextActivateNotch = "Activate notch";
    public const string NotchKey = "isNotch";
    public const float NotchOffset = -50f;

    public Button? backButton { get; private set; }

    /// <summary>The bar's body, moved down for the notch.</summary>
    public Element? panel { get; private set; }

    public Element? panelProfile { get; private set; }
    public Label txtBalance { get; private set; } = null!;
    public Label txtGems { get; private set; } = null!;
    public Label txtVIP { get; private set; } = null!;
    public Label? txtNotch { get; private set; }

    /// <summary>The player's level on the avatar chip.</summary>
    public Label? txtLevel { get; private set; }
    public NotificationIconScript? iconProfile { get; private set; }
    public NotificationIconScript? iconQuiz { get; private set; }
    public NotificationIconScript? iconAchievment { get; private set; }

    /// <summary>The settings entry, offered on the profile tab.</summary>
    public Button? btnSettings { get; private set; }

    /// <summary>The avatar (to the profile) and the trophy (to the achievements).</summary>
    public Button? btnProfile { get; private set; }
    public Button? btnAchievments { get; private set; }

    public PopupScript? panelPopup { get; private set; }
    public MenuManager? menuManager { get; private set; }

    /// <summary>The session whose balances, level and badge the bar shows.</summary>
    public ClientSession session { get; private set; } = ClientSession.Current;

    private bool _bound;

    /// <summary>Takes the bar's elements, once, as the view builds them.</summary>
    public void Bind(Button backButton, Element panel, Element panelProfile, Label txtBalance, Label txtGems, Label txtVIP,
        Label txtLevel, NotificationIconScript iconAchievment, Button btnSettings, Button btnProfile, Button btnAchievments)
    {
        this.backButton = backButton;
        this.panel = panel;
        this.panelProfile = panelProfile;
        this.txtBalance = txtBalance;
        this.txtGems = txtGems;
        this.txtVIP = txtVIP;
        this.txtLevel = txtLevel;
        this.iconAchievment = iconAchievment;
        this.btnSettings = btnSettings;
        this.btnProfile = btnProfile;
        this.btnAchievments = btnAchievments;
    }

    /// <summary>Connects the bar to the page manager, the session it shows and the popup for level-ups.</summary>
    public void Connect(MenuManager? menuManager, ClientSession session, PopupScript? panelPopup)
    {
        this.menuManager = menuManager;
        this.session = session;
        this.panelPopup = panelPopup;
    }

    /// <summary>The settings panel's notch label, which says what the next press does.</summary>
    public void BindNotchLabel(Label? txtNotch) => this.txtNotch = txtNotch;

    protected override void Awake()
    {
        btnProfile?.OnClick.Set(() => menuManager?.goToMyProfile());
        btnAchievments?.OnClick.Set(() => menuManager?.setMenuState(menuManager.achievmentsScriptState, menuManager.currentState));
    }

    protected override void Start()
    {
        SetBalance();
        if (PlatformServices.Settings.HasKey(NotchKey))
            BettingManagerScript.isNotch = PlatformServices.Settings.GetInt(NotchKey, 1) != 0;
        SetNotch();
    }

    protected override void OnDestroy() => session.PlayerApplied -= OnPlayerApplied;

    protected override void Update()
    {
        // Back only where there is somewhere to go back to; settings only on the profile tab.
        var current = menuManager?.currentState;
        var canGoBack = current != null && current.Caller != null && !ReferenceEquals(current.Caller, current);
        backButton?.Element.SetActive(canGoBack);
        panelProfile?.SetActive(!canGoBack || backButton == null);
        btnSettings?.Element.SetActive(BettingManagerScript.gameMainState == (int)EnumsHolder.BottomMenus.Profile);
    }

    /// <summary>
    /// Binds the bar to the session: each balance counts up from 0 now and from its old value at every change
    /// (an answer, a pushed profile update), the level chip and the achievement badge follow, a level rise shows
    /// the level-up popup. Binding twice changes nothing.
    /// </summary>
    public void SetBalance()
    {
        if (_bound) return;
        _bound = true;
        txtBalance.BindCount(session.Chips);
        txtGems.BindCount(session.Gems);
        txtVIP.BindCount(session.VipCoins);
        if (txtLevel != null) txtLevel.BindNumber(session.Level, level => Math.Max(1, level));
        session.AchievementBadge.BindValueChanged(Element, e => iconAchievment?.Set(e.NewValue), runOnceImmediately: true);
        session.Level.BindValueChanged(Element, e =>
        {
            if (e.NewValue <= e.OldValue || session.User == null) return;
            var popup = panelPopup;
            popup?.Set(TextLevelUp, TextLevelUpButton, () => popup.Close());
        });
        session.PlayerApplied += OnPlayerApplied;
    }

    /// <summary>Applies the player record of an answer to the session; the bar and every bound label follow it.</summary>
    public void SetBalance(Player pObject)
    {
        ArgumentNullException.ThrowIfNull(pObject);
        session.Apply(pObject);
    }

    private void OnPlayerApplied(Player _)
    {
        if (IsDestroyed) return;
        (menuManager?.profileState as IPersonalInfoPage)?.SetPersonalInfo();
    }

    /// <summary>The achievement badge and the level chip show the session's values.</summary>
    public void SetNotifications()
    {
        iconAchievment?.Set(session.AchievementBadge.Value);
        if (txtLevel != null) txtLevel.Text = NumberFormat.Plain(Math.Max(1, session.Level.Value));
    }

    public void SetNotch()
    {
        if (panel != null)
        {
            var p = panel.LocalPosition;
            panel.LocalPosition = new Vector2(p.X, BettingManagerScript.isNotch ? NotchOffset : 0);
        }
        if (txtNotch != null) txtNotch.Text = BettingManagerScript.isNotch ? TextRemoveNotch : TextActivateNotch;
    }

    public void Notch()
    {
        BettingManagerScript.isNotch = !BettingManagerScript.isNotch;
        PlatformServices.Settings.SetInt(NotchKey, BettingManagerScript.isNotch ? 1 : 0);
        SetNotch();
    }
}
