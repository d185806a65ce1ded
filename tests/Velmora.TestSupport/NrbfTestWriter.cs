using System.Text;

namespace Velmora.TestSupport;

/// <summary>
/// Writes MS-NRBF streams record by record, shaped the way a binary formatter lays out an object
/// graph (nested value types inline, objects by reference, lists as backing array plus size), so
/// readers can be tested against old files without any formatter.
/// </summary>
public sealed class NrbfTestWriter
{
    private readonly MemoryStream _buffer = new();
    private readonly BinaryWriter _out;

    public NrbfTestWriter(int rootId)
    {
        _out = new BinaryWriter(_buffer, Encoding.UTF8);
        _out.Write((byte)0x00);
        _out.Write(rootId);
        _out.Write(-1);
        _out.Write(1);
        _out.Write(0);
    }

    public NrbfTestWriter Library(int id, string name)
    {
        _out.Write((byte)0x0C);
        _out.Write(id);
        _out.Write(name);
        return this;
    }

    /// <summary>A class record with member types; each member's value is written right after.</summary>
    public NrbfTestWriter Class(int id, string name, int libraryId, params M[] members)
    {
        _out.Write((byte)0x05);
        WriteClassInfo(id, name, members);
        _out.Write(libraryId);
        WriteValues(members);
        return this;
    }

    public NrbfTestWriter SystemClass(int id, string name, params M[] members)
    {
        _out.Write((byte)0x04);
        WriteClassInfo(id, name, members);
        WriteValues(members);
        return this;
    }

    /// <summary>Another object of a class already described by record <paramref name="metadataId"/>.</summary>
    public NrbfTestWriter ClassWithId(int id, int metadataId, params M[] values)
    {
        _out.Write((byte)0x01);
        _out.Write(id);
        _out.Write(metadataId);
        WriteValues(values);
        return this;
    }

    /// <summary>A one-dimensional array of class elements; elements are written by the callback.</summary>
    public NrbfTestWriter ClassArray(int id, string elementClass, int libraryId, int length, Action<NrbfTestWriter> elements)
    {
        _out.Write((byte)0x07);
        _out.Write(id);
        _out.Write((byte)0x00); // single
        _out.Write(1);          // rank
        _out.Write(length);
        _out.Write((byte)0x04); // class
        _out.Write(elementClass);
        _out.Write(libraryId);
        elements(this);
        return this;
    }

    public NrbfTestWriter Int32Array(int id, params int[] values)
    {
        _out.Write((byte)0x0F);
        _out.Write(id);
        _out.Write(values.Length);
        _out.Write((byte)0x08);
        foreach (var v in values)
        {
            _out.Write(v);
        }

        return this;
    }

    public NrbfTestWriter Reference(int id)
    {
        _out.Write((byte)0x09);
        _out.Write(id);
        return this;
    }

    public NrbfTestWriter Nulls(int count)
    {
        if (count == 1)
        {
            _out.Write((byte)0x0A);
        }
        else if (count > 1)
        {
            _out.Write((byte)0x0D);
            _out.Write((byte)count);
        }

        return this;
    }

    public NrbfTestWriter StringObject(int id, string value)
    {
        _out.Write((byte)0x06);
        _out.Write(id);
        _out.Write(value);
        return this;
    }

    public byte[] End()
    {
        _out.Write((byte)0x0B);
        _out.Flush();
        return _buffer.ToArray();
    }

    private void WriteClassInfo(int id, string name, M[] members)
    {
        _out.Write(id);
        _out.Write(name);
        _out.Write(members.Length);
        foreach (var m in members)
        {
            _out.Write(m.Name);
        }

        foreach (var m in members)
        {
            _out.Write(m.BinaryType);
        }

        foreach (var m in members)
        {
            m.WriteTypeInfo?.Invoke(_out);
        }
    }

    private void WriteValues(M[] members)
    {
        foreach (var m in members)
        {
            m.WriteValue(this, _out);
        }
    }

    /// <summary>One member: its name, type description and value.</summary>
    public sealed record M(string Name, byte BinaryType, Action<BinaryWriter>? WriteTypeInfo, Action<NrbfTestWriter, BinaryWriter> WriteValue)
    {
        public static M Int(string name, int value) => new(name, 0, w => w.Write((byte)8), (_, w) => w.Write(value));

        public static M Byte(string name, byte value) => new(name, 0, w => w.Write((byte)2), (_, w) => w.Write(value));

        public static M Float(string name, float value) => new(name, 0, w => w.Write((byte)11), (_, w) => w.Write(value));

        public static M Bool(string name, bool value) => new(name, 0, w => w.Write((byte)1), (_, w) => w.Write(value));

        public static M Str(string name, int id, string? value) =>
            new(name, 1, null, (t, _) =>
            {
                if (value is null)
                {
                    t.Nulls(1);
                }
                else
                {
                    t.StringObject(id, value);
                }
            });

        /// <summary>A member of a class type, pointing at an object written elsewhere (or null).</summary>
        public static M Ref(string name, string className, int libraryId, int? target) =>
            new(name, 4, w => { w.Write(className); w.Write(libraryId); }, (t, _) =>
            {
                if (target is { } id)
                {
                    t.Reference(id);
                }
                else
                {
                    t.Nulls(1);
                }
            });

        /// <summary>A member of a system class type (List`1 ...), pointing at an object written elsewhere.</summary>
        public static M SysRef(string name, string className, int? target) =>
            new(name, 3, w => w.Write(className), (t, _) =>
            {
                if (target is { } id)
                {
                    t.Reference(id);
                }
                else
                {
                    t.Nulls(1);
                }
            });

        /// <summary>A member of a class (or enum) type written inline, as value types are.</summary>
        public static M Inline(string name, string className, int libraryId, Action<NrbfTestWriter> value) =>
            new(name, 4, w => { w.Write(className); w.Write(libraryId); }, (t, _) => value(t));

        /// <summary>An enum member the way a binary formatter writes it: a nested class with "value__".</summary>
        public static M Enum(string name, string enumName, int libraryId, int objectId, int value, int? metadataId = null) =>
            Inline(name, enumName, libraryId, t =>
            {
                if (metadataId is { } meta)
                {
                    t.ClassWithId(objectId, meta, Value(value));
                }
                else
                {
                    t.Class(objectId, enumName, libraryId, Int("value__", value));
                }
            });

        /// <summary>An array member of a class element type, pointing at an array written elsewhere.</summary>
        public static M ArrayRef(string name, string arrayClassName, int libraryId, int target) => Ref(name, arrayClassName, libraryId, target);

        /// <summary>A bare value for <see cref="ClassWithId"/> (its types come from the first record).</summary>
        public static M Value(int value) => new(string.Empty, 0, null, (_, w) => w.Write(value));

        public static M Value(float value) => new(string.Empty, 0, null, (_, w) => w.Write(value));

        public static M Value(byte value) => new(string.Empty, 0, null, (_, w) => w.Write(value));

        public static M Value(Action<NrbfTestWriter> value) => new(string.Empty, 0, null, (t, _) => value(t));
    }
}
