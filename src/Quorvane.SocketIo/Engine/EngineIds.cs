using System.Buffers.Text;
using System.Security.Cryptography;

namespace Quorvane.SocketIo.Engine;

/// <summary>Random URL-safe ids of 20 characters, used for Engine.IO sessions and Socket.IO sockets.</summary>
internal static class EngineIds
{
    public static string New()
    {
        Span<byte> bytes = stackalloc byte[15];
        RandomNumberGenerator.Fill(bytes);
        return Base64Url.EncodeToString(bytes);
    }
}
