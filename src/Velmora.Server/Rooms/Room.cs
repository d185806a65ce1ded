using System.Globalization;
using System.Security.Cryptography;
using LiteNetLib;
using LiteNetLib.Utils;
using Velmora.Engine;
using Velmora.Game;
using MatchType = Velmora.Game.MatchType;

namespace Velmora.Server;

/// <summary>
/// One room: its players and lanes, the lobby countdown, and the race, which runs on the room's own
/// engine through the game's race harness. Everything here runs inside <see cref="Step"/>, on one
/// worker thread at a time; the server hands messages in through <see cref="Deliver"/> and sends
/// what the room leaves in <see cref="Outbox"/>.
/// </summary>
internal sealed class Room
{
    public enum Phase
    {
        Lobby,
        Countdown,
        Loading,
        Starting,
        Racing,
        Results,
    }

    /// <summary>Lanes handed out, best first.</summary>
    public static readonly int[] LaneOrder = [4, 5, 3, 6, 7, 2, 8, 1];

    /// <summary>A tap rate no thumb reaches: more than 25 taps a second over half a second.</summary>
    public const int MaxTapsPerHalfSecond = 12;
    public const double TapWindow = 0.5;

    /// <summary>Seconds between position sends: ten a second.</summary>
    public const float PositionInterval = 0.1f;

    /// <summary>Seconds after the first finisher before every athlete still running is marked DNF.</summary>
    public const float FinishWindow = 30f;

    /// <summary>Race seconds after the gun when every athlete still running is marked DNF (nobody taps forever).</summary>
    public const float RaceTimeLimit = 300f;

    /// <summary>
    /// Real seconds between two sends of the room's traffic: what the room leaves in its outbox
    /// meanwhile (relayed inputs above all) goes to the network together, so that each player gets
    /// one datagram a beat, the library's acknowledgements merged in, instead of one every frame.
    /// The room clock never waits for the beat (a frame that stamps it sends everything at once), and
    /// positions are taken from the race in the frame that sends them (a round due the frame before
    /// a beat is taken with the beat; one due between beats otherwise goes at once on its own), so
    /// that what the games set their clocks and steer by is as fresh as before.
    /// </summary>
    public const float SendInterval = 0.04f;


    private readonly ServerSettings _settings;
    // Messages in and out of a frame, their bytes end to end in one buffer each (kept from frame
    // to frame: a running room allocates nothing for its traffic).
    private readonly List<(ServerPlayer Player, int Start, int Length)> _inbox = new();
    private readonly NetDataWriter _inBytes = new(true, 256);
    private readonly NetDataWriter _outBytes = new(true, 1024);
    private readonly List<Action> _pending = new();
    private readonly NetDataWriter _writer = new();
    private readonly NetDataReader _reader = new();
    private readonly List<RoomPlayerData> _botCards = new();
    private readonly List<ServerPlayer> _held = new();
    private readonly Dictionary<int, AthleteTeam> _teams = new();
    private readonly Dictionary<int, int> _legsSent = new();
    private readonly Dictionary<int, (bool RunOff, bool Exchange)> _rangesSent = new();
    private readonly HashSet<int> _exchangeAsked = new();
    private readonly string _folder;
    private double _clock;
    private double _phaseStart;
    private int _lastCount = -1;
    private HeadlessRace? _race;
    private float _readyAt;
    private bool _readySet;
    private float _nextPositions;
    private float _nextStamp;
    private int _resultsSent;
    private float _firstResultAt = -1f;
    private bool _relay;
    private float _beat;
    private bool _sendNow;
    private bool _positionsNow;
    private bool _onBeat;
    private bool _beatNext;
    private bool _positionsWaited;

    public Room(ServerSettings settings, string id, MatchType type, Discipline discipline, Gender gender, string? passcodeDigest)
    {
        _settings = settings;
        Id = id;
        Type = type;
        Discipline = discipline;
        Gender = gender;
        PasscodeDigest = passcodeDigest;
        Link = settings.InviteBase + "?roomid=" + Uri.EscapeDataString(id);
        _folder = Path.Combine(settings.Data, "rooms", id);
    }

    public string Id { get; }

    public MatchType Type { get; }

    public Discipline Discipline { get; private set; }

    public Gender Gender { get; private set; }

    /// <summary>The custom room's password as its SHA-256 digest (the password itself is never kept).</summary>
    public string? PasscodeDigest { get; }

    public string Link { get; }

    public List<ServerPlayer> Players { get; } = new();

    public ServerPlayer? Host { get; private set; }

    public Phase State { get; private set; } = Phase.Lobby;

    public List<Outgoing> Outbox { get; } = new();

    /// <summary>The bytes the <see cref="Outbox"/> messages point into.</summary>
    public byte[] OutboxBytes => _outBytes.Data;

    /// <summary>Messages handled by the room, by type (for tests and the log).</summary>
    public Dictionary<PacketType, int> Received { get; } = new();

    /// <summary>The results as the room's race filed them, in order: what the server holds as the race's outcome.</summary>
    public List<Result> LastResults { get; private set; } = new();

    /// <summary>Raised on the room's worker thread when a race has filed every result.</summary>
    public Action<Room, List<Result>>? RaceFinished { get; set; }

    /// <summary>Races run to their results since the room opened.</summary>
    public int RacesFinished { get; private set; }

    /// <summary>What broke the room's last step; the server closes a room that has one.</summary>
    public Exception? Fault { get; set; }

    /// <summary>No player here and none expected back.</summary>
    public bool IsEmpty => Players.Count == 0 && _held.Count == 0;

    /// <summary>A race is loading or running (a player lost now may come back to it).</summary>
    public bool Racing => State is Phase.Loading or Phase.Starting or Phase.Racing;

    /// <summary>True when a new player can be placed here now.</summary>
    public bool Open => State is Phase.Lobby or Phase.Countdown && Players.Count < 8;

    /// <summary>True after a step whose outbox is to go to the network now: the beat has come, or the step stamped the room clock.</summary>
    public bool OutboxDue { get; private set; }

    /// <summary>
    /// True after a step that sent positions between two beats: only the positions go now (they
    /// need no acknowledgement, so the games answer nothing); the rest waits for the beat.
    /// </summary>
    public bool PositionsDue { get; private set; }

    /// <summary>
    /// Puts the room's beat half a beat after the rooms of the other slot (slot 0 or 1): the
    /// server's rooms send in alternate frames, so that no frame carries every room's traffic.
    /// </summary>
    public void Stagger(int slot)
    {
        Slot = slot & 1;
        _beat = Slot * (SendInterval / 2f);
    }

    /// <summary>The room's send slot (0 or 1): which of two alternate frames its beat falls on.</summary>
    public int Slot { get; private set; }

    /// <summary>The running race (for tests and benchmarks that look inside the room).</summary>
    internal HeadlessRace? Race => _race;

    public static string NewId()
    {
        const string letters = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
        Span<char> id = stackalloc char[6];
        for (int i = 0; i < id.Length; i++)
        {
            id[i] = letters[RandomNumberGenerator.GetInt32(letters.Length)];
        }
        return new string(id);
    }

    // ---- called by the server between steps (main thread, no worker running) ----

    public void Deliver(ServerPlayer player, ReadOnlySpan<byte> data)
    {
        int start = _inBytes.Length;
        _inBytes.Put(data);
        _inbox.Add((player, start, data.Length));
    }

    /// <summary>Forgets what the room left to send (sent, or dropped with the room).</summary>
    public void ClearOutbox()
    {
        Outbox.Clear();
        _outBytes.Reset();
        _sendNow = false;
        _positionsNow = false;
        OutboxDue = false;
        PositionsDue = false;
    }

    /// <summary>Forgets the unreliable messages of the outbox (just sent); the others wait for the beat.</summary>
    public void ClearUnreliable()
    {
        Outbox.RemoveAll(o => o.Delivery == DeliveryMethod.Unreliable);
        _positionsNow = false;
        PositionsDue = false;
    }

    /// <summary>Places a player in the first free lane, best lanes first, and tells the room.</summary>
    public void Join(ServerPlayer player)
    {
        player.Room = this;
        player.Ready = false;
        player.ResetRace();
        player.Lane = LaneOrder.First(l => Players.All(p => p.Lane != l));
        if (Players.Count == 0)
        {
            _phaseStart = _clock;
        }
        Players.Add(player);
        Host ??= player;
        Send(player, GameMessages.Empty(_writer, PacketType.LoadLobby));
        SendRoomData();
        Send(player, GameMessages.YourLane(_writer, (byte)player.Lane));
        SendAll(GameMessages.WithInt(_writer, PacketType.HostChange, Host.Id));
        Send(player, GameMessages.RoomStateUpdate(_writer, StateOnWire));
        if (State == Phase.Countdown && Type == MatchType.Custom)
        {
            // A newcomer is not ready: the custom room's countdown stops.
            CancelCountdown();
        }
    }

    /// <summary>A player in the room sent a new line-up: the room shows it (from the next race on, once a race is loading).</summary>
    public void UpdateCard(ServerPlayer player)
    {
        if (State is Phase.Lobby or Phase.Countdown or Phase.Results)
        {
            SendRoomData();
        }
        Send(player, GameMessages.YourLane(_writer, (byte)player.Lane));
    }

    /// <summary>The custom room's host chose another event (in the lobby): nobody is ready any more.</summary>
    public void ChangeEvent(Discipline discipline, Gender gender)
    {
        Discipline = discipline;
        Gender = gender;
        foreach (var p in Players)
        {
            p.Ready = false;
            SendAll(GameMessages.LobbyReadyRelay(_writer, p.Id, false));
        }
        SendRoomData();
    }

    /// <summary>Takes a player out (left, dropped or moved); a running race goes on without them.</summary>
    public void Leave(ServerPlayer player)
    {
        if (!Players.Remove(player))
        {
            return;
        }
        player.Room = null;
        SendAll(GameMessages.WithInt(_writer, PacketType.PlayerRemoved, player.Id));
        if (Host == player)
        {
            Host = Players.FirstOrDefault();
            if (Host != null)
            {
                SendAll(GameMessages.WithInt(_writer, PacketType.HostChange, Host.Id));
            }
        }
        if (_race != null && _teams.TryGetValue(player.Id, out var team))
        {
            // Marked DNF inside the room's own engine at its next step.
            _pending.Add(() => DnfIfRunning(team));
        }
        if (Players.Count == 0)
        {
            // Nobody left to race: players held for a return have nothing to come back to; their
            // seats go, so that coming back gets a plain answer instead of a race that is not there.
            foreach (var held in _held)
            {
                held.Room = null;
            }
            _held.Clear();
            _botCards.Clear();
            Close();
            State = Phase.Lobby;
        }
    }

    /// <summary>A player lost mid-race: out of the room's sends, the athlete racing on, the lane kept for a return.</summary>
    public void Hold(ServerPlayer player)
    {
        if (!Players.Remove(player))
        {
            return;
        }
        _held.Add(player);
        if (Host == player)
        {
            Host = Players.FirstOrDefault();
            if (Host != null)
            {
                SendAll(GameMessages.WithInt(_writer, PacketType.HostChange, Host.Id));
            }
        }
    }

    /// <summary>A held player did not come back: they leave as if they had left when they dropped.</summary>
    public void Release(ServerPlayer player)
    {
        if (!_held.Remove(player))
        {
            return;
        }
        Players.Add(player);
        Leave(player);
    }

    /// <summary>
    /// The player of a held (or still open) seat is back on a new connection: same ID, same lane, the
    /// same athlete. The race is sent again from where it is, with every result filed so far.
    /// </summary>
    public void Rejoin(ServerPlayer old, ServerPlayer player)
    {
        if (!_held.Remove(old) && !Players.Remove(old))
        {
            return;
        }
        old.Room = null;
        player.Room = this;
        player.Lane = old.Lane;
        player.Config = old.Config;
        player.DisplayName = old.DisplayName;
        player.LoadedPlay = true;
        player.RoomLoaded = true;
        player.FirstTapSent = old.FirstTapSent;
        Players.Add(player);
        Host ??= player;
        SendRoomData();
        Send(player, GameMessages.YourLane(_writer, (byte)player.Lane));
        Send(player, GameMessages.WithInt(_writer, PacketType.HostChange, Host.Id));
        Send(player, GameMessages.RoomStateUpdate(_writer, StateOnWire));
        if (_race == null || State == Phase.Loading)
        {
            return;
        }
        Send(player, GameMessages.Empty(_writer, PacketType.LoadPlay));
        Send(player, GameMessages.Empty(_writer, PacketType.ActivatePlayScene));
        if (State == Phase.Racing)
        {
            float now;
            using (_race.engine.Enter())
            {
                now = _race.engine.Time.Time;
            }
            Send(player, GameMessages.TimeStamp(_writer, now));
            Send(player, GameMessages.StarterTransitions(_writer, _readyAt, _race.starter.RandIntervals));
            _sendNow = true;
            for (int i = 0; i < _resultsSent; i++)
            {
                _race.marshal.results[i].Serialize(Begin());
                Send(player, _writer);
            }
        }
    }

    /// <summary>Frees the race, its engine and its folder.</summary>
    public void Close()
    {
        _race?.Dispose();
        _race = null;
        _teams.Clear();
        try
        {
            if (Directory.Exists(_folder))
            {
                Directory.Delete(_folder, recursive: true);
            }
        }
        catch (IOException)
        {
            // A leftover working folder is harmless.
        }
    }

    // ---- one step, on a worker ----

    /// <summary>One room frame of <paramref name="realSeconds"/>: messages in, lobby timers, the race, messages out.</summary>
    public void Step(float realSeconds)
    {
        float dt = realSeconds * _settings.TimeScale;
        _clock += dt;
        // The beat falls on the frame that ends nearest the interval after the last one (at 50
        // frames a second every second frame, late or early frames alike; frames of a beat or
        // longer all send). A message waits for the frames after its own up to the beat: at most
        // the interval less a frame.
        _beat += realSeconds;
        bool beat = _beat + (0.5f * realSeconds) >= SendInterval;
        _onBeat = beat;
        _beatNext = !beat && _beat + (1.5f * realSeconds) >= SendInterval;
        if (beat)
        {
            _beat = 0f;
        }
        if (_race != null)
        {
            using (_race.engine.Enter())
            {
                RunInbox();
                StepRace(realSeconds);
            }
        }
        else
        {
            RunInbox();
        }
        StepLobby();
        OutboxDue = Outbox.Count > 0 && (beat || _sendNow);
        PositionsDue = !OutboxDue && _positionsNow;
    }

    private void RunInbox()
    {
        foreach (var action in _pending)
        {
            action();
        }
        _pending.Clear();
        foreach (var (player, start, length) in _inbox)
        {
            if (player.Room != this)
            {
                continue;
            }
            try
            {
                Handle(player, start, length);
            }
            catch (Exception ex) when (ex is WireFormatException or InvalidOperationException or ArgumentException)
            {
                player.RefusedInputs++;
                LogSink.Write("room-" + Id, LogLevel.Info, $"Dropped a bad message from player {player.Id}: {ex.Message}");
            }
        }
        _inbox.Clear();
        _inBytes.Reset();
    }

    private void Handle(ServerPlayer player, int start, int length)
    {
        var reader = _reader;
        reader.SetSource(_inBytes.Data, start, start + length);
        var type = (PacketType)reader.ReadByte();
        Received[type] = Received.GetValueOrDefault(type) + 1;
        switch (type)
        {
            case PacketType.LobbyReady when Type == MatchType.Custom && State is Phase.Lobby or Phase.Countdown:
                {
                    bool ready = reader.ReadBool();
                    player.Ready = ready;
                    SendAll(GameMessages.LobbyReadyRelay(_writer, player.Id, ready));
                    if (!ready && State == Phase.Countdown)
                    {
                        CancelCountdown();
                    }
                    break;
                }
            case PacketType.FinishedLoadingPlayScene:
                player.LoadedPlay = true;
                break;
            case PacketType.RoomLoaded:
                player.RoomLoaded = true;
                break;
            case PacketType.Input when State == Phase.Racing:
                Input(player, reader);
                break;
            case PacketType.Rematch when State == Phase.Results:
                player.WantsRematch = true;
                break;
            case PacketType.BackToLobby when State == Phase.Results:
                player.BackInLobby = true;
                break;
            case PacketType.MyData:
                TakeName(player, reader);
                break;
            default:
                // Positions, results and cards from players are not the server's truth: the race here is.
                break;
        }
    }

    /// <summary>
    /// The player's card as the game sent it: only the team's name is taken (the line-up came with
    /// the match request and was checked there), cleaned of control characters and cut to length.
    /// </summary>
    private void TakeName(ServerPlayer player, NetDataReader reader)
    {
        var card = new RoomPlayerData();
        card.Deserialize(reader);
        string name = LineUpCheck.CleanName(card.displayName);
        if (name.Length == 0 || name == player.DisplayName)
        {
            return;
        }
        player.DisplayName = name;
        if (State is Phase.Lobby or Phase.Countdown or Phase.Results)
        {
            SendRoomData();
        }
    }

    // ---- the lobby ----

    private RoomState StateOnWire => State switch
    {
        Phase.Lobby or Phase.Countdown => RoomState.Intermition,
        Phase.Loading or Phase.Starting => RoomState.StartingMatch,
        Phase.Racing => RoomState.InGame,
        _ => RoomState.Intermition,
    };

    private void StepLobby()
    {
        double inPhase = _clock - _phaseStart;
        switch (State)
        {
            case Phase.Lobby:
                if (Players.Count == 0)
                {
                    break;
                }
                bool go = Type == MatchType.Custom
                    ? Players.All(p => p.Ready)
                    : Players.Count >= 8 || inPhase >= _settings.BotWait;
                if (go)
                {
                    Enter(Phase.Countdown);
                    _lastCount = -1;
                }
                break;
            case Phase.Countdown:
                {
                    int left = Math.Max(0, _settings.Countdown - (int)Math.Floor(inPhase));
                    if (left != _lastCount)
                    {
                        _lastCount = left;
                        SendAll(GameMessages.CountDown(_writer, left > 0, (byte)left));
                    }
                    if (inPhase >= _settings.Countdown)
                    {
                        StartLoading();
                    }
                    break;
                }
            case Phase.Loading:
                if (Players.All(p => p.LoadedPlay) || inPhase >= _settings.LoadTimeout)
                {
                    SendAll(GameMessages.Empty(_writer, PacketType.ActivatePlayScene));
                    Enter(Phase.Starting);
                }
                break;
            case Phase.Results:
                if (Players.Count > 0 && Players.All(p => p.WantsRematch))
                {
                    StartLoading();
                }
                else if (inPhase >= _settings.ResultsTime || (Players.Count > 0 && Players.All(p => p.BackInLobby || p.WantsRematch) && Players.Any(p => p.BackInLobby)))
                {
                    BackToLobby();
                }
                break;
            default:
                break;
        }
    }

    private void Enter(Phase phase)
    {
        State = phase;
        _phaseStart = _clock;
        SendAll(GameMessages.RoomStateUpdate(_writer, StateOnWire));
    }

    private void CancelCountdown()
    {
        SendAll(GameMessages.CountDown(_writer, false, (byte)Math.Max(0, _lastCount)));
        Enter(Phase.Lobby);
    }

    private void BackToLobby()
    {
        EndRace();
        foreach (var bot in _botCards)
        {
            SendAll(GameMessages.WithInt(_writer, PacketType.PlayerRemoved, bot.roomConnectionID));
        }
        _botCards.Clear();
        foreach (var p in Players)
        {
            p.Ready = false;
            p.ResetRace();
        }
        SendAll(GameMessages.Empty(_writer, PacketType.LoadLobby));
        Enter(Phase.Lobby);
        SendRoomData();
    }

    private void SendRoomData()
    {
        var room = new RoomData
        {
            roomState = StateOnWire,
            matchType = Type,
            discipline = Discipline,
            gender = Gender,
            roomId = Id,
            roomLink = Type == MatchType.Custom ? Link : "",
        };
        foreach (var p in Players)
        {
            room.roomPlayers.Add(Card(p));
        }
        room.roomPlayers.AddRange(_botCards);
        room.Serialize(Begin());
        SendAll(_writer);
    }

    /// <summary>
    /// A player's card as the games draw it: its line-up is the one the room races (a plain athlete
    /// in every slot the event needs that the player left empty), so that each game builds the same
    /// runners, in a relay all four legs, that the server's positions and leg changes speak of.
    /// </summary>
    private RoomPlayerData Card(ServerPlayer p) => new()
    {
        displayName = p.DisplayName,
        roomConnectionID = p.Id,
        lane = p.Lane,
        loadout = Loadout(p.Config?.loadout, _Event.GetEventType(Discipline) == _EventType.Relay ? 4 : 1, p.Lane),
        teamGear = p.Config?.loadout?.teamGear ?? new GearData(),
    };

    // ---- the race ----

    private void StartLoading()
    {
        EndRace();
        foreach (var p in Players)
        {
            p.ResetRace();
        }
        _race = BuildRace();
        _readySet = false;
        _resultsSent = 0;
        _firstResultAt = -1f;
        _nextPositions = 0f;
        _positionsWaited = false;
        _nextStamp = 0f;
        SendRoomData();
        SendAll(GameMessages.Empty(_writer, PacketType.LoadPlay));
        Enter(Phase.Loading);
    }

    internal HeadlessRace BuildRace()
    {
        var players = Players.ToDictionary(p => p.Lane);
        _relay = _Event.GetEventType(Discipline) == _EventType.Relay;
        int legs = _relay ? 4 : 1;
        var race = HeadlessRace.Create(Discipline, new RaceOptions
        {
            Gender = Gender,
            PlayerLane = 0,
            Seed = RandomNumberGenerator.GetInt32(int.MaxValue),
            EngineName = "room-" + Id,
            Tappers = false,
            KeepEntered = false,
            // Nobody draws the room's race: its athletes compute no poses.
            Poses = false,
            DataFolder = _folder,
            BeforeBuild = engine =>
            {
                engine.Time.TimeScale = _settings.TimeScale;
                engine.Storage.Settings.SetInt(StoredSettings.AutoDifficulty, 1);
                // The operators' tuning, as the games apply it offline.
                (_settings.Tuning ?? RemoteTuning.BuiltIn).ApplyTo(engine);
            },
            Configure = setup =>
            {
                setup.lanes.Clear();
                for (int lane = 1; lane <= 8; lane++)
                {
                    var entry = new RaceSetup.LaneEntry { Lane = lane };
                    if (players.TryGetValue(lane, out var p))
                    {
                        entry.isBot = false;
                        entry.Id = p.Id;
                        entry.TeamName = p.DisplayName;
                        entry.loadout = Loadout(p.Config?.loadout, legs, lane);
                    }
                    else
                    {
                        // Computer athletes in the empty lanes; negative IDs never meet a player's.
                        entry.isBot = true;
                        entry.Id = -lane;
                    }
                    setup.lanes.Add(entry);
                }
            },
            BeforeStart = root => root.isServer = true,
        });
        _teams.Clear();
        _botCards.Clear();
        _legsSent.Clear();
        _rangesSent.Clear();
        _exchangeAsked.Clear();
        using (race.engine.Enter())
        {
            foreach (var team in race.root.allTeams)
            {
                _teams[team.Id] = team;
                TellAnimations(team);
                if (team.Id < 0)
                {
                    // The games draw the computer athletes too: they see them take their marks and get set.
                    int botId = team.Id;
                    team.inputProcessor.Marks_Event += () => SendAll(GameMessages.RelayedInput(_writer, botId, InputType.Marks));
                    team.inputProcessor.Set_Event += () => SendAll(GameMessages.RelayedInput(_writer, botId, InputType.Set));
                    _botCards.Add(new RoomPlayerData
                    {
                        displayName = team.TeamName,
                        roomConnectionID = team.Id,
                        lane = team.Lane,
                        loadout = new AthleteLoadout { loadout = team.Legs.Select(l => (AthleteData?)l.athlete?.data).ToList(), teamGear = team.teamGear },
                        // The drawn team's kit, so that the games draw it in its own colours.
                        teamGear = team.teamGear,
                    });
                }
            }
        }
        return race;
    }

    /// <summary>The player's line-up, with a plain athlete for every empty slot the event needs.</summary>
    private static AthleteLoadout Loadout(AthleteLoadout? sent, int legs, int lane)
    {
        var loadout = new AthleteLoadout { teamGear = sent?.teamGear ?? new GearData() };
        for (int i = 0; i < legs; i++)
        {
            var a = sent != null && i < sent.loadout.Count ? sent.loadout[i] : null;
            loadout.loadout.Add(a ?? new AthleteData { ID = lane * 10 + i, FirstName = "Runner", LastName = lane.ToString(CultureInfo.InvariantCulture), gender = Gender.Men });
        }
        return loadout;
    }

    private void EndRace()
    {
        _race?.Dispose();
        _race = null;
        _teams.Clear();
    }

    private void StepRace(float realSeconds)
    {
        var race = _race!;
        var starter = race.starter;
        if (State == Phase.Starting && (Players.All(p => p.RoomLoaded) || _clock - _phaseStart >= _settings.LoadTimeout))
        {
            float now = race.engine.Time.Time;
            _readyAt = now + 1f;
            SendAll(GameMessages.TimeStamp(_writer, now));
            SendAll(GameMessages.StarterTransitions(_writer, _readyAt, starter.RandIntervals));
            _sendNow = true;
            _nextStamp = now + 1f;
            Enter(Phase.Racing);
        }

        race.engine.Tick(realSeconds);

        if (State != Phase.Racing)
        {
            return;
        }
        LatePaces();
        float time = race.engine.Time.Time;
        if (!_readySet && time >= _readyAt)
        {
            _readySet = true;
            starter.Ready = true;
        }
        if (time >= _nextStamp)
        {
            _nextStamp = time + 1f;
            SendAll(GameMessages.TimeStamp(_writer, time));
            _sendNow = true;
        }
        if (time >= _nextPositions)
        {
            if (!_onBeat && !_sendNow && _beatNext && !_positionsWaited)
            {
                // The beat is the next frame: the round is taken then (as the race stands then)
                // and rides the beat's datagram, instead of a datagram of its own now.
                _positionsWaited = true;
            }
            else
            {
                _positionsWaited = false;
                _nextPositions = time + PositionInterval;
                SendPositions();
            }
        }
        if (_relay)
        {
            WatchRelays();
        }
        SendNewResults(time);
        if (race.marshal.results.Count >= _teams.Count)
        {
            LastResults = race.marshal.results.ToList();
            RacesFinished++;
            RaceFinished?.Invoke(this, LastResults);
            SendPositions();
            Enter(Phase.Results);
        }
    }

    /// <summary>Every animation state that starts on one of the team's athletes goes to every game in the room.</summary>
    private void TellAnimations(AthleteTeam team)
    {
        int id = team.Id;
        foreach (var leg in team.Legs)
        {
            if (leg.athlete?.animate is not { } animate)
            {
                continue;
            }
            byte legValue = (byte)Math.Clamp(leg.legValue, 1, 4);
            animate.AnimationChange_Event += (now, _, _) =>
            {
                new AnimationUpdate { Id = id, leg = legValue, animationValue = now }.Serialize(Begin());
                SendAll(_writer, DeliveryMethod.ReliableOrdered);
            };
        }
    }

    private void SendPositions()
    {
        _positionsNow = true;
        var lanes = _race!.root.laneManager as LaneManager;
        foreach (var team in _teams.Values)
        {
            SendPosition(team, team.CurrentLeg, lanes);
            if (team.ranOff)
            {
                // The next runner is on its way before the baton reaches it: the games see it run off.
                SendPosition(team, team.NextLeg, lanes);
            }
        }
    }

    private void SendPosition(AthleteTeam team, Leg? leg, LaneManager? lanes)
    {
        var athlete = leg?.athlete;
        if (leg == null || athlete == null)
        {
            return;
        }
        int path = lanes?.IndexOfPath(athlete.path) ?? -1;
        var update = new TransformUpdate
        {
            Id = team.Id,
            leg = (byte)Math.Clamp(leg.legValue, 1, 4),
            speed = athlete.speed,
            stamina = athlete.Stamina,
            lacticAcid = athlete.LacticAcid,
            pathIndex = (byte)Math.Clamp(path, 0, 255),
            distanceOnPath = athlete.pathDistance,
            activeStaus = athlete.isActive ? TransformUpdate.ActiveStaus.active : TransformUpdate.ActiveStaus.inactive,
        };
        update.Serialize(Begin());
        SendAll(_writer, DeliveryMethod.Unreliable);
    }

    private void SendNewResults(float time)
    {
        var results = _race!.marshal.results;
        if (_firstResultAt < 0 && results.Exists(r => r.resultType != ResultType.DNF))
        {
            // The window opens with the first athlete over the line: a team out of the race earlier (a
            // failed hand-over, a player who left) does not cut the others' race short.
            _firstResultAt = time;
        }
        var starter = _race.starter;
        if ((_firstResultAt >= 0 && time - _firstResultAt > FinishWindow) || (starter.Go && starter.time > RaceTimeLimit))
        {
            foreach (var team in _teams.Values)
            {
                DnfIfRunning(team);
            }
        }
        for (; _resultsSent < results.Count; _resultsSent++)
        {
            var result = results[_resultsSent];
            result.Position = _resultsSent + 1;
            result.Serialize(Begin());
            SendAll(_writer);
        }
    }

    private void DnfIfRunning(AthleteTeam team)
    {
        var marshal = _race?.marshal;
        if (marshal == null || marshal.dnfTeams.Contains(team) || marshal.results.Exists(r => r.ID == team.Id))
        {
            return;
        }
        marshal.DnfTeam(team);
        var athlete = team.CurrentLeg?.athlete;
        if (athlete != null)
        {
            athlete.finished = true;
        }
    }

    /// <summary>The most inputs of one kind other than taps a player may send in <see cref="TapWindow"/>.</summary>
    public static int MaxPerHalfSecond(InputType kind) => kind switch
    {
        // A pace control sends while it is dragged: thirty a second, the last one always kept.
        InputType.SetPace => 15,
        // A relay press comes with its copies (the game's guard against a lost datagram), and a held
        // exchange button repeats: each arrival changes nothing once the hand-over is under way.
        InputType.RunOff or InputType.Exchange => 12,
        _ => 4,
    };

    private void Input(ServerPlayer player, NetDataReader reader)
    {
        if (!_teams.TryGetValue(player.Id, out var team) || team.inputProcessor is not { } processor)
        {
            return;
        }
        var type = reader.ReadEnum<InputType>();
        double now = _race!.engine.Time.Time;
        switch (type)
        {
            case InputType.Tap:
                {
                    bool right = reader.ReadBool();
                    while (player.RecentTaps.Count > 0 && now - player.RecentTaps.Peek() >= TapWindow)
                    {
                        player.RecentTaps.Dequeue();
                    }
                    if (player.RecentTaps.Count >= MaxTapsPerHalfSecond)
                    {
                        player.DroppedTaps++;
                        return;
                    }
                    player.RecentTaps.Enqueue(now);
                    if (!processor.setted && _race.starter.Set)
                    {
                        // The player's set came before the server's starter called it: the tap implies it.
                        processor.Marks();
                        processor.Set();
                    }
                    int before = processor.TapCount;
                    processor.Tap(right);
                    if (processor.TapCount == before)
                    {
                        // Not set yet here: the tap moved nothing, so the others hear nothing of it.
                        player.RefusedInputs++;
                        return;
                    }
                    var relay = player.FirstTapSent ? InputType.Tap : InputType.FirstTap;
                    player.FirstTapSent = true;
                    Relay(player, GameMessages.RelayedInput(_writer, player.Id, relay, isRight: right), DeliveryMethod.ReliableUnordered);
                    break;
                }
            case InputType.SetPace:
                {
                    float pace = reader.ReadFloat();
                    if (!float.IsFinite(pace))
                    {
                        throw new WireFormatException("A pace that is not a number");
                    }
                    if (!player.Allow(type, now, MaxPerHalfSecond(type), TapWindow))
                    {
                        player.DroppedInputs++;
                        player.LatePace = pace;
                        return;
                    }
                    player.LatePace = null;
                    SetPace(player, processor, pace);
                    break;
                }
            case InputType.Marks or InputType.Set or InputType.Dip or InputType.Hurdle or InputType.RunOff or InputType.Exchange:
                if (!player.Allow(type, now, MaxPerHalfSecond(type), TapWindow))
                {
                    player.DroppedInputs++;
                    return;
                }
                RaceAction(player, team, processor, type);
                break;
            default:
                // First taps are the server's to announce; field actions have no place in a track race.
                player.RefusedInputs++;
                break;
        }
    }

    private void SetPace(ServerPlayer player, InputProcessor processor, float pace)
    {
        processor.SetPace(pace);
        Relay(player, GameMessages.RelayedInput(_writer, player.Id, InputType.SetPace, pace: Math.Clamp(pace, 0f, 1f)), DeliveryMethod.ReliableSequenced);
    }

    /// <summary>Paces held back by the rate limit take effect once the window has room again.</summary>
    private void LatePaces()
    {
        double now = _race!.engine.Time.Time;
        foreach (var p in Players)
        {
            if (p.LatePace is { } pace && _teams.TryGetValue(p.Id, out var team) && team.inputProcessor is { } processor
                && p.Allow(InputType.SetPace, now, MaxPerHalfSecond(InputType.SetPace), TapWindow))
            {
                p.LatePace = null;
                SetPace(p, processor, pace);
            }
        }
    }

    /// <summary>
    /// One of the player's race actions as the race here takes it. Only what the race accepted goes
    /// on to the other games; the run-off goes to the sender too, whose game performs it on that echo.
    /// </summary>
    private void RaceAction(ServerPlayer player, AthleteTeam team, InputProcessor processor, InputType type)
    {
        bool running = _race!.starter.Go && team.CurrentLeg?.athlete is { finished: false };
        bool accepted;
        switch (type)
        {
            case InputType.Marks:
                accepted = !processor.marked;
                processor.Marks();
                accepted &= processor.marked;
                break;
            case InputType.Set:
                accepted = !processor.setted;
                processor.Set();
                accepted &= processor.setted;
                break;
            case InputType.Dip:
                accepted = running;
                if (accepted)
                {
                    processor.Dip();
                }
                break;
            case InputType.Hurdle:
                accepted = running;
                if (accepted)
                {
                    processor.Hurdle();
                }
                break;
            case InputType.RunOff:
                if (team.ranOff)
                {
                    // The next runner is off already: a copy of the press that started it, or a
                    // second press that can change nothing.
                    return;
                }
                processor.RunOff();
                accepted = team.ranOff;
                if (accepted)
                {
                    SendAll(GameMessages.RelayedInput(_writer, player.Id, type), DeliveryMethod.ReliableOrdered, NetChannels.Race);
                }
                else
                {
                    player.RefusedInputs++;
                }
                return;
            case InputType.Exchange:
                if (!TryExchange(player.Id, team) && team.inRunOffRange)
                {
                    // The game saw the runners within reach through the round trip: the hand-over
                    // happens here as soon as they are (or the exchange fails as it would offline).
                    _exchangeAsked.Add(player.Id);
                }
                return;
            default:
                return;
        }
        if (accepted)
        {
            Relay(player, GameMessages.RelayedInput(_writer, player.Id, type), DeliveryMethod.ReliableOrdered);
        }
        else
        {
            player.RefusedInputs++;
        }
    }

    /// <summary>The hand-over of a player's team as the race here allows it; relayed (with the leg now running) when it happened.</summary>
    private bool TryExchange(int id, AthleteTeam team)
    {
        int before = team.currentLegIndex;
        team.inputProcessor.Exchange();
        if (team.currentLegIndex == before)
        {
            return false;
        }
        _exchangeAsked.Remove(id);
        var from = Players.Find(p => p.Id == id);
        var relay = GameMessages.RelayedInput(_writer, id, InputType.Exchange, leg: (byte)Math.Clamp(team.currentLegIndex + 1, 1, 4));
        if (from != null)
        {
            Relay(from, relay, DeliveryMethod.ReliableOrdered, NetChannels.Race);
        }
        else
        {
            SendAll(relay, DeliveryMethod.ReliableOrdered, NetChannels.Race);
        }
        return true;
    }

    /// <summary>
    /// Relays after each race frame: exchanges pressed before the runners were within reach here, the leg each team now runs
    /// (every game, the runner's own too, follows the hand-overs of this race, the computer teams'
    /// among them), and each player's own run-off and exchange ranges for the race screen's buttons.
    /// </summary>
    private void WatchRelays()
    {
        foreach (var (id, team) in _teams)
        {
            if (_exchangeAsked.Contains(id))
            {
                if (!team.inRunOffRange || team.batonExchangeFailed)
                {
                    _exchangeAsked.Remove(id);
                }
                else if (team.inExchangeRange)
                {
                    TryExchange(id, team);
                }
            }
            int leg = team.currentLegIndex;
            if (!_legsSent.TryGetValue(id, out int sent) || sent != leg)
            {
                _legsSent[id] = leg;
                if (leg > 0)
                {
                    SendAll(GameMessages.CurrentLeg(_writer, id, (byte)Math.Clamp(leg + 1, 1, 4)), DeliveryMethod.ReliableOrdered, NetChannels.Race);
                }
            }
        }
        foreach (var p in Players)
        {
            if (!_teams.TryGetValue(p.Id, out var team))
            {
                continue;
            }
            var now = (team.inRunOffRange, team.inExchangeRange);
            var was = _rangesSent.GetValueOrDefault(p.Id);
            if (now.inRunOffRange != was.RunOff)
            {
                Send(p, GameMessages.WithBool(_writer, PacketType.InRunOffRange, now.inRunOffRange), DeliveryMethod.ReliableOrdered, NetChannels.Race);
            }
            if (now.inExchangeRange != was.Exchange)
            {
                Send(p, GameMessages.WithBool(_writer, PacketType.InExchangeRange, now.inExchangeRange), DeliveryMethod.ReliableOrdered, NetChannels.Race);
            }
            _rangesSent[p.Id] = (now.inRunOffRange, now.inExchangeRange);
        }
    }

    // ---- sending ----

    private NetDataWriter Begin()
    {
        _writer.Reset();
        return _writer;
    }

    private void Send(ServerPlayer to, NetDataWriter w, DeliveryMethod delivery = DeliveryMethod.ReliableOrdered, byte channel = NetChannels.Room) =>
        Queue(to, null, w, delivery, channel);

    private void SendAll(NetDataWriter w, DeliveryMethod delivery = DeliveryMethod.ReliableOrdered, byte channel = NetChannels.Room) =>
        Queue(null, null, w, delivery, channel);

    private void Relay(ServerPlayer from, NetDataWriter w, DeliveryMethod delivery, byte channel = NetChannels.Room) =>
        Queue(null, from, w, delivery, channel);

    private void Queue(ServerPlayer? to, ServerPlayer? except, NetDataWriter w, DeliveryMethod delivery, byte channel)
    {
        int start = _outBytes.Length;
        _outBytes.Put(w.Data, 0, w.Length);
        Outbox.Add(new Outgoing(to, except, start, w.Length, delivery, channel));
    }
}
