using BenchmarkDotNet.Attributes;
using Zenqua.Achievements;
using Zenqua.Core;
using Zenqua.Persistence;
using Zenqua.Platform.Headless;

namespace Zenqua.Bench;

/// <summary>
/// Evaluating all 200 achievements against a record (at start-up, for the list and for each statistics
/// report), and the notifier's frame while there is nothing to announce.
/// </summary>
[MemoryDiagnoser]
public class AchievementBench
{
    Persistent record = null!;
    AchievementNotifier notifier = null!;
    ManualClock clock = null!;

    [Params("Fresh", "Seasoned")]
    public string Record { get; set; } = "Fresh";

    [GlobalSetup]
    public void Setup()
    {
        record = new Persistent();
        if (Record == "Seasoned")
        {
            // Half of everything: the set counts read full masks, the corner sums sit mid-table.
            for (int i = 0; i < 250; i++) { Bitset.Set(record.EasyLevelMasks, i); Bitset.Set(record.HardLevelMasks, i); Bitset.Set(record.HardcoreLevelMasks, i); }
            record.highScore = 800;
            record.AccumulatedHints = 40;
            record.timerLevel = 35;
            record.TotalTimePlayedInSeconds = 12000;
            record.NbrZenquaCompleted = 400;
            record.NbrDailyCompleted = 9;
            for (int n = 0; n < 22; n++) record.CornerSum(n) = AchievementsMenu.g_corners[6 * n + 2];
        }
        Persistent.Data = record;
        clock = new ManualClock(1f / 60f);
        notifier = new AchievementNotifier(clock, new SeededRandom(3), () => true, AchievementsMenu.IsCompleted, AchievementsMenu.GetString,
            () => { }, () => { });
        notifier.Title("title"); // synchronised: everything already complete is known
        for (int i = 0; i < 200; i++) { clock.Advance(); notifier.Title("title"); }
    }

    [Benchmark]
    public int AllTwoHundred() => AchievementsMenu.GetCompletedAchievements();

    [Benchmark]
    public string NotifierFrame()
    {
        clock.Advance();
        return notifier.Title("title");
    }
}
