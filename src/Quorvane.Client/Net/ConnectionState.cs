namespace Quorvane.Client.Net;

/// <summary>State of the connection manager as the main thread sees it.</summary>
public enum ConnectionState
{
    Initial,
    Opening,
    Open,
    Paused,
    Reconnecting,
    Closed,
}
