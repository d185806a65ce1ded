using LiteNetLib.Utils;

namespace Velmora.Game;

/// <summary>
/// Checked reads for network messages: each one makes sure the bytes are there first, so a short
/// or garbled message ends in a <see cref="WireFormatException"/> instead of a read past the end
/// or a huge allocation.
/// </summary>
public static class WireRead
{
    public static byte ReadByte(this NetDataReader reader)
    {
        Need(reader, 1, "byte");
        return reader.GetByte();
    }

    public static bool ReadBool(this NetDataReader reader)
    {
        Need(reader, 1, "boolean");
        return reader.GetBool();
    }

    public static int ReadInt(this NetDataReader reader)
    {
        Need(reader, 4, "32-bit integer");
        return reader.GetInt();
    }

    public static float ReadFloat(this NetDataReader reader)
    {
        Need(reader, 4, "32-bit float");
        return reader.GetFloat();
    }

    public static long ReadLong(this NetDataReader reader)
    {
        Need(reader, 8, "64-bit integer");
        return reader.GetLong();
    }

    /// <summary>
    /// A string in its wire form: 32-bit byte count, then that many UTF-8 bytes. Bytes that are not
    /// UTF-8 are a garbled message like any other, not a decoder failure for the network loop.
    /// </summary>
    public static string ReadString(this NetDataReader reader)
    {
        Need(reader, 4, "string length");
        int length = reader.PeekInt();
        if (length < 0 || length > reader.AvailableBytes - 4)
        {
            throw new WireFormatException($"String of {length} bytes with {reader.AvailableBytes - 4} left");
        }
        try
        {
            return reader.GetLargeString();
        }
        catch (ArgumentException ex)
        {
            // The library decodes strictly: invalid UTF-8 raises DecoderFallbackException (an ArgumentException).
            throw new WireFormatException($"String of {length} bytes that are not UTF-8", ex);
        }
    }

    /// <summary>
    /// Checks a received entry count: it must not be negative, nor promise more entries than the
    /// bytes left can hold at <paramref name="minEntryBytes"/> each.
    /// </summary>
    public static int CheckCount(this NetDataReader reader, int count, int minEntryBytes, string what)
    {
        if (count < 0 || (long)count * minEntryBytes > reader.AvailableBytes)
        {
            throw new WireFormatException($"{count} {what} with only {reader.AvailableBytes} bytes left");
        }
        return count;
    }

    private static void Need(NetDataReader reader, int bytes, string what)
    {
        if (reader.AvailableBytes < bytes)
        {
            throw new WireFormatException($"Message ends before a {what} ({reader.AvailableBytes} of {bytes} bytes left)");
        }
    }
}
