using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Social.Profile;

/// <summary>
/// The profile tab: the player's name, id, level and avatar, the buttons to every sub-page (opened through
/// the page manager, with this page as the caller), the support panel and the avatar upload.
/// </summary>
public sealed class ProfilePage : Shell.ProfilePage, IPersonalInfoPage
{
    public Button? buttonAchievements { get; init; }
    public Button? buttonQuiz { get; init; }
    public Button? buttonRealShop { get; init; }
    public Button? buttonHistory { get; init; }
    public Button? buttonFriends { get; init; }
    public Button? buttonTOPPlayers { get; init; }
    public Button? buttonPremium { get; init; }
    public Button? buttonAddCoins { get; init; }
    public Button? buttonSupport { get; init; }

    /// <summary>The support panel.</summary>
    public Element? supportObject { get; init; }
    public Button? btnCloseSupport { get; init; }

    public Button? buttonProfilePic { get; init; }
    public required Image profilePic { get; init; }
    public required Label txtUsername { get; init; }

    /// <summary>The pencil beside the name, and the editor it opens.</summary>
    public Button? btnEditName { get; init; }
    public NicknameEditor? nicknameEditor { get; init; }
    public required Label txtID { get; init; }
    public required Label txtLevel { get; init; }
    public required Image imgFill { get; init; }

    /// <summary>The avatar source popup that the avatar button opens.</summary>
    public UserPopUp? userPopUp { get; init; }

    /// <summary>The crop stage whose confirmed picture is sent.</summary>
    public ImageResizer? cropper { get; init; }

    /// <summary>The main screen and the services of the other features.</summary>
    public MainScreenContext? context { get; init; }

    private string? _shownPicture;

    protected override void Start()
    {
        SetPersonalInfo();
        UploadImage();
        if ((cropper ?? ImageResizer.Instance) is { } stage) stage.ImageCropped += SendAvatar;
        buttonAchievements?.OnClick.Set(Achievments);
        buttonQuiz?.OnClick.Set(Quizze);
        buttonRealShop?.OnClick.Set(RealShop);
        buttonHistory?.OnClick.Set(History);
        buttonFriends?.OnClick.Set(Friends);
        buttonTOPPlayers?.OnClick.Set(Leaderboard);
        buttonPremium?.OnClick.Set(VIP);
        buttonAddCoins?.OnClick.Set(() => context?.Purchase.Purchase((int)PurchaseWindowState.Chips));
        buttonSupport?.OnClick.Set(Support);
        btnCloseSupport?.OnClick.Set(CloseSupport);
        btnEditName?.OnClick.Set(EditNickname);
        if (nicknameEditor != null) nicknameEditor.renamed += OnRenamed;
        supportObject?.SetActive(false);
        RefreshButtons();
    }

    protected override void OnDestroy()
    {
        if ((cropper ?? ImageResizer.Instance) is { } stage) stage.ImageCropped -= SendAvatar;
    }

    public override void openThisPage()
    {
        base.openThisPage();
        RefreshButtons();
        SetPersonalInfo();
    }

    public override void goToMyProfile()
    {
        // Pressing the tab that shows only closes the support panel.
        CloseSupport();
    }

    public override void goBack()
    {
        if (supportObject is { ActiveSelf: true })
        {
            CloseSupport();
            return;
        }
        base.goBack();
    }

    /// <summary>The header from the shared state: name and id always, level, progress and avatar when a user record is present.</summary>
    public void SetPersonalInfo()
    {
        txtUsername.Text = BettingManagerScript.username ?? "";
        txtID.Text = NumberFormat.Plain(BettingManagerScript.ID);
        var user = BettingManagerScript.user;
        if (user == null) return;
        txtLevel.Text = NumberFormat.Plain(user.level);
        imgFill.FillAmount = user.xp;
        if (!string.IsNullOrEmpty(user.picture) && user.picture != _shownPicture) ShowPicture(user.picture);
    }

    /// <summary>The avatar button opens the avatar source popup, or the gallery when there is none.</summary>
    public void UploadImage() => buttonProfilePic?.OnClick.Set(() =>
    {
        if (userPopUp != null) userPopUp.Open(profilePic.Texture);
        else TakePhotoFromGalery.Instance?.OpenGalery();
    });

    public void Achievments() => Open(menuManager?.achievmentsScriptState);

    public void Quizze() => Open(menuManager?.quizzesScriptState);

    public void RealShop() => Open(menuManager?.realShopState);

    public void History() => Open(menuManager?.historyScriptState);

    public void Friends() => Open(menuManager?.friendsScriptState);

    public void Leaderboard() => Open(menuManager?.leaderBoardState);

    public void VIP() => Open(menuManager?.vipState);

    public void Support()
    {
        if (supportObject == null) return;
        supportObject.SetAsLastSibling();
        supportObject.SetActive(true);
    }

    public void CloseSupport() => supportObject?.SetActive(false);

    public void EditNickname() => nicknameEditor?.Open(BettingManagerScript.username ?? "");

    /// <summary>The accepted rename: the name shown here and wherever the game shows the player's name.</summary>
    public void OnRenamed(Player answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        if (string.IsNullOrEmpty(answer.nickName)) return;
        BettingManagerScript.username = answer.nickName;
        if (BettingManagerScript.user is { } user) user.nickName = answer.nickName;
        SetPersonalInfo();
    }

    /// <summary>Sends the cropped picture: scaled to 128 x 128, PNG, Base64 with its prefix, with the user's nickname.</summary>
    public void SendAvatar(DecodedPicture avatarTexture)
    {
        ArgumentNullException.ThrowIfNull(avatarTexture);
        var text = AvatarEncoding.BuildRequestText(avatarTexture, BettingManagerScript.user?.nickName);
        ServiceRequest.SendText(WireEvents.Action, text, OnEditAvatarCallbackText, showLoader: true);
    }

    /// <summary>Shows the stored avatar; an answer without a picture leaves the current one.</summary>
    public void OnEditAvatarCallback(Player? answer)
    {
        ClientLog.Info("editProfile", answer?.picture ?? "");
        if (answer == null || string.IsNullOrEmpty(answer.picture)) return;
        if (BettingManagerScript.user is { } user) user.picture = answer.picture;
        ShowPicture(answer.picture);
    }

    private void OnEditAvatarCallbackText(string? text)
    {
        Player? answer = null;
        if (text != null && !WireJson.TryDeserialize(text, out answer)) answer = null;
        if (answer?.error is { } error)
        {
            // The refusal says why (too large, not a picture); the player sees it.
            var screen = context?.Screen;
            screen?.ShowPopup(error.description ?? "The picture was not accepted.", "OK", screen.HidePopup);
            return;
        }
        OnEditAvatarCallback(answer);
    }

    private void ShowPicture(string picture)
    {
        _shownPicture = picture;
        profilePic.Element.StartRoutine(BettingManagerScript.GetImageFromLink(profilePic, picture));
    }

    private void Open(AbstractPage? page)
    {
        if (page == null || menuManager == null) return;
        CloseSupport();
        menuManager.setMenuState(page, this);
    }

    /// <summary>A sub-page that no feature has filled yet shows its button dimmed and does nothing.</summary>
    public void RefreshButtons()
    {
        var m = menuManager;
        Mark(buttonAchievements, m?.achievmentsScriptState);
        Mark(buttonQuiz, m?.quizzesScriptState);
        Mark(buttonRealShop, m?.realShopState);
        Mark(buttonHistory, m?.historyScriptState);
        Mark(buttonFriends, m?.friendsScriptState);
        Mark(buttonTOPPlayers, m?.leaderBoardState);
        Mark(buttonPremium, m?.vipState);
        if (buttonAddCoins != null) buttonAddCoins.Interactable = context?.Purchase.IsAvailable ?? false;
    }

    private static void Mark(Button? button, AbstractPage? page)
    {
        if (button == null) return;
        button.Interactable = page != null;
        button.Element.Find("soon")?.SetActive(page == null);
        button.Element.Find("chevron")?.SetActive(page != null);
    }
}
