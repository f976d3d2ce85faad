/*
 * Checks the timer mode's clock, allowance and record, the info line, the corner indicators and
 * the scoring of a solved level. Tests start a mode, show the board, and then either let frames
 * run or solve by writing the stored solution into the live table. Time is counted in frames, 60
 * to the second, so step counts stand for exact moments on the clock. The allowance for the next
 * level and the lasting record are separate values, and several tests compare how they move.
 */
using Zenqua.App;
using Zenqua.Board;
using Zenqua.Core;
using Zenqua.Persistence;
using Zenqua.Presentation;

namespace Zenqua.Tests.Board;

public sealed class TimerAndInfoTests() : SceneTest(seed: 3)
{
    static string Clock => Localization.GetText(Localization.TextID.TimerIcon);

    /// <summary>
    /// Starting a mode does not stand in for this step: the tests choose the mode first, then show
    /// the board and run one frame before reading its texts.
    /// </summary>
    void ShowBoard()
    {
        Main.SelectMenu(Main.Menu.Play);
        host.Step();
    }

    void Solve()
    {
        // Writing to the table directly bypasses the swap path, so the refresh counter is raised
        // by hand for the following frame to pick the change up.
        Array.Copy(Logic.originalTable, Logic.table, 9);
        Logic.refresh++;
        host.Step();
    }

    [Fact]
    public void The_timer_shows_60_counts_down_and_at_0_reshuffles_bursts_and_restarts()
    {
        Main.OnPlayTimer();
        ShowBoard();
        Assert.Equal(Clock + "  60  " + Clock, Game.Info!.Text);
        // 600 frames are ten seconds, taking the display from 60 to 50.
        host.Step(60 * 10);
        Assert.Equal(Clock + "  50  " + Clock, Game.Info.Text);
        // Stops just short of zero so that the table and the refresh counter can be captured
        // before the three frames that cross it.
        host.Step(60 * 50 - 2);
        var before = (int[])Logic.table.Clone();
        int refresh = Logic.refresh;
        host.Step(3);
        Assert.NotEqual(refresh, Logic.refresh);
        Assert.Contains("SwitchItem", host.Audio.Played);
        Assert.InRange(Game.timerLevel, 59f, 60f);
        // The tiles burst outward and glide back.
        Assert.True(Math.Abs(Game.SpriteObjects[0].WorldPosition.X) > SceneBuilder.TileSpacing * 1.1f);
        // The same tiles in another order, and not one that meets the targets.
        Assert.NotEqual(before, Logic.table);
        // Sorting both sides compares the tiles regardless of position: a reshuffle may move tiles
        // but not replace them.
        Assert.Equal(before.Order(), Logic.table.Order());
        Assert.False(Logic.IsZenqua());
    }

    [Fact]
    public void Solving_timer_levels_lowers_the_allowance_by_5_seconds_to_a_floor_of_15_and_the_record_only_decreases()
    {
        Main.OnPlayTimer();
        // A timer run can start at different level counters, as StartTimerRunAt relies on, so the
        // counter is set here to give this run a known start.
        Logic.State.LevelCount = 2;
        ShowBoard();
        var allowances = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            Solve();
            host.StepUntil(() => !Logic.IsCompleted(), 100); // the pause, then the next level
            allowances.Add(Game.lastTimerLevel);
        }
        // Nine solves take 60 down to 15 (60 - 9 × 5), and the last three show that it stays
        // there.
        Assert.Equal([55, 50, 45, 40, 35, 30, 25, 20, 15, 15, 15, 15], allowances);
        Assert.Equal(15f, Persistent.Data.timerLevel);
        // A new run starts again at 60 without raising the record.
        Main.OnPlayTimer();
        ShowBoard();
        Assert.Equal(15f, Persistent.Data.timerLevel);
    }

    [Fact]
    public void The_timer_line_shows_the_seconds_on_every_frame_across_a_level_change()
    {
        Main.OnPlayTimer();
        ShowBoard();
        host.Step(30);
        Solve();
        int level = Main.GetLevelCount();
        var seen = new List<string>();
        // 200 frames outlast the pause after a solve and leave more than a second of the next
        // level, enough for its clock to go from 55 to 54.
        for (int frame = 0; frame < 200; frame++)
        {
            seen.Add(Game.Info!.Text);
            Assert.True(Game.Info.Text.Length > 0, $"the timer line is blank on frame {frame} after the solve");
            host.Step();
        }
        Assert.Equal(level + 1, Main.GetLevelCount());
        Assert.Contains(Clock + "  55  " + Clock, seen);
        Assert.Contains(Clock + "  54  " + Clock, seen); // the next level's clock runs
    }

    /// <summary>Starts timer runs until one starts at the level counter wanted; each start must leave the record alone.</summary>
    void StartTimerRunAt(int counter, float record)
    {
        // The starting counter varies between runs, so runs are restarted until the wanted one
        // comes up; the limit of 100 turns an unreachable counter into a failure and not an
        // endless loop.
        for (int tries = 0; tries < 100; tries++)
        {
            Main.OnPlayTimer();
            host.Step();
            Assert.Equal(record, Persistent.Data.timerLevel);
            if (Main.GetLevelCount() == counter) return;
        }
        Assert.Fail($"no run started at counter {counter}");
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void The_timer_record_changes_only_by_solving_whatever_the_run_starts_at(int counter, bool afterEarlierRun)
    {
        float record = Persistent.Data.timerLevel;
        Assert.Equal(120f, record); // a new record
        if (afterEarlierRun)
        {
            StartTimerRunAt(2, record);
            ShowBoard();
            // Four solves lower the allowance to 55, 50, 45 and 40, so the record going into the
            // second run is 40.
            for (int i = 0; i < 4; i++)
            {
                Solve();
                host.StepUntil(() => !Logic.IsCompleted(), 100);
            }
            record = Persistent.Data.timerLevel;
            Assert.Equal(40f, record);
            Main.OnMainMenu();
            host.Step(2);
        }
        StartTimerRunAt(counter, record);
        ShowBoard();
        Assert.Equal(Clock + "  60  " + Clock, Game.Info!.Text);
        host.Step(60);
        Assert.Equal(record, Persistent.Data.timerLevel);
        Solve();
        host.StepUntil(() => !Logic.IsCompleted(), 100);
        Assert.Equal(55f, Game.lastTimerLevel); // five seconds less than the first level's minute
        // With a new record of 120 this gives 55; after the earlier run it stays at 40, because 55
        // would be worse.
        Assert.Equal(Math.Min(record, 55f), Persistent.Data.timerLevel);
    }

    [Fact]
    public void A_new_quick_high_score_pops_the_info_line_once_per_showing()
    {
        Persistent.Data.highScore = 3;
        Main.OnPlayQuick();
        ShowBoard();
        // The first two corners sum to 14 (7+7+0) and 7 (7+0+0). Swapping cells 0 and 2 exchanges
        // those sums and breaks both targets; swapping back restores them, and the score is the
        // tile total, 14, which beats 3.
        Array.Copy(new[] { 7, 7, 0, 0, 0, 0, 0, 0, 0 }, Logic.table, 9);
        Logic.ComputeoriginalCorners();
        Logic.RequestSwitch(0, 2);
        host.Step();
        Logic.RequestSwitch(0, 2); // solves: score 14
        host.Step(2);
        Assert.Equal(14, Persistent.Data.highScore);
        Assert.True(Game.Info!.LocalScale.X > 1.9f);
        Assert.Contains("14", Game.Info.Text);
        host.StepUntil(() => Game.Info.LocalScale.X < 1.05f, 200);
        // The pop has died down by now, so any large scale after this second solve would have to
        // come from a new one.
        Solve();
        host.Step();
        Assert.True(Game.Info.LocalScale.X < 1.05f, "only once per showing");
    }

    [Fact]
    public void Indicators_show_the_target_and_the_delta_and_only_a_cross_without_deltas()
    {
        string check = Localization.GetText(Localization.TextID.CheckIcon), cross = Localization.GetText(Localization.TextID.CloseIcon);
        // The arguments are the target, the signed delta and whether deltas are hidden. A zero
        // delta gives the check mark in both modes; only a nonzero one is replaced by the cross.
        Assert.Equal("9 {-2}", IndicatorTexts.Format(9, -2, false));
        Assert.Equal("9 {+3}", IndicatorTexts.Format(9, 3, false));
        Assert.Equal("9 {" + check + "}", IndicatorTexts.Format(9, 0, false));
        Assert.Equal("9 {" + cross + "}", IndicatorTexts.Format(9, -2, true));
        Assert.Equal("9 {" + check + "}", IndicatorTexts.Format(9, 0, true));

        Logic.State.Mode = Mode.HardNoDelta;
        Main.OnClickCustomGames(3);
        ShowBoard();
        host.Step();
        for (int k = 0; k < 4; k++)
            Assert.EndsWith(Logic.SameCorner(k) ? "{" + check + "}" : "{" + cross + "}", Game.Indicators[k].Text);
        // The level was opened by index 3 and is shown counting from one, hence 4.
        Assert.Equal(Localization.GetText(Localization.TextID.HardNoDeltaIcon) + "  (4/500)  " + Localization.GetText(Localization.TextID.HardNoDeltaIcon), Game.Info!.Text);
    }

    [Fact]
    public void A_solved_level_scores_its_tile_total_and_the_next_level_follows_the_pause()
    {
        Main.OnPlayQuick();
        ShowBoard();
        int level = Main.GetLevelCount();
        // Taken before the solve, since the next level brings its own solution table.
        int total = Logic.originalTable.Sum();
        Solve();
        Assert.True(Logic.IsCompleted());
        Assert.Equal(total, Logic.GetCurrentScore());
        Assert.StartsWith("Victory", host.Audio.Played[^1], StringComparison.Ordinal);
        // The two checks bracket the pause: still completed after 80 frames, moved on after 20
        // more.
        host.Step(80);
        Assert.True(Logic.IsCompleted());
        host.Step(20);
        Assert.False(Logic.IsCompleted());
        Assert.Equal(level + 1, Main.GetLevelCount());
    }
}
