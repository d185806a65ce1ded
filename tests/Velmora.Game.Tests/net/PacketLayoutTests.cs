/*
 * Compares written messages with byte sequences spelled out by hand, which catches a change that
 * writer and reader make together and a round trip would miss. Sample records come from
 * PacketRoundTripTests, so changing their values there breaks the expected bytes here. F and Str
 * build the expected floats and strings, while Wire joins the pieces and runs the writers. Numbers
 * are little-endian, and enums and type bytes appear as plain numbers.
 */
using LiteNetLib.Utils;
using Velmora.Game.Tests.model;

namespace Velmora.Game.Tests.net;

/// <summary>The exact bytes of one message of each shape, as the server and other devices read them.</summary>
public class PacketLayoutTests
{
    private static byte[] F(float value) => BitConverter.GetBytes(value);

    /// <summary>
    /// The prefix counts UTF-8 bytes, not characters: "Zoë 7" has 5 characters but is announced as
    /// 6.
    /// </summary>
    private static byte[] Str(string s) => Wire.Concat(Wire.Int(System.Text.Encoding.UTF8.GetByteCount(s)), System.Text.Encoding.UTF8.GetBytes(s));

    [Fact]
    public void A_position_is_24_bytes_type_id_leg_speed_stamina_lactic_path_distance_status()
    {
        var bytes = Wire.Bytes(w => PacketRoundTripTests.Position().Serialize(w));
        // The widths add up to 1+4+1+4+4+4+1+4+1 = 24; leg, path index and status take one byte
        // each.
        byte[] expected = Wire.Concat([14], Wire.Int(3), [2], F(9.5f), F(0.25f), F(0.125f), [5], F(87.75f), [1]);
        Assert.Equal(expected, bytes);
        // Ties the constant to what the writer really sends, so neither can change alone.
        Assert.Equal(TransformUpdate.WireBytes, bytes.Length);
        Assert.Equal(24, bytes.Length);
    }

    [Fact]
    public void A_custom_match_request_sits_between_the_discipline_and_the_line_up_and_only_in_custom_matches()
    {
        var custom = PacketRoundTripTests.CustomConfig();
        byte[] loadout = Wire.Bytes(custom.loadout.Serialize);
        // The two flags come first, create a room (1) and join with link (0), then link, room ID
        // and passcode.
        byte[] request = Wire.Concat([1, 0], Str(custom.customMatchRequest.link), Str("R7"), Str(custom.customMatchRequest.passcode));

        Assert.Equal(Wire.Concat([5, 2, 2, 2], request, loadout), Wire.Bytes(w => custom.Serialize(w)));

        // The request object stays filled in; the match type alone decides that it is not sent, so
        // the line-up follows the discipline directly.
        custom.matchType = MatchType.Ranked;
        Assert.Equal(Wire.Concat([5, 1, 2, 2], loadout), Wire.Bytes(w => custom.Serialize(w)));
    }

    [Fact]
    public void A_card_without_line_up_ends_after_the_lane_and_a_room_stamps_its_choice_on_every_card()
    {
        var card = PacketRoundTripTests.Card(7, 3, exclude: true);
        // The card still holds a line-up and a kit, but its exclude flag, the 1 before the lane,
        // keeps them out of the message.
        byte[] cardBytes = Wire.Concat(Str("Zoë 7"), Str("https://pics.example/7"), Wire.Int(7), [1], Wire.Int(3));
        Assert.Equal(cardBytes, Wire.Bytes(w => card.Serialize(w)));

        var room = new RoomData
        {
            roomState = RoomState.InGame,
            matchType = MatchType.Custom,
            discipline = Discipline._400m,
            gender = Gender.Women,
            excludeLoadOut = true,
            roomPlayers = [PacketRoundTripTests.Card(7, 3, exclude: false)],
            roomId = "AB",
            roomLink = "",
        };
        // This card was made with exclude false, yet its bytes match the excluded card's, because
        // the room's own flag wins when it is written. The empty link costs four zero bytes.
        Assert.Equal(Wire.Concat([1, 1, 2, 2, 2], Wire.Int(1), cardBytes, Str("AB"), Wire.Int(0)), Wire.Bytes(w => room.Serialize(w)));
    }

    [Fact]
    public void A_sign_in_is_byte_5_the_method_the_code_and_version_1_and_a_null_string_is_four_zero_bytes()
    {
        var auth = new AuthPacket { authMethod = AuthMethod.Guest, token = null! };
        // Eleven bytes: type, method, a zero length for the missing code, then length 1 and the
        // character 1. Null comes back as an empty string, so the two can't be told apart after a
        // read.
        Assert.Equal(new byte[] { 5, 0, 0, 0, 0, 0, 1, 0, 0, 0, (byte)'1' }, Wire.Bytes(w => auth.Serialize(w)));
        var read = new AuthPacket();
        read.Deserialize(Wire.Reader(Wire.Bytes(w => auth.Serialize(w))));
        Assert.Equal("", read.token);
    }

    [Fact]
    public void Plain_messages_carry_their_values_after_the_type_byte()
    {
        // 258 is 2, 1, 0, 0 as an int, so a wrong width or byte order would show. What follows the
        // input depends on its kind: a side for Tap, a leg for Exchange.
        Assert.Equal(Wire.Concat([6], Wire.Int(258), [0, 1]), Wire.Bytes(w => GameMessages.RelayedInput(w, 258, InputType.Tap, isRight: true)));
        Assert.Equal(Wire.Concat([6], Wire.Int(2), [6, 3]), Wire.Bytes(w => GameMessages.RelayedInput(w, 2, InputType.Exchange, leg: 3)));
        Assert.Equal(Wire.Concat([12], Wire.Int(4), [1]), Wire.Bytes(w => GameMessages.LobbyReadyRelay(w, 4, true)));
        Assert.Equal(new byte[] { 0, 1, 9 }, Wire.Bytes(w => GameMessages.CountDown(w, true, 9)));
        // No count is sent before the three transition values, so a reader has to know how many to
        // expect.
        Assert.Equal(Wire.Concat([19], F(12.5f), F(1.5f), F(4.5f), F(8f)), Wire.Bytes(w => GameMessages.StarterTransitions(w, 12.5f, [1.5f, 4.5f, 8f])));
        Assert.Equal(Wire.Concat([35], Wire.Int(5), [2]), Wire.Bytes(w => GameMessages.CurrentLeg(w, 5, 2)));
        Assert.Equal(new byte[] { 16, 8 }, Wire.Bytes(w => GameMessages.YourLane(w, 8)));
        Assert.Equal(Wire.Concat([38], Wire.Int(-2)), Wire.Bytes(w => GameMessages.WithInt(w, PacketType.MyRoomID, -2)));
        Assert.Equal(new byte[] { 27 }, Wire.Bytes(w => GameMessages.Empty(w, PacketType.FinishedLoadingPlayScene)));
    }

    [Fact]
    public void Each_helper_starts_a_fresh_message()
    {
        var writer = new NetDataWriter();
        // Leaves four bytes in the writer; they would come out ahead of the message if the helper
        // only appended.
        writer.Put(123456);
        GameMessages.YourLane(writer, 2);
        Assert.Equal(new byte[] { 16, 2 }, writer.CopyData());
    }

    [Fact]
    public void A_lan_game_message_is_byte_0_then_the_message_and_stray_bytes_after_it_are_ignored()
    {
        byte[] message = Wire.Bytes(w => new ServerMessage { message = "hi" }.Serialize(w));
        // The envelope adds one byte and no length, so the inner reader has to find the end of the
        // message from its own fields.
        byte[] framed = Wire.Bytes(w => GameMessages.LanEnvelope(w, Wire.Concat(message, [0x55, 0x66])));
        Assert.Equal(Wire.Concat([0], message, [0x55, 0x66]), framed);

        var reader = Wire.Reader(framed);
        Assert.Equal((byte)LanPacketType.GameMessage, reader.GetByte());
        var read = new ServerMessage();
        read.Deserialize(reader);
        Assert.Equal("hi", read.message);
    }

    [Fact]
    public void A_discovery_announcement_clears_its_writer_and_opens_with_byte_0()
    {
        var writer = new NetDataWriter();
        // Eight leftover bytes must vanish, so this packet can't be appended to data already in a
        // writer.
        writer.Put(99L);
        new DiscoveryPacket { ip = "10.0.0.2", port = 9050, GameName = "é" }.Serialize(writer);
        Assert.Equal(Wire.Concat([0], Str("10.0.0.2"), Wire.Int(9050), new byte[] { 2, 0, 0, 0, 0xC3, 0xA9 }), writer.CopyData());
    }
}
