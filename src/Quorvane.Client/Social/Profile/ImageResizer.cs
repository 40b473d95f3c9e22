using System.Numerics;
using Quorvane.Client.State;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Social.Profile;

/// <summary>
/// The avatar crop stage: the picture shown as wide as the screen, a square or round frame that the player
/// moves and zooms over it, then confirm (the framed part of the picture goes to <see cref="ImageCropped"/>)
/// or cancel (nothing). One per main screen.
/// </summary>
public sealed class ImageResizer : Behaviour
{
    public static ImageResizer? Instance
    {
        get => State.ClientSession.Current.Screens.Get<ImageResizer>();
        private set => State.ClientSession.Current.Screens.Set(value);
    }

    /// <summary>The picture being cropped.</summary>
    public required Image _imgRectTransform { get; init; }
    public required Image ImgBackground { get; init; }

    /// <summary>The crop frame and its outline; the four dimmers cover the picture outside it.</summary>
    public required CropFrame frame { get; init; }
    public required Panel frameOutline { get; init; }
    public Element[] dimmers { get; init; } = [];
    public required Button btnConfirm { get; init; }
    public required Button btnCancel { get; init; }
    public required Button btnZoomIn { get; init; }
    public required Button btnZoomOut { get; init; }
    public required Toggle toggleRound { get; init; }

    /// <summary>The scaler's reference resolution: the screen in layout units, which are its pixels.</summary>
    public Vector2 referenceResolution { get; private set; } = new(Metrics.CanvasWidth, Metrics.CanvasHeight);

    /// <summary>Preset size of the development hook.</summary>
    public float _width { get; private set; } = 1024;
    public float _height { get; private set; } = 768;

    /// <summary>Raised with the framed part of the picture when the player confirms.</summary>
    public event Action<DecodedPicture>? ImageCropped;

    /// <summary>The screen rectangle the picture occupies: x, y from the bottom-left, width, height.</summary>
    public Rect CropArea { get; private set; }

    public bool IsOpen => Element.ActiveSelf;

    public bool IsRound => toggleRound.IsOn;

    private DecodedPicture? _picture;

    /// <summary>Smallest frame, in layout units.</summary>
    public const float MinFrame = 160;

    protected override void Awake()
    {
        Instance = this;
        btnConfirm.OnClick.Set(Confirm);
        btnCancel.OnClick.Set(Cancel);
        btnZoomIn.OnClick.Set(() => Zoom(1.15f));
        btnZoomOut.OnClick.Set(() => Zoom(1 / 1.15f));
        toggleRound.OnValueChanged.AddListener(_ => ApplyShape());
        frame.moved += Clamp;
        frame.zoomed += Zoom;
        Element.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        _picture = null;
    }

    /// <summary>Puts a picked picture on the stage at its native size, then fits it (<see cref="ResizeAvatarImage"/>).</summary>
    public void Show(DecodedPicture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        _picture = picture;
        _imgRectTransform.Texture = picture.ToTexture();
        Element.SetAsLastSibling();
        Element.SetActive(true);
        Shell.BackLayer.Shown(this, Cancel);
        ResizeAvatarImage(picture.Width, picture.Height);
    }

    public void ResizeAvatarImage(float width, float height)
    {
        referenceResolution = new Vector2(Metrics.ScreenWidth(Element), Metrics.ScreenHeight(Element));
        Resize(width, height);
        ChangeAvatarScale();
    }

    public void Resize(float width, float height) => _imgRectTransform.Element.SizeDelta = new Vector2(width, height);

    /// <summary>A portrait picture is first fitted to the screen height, then every picture to the full screen width.</summary>
    public void ChangeAvatarScale()
    {
        var size = _imgRectTransform.Element.SizeDelta;
        if (size.X <= 0 || size.Y <= 0) return;
        if (size.Y > size.X) size = new Vector2(size.X * referenceResolution.Y / size.Y, referenceResolution.Y);
        size = new Vector2(referenceResolution.X, size.Y * referenceResolution.X / size.X);
        _imgRectTransform.Element.SizeDelta = size;
        OpenCropper();
    }

    /// <summary>Works out the screen rectangle of the picture and puts the frame in the middle of what shows.</summary>
    public void OpenCropper()
    {
        _imgRectTransform.Color = Color32.White;
        ImgBackground.Color = new Color32(0, 0, 0, 255);
        var img = _imgRectTransform.Element;
        var y = MathF.Round(img.AnchoredPosition.Y - img.SizeDelta.Y / 2 + referenceResolution.Y / 2);
        CropArea = new Rect(0, y, img.SizeDelta.X, img.SizeDelta.Y);
        var visible = Visible();
        var side = MathF.Max(MinFrame, MathF.Min(visible.Width, visible.Height) * 0.8f);
        frame.Element.SizeDelta = new Vector2(side, side);
        frame.Element.AnchoredPosition = new Vector2(visible.X + visible.Width / 2 - referenceResolution.X / 2,
            visible.Y + visible.Height / 2 - referenceResolution.Y / 2);
        Clamp();
        ApplyShape();
    }

    /// <summary>The part of the picture inside the screen.</summary>
    public Rect Visible()
    {
        var a = CropArea;
        var bottom = MathF.Max(a.Y, 0);
        var top = MathF.Min(a.Y + a.Height, referenceResolution.Y);
        return new Rect(MathF.Max(a.X, 0), bottom, MathF.Min(a.Width, referenceResolution.X), MathF.Max(0, top - bottom));
    }

    /// <summary>The frame in screen coordinates (from the bottom-left).</summary>
    public Rect FrameRect()
    {
        var f = frame.Element;
        var side = f.SizeDelta.X;
        var cx = f.AnchoredPosition.X + referenceResolution.X / 2;
        var cy = f.AnchoredPosition.Y + referenceResolution.Y / 2;
        return new Rect(cx - side / 2, cy - side / 2, side, side);
    }

    public void Zoom(float factor)
    {
        var visible = Visible();
        var max = MathF.Min(visible.Width, visible.Height);
        var side = Math.Clamp(frame.Element.SizeDelta.X * factor, MathF.Min(MinFrame, max), max);
        frame.Element.SizeDelta = new Vector2(side, side);
        Clamp();
        ApplyShape();
    }

    /// <summary>Keeps the frame inside the visible picture and lays the dimmers around it.</summary>
    public void Clamp()
    {
        var visible = Visible();
        var f = FrameRect();
        var x = Math.Clamp(f.X, visible.X, MathF.Max(visible.X, visible.X + visible.Width - f.Width));
        var y = Math.Clamp(f.Y, visible.Y, MathF.Max(visible.Y, visible.Y + visible.Height - f.Height));
        frame.Element.AnchoredPosition = new Vector2(x + f.Width / 2 - referenceResolution.X / 2, y + f.Height / 2 - referenceResolution.Y / 2);
        LayDimmers(new Rect(x, y, f.Width, f.Height));
    }

    private void LayDimmers(Rect f)
    {
        if (dimmers.Length < 4) return;
        var w = referenceResolution.X;
        var h = referenceResolution.Y;
        Put(dimmers[0], 0, f.Y + f.Height, w, h - f.Y - f.Height);   // above
        Put(dimmers[1], 0, 0, w, f.Y);                               // below
        Put(dimmers[2], 0, f.Y, f.X, f.Height);                      // left
        Put(dimmers[3], f.X + f.Width, f.Y, w - f.X - f.Width, f.Height); // right
    }

    private static void Put(Element e, float x, float y, float w, float h)
    {
        e.AnchoredPosition = new Vector2(x, y);
        e.SizeDelta = new Vector2(MathF.Max(0, w), MathF.Max(0, h));
    }

    private void ApplyShape() => frameOutline.CornerRadius = IsRound ? frame.Element.SizeDelta.X / 2 : 12;

    /// <summary>The framed part of the picture, in its own pixels.</summary>
    public DecodedPicture? CroppedPicture()
    {
        if (_picture is not { } picture || CropArea.Width <= 0 || CropArea.Height <= 0) return null;
        var f = FrameRect();
        var a = CropArea;
        var sx = picture.Width / a.Width;
        var sy = picture.Height / a.Height;
        var x = (int)MathF.Round((f.X - a.X) * sx);
        // Screen y grows upward, picture rows go downward.
        var top = (int)MathF.Round((a.Y + a.Height - (f.Y + f.Height)) * sy);
        var w = Math.Max(1, (int)MathF.Round(f.Width * sx));
        var h = Math.Max(1, (int)MathF.Round(f.Height * sy));
        return PictureLoader.Crop(picture, x, top, w, h);
    }

    public void Confirm()
    {
        var cropped = CroppedPicture();
        Close();
        if (cropped != null) ImageCropped?.Invoke(cropped);
    }

    /// <summary>Leaves without sending anything.</summary>
    public void Cancel() => Close();

    private void Close()
    {
        _picture = null;
        _imgRectTransform.Texture = null;
        Element.SetActive(false);
    }

    /// <summary>The development hook: a generated picture of the preset size goes on the stage.</summary>
    public void TestInEditor()
    {
        var w = (int)_width;
        var h = (int)_height;
        var px = new byte[w * h * 4];
        for (var i = 0; i < w * h; i++)
        {
            px[i * 4] = (byte)(i % w * 255 / w);
            px[i * 4 + 1] = (byte)(i / w * 255 / h);
            px[i * 4 + 2] = 160;
            px[i * 4 + 3] = 255;
        }
        Show(new DecodedPicture(w, h, px));
    }
}
