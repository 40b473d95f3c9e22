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

    /// <summary>
    /// Endpoints of further nodes of the same service. When there are any, a connection that fails or
    /// drops moves on to the next endpoint (after the last, back to <see cref="Url"/>) instead of retrying
    /// the same one; the login is sent again on the new connection as after any reconnect.
    /// </summary>
    public IReadOnlyList<string> AlternateUrls { get; init; } = [];

    /// <summary><see cref="Url"/> followed by <see cref="AlternateUrls"/>.</summary>
    public IReadOnlyList<string> AllUrls => [Url, .. AlternateUrls];

    /// <summary>No ping for this long means the connection is dead (the service's pingInterval + pingTimeout).</summary>
    public TimeSpan LivenessWindow { get; init; } = TimeSpan.FromSeconds(45);

    /// <summary>Longest wait between two connection attempts.</summary>
    public TimeSpan ReconnectDelayMax { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>Start on WebSocket directly rather than polling with an upgrade.</summary>
    public bool WebSocketOnly { get; init; } = true;

    /// <summary><see cref="DefaultUrl"/> unless <see cref="UrlVariable"/> names another endpoint (the first, when it names several).</summary>
    public static string UrlFromEnvironment() => FromEnvironment().Url;

    /// <summary>
    /// Settings whose endpoints come from <see cref="UrlVariable"/>: one endpoint, or several separated by
    /// commas (nodes of one service); <see cref="DefaultUrl"/> when it is not set.
    /// </summary>
    public static ConnectionSettings FromEnvironment()
    {
        var urls = SplitUrls(Environment.GetEnvironmentVariable(UrlVariable));
        return urls.Length == 0 ? new ConnectionSettings() : new ConnectionSettings { Url = urls[0], AlternateUrls = urls[1..] };
    }

    /// <summary>Endpoints separated by commas or semicolons, blanks dropped.</summary>
    public static string[] SplitUrls(string? text) =>
        (text ?? "").Split([',', ';'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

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
