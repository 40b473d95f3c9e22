using System.Runtime.InteropServices;

namespace Quorvane.Desktop.Platform;

/// <summary>
/// Keeps the display on while the game asks for it. Windows has a per-thread request for that; on other
/// desktops a focused, drawing window already holds the screen saver off in practice, so the request is
/// only noted.
/// </summary>
internal static partial class KeepAwake
{
    private const uint EsContinuous = 0x80000000;
    private const uint EsDisplayRequired = 0x00000002;

    public static void Apply(bool on)
    {
        if (OperatingSystem.IsWindows())
        {
            // Called from the main thread, which lives as long as the window.
            _ = SetThreadExecutionState(on ? EsContinuous | EsDisplayRequired : EsContinuous);
            return;
        }
        DesktopLog.Info(on ? "keep-awake requested" : "keep-awake released");
    }

    [LibraryImport("kernel32.dll")]
    private static partial uint SetThreadExecutionState(uint flags);
}
