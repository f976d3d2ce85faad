/*
 * Maps each saved member's file name to a ref accessor, so one table entry serves both to read and
 * to write the field. PersistentSerializer walks the tables to build class metadata and then the
 * values, PersistentReader looks the same names up in a decoded record, and Persistent's Same,
 * Clone and Repair walk the root table. News records and messages have tables of their own,
 * reached through the root entries that hold them. The tables keep no record state; the record is
 * passed to the accessor on each call.
 */
using M = Zenqua.Persistence.SaveMember<Zenqua.Persistence.Persistent.Message>;
using N = Zenqua.Persistence.SaveMember<Zenqua.Persistence.Persistent.News>;
using P = Zenqua.Persistence.SaveMember<Zenqua.Persistence.Persistent>;

namespace Zenqua.Persistence;

/// <summary>
/// The shape of the save file's object graph: type names, the library they belong to, and the members
/// of each record in file order. The order is the file format; never reorder, only append.
/// </summary>
static class SaveLayout
{
    /// <summary>
    /// Written once under library id 2, which the class metadata then refers to; the reader
    /// compares type names only, not this string.
    /// </summary>
    public const string LibraryName = "Zenqua, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    /// <summary>
    /// A name in the file, independent of the C# type name. The reader compares it exactly, so
    /// changing it makes existing saves throw.
    /// </summary>
    public const string PersistentType = "Main+Persistent";
    /// <summary>
    /// Used for the root's member types and checked on each news record that is not null.
    /// </summary>
    public const string NewsType = "Main+Persistent+News";
    /// <summary>
    /// Names the element type of the messages array; the serializer appends [] to it for the type
    /// of the root member.
    /// </summary>
    public const string MessageType = "Main+Persistent+Message";
    /// <summary>
    /// The enumeration is stored as a class record holding one Int32. The reader casts that number
    /// unchecked, and Repair replaces a value outside the known editions.
    /// </summary>
    public const string LangIdType = "Localization+LangID";
    /// <summary>The single member of an enumeration's record.</summary>
    public const string EnumValueMember = "value__";

    /// <summary>
    /// A field left out here is not saved, cloned or compared, so a change to it alone looks like
    /// no change. Metadata and values are written from this same order, and ids follow it: with
    /// nothing null, reservedText gets 3, lang 4, EasyLevelMasks 5 and newsLevels 20. Entries that
    /// index an array work on a blank record because field initializers allocate those arrays, and
    /// their indexes must agree with NewsCategory. A name missing from a payload keeps its
    /// initializer, such as 120 for timerLevel.
    /// </summary>
    public static readonly P[] Root =
    [
        P.Of("muteVolume", p => ref p.muteVolume),
        P.Of("batterySafeMode", p => ref p.batterySafeMode),
        P.Of("noColor", p => ref p.noColor),
        P.Of("filter", p => ref p.filter),
        P.Of("adsBit", p => ref p.adsBit),
        P.Of("firstTime", p => ref p.firstTime),
        P.Of("tutorialDone", p => ref p.tutorialDone),
        P.Of("dailyLevelTried", p => ref p.dailyLevelTried),
        P.Of("newsLevelTried", p => ref p.newsLevelTried),
        P.Of("heartLevelTried", p => ref p.heartLevelTried),
        P.Of("levels500Tried", p => ref p.levels500Tried),
        P.Of("quickLevelsTried", p => ref p.quickLevelsTried),
        P.Of("hintTried", p => ref p.hintTried),
        P.Of("creditViewed", p => ref p.creditViewed),
        P.Of("messageViewRequested", p => ref p.messageViewRequested),
        P.Of("messageSoundsPlayed", p => ref p.messageSoundsPlayed),
        P.Of("firstStats", p => ref p.firstStats),
        P.Of("worldNewsCompleted", p => ref p.NewsCompleted[0]),
        P.Of("localNewsCompleted", p => ref p.NewsCompleted[1]),
        P.Of("businessNewsCompleted", p => ref p.NewsCompleted[2]),
        P.Of("technologyNewsCompleted", p => ref p.NewsCompleted[3]),
        P.Of("entertainmentNewsCompleted", p => ref p.NewsCompleted[4]),
        P.Of("sportsNewsCompleted", p => ref p.NewsCompleted[5]),
        P.Of("scienceNewsCompleted", p => ref p.NewsCompleted[6]),
        P.Of("healthNewsCompleted", p => ref p.NewsCompleted[7]),
        P.Of("langSelected", p => ref p.langSelected),
        P.Of("reservedText", p => ref p.reservedText),
        P.Of("lang", p => ref p.lang),
        P.Of("highScore", p => ref p.highScore),
        P.Of("uuid", p => ref p.uuid),
        P.Of("reservedInt", p => ref p.reservedInt),
        P.Of("timerLevel", p => ref p.timerLevel),
        P.Of("lastPlayDate", p => ref p.lastPlayDate),
        P.Of("rewardCompleteDate", p => ref p.rewardCompleteDate),
        P.Of("lastVideoPlayed", p => ref p.lastVideoPlayed),
        P.Of("lastMessageDate", p => ref p.lastMessageDate),
        P.Of("TotalTimePlayedInSeconds", p => ref p.TotalTimePlayedInSeconds),
        P.Of("NbrHints", p => ref p.NbrHints),
        P.Of("AccumulatedHints", p => ref p.AccumulatedHints),
        P.Of("NbrDailyCompleted", p => ref p.NbrDailyCompleted),
        P.Of("NoAds", p => ref p.NoAds),
        P.Of("BackgroundColorIndex", p => ref p.BackgroundColorIndex),
        P.Of("NbrZenquaCompleted", p => ref p.NbrZenquaCompleted),
        P.Of("NbrMessageCompleted", p => ref p.NbrMessageCompleted),
        P.Of("CornerSum0", p => ref p.CornerSums[0]),
        P.Of("CornerSum1", p => ref p.CornerSums[1]),
        P.Of("CornerSum2", p => ref p.CornerSums[2]),
        P.Of("CornerSum3", p => ref p.CornerSums[3]),
        P.Of("CornerSum4", p => ref p.CornerSums[4]),
        P.Of("CornerSum5", p => ref p.CornerSums[5]),
        P.Of("CornerSum6", p => ref p.CornerSums[6]),
        P.Of("CornerSum7", p => ref p.CornerSums[7]),
        P.Of("CornerSum8", p => ref p.CornerSums[8]),
        P.Of("CornerSum9", p => ref p.CornerSums[9]),
        P.Of("CornerSum10", p => ref p.CornerSums[10]),
        P.Of("CornerSum11", p => ref p.CornerSums[11]),
        P.Of("CornerSum12", p => ref p.CornerSums[12]),
        P.Of("CornerSum13", p => ref p.CornerSums[13]),
        P.Of("CornerSum14", p => ref p.CornerSums[14]),
        P.Of("CornerSum15", p => ref p.CornerSums[15]),
        P.Of("CornerSum16", p => ref p.CornerSums[16]),
        P.Of("CornerSum17", p => ref p.CornerSums[17]),
        P.Of("CornerSum18", p => ref p.CornerSums[18]),
        P.Of("CornerSum19", p => ref p.CornerSums[19]),
        P.Of("CornerSum20", p => ref p.CornerSums[20]),
        P.Of("CornerSum21", p => ref p.CornerSums[21]),
        P.Of("EasyLevelMasks", p => ref p.EasyLevelMasks),
        P.Of("HardLevelMasks", p => ref p.HardLevelMasks),
        P.Of("HardcoreLevelMasks", p => ref p.HardcoreLevelMasks),
        P.Of("DailyLevelMasks", p => ref p.DailyLevelMasks),
        P.Of("WorldNews", p => ref p.NewsRecords[0]),
        P.Of("LocalNews", p => ref p.NewsRecords[1]),
        P.Of("BusinessNews", p => ref p.NewsRecords[2]),
        P.Of("TechnologyNews", p => ref p.NewsRecords[3]),
        P.Of("EntertainmentNews", p => ref p.NewsRecords[4]),
        P.Of("SportsNews", p => ref p.NewsRecords[5]),
        P.Of("ScienceNews", p => ref p.NewsRecords[6]),
        P.Of("HealthNews", p => ref p.NewsRecords[7]),
        P.Of("messages", p => ref p.messages),
        P.Of("messagesHistory", p => ref p.messagesHistory),
        P.Of("dailyLevels", p => ref p.dailyLevels),
        P.Of("newsLevels", p => ref p.newsLevels),
    ];

    /// <summary>
    /// The first news record written carries metadata built from this table and later ones refer
    /// back to it. Same and Clone use the record's own Equal and Clone instead, so a new member
    /// must be handled there too.
    /// </summary>
    public static readonly N[] News =
    [
        N.Of("Masks", n => ref n.Masks),
        N.Of("Hashes", n => ref n.Hashes),
        N.Of("HashesPos", n => ref n.HashesPos),
    ];

    /// <summary>
    /// A null text or from is written as null and read back as an empty string. Here too, comparing
    /// and copying go through Message's own methods, not this table.
    /// </summary>
    public static readonly M[] Message =
    [
        M.Of("level", m => ref m.level),
        M.Of("xLevel", m => ref m.xLevel),
        M.Of("text", m => ref m.text),
        M.Of("from", m => ref m.from),
        M.Of("completed", m => ref m.completed),
        M.Of("thanksLevel", m => ref m.thanksLevel),
        M.Of("date", m => ref m.date),
    ];
}
