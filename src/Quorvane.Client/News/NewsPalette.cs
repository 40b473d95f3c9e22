using Quorvane.Ui.Rendering;

namespace Quorvane.Client.News;

/// <summary>The news screens' colours on top of the shared theme.</summary>
internal sealed class NewsPalette : Theme
{
    private NewsPalette()
    {
    }

    public static readonly Color32 BannerTop = Color32.FromHex(0x26335A);
    public static readonly Color32 BannerBottom = Color32.FromHex(0x141B30);
}
