/*
 * Plays whole LAN games between several engines in one process and compares what each device ends
 * up with: results, endpoint list, host role and errors. Host and Join build devices and put them
 * in _devices, and Run ticks that list in rounds until a condition holds or its frame budget is
 * spent, so a test moves its devices forward by calling Run. Code that reaches into a device
 * through statics such as Lobby.Instance enters that device's engine first, because those statics
 * answer for the entered engine. Waits that must succeed pass Describe as the assertion message.
 */
using Velmora.Game;

namespace Velmora.Game.Tests.Lan;

/// <summary>A host and joiners on loopback, each on its own engine in this process, race to the same table.</summary>
public sealed class LanRaceTests : IDisposable
{
    /// <summary>
    /// Kept in creation order, which Run uses as tick order and which the ID checks read as joining
    /// order. A killed device stays in the list.
    /// </summary>
    private readonly List<LanDevice> _devices = new();
    /// <summary>
    /// One value shared by the devices of a test. xUnit builds a new instance of the class for each
    /// test, so each test picks its own.
    /// </summary>
    private readonly int _discovery = LanDevice.FreePortPair();

    /// <summary>
    /// xUnit calls this after a failed test too, so the devices are released whichever assertion
    /// stopped the test. Killed ones are still in the list and are disposed here as well.
    /// </summary>
    public void Dispose()
    {
        foreach (var d in _devices)
        {
            d.Dispose();
        }
    }

    /// <summary>
    /// With no address to join, the device opens its own room; the wait ends once it has a port,
    /// which joiners need, and shows the lobby. The outcome of that wait is not asserted here.
    /// </summary>
    private LanDevice Host(int players)
    {
        var host = new LanDevice("host", _discovery, join: null, requiredPlayers: players);
        _devices.Add(host);
        Run(() => host.Lan.port != 0 && host.Scene == LobbyScene.Name, 5f);
        return host;
    }

    /// <summary>
    /// Each joiner taps at its own rate, 8, 10 and 12 a second for a count of 3, so the athletes do
    /// not all run alike. Numbering starts again at joiner1 with each call.
    /// </summary>
    private List<LanDevice> Join(LanDevice host, int count)
    {
        var joiners = new List<LanDevice>();
        for (int i = 0; i < count; i++)
        {
            var d = new LanDevice("joiner" + (i + 1), _discovery, host.Address, tapsPerSecond: 8f + 2f * i);
            _devices.Add(d);
            joiners.Add(d);
            // One at a time, so the joining order (and the IDs) are known.
            Assert.True(Run(() => d.Lan.MyID != 0, 10f), Describe());
        }
        return joiners;
    }

    /// <summary>Every live device steps one frame at a time until the condition holds; false when the budget ran out.</summary>
    private bool Run(Func<bool> done, float seconds, Action? each = null, Func<LanDevice, float, bool>? stalled = null)
    {
        // Time here is a count of frames, not a clock. The condition is read after a round of
        // ticks, so one round runs even if it already held, and a condition of () => false simply
        // lets the given time pass.
        for (float t = 0; t < seconds; t += LanDevice.Frame)
        {
            foreach (var d in _devices)
            {
                // A device for which stalled answers true misses this frame only. Without a
                // callback the left side is null, which differs from true, so the device ticks.
                if (stalled?.Invoke(d, t) != true)
                {
                    d.Tick();
                }
            }
            // Runs after the ticks and before the condition, so the condition can read what this
            // callback has just recorded.
            each?.Invoke();
            if (done())
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// As the second argument of an assertion this is evaluated after Run has returned, so it shows
    /// the state at the end of the wait. It is evaluated on success too, so it must also work for
    /// devices with no race and for killed ones.
    /// </summary>
    private string Describe() => string.Join("\n", _devices.Select(d =>
        $"{d.Name} alive {d.Alive} scene {d.Scene} id {d.Lan.MyID} host {d.Lan.isHost} peers {d.Lan.connectedPeerCount} list [{string.Join(" ", d.Lan.networkData.lanEndpointsInRoom)}] cards {d.Session.roomData.roomPlayers.Count} " +
        $"lanes [{string.Join(" ", d.Session.roomData.roomPlayers.Select(p => p.roomConnectionID + "@" + p.lane + (p.isReady ? "r" : "")))}] race {(d.Race == null ? "-" : $"teams {d.Race.allTeams.Count} go {d.Race.starter?.Go} results {d.Race.marshal?.results.Count}")} " +
        $"done {d.Flow.scriptedRunDone} {d.Flow.scriptedRunFailure} errors {string.Join(" | ", d.Errors.Take(3))}\n  {string.Join("\n  ", d.Results)}"));

    [Fact]
    public void A_host_and_three_joiners_race_a_100m_to_the_same_results_on_every_device()
    {
        var host = Host(players: 4);
        var joiners = Join(host, 3);
        // The host takes ID 1 and the joiners follow in the order they joined.
        Assert.Equal([1, 2, 3, 4], _devices.Select(d => d.Lan.MyID));
        // Three peers on each of four devices means the joiners are linked to one another, not
        // just to the host.
        Assert.True(Run(() => _devices.All(d => d.Lan.connectedPeerCount == 3), 10f), Describe());

        Assert.True(Run(() => _devices.All(d => d.Flow.scriptedRunDone), 120f), Describe());

        var table = host.Results;
        Assert.Equal(4, table.Length);
        // Equal tables alone would also pass if nobody finished, so the marks are checked for DNF
        // first.
        Assert.All(table, line => Assert.DoesNotContain(" DNF ", line, StringComparison.Ordinal));
        foreach (var d in joiners)
        {
            Assert.Equal(table, d.Results);
        }
        // Four different lanes, the best four.
        var lanes = host.Race!.allTeams.Select(t => t.Lane).Order().ToArray();
        // Sorted before comparing, so the check is about which lanes were given out and not about
        // the order of the teams.
        Assert.Equal([3, 4, 5, 6], lanes);
        Assert.All(_devices, d => Assert.Empty(d.Errors));
    }

    [Fact]
    public void The_host_killed_mid_race_leaves_the_first_joiner_in_charge_and_the_other_three_finish_alike()
    {
        var host = Host(players: 4);
        var joiners = Join(host, 3);
        // The race must be under way on all four devices, and then run three seconds more, so that
        // the kill falls in the middle of it.
        Assert.True(Run(() => _devices.All(d => d.Race?.starter?.Go == true), 60f), Describe());
        Run(() => false, 3f);
        host.Kill();

        // Only the joiners are waited for, and their run must still end in one common table
        // although the device in charge of the race is gone.
        Assert.True(Run(() => joiners.All(d => d.Flow.scriptedRunDone), 60f), Describe());

        Assert.True(joiners[0].Lan.isHost, Describe());
        Assert.All(joiners.Skip(1), d => Assert.False(d.Lan.isHost));
        var table = joiners[0].Results;
        Assert.Equal(3, table.Length);
        Assert.All(joiners, d => Assert.Equal(table, d.Results));
        // The host's team left the race with it.
        Assert.All(joiners, d => Assert.Equal(3, d.Race!.allTeams.Count));
        // The order counts: after the takeover the list still holds the survivors in joining
        // order, with the new host at its head.
        Assert.All(joiners, d => Assert.Equal(joiners.Select(j => j.Endpoint), d.Lan.networkData.lanEndpointsInRoom));
        Assert.All(joiners, d => Assert.Equal(joiners[0].Endpoint, d.Lan.networkData.hostLanEndPoint));
    }

    [Fact]
    public void The_host_killed_in_the_lobby_hands_the_room_to_the_first_joiner_who_starts_the_race()
    {
        // Two joiners make three devices in a room set for four, so the host is killed while the
        // room is still waiting in the lobby.
        var host = Host(players: 4);
        var joiners = Join(host, 2);
        Run(() => false, 1f);
        host.Kill();

        // The budget has to cover noticing the lost host, the takeover, the start from the lobby
        // and a whole race.
        Assert.True(Run(() => joiners.All(d => d.Flow.scriptedRunDone), 90f), Describe());

        Assert.True(joiners[0].Lan.isHost);
        Assert.Equal(joiners[0].Endpoint, joiners[1].Lan.networkData.hostLanEndPoint);
        Assert.Equal([joiners[0].Endpoint, joiners[1].Endpoint], joiners[1].Lan.networkData.lanEndpointsInRoom);
        Assert.Equal(2, joiners[0].Results.Length);
        Assert.Equal(joiners[0].Results, joiners[1].Results);
    }

    [Fact]
    public void A_joiner_killed_mid_race_leaves_the_rest_to_finish()
    {
        var host = Host(players: 3);
        var joiners = Join(host, 2);
        Assert.True(Run(() => _devices.All(d => d.Race?.starter?.Go == true), 60f), Describe());
        Run(() => false, 2f);
        joiners[1].Kill();

        // The killed joiner is left out of the wait and of the comparison; the host and the first
        // joiner must finish by themselves.
        var rest = new[] { host, joiners[0] };
        Assert.True(Run(() => rest.All(d => d.Flow.scriptedRunDone), 60f), Describe());

        Assert.True(host.Lan.isHost);
        Assert.Equal(2, host.Results.Length);
        Assert.Equal(host.Results, joiners[0].Results);
        Assert.Equal([host.Endpoint, joiners[0].Endpoint], host.Lan.networkData.lanEndpointsInRoom);
    }

    [Fact]
    public void A_first_joiner_told_the_host_is_still_there_by_a_slower_peer_takes_over_once_that_peer_loses_it_too()
    {
        var host = Host(players: 4);
        var joiners = Join(host, 2);
        // The joiners must be linked to each other before the kill, because the first one asks the
        // second whether it still reaches the host.
        Assert.True(Run(() => _devices.All(d => d.Lan.connectedPeerCount == 2), 10f), Describe());
        host.Kill();
        // The timeout in seconds. The next Run starts counting at the kill, so its t can be
        // compared with this value: the stall covers t from 0.1 before it to 0.15 after it, and
        // the budget adds the host check and 1.5 seconds of slack.
        float silence = LANClient.DisconnectTimeoutMs / 1000f;

        // The second joiner stalls for a quarter of a second just as the host's silence runs out: it
        // still answers that it reaches the host, then notices a moment later.
        bool migrated = Run(
            () => joiners.All(d => d.Lan.networkData.hostLanEndPoint.Equals(joiners[0].Endpoint) && (d == joiners[0] ? d.Lan.isHost : d.Lan.HostPeer != null)),
            silence + LANClient.HostCheckSeconds + 1.5f,
            stalled: (d, t) => d == joiners[1] && t >= silence - 0.1f && t < silence + 0.15f);

        Assert.True(migrated, Describe());
        Assert.False(joiners[1].Lan.isHost);
    }

    [Fact]
    public void A_joiner_races_the_event_the_host_chose_not_its_own()
    {
        // Built by hand instead of through Host, because the event has to be in place before the
        // device's first tick.
        var host = new LanDevice("host", _discovery, join: null, requiredPlayers: 2);
        _devices.Add(host);
        using (host.Engine.Enter())
        {
            // Instance answers for the entered engine, so the host's event changes and the
            // joiner's own choice stays as it was.
            GameManager.Instance!.Event = new _Event(Gender.Women, Discipline._200m);
        }
        Run(() => host.Lan.port != 0 && host.Scene == LobbyScene.Name, 5f);
        var joiner = Join(host, 1)[0];

        Assert.True(Run(() => _devices.All(d => d.Flow.scriptedRunDone), 120f), Describe());

        var women200 = new _Event(Gender.Women, Discipline._200m);
        Assert.All(_devices, d => Assert.Equal(women200, d.Race!.Event_));
        Assert.Equal(2, host.Results.Length);
        Assert.Equal(host.Results, joiner.Results);
    }

    [Fact]
    public void Race_again_on_the_hosts_results_screen_starts_a_new_race_on_every_device()
    {
        var host = Host(players: 2);
        var joiner = Join(host, 1)[0];
        Assert.True(Run(() => _devices.All(d => d.Flow.scriptedRunDone), 120f), Describe());
        // ToList keeps the finished races themselves. A restart is recognised later by a Race that
        // is not in this list, since a plain query would read the current races again.
        var first = _devices.Select(d => d.Race!).ToList();

        using (joiner.Engine.Enter())
        {
            // A joiner cannot start races: its button waits for the host.
            joiner.Engine.Single<PlayerUI>()!.Again();
        }
        // Leaves a second for a wrongly started race to show up before the races are compared with
        // the first ones.
        Run(() => false, 1f);
        Assert.True(_devices.Select(d => d.Race).SequenceEqual(first), Describe());

        using (host.Engine.Enter())
        {
            host.Engine.Single<PlayerUI>()!.Again();
        }
        Assert.True(Run(() => _devices.All(d => d.Race != null && !first.Contains(d.Race) && d.Race.starter?.Go == true), 60f), Describe());
        Assert.All(_devices, d => Assert.Equal(2, d.Race!.allTeams.Count));
    }

    [Fact]
    public void After_a_false_start_the_host_restarts_the_race_on_every_device()
    {
        var host = Host(players: 2);
        Join(host, 1);
        Assert.True(Run(() => _devices.All(d => d.Race?.allTeams.Count == 2), 60f), Describe());
        var first = _devices.Select(d => d.Race!).ToList();
        using (host.Engine.Enter())
        {
            // Reports the false start straight to the host's UI with its first team, so no athlete
            // has to be made to jump the gun.
            host.Engine.Single<PlayerUI>()!.OnFalseStart(host.Race!.allTeams[0]);
        }

        // Counting teams alone would be met by the old race, so the Race must also be a new one on
        // both devices.
        Assert.True(Run(() => _devices.All(d => d.Race != null && !first.Contains(d.Race) && d.Race.allTeams.Count == 2), 20f), Describe());
    }

    [Fact]
    public void Junk_on_the_game_ports_is_dropped_and_the_race_goes_on_to_the_same_results()
    {
        var host = Host(players: 2);
        var joiner = Join(host, 1)[0];
        Assert.True(Run(() => _devices.All(d => d.Race?.starter?.Go == true), 60f), Describe());
        // Port 0 lets the system choose a free port, so the datagrams come from an endpoint that
        // is no peer of the game.
        using var udp = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        byte[][] junk =
        [
            [], // empty
            [9], // an unconnected message cut after its header
            [9, 1, 2, 3, 250, 251], // an unconnected message of nonsense
            [1, 0, 0, 42, 7], // a reliable message from nobody connected
            [5, 1], // a connection request cut short
            [0xFF, 0xFE, 0xFD], // no message kind at all
            Enumerable.Repeat((byte)0x5A, 4000).ToArray(), // bigger than any datagram the game sends
        ];
        int rounds = 0;
        Assert.True(Run(() => _devices.All(d => d.Flow.scriptedRunDone), 120f, each: () =>
        {
            // Sends on rounds 0, 10, 20 and so on. Each time all seven datagrams go to the port of
            // each device, through lobby leftovers, race and finish alike.
            if (rounds++ % 10 != 0)
            {
                return;
            }
            foreach (var d in _devices)
            {
                foreach (var datagram in junk)
                {
                    udp.Send(datagram, new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, d.Lan.port));
                }
            }
        }), Describe());

        Assert.Equal(2, host.Results.Length);
        Assert.Equal(host.Results, joiner.Results);
        Assert.All(host.Results, line => Assert.DoesNotContain(" DNF ", line, StringComparison.Ordinal));
        // Proves that the junk did arrive and was counted; without this the test would also pass
        // if nothing had reached the devices.
        Assert.All(_devices, d => Assert.True(d.Lan.strayDatagrams > 0));
        Assert.All(_devices, d => Assert.Empty(d.Errors));
        Assert.All(_devices, d => Assert.Equal(1, d.Lan.connectedPeerCount));
    }

    [Fact]
    public void A_player_unreadying_in_the_countdown_stops_the_race_loading_and_readying_again_counts_from_10()
    {
        var host = Host(players: 2);
        var joiner = Join(host, 1)[0];
        var heard = new List<int>();
        using (joiner.Engine.Enter())
        {
            // Records the seconds only while counting is true, so the notice that a countdown was
            // stopped adds nothing to the list.
            joiner.Session.CountingDown_Event += (counting, seconds) =>
            {
                if (counting)
                {
                    heard.Add(seconds);
                }
            };
        }
        var room = host.Engine.Single<LanRoomHost>()!;
        // Waits until the count has gone down to 7 or less, so that the player unreadies in a
        // countdown that is well under way.
        Assert.True(Run(() => room.counting && room.count <= 7, 30f), Describe());

        using (joiner.Engine.Enter())
        {
            Lobby.Instance!.SetReady(false);
        }
        // Twelve seconds outlast a whole count from 10, so a countdown that had gone on would have
        // loaded the race by now.
        Run(() => false, 12f);
        Assert.All(_devices, d => Assert.Equal(LobbyScene.Name, d.Scene));
        Assert.Null(host.Race);
        Assert.False(room.counting);
        // Drops the numbers of the broken-off countdown, so that the final comparison sees the
        // second one alone.
        heard.Clear();

        using (joiner.Engine.Enter())
        {
            Lobby.Instance!.SetReady(true);
        }
        Assert.True(Run(() => _devices.All(d => d.Race?.starter?.Go == true), 30f), Describe());
        // Expects 10, 9 and so on down to 0, eleven numbers with each heard once; resuming from
        // the old count or repeating a second would fail.
        Assert.Equal(Enumerable.Range(0, 11).Reverse(), heard);
    }

    [Fact]
    public void Lan_ping_shows_0_and_not_a_round_trip_left_from_online_play()
    {
        var host = Host(players: 2);
        var joiner = Join(host, 1)[0];
        using (joiner.Engine.Enter())
        {
            Assert.True(joiner.Session.Connected);
            // Plants a value in the online client that the session must not pass on while it is
            // connected over LAN.
            joiner.Session.client!.ping = 180; // the last online round trip
            Assert.Equal(0, joiner.Session.ping);
        }
    }

    [Fact]
    public void The_stored_game_port_is_the_one_a_device_hosts_on()
    {
        int stored = LanDevice.FreePortPair();
        var host = new LanDevice("host", _discovery, join: null, requiredPlayers: 2);
        _devices.Add(host);
        using (host.Engine.Enter())
        {
            // Stored before the device's first tick, so the setting is already there when the
            // device opens its port.
            host.Engine.Storage.Settings.SetInt(LanSettings.GamePortKey, stored);
        }
        Assert.True(Run(() => host.Lan.port != 0 && host.Scene == LobbyScene.Name, 5f), Describe());
        Assert.Equal(stored, host.Lan.port);
        var joiner = Join(host, 1)[0];
        Assert.True(Run(() => joiner.Lan.connectedPeerCount == 1, 5f), Describe());
    }

    [Fact]
    public void A_device_that_took_over_in_the_lobby_shows_itself_as_the_host()
    {
        var host = Host(players: 4);
        var joiners = Join(host, 2);
        // The first title check needs a Lobby on the joiner, and the takeover needs the joiners
        // linked to each other, so both are awaited before the kill.
        Assert.True(Run(() => _devices.All(d => d.Lan.connectedPeerCount == 2 && d.Engine.Single<Lobby>() != null), 10f), Describe());
        using (joiners[0].Engine.Enter())
        {
            Assert.Equal("LAN game", Lobby.Instance!.titleText.Text);
        }
        host.Kill();

        Assert.True(Run(() => joiners[0].Lan.isHost, 15f), Describe());
        // A few frames for the title to catch up with the new role.
        Run(() => false, 0.2f);
        using (joiners[0].Engine.Enter())
        {
            Assert.Equal("LAN game (host)", Lobby.Instance!.titleText.Text);
        }
        using (joiners[1].Engine.Enter())
        {
            Assert.Equal("LAN game", Lobby.Instance!.titleText.Text);
        }
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("2", false)]
    [InlineData("", false)]
    [InlineData("1 ", false)]
    public void A_host_takes_only_connections_with_the_key_1(string key, bool taken)
    {
        var host = Host(players: 8);
        var listener = new LiteNetLib.EventBasedNetListener();
        LiteNetLib.DisconnectReason? reason = null;
        bool connected = false;
        listener.PeerConnectedEvent += _ => connected = true;
        listener.PeerDisconnectedEvent += (_, info) => reason = info.Reason;
        // A bare LiteNetLib client, not a LanDevice. It is not in _devices, so Run does not tick
        // it and Dispose does not release it.
        var stranger = new LiteNetLib.NetManager(listener) { IPv6Enabled = false };
        Assert.True(stranger.Start(System.Net.IPAddress.Loopback, System.Net.IPAddress.IPv6None, 0));
        try
        {
            stranger.Connect("127.0.0.1", host.Lan.port, key);
            Run(() =>
            {
                // LiteNetLib raises the listener's events from PollEvents here, so without this
                // call neither connected nor reason would change.
                stranger.PollEvents();
                return connected || reason != null;
            }, 5f);
            Assert.Equal(taken, connected);
            // A refusal must come as ConnectionRejected; a timeout or an unreachable host would
            // give another reason and fail.
            Assert.Equal(taken ? null : LiteNetLib.DisconnectReason.ConnectionRejected, reason);
            Run(() => false, 0.2f);
            // A taken connection counts as a player at once: the host and the stranger make 2,
            // while a refused one leaves the host alone.
            Assert.Equal(taken ? 2 : 1, host.Lan.networkData.lanEndpointsInRoom.Count);
            Assert.Equal(taken ? 2 : 1, host.Lan.networkData.lanPlayers.Count);
        }
        finally
        {
            stranger.Stop();
        }
    }

    [Fact]
    public void A_ninth_device_finds_the_room_full_and_leaves_it_to_the_eight()
    {
        var host = Host(players: 8);
        var joiners = Join(host, 7);
        Assert.Equal(Enumerable.Range(1, 8), _devices.Select(d => d.Lan.MyID));
        // Built by hand because Join asserts that the device gets an ID, which this one must not.
        var ninth = new LanDevice("ninth", _discovery, host.Address);
        _devices.Add(ninth);

        Assert.True(Run(() => ninth.Flow.scriptedRunDone, 5f), Describe());

        Assert.Equal("could not join " + host.Address, ninth.Flow.scriptedRunFailure);
        Assert.Equal(StartScreenScene.Name, ninth.Scene);
        Assert.Equal(0, ninth.Lan.MyID);
        Assert.True(Run(() => host.Lan.networkData.lanEndpointsInRoom.Count == 8, 2f), Describe());
        Assert.Equal(8, host.Session.roomData.roomPlayers.Count);
    }

    [Fact]
    public void A_device_that_joins_after_the_others_readied_sees_them_ready()
    {
        var host = Host(players: 3);
        var first = Join(host, 1)[0];
        // Both devices are ready while the room, set for three, still waits, so the late joiner
        // has to be told of something that happened before it came.
        Assert.True(Run(() => host.Session.roomData.roomPlayers.All(p => p.isReady), 5f), Describe());
        var late = Join(host, 1)[0];
        Assert.True(Run(() => late.Lan.connectedPeerCount == 2, 5f), Describe());
        Run(() => false, 0.5f);

        // Leaves out the late device's own card by reference, so that just the cards of the host
        // and the first joiner are judged.
        var others = late.Session.roomData.roomPlayers.Where(p => !ReferenceEquals(p, late.Session.roomPlayerData)).ToList();
        Assert.Equal(2, others.Count);
        Assert.All(others, p => Assert.True(p.isReady, Describe()));
        Assert.NotNull(first);
    }

    [Fact]
    public void When_only_the_link_to_the_host_broke_and_another_peer_still_reaches_it_the_device_reconnects_instead_of_taking_over()
    {
        var cutAtHost = new LanDevice.Cut();
        var host = new LanDevice("host", _discovery, join: null, requiredPlayers: 4);
        _devices.Add(host);
        using (host.Engine.Enter())
        {
            // Set before the first tick, so the layer is in place when the device starts its
            // networking. The same is done for the joiner below.
            host.Lan.packetLayer = cutAtHost;
        }
        Run(() => host.Lan.port != 0 && host.Scene == LobbyScene.Name, 5f);
        var cutAtA = new LanDevice.Cut();
        var a = new LanDevice("a", _discovery, host.Address);
        using (a.Engine.Enter())
        {
            a.Lan.packetLayer = cutAtA;
        }
        _devices.Add(a);
        Assert.True(Run(() => a.Lan.MyID != 0, 10f), Describe());
        var b = Join(host, 1)[0];
        Assert.True(Run(() => _devices.All(d => d.Lan.connectedPeerCount == 2), 10f), Describe());

        // Each end blocks the port of the other, which cuts this one link in both directions and
        // leaves the links of b alone.
        cutAtHost.Port = a.Lan.port;
        cutAtA.Port = host.Lan.port;
        cutAtHost.Blocked = cutAtA.Blocked = true;
        bool askedAround = false;
        // checkingHost goes back to false when the check ends, so askedAround remembers that it
        // was once true. The wait thus ends after a completed check and not before the first one.
        Assert.True(Run(() => !a.Lan.checkingHost && askedAround, 10f, each: () => askedAround |= a.Lan.checkingHost), Describe());
        // B still reaches the host: A asks no one to take over and, once the link is back, rejoins.
        Assert.False(a.Lan.isHost);
        cutAtHost.Blocked = cutAtA.Blocked = false;
        // Both ends must agree: the device has a link to the host again, and the host lists all
        // three endpoints.
        Assert.True(Run(() => a.Lan.HostPeer != null && host.Lan.networkData.lanEndpointsInRoom.Count == 3, 10f), Describe());

        Assert.True(host.Lan.isHost);
        Assert.False(a.Lan.isHost);
        Assert.False(b.Lan.isHost);
        Assert.All(_devices, d => Assert.Equal(host.Endpoint, d.Lan.networkData.hostLanEndPoint));
    }
}
