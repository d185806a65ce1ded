/*
 * Checks that the model readers refuse damaged messages with WireFormatException. Valid bytes come
 * from Fixtures objects, or from nearly blank ones, through the record's own Serialize; a test
 * then shortens them or overwrites a field at a hand-counted offset and reads the result. Cases()
 * feeds the truncation theory, where one target takes every cut in turn and its snapshot must stay
 * the same until the whole message is read. The offsets follow the writers' field order, so a
 * layout change means recounting them.
 */
using LiteNetLib.Utils;

namespace Velmora.Game.Tests.model;

/// <summary>Short and garbled messages fail with our one exception and leave the target alone.</summary>
public class WireTruncationTests
{
    /// <summary>
    /// Target and Snapshot must work on the same object: the first hands out its Deserialize, the
    /// second renders some of its fields as text, so a half-finished read shows up as a changed
    /// string.
    /// </summary>
    public sealed record Case(string Name, Action<NetDataWriter> Write, Func<Action<NetDataReader>> Target, Func<string> Snapshot)
    {
        /// <summary>
        /// The generated ToString of a record would also print the delegates; the name alone
        /// identifies the case.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The blank targets are locals captured by the lambdas, so a case keeps one instance across
    /// all its reads and its state can be compared between them.
    /// </summary>
    public static TheoryData<Case> Cases()
    {
        var result = new Result();
        var wrapper = new ResultWrapper();
        var attributes = new Attributes();
        var athlete = new AthleteData();
        var loadout = new AthleteLoadout();
        var kit = new GearData();
        var item = new InventoryItem();
        return new TheoryData<Case>
        {
            new("Result", w => Fixtures.Result().Serialize(w), () => result.Deserialize,
                () => $"{result.Name}|{result.Mark}|{result.ID}|{result.Splits.Count}"),
            new("ResultWrapper", Fixtures.Wrapper().Serialize, () => wrapper.Deserialize,
                () => $"{wrapper.dateTimeRecorded.Ticks}|{wrapper.referenceID}|{wrapper.result.Name}"),
            new("Attributes", Fixtures.Attributes().Serialize, () => attributes.Deserialize,
                () => $"{attributes.Level}|{attributes.Speed}|{attributes.Energy}|{attributes.EventHistory.Count}|{attributes.Fitness}"),
            new("AthleteData", Fixtures.Athlete(4, "Ada").Serialize, () => athlete.Deserialize,
                () => $"{athlete.ID}|{athlete.FirstName}|{athlete.attributes.Speed}|{athlete.appearanceData.Body_JSON}|{athlete.Inventory.Count}"),
            new("AthleteLoadout", Fixtures.Loadout().Serialize, () => loadout.Deserialize,
                () => $"{loadout.loadout.Count}|{loadout.teamGear.Top.Name}|{loadout.teamGear.Inventory.Count}"),
            new("GearData", Fixtures.Kit().Serialize, () => kit.Deserialize,
                () => $"{kit.Top.Name}|{kit.EyeWear.index}|{kit.Inventory.Count}"),
            new("InventoryItem", Fixtures.Item(3).Serialize, () => item.Deserialize,
                () => $"{item.itemIndex}|{item.itemName}|{item.colourName}|{item.itemType}"),
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_cut_of_a_message_throws_a_wire_format_error_and_changes_nothing(Case c)
    {
        byte[] bytes = Wire.Bytes(c.Write);
        var read = c.Target();
        string before = c.Snapshot();
        // Goes from no bytes at all to one byte short, so each field is cut at its start and, if
        // it is wider than a byte, inside it too.
        for (int length = 0; length < bytes.Length; length++)
        {
            Assert.Throws<WireFormatException>(() => read(Wire.Reader(bytes, length)));
            Assert.Equal(before, c.Snapshot());
        }
        // The whole message must change the snapshot; without this, the equal snapshots above
        // could come from fields that a read never touches.
        read(Wire.Reader(bytes));
        Assert.NotEqual(before, c.Snapshot());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(1_000_000)]
    public void An_item_count_that_is_negative_or_more_than_the_message_holds_is_refused(int count)
    {
        byte[] bytes = Wire.Bytes(new GearData().Serialize);
        // A blank kit has no items, so its item count is the last four bytes. With 1,000,000
        // written there, the count is positive but nothing follows it.
        BitConverter.GetBytes(count).CopyTo(bytes, bytes.Length - 4);
        Assert.Throws<WireFormatException>(() => new GearData().Deserialize(Wire.Reader(bytes)));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void An_athlete_count_that_is_negative_or_absurd_is_refused(int count)
    {
        byte[] bytes = Wire.Bytes(Fixtures.Loadout().Serialize);
        // The line-up has no type byte: its athlete count is the first four bytes, hence offset 0.
        BitConverter.GetBytes(count).CopyTo(bytes, 0);
        Assert.Throws<WireFormatException>(() => new AthleteLoadout().Deserialize(Wire.Reader(bytes)));
    }

    [Theory]
    [InlineData(-5)]
    [InlineData(int.MaxValue)]
    [InlineData(17)]
    public void A_string_length_that_is_negative_or_past_the_end_is_refused(int length)
    {
        // Result: type byte, then the name's byte count.
        byte[] bytes = Wire.Bytes(w => new Result { Name = "Abc" }.Serialize(w));
        BitConverter.GetBytes(length).CopyTo(bytes, 1);
        // 16 bytes follow the count once the split count is cut off.
        byte[] cut = bytes[..(1 + 4 + 3 + 4 + 4 + 1 + 4)];
        // The cut keeps 21 bytes, 5 of them type and count, so 17 asks for just one byte more than
        // the 16 left.
        Assert.Throws<WireFormatException>(() => new Result().Deserialize(Wire.Reader(cut)));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(200)]
    public void An_athlete_gender_outside_the_list_is_refused(byte gender)
    {
        var athlete = Fixtures.Athlete(4, "Ada");
        // The cast lets the enum hold an undefined number, so the writer itself produces the bad
        // byte.
        athlete.gender = (Gender)gender;
        byte[] bytes = Wire.Bytes(athlete.Serialize);
        var target = new AthleteData();
        Assert.Throws<WireFormatException>(() => target.Deserialize(Wire.Reader(bytes)));
        // The message carried "Ada", so a blank name shows that the refused read stored nothing
        // there.
        Assert.Equal("", target.FirstName);
    }

    [Fact]
    public void A_split_count_past_the_end_is_refused()
    {
        byte[] bytes = Wire.Bytes(w => Fixtures.Result().Serialize(w));
        int countAt = 1 + 4 + System.Text.Encoding.UTF8.GetByteCount("Team Ümit") + 4 + 4 + 1 + 4;
        // "Team Ümit" takes 10 bytes because Ü needs two, which puts the count at 28. Finding the
        // fixture's 2 splits there proves the offset before the byte is overwritten.
        Assert.Equal(2, bytes[countAt]);
        bytes[countAt] = 200;
        Assert.Throws<WireFormatException>(() => new Result().Deserialize(Wire.Reader(bytes)));
    }

    [Theory]
    [InlineData(101)]
    [InlineData(255)]
    public void A_history_longer_than_100_races_is_refused(byte count)
    {
        var a = new Attributes();
        for (int i = 0; i < count; i++)
        {
            a.EventHistory.Add(new EventHistoryRecord { Discipline = Discipline._100m });
        }
        byte[] bytes = Wire.Bytes(a.Serialize);
        // The writer sends the newest 100; forge the count and the missing bytes.
        var forged = new List<byte>(bytes[..32]) { count };
        forged.AddRange(Enumerable.Repeat((byte)0, count + 4));
        // The count byte lands at index 32. For 101 races, 105 zero bytes follow it: one per
        // claimed race and four more.
        Assert.Throws<WireFormatException>(() => new Attributes().Deserialize(Wire.Reader([.. forged])));
    }

    [Fact]
    public void A_date_outside_the_calendar_is_refused()
    {
        byte[] bytes = Wire.Bytes(Fixtures.Wrapper().Serialize);
        // The date opens the wrapper and fills eight bytes. This value is about 4.6e18, while
        // DateTime.MaxValue has about 3.2e18 ticks.
        BitConverter.GetBytes(0x3FFF_FFFF_FFFF_FFFFL).CopyTo(bytes, 0);
        Assert.Throws<WireFormatException>(() => new ResultWrapper().Deserialize(Wire.Reader(bytes)));
    }

    [Fact]
    public void Bytes_after_the_last_field_are_left_unread()
    {
        byte[] bytes = Wire.Concat(Wire.Bytes(Fixtures.Kit().Serialize), [1, 2, 3]);
        var reader = Wire.Reader(bytes);
        new GearData().Deserialize(reader);
        // Records are nested in larger messages, so a reader has to stop after its own last field
        // and leave the rest to its caller.
        Assert.Equal(3, reader.AvailableBytes);
    }
}
