/*
 * Checks the achievement catalogue without a running game: thresholds, texts, progress, icons,
 * rewards and the layout of the 200 ids. The catalogue reads the static live record, so the
 * constructor puts a new record there and Dispose puts the earlier one back; a test then sets
 * counters on its own record and asks the catalogue directly. Completion is worked out from the
 * counters at each call, so lowering a counter takes a completion away again.
 */
using Zenqua.Persistence;
using Zenqua.Presentation;
using static Zenqua.Achievements.AchievementsMenu;
using T = Zenqua.Presentation.Localization.TextID;

namespace Zenqua.Tests.Achievements;

/// <summary>The catalogue against records set up by hand; completion is read from the live record.</summary>
public sealed class CatalogueTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the earlier record before
    /// it is replaced. The test framework creates a new instance for each test, so each starts from
    /// a fresh record.
    /// </summary>
    readonly Persistent saved = Persistent.Data;
    readonly Persistent data = new();

    public CatalogueTests() => Persistent.Data = data;

    public void Dispose() => Persistent.Data = saved;

    static string G(T id) => Localization.GetText(id);

    /// <summary>
    /// Walks the ids from 0 to 199, so results come in id order and can be compared with a plain
    /// list.
    /// </summary>
    static StringId[] Completed() => [.. Enumerable.Range(0, 200).Select(i => (StringId)i).Where(IsCompleted)];

    [Fact]
    public void A_fresh_record_completes_nothing_and_every_achievement_has_a_text()
    {
        // Timer entries complete when the level falls to their limit, so a fresh record must start
        // above the highest one; a start at 0 would complete them all.
        Assert.Equal(120f, data.timerLevel);
        Assert.Empty(Completed());
        Assert.Equal(0, GetCompletedAchievements());
        Assert.Equal(200, GetTotalAchievements());
        Assert.All(Enumerable.Range(0, 200), i => Assert.NotEqual("", GetString((StringId)i)));
        // No two entries may share a text, since the text is all that tells them apart in a row or
        // an announcement.
        Assert.Equal(200, Enumerable.Range(0, 200).Select(i => GetString((StringId)i)).Distinct().Count());
    }

    /// <summary>
    /// Each row is a setting for Apply, the id to ask about and the expected answer, mostly in
    /// pairs on either side of a threshold. For example, 125 easy levels are 25% of 500 and
    /// complete Easy25, while 124 are 24.8% and do not.
    /// </summary>
    public static TheoryData<string, StringId, bool> Bounds => new()
    {
        { "timer 50.0", StringId.Timer50, true },
        { "timer 50.01", StringId.Timer50, false },
        { "timer 20.0", StringId.Timer20, true },
        { "played 899.9", StringId.TimePlayed0, false },
        { "played 900", StringId.TimePlayed0, true },
        { "played 59999.99", StringId.TimePlayed9, false },
        { "score 49", StringId.Quick50, false },
        { "score 50", StringId.Quick50, true },
        { "daily 20", StringId.DailyX21, false },
        { "daily 21", StringId.DailyX21, true },
        { "messages 8", StringId.WriteMessageX8, true },
        { "levels 1999", StringId.LevelCompleted7, false },
        { "levels 2000", StringId.LevelCompleted7, true },
        { "easy 124", StringId.Easy25, false },
        { "easy 125", StringId.Easy25, true },
        { "hardcore 500", StringId.Hardcore100, true },
        { "sports", StringId.SportsNewsCompleted, true },
        { "tutorial", StringId.TutorialCompleted, true },
        { "credits", StringId.HelpViewed, true },
    };

    /// <summary>
    /// Reads a setting as a counter's name and an optional number, which is 0 when left out, as for
    /// the plain flags. The invariant culture makes 50.01 parse the same on every machine.
    /// </summary>
    static void Apply(Persistent d, string setting)
    {
        var parts = setting.Split(' ');
        double v = parts.Length > 1 ? double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
        switch (parts[0])
        {
            case "timer": d.timerLevel = (float)v; break;
            case "played": d.TotalTimePlayedInSeconds = v; break;
            case "score": d.highScore = (int)v; break;
            case "daily": d.NbrDailyCompleted = (int)v; break;
            case "messages": d.NbrMessageCompleted = (int)v; break;
            case "levels": d.NbrZenquaCompleted = (int)v; break;
            // Levels are stored as one bit each, so a count of v is made by setting bits 0 to v -
            // 1.
            case "easy": for (int i = 0; i < v; i++) Zenqua.Core.Bitset.Set(d.EasyLevelMasks, i); break;
            case "hardcore": for (int i = 0; i < v; i++) Zenqua.Core.Bitset.Set(d.HardcoreLevelMasks, i); break;
            case "sports": d.NewsCompleted[(int)NewsCategory.Sports] = true; break;
            case "tutorial": d.tutorialDone = true; break;
            case "credits": d.creditViewed = true; break;
        }
    }

    [Theory]
    [MemberData(nameof(Bounds))]
    public void A_counter_at_a_threshold_completes_it_and_one_short_of_it_does_not(string setting, StringId id, bool done)
    {
        // The setting is the only change to a fresh record, so whatever completes must come from
        // it; the check below holds all completions to the family of the given id.
        Apply(data, setting);
        Assert.Equal(done, IsCompleted(id));
        // One counter moves one family only: nothing else completes on the side.
        Assert.All(Completed(), c => Assert.Equal(Families.Single(f => f.FirstId <= (int)id && (int)id < f.FirstId + f.Count).Name,
            Families.Single(f => f.FirstId <= (int)c && (int)c < f.FirstId + f.Count).Name));
    }

    [Fact]
    public void The_lower_corner_tiers_complete_with_their_sum_and_no_other()
    {
        // The thresholds for sum 0 start 2, 5, so 2 completes the first tier alone.
        data.CornerSum(0) = 2;
        Assert.Equal([StringId.Corner0x0], Completed());
        data.CornerSum(0) = 0;
        // 12 is the last threshold for sum 21, so all six of its tiers complete at once.
        data.CornerSum(21) = 12;
        Assert.Equal([StringId.Corner21x0, StringId.Corner21x1, StringId.Corner21x2, StringId.Corner21x3, StringId.Corner21x4, StringId.Corner21x5],
            Completed());
        data.CornerSum(7) = 301;
        Assert.False(IsCompleted(StringId.Corner7x2));
        Assert.Equal("301 / 302", GetProgressText(StringId.Corner7x2));
        data.CornerSum(7) = 302;
        Assert.True(IsCompleted(StringId.Corner7x2));
        Assert.False(IsCompleted(StringId.Corner7x3));
        // Six tiers come from sum 21 and three from sum 7, whose 302 reaches 101, 202 and 302.
        Assert.Equal(6 + 3, GetCompletedAchievements());
    }

    [Fact]
    public void Hints_in_stock_do_not_count_only_hints_ever_granted_do()
    {
        data.NbrHints = 300;
        // The stock of 300 would pass every hint tier if it counted; the granted total of 1 is one
        // short of the first.
        data.AccumulatedHints = 1;
        Assert.Empty(Completed());
        Assert.Equal("1 / 2", GetProgressText(StringId.Hints2));
        data.AccumulatedHints = 2;
        Assert.Equal([StringId.Hints2], Completed());
    }

    [Fact]
    public void Display_texts_are_a_glyph_and_the_tier()
    {
        Assert.Equal(G(T.DailyIcon) + " x 7", GetString(StringId.DailyX7));
        Assert.Equal("7 {" + G(T.CheckIcon) + "} x 302", GetString(StringId.Corner7x2));
        Assert.Equal("21 {" + G(T.CheckIcon) + "} x 12", GetString(StringId.Corner21x5));
        // The tier is written in minutes and seconds: 1000:00 is 60000 seconds, the limit that
        // 59999.99 just misses in the bounds above.
        Assert.Equal(G(T.HourGlass) + " x 1000:00", GetString(StringId.TimePlayed9));
        Assert.Equal(G(T.TopHardIcon) + " (75%)", GetString(StringId.Hard75));
        Assert.Equal(G(T.TimerIcon) + " (20)", GetString(StringId.Timer20));
        Assert.Equal(G(T.HealthIcon), GetString(StringId.HealthNewsCompleted));
        Assert.Equal(G(T.TutorialsIcon), GetString(StringId.TutorialCompleted));
    }

    [Fact]
    public void Progress_is_a_count_or_a_share_with_up_to_two_decimals()
    {
        data.highScore = 49;
        // The share is the score over the tier's threshold: 49 / 50 is 98%, and a score of 25
        // gives 25 / 125 = 20% and 25 / 2000 = 1.25%.
        Assert.Equal("98%", GetProgressText(StringId.Quick50));
        data.highScore = 25;
        Assert.Equal("50%", GetProgressText(StringId.Quick50));
        Assert.Equal("20%", GetProgressText(StringId.Quick125));
        Assert.Equal("1.25%", GetProgressText(StringId.Quick2000));
        data.TotalTimePlayedInSeconds = 1799.99; // whole seconds only: 1799 / 3600
        // 1799 / 3600 is 49.972%, cut to 49.97%; with the fraction of a second kept it would round
        // to 50%.
        Assert.Equal("49.97%", GetProgressText(StringId.TimePlayed2));
        data.NbrDailyCompleted = 3;
        Assert.Equal("3 / 7", GetProgressText(StringId.DailyX7));
        Assert.Equal("0%", Percent(0f));
        Assert.Equal("33.33%", Percent(1f / 3));
        // The rows with nothing to count: the singles, the news and the timer.
        var silent = Enumerable.Range(0, 200).Where(i => GetProgressText((StringId)i) == null);
        // Ids 0 to 9 are the singles and the news, and 30 to 33 are the timer tiers; these return
        // null instead of a text.
        Assert.Equal([.. Enumerable.Range(0, 10), .. Enumerable.Range(30, 4)], silent);
    }

    [Fact]
    public void Last_tiers_singles_and_sets_have_their_own_icons_and_only_last_tiers_reward()
    {
        // Corner ids start at 68 with six per sum, so the last tier of sum n is 68 + 6n + 5 = 73 +
        // 6n; for sum 7 that is 115.
        int[] lastTiers = [13, 21, 33, 55, 63, 67, .. Enumerable.Range(0, 22).Select(n => 73 + 6 * n)];
        for (int i = 0; i < 200; i++)
        {
            var id = (StringId)i;
            // The two singles share the block icon with the last tiers, and the three full level
            // sets have icons of their own, yet none of these five grants a hint.
            T expected = i switch
            {
                0 or 1 => T.AchievementBlockCompleted,
                37 => T.AchievementEasyLevelsCompleted,
                41 => T.AchievementHardLevelsCompleted,
                45 => T.AchievementHarcoreLevelsCompleted,
                _ when lastTiers.Contains(i) => T.AchievementBlockCompleted,
                _ => T.CheckSquareIcon,
            };
            // Compares by hand so that a failure names the id, which a plain equality check inside
            // the loop would not.
            Assert.True(expected == GetCompletedIcon(id), id + " shows " + GetCompletedIcon(id));
            Assert.True(lastTiers.Contains(i) == IsRewarded(id), id + " reward");
        }
        Assert.Equal(T.CheckSquareIcon, GetCompletedIcon(StringId.Hints256));
        Assert.Equal(T.AchievementBlockCompleted, GetCompletedIcon(StringId.Quick2000));
    }

    [Fact]
    public void Ids_outside_the_catalogue_are_empty_and_never_complete()
    {
        // Flags and level bits are set so that an id outside the range cannot pass merely because
        // the record is empty.
        data.tutorialDone = true;
        Array.Fill(data.EasyLevelMasks, (byte)255);
        // The first id past the end, the one before the start, and both integer extremes, where
        // subtracting a family's first id could overflow.
        foreach (var id in new[] { StringId.COUNT, (StringId)(-1), (StringId)int.MaxValue, (StringId)int.MinValue })
        {
            Assert.Equal("", GetString(id));
            Assert.False(IsCompleted(id));
            Assert.Null(GetProgressText(id));
            Assert.False(IsRewarded(id));
        }
    }

    [Fact]
    public void The_families_cover_the_200_ids_in_order_with_the_listed_corner_table()
    {
        Assert.Equal(14, Families.Length);
        Assert.Equal(200, Families.Sum(f => f.Count));
        // 22 corner sums, 0 to 21, with six thresholds each make 132.
        Assert.Equal(132, g_corners.Length);
        Assert.Equal([2, 5, 7, 9, 11, 14], g_corners[..6]);
        // The slice for sum 7 starts at 6 * 7 = 42.
        Assert.Equal([101, 202, 302, 403, 504, 605], g_corners[42..48]);
        Assert.Equal([2, 4, 6, 8, 10, 12], g_corners[126..]);
        // Ties the enum to the table: first corner id 68, plus 42 for sum 7, plus tier 2, gives
        // 112.
        Assert.Equal(68 + 6 * 7 + 2, (int)StringId.Corner7x2);
        Assert.Equal(200, (int)StringId.COUNT);
    }
}
