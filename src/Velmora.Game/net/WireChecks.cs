using System.Runtime.CompilerServices;
using LiteNetLib.Utils;

namespace Velmora.Game;

/// <summary>Checked reads of enumerations and type bytes, on top of <see cref="WireRead"/>.</summary>
public static class WireChecks
{
    /// <summary>The most players a room holds, and so the most cards any list on the wire carries.</summary>
    public const int MaxRoomPlayers = 8;

    /// <summary>Reads one byte that must be a defined value of <typeparamref name="T"/>.</summary>
    public static T ReadEnum<T>(this NetDataReader reader) where T : struct, Enum
    {
        byte value = reader.ReadByte();
        var result = FromNumber<T>(value);
        if (!Enum.IsDefined(result))
        {
            throw new WireFormatException($"{value} is not a {typeof(T).Name}");
        }
        return result;
    }

    /// <summary>
    /// The value of <typeparamref name="T"/> whose number is <paramref name="value"/>, widened to the
    /// enumeration's own size (the same value a boxing conversion gives, without the box: a server
    /// reads one for every input, a game one for every position).
    /// </summary>
    private static T FromNumber<T>(byte value)
        where T : struct, Enum
    {
        switch (Unsafe.SizeOf<T>())
        {
            case 1:
                return Unsafe.As<byte, T>(ref value);
            case 2:
                {
                    ushort wide = value;
                    return Unsafe.As<ushort, T>(ref wide);
                }
            case 4:
                {
                    uint wide = value;
                    return Unsafe.As<uint, T>(ref wide);
                }
            default:
                {
                    ulong wide = value;
                    return Unsafe.As<ulong, T>(ref wide);
                }
        }
    }

    /// <summary>Reads the type byte of a record that opens a message; it must be <paramref name="expected"/>.</summary>
    public static void ReadType(this NetDataReader reader, PacketType expected)
    {
        byte value = reader.ReadByte();
        if (value != (byte)expected)
        {
            throw new WireFormatException($"A {expected} record starts with type {value}, not {(byte)expected}");
        }
    }

    /// <summary>A list count that must lie within 0 and <paramref name="max"/>.</summary>
    public static int ReadBoundedCount(this NetDataReader reader, int max, int minEntryBytes, string what)
    {
        int count = reader.ReadInt();
        if (count > max)
        {
            throw new WireFormatException($"{count} {what}: at most {max} travel in one message");
        }
        return reader.CheckCount(count, minEntryBytes, what);
    }

    /// <summary>The type byte of a message without consuming it; null for an empty message.</summary>
    public static PacketType? PeekType(this NetDataReader reader) =>
        reader.AvailableBytes < 1 ? null : (PacketType)reader.PeekByte();
}
