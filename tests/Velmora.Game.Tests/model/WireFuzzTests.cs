/*
 * Feeds damaged bytes to the Deserialize methods of the network records and accepts one kind of
 * failure, WireFormatException. Readers supplies pairs of write and read delegates, Wire turns
 * records into bytes and bytes into a reader, and Mutator derives damaged variants from a valid
 * message. A second test sends names that are not valid UTF-8 and checks that the target keeps its
 * old name.
 */
using LiteNetLib.Utils;

namespace Velmora.Game.Tests.model;

/// <summary>
/// Garbled messages: whatever the bytes, a reader either reads them or fails with the one wire
/// error that message handlers catch; nothing else may reach the network loop.
/// </summary>
public class WireFuzzTests
{
    public sealed record Reader(string Name, Action<NetDataWriter> Write, Action<NetDataReader> Read)
    {
        /// <summary>
        /// Names the case in the test report; the generated text of a record would print the
        /// delegates as well.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>Every record with a network form, written from a real instance with non-ASCII text.</summary>
    public static TheoryData<Reader> Readers() => new()
    {
        new("Result", w => Fixtures.Result().Serialize(w), r => new Result().Deserialize(r)),
        new("ResultWrapper", Fixtures.Wrapper().Serialize, r => new ResultWrapper().Deserialize(r)),
        new("Attributes", Fixtures.Attributes().Serialize, r => new Attributes().Deserialize(r)),
        new("AthleteData", Fixtures.Athlete(4, "Zoë").Serialize, r => new AthleteData().Deserialize(r)),
        new("AthleteLoadout", Fixtures.Loadout().Serialize, r => new AthleteLoadout().Deserialize(r)),
        new("GearData", Fixtures.Kit().Serialize, r => new GearData().Deserialize(r)),
        new("GearDataMetaData", new GearData.GearDataMetaData { Name = "Tröja", Colour = "Grün", index = 3 }.Serialize, r => new GearData.GearDataMetaData().Deserialize(r)),
        new("InventoryItem", Fixtures.Item(3, "Ärmel").Serialize, r => new InventoryItem().Deserialize(r)),
        new("Profile", new Profile { DisplayName = "Zoë Łęcka", DisplayImage = "https://pictures.invalid/ü.png", rank = Rank.Class_1 }.Serialize, r => new Profile().Deserialize(r)),
    };

    [Theory]
    [MemberData(nameof(Readers))]
    public void Mutated_messages_fail_only_with_the_wire_format_error(Reader reader)
    {
        byte[] original = Wire.Bytes(reader.Write);
        // The sum of the character codes is the same on each run, which string.GetHashCode does
        // not promise, so the mutator starts from a stable number per reader.
        var mutations = new Mutator(reader.Name.Sum(c => c));
        var failures = new List<string>();
        for (int i = 0; i < 3000 && failures.Count < 5; i++)
        {
            var (bytes, how) = mutations.Next(original);
            try
            {
                // A read that succeeds passes too, since a mutation may still form a valid
                // message.
                reader.Read(Wire.Reader(bytes));
            }
            catch (WireFormatException)
            {
            }
            catch (Exception ex)
            {
                failures.Add($"case {i} ({how}): {ex.GetType().Name}: {ex.Message}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// A byte that UTF-8 never uses, a two-byte lead with nothing after it, an encoded surrogate,
    /// and a valid letter followed by an overlong form.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xFF })]
    [InlineData(new byte[] { 0xC3 })]
    [InlineData(new byte[] { 0xED, 0xA0, 0x80 })]
    [InlineData(new byte[] { 0x41, 0xC0, 0xAF })]
    public void A_string_of_invalid_utf8_is_a_wire_format_error(byte[] text)
    {
        // The 14 zero bytes fill the mark, ID, result type, reaction time and split count, so the
        // message is complete and the name alone can cause the failure.
        byte[] bytes = [(byte)PacketType.Result, .. BitConverter.GetBytes(text.Length), .. text, .. new byte[4 + 4 + 1 + 4 + 1]];
        var result = new Result { Name = "kept" };

        var error = Assert.Throws<WireFormatException>(() => result.Deserialize(Wire.Reader(bytes)));

        Assert.Equal("kept", result.Name);
        Assert.NotNull(error.InnerException);
    }
}
