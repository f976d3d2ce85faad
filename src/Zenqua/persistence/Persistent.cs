using Zenqua.Platform;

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
    /// <summary>Per <see cref="NewsCategory"/>: every headline of the feed solved (the file's worldNewsCompleted … healthNewsCompleted).</summary>
    public readonly bool[] NewsCompleted = new bool[NewsCategories];
    public bool langSelected;
    /// <summary>Reserved text, carried unchanged.</summary>
    public string reservedText = "";
    public LangID lang;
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
    /// <summary>How many solved corners had each sum 0–21 (the file's CornerSum0 … CornerSum21).</summary>
    public readonly int[] CornerSums = new int[CornerSumCount];
    public byte[] EasyLevelMasks = null!;
    public byte[] HardLevelMasks = null!;
    public byte[] HardcoreLevelMasks = null!;
    public byte[] DailyLevelMasks = null!;
    /// <summary>Per <see cref="NewsCategory"/> (the file's WorldNews … HealthNews).</summary>
    public readonly News[] NewsRecords = new News[NewsCategories];
    public Message[] messages = null!;
    public byte[] messagesHistory = null!;
    public int[] dailyLevels = null!;
    public int[] newsLevels = null!;

    // How much progress the record holds; the game's level counts are these.
    public const int CustomLevels = 500;
    public const int DailyLevels = 24;
    public const int DailyHoursRefresh = 20;
    public const int NewsLevels = 32;
    public const int NewsHashes = 64;
    public const int NewsCategories = (int)NewsCategory.Count;
    public const int CornerSumCount = 22;

    public const int MaskBytes = (CustomLevels + 7) / 8;
    public const int DailyMaskBytes = (DailyLevels + 7) / 8;
    public const int NewsMaskBytes = (NewsLevels + 7) / 8;
    public const int MessageSlots = 256;

    /// <summary>A record for a run with no save: every member at its new value.</summary>
    public Persistent() : this(blank: false) { }

    Persistent(bool blank)
    {
        if (blank) return;
        var now = Environment.Now;
        lang = Editions.Recommended();
        uuid = HashTime(now);
        lastPlayDate = now.AddHours(DailyHoursRefresh);
        rewardCompleteDate = now;
        lastVideoPlayed = now;
        lastMessageDate = now;
        EasyLevelMasks = new byte[MaskBytes];
        HardLevelMasks = new byte[MaskBytes];
        HardcoreLevelMasks = new byte[MaskBytes];
        DailyLevelMasks = new byte[DailyMaskBytes];
        for (int i = 0; i < NewsRecords.Length; i++) NewsRecords[i] = News.New();
        messages = new Message[MessageSlots];
        for (int i = 0; i < messages.Length; i++) messages[i] = new Message();
        messages[0].SetThanksLevel();
        messagesHistory = new byte[HistoryBytes];
        dailyLevels = new int[DailyLevels];
        for (int i = 0; i < dailyLevels.Length; i++) dailyLevels[i] = RandomSeed(Environment.Random);
        newsLevels = new int[NewsLevels * NewsCategories];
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

    /// <summary>The counter of a corner sum; any sum outside 0–20 counts on the last counter.</summary>
    public ref int CornerSum(int sum) => ref CornerSums[(uint)sum < CornerSumCount ? sum : CornerSumCount - 1];

    /// <summary>The news record of a category.</summary>
    public News GetNews(NewsCategory category) => NewsRecords[(int)category];

    /// <summary>One bit per quotation of the table: which ones were shown.</summary>
    static int HistoryBytes => (Environment.QuoteCount + 7) / 8;

    /// <summary>Where a new record takes its creation time and random seeds.</summary>
    public static class Environment
    {
        public static IWallClock? Clock { get => Here.clock; set => Here.clock = value; }
        public static IRandomSource? RandomSource { get => Here.randomSource; set => Here.randomSource = value; }
        /// <summary>The system language of the device the record is made on: a new record takes its edition.</summary>
        public static string? SystemLanguage { get => Here.systemLanguage; set => Here.systemLanguage = value; }
        /// <summary>The per-user data folder that holds the save file.</summary>
        public static IStorage Storage { get => Here.storage; set => Here.storage = value; }
        /// <summary>Where the file's troubles are logged; none before a scene exists.</summary>
        public static IDiagnostics? Diagnostics { get => Here.diagnostics; set => Here.diagnostics = value; }
        /// <summary>Called after a save that had something to write (the statistics report listens).</summary>
        public static Action? AfterSave { get => Here.afterSave; set => Here.afterSave = value; }
        /// <summary>Quotations in the table; the table tells when it is loaded.</summary>
        public static int QuoteCount { get => Here.quoteCount; set => Here.quoteCount = value; }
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
