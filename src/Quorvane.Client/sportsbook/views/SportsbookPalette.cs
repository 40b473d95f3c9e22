/*
 * Holds fixed colours and corner radii with no logic: the colours are built once, when the class
 * is initialised, and cannot be reassigned afterwards, while the radii are compile-time constants.
 */
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Sportsbook.Views;

/// <summary>The colours and radii of the sportsbook screens (the game's dark style).</summary>
internal static class SportsbookPalette
{
    public static readonly Color32 Background = Color32.FromHex(0x0E1424);
    public static readonly Color32 Card = Color32.FromHex(0x1A2238);
    public static readonly Color32 Raised = Color32.FromHex(0x232D4A);
    public static readonly Color32 Line = Color32.FromHex(0x2C3760);
    public static readonly Color32 Accent = Color32.FromHex(0xFFE107);
    public static readonly Color32 Live = Color32.FromHex(0xFF3B5C);
    public static readonly Color32 Positive = Color32.FromHex(0x2ECC71);
    public static readonly Color32 Text = Color32.White;
    public static readonly Color32 Secondary = Color32.FromHex(0x9AA4BF);
    /// <summary>
    /// Same value as Background but a separate literal, so a change to one does not carry over to
    /// the other.
    /// </summary>
    public static readonly Color32 OnAccent = Color32.FromHex(0x0E1424);

    public const float CardRadius = 24;
    public const float ButtonRadius = 16;
}
