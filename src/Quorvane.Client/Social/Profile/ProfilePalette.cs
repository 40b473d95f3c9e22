/*
 * Holds the fixed colours and icon code points that the profile screens draw with. ProfilePalette
 * derives from Theme, so one alias reaches both the shared colours and the ones added here.
 */
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Social.Profile;

/// <summary>The profile tab's own colours; everything else comes from the shared theme.</summary>
internal sealed class ProfilePalette : Theme
{
    /// <summary>
    /// The private constructor and the sealed class keep outside code from creating or extending
    /// the palette; it is only a name through which static members are reached.
    /// </summary>
    private ProfilePalette()
    {
    }

    public static readonly Color32 Vip = Color32.FromHex(0xC084FC);
    public static readonly Color32 Friends = Color32.FromHex(0x60A5FA);
    public static readonly Color32 History = Color32.FromHex(0xF59E0B);
    public static readonly Color32 Quiz = Color32.FromHex(0x34D399);
    public static readonly Color32 Support = Color32.FromHex(0x94A3B8);
    public static readonly Color32 LevelTrack = Color32.FromHex(0x0B1020);
    /// <summary>
    /// The backdrop behind the support card: an alpha of 214 out of 255, about 84 percent, lets the
    /// page beneath show faintly.
    /// </summary>
    public static readonly Color32 Dim = new(5, 8, 16, 214);
}

/// <summary>Icon code points of the profile screens beyond the shared set.</summary>
public static class ProfileIcons
{
    public const int History = 0xF02DA;
    public const int Shop = 0xF049A;
    public const int Quiz = 0xF06E8;
    public const int Podium = 0xF0D25;
    public const int Support = 0xF087E;
    public const int Camera = 0xF0100;
    public const int Pencil = 0xF03EB;
    public const int Gallery = 0xF024F;
    public const int Picture = 0xF02E9;
    public const int Crop = 0xF019E;
    public const int Email = 0xF01EE;
    public const int Info = 0xF02FC;
    public const int Folder = 0xF024B;
    public const int ZoomIn = 0xF0415;
    public const int ZoomOut = 0xF0374;
    public const int Circle = 0xF0766;
    public const int Square = 0xF0764;
}
