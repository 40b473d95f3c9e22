/*
 * Lets the player pick a source for a new avatar and passes the choice to TakePhoto or
 * TakePhotoFromGalery. Awake registers the popup with the session's screens and binds the buttons;
 * Open and Close then only switch its element on and off.
 */
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Social.Profile;

/// <summary>The avatar source popup: take a photo or choose a picture, over the current avatar.</summary>
public sealed class UserPopUp : Behaviour
{
    public static UserPopUp? Instance
    {
        get => State.ClientSession.Current.Screens.Get<UserPopUp>();
        private set => State.ClientSession.Current.Screens.Set(value);
    }

    public Button? _getFromNativeCamera { get; init; }
    public Button? _getFromNativeGalery { get; init; }
    public Button? btnClose { get; init; }
    public Element? _avatarConfigPanel { get; init; }
    public Image? _avatarImage { get; init; }

    /// <summary>The picture shown in the popup (the profile's avatar).</summary>
    public Image? AvatarImage => _avatarImage;

    protected override void Awake()
    {
        Instance = this;
        SetAvatarConfigsPanelToDefoult();
        // The popup closes first, so that whatever the source opens next is not left beneath it.
        _getFromNativeCamera?.OnClick.Set(() => { Close(); TakePhoto.Instance?.OpenCameraAndTakePhoto(); });
        _getFromNativeGalery?.OnClick.Set(() => { Close(); TakePhotoFromGalery.Instance?.OpenGalery(); });
        btnClose?.OnClick.Set(Close);
    }

    protected override void OnDestroy()
    {
        // Clears the registration only if it is still this popup's, so a newer one is kept.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public bool IsOpen => Element.ActiveSelf;

    public void Open(ITextureHandle? avatar = null)
    {
        // Without an avatar the picture from the previous opening stays.
        if (_avatarImage != null && avatar != null) _avatarImage.Texture = avatar;
        Element.SetAsLastSibling();
        Element.SetActive(true);
        // Hands Close to the back layer along with this popup.
        Shell.BackLayer.Shown(this, Close);
        SpecificActionAtPopUpOpen();
    }

    public void Close() => Element.SetActive(false);

    public void SpecificActionAtPopUpOpen() => _avatarConfigPanel?.SetActive(true);

    public void SetAvatarConfigsPanelToDefoult() => _avatarConfigPanel?.SetActive(true);
}
