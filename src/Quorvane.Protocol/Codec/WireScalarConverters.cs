/*
 * Turns the scalar values of wire JSON (texts, numbers, booleans, dates, enumerations, raw
 * elements) into .NET values and back. WireJson.CreateOptions registers these converters, and the
 * serializer calls Read with the reader standing on the value and Write for the way out. Integers
 * and enumerations go through WireInt64Converter.ReadInteger, floats and doubles through
 * WireDoubleConverter.ReadReal, so a change to either shifts several types at once. Refusals are
 * raised as JsonException, which WireJson.Deserialize wraps in a WireFormatException and
 * TryDeserialize turns into false. The converters hold no state that changes between calls.
 */
using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quorvane.Protocol;

// Tolerant scalars: a null reads as the default, numbers and texts cross over where the meaning is plain,
// so one odd member does not lose a whole answer. Objects and arrays in a scalar's place still fail.
// One rule for numbers (see CONVENTIONS.md, "Numbers"): a text holding a number reads exactly as that
// number would, refusals included ("2.5" for an int fails as 2.5 does); a text that holds no number reads
// as null.

internal static class WireText
{
    /// <summary>
    /// Gives the token's bytes as they stood in the input, so the number 1.50 stays "1.50" instead
    /// of being parsed and reformatted. A token split over several input segments has no single
    /// span and must be joined from ValueSequence first.
    /// </summary>
    public static string RawText(ref Utf8JsonReader reader) =>
        reader.HasValueSequence
            ? Encoding.UTF8.GetString(reader.ValueSequence.ToArray())
            : Encoding.UTF8.GetString(reader.ValueSpan);

    /// <summary>
    /// Builds the exception but does not throw it; callers write "throw", which also lets it stand
    /// as an arm of a switch expression.
    /// </summary>
    public static JsonException Unexpected(JsonTokenType token, string target) =>
        new($"Cannot read {token} as {target}.");

    /// <summary>
    /// True when the double is a whole number within min and max: 5.0 passes, 2.5 fails on the
    /// truncation test, and infinity fails on the range. The result is set to d either way, so it
    /// means something only when the answer is true.
    /// </summary>
    public static bool TryIntegral(double d, double min, double max, out double result)
    {
        result = d;
        return !double.IsNaN(d) && d == Math.Truncate(d) && d >= min && d <= max;
    }
}

internal sealed class WireStringConverter : JsonConverter<string>
{
    /// <summary>
    /// A number keeps its input spelling and a boolean becomes lower-case text, so a member that
    /// changes from "12" to 12 still reads the same. An object or array is refused.
    /// </summary>
    public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType switch
        {
            JsonTokenType.String => reader.GetString(),
            JsonTokenType.Number => WireText.RawText(ref reader),
            JsonTokenType.True => "true",
            JsonTokenType.False => "false",
            JsonTokenType.Null => null,
            _ => throw WireText.Unexpected(reader.TokenType, "a string"),
        };

    public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value);

    public override string ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.GetString()!;

    public override void WriteAsPropertyName(Utf8JsonWriter writer, string value, JsonSerializerOptions options) =>
        writer.WritePropertyName(value);
}

/// <summary>
/// The int form of the integer rule: it only narrows the range and leaves the tolerance to
/// ReadInteger.
/// </summary>
internal sealed class WireInt32Converter : JsonConverter<int>
{
    /// <summary>
    /// Has a null token handed to Read, where ReadInteger makes it 0.
    /// </summary>
    public override bool HandleNull => true;

    /// <summary>
    /// The cast loses nothing, because ReadInteger returns only values within the bounds passed or
    /// throws. 3000000000 is a valid long but is refused here.
    /// </summary>
    public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        (int)WireInt64Converter.ReadInteger(ref reader, int.MinValue, int.MaxValue, "an int");

    public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) =>
        writer.WriteNumberValue(value);

    /// <summary>
    /// Dictionary keys are stricter than values: a sign or surrounding blanks pass, but "5.0" or
    /// "abc" throws and does not fall back to 0.
    /// </summary>
    public override int ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        int.Parse(reader.GetString()!, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public override void WriteAsPropertyName(Utf8JsonWriter writer, int value, JsonSerializerOptions options) =>
        writer.WritePropertyName(value.ToString(CultureInfo.InvariantCulture));
}

internal sealed class WireInt64Converter : JsonConverter<long>
{
    public override bool HandleNull => true;

    public override long Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        ReadInteger(ref reader, long.MinValue, long.MaxValue, "a long");

    public override void Write(Utf8JsonWriter writer, long value, JsonSerializerOptions options) =>
        writer.WriteNumberValue(value);

    public override long ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        long.Parse(reader.GetString()!, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public override void WriteAsPropertyName(Utf8JsonWriter writer, long value, JsonSerializerOptions options) =>
        writer.WritePropertyName(value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Shared by the int, long and enum converters. Each form is tried first as an exact long and
    /// only then as a double, since a double cannot hold every integer above 2^53. The target text
    /// serves only the error message.
    /// </summary>
    internal static long ReadInteger(ref Utf8JsonReader reader, long min, long max, string target)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                if (reader.TryGetInt64(out var whole) && whole >= min && whole <= max)
                    return whole;
                // 5.0 or 1e3 still name a whole number; 2.5 or an overflow do not.
                if (reader.TryGetDouble(out var d) && WireText.TryIntegral(d, min, max, out d))
                    return (long)d;
                // Reached by a fraction such as 2.5 and by a whole number outside the bounds;
                // neither is rounded or clamped.
                throw new JsonException($"The number {WireText.RawText(ref reader)} is not {target}.");
            case JsonTokenType.String:
                var text = reader.GetString();
                // The integer style allows a sign and surrounding blanks, so " 7 " gives 7, while
                // "5.0" and "1e3" fall through to the double parse below.
                if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) && parsed >= min && parsed <= max)
                    return parsed;
                // Empty text, "abc" and "NaN" hold no usable number and read as 0, just as null
                // does. This test must come before the refusal below, or such texts would fail the
                // whole answer.
                if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var pd) || !double.IsFinite(pd))
                    return 0;
                // "1e3" gives 1000 here; "2.5" goes on to the throw, as the bare number 2.5 does.
                if (WireText.TryIntegral(pd, min, max, out pd))
                    return (long)pd;
                throw new JsonException($"The number \"{text}\" is not {target}.");
            case JsonTokenType.Null:
            case JsonTokenType.False:
                return 0;
            case JsonTokenType.True:
                return 1;
            default:
                throw WireText.Unexpected(reader.TokenType, target);
        }
    }
}

internal sealed class WireSingleConverter : JsonConverter<float>
{
    public override bool HandleNull => true;

    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // Read as a double first, so that a value such as 1e39 can still be compared with the
        // float range before it is narrowed.
        double d = WireDoubleConverter.ReadReal(ref reader, "a float");
        // Beyond a float's range in either form (1e39 or "1e39"): refused, not read as infinity.
        if (Math.Abs(d) > float.MaxValue) throw new JsonException($"The number {d.ToString(CultureInfo.InvariantCulture)} is not a float.");
        return (float)d;
    }

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
    {
        // Must precede the raw write below, which skips validation: NaN or infinity would
        // otherwise go out as text that is not JSON.
        if (!float.IsFinite(value))
            throw new JsonException($"The float {value} has no JSON form.");
        // General form, 7 significant digits: 1.85 rather than 1.8500000238.
        Span<byte> buffer = stackalloc byte[32];
        // The invariant culture keeps the decimal point a point. Seven digits with sign, point and
        // exponent, such as -1.234567E-38, fit well within the 32 bytes.
        value.TryFormat(buffer, out var written, "G7", CultureInfo.InvariantCulture);
        writer.WriteRawValue(buffer[..written], skipInputValidation: true);
    }
}

internal sealed class WireDoubleConverter : JsonConverter<double>
{
    public override bool HandleNull => true;

    public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        ReadReal(ref reader, "a double");

    public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options)
    {
        if (!double.IsFinite(value))
            throw new JsonException($"The double {value} has no JSON form.");
        writer.WriteNumberValue(value);
    }

    /// <summary>
    /// The real-number counterpart of ReadInteger, shared with WireSingleConverter. Text is parsed
    /// with the invariant culture and without thousands separators, so "1.5" gives 1.5, while
    /// "1,5", "abc" and "Infinity" give 0.
    /// </summary>
    internal static double ReadReal(ref Utf8JsonReader reader, string target) =>
        reader.TokenType switch
        {
            JsonTokenType.Number => reader.GetDouble(),
            JsonTokenType.String => double.TryParse(reader.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? d : 0,
            JsonTokenType.Null or JsonTokenType.False => 0,
            JsonTokenType.True => 1,
            _ => throw WireText.Unexpected(reader.TokenType, target),
        };
}

internal sealed class WireBooleanConverter : JsonConverter<bool>
{
    public override bool HandleNull => true;

    public override bool Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.True:
                return true;
            case JsonTokenType.False:
            case JsonTokenType.Null:
                return false;
            case JsonTokenType.Number:
                // Any number other than zero counts as true, so 2 is true and 0.0 is false.
                return reader.GetDouble() != 0;
            case JsonTokenType.String:
                var text = reader.GetString()?.Trim();
                if (bool.TryParse(text, out var b))
                    return b;
                // Text that is neither "true" nor "false" in any letter case is tried as a number:
                // "1" gives true, "0" and "yes" give false.
                return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d != 0;
            default:
                throw WireText.Unexpected(reader.TokenType, "a bool");
        }
    }

    public override void Write(Utf8JsonWriter writer, bool value, JsonSerializerOptions options) =>
        writer.WriteBooleanValue(value);
}

/// <summary>ISO 8601 dates as UTC; a text without offset is taken as UTC.</summary>
internal sealed class WireDateTimeConverter : JsonConverter<DateTime>
{
    public override bool HandleNull => true;

    public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                if (reader.TryGetDateTime(out var date))
                {
                    // Kind is Local only when the text carried a numeric offset. With "Z" or no
                    // offset the clock time is already the UTC one, so only the label is set.
                    if (date.Kind != DateTimeKind.Local)
                        return DateTime.SpecifyKind(date, DateTimeKind.Utc);
                    // Reads the text again with its own offset, so the result does not pass
                    // through this machine's time zone: 12:00+02:00 gives 10:00 UTC.
                    if (reader.TryGetDateTimeOffset(out var withOffset))
                        return withOffset.UtcDateTime;
                }
                // Takes date forms the strict ISO reader rejects, under the same UTC rule. Text
                // that is no date gives the default DateTime, not an error.
                return DateTime.TryParse(reader.GetString(), CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var parsed)
                    ? parsed
                    : default;
            case JsonTokenType.Null:
            // A number is not interpreted as a timestamp; it gives the default date, as null does.
            // A boolean is refused, unlike in the numeric converters.
            case JsonTokenType.Number:
                return default;
            default:
                throw WireText.Unexpected(reader.TokenType, "a date");
        }
    }

    public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options)
    {
        // Only a Local value is shifted. An Unspecified one is taken to be UTC already, so 12:00
        // goes out as 12:00Z.
        var utc = value.Kind == DateTimeKind.Local ? value.ToUniversalTime() : DateTime.SpecifyKind(value, DateTimeKind.Utc);
        writer.WriteStringValue(utc);
    }
}

/// <summary>Any JSON value, kept as parsed text and written back unchanged.</summary>
internal sealed class WireJsonElementConverter : JsonConverter<JsonElement>
{
    /// <summary>
    /// Keeps a null as an element of kind Null, which is written back as null.
    /// </summary>
    public override bool HandleNull => true;

    public override JsonElement Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        JsonElement.ParseValue(ref reader);

    public override void Write(Utf8JsonWriter writer, JsonElement value, JsonSerializerOptions options)
    {
        // A default JsonElement, such as a member that was never set, holds no value, and WriteTo
        // would throw on it.
        if (value.ValueKind == JsonValueKind.Undefined)
            writer.WriteNullValue();
        else
            value.WriteTo(writer);
    }
}

internal sealed class WireEnumConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    /// <summary>
    /// A converter is typed to one enum, so the generic type is closed over the requested enum at
    /// run time. It needs the parameterless constructor that WireEnumConverter has implicitly.
    /// </summary>
    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(WireEnumConverter<>).MakeGenericType(typeToConvert))!;
}

/// <summary>Enumerations travel as their integers; a name or a numeric text is accepted on read.</summary>
internal sealed class WireEnumConverter<TEnum> : JsonConverter<TEnum> where TEnum : struct, Enum
{
    /// <summary>
    /// Worked out once per enum type; it selects the integer width used by ToInt64 and FromInt64.
    /// </summary>
    private static readonly TypeCode Underlying = Type.GetTypeCode(Enum.GetUnderlyingType(typeof(TEnum)));

    public override bool HandleNull => true;

    /// <summary>
    /// Integers are not checked against the declared names: 99 read as a BetStatus gives a
    /// BetStatus of 99, so code that switches on an enum needs a default case.
    /// </summary>
    public override TEnum Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            var text = reader.GetString();
            // A numeric text follows the number rule; a name is looked up.
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d))
                return FromInt64(WireInt64Converter.ReadInteger(ref reader, long.MinValue, long.MaxValue, typeof(TEnum).Name));
            // For BetStatus, "won" gives Won and an unknown name gives the zero value,
            // NotResulted. The numeric test comes first so that "2.5" is refused and not taken for
            // an unknown name.
            if (Enum.TryParse<TEnum>(text, ignoreCase: true, out var named))
                return named;
            return default;
        }
        return FromInt64(WireInt64Converter.ReadInteger(ref reader, long.MinValue, long.MaxValue, typeof(TEnum).Name));
    }

    public override void Write(Utf8JsonWriter writer, TEnum value, JsonSerializerOptions options)
    {
        // Handled apart because a value above long.MaxValue would come out negative through
        // ToInt64.
        if (Underlying == TypeCode.UInt64)
            writer.WriteNumberValue(Unsafe.As<TEnum, ulong>(ref value));
        else
            writer.WriteNumberValue(ToInt64(value));
    }

    /// <summary>
    /// Reinterprets the enum's bytes as its underlying integer, without boxing. Each arm must match
    /// the enum's real width, or bytes outside the value would be read.
    /// </summary>
    private static long ToInt64(TEnum value) => Underlying switch
    {
        TypeCode.SByte => Unsafe.As<TEnum, sbyte>(ref value),
        TypeCode.Byte => Unsafe.As<TEnum, byte>(ref value),
        TypeCode.Int16 => Unsafe.As<TEnum, short>(ref value),
        TypeCode.UInt16 => Unsafe.As<TEnum, ushort>(ref value),
        TypeCode.Int32 => Unsafe.As<TEnum, int>(ref value),
        TypeCode.UInt32 => Unsafe.As<TEnum, uint>(ref value),
        _ => Unsafe.As<TEnum, long>(ref value),
    };

    private static TEnum FromInt64(long value)
    {
        // The reverse of ToInt64: the value is first cast to a local of the enum's own width,
        // because Unsafe.As reinterprets a reference and does no conversion. The default arm
        // serves the 8-byte types.
        switch (Underlying)
        {
            case TypeCode.SByte: { var v = (sbyte)value; return Unsafe.As<sbyte, TEnum>(ref v); }
            case TypeCode.Byte: { var v = (byte)value; return Unsafe.As<byte, TEnum>(ref v); }
            case TypeCode.Int16: { var v = (short)value; return Unsafe.As<short, TEnum>(ref v); }
            case TypeCode.UInt16: { var v = (ushort)value; return Unsafe.As<ushort, TEnum>(ref v); }
            case TypeCode.Int32: { var v = (int)value; return Unsafe.As<int, TEnum>(ref v); }
            case TypeCode.UInt32: { var v = (uint)value; return Unsafe.As<uint, TEnum>(ref v); }
            default: return Unsafe.As<long, TEnum>(ref value);
        }
    }
}
