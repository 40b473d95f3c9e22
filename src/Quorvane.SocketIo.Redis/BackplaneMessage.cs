/*
 * Encodes and decodes the binary messages that servers exchange over a namespace's channel. Each
 * writer puts the kind byte and node id first, then a body whose layout depends on the kind. Read
 * takes the fields back in the same order, so a layout change must be made on both sides.
 * ClusterAdapter publishes the encoded bytes, passes incoming ones to Read and then acts on the
 * kind, node id and packet.
 */
using System.Text;

namespace Quorvane.SocketIo.Redis;

/// <summary>
/// What goes over a namespace's channel: a kind byte, the sending node's id, then for a broadcast the rooms,
/// the excepted socket ids and the encoded packet; for a server-side message its name and text; for a
/// change of presence the rooms opened and closed (in <see cref="Rooms"/> and <see cref="ExceptIds"/>); for
/// a presence snapshot every room with a member on the node (in <see cref="Rooms"/>).
/// </summary>
internal readonly record struct BackplaneMessage(string NodeId, byte[]? Packet, string[] Rooms, string[] ExceptIds,
    string? EventName, string? Payload, byte Kind = 0)
{
    /// <summary>
    /// These values travel as the first byte, so servers sharing a channel must agree on them.
    /// Zero, the default of Kind, is not among them and Read rejects it.
    /// </summary>
    public const byte BroadcastKind = 1;
    public const byte ServerSideKind = 2;
    public const byte PresenceKind = 3;
    public const byte SnapshotKind = 4;
    private const int MaxStrings = 100_000;

    /// <summary>
    /// Malformed UTF-8 throws DecoderFallbackException instead of turning into replacement
    /// characters; ClusterAdapter.Receive catches it and logs the message as unreadable.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] Broadcast(string nodeId, byte[] packet, IReadOnlyList<string> rooms, IReadOnlyList<SocketIoSocket> except)
    {
        // The extra 64 bytes are only starting capacity; the stream grows when ids and room names
        // need more.
        using var stream = new MemoryStream(packet.Length + 64);
        using (var writer = new BinaryWriter(stream, Utf8, leaveOpen: true))
        {
            writer.Write(BroadcastKind);
            writer.Write(nodeId);
            writer.Write7BitEncodedInt(rooms.Count);
            foreach (var room in rooms) writer.Write(room);
            writer.Write7BitEncodedInt(except.Count);
            foreach (var socket in except) writer.Write(socket.Id);
            // The packet has no length prefix, so it must stay last: Read takes everything after
            // the two lists as the packet.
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

    public static byte[] Presence(string nodeId, IReadOnlyList<string> opened, IReadOnlyList<string> closed) =>
        RoomLists(PresenceKind, nodeId, opened, closed);

    /// <summary>
    /// The empty second list is still written, as a zero count, because Read expects two lists for
    /// this kind too.
    /// </summary>
    public static byte[] Snapshot(string nodeId, IReadOnlyList<string> rooms) => RoomLists(SnapshotKind, nodeId, rooms, []);

    private static byte[] RoomLists(byte kind, string nodeId, IReadOnlyList<string> first, IReadOnlyList<string> second)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Utf8, leaveOpen: true))
        {
            writer.Write(kind);
            writer.Write(nodeId);
            writer.Write7BitEncodedInt(first.Count);
            foreach (var room in first) writer.Write(room);
            writer.Write7BitEncodedInt(second.Count);
            foreach (var room in second) writer.Write(room);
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
                // The reader consumes exactly the bytes of each field, so the stream position is
                // where the packet starts. With nothing left this is an empty array, not null, and
                // the message still counts as a broadcast.
                var packet = bytes.AsSpan((int)stream.Position).ToArray();
                return new BackplaneMessage(nodeId, packet, rooms, except, null, null, kind);
            case ServerSideKind:
                var name = reader.ReadString();
                var payload = reader.ReadString();
                if (stream.Position != stream.Length) throw new FormatException("Trailing bytes after a server-side message");
                return new BackplaneMessage(nodeId, null, [], [], name, payload, kind);
            case PresenceKind:
            case SnapshotKind:
                // For a presence change these are the opened and then the closed rooms.
                // ClusterAdapter.Track adds the first and removes the second, so a room in both
                // ends up closed.
                var first = ReadStrings(reader);
                var second = ReadStrings(reader);
                if (stream.Position != stream.Length) throw new FormatException("Trailing bytes after a presence message");
                return new BackplaneMessage(nodeId, null, first, second, null, null, kind);
            default:
                throw new FormatException("Unknown message kind " + kind);
        }
    }

    private static string[] ReadStrings(BinaryReader reader)
    {
        int count = reader.Read7BitEncodedInt();
        // Checked before the array is allocated, so a corrupt count cannot cause a huge
        // allocation: 100,000 passes, 100,001 throws. A 7-bit encoded integer can also decode to a
        // negative number.
        if (count is < 0 or > MaxStrings) throw new FormatException("Bad count " + count);
        var strings = new string[count];
        for (int i = 0; i < count; i++) strings[i] = reader.ReadString();
        return strings;
    }
}
