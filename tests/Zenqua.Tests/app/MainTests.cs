/*
 * Drives Main through its button handlers and checks which screen follows, when a level counts as
 * complete and what finishing it records. SelectMenu shows a screen at once, whereas handlers such
 * as OnCredits and OnOptions only leave a request that the next host.Step carries out. Tests
 * therefore read Navigator.Next for a pending screen and GetCurrentMenu for the one shown. Level
 * indices start at 0, so the tenth tutorial level is 9 and the last easy level 499.
 */
using Zenqua.App;
using Zenqua.Core;
using Zenqua.Persistence;
using Zenqua.Tutorial;

namespace Zenqua.Tests.App;

public sealed class MainTests() : SceneTest(seed: 5)
{
    [Fact]
    public void First_run_opens_the_edition_screen_and_a_choice_leads_straight_to_the_main_menu()
    {
        Assert.Equal(Main.Menu.LocalizationMenu, Main.GetCurrentMenu());
        // Menu.Count stands for no previous screen, as none has been left yet.
        Assert.Equal(Main.Menu.Count, Main.GetPreviousMenu());
        // The first choice switches within the call, so the menu is read without a step, unlike
        // the later choice below.
        Main.OnSelectLanguage((int)LangID.France);
        Assert.Equal(Main.Menu.Main, Main.GetCurrentMenu());
        Assert.True(Persistent.Data.langSelected);
        // A later choice of another edition resets the news caches and returns to the options.
        Main.GetNewsContent(NewsCategory.World).UpdatedDate = new DateTime(2026, 1, 1);
        Main.OnSelectLanguage((int)LangID.Deutschland);
        host.Step();
        Assert.Equal(Main.Menu.Options, Main.GetCurrentMenu());
        Assert.Equal(Main.ZeroDate, Main.GetNewsContent(NewsCategory.World).UpdatedDate);
        Main.GetNewsContent(NewsCategory.World).UpdatedDate = new DateTime(2026, 1, 1);
        // Choosing the edition already in use must not empty the caches, so the date just written
        // has to survive.
        Main.OnSelectLanguage((int)LangID.Deutschland);
        Assert.Equal(new DateTime(2026, 1, 1), Main.GetNewsContent(NewsCategory.World).UpdatedDate);
    }

    [Fact]
    public void SelectMenu_keeps_the_advertisement_screens_out_of_previousMenu()
    {
        Main.SelectMenu(Main.Menu.Credits);
        Main.SelectMenu(Main.Menu.Ads);
        Main.SelectMenu(Main.Menu.Adsense);
        Main.SelectMenu(Main.Menu.Options);
        // The path was Credits, Ads, Adsense, Options. Neither advertisement screen replaces
        // Credits, so going back skips both.
        Assert.Equal(Main.Menu.Credits, Main.GetPreviousMenu());
        Assert.True(Main.GetMenu(Main.Menu.Options)!.ActiveInHierarchy);
        Assert.False(Main.GetMenu(Main.Menu.Credits)!.ActiveInHierarchy);
    }

    [Fact]
    public void Two_requests_in_one_frame_leave_the_later()
    {
        Main.SelectMenu(Main.Menu.Main);
        Main.OnCredits();
        Main.OnOptions();
        host.Step();
        Assert.Equal(Main.Menu.Options, Main.GetCurrentMenu());
        // Credits was requested but never shown, so the screen left behind is still Main.
        Assert.Equal(Main.Menu.Main, Main.GetPreviousMenu());
    }

    /// <summary>
    /// Level 3 of Message gets the rules page although it is not the first, while level 4 of Easy
    /// goes straight to the board.
    /// </summary>
    [Theory]
    [InlineData(Mode.Easy, 0, Main.Menu.HowToPlay)]
    [InlineData(Mode.Easy, 4, Main.Menu.Play)]
    [InlineData(Mode.TopHard, 0, Main.Menu.HowToPlay)]
    [InlineData(Mode.Daily, 7, Main.Menu.Play)]
    [InlineData(Mode.Message, 3, Main.Menu.HowToPlay)]
    public void Opening_a_level_shows_the_rules_page_first_only_for_the_first_level_and_messages(Mode mode, int level, Main.Menu expected)
    {
        Logic.State.Mode = mode;
        Main.OnClickCustomGames(level);
        Assert.Equal(expected, Main.Navigator.Next);
        Assert.Equal(level, Main.GetLevelCount());
    }

    [Fact]
    public void The_menu_button_on_a_solved_news_level_asks_for_the_next_level_instead_of_the_menu()
    {
        Logic.State.Mode = Mode.News;
        Main.SelectMenu(Main.Menu.Play);
        Logic.completed = true;
        Main.OnPlayConfigMenu();
        Assert.True(Logic.nextRequested);
        Assert.Equal(Main.Menu.Play, Main.Navigator.Next);
        // Same mode and same screen with only the flag changed, which shows that the solved state
        // is what redirects the button.
        Logic.completed = false;
        Main.OnPlayConfigMenu();
        Assert.Equal(Main.Menu.PlayConfig, Main.Navigator.Next);
    }

    [Fact]
    public void Back_from_the_rules_page_goes_to_the_options_when_opened_from_there_otherwise_to_the_board()
    {
        Main.SelectMenu(Main.Menu.Options);
        Main.SelectMenu(Main.Menu.HowToPlay);
        Main.OnBackToGame();
        Assert.Equal(Main.Menu.Options, Main.Navigator.Next);
        // The second route enters through the tutorial, whose board is the Tutorials screen and
        // not Play.
        Main.SelectMenu(Main.Menu.GameMode);
        Main.OnPlayWithTutorial();
        host.Step();
        Main.OnBackToGame();
        Assert.Equal(Main.Menu.Tutorials, Main.Navigator.Next);
    }

    [Fact]
    public void A_quick_run_starts_at_level_0_to_2_with_values_up_to_2_and_no_score()
    {
        // A score other than zero, so that the reset made by the quick run can be seen.
        Logic.currentScore = 40;
        Main.OnPlayQuick();
        Assert.InRange(Main.GetLevelCount(), 0, 2);
        Assert.Equal(0, Logic.currentScore);
        Assert.All(Logic.originalTable, v => Assert.InRange(v, 0, 2));
        Assert.True(Persistent.Data.quickLevelsTried);
        Assert.Equal(Main.Menu.HowToPlay, Main.Navigator.Next);
    }

    [Fact]
    public void Finishing_an_easy_level_skips_completed_ones_and_counts_each_corner_per_level_passed()
    {
        var data = Persistent.Data;
        Logic.State.Mode = Mode.Easy;
        Main.OnClickCustomGames(2);
        // Levels 3 and 4 are marked done in advance, so advancing from 2 passes over both and
        // lands on 5. That makes three levels passed, and each of them is counted.
        Bitset.Set(data.EasyLevelMasks, 3);
        Bitset.Set(data.EasyLevelMasks, 4);
        // Copied before Advance, which lays out another level and with it other corner targets.
        var targets = Logic.originalCorners.ToArray();
        Main.Progression.MarkSolved();
        Main.Progression.Advance();
        Assert.Equal(5, Main.GetLevelCount());
        Assert.Equal(3, data.NbrZenquaCompleted);
        Assert.True(Bitset.Get(data.EasyLevelMasks, 2));
        // A target value found on two corners must have been counted 3 x 2 = 6 times. Distinct
        // only avoids checking the same value twice.
        foreach (var t in targets.Distinct()) Assert.Equal(3 * targets.Count(x => x == t), data.CornerSum(t));
    }

    [Fact]
    public void Solving_the_last_easy_level_returns_to_the_level_list()
    {
        Logic.State.Mode = Mode.Easy;
        // The set holds 500 levels, so index 499 has no successor and the list opens in place of
        // another board.
        Main.OnClickCustomGames(499);
        Main.Progression.MarkSolved();
        Main.Progression.Advance();
        Assert.Equal(Main.Menu.GameLevelSelection, Main.GetCurrentMenu());
        Assert.Equal(Main.Menu.Main, Main.GetPreviousMenu());
    }

    // A solved board and variants of it, by corner (0: cells 0 1 3, 1: cells 2 1 5, 2: cells 6 7 3, 3: cells 8 7 5).
    static readonly int[] Solved = [1, 2, 0, 0, 0, 3, 0, 0, 4];
    /// <summary>
    /// The sums for Solved are 3, 5, 0 and 7 for corners 0 to 3. Here corner 0 makes 0 + 2 + 1 = 3
    /// again, but the 1 in cell 3 lifts corner 2 from 0 to 1.
    /// </summary>
    static readonly int[] Corner0BySumOnly = [0, 2, 0, 1, 0, 3, 0, 0, 4];   // corner 0 right with other tiles, corner 2 off
    /// <summary>
    /// Corner 1 makes 3 + 2 + 0 = 5 as in Solved, while corner 3 drops to 4 + 0 + 0 = 4 instead of
    /// 7.
    /// </summary>
    static readonly int[] Corner1BySumOnly = [1, 2, 3, 0, 0, 0, 0, 0, 4];   // corner 1 right with other tiles, corner 3 off
    /// <summary>
    /// The 1 moves to the centre cell, which belongs to no corner, so corner 0 falls to 2 and the
    /// other sums stay.
    /// </summary>
    static readonly int[] Corner0Off = [0, 2, 0, 0, 1, 3, 0, 0, 4];         // only corner 0 off
    static readonly int[] AllSumsOtherTiles = [2, 1, 0, 0, 0, 4, 0, 0, 3]; // every corner right, none with the solution's tiles

    /// <summary>
    /// Each row gives the level index, the board, whether the tutorial lets the player act, and the
    /// pause in seconds, where null means the level must not complete. For example, index 4 accepts
    /// Corner1BySumOnly: corner 0 holds 1, 2, 0 like the solution, corner 1 sums to 5, and the
    /// wrong corner 3 is not asked about. It refuses Corner0BySumOnly because corner 0 reaches its
    /// 3 with other tiles.
    /// </summary>
    public static TheoryData<int, int[], bool, float?> TutorialCompletions => new()
    {
        // Levels 1 to 3: corner 0's sum, while the tutorial lets the player act; a 2.25 s pause.
        { 0, Corner0BySumOnly, true, 2.25f },
        { 1, Corner0BySumOnly, false, null },
        { 2, Corner0Off, true, null },
        { 2, Solved, true, 2.25f },
        // Level 4: the solution's very tiles in corners 0 and 1.
        { 3, Solved, true, 2.25f },
        { 3, Solved, false, null },
        { 3, AllSumsOtherTiles, true, null },
        { 3, Corner1BySumOnly, true, null },
        // Level 5: the solution's tiles in corner 0 and corner 1's sum.
        { 4, Corner1BySumOnly, true, 2.25f },
        { 4, Corner0BySumOnly, true, null },
        { 4, Solved, false, null },
        // Levels 6 to 10: every corner's sum, whatever the tutorial allows; the usual 1.5 s pause.
        { 5, AllSumsOtherTiles, false, 1.5f },
        { 9, Solved, false, 1.5f },
        { 7, Corner1BySumOnly, true, null },
    };

    [Theory]
    [MemberData(nameof(TutorialCompletions))]
    public void Tutorial_levels_complete_by_the_rule_of_their_row(int levelCount, int[] board, bool interactive, float? pause)
    {
        Main.OnPlayWithTutorial();
        Main.SelectMenu(Main.Menu.Tutorials);
        Logic.State.LevelCount = levelCount;
        // The targets are computed from whatever lies in Logic.table, so the solution must be
        // there first. The board under test replaces it only afterwards.
        Array.Copy(Solved, Logic.table, 9);
        Logic.ComputeoriginalCorners();
        Array.Copy(board, Logic.table, 9);
        // FirstLevelPlay is a step in which the player may act, FirstLevel4 one in which the
        // tutorial holds the player back.
        GameTutorial.Instance().currentStep = interactive ? Step.FirstLevelPlay : Step.FirstLevel4;
        // Completion is checked only when the board has changed, and raising this counter signals
        // a change. Without it the step below would check nothing.
        Logic.refresh++;
        host.Step();
        Assert.Equal(pause != null, Logic.IsCompleted());
        if (pause is float p) Assert.Equal(p, Logic.GetCompletedTime(), 0.02f);
    }

    [Fact]
    public void A_tutorial_board_solved_while_the_tutorial_forbids_it_counts_at_the_next_change()
    {
        Main.OnPlayWithTutorial();
        Main.SelectMenu(Main.Menu.Tutorials);
        var tutorial = GameTutorial.Instance();
        // Level 1 starts solved; its demonstration holds the player back.
        host.Step(10);
        Assert.Equal(Step.FirstLevel0, tutorial.currentStep);
        // This change is checked while the player is still held back, so it is used up without
        // completing the level.
        Logic.refresh++;
        host.Step();
        Assert.False(Logic.IsCompleted());
        tutorial.currentStep = Step.FirstLevelPlay;
        host.Step();
        Assert.False(Logic.IsCompleted()); // no change, no check
        // Swapping cell 0 with itself leaves the board solved, yet it counts as a change.
        Logic.RequestSwitch(0, 0); // any change lets the check run again
        host.Step();
        Assert.True(Logic.IsCompleted());
        Assert.Equal(2.25f, Logic.GetCompletedTime(), 0.02f);
    }

    [Fact]
    public void Tutorial_completions_are_not_counted_and_the_tenth_gives_one_hint_once()
    {
        var data = Persistent.Data;
        Main.OnPlayWithTutorial();
        Logic.State.LevelCount = 9;
        Main.Progression.MarkSolved();
        Main.Progression.Advance();
        // A solved tutorial level leaves the counter of completed levels at 0, unlike the easy
        // levels above.
        Assert.Equal(0, data.NbrZenquaCompleted);
        Assert.Equal(1, data.NbrHints);
        Assert.True(data.tutorialDone);
        Assert.Equal(Main.Menu.GameMode, Main.GetCurrentMenu());
        // The first Advance left the tutorial, so mode and level are put back to finish the tenth
        // level again. With tutorialDone already set, the hint count must stay at 1.
        Logic.State.Mode = Mode.Tutorials;
        Logic.State.LevelCount = 9;
        Main.Progression.Advance();
        Assert.Equal(1, data.NbrHints);
    }

    [Fact]
    public void Screen_size_changes_lay_the_screen_out_again_on_the_next_frame()
    {
        host.Device.ScreenWidth = 1080;
        host.Device.ScreenHeight = 2340;
        host.Step();
        Assert.Equal(8.62f, host.Scene.Camera.OrthographicSize, 0.01f);
        // Going from a tall screen to a wide one checks that the layout is worked out afresh: the
        // size must be exactly 7 and the vertical scale 1, with nothing left of the tall layout.
        host.Device.ScreenWidth = 1920;
        host.Device.ScreenHeight = 1080;
        host.Step();
        Assert.Equal(7f, host.Scene.Camera.OrthographicSize);
        Assert.Equal(1f, host.Scene.Camera.LocalScale.Y);
    }

    [Fact]
    public void The_one_second_tick_delivers_mail_on_menus_and_never_during_play()
    {
        var now = host.WallClock.Now;
        Main.SelectMenu(Main.Menu.Main);
        // Backdated by seven hours so that mail is due. The 130 frames that follow are a little
        // over two seconds, enough for the one-second tick to come round at least twice.
        Data.lastMessageDate = now.AddHours(-7);
        host.Step(130);
        Assert.Equal(2, Zenqua.Messages.Inbox.GetEnvelopeCount());
        // The stored date may lie ahead of the clock, by up to 127 minutes.
        Assert.InRange(Data.lastMessageDate, now, now.AddMinutes(127));

        Main.SelectMenu(Main.Menu.Play);
        // Mail is made due again, so an unchanged envelope count and an untouched date show that
        // the tick did nothing during play.
        Data.lastMessageDate = now.AddHours(-7);
        host.Step(130);
        Assert.Equal(2, Zenqua.Messages.Inbox.GetEnvelopeCount());
        Assert.Equal(now.AddHours(-7), Data.lastMessageDate);
    }
}
