using System.Runtime.InteropServices;

namespace Quorvane.Desktop.Rendering;

/// <summary>What the GL driver says about itself (the window's context must be current).</summary>
public static partial class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);

    /// <summary>The renderer's name ("llvmpipe (LLVM 15.0.6, 256 bits)"), or null when it cannot be read.</summary>
    public static string? Renderer()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try { return Marshal.PtrToStringUTF8(GetString(GlRenderer)); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>
    /// True for Mesa's software rasterisers. They keep the back buffer's pixels across a swap, so a frame
    /// may redraw only the part that changed; GPU drivers give no such promise and always redraw in full.
    /// </summary>
    public static bool IsSoftware(string? renderer) =>
        renderer != null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
                             || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                             || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase));
}
