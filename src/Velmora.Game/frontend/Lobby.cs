using System.Globalization;
using System.Numerics;
using LiteNetLib;
using LiteNetLib.Utils;
using Velmora.Engine;
using Velmora.Engine.Input;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The lobby of an online room: the room's players with their lanes and ready states, the event,
/// the ping, the choice of event and athlete, the ready buttons of a custom room and its invite
/// (room ID, password, link). It sends the player's match configuration when the server greets
/// it and whenever the choice changes; the race opens when the server says so.
/// </summary>
public sealed class Lobby : GameScreen
{
    public const int MaxPlayers = 8;

    /// <summary>The events raced online: the menus' individual events on the track (the server runs no field events).</summary>
    public static readonly IReadOnlyList<Discipline> OnlineDisciplines = MainMenu.Disciplines.Where(d => !_Event.CheckIfFieldEvent(d)).ToList();

    public static readonly Color32 ReadyColour = new(0, 195, 13);
    public static readonly Color32 NotReadyColour = new(227, 0, 23);

    public static Lobby? Instance
    {
        get => GameEngine.Current?.Single<Lobby>();
        set => GameEngine.Require.SetSingle(value);
    }

    /// <summary>One row of the player list.</summary>
    public sealed class LobbyPlayers
    {
        public Widget PlayerView = null!;
        public UiText LaneText = null!;
        public UiImage PlayerImage = null!;
        public UiText DisplayNameText = null!;
        public UiImage readyImage = null!;
        public UiText StateText = null!;
    }

    /// <summary>
    /// The picture of a player without one of their own (a guest, a computer athlete, a LAN player),
    /// and of every player while theirs downloads or when it cannot be had.
    /// </summary>
    public const string defaultTexture = "ui/player-picture.png";

    public bool LAN;
    public bool isReady;
    public int readyCount;
    public bool counting;
    public NetDataWriter writer = new();

    public List<LobbyPlayers> lobbyPlayers { get; } = new();

    public UiText titleText { get; private set; } = null!;
    public UiText EventText { get; private set; } = null!;
    public UiText pingText { get; private set; } = null!;
    public UiText countText { get; private set; } = null!;
    public UiText statusText { get; private set; } = null!;
    public UiButton Select { get; private set; } = null!;
    public UiButton LeaveButton { get; private set; } = null!;
    public Widget ReadyButtons { get; private set; } = null!;
    public UiButton GreenReady { get; private set; } = null!;
    public UiButton RedReady { get; private set; } = null!;
    public UiText SelectToGetReadyText { get; private set; } = null!;
    public UiImage InvitePanel { get; private set; } = null!;
    public UiButton InviteButton { get; private set; } = null!;
    public UiText roomIdText { get; private set; } = null!;
    public UiText roomPasscodeText { get; private set; } = null!;
    public UiText inviteLinkText { get; private set; } = null!;

    /// <summary>The event and athlete choice.</summary>
    public UiImage SelectStuff { get; private set; } = null!;
    public Widget events { get; private set; } = null!;
    public UiButton menButton { get; private set; } = null!;
    public UiButton womenButton { get; private set; } = null!;
    public UiButton selectPanelExitButton { get; private set; } = null!;
    public AthletePages athletePages { get; private set; } = null!;
    public UiText noAthletesText { get; private set; } = null!;

    private readonly Dictionary<Discipline, UiButton> _disciplineButtons = new();
    private Multiplayer? _session;
    private bool _selected;
    private _Event _shownEvent;

    public IReadOnlyDictionary<Discipline, UiButton> disciplineButtons => _disciplineButtons;

    private Multiplayer? Session => _session ??= Multiplayer.Instance;

    private bool Custom => Session?.matchType == MatchType.Custom;

    /// <summary>Whether this player may choose the event: anyone in a quick or ranked match, the host in a custom room.</summary>
    public bool MayChooseEvent => !(Custom || Session?.playType == PlayType.LAN) || (Session?.isHost ?? false);

    protected override void Awake()
    {
        Instance = this;
    }

    protected override void BuildPage(Widget root)
    {
        var t = root.Theme;
        titleText = root.AddText("Lobby", t.TitleSize, TextAlign.Left, name: "title").Place(Anchor.TopLeft, new Vector2(40, 16), new Vector2(700, 64));
        titleText.Bold = true;
        EventText = root.AddText("", t.HeadingSize, TextAlign.Left, t.Accent, "event").Place(Anchor.TopLeft, new Vector2(40, 80), new Vector2(700, 44));
        pingText = root.AddText("", t.BodySize, TextAlign.Right, ReadyColour, "ping").Place(Anchor.TopRight, new Vector2(-230, 28), new Vector2(220, 40));
        LeaveButton = root.AddButton("Leave", Leave, ButtonStyle.Danger, "leave").Place(Anchor.TopRight, new Vector2(-30, 24), new Vector2(180, 56));

        var list = root.AddPanel("players").Place(Anchor.TopLeft, new Vector2(40, 140), new Vector2(640, 8 * 52 + 32));
        var rows = list.AddVertical("rows", 4);
        rows.Stretch(16, 16, 16, 16);
        for (int i = 0; i < MaxPlayers; i++)
        {
            var row = rows.AddContainer("player" + i.ToString(CultureInfo.InvariantCulture)).Height(48);
            var view = new LobbyPlayers
            {
                PlayerView = row,
                readyImage = row.AddImage("ready", NotReadyColour),
                LaneText = row.AddText("", t.BodySize, TextAlign.Left, t.TextDim, "lane"),
                PlayerImage = row.AddImage("picture", Color32.White),
                DisplayNameText = row.AddText("", t.BodySize, TextAlign.Left, t.Text, "name"),
                StateText = row.AddText("", t.SmallSize, TextAlign.Right, t.TextDim, "state"),
            };
            view.readyImage.Place(Anchor.Left, new Vector2(6, 0), new Vector2(14, 14));
            view.readyImage.Shape = UiShape.Ellipse;
            view.LaneText.Region(0.05f, 0, 0.2f, 1);
            // The picture sits where the name column starts; the name follows it.
            view.PlayerImage.Place(new Vector2(0.2f, 0.5f), Vector2.Zero, new Vector2(40, 40), new Vector2(0, 0.5f));
            view.PlayerImage.Sprite = defaultTexture;
            view.DisplayNameText.Region(0.2f, 0, 0.75f, 1);
            view.DisplayNameText.OffsetMin = new Vector2(50, 0);
            view.StateText.Region(0.75f, 0, 1, 1);
            row.Visible = false;
            lobbyPlayers.Add(view);
        }

        InvitePanel = root.AddPanel("invite").Place(Anchor.TopRight, new Vector2(-40, 140), new Vector2(520, 250));
        InvitePanel.AddText("Invite friends", t.HeadingSize, TextAlign.Left, name: "inviteTitle").StretchTop(14, 44, 20, 20).Bold = true;
        roomIdText = InvitePanel.AddText("", t.BodySize, TextAlign.Left, t.Text, "roomId").StretchTop(64, 36, 20, 20);
        roomPasscodeText = InvitePanel.AddText("", t.BodySize, TextAlign.Left, t.Text, "roomPasscode").StretchTop(102, 36, 20, 20);
        inviteLinkText = InvitePanel.AddText("", t.SmallSize, TextAlign.Left, t.TextDim, "inviteLink").StretchTop(140, 30, 20, 20);
        InviteButton = InvitePanel.AddButton("Copy invite link", CopyLinkFunction, ButtonStyle.Secondary, "copyLink").StretchBottom(16, 52, 20, 20);

        countText = root.AddText("", 64, color: t.Accent, name: "count").Place(Anchor.TopRight, new Vector2(-40, 420), new Vector2(520, 80));
        countText.Bold = true;
        statusText = root.AddText("", t.BodySize, color: t.TextDim, name: "status").Place(Anchor.TopRight, new Vector2(-40, 500), new Vector2(520, 70));
        statusText.Wrap = true;

        Select = root.AddButton("Choose event and athlete", SelectButtonPress, ButtonStyle.Secondary, "select").Place(Anchor.BottomLeft, new Vector2(40, -30), new Vector2(400, 72));
        ReadyButtons = root.AddContainer("readyButtons").Place(Anchor.BottomRight, new Vector2(-40, -30), new Vector2(520, 72));
        GreenReady = ReadyButtons.AddButton("Ready", () => SetReady(true), ButtonStyle.Success, "greenReady").Stretch();
        RedReady = ReadyButtons.AddButton("Not ready", () => SetReady(false), ButtonStyle.Danger, "redReady").Stretch();
        SelectToGetReadyText = ReadyButtons.AddText("Choose your athlete to get ready", t.BodySize, color: t.TextDim, name: "selectToGetReady").Stretch();

        SelectStuff = root.AddPanel("selectPanel").Stretch(30, 20, 30, 20);
        SelectStuff.AddText("Choose the event and your athlete", t.HeadingSize, TextAlign.Left, name: "selectTitle").StretchTop(12, 48, 24, 240).Bold = true;
        selectPanelExitButton = SelectStuff.AddButton("Done", CloseSelection, ButtonStyle.Secondary, "selectDone").Place(Anchor.TopRight, new Vector2(-20, 12), new Vector2(180, 56));
        events = SelectStuff.AddContainer("events").StretchTop(72, 150, 24, 24);
        var genders = events.AddHorizontal("gender", 12);
        genders.Place(Anchor.TopLeft, Vector2.Zero, new Vector2(2 * 160 + 12, 52));
        menButton = genders.AddButton("Men", () => ChooseGender(Gender.Men), name: "men").Width(160);
        womenButton = genders.AddButton("Women", () => ChooseGender(Gender.Women), name: "women").Width(160);
        var grid = events.AddGrid("disciplines", new Vector2(200, 40), columns: 5);
        grid.Place(Anchor.TopLeft, new Vector2(0, 60), new Vector2(5 * 200 + 4 * 12, 2 * 40 + 12));
        foreach (var d in OnlineDisciplines)
        {
            var disc = d;
            _disciplineButtons[d] = grid.AddButton(MarkText.DisciplineName(d), () => ChooseDiscipline(disc), ButtonStyle.Secondary, "discipline" + MarkText.DisciplineName(d));
        }
        var body = SelectStuff.AddContainer("athletes").Stretch(0, 220, 0, 0);
        athletePages = GameObject.AddComponent<AthletePages>();
        athletePages.PlaySelect = true;
        athletePages.inLobby = true;
        athletePages.lobbySelected = _ => Selected();
        athletePages.Build(body);
        noAthletesText = body.AddText("No athlete of this event on your team yet: a guest runner races for you.", t.BodySize, color: t.TextDim, name: "noAthletes").Stretch();
        noAthletesText.Wrap = true;
        SelectStuff.Visible = false;
        // Esc and the pad's B close the selection (the lobby itself is left with its own button).
        SelectStuff.CancelAction = CloseSelection;
    }

    protected override void Start()
    {
        var session = Session;
        var store = Engine.Storage.Settings;
        store.SetInt(StoredSettings.PlayCount, 0);
        if (session == null)
        {
            return;
        }
        LAN = session.playType == PlayType.LAN;
        var gm = GameManager.Instance;
        if (gm != null)
        {
            session.Event = gm.Event;
        }
        session.CountingDown_Event += OnCountingDown;
        session.NetworkReceive_Event += OnMessageReceived;
        session.Connected_Event += OnConnected;
        if (Custom || LAN)
        {
            ResetReadyButtons();
        }
        session.SendLobbyLoaded();
        InvitePanel.Visible = Custom;
        ReadyButtons.Visible = Custom || LAN;
        countText.Text = "";
        titleText.Text = Title(session);
    }

    /// <summary>The lobby's title: the kind of room, and for LAN whether this device hosts it (it may take over later).</summary>
    private string Title(Multiplayer session) => LAN ? (session.isHost ? "LAN game (host)" : "LAN game") : session.matchType switch
    {
        MatchType.Custom => "Custom room",
        MatchType.Ranked => "Ranked match",
        _ => "Quick match",
    };

    protected override void OnDestroy()
    {
        var session = Session;
        if (session != null)
        {
            session.CountingDown_Event -= OnCountingDown;
            session.NetworkReceive_Event -= OnMessageReceived;
            session.Connected_Event -= OnConnected;
        }
        if (Instance == this)
        {
            Instance = null;
        }
    }

    // ---- messages ----

    /// <summary>A device joined: it hears this player's card and, from a LAN host, the room's event.</summary>
    private void OnConnected(NetPeer peer) => SendMatchConfig();

    private void OnCountingDown(bool isCounting, int seconds)
    {
        countText.Visible = isCounting;
        countText.Text = isCounting ? "Race in " + seconds.ToString(CultureInfo.InvariantCulture) : "";
    }

    public void OnMessageReceived(NetDataReader reader, NetPeer peer)
    {
        ArgumentNullException.ThrowIfNull(reader);
        try
        {
            switch (reader.PeekType())
            {
                case PacketType.LobbyLoaded:
                    SendMatchConfig();
                    break;
                case PacketType.LobbyReady:
                    {
                        reader.ReadByte();
                        int id = reader.ReadInt();
                        bool ready = reader.ReadBool();
                        var session = Session!;
                        if (id == session.MyRoomID)
                        {
                            isReady = ready;
                            ShowReadyButtons();
                        }
                        var card = session.roomData.roomPlayers.Find(p => p.roomConnectionID == id);
                        if (card == null)
                        {
                            Log.Info("Ready flag for player " + id.ToString(CultureInfo.InvariantCulture) + ", who is not in the room");
                        }
                        else
                        {
                            card.isReady = ready;
                        }
                        break;
                    }
                default:
                    break;
            }
        }
        catch (WireFormatException ex)
        {
            Log.Error(ex, "Lobby message dropped");
        }
    }

    // ---- the player's choices ----

    /// <summary>Sends the event and line-up the player chose (the server places or updates the player).</summary>
    public void SendMatchConfig()
    {
        var session = Session;
        var gm = GameManager.Instance;
        if (session == null)
        {
            return;
        }
        if (gm != null)
        {
            session.Event = gm.Event;
            session.matchConfig.loadout = LineUp(gm);
        }
        session.SendMatchConfig();
        // The LAN host's event is the room's: every card it sends comes with it.
        session.SendEventData();
    }

    /// <summary>The chosen athletes; without a choice the roster's first of the event's gender, else a guest runner.</summary>
    private static AthleteLoadout LineUp(GameManager gm)
    {
        var chosen = gm.loadout.loadout.Where(a => a != null).ToList();
        if (chosen.Count == 0)
        {
            var g = gm.Event.gender;
            var pick = DataManager.Instance?.playerData.Athletes.FirstOrDefault(a => a.gender == g || g == Gender.Mixed);
            chosen.Add(pick ?? new AthleteData { FirstName = "Guest", LastName = "Runner", gender = g == Gender.Women ? Gender.Women : Gender.Men });
        }
        return new AthleteLoadout { loadout = chosen, teamGear = gm.loadout.teamGear };
    }

    /// <summary>The roster picked an athlete.</summary>
    public void Selected()
    {
        _selected = true;
        SendMatchConfig();
        CloseSelection();
        if (Custom || LAN)
        {
            ShowReadyButtons();
        }
    }

    public void SelectButtonPress()
    {
        events.Visible = MayChooseEvent;
        RefreshEventButtons();
        SelectStuff.Visible = true;
        SelectStuff.BringToFront();
        ShowAthleteChoice();
    }

    /// <summary>The roster's athletes of the event's gender; with none, the guest runner races and the panel says so.</summary>
    private void ShowAthleteChoice()
    {
        var g = GameManager.Instance?.Event.gender ?? Gender.Men;
        bool any = DataManager.Instance?.playerData.Athletes.Exists(a => a.gender == g || g == Gender.Mixed) ?? false;
        noAthletesText.Visible = !any;
        if (any)
        {
            athletePages.Show();
        }
        else
        {
            athletePages.Hide();
        }
    }

    private void CloseSelection() => SelectStuff.Visible = false;

    public void ChooseGender(Gender g)
    {
        var gm = GameManager.Instance;
        if (gm == null || !MayChooseEvent)
        {
            return;
        }
        var d = gm.Event.discipline;
        if (!MainMenu.Offered(d, g))
        {
            d = d == Discipline._110mH ? Discipline._100mH : d == Discipline._100mH ? Discipline._110mH : Discipline._100m;
        }
        ChooseEvent(new _Event(g, d));
    }

    public void ChooseDiscipline(Discipline d)
    {
        var gm = GameManager.Instance;
        if (gm == null || !MayChooseEvent || !MainMenu.Offered(d, gm.Event.gender) || !OnlineDisciplines.Contains(d))
        {
            return;
        }
        ChooseEvent(new _Event(gm.Event.gender, d));
    }

    private void ChooseEvent(_Event e)
    {
        var gm = GameManager.Instance!;
        if (gm.Event.Equals(e))
        {
            return;
        }
        gm.Event = e;
        gm.ResetLoadOut();
        _selected = false;
        RefreshEventButtons();
        if (SelectStuff.Visible)
        {
            ShowAthleteChoice();
        }
        SendMatchConfig();
        if (Custom || LAN)
        {
            ResetReadyButtons();
        }
    }

    private void RefreshEventButtons()
    {
        var gm = GameManager.Instance;
        if (gm == null)
        {
            return;
        }
        var t = page.Theme;
        menButton.ApplyStyle(t, gm.Event.gender == Gender.Men ? ButtonStyle.Primary : ButtonStyle.Secondary);
        womenButton.ApplyStyle(t, gm.Event.gender == Gender.Women ? ButtonStyle.Primary : ButtonStyle.Secondary);
        foreach (var (d, b) in _disciplineButtons)
        {
            b.ApplyStyle(t, d == gm.Event.discipline ? ButtonStyle.Primary : ButtonStyle.Secondary);
            // Only this gender's events: the other gender's hurdles are not shown at all.
            b.Visible = MainMenu.Offered(d, gm.Event.gender);
        }
    }

    // ---- ready ----

    public void SetReady(bool value)
    {
        isReady = value;
        ShowReadyButtons();
        Session?.SendReady(value);
        if (value && LAN && Session!.isHost)
        {
            LanRoomHost.Instance?.AssignLanes();
        }
    }

    /// <summary>Not ready, and the ready buttons wait for an athlete choice.</summary>
    public void ResetReadyButtons()
    {
        _selected = false;
        SetReady(false);
    }

    private void ShowReadyButtons()
    {
        var gm = GameManager.Instance;
        var g = gm?.Event.gender ?? Gender.Men;
        // With no athlete of the event's gender on the team there is nothing to choose: the guest runner races.
        bool nothingToChoose = !(DataManager.Instance?.playerData.Athletes.Exists(a => a.gender == g || g == Gender.Mixed) ?? false);
        bool chosen = _selected || nothingToChoose || (gm?.loadout.loadout.Any(a => a != null) ?? false);
        SelectToGetReadyText.Visible = !chosen;
        GreenReady.Visible = chosen && !isReady;
        RedReady.Visible = chosen && isReady;
    }

    // ---- invite, leave ----

    /// <summary>Room ID, invite link and the password the player typed when creating the room.</summary>
    public void inviteScreenData()
    {
        var session = Session;
        if (session == null)
        {
            return;
        }
        roomIdText.Text = "Room ID: " + (session.roomData.roomId.Length > 0 ? session.roomData.roomId : "...");
        string pass = session.client?.roomPassCode ?? "";
        roomPasscodeText.Text = pass.Length > 0 ? "Password: " + pass : "Password: ask the room's creator";
        inviteLinkText.Text = session.roomData.roomLink;
    }

    public void CopyLinkFunction()
    {
        string link = Session?.roomData.roomLink ?? "";
        if (link.Length == 0)
        {
            return;
        }
        if (Engine.Platform.CopyToClipboard(link))
        {
            ScreenMessage.Instance?.ShowMessage("Invite link copied. Send your friends the room password too.");
        }
    }

    /// <summary>Back to the start screen.</summary>
    public void Leave() => Session?.Quit();

    // ---- every frame ----

    protected override void Update()
    {
        var session = Session;
        if (session == null || page == null)
        {
            return;
        }
        if (LAN)
        {
            // A device that took over from a departed host shows it.
            titleText.Text = Title(session);
        }
        var gm = GameManager.Instance;
        var room = session.roomData;
        if (room.roomId.Length > 0 && gm != null && !_shownEvent.Equals(session.Event))
        {
            // The room's event is the one raced: the server's word wins over an older choice.
            _shownEvent = session.Event;
            if (!gm.Event.Equals(session.Event))
            {
                gm.Event = session.Event;
                RefreshEventButtons();
            }
        }
        var e = room.roomId.Length > 0 ? session.Event : gm?.Event ?? session.Event;
        EventText.Text = EventLine(e.discipline, e.gender);

        var players = room.roomPlayers.OrderBy(p => p.lane).ToList();
        var t = page.Theme;
        for (int i = 0; i < lobbyPlayers.Count; i++)
        {
            var view = lobbyPlayers[i];
            view.PlayerView.Visible = i < players.Count;
            if (i >= players.Count)
            {
                continue;
            }
            var p = players[i];
            bool me = LAN ? ReferenceEquals(p, session.roomPlayerData) : p.roomConnectionID == session.MyRoomID;
            bool bot = !LAN && p.roomConnectionID < 0;
            view.LaneText.Text = p.lane is >= 1 and <= 8 ? "Lane " + p.lane.ToString(CultureInfo.InvariantCulture) : "";
            view.DisplayNameText.Text = p.displayName.Length > 0 ? p.displayName : "Player " + p.roomConnectionID.ToString(CultureInfo.InvariantCulture);
            view.DisplayNameText.Color = me ? t.Accent : t.Text;
            view.readyImage.Visible = (Custom || LAN) && !bot;
            view.readyImage.Color = p.isReady ? ReadyColour : NotReadyColour;
            view.StateText.Text = bot ? "computer" : me ? "you" : Custom || LAN ? (p.isReady ? "ready" : "not ready") : "";
            ShowPicture(view, p);
        }

        statusText.Text = LAN
            ? (players.Count < 2 ? "Waiting for players to join. " : "") + (session.isHost ? "You host this game: " : "") + "The race starts when everyone is ready."
            : room.roomId.Length == 0
            ? "Finding a room..."
            : Custom
                ? (players.Count(p => p.roomConnectionID >= 0) < 2 ? "Waiting for friends to join. " : "") + "The race starts when everyone is ready."
                : "Waiting for players. Computer athletes fill the empty lanes.";

        if (Custom)
        {
            inviteScreenData();
        }
        int ping = session.ping;
        pingText.Text = "Ping " + ping.ToString(CultureInfo.InvariantCulture) + " ms";
        pingText.Color = PingColour(ping);
    }

    private readonly HashSet<string> _picturesComing = new(StringComparer.Ordinal);
    private readonly HashSet<string> _picturesFailed = new(StringComparer.Ordinal);

    /// <summary>
    /// A row's picture. Online, a card's picture address is asked for through the shared picture
    /// cache once per card (again when the room's cards are renewed: the cache answers those at once),
    /// never twice while it downloads, and not again in this lobby once it failed. The row shows the
    /// picture once it is in the cache, and <see cref="defaultTexture"/> until then, when it failed,
    /// and for a card without a web address (a guest, a computer athlete, a LAN player).
    /// </summary>
    private void ShowPicture(LobbyPlayers view, RoomPlayerData p)
    {
        string address = LAN ? "" : p.displayPicture;
        bool web = IsPictureAddress(address);
        if (web && !p.CalledGetImageFunction && !_picturesComing.Contains(address) && !_picturesFailed.Contains(address))
        {
            _picturesComing.Add(address);
            funcs.GetTexture(address, view.PlayerImage, defaultTexture, this, ok =>
            {
                _picturesComing.Remove(address);
                if (!ok)
                {
                    _picturesFailed.Add(address);
                }
            });
        }
        p.CalledGetImageFunction = true;
        view.PlayerImage.Sprite = web && funcs.savedImageTextures.ContainsKey(address) ? WebPictures.SpriteName(address) : defaultTexture;
    }

    /// <summary>Only an absolute http or https address is a picture to download; anything else a card says is never asked for.</summary>
    public static bool IsPictureAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>Green up to 130 ms, orange to 300 ms, red above.</summary>
    /// <summary>The lobby's event line: the event, a space, then the gender ("100m Men", "4x400m Mixed").</summary>
    public static string EventLine(Discipline discipline, Gender gender) => MarkText.DisciplineName(discipline) + " " + gender switch
    {
        Gender.Men => "Men",
        Gender.Women => "Women",
        Gender.Mixed => "Mixed",
        _ => "none",
    };

    public static Color32 PingColour(int ms)
    {
        var c = funcs.GetPingColour(ms);
        return new Color32(c.R, c.G, c.B);
    }
}
