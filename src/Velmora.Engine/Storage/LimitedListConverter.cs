using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Velmora.Engine.Storage;

/// <summary>
/// Reads a list field marked with <see cref="SaveLimitAttribute"/>: entries past the limit are
/// skipped in the text and never built. Writing is the ordinary list form.
/// </summary>
internal sealed class LimitedListConverter<T> : JsonConverter<List<T>>
{
    private readonly int _max;
    private readonly bool _keepNewest;

    public LimitedListConverter(SaveLimitAttribute limit)
    {
        _max = limit.MaxItems;
        _keepNewest = limit.KeepNewest;
    }

    public override List<T>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException($"expected a list of {typeof(T).Name}");
        }

        var skipFirst = 0;
        if (_keepNewest)
        {
            // Count first on a copy of the reader (the whole text is in memory), then skip the oldest.
            var probe = reader;
            var count = 0;
            while (probe.Read() && probe.TokenType != JsonTokenType.EndArray)
            {
                probe.Skip();
                count++;
            }

            skipFirst = Math.Max(0, count - _max);
        }

        var element = (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));
        var list = new List<T>();
        var index = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (index >= skipFirst && list.Count < _max)
            {
                list.Add(JsonSerializer.Deserialize(ref reader, element)!);
            }
            else
            {
                reader.Skip();
            }

            index++;
        }

        return list;
    }

    public override void Write(Utf8JsonWriter writer, List<T> value, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(writer, value, (JsonTypeInfo<List<T>>)options.GetTypeInfo(typeof(List<T>)));
}
