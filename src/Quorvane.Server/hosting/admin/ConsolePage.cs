/*
 * Serves the console's page and script from resources embedded in the assembly. Map registers the
 * two routes, and both answer through Serve, which puts the same security headers on each
 * response. The bytes are loaded on first use and kept for the life of the process.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Quorvane.Server.Admin;

/// <summary>The console: one static page and its script (embedded in the assembly), working over the JSON API.</summary>
internal static class ConsolePage
{
    // Only this page's own script, no framing, no other origins.
    private const string Policy =
        "default-src 'none'; script-src 'self'; style-src 'self' 'unsafe-inline'; connect-src 'self'; img-src 'self'; " +
        "frame-ancestors 'none'; base-uri 'none'; form-action 'none'";

    /// <summary>
    /// A missing resource fails at the first request, not at start-up, and Lazy then rethrows the
    /// same exception on later ones.
    /// </summary>
    private static readonly Lazy<byte[]> Html = new(() => Load("console.html"));
    private static readonly Lazy<byte[]> Script = new(() => Load("console.js"));

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/", http => Serve(http, Html.Value, "text/html; charset=utf-8"));
        app.MapGet("/console.js", http => Serve(http, Script.Value, "text/javascript; charset=utf-8"));
    }

    /// <summary>
    /// Headers must be set before the body is written, because the first write can send them.
    /// </summary>
    private static Task Serve(HttpContext http, byte[] content, string type)
    {
        var headers = http.Response.Headers;
        headers.ContentSecurityPolicy = Policy;
        headers.XFrameOptions = "DENY";
        headers.XContentTypeOptions = "nosniff";
        headers["Referrer-Policy"] = "no-referrer";
        headers.CacheControl = "no-store";
        http.Response.ContentType = type;
        return http.Response.Body.WriteAsync(content).AsTask();
    }

    /// <summary>
    /// Resource names are case-sensitive and need the full prefix.
    /// </summary>
    private static byte[] Load(string name)
    {
        using var stream = typeof(ConsolePage).Assembly.GetManifestResourceStream("Quorvane.Server.Admin." + name)
            ?? throw new InvalidOperationException("The console's " + name + " is not embedded.");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
