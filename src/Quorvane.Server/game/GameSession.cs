using Quorvane.SocketIo;

namespace Quorvane.Server.Game;

/// <summary>Per-connection state: who is signed in on this socket.</summary>
public sealed class GameSession(SocketIoSocket socket)
{
    public SocketIoSocket Socket { get; } = socket;

    /// <summary>The signed-in player, or null.</summary>
    public int? PlayerId { get; internal set; }

    public bool IsSignedIn => PlayerId is not null;

    public static GameSession Of(SocketIoSocket socket)
    {
        if (socket.State is GameSession session) return session;
        session = new GameSession(socket);
        socket.State = session;
        return session;
    }
}
