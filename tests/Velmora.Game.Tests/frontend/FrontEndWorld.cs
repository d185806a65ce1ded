using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Storage;
using Velmora.TestSupport;
using Velmora.Engine.UI;

namespace Velmora.Game.Tests.frontend;

/// <summary>
/// The game as the program starts it, headless: a fresh seeded engine on its own data folder with
/// the scenes registered and the start screen loaded. Presses go through the pointer like a window's.
/// </summary>
public sealed class FrontEndWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly List<string> _log = new();
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly GameEngine.EntryScope _entered;

    private readonly bool _ownsFolder;

    /// <param name="beforeStart">Puts files into the data folder before the game starts (a player's saves).</param>
    /// <param name="folder">A folder to start on, left in place when disposed (as a restart of the game finds it); a fresh one by default.</param>
    /// <param name="tutorial">Lets the first-time tutorial run (a fresh profile has not done it; other tests start past it).</param>
    public FrontEndWorld(Action<TempDataFolder>? beforeStart = null, TempDataFolder? folder = null, bool tutorial = false)
    {
        _ownsFolder = folder == null;
        Temp = folder ?? new TempDataFolder();
        beforeStart?.Invoke(Temp);
        Engine = new GameEngine(seed: 99) { Storage = new PersistentStorage(Temp.Path) };
        _entered = Engine.Enter(); // until the world is disposed
        if (!tutorial && Engine.Storage.Settings.GetInt(StoredSettings.FirstTimeTutorial) != 1)
        {
            Engine.Storage.Settings.SetInt(StoredSettings.FirstTimeTutorial, 1);
        }
        // A LAN screen opened by a test searches and announces on loopback only, never the network.
        if (Engine.Storage.Settings.GetString(LanSettings.BroadcastAddressKey, "").Length == 0)
        {
            Engine.Storage.Settings.SetString(LanSettings.BroadcastAddressKey, "127.0.0.1");
            Engine.Storage.Settings.SetString(LanSettings.AddressKey, "127.0.0.1");
        }
        GameContent.Use(Path.Combine(AppContext.BaseDirectory, GameContent.FolderName));
        StartScreenScene.Register(Engine);
        PlayScene.Register(Engine);
        LobbyScene.Register(Engine);
        LogSink.Line += Capture;
        Menu = StartScreenSceneLoaded();
    }

    public TempDataFolder Temp { get; }

    public GameEngine Engine { get; }

    public MainMenu Menu { get; private set; }

    public GameManager Manager => GameManager.Instance!;

    public LoadScene Loader => LoadScene.Instance!;

    public DataManager Data => DataManager.Instance!;

    public ScreenMessage Message => ScreenMessage.Instance!;

    public UiMessageBox Box => ScreenMessageView.Instance!.box;

    public TeamManager Team => TeamManager.Instance!;

    public Store Shop => Store.Instance!;

    public Ads Ads => Ads.Instance!;

    public string ActiveScene => Engine.Scenes.ActiveScene.Name;

    public IReadOnlyList<string> LogLines => _log;

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Tick(Frame);
        }
    }

    /// <summary>Taps a widget where it is drawn, as a finger would, and runs the frame.</summary>
    public void Tap(Widget w)
    {
        Assert.True(w.VisibleInHierarchy, w + " is not on screen");
        Engine.Input.Tap(w.ScreenRect.Center, id: 0);
        Tick();
    }

    public void Type(string text)
    {
        Engine.Input.Keyboard.Type(text);
        Tick();
    }

    /// <summary>Frames until the loader has finished a scene change (bounded).</summary>
    public void TickUntilLoaded(int maxFrames = 300)
    {
        Tick();
        for (int i = 0; i < maxFrames && LoadScene.Instance!.loadingScene; i++)
        {
            Tick();
        }
        Assert.False(LoadScene.Instance!.loadingScene, "the scene load did not finish");
        Tick(6);
    }

    public AthleteData AddAthlete(string first, Gender g)
    {
        var a = new AthleteData { FirstName = first, LastName = "Test", gender = g };
        Data.AddNewAthlete(a);
        return a;
    }

    /// <summary>The profile as the game data file holds it now (JSON).</summary>
    public string SavedProfile()
    {
        Assert.True(PlayerData_Container.TryRead(File.ReadAllBytes(Temp.File("GameData.VLDATA")), out var container, out var error), error);
        return container.playerData_JSON!;
    }

    public void Dispose()
    {
        LogSink.Line -= Capture;
        _entered.Dispose();
        if (_ownsFolder)
        {
            Temp.Dispose();
        }
    }

    private MainMenu StartScreenSceneLoaded()
    {
        Engine.Scenes.Load(StartScreenScene.Name);
        Tick(2);
        return Engine.FindAll<MainMenu>().Single();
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
