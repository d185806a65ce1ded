using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Velmora.Engine.Storage;

namespace Velmora.Game;

/// <summary>
/// The text of a tournament (or scaffold) file. Version 2 keeps every athlete once: the document is
/// <c>{"version":2,"athletes":[...],"entries":[...],"advancements":[...],"data":{...}}</c>: in
/// "data" each entry (in a round's waiting list, a heat, a result) is the number of its record in
/// "entries", each athlete of a loadout the number of its record in "athletes", and the later
/// rounds (which are rounds of tournamentEvents too) are listed by their numbers there in
/// "advancements". A championship holds every athlete in many places (the
/// entry waiting for a round, its heat, its result, the next round), so the first form, which wrote
/// the athlete at each place, grew to megabytes and took tens of milliseconds to store after every
/// heat. Files of the first form (the bare tournament record) are still read; they are written in
/// the new form on the next save.
/// </summary>
public static class TournamentFileFormat
{
    public const int Version = 2;

    private const string Marker = "{\"version\":2,";

    [ThreadStatic]
    private static Pool? t_writing;

    [ThreadStatic]
    private static ArrayBufferWriter<byte>? t_body;

    [ThreadStatic]
    private static ArrayBufferWriter<byte>? t_entries;

    /// <summary>The writer settings of the save files' serialiser (the same escaping, no indenting).</summary>
    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        Encoder = SaveJson.Options.Encoder,
        Indented = SaveJson.Options.WriteIndented,
        SkipValidation = true,
    };

    [ThreadStatic]
    private static List<AthleteData>? t_reading;

    [ThreadStatic]
    private static List<Tournament.AthleteRegistrationData>? t_readingEntries;

    /// <summary>Athletes by number; entries written whole (the "entries" list itself).</summary>
    private static readonly JsonSerializerOptions s_athletes = Create(entries: false);

    /// <summary>Athletes and entries by number (the tournament record).</summary>
    private static readonly JsonSerializerOptions s_pooled = Create(entries: true);

    /// <summary>Writing only: as <see cref="s_athletes"/>, <see cref="s_pooled"/> and the save files' own, long texts from the cache.</summary>
    private static readonly JsonSerializerOptions s_athletesWriting = Create(entries: false, writing: true);

    private static readonly JsonSerializerOptions s_pooledWriting = Create(entries: true, writing: true);

    private static readonly JsonSerializerOptions s_plainWriting = Plain();

    private static JsonSerializerOptions Plain()
    {
        var options = new JsonSerializerOptions(SaveJson.Options);
        options.Converters.Insert(0, new CachedLongText());
        options.MakeReadOnly();
        return options;
    }

    private static JsonSerializerOptions Create(bool entries, bool writing = false)
    {
        var options = new JsonSerializerOptions(SaveJson.Options);
        if (writing)
        {
            options.Converters.Insert(0, new CachedLongText());
        }
        options.Converters.Add(new AthleteReference());
        if (entries)
        {
            options.Converters.Add(new EntryReference());
        }
        options.MakeReadOnly();
        return options;
    }

    /// <summary>The stored text of a tournament: the athletes once, then the tournament pointing at them.</summary>
    public static string Write(Tournament.TournamentData data)
    {
        var output = new ArrayBufferWriter<byte>();
        WriteUtf8(data, output);
        return Encoding.UTF8.GetString(output.WrittenSpan);
    }

    /// <summary>
    /// The stored text of a tournament as UTF-8, straight from the serialiser into
    /// <paramref name="output"/> (a save after every heat writes about a megabyte: no string of it
    /// is made, and the buffers of the parts are kept for the next save).
    /// </summary>
    public static void WriteUtf8(Tournament.TournamentData data, IBufferWriter<byte> output)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(output);
        var pool = new Pool();
        var body = t_body ??= new ArrayBufferWriter<byte>(256 * 1024);
        var entries = t_entries ??= new ArrayBufferWriter<byte>(128 * 1024);
        body.ResetWrittenCount();
        entries.ResetWrittenCount();
        // A later round is also a round of tournamentEvents: it is written there only, and by its
        // number in "advancements".
        var advancements = new List<int>();
        var inline = new List<Tournament.TournamentEventData>();
        foreach (var round in data.roundAdvancements)
        {
            int i = data.tournamentEvents.IndexOf(round);
            if (i >= 0)
            {
                advancements.Add(i);
            }
            else
            {
                inline.Add(round);
            }
        }
        var all = data.roundAdvancements;
        t_writing = pool;
        data.roundAdvancements = inline;
        try
        {
            // The tournament first (it finds the entries and athletes), then the entries whole, their
            // athletes by number (they find the rest of the athletes); written in the other order.
            using (var writer = new Utf8JsonWriter(body, s_writerOptions))
            {
                JsonSerializer.Serialize(writer, data, s_pooledWriting);
            }

            using (var writer = new Utf8JsonWriter(entries, s_writerOptions))
            {
                JsonSerializer.Serialize(writer, pool.entries, s_athletesWriting);
            }
        }
        finally
        {
            data.roundAdvancements = all;
            t_writing = null;
        }
        using var document = new Utf8JsonWriter(output, s_writerOptions);
        document.WriteStartObject();
        document.WriteNumber("version", Version);
        document.WritePropertyName("athletes");
        JsonSerializer.Serialize(document, pool.athletes, s_plainWriting);
        document.WritePropertyName("entries");
        document.WriteRawValue(entries.WrittenSpan, skipInputValidation: true);
        document.WriteStartArray("advancements");
        foreach (int i in advancements)
        {
            document.WriteNumberValue(i);
        }
        document.WriteEndArray();
        document.WritePropertyName("data");
        document.WriteRawValue(body.WrittenSpan, skipInputValidation: true);
        document.WriteEndObject();
    }

    /// <summary>Whether the text is of the pooled form (otherwise it is the bare record of the first form).</summary>
    public static bool IsPooled(string json) => json != null && json.StartsWith(Marker, StringComparison.Ordinal);

    /// <summary>
    /// The tournament of a stored text of either form. Athletes kept once are read back as one record
    /// for all their places, as they were when stored.
    /// </summary>
    public static Tournament.TournamentData? Read(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (!IsPooled(json))
        {
            var first = SaveJson.Deserialize<Tournament.TournamentData>(json);
            ShareEqualRecords(first);
            return first;
        }
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 128 });
        var root = doc.RootElement;
        if (!root.TryGetProperty("athletes", out var athletesElement) || !root.TryGetProperty("data", out var dataElement))
        {
            throw new JsonException("the tournament text lacks its athletes or its data");
        }
        var athletes = athletesElement.Deserialize<List<AthleteData>>(SaveJson.Options) ?? new List<AthleteData>();
        foreach (var athlete in athletes)
        {
            SaveJson.FillMissing(athlete);
        }
        t_reading = athletes;
        try
        {
            t_readingEntries = root.TryGetProperty("entries", out var entriesElement)
                ? entriesElement.Deserialize<List<Tournament.AthleteRegistrationData>>(s_athletes) ?? new()
                : new();
            foreach (var entry in t_readingEntries)
            {
                SaveJson.FillMissing(entry);
            }
            var data = dataElement.Deserialize<Tournament.TournamentData>(s_pooled);
            if (data == null)
            {
                return null;
            }
            SaveJson.FillMissing(data);
            if (root.TryGetProperty("advancements", out var advancements))
            {
                var later = new List<Tournament.TournamentEventData>();
                foreach (var number in advancements.EnumerateArray())
                {
                    int i = number.GetInt32();
                    if (i < 0 || i >= data.tournamentEvents.Count)
                    {
                        throw new JsonException("advanced round " + i + " is not one of the " + data.tournamentEvents.Count + " rounds");
                    }
                    later.Add(data.tournamentEvents[i]);
                }
                later.AddRange(data.roundAdvancements);
                data.roundAdvancements = later;
            }
            return data;
        }
        finally
        {
            t_reading = null;
            t_readingEntries = null;
        }
    }

    /// <summary>
    /// The upgrade of a file of the first form: the copies it made of one athlete (or of a later
    /// round) become one record again, so that the next save keeps it once.
    /// </summary>
    private static void ShareEqualRecords(Tournament.TournamentData data)
    {
        var athletes = new Dictionary<string, AthleteData>(StringComparer.Ordinal);

        void Share(Tournament.AthleteRegistrationData? entry)
        {
            if (entry == null)
            {
                return;
            }
            for (int i = 0; i < entry.loadout.Count; i++)
            {
                var athlete = entry.loadout[i];
                if (athlete == null)
                {
                    continue;
                }
                string key = SaveJson.Serialize(athlete);
                if (athletes.TryGetValue(key, out var one))
                {
                    entry.loadout[i] = one;
                }
                else
                {
                    athletes.Add(key, athlete);
                }
            }
        }

        var rounds = new Dictionary<string, Tournament.TournamentEventData>(StringComparer.Ordinal);
        foreach (var round in data.tournamentEvents)
        {
            rounds.TryAdd(SaveJson.Serialize(round), round);
        }
        for (int i = 0; i < data.roundAdvancements.Count; i++)
        {
            if (data.roundAdvancements[i] is { } later && rounds.TryGetValue(SaveJson.Serialize(later), out var same))
            {
                data.roundAdvancements[i] = same;
            }
        }
        foreach (var round in data.tournamentEvents.Concat(data.roundAdvancements).Distinct())
        {
            round.athletesRegisteredForEvent.ForEach(Share);
            foreach (var heat in round.heats)
            {
                heat.athletes.ForEach(Share);
                foreach (var result in heat.results)
                {
                    Share(result.athleteRegistrationData);
                }
            }
        }
    }

    /// <summary>
    /// Texts of a save as the save files' serialiser writes them (null as ""), a long one (an
    /// athlete's appearance, itself a JSON text full of quotes to escape) escaped once and then
    /// kept with the string: the same appearance is written unchanged after every heat.
    /// </summary>
    private sealed class CachedLongText : JsonConverter<string>
    {
        private const int CachedFrom = 256;

        private static readonly ConditionalWeakTable<string, byte[]> s_escaped = new();

        public override bool HandleNull => true;

        public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Null ? string.Empty : reader.GetString() ?? string.Empty;

        public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options)
        {
            if (value == null || value.Length < CachedFrom)
            {
                writer.WriteStringValue(value ?? string.Empty);
                return;
            }
            writer.WriteRawValue(s_escaped.GetValue(value, Escape), skipInputValidation: true);
        }

        private static byte[] Escape(string value)
        {
            var buffer = new ArrayBufferWriter<byte>(value.Length + 64);
            using (var writer = new Utf8JsonWriter(buffer, s_writerOptions))
            {
                writer.WriteStringValue(value);
            }
            return buffer.WrittenSpan.ToArray();
        }
    }

    private sealed class Pool
    {
        public readonly List<AthleteData> athletes = new();
        public readonly Dictionary<AthleteData, int> index = new(ReferenceEqualityComparer.Instance);
        public readonly List<Tournament.AthleteRegistrationData> entries = new();
        public readonly Dictionary<Tournament.AthleteRegistrationData, int> entryIndex = new(ReferenceEqualityComparer.Instance);
    }

    /// <summary>An entry inside the tournament record: the number of its one stored copy in "entries".</summary>
    private sealed class EntryReference : JsonConverter<Tournament.AthleteRegistrationData>
    {
        public override Tournament.AthleteRegistrationData? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null)
            {
                return null;
            }
            if (reader.TokenType == JsonTokenType.Number)
            {
                int i = reader.GetInt32();
                var pool = t_readingEntries ?? throw new JsonException("an entry number outside a tournament text");
                if (i < 0 || i >= pool.Count)
                {
                    throw new JsonException("entry number " + i + " is not one of the " + pool.Count + " stored");
                }
                return pool[i];
            }
            return JsonSerializer.Deserialize<Tournament.AthleteRegistrationData>(ref reader, s_athletes);
        }

        public override void Write(Utf8JsonWriter writer, Tournament.AthleteRegistrationData value, JsonSerializerOptions options)
        {
            var pool = t_writing;
            if (pool == null)
            {
                JsonSerializer.Serialize(writer, value, s_athletes);
                return;
            }
            if (!pool.entryIndex.TryGetValue(value, out int i))
            {
                i = pool.entries.Count;
                pool.entries.Add(value);
                pool.entryIndex.Add(value, i);
            }
            writer.WriteNumberValue(i);
        }
    }

    /// <summary>An athlete inside the tournament record: the number of its one stored copy.</summary>
    private sealed class AthleteReference : JsonConverter<AthleteData>
    {
        public override AthleteData? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null)
            {
                return null;
            }
            if (reader.TokenType == JsonTokenType.Number)
            {
                int i = reader.GetInt32();
                var pool = t_reading ?? throw new JsonException("an athlete number outside a tournament text");
                if (i < 0 || i >= pool.Count)
                {
                    throw new JsonException("athlete number " + i + " is not one of the " + pool.Count + " stored");
                }
                return pool[i];
            }
            // A whole record in place (as the first form wrote it).
            return JsonSerializer.Deserialize<AthleteData>(ref reader, SaveJson.Options);
        }

        public override void Write(Utf8JsonWriter writer, AthleteData value, JsonSerializerOptions options)
        {
            var pool = t_writing;
            if (pool == null)
            {
                JsonSerializer.Serialize(writer, value, SaveJson.Options);
                return;
            }
            if (!pool.index.TryGetValue(value, out int i))
            {
                i = pool.athletes.Count;
                pool.athletes.Add(value);
                pool.index.Add(value, i);
            }
            writer.WriteNumberValue(i);
        }
    }
}
