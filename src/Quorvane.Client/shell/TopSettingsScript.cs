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

    public Button? backButton;

    /// <summary>The bar's body, moved down for the notch.</summary>
    public Element? panel;

    public Element? panelProfile;
    public Label txtBalance = null!;
    public Label txtGems = null!;
    public Label txtVIP = null!;
    public Label? txtNotch;

    /// <summary>The player's level on the avatar chip.</summary>
    public Label? txtLevel;
    public NotificationIconScript? iconProfile;
    public NotificationIconScript? iconQuiz;
    public NotificationIconScript? iconAchievment;

    /// <summary>The settings entry, offered on the profile tab.</summary>
    public Button? btnSettings;

    /// <summary>The avatar (to the profile) and the trophy (to the achievements).</summary>
    public Button? btnProfile;
    public Button? btnAchievments;

    public PopupScript? panelPopup;
    public MenuManager? menuManager;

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

    protected override void Update()
    {
        // Back only where there is somewhere to go back to; settings only on the profile tab.
        var current = menuManager?.currentState;
        var canGoBack = current != null && current.Caller != null && !ReferenceEquals(current.Caller, current);
        backButton?.Element.SetActive(canGoBack);
        panelProfile?.SetActive(!canGoBack || backButton == null);
        btnSettings?.Element.SetActive(BettingManagerScript.gameMainState == (int)EnumsHolder.BottomMenus.Profile);
    }

    /// <summary>Shows the shared balances, counting each label up from 0.</summary>
    public void SetBalance()
    {
        txtBalance.Text = BettingManagerScript.GetSumBig(BettingManagerScript.balance);
        txtGems.Text = NumberFormat.Plain(BettingManagerScript.gems);
        txtVIP.Text = NumberFormat.Plain(BettingManagerScript.VIPCoins);
        CountUp(txtBalance, 0, BettingManagerScript.balance);
        CountUp(txtGems, 0, BettingManagerScript.gems);
        CountUp(txtVIP, 0, BettingManagerScript.VIPCoins);
        SetNotifications();
    }

    /// <summary>Applies the player record of an answer: balances count up, and a level rise shows the level-up popup.</summary>
    public void SetBalance(Player pObject)
    {
        ArgumentNullException.ThrowIfNull(pObject);
        CountUp(txtBalance, BettingManagerScript.balance, pObject.chips);
        CountUp(txtGems, BettingManagerScript.gems, pObject.gems);
        CountUp(txtVIP, BettingManagerScript.VIPCoins, pObject.vipCoin);
        var user = BettingManagerScript.user;
        if (user != null)
        {
            user.quizzesCount = pObject.quizzesCount;
            user.statusesCount = pObject.statusesCount;
            user.xp = pObject.xp;
        }
        BettingManagerScript.balance = pObject.chips;
        BettingManagerScript.gems = pObject.gems;
        BettingManagerScript.VIPCoins = pObject.vipCoin;
        if (user != null)
        {
            if (user.level < pObject.level)
            {
                var popup = panelPopup;
                popup?.Set(TextLevelUp, TextLevelUpButton, () => popup.Close());
            }
            user.level = pObject.level;
        }
        (menuManager?.profileState as IPersonalInfoPage)?.SetPersonalInfo();
        SetNotifications();
    }

    /// <summary>The achievement badge shows the achievements waiting to be claimed.</summary>
    public void SetNotifications()
    {
        iconAchievment?.Set(BettingManagerScript.user?.statusesCount ?? 0);
        if (txtLevel != null) txtLevel.Text = NumberFormat.Plain(Math.Max(1, BettingManagerScript.user?.level ?? 1));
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

    private static void CountUp(Label label, int from, int to)
    {
        if (label == null || label.IsDestroyed) return;
        label.Element.StartRoutine(BettingManagerScript.SetBalanceValue(text => label.Text = text, from, to));
    }
}
