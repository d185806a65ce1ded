/*
 * Pins the exact bytes of a serialized profile card, and checks that a truncated card is rejected
 * before the target record changes.
 */
using LiteNetLib.Utils;

namespace Velmora.Game.Tests.profile;

public class ProfileWireTests
{
    [Fact]
    public void Profile_card_travels_as_name_picture_and_rank_byte()
    {
        var card = new Profile { DisplayName = "Zoë", DisplayImage = "http://pictures.invalid/1.png", rank = Rank.Class_2, UserName = "not sent", rankProgress = 0.5f };
        var writer = new NetDataWriter();
        card.Serialize(writer);

        // Each string follows its UTF-8 byte count, stored as four little-endian bytes. "Zoë" has
        // three letters but four bytes, so its prefix is 4, 0, 0, 0.
        byte[] expected = [4, 0, 0, 0, .. "Zoë"u8, 29, 0, 0, 0, .. "http://pictures.invalid/1.png"u8, 3];
        Assert.Equal(expected, writer.CopyData());

        var back = new Profile();
        back.Deserialize(new NetDataReader(writer.CopyData()));
        Assert.Equal(("Zoë", "http://pictures.invalid/1.png", Rank.Class_2, ""), (back.DisplayName, back.DisplayImage, back.rank, back.UserName));
    }

    [Fact]
    public void A_short_profile_card_is_refused_without_changing_the_record()
    {
        var writer = new NetDataWriter();
        new Profile { DisplayName = "Ann", DisplayImage = "x" }.Serialize(writer);
        var bytes = writer.CopyData();

        // Tries each cut from zero bytes to one short of the whole card, so both strings and the
        // rank byte go missing in turn.
        for (var length = 0; length < bytes.Length; length++)
        {
            var target = new Profile { DisplayName = "kept" };
            Assert.Throws<WireFormatException>(() => target.Deserialize(new NetDataReader(bytes[..length])));
            Assert.Equal("kept", target.DisplayName);
        }
    }
}
