/*
 * Drives games through their own screens against one in-process GameServer and checks both ends,
 * the client's controls and the server's rooms. The constructor starts the server, Add registers a
 * player, and RunUntil moves server and registered players on by one fixed frame at a time until a
 * condition holds. The server, the player list and the _serverStopped flag are shared by a test
 * and its helpers, so a test first adds its players, then taps, then runs frames before it looks
 * at the outcome. The picture test uses TickUntil instead, since its nested web server answers in
 * real time.
 */
using Velmora.Game;
using MatchType = Velmora.Game.MatchType;

namespace Velmora.Server.Tests;

/// <summary>
/// Whole games, pressed through their screens, against a real server in this process (loopback
/// only): custom rooms by password, the lobby, the race, rematch and back to the lobby, leaving.
/// </summary>
public sealed class OnlineScreenTests : IDisposable
{
    /// <summary>
    /// The random GUID gives each test its own folder: xUnit builds a new instance of the class for
    /// every test case, so nothing stored by one server is read by the next. Dispose deletes it.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "velmora-server-" + Guid.NewGuid().ToString("N"));
    private readonly GameServer _server;
    private readonly List<FrontEndPlayer> _players = new();
    /// <summary>
    /// Set by a test that disposes the server itself. RunUntil then leaves the server alone and
    /// goes on ticking the players, which is how a game is seen to react to a lost server.
    /// </summary>
    private bool _serverStopped;

    public OnlineScreenTests()
    {
        // Port 0 lets the system pick a free port, so servers of tests running side by side do not
        // collide. The real number is known only after Start, which is why Add reads _server.Port
        // and not this setting.
        var settings = new ServerSettings { Port = 0, Bind = "127.0.0.1", Data = _data, BotWait = 1f, Countdown = 1, Workers = 2, ResultsTime = 600f };
        _server = new GameServer(settings);
        Assert.True(_server.Start());
    }

    public void Dispose()
    {
        foreach (var p in _players)
        {
            p.Dispose();
        }
        // When the lost-server test ends, the server was already disposed in its body, so
        // GameServer.Dispose has to accept a second call.
        _server.Dispose();
        // A folder that is missing or still held open raises an IOException (or a subclass of it)
        // and does not fail the test. Other exceptions, such as denied access, still come through.
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private FrontEndPlayer Add(string name)
    {
        // A player has to be in _players: RunUntil ticks only those, and Dispose frees only those.
        // One built directly would stand still while the server moved on.
        var p = new FrontEndPlayer(_server.Port, name);
        _players.Add(p);
        return p;
    }

    /// <summary>Server and games step together until the condition holds; false when the game-time budget ran out.</summary>
    private bool RunUntil(Func<bool> done, float seconds)
    {
        // The budget is game time, not clock time: the loop does not wait, it runs about seconds /
        // Frame steps as fast as it can. The condition is read after the server and then the
        // players have stepped, once a frame, so it may also record what it sees. A budget of 0
        // returns false without asking it.
        for (float t = 0; t < seconds; t += FrontEndPlayer.Frame)
        {
            if (!_serverStopped)
            {
                _server.Step(FrontEndPlayer.Frame);
            }
            foreach (var p in _players)
            {
                p.Tick();
            }
            if (done())
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// An assertion as well as a lookup: with no room or with two it throws, even inside a RunUntil
    /// condition, where it ends the test instead of counting as "not yet". Conditions that may meet
    /// another count therefore test _server.Rooms.Count == 1 first and rely on &amp;&amp; to stop
    /// there.
    /// </summary>
    private Room OnlyRoom => Assert.Single(_server.Rooms);

    /// <summary>
    /// Snapshot of both ends for failure messages. C# evaluates arguments from left to right, so in
    /// Assert.True(RunUntil(...), ... + Describe()) it shows the state after the wait. It is also
    /// built when the wait succeeded, so it has to cope with a player who has no lobby.
    /// </summary>
    private string Describe() =>
        $"rooms [{string.Join(",", _server.Rooms.Select(r => $"{r.Id} {r.Type} {r.State} players {r.Players.Count} ready {string.Join("/", r.Players.Select(q => q.Ready))} races {r.RacesFinished} got {string.Join(" ", r.Received.Select(kv => kv.Key + "=" + kv.Value))}"))}] " +
        $"players [{string.Join(",", _players.Select(p => $"{p.Name} {p.Scene} connected {p.Session.Connected} room '{p.Session.roomData.roomId}' cards {p.Session.roomData.roomPlayers.Count} box '{p.Box.Message}' errors {p.Errors.Count} lobby ready {p.Lobby?.isReady} green {p.Lobby?.GreenReady.VisibleInHierarchy}"))}]";

    private static void OpenOnlinePage(FrontEndPlayer p)
    {
        // The tap is followed by one tick of this player alone, so the game can act on it before
        // isShown is read. The server is not stepped here.
        p.Tap(p.Menu.onlineButton);
        p.Tick();
        Assert.True(p.Setup.isShown);
    }

    /// <summary>The host makes a room with a password; returns its ID once the host's lobby shows it.</summary>
    private string CreateRoom(FrontEndPlayer host, string password)
    {
        OpenOnlinePage(host);
        host.TypeInto(host.Setup.createPasswordInput, password);
        host.Tap(host.Setup.createRoomButton);
        // A lobby object alone is not enough: the room ID is empty until the room data has come,
        // and callers need the ID for joining.
        Assert.True(RunUntil(() => host.Lobby != null && host.Session.roomData.roomId.Length > 0, 20f), "the host's lobby did not open: " + Describe());
        return host.Session.roomData.roomId;
    }

    private void Join(FrontEndPlayer guest, string idOrLink, string password)
    {
        // A refused guest is still on the online page, so a second attempt must not open it again.
        // Both fields are emptied before typing so that nothing of the first attempt is left in
        // them. The method returns right after the tap; the caller waits for the admission or the
        // refusal.
        if (!guest.Setup.isShown)
        {
            OpenOnlinePage(guest);
        }
        guest.Setup.idInput.Text = "";
        guest.TypeInto(guest.Setup.idInput, idOrLink);
        Assert.True(guest.Setup.passwordInput.Visible, "the password field is offered");
        guest.Setup.passwordInput.Text = "";
        guest.TypeInto(guest.Setup.passwordInput, password);
        guest.Tap(guest.Setup.joinRoomButton);
    }

    /// <summary>
    /// Judged from each client's own copy of the room: the right ID, and as many cards with a
    /// connection ID above 0 as players were passed. With two players, a client that has only its
    /// own card still fails. Despite the name it takes any number of players.
    /// </summary>
    private bool BothInLobbyOf(string id, params FrontEndPlayer[] players) =>
        players.All(p => p.Lobby != null && p.Settled && p.Session.roomData.roomId == id && p.Session.roomData.roomPlayers.Count(c => c.roomConnectionID > 0) == players.Length);

    /// <summary>
    /// Players press one after the other, with frames run in between while the next one's green
    /// button is awaited. The last tap is not followed by a frame, so a caller who needs the server
    /// to know of it has to wait for that itself.
    /// </summary>
    private void ReadyAll(params FrontEndPlayer[] players)
    {
        foreach (var p in players)
        {
            Assert.True(RunUntil(() => p.Settled && p.Lobby!.GreenReady.VisibleInHierarchy, 5f), p.Name + " has no ready button: " + Describe());
            p.Tap(p.Lobby!.GreenReady);
        }
    }

    /// <summary>
    /// The players must see the results in the same frame, so a test can compare their tables
    /// straight afterwards.
    /// </summary>
    private void RaceToResults(params FrontEndPlayer[] players) =>
        Assert.True(RunUntil(() => players.All(p => p.SeesResults), 120f), "the race did not reach the results: " + Describe());

    [Fact]
    public void A_custom_room_is_joined_by_invite_link_and_password_and_a_wrong_password_is_refused()
    {
        var host = Add("Host");
        var guest = Add("Guest");
        string id = CreateRoom(host, "open sesame");
        // The space is dropped from the password: "open sesame" becomes "opensesame". The guest
        // below types it with the space and gets in, so the joiner's input is treated alike, while
        // "open sesam" still differs by its last letter.
        Assert.Equal("opensesame", host.Session.client!.roomPassCode);
        Assert.True(host.Lobby!.InvitePanel.VisibleInHierarchy);
        Assert.Equal("Room ID: " + id, host.Lobby.roomIdText.Text);
        Assert.Equal("Password: opensesame", host.Lobby.roomPasscodeText.Text);
        string link = host.Session.roomData.roomLink;
        Assert.EndsWith("roomid=" + id, link, StringComparison.Ordinal);

        // The link carries the room ID only: the joiner types the password.
        Join(guest, link, "open sesam");
        Assert.True(RunUntil(() => guest.Box.Message == "Wrong room password.", 20f), "no refusal: " + Describe());
        Assert.Equal(StartScreenScene.Name, guest.Scene);
        // The refusal happened before the guest took a place: the room still holds the host only.
        Assert.Single(OnlyRoom.Players);
        // The notice is closed and one frame run before the second attempt, which uses the same
        // page. The empty Box.Message checked later shows that no new notice came with the
        // successful join.
        guest.Tap(guest.Box.OkButton);
        guest.Tick();

        Join(guest, link, "open sesame");
        Assert.True(RunUntil(() => BothInLobbyOf(id, host, guest), 20f), "the guest did not reach the host's lobby: " + Describe());
        Assert.Equal(2, OnlyRoom.Players.Count);
        Assert.Equal(MatchType.Custom, OnlyRoom.Type);
        Assert.Equal("", guest.Box.Message);
        Assert.Equal("Password: ask the room's creator", guest.Lobby!.roomPasscodeText.Text);

        ReadyAll(host, guest);
        // In the race the screen shows the ping as the lobby does, in its colour band.
        Assert.True(RunUntil(() => host.RaceScreen is { } ui && ui.pingText.VisibleInHierarchy && host.Race?.starter?.Go == true, 60f), "no ping on the race screen: " + Describe());
        // No frame is run between the wait and these reads, so the label and Session.ping belong
        // to the same tick. A step in between could change the ping and make the comparison depend
        // on timing.
        var ping = host.RaceScreen!.pingText;
        Assert.Equal("Ping " + host.Session.ping.ToString(System.Globalization.CultureInfo.InvariantCulture) + " ms", ping.Text);
        Assert.Equal(Lobby.PingColour(host.Session.ping), ping.Color);
        RaceToResults(host, guest);
        var table = host.ResultTable();
        // The table has eight entries although two players are in the room. The two games are then
        // compared entry by entry, so they must agree on the order as well as on the content.
        Assert.Equal(8, table.Length);
        Assert.Equal(table, guest.ResultTable());
        Assert.Empty(host.Errors);
        Assert.Empty(guest.Errors);
        // The start sequence runs on the room clock: the race offers no ready control online.
        Assert.False(host.RaceScreen!.ReadyButton.Visible);
    }

    /// <summary>
    /// The line is the enum name without its leading underscore, a space, and the gender's name, so
    /// _400mH with Women gives "400mH Women". Gender.none is written out as "none", not left off.
    /// </summary>
    [Theory]
    [InlineData(Discipline._100m, Gender.Men, "100m Men")]
    [InlineData(Discipline._400mH, Gender.Women, "400mH Women")]
    [InlineData(Discipline._4x400m, Gender.Mixed, "4x400m Mixed")]
    [InlineData(Discipline._200m, Gender.none, "200m none")]
    public void The_lobby_names_the_event_then_the_gender(Discipline discipline, Gender gender, string expected)
    {
        Assert.Equal(expected, Lobby.EventLine(discipline, gender));
    }

    /// <summary>
    /// The cases sit on the borders of the bands: 130 is the last value of the lowest band and 131
    /// the first of the middle one, which ends at 299; 301 begins the highest. Moving a limit by
    /// one breaks a case.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 195, 13)]
    [InlineData(130, 0, 195, 13)]
    [InlineData(131, 255, 137, 0)]
    [InlineData(299, 255, 137, 0)]
    [InlineData(300, 0, 195, 13)] // neither above 300 nor below it: green
    [InlineData(301, 227, 0, 23)]
    public void The_ping_is_coloured_by_its_band(int ms, byte r, byte g, byte b)
    {
        Assert.Equal(new Velmora.Engine.UI.Color32(r, g, b), Lobby.PingColour(ms));
    }

    [Fact]
    public void After_the_results_a_rematch_races_again_and_the_lobby_button_takes_the_room_back_with_its_players()
    {
        var host = Add("Host");
        var guest = Add("Guest");
        string id = CreateRoom(host, "");
        // The host left the password empty, so the room got one of eight lowercase letters. The
        // test cannot know it beforehand and reads it from the host's client to let the guest type
        // it.
        string password = host.Session.client!.roomPassCode;
        Assert.Matches("^[a-z]{8}$", password);
        Join(guest, id, password);
        Assert.True(RunUntil(() => BothInLobbyOf(id, host, guest), 20f), Describe());
        ReadyAll(host, guest);
        RaceToResults(host, guest);
        // Kept so that a rematch can be told from the race just finished: it brings a different
        // Race object, while the room and its ID stay the same.
        var firstRace = host.Race;

        // Rematch: one asking waits for the other; both asking starts another race in the same room.
        host.Tap(host.RaceScreen!.againButton);
        Assert.True(RunUntil(() => !host.RaceScreen!.againButton.Interactable, 2f));
        Assert.Equal("Waiting for the others", host.RaceScreen!.againButton.Text);
        // A wait that is meant to fail: it runs the full two seconds of game time and passes only
        // if the host's race was not replaced in any of those frames.
        Assert.False(RunUntil(() => host.Race != firstRace, 2f), "the rematch began before the guest asked");
        guest.Tap(guest.RaceScreen!.againButton);
        Assert.True(RunUntil(() => host.Race is { } again && again != firstRace && again.starter?.Go == true && guest.Race is { } other && other.starter?.Go == true, 30f), "no rematch: " + Describe());
        RaceToResults(host, guest);
        Assert.Equal(2, OnlyRoom.RacesFinished);

        // Back to the lobby: the room keeps both players, nobody is ready.
        host.Tap(host.RaceScreen!.lobbyButton!);
        guest.Tap(guest.RaceScreen!.lobbyButton!);
        // The server's phase and both clients' room data are awaited together, as the server can
        // be back in the lobby phase before the clients have loaded the scene.
        Assert.True(RunUntil(() => OnlyRoom.State == Room.Phase.Lobby && BothInLobbyOf(id, host, guest), 20f), "not back in the lobby: " + Describe());
        Assert.All(OnlyRoom.Players, p => Assert.False(p.Ready));
        Assert.True(RunUntil(() => host.Lobby?.GreenReady.VisibleInHierarchy == true && guest.Lobby?.GreenReady.VisibleInHierarchy == true, 5f));
        Assert.Empty(host.Errors);
        Assert.Empty(guest.Errors);
    }

    [Fact]
    public void The_host_of_a_custom_room_changes_the_event_for_everyone_and_the_guest_may_not()
    {
        var host = Add("Host");
        var guest = Add("Guest");
        string id = CreateRoom(host, "pw");
        Join(guest, id, "pw");
        Assert.True(RunUntil(() => BothInLobbyOf(id, host, guest), 20f), Describe());
        // The guest is made ready first so that the event change has something to reset. The next
        // line waits until the server has it, because otherwise the later check that nobody is
        // ready would hold without any reset.
        ReadyAll(guest);
        Assert.True(RunUntil(() => OnlyRoom.Players.Exists(p => p.Ready), 5f));

        guest.Tap(guest.Lobby!.Select);
        guest.Tick();
        Assert.False(guest.Lobby.events.VisibleInHierarchy, "a guest sees no event choice");
        // Called directly, since the guest has no visible choice to tap. The event that both
        // lobbies show afterwards is the host's 200m, not this 400m.
        guest.Lobby.ChooseDiscipline(Discipline._400m);

        host.Tap(host.Lobby!.Select);
        host.Tick();
        host.Tap(host.Lobby.disciplineButtons[Discipline._200m]);
        Assert.True(RunUntil(() => guest.Lobby.EventText.Text == "200m Men" && host.Lobby.EventText.Text == "200m Men", 10f), Describe());
        Assert.Equal(Discipline._200m, OnlyRoom.Discipline);
        Assert.All(OnlyRoom.Players, p => Assert.False(p.Ready));
        Assert.True(RunUntil(() => guest.Lobby.GreenReady.VisibleInHierarchy && !guest.Lobby.isReady, 5f), "the guest's ready state was not reset");
    }

    [Fact]
    public void A_quick_match_player_who_picks_another_event_moves_to_a_room_of_that_event_and_menu_after_the_race_leaves_it()
    {
        var a = Add("A");
        var b = Add("B");
        OpenOnlinePage(a);
        OpenOnlinePage(b);
        a.Tap(a.Setup.quickMatchButton);
        b.Tap(b.Setup.quickMatchButton);
        // Both must start out in one shared room, or the later split into two rooms would show
        // nothing.
        Assert.True(RunUntil(() => a.Lobby != null && b.Lobby != null && a.Settled && b.Settled && _server.Rooms.Count == 1 && OnlyRoom.Players.Count == 2, 20f), Describe());
        b.Tap(b.Lobby!.Select);
        b.Tick();
        b.Tap(b.Lobby.disciplineButtons[Discipline._200m]);
        // In a quick match the choice moves only the player who made it, unlike in a custom room,
        // where it changes the event for everyone. B gets a 200m room and A stays alone in the
        // 100m one. With two rooms open, OnlyRoom would throw from here on.
        Assert.True(RunUntil(() => _server.Rooms.Count == 2 && b.Session.roomData.discipline == Discipline._200m, 5f), Describe());
        Assert.Single(_server.Rooms, r => r.Discipline == Discipline._100m && r.Players.Count == 1);
        Assert.Equal("200m Men", b.Lobby.EventText.Text);

        // Nobody pressed ready: a quick match race starts without it, and A's runs even though B
        // has left the room.
        Assert.True(RunUntil(() => a.SeesResults, 120f), "the race did not reach the results: " + Describe());
        a.Tap(a.RaceScreen!.resultsMenuButton);
        Assert.True(RunUntil(() => a.Scene == StartScreenScene.Name && a.Settled, 10f), Describe());
        Assert.Equal(PlayType.Offline, a.Session.playType);
        // Looked up by event, not by the number of rooms, because B's 200m room may still be open.
        Assert.True(RunUntil(() => _server.Rooms.All(r => r.Discipline != Discipline._100m), 10f), "the left room was not freed: " + Describe());
        Assert.Equal("", a.Box.Message);
    }

    [Fact]
    public void A_quick_match_from_the_start_screen_and_a_lost_server_bring_the_player_back_with_the_profile_intact()
    {
        var p = Add("Solo");
        var athlete = new AthleteData { FirstName = "Ida", LastName = "Quick", gender = Gender.Men };
        // Each player has an Engine of its own, and these tests touch DataManager.Instance and
        // StoredSettings.Store only inside that engine's Enter() scope. Keep to this in new tests,
        // as several games can live in one process.
        using (p.Engine.Enter())
        {
            DataManager.Instance!.AddNewAthlete(athlete);
            // A control character and more than a card holds: the room shows the name cleaned and cut.
            StoredSettings.Store.SetString(StoredSettings.TeamName, "  Quick\u0007 Feet Athletics Club of Velmora  ");
        }
        OpenOnlinePage(p);
        p.Tap(p.Setup.quickMatchButton);
        Assert.True(RunUntil(() => p.Lobby != null && p.Session.roomData.roomPlayers.Count == 1 && p.Session.roomData.roomPlayers[0].displayName.StartsWith("Quick", StringComparison.Ordinal), 20f), Describe());
        Assert.Equal(MatchType.Normal, OnlyRoom.Type);
        // The guest plays under the team's name, not its first athlete's.
        Assert.Equal("Quick Feet Athletics Clu", OnlyRoom.Players[0].DisplayName);
        Assert.Equal("Quick Feet Athletics Clu", p.Session.roomData.roomPlayers[0].displayName);
        Assert.False(p.Lobby!.InvitePanel.VisibleInHierarchy);

        _server.Dispose();
        // Must be set before the next RunUntil, which would otherwise step a disposed server.
        _serverStopped = true;
        // The scene name alone is not enough: the wait also asks that LoadScene has finished, so
        // the checks below do not run in the middle of a scene change.
        Assert.True(RunUntil(() => p.Scene == StartScreenScene.Name && p.Engine.Single<LoadScene>()!.loadingScene == false, 20f), "not back on the start screen: " + Describe());
        Assert.StartsWith("Disconnected: ", p.Box.Message, StringComparison.Ordinal);
        Assert.Equal(PlayType.Offline, p.Session.playType);
        using (p.Engine.Enter())
        {
            Assert.Contains(DataManager.Instance!.playerData.Athletes, a => a.FullName == "Ida Quick");
        }
    }

    [Fact]
    public void A_room_fault_on_the_server_brings_the_player_from_the_race_back_to_the_lobby_with_the_notice_and_the_profile_intact()
    {
        // Filing the race's results fails inside the room's step: a real fault of the room, at the race's end.
        _server.ResultsFiled = _ => throw new InvalidOperationException("the result store broke");
        var p = Add("Unlucky");
        var athlete = new AthleteData { FirstName = "Ola", LastName = "Fault", gender = Gender.Men };
        // Taken before going online and after the athlete was added, so the later comparison shows
        // that neither the failed race nor the return to the lobby changed the profile.
        int currency, athletes;
        using (p.Engine.Enter())
        {
            DataManager.Instance!.AddNewAthlete(athlete);
            currency = DataManager.Instance.playerData._currency;
            athletes = DataManager.Instance.playerData.Athletes.Count;
        }
        OpenOnlinePage(p);
        p.Tap(p.Setup.quickMatchButton);
        Assert.True(RunUntil(() => p.Race?.starter?.Go == true && p.Scene == PlayScene.Name, 60f), "the race did not start: " + Describe());
        // Remembered while the race runs, because the room is gone after the fault and its ID is
        // needed to tell the new room from it.
        string firstRoom = p.Session.roomData.roomId;

        Assert.True(RunUntil(() => _server.RoomFaults == 1, 120f), "the room never failed: " + Describe());
        Assert.True(RunUntil(() => p.Scene == LobbyScene.Name && p.Settled && p.Lobby != null, 20f), "not back in the lobby: " + Describe());
        Assert.Equal(GameServer.RoomFaultMessage, p.Box.Message);
        Assert.True(p.Box.OkButton.VisibleInHierarchy);
        // A failed room is not a lost server: the connection and the online play type stay and the
        // player lands in the lobby, whereas losing the server leads to the start screen and
        // offline play.
        Assert.True(p.Session.Connected);
        Assert.Equal(PlayType.Online, p.Session.playType);
        using (p.Engine.Enter())
        {
            var data = DataManager.Instance!.playerData;
            Assert.Equal(athletes, data.Athletes.Count);
            Assert.Contains(data.Athletes, a => a.FullName == "Ola Fault");
            Assert.Equal(currency, data._currency);
        }

        // The notice read, the lobby goes on: the player is matched into a new room.
        p.Tap(p.Box.OkButton);
        // The player does not ask for a quick match again. One room with one player and another ID
        // means that the failed room was removed and a new one given.
        Assert.True(RunUntil(() => !p.Box.IsOpen && _server.Rooms.Count == 1 && OnlyRoom.Players.Count == 1 && p.Session.roomData.roomId.Length > 0 && p.Session.roomData.roomId != firstRoom, 20f), "no new room: " + Describe());
        Assert.Equal(LobbyScene.Name, p.Scene);
    }

    /// <summary>A loopback web server of player pictures that counts the requests for each path.</summary>
    private sealed class PictureServer : IDisposable
    {
        private readonly System.Net.HttpListener _listener = new();
        /// <summary>
        /// Written by the Serve task while the test reads it on another thread, hence the
        /// concurrent type. Keys are URL paths with their leading slash, such as "/face.png".
        /// </summary>
        private readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> _asked = new();
        private readonly byte[] _picture = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "store", "news-1.png"));

        public PictureServer()
        {
            // An HttpListener prefix needs a definite port number, so a TcpListener on port 0 is
            // used to have the system name a free one. It has to be stopped before the real
            // listener can take that port.
            var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            probe.Start();
            Port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            _listener.Start();
            _ = Task.Run(Serve);
        }

        public int Port { get; }

        public string Address(string path) => $"http://127.0.0.1:{Port}/{path}";

        /// <summary>
        /// Takes the path as Address does, without the slash, and adds it for the lookup. A path
        /// that was not requested gives 0.
        /// </summary>
        public int Asked(string path) => _asked.GetValueOrDefault("/" + path);

        public int AskedInAll => _asked.Values.Sum();

        private async Task Serve()
        {
            while (_listener.IsListening)
            {
                System.Net.HttpListenerContext context;
                try
                {
                    // Closing the listener in Dispose makes this pending wait throw. The exception
                    // types caught below are taken as the normal end of the loop, so the task
                    // finishes quietly.
                    context = await _listener.GetContextAsync();
                }
                catch (Exception ex) when (ex is System.Net.HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }
                string path = context.Request.Url!.AbsolutePath;
                // Counted before the answer is written, so by the time the game has its picture or
                // its failure the request is already in the count.
                _asked.AddOrUpdate(path, 1, (_, n) => n + 1);
                // Two kinds of failure are served: /words.png succeeds as a request (status 200)
                // but its bytes are no image, while an unlisted path such as /gone.png has an
                // empty body and becomes a 404.
                byte[] body = path switch
                {
                    "/face.png" => _picture,
                    "/words.png" => "this is no picture"u8.ToArray(),
                    _ => [],
                };
                context.Response.StatusCode = body.Length == 0 ? 404 : 200;
                await context.Response.OutputStream.WriteAsync(body);
                context.Response.Close();
            }
        }

        public void Dispose() => _listener.Close();
    }

    [Fact]
    public async Task The_lobby_rows_show_each_players_picture_once_fetched_and_the_default_picture_without_one_or_when_it_fails()
    {
        using var web = new PictureServer();
        var host = Add("Host");
        string id = CreateRoom(host, "pw");
        Assert.True(RunUntil(() => host.Settled && host.Lobby!.lobbyPlayers[0].PlayerView.VisibleInHierarchy, 5f), Describe());

        // The guest's own card has no picture address: its row shows the default picture, nothing is asked for.
        Assert.Equal("", host.Session.roomData.roomPlayers.Single().displayPicture);
        Assert.Equal(Lobby.defaultTexture, Row(host, host.Lobby!.lobbyPlayers[0].DisplayNameText.Text).PlayerImage.Sprite);

        // Cards as the server's room data would bring them: a picture, a missing one, a page that is
        // no picture, and an address that is not on the web.
        var cards = new (string Name, string Picture)[]
        {
            ("Face", web.Address("face.png")), ("Gone", web.Address("gone.png")), ("Words", web.Address("words.png")), ("Local", "file:///etc/hostname"),
        };
        using (host.Engine.Enter())
        {
            for (int i = 0; i < cards.Length; i++)
            {
                // The cards go straight into the client's copy of the room, so the server knows
                // nothing of them. The four get connection IDs 900 to 903 and lanes 2 to 5, which
                // keeps them apart from one another.
                host.Session.roomData.roomPlayers.Add(new RoomPlayerData { displayName = cards[i].Name, displayPicture = cards[i].Picture, roomConnectionID = 900 + i, lane = 2 + i });
            }
        }
        // Two errors are expected, for the missing picture and for the page that is no image. The
        // file address falls back to the default picture without reporting one, so a third error
        // would fail the wait.
        Assert.True(await TickUntil(host, () => Row(host, "Face").PlayerImage.Sprite == Velmora.Engine.UI.WebPictures.SpriteName(web.Address("face.png")) && host.Errors.Count == 2),
            $"the pictures did not settle: {string.Join(" ", cards.Select(c => c.Name + "=" + Row(host, c.Name).PlayerImage.Sprite))}, errors {string.Join(" | ", host.Errors)}, asked {web.AskedInAll}");
        Assert.True(Velmora.Game.funcs.savedImageTextures.ContainsKey(web.Address("face.png")));
        Assert.All(["Gone", "Words", "Local"], name => Assert.Equal(Lobby.defaultTexture, Row(host, name).PlayerImage.Sprite));
        Assert.Contains(host.Errors, e => e.Contains("gone.png", StringComparison.Ordinal));
        Assert.Contains(host.Errors, e => e.Contains("words.png", StringComparison.Ordinal));

        // Renewed cards (room data, a player removed) ask again: the cache answers the picture, a failed one is not asked again.
        using (host.Engine.Enter())
        {
            host.Session.roomData.roomPlayers.ForEach(c => c.CalledGetImageFunction = false);
        }
        // The condition is never true, so this simply runs for half a second of real time and its
        // result is ignored. A repeated request would have time to reach the web server and show
        // in the counts.
        await TickUntil(host, () => false, 0.5);
        Assert.Equal(1, web.Asked("face.png"));
        Assert.Equal(1, web.Asked("gone.png"));
        Assert.Equal(1, web.Asked("words.png"));
        // Three in all is one for each web address, so renewing the cards caused no further
        // request.
        Assert.Equal(3, web.AskedInAll);
        Assert.Equal(Velmora.Engine.UI.WebPictures.SpriteName(web.Address("face.png")), Row(host, "Face").PlayerImage.Sprite);
        Assert.Equal(2, host.Errors.Count);
        Assert.Equal(id, host.Session.roomData.roomId);
    }

    /// <summary>
    /// Single throws if no visible row, or more than one, carries the name. Names on the cards must
    /// therefore be unique, and a row must be drawn before it is looked up.
    /// </summary>
    private static Lobby.LobbyPlayers Row(FrontEndPlayer p, string name) =>
        p.Lobby!.lobbyPlayers.Single(v => v.PlayerView.Visible && v.DisplayNameText.Text == name);

    /// <summary>Server and game step together, with real time for the web answers to come.</summary>
    private async Task<bool> TickUntil(FrontEndPlayer p, Func<bool> done, double seconds = 20)
    {
        // The budget is clock time, unlike in RunUntil, because web answers arrive on other
        // threads at their own pace; the 5 ms pause in each round gives them room. Only the given
        // player is ticked, and the server is stepped without looking at _serverStopped.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            _server.Step(FrontEndPlayer.Frame);
            p.Tick();
            if (done())
            {
                return true;
            }
            await Task.Delay(5);
        }
        return false;
    }

    /// <summary>The game's own team as its race screen sees it (a relay's runner on the leg the server says).</summary>
    private static string Own(FrontEndPlayer p)
    {
        // Used in failure messages only, so a missing race, team, leg or athlete is put into words
        // and not thrown. The leg index counts from 0 and is printed from 1.
        var t = p.Race?.allTeams.Find(t => t.isPlayer);
        return t == null ? "no team" : $"legs {t.Legs.Count}, on leg {t.currentLegIndex + 1}, runner {(t.CurrentLeg?.athlete is { } a ? $"at {a.pathDistance:0.0} m finished {a.finished}" : "missing")}";
    }

    [Theory]
    [InlineData(Discipline._100m)]
    [InlineData(Discipline._4x100m)]
    public void Two_games_racing_a_quick_match_each_open_the_results_screen_once_every_result_is_in(Discipline discipline)
    {
        var a = Add("First");
        var b = Add("Second");
        OpenOnlinePage(a);
        OpenOnlinePage(b);
        a.Tap(a.Setup.quickMatchButton);
        b.Tap(b.Setup.quickMatchButton);
        Assert.True(RunUntil(() => a.Lobby != null && b.Lobby != null && a.Settled && b.Settled && _server.Rooms.Count == 1 && OnlyRoom.Players.Count == 2, 20f), Describe());
        // Quick match starts on the 100m, so only the relay case has to choose. Choosing moves
        // players between rooms, so the wait reads each client's room data and leaves OnlyRoom
        // alone.
        if (discipline != Discipline._100m)
        {
            foreach (var p in new[] { a, b })
            {
                p.Tap(p.Lobby!.Select);
                p.Tick();
                p.Tap(p.Lobby.disciplineButtons[discipline]);
                p.Tick();
            }
            Assert.True(RunUntil(() => a.Session.roomData.discipline == discipline && b.Session.roomData.discipline == discipline, 10f), Describe());
        }

        // Waited for in two stages, first the complete race data in both games, then the screen
        // that follows from it, so a failure tells which of the two did not come.
        Assert.True(RunUntil(() => a.Race is { } ra && OnlineFlow.RaceComplete(ra) && b.Race is { } rb && OnlineFlow.RaceComplete(rb), 120f), "the race did not complete: " + Describe());
        Assert.True(RunUntil(() => a.SeesResults && b.SeesResults, 10f), "the results screen did not open: " + Describe()
            + string.Concat(_players.Select(p => $" {p.Name}: results {p.Race?.marshal?.results.Count} screen {p.RaceScreen?.ResultsScreen.VisibleInHierarchy} own team {Own(p)}")));
        Assert.All(_players, p => Assert.Equal(discipline, p.Race!.Event_.discipline));
        // Each game drew every runner the server raced: in a relay its own team ran all four legs.
        int legs = discipline == Discipline._4x100m ? 4 : 1;
        Assert.All(_players, p => Assert.All(p.Race!.allTeams, t => Assert.Equal(legs, t.Legs.Count)));
    }

    [Fact]
    public void In_an_online_relay_the_run_off_and_exchange_buttons_follow_what_the_server_says_of_the_zone()
    {
        var p = Add("Relay");
        OpenOnlinePage(p);
        p.Tap(p.Setup.quickMatchButton);
        Assert.True(RunUntil(() => p.Lobby != null && p.Settled && _server.Rooms.Count == 1, 20f), Describe());
        p.Tap(p.Lobby!.Select);
        p.Tick();
        p.Tap(p.Lobby.disciplineButtons[Discipline._4x100m]);
        Assert.True(RunUntil(() => _server.Rooms.Count == 1 && OnlyRoom.Discipline == Discipline._4x100m, 10f), Describe());

        // A set records which button combinations appeared, not their order or how often, and so
        // stays small over thousands of frames.
        var seen = new HashSet<(bool RunOff, bool Green, bool Red)>();
        string? wrong = null;
        Assert.True(RunUntil(() =>
        {
            // The wait doubles as an observer: RunUntil calls it once a frame, after the server
            // and the game have stepped. Frames without a room, race screen or race are passed
            // over, and so are those after the race is complete.
            if (p.Engine.Single<GameRoom>() is { } room && p.RaceScreen is { } ui && p.Race is { } race && !OnlineFlow.RaceComplete(race))
            {
                var shown = (ui.RunOffButton.Visible, ui.GreenExchangeButton.Visible, ui.RedExchangeButton.Visible);
                // The rule being checked: run-off follows runOffRange, green follows
                // exchangeRange, and red stands in for green while the runner is in the run-off
                // range only. That gives (true, false, true) first and (true, true, false) once
                // the exchange range is reached too.
                var said = (room.runOffRange, room.exchangeRange, room.runOffRange && !room.exchangeRange);
                // Keeps the first mismatch only: while wrong is null each frame is compared, and
                // once it is set ??= no longer evaluates the right side. The message thus names
                // the moment the screen and the server first differed.
                wrong ??= shown == said ? null : $"shown {shown}, server said {said} at {race.starter?.time}";
                seen.Add(shown);
            }
            return p.Race is { } done && OnlineFlow.RaceComplete(done);
        }, 120f), "the relay did not reach the results: " + Describe() + $" results {p.Race?.marshal?.results.Count} complete {(p.Race is { } r ? OnlineFlow.RaceComplete(r) : false)} screen {p.RaceScreen?.ResultsScreen.VisibleInHierarchy} legs {string.Join(" ", p.Race?.allTeams.Select(t => t.currentLegIndex + ":" + t.batonExchangeFailed) ?? [])} wrong {wrong}");
        Assert.Null(wrong);
        // The zone was entered: run-off alone, then the red exchange, then the green one.
        Assert.Contains((true, false, true), seen);
        Assert.Contains((true, true, false), seen);
    }
}
