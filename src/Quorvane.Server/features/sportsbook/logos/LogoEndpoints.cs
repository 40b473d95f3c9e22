/*
 * Maps one GET and HEAD route that answers an image path with a generated PNG. LogoPath.Parse
 * checks the four path segments, LogoStore supplies the image, and Serve sets status and headers
 * before it writes any body. For example, team 4500 answers only under "e/b/2/4500.png", as 4500 /
 * 2000 is 2.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Quorvane.Server.Features.Sportsbook;

/// <summary>Serves the generated logos under "/images/" (the client's image base URL).</summary>
public static class LogoEndpoints
{
    public const string BasePath = "/images/";

    public static IEndpointConventionBuilder MapSportsbookLogos(this IEndpointRouteBuilder app, LogoStore store) =>
        // HEAD answers as GET does, without the body.
        app.MapMethods(BasePath + "{kind}/{size}/{folder}/{file}", [HttpMethods.Get, HttpMethods.Head], (HttpContext http, string kind, string size, string folder, string file) =>
            Serve(http, store, kind, size, folder, file));

    private static Task Serve(HttpContext http, LogoStore store, string kind, string size, string folder, string file)
    {
        var response = http.Response;
        var result = LogoPath.Parse(kind, size, folder, file, out var logoKind, out int id);
        var logo = result == LogoPath.Result.Ok ? store.Get(logoKind, id) : null;
        if (logo is null)
        {
            // A malformed file or folder gives 400; an unknown kind, a wrong folder or an id
            // without a name gives 404.
            response.StatusCode = result == LogoPath.Result.BadRequest ? StatusCodes.Status400BadRequest : StatusCodes.Status404NotFound;
            response.Headers.CacheControl = "no-store";
            return Task.CompletedTask;
        }
        response.Headers.CacheControl = "public, max-age=86400";
        response.Headers.ETag = logo.ETag;
        // The stored tag includes its quotes, as the header does, and comes from the PNG's hash,
        // so a match means the client's copy is current.
        if (http.Request.Headers.IfNoneMatch.ToString() == logo.ETag)
        {
            response.StatusCode = StatusCodes.Status304NotModified;
            return Task.CompletedTask;
        }
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "image/png";
        response.ContentLength = logo.Png.Length;
        return http.Request.Method == HttpMethods.Head ? Task.CompletedTask : response.Body.WriteAsync(logo.Png).AsTask();
    }
}
