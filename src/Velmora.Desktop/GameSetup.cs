using Velmora.Engine;
using Velmora.Engine.Input;
using Velmora.Engine.Storage;
using Velmora.Game;

namespace Velmora.Desktop;

/// <summary>
/// The program's bootstrap, and the only place of the desktop that names the game: registers the
/// game's scenes, starts the long-lived sound manager, opens the first scene the options ask for
/// (a race through the game's quick-race flow), hands the online flow its server and scripted
/// match, makes the game's automatic player and names what the window prepares before its first frame.
/// </summary>
internal static class GameSetup
{
    public static void Start(GameEngine engine, DesktopOptions options)
    {
        if (options.dataFolder != null)
        {
            engine.Storage = new PersistentStorage(Path.GetFullPath(options.dataFolder));
        }
        var recordings = RaceRecordings.Ensure(engine);
        recordings.ExportPath = options.exportRace;
        recordings.RaceMyBest = options.raceMyBest;
        StoreLanSettings(engine, options);
        if (options.store != null)
        {
            RemoteDocumentStore.RunAddress = options.store;
        }
        else if (options.server != null && RemoteDocumentStore.BaseAddress.Length == 0 && Client.TryParseAddress(options.server, out var host, out _))
        {
            // The server's own HTTP side is the store when nothing else is set.
            RemoteDocumentStore.RunAddress = "http://" + NetAddress.Join(host, 8000) + "/store/";
        }
        StartScreenScene.Register(engine);
        LobbyScene.Register(engine);
        PlayScene.Register(engine);
        PreviewScenes.Register(engine);
        var sounds = SoundsManager.Ensure();
        sounds.GameObject.DontDestroyOnLoad();

        string scene = options.scene ?? StartScreenScene.Name;
        if (!engine.Scenes.IsRegistered(scene))
        {
            Log.Error("scene '" + scene + "' is not registered; opening " + StartScreenScene.Name);
            scene = StartScreenScene.Name;
        }
        var choices = new RaceChoices { discipline = options.discipline, gender = options.gender, lane = options.lane, camera = options.camera, screen = options.screen };
        if (scene == PlayScene.Name)
        {
            QuickRace.Start(engine, choices);
            return;
        }
        engine.Scenes.Load(scene);
        QuickRace.Apply(choices);
        var online = OnlineFlow.Instance;
        if (online != null)
        {
            if (options.server != null)
            {
                online.client.serverAddress = options.server.Trim();
            }
            if (options.online != null)
            {
                online.scriptedMatch = options.online == "ranked" ? Velmora.Game.MatchType.Ranked : Velmora.Game.MatchType.Normal;
            }
        }
        StartLan(engine, options);
    }

    /// <summary>The LAN settings given on the command line, and the scripted LAN run.</summary>
    private static void StartLan(GameEngine engine, DesktopOptions options)
    {
        var lan = LANClient.Instance;
        if (lan != null)
        {
            lan.fixedPort = options.lanPort;
        }
        if (LanRoomHost.Instance is { } room)
        {
            room.requiredPlayers = options.lanPlayers;
        }
        var flow = LanFlow.Instance;
        if (flow != null && options.lan != null)
        {
            flow.scriptedHost = options.lan == "host";
            flow.scriptedJoin = options.lan == "join" ? options.lanJoin ?? "" : "";
            flow.report = StdOut.Line;
        }
    }

    /// <summary>The LAN settings given on the command line (before any page can start searching).</summary>
    private static void StoreLanSettings(GameEngine engine, DesktopOptions options)
    {
        var settings = engine.Storage.Settings;
        if (options.lanAddress != null)
        {
            settings.SetString(LanSettings.AddressKey, options.lanAddress);
        }
        if (options.lanBroadcast != null)
        {
            settings.SetString(LanSettings.BroadcastAddressKey, options.lanBroadcast);
        }
        if (options.lanDiscoveryPort > 0)
        {
            settings.SetInt(LanSettings.DiscoveryPortKey, options.lanDiscoveryPort);
        }
    }

    /// <summary>
    /// A scripted online run with the automatic player ends once the race is complete and its
    /// results table is on screen (the player prints the lines), or when the run failed.
    /// </summary>
    public static bool RunFinished(DesktopOptions options, IInputFeeder? player)
    {
        if (options.lan != null)
        {
            return options.autoplay && LanFlow.Instance is { scriptedRunDone: true };
        }
        var online = OnlineFlow.Instance;
        if (options.online == null || !options.autoplay || online == null || !online.scriptedRunDone)
        {
            return false;
        }
        return online.scriptedRunFailure.Length > 0 || player is AutoPlayer { sawResults: true };
    }

    /// <summary>An offline scripted race without a window ends once its results table was seen.</summary>
    public static bool RaceRunFinished(DesktopOptions options, IInputFeeder? player) =>
        options.lan == null && options.online == null && player is AutoPlayer { sawResults: true };

    /// <summary>The exit code of the run: 1 when a scripted online run failed.</summary>
    public static int ExitCode(DesktopOptions options) =>
        (options.online != null && OnlineFlow.Instance is { scriptedRunFailure.Length: > 0 })
        || (options.lan != null && LanFlow.Instance is { scriptedRunFailure.Length: > 0 }) ? 1 : 0;

    /// <summary>The game's automatic player, when the options ask for one; it prints the race's results on the console.</summary>
    public static IInputFeeder? AutomaticPlayer(DesktopOptions options) =>
        // A LAN run prints its table once every result is in (they arrive in a different order on each device).
        options.autoplay ? new AutoPlayer { report = options.lan != null ? null : StdOut.Line, openSplits = options.screen == RaceChoices.SplitsPage, openAnalysis = options.screen == RaceChoices.AnalysisPage } : null;

    /// <summary>The assemblies of our own code (engine, game, desktop), for compiling ahead of the first frame.</summary>
    public static System.Reflection.Assembly[] CodeAssemblies() =>
        [typeof(GameEngine).Assembly, typeof(GameManager).Assembly, typeof(GameSetup).Assembly];

    /// <summary>
    /// The markings of the game's stadium (made once per engine): the lap races' and the straight
    /// races' lines, so the window can build both stadiums before the first frame.
    /// </summary>
    public static Velmora.Engine.Rendering.TrackMarkings[] StadiumMarkings(GameEngine engine) =>
        [StadiumScenery.Markings(engine, straightRace: true), StadiumScenery.Markings(engine)];
}
