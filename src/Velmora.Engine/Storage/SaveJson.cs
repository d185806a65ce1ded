using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Velmora.Engine.Storage;

/// <summary>
/// The JSON rules of every save file: records are plain classes whose public fields are the stored
/// members, written in declaration order (base class first), without whitespace, enums as numbers,
/// floats in their shortest exact form, a string never set written as "". Properties (computed
/// values and accessors), fields marked [NonSerialized] or [JsonIgnore], and date-time values are
/// run-time state and are not written. Reading ignores unknown members, keeps field defaults for
/// absent ones, and afterwards fills in every list and nested record left empty.
/// </summary>
public static class SaveJson
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fillableFields = new();

    /// <summary>The one shared, read-only options object.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static string Serialize(object value, Type type) => JsonSerializer.Serialize(value, type, Options);

    /// <summary>Parses <paramref name="json"/>; "null" or a missing root gives a fresh record.</summary>
    public static T Deserialize<T>(string json)
        where T : class, new()
    {
        var value = JsonSerializer.Deserialize<T>(json, Options) ?? new T();
        FillMissing(value);
        return value;
    }

    /// <summary>
    /// Reads a document that must have the shape of <typeparamref name="T"/>: a member that no
    /// record of it has, a member given twice, or more than <paramref name="maxRecords"/> records in
    /// all make the document unreadable (false and the reason) instead of being ignored, because
    /// such a document is a damaged file, and reading it leniently would lose what it holds. Lists
    /// longer than their <see cref="SaveLimitAttribute"/> keep their limit; each cut is added to
    /// <paramref name="notes"/>. Absent members keep their defaults, as in <see cref="Deserialize{T}"/>.
    /// Never throws for any text.
    /// </summary>
    public static bool TryReadChecked<T>(string json, int maxRecords, List<string> notes, out T value, out string error)
        where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(notes);
        value = new T();
        try
        {
            var utf8 = System.Text.Encoding.UTF8.GetBytes(json);
            var found = new List<string>();
            if (!SaveJsonShape.Check(utf8, typeof(T), maxRecords, found, out error))
            {
                return false;
            }

            var read = JsonSerializer.Deserialize<T>(utf8, Options);
            if (read is null)
            {
                error = "the document is null";
                return false;
            }

            FillMissing(read);
            notes.AddRange(found);
            value = read;
            return true;
        }
        catch (Exception ex)
        {
            // Wrong kinds of value, numbers out of range, and anything else the text can cause.
            error = $"the document cannot be read as {typeof(T).Name} ({ex.GetType().Name}: {ex.Message})";
            return false;
        }
    }

    /// <summary>
    /// Whether <paramref name="written"/> holds every value of <paramref name="original"/>: each of
    /// its members with an equal value (numbers compared as the stored 32-bit values), each list
    /// with the same entries. Members only <paramref name="written"/> has (defaults of members the
    /// original lacked) do not count. False when either text is not JSON.
    /// </summary>
    public static bool Keeps(string original, string written)
    {
        ArgumentNullException.ThrowIfNull(original);
        ArgumentNullException.ThrowIfNull(written);
        if (string.Equals(original, written, StringComparison.Ordinal))
        {
            // A file this game wrote reads back to the very same text.
            return true;
        }

        try
        {
            var options = new JsonDocumentOptions { MaxDepth = 128 };
            using var a = JsonDocument.Parse(original, options);
            using var b = JsonDocument.Parse(written, options);
            return Keeps(a.RootElement, b.RootElement);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool Keeps(JsonElement original, JsonElement written)
    {
        if (original.ValueKind != written.ValueKind)
        {
            return false;
        }

        switch (original.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var member in original.EnumerateObject())
                {
                    if (!written.TryGetProperty(member.Name, out var kept) || !Keeps(member.Value, kept))
                    {
                        return false;
                    }
                }

                return true;
            case JsonValueKind.Array:
                if (original.GetArrayLength() != written.GetArrayLength())
                {
                    return false;
                }

                using (var left = original.EnumerateArray())
                using (var right = written.EnumerateArray())
                {
                    while (left.MoveNext() && right.MoveNext())
                    {
                        if (!Keeps(left.Current, right.Current))
                        {
                            return false;
                        }
                    }
                }

                return true;
            case JsonValueKind.Number:
                if (original.TryGetInt64(out var x) && written.TryGetInt64(out var y))
                {
                    return x == y;
                }

                // Stored floats are 32-bit: "1.10000002" and "1.1" are the same value.
                return original.TryGetDouble(out var p) && written.TryGetDouble(out var q) && (p == q || (float)p == (float)q);
            case JsonValueKind.String:
                return original.GetString() == written.GetString();
            default:
                return true;
        }
    }

    /// <summary>
    /// Gives every null list, array, nested record and string reachable through public fields a
    /// fresh empty value, so code after a load never meets a hole. A record type already being
    /// filled higher up the same path is left null, so self-nesting records do not recurse forever.
    /// </summary>
    public static void FillMissing(object? root)
    {
        if (root is null)
        {
            return;
        }

        var visited = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var creating = new HashSet<Type>();
        Fill(root, visited, creating);
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(KeepStoredFieldsOnly);

        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            PropertyNamingPolicy = null,
            PropertyNameCaseInsensitive = false,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            // Save files are never embedded in a web page, so names like "Zoë" stay readable.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = resolver,
            MaxDepth = 128,
        };
        options.Converters.Add(new NullAsEmptyStringConverter());
        options.MakeReadOnly();
        return options;
    }

    private static void KeepStoredFieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        var kept = info.Properties
            .Where(p => p.AttributeProvider is FieldInfo field && IsStored(field))
            .OrderBy(p => Depth(((FieldInfo)p.AttributeProvider!).DeclaringType))
            .ThenBy(p => ((FieldInfo)p.AttributeProvider!).MetadataToken)
            .ToList();

        info.Properties.Clear();
        foreach (var property in kept)
        {
            var field = (FieldInfo)property.AttributeProvider!;
            var limit = field.GetCustomAttribute<SaveLimitAttribute>();
            if (limit != null)
            {
                if (!field.FieldType.IsGenericType || field.FieldType.GetGenericTypeDefinition() != typeof(List<>) || field.IsInitOnly)
                {
                    throw new InvalidOperationException($"{field.DeclaringType?.Name}.{field.Name}: a save limit belongs on a settable List<T> field");
                }

                var converter = typeof(LimitedListConverter<>).MakeGenericType(field.FieldType.GetGenericArguments()[0]);
                property.CustomConverter = (JsonConverter)Activator.CreateInstance(converter, limit)!;
            }
            else if (field.IsInitOnly && !field.FieldType.IsValueType)
            {
                // A nested record created with its owner and never replaced: read into it.
                property.ObjectCreationHandling = JsonObjectCreationHandling.Populate;
            }

            info.Properties.Add(property);
        }
    }

    private static bool IsStored(FieldInfo field) =>
        field.IsPublic
        && !field.IsStatic
        && !field.IsDefined(typeof(NonSerializedAttribute), inherit: false)
        && field.GetCustomAttribute<JsonIgnoreAttribute>() is null
        && field.FieldType != typeof(DateTime)
        && field.FieldType != typeof(DateTimeOffset)
        && field.FieldType != typeof(DateTime?)
        && field.FieldType != typeof(DateTimeOffset?);

    private static int Depth(Type? type)
    {
        var depth = 0;
        for (var t = type?.BaseType; t != null; t = t.BaseType)
        {
            depth++;
        }

        return depth;
    }

    private static void Fill(object node, HashSet<object> visited, HashSet<Type> creating)
    {
        if (!visited.Add(node))
        {
            return;
        }

        var type = node.GetType();
        if (node is IList list)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var item = list[i];
                if (item != null && IsRecordType(item.GetType()))
                {
                    Fill(item, visited, creating);
                    if (item.GetType().IsValueType && !list.IsReadOnly)
                    {
                        // A struct element is a copy: put the filled one back.
                        list[i] = item;
                    }
                }
            }

            return;
        }

        if (!IsRecordType(type))
        {
            return;
        }

        creating.Add(type);
        foreach (var field in s_fillableFields.GetOrAdd(type, FindFillableFields))
        {
            var value = field.GetValue(node);
            if (value is null)
            {
                value = CreateEmpty(field.FieldType, creating);
                if (value is null)
                {
                    continue;
                }

                field.SetValue(node, value);
            }

            if (field.FieldType.IsValueType && IsRecordType(field.FieldType))
            {
                // A nested struct is a copy: fill it, then store it back.
                Fill(value, visited, creating);
                field.SetValue(node, value);
            }
            else if (!field.FieldType.IsValueType)
            {
                Fill(value, visited, creating);
            }
        }

        creating.Remove(type);
    }

    /// <summary>
    /// The stored fields that can hold a hole: references (lists, records, strings) and nested
    /// structs. Numbers, flags and enums never need filling, so they are not even read (which
    /// would box each one).
    /// </summary>
    private static FieldInfo[] FindFillableFields(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => IsStored(f) && (!f.FieldType.IsValueType || IsRecordType(f.FieldType)))
            .ToArray();

    private static object? CreateEmpty(Type type, HashSet<Type> creating)
    {
        if (type == typeof(string))
        {
            return string.Empty;
        }

        if (type.IsArray)
        {
            return Array.CreateInstance(type.GetElementType()!, 0);
        }

        if (type.IsAbstract || type.IsInterface || creating.Contains(type) || (!IsRecordType(type) && !typeof(IList).IsAssignableFrom(type)))
        {
            return null;
        }

        return type.GetConstructor(Type.EmptyTypes) is null ? null : Activator.CreateInstance(type);
    }

    /// <summary>Our own plain records: not framework types, not primitives, not delegates.</summary>
    private static bool IsRecordType(Type type) =>
        !type.IsPrimitive
        && !type.IsEnum
        && !type.IsPointer
        && type != typeof(string)
        && type != typeof(decimal)
        && !typeof(Delegate).IsAssignableFrom(type)
        && !typeof(IEnumerable).IsAssignableFrom(type)
        && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    /// <summary>A string that was never set is written as "" and read back as "".</summary>
    private sealed class NullAsEmptyStringConverter : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Null ? string.Empty : reader.GetString() ?? string.Empty;

        public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value ?? string.Empty);
    }
}
