using System.Buffers.Binary;
using System.Formats.Nrbf;
using System.Text;

namespace Velmora.Engine.Storage;

/// <summary>
/// The binary wrapper of every save file: an MS-NRBF stream whose root is one class with one string
/// member that carries a JSON document. We write the few records ourselves and read with
/// System.Formats.Nrbf, which decodes without ever creating the types the stream names.
/// </summary>
public sealed class NrbfEnvelope
{
    /// <summary>Readers ignore the library name; this one says where the file came from.</summary>
    public const string DefaultLibraryName = "Velmora.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    // Object ids we hand out; readers resolve records by id, so any distinct positive values work.
    private const int RootId = 1;
    private const int LibraryId = 2;
    private const int StringId = 3;

    private const byte SerializationHeaderRecord = 0x00;
    private const byte ClassWithMembersAndTypesRecord = 0x05;
    private const byte BinaryObjectStringRecord = 0x06;
    private const byte ObjectNullRecord = 0x0A;
    private const byte MessageEndRecord = 0x0B;
    private const byte BinaryLibraryRecord = 0x0C;
    private const byte BinaryTypeString = 0x01;

    public NrbfEnvelope(string className, string memberName, string libraryName = DefaultLibraryName)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentException.ThrowIfNullOrEmpty(memberName);
        ArgumentException.ThrowIfNullOrEmpty(libraryName);
        ClassName = className;
        MemberName = memberName;
        LibraryName = libraryName;
    }

    public string ClassName { get; }

    public string MemberName { get; }

    public string LibraryName { get; }

    /// <summary>The whole stream for <paramref name="value"/>; null is written as a null object.</summary>
    public byte[] Write(string? value)
    {
        // Room for the records around the text, so a large profile is not copied while the buffer grows.
        using var buffer = new MemoryStream(256 + (value is null ? 0 : Encoding.UTF8.GetByteCount(value)));
        Write(buffer, value);
        return buffer.ToArray();
    }

    public void Write(Stream output, string? value)
    {
        ArgumentNullException.ThrowIfNull(output);
        Span<byte> int32 = stackalloc byte[4];
        WriteHead(output, int32);

        if (value is null)
        {
            output.WriteByte(ObjectNullRecord);
        }
        else
        {
            output.WriteByte(BinaryObjectStringRecord);
            WriteInt32(output, int32, StringId);
            WriteLengthPrefixedString(output, value);
        }

        output.WriteByte(MessageEndRecord);
    }

    /// <summary>
    /// The same stream for a text that is already UTF-8 (a large save written straight from its
    /// serialiser, without a string in between).
    /// </summary>
    public void WriteUtf8(Stream output, ReadOnlySpan<byte> utf8Value)
    {
        ArgumentNullException.ThrowIfNull(output);
        Span<byte> int32 = stackalloc byte[4];
        WriteHead(output, int32);
        output.WriteByte(BinaryObjectStringRecord);
        WriteInt32(output, int32, StringId);
        WriteLengthPrefix(output, utf8Value.Length);
        output.Write(utf8Value);
        output.WriteByte(MessageEndRecord);
    }

    private void WriteHead(Stream output, Span<byte> int32)
    {
        output.WriteByte(SerializationHeaderRecord);
        WriteInt32(output, int32, RootId);
        WriteInt32(output, int32, -1); // header id
        WriteInt32(output, int32, 1);  // major version
        WriteInt32(output, int32, 0);  // minor version

        output.WriteByte(BinaryLibraryRecord);
        WriteInt32(output, int32, LibraryId);
        WriteLengthPrefixedString(output, LibraryName);

        output.WriteByte(ClassWithMembersAndTypesRecord);
        WriteInt32(output, int32, RootId);
        WriteLengthPrefixedString(output, ClassName);
        WriteInt32(output, int32, 1); // member count
        WriteLengthPrefixedString(output, MemberName);
        output.WriteByte(BinaryTypeString); // a string member carries no additional type info
        WriteInt32(output, int32, LibraryId);
    }

    /// <summary>
    /// Reads the string member back. Truncated, garbled or foreign streams give false and a reason
    /// instead of an exception, because save files come from a disk that may have been cut short.
    /// </summary>
    public bool TryRead(ReadOnlySpan<byte> data, out string? value, out string error) => TryRead(data.ToArray(), out value, out error);

    /// <inheritdoc cref="TryRead(ReadOnlySpan{byte}, out string?, out string)"/>
    public bool TryRead(byte[] data, out string? value, out string error)
    {
        ArgumentNullException.ThrowIfNull(data);
        value = null;
        if (!HasStreamHeader(data, out error))
        {
            return false;
        }

        try
        {
            using var stream = new MemoryStream(data, writable: false);
            var record = NrbfDecoder.DecodeClassRecord(stream);
            var found = record.TypeName.FullName;
            if (!string.Equals(found, ClassName, StringComparison.Ordinal))
            {
                error = $"the stream holds '{found}', not '{ClassName}'";
                return false;
            }

            if (!record.HasMember(MemberName))
            {
                error = $"the stream has no member '{MemberName}'";
                return false;
            }

            value = record.GetString(MemberName);
            error = string.Empty;
            return true;
        }
        catch (Exception ex)
        {
            // The decoder reports damage with many exception types (end of stream, serialization,
            // not supported, invalid operation, format...), and a forged length can ask for more
            // memory than there is; all of them mean "not a file we can use".
            error = $"the stream is damaged ({ex.GetType().Name}: {ex.Message})";
            value = null;
            return false;
        }
    }

    /// <summary>Reads the string member or throws <see cref="InvalidDataException"/> with the reason.</summary>
    public string? Read(ReadOnlySpan<byte> data) =>
        TryRead(data, out var value, out var error) ? value : throw new InvalidDataException(error);

    /// <summary>
    /// Writes the 7-bit variable-length count of UTF-8 bytes, lowest seven bits first, high bit set
    /// while more bytes follow, then the bytes themselves.
    /// </summary>
    internal static void WriteLengthPrefixedString(Stream output, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        WriteLengthPrefix(output, bytes.Length);
        output.Write(bytes);
    }

    internal static void WriteLengthPrefix(Stream output, int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        var remaining = (uint)length;
        while (remaining >= 0x80)
        {
            output.WriteByte((byte)(remaining | 0x80));
            remaining >>= 7;
        }

        output.WriteByte((byte)remaining);
    }

    private static void WriteInt32(Stream output, Span<byte> scratch, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(scratch, value);
        output.Write(scratch);
    }

    /// <summary>Whether the data opens with a binary object stream header; the reason when not.</summary>
    internal static bool HasStreamHeader(ReadOnlySpan<byte> data, out string error)
    {
        if (!NrbfDecoder.StartsWithPayloadHeader(data))
        {
            error = data.Length == 0 ? "the file is empty" : "the file does not start with a binary object stream header";
            return false;
        }
        error = string.Empty;
        return true;
    }
}
