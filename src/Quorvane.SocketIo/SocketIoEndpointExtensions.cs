using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Quorvane.SocketIo;

/// <summary>Hooks a <see cref="SocketIoServer"/> into ASP.NET Core routing.</summary>
public static class SocketIoEndpointExtensions
{
    /// <summary>
    /// Maps the engine path (with and without its trailing slash) to the server, for every HTTP method (the
    /// server answers wrong methods itself). Enables WebSockets on the application when it is one.
    /// </summary>
    /// <param name="app">The endpoint builder (usually the WebApplication).</param>
    /// <param name="server">The server that handles the requests.</param>
    /// <param name="path">The engine path; "/socket.io/" by default.</param>
    /// <returns>The convention builder of the mapped route.</returns>
    public static IEndpointConventionBuilder MapSocketIo(this IEndpointRouteBuilder app, SocketIoServer server,
        string path = "/socket.io/")
    {
        ArgumentNullException.ThrowIfNull(server);
        if (app is IApplicationBuilder builder) builder.UseWebSockets();
        // Route matching ignores a trailing slash, so one pattern serves "/socket.io/" and "/socket.io".
        var pattern = path.TrimEnd('/');
        return app.Map(pattern.Length == 0 ? "/" : pattern, server.HandleRequestAsync);
    }
}
