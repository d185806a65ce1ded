using Velmora.Engine;
using Velmora.Engine.Storage;
using Velmora.TestSupport;

namespace Velmora.Game.Tests.Bots;

/// <summary>
/// A fresh seeded engine, entered for the fixture's life, with its own data folder and, on request,
/// its own content folder holding a few preset teams and the shipped name tables. Leaves the engine
/// and removes both folders when disposed.
/// </summary>
internal sealed class BotsFixture : IDisposable
{
    private readonly TempDataFolder _root = new();
    private readonly GameEngine.EntryScope _entered;

    public BotsFixture(int seed = 1, params string[] presetNames)
    {
        Engine = new GameEngine(seed);
        _entered = Engine.Enter();
        DataFolder = _root.File("data");
        Engine.Storage = new PersistentStorage(DataFolder);
        if (presetNames.Length > 0)
        {
            ContentFolder = _root.File("content");
            Directory.CreateDirectory(Path.Combine(ContentFolder, PresetTeamData.ResourceFolder));
            File.Copy(Path.Combine(GameContent.DefaultRoot, AthleteNames.ContentName + ".json"), Path.Combine(ContentFolder, AthleteNames.ContentName + ".json"));
            foreach (var name in presetNames)
            {
                AddPreset(name);
            }
            GameContent.Use(ContentFolder);
        }
    }

    public GameEngine Engine { get; }

    public string DataFolder { get; }

    public string? ContentFolder { get; }

    public string PoolFile => Path.Combine(DataFolder, ArtificialDataManager.FileName.TrimStart('/'));

    public void AddPreset(string name)
    {
        var preset = new PresetTeamData { TeamName = name, Abbreviation = name[..3].ToUpperInvariant() };
        preset.teamGear.Top.Colour = "Red";
        File.WriteAllText(Path.Combine(ContentFolder!, PresetTeamData.ResourceFolder, name + ".json"), SaveJson.Serialize(preset));
    }

    public void RemovePreset(string name) => File.Delete(Path.Combine(ContentFolder!, PresetTeamData.ResourceFolder, name + ".json"));

    /// <summary>Reads the stored pool straight from the file.</summary>
    public ArtificialData ReadPoolFile()
    {
        Assert.True(JSON_StringWrapper.TryRead(File.ReadAllBytes(PoolFile), out var wrapper, out var error), error);
        return SaveJson.Deserialize<ArtificialData>(wrapper.jsonData!);
    }

    public void WritePoolFile(ArtificialData pool) =>
        File.WriteAllBytes(PoolFile, new JSON_StringWrapper { jsonData = SaveJson.Serialize(pool) }.ToBytes());

    public void Dispose()
    {
        _entered.Dispose();
        _root.Dispose();
    }
}
