using Zenqua.App;
using Zenqua.Core;
using Zenqua.Messages;
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.Persistence;

/// <summary>
/// The save record. Members are in serialization order, which is part of the file format; every
/// subsystem reads and writes <see cref="Data"/> in place.
/// </summary>
public sealed partial class Persistent
{
    /// <summary>The colour index of a fresh record: the drifting colours.</summary>
    public const int DefaultBackgroundColor = -2;
    /// <summary>The value of <see cref="NoAds"/> while interstitials are still shown.</summary>
    public const int AdsValue = 2773;

    public bool muteVolume;
    public bool batterySafeMode;
    public bool noColor;
    public bool filter;
    public bool adsBit;
    public bool firstTime;
    public bool tutorialDone;
    public bool dailyLevelTried;
    public bool newsLevelTried;
    public bool heartLevelTried;
    public bool levels500Tried;
    public bool quickLevelsTried;
    public bool hintTried;
    public bool creditViewed;
    public bool messageViewRequested;
    public bool messageSoundsPlayed;
    public bool firstStats;
    public bool worldNewsCompleted;
    public bool localNewsCompleted;
    public bool businessNewsCompleted;
    public bool technologyNewsCompleted;
    public bool entertainmentNewsCompleted;
    public bool sportsNewsCompleted;
    public bool scienceNewsCompleted;
    public bool healthNewsCompleted;
    public bool langSelected;
    /// <summary>Reserved text, carried unchanged.</summary>
    public string reservedText = "";
    public Localization.LangID lang;
    public int highScore;
    public uint uuid;
    /// <summary>Reserved integer, carried unchanged.</summary>
    public int reservedInt;
    public float timerLevel = 120f;
    public DateTime lastPlayDate;
    public DateTime rewardCompleteDate;
    public DateTime lastVideoPlayed;
    public DateTime lastMessageDate;
    public double TotalTimePlayedInSeconds;
    public int NbrHints;
    public int AccumulatedHints;
    public int NbrDailyCompleted;
    public int NoAds = AdsValue;
    public int BackgroundColorIndex = DefaultBackgroundColor;
    public int NbrZenquaCompleted;
    public int NbrMessageCompleted;
    public int CornerSum0, CornerSum1, CornerSum2, CornerSum3, CornerSum4, CornerSum5, CornerSum6, CornerSum7;
    public int CornerSum8, CornerSum9, CornerSum10, CornerSum11, CornerSum12, CornerSum13, CornerSum14, CornerSum15;
    public int CornerSum16, CornerSum17, CornerSum18, CornerSum19, CornerSum20, CornerSum21;
    public byte[] EasyLevelMasks = null!;
    public byte[] HardLevelMasks = null!;
    public byte[] HardcoreLevelMasks = null!;
    public byte[] DailyLevelMasks = null!;
    public News WorldNews = null!;
    public News LocalNews = null!;
    public News BusinessNews = null!;
    public News TechnologyNews = null!;
    public News EntertainmentNews = null!;
    public News SportsNews = null!;
    public News ScienceNews = null!;
    public News HealthNews = null!;
    public Message[] messages = null!;
    public byte[] messagesHistory = null!;
    public int[] dailyLevels = null!;
    public int[] newsLevels = null!;

    public const int MaskBytes = (Logic.NbrCustomLevels + 7) / 8;
    public const int DailyMaskBytes = (Logic.NbrDailyLevels + 7) / 8;
    public const int MessageSlots = 256;

    /// <summary>A record for a run with no save: every member at its new value.</summary>
    public Persistent() : this(blank: false) { }

    Persistent(bool blank)
    {
        if (blank) return;
        var now = Environment.Now;
        lang = Localization.GetRecommendedLanguage();
        uuid = HashTime(now);
        lastPlayDate = now.AddHours(Logic.DailyLevelsHoursRefresh);
        rewardCompleteDate = now;
        lastVideoPlayed = now;
        lastMessageDate = now;
        EasyLevelMasks = new byte[MaskBytes];
        HardLevelMasks = new byte[MaskBytes];
        HardcoreLevelMasks = new byte[MaskBytes];
        DailyLevelMasks = new byte[DailyMaskBytes];
        WorldNews = News.New(); LocalNews = News.New(); BusinessNews = News.New(); TechnologyNews = News.New();
        EntertainmentNews = News.New(); SportsNews = News.New(); ScienceNews = News.New(); HealthNews = News.New();
        messages = new Message[MessageSlots];
        for (int i = 0; i < messages.Length; i++) messages[i] = new Message();
        messages[0].SetThanksLevel();
        messagesHistory = new byte[(Quotes.Size + 7) / 8];
        dailyLevels = new int[Logic.NbrDailyLevels];
        for (int i = 0; i < dailyLevels.Length; i++) dailyLevels[i] = RandomSeed(Environment.Random);
        newsLevels = new int[Logic.NbrNewsLevels * (int)Main.News.Count];
        for (int i = 0; i < newsLevels.Length; i++) newsLevels[i] = RandomSeed(Environment.Random);
    }

    /// <summary>A record with every member at its default, nothing allocated: the starting point of a read.</summary>
    internal static Persistent Blank() => new(blank: true);

    /// <summary>Four byte draws 0..254, least significant first.</summary>
    public static int RandomSeed(IRandomSource random)
    {
        int b0 = random.Range(0, 255), b1 = random.Range(0, 255), b2 = random.Range(0, 255), b3 = random.Range(0, 255);
        return b0 | b1 << 8 | b2 << 16 | b3 << 24;
    }

    /// <summary>Low 32 bits of the 62-bit tick count XOR its high 30 bits.</summary>
    public static uint HashTime(DateTime time)
    {
        ulong ticks = (ulong)time.Ticks & 0x3FFF_FFFF_FFFF_FFFFUL;
        return (uint)(ticks & 0xFFFF_FFFF) ^ (uint)(ticks >> 32);
    }

    /// <summary>The 22 per-corner-sum counters by sum.</summary>
    public ref int CornerSum(int sum)
    {
        switch (sum)
        {
            case 0: return ref CornerSum0; case 1: return ref CornerSum1; case 2: return ref CornerSum2;
            case 3: return ref CornerSum3; case 4: return ref CornerSum4; case 5: return ref CornerSum5;
            case 6: return ref CornerSum6; case 7: return ref CornerSum7; case 8: return ref CornerSum8;
            case 9: return ref CornerSum9; case 10: return ref CornerSum10; case 11: return ref CornerSum11;
            case 12: return ref CornerSum12; case 13: return ref CornerSum13; case 14: return ref CornerSum14;
            case 15: return ref CornerSum15; case 16: return ref CornerSum16; case 17: return ref CornerSum17;
            case 18: return ref CornerSum18; case 19: return ref CornerSum19; case 20: return ref CornerSum20;
            default: return ref CornerSum21;
        }
    }

    /// <summary>The news record of a category, in <see cref="Main.News"/> order.</summary>
    public News GetNews(Main.News category) => category switch
    {
        Main.News.World => WorldNews,
        Main.News.Local => LocalNews,
        Main.News.Business => BusinessNews,
        Main.News.Technology => TechnologyNews,
        Main.News.Entertainment => EntertainmentNews,
        Main.News.Sports => SportsNews,
        Main.News.Science => ScienceNews,
        _ => HealthNews,
    };

    /// <summary>Where a new record takes its creation time and random seeds.</summary>
    public static class Environment
    {
        public static IWallClock? Clock { get; set; }
        public static IRandomSource? RandomSource { get; set; }
        /// <summary>The per-user data folder that holds the save file.</summary>
        public static IStorage Storage { get; set; } = new FolderStorage("");
        /// <summary>Where the file's troubles are logged; none before a scene exists.</summary>
        public static IDiagnostics? Diagnostics { get; set; }
        public static DateTime Now => Clock?.Now ?? new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Local);
        public static IRandomSource Random => RandomSource ??= new FallbackRandom();

        /// <summary>A fixed sequence for records built before any scene exists.</summary>
        sealed class FallbackRandom : IRandomSource
        {
            uint state = 0x2545F491;
            public int Range(int lo, int hi) => hi <= lo ? lo : lo + (int)(Next() % (uint)(hi - lo));
            public float Value() => Next() / (float)uint.MaxValue;
            uint Next() { state ^= state << 13; state ^= state >> 17; state ^= state << 5; return state; }
        }
    }
}
