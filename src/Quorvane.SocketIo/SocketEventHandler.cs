namespace Quorvane.SocketIo;

/// <summary>Handles one incoming event of a socket.</summary>
/// <param name="socket">The socket the event came from.</param>
/// <param name="evt">The event: name, arguments and, when asked for, the acknowledgement.</param>
public delegate ValueTask SocketEventHandler(SocketIoSocket socket, SocketIoEvent evt);

/// <summary>Runs every handler of a (possibly combined) delegate in order.</summary>
internal static class HandlerInvoker
{
    public static async ValueTask InvokeAsync(SocketEventHandler handler, SocketIoSocket socket, SocketIoEvent evt)
    {
        if (handler.HasSingleTarget)
        {
            await handler(socket, evt);
            return;
        }
        foreach (var single in Delegate.EnumerateInvocationList(handler)) await single(socket, evt);
    }
}
