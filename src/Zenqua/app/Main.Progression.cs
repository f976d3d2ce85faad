/*
 * Records the player's progress in the save record: solved levels, completion totals, the high
 * score and finished news categories. UpdateProgression marks the level that levelCount points to
 * and IncreaseLevel moves that counter on, so the marking has to come first. The changes are made
 * to Persistent.Data in memory, and nothing here writes it to storage. The set queries read the
 * same masks that UpdateProgression fills.
 */
using Zenqua.Core;
using Zenqua.Persistence;

namespace Zenqua.App;

public sealed partial class Main
{
    /// <summary>Marks the current level solved in the save record.</summary>
    public void UpdateProgression()
    {
        var data = Persistent.Data;
        int n = levelCount;
        // Each series has its own mask, with the level number as the bit index; modes not listed,
        // such as Quick and Timer, leave no mark.
        switch (mode)
        {
            case Mode.Easy: Bitset.Set(data.EasyLevelMasks, n); break;
            case Mode.TopHard: Bitset.Set(data.HardLevelMasks, n); break;
            case Mode.HardNoDelta: Bitset.Set(data.HardcoreLevelMasks, n); break;
            case Mode.Daily: Bitset.Set(data.DailyLevelMasks, n); break;
            case Mode.News: Bitset.Set(data.GetNews(news).Masks, n); break;
            case Mode.Message:
                // A level number outside the inbox is ignored instead of throwing.
                if (n >= 0 && n < data.messages.Length) data.messages[n].completed = true;
                break;
        }
    }

    /// <summary>Counts the completion (outside the tutorial levels) and advances the level counter.</summary>
    public int IncreaseLevel()
    {
        if (!IsTutorial())
        {
            var data = Persistent.Data;
            data.NbrZenquaCompleted++;
            var logic = Logic.Instance();
            // CornerSum returns a reference, so the increment lands in the record itself; corners
            // with equal values each add to the same total.
            for (int k = 0; k < Logic.NbrCorners; k++) data.CornerSum(logic.GetOriginalCorner(k))++;
        }
        // Returns the counter after the step: from level 4 it gives 5.
        return ++levelCount;
    }

    /// <summary>All 500 bits of a set: the 63 bytes add up to 62 × 255 + 15.</summary>
    static bool IsSetComplete(byte[] masks)
    {
        // With no bits set beyond the 500, one unsolved level already lowers the sum below 15825,
        // so comparing the total is enough.
        int sum = 0;
        foreach (var b in masks) sum += b;
        return sum == 15825;
    }

    public static int GetHeartLevelsCount() => Bitset.Count(Persistent.Data.EasyLevelMasks);
    public static int GetHardLevelsCount() => Bitset.Count(Persistent.Data.HardLevelMasks);
    public static int GetHardcoreLevelsCount() => Bitset.Count(Persistent.Data.HardcoreLevelMasks);
    public static bool IsHeartLevelsCompleted() => IsSetComplete(Persistent.Data.EasyLevelMasks);
    public static bool IsTopHardLevelsCompleted() => IsSetComplete(Persistent.Data.HardLevelMasks);
    public static bool IsHardNoDeltaLevelsCompleted() => IsSetComplete(Persistent.Data.HardcoreLevelMasks);

    /// <summary>How many of the three level sets are complete; each doubles a hint reward.</summary>
    static int CompleteSetCount() => (IsHeartLevelsCompleted() ? 1 : 0) + (IsTopHardLevelsCompleted() ? 1 : 0) + (IsHardNoDeltaLevelsCompleted() ? 1 : 0);

    public int GetHighScore() => Persistent.Data.highScore;

    public void UpdateHighscore()
    {
        int score = Logic.Instance().GetCurrentScore();
        // The stored score only rises; an equal or lower one leaves the record untouched.
        if (score > Persistent.Data.highScore) Persistent.Data.highScore = score;
    }

    /// <summary>Marks a news category as completed.</summary>
    public void SetNewsCompleted(News category)
    {
        var d = Persistent.Data;
        // Health has no case of its own, so a category value not listed here also sets the health
        // flag.
        switch (category)
        {
            case News.World: d.worldNewsCompleted = true; break;
            case News.Local: d.localNewsCompleted = true; break;
            case News.Business: d.businessNewsCompleted = true; break;
            case News.Technology: d.technologyNewsCompleted = true; break;
            case News.Entertainment: d.entertainmentNewsCompleted = true; break;
            case News.Sports: d.sportsNewsCompleted = true; break;
            case News.Science: d.scienceNewsCompleted = true; break;
            default: d.healthNewsCompleted = true; break;
        }
    }
}
