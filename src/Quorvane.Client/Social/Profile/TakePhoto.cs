using Quorvane.Client.Diagnostics;
using Quorvane.Client.Platform;
using Quorvane.Client.Shell;
using Quorvane.Ui;

namespace Quorvane.Client.Social.Profile;

/// <summary>The camera source. A desktop without a camera says so plainly and offers the files instead.</summary>
public sealed class TakePhoto : Behaviour
{
    public const string TextNoCamera = "No camera is available on this computer.\n Choose a picture from your files instead.";

    public static TakePhoto? Instance
    {
        get => State.ClientSession.Current.Screens.Get<TakePhoto>();
        private set => State.ClientSession.Current.Screens.Set(value);
    }

    /// <summary>The main screen, whose popup says there is no camera.</summary>
    public IMainScreen? screen { get; init; }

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
            screen?.ShowPopup(TextNoCamera, "OK", screen.HidePopup);
            return;
        }
        TakePicture(TakePhotoFromGalery.ScreenHeight(Element));
    }

    /// <summary>With a camera the shot would come back as a file path, treated like the gallery's.</summary>
    public static void TakePicture(int maxSize) => TakePhotoFromGalery.Instance?.PickImage(maxSize);
}
