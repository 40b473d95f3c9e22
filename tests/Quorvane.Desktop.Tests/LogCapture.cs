/*
 * Swaps DesktopLog.Sink for a list's Add while the action runs and puts the former sink back even
 * when it throws; the lock makes captures take turns, because the sink is static.
 */
namespace Quorvane.Desktop.Tests;

/// <summary>Collects the host's log lines while an action runs.</summary>
internal static class LogCapture
{
    private static readonly object Gate = new();

    public static List<string> Run(Action action)
    {
        lock (Gate)
        {
            var lines = new List<string>();
            var old = DesktopLog.Sink;
            DesktopLog.Sink = lines.Add;
            try { action(); }
            finally { DesktopLog.Sink = old; }
            return lines;
        }
    }
}
