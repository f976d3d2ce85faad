namespace Zenqua.Persistence;

public sealed partial class Persistent
{
    /// <summary>
    /// Equal for saving: every scalar, every array element-wise, the news records and the messages
    /// pairwise (a message's arrival date does not count).
    /// </summary>
    internal static bool Same(Persistent a, Persistent b)
    {
        foreach (var m in SaveLayout.Root)
        {
            bool same = m.Kind switch
            {
                SaveMemberKind.Boolean => m.Boolean(a) == m.Boolean(b),
                SaveMemberKind.Int32 => m.Int32(a) == m.Int32(b),
                SaveMemberKind.UInt32 => m.UInt32(a) == m.UInt32(b),
                // Equals, not ==: a NaN equals itself, so it does not force a write every time.
                SaveMemberKind.Single => m.Single(a).Equals(m.Single(b)),
                SaveMemberKind.Double => m.Double(a).Equals(m.Double(b)),
                SaveMemberKind.DateTime => SameDate(m.DateTime(a), m.DateTime(b)),
                SaveMemberKind.Text => string.Equals(m.Text(a), m.Text(b), StringComparison.Ordinal),
                SaveMemberKind.LangId => m.LangId(a) == m.LangId(b),
                SaveMemberKind.Bytes => SameArrays(m.Bytes(a), m.Bytes(b)),
                SaveMemberKind.Ints => SameArrays(m.Ints(a), m.Ints(b)),
                SaveMemberKind.News => SameNews(m.News(a), m.News(b)),
                _ => SameMessages(m.Messages(a), m.Messages(b)),
            };
            if (!same) return false;
        }
        return true;
    }

    /// <summary>A deep copy: arrays cloned, news records cloned, a message array of its own with cloned slots.</summary>
    internal static Persistent Clone(Persistent source)
    {
        var copy = Blank();
        foreach (var m in SaveLayout.Root)
        {
            switch (m.Kind)
            {
                case SaveMemberKind.Boolean: m.Boolean(copy) = m.Boolean(source); break;
                case SaveMemberKind.Int32: m.Int32(copy) = m.Int32(source); break;
                case SaveMemberKind.UInt32: m.UInt32(copy) = m.UInt32(source); break;
                case SaveMemberKind.Single: m.Single(copy) = m.Single(source); break;
                case SaveMemberKind.Double: m.Double(copy) = m.Double(source); break;
                case SaveMemberKind.DateTime: m.DateTime(copy) = m.DateTime(source); break;
                case SaveMemberKind.Text: m.Text(copy) = m.Text(source); break;
                case SaveMemberKind.LangId: m.LangId(copy) = m.LangId(source); break;
                case SaveMemberKind.Bytes: m.Bytes(copy) = (byte[])m.Bytes(source)?.Clone()!; break;
                case SaveMemberKind.Ints: m.Ints(copy) = (int[])m.Ints(source)?.Clone()!; break;
                case SaveMemberKind.News: m.News(copy) = m.News(source)?.Clone()!; break;
                case SaveMemberKind.Messages: m.Messages(copy) = CloneMessages(m.Messages(source))!; break;
            }
        }
        return copy;
    }

    /// <summary>
    /// Gives a record everything the game relies on: missing bitsets, news records, messages and
    /// seeds are created empty (seeds zero, no thanks message); arrays shorter than the game indexes
    /// are padded; values no screen can show are brought back into range.
    /// </summary>
    internal static void Repair(Persistent p)
    {
        p.reservedText ??= "";
        if (p.lang < 0 || p.lang >= LangID.COUNT) p.lang = Editions.Recommended();
        p.EasyLevelMasks = AtLeast(p.EasyLevelMasks, MaskBytes);
        p.HardLevelMasks = AtLeast(p.HardLevelMasks, MaskBytes);
        p.HardcoreLevelMasks = AtLeast(p.HardcoreLevelMasks, MaskBytes);
        p.DailyLevelMasks = AtLeast(p.DailyLevelMasks, DailyMaskBytes);
        foreach (var m in SaveLayout.Root)
        {
            if (m.Kind != SaveMemberKind.News) continue;
            ref var news = ref m.News(p);
            news ??= new News();
            news.AllocIfNull();
            news.Masks = AtLeast(news.Masks, NewsMaskBytes);
            news.Hashes = AtLeast(news.Hashes, NewsHashes);
            if (news.HashesPos < 0 || news.HashesPos >= NewsHashes) news.HashesPos = 0;
        }
        p.messages = AtLeast(p.messages, MessageSlots);
        for (int i = 0; i < p.messages.Length; i++)
        {
            var message = p.messages[i] ??= new Message();
            message.text ??= "";
            message.from ??= "";
        }
        p.messagesHistory = AtLeast(p.messagesHistory, HistoryBytes);
        p.dailyLevels = AtLeast(p.dailyLevels, DailyLevels);
        p.newsLevels = AtLeast(p.newsLevels, NewsLevels * NewsCategories);
    }

    /// <summary>The array itself when long enough, else a copy padded with defaults; never shortened.</summary>
    static T[] AtLeast<T>(T[]? array, int length)
    {
        if (array == null) return new T[length];
        if (array.Length >= length) return array;
        var grown = new T[length];
        array.CopyTo(grown, 0);
        return grown;
    }

    static Message[]? CloneMessages(Message[]? messages)
    {
        if (messages == null) return null;
        var copy = new Message[messages.Length];
        for (int i = 0; i < messages.Length; i++) copy[i] = messages[i]?.Clone()!;
        return copy;
    }

    /// <summary>The full 64-bit value: ticks and kind.</summary>
    static bool SameDate(DateTime a, DateTime b) => a.Ticks == b.Ticks && a.Kind == b.Kind;

    static bool SameNews(News? a, News? b) => a == null || b == null ? a == b : a.Equal(b);

    static bool SameMessages(Message[]? a, Message[]? b)
    {
        if (a == null || b == null) return a == b;
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i] == null || b[i] == null)
            {
                if (a[i] != b[i]) return false;
            }
            else if (!a[i].Equal(b[i]))
            {
                return false;
            }
        }
        return true;
    }
}
