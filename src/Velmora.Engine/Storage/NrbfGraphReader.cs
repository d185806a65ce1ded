using System.Collections;
using System.Formats.Nrbf;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Velmora.Engine.Storage;

/// <summary>
/// Reads an MS-NRBF object graph, as older releases of the game wrote whole records, into our own
/// record types. Members are matched to fields by name; which type to build always comes from our
/// declared field types, never from the type names in the stream, so a file cannot make us create
/// anything we did not ask for. Unknown members are ignored and absent ones keep their defaults.
/// </summary>
public static class NrbfGraphReader
{
    private const int MaxDepth = 64;

    /// <summary>The most elements an array of the stream may declare.</summary>
    public const int MaxArrayLength = 1_000_000;

    public static bool TryRead<T>(ReadOnlySpan<byte> data, out T? value, out string error)
        where T : class
    {
        value = null;
        if (!NrbfEnvelope.HasStreamHeader(data, out error))
        {
            return false;
        }

        try
        {
            using var stream = new MemoryStream(data.ToArray(), writable: false);
            var root = NrbfDecoder.DecodeClassRecord(stream);
            var state = new Dictionary<SerializationRecordId, object>();
            value = (T?)MapRecord(root, typeof(T), state, 0);
            if (value is null)
            {
                error = "the stream's root is empty";
                return false;
            }

            error = string.Empty;
            return true;
        }
        catch (Exception ex)
        {
            // Damage shows as many exception types, a forged count as a failed allocation: all unreadable.
            error = $"the stream is damaged ({ex.GetType().Name}: {ex.Message})";
            value = null;
            return false;
        }
    }

    private static object? MapValue(object? raw, Type target, Dictionary<SerializationRecordId, object> done, int depth)
    {
        if (raw is null)
        {
            return null;
        }

        if (raw is SerializationRecord record)
        {
            return MapRecord(record, target, done, depth);
        }

        var underlying = Nullable.GetUnderlyingType(target) ?? target;
        if (underlying.IsInstanceOfType(raw))
        {
            return raw;
        }

        if (underlying.IsEnum)
        {
            return Enum.ToObject(underlying, Convert.ToInt64(raw, CultureInfo.InvariantCulture));
        }

        if (underlying.IsPrimitive && raw is IConvertible)
        {
            return Convert.ChangeType(raw, underlying, CultureInfo.InvariantCulture);
        }

        if (underlying == typeof(string))
        {
            return Convert.ToString(raw, CultureInfo.InvariantCulture);
        }

        throw new InvalidDataException($"a {raw.GetType().Name} value cannot fill a {target.Name}");
    }

    private static object? MapRecord(SerializationRecord record, Type target, Dictionary<SerializationRecordId, object> done, int depth)
    {
        if (depth > MaxDepth)
        {
            throw new InvalidDataException("the object graph is nested too deeply");
        }

        switch (record.RecordType)
        {
            case SerializationRecordType.ObjectNull:
            case SerializationRecordType.ObjectNullMultiple:
            case SerializationRecordType.ObjectNullMultiple256:
                return null;
        }

        if (record is PrimitiveTypeRecord primitive)
        {
            return MapValue(primitive.Value, target, done, depth);
        }

        var underlying = Nullable.GetUnderlyingType(target) ?? target;
        if (!underlying.IsValueType && done.TryGetValue(record.Id, out var seen) && underlying.IsInstanceOfType(seen))
        {
            return seen;
        }

        if (record is ArrayRecord array)
        {
            return MapArray(array, underlying, done, depth);
        }

        if (record is not ClassRecord classRecord)
        {
            throw new InvalidDataException($"unexpected {record.RecordType} record for a {target.Name}");
        }

        if (underlying.IsEnum)
        {
            // An enum boxed as an object travels as a class with its number in "value__".
            return MapValue(classRecord.GetRawValue("value__"), underlying, done, depth + 1);
        }

        if (IsList(underlying, out var elementType))
        {
            return MapList(classRecord, underlying, elementType, done, depth);
        }

        if (underlying.IsPrimitive || underlying == typeof(string) || underlying.IsAbstract || underlying.IsInterface || underlying == typeof(object))
        {
            throw new InvalidDataException($"a {classRecord.TypeName.Name} record cannot fill a {target.Name}");
        }

        var instance = Create(underlying);
        if (!underlying.IsValueType)
        {
            done[record.Id] = instance;
        }

        var fields = FieldsByStoredName(underlying);
        foreach (var member in classRecord.MemberNames)
        {
            if (!fields.TryGetValue(member, out var field))
            {
                continue;
            }

            var value = MapValue(classRecord.GetRawValue(member), field.FieldType, done, depth + 1);
            if (value is null && field.FieldType.IsValueType && Nullable.GetUnderlyingType(field.FieldType) is null)
            {
                continue;
            }

            field.SetValue(instance, value);
        }

        return instance;
    }

    private static object MapArray(ArrayRecord array, Type target, Dictionary<SerializationRecordId, object> done, int depth)
    {
        Type elementType;
        if (target.IsArray && target.GetArrayRank() == 1)
        {
            elementType = target.GetElementType()!;
        }
        else if (IsList(target, out var listElement))
        {
            elementType = listElement;
        }
        else
        {
            throw new InvalidDataException($"an array cannot fill a {target.Name}");
        }

        var items = RawItems(array);
        var result = Array.CreateInstance(elementType, items.Count);
        done[array.Id] = result;
        for (var i = 0; i < items.Count; i++)
        {
            var value = MapValue(items[i], elementType, done, depth + 1);
            if (value is not null || !elementType.IsValueType)
            {
                result.SetValue(value, i);
            }
        }

        if (target.IsArray)
        {
            return result;
        }

        var list = (IList)Activator.CreateInstance(target)!;
        foreach (var item in result)
        {
            list.Add(item);
        }

        return list;
    }

    private static object MapList(ClassRecord record, Type listType, Type elementType, Dictionary<SerializationRecordId, object> done, int depth)
    {
        // A List<T> is stored as its backing array (with spare capacity) and its element count.
        var list = (IList)Activator.CreateInstance(listType)!;
        done[record.Id] = list;
        var size = record.HasMember("_size") ? record.GetInt32("_size") : int.MaxValue;
        if (!record.HasMember("_items") || record.GetRawValue("_items") is not ArrayRecord items)
        {
            return list;
        }

        var raw = RawItems(items);
        var count = Math.Clamp(size, 0, raw.Count);
        for (var i = 0; i < count; i++)
        {
            var value = MapValue(raw[i], elementType, done, depth + 1);
            if (value is null && elementType.IsValueType)
            {
                value = Activator.CreateInstance(elementType);
            }

            list.Add(value);
        }

        return list;
    }

    private static IReadOnlyList<object?> RawItems(ArrayRecord array)
    {
        if (array.Rank != 1)
        {
            throw new InvalidDataException("only one-dimensional arrays are read");
        }

        // A run of nulls takes five bytes whatever its length, so a small file can declare an
        // array of billions of slots; no list of a save comes near this.
        if (array.Lengths[0] > MaxArrayLength)
        {
            throw new InvalidDataException($"an array of {array.Lengths[0]} elements, more than {MaxArrayLength}");
        }

        // Every one-dimensional array record is an SZArrayRecord<X>; X is a primitive, string,
        // object, or SerializationRecord for arrays of records.
        for (var type = array.GetType(); type != null; type = type.BaseType)
        {
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(SZArrayRecord<>))
            {
                var getArray = type.GetMethod(nameof(SZArrayRecord<int>.GetArray), [typeof(bool)])!;
                var values = (Array)getArray.Invoke(array, [true])!;
                return values.Cast<object?>().ToList();
            }
        }

        throw new InvalidDataException("unsupported array layout");
    }

    private static bool IsList(Type type, out Type elementType)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            elementType = type.GetGenericArguments()[0];
            return true;
        }

        elementType = typeof(object);
        return false;
    }

    private static object Create(Type type)
    {
        if (type.IsValueType)
        {
            return Activator.CreateInstance(type)!;
        }

        // The parameterless constructor sets the defaults that absent members keep.
        return type.GetConstructor(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes) is not null
            ? Activator.CreateInstance(type, nonPublic: true)!
            : RuntimeHelpers.GetUninitializedObject(type);
    }

    /// <summary>
    /// Fields as the binary format names them: the field name, "&lt;Name&gt;k__BackingField" for an
    /// automatic property, "Base+field" for a field declared by a base class.
    /// </summary>
    private static Dictionary<string, FieldInfo> FieldsByStoredName(Type type)
    {
        var fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (field.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                {
                    continue;
                }

                fields.TryAdd(field.Name, field);
                fields.TryAdd(t.Name + "+" + field.Name, field);
            }
        }

        return fields;
    }
}
