using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velmora.Engine.Storage;

/// <summary>
/// Stored key-value settings with integer, float and string values, kept in one JSON file of the
/// data folder and written (atomically) the moment a value changes. Each type has its own slot per
/// key, so a key written once as an integer and once as a float reads back both values; a read of
/// a type never written under the key gives the caller's default.
/// </summary>
public sealed class SettingsStore
{
    public const string DefaultFileName = "Settings.json";

    private const string IntSection = "int";
    private const string FloatSection = "float";
    private const string StringSection = "string";

    private readonly DataFolder _folder;
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    public SettingsStore(DataFolder folder, string fileName = DefaultFileName)
    {
        ArgumentNullException.ThrowIfNull(folder);
        _folder = folder;
        FileName = fileName;
        Load();
    }

    /// <summary>Name of the settings file inside the data folder.</summary>
    public string FileName { get; }

    /// <summary>Where an unreadable settings file was moved at start-up, or null.</summary>
    public string? MovedAsidePath { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_ints.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        _ints[key] = value;
        Save();
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_floats.TryGetValue(key, out var old) && old.Equals(value))
        {
            return;
        }

        _floats[key] = value;
        Save();
    }

    public void SetString(string key, string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= string.Empty;
        if (_strings.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        _strings[key] = value;
        Save();
    }

    /// <summary>True when the key holds a value of any type.</summary>
    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    /// <summary>Removes every value stored under the key.</summary>
    public void DeleteKey(string key)
    {
        var removed = _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);
        if (removed)
        {
            Save();
        }
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        Save();
    }

    private void Load()
    {
        if (!_folder.Exists(FileName))
        {
            return;
        }

        try
        {
            var root = JsonNode.Parse(_folder.ReadAllText(FileName)) as JsonObject
                ?? throw new InvalidDataException("the settings file is not a JSON object");
            ReadSection(root, IntSection, _ints, n => n.GetValue<int>());
            ReadSection(root, FloatSection, _floats, ReadFloat);
            ReadSection(root, StringSection, _strings, n => n.GetValue<string>());
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or InvalidOperationException or FormatException or OverflowException or ArgumentException)
        {
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            MovedAsidePath = _folder.MoveAside(FileName);
            Log.Error($"Settings file could not be read ({ex.Message}); kept as {MovedAsidePath}, using defaults.");
        }
    }

    private static float ReadFloat(JsonNode node) =>
        node.GetValueKind() == JsonValueKind.String
            ? float.Parse(node.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture) // NaN, Infinity
            : node.GetValue<float>();

    private static void ReadSection<T>(JsonObject root, string name, Dictionary<string, T> into, Func<JsonNode, T> read)
    {
        if (root[name] is not JsonObject section)
        {
            return;
        }

        foreach (var (key, node) in section)
        {
            if (node is null)
            {
                throw new InvalidDataException($"setting '{key}' has no value");
            }

            into[key] = read(node);
        }
    }

    private void Save()
    {
        var root = new JsonObject
        {
            [IntSection] = ToObject(_ints, v => JsonValue.Create(v)),
            [FloatSection] = ToObject(_floats, v => float.IsFinite(v)
                ? JsonValue.Create(v)
                : JsonValue.Create(v.ToString(CultureInfo.InvariantCulture))),
            [StringSection] = ToObject(_strings, v => JsonValue.Create(v)),
        };
        _folder.WriteAllText(FileName, root.ToJsonString(SaveJson.Options));
    }

    private static JsonObject ToObject<T>(Dictionary<string, T> values, Func<T, JsonNode?> make)
    {
        var section = new JsonObject();
        foreach (var key in values.Keys.Order(StringComparer.Ordinal))
        {
            section[key] = make(values[key]);
        }

        return section;
    }
}
