/*
 * Runs whole online races inside one process: a real GameServer on a loopback port and headless
 * OnlineClient games, optionally behind a LossyLink that loses, delays or blacks out datagrams. A
 * test adds its clients, then calls RunUntil, which steps link, server and games in turn by a
 * fixed slice of game time until a condition holds or the budget is spent. The properties and
 * helpers below read the server's rooms, and Table turns results into text so that both sides can
 * be compared. A link has to be created before the clients that use it, because a client takes its
 * port when it is constructed.
 */
using System.Net;
using System.Net.Sockets;
using Velmora.Game;
using Velmora.OnlineTestSupport;
using Velmora.TestSupport;

namespace Velmora.Server.Tests;

/// <summary>Headless games race a 100 m against a real server in this process, on loopback only.</summary>
public sealed class OnlineRaceTests : IDisposable
{
    /// <summary>
    /// Seconds of game time per frame, which makes 50 frames a second; the tap rates in the tests
    /// below follow from it.
    /// </summary>
    private const float Step = 0.02f;
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets a data
    /// folder and a server of its own.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "velmora-server-" + Guid.NewGuid().ToString("N"));
    private readonly GameServer _server;
    private readonly List<OnlineClient> _clients = new();
    /// <summary>
    /// Null means that clients talk to the server directly.
    /// </summary>
    private LossyLink? _link;
    /// <summary>
    /// Kept because the link cases raise BotWait after the server has been built and started, and
    /// rely on the server reading this same object.
    /// </summary>
    private readonly ServerSettings _settings;

    public OnlineRaceTests()
    {
        _settings = new ServerSettings { Port = 0, Bind = "127.0.0.1", Data = _data, BotWait = 2f, Countdown = 1, Workers = 2, ResultsTime = 600f };
        _server = new GameServer(_settings);
        Assert.True(_server.Start());
    }

    /// <summary>
    /// Clients go first, then the link they talk through, then the server. A data folder that
    /// cannot be deleted because of an IOException is left behind and does not fail the test.
    /// </summary>
    public void Dispose()
    {
        foreach (var c in _clients)
        {
            c.Dispose();
        }
        _link?.Dispose();
        _server.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void AddClients(int count, Discipline discipline = Discipline._100m)
    {
        for (int i = 0; i < count; i++)
        {
            // Each runner is 10 faster than the one before: eight clients get speeds 60 to 130,
            // which spreads the finishing order.
            var c = new OnlineClient(_link?.Port ?? _server.Port, "Runner" + (i + 1), speed: 60 + 10 * i, discipline: discipline);
            _clients.Add(c);
            c.Connect();
        }
    }

    /// <summary>Server and games step together, frame by frame, until the condition holds; false when the game-time budget ran out.</summary>
    private bool RunUntil(Func<bool> done, float seconds, Action<float>? each = null)
    {
        // The budget is game time, so 60 seconds means about 3000 frames however long they take to
        // run.
        for (float t = 0; t < seconds; t += Step)
        {
            _link?.Step(Step);
            _server.Step(Step);
            // The link runs again with no time added, so that it can handle what the server has
            // just sent before the games take their turn in the same frame.
            _link?.Step(0);
            foreach (var c in _clients)
            {
                c.Tick(Step);
            }
            // Called after the games have ticked and before the condition is checked, so whatever
            // it sends meets the server in the next frame at the earliest.
            each?.Invoke(t);
            if (done())
            {
                return true;
            }
        }
        // Callers that only want time to pass give a condition that is never true and ignore this
        // result.
        return false;
    }

    /// <summary>
    /// Fails the test unless there is exactly one room, which is why the conditions below check the
    /// room count before they touch it.
    /// </summary>
    private Room OnlyRoom => Assert.Single(_server.Rooms);

    /// <summary>
    /// The Racing phase begins before the gun, while the athletes are still taking their marks; Go
    /// is what adds that the gun has fired.
    /// </summary>
    private bool Racing => _server.Rooms.Count == 1 && OnlyRoom.State == Room.Phase.Racing && OnlyRoom.Race!.starter.Go;

    /// <summary>
    /// Eight results are expected whatever the number of players, since computer athletes fill the
    /// remaining lanes.
    /// </summary>
    private bool RaceDone(IEnumerable<OnlineClient> clients) =>
        _server.Rooms.Count == 1 && OnlyRoom.RacesFinished == 1 && clients.All(c => c.Results.Count == 8);

    /// <summary>
    /// State of the server and of every game, for failure messages. It is an argument after
    /// RunUntil, so it is evaluated when the run has ended, and on success too. It must therefore
    /// cope with a missing race, scene or athlete, hence the null checks throughout.
    /// </summary>
    private string Describe() =>
        $"rooms {_server.Rooms.Count} [{string.Join(",", _server.Rooms.Select(r => $"{r.Id} {r.State} players {r.Players.Count} results {r.Race?.marshal.results.Count} teams {(r.Race == null ? "" : string.Join(" ", r.Race.root.allTeams.Select(t => $"{t.Id}:{t.inputProcessor.TapCount}:{t.inputProcessor.setted}:{t.CurrentLeg?.athlete?.pathDistance:0.0}")))} go {r.Race?.starter.Go} got {string.Join(" ", r.Received.Select(kv => kv.Key + "=" + kv.Value))} dropped {string.Join(" ", r.Players.Select(p => p.DroppedTaps + "/" + p.RefusedInputs + "/" + p.Lane))}"))}] clients [{string.Join(",", _clients.Select(c => $"{c.Client.connected}/{c.Client.MyRoomID}/{c.Results.Count}/{c.Root?.allTeams.Count}/{c.Root?.allTeams.Find(t => t.isPlayer)?.inputProcessor.setted}:{c.Root?.allTeams.Find(t => t.isPlayer)?.isSetUp}:{c.Root?.allTeams.Find(t => t.isPlayer)?.GetComponent<ScriptedTapper>()?.Enabled}:{c.Root?.starter?.Set}:{c.Root?.starter?.time}/{c.Root?.starter?.Go}/{GameRoomOf(c)}"))}]";

    private static string GameRoomOf(OnlineClient c) => c.Engine.Single<GameRoom>() is { } g ? $"spawn {g.gameRoomSpawnDatas.Count} local {g.localTeam?.Lane}" : "no room";

    /// <summary>
    /// One line per result with rank, id, type and mark, so two equal tables agree on order as well
    /// as on times. Marks are rounded to milliseconds: 9.5796 and 9.5804 both become 9.580. A bad
    /// result prints DNF in place of its mark.
    /// </summary>
    private static string Table(IEnumerable<Result> results) =>
        string.Join("\n", results.Select((r, i) => $"{i + 1}. id {r.ID} {r.resultType} {(r.isBadResult ? "DNF" : (MathF.Round(r.Mark * 1000f) / 1000f).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture))}"));

    [Theory]
    [InlineData(Discipline._100m, 0.0, 0.0)]
    [InlineData(Discipline._100m, 0.1, 0.1)] // 10% of the datagrams lost and up to 100 ms of delay, each way
    [InlineData(Discipline._4x100m, 0.0, 0.0)]
    [InlineData(Discipline._4x100m, 0.1, 0.1)]
    public void Eight_games_race_to_results_that_match_the_servers_to_the_millisecond(Discipline discipline, double loss, double jitter)
    {
        // This has to come before AddClients, which picks the link's port only if the link already
        // exists.
        if (loss > 0 || jitter > 0)
        {
            _link = new LossyLink(_server.Port, loss, jitter, seed: 13);
            // Connecting takes longer through a bad link: the room waits for all eight (it starts at once when full).
            _settings.BotWait = 30f;
        }
        AddClients(8, discipline);
        Assert.True(RunUntil(() => RaceDone(_clients), 120f), "the race did not reach its results: " + Describe());

        var room = OnlyRoom;
        Assert.Equal(discipline, room.Discipline);
        Assert.Equal(8, room.Players.Count);
        string server = Table(room.LastResults);
        // On failure the message adds each team's leg and whether its hand-over failed, which
        // tells a lost baton from a slow runner.
        Assert.True(8 == room.LastResults.Count(r => r.resultType != ResultType.DNF), server + "\n" + string.Join("\n", room.Race!.root.allTeams.Select(t => $"{t.Id} leg {t.currentLegIndex + 1} failed hand-over {t.batonExchangeFailed}")));
        // Each player's reaction is the first tap after the gun, as the server saw it.
        Assert.All(room.LastResults, r => Assert.InRange(r.ReactionTime, 0.1f, 1.5f));
        foreach (var c in _clients)
        {
            Assert.Equal(server, Table(c.Results));
        }
        // Every game steered its own athlete to the server's positions: all reached the line.
        if (discipline == Discipline._100m)
        {
            // Looks at the player's own athlete in that player's own scene, not on the server:
            // more than 90 of the 100 m shows that it moved along with the race.
            Assert.All(_clients, c => Assert.True(c.Root!.allTeams.Find(t => t.isPlayer)!.CurrentLeg!.athlete!.pathDistance > 90f));
        }
        else
        {
            // Every baton went round: each team, on the server and in every game, ends on its last leg.
            Assert.All(room.Race!.root.allTeams, t => Assert.Equal(3, t.currentLegIndex));
            Assert.All(_clients, c => Assert.All(c.Root!.allTeams, t => Assert.Equal(3, t.currentLegIndex)));
        }
        if (_link == null)
        {
            // Through a bad link a resent batch of taps may land at once and trip the rate limit: only a clean one promises none.
            Assert.Equal(0, _server.DroppedTaps);
        }
        else
        {
            // Without this the lossy cases could pass on a link that never lost a datagram.
            Assert.True(_link.Dropped > 0 && _link.Passed > 0, $"the link passed {_link.Passed} and dropped {_link.Dropped}");
        }
    }

    [Fact]
    public void Every_game_sees_the_computer_athletes_take_their_marks_and_get_set()
    {
        AddClients(2);
        // Half a second past the gun leaves time for the marks and set messages to reach both
        // games.
        Assert.True(RunUntil(() => Racing && OnlyRoom.Race!.starter.time > 0.5f, 60f), "the race did not start");
        // Teams run by the computer have negative ids and players positive ones; two players in
        // eight lanes leave six.
        var bots = OnlyRoom.Race!.root.allTeams.Where(t => t.Id < 0).Select(t => t.Id).ToList();
        Assert.Equal(6, bots.Count);
        Assert.All(_clients, c => Assert.All(c.Root!.allTeams.Where(t => bots.Contains(t.Id)), t =>
        {
            Assert.True(t.inputProcessor.marked, $"lane {t.Lane} never took its marks");
            Assert.True(t.inputProcessor.setted, $"lane {t.Lane} never got set");
        }));
    }

    [Fact]
    public void Every_game_follows_the_animation_states_the_server_sees_on_the_other_athletes()
    {
        AddClients(2);
        Assert.True(RunUntil(() => Racing && OnlyRoom.Race!.starter.time > 2f, 60f), "the race did not start: " + Describe());
        var server = OnlyRoom.Race!.root.allTeams;
        foreach (var c in _clients)
        {
            var room = c.Engine.Single<GameRoom>()!;
            // The local team is left out because the next test covers it; eight teams less one's
            // own gives seven.
            var others = room.gameRoomSpawnDatas.Where(e => e.team != room.localTeam).ToList();
            Assert.Equal(7, others.Count);
            foreach (var entry in others)
            {
                // What arrived is what plays on the server's athlete now, and the game's athlete plays it too.
                var theirs = server.Single(t => t.Id == entry.Id).Legs[0].athlete!.animate!;
                // Legs are numbered from one in the message but indexed from zero in the Legs
                // list, so leg 1 here belongs to Legs[0].
                Assert.Equal(1, entry.animationUpdate[0].leg);
                Assert.Equal(theirs.CurrentAnimation, entry.animationUpdate[0].animationValue);
                Assert.Equal(theirs.CurrentAnimation, entry.team!.Legs[0].athlete!.animate!.CurrentAnimation);
            }
        }
    }

    [Fact]
    public void Every_games_own_runner_leaves_the_set_position_with_the_servers_athlete()
    {
        AddClients(2);
        // Waiting for a speed above 4 on the server ensures that every player has left the set
        // position there before the games are compared with it.
        Assert.True(RunUntil(() => Racing && OnlyRoom.Race!.root.allTeams.Where(t => t.Id > 0).All(t => t.Legs[0].athlete!.speed > 4f), 90f), "the players did not get going: " + Describe());
        // Another half second of play lets the server's latest animation change arrive at the
        // games.
        RunUntil(() => false, 0.5f);
        var server = OnlyRoom.Race!.root.allTeams;
        foreach (var c in _clients)
        {
            var room = c.Engine.Single<GameRoom>()!;
            var own = room.localTeam!.Legs[0].athlete!.animate!;
            var theirs = server.Single(t => t.Id == c.Client.MyRoomID).Legs[0].athlete!.animate!;
            // Checked apart from the equality below, which would also hold if both sides were
            // stuck in the set position.
            Assert.NotEqual(nameof(AnimationValue._ToSet), own.CurrentAnimation);
            Assert.Equal(theirs.CurrentAnimation, own.CurrentAnimation);
        }
    }

    [Theory]
    [InlineData(6f, true)] // out of reach for six seconds: the game rejoins and its athlete finishes
    [InlineData(17f, false)] // longer than the server holds the lane: did not finish, back to the start screen
    public void A_game_cut_off_mid_race_rejoins_its_lane_within_ten_seconds(float outage, bool rejoins)
    {
        // Loses and delays nothing by itself; only Blackout cuts it. The steady client connects
        // straight to the server, so the outage touches one game alone.
        _link = new LossyLink(_server.Port, 0, 0, seed: 5);
        var cut = new OnlineClient(_link.Port, "Cut", speed: 90);
        _clients.Add(cut);
        cut.Connect();
        var steady = new OnlineClient(_server.Port, "Steady", speed: 80);
        _clients.Add(steady);
        steady.Connect();
        Assert.True(RunUntil(() => Racing && OnlyRoom.Race!.starter.time > 2f && OnlyRoom.Players.Count == 2, 60f), "the race did not start");
        int id = cut.Client.MyRoomID;
        // Remembered so that the rejoin can be told apart from a connection that never broke: the
        // game must end up with a different scene but the same id.
        var firstScene = cut.Root;

        _link.Blackout = true;
        // The server and the steady game go on stepping through the outage, so the race does not
        // wait: six seconds are about 300 frames.
        RunUntil(() => false, outage);
        _link.Blackout = false;

        if (rejoins)
        {
            Assert.True(RunUntil(() => RaceDone(_clients), 60f), "the race did not reach its results: " + Describe());
            Assert.Equal(id, cut.Client.MyRoomID);
            Assert.NotSame(firstScene, cut.Root);
            var mine = OnlyRoom.LastResults.Single(r => r.ID == id);
            Assert.NotEqual(ResultType.DNF, mine.resultType);
            Assert.All(_clients, c => Assert.Equal(Table(OnlyRoom.LastResults), Table(c.Results)));
            Assert.Equal(2, OnlyRoom.Players.Count);
        }
        else
        {
            // Only the steady game is waited for, as the cut one is out of the race and would
            // never collect its eight results.
            Assert.True(RunUntil(() => RaceDone([steady]), 60f), "the race did not reach its results: " + Describe());
            Assert.Equal(ResultType.DNF, OnlyRoom.LastResults.Single(r => r.ID == id).resultType);
            Assert.Equal(PlayType.Offline, cut.Session.playType);
            Assert.Single(OnlyRoom.Players);
        }
    }

    [Theory]
    [InlineData(Discipline._100m)]
    [InlineData(Discipline._400m)] // longer than the window after the first finisher: the early DNF must not open it
    public void A_game_killed_mid_race_is_marked_dnf_and_the_others_finish(Discipline discipline)
    {
        AddClients(3, discipline);
        Assert.True(RunUntil(() => Racing && OnlyRoom.Race!.starter.time > 2f, 60f), "the race did not start");
        var victim = _clients[0];
        int victimId = victim.Client.MyRoomID;
        // The id was read beforehand, since it is needed later to find the killed game's result on
        // the server.
        victim.Kill();

        var others = _clients.Skip(1).ToList();
        Assert.True(RunUntil(() => RaceDone(others), 60f), "the others did not reach their results");
        var room = OnlyRoom;
        Assert.Equal(2, room.Players.Count);
        // Checked before Single below, which would throw without the table and state that this
        // message gives.
        Assert.True(room.LastResults.Exists(r => r.ID == victimId), $"victim {victimId}: " + Table(room.LastResults) + Describe());
        Assert.Equal(ResultType.DNF, room.LastResults.Single(r => r.ID == victimId).resultType);
        // Three players and five computer athletes start; with one player gone, seven must finish.
        Assert.Equal(7, room.LastResults.Count(r => r.resultType != ResultType.DNF));
        Assert.All(others, c => Assert.Equal(Table(room.LastResults), Table(c.Results)));
    }

    /// <summary>
    /// Sends taps at a set rate for two seconds, about 100 frames. The three cases come to about
    /// 34, 100 and 300 taps, and each one must turn up either in the race's count or in the
    /// server's count of dropped taps.
    /// </summary>
    [Theory]
    [InlineData(3, 1, false)] // one tap every third frame: 16.7 a second, a quick thumb
    [InlineData(1, 1, true)] // 50 a second
    [InlineData(1, 3, true)] // 150 a second
    public void Taps_faster_than_a_human_are_dropped_and_counted_and_the_rest_reach_the_race(int everyFrames, int taps, bool flood)
    {
        AddClients(1);
        var c = _clients[0];
        // The tapper component appears only once the game has its scene, so the wait covers both
        // that and the start of the race.
        Assert.True(RunUntil(() => Racing && OnlyRoom.Race!.starter.time > 0.5f && c.Root?.allTeams.Find(t => t.isPlayer)?.GetComponent<ScriptedTapper>() != null, 60f), "the race did not start");
        // Only the taps sent here: the game's own tapper stands still.
        c.Root!.allTeams.Find(t => t.isPlayer)!.GetComponent<ScriptedTapper>()!.Enabled = false;
        var onServer = OnlyRoom.Race!.root.allTeams.Find(t => t.Id == c.Client.MyRoomID)!;
        // Taps the game made by itself before this point are subtracted later, which leaves only
        // those sent by the test.
        int before = onServer.inputProcessor.TapCount;
        var writer = new LiteNetLib.Utils.NetDataWriter();
        int sent = 0, frame = 0;
        const float Seconds = 2f;
        RunUntil(() => false, Seconds, _ =>
        {
            if (frame++ % everyFrames != 0)
            {
                return;
            }
            // Several games share this process, so work done on behalf of one is wrapped in its
            // own engine's scope.
            using (c.Engine.Enter())
            {
                for (int i = 0; i < taps; i++, sent++)
                {
                    // Left and right alternate as a runner's would. Reliable delivery matters: a
                    // tap lost on the way would be in neither count and break the sum below.
                    c.Session.Send(GameMessages.Input(writer, InputType.Tap, sent % 2 == 0), LiteNetLib.DeliveryMethod.ReliableUnordered);
                }
            }
        });
        // Everything sent has arrived (reliable) once the link has had a moment.
        RunUntil(() => false, 0.5f);

        int accepted = onServer.inputProcessor.TapCount - before;
        // With a single client the server-wide counter belongs to it alone, so accepted and
        // dropped taps must add up to exactly what was sent.
        Assert.Equal(sent, accepted + _server.DroppedTaps);
        if (flood)
        {
            Assert.True(_server.DroppedTaps > 0);
            // No half second lets more than the limit through.
            int windows = (int)Math.Ceiling(Seconds / Room.TapWindow) + 2;
            Assert.InRange(accepted, Room.MaxTapsPerHalfSecond, Room.MaxTapsPerHalfSecond * windows);
        }
        else
        {
            Assert.Equal(0, _server.DroppedTaps);
        }
    }

    [Fact]
    public void A_field_event_asked_for_online_is_refused_with_a_notice_and_opens_no_room()
    {
        var c = new OnlineClient(_server.Port, "Jumper", speed: 80);
        _clients.Add(c);
        // Chosen before Connect, so that the server sees the field event from the start.
        c.Session.Event = new _Event(Gender.Men, Discipline.LongJump);
        c.Connect();
        Assert.True(RunUntil(() => c.Client.serverMessage.message.Length > 0, 10f), "no notice");
        Assert.Equal(GameServer.FieldEventMessage, c.Client.serverMessage.message);
        Assert.Empty(_server.Rooms);
        // The refusal concerns the event, not the player: the connection stays open.
        Assert.True(c.Client.connected);
    }

    [Fact]
    public void When_the_floating_origin_moves_the_scene_the_server_positions_move_with_it()
    {
        AddClients(8);
        // A low threshold makes every game move its origin several times in a 100 m.
        Assert.True(RunUntil(() => RaceDone(_clients), 120f, _ =>
        {
            // Repeated every frame, so an origin that appears later, when a game loads its race
            // scene, gets the low threshold too.
            foreach (var c in _clients)
            {
                foreach (var origin in c.Engine.FindAll<FloatingPointOrigin>())
                {
                    origin.threshold = 40f;
                }
            }
        }), "the race did not reach its results: " + Describe());

        var room = OnlyRoom;
        Assert.Equal(8, room.LastResults.Count(r => r.resultType != ResultType.DNF));
        Assert.All(_clients, c => Assert.Equal(Table(room.LastResults), Table(c.Results)));
        // No athlete may have been snapped to a position, which is what a server position left in
        // the old origin's coordinates would lead to. A game without a room object counts as zero.
        Assert.All(_clients, c => Assert.Equal(0, c.Engine.Single<GameRoom>()?.snaps ?? 0));
    }

    [Fact]
    public void Junk_and_oversized_datagrams_at_a_running_server_leave_the_race_to_finish()
    {
        AddClients(2);
        Assert.True(RunUntil(() => Racing, 60f), "the race did not start");
        // A bare socket on a port of its own, so the junk comes from an address that belongs to no
        // connected game.
        using var junk = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var target = new IPEndPoint(IPAddress.Loopback, _server.Port);
        int seed = 1;
        Assert.True(RunUntil(() => RaceDone(_clients), 60f, _ =>
        {
            for (int i = 0; i < 5; i++, seed++)
            {
                // Sizes follow from the seed, so each run sends the same bytes. Every seventh seed
                // gives 60000 bytes and the others 1 to 300: seed 7 is an oversized one, seed 8
                // gives 9 bytes.
                byte[] bytes = Noise.Bytes(seed % 7 == 0 ? 60000 : 1 + seed % 300, seed);
                junk.Send(bytes, bytes.Length, target);
            }
        }), "the race did not finish under junk");
        Assert.All(_clients, c => Assert.Equal(Table(OnlyRoom.LastResults), Table(c.Results)));
    }

    [Fact]
    public void Every_game_draws_each_team_in_the_colours_of_its_own_kit()
    {
        AddClients(2);
        // Two palette colours each, different for the two players.
        List<ItemMaterial> palette;
        using (_clients[0].Engine.Enter())
        {
            palette = AthleteLooks.Current.Catalogue.generalMaterials;
        }
        // The two players use entries 0 and 1, and 2 and 3, so four colours are the least that
        // keeps them apart.
        Assert.True(palette.Count >= 4, "the palette has too few colours for this test");
        for (int i = 0; i < 2; i++)
        {
            // Connect has been called by now but no frame has run, so the colours are in the
            // loadout before server and games first exchange anything in RunUntil.
            var kit = _clients[i].Session.matchConfig.loadout.teamGear;
            kit.Top.Colour = palette[2 * i].name;
            kit.Bottom.Colour = palette[2 * i + 1].name;
        }
        Assert.True(RunUntil(() => Racing && _clients.All(c => c.Root?.allTeams.Count == 8), 60f), "the race did not start: " + Describe());

        var serverTeams = OnlyRoom.Race!.root.allTeams;
        foreach (var c in _clients)
        {
            for (int i = 0; i < 2; i++)
            {
                var team = c.Root!.allTeams.Single(t => t.Id == _clients[i].Client.MyRoomID);
                // The loadout names a palette entry while the team carries a hex colour, so the
                // expected value is converted first. Both games are checked for both players, not
                // only for their own.
                Assert.Equal(KitColours.Hex(palette[2 * i]), team.topKitColour);
                Assert.Equal(KitColours.Hex(palette[2 * i + 1]), team.bottomKitColour);
            }
            // The computer teams wear the kits the server drew for them.
            Assert.All(serverTeams.Where(t => t.Id < 0), bot =>
            {
                var drawn = c.Root!.allTeams.Single(t => t.Id == bot.Id);
                Assert.Equal(bot.topKitColour, drawn.topKitColour);
                Assert.Equal(bot.bottomKitColour, drawn.bottomKitColour);
            });
        }
        // Not every lane in the same colour.
        Assert.True(_clients[0].Root!.allTeams.Select(t => t.topKitColour).Distinct().Count() > 2);
    }

    /// <summary>
    /// Sends a loadout with excessive attributes, a mixed gender, an overlong name and too many
    /// athletes. The test then follows it through three stages: the copy the server keeps, the team
    /// that races and the results that are filed.
    /// </summary>
    [Fact]
    public void A_game_sending_athletes_beyond_a_profiles_limits_races_them_clamped_to_a_normal_mark()
    {
        var filed = new List<StoredResult>();
        _server.ResultsFiled = list =>
        {
            // The lock allows the callback to add from a thread other than the test's; the checks
            // at the end take the same lock.
            lock (filed)
            {
                filed.AddRange(list);
            }
        };
        var cheat = new OnlineClient(_server.Port, "Cheat", speed: 100000);
        var loadout = cheat.Session.matchConfig.loadout;
        var athlete = loadout.loadout[0]!;
        athlete.attributes.Stamina = 100000;
        athlete.attributes.Acceleration = 100000;
        athlete.attributes.Fitness = 1e9f;
        athlete.gender = Gender.Mixed;
        // Line breaks in a name could pass for a separate line wherever the name is printed.
        // Further down the name is expected without them and cut to 24 characters.
        athlete.LastName = "Fast\r\nResult 1 lane 4 0.001" + new string('!', 500);
        // Three more athletes than a 100 m has lanes for.
        for (int i = 0; i < 3; i++)
        {
            loadout.loadout.Add(new AthleteData { ID = 10 + i, FirstName = "Extra", LastName = "Runner" + i, gender = Gender.Men, attributes = new Attributes { Speed = 100000 } });
        }
        _clients.Add(cheat);
        cheat.Connect();
        AddClients(1);
        Assert.True(RunUntil(() => RaceDone(_clients), 120f), "the race did not reach its results: " + Describe());

        int id = cheat.Client.MyRoomID;
        var player = _server.Players.Single(p => p.Id == id);
        // Four athletes were sent, but a 100 m has one leg, so a single one may remain.
        var sent = Assert.Single(player.Config!.loadout.loadout)!;
        Assert.Equal((Attributes.MaxAttributes, Attributes.MaxAttributes, Attributes.MaxAttributes), (sent.attributes.Speed, sent.attributes.Stamina, sent.attributes.Acceleration));
        Assert.Equal(LineUpCheck.MaxFitness, sent.attributes.Fitness);
        Assert.Equal(Gender.Men, sent.gender);
        Assert.Equal("FastResult 1 lane 4 0.00", sent.LastName);
        var raced = OnlyRoom.Race!.root.allTeams.Single(t => t.Id == id);
        Assert.Single(raced.Legs);
        var mark = OnlyRoom.LastResults.Single(r => r.ID == id);
        Assert.True(mark.Mark >= OnlineResults.FloorOf(Discipline._100m), Table(OnlyRoom.LastResults));
        lock (filed)
        {
            // The clamped athlete still counts: its result is filed like any other, only with a
            // mark no faster than the floor for the distance.
            Assert.Contains(filed, r => r.Result.ID == id);
            Assert.All(filed, r => Assert.True(r.Mark >= OnlineResults.FloorOf(Discipline._100m)));
        }
    }

    /// <summary>
    /// Marks on both sides of each distance's limit. In the 100 m, 7.9 s is refused and 9.58 s
    /// accepted, so the limit has to lie between them.
    /// </summary>
    [Theory]
    [InlineData(Discipline._100m, 0.376f, false)] // what athletes of 100000 speed ran
    [InlineData(Discipline._100m, 7.9f, false)]
    [InlineData(Discipline._100m, 9.58f, true)]
    [InlineData(Discipline._4x100m, 30f, false)]
    [InlineData(Discipline._4x100m, 37.5f, true)]
    [InlineData(Discipline._1500m, 100f, false)]
    [InlineData(Discipline._1500m, 206f, true)]
    public void The_leaderboard_takes_no_mark_faster_than_a_person_runs(Discipline discipline, float mark, bool valid)
    {
        var result = new Result { ID = 1, discipline = discipline, Mark = mark, resultType = ResultType.regular };
        Assert.Equal(valid, OnlineResults.IsValid(result, discipline));
    }

    [Fact]
    public void A_room_that_fails_is_closed_with_a_notice_and_the_other_rooms_race_on()
    {
        // Filing the 100 m fails inside its room's step; the 200 m, run alongside, is not touched.
        _server.ResultsFiled = list =>
        {
            if (list.Any(r => r.Discipline == Discipline._100m))
            {
                throw new InvalidOperationException("the result store broke");
            }
        };
        var sprinter = new OnlineClient(_server.Port, "Sprinter", speed: 90, discipline: Discipline._100m);
        var other = new OnlineClient(_server.Port, "Other", speed: 90, discipline: Discipline._200m);
        _clients.Add(sprinter);
        _clients.Add(other);
        sprinter.Connect();
        other.Connect();
        // Different disciplines cannot share a race, so two players here mean two rooms. The
        // longer one is kept in a variable because OnlyRoom fails while both exist.
        Assert.True(RunUntil(() => _server.Rooms.Count == 2, 20f), Describe());
        var longer = _server.Rooms.Single(r => r.Discipline == Discipline._200m);

        Assert.True(RunUntil(() => _server.RoomFaults == 1, 120f), "the 100 m never failed: " + Describe());
        // Compares the object itself: the surviving room must be the same 200 m room, not a new
        // one opened in its place.
        Assert.Same(longer, Assert.Single(_server.Rooms));
        Assert.True(RunUntil(() => sprinter.Client.serverMessage.message.Length > 0, 5f), "no notice");
        Assert.Equal(GameServer.RoomFaultMessage, sprinter.Client.serverMessage.message);
        Assert.True(sprinter.Client.connected);
        // The player stays on the server but belongs to no room after the fault.
        Assert.Null(_server.Players.Single(p => p.Id == sprinter.Client.MyRoomID).Room);

        Assert.True(RunUntil(() => longer.RacesFinished == 1 && other.Results.Count == 8, 120f), "the 200 m did not finish: " + Describe());
        Assert.Equal(Table(longer.LastResults), Table(other.Results));
    }

    /// <summary>
    /// Finds a player's team as it appears in another game's scene. That scene must be loaded
    /// already: a missing root or an unknown id throws.
    /// </summary>
    private static AthleteTeam TeamOf(OnlineClient seenBy, OnlineClient player) =>
        seenBy.Root!.allTeams.Single(t => t.Id == player.Client.MyRoomID);

    /// <summary>
    /// Sends through the game's own session, inside its engine's scope, so to the server the
    /// message comes from that connected player.
    /// </summary>
    private static void SendFrom(OnlineClient c, LiteNetLib.Utils.NetDataWriter message, LiteNetLib.DeliveryMethod delivery = LiteNetLib.DeliveryMethod.ReliableOrdered)
    {
        using (c.Engine.Enter())
        {
            c.Session.Send(message, delivery);
        }
    }

    /// <summary>
    /// One of two connected games sends noise and messages in the other's name in every frame up to
    /// the finish. The server has to tie each message to the connection it came from, so the other
    /// player's taps, name and result must come out untouched.
    /// </summary>
    [Fact]
    public void A_connected_game_sending_junk_and_forged_messages_mid_race_moves_nobody_else()
    {
        AddClients(2);
        var (attacker, victim) = (_clients[0], _clients[1]);
        Assert.True(RunUntil(() => _server.Rooms.Count == 1 && OnlyRoom.State == Room.Phase.Racing && victim.Root?.allTeams.Count == 8, 60f), "the race did not load: " + Describe());
        int victimTaps = 0;
        using (victim.Engine.Enter())
        {
            // Counts the victim's taps at their source, in its own game, to be compared with the
            // server's count after the race. The handler is attached once the scene has loaded,
            // before the taps start.
            victim.Root!.allTeams.Single(t => t.isPlayer).inputProcessor.Tap_Event += _ => victimTaps++;
        }
        int victimId = victim.Client.MyRoomID;
        string victimName = _server.Players.Single(p => p.Id == victimId).DisplayName;
        var writer = new LiteNetLib.Utils.NetDataWriter();
        int seed = 100;
        Assert.True(RunUntil(() => RaceDone(_clients), 60f, _ =>
        {
            seed++;
            // Junk behind every type byte there is.
            writer.Reset();
            // Between 1 and 200 bytes, different in each frame but the same in each run, because
            // the seed only counts up.
            writer.Put(Noise.Bytes(1 + seed % 200, seed));
            SendFrom(attacker, writer, LiteNetLib.DeliveryMethod.Unreliable);
            // An input written as the server relays it, naming the victim.
            SendFrom(attacker, GameMessages.RelayedInput(writer, victimId, InputType.Tap, isRight: true));
            SendFrom(attacker, GameMessages.RelayedInput(writer, victimId, InputType.RunOff));
            // The victim's position, animation, result and card, as if the attacker spoke for it.
            new TransformUpdate { Id = victimId, leg = 1, speed = 50f, distanceOnPath = 99f }.Serialize(GameMessages.Begin(writer, PacketType.TransformUpdate));
            SendFrom(attacker, writer, LiteNetLib.DeliveryMethod.Unreliable);
            new AnimationUpdate { Id = victimId, leg = 1, animationValue = "Fall" }.Serialize(GameMessages.Begin(writer, PacketType.AnimationUpdate));
            SendFrom(attacker, writer);
            // The writer is shared by all these messages. Without the reset the result would be
            // appended to the animation message just sent.
            writer.Reset();
            new Result { ID = victimId, Mark = 1f, discipline = Discipline._100m }.Serialize(writer);
            SendFrom(attacker, writer);
            writer.Reset();
            writer.Put((byte)PacketType.MyData);
            new RoomPlayerData { displayName = "Hacked", roomConnectionID = victimId, lane = 1 }.Serialize(writer);
            SendFrom(attacker, writer);
        }), "the race did not finish under forged messages: " + Describe());

        var room = OnlyRoom;
        Assert.Equal(2, room.Players.Count);
        Assert.Equal(victimName, _server.Players.Single(p => p.Id == victimId).DisplayName);
        var theirs = room.LastResults.Single(r => r.ID == victimId);
        // The forged result claims one second, far below the floor, so a mark at or above the
        // floor shows that it was not taken.
        Assert.True(theirs.resultType != ResultType.DNF && theirs.Mark >= OnlineResults.FloorOf(Discipline._100m), Table(room.LastResults));
        Assert.All(_clients, c => Assert.Equal(Table(room.LastResults), Table(c.Results)));
        // The victim ran on its own taps only: the server's count is the victim's own tapper's.
        Assert.Equal(victimTaps, room.Race!.root.allTeams.Single(t => t.Id == victimId).inputProcessor.TapCount);
    }

    [Fact]
    public void Only_a_tap_the_race_took_is_relayed_as_the_first_tap_and_a_games_own_first_tap_is_refused()
    {
        AddClients(2);
        var (early, watcher) = (_clients[0], _clients[1]);
        // Waits for loaded scenes but not for the gun, because the listener below has to be in
        // place before the first tap can be relayed.
        Assert.True(RunUntil(() => _server.Rooms.Count == 1 && OnlyRoom.State == Room.Phase.Racing && early.Root?.allTeams.Count == 8 && watcher.Root?.allTeams.Count == 8, 60f), "the race did not load: " + Describe());
        var onServer = OnlyRoom.Race!.root.allTeams.Single(t => t.Id == early.Client.MyRoomID);
        var heard = new List<int>();
        using (watcher.Engine.Enter())
        {
            // Listens on the watcher's copy of the other runner and notes how many taps the
            // server's race had accepted when the first tap was heard.
            TeamOf(watcher, early).inputProcessor.FirstTap_Event += () => heard.Add(onServer.inputProcessor.TapCount);
        }
        var writer = new LiteNetLib.Utils.NetDataWriter();
        int sent = 0;
        // Taps before the starter's set, and first taps of the game's own making, all the way to the finish.
        Assert.True(RunUntil(() => RaceDone(_clients), 60f, _ =>
        {
            // Until the starter calls set, a tap goes out in every frame; the race should take
            // none of these, and so relay none as a first tap.
            if (!OnlyRoom.Race!.starter.Set)
            {
                SendFrom(early, GameMessages.Input(writer, InputType.Tap, true), LiteNetLib.DeliveryMethod.ReliableUnordered);
            }
            if (sent++ % 10 == 0)
            {
                SendFrom(early, GameMessages.Input(writer, InputType.FirstTap, true), LiteNetLib.DeliveryMethod.ReliableUnordered);
            }
        }), "the race did not finish: " + Describe());

        // One first tap reached the other game, and only once the server's race had taken a tap.
        Assert.Single(heard);
        Assert.True(heard[0] >= 1, "the first tap was relayed before the race took any");
        // Forged first taps go out on frames 0, 10, 20 and so on. After 35 frames four have been
        // sent and 35 / 10 = 3 refusals are required, which leaves room for one still on its way.
        Assert.True(_server.Players.Single(p => p.Id == early.Client.MyRoomID).RefusedInputs >= sent / 10);
    }

    /// <summary>
    /// One game floods the server with five kinds of action while the other counts what is relayed
    /// to it. That count shows what passed the limits, and the server's own counters show what did
    /// not.
    /// </summary>
    [Fact]
    public void Race_actions_faster_than_their_kind_allows_are_dropped_and_counted_and_the_last_pace_holds()
    {
        AddClients(2);
        var (flood, watcher) = (_clients[0], _clients[1]);
        Assert.True(RunUntil(() => _server.Rooms.Count == 1 && OnlyRoom.State == Room.Phase.Racing && flood.Root?.allTeams.Count == 8 && watcher.Root?.allTeams.Count == 8, 60f), "the race did not load: " + Describe());
        var heard = new Dictionary<InputType, int>();
        using (watcher.Engine.Enter())
        {
            var seen = TeamOf(watcher, flood).inputProcessor;
            // Adds one for each event heard; GetValueOrDefault makes a kind not heard so far start
            // from zero.
            seen.Dip_Event += () => heard[InputType.Dip] = heard.GetValueOrDefault(InputType.Dip) + 1;
            seen.Hurdle_Event += () => heard[InputType.Hurdle] = heard.GetValueOrDefault(InputType.Hurdle) + 1;
            seen.Marks_Event += () => heard[InputType.Marks] = heard.GetValueOrDefault(InputType.Marks) + 1;
            seen.SetPace_Event += _ => heard[InputType.SetPace] = heard.GetValueOrDefault(InputType.SetPace) + 1;
        }
        var writer = new LiteNetLib.Utils.NetDataWriter();
        var kinds = new[] { InputType.Marks, InputType.Set, InputType.Dip, InputType.Hurdle, InputType.SetPace };
        const float Seconds = 2f;
        int frames = 0;
        // Before the gun and after it, five of each kind every frame; the last pace sent is 0.37.
        Assert.True(RunUntil(() => Racing && OnlyRoom.Race!.starter.time > Seconds, 60f, _ =>
        {
            frames++;
            for (int i = 0; i < 5; i++)
            {
                foreach (var kind in kinds)
                {
                    // Five rounds of five kinds make 25 messages a frame. In each frame the first
                    // four paces are 0.9 and the fifth is 0.37, so the newest pace is also the one
                    // most likely to run into the limit.
                    SendFrom(flood, GameMessages.Input(writer, kind, pace: kind == InputType.SetPace ? (i == 4 ? 0.37f : 0.9f) : 0f));
                }
            }
        }), "the race did not start: " + Describe());
        // One more second without flooding lets messages still on their way arrive before anything
        // is counted.
        RunUntil(() => false, 1f);

        var player = _server.Players.Single(p => p.Id == flood.Client.MyRoomID);
        Assert.True(player.DroppedInputs > 0);
        // The other game drops nothing, so the flooding player's count must equal the server's
        // total.
        Assert.Equal(player.DroppedInputs, _server.DroppedInputs);
        // Taking the marks happens once; no window lets more than its kind's limit through.
        Assert.Equal(1, heard.GetValueOrDefault(InputType.Marks));
        float inRace = frames * Step;
        // Covers all flooded frames, those before the gun included. With a half-second window, 250
        // frames are 5 s, so 10 windows and 2 more for the uneven edges.
        int windows = (int)Math.Ceiling(inRace / Room.TapWindow) + 2;
        // Dips and hurdles are bounded by the two seconds after the gun only, a tighter limit than
        // the one for paces. For hurdles zero is allowed as well.
        Assert.InRange(heard.GetValueOrDefault(InputType.Dip), 1, Room.MaxPerHalfSecond(InputType.Dip) * (int)Math.Ceiling(Seconds / Room.TapWindow + 2));
        Assert.InRange(heard.GetValueOrDefault(InputType.Hurdle), 0, Room.MaxPerHalfSecond(InputType.Hurdle) * (int)Math.Ceiling(Seconds / Room.TapWindow + 2));
        Assert.InRange(heard.GetValueOrDefault(InputType.SetPace), 1, Room.MaxPerHalfSecond(InputType.SetPace) * windows);
        var paces = OnlyRoom.Race!.root.allTeams.Single(t => t.Id == player.Id).inputProcessor.paceTimeSavers;
        Assert.InRange(paces.Count, 1, Room.MaxPerHalfSecond(InputType.SetPace) * windows);
        // Dropping the excess must not lose the final choice: the pace in force at the end is the
        // last one sent, although 0.9 came before it each time.
        Assert.Equal(0.37f, paces[^1].pace);
    }

    /// <summary>
    /// Records the leg index at each run-off in a player's own game. A run-off that fires both on
    /// the player's input and on the server's echo would put the same index in the list twice.
    /// </summary>
    [Fact]
    public void In_a_relay_each_game_runs_its_own_next_runner_off_once_on_the_servers_echo()
    {
        AddClients(2, Discipline._4x100m);
        Assert.True(RunUntil(() => _server.Rooms.Count == 1 && OnlyRoom.State == Room.Phase.Racing && _clients.All(c => c.Root?.allTeams.Count == 8), 60f), "the race did not load: " + Describe());
        var runOffs = _clients.Select(_ => new List<int>()).ToList();
        for (int i = 0; i < _clients.Count; i++)
        {
            // Copied into locals because the handler runs long after the loop; a handler that used
            // i itself would see its final value.
            var c = _clients[i];
            var list = runOffs[i];
            using (c.Engine.Enter())
            {
                var own = c.Root!.allTeams.Single(t => t.isPlayer);
                own.RunOff_Event += () => list.Add(own.currentLegIndex);
            }
        }
        Assert.True(RunUntil(() => RaceDone(_clients), 120f), "the race did not finish: " + Describe());
        Assert.All(runOffs, list =>
        {
            Assert.NotEmpty(list);
            // No index may repeat: 0, 1, 2 passes, while 0, 1, 1 fails.
            Assert.Equal(list.Distinct().Count(), list.Count);
        });
        Assert.All(_clients, c => Assert.Equal(Table(OnlyRoom.LastResults), Table(c.Results)));
    }

    /// <summary>
    /// Covers a room whose only remaining claim is the lane held for a lost game. Such a room must
    /// close without waiting for that game, and the game must get an answer when it comes back.
    /// </summary>
    [Fact]
    public void A_game_coming_back_after_everyone_else_left_is_told_the_race_ended_and_no_room_is_left_racing()
    {
        _link = new LossyLink(_server.Port, 0, 0, seed: 7);
        var cut = new OnlineClient(_link.Port, "Cut", speed: 90);
        _clients.Add(cut);
        cut.Connect();
        var leaver = new OnlineClient(_server.Port, "Leaver", speed: 80);
        _clients.Add(leaver);
        leaver.Connect();
        Assert.True(RunUntil(() => Racing && OnlyRoom.Race!.starter.time > 1f && OnlyRoom.Players.Count == 2, 60f), "the race did not start: " + Describe());
        // Held in a variable because OnlyRoom would fail once the room has been closed.
        var room = OnlyRoom;

        // The first game is lost (its lane held), then the only other player leaves for good.
        _link.Blackout = true;
        // One player listed while the room is not yet empty: the lost game has left the list, and
        // the other is still racing.
        Assert.True(RunUntil(() => room.Players.Count == 1 && !room.IsEmpty, 8f), "the lost game was not held: " + Describe());
        // Taken off the list before it is disposed, so that RunUntil no longer ticks it and
        // Dispose does not meet it again.
        _clients.Remove(leaver);
        leaver.Dispose();
        Assert.True(RunUntil(() => _server.Rooms.Count == 0, 5f), "the room was kept with nobody to race: " + Describe());

        _link.Blackout = false;
        // Offline shows that the game has gone back to the start screen; the message checked next
        // tells the player why.
        Assert.True(RunUntil(() => cut.Session.playType == PlayType.Offline, 20f), "the game did not get an answer: " + Describe());
        Assert.Equal(GameServer.RaceEndedMessage, cut.Client.serverMessage.message);
        Assert.Empty(_server.Rooms);
    }

    /// <summary>Makes the game's connection request say it is version "0", as an older game's would.</summary>
    private sealed class OlderGame : LiteNetLib.Layers.PacketLayerBase
    {
        /// <summary>The packet kind of the reliable-UDP library's connection request (its first datagram to a server).</summary>
        private const int ConnectRequest = 6;

        /// <summary>
        /// Zero extra bytes per packet: the layer changes a byte in place and never makes a
        /// datagram longer.
        /// </summary>
        public OlderGame()
            : base(0)
        {
        }

        /// <summary>
        /// Replies from the server are left as they are; only what the game sends is altered.
        /// </summary>
        public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
        {
        }

        public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
        {
            // The sign-in record ends the request, and the version ends the record.
            int last = offset + length - 1;
            // The low five bits of the first byte hold the packet kind, so 0x46 & 0x1F = 6 is a
            // connection request. The length test comes first because an empty packet has no last
            // byte. A request that does not end in the character 1 goes out unchanged, so the test
            // depends on the game's version ending that way.
            if (length > 0 && (data[offset] & 0x1F) == ConnectRequest && data[last] == (byte)'1')
            {
                data[last] = (byte)'0';
            }
        }
    }

    [Fact]
    public void A_game_of_another_version_is_refused_and_its_client_shows_the_servers_message()
    {
        var old = new OnlineClient(_server.Port, "Old", speed: 80);
        _clients.Add(old);
        // Set before Connect, since the request to be altered is the first thing the client sends.
        old.Client.packetLayer = new OlderGame();
        var shown = new List<string>();
        old.Client.showMessage = shown.Add;
        old.Connect();
        // Waits for a message to be shown rather than for a disconnection, because what the player
        // gets to read is the point here.
        Assert.True(RunUntil(() => shown.Count > 0, 10f), "nothing shown: " + Describe());
        Assert.Equal(GameServer.WrongVersionMessage, shown[0]);
        Assert.Equal(GameServer.WrongVersionMessage, old.Client.lastRefusal);
        Assert.False(old.Client.connected);
        // At least one, as the count goes by connection requests and not by games.
        Assert.True(_server.RefusedConnections >= 1);
        Assert.Equal(0, _server.PlayerCount);
    }
}
