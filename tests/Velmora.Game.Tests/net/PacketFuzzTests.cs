/*
 * Feeds damaged bytes to the packet readers and accepts just two outcomes, a normal return or
 * WireFormatException. Readers() pairs a writer of a valid message with a reader into a fresh
 * object, using the samples of PacketRoundTripTests and Fixtures. The fuzz theory sends each pair
 * through OnlyWireErrors with noise, altered messages and cut ones. The last two tests aim at
 * single fields by offset and check limits and untouched targets.
 */
using LiteNetLib.Utils;
using Velmora.Game.Tests.model;
using Velmora.TestSupport;

namespace Velmora.Game.Tests.net;

/// <summary>Random and mutated bytes never get anything but our wire-format error out of a reader.</summary>
public class PacketFuzzTests
{
    public sealed record Reader(string Name, Action<NetDataWriter> Valid, Action<NetDataReader> Read)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// DiscoveryPacket.Deserialize starts after the type byte, so its entry reads that byte first.
    /// ReadByte must also raise the wire-format error on an empty message, which the theory does
    /// send.
    /// </summary>
    public static TheoryData<Reader> Readers() => new()
    {
        new("MatchConfig", w => PacketRoundTripTests.CustomConfig().Serialize(w), r => new MatchConfig().Deserialize(r)),
        new("RoomData", w => PacketRoundTripTests.Room().Serialize(w), r => new RoomData().Deserialize(r)),
        new("RoomPlayerData", w => PacketRoundTripTests.Card(2, 2).Serialize(w), r => new RoomPlayerData().Deserialize(r)),
        new("TransformUpdate", w => PacketRoundTripTests.Position().Serialize(w), r => new TransformUpdate().Deserialize(r)),
        new("AnimationUpdate", w => new AnimationUpdate { Id = 1, leg = 1, animationValue = "Run" }.Serialize(w), r => new AnimationUpdate().Deserialize(r)),
        new("ServerMessage", w => new ServerMessage { message = "m" }.Serialize(w), r => new ServerMessage().Deserialize(r)),
        new("AuthPacket", w => new AuthPacket { token = "t" }.Serialize(w), r => new AuthPacket().Deserialize(r)),
        new("InputPacket", w => new InputPacket { inputType = InputType.Tap }.Serialize(w), r => new InputPacket().Deserialize(r)),
        new("Result", w => Fixtures.Result().Serialize(w), r => new Game.Result().Deserialize(r)),
        new("LanNetworkData", w => PacketRoundTripTests.Lan().Serialize(w), r => new LanNetworkData().Deserialize(r)),
        new("DiscoveryPacket", w => new DiscoveryPacket { ip = "1.2.3.4", port = 1, GameName = "g" }.Serialize(w), r => { r.ReadByte(); new DiscoveryPacket().Deserialize(r); }),
        new("LeaderboardResultsPacketContainer", w => new LeaderboardResultsPacketContainer { results = [new LeaderboardResultPacket()] }.Serialize(w), r => new LeaderboardResultsPacketContainer().Deserialize(r)),
    };

    /// <summary>
    /// Noise may happen to form a valid message, so a normal return passes. Any other exception
    /// escapes the catch and fails the test.
    /// </summary>
    private static void OnlyWireErrors(Action<NetDataReader> read, byte[] bytes)
    {
        try
        {
            read(Wire.Reader(bytes));
        }
        catch (WireFormatException)
        {
        }
    }

    [Theory]
    [MemberData(nameof(Readers))]
    public void Random_bytes_and_mutations_of_a_valid_message_raise_only_the_wire_format_error(Reader r)
    {
        byte[] valid = Wire.Bytes(r.Valid);
        for (int seed = 1; seed <= 300; seed++)
        {
            // The seed also picks the length, 0 to 63; seeds 64, 128, 192 and 256 ask for an empty
            // message.
            OnlyWireErrors(r.Read, Noise.Bytes(seed % 64, seed));

            // A valid message with a few bytes flipped, keeping its first byte so the body is reached.
            byte[] mutated = (byte[])valid.Clone();
            byte[] noise = Noise.Bytes(8, seed);
            for (int k = 0; k < 4; k++)
            {
                // The first four noise bytes choose positions and the last four supply values. The
                // result lies between 1 and the last index: with noise 3, seed 10 and 24 bytes,
                // 23767 % 23 is 8, so index 9 changes. Math.Max avoids a division by zero for a
                // one-byte message, where index 1 then fails the check below.
                int at = 1 + (noise[k] * 7919 + seed) % Math.Max(1, mutated.Length - 1);
                if (at < mutated.Length)
                {
                    mutated[at] = noise[k + 4];
                }
            }
            OnlyWireErrors(r.Read, mutated);
            // The remainder is smaller than the length, so at least one byte is missing; the valid
            // message must not be empty.
            OnlyWireErrors(r.Read, mutated[..(seed % mutated.Length)]);
        }
    }

    [Theory]
    [InlineData(9)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_room_of_more_than_eight_players_or_a_negative_count_is_refused(int count)
    {
        var room = new RoomData();
        byte[] bytes = Wire.Bytes(w => room.Serialize(w));
        // Five single bytes come before the player count: type, state, match type, discipline and
        // gender. 9 is the first count over the limit.
        BitConverter.GetBytes(count).CopyTo(bytes, 5);
        Assert.Throws<WireFormatException>(() => new RoomData().Deserialize(Wire.Reader(bytes)));
    }

    [Theory]
    [InlineData(1, 3)]   // match type
    [InlineData(2, 9)]   // gender
    [InlineData(3, 200)] // discipline
    [InlineData(0, 6)]   // type byte of another message
    public void Out_of_range_values_in_a_match_request_are_refused_and_leave_it_as_it_was(int at, byte value)
    {
        byte[] bytes = Wire.Bytes(w => new MatchConfig { loadout = Fixtures.Loadout() }.Serialize(w));
        bytes[at] = value;
        // The target starts with a discipline of its own and an empty line-up, so anything stored
        // before the refusal would show in the checks below.
        var config = new MatchConfig { discipline = Discipline._800m };
        Assert.Throws<WireFormatException>(() => config.Deserialize(Wire.Reader(bytes)));
        Assert.Equal(Discipline._800m, config.discipline);
        Assert.Empty(config.loadout.loadout);
    }
}
