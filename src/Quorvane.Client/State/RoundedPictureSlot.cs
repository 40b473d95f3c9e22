using Quorvane.Ui;

namespace Quorvane.Client.State;

/// <summary>
/// A remote picture with a stand-in emblem: until a real picture shows (or when it did not decode) the emblem
/// shows; a real one is shown with its corners rounded to the element's.
/// </summary>
public sealed class RoundedPictureSlot : Behaviour
{
    public Image image { get; private set; } = null!;
    public Element? emblem { get; private set; }

    /// <summary>Corner radius over the shorter side; 0.5 for a round avatar.</summary>
    public float radiusFraction { get; private set; } = 0.5f;

    /// <summary>Gives the slot its picture and stand-in emblem, once, as the view builds them.</summary>
    public RoundedPictureSlot Bind(Image image, Element? emblem, float radiusFraction = 0.5f)
    {
        this.image = image;
        this.emblem = emblem;
        this.radiusFraction = radiusFraction;
        return this;
    }

    private Texture? _masked;
    private int _shown = -1;

    protected override void Update()
    {
        if (image.Texture is Texture t && !t.Pixels.IsEmpty && !ReferenceEquals(_masked, t))
        {
            _masked = PictureMask.Round(t, radiusFraction);
            image.Texture = _masked;
        }
        var real = image.Texture is { } tex && !tex.Pixels.IsEmpty;
        var state = real ? 1 : 0;
        if (state == _shown) return;
        _shown = state;
        image.Color = real ? Quorvane.Ui.Rendering.Color32.White : image.Color with { A = 0 };
        emblem?.SetActive(!real);
    }
}
