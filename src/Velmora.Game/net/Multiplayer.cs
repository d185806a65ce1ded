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
    public LANClient? lanClient;
    public Discover? discover;
    public string hostIP = "";
    public int hostPort;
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

    public bool Connected => playType switch
    {
        PlayType.Online => client?.connected ?? false,
        PlayType.LAN => lanClient?.connected ?? false,
        _ => false,
    };

    public int MyID => playType == PlayType.LAN ? lanClient?.MyID ?? 0 : client?.MyID ?? 0;

    /// <summary>The room ID of the player's own card: online the server's number; in LAN play the own card is -1.</summary>
    public int MyRoomID => playType == PlayType.LAN ? LanOwnCard : client?.MyRoomID ?? 0;

    /// <summary>The connection ID a LAN device's own card carries (receivers put the sending peer's in).</summary>
    public const int LanOwnCard = -1;

    public bool isHost => playType == PlayType.LAN ? lanClient?.isHost ?? false : client?.isHost ?? false;

    public float roomTime => playType == PlayType.LAN ? lanClient?.roomTime ?? 0f : (float)Engine.Time.RealtimeSinceStartup - roomStartTime;

    /// <summary>The last round trip to the server online; LAN play has no server and shows 0.</summary>
    public int ping => playType == PlayType.Online && Connected ? client!.ping : 0;

    protected override void Awake()
    {
        if (!Singletons.Claim(this))
        {
            return;
        }
        client ??= Client.Instance;
        lanClient ??= LANClient.Instance;
        discover ??= lanClient?.discover;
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
        lanClient ??= LANClient.Instance;
        if (lanClient != null)
        {
            lanClient.Connected_Event -= OnConnected;
            lanClient.Disconnected_Event -= OnDisconnected;
            lanClient.FullDisconnection_Event -= OnFullDisconnection;
            lanClient.NetworkReceive_Event -= OnMessageReceived;
            lanClient.Stop();
        }
        if (type == PlayType.LAN && lanClient != null)
        {
            lanClient.Connected_Event += OnConnected;
            lanClient.Disconnected_Event += OnDisconnected;
            lanClient.FullDisconnection_Event += OnFullDisconnection;
            lanClient.NetworkReceive_Event += OnMessageReceived;
            roomPlayerData.lane = 0;
            roomPlayerData.isReady = false;
            roomData.roomPlayers.Add(roomPlayerData);
            SendMatchConfig();
        }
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
        if (playType == PlayType.LAN)
        {
            roomPlayerData.displayName = "Player " + LanSettings.Text(MyID);
            roomPlayerData.loadout = matchConfig.loadout;
            roomPlayerData.roomConnectionID = LanOwnCard;
            if (kit != null)
            {
                roomPlayerData.teamGear = kit;
            }
            SendMyData();
            return;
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

    private void SendMyData()
    {
        writer.Reset();
        writer.Put((byte)PacketType.MyData);
        roomPlayerData.Serialize(writer);
        Send(writer, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Joins the LAN game at this address; the callback hears whether the host took the connection.</summary>
    public void LanConnect(string HostIp, int HostPort, Action<bool> callback)
    {
        InitializeMultiplayer(PlayType.LAN);
        hostIP = HostIp ?? "";
        hostPort = HostPort;
        if (lanClient == null)
        {
            Log.Error("No LAN client in this game");
            callback?.Invoke(false);
            return;
        }
        lanClient.StartAsClient(hostIP, HostPort, callback);
    }

    public bool StartLanHost(string gameName) => lanClient?.StartAsHost(gameName) ?? false;

    /// <summary>The LAN host tells every peer the room's event.</summary>
    public void SendEventData()
    {
        if (playType != PlayType.LAN || !isHost)
        {
            return;
        }
        Send(GameMessages.DisciplineAndGender(writer, Event.discipline, Event.gender), DeliveryMethod.ReliableOrdered);
    }

    /// <summary>The LAN host draws the start moments of the race on the room clock and tells everyone.</summary>
    public void SetReady()
    {
        var random = Engine.Random;
        Intervals = [random.Range(1.25f, 2f), random.Range(4.25f, 5.25f), random.Range(7.25f, 9f)];
        timeToGetReadyAt = roomTime + 5f;
        gotReadyIntervals = true;
        Send(GameMessages.StarterTransitions(writer, timeToGetReadyAt, Intervals), DeliveryMethod.ReliableOrdered);
    }

    /// <summary>The LAN host starts the race on every device.</summary>
    public void LanLoadPlay()
    {
        if (playType != PlayType.LAN || !isHost)
        {
            // Only the host starts races; a joiner waits for its order.
            return;
        }
        Send(GameMessages.Empty(writer, PacketType.LoadPlay), DeliveryMethod.ReliableOrdered);
        OpenPlay();
    }

    /// <summary>Sends a LAN game message to one peer only (the host's lane orders).</summary>
    public void SendTo(NetPeer peer, NetDataWriter data, DeliveryMethod deliveryMethod)
    {
        if (playType == PlayType.LAN && peer != null)
        {
            LANClient.SendTo(peer, data, deliveryMethod, new NetDataWriter());
        }
    }

    /// <summary>Shows the LAN host's own countdown (the peers hear it as <see cref="PacketType.CountDown"/>).</summary>
    public void ShowCountDown(bool counting, int seconds) => CountingDown_Event?.Invoke(counting, seconds);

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
        if (playType == PlayType.LAN)
        {
            if (isHost)
            {
                Send(GameMessages.Empty(writer, PacketType.LoadLobby), DeliveryMethod.ReliableOrdered);
            }
            gotReadyIntervals = false;
            OpenLobby();
            return;
        }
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
        lanClient?.Stop();
        discover?.Stop();
    }

    /// <summary>Online on the given channel of the server connection; LAN peers have one channel.</summary>
    public void Send(NetDataWriter data, byte channel, DeliveryMethod deliveryMethod)
    {
        if (playType == PlayType.Online)
        {
            client?.Send(data, channel, deliveryMethod);
        }
        else
        {
            Send(data, deliveryMethod);
        }
    }

    public void Send(NetDataWriter data, DeliveryMethod deliveryMethod)
    {
        if (playType == PlayType.Online)
        {
            client?.Send(data, deliveryMethod);
        }
        else if (playType == PlayType.LAN)
        {
            lanClient?.SendToAll(data, deliveryMethod);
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

    private void OnConnected(NetPeer peer)
    {
        if (playType == PlayType.LAN)
        {
            SendMatchConfig();
            // Ready flags are not part of the card: a device that connects later hears them anew.
            Send(GameMessages.WithBool(writer, PacketType.LobbyReady, roomPlayerData.isReady), DeliveryMethod.ReliableOrdered);
        }
        Connected_Event?.Invoke(peer);
    }

    /// <summary>
    /// The LAN client lost its last peer: the device carries on as the host of a room of its own,
    /// so its race finishes and its lobby can be joined again.
    /// </summary>
    private void OnFullDisconnection()
    {
        Log.Info("LAN: every other device is gone; carrying on as the host");
        lanClient?.CarryOnAlone();
    }

    private void OnDisconnected(NetPeer peer)
    {
        if (playType == PlayType.LAN)
        {
            roomData.roomPlayers.RemoveAll(p => p.roomConnectionID == peer.Id && p != roomPlayerData);
        }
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
            Event = playType == PlayType.LAN ? Event : new _Event(roomData.gender, roomData.discipline),
            playType = playType,
            myLane = myLane,
            handsOnStart = false,
        };
        foreach (var card in roomData.roomPlayers.Where(c => c.lane is >= 1 and <= 8).GroupBy(c => c.lane).Select(g => g.Last()).OrderBy(c => c.lane))
        {
            bool mine = playType == PlayType.LAN ? ReferenceEquals(card, roomPlayerData) : card.roomConnectionID == MyRoomID;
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
                case PacketType.MyData when playType == PlayType.LAN:
                    {
                        reader.ReadByte();
                        var card = roomData.roomPlayers.Find(p => p.roomConnectionID == peer.Id && p != roomPlayerData);
                        bool fresh = card == null;
                        card ??= new RoomPlayerData { peer = peer };
                        card.Deserialize(reader);
                        card.roomConnectionID = peer.Id;
                        card.peer = peer;
                        if (fresh)
                        {
                            roomData.roomPlayers.Add(card);
                        }
                        break;
                    }
                case PacketType.DisciplineAndGender when playType == PlayType.LAN:
                    {
                        reader.ReadByte();
                        var d = reader.ReadEnum<Discipline>();
                        var g = reader.ReadEnum<Gender>();
                        var received = new _Event(g, d);
                        var gm = GameManager.Instance;
                        if (!Event.Equals(received) || (gm != null && !gm.Event.Equals(received)))
                        {
                            Lobby.Instance?.ResetReadyButtons();
                            gm?.ResetLoadOut();
                        }
                        Event = received;
                        roomData.discipline = d;
                        roomData.gender = g;
                        if (gm != null)
                        {
                            gm.Event = received;
                        }
                        break;
                    }
                case PacketType.LoadPlay when playType == PlayType.LAN:
                    ActivatePlayScene = false;
                    OpenPlay();
                    break;
                case PacketType.LobbyReady when playType == PlayType.LAN:
                    {
                        reader.ReadByte();
                        bool ready = reader.ReadBool();
                        var card = roomData.roomPlayers.Find(p => p.roomConnectionID == peer.Id && p != roomPlayerData);
                        if (card != null)
                        {
                            card.isReady = ready;
                        }
                        break;
                    }
                case PacketType.LoadLobby:
                    gotReadyIntervals = false;
                    ActivatePlayScene = false;
                    if (playType == PlayType.LAN)
                    {
                        SendReady(false);
                    }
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
                    if (playType == PlayType.LAN)
                    {
                        roomPlayerData.displayName = "Player " + LanSettings.Text(MyID);
                    }
                    else
                    {
                        roomPlayerData.displayName = StoredSettings.Store.GetString(StoredSettings.TeamName, "");
                    }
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
