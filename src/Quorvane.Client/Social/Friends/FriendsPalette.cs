using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Social.Friends;

/// <summary>Colours of the friends page beyond the shared tokens.</summary>
internal sealed class FriendsPalette : Theme
{
    private FriendsPalette()
    {
    }

    public static readonly Color32 Line = Color32.FromHex(0x2C3760);
    public static readonly Color32 BarBack = Color32.FromHex(0x111829);
    public static readonly Color32 Remove = Color32.FromHex(0xC2334F);
}
