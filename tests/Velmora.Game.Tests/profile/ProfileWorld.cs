using Velmora.Engine;
using Velmora.Engine.Storage;
using Velmora.TestSupport;

namespace Velmora.Game.Tests.profile;

/// <summary>
/// A fresh engine on its own temporary data folder. <see cref="Restart"/> stands for closing the
/// game and starting it again on the same device.
/// </summary>
public sealed class ProfileWorld : IDisposable
{
    private readonly List<string> _log = new();
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private GameEngine.EntryScope _entered;

    public ProfileWorld()
    {
        Temp = new TempDataFolder();
        Engine = NewEngine();
        LogSink.Line += Capture;
    }

    public TempDataFolder Temp { get; }

    public GameEngine Engine { get; private set; }

    public DataFolder Folder => Engine.Storage.Folder;

    public SettingsStore Settings => Engine.Storage.Settings;

    public string GameDataPath => Temp.File("GameData.VLDATA");

    public string OldDataPath => Temp.File("Data.VLDATA");

    public string BackupPath => Temp.File("GameData.backup.VLDATA");

    /// <summary>A game data file holding <paramref name="json"/>, as the game writes it.</summary>
    public static byte[] SaveBytes(string json) => new PlayerData_Container { playerData_JSON = json }.ToBytes();

    public static byte[] SaveBytes(PlayerData profile) => SaveBytes(SaveJson.Serialize(profile));

    /// <summary>Whether some file in the data folder holds exactly <paramref name="bytes"/>.</summary>
    public bool HasFileWith(byte[] bytes) =>
        Directory.GetFiles(Temp.Path).Any(f => new FileInfo(f).Length == bytes.Length && File.ReadAllBytes(f).AsSpan().SequenceEqual(bytes));

    /// <summary>Log lines written on this test's thread.</summary>
    public IReadOnlyList<string> LogLines => _log;

    public GameEngine Restart()
    {
        _entered.Dispose();
        Engine = NewEngine();
        return Engine;
    }

    public DataManager StartDataManager() => new GameObject("DataManager", Engine).AddComponent<DataManager>();

    public ScreenMessage StartScreenMessage() => new GameObject("ScreenMessage", Engine).AddComponent<ScreenMessage>();

    /// <summary>The profile as the game data file holds it now.</summary>
    public string SavedJson()
    {
        Assert.True(PlayerData_Container.TryRead(File.ReadAllBytes(GameDataPath), out var container, out var error), error);
        return container.playerData_JSON!;
    }

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Tick(1f / 30f);
        }
    }

    public void Dispose()
    {
        LogSink.Line -= Capture;
        _entered.Dispose();
        Temp.Dispose();
    }

    private GameEngine NewEngine()
    {
        var engine = new GameEngine(seed: 1234) { Storage = new PersistentStorage(Temp.Path) };
        _entered = engine.Enter(); // until the next restart or the end of the world
        return engine;
    }

    private void Capture(string engine, LogLevel level, string line)
    {
        if (Environment.CurrentManagedThreadId == _thread)
        {
            lock (_log)
            {
                _log.Add(line);
            }
        }
    }
}
