/*
 * Lets the logging framework append to one text file shared by the loggers of all categories.
 * CreateLogger hands out small FileLogger objects that filter by level, format the message and
 * pass it to the provider's Write. The provider owns the single writer, opens it at the first line
 * written and guards it with a lock. After an I/O or access failure, or after Dispose, further
 * lines are dropped silently.
 */
using Microsoft.Extensions.Logging;

namespace Quorvane.Desktop.Game;

/// <summary>
/// Writes the embedded service's log to one file (appending), so the player's terminal stays quiet.
/// A file that cannot be opened drops the lines; logging must never stop the game.
/// </summary>
public sealed class FileLoggerProvider : ILoggerProvider
{
    private readonly object _gate = new();
    private readonly LogLevel _minimum;
    private StreamWriter? _writer;
    /// <summary>
    /// Guarded by _gate together with _writer. Once true it stays true, so a failure is reported
    /// once and the file is not tried again.
    /// </summary>
    private bool _failed;

    public FileLoggerProvider(string path, LogLevel minimum = LogLevel.Information)
    {
        FilePath = Path.GetFullPath(path);
        _minimum = minimum;
    }

    public string FilePath { get; }

    public ILogger CreateLogger(string categoryName) => new FileLogger(this, categoryName);

    private void Write(LogLevel level, string category, string message, Exception? exception)
    {
        var line = $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {Short(level)} {category}: {message}";
        if (exception != null) line += Environment.NewLine + exception;
        lock (_gate)
        {
            if (_failed) return;
            try
            {
                if (_writer == null)
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                    // AutoFlush pushes each line out of the writer's buffer as it is written, so
                    // the log can be followed live. FileShare.ReadWrite lets other processes open
                    // the file meanwhile.
                    _writer = new StreamWriter(new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                }
                _writer.WriteLine(line);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _failed = true;
                DesktopLog.Error($"service log unavailable ({FilePath}): {ex.Message}");
            }
        }
    }

    /// <summary>
    /// Names are padded to five characters so that the columns line up. None never gets here,
    /// because IsEnabled refuses it.
    /// </summary>
    private static string Short(LogLevel level) => level switch
    {
        LogLevel.Trace => "TRACE",
        LogLevel.Debug => "DEBUG",
        LogLevel.Information => "INFO ",
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "CRIT ",
    };

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
            // Loggers already handed out may still write after this; without the flag, their next
            // line would open the file again.
            _failed = true;
        }
    }

    private sealed class FileLogger(FileLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None && logLevel >= owner._minimum;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            owner.Write(logLevel, category, formatter(state, exception), exception);
        }
    }
}
