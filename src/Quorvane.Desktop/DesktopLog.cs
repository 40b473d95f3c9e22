namespace Quorvane.Desktop;

/// <summary>The desktop host's log: information and error lines on standard error.</summary>
public static class DesktopLog
{
    /// <summary>Where lines go; tests may capture them.</summary>
    public static Action<string> Sink { get; set; } = line => Console.Error.WriteLine(line);

    public static void Info(string message) => Sink($"[info] {message}");
    public static void Error(string message) => Sink($"[error] {message}");
}
