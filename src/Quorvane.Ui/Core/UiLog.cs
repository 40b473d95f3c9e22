namespace Quorvane.Ui;

/// <summary>Severity of a toolkit log line.</summary>
public enum UiLogLevel { Info, Error }

/// <summary>
/// The toolkit's log hook. Failures caught inside the frame (a behaviour that throws, a broken routine)
/// are reported here and the frame goes on. The app routes <see cref="Sink"/> to its own log.
/// </summary>
public static class UiLog
{
    /// <summary>Where lines go; by default errors are written to standard error and information is dropped.</summary>
    public static Action<UiLogLevel, string, Exception?>? Sink { get; set; } = DefaultSink;

    public static void Info(string message) => Sink?.Invoke(UiLogLevel.Info, message, null);

    public static void Error(string message, Exception? ex = null) => Sink?.Invoke(UiLogLevel.Error, message, ex);

    private static void DefaultSink(UiLogLevel level, string message, Exception? ex)
    {
        if (level == UiLogLevel.Error) Console.Error.WriteLine(ex == null ? $"[ui] {message}" : $"[ui] {message}: {ex}");
    }
}
