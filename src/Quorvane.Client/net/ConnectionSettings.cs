namespace Quorvane.Client.Net;

/// <summary>How the client reaches the game service and decides that a connection is dead.</summary>
public sealed record ConnectionSettings
{
    /// <summary>Environment variable that overrides the service endpoint.</summary>
    public const string UrlVariable = "QUORVANE_SERVICE_URL";

    /// <summary>The embedded service on this machine; the desktop host replaces the port once the service listens.</summary>
    public const string DefaultUrl = "http://127.0.0.1:5000/socket.io/";

    public const string GamesNamespace = "/betting";

    /// <summary>The service's Socket.IO endpoint: scheme, host, port and the engine path ("/socket.io/").</summary>
    public string Url { get; init; } = DefaultUrl;

    /// <summary>No ping for this long means the connection is dead (the service's pingInterval + pingTimeout).</summary>
    public TimeSpan LivenessWindow { get; init; } = TimeSpan.FromSeconds(45);

    /// <summary>Longest wait between two connection attempts.</summary>
    public TimeSpan ReconnectDelayMax { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>Start on WebSocket directly rather than polling with an upgrade.</summary>
    public bool WebSocketOnly { get; init; } = true;

    /// <summary><see cref="DefaultUrl"/> unless <see cref="UrlVariable"/> names another endpoint.</summary>
    public static string UrlFromEnvironment()
    {
        var fromEnv = Environment.GetEnvironmentVariable(UrlVariable);
        return string.IsNullOrWhiteSpace(fromEnv) ? DefaultUrl : fromEnv.Trim();
    }

    /// <summary>
    /// Splits <see cref="Url"/> into what the Socket.IO client wants: the namespace address
    /// (origin + "/betting") and the engine path (the URL's path, "/socket.io/" when it has none).
    /// </summary>
    public (Uri NamespaceUri, string EnginePath) ResolveEndpoint()
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri))
            throw new InvalidOperationException("The game service address is not an absolute URL: " + Url);
        var path = uri.AbsolutePath;
        if (string.IsNullOrEmpty(path) || path == "/") path = "/socket.io/";
        if (!path.EndsWith('/')) path += "/";
        var origin = uri.GetLeftPart(UriPartial.Authority);
        return (new Uri(origin + GamesNamespace), path);
    }
}
