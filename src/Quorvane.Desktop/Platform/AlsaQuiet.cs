using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quorvane.Desktop.Platform;

/// <summary>
/// Keeps ALSA's library quiet while the audio device is probed: on a machine without a sound card it writes
/// a few dozen "ALSA lib ... error" lines to stderr, where one information line of ours says it all.
/// Where ALSA is not installed (other systems) it does nothing.
/// </summary>
public static unsafe class AlsaQuiet
{
    private const string Library = "libasound.so.2";

    /// <summary>Runs <paramref name="probe"/> with ALSA's error messages dropped, then puts its default printer back.</summary>
    public static T While<T>(Func<T> probe)
    {
        ArgumentNullException.ThrowIfNull(probe);
        var setHandler = SetHandler();
        if (setHandler == null) return probe();
        setHandler(&Drop);
        try
        {
            return probe();
        }
        finally
        {
            setHandler(null);
        }
    }

    /// <summary>ALSA's <c>snd_lib_error_set_handler</c>, or null where the library is missing.</summary>
    private static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int> SetHandler()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(Library, out var lib)) return null;
        // The library stays loaded: the audio back end holds it too.
        return NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var fn)
            ? (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)fn
            : null;
    }

    // ALSA calls it with a printf format and its arguments after these; none of them is read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(nint file, int line, nint function, int error, nint format)
    {
    }
}
