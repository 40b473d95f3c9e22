/*
 * Maps record classes to JSON objects through their public fields. The factory accepts a type and
 * creates its WireRecordConverter, which on first use builds a Layout from the fields that
 * WireMembers.Discover finds. Each field becomes a WireMember holding a compiled getter and setter
 * and the converter for the field's type. Reading matches each JSON name to a member and lets that
 * member fill the new record; writing walks the members in layout order. The order of the layout
 * therefore fixes the output and also drives the fast path on read.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quorvane.Protocol;

/// <summary>Picks the plain record classes: public fields, parameterless constructor, not a collection.</summary>
internal sealed class WireRecordConverterFactory : JsonConverterFactory
{
    /// <summary>
    /// Collections, strings and System types are left to other converters. GetConstructor finds
    /// public constructors only, so a class whose parameterless constructor is not public is not
    /// taken here.
    /// </summary>
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.IsClass
        && !typeToConvert.IsAbstract
        && !typeToConvert.IsArray
        && typeToConvert != typeof(string)
        && typeToConvert != typeof(object)
        && !typeof(IEnumerable).IsAssignableFrom(typeToConvert)
        && !(typeToConvert.Namespace ?? "").StartsWith("System", StringComparison.Ordinal)
        && !typeToConvert.IsDefined(typeof(CompilerGeneratedAttribute), false)
        && !typeToConvert.IsDefined(typeof(JsonConverterAttribute), false)
        && typeToConvert.GetConstructor(Type.EmptyTypes) is not null;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(WireRecordConverter<>).MakeGenericType(typeToConvert))!;
}

/// <summary>
/// Reads and writes one record class field by field. Names match exactly first, then ignoring case,
/// so a record may hold two members that differ only in case.
/// </summary>
internal sealed class WireRecordConverter<T> : JsonConverter<T> where T : class
{
    /// <summary>
    /// Compiled once per record type, so creating a record costs a delegate call instead of
    /// reflection.
    /// </summary>
    private static readonly Func<T> Create =
        Expression.Lambda<Func<T>>(Expression.New(typeof(T))).Compile();

    /// <summary>
    /// Built on first use because it needs the options, which the constructor does not get. The
    /// layout stays tied to the first options passed in. Threads that race here may each build one,
    /// with the same content.
    /// </summary>
    private Layout? _layout;

    public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException($"Expected a JSON object for {typeof(T).Name}, found {reader.TokenType}.");

        var layout = _layout ??= new Layout(options);
        var members = layout.Members;
        var record = Create();
        // Index of the member expected next. With members a, b, c and the text order a, c, b: a
        // matches at 0, c is looked up and moves this to 3, then b is looked up and moves it back
        // to 2.
        var next = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            WireMember<T>? member;
            // Answers usually come in declaration order: try the expected member without allocating.
            if (next < members.Length && reader.ValueTextEquals(members[next].Utf8Name))
            {
                member = members[next++];
            }
            else
            {
                var index = layout.Find(ref reader);
                member = index >= 0 ? members[index] : null;
                // An unknown name leaves the expected index alone, so the known names after it can
                // still match without a lookup.
                if (index >= 0)
                    next = index + 1;
            }

            // The name must be matched before this step, which moves the reader from the name to
            // its value. Skip then passes over a whole object or array, so nested names are not
            // mistaken for members of this record.
            reader.Read();
            if (member is null)
                reader.Skip();
            else
                member.Read(ref reader, record, options);
        }
        // The reader now stands on the closing brace, where the serializer expects a converter to
        // stop. Members absent from the text keep what the constructor gave them, and a repeated
        // name overwrites the earlier value.
        return record;
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        var layout = _layout ??= new Layout(options);
        writer.WriteStartObject();
        foreach (var member in layout.Members)
        {
            writer.WritePropertyName(member.EncodedName);
            member.Write(writer, value, options);
        }
        writer.WriteEndObject();
    }

    private sealed class Layout
    {
        public readonly WireMember<T>[] Members;
        /// <summary>
        /// Alternate lookups search the string-keyed dictionaries with a span, so finding a short
        /// name allocates no string.
        /// </summary>
        private readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> _exact;
        private readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> _ignoreCase;

        public Layout(JsonSerializerOptions options)
        {
            Members = WireMembers.Discover<T>(options);
            var exact = new Dictionary<string, int>(StringComparer.Ordinal);
            var ignoreCase = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
            for (var i = 0; i < Members.Length; i++)
            {
                // Field names are already unique here, but JsonPropertyName can still give two
                // fields the same wire name.
                if (!exact.TryAdd(Members[i].Name, i))
                    throw new InvalidOperationException($"{typeof(T).Name} has two members named \"{Members[i].Name}\".");
                ignoreCase.TryAdd(Members[i].Name, i); // first declared wins among case variants
            }
            _exact = exact.GetAlternateLookup<ReadOnlySpan<char>>();
            _ignoreCase = ignoreCase.GetAlternateLookup<ReadOnlySpan<char>>();
        }

        public int Find(ref Utf8JsonReader reader)
        {
            // Counts UTF-8 bytes, which is never less than the number of chars after decoding, so
            // the buffer below is large enough. The limit of 256 keeps a long name from the wire
            // off the stack.
            var length = reader.HasValueSequence ? checked((int)reader.ValueSequence.Length) : reader.ValueSpan.Length;
            if (length > 256)
                return Find(reader.GetString().AsSpan());
            Span<char> buffer = stackalloc char[length];
            var written = reader.CopyString(buffer);
            return Find(buffer[..written]);
        }

        /// <summary>
        /// With members "id" and "ID", the text "ID" finds the second exactly, while "Id" falls
        /// back to whichever was declared first. Gives -1 when neither table has the name.
        /// </summary>
        private int Find(ReadOnlySpan<char> name) =>
            _exact.TryGetValue(name, out var index) || _ignoreCase.TryGetValue(name, out index) ? index : -1;
    }
}

/// <summary>
/// Hides the field's type, so that members of different types fit in one array.
/// </summary>
internal abstract class WireMember<TOwner>
{
    protected WireMember(string name, JsonSerializerOptions options)
    {
        Name = name;
        // Escaped once here for writing. Utf8Name stays unescaped because ValueTextEquals compares
        // against the unescaped text.
        EncodedName = JsonEncodedText.Encode(name, options.Encoder);
        Utf8Name = System.Text.Encoding.UTF8.GetBytes(name);
    }

    public string Name { get; }
    public JsonEncodedText EncodedName { get; }
    public byte[] Utf8Name { get; }

    public abstract void Read(ref Utf8JsonReader reader, TOwner owner, JsonSerializerOptions options);
    public abstract void Write(Utf8JsonWriter writer, TOwner owner, JsonSerializerOptions options);
}

internal sealed class WireMember<TOwner, TField> : WireMember<TOwner>
{
    /// <summary>
    /// True for reference types and nullable value types, whose default is null.
    /// </summary>
    private static readonly bool NullIsDefault = default(TField) is null;
    /// <summary>
    /// A value type or sealed class cannot hold a subclass instance, so Write can skip the runtime
    /// type check for it.
    /// </summary>
    private static readonly bool MayBeDerived =
        !typeof(TField).IsValueType && !typeof(TField).IsSealed;

    private readonly Func<TOwner, TField> _get;
    private readonly Action<TOwner, TField> _set;
    private readonly JsonConverter<TField> _converter;

    public WireMember(FieldInfo field, string name, JsonSerializerOptions options) : base(name, options)
    {
        var owner = Expression.Parameter(typeof(TOwner), "owner");
        var value = Expression.Parameter(typeof(TField), "value");
        var access = Expression.Field(owner, field);
        _get = Expression.Lambda<Func<TOwner, TField>>(access, owner).Compile();
        _set = Expression.Lambda<Action<TOwner, TField>>(Expression.Assign(access, value), owner, value).Compile();
        _converter = (JsonConverter<TField>)options.GetTypeInfo(typeof(TField)).Converter;
    }

    public override void Read(ref Utf8JsonReader reader, TOwner owner, JsonSerializerOptions options)
    {
        // A null goes to the converter only when the field cannot hold null and the converter
        // handles it. An int field thus gets its 0 from WireInt32Converter, and a JsonElement
        // field keeps an element of kind Null.
        if (reader.TokenType == JsonTokenType.Null && (NullIsDefault || !_converter.HandleNull))
        {
            _set(owner, default!);
            return;
        }
        _set(owner, _converter.Read(ref reader, typeof(TField), options)!);
    }

    public override void Write(Utf8JsonWriter writer, TOwner owner, JsonSerializerOptions options)
    {
        var value = _get(owner);
        if (value is null)
            writer.WriteNullValue();
        else if (MayBeDerived && value.GetType() != typeof(TField))
            JsonSerializer.Serialize(writer, value, options.GetTypeInfo(value.GetType()));
        else
            _converter.Write(writer, value, options);
    }
}

internal static class WireMembers
{
    public static WireMember<T>[] Discover<T>(JsonSerializerOptions options)
    {
        var chain = new Stack<Type>();
        // The stack turns the walk from derived to base around, so base class fields come first in
        // the layout.
        for (var t = typeof(T); t is not null && t != typeof(object); t = t.BaseType)
            chain.Push(t);

        var members = new List<WireMember<T>>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var fields = new List<FieldInfo>();
        foreach (var type in chain)
        {
            // Reflection promises no order for GetFields; sorting by metadata token gives
            // declaration order. Read-only fields are left out, as the compiled setter could not
            // assign them.
            fields.AddRange(type
                .GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsInitOnly && !f.IsDefined(typeof(JsonIgnoreAttribute)))
                .OrderBy(f => f.MetadataToken));
        }
        // A field hidden with "new" in a derived class replaces the base one.
        for (var i = fields.Count - 1; i >= 0; i--)
        {
            if (!seen.Add(fields[i].Name))
                fields.RemoveAt(i);
        }
        foreach (var field in fields)
        {
            var name = field.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? field.Name;
            var memberType = typeof(WireMember<,>).MakeGenericType(typeof(T), field.FieldType);
            members.Add((WireMember<T>)Activator.CreateInstance(memberType, field, name, options)!);
        }
        return members.ToArray();
    }
}
