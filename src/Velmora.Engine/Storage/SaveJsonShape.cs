/*
 * Walks the UTF-8 text of a save with a Utf8JsonReader, before SaveJson deserializes it, and
 * decides whether it fits the expected record types. Check starts a fresh Walk, whose Value picks
 * a branch by the shape of the expected type and recurses through Record and List, all moving one
 * reader passed by reference. A false result unwinds the whole recursion and leaves its reason in
 * Error. Shapes come from SaveJson.Options, so this check and the serializer agree on member
 * names. Notes reach the caller only when the whole document passes.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Velmora.Engine.Storage;

/// <summary>
/// The check a save document passes before it is built into records: one walk over the text,
/// led by the record types, that refuses a document of another shape (a member no record has, a
/// member twice, more records in all than a save can hold) and notes every list longer than its
/// <see cref="SaveLimitAttribute"/>, without building anything. Records are counted as they will
/// be once loaded: an object, each list, and each default record that fills a member the text
/// leaves out, so "{}" counts for every record it will become.
/// </summary>
internal static class SaveJsonShape
{
    /// <summary>
    /// Lower than the 128 levels of SaveJson.Options, so deeper text is refused here by the
    /// reader's JsonException. It also bounds how far Value, Record and List recurse.
    /// </summary>
    private const int MaxDepth = 64;

    private static readonly ConcurrentDictionary<Type, Shape> s_shapes = new();
    /// <summary>
    /// Holds only costs worked out from an empty filling set. A cost found partway down a path
    /// depends on the types above it, so it is not cached.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, int> s_defaultCosts = new();

    private enum Kind
    {
        /// <summary>
        /// Whatever the serializer sees as neither object, list nor dictionary, such as numbers,
        /// enums and strings.
        /// </summary>
        Value,
        Record,
        List,
        Map,
    }

    public static bool Check(ReadOnlySpan<byte> utf8, Type root, int maxRecords, List<string> notes, out string error)
    {
        var walk = new Walk(maxRecords);
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = MaxDepth });
        try
        {
            if (!reader.Read())
            {
                error = "the document is empty";
                return false;
            }

            // Value accepts null for every type, so without this test the text "null" would pass
            // as a record.
            if (Of(root).Kind == Kind.Record && reader.TokenType != JsonTokenType.StartObject)
            {
                error = $"the document is not a {root.Name} record";
                return false;
            }

            if (!walk.Value(ref reader, root, null, root.Name))
            {
                // Error is set by now, because each false from Value starts in Fail.
                error = walk.Error!;
                return false;
            }

            // Reading on makes the reader refuse any text after the document.
            if (reader.Read())
            {
                error = "more text follows the document";
                return false;
            }
        }
        catch (JsonException ex)
        {
            error = "the document is not valid JSON: " + ex.Message;
            return false;
        }

        walk.AddNotes(notes);
        error = string.Empty;
        return true;
    }

    /// <summary>
    /// Nullable types are unwrapped before the lookup, so int? and int share one shape.
    /// </summary>
    private static Shape Of(Type type) => s_shapes.GetOrAdd(Nullable.GetUnderlyingType(type) ?? type, Build);

    /// <summary>How many objects a member left out of the text becomes once loaded (see <see cref="SaveJson.FillMissing"/>).</summary>
    private static int DefaultCost(Type type) => s_defaultCosts.GetOrAdd(Nullable.GetUnderlyingType(type) ?? type, t => DefaultCost(t, []));

    /// <summary>
    /// Counts a record as 1 plus the cost of its members; a list costs 1 because it is created
    /// empty, and a plain value costs 0. A record with a string, a list and a nested record that
    /// holds one list costs 1 + 0 + 1 + (1 + 1) = 4.
    /// </summary>
    private static int DefaultCost(Type type, HashSet<Type> filling)
    {
        var shape = Of(type);
        if (shape.Kind is Kind.List or Kind.Map)
        {
            return 1;
        }

        // A record nested in itself is left empty by the filler.
        if (shape.Kind != Kind.Record || !filling.Add(type))
        {
            return 0;
        }

        var cost = 1;
        foreach (var member in shape.Members!.Values)
        {
            cost += DefaultCost(Nullable.GetUnderlyingType(member.Type) ?? member.Type, filling);
        }

        // The set holds only the types on the current path. Removing this one lets two sibling
        // fields of the same record type both be counted.
        filling.Remove(type);
        return cost;
    }

    private static Shape Build(Type type)
    {
        // SaveJson has already cut these properties down to the stored fields, so a computed
        // property or a [NonSerialized] field found in the text is an unknown member.
        var info = SaveJson.Options.GetTypeInfo(type);
        switch (info.Kind)
        {
            case JsonTypeInfoKind.Object:
                var members = new Dictionary<string, Member>(StringComparer.Ordinal);
                foreach (var property in info.Properties)
                {
                    var limit = (property.AttributeProvider as FieldInfo)?.GetCustomAttribute<SaveLimitAttribute>();
                    // The count is read before the insertion, so indexes run from 0 in property
                    // order; Record uses them as bit positions.
                    members[property.Name] = new Member(members.Count, property.PropertyType, limit, type.Name + "." + property.Name);
                }

                return new Shape(Kind.Record, members, null);
            case JsonTypeInfoKind.Enumerable:
                return new Shape(Kind.List, null, info.ElementType);
            case JsonTypeInfoKind.Dictionary:
                return new Shape(Kind.Map, null, info.ElementType);
            default:
                return new Shape(Kind.Value, null, null);
        }
    }

    private sealed record Member(int Index, Type Type, SaveLimitAttribute? Limit, string Path);

    private sealed record Shape(Kind Kind, Dictionary<string, Member>? Members, Type? Element)
    {
        /// <summary>
        /// Finds a member from a span of characters without allocating a string for the name. The
        /// dictionary needs a comparer that also takes spans, as StringComparer.Ordinal does;
        /// shapes without members get an empty one.
        /// </summary>
        public Dictionary<string, Member>.AlternateLookup<ReadOnlySpan<char>> Lookup { get; } =
            (Members ?? new Dictionary<string, Member>(StringComparer.Ordinal)).GetAlternateLookup<ReadOnlySpan<char>>();
    }

    private sealed class Walk(int maxRecords)
    {
        // Lists past their limit, by member: how many lists and the longest one.
        private readonly Dictionary<string, (int Lists, int Longest, SaveLimitAttribute Limit)> _long = new(StringComparer.Ordinal);
        private int _records;

        public string? Error { get; private set; }

        /// <summary>
        /// Expects the reader on the first token of the value and, on success, leaves it on the
        /// last, so the caller's next Read lands on what follows. A null is not counted here;
        /// Record adds what will fill a null member.
        /// </summary>
        public bool Value(ref Utf8JsonReader reader, Type type, Member? member, string where)
        {
            if (reader.TokenType == JsonTokenType.Null)
            {
                return true;
            }

            var shape = Of(type);
            switch (shape.Kind)
            {
                case Kind.Record when reader.TokenType == JsonTokenType.StartObject:
                    return Record(ref reader, type, shape);
                case Kind.List when reader.TokenType == JsonTokenType.StartArray:
                    return List(ref reader, shape.Element!, member, where);
                case Kind.Map when reader.TokenType == JsonTokenType.StartObject:
                    while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                    {
                        reader.Read();
                        if (!Value(ref reader, shape.Element!, null, where))
                        {
                            return false;
                        }
                    }

                    return true;
                case Kind.Value:
                    // A number, string or flag; a value of the wrong kind is refused when it is built.
                    reader.Skip();
                    return true;
                default:
                    return Fail($"{where} holds a {reader.TokenType} where a {type.Name} belongs");
            }
        }

        public void AddNotes(List<string> notes)
        {
            foreach (var (path, (lists, longest, limit)) in _long)
            {
                var kept = limit.KeepNewest ? "newest" : "first";
                notes.Add(lists == 1
                    ? $"{path}: a list of {longest} entries, more than {limit.MaxItems}; the {kept} {limit.MaxItems} were kept"
                    : $"{path}: {lists} lists of up to {longest} entries, more than {limit.MaxItems}; the {kept} {limit.MaxItems} of each were kept");
            }
        }

        private bool Record(ref Utf8JsonReader reader, Type type, Shape shape)
        {
            if (!Count(1))
            {
                return false;
            }

            // Members 0 to 63 are marked as bits, which needs no allocation; the set is created
            // only when a member with index 64 or higher turns up.
            ulong seen = 0;
            HashSet<int>? seenMore = null;
            var given = 0; // members with a value other than null: they are counted as they are walked
            var givenCost = 0;
            Span<char> name = stackalloc char[64];
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                Member? member;
                string? longName = null;
                // The length is in bytes of escaped text, and unescaping never yields more
                // characters than that, so a name that passes this test fits the buffer.
                if (reader.HasValueSequence || reader.ValueSpan.Length > name.Length)
                {
                    longName = reader.GetString()!;
                    shape.Members!.TryGetValue(longName, out member);
                }
                else
                {
                    var length = reader.CopyString(name);
                    shape.Lookup.TryGetValue(name[..length], out member);
                }

                if (member is null)
                {
                    return Fail($"{type.Name} has no member '{longName ?? reader.GetString()}'");
                }

                var first = member.Index < 64 ? (seen & (1UL << member.Index)) == 0 : (seenMore ??= []).Add(member.Index);
                if (!first)
                {
                    return Fail($"{member.Path} appears twice");
                }

                if (member.Index < 64)
                {
                    seen |= 1UL << member.Index;
                }

                reader.Read();
                if (reader.TokenType != JsonTokenType.Null)
                {
                    given++;
                    givenCost += DefaultCost(member.Type);
                }

                if (!Value(ref reader, member.Type, member, member.Path))
                {
                    return false;
                }
            }

            // What the filler will add for the members left out or null.
            var filled = Math.Max(0, DefaultCost(type) - 1 - givenCost);
            // With a default cost of 4, "{}" adds 3 to the 1 counted on entry. If a list costing 1
            // was given, it counted itself and only 2 are added. Max is needed because a given
            // self-nested record has a cost of its own, while the default cost of its owner holds
            // 0 for it.
            return given == shape.Members!.Count || Count(filled);
        }

        private bool Count(int records)
        {
            // The total runs over the whole document and never goes down; exactly maxRecords still
            // passes.
            _records += records;
            return _records <= maxRecords || Fail($"the document holds more than {maxRecords} records");
        }

        private bool List(ref Utf8JsonReader reader, Type element, Member? member, string where)
        {
            if (!Count(1))
            {
                return false;
            }

            var limit = member?.Limit;
            var max = limit?.MaxItems ?? int.MaxValue;
            var skipFirst = 0;
            if (limit is { KeepNewest: true })
            {
                // The reader is a struct, so this copy can run ahead to count the entries while
                // the real one stays at the start of the list. With 12 entries and a limit of 10,
                // skipFirst becomes 2.
                var probe = reader;
                var total = 0;
                while (probe.Read() && probe.TokenType != JsonTokenType.EndArray)
                {
                    probe.Skip();
                    total++;
                }

                skipFirst = Math.Max(0, total - max);
            }

            var count = 0;
            var walked = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                // Only entries that will be kept are checked and counted as records. Passing null
                // as the member means a list directly inside this one has no limit of its own.
                if (count >= skipFirst && walked < max)
                {
                    walked++;
                    if (!Value(ref reader, element, null, where))
                    {
                        return false;
                    }
                }
                else
                {
                    // Past the limit: skipped here exactly as the reader will skip it.
                    reader.Skip();
                }

                count++;
            }

            if (limit != null && count > max)
            {
                // A first cut starts from the default (0, 0), so lists of 12 and 15 entries under
                // one member end as 2 lists, longest 15.
                _long.TryGetValue(member!.Path, out var seen);
                _long[member.Path] = (seen.Lists + 1, Math.Max(seen.Longest, count), limit);
            }

            return true;
        }

        /// <summary>
        /// Returns false so that callers can record the reason and stop in one expression.
        /// </summary>
        private bool Fail(string reason)
        {
            Error = reason;
            return false;
        }
    }
}
