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
    private static List<AthleteData>? t_reading;

    [ThreadStatic]
    private static List<Tournament.AthleteRegistrationData>? t_readingEntries;

    /// <summary>Athletes by number; entries written whole (the "entries" list itself).</summary>
    private static readonly JsonSerializerOptions s_athletes = Create(entries: false);

    /// <summary>Athletes and entries by number (the tournament record).</summary>
    private static readonly JsonSerializerOptions s_pooled = Create(entries: true);

    private static JsonSerializerOptions Create(bool entries)
    {
        var options = new JsonSerializerOptions(SaveJson.Options);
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
        ArgumentNullException.ThrowIfNull(data);
        var pool = new Pool();
        string body;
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
            body = JsonSerializer.Serialize(data, s_pooled);
        }
        finally
        {
            data.roundAdvancements = all;
            t_writing = null;
        }
        // The entries, whole, their athletes by number; then the athletes met in both.
        string entries;
        t_writing = pool;
        try
        {
            entries = JsonSerializer.Serialize(pool.entries, s_athletes);
        }
        finally
        {
            t_writing = null;
        }
        string athletes = SaveJson.Serialize(pool.athletes);
        var text = new StringBuilder(Marker.Length + athletes.Length + entries.Length + body.Length + 40 + advancements.Count * 4);
        text.Append(Marker).Append("\"athletes\":").Append(athletes).Append(",\"entries\":").Append(entries).Append(",\"advancements\":[");
        for (int i = 0; i < advancements.Count; i++)
        {
            if (i > 0)
            {
                text.Append(',');
            }
            text.Append(advancements[i].ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        text.Append("],\"data\":").Append(body).Append('}');
        return text.ToString();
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
