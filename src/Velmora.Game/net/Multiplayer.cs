using LiteNetLib;
using LiteNetLib.Utils;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The one object the game talks to for online play: keeps the room as the game knows it, sends the
/// lobby and room messages, keeps the room clock, handles the messages that must outlive a scene
/// (room data, lanes, countdown, start moments, clock, scene orders) and passes the rest to the
/// scene that subscribed, queueing them while the race scene loads.
/// </summary>
public sealed class Multiplayer : Component
{
    public const string LobbySceneName = "Lobby";

    public static Multiplayer? Instance
    {
        get => GameEngine.Current?.Single<Multiplayer>();
        set => GameEngine.Require.SetSingle(value);
    }

    public Client? client;
    public PlayType playType = PlayType.Offline;
    public MatchType matchType = MatchType.Normal;
    public RoomState roomState;
    public MatchConfig matchConfig = new();
    public RoomData roomData = new();
    public RoomPlayerData roomPlayerData = new();
    public NetDataWriter writer = new();
    public float timeToGetReadyAt;
    public float[] Intervals = new float[3];
    public bool gotReadyIntervals;
    public float savedTimeStamp;
    public float roomStartTime;
    public bool ActivatePlayScene;
    public int myLane;

    /// <summary>The event the player asked for (the room's, once the server placed the player).</summary>
    public _Event Event = new(Gender.Men, Discipline._100m);

    /// <summary>Messages that arrived while the race scene was loading, oldest first (copies of their bytes).</summary>
    public Queue<(NetDataReader Reader, NetPeer Peer)> messagesQueue = new();

    /// <summary>True between the server's order to load the race and the race scene's first frame.</summary>
    public bool loadingScene;

    public event Action<NetPeer>? Connected_Event;
    public event Action<NetPeer>? Disconnected_Event;
    public event Action<bool, int>? CountingDown_Event;
    public event Action<NetDataReader, NetPeer>? NetworkReceive_Event;
    public event Action<int>? PlayerRemoved_Event;

    /// <summary>Opens the lobby scene (the host program's flow); by default the registered "Lobby" scene.</summary>
    public Action? openLobby;

    /// <summary>Goes back to the start screen after <see cref="Quit"/> or a lost connection.</summary>
    public Action? openStartScreen;

    public bool Connected => playType == PlayType.Online && (client?.connected ?? false);

    public int MyID => client?.MyID ?? 0;

    public int MyRoomID => client?.MyRoomID ?? 0;

    public bool isHost => client?.isHost ?? false;

    public float roomTime => (float)Engine.Time.RealtimeSinceStartup - roomStartTime;

    public int ping => Connected ? client!.ping : 0;

    protected override void Awake()
    {
        if (!Singletons.Claim(this))
        {
            return;
        }
        client ??= Client.Instance;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void InitializeMultiplayer(PlayType type)
    {
        roomData = new RoomData();
        playType = type;
        messagesQueue.Clear();
        loadingScene = false;
        client ??= Client.Instance;
        client?.Stop();
        if (type == PlayType.Online && client != null)
        {
            client.Connected_Event += OnConnected;
            client.Disconnected_Event += OnDisconnected;
            client.NetworkReceive_Event += OnMessageReceived;
        }
    }

    public void OnlineConnect(Action<bool> callback)
    {
        InitializeMultiplayer(PlayType.Online);
        if (client == null)
        {
            Log.Error("No online client in this game");
            callback?.Invoke(false);
            return;
        }
        client.Connect(callback);
    }

    public void SetMatchType(MatchType type) => matchType = type;

    public void SendMatchConfig()
    {
        matchConfig.matchType = matchType;
        matchConfig.gender = Event.gender;
        matchConfig.discipline = Event.discipline;
        var kit = DataManager.Instance?.playerData?.teamGear;
        if (kit != null)
        {
            matchConfig.loadout.teamGear = kit;
        }
        if (playType != PlayType.Online)
        {
            return;
        }
        if (matchType == MatchType.Custom)
        {
            // From inside the room the request only updates the player's card: asking to create
            // a room again would move the player into a new one.
            matchConfig.customMatchRequest.createNewRoom = false;
            if (roomData.roomId.Length > 0)
            {
                matchConfig.customMatchRequest.roomID = roomData.roomId;
            }
        }
        writer.Reset();
        matchConfig.Serialize(writer);
        Send(writer, DeliveryMethod.ReliableOrdered);
    }

    public void SendReady(bool isready)
    {
        roomPlayerData.isReady = isready;
        Send(GameMessages.WithBool(writer, PacketType.LobbyReady, isready), DeliveryMethod.ReliableOrdered);
    }

    public void SendLobbyLoaded() => Send(GameMessages.Empty(writer, PacketType.LobbyLoaded), DeliveryMethod.ReliableOrdered);

    public void SendFinishedLoadingScene() => Send(GameMessages.Empty(writer, PacketType.FinishedLoadingPlayScene), DeliveryMethod.ReliableOrdered);

    /// <summary>Asks for a new custom room; the password travels only as its digest.</summary>
    public void CreateRoom(string passcode)
    {
        if (client != null)
        {
            client.roomPassCode = passcode;
        }
        CustomRequest(createNewRoom: true, roomId: "", passcode);
    }

    public void JoinRoom(string givenID, string passcode) => CustomRequest(createNewRoom: false, roomId: givenID ?? "", passcode);

    private void CustomRequest(bool createNewRoom, string roomId, string passcode)
    {
        matchType = MatchType.Custom;
        matchConfig.matchType = MatchType.Custom;
        if (matchConfig.loadout.loadout.Count == 0)
        {
            matchConfig.loadout = new AthleteLoadout { loadout = [new AthleteData()] };
        }
        matchConfig.gender = Event.gender;
        matchConfig.discipline = Event.discipline;
        matchConfig.customMatchRequest = new CustomMatchRequest
        {
            createNewRoom = createNewRoom,
            joinWithLink = false,
            roomID = roomId.Trim(),
            passcode = CustomMatchRequest.PasscodeDigest(passcode),
        };
        writer.Reset();
        matchConfig.Serialize(writer);
        Send(writer, DeliveryMethod.ReliableOrdered);
    }

    public void BackToLobby()
    {
        Send(GameMessages.Empty(writer, PacketType.BackToLobby), DeliveryMethod.ReliableOrdered);
        if (matchType != MatchType.Custom)
        {
            roomData.roomPlayers.Clear();
        }
        OpenLobby();
    }

    public void Rematch() => Send(GameMessages.Empty(writer, PacketType.Rematch), DeliveryMethod.ReliableOrdered);

    public void Quit()
    {
        Stop();
        openStartScreen?.Invoke();
    }

    public void Stop()
    {
        playType = PlayType.Offline;
        client?.Stop();
    }

    public void Send(NetDataWriter data, DeliveryMethod deliveryMethod)
    {
        if (playType == PlayType.Online)
        {
            client?.Send(data, deliveryMethod);
        }
    }

    private void OpenLobby()
    {
        if (openLobby != null)
        {
            openLobby();
        }
        else if (Engine.Scenes.IsRegistered(LobbySceneName) && Engine.Scenes.ActiveScene.Name != LobbySceneName)
        {
            Engine.Scenes.Load(LobbySceneName);
        }
    }

    private void OnConnected(NetPeer peer) => Connected_Event?.Invoke(peer);

    private void OnDisconnected(NetPeer peer)
    {
        Disconnected_Event?.Invoke(peer);
        if (playType != PlayType.Online || rejoining)
        {
            return;
        }
        if (MayRejoin())
        {
            Run(Rejoining());
            return;
        }
        EndSession();
    }

    /// <summary>The profile is untouched: only the session ends, back on the start screen.</summary>
    private void EndSession()
    {
        playType = PlayType.Offline;
        openStartScreen?.Invoke();
    }

    /// <summary>Seconds a game lost mid-race keeps trying to get back into its room and lane.</summary>
    public const float RejoinSeconds = 10f;

    /// <summary>True while the session tries to get back into the race after losing the connection.</summary>
    public bool rejoining { get; private set; }

    /// <summary>A connection lost (not closed by either side) in the middle of an online race.</summary>
    private bool MayRejoin()
    {
        var reason = client?.lastDisconnectReason;
        if (reason is DisconnectReason.DisconnectPeerCalled or DisconnectReason.RemoteConnectionClose or DisconnectReason.ConnectionRejected or null)
        {
            return false;
        }
        var root = Engine.Single<ROOT>();
        return root != null && root.playType == PlayType.Online && !OnlineFlow.RaceComplete(root);
    }

    /// <summary>
    /// Connects again (the same sign-in, so the server gives back the same seat) until it works or
    /// the time is up; the race stays on screen meanwhile and the server sends it anew.
    /// </summary>
    private IEnumerator<Wait?> Rejoining()
    {
        rejoining = true;
        ActivatePlayScene = false;
        var c = client!;
        c.quietDisconnects = true;
        double until = Engine.Time.RealtimeSinceStartup + RejoinSeconds;
        Log.Info("Connection lost mid-race: rejoining");
        bool back = false;
        while (!back && Engine.Time.RealtimeSinceStartup < until && playType == PlayType.Online)
        {
            bool? outcome = null;
            c.Connect(ok => outcome = ok);
            while (outcome == null)
            {
                yield return null;
            }
            back = outcome.Value;
            if (!back)
            {
                yield return Wait.Seconds(0.25f);
            }
        }
        if (back)
        {
            // The server sends the race again when it kept the seat; otherwise the race is gone.
            double wait = Engine.Time.RealtimeSinceStartup + 3.0;
            while (!loadingScene && !ActivatePlayScene && Engine.Time.RealtimeSinceStartup < wait)
            {
                yield return null;
            }
            back = loadingScene || ActivatePlayScene;
        }
        c.quietDisconnects = false;
        rejoining = false;
        if (back)
        {
            Log.Info("Back in the race");
            yield break;
        }
        if (playType == PlayType.Online)
        {
            ScreenMessage.Instance?.ShowMessage("The connection to the server was lost.");
            EndSession();
        }
    }

    /// <summary>The race set-up of the room as this device sees it: every card in its lane, this player's marked.</summary>
    public RaceSetup RaceSetupFromRoom()
    {
        var setup = new RaceSetup
        {
            Event = new _Event(roomData.gender, roomData.discipline),
            playType = playType,
            myLane = myLane,
            handsOnStart = false,
        };
        foreach (var card in roomData.roomPlayers.Where(c => c.lane is >= 1 and <= 8).GroupBy(c => c.lane).Select(g => g.Last()).OrderBy(c => c.lane))
        {
            bool mine = card.roomConnectionID == MyRoomID;
            var entry = new RaceSetup.LaneEntry
            {
                Lane = card.lane,
                Id = card.roomConnectionID,
                isPlayer = mine,
                isBot = false,
                TeamName = card.displayName,
                loadout = card.loadout,
            };
            // Each team in the colours of its own kit (the card's team gear, else the kit inside its line-up).
            if (!KitColours.Take(card.teamGear, ref entry.topKitColour, ref entry.bottomKitColour))
            {
                KitColours.Take(card.loadout.teamGear, ref entry.topKitColour, ref entry.bottomKitColour);
            }
            setup.lanes.Add(entry);
            if (mine)
            {
                setup.myLane = card.lane;
            }
        }
        return setup;
    }

    /// <summary>Builds the race scene of the room (held until the server lets it open).</summary>
    private void OpenPlay()
    {
        loadingScene = true;
        RaceSetup.Current = RaceSetupFromRoom();
        if (!Engine.Scenes.IsRegistered(PlayScene.Name))
        {
            PlayScene.Register(Engine);
        }
        Engine.Scenes.Load(PlayScene.Name);
    }

    /// <summary>The race scene's replication took over: it reads what waited.</summary>
    public void SceneStarted() => loadingScene = false;

    public void OnMessageReceived(NetDataReader reader, NetPeer peer)
    {
        ArgumentNullException.ThrowIfNull(reader);
        try
        {
            var type = reader.PeekType() ?? throw new WireFormatException("empty message");
            switch (type)
            {
                case PacketType.CountDown:
                    reader.ReadByte();
                    bool counting = reader.ReadBool();
                    int seconds = reader.ReadByte();
                    CountingDown_Event?.Invoke(counting, seconds);
                    break;
                case PacketType.RoomData:
                    if (playType == PlayType.Online)
                    {
                        roomData.Deserialize(reader);
                        Event = new _Event(roomData.gender, roomData.discipline);
                    }
                    break;
                case PacketType.LoadLobby:
                    gotReadyIntervals = false;
                    ActivatePlayScene = false;
                    OpenLobby();
                    break;
                case PacketType.LoadPlay:
                    ActivatePlayScene = false;
                    loadingScene = true;
                    SendFinishedLoadingScene();
                    break;
                case PacketType.LobbyReady:
                    NetworkReceive_Event?.Invoke(reader, peer);
                    break;
                case PacketType.YourLane:
                    reader.ReadByte();
                    int lane = reader.ReadByte();
                    if (lane is < 1 or > 8)
                    {
                        throw new WireFormatException($"Lane {lane}");
                    }
                    myLane = lane;
                    roomPlayerData.lane = lane;
                    roomPlayerData.displayName = StoredSettings.Store.GetString(StoredSettings.TeamName, "");
                    roomPlayerData.roomConnectionID = MyRoomID;
                    writer.Reset();
                    writer.Put((byte)PacketType.MyData);
                    roomPlayerData.Serialize(writer);
                    Send(writer, DeliveryMethod.ReliableOrdered);
                    break;
                case PacketType.StarterTransitions:
                    {
                        reader.ReadByte();
                        float readyAt = reader.ReadFloat();
                        float a = reader.ReadFloat(), b = reader.ReadFloat(), c = reader.ReadFloat();
                        timeToGetReadyAt = readyAt;
                        Intervals = [a, b, c];
                        gotReadyIntervals = true;
                        break;
                    }
                case PacketType.RoomStateUpdate:
                    reader.ReadByte();
                    roomState = reader.ReadEnum<RoomState>();
                    break;
                case PacketType.TimeStamp:
                    {
                        reader.ReadByte();
                        float stamp = reader.ReadFloat();
                        savedTimeStamp = stamp;
                        int latency = peer?.Ping ?? 0;
                        roomStartTime = (float)Engine.Time.RealtimeSinceStartup - stamp - 2f * (latency / 1000) - Engine.Time.UnscaledDeltaTime;
                        break;
                    }
                case PacketType.PlayerRemoved:
                    {
                        reader.ReadByte();
                        int id = reader.ReadInt();
                        int at = roomData.roomPlayers.FindIndex(p => p.roomConnectionID == id);
                        if (at >= 0)
                        {
                            roomData.roomPlayers.RemoveAt(at);
                            PlayerRemoved_Event?.Invoke(id);
                            roomData.roomPlayers.ForEach(p => p.CalledGetImageFunction = false);
                        }
                        break;
                    }
                case PacketType.ActivatePlayScene:
                    ActivatePlayScene = true;
                    OpenPlay();
                    break;
                default:
                    if (loadingScene)
                    {
                        // The reader is the library's and is recycled after this call: keep a copy.
                        messagesQueue.Enqueue((new NetDataReader(reader.GetRemainingBytes()), peer));
                    }
                    else
                    {
                        NetworkReceive_Event?.Invoke(reader, peer);
                    }
                    break;
            }
        }
        catch (WireFormatException ex)
        {
            Log.Error(ex, "Room message dropped");
        }
    }
}
