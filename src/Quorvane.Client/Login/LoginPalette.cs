/*
 * Adds the login screens' own colours to those inherited from Theme, so LoginSceneView can read
 * both through its single alias P.
 */
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Login;

/// <summary>The colours of the login screens (the game's dark style).</summary>
internal sealed class LoginPalette : Theme
{
    /// <summary>
    /// Blocks instances: the class only carries static colours, and a static class could not derive
    /// from Theme.
    /// </summary>
    private LoginPalette()
    {
    }

    public static readonly Color32 RaisedEdge = Color32.FromHex(0x161D33);
    public static readonly Color32 Field = Color32.FromHex(0x141B2E);
    public static readonly Color32 Line = Color32.FromHex(0x2E3A5E);
    public static readonly Color32 Facebook = Color32.FromHex(0x1877F2);
    public static readonly Color32 FacebookEdge = Color32.FromHex(0x0F4FA8);
    public static readonly Color32 Dim = new(5, 8, 16, 200);
    public static readonly Color32 Shadow = new(3, 5, 12, 150);
}
