using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Quorvane.Server.Admin;

/// <summary>
/// <c>Server:LogFormat=json</c>: one JSON object per line with time, level, category, message, and the
/// request name and player id when the message carries them. Messages never hold passwords, tokens or
/// connection strings (the service never logs them), and nothing but the message's own values is added.
/// </summary>
public sealed class JsonLineLoggerProvider(TextWriter output) : ILoggerProvider
{
    private readonly Lock _write = new();

    public ILogger CreateLogger(string categoryName) => new JsonLineLogger(this, categoryName);

    public void Dispose()
    {
    }

    internal void Write(string line)
    {
        lock (_write)
        {
            output.WriteLine(line);
            output.Flush();
        }
    }

    private sealed class JsonLineLogger(JsonLineLoggerProvider provider, string category) : ILogger
    {
        // Log lines are read by people and log shippers, not put into pages: '+' and quotes stay as they are.
        private static readonly JsonWriterOptions Options = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            using var buffer = new MemoryStream();
            using (var json = new Utf8JsonWriter(buffer, Options))
            {
                json.WriteStartObject();
                json.WriteString("time", DateTimeOffset.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
                json.WriteString("level", LevelName(logLevel));
                json.WriteString("category", category);
                json.WriteString("message", formatter(state, exception));
                if (state is IEnumerable<KeyValuePair<string, object?>> values)
                {
                    string? request = null, eventName = null, playerId = null;
                    foreach (var (key, value) in values)
                    {
                        if (value is null) continue;
                        if (key == "Request") request = value.ToString();
                        else if (key == "Event") eventName = value.ToString();
                        else if (key == "PlayerId") playerId = value.ToString();
                    }
                    if ((request ?? eventName) is { } name) json.WriteString("request", name);
                    if (playerId is { Length: > 0 }) json.WriteString("playerId", playerId);
                }
                if (exception is not null) json.WriteString("exception", exception.GetType().FullName + ": " + exception.Message);
                json.WriteEndObject();
            }
            provider.Write(Encoding.UTF8.GetString(buffer.ToArray()));
        }

        private static string LevelName(LogLevel level) => level switch
        {
            LogLevel.Trace => "trace",
            LogLevel.Debug => "debug",
            LogLevel.Information => "information",
            LogLevel.Warning => "warning",
            LogLevel.Error => "error",
            _ => "critical",
        };
    }
}
