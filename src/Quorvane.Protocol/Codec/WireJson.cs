using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Quorvane.Protocol;

/// <summary>The one JSON codec of the wire: every record read or written by client and service goes through it.</summary>
public static class WireJson
{
    /// <summary>The wire options (read-only). Use only where an API needs options, e.g. streaming.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    /// <summary>Writes every public field in declaration order; null records give "null".</summary>
    public static string Serialize(object? value) =>
        value is null ? "null" : JsonSerializer.Serialize(value, Options.GetTypeInfo(value.GetType()));

    /// <summary>Same as <see cref="Serialize"/> as UTF-8 bytes.</summary>
    public static byte[] SerializeToUtf8Bytes(object? value) =>
        value is null ? "null"u8.ToArray() : JsonSerializer.SerializeToUtf8Bytes(value, Options.GetTypeInfo(value.GetType()));

    /// <summary>Parses JSON text into <typeparamref name="T"/>; "null" gives null.</summary>
    /// <exception cref="WireFormatException">The text is not valid JSON or does not fit the record.</exception>
    public static T? Deserialize<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return JsonSerializer.Deserialize(json, TypeInfoCache<T>.Value);
        }
        catch (JsonException e) when (e is not WireFormatException)
        {
            throw new WireFormatException(typeof(T), e);
        }
    }

    /// <inheritdoc cref="Deserialize{T}(string)"/>
    public static T? Deserialize<T>(ReadOnlySpan<byte> utf8Json)
    {
        try
        {
            return JsonSerializer.Deserialize(utf8Json, TypeInfoCache<T>.Value);
        }
        catch (JsonException e) when (e is not WireFormatException)
        {
            throw new WireFormatException(typeof(T), e);
        }
    }

    /// <summary>Parses without throwing; false for null, empty, invalid or "null" text.</summary>
    public static bool TryDeserialize<T>(string? json, out T? value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(json))
            return false;
        try
        {
            value = JsonSerializer.Deserialize(json, TypeInfoCache<T>.Value);
            return value is not null;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            // Texts go to sockets, never into HTML: keep letters outside ASCII readable.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        };
        options.Converters.Add(new WireStringConverter());
        options.Converters.Add(new WireInt32Converter());
        options.Converters.Add(new WireInt64Converter());
        options.Converters.Add(new WireSingleConverter());
        options.Converters.Add(new WireDoubleConverter());
        options.Converters.Add(new WireBooleanConverter());
        options.Converters.Add(new WireDateTimeConverter());
        options.Converters.Add(new WireJsonElementConverter());
        options.Converters.Add(new WireEnumConverterFactory());
        options.Converters.Add(new WireRecordConverterFactory());
        options.MakeReadOnly();
        return options;
    }

    private static class TypeInfoCache<T>
    {
        public static readonly JsonTypeInfo<T> Value = (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));
    }
}

/// <summary>A wire text that is not valid JSON or does not fit the expected record.</summary>
public sealed class WireFormatException : JsonException
{
    public WireFormatException(Type target, JsonException inner)
        : base($"Invalid wire JSON for {target.Name}: {inner.Message}", inner.Path, inner.LineNumber, inner.BytePositionInLine, inner)
    {
    }
}
