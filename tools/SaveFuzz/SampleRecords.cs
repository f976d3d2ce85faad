/*
 * Builds one save record from a single Random, whose draws fill the record field by field in a
 * fixed order. The same seed and text length therefore repeat the same draws, while adding,
 * removing or reordering one shifts the values drawn after it. Text supplies the message strings
 * from the same generator, so textLength also changes what follows the first text.
 */
using System.Text;
using Zenqua.Core;
using Zenqua.Persistence;

namespace Zenqua.SaveFuzz;

/// <summary>Save records with every member set, reproducible from a seed.</summary>
public static class SampleRecords
{
    /// <summary>
    /// Text picks single chars from here, so each must be one UTF-16 unit. A surrogate pair in this
    /// string could be cut in half, which is why the emoji is appended separately.
    /// </summary>
    const string Letters = "abcdefghijklmnopqrstuvwxyz ABCDEFGHIJKLMNOPQRSTUVWXYZ 0123456789 .,;:!?'\"\\<>&éèçñüßøåæ中文日本語한국어кириллица";

    /// <summary>
    /// A fully used record: all 256 inbox slots hold messages (slot 0 the thanks message), texts of
    /// about <paramref name="textLength"/> characters with accents, other scripts and surrogate pairs.
    /// </summary>
    public static Persistent Full(int seed, int textLength = 100)
    {
        var rng = new Random(seed);
        var p = new Persistent();
        // Matches plain bool fields only, so the NewsCompleted array needs its own loop.
        foreach (var field in typeof(Persistent).GetFields().Where(f => f.FieldType == typeof(bool) && !f.IsStatic))
            field.SetValue(p, rng.Next(2) == 1);
        for (int k = 0; k < p.NewsCompleted.Length; k++) p.NewsCompleted[k] = rng.Next(2) == 1;
        p.reservedText = "reserved " + seed;
        p.lang = (LangID)rng.Next((int)LangID.COUNT);
        p.highScore = rng.Next();
        // Next() stops below int.MaxValue, so the 64-bit draw is needed to reach the upper half of
        // the uint range.
        p.uuid = (uint)rng.NextInt64(0, 1L << 32);
        p.reservedInt = seed;
        p.timerLevel = (float)(rng.NextDouble() * 120);
        var baseTime = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Local).AddSeconds(rng.Next(200_000_000));
        p.lastPlayDate = baseTime.AddHours(20);
        p.rewardCompleteDate = baseTime;
        p.lastVideoPlayed = baseTime.AddTicks(rng.Next());
        p.lastMessageDate = baseTime.AddMinutes(-rng.Next(10_000));
        p.TotalTimePlayedInSeconds = rng.NextDouble() * 1e6;
        p.NbrHints = rng.Next(100);
        p.AccumulatedHints = rng.Next(1000);
        p.NbrDailyCompleted = rng.Next(500);
        p.NoAds = rng.Next();
        p.BackgroundColorIndex = rng.Next(-2, 10);
        p.NbrZenquaCompleted = rng.Next();
        p.NbrMessageCompleted = rng.Next();
        for (int s = 0; s < 22; s++) p.CornerSum(s) = rng.Next();
        rng.NextBytes(p.EasyLevelMasks);
        rng.NextBytes(p.HardLevelMasks);
        rng.NextBytes(p.HardcoreLevelMasks);
        rng.NextBytes(p.DailyLevelMasks);
        for (var c = NewsCategory.World; c < NewsCategory.Count; c++)
        {
            var news = p.GetNews(c);
            rng.NextBytes(news.Masks);
            // Negative hashes are included; int.MaxValue itself is excluded.
            for (int i = 0; i < news.Hashes.Length; i++) news.Hashes[i] = rng.Next(int.MinValue, int.MaxValue);
            news.HashesPos = rng.Next(Logic.NbrNewsHashes);
        }
        for (int i = 0; i < p.messages.Length; i++)
        {
            var m = p.messages[i];
            if (i == 0)
            {
                m.SetThanksLevel();
            }
            else
            {
                // Drawn from 1 upwards, so an ordinary message never has level 0.
                m.level = rng.Next(1, int.MaxValue);
                m.xLevel = rng.Next(1, int.MaxValue);
                m.text = Text(rng, textLength);
                m.from = Text(rng, 12);
                m.thanksLevel = false;
            }
            m.completed = rng.Next(2) == 1;
            m.date = baseTime.AddSeconds(-rng.Next(1_000_000));
        }
        p.messagesHistory = new byte[64];
        rng.NextBytes(p.messagesHistory);
        for (int i = 0; i < p.dailyLevels.Length; i++) p.dailyLevels[i] = rng.Next(int.MinValue, int.MaxValue);
        for (int i = 0; i < p.newsLevels.Length; i++) p.newsLevels[i] = rng.Next(int.MinValue, int.MaxValue);
        return p;
    }

    /// <summary>
    /// Can exceed length by up to two chars, because the emoji and newline add three at once: with
    /// length 12, a text at 11 can end at 14. The builder's capacity allows for this.
    /// </summary>
    static string Text(Random rng, int length)
    {
        var sb = new StringBuilder(length + 2);
        while (sb.Length < length)
        {
            if (rng.Next(40) == 0) sb.Append("😀\n");
            else sb.Append(Letters[rng.Next(Letters.Length)]);
        }
        return sb.ToString();
    }
}
