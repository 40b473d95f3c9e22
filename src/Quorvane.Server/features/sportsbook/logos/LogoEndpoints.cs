/*
 * Maps the logo route and answers it in steps: LogoPath checks the segments, LogoStore finds or
 * renders the image, and PictureResponse writes it or an error status.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Quorvane.Server.Features.Pictures;

namespace Quorvane.Server.Features.Sportsbook;

/// <summary>Serves the generated logos under "/images/" (the client's image base URL).</summary>
public static class LogoEndpoints
{
    public const string BasePath = "/images/";

    public static IEndpointConventionBuilder MapSportsbookLogos(this IEndpointRouteBuilder app, LogoStore store) =>
        // HEAD answers as GET does, without the body.
        app.MapMethods(BasePath + "{kind}/{size}/{folder}/{file}", PictureResponse.Methods, (HttpContext http, string kind, string size, string folder, string file) =>
            Serve(http, store, kind, size, folder, file));

    private static Task Serve(HttpContext http, LogoStore store, string kind, string size, string folder, string file)
    {
        // The folder must equal the id divided by the kind's divisor: e/b/1/2500.png is team 2500,
        // since 2500 / 2000 is 1, but e/b/0/2500.png gives NotFound.
        var result = LogoPath.Parse(kind, size, folder, file, out var logoKind, out int id);
        var logo = result == LogoPath.Result.Ok ? store.Get(logoKind, id) : null;
        // A well-formed path whose id is unknown also lands here, with result still Ok, and so
        // gets 404.
        if (logo is null)
            return PictureResponse.NotFound(http, result == LogoPath.Result.BadRequest ? StatusCodes.Status400BadRequest : StatusCodes.Status404NotFound);
        return PictureResponse.Write(http, logo.Png, logo.ETag, PictureResponse.DayCache);
    }
}
