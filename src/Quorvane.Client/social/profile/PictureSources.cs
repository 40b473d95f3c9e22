using System.Collections;
using Quorvane.Client.Diagnostics;
using Quorvane.Client.Platform;
using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Social.Profile;

/// <summary>
/// The gallery source. A desktop asks no permission: the gallery is the in-app picture chooser (the pictures
/// folder and a typed path), and a picture file dropped onto the window while the profile shows.
/// </summary>
#pragma warning disable IDE1006 // member names are the game's own
public sealed class TakePhotoFromGalery : Behaviour
{
    public const string PickerTitle = "Select a PNG image";

    public static TakePhotoFromGalery? Instance { get; private set; }

    public PictureChooser? chooser;

    /// <summary>Says whether a dropped file is taken now (the profile shows, or the chooser is open).</summary>
    public Func<bool>? acceptsDrops;

    private Routine? _loading;

    protected override void Awake()
    {
        Instance = this;
        PictureFiles.FileDropped += OnDropped;
    }

    protected override void OnDestroy()
    {
        PictureFiles.FileDropped -= OnDropped;
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The gallery button: no permission to ask on a desktop, so the picker opens at once.</summary>
    public void OpenGalery()
    {
        ClientLog.Info("Granded");
        PickImage(ScreenHeight());
    }

    /// <summary>Opens the chooser; a chosen path is loaded at most <paramref name="maxSize"/> pixels on its longer side.</summary>
    public void PickImage(int maxSize)
    {
        if (chooser == null) return;
        chooser.Open(PickerTitle, path => Load(path, maxSize));
    }

    /// <summary>Loads a picture file off the main loop and hands it to the crop stage; nothing happens when it cannot be loaded.</summary>
    public void Load(string path, int maxSize)
    {
        if (string.IsNullOrWhiteSpace(path) || _loading is { IsDone: false }) return;
        _loading = StartRoutine(LoadRoutine(path, maxSize));
    }

    /// <summary>Hands a picked picture to the crop stage.</summary>
    public static void Testing(DecodedPicture sp) => ImageResizer.Instance?.Show(sp);

    private IEnumerator LoadRoutine(string path, int maxSize)
    {
        var work = Task.Run(() => PictureLoader.Load(path, maxSize));
        yield return work;
        if (work.IsCompletedSuccessfully && work.Result is { } picture) Testing(picture);
    }

    private void OnDropped(string path)
    {
        if (IsDestroyed || !(acceptsDrops?.Invoke() ?? false) || !PictureLoader.IsPictureName(path)) return;
        chooser?.Close();
        Load(path, ScreenHeight());
    }

    /// <summary>The screen height in pixels: the canvas, whose layout units are the crop stage's pixels.</summary>
    public static int ScreenHeight() => (int)(UiApp.Current?.Height ?? 1920f);
}

/// <summary>The camera source. A desktop without a camera says so plainly and offers the files instead.</summary>
public sealed class TakePhoto : Behaviour
{
    public const string TextNoCamera = "No camera is available on this computer.\n Choose a picture from your files instead.";

    public static TakePhoto? Instance { get; private set; }

    public PopupScript? panelPopup;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void OpenCameraAndTakePhoto()
    {
        if (!PictureFiles.HasCamera)
        {
            ClientLog.Info("camera", "none available");
            var popup = panelPopup ?? MainMenuManager.Instance?.panelPopup;
            popup?.Set(TextNoCamera, "OK", () => popup.Close());
            return;
        }
        TakePicture(TakePhotoFromGalery.ScreenHeight());
    }

    /// <summary>With a camera the shot would come back as a file path, treated like the gallery's.</summary>
    public static void TakePicture(int maxSize) => TakePhotoFromGalery.Instance?.PickImage(maxSize);
}

/// <summary>The avatar source popup: take a photo or choose a picture, over the current avatar.</summary>
public sealed class UserPopUp : Behaviour
{
    public static UserPopUp? Instance { get; private set; }

    public Button? _getFromNativeCamera;
    public Button? _getFromNativeGalery;
    public Button? btnClose;
    public Element? _avatarConfigPanel;
    public Image? _avatarImage;

    /// <summary>The picture shown in the popup (the profile's avatar).</summary>
    public Image? AvatarImage => _avatarImage;

    protected override void Awake()
    {
        Instance = this;
        SetAvatarConfigsPanelToDefoult();
        _getFromNativeCamera?.OnClick.Set(() => { Close(); TakePhoto.Instance?.OpenCameraAndTakePhoto(); });
        _getFromNativeGalery?.OnClick.Set(() => { Close(); TakePhotoFromGalery.Instance?.OpenGalery(); });
        btnClose?.OnClick.Set(Close);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public bool IsOpen => Element.ActiveSelf;

    public void Open(ITextureHandle? avatar = null)
    {
        if (_avatarImage != null && avatar != null) _avatarImage.Texture = avatar;
        Element.SetAsLastSibling();
        Element.SetActive(true);
        SpecificActionAtPopUpOpen();
    }

    public void Close() => Element.SetActive(false);

    public void SpecificActionAtPopUpOpen() => _avatarConfigPanel?.SetActive(true);

    public void SetAvatarConfigsPanelToDefoult() => _avatarConfigPanel?.SetActive(true);
}
#pragma warning restore IDE1006
