using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Quorvane.Server;

/// <summary>The service's own HTTP endpoints; each feature maps its own in <see cref="Game.IGameModule.MapEndpoints"/>.</summary>
public static class HttpEndpoints
{
    /// <summary>"/health": 200 <c>{"status":"ok"}</c> when the service can serve, else 503 <c>{"status":"starting"}</c> (start-up or stop).</summary>
    public static void MapHealth(IEndpointRouteBuilder app, Func<bool> ready) =>
        app.MapMethods("/health", [HttpMethods.Get, HttpMethods.Head], (HttpContext http) => ready()
            ? WriteJson(http, StatusCodes.Status200OK, """{"status":"ok"}""")
            : WriteJson(http, StatusCodes.Status503ServiceUnavailable, """{"status":"starting"}"""));

    /// <summary>Writes a JSON answer that no cache keeps.</summary>
    public static Task WriteJson(HttpContext http, int status, string json)
    {
        http.Response.StatusCode = status;
        http.Response.ContentType = "application/json; charset=utf-8";
        http.Response.Headers.CacheControl = "no-store";
        return http.Response.WriteAsync(json);
    }
}
