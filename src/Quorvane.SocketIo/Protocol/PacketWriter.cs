/*
 * Builds each outgoing packet as a byte array of its own: `4`, a type digit, the namespace prefix,
 * an optional ack id, then the JSON. Event, ConnectError and ordinary acks write through Start,
 * which rewinds a buffer and a JSON writer kept per thread, and copy the result out before
 * returning. Fixed-shape packets and pre-encoded acks skip that scratch space and fill an exactly
 * sized array. Prefixes are expected in the form NamespacePrefix returns, comma included.
 */
using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quorvane.SocketIo.Protocol;

/// <summary>
/// Encodes outgoing Socket.IO packets as complete Engine.IO message texts (UTF-8, starting with <c>4</c>), ready
/// to be written as one WebSocket frame or one polling record.
/// </summary>
internal static class PacketWriter
{
    /// <summary>Serializer defaults, with relaxed escaping so non-ASCII text travels as itself.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// With SkipValidation the writer does not check structure, so code using it must balance its
    /// own starts and ends.
    /// </summary>
    internal static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    /// <summary>
    /// Reused by calls on the same thread, so nothing on that thread may begin another packet
    /// between Start and the final ToArray: it would reset this buffer.
    /// </summary>
    [ThreadStatic] private static ArrayBufferWriter<byte>? t_buffer;
    [ThreadStatic] private static Utf8JsonWriter? t_json;

    public static byte[] Event(byte[] namespacePrefix, string name, ReadOnlySpan<object?> args) =>
        Encode((byte)'2', namespacePrefix, -1, name, args);

    /// <summary>
    /// The shortcut needs exactly one argument, an EncodedJson; a null, a second argument or a
    /// negative id goes through Encode, which leaves a negative id out.
    /// </summary>
    public static byte[] Ack(byte[] namespacePrefix, int ackId, ReadOnlySpan<object?> args) =>
        args is [EncodedJson encoded] && ackId >= 0
            ? EncodedAck(namespacePrefix, ackId, encoded.Utf8.Span)
            : Encode((byte)'3', namespacePrefix, ackId, null, args);

    /// <summary>An ack of one encoded value, written straight into a packet of its exact size (one copy of a large value).</summary>
    private static byte[] EncodedAck(byte[] prefix, int ackId, ReadOnlySpan<byte> value)
    {
        Span<byte> digits = stackalloc byte[11];
        ackId.TryFormat(digits, out var n);
        // For the main namespace, id 12 and the value `"ok"` this is 2 + 0 + 2 + 1 + 4 + 1 = 10
        // bytes: `4312["ok"]`.
        var bytes = new byte[2 + prefix.Length + n + 1 + value.Length + 1];
        bytes[0] = (byte)'4';
        bytes[1] = (byte)'3';
        prefix.CopyTo(bytes.AsSpan(2));
        int at = 2 + prefix.Length;
        digits[..n].CopyTo(bytes.AsSpan(at));
        at += n;
        bytes[at++] = (byte)'[';
        value.CopyTo(bytes.AsSpan(at));
        bytes[^1] = (byte)']';
        return bytes;
    }

    /// <summary>
    /// The sid goes between the quotes unescaped, so it must hold no character that JSON has to
    /// escape.
    /// </summary>
    public static byte[] Connect(byte[] namespacePrefix, string sid) =>
        Simple((byte)'0', namespacePrefix, "{\"sid\":\"" + sid + "\"}");

    public static byte[] ConnectError(byte[] namespacePrefix, string message)
    {
        var (buffer, json) = Start((byte)'4', namespacePrefix);
        json.WriteStartObject();
        json.WriteString("message"u8, message);
        json.WriteEndObject();
        json.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    public static byte[] Disconnect(byte[] namespacePrefix) => Simple((byte)'1', namespacePrefix, "");

    /// <summary><c>/betting,</c> for a named namespace, nothing for the main one.</summary>
    public static byte[] NamespacePrefix(string name) =>
        name == "/" ? [] : Encoding.UTF8.GetBytes(name + ",");

    private static byte[] Simple(byte type, byte[] prefix, string payload)
    {
        var bytes = new byte[2 + prefix.Length + Encoding.UTF8.GetByteCount(payload)];
        bytes[0] = (byte)'4';
        bytes[1] = type;
        prefix.CopyTo(bytes, 2);
        Encoding.UTF8.GetBytes(payload, bytes.AsSpan(2 + prefix.Length));
        return bytes;
    }

    private static byte[] Encode(byte type, byte[] prefix, int ackId, string? name, ReadOnlySpan<object?> args)
    {
        var (buffer, json) = Start(type, prefix);
        if (ackId >= 0)
        {
            // The digits bypass the JSON writer, which works only while json has written nothing:
            // they must land between the prefix and the `[`.
            var span = buffer.GetSpan(11);
            ackId.TryFormat(span, out var written);
            buffer.Advance(written);
        }
        json.WriteStartArray();
        if (name != null) json.WriteStringValue(name);
        foreach (var arg in args) WriteValue(json, arg);
        json.WriteEndArray();
        // Until this flush, JSON may still be pending in the writer and missing from WrittenSpan.
        json.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case string s: json.WriteStringValue(s); break;
            case JsonElement e: e.WriteTo(json); break;
            case EncodedJson encoded: json.WriteRawValue(encoded.Utf8.Span, skipInputValidation: true); break;
            case bool b: json.WriteBooleanValue(b); break;
            case int i: json.WriteNumberValue(i); break;
            case long l: json.WriteNumberValue(l); break;
            default: JsonSerializer.Serialize(json, value, value.GetType(), JsonOptions); break;
        }
    }

    private static (ArrayBufferWriter<byte>, Utf8JsonWriter) Start(byte type, byte[] prefix)
    {
        var buffer = t_buffer ??= new ArrayBufferWriter<byte>(256);
        buffer.ResetWrittenCount();
        var head = buffer.GetSpan(2 + prefix.Length);
        head[0] = (byte)'4';
        head[1] = type;
        prefix.CopyTo(head[2..]);
        buffer.Advance(2 + prefix.Length);
        var json = t_json ??= new Utf8JsonWriter(buffer, WriterOptions);
        // Clears the nesting depth and unflushed bytes an earlier call left behind, including one
        // that threw halfway.
        json.Reset(buffer);
        return (buffer, json);
    }
}
