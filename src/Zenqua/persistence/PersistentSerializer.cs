using static Zenqua.Persistence.NrbfWriter;

namespace Zenqua.Persistence;

/// <summary>
/// Writes a save record as an MS-NRBF object graph: the root class record with every member in file
/// order, then the arrays, news records and messages it refers to, breadth first, as the format's
/// usual writers lay them out. Ids: 1 is the root, 2 the game's library, then in order of reference.
/// </summary>
sealed class PersistentSerializer
{
    const int RootId = 1;
    const int LibraryId = 2;

    static readonly byte[] RootMetadata = Metadata(SaveLayout.PersistentType, SaveLayout.Root);
    static readonly byte[] NewsMetadata = Metadata(SaveLayout.NewsType, SaveLayout.News);
    static readonly byte[] MessageMetadata = Metadata(SaveLayout.MessageType, SaveLayout.Message);
    static readonly byte[] LangIdMetadata = NrbfWriter.ClassMetadata(
        SaveLayout.LangIdType, [(SaveLayout.EnumValueMember, MemberType.Of(PrimitiveType.Int32))], LibraryId);

    readonly Queue<(int Id, object Value)> pending = new();
    int nextId;
    int newsMetadataId;
    int messageMetadataId;

    /// <summary>The buffer the record is written into; reused by every call.</summary>
    public NrbfWriter Writer { get; } = new();

    /// <summary>Clears the buffer, leaves <paramref name="headerRoom"/> zero bytes and appends the record.</summary>
    public void Serialize(Persistent record, int headerRoom)
    {
        var w = Writer;
        w.Clear();
        w.Skip(headerRoom);
        pending.Clear();
        nextId = LibraryId + 1;
        newsMetadataId = 0;
        messageMetadataId = 0;

        w.WriteHeader(RootId);
        w.WriteLibrary(LibraryId, SaveLayout.LibraryName);
        w.WriteClassWithMembersAndTypes(RootId, RootMetadata);
        WriteMembers(record, SaveLayout.Root);

        while (pending.TryDequeue(out var item))
        {
            switch (item.Value)
            {
                case byte[] bytes:
                    w.WriteByteArray(item.Id, bytes);
                    break;
                case int[] ints:
                    w.WriteInt32Array(item.Id, ints);
                    break;
                case Persistent.News news:
                    StartRecord(item.Id, ref newsMetadataId, NewsMetadata);
                    WriteMembers(news, SaveLayout.News);
                    break;
                case Persistent.Message message:
                    StartRecord(item.Id, ref messageMetadataId, MessageMetadata);
                    WriteMembers(message, SaveLayout.Message);
                    break;
                case Persistent.Message[] messages:
                    w.WriteClassArray(item.Id, messages.Length, SaveLayout.MessageType, LibraryId);
                    foreach (var message in messages) Reference(message);
                    break;
            }
        }
        w.WriteMessageEnd();
    }

    /// <summary>The first record of a class carries its metadata; later ones point back to it.</summary>
    void StartRecord(int id, ref int metadataId, byte[] metadata)
    {
        if (metadataId == 0)
        {
            Writer.WriteClassWithMembersAndTypes(id, metadata);
            metadataId = id;
        }
        else
        {
            Writer.WriteClassWithId(id, metadataId);
        }
    }

    void WriteMembers<T>(T owner, SaveMember<T>[] members) where T : class
    {
        var w = Writer;
        foreach (var m in members)
        {
            switch (m.Kind)
            {
                case SaveMemberKind.Boolean: w.WriteBoolean(m.Boolean(owner)); break;
                case SaveMemberKind.Int32: w.WriteInt32(m.Int32(owner)); break;
                case SaveMemberKind.UInt32: w.WriteUInt32(m.UInt32(owner)); break;
                case SaveMemberKind.Single: w.WriteSingle(m.Single(owner)); break;
                case SaveMemberKind.Double: w.WriteDouble(m.Double(owner)); break;
                case SaveMemberKind.DateTime: w.WriteDateTime(m.DateTime(owner)); break;
                case SaveMemberKind.Text:
                    string? text = m.Text(owner);
                    if (text == null) w.WriteNull();
                    else w.WriteString(nextId++, text);
                    break;
                case SaveMemberKind.LangId:
                    // An enumeration is a boxed value written in place: a record with its one integer.
                    w.WriteClassWithMembersAndTypes(nextId++, LangIdMetadata);
                    w.WriteInt32((int)m.LangId(owner));
                    break;
                case SaveMemberKind.Bytes: Reference(m.Bytes(owner)); break;
                case SaveMemberKind.Ints: Reference(m.Ints(owner)); break;
                case SaveMemberKind.News: Reference(m.News(owner)); break;
                case SaveMemberKind.Messages: Reference(m.Messages(owner)); break;
            }
        }
    }

    void Reference(object? value)
    {
        if (value == null)
        {
            Writer.WriteNull();
            return;
        }
        int id = nextId++;
        Writer.WriteMemberReference(id);
        pending.Enqueue((id, value));
    }

    static byte[] Metadata<T>(string className, SaveMember<T>[] members) where T : class =>
        NrbfWriter.ClassMetadata(className, members.Select(m => (m.Name, TypeOf(m.Kind))).ToArray(), LibraryId);

    static MemberType TypeOf(SaveMemberKind kind) => kind switch
    {
        SaveMemberKind.Boolean => MemberType.Of(PrimitiveType.Boolean),
        SaveMemberKind.Int32 => MemberType.Of(PrimitiveType.Int32),
        SaveMemberKind.UInt32 => MemberType.Of(PrimitiveType.UInt32),
        SaveMemberKind.Single => MemberType.Of(PrimitiveType.Single),
        SaveMemberKind.Double => MemberType.Of(PrimitiveType.Double),
        SaveMemberKind.DateTime => MemberType.Of(PrimitiveType.DateTime),
        SaveMemberKind.Text => MemberType.String,
        SaveMemberKind.LangId => MemberType.Class(SaveLayout.LangIdType, LibraryId),
        SaveMemberKind.Bytes => MemberType.ArrayOf(PrimitiveType.Byte),
        SaveMemberKind.Ints => MemberType.ArrayOf(PrimitiveType.Int32),
        SaveMemberKind.News => MemberType.Class(SaveLayout.NewsType, LibraryId),
        // An array of one of our classes is described as a class whose name ends in [].
        _ => MemberType.Class(SaveLayout.MessageType + "[]", LibraryId),
    };
}
