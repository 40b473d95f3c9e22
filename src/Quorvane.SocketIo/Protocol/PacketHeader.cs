namespace Quorvane.SocketIo.Protocol;

/// <summary>Socket.IO packet types (the digit after the Engine.IO message type).</summary>
internal enum PacketType
{
    Connect = 0,
    Disconnect = 1,
    Event = 2,
    Ack = 3,
    ConnectError = 4,
    BinaryEvent = 5,
    BinaryAck = 6,
}

/// <summary>The parsed head of a Socket.IO packet; the namespace and payload are ranges of the packet.</summary>
internal readonly struct PacketHeader
{
    public PacketType Type { get; init; }
    public int NamespaceStart { get; init; }
    public int NamespaceLength { get; init; }
    /// <summary>-1 when the packet carries no acknowledgement id.</summary>
    public int AckId { get; init; }
    public int PayloadStart { get; init; }

    /// <summary>
    /// Reads <c>&lt;type&gt;[&lt;attachments&gt;-][&lt;nsp&gt;,][&lt;ackId&gt;][&lt;JSON&gt;]</c>. Returns false on anything
    /// malformed; the caller then closes the connection.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> packet, out PacketHeader header)
    {
        header = default;
        if (packet.IsEmpty) return false;
        var typeDigit = packet[0] - (byte)'0';
        if (typeDigit is < 0 or > 6) return false;
        var type = (PacketType)typeDigit;
        var pos = 1;
        if (type is PacketType.BinaryEvent or PacketType.BinaryAck)
        {
            var dash = packet[pos..].IndexOf((byte)'-');
            if (dash <= 0) return false;
            pos += dash + 1;
        }
        int nspStart = 0, nspLength = 0;
        if (pos < packet.Length && packet[pos] == (byte)'/')
        {
            nspStart = pos;
            var comma = packet[pos..].IndexOf((byte)',');
            nspLength = comma < 0 ? packet.Length - pos : comma;
            pos += nspLength;
            if (pos < packet.Length) pos++; // the comma
        }
        var ackId = -1;
        var digitsStart = pos;
        while (pos < packet.Length && packet[pos] is >= (byte)'0' and <= (byte)'9')
        {
            // Ids stay below 2^31: the C# client parses them as int.
            if (pos - digitsStart >= 10) return false;
            pos++;
        }
        if (pos > digitsStart)
        {
            long id = 0;
            for (var i = digitsStart; i < pos; i++) id = id * 10 + (packet[i] - (byte)'0');
            if (id > int.MaxValue) return false;
            ackId = (int)id;
        }
        header = new PacketHeader
        {
            Type = type, NamespaceStart = nspStart, NamespaceLength = nspLength, AckId = ackId, PayloadStart = pos,
        };
        return true;
    }
}
