/*
 * Pins down how NrbfEnvelope wraps one string in a .NET binary-format (NRBF) stream and how it
 * takes the string out again. Most tests share one static envelope and call Write first, then
 * either compare the bytes with literals or hand them to TryRead. Some also pass the bytes to
 * NrbfDecoder from the platform, so that a mistake made alike in the writer and the reader still
 * shows. The rest feed TryRead cut, random or foreign streams, which must give false and a reason
 * instead of an exception.
 */
using System.Formats.Nrbf;
using System.Text;
using Velmora.Engine.Storage;
using Velmora.TestSupport;

namespace Velmora.Engine.Tests.Storage;

public class NrbfEnvelopeTests
{
    /// <summary>
    /// The arguments are the class name, the member name and the library name, as the literal bytes
    /// in the first test show. A one-letter library name keeps that expected array short.
    /// </summary>
    private static readonly NrbfEnvelope Container = new("PlayerData_Container", "playerData_JSON", "L");

    [Fact]
    public void Envelope_bytes_follow_the_records_of_the_format()
    {
        var bytes = Container.Write("{\"a\":1}");

        byte[] expected =
        [
            // SerializationHeader: root 1, header -1, version 1.0
            0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00,
            // BinaryLibrary id 2, name "L"
            0x0C, 0x02, 0x00, 0x00, 0x00, 0x01, (byte)'L',
            // ClassWithMembersAndTypes: object 1, "PlayerData_Container" (20 bytes), one member
            0x05, 0x01, 0x00, 0x00, 0x00, 0x14, .. "PlayerData_Container"u8, 0x01, 0x00, 0x00, 0x00,
            // member name "playerData_JSON" (15 bytes), BinaryType String, library 2
            0x0F, .. "playerData_JSON"u8, 0x01, 0x02, 0x00, 0x00, 0x00,
            // BinaryObjectString: object 3, 7 bytes of JSON
            0x06, 0x03, 0x00, 0x00, 0x00, 0x07, .. "{\"a\":1}"u8,
            // MessageEnd
            0x0B,
        ];
        Assert.Equal(expected, bytes);
    }

    [Fact]
    public void Null_member_is_written_as_a_null_object_and_reads_back_as_null()
    {
        var bytes = Container.Write(null);

        // The tail is the member's type (1, String), library id 2 in four bytes, then the
        // null-object record 0x0A and MessageEnd 0x0B. No string record with an object id is
        // written for null.
        Assert.Equal([0x01, 0x02, 0x00, 0x00, 0x00, 0x0A, 0x0B], bytes[^7..]);
        Assert.True(Container.TryRead(bytes, out var value, out var error), error);
        Assert.Null(value);
    }

    /// <summary>
    /// The cases sit on both sides of each point where the prefix grows by a byte. For 300000 the
    /// lowest seven bits are 0x60, sent as 0xE0 because more follow; the next seven are 0x27, sent
    /// as 0xA7; the remaining 18 is sent as 0x12.
    /// </summary>
    [Theory]
    [InlineData(0, new byte[] { 0x00 })]
    [InlineData(127, new byte[] { 0x7F })]
    [InlineData(128, new byte[] { 0x80, 0x01 })]
    [InlineData(16383, new byte[] { 0xFF, 0x7F })]
    [InlineData(16384, new byte[] { 0x80, 0x80, 0x01 })]
    [InlineData(300000, new byte[] { 0xE0, 0xA7, 0x12 })]
    public void String_length_prefix_is_seven_bits_per_byte_lowest_first(int byteCount, byte[] prefix)
    {
        // Each 'x' is one byte in UTF-8, so byteCount is both the character count and the encoded
        // length.
        var text = new string('x', byteCount);
        var bytes = Container.Write(text);

        // The string record: 06, object id 3, then the prefix and the bytes, then MessageEnd.
        var start = bytes.Length - 1 - byteCount - prefix.Length;
        Assert.Equal(prefix, bytes[start..(start + prefix.Length)]);
        // Finding the record type and object id directly before the prefix proves that start was
        // worked out correctly and that the prefix has no extra bytes.
        Assert.Equal([0x06, 0x03, 0x00, 0x00, 0x00], bytes[(start - 5)..start]);

        var record = NrbfDecoder.DecodeClassRecord(new MemoryStream(bytes));
        Assert.Equal(text, record.GetString("playerData_JSON"));
    }

    [Fact]
    public void Prefix_counts_utf8_bytes_not_characters()
    {
        // 64 two-byte characters: 64 characters but 128 bytes, so the prefix needs two bytes.
        var text = new string('é', 64);
        var bytes = Container.Write(text);

        // Counted from the end: 1 byte of MessageEnd, 128 of text and 2 of prefix make 131, so the
        // prefix fills ^131 up to ^129.
        Assert.Equal([0x80, 0x01], bytes[^131..^129]);
        Assert.True(Container.TryRead(bytes, out var value, out _));
        Assert.Equal(text, value);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"name\":\"Zoë\",\"level\":3,\"pos\":[1.5,2,0]}")]
    [InlineData("ünïcødé 𝄞 and \"quotes\"")]
    public void Written_envelope_reads_back_with_the_standard_decoder(string json)
    {
        var envelope = new NrbfEnvelope("JSON_StringWrapper", "jsonData");
        var bytes = envelope.Write(json);

        var record = NrbfDecoder.DecodeClassRecord(new MemoryStream(bytes));
        Assert.Equal("JSON_StringWrapper", record.TypeName.FullName);
        // This record kind names a library, so a library is written even though the constructor
        // was given none.
        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, record.RecordType);
        Assert.Equal(json, record.GetString("jsonData"));
        Assert.Equal(json, envelope.Read(bytes));
    }

    [Fact]
    public void Every_truncation_of_a_valid_file_fails_cleanly()
    {
        var bytes = Container.Write("{\"Athletes\":[{\"FirstName\":\"Ann\"}],\"_currency\":10000}");

        // Starts at 0 to cover empty input and stops one short of the full length, the only cut
        // that would be valid.
        for (var length = 0; length < bytes.Length; length++)
        {
            var ok = Container.TryRead(bytes.AsSpan(0, length), out var value, out var error);
            Assert.False(ok, $"a file cut at {length} bytes was accepted");
            Assert.Null(value);
            Assert.NotEmpty(error);
        }
    }

    [Fact]
    public void Random_bytes_fail_cleanly_even_behind_a_valid_header()
    {
        // The header record is 17 bytes: one type byte and four 32-bit integers. Keeping it intact
        // takes the noise past the header check and into the record parsing.
        var header = Container.Write("x")[..17];
        for (var seed = 0; seed < 200; seed++)
        {
            // Lengths run from 1 to 300: seed 0 gives 1 byte, seed 42 gives 295 and seed 43 wraps
            // round to 2. The seed in the failure message identifies the input to repeat.
            var noise = Noise.Bytes(1 + (seed * 7 % 300), seed);
            var withHeader = header.Concat(noise).ToArray();

            Assert.False(Container.TryRead(noise, out _, out _), $"noise {seed} was accepted");
            Assert.False(Container.TryRead(withHeader, out _, out var error), $"noise {seed} was accepted");
            Assert.NotEmpty(error);
        }
    }

    [Fact]
    public void A_stream_of_another_class_or_member_is_refused()
    {
        var other = new NrbfEnvelope("JSON_StringWrapper", "jsonData").Write("{}");
        Assert.False(Container.TryRead(other, out _, out var error));
        Assert.Contains("JSON_StringWrapper", error);

        // Here the class name matches and just the member differs. The reason must name the member
        // that was expected, whereas for a wrong class it names the class that was found.
        var wrongMember = new NrbfEnvelope("PlayerData_Container", "jsonData").Write("{}");
        Assert.False(Container.TryRead(wrongMember, out _, out error));
        Assert.Contains("playerData_JSON", error);
    }

    [Fact]
    public void Read_throws_invalid_data_with_the_reason()
    {
        // Plain JSON starts with '{', which is no header record. Read reports by exception what
        // TryRead reports through its error text.
        var ex = Assert.Throws<InvalidDataException>(() => Container.Read(Encoding.UTF8.GetBytes("{\"a\":1}")));
        Assert.Contains("header", ex.Message);
    }
}
