using System.Runtime.InteropServices;

namespace Quorvane.Desktop.Rendering;

/// <summary>What the GL driver says about itself (the window's context must be current).</summary>
public static partial class GlInfo
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlSamples = 0x80A9;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static partial void GetIntegerv(uint name, out int value);

    /// <summary>Samples per pixel of the window's framebuffer (0 or 1: none), or null when it cannot be read.</summary>
    public static int? Samples()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            GetIntegerv(GlSamples, out var samples);
            return samples;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>The renderer's name ("llvmpipe (LLVM 15.0.6, 256 bits)"), or null when it cannot be read.</summary>
    public static string? Renderer()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try { return Marshal.PtrToStringUTF8(GetString(GlRenderer)); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>
    /// True when the environment asks Mesa for a software rasteriser (LIBGL_ALWAYS_SOFTWARE set to anything
    /// Mesa takes as true, or GALLIUM_DRIVER naming llvmpipe or softpipe), so the window can skip multisampling.
    /// </summary>
    public static bool SoftwareRequested(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var always = environment("LIBGL_ALWAYS_SOFTWARE")?.Trim();
        if (!string.IsNullOrEmpty(always) && !(always is "0" || always.Equals("n", StringComparison.OrdinalIgnoreCase)
                || always.Equals("no", StringComparison.OrdinalIgnoreCase) || always.Equals("f", StringComparison.OrdinalIgnoreCase)
                || always.Equals("false", StringComparison.OrdinalIgnoreCase)))
            return true;
        return environment("GALLIUM_DRIVER")?.Trim().ToLowerInvariant() is "llvmpipe" or "softpipe";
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
