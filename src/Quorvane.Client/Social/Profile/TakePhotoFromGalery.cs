using System.Collections;
using Quorvane.Client.Diagnostics;
using Quorvane.Client.Platform;
using Quorvane.Client.State;
using Quorvane.Ui;

namespace Quorvane.Client.Social.Profile;

/// <summary>
/// The gallery source. A desktop asks no permission: the gallery is the in-app picture chooser (the pictures
/// folder and a typed path), and a picture file dropped onto the window while the profile shows.
/// </summary>
public sealed class TakePhotoFromGalery : Behaviour
{
    public const string PickerTitle = "Select a PNG image";

    public static TakePhotoFromGalery? Instance
    {
        get => State.ClientSession.Current.Screens.Get<TakePhotoFromGalery>();
        private set => State.ClientSession.Current.Screens.Set(value);
    }

    public PictureChooser? chooser { get; init; }

    /// <summary>Says whether a dropped file is taken now (the profile shows, or the chooser is open).</summary>
    public Func<bool>? acceptsDrops { get; init; }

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
        PickImage(ScreenHeight(Element));
    }

    /// <summary>Opens the chooser; a chosen path is loaded at most <paramref name="maxSize"/> pixels on its longer side.</summary>
    public void PickImage(int maxSize)
    {
        if (chooser == null) return;
        chooser.Open(PickerTitle, path => Load(path, maxSize));
    }

    /// <summary>Loads a picture file off the main loop and hands it to the crop stage.</summary>
    public void Load(string path, int maxSize)
    {
        if (string.IsNullOrWhiteSpace(path) || _loading is { IsDone: false }) return;
        _loading = StartRoutine(LoadRoutine(path, maxSize));
    }

    /// <summary>Hands a picked picture to the crop stage.</summary>
    public static void Testing(DecodedPicture sp) => ImageResizer.Instance?.Show(sp);

    /// <summary>
    /// A picture goes to the crop stage and the chooser closes; a file that is no picture (or is missing) keeps
    /// the chooser open saying why, or, with the chooser closed (a drop), says it in the main screen's popup.
    /// </summary>
    private IEnumerator LoadRoutine(string path, int maxSize)
    {
        var work = Task.Run(() => (Picture: PictureLoader.Load(path, maxSize, out var why), Why: why));
        yield return work;
        if (IsDestroyed) yield break;
        var (picture, why) = work.IsCompletedSuccessfully ? work.Result : (null, PictureLoader.UnreadableText);
        if (picture != null)
        {
            chooser?.Close();
            Testing(picture);
            yield break;
        }
        var text = why ?? PictureLoader.UnreadableText;
        if (chooser is { IsOpen: true }) chooser.ShowRefusal(text);
        else Shell.MainMenuManager.Instance?.panelPopup.Set(text, "OK");
    }

    private void OnDropped(string path)
    {
        if (IsDestroyed || !(acceptsDrops?.Invoke() ?? false) || !PictureLoader.IsPictureName(path)) return;
        Load(path, ScreenHeight(Element));
    }

    /// <summary>The screen height in pixels: the canvas, whose layout units are the crop stage's pixels.</summary>
    public static int ScreenHeight(Element? element = null) => (int)Metrics.ScreenHeight(element);
}
