using System.Numerics;
using LiteNetLib;
using LiteNetLib.Utils;
using Velmora.Engine;
using Velmora.Engine.Paths;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// Joins the race scene of an online race to the server: spawns the room's teams in their lanes,
/// forwards the player's inputs, applies relayed inputs, steers every athlete (the player's own
/// included) to the positions the server sends, starts the start sequence on the room clock and
/// lists the results the server files.
/// </summary>
public sealed class GameRoom : Component, IWorldShiftListener
{
    public static GameRoom? Instance
    {
        get => GameEngine.Current?.Single<GameRoom>();
        set => GameEngine.Require.SetSingle(value);
    }

    [Needs]
    public ROOT? root;
    public AthleteTeam? localTeam;
    public NetDataWriter writer = new();
    public List<GameRoomSpawnData> gameRoomSpawnDatas = new();
    public TransformUpdate transformUpdate;
    public Vector3[] cachedPositions = new Vector3[4];
    public float positionSensitivity = 0.05f;
    public float predictonMultiplier = 1f;
    public bool runOffRange;
    private int _runOffLeg = -1;
    private int _exchangeLeg = -1;
    private float _exchangeAt;
    public bool exchangeRange;
    public bool settedReady;

    /// <summary>LAN play: seconds between position updates of the player's own athletes.</summary>
    public float updateInterval = 0.1f;

    /// <summary>LAN sending timer; starts high so that the first frame sends at once.</summary>
    public float updateTime = 10f;

    private bool Lan => root?.playType == PlayType.LAN;

    /// <summary>Positions that put an athlete back exactly where the server said (more than 6 m off, or before the gun).</summary>
    public int snaps;

    private Multiplayer? _multiplayer;
    private InputProcessor? _input;
    private bool _wired;

    private Multiplayer? Session => _multiplayer ??= Multiplayer.Instance;

    protected override void Awake()
    {
        if (root == null || root.playType == PlayType.Offline || Session == null)
        {
            GameObject.Destroy(this);
            return;
        }
        Instance = this;
        Session.NetworkReceive_Event += OnMessageReceived;
        Engine.PhysicsStep += RoomClockStart;
        if (Lan)
        {
            Session.Disconnected_Event += OnDisconnection;
            if (root.finish != null)
            {
                root.finish.FinishedEvent += OnLocalPlayerFinished;
            }
            if (Session.isHost)
            {
                Session.SetReady();
            }
        }
        // The start sequence runs on the room clock: nobody readies the starter by hand.
        if (PlayerUI.Instance is { } screen)
        {
            screen.ReadyButton.Visible = false;
        }
    }

    protected override void Start()
    {
        var session = Session;
        if (session == null || root == null)
        {
            return;
        }
        // The teams are listed once the race content is switched on (a moment after the first frame).
        if (root.allTeams.Count > 0)
        {
            Spawn();
        }
        else
        {
            root.ContentActivated += Spawn;
        }
    }

    private void Spawn()
    {
        var session = Session;
        if (root == null || session == null)
        {
            return;
        }
        root.ContentActivated -= Spawn;
        localTeam ??= root.allTeams.Find(t => t.isPlayer);
        SpawnPlayers();
        session.SceneStarted();
        while (session.messagesQueue.Count > 0)
        {
            var (reader, peer) = session.messagesQueue.Dequeue();
            OnMessageReceived(reader, peer);
        }
    }

    protected override void OnDestroy()
    {
        if (Session != null)
        {
            Session.NetworkReceive_Event -= OnMessageReceived;
            Session.Disconnected_Event -= OnDisconnection;
        }
        if (root?.finish != null)
        {
            root.finish.FinishedEvent -= OnLocalPlayerFinished;
        }
        Engine.PhysicsStep -= RoomClockStart;
        if (root != null)
        {
            root.ContentActivated -= Spawn;
        }
        Unwire();
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>
    /// One spawn entry per card of the room. The race scene already made each card's team in its lane
    /// from the room (the player's card as the player's team), so entries point at those teams.
    /// </summary>
    public void SpawnPlayers()
    {
        var session = Session!;
        gameRoomSpawnDatas.Clear();
        foreach (var card in session.roomData.roomPlayers)
        {
            var team = root!.allTeams.Find(t => t.Lane == card.lane);
            if (team == null)
            {
                continue;
            }
            if (Lan && ReferenceEquals(card, session.roomPlayerData))
            {
                // Each device runs its own team: it is not replicated here.
                root.myLane = card.lane;
                localTeam = team;
                continue;
            }
            if (card.roomConnectionID == session.MyRoomID)
            {
                root.myLane = card.lane;
                localTeam = team;
            }
            gameRoomSpawnDatas.Add(new GameRoomSpawnData { Id = card.roomConnectionID, team = team });
        }
        Send(GameMessages.Empty(writer, PacketType.UpdateRequest), DeliveryMethod.ReliableOrdered);
        Send(GameMessages.Empty(writer, PacketType.RoomLoaded), DeliveryMethod.ReliableOrdered);
    }

    protected override void Update()
    {
        if (!_wired && localTeam != null && localTeam.Legs.Count > 0)
        {
            Wire();
        }
        if (Lan && _wired)
        {
            updateTime += Engine.Time.DeltaTime;
            if (updateTime >= updateInterval)
            {
                updateTime = 0f;
                SendTransformUpdates(false);
            }
        }
        SendPressCopies();
        ApplyUpdates();
        ShowPing();
    }

    /// <summary>Online the race screen's relay buttons follow what the server says of the player's zone.</summary>
    private void ShowRelayButtons()
    {
        if (!Lan && PlayerUI.Instance is { } screen)
        {
            screen.RunOffButton.Visible = runOffRange;
            screen.GreenExchangeButton.Visible = exchangeRange;
            screen.RedExchangeButton.Visible = runOffRange && !exchangeRange;
        }
    }

    /// <summary>The race screen's ping text, found on the screen when the room starts.</summary>
    public UiText? pingText;

    private void ShowPing()
    {
        if (pingText == null && PlayerUI.Instance is { } screen)
        {
            pingText = screen.pingText;
            pingText.Visible = true;
        }
        if (pingText == null || Session == null)
        {
            return;
        }
        int ping = Session.ping;
        pingText.Text = "Ping " + ping.ToString(System.Globalization.CultureInfo.InvariantCulture) + " ms";
        pingText.Color = Lobby.PingColour(ping);
    }

    // ---- the player's inputs ----

    private void Wire()
    {
        _wired = true;
        _input = localTeam!.inputProcessor;
        _input.Tap_Event += OnTap;
        _input.Marks_Event += OnMarks;
        _input.Set_Event += OnSet;
        _input.SetPace_Event += OnSetPace;
        _input.Dip_Event += OnDip;
        _input.Exchange_Event += OnExchange;
        _input.RunOff_Event += OnRunOff;
        _input.Hurdle_Event += OnHurdle;
        if (Lan)
        {
            foreach (var leg in localTeam.Legs)
            {
                if (leg.athlete?.animate is { } animate)
                {
                    animate.AnimationChange_Event += OnAnimationChange;
                    _animations.Add(animate);
                }
            }
            SendTransformUpdates(false);
        }
    }

    private readonly List<Animate> _animations = new();

    /// <summary>LAN play: an animation state that started on one of the player's own athletes goes to the others.</summary>
    public void OnAnimationChange(string NewAnimation, string PreviousAnimation, Animate animate)
    {
        var leg = localTeam?.Legs.Find(l => l.athlete?.animate == animate);
        if (leg == null)
        {
            return;
        }
        var update = new AnimationUpdate { Id = 0, leg = (byte)leg.legValue, animationValue = NewAnimation ?? "" };
        writer.Reset();
        update.Serialize(writer);
        Send(writer, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>LAN play: the positions of the player's own athletes that moved enough since the last ones sent.</summary>
    public void SendTransformUpdates(bool ignorePositionSensitivity)
    {
        if (localTeam == null || root?.laneManager is not LaneManager lanes)
        {
            return;
        }
        float sensitivity = ignorePositionSensitivity ? 0f : positionSensitivity;
        foreach (var leg in localTeam.Legs)
        {
            var athlete = leg.athlete;
            int slot = leg.legValue - 1;
            if (athlete == null || slot is < 0 or > 3)
            {
                continue;
            }
            var position = athlete.Transform.Position;
            if (Vector3.Distance(position, cachedPositions[slot]) < sensitivity)
            {
                continue;
            }
            int pathIndex = lanes.IndexOfPath(athlete.path);
            var update = new TransformUpdate
            {
                Id = 0,
                leg = (byte)leg.legValue,
                pathIndex = (byte)Math.Max(0, pathIndex),
                speed = athlete.speed,
                distanceOnPath = athlete.path != null ? athlete.path.GetClosestDistanceAlongPath(position) : athlete.pathDistance,
                stamina = 0f,
                lacticAcid = 0f,
                activeStaus = TransformUpdate.ActiveStaus.active,
            };
            writer.Reset();
            update.Serialize(writer);
            Send(writer, DeliveryMethod.Unreliable);
            cachedPositions[slot] = position;
        }
    }

    /// <summary>LAN play: a device that left the race takes its team with it.</summary>
    public void OnDisconnection(NetPeer peer)
    {
        ArgumentNullException.ThrowIfNull(peer);
        var entry = gameRoomSpawnDatas.Find(s => s.Id == peer.Id);
        if (entry == null)
        {
            return;
        }
        gameRoomSpawnDatas.Remove(entry);
        if (entry.team != null && root != null)
        {
            root.allTeams.Remove(entry.team);
            Log.Info("LAN: the team in lane " + entry.team.Lane.ToString(System.Globalization.CultureInfo.InvariantCulture) + " left the race");
            GameObject.Destroy(entry.team.GameObject);
        }
    }

    /// <summary>LAN play: the player's own result goes to every other device.</summary>
    public void OnLocalPlayerFinished(Result result, AthleteTeam team)
    {
        ArgumentNullException.ThrowIfNull(result);
        writer.Reset();
        result.Serialize(writer);
        Send(writer, DeliveryMethod.ReliableOrdered);
        PlaceByMark();
    }

    /// <summary>
    /// LAN results arrive in a different order on each device: places follow the marks (to the
    /// millisecond), bad results after the good ones, ties by lane.
    /// </summary>
    public void PlaceByMark()
    {
        var results = root?.marshal?.results;
        if (results == null)
        {
            return;
        }
        var ordered = ByMark(root!, results);
        for (int i = 0; i < ordered.Count; i++)
        {
            ordered[i].Position = i + 1;
        }
    }

    /// <summary>
    /// Results in place order, the same on every device whatever order they arrived in: good marks
    /// first (the fastest time, or the longest mark in a field event, to the millisecond), then the
    /// bad ones; equal marks by lane.
    /// </summary>
    public static IReadOnlyList<Result> ByMark(ROOT root, IEnumerable<Result> results)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(results);
        bool longestFirst = root.Event_.isFieldEvent;
        return results
            .OrderBy(r => r.isBadResult ? 1 : 0)
            .ThenBy(r => r.isBadResult ? 0 : (longestFirst ? -1 : 1) * (long)Math.Round(r.Mark * 1000.0))
            .ThenBy(r => root.allTeams.FirstOrDefault(t => t.Id == r.ID)?.Lane ?? 9)
            .ThenBy(r => r.ID)
            .ToList();
    }

    private void Unwire()
    {
        if (_input == null)
        {
            return;
        }
        _input.Tap_Event -= OnTap;
        _input.Marks_Event -= OnMarks;
        _input.Set_Event -= OnSet;
        _input.SetPace_Event -= OnSetPace;
        _input.Dip_Event -= OnDip;
        _input.Exchange_Event -= OnExchange;
        _input.RunOff_Event -= OnRunOff;
        _input.Hurdle_Event -= OnHurdle;
        _input = null;
        foreach (var animate in _animations)
        {
            animate.AnimationChange_Event -= OnAnimationChange;
        }
        _animations.Clear();
    }

    public void OnTap(bool isRight) => SendInput(GameMessages.Input(writer, InputType.Tap, isRight), DeliveryMethod.ReliableUnordered);

    public void OnMarks() => SendInput(GameMessages.Input(writer, InputType.Marks), DeliveryMethod.ReliableOrdered);

    public void OnSet() => SendInput(GameMessages.Input(writer, InputType.Set), DeliveryMethod.ReliableOrdered);

    public void OnSetPace(float value) => SendInput(GameMessages.Input(writer, InputType.SetPace, pace: value), DeliveryMethod.ReliableSequenced);

    public void OnDip() => SendInput(GameMessages.Input(writer, InputType.Dip), DeliveryMethod.ReliableOrdered);

    /// <summary>Game seconds before a held or repeated exchange press of the same leg goes out again.</summary>
    public const float ExchangeRepeat = 0.25f;

    /// <summary>
    /// The exchange: a press held over several frames goes out once, then again every
    /// <see cref="ExchangeRepeat"/> while the same leg runs (the server keeps an early press for a
    /// moment), so a held button does not queue a reliable message every frame.
    /// </summary>
    public void OnExchange()
    {
        int leg = localTeam?.currentLegIndex ?? -1;
        float now = Engine.Time.Time;
        if (leg == _exchangeLeg && now - _exchangeAt < ExchangeRepeat)
        {
            return;
        }
        _exchangeLeg = leg;
        _exchangeAt = now;
        SendPress(GameMessages.Input(writer, InputType.Exchange));
    }

    /// <summary>The run-off: once per leg (the next runner can only run off once).</summary>
    public void OnRunOff()
    {
        int leg = localTeam?.currentLegIndex ?? -1;
        if (leg == _runOffLeg)
        {
            return;
        }
        _runOffLeg = leg;
        SendPress(GameMessages.Input(writer, InputType.RunOff));
    }

    public void OnHurdle() => SendInput(GameMessages.Input(writer, InputType.Hurdle), DeliveryMethod.ReliableOrdered);

    /// <summary>Unreliable copies that follow each run-off and exchange press online, one a frame.</summary>
    public const int PressCopies = 2;

    private readonly List<(byte[] Data, int Left, long Frame)> _pressCopies = new();
    private readonly NetDataWriter _copyWriter = new();

    private void Send(NetDataWriter w, DeliveryMethod delivery) => Session?.Send(w, delivery);

    /// <summary>A race input: online on the race channel, where no lobby or animation message can hold it back.</summary>
    private void SendInput(NetDataWriter w, DeliveryMethod delivery) => Session?.Send(w, NetChannels.Race, delivery);

    /// <summary>
    /// A relay press (run-off, exchange): the moment of the hand-over hangs on it, and a lost
    /// reliable datagram comes again only after the library's resend delay (a round trip and more).
    /// Online the press goes reliable, and the same bytes follow unreliable in the next
    /// <see cref="PressCopies"/> frames, in datagrams of their own: the first to arrive is the one the
    /// server takes (it treats a press for a hand-over already under way as the same press).
    /// </summary>
    private void SendPress(NetDataWriter w)
    {
        SendInput(w, DeliveryMethod.ReliableOrdered);
        if (!Lan)
        {
            _pressCopies.Add((w.CopyData(), PressCopies, Engine.Time.FrameCount));
        }
    }

    private void SendPressCopies()
    {
        for (int i = _pressCopies.Count - 1; i >= 0; i--)
        {
            var (data, left, frame) = _pressCopies[i];
            if (frame == Engine.Time.FrameCount)
            {
                // Sent this frame: a copy now would share the original's datagram, and its fate.
                continue;
            }
            _copyWriter.Reset();
            _copyWriter.Put(data);
            Session?.Send(_copyWriter, NetChannels.Race, DeliveryMethod.Unreliable);
            if (left <= 1)
            {
                _pressCopies.RemoveAt(i);
            }
            else
            {
                _pressCopies[i] = (data, left - 1, frame);
            }
        }
    }

    public float GetRoomTime() => Session?.roomTime ?? 0f;

    // ---- messages ----

    public void OnMessageReceived(NetDataReader reader, NetPeer? peer)
    {
        ArgumentNullException.ThrowIfNull(reader);
        try
        {
            var type = reader.PeekType() ?? throw new WireFormatException("empty message");
            var starter = root?.starter;
            switch (type)
            {
                case PacketType.Input:
                    {
                        reader.ReadByte();
                        int id = Lan ? peer?.Id ?? int.MinValue : reader.ReadInt();
                        var entry = gameRoomSpawnDatas.Find(s => s.Id == id);
                        // The player's own inputs act through the server's positions, never twice;
                        // only the run-off acts on the server's echo (pressing it here sends it, nothing more).
                        bool ownRunOff = !Lan && reader.AvailableBytes > 0 && (InputType)reader.PeekByte() == InputType.RunOff;
                        if (entry?.team != null && (entry.team != localTeam || ownRunOff))
                        {
                            entry.team.inputProcessor.ProcessInputMessages(reader);
                        }
                        break;
                    }
                case PacketType.Result:
                    {
                        var result = new Result();
                        result.Deserialize(reader);
                        if (Lan)
                        {
                            result.ID = peer?.Id ?? int.MinValue;
                        }
                        var marshal = root?.marshal;
                        if (marshal != null && !marshal.results.Exists(r => r.ID == result.ID))
                        {
                            result.discipline = root!.Event_.discipline;
                            result.gender = root.Event_.gender;
                            result.isPlayer = result.ID == Session?.MyRoomID;
                            marshal.results.Add(result);
                            result.Position = marshal.results.Count;
                            if (Lan)
                            {
                                result.isPlayer = false;
                                PlaceByMark();
                            }
                        }
                        break;
                    }
                case PacketType.TransformUpdate:
                    transformUpdate.Deserialize(reader);
                    if (Lan)
                    {
                        transformUpdate.Id = peer?.Id ?? int.MinValue;
                    }
                    OnTransformUpdate(transformUpdate);
                    break;
                case PacketType.AnimationUpdate:
                    {
                        var update = new AnimationUpdate();
                        update.Deserialize(reader);
                        if (Lan)
                        {
                            // A LAN peer speaks only for itself: its ID comes from the link, not the bytes.
                            update.Id = peer?.Id ?? int.MinValue;
                        }
                        if (update.animationValue.Length > 0)
                        {
                            OnAnimationUpdate(update);
                        }
                        break;
                    }
                case PacketType.UpdateRequest:
                    // Online the server's race is the one that counts: the game has no positions of its own to send.
                    if (Lan)
                    {
                        SendTransformUpdates(true);
                    }
                    break;
                case PacketType.GetReady when starter != null:
                    starter.Ready = true;
                    break;
                case PacketType.Marks when starter != null:
                    starter.Marks = true;
                    break;
                case PacketType.Set when starter != null:
                    starter.Set = true;
                    break;
                case PacketType.Go when starter != null:
                    starter.Go = true;
                    break;
                case PacketType.CurrentLeg:
                    {
                        reader.ReadByte();
                        int id = reader.ReadInt();
                        int leg = reader.ReadByte();
                        gameRoomSpawnDatas.Find(s => s.Id == id)?.team?.UpdateCurrentLeg(leg);
                        break;
                    }
                case PacketType.InRunOffRange:
                    reader.ReadByte();
                    runOffRange = reader.ReadBool();
                    ShowRelayButtons();
                    break;
                case PacketType.InExchangeRange:
                    reader.ReadByte();
                    exchangeRange = reader.ReadBool();
                    ShowRelayButtons();
                    break;
                default:
                    break;
            }
        }
        catch (WireFormatException ex)
        {
            Log.Error(ex, "Race message dropped");
        }
    }

    /// <summary>
    /// An animation state that started on another player's (or a computer) athlete, as the server
    /// saw it: that leg's athlete plays it too. The player's own athletes animate from the player's
    /// own inputs, never twice.
    /// </summary>
    public void OnAnimationUpdate(AnimationUpdate update)
    {
        var entry = gameRoomSpawnDatas.Find(s => s.Id == update.Id);
        if (entry?.team == null || update.leg is < 1 or > 4)
        {
            return;
        }
        entry.animationUpdate[update.leg - 1] = update;
        // On a LAN each device animates its own team. Online the server runs every athlete, the
        // player's own included, so its states are the ones to show (the player's runner would
        // otherwise stay in the set position while the server moves it down the track).
        if (entry.team == localTeam && Lan)
        {
            return;
        }
        var leg = entry.team.Legs.Find(l => l.legValue == update.leg);
        leg?.athlete?.animate?.Play(update.animationValue);
    }

    private IPath? PathAt(int index) => (root?.laneManager as LaneManager)?.PathAt(index);

    private Vector3 PointOn(IPath path, float distance)
    {
        float length = path.Length;
        if (length > 0 && (distance > length || distance < 0))
        {
            distance = ((distance % length) + length) % length;
        }
        return path.GetPointAtDistance(distance);
    }

    /// <summary>The scene moved under the floating origin: the positions the server sent move with it.</summary>
    public void OnWorldShift(Vector3 by)
    {
        foreach (var entry in gameRoomSpawnDatas)
        {
            for (int s = 0; s < entry.currentPositions.Length; s++)
            {
                entry.currentPositions[s] += by;
                entry.previousPositions[s] += by;
            }
        }
        for (int s = 0; s < cachedPositions.Length; s++)
        {
            cachedPositions[s] += by;
        }
    }

    public void OnTransformUpdate(TransformUpdate update)
    {
        update.timeReceived = Engine.Time.Time;
        var entry = gameRoomSpawnDatas.Find(s => s.Id == update.Id);
        var path = PathAt(update.pathIndex);
        if (entry == null || path == null)
        {
            return;
        }
        int s = update.leg - 1;
        var point = PointOn(path, update.distanceOnPath);
        if (entry.firstTransformUpdateReceived[s])
        {
            entry.previousPositions[s] = entry.currentPositions[s];
            entry.previousTransformUpdate[s] = entry.transformUpdate[s];
        }
        else
        {
            entry.firstTransformUpdateReceived[s] = true;
            entry.previousTransformUpdate[s] = update;
            entry.previousPositions[s] = point;
        }
        entry.transformUpdate[s] = update;
        entry.currentPositions[s] = point;
        entry.lastTransformUpdateTime[s] = update.timeReceived;
        var athlete = entry.team?.Legs.Find(l => l.legValue == update.leg)?.athlete;
        if (athlete != null)
        {
            athlete.speed = update.speed;
            athlete.Stamina = update.stamina;
            athlete.LacticAcid = update.lacticAcid;
            if (update.activeStaus == TransformUpdate.ActiveStaus.destroyed)
            {
                GameObject.Destroy(athlete.GameObject);
            }
        }
    }

    /// <summary>Steers every replicated athlete towards where its last positions say it is heading.</summary>
    private void ApplyUpdates()
    {
        var starter = root?.starter;
        bool go = starter != null && starter.Go;
        float dt = Engine.Time.DeltaTime;
        foreach (var entry in gameRoomSpawnDatas)
        {
            var team = entry.team;
            if (team == null)
            {
                continue;
            }
            for (int i = 0; i < 4; i++)
            {
                if (!entry.firstTransformUpdateReceived[i])
                {
                    continue;
                }
                var update = entry.transformUpdate[i];
                var leg = team.Legs.Find(l => l.legValue == update.leg);
                var athlete = leg?.athlete;
                if (athlete == null || athlete.finished)
                {
                    continue;
                }
                int g = athlete.leg - 1;
                var current = entry.currentPositions[g];
                var predicted = current + (current - entry.previousPositions[g]) * predictonMultiplier;
                float d = Vector3.Distance(athlete.Transform.Position, predicted);
                var path = PathAt(update.pathIndex);
                if (path != null)
                {
                    athlete.path = path;
                }
                if (d > 6f || !go)
                {
                    if (Vector3.Distance(athlete.Transform.Position, current) > 1e-4f)
                    {
                        snaps++;
                    }
                    athlete.Transform.Position = current;
                    athlete.pathDistance = update.distanceOnPath;
                }
                athlete.multiplayerPilot = true;
                athlete.multiplayerTargetPosition = predicted;
                if (!athlete.isActive && go && team.CurrentLeg == leg)
                {
                    athlete.isActive = true;
                }
                float change = d <= 4f ? -0.05f : 0.2f;
                athlete.multiplayerTargetPredictionSpeed = Math.Clamp(athlete.multiplayerTargetPredictionSpeed + change * dt, 0.1f, 1f);
                if (go)
                {
                    athlete.running = true;
                }
            }
        }
    }

    /// <summary>Starts the start sequence on the room clock at the moment the server gave.</summary>
    private void RoomClockStart()
    {
        var session = Session;
        var starter = root?.starter;
        if (session == null || starter == null || settedReady || !session.gotReadyIntervals || session.roomTime < session.timeToGetReadyAt)
        {
            return;
        }
        starter.GetRoomTime += GetRoomTime;
        starter.setIntervals(session.Intervals, session.timeToGetReadyAt);
        starter.Ready = true;
        settedReady = true;
        session.gotReadyIntervals = false;
    }
}
