using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorvane.Desktop.Input;

/// <summary>
/// Hears the window's mouse buttons before Raylib does. Raylib keeps only each button's state after an
/// event poll, so a press and release that arrive within one poll (a touchpad tap, a scripted instant
/// click) leave no trace there. The GLFW inside Raylib's library is not exported, but the library ships
/// its full symbol table: the mouse-button callback setter is found there and a callback installed that
/// queues each left-button event with the cursor position, then calls Raylib's own callback.
/// </summary>
public static unsafe class GlfwButtonHook
{
    private const string Setter = "glfwSetMouseButtonCallback";
    private const string Anchor = "GetWindowHandle";
    private const int LeftButton = 0, Release = 0, Press = 1;

    private static nint _previous;

    /// <summary>Left-button events since the frame loop last took them (main thread only).</summary>
    public static ButtonQueue Events { get; } = new();

    /// <summary>True once the callback is in place; until then the window's button state is all there is.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Installs the callback on the open window; returns why not when it cannot.</summary>
    public static string? TryInstall()
    {
        if (Installed) return null;
        if (!OperatingSystem.IsLinux()) return "only on Linux";
        if (FindLoaded() is not { } loaded) return "the raylib library is not mapped in this process";
        var (path, loadBase) = loaded;
        var symbols = ElfSymbols.Read(path, [Setter, Anchor]);
        if (symbols?.Function(Setter) is not { } setter || symbols.Function(Anchor) is not { } anchor)
            return $"{Path.GetFileName(path)} has no symbol table naming {Setter}";
        if (!NativeLibrary.TryLoad(path, out var lib)) return $"{path} could not be opened";
        try
        {
            // The table must describe the very file that is loaded: its exported function sits where it says.
            if (!NativeLibrary.TryGetExport(lib, Anchor, out var exported) || (ulong)exported - anchor != loadBase)
                return "the symbol table does not match the loaded library";
        }
        finally { NativeLibrary.Free(lib); }
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return "no window";
        var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, nint>)(nint)(loadBase + setter);
        _previous = set(window, &OnButton);
        Events.Clear();
        Installed = true;
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && action is Press or Release) Events.Add(action == Press, Raylib.GetMousePosition());
        if (_previous != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)_previous)(window, button, action, mods);
    }

    /// <summary>The raylib library's path and load address, from this process's memory map.</summary>
    private static (string Path, ulong Base)? FindLoaded()
    {
        string[] lines;
        try { lines = File.ReadAllLines("/proc/self/maps"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        foreach (var line in lines)
        {
            // start-end perms offset dev inode path
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || !Path.GetFileName(parts[5]).StartsWith("libraylib.so", StringComparison.Ordinal)) continue;
            if (parts[2].Trim('0').Length != 0) continue; // the mapping of the file's start is the load base
            var start = parts[0][..parts[0].IndexOf('-', StringComparison.Ordinal)];
            if (ulong.TryParse(start, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var at)) return (parts[5].Trim(), at);
        }
        return null;
    }
}
