/*
 * Gives the login scene, the menu scene and the shared login widgets one set of fixed colours and
 * corner radii. Fainter tints are made where they are used, by calling WithAlpha on these values.
 */
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Login;

/// <summary>The colours of the login screens (the game's dark style).</summary>
internal static class LoginPalette
{
    public static readonly Color32 Background = Color32.FromHex(0x0E1424);
    public static readonly Color32 Card = Color32.FromHex(0x1A2238);
    public static readonly Color32 Raised = Color32.FromHex(0x232D4A);
    public static readonly Color32 RaisedEdge = Color32.FromHex(0x161D33);
    public static readonly Color32 Field = Color32.FromHex(0x141B2E);
    public static readonly Color32 Line = Color32.FromHex(0x2E3A5E);
    /// <summary>
    /// The Terms of Service label in LoginSceneView repeats this value as markup text, so both have
    /// to change together.
    /// </summary>
    public static readonly Color32 Accent = Color32.FromHex(0xFFE107);
    public static readonly Color32 AccentEdge = Color32.FromHex(0xB39E05);
    public static readonly Color32 Live = Color32.FromHex(0xFF3B5C);
    public static readonly Color32 Positive = Color32.FromHex(0x2ECC71);
    public static readonly Color32 Text = Color32.White;
    public static readonly Color32 Secondary = Color32.FromHex(0x9AA4BF);
    /// <summary>
    /// Same value as Background, so text and icons on an accent surface look cut out of it.
    /// </summary>
    public static readonly Color32 OnAccent = Color32.FromHex(0x0E1424);
    public static readonly Color32 Facebook = Color32.FromHex(0x1877F2);
    public static readonly Color32 FacebookEdge = Color32.FromHex(0x0F4FA8);
    public static readonly Color32 Dim = new(5, 8, 16, 200);

    public const float CardRadius = 24;
    public const float ButtonRadius = 16;
}
