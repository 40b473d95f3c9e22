namespace Quorvane.Client.Diagnostics;

/// <summary>The two levels of the client log.</summary>
public enum LogLevel
{
    Info,
    Error,
}
