using Quorvane.Client.State;

namespace Quorvane.Client.Diagnostics;

/// <summary>
/// The client's one log: information and error lines of a short label and the raw text, written to a
/// file in the data folder and to the console. Every line passes <see cref="LogRedactor"/> first, so
/// callers cannot leak credentials by forgetting.
/// </summary>
public static class ClientLog
{
    public const string FileName = "client.log";

    private static readonly object Gate = new();
    /// <summary>Size at which the log file is rotated.</summary>
    public const long MaxFileBytes = 2 * 1024 * 1024;

    /// <summary>Rotated files kept beside the current one ("client.log.1" is the newest).</summary>
    public const int KeptFiles = 3;

    private static RotatingLogFile? _writer;
    private static string? _filePath;
    private static bool _fileFailed;

    /// <summary>Also write lines to the console (on by default).</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>The log file; defaults to <see cref="FileName"/> in <see cref="ClientPaths.DataFolder"/>.</summary>
    public static string FilePath
    {
        get => _filePath ?? Path.Combine(ClientPaths.DataFolder, FileName);
        set
        {
            lock (Gate)
            {
                _writer?.Dispose();
                _writer = null;
                _fileFailed = false;
                _filePath = string.IsNullOrWhiteSpace(value) ? null : value;
            }
        }
    }

    /// <summary>Raised with every line after redaction (for an on-screen console or tests). Any thread.</summary>
    public static event Action<LogLevel, string>? LineWritten;

    public static void Info(string label, string? text = null) => Write(LogLevel.Info, label, text);

    public static void Error(string label, string? text = null) => Write(LogLevel.Error, label, text);

    /// <summary>
    /// A pushed event as one short line (its name, the match it is about, its size): live views get
    /// several pushes a second, and their full text would soon fill the log.
    /// </summary>
    public static void Push(string eventName, int? matchId, string? text) => Info(PushLine(eventName, matchId, text));

    /// <summary>The line <see cref="Push"/> writes.</summary>
    public static string PushLine(string eventName, int? matchId, string? text)
    {
        var size = text == null ? 0 : System.Text.Encoding.UTF8.GetByteCount(text);
        return matchId is { } id ? $"push {eventName} match {id}, {size} bytes" : $"push {eventName}, {size} bytes";
    }

    public static void Write(LogLevel level, string label, string? text)
    {
        var safe = LogRedactor.Redact(label, text);
        var line = string.IsNullOrEmpty(safe) ? label : label + " " + safe;
        var stamped = $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {(level == LogLevel.Error ? "ERROR" : "INFO ")} {line}";
        lock (Gate)
        {
            WriteFile(stamped);
            if (WriteToConsole)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(stamped);
                else Console.Out.WriteLine(stamped);
            }
        }
        LineWritten?.Invoke(level, line);
    }

    private static void WriteFile(string line)
    {
        if (_fileFailed) return;
        try
        {
            _writer ??= new RotatingLogFile(FilePath, MaxFileBytes, KeptFiles);
            _writer.WriteLine(line);
        }
        catch (Exception ex) when (FileFaults.IsFileFault(ex))
        {
            // A log that cannot be written must not take the game down; the console still has it.
            _fileFailed = true;
            Console.Error.WriteLine("log file unavailable: " + ex.Message);
        }
    }
}
