using Quorvane.Ui;

namespace Quorvane.Client.Sportsbook;

/// <summary>
/// A logo with a stand-in emblem: until a real picture arrives (or when it failed and the image
/// holds the placeholder) the picture is not drawn and the emblem shows instead.
/// </summary>
public sealed class LogoSlot : Behaviour
{
    public Image image { get; init; } = null!;
    public Element emblem { get; init; } = null!;
    private int _shown = -1;

    protected override void Update()
    {
        var real = image.Texture is { } t && !t.Pixels.IsEmpty;
        var state = real ? 1 : 0;
        if (state == _shown) return;
        _shown = state;
        image.Color = image.Color with { A = (byte)(real ? 255 : 0) };
        emblem.SetActive(!real);
    }
}
