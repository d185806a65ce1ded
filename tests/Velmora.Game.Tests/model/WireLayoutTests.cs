/*
 * Compares serialized records byte by byte with hand-written arrays, so a changed field order,
 * width or count is noticed even when Serialize and Deserialize change together. Numbers are
 * little-endian, and strings are a four-byte count of UTF-8 bytes followed by the text. History
 * records and splits are counted in one byte, whereas a kit's items are counted in four. Several
 * fields, such as Jump, are not sent.
 */
using LiteNetLib.Utils;

namespace Velmora.Game.Tests.model;

/// <summary>The exact bytes of the blocks other devices and the server read.</summary>
public class WireLayoutTests
{
    [Fact]
    public void Attributes_block_is_eight_integers_the_history_disciplines_and_fitness_without_jump()
    {
        // Acceleration has four different bytes to expose the byte order, and Strength is negative
        // to show that the sign survives. Jump 77 and the records' gender and result have no bytes
        // in the expected block, which is 8 * 4 + 1 + 2 + 4 = 39 long.
        var attributes = new Attributes
        {
            Level = 3,
            Speed = 150,
            Stamina = 20,
            Acceleration = 0x01020304,
            Strength = -1,
            Force = 7,
            Jump = 77,
            Upgrades = 200,
            Energy = 100,
            Fitness = 1.5f,
            EventHistory =
            [
                new EventHistoryRecord { Discipline = Discipline._400m, gender = Gender.Men, result = 47.1f },
                new EventHistoryRecord { Discipline = Discipline.LongJump, gender = Gender.Women, result = 6.2f },
            ],
        };

        byte[] expected =
        [
            0x03, 0x00, 0x00, 0x00, // Level
            0x96, 0x00, 0x00, 0x00, // Speed 150
            0x14, 0x00, 0x00, 0x00, // Stamina 20
            0x04, 0x03, 0x02, 0x01, // Acceleration, little-endian
            0xFF, 0xFF, 0xFF, 0xFF, // Strength -1
            0x07, 0x00, 0x00, 0x00, // Force
            0xC8, 0x00, 0x00, 0x00, // Upgrades 200
            0x64, 0x00, 0x00, 0x00, // Energy 100
            0x02,                   // two history records
            0x02, 0x13,             // 400m, LongJump
            0x00, 0x00, 0xC0, 0x3F, // Fitness 1.5
        ];
        Assert.Equal(expected, Wire.Bytes(attributes.Serialize));
    }

    [Fact]
    public void Result_message_opens_with_type_7_and_carries_utf8_byte_counts()
    {
        var result = new Result
        {
            discipline = Discipline._200m,
            gender = Gender.Women,
            Name = "Bé",
            Mark = 10.5f,
            Position = 3,
            isPlayer = true,
            ID = 5,
            resultType = ResultType.PB,
            ReactionTime = 0.25f,
            MaxSpeed = 11f,
            Splits = [new Result.SplitData { splitName = "50m", splitResult = 5.5f, splitMark = 5.5f, splitRank = 2 }],
        };

        // Discipline, gender, position, player flag, top speed and split rank have no bytes here,
        // so a receiver has to get them elsewhere.
        byte[] expected =
        [
            0x07,                               // packet type Result
            0x03, 0x00, 0x00, 0x00, 0x42, 0xC3, 0xA9, // "Bé": three UTF-8 bytes
            0x00, 0x00, 0x28, 0x41,             // Mark 10.5
            0x05, 0x00, 0x00, 0x00,             // ID
            0x01,                               // PB
            0x00, 0x00, 0x80, 0x3E,             // ReactionTime 0.25
            0x01,                               // one split
            0x03, 0x00, 0x00, 0x00, 0x35, 0x30, 0x6D, // "50m"
            0x00, 0x00, 0xB0, 0x40,             // splitResult 5.5
            0x00, 0x00, 0xB0, 0x40,             // splitMark 5.5
        ];
        Assert.Equal(expected, Wire.Bytes(w => result.Serialize(w)));
    }

    [Fact]
    public void Result_serialize_appends_to_the_writer_and_returns_it()
    {
        var writer = new NetDataWriter();
        writer.Put((byte)0xAB);
        Assert.Same(writer, new Result().Serialize(writer));
        // The existing 0xAB stays in front, then come the packet type and a zero name count.
        Assert.Equal([0xAB, 0x07, 0, 0, 0, 0], writer.CopyData()[..6]);
    }

    [Fact]
    public void Empty_and_missing_strings_travel_as_a_zero_count_and_come_back_empty()
    {
        var item = new InventoryItem { itemName = null!, colourName = "" };
        byte[] bytes = Wire.Bytes(item.Serialize);
        // The order is index, name, side, colour name and type, 14 bytes in all. Null and the
        // empty string give the same zero count, so a reader cannot tell them apart.
        Assert.Equal(Wire.Concat(Wire.Int(0), Wire.Int(0), [0x00], Wire.Int(0), [0x00]), bytes);

        var back = new InventoryItem { itemName = "x" };
        back.Deserialize(Wire.Reader(bytes));
        Assert.Equal("", back.itemName);
    }

    [Fact]
    public void A_full_history_sends_100_discipline_bytes_and_a_missing_one_sends_none()
    {
        var full = new Attributes();
        for (int i = 0; i < 100; i++)
        {
            // The remainder keeps the value within the defined disciplines: race 27 gets 27 and
            // race 28 starts again at 0.
            full.EventHistory.Add(new EventHistoryRecord { Discipline = (Discipline)(i % 28) });
        }
        byte[] bytes = Wire.Bytes(full.Serialize);
        Assert.Equal(8 * 4 + 1 + 100 + 4, bytes.Length);
        // Eight integers fill bytes 0 to 31, so the count is at 32 and the disciplines are at 33
        // to 132.
        Assert.Equal(100, bytes[32]);
        Assert.Equal(Enumerable.Range(0, 100).Select(i => (byte)(i % 28)), bytes[33..133]);

        var none = new Attributes { EventHistory = null! };
        byte[] empty = Wire.Bytes(none.Serialize);
        Assert.Equal(8 * 4 + 1 + 4, empty.Length);
        Assert.Equal(0, empty[32]);
    }

    [Fact]
    public void An_overlong_history_sends_only_its_newest_100_races()
    {
        var a = new Attributes();
        for (int i = 0; i < 130; i++)
        {
            // The first 30 entries, the oldest, are Hammer. Of 130 races 30 must go, and a cut
            // from the wrong end would leave Hammer in the result.
            a.EventHistory.Add(new EventHistoryRecord { Discipline = i < 30 ? Discipline.Hammer : Discipline._800m });
        }
        var back = new Attributes();
        back.Deserialize(Wire.Reader(Wire.Bytes(a.Serialize)));
        Assert.Equal(100, back.EventHistory.Count);
        Assert.All(back.EventHistory, r => Assert.Equal(Discipline._800m, r.Discipline));
    }

    [Fact]
    public void Kit_block_is_nine_slots_then_the_item_count_and_items()
    {
        var kit = new GearData();
        kit.Shoes.Name = "S";
        kit.Inventory.Add(new InventoryItem { itemIndex = 2, RightSide = true, itemType = ItemType.TeamGear });

        // Name count, colour count and index: 12 bytes for a slot with nothing in it.
        byte[] emptySlot = Wire.Concat(Wire.Int(0), Wire.Int(0), Wire.Int(0));
        // Shoes is the fourth slot. The block is 8 * 12 + 13 bytes for the slots, 4 for the count
        // and 14 for the item, 127 in all.
        byte[] expected = Wire.Concat(
            emptySlot, emptySlot, emptySlot,
            Wire.Int(1), [0x53], Wire.Int(0), Wire.Int(0), // Shoes: "S", "", 0
            emptySlot, emptySlot, emptySlot, emptySlot, emptySlot,
            Wire.Int(1),
            Wire.Int(2), Wire.Int(0), [0x01], Wire.Int(0), [0x02]);
        Assert.Equal(expected, Wire.Bytes(kit.Serialize));
    }
}
