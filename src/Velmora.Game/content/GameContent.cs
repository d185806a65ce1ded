using Velmora.Engine;
using Velmora.Engine.Storage;

namespace Velmora.Game;

/// <summary>
/// The game's shipped content: JSON documents under the "assets" folder that the build copies next
/// to the program. Resource folders hold one document per asset ("Preset Team Datas/..."), single
/// tables are one document ("AthleteNames.json"). A test or tool points an engine at another folder
/// with <see cref="Use"/>; every other caller reads <see cref="Current"/>.
/// </summary>
public sealed class GameContent
{
    public const string FolderName = "assets";
    private const string Extension = ".json";

    public GameContent(string root)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(root);
        Root = Path.GetFullPath(root);
    }

    /// <summary>Absolute path of the content folder.</summary>
    public string Root { get; }

    /// <summary>The folder the build ships: "assets" beside the running program.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, FolderName);

    /// <summary>The content of the running engine: the one chosen with <see cref="Use"/>, else the shipped folder.</summary>
    public static GameContent Current => GameEngine.Current?.Single<GameContent>() ?? new GameContent(DefaultRoot);

    /// <summary>Makes the running engine read its content from <paramref name="root"/>.</summary>
    public static GameContent Use(string root)
    {
        var content = new GameContent(root);
        GameEngine.Require.SetSingle(content);
        return content;
    }

    /// <summary>
    /// Every asset of a resource folder, in asset order (file names compared ordinally, so the order
    /// is the same on every machine). A missing folder gives an empty list; a document that cannot
    /// be read is logged and left out, so one broken file does not take the others with it.
    /// </summary>
    public List<T> LoadAll<T>(string folder)
        where T : class, new() => LoadAll<T>(folder, out _);

    /// <summary>
    /// As <see cref="LoadAll{T}(string)"/>; <paramref name="complete"/> is false when the folder is
    /// missing or one of its documents could not be read, so that a caller can tell an asset that
    /// could not be read from one that is no longer shipped.
    /// </summary>
    public List<T> LoadAll<T>(string folder, out bool complete)
        where T : class, new()
    {
        var list = new List<T>();
        var path = Path.Combine(Root, folder);
        complete = false;
        if (!Directory.Exists(path))
        {
            Log.Error("Content folder \"" + folder + "\" is missing under " + Root);
            return list;
        }
        string[] files;
        try
        {
            files = Directory.GetFiles(path, "*" + Extension);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(ex, "Listing content folder " + path);
            return list;
        }
        Array.Sort(files, StringComparer.Ordinal);
        complete = true;
        foreach (var file in files)
        {
            if (TryParse(file, out T? value))
            {
                list.Add(value!);
            }
            else
            {
                complete = false;
            }
        }
        return list;
    }

    /// <summary>One document by name (without the ".json"), or null when it is missing or unreadable.</summary>
    public T? Load<T>(string name)
        where T : class, new()
    {
        var file = Path.Combine(Root, name + Extension);
        if (!File.Exists(file))
        {
            Log.Error("Content \"" + name + "\" is missing under " + Root);
            return null;
        }
        return TryParse(file, out T? value) ? value : null;
    }

    private static bool TryParse<T>(string file, out T? value)
        where T : class, new()
    {
        try
        {
            value = SaveJson.Deserialize<T>(File.ReadAllText(file));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or NotSupportedException)
        {
            Log.Error(ex, "Reading content " + file);
            value = null;
            return false;
        }
    }
}
