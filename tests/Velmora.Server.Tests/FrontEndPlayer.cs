using Velmora.Engine;
using Velmora.Engine.Storage;
using Velmora.Engine.UI;
using Velmora.Game;
using Velmora.TestSupport;

namespace Velmora.Server.Tests;

/// <summary>
/// The whole game without a window on its own engine and data folder: start screen, lobby and race
/// scenes as the program registers them, pressed through the pointer and keyboard like a window,
/// with the automatic player at the race's controls. Its engine is entered only while it runs.
/// </summary>
internal sealed class FrontEndPlayer : IDisposable
{
    public const float Frame = 0.02f;

    private readonly TempDataFolder _folder = new();
    private readonly AutoPlayer _auto = new() { tapsPerSecond = 10f };
    private readonly List<string> _errors = new();

    public FrontEndPlayer(int port, string name, string? storeAddress = null)
    {
        Name = name;
        Engine = new GameEngine(name.GetHashCode(StringComparison.Ordinal), name) { Storage = new PersistentStorage(_folder.Path) };
        LogSink.Line += Capture;
        using (Engine.Enter())
        {
            GameContent.Use(Path.Combine(AppContext.BaseDirectory, GameContent.FolderName));
            Engine.Storage.Settings.SetInt(StoredSettings.FirstTimeTutorial, 1); // a player past the first-time tutorial
            if (storeAddress != null)
            {
                RemoteDocumentStore.SetBaseAddress(storeAddress);
            }
            StartScreenScene.Register(Engine);
            LobbyScene.Register(Engine);
            PlayScene.Register(Engine);
            Engine.Scenes.Load(StartScreenScene.Name);
        }
        Tick(2);
        Flow = Engine.Single<OnlineFlow>()!;
        Flow.client.serverAddress = "127.0.0.1:" + port;
        Menu = Engine.FindAll<MainMenu>().Single();
    }

    public string Name { get; }

    public GameEngine Engine { get; }

    public OnlineFlow Flow { get; }

    public Multiplayer Session => Flow.session;

    public MainMenu Menu { get; private set; }

    public OnlinePlaySetup Setup => Menu.online!;

    public string Scene => Engine.Scenes.ActiveScene.Name;

    public Lobby? Lobby => Engine.Single<Lobby>();

    public ROOT? Race => Engine.Single<ROOT>();

    public PlayerUI? RaceScreen => Engine.Single<PlayerUI>();

    /// <summary>No scene change under way and the loading overlay gone (it takes the taps while it shows).</summary>
    public bool Settled => Engine.Single<LoadScene>() is { } loader && !loader.loadingScene && !loader.overlay.Visible;

    public UiMessageBox Box => Engine.Single<ScreenMessage>()!.GetComponent<ScreenMessageView>()!.box;

    /// <summary>Errors the game logged.</summary>
    public IReadOnlyList<string> Errors => _errors;

    public bool SeesResults => RaceScreen is { } ui && ui.ResultsScreen.VisibleInHierarchy && Race is { } root && OnlineFlow.RaceComplete(root);

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            using (Engine.Enter())
            {
                _auto.Feed(Engine.Input, Engine.Time.RealtimeSinceStartup);
            }
            Engine.Tick(Frame);
        }
    }

    /// <summary>Taps a widget where it is drawn, as a finger would (the next frame handles it).</summary>
    public void Tap(Widget w)
    {
        Assert.True(w.VisibleInHierarchy, $"{Name}: {w} is not on screen");
        Engine.Input.Tap(w.ScreenRect.Center, id: 0);
    }

    /// <summary>Taps a text field and types into it (over two frames).</summary>
    public void TypeInto(UiInputField field, string text)
    {
        Tap(field);
        Tick();
        Engine.Input.Keyboard.Type(text);
        Tick();
    }

    public string[] ResultTable() => Race is { } root ? OnlineFlow.ResultLines(root).ToArray() : [];

    public void Dispose()
    {
        LogSink.Line -= Capture;
        Flow.client.netManager?.Stop();
        _folder.Dispose();
    }

    private void Capture(string engine, LogLevel level, string line)
    {
        if (level == LogLevel.Error && engine == Engine.Name)
        {
            lock (_errors)
            {
                _errors.Add(line);
            }
        }
    }
}
