using System.Buffers.Binary;
using System.Text;

namespace Zenqua.Persistence;

/// <summary>
/// Writes records of the .NET binary object-graph format (MS-NRBF) into a growable in-memory buffer
/// that is reused from one save to the next. It knows records, not objects: the caller decides ids
/// and the order of the graph.
/// </summary>
sealed class NrbfWriter
{
    /// <summary>Record type tags.</summary>
    public enum RecordType : byte
    {
        SerializedStreamHeader = 0,
        ClassWithId = 1,
        ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6,
        BinaryArray = 7,
        MemberReference = 9,
        ObjectNull = 10,
        MessageEnd = 11,
        BinaryLibrary = 12,
        ArraySinglePrimitive = 15,
    }

    /// <summary>How a member's type is described in a class record.</summary>
    public enum BinaryType : byte
    {
        Primitive = 0,
        String = 1,
        Object = 2,
        SystemClass = 3,
        Class = 4,
        ObjectArray = 5,
        StringArray = 6,
        PrimitiveArray = 7,
    }

    public enum PrimitiveType : byte
    {
        Boolean = 1,
        Byte = 2,
        Double = 6,
        Int32 = 8,
        Int64 = 9,
        Single = 11,
        DateTime = 13,
        UInt32 = 15,
    }

    /// <summary>A member type: a primitive (or primitive array) kind, or a class of a library.</summary>
    public readonly record struct MemberType(BinaryType Binary, PrimitiveType Primitive = 0, string? ClassName = null, int LibraryId = 0)
    {
        public static MemberType Of(PrimitiveType primitive) => new(BinaryType.Primitive, primitive);
        public static MemberType ArrayOf(PrimitiveType primitive) => new(BinaryType.PrimitiveArray, primitive);
        public static MemberType Class(string name, int libraryId) => new(BinaryType.Class, 0, name, libraryId);
        public static readonly MemberType String = new(BinaryType.String);
    }

    const long LocalKindBits = 2L << 62;
    const long UtcKindBits = 1L << 62;

    byte[] buffer;
    int length;

    public NrbfWriter(int capacity = 1 << 16) => buffer = new byte[capacity];

    public int Length => length;
    /// <summary>The bytes written so far; valid until the next write.</summary>
    public Span<byte> Written => buffer.AsSpan(0, length);

    public void Clear() => length = 0;

    /// <summary>Reserves zeroed room (a header to be filled in later).</summary>
    public void Skip(int count) => Take(count).Clear();

    public void WriteByte(byte value) => Take(1)[0] = value;
    public void WriteBoolean(bool value) => Take(1)[0] = value ? (byte)1 : (byte)0;
    public void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);
    public void WriteUInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), value);
    public void WriteInt64(long value) => BinaryPrimitives.WriteInt64LittleEndian(Take(8), value);
    public void WriteSingle(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);
    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Take(8), value);
    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));

    /// <summary>Ticks in the low 62 bits, the kind (1 = UTC, 2 = local) in the top two.</summary>
    public void WriteDateTime(DateTime value)
    {
        long kind = value.Kind switch { DateTimeKind.Local => LocalKindBits, DateTimeKind.Utc => UtcKindBits, _ => 0 };
        WriteInt64(value.Ticks | kind);
    }

    /// <summary>UTF-8 bytes behind their count as a 7-bit variable-length integer.</summary>
    public void WriteLengthPrefixedString(string value)
    {
        // Encoded once, behind room for the longest count; the bytes move down when the count is shorter.
        const int MaxPrefix = 5;
        int start = length;
        var room = Take(MaxPrefix + Encoding.UTF8.GetMaxByteCount(value.Length));
        int count = Encoding.UTF8.GetBytes(value, room[MaxPrefix..]);
        int prefix = 1;
        for (uint n = (uint)count; n >= 0x80; n >>= 7) prefix++;
        if (prefix < MaxPrefix) room.Slice(MaxPrefix, count).CopyTo(room[prefix..]);
        int at = 0;
        uint rest = (uint)count;
        for (; rest >= 0x80; rest >>= 7) room[at++] = (byte)(rest | 0x80);
        room[at] = (byte)rest;
        length = start + prefix + count;
    }

    public void WriteHeader(int rootId)
    {
        WriteByte((byte)RecordType.SerializedStreamHeader);
        WriteInt32(rootId);
        WriteInt32(-1); // header id
        WriteInt32(1);  // major version
        WriteInt32(0);  // minor version
    }

    public void WriteLibrary(int libraryId, string name)
    {
        WriteByte((byte)RecordType.BinaryLibrary);
        WriteInt32(libraryId);
        WriteLengthPrefixedString(name);
    }

    /// <summary>
    /// The part of a class record that follows its object id: class name, member names, member types
    /// and library. Built once per class and replayed for every record of it.
    /// </summary>
    public static byte[] ClassMetadata(string className, IReadOnlyList<(string Name, MemberType Type)> members, int libraryId)
    {
        var w = new NrbfWriter(256);
        w.WriteLengthPrefixedString(className);
        w.WriteInt32(members.Count);
        foreach (var (name, _) in members) w.WriteLengthPrefixedString(name);
        foreach (var (_, type) in members) w.WriteByte((byte)type.Binary);
        foreach (var (_, type) in members)
        {
            switch (type.Binary)
            {
                case BinaryType.Primitive:
                case BinaryType.PrimitiveArray:
                    w.WriteByte((byte)type.Primitive);
                    break;
                case BinaryType.SystemClass:
                    w.WriteLengthPrefixedString(type.ClassName!);
                    break;
                case BinaryType.Class:
                    w.WriteLengthPrefixedString(type.ClassName!);
                    w.WriteInt32(type.LibraryId);
                    break;
            }
        }
        w.WriteInt32(libraryId);
        return w.Written.ToArray();
    }

    /// <summary>Starts a class record; the member values follow in member order.</summary>
    public void WriteClassWithMembersAndTypes(int objectId, byte[] metadata)
    {
        WriteByte((byte)RecordType.ClassWithMembersAndTypes);
        WriteInt32(objectId);
        WriteBytes(metadata);
    }

    /// <summary>Starts a class record that reuses the metadata of an earlier record of the same class.</summary>
    public void WriteClassWithId(int objectId, int metadataId)
    {
        WriteByte((byte)RecordType.ClassWithId);
        WriteInt32(objectId);
        WriteInt32(metadataId);
    }

    public void WriteString(int objectId, string value)
    {
        WriteByte((byte)RecordType.BinaryObjectString);
        WriteInt32(objectId);
        WriteLengthPrefixedString(value);
    }

    public void WriteMemberReference(int objectId)
    {
        WriteByte((byte)RecordType.MemberReference);
        WriteInt32(objectId);
    }

    public void WriteNull() => WriteByte((byte)RecordType.ObjectNull);

    public void WriteMessageEnd() => WriteByte((byte)RecordType.MessageEnd);

    public void WriteByteArray(int objectId, ReadOnlySpan<byte> values)
    {
        WritePrimitiveArrayHead(objectId, values.Length, PrimitiveType.Byte);
        WriteBytes(values);
    }

    public void WriteInt32Array(int objectId, ReadOnlySpan<int> values)
    {
        WritePrimitiveArrayHead(objectId, values.Length, PrimitiveType.Int32);
        var span = Take(values.Length * 4);
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteInt32LittleEndian(span.Slice(i * 4, 4), values[i]);
    }

    /// <summary>
    /// Starts a single-dimension array of a class of a library; the elements follow as member
    /// references, inline records or nulls.
    /// </summary>
    public void WriteClassArray(int objectId, int count, string className, int libraryId)
    {
        WriteByte((byte)RecordType.BinaryArray);
        WriteInt32(objectId);
        WriteByte(0); // single-dimension, zero-based
        WriteInt32(1); // rank
        WriteInt32(count);
        WriteByte((byte)BinaryType.Class);
        WriteLengthPrefixedString(className);
        WriteInt32(libraryId);
    }

    void WritePrimitiveArrayHead(int objectId, int count, PrimitiveType type)
    {
        WriteByte((byte)RecordType.ArraySinglePrimitive);
        WriteInt32(objectId);
        WriteInt32(count);
        WriteByte((byte)type);
    }

    Span<byte> Take(int count)
    {
        if (length + count > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + count));
        var span = buffer.AsSpan(length, count);
        length += count;
        return span;
    }
}
