/*
 * Turns a refusal code into a complete HTTP answer: the code picks the status and message, and the
 * kind of request picks the body's form.
 */
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Quorvane.SocketIo.Engine;

/// <summary>The HTTP error answers of the Engine.IO handshake, in the official server's codes and texts.</summary>
internal static class EngineErrors
{
    public const int TransportUnknown = 0;
    public const int UnknownSid = 1;
    public const int BadHandshakeMethod = 2;
    public const int BadRequest = 3;
    public const int Forbidden = 4;
    public const int UnsupportedProtocolVersion = 5;

    /// <summary>
    /// Indexed by the codes above, so order and count must match them: UnknownSid (1) reads
    /// "Session ID unknown".
    /// </summary>
    private static readonly string[] Messages =
    [
        "Transport unknown", "Session ID unknown", "Bad handshake method", "Bad request", "Forbidden",
        "Unsupported protocol version",
    ];

    public static Task WriteAsync(HttpContext context, int code, bool websocketRequest)
    {
        var response = context.Response;
        // A code outside 0 to 5 throws here, before any status or header is set.
        var message = Messages[code];
        response.StatusCode = code == Forbidden ? StatusCodes.Status403Forbidden : StatusCodes.Status400BadRequest;
        byte[] body;
        if (websocketRequest)
        {
            // A refused WebSocket handshake gets the bare message and a closed connection.
            response.Headers.Connection = "close";
            response.ContentType = "text/html";
            body = Encoding.UTF8.GetBytes(message);
        }
        else
        {
            response.ContentType = "application/json";
            // The message goes in unescaped, so the table's texts must stay free of quotes and
            // backslashes; code 3 gives {"code":3,"message":"Bad request"}.
            body = Encoding.UTF8.GetBytes($"{{\"code\":{code},\"message\":\"{message}\"}}");
        }
        response.ContentLength = body.Length;
        return response.Body.WriteAsync(body).AsTask();
    }
}
