using System.Text.Json;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Server;

/// <summary>
/// The operators' tuning document ("RemoteConfig.json") as this server's own document store serves it,
/// read once at start. Every room's race gets the same values the games apply offline, so a scale
/// changed in the store changes online and offline races alike.
/// </summary>
public sealed class RemoteTuning
{
    private static readonly JsonSerializerOptions s_json = new() { PropertyNameCaseInsensitive = true };

    private RemoteTuning(IReadOnlyDictionary<string, JsonElement>? values, string source)
    {
        Values = values;
        Source = source;
    }

    /// <summary>No document: the races keep the built-in values.</summary>
    public static RemoteTuning BuiltIn { get; } = new(null, "");

    /// <summary>The document's entries; null when none could be read.</summary>
    public IReadOnlyDictionary<string, JsonElement>? Values { get; }

    /// <summary>The file the values came from, or "" for the built-in values.</summary>
    public string Source { get; }

    /// <summary>The document from the first folder holding it (the operator's folder before the shipped one).</summary>
    public static RemoteTuning Load(IEnumerable<string> folders)
    {
        ArgumentNullException.ThrowIfNull(folders);
        foreach (var folder in folders)
        {
            string path = Path.Combine(folder, GameConfig.Document);
            if (!File.Exists(path))
            {
                continue;
            }
            try
            {
                var values = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(path), s_json);
                if (values == null)
                {
                    throw new JsonException("the document is empty");
                }
                LogSink.Write("", LogLevel.Info, $"Remote configuration for the rooms' races from {path}");
                return new RemoteTuning(values, path);
            }
            catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
            {
                // The same as a game that cannot reach the store: the built-in values stay.
                LogSink.Write("", LogLevel.Error, $"Remote configuration {path} not read ({ex.Message}): the rooms' races keep the built-in values");
                return BuiltIn;
            }
        }
        return BuiltIn;
    }

    /// <summary>Gives a race engine (entered) the values, as a fetched configuration.</summary>
    public void ApplyTo(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (Values == null)
        {
            return;
        }
        new GameObject("GameConfig").AddComponent<GameConfig>().Fetched(Values);
    }
}
