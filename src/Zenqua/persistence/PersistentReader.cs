using System.Formats.Nrbf;
using System.Runtime.Serialization;

namespace Zenqua.Persistence;

/// <summary>
/// Reads a save record back from an MS-NRBF payload with the framework's safe decoder, then maps the
/// decoded records onto a blank record member by member. Members the payload lacks keep their
/// defaults (the repair step fills what the game needs); a member of the wrong type, a record of an
/// unexpected class or a root of another type rejects the whole payload.
/// </summary>
static class PersistentReader
{
    /// <summary>No array the game saves comes near this; a larger claim is a damaged file.</summary>
    const int MaxArrayLength = 1 << 16;

    /// <summary>Decodes a plain payload; throws on anything that is not a whole save record.</summary>
    public static Persistent Read(byte[] buffer, int offset, int count)
    {
        using var stream = new MemoryStream(buffer, offset, count, writable: false);
        SerializationRecord root = NrbfDecoder.Decode(stream, leaveOpen: true);
        if (stream.Position != stream.Length) throw new SerializationException("Bytes after the end of the record");
        var record = Persistent.Blank();
        ReadMembers(Expect(root, SaveLayout.PersistentType), record, SaveLayout.Root);
        return record;
    }

    static void ReadMembers<T>(ClassRecord source, T owner, SaveMember<T>[] members) where T : class
    {
        foreach (var m in members)
        {
            if (!source.HasMember(m.Name)) continue;
            string name = m.Name;
            switch (m.Kind)
            {
                case SaveMemberKind.Boolean: m.Boolean(owner) = source.GetBoolean(name); break;
                case SaveMemberKind.Int32: m.Int32(owner) = source.GetInt32(name); break;
                case SaveMemberKind.UInt32: m.UInt32(owner) = source.GetUInt32(name); break;
                case SaveMemberKind.Single: m.Single(owner) = source.GetSingle(name); break;
                case SaveMemberKind.Double: m.Double(owner) = source.GetDouble(name); break;
                case SaveMemberKind.DateTime: m.DateTime(owner) = source.GetDateTime(name); break;
                case SaveMemberKind.Text: m.Text(owner) = source.GetString(name) ?? ""; break;
                case SaveMemberKind.LangId: m.LangId(owner) = ReadLangId(source.GetRawValue(name)); break;
                case SaveMemberKind.Bytes: m.Bytes(owner) = ReadPrimitives<byte>(source.GetArrayRecord(name))!; break;
                case SaveMemberKind.Ints: m.Ints(owner) = ReadPrimitives<int>(source.GetArrayRecord(name))!; break;
                case SaveMemberKind.News: m.News(owner) = ReadNews(source.GetClassRecord(name))!; break;
                case SaveMemberKind.Messages: m.Messages(owner) = ReadMessages(source.GetArrayRecord(name))!; break;
            }
        }
    }

    /// <summary>Our own files hold the enumeration's record; a bare integer is accepted too.</summary>
    static LangID ReadLangId(object? raw) => raw switch
    {
        ClassRecord c when c.TypeName.FullName == SaveLayout.LangIdType => (LangID)c.GetInt32(SaveLayout.EnumValueMember),
        int value => (LangID)value,
        null => default,
        _ => throw new SerializationException("lang is not an edition"),
    };

    /// <summary>A copy, so that two members pointing at one array never share it in memory.</summary>
    static TItem[]? ReadPrimitives<TItem>(ArrayRecord? array) where TItem : unmanaged
    {
        if (array == null) return null;
        if (array is not SZArrayRecord<TItem> items || items.Length > MaxArrayLength)
            throw new SerializationException("Unexpected array");
        return (TItem[])items.GetArray().Clone();
    }

    static Persistent.News? ReadNews(ClassRecord? source)
    {
        if (source == null) return null;
        var news = new Persistent.News();
        ReadMembers(Expect(source, SaveLayout.NewsType), news, SaveLayout.News);
        return news;
    }

    static Persistent.Message[]? ReadMessages(ArrayRecord? array)
    {
        if (array == null) return null;
        if (array is not SZArrayRecord<SerializationRecord> slots || slots.Length > MaxArrayLength)
            throw new SerializationException("Unexpected message array");
        var records = slots.GetArray(allowNulls: true);
        var messages = new Persistent.Message[records.Length];
        for (int i = 0; i < records.Length; i++)
        {
            // An empty slot is repaired later; anything else must be a message.
            if (records[i] == null) continue;
            var message = new Persistent.Message();
            ReadMembers(Expect(records[i]!, SaveLayout.MessageType), message, SaveLayout.Message);
            messages[i] = message;
        }
        return messages;
    }

    static ClassRecord Expect(SerializationRecord record, string typeName) =>
        record is ClassRecord c && c.TypeName.FullName == typeName
            ? c
            : throw new SerializationException("Expected " + typeName);
}
