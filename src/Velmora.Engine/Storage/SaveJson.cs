using System.Collections;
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
            if (field.IsInitOnly && !field.FieldType.IsValueType)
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
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!IsStored(field))
            {
                continue;
            }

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
