/*
 * Checks what follows a solved level in the easy, daily, message, quick and news modes: the level
 * that comes next, the marks and counters that change, and the menu shown. A typical test sets
 * Logic.State.Mode first, prepares the masks in Data, opens a level by its zero-based index
 * through OnClickCustomGames, and then calls Finish. Finish drives Main.Progression directly, so
 * no tile has to be moved. GetLevelCount is zero-based too, so 10 means the eleventh level.
 */
using Zenqua.App;
using Zenqua.Core;
using Zenqua.News;
using Zenqua.Persistence;

namespace Zenqua.Tests.Core;

public sealed class ProgressionTests() : SceneTest(seed: 21)
{
    void Finish()
    {
        // The mark has to come first, because Advance picks the next level from the marks and,
        // once a set is full, may give the reward.
        Main.Progression.MarkSolved();
        Main.Progression.Advance();
    }

    [Fact]
    public void With_the_whole_set_complete_play_simply_moves_to_the_next_level()
    {
        Array.Fill(Data.EasyLevelMasks, (byte)255);
        // Each byte marks eight levels: 62 full bytes give 496, and the four low bits of 15 bring
        // the total to 500.
        Data.EasyLevelMasks[62] = 15;
        Assert.True(Series.Of(Mode.Easy)!.IsComplete(Data));
        Assert.Equal(500, Series.Of(Mode.Easy)!.CompletedCount(Data));
        Logic.State.Mode = Mode.Easy;
        Main.OnClickCustomGames(9);
        Finish();
        Assert.Equal(10, Main.GetLevelCount());
        Assert.Equal(1, Data.NbrZenquaCompleted);
    }

    [Fact]
    public void The_daily_reward_comes_once_per_batch_when_the_run_passes_the_end_with_all_24_done()
    {
        Logic.State.Mode = Mode.Daily;
        Array.Fill(Data.DailyLevelMasks, (byte)255);
        // Bit 0 of byte 0 is the first level, so only index 0 is unmarked.
        Data.DailyLevelMasks[0] = 0b1111_1110; // level 1 still open
        Main.OnClickCustomGames(23);
        Finish();
        // Past the end with level 1 open: on to level 1, no reward.
        Assert.Equal(0, Main.GetLevelCount());
        Assert.Equal(0, Data.NbrDailyCompleted);

        // The last open level is finished from index 0, not from the end, so completing the set
        // alone must not give the reward.
        Main.OnClickCustomGames(0);
        Finish(); // all 24 marked now: play simply moves on to level 2
        Assert.Equal(1, Main.GetLevelCount());
        Assert.Equal(0, Data.NbrDailyCompleted);

        Main.OnClickCustomGames(23);
        Finish(); // past the end with all 24 marked
        Assert.Equal(1, Data.NbrDailyCompleted);
        Assert.Equal(1, Data.NbrHints);
        Assert.Equal(Data.lastPlayDate, Data.rewardCompleteDate);

        // Passing the end again in the same batch leaves the counter at 1.
        Main.OnClickCustomGames(23);
        Finish();
        Assert.Equal(1, Data.NbrDailyCompleted);
    }

    [Fact]
    public void Finishing_the_24th_daily_level_with_an_earlier_one_open_goes_to_that_level()
    {
        Logic.State.Mode = Mode.Daily;
        for (int i = 0; i < 23; i++) if (i != 6) Bitset.Set(Data.DailyLevelMasks, i); // level 7 still open
        Main.OnClickCustomGames(23);
        host.StepUntil(() => Main.GetCurrentMenu() == Main.Menu.Play, 5);
        Finish();
        Assert.True(Bitset.Get(Data.DailyLevelMasks, 23));
        Assert.False(Bitset.Get(Data.DailyLevelMasks, 6));
        // Still on the board, with level 7 laid out: its seed's board, not the 24th's.
        host.Step();
        Assert.Equal(Main.Menu.Play, Main.GetCurrentMenu());
        Assert.Equal(6, Main.GetLevelCount());
        // Copied before GenerateDaily runs, so the comparison holds even if the generator refills
        // the same array.
        var expected = (int[])Logic.originalTable.Clone();
        Logic.State.LevelCount = 6;
        Logic.GenerateDaily();
        Assert.Equal(expected, Logic.originalTable);
        Assert.Equal(0, Data.NbrDailyCompleted);
    }

    [Fact]
    public void Finishing_a_daily_level_moves_on_past_the_done_ones_after_it()
    {
        Logic.State.Mode = Mode.Daily;
        Bitset.Set(Data.DailyLevelMasks, 5);
        Main.OnClickCustomGames(4);
        Finish();
        Assert.Equal(6, Main.GetLevelCount()); // 5 is done, 6 is open
    }

    [Fact]
    public void A_new_daily_batch_is_due_20_hours_later_with_fresh_seeds_and_no_marks()
    {
        var old = Data.dailyLevels.ToArray();
        Array.Fill(Data.DailyLevelMasks, (byte)255);
        Logic.UpdateDaily();
        // Exact equality works only while the host's clock stands still between the update and
        // this line.
        Assert.Equal(host.WallClock.Now.AddHours(20), Data.lastPlayDate);
        Assert.All(Data.DailyLevelMasks, b => Assert.Equal(0, b));
        Assert.NotEqual(old, Data.dailyLevels);
        // Each seed is split into its four bytes, and none of them may be 255.
        Assert.All(Data.dailyLevels, c => Assert.All(new[] { c & 255, (c >> 8) & 255, (c >> 16) & 255, (c >> 24) & 255 }, b => Assert.InRange(b, 0, 254)));
    }

    [Fact]
    public void A_solved_message_is_marked_counted_and_returns_to_the_inbox()
    {
        Logic.State.Mode = Mode.Message;
        Main.OnClickCustomGames(0);
        Assert.Equal([0, 1, 2, 1, 2, 3, 2, 3, 4], Logic.originalTable);
        // The starting board is the solved one shifted one place to the left, with its first
        // value, 0, moved to the end.
        Assert.Equal([1, 2, 1, 2, 3, 2, 3, 4, 0], Logic.table);
        Finish();
        Assert.True(Data.messages[0].completed);
        Assert.Equal(1, Data.NbrMessageCompleted);
        Assert.Equal(Main.Menu.MessageMenu, Main.GetCurrentMenu());
    }

    [Fact]
    public void Quick_levels_grow_their_value_range_with_the_level_counter()
    {
        Logic.State.Mode = Mode.Quick;
        for (int n = 1; n <= 7; n++)
        {
            Logic.State.LevelCount = n - 1;
            int highest = 0;
            for (int i = 0; i < 30; i++)
            {
                // Set back before every draw, so that all 30 boards come from the same step of the
                // counter.
                Logic.State.LevelCount = n - 1;
                Main.Progression.Advance();
                highest = Math.Max(highest, Logic.originalTable.Max());
            }
            // The top value is 2 for n = 1, 6 for n = 5, and stays at 7 from n = 6 on. It must
            // turn up at least once in the 30 boards.
            Assert.Equal(Math.Min(n + 2, 8) - 1, highest);
        }
    }

    [Fact]
    public void A_fully_solved_news_category_is_flagged_and_returns_to_the_list_after_each_level()
    {
        Logic.State.Mode = Mode.News;
        Logic.State.News = NewsCategory.Science;
        NewsFeed.downloadFinished = true;
        for (int i = 0; i < 3; i++) NewsFeed.AllNews.Add(new NewsFeed.Headline { title = "t" + i, link = "https://example.org/" + i, timestamp = "g" + i });
        // Headlines 0 and 1 are already solved, so finishing 0 skips 1 and lands on 2, the last
        // open one.
        Data.GetNews(NewsCategory.Science).Masks[0] = 0b011;
        Main.OnClickCustomGames(0);
        Finish();
        Assert.Equal(2, Main.GetLevelCount());
        Assert.False(Data.NewsCompleted[(int)NewsCategory.Science]);
        Finish();
        Assert.True(Data.NewsCompleted[(int)NewsCategory.Science]);
        Assert.Equal(Main.Menu.GameLevelSelection, Main.GetCurrentMenu());
    }
}
