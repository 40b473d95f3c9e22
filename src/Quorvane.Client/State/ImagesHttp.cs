using Quorvane.Client.Diagnostics;

namespace Quorvane.Client.State;

/// <summary>HTTP GET of pictures (http and https only, bounded size). Runs on the thread pool.</summary>
public static class ImageHttp
{
    /// <summary>Largest body read for one picture.</summary>
    public const int MaxBytes = 8 * 1024 * 1024;

    // One connection pool for the process; a session (a test) may install its own client.
    private static readonly Lazy<HttpClient> Shared = new(CreateDefault);

    /// <summary>The client used for every picture of the current session; tests may install one with their own handler.</summary>
    public static HttpClient Client
    {
        get => ClientSession.Current.PictureClient ?? Shared.Value;
        set => ClientSession.Current.PictureClient = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static HttpClient CreateDefault() =>
        // Pictures have no time limit of their own; the size cap bounds what a slow server can cost.
        new(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 3 }) { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsAllowed(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        uri = parsed;
        return true;
    }

    /// <summary>Time limit of a picture whose address the service gives (avatars, shop, news).</summary>
    public static readonly TimeSpan PictureTimeLimit = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The body of a successful GET, or null (refused address, error status, too large, network failure, or
    /// slower than <paramref name="timeLimit"/> when one is given).
    /// </summary>
    public static async Task<byte[]?> GetBytesAsync(string? url, int maxBytes = MaxBytes, TimeSpan? timeLimit = null)
    {
        using var limit = timeLimit is { } t ? new CancellationTokenSource(t) : null;
        var cancel = limit?.Token ?? CancellationToken.None;
        if (!IsAllowed(url, out var uri))
        {
            ClientLog.Error("picture address refused", url ?? "");
            return null;
        }
        try
        {
            using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                ClientLog.Error("picture download failed", url + " " + (int)response.StatusCode);
                return null;
            }
            if (response.Content.Headers.ContentLength > maxBytes) return TooLarge(url!);
            await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            using var kept = new MemoryStream();
            var buffer = new byte[81920];
            int read;
            while ((read = await body.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
            {
                if (kept.Length + read > maxBytes) return TooLarge(url!);
                kept.Write(buffer, 0, read);
            }
            return kept.ToArray();
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or OperationCanceledException or InvalidOperationException)
        {
            ClientLog.Error("picture download failed", url + " " + ex.Message);
            return null;
        }
    }

    private static byte[]? TooLarge(string url)
    {
        ClientLog.Error("picture download too large", url);
        return null;
    }
}
