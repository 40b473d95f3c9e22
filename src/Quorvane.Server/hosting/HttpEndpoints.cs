using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Quorvane.Protocol;
using Quorvane.Server.Domain.Accounts;
using Quorvane.Server.Game;
using Quorvane.Server.Images;

namespace Quorvane.Server;

/// <summary>The plain HTTP endpoints beside Socket.IO.</summary>
internal static class HttpEndpoints
{
    public const string FacebookTokenPath = "/standin/facebook/token";

    public static void Map(IEndpointRouteBuilder app, GameServices services)
    {
        // The statistics image server's logos, when the sportsbook is loaded.
        if (services.Modules.OfType<SportsbookModule>().FirstOrDefault()?.Logos is { } logos) app.MapSportsbookLogos(logos);

        foreach (var feature in services.Modules.OfType<Features.Pictures.IHttpFeature>()) feature.MapEndpoints(app);

        app.MapGet("/health", (HttpContext http) => WriteJson(http, StatusCodes.Status200OK, """{"status":"ok"}"""));

        // The stand-in's "Continue with Facebook" step: a signed token for the given stand-in user id.
        app.MapPost(FacebookTokenPath, (HttpContext http) =>
        {
            string? userId = http.Request.Query["userId"];
            if (!FacebookStandIn.IsValidUserId(userId))
                return WriteJson(http, StatusCodes.Status400BadRequest, """{"error":"userId must be 1-64 of A-Z a-z 0-9 _ -"}""");
            var facebook = services.GetModule<AccountsModule>().Facebook!;
            return WriteJson(http, StatusCodes.Status200OK, WireJson.Serialize(facebook.Issue(userId!)));
        });
    }

    private static Task WriteJson(HttpContext http, int status, string json)
    {
        http.Response.StatusCode = status;
        http.Response.ContentType = "application/json; charset=utf-8";
        http.Response.Headers.CacheControl = "no-store";
        return http.Response.WriteAsync(json);
    }
}
