/*
 * Checks the LAN room's rules on plain data, with no sockets or engine: who gets which ID, how the
 * membership list and game messages look as bytes, and which lanes a room is given. The list tests
 * act on LanNetworkData directly and compare its three views, namely endpoints, players and free
 * IDs, which must agree after every join and leave. The message tests write with GameMessages and
 * then check the bytes or read them back.
 */
using LiteNetLib.Utils;
using Velmora.Game;

namespace Velmora.Game.Tests.Lan;

/// <summary>The room's membership list: IDs 1 to 8, the list after joins and leaves, its network form, and the LAN envelope.</summary>
public sealed class LanMembershipTests
{
    /// <summary>
    /// One fixed address, so endpoints made here differ by port alone.
    /// </summary>
    private static LanEndpoint E(int port) => new("192.168.1.10", port);

    /// <summary>Joins (+port) and leaves (-port) in order, then the ID each join got ("-" for none).</summary>
    [Theory]
    [InlineData("+1 +2 +3", "1 2 3")]
    [InlineData("+1 +2 +3 -2 +4", "1 2 3 2")] // a freed ID is the next one handed out
    [InlineData("+1 +2 +3 -1 -3 +4 +5", "1 2 3 1 3")]
    [InlineData("+1 +1 +2", "1 - 2")] // the same endpoint twice gets one ID
    [InlineData("+1 +2 +3 +4 +5 +6 +7 +8 +9", "1 2 3 4 5 6 7 8 -")] // a ninth device gets none
    [InlineData("+1 +2 +3 +4 +5 +6 +7 +8 +9 -4 +10", "1 2 3 4 5 6 7 8 - 4")]
    public void Ids_go_out_first_free_first_and_a_full_room_gives_none(string steps, string ids)
    {
        var data = new LanNetworkData();
        var given = new List<string>();
        foreach (var step in steps.Split(' '))
        {
            int port = int.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture);
            if (step[0] == '+')
            {
                // AddNewPlayer returns null both for an endpoint already listed and when no ID is
                // left, and either is noted as "-". Leaves note nothing, so "+1 +2 +3 -2 +4"
                // yields four entries.
                given.Add(data.AddNewPlayer(E(port))?.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "-");
            }
            else
            {
                data.RemovePlayer(E(port));
            }
        }
        Assert.Equal(ids, string.Join(' ', given));
        // The free-ID table agrees with the players listed.
        for (int i = 0; i < 8; i++)
        {
            // Slot i holds i + 1 while that ID is free and 0 while it is taken. With IDs 1 to 3
            // given out the table reads 0 0 0 4 5 6 7 8.
            bool taken = data.lanPlayers.Exists(p => p.Id == i + 1);
            Assert.Equal(taken ? 0 : i + 1, data.availableIDs[i]);
        }
    }

    /// <summary>
    /// Ten devices join a room with eight IDs, so ports 18009 and 18010 are listed without one.
    /// When 18003 leaves, ID 3 becomes free but does not pass to the waiting 18009, which leaves
    /// eight endpoints and seven players.
    /// </summary>
    [Fact]
    public void The_list_keeps_joining_order_lists_devices_without_an_id_and_travels_host_first()
    {
        var data = new LanNetworkData { hostLanEndPoint = E(18001) };
        for (int p = 0; p < 10; p++)
        {
            data.AddNewPlayer(E(18001 + p));
        }
        data.RemovePlayer(E(18003));
        data.RemovePlayer(E(18010)); // listed without an ID: only the listing goes

        var w = new NetDataWriter();
        data.Serialize(w);
        var back = new LanNetworkData();
        // The assertions read the copy, so they check the bookkeeping and the network form
        // together.
        back.Deserialize(new NetDataReader(w.CopyData()));

        Assert.Equal(E(18001), back.hostLanEndPoint);
        Assert.Equal(new[] { 18001, 18002, 18004, 18005, 18006, 18007, 18008, 18009 }, back.lanEndpointsInRoom.Select(e => e.port));
        Assert.Equal(new[] { 1, 2, 4, 5, 6, 7, 8 }, back.lanPlayers.Select(p => p.Id));
        Assert.Equal(new byte[] { 0, 0, 3, 0, 0, 0, 0, 0 }, back.availableIDs);
        Assert.Equal(E(18001), back.lanEndpointsInRoom[0]);
    }

    [Fact]
    public void Endpoints_are_equal_by_address_and_port_only()
    {
        Assert.Equal(new LanEndpoint("10.0.0.2", 5000), new LanEndpoint("10.0.0.2", 5000));
        Assert.NotEqual(new LanEndpoint("10.0.0.2", 5000), new LanEndpoint("10.0.0.2", 5001));
        Assert.NotEqual(new LanEndpoint("10.0.0.2", 5000), new LanEndpoint("10.0.0.3", 5000));
        // An IPv4 address mapped into IPv6 must come out as plain IPv4, or one device could appear
        // as two endpoints.
        Assert.Equal(new LanEndpoint("127.0.0.1", 7), LanEndpoint.Of(new System.Net.IPEndPoint(System.Net.IPAddress.Parse("::ffff:127.0.0.1"), 7)));
    }

    /// <summary>The envelope: byte 0, then the game message; stray bytes after it are ignored by the reader.</summary>
    [Theory]
    [InlineData(new byte[] { 16, 4 }, new byte[] { 0, 16, 4 })]
    [InlineData(new byte[] { 17 }, new byte[] { 0, 17 })]
    [InlineData(new byte[] { 12, 1, 99, 98 }, new byte[] { 0, 12, 1, 99, 98 })]
    public void A_game_message_travels_behind_one_zero_byte(byte[] message, byte[] wire)
    {
        var w = GameMessages.LanEnvelope(new NetDataWriter(), message);
        Assert.Equal(wire, w.CopyData());
    }

    /// <summary>
    /// Five stray bytes follow the lane, one from the byte and four from the int. The envelope
    /// carries no length, so the reader just takes envelope kind, message kind and lane and leaves
    /// the rest.
    /// </summary>
    [Fact]
    public void A_lane_order_with_stray_bytes_after_it_reads_as_the_lane()
    {
        var inner = GameMessages.YourLane(new NetDataWriter(), 6);
        inner.Put((byte)0xEE);
        inner.Put(12345);
        var reader = new NetDataReader(GameMessages.LanEnvelope(new NetDataWriter(), inner.CopyData()).CopyData());
        Assert.Equal((byte)LanPacketType.GameMessage, reader.GetByte());
        Assert.Equal((byte)PacketType.YourLane, reader.GetByte());
        Assert.Equal(6, reader.GetByte());
    }

    /// <summary>
    /// Lanes fill from the middle outwards, starting with 4. The draw is sorted before comparing,
    /// so over twenty seeds the order may vary but the set of lanes may not.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 4 })]
    [InlineData(3, new[] { 3, 4, 5 })]
    [InlineData(8, new[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    public void A_room_of_n_gets_the_best_n_lanes(int players, int[] lanes)
    {
        for (int seed = 0; seed < 20; seed++)
        {
            var drawn = LanRoomHost.DrawLanes(players, new Velmora.Engine.RandomSource(seed));
            Assert.Equal(lanes, drawn.Order());
        }
    }
}
