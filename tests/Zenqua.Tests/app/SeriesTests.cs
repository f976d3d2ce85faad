/*
 * Checks that the Series table describes each mode and news feed and that the model and the board
 * take their settings from it, then checks the events by which the navigator and the model report
 * progress. The event tests append each call to a list and compare the whole list, so an extra,
 * missing or misplaced event fails them. Their listeners are added once the scene is up, after the
 * game's own, which matters for the order in which a level's end is heard.
 */
using Zenqua.App;
using Zenqua.Board;
using Zenqua.Core;
using Zenqua.Persistence;

namespace Zenqua.Tests.App;

public sealed class SeriesTests() : SceneTest(seed: 9)
{
    [Fact]
    public void Every_mode_has_its_row_and_every_news_feed_its_own_row()
    {
        // The loop relies on the modes being numbered without gaps from Tutorials up to Count,
        // which is itself no mode.
        for (var mode = Mode.Tutorials; mode < Mode.Count; mode++)
        {
            Assert.NotNull(Series.Of(mode));
            Assert.Equal(mode is Mode.News or Mode.Message, Series.Of(mode)!.HoldsSolvedBoard);
        }
        var feeds = Series.All.Where(s => s.Mode == Mode.News).Select(s => s.News).ToList();
        // The sequences are compared in order, so the feed rows must stand in the order of the
        // enum, one for each category.
        Assert.Equal(Enum.GetValues<NewsCategory>().Where(c => c != NewsCategory.Count).Cast<NewsCategory?>(), feeds);
        Assert.Null(Series.Of(Mode.News, NewsCategory.Count));
        // A feed's row keeps its own marks in the record.
        Assert.Same(Data.GetNews(NewsCategory.Sports).Masks, Series.Of(Mode.News, NewsCategory.Sports)!.Masks!(Data));
    }

    [Fact]
    public void The_model_and_the_board_read_the_rows_of_the_table()
    {
        for (var mode = Mode.Tutorials; mode < Mode.Count; mode++)
        {
            Assert.Equal(Series.Of(mode)!.HoldsSolvedBoard, Logic.State.HoldsSolvedBoard[(int)mode]);
            // The very same object is expected, so the board cannot hold a copy that drifts from
            // the table.
            Assert.Same(Series.Of(mode)!.Info, Game.Lines[(int)mode]);
        }
        Assert.True(Game.Lines[(int)Mode.HardNoDelta].NoDelta);
        Assert.False(Game.Lines[(int)Mode.Easy].NoDelta);
    }

    [Fact]
    public void Only_the_three_level_sets_double_the_hint_rewards_once_complete()
    {
        Assert.Equal(0, Series.CompleteSetCount(Data));
        Array.Fill(Data.EasyLevelMasks, (byte)255);
        // 500 levels fill 62 bytes and four bits of the last one, hence 15. The count of exactly
        // 500 below depends on the four spare bits staying clear.
        Data.EasyLevelMasks[^1] = 15;
        Array.Fill(Data.DailyLevelMasks, (byte)255);
        // The daily marks are full as well but are not one of the level sets, so the count stays
        // at 1.
        Assert.Equal(1, Series.CompleteSetCount(Data));
        Assert.Equal(500, Series.Of(Mode.Easy)!.CompletedCount(Data));
    }

    [Fact]
    public void The_navigator_shows_a_request_at_the_next_frame_and_tells_what_was_left_and_entered()
    {
        var heard = new List<string>();
        Main.Navigator.Exited += m => heard.Add("exit " + m);
        Main.Navigator.Entered += m => heard.Add("enter " + m);
        var before = Main.Navigator.Current;

        Main.Navigator.Request(Main.Menu.Credits);
        Assert.Equal(before, Main.Navigator.Current);
        Assert.Empty(heard);
        host.Step();
        Assert.Equal(Main.Menu.Credits, Main.Navigator.Current);
        Assert.Equal(before, Main.Navigator.Previous);
        Assert.Equal(["exit " + before, "enter Credits"], heard);

        Main.OnBackMenu();
        host.Step();
        Assert.Equal(before, Main.Navigator.Current);
        // Going back adds one exit and one enter to the two entries already heard.
        Assert.Equal(4, heard.Count);

        // Showing the screen already shown tells nothing.
        Main.SelectMenu(before);
        Assert.Equal(4, heard.Count);
    }

    [Fact]
    public void The_model_tells_a_level_generated_swapped_solved_and_over()
    {
        var heard = new List<string>();
        Logic.Generated += () => heard.Add("generated");
        Logic.Swapped += (a, b) => heard.Add("swapped " + a + " " + b);
        Logic.Solved += () => heard.Add("solved");
        Logic.Next += () => heard.Add("next");
        Main.OnPlayQuick();
        host.StepUntil(() => Main.GetCurrentMenu() == Main.Menu.HowToPlay, 5);
        Assert.Equal(["generated"], heard);

        // Solve by laying the targets back, then swap two equal tiles so the board stays solved.
        Array.Copy(Logic.originalTable, Logic.table, Logic.NbrObjects);
        // Looks for another cell with the value of cell 0, starting at 1 so that cell 0 does not
        // find itself. FindIndex gives -1 when there is none, and then cell 0 is swapped with
        // itself, which also leaves the board solved.
        int a = 0, b = Array.FindIndex(Logic.table, 1, v => v == Logic.table[0]);
        if (b < 0) b = 0;
        Logic.RequestSwitch(a, b);
        host.Step();
        Assert.Equal(["generated", "swapped " + a + " " + b, "solved"], heard);
        host.StepUntil(() => heard.Contains("next"), 200);
        // The progression listened first: it laid out the next level before this listener heard of the end.
        Assert.Equal(["generated", "swapped " + a + " " + b, "solved", "generated", "next"], heard);
    }
}
