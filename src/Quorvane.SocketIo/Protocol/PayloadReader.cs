using System.Text.Json;

namespace Quorvane.SocketIo.Protocol;

/// <summary>Parses the JSON payloads of incoming packets; every method returns false on input it refuses.</summary>
internal static class PayloadReader
{
    private static readonly JsonReaderOptions ReaderOptions = new() { MaxDepth = 64 };

    /// <summary>Names the official server refuses as event names.</summary>
    private static readonly HashSet<string> ReservedNames =
        ["connect", "connect_error", "disconnect", "disconnecting", "newListener", "removeListener"];

    /// <summary>An event payload: a non-empty array whose first element is a non-reserved string or a number.</summary>
    public static bool TryReadEvent(ReadOnlySpan<byte> json, out string name, out IReadOnlyList<JsonElement> args)
    {
        name = "";
        args = [];
        try
        {
            var reader = new Utf8JsonReader(json, ReaderOptions);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray || !reader.Read()) return false;
            switch (reader.TokenType)
            {
                case JsonTokenType.String:
                    name = reader.GetString()!;
                    if (ReservedNames.Contains(name)) return false;
                    break;
                case JsonTokenType.Number:
                    name = System.Text.Encoding.UTF8.GetString(reader.ValueSpan);
                    break;
                default:
                    return false;
            }
            List<JsonElement>? list = null;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                // ParseValue copies the value into its own document: handlers may keep it.
                (list ??= new List<JsonElement>(1)).Add(JsonElement.ParseValue(ref reader));
            }
            if (reader.TokenType != JsonTokenType.EndArray || reader.Read()) return false;
            if (list != null) args = list;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>A CONNECT payload: absent, or a JSON object (the auth).</summary>
    public static bool TryReadAuth(ReadOnlySpan<byte> json, out JsonElement? auth)
    {
        auth = null;
        if (json.IsEmpty) return true;
        try
        {
            var reader = new Utf8JsonReader(json, ReaderOptions);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            auth = JsonElement.ParseValue(ref reader);
            return !reader.Read();
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>An ACK payload: a JSON array.</summary>
    public static bool IsArray(ReadOnlySpan<byte> json)
    {
        try
        {
            var reader = new Utf8JsonReader(json, ReaderOptions);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray) return false;
            reader.Skip();
            return !reader.Read();
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
