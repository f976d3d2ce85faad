/*
 * Drives the achievements list through the headless game, setting counters in the live record and
 * reading back the labels, scroll position and focus on screen. Rows take their texts from the
 * record when the list opens, so a test sets counters first, or leaves and reopens the list to see
 * a change. The second class walks a fresh record through menus and game starts and expects no
 * completion until the credits are opened. Each action is followed by steps of the host, because
 * screens, scrolling and announcements move on by frames.
 */
using System.Numerics;
using Zenqua.Achievements;
using Zenqua.App;
using Zenqua.Core;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;
using static Zenqua.Achievements.AchievementsMenu;
using T = Zenqua.Presentation.Localization.TextID;
using Zenqua.Toolkit;

namespace Zenqua.Tests.Achievements;

public sealed class AchievementsListTests : SceneTest
{
    public AchievementsListTests() : base(seed: 8)
    {
        Main.OnSelectLanguage((int)LangID.US);
        host.Step(5);
    }

    static AchievementsMenu List => AchievementsMenu.Instance();
    static string G(T id) => Localization.GetText(id);

    void Open()
    {
        Main.OnLeaderboard();
        host.Step(2);
        Assert.Equal(Main.Menu.Achievements, Main.GetCurrentMenu());
    }

    /// <summary>
    /// Takes the row at the id's position, which holds only while rows are listed in id order; the
    /// first test checks that order by comparing all 200 names.
    /// </summary>
    AchievementController Row(StringId id) => List.Rows().ElementAt((int)id);

    [Fact]
    public void Opened_with_nothing_done_lists_all_200_open_with_a_summary_of_none()
    {
        Open();
        Assert.Equal(G(T.TrophyIcon) + "  0 / 200 - 0%", List.Current!.Text);
        var rows = List.Rows().ToArray();
        Assert.Equal(200, rows.Length);
        Assert.Equal(Enumerable.Range(0, 200).Select(i => GetString((StringId)i)), rows.Select(r => r.Name!.Text));
        // An open row shows a plain square where there is nothing to count, as for the tutorial
        // and the timer, and otherwise its progress: a count for dailies and corners, a percentage
        // for scores.
        Assert.Equal(G(T.SquareIcon), Row(StringId.TutorialCompleted).Completed!.Text);
        Assert.Equal(G(T.SquareIcon), Row(StringId.Timer20).Completed!.Text);
        Assert.Equal("0 / 7", Row(StringId.DailyX7).Completed!.Text);
        Assert.Equal("0%", Row(StringId.Quick125).Completed!.Text);
        Assert.Equal("0 / 12", Row(StringId.Corner21x5).Completed!.Text);
        Assert.All(rows, r => Assert.Equal(0, r.Id));
        host.Step(3);
        Assert.Equal(G(T.AchievementsTitle), List.Title!.Text);
        Assert.Equal(G(T.CloseIcon), List.Back!.Text);
    }

    [Fact]
    public void Completed_rows_show_their_icons_and_progress_is_read_afresh_each_time_the_list_opens()
    {
        Data.highScore = 2000;
        Data.AccumulatedHints = 300;
        Data.creditViewed = true;
        Data.NbrDailyCompleted = 3;
        Open();
        // The completed icon depends on the place in the family: Quick2000 is a last tier and gets
        // the block, while Quick50 is an earlier tier and gets the ticked square.
        Assert.Equal(G(T.AchievementBlockCompleted), Row(StringId.Quick2000).Completed!.Text);
        Assert.Equal(G(T.CheckSquareIcon), Row(StringId.Quick50).Completed!.Text);
        Assert.Equal(G(T.CheckSquareIcon), Row(StringId.Hints256).Completed!.Text);
        Assert.Equal(G(T.AchievementBlockCompleted), Row(StringId.HelpViewed).Completed!.Text);
        Assert.Equal(G(T.CheckSquareIcon), Row(StringId.DailyX1).Completed!.Text);
        Assert.Equal("3 / 7", Row(StringId.DailyX7).Completed!.Text);
        // The four counters together complete 18 entries, and 18 / 200 is 9%.
        Assert.Equal(G(T.TrophyIcon) + "  18 / 200 - 9%", List.Current!.Text);

        Data.NbrDailyCompleted = 7; // the open list stays as it was built
        host.Step(5);
        Assert.Equal("3 / 7", Row(StringId.DailyX7).Completed!.Text);
        // Leaving for another screen and opening again is what rebuilds the rows from the record.
        Main.OnSocialMenu();
        host.Step(2);
        Open();
        Assert.Equal(G(T.CheckSquareIcon), Row(StringId.DailyX7).Completed!.Text);
        Assert.Equal(200, List.Rows().Count());
        // The seventh daily completes exactly one more entry, and 19 / 200 keeps its decimal:
        // 9.5%.
        Assert.Equal(G(T.TrophyIcon) + "  19 / 200 - 9.5%", List.Current!.Text);
    }

    [Fact]
    public void The_list_scrolls_by_drag_with_fling_by_wheel_and_by_keys_and_back_goes_to_the_community_screen()
    {
        Open();
        var view = List.scrollRect!;
        // The vertical position is 1 at the top and falls as the list scrolls down.
        Assert.Equal(1f, view.VerticalPosition);
        Assert.True(view.MaxOffset > 20_000); // 200 rows

        // Dragging from y 1400 to y 900 pulls the content towards later rows; the speed left at
        // release is negative and carries the list on, so the position keeps falling with no
        // finger down.
        host.DragPath(host.CanvasToScreen(new Vector2(540, 1400)), host.CanvasToScreen(new Vector2(540, 900)), 10);
        host.Release();
        float released = view.VerticalPosition;
        Assert.True(List.deltaY < 0);
        host.Step(10);
        Assert.True(view.VerticalPosition < released);
        // Flung back up past the top: the fling stops there at once.
        host.DragPath(host.CanvasToScreen(new Vector2(540, 800)), host.CanvasToScreen(new Vector2(540, 1600)), 2);
        host.Release();
        host.Step(30);
        Assert.Equal(1f, view.VerticalPosition);
        Assert.Equal(0f, List.deltaY);

        host.Scene.Input.SetPointer(host.CanvasToScreen(new Vector2(540, 1000)), false);
        // The wheel maps one to one onto the offset with the sign turned: -360 scrolls 360 units
        // down, and +360 brings the list back to 0.
        host.Scene.Input.AddWheel(-360);
        host.Step();
        Assert.Equal(360, view.Offset, 0.01);
        host.Scene.Input.AddWheel(360);
        host.Step();
        Assert.Equal(0, view.Offset, 0.01);

        for (int i = 0; i < 15; i++) host.ReleaseKey(Key.Down); // the focus walks down the rows and keeps them in view
        Assert.True(view.Offset > 500);
        var focused = host.Scene.Find<KeyboardFocus>()!.Focused!;
        Assert.NotNull(focused.GetBehaviour<AchievementController>());
        float y = focused.WorldPosition.Y;
        // The focused row's position must lie within half the view's height of the view's centre,
        // so a row partly cut off at an edge still passes.
        Assert.InRange(y, view.WorldPosition.Y - view.Size.Y / 2, view.WorldPosition.Y + view.Size.Y / 2);

        host.ReleaseKey(Key.Escape);
        host.Step();
        Assert.Equal(Main.Menu.Social, Main.GetCurrentMenu());
        // and the community screen's trophy opens the list again, scrolled to the top
        var trophy = Main.GetMenu(Main.Menu.Social)!.Children.OfType<Button>().Single(b => b.Children.OfType<Label>().Any(l => l.Text == G(T.TrophyIcon)));
        host.PressButton(trophy);
        host.Step();
        Assert.Equal(Main.Menu.Achievements, Main.GetCurrentMenu());
        // The view was fetched before the list was left, so this also relies on the reopened
        // screen using the same scroll view.
        Assert.Equal(1f, view.VerticalPosition);
    }

    [Fact]
    public void An_announcement_shows_in_the_list_title()
    {
        Open();
        Data.NbrMessageCompleted = 1;
        string line = G(T.TrophyIcon) + " - " + GetString(StringId.WriteMessageX1) + " - " + G(T.TrophyIcon);
        // Noticing takes up to 200 frames, one id per frame, and the line is fully formed by the 8
        // s mark, 480 frames later; 680 in all stays under the limit of 900.
        for (int i = 0; i < 900 && List.Title!.Text != line; i++) host.Step();
        Assert.Equal(line, List.Title!.Text);
    }
}

public sealed class NoAchievementWithoutPlayTests() : SceneTest(seed: 12)
{
    [Fact]
    public void A_fresh_record_stepped_through_the_menus_and_mode_starts_completes_nothing_but_the_credits_view()
    {
        Main.OnSelectLanguage((int)LangID.US);
        host.Step(5);
        (string Name, Action Open, int Frames)[] steps =
        [
            ("game modes", Main.OnGameModeMenu, 60), ("news", Main.OnGameNewsMenu, 60), ("world news", () => Main.OpenList(Mode.News, NewsCategory.World), 120),
            ("options", Main.OnOptions, 60), ("how to play", Main.OnHowToPlay, 60), ("editions", Main.OnLocalizationMenu, 60),
            ("community", Main.OnSocialMenu, 60), ("statistics", Main.OnStatsMenu, 60), ("leaderboard", Main.OnWorldLeaderboardsMenu, 60),
            ("achievements", Main.OnLeaderboard, 60), ("inbox", Main.OnMessageMenu, 60), ("write", Main.OnWriteMessageMenu, 60),
            ("quick", Main.OnPlayQuick, 600), ("timer", Main.OnPlayTimer, 600), ("tutorial", Main.OnPlayWithTutorial, 600),
            ("easy list", Main.OnPlayEasy, 60), ("easy 1", () => Main.OnClickCustomGames(0), 600),
            ("top hard list", Main.OnPlayTopHard, 60), ("top hard 1", () => Main.OnClickCustomGames(0), 600),
            ("no delta list", Main.OnPlayHardNoDelta, 60), ("no delta 1", () => Main.OnClickCustomGames(0), 600),
            ("daily list", Main.OnPlayDaily, 60), ("daily 1", () => Main.OnClickCustomGames(0), 600),
        ];
        // Order matters in the steps: a numbered game is started by index alone, so its list is
        // opened in the step just before it.
        foreach (var (name, open, frames) in steps)
        {
            open();
            host.Step(frames);
            // Checked while the step's screen or game is still open, so a failure names the step.
            // The timer level is printed because timer entries complete when it drops to their
            // limit.
            Assert.True(AchievementsMenu.GetCompletedAchievements() == 0, name + " completed something: timer " + Data.timerLevel);
            Main.OnMainMenu();
            host.Step(30);
        }
        Main.OnCredits();
        host.Step(30);
        // Viewing the credits is itself an achievement, so the count goes from 0 to exactly 1.
        Assert.Equal(1, AchievementsMenu.GetCompletedAchievements());
        Assert.True(AchievementsMenu.IsCompleted(AchievementsMenu.StringId.HelpViewed));
    }
}
