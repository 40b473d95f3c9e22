/*
 * Encodes and decodes the binary messages that servers exchange over a Redis channel. Broadcast
 * and ServerSide build the bytes RedisAdapter publishes, and Read turns received bytes back into a
 * record. Both directions rely on the same field order, so a change to one needs the same change
 * in the other, on every node sharing the channel. A null Packet marks a server-side message,
 * which is how the adapter chooses between delivering and raising.
 */
using System.Text;

namespace Quorvane.SocketIo.Redis;

/// <summary>
/// What goes over a namespace's channel: a kind byte, the sending node's id, then for a broadcast the rooms,
/// the excepted socket ids and the encoded packet; for a server-side message its name and text.
/// </summary>
internal readonly record struct BackplaneMessage(string NodeId, byte[]? Packet, string[] Rooms, string[] ExceptIds,
    string? EventName, string? Payload)
{
    private const byte BroadcastKind = 1;
    private const byte ServerSideKind = 2;
    private const int MaxStrings = 100_000;

    /// <summary>
    /// Strict decoding: malformed UTF-8 throws DecoderFallbackException, which
    /// RedisAdapter.OnMessage catches and logs, instead of yielding altered names.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] Broadcast(string nodeId, byte[] packet, IReadOnlyList<string> rooms, IReadOnlyList<SocketIoSocket> except)
    {
        using var stream = new MemoryStream(packet.Length + 64);
        using (var writer = new BinaryWriter(stream, Utf8, leaveOpen: true))
        {
            writer.Write(BroadcastKind);
            writer.Write(nodeId);
            writer.Write7BitEncodedInt(rooms.Count);
            foreach (var room in rooms) writer.Write(room);
            writer.Write7BitEncodedInt(except.Count);
            foreach (var socket in except) writer.Write(socket.Id);
            // Written raw with no length, so it must stay last: Read takes all remaining bytes as
            // the packet.
            writer.Write(packet);
        }
        return stream.ToArray();
    }

    public static byte[] ServerSide(string nodeId, string eventName, string payload)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Utf8, leaveOpen: true))
        {
            writer.Write(ServerSideKind);
            writer.Write(nodeId);
            writer.Write(eventName);
            writer.Write(payload);
        }
        return stream.ToArray();
    }

    /// <summary>Reads a message; throws <see cref="FormatException"/> or <see cref="EndOfStreamException"/> on a bad one.</summary>
    public static BackplaneMessage Read(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        using var reader = new BinaryReader(stream, Utf8);
        var kind = reader.ReadByte();
        var nodeId = reader.ReadString();
        switch (kind)
        {
            case BroadcastKind:
                var rooms = ReadStrings(reader);
                var except = ReadStrings(reader);
                // With node id "n1", one room "a" and no exceptions, the header takes 1 + 3 + 1 +
                // 2 + 1 = 8 bytes, so the packet starts at offset 8.
                var packet = bytes.AsSpan((int)stream.Position).ToArray();
                return new BackplaneMessage(nodeId, packet, rooms, except, null, null);
            case ServerSideKind:
                var name = reader.ReadString();
                var payload = reader.ReadString();
                if (stream.Position != stream.Length) throw new FormatException("Trailing bytes after a server-side message");
                return new BackplaneMessage(nodeId, null, [], [], name, payload);
            default:
                throw new FormatException("Unknown message kind " + kind);
        }
    }

    private static string[] ReadStrings(BinaryReader reader)
    {
        int count = reader.Read7BitEncodedInt();
        // Checked before the array is allocated, so a corrupt count cannot request a huge one; a
        // 7-bit encoded int can also decode as negative.
        if (count is < 0 or > MaxStrings) throw new FormatException("Bad count " + count);
        var strings = new string[count];
        for (int i = 0; i < count; i++) strings[i] = reader.ReadString();
        return strings;
    }
}
