using LiteNetLib.Utils;

namespace Velmora.Game.Tests.model;

/// <summary>Writes a record to bytes and reads bytes (or a prefix of them) back.</summary>
internal static class Wire
{
    public static byte[] Bytes(Action<NetDataWriter> write)
    {
        var writer = new NetDataWriter();
        write(writer);
        return writer.CopyData();
    }

    public static NetDataReader Reader(byte[] bytes, int? length = null)
    {
        var reader = new NetDataReader();
        reader.SetSource(bytes[..(length ?? bytes.Length)]);
        return reader;
    }

    public static byte[] Int(int value) => BitConverter.GetBytes(value);

    public static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();
}
