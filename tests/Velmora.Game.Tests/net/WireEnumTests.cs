using LiteNetLib.Utils;

namespace Velmora.Game.Tests.net;

/// <summary>The checked read of an enumeration byte: every byte read as the runtime's own conversion reads it, and nothing allocated.</summary>
public class WireEnumTests
{
    private static readonly byte[] EveryByte = Enumerable.Range(0, 256).Select(b => (byte)b).ToArray();

    public static TheoryData<string> Enums() => new() { nameof(InputType), nameof(Discipline), nameof(TransformUpdate.ActiveStaus), nameof(PacketType) };

    /// <summary>
    /// Byte- and int-backed enumerations: each of the 256 bytes is the value of that number when it
    /// is defined, and our wire-format error when not, as the runtime's boxing conversion has it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Enums))]
    public void Every_byte_reads_as_the_value_of_that_number_or_is_refused(string name)
    {
        switch (name)
        {
            case nameof(InputType):
                ReadsAsTheRuntime<InputType>();
                break;
            case nameof(Discipline):
                ReadsAsTheRuntime<Discipline>();
                break;
            case nameof(TransformUpdate.ActiveStaus):
                ReadsAsTheRuntime<TransformUpdate.ActiveStaus>();
                break;
            default:
                ReadsAsTheRuntime<PacketType>();
                break;
        }
    }

    private static void ReadsAsTheRuntime<T>()
        where T : struct, Enum
    {
        var reader = new NetDataReader(EveryByte);
        foreach (byte b in EveryByte)
        {
            object expected = Enum.ToObject(typeof(T), b);
            if (Enum.IsDefined(typeof(T), expected))
            {
                Assert.Equal((T)expected, reader.ReadEnum<T>());
            }
            else
            {
                Assert.Throws<WireFormatException>(() => reader.ReadEnum<T>());
            }
        }
        Assert.Equal(0, reader.AvailableBytes);
    }

    /// <summary>A server reads one for every input of every player, a game one for every position it is sent: none of them may leave garbage.</summary>
    [Theory]
    [MemberData(nameof(Enums))]
    public void Reading_a_defined_value_allocates_nothing(string name)
    {
        switch (name)
        {
            case nameof(InputType):
                AllocatesNothing(InputType.Tap);
                break;
            case nameof(Discipline):
                AllocatesNothing(Discipline._1500m);
                break;
            case nameof(TransformUpdate.ActiveStaus):
                AllocatesNothing(TransformUpdate.ActiveStaus.inactive);
                break;
            default:
                AllocatesNothing(PacketType.TransformUpdate);
                break;
        }
    }

    private static void AllocatesNothing<T>(T value)
        where T : struct, Enum
    {
        var bytes = Enumerable.Repeat(Convert.ToByte(value, System.Globalization.CultureInfo.InvariantCulture), 101).ToArray();
        var reader = new NetDataReader(bytes);
        // The first read may set up what the runtime keeps about the type.
        var first = reader.ReadEnum<T>();
        T last = first;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            last = reader.ReadEnum<T>();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(value, last);
        Assert.Equal(0, allocated);
    }
}
