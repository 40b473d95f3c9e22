using System.Buffers;
using System.Text.Json;
using Quorvane.SocketIo.Protocol;

namespace Quorvane.SocketIo;

/// <summary>
/// An argument already encoded as JSON (UTF-8), written into packets as it is: for one large value
/// sent to many, so each packet copies it instead of escaping it again.
/// </summary>
public sealed class EncodedJson
{
    private EncodedJson(byte[] utf8) => Utf8 = utf8;

    /// <summary>The JSON value's bytes.</summary>
    public ReadOnlyMemory<byte> Utf8 { get; }

    /// <summary><paramref name="text"/> as a JSON string, escaped exactly as a string argument is.</summary>
    public static EncodedJson FromString(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var buffer = new ArrayBufferWriter<byte>(text.Length + 16);
        using (var json = new Utf8JsonWriter(buffer, PacketWriter.WriterOptions)) json.WriteStringValue(text);
        return new EncodedJson(buffer.WrittenSpan.ToArray());
    }
}
