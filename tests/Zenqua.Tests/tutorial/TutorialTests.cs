/*
 * Plays the tutorial on the headless host and checks the board, texts, overlay, sounds and the
 * player's control at known points. A test gets there through StartTutorial, which passes the
 * rules page, or StartLevel, which opens a level by its zero-based index, and then steps frames
 * until Tutorial.currentStep arrives. Logic holds the board and the countdown after a solved
 * level, Main the current menu and level count, and GameTutorial what is drawn. Time is counted in
 * frames, 60 to the second, so an added Step call before a measured wait shifts its bounds.
 */
using System.Numerics;
using Zenqua.App;
using Zenqua.Core;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Platform.Headless;
using Zenqua.Tutorial;

namespace Zenqua.Tests.Tutorial;

/// <summary>The ten tutorial levels, frame by frame on the headless host, as a player meets them.</summary>
public sealed class TutorialTests() : SceneTest(seed: 5)
{
    /// <summary>
    /// Looked up on each use and not kept, because AllocatingSteps also runs on a second host and
    /// needs the tutorial that belongs to it.
    /// </summary>
    static GameTutorial Tutorial => GameTutorial.Instance();
    const int FramesPerSecond = 60;

    /// <summary>Starts the tutorial from the game-mode button and closes the rules page; returns when the board shows.</summary>
    void StartTutorial()
    {
        Main.OnPlayWithTutorial();
        host.Step();
        Assert.Equal(Main.Menu.HowToPlay, Main.GetCurrentMenu());
        host.ReleaseKey(Key.Enter);
        host.Step();
        Assert.Equal(Main.Menu.Tutorials, Main.GetCurrentMenu());
    }

    void StartLevel(int index) => StartLevel(host, index);

    /// <summary>
    /// The index counts from 0, so 5 opens level 6. This form takes the host as an argument for
    /// runs on a scene other than the test's own.
    /// </summary>
    static void StartLevel(HeadlessHost h, int index)
    {
        Main.OnPlayTutorialLevel(index);
        h.Step(2);
        Assert.Equal(Main.Menu.Tutorials, Main.GetCurrentMenu());
    }

    void StepUntilStep(Step step, int maxFrames = 40 * FramesPerSecond) => StepUntilStep(host, step, maxFrames);

    /// <summary>
    /// Waits for exactly this step, at most 40 seconds of frames by default. A step the script has
    /// already left does not come round again, so steps have to be awaited in script order.
    /// </summary>
    static void StepUntilStep(HeadlessHost h, Step step, int maxFrames = 40 * FramesPerSecond) => h.StepUntil(() => Tutorial.currentStep == step, maxFrames);

    /// <summary>
    /// The tile is held over the target for 3 frames before it is let go, and 2 more frames let the
    /// drop reach the board.
    /// </summary>
    void DragTile(int from, int to)
    {
        host.DragPath(host.WorldToScreen(SceneBuilder.CellPosition(from)), host.WorldToScreen(SceneBuilder.CellPosition(to)), 10);
        host.Step(3);
        host.Release();
        host.Step(2);
    }

    void Press(Key key)
    {
        host.ReleaseKey(key);
        host.Step();
    }

    /// <summary>Undoes a level's shuffle (its swaps in reverse): the solved board.</summary>
    static void Solve(int index)
    {
        // The order matters when swaps share a cell: a b c shuffled by (0,1) and (1,2) becomes b c
        // a, and only (1,2) followed by (0,1) leads back to a b c.
        var swaps = Logic.TutorialBoards[index].Swaps;
        for (int i = swaps.Length - 1; i >= 0; i--) Logic.RequestSwitch(swaps[i].A, swaps[i].B);
    }

    string Indicator0 => Tutorial.Indicators[0].Text;

    [Fact]
    public void The_tutorial_tiles_write_their_digits_in_the_same_ink_as_the_board()
    {
        // Waits until a tile shows a 5, so that the digits have been written before their colours
        // are read.
        StartLevel(3);
        host.StepUntil(() => Tutorial.TextObjects.Any(t => t.Text == "5"), 10 * FramesPerSecond);
        var table = Logic.Instance().GetTable();
        for (int i = 0; i < Tutorial.TextObjects.Length; i++)
        {
            var ink = Zenqua.Board.Game.DigitInk(table[i], noColor: false);
            var c = Tutorial.TextObjects[i].Color;
            // Alpha is left out of the comparison, so a tile that is still fading does not matter.
            Assert.Equal((ink.R, ink.G, ink.B), (c.R, c.G, c.B));
        }
        // The turquoise five takes the dark ink, as on the board.
        Assert.NotEqual(Color4.White with { A = 0 }, Zenqua.Board.Game.DigitInk(5, noColor: false) with { A = 0 });
    }

    [Fact]
    public void Level_1_types_its_first_sum_after_three_seconds_and_lets_the_player_act_only_after_twenty()
    {
        StartTutorial();
        int typed = host.StepUntil(() => Indicator0 == "0", 10 * FramesPerSecond);
        // Clock 4.5 at 1.5 clock units a second (each step change costs the frame that restarts the clock),
        // counted from the frame after the rules page was closed.
        Assert.InRange(typed, 3 * FramesPerSecond - 3, 3 * FramesPerSecond + 4);
        // The last clip played must be the key sound of the text that has just appeared.
        Assert.Equal("Typing", host.Audio.Played[^1]);
        Assert.Equal("hint1", Tutorial.HintTutorialScript!.Objects[1].Sprite!.Key); // the value 0 typed beside the corner

        // The frames already waited are added, so both bounds count from the same start: 1200 to
        // 1225 frames.
        int play = typed + host.StepUntil(() => Tutorial.CanInteract(), 30 * FramesPerSecond);
        Assert.Equal(Step.FirstLevelPlay, Tutorial.currentStep);
        Assert.InRange(play, 20 * FramesPerSecond, 20 * FramesPerSecond + 25);
    }

    [Fact]
    public void No_tile_moves_for_the_player_before_play_and_the_script_leaves_the_one_in_the_centre()
    {
        StartTutorial();
        var tutorial = Tutorial;
        // Tries both ways of moving a tile at two points of the demonstration, and neither may
        // change the table, start a drag or leave a tile carried.
        foreach (var step in (ReadOnlySpan<Step>)[Step.FirstLevel5b, Step.FirstLevel5f])
        {
            StepUntilStep(step);
            host.Step(5);
            // Copied, so that a change to the table would show up in the comparison.
            var before = Logic.table.ToArray();
            var at = tutorial.SpriteObjects[1].WorldPosition;
            host.DragPath(host.WorldToScreen(SceneBuilder.CellPosition(1)), host.WorldToScreen(SceneBuilder.CellPosition(2)), 10);
            Assert.Equal(at, tutorial.SpriteObjects[1].WorldPosition); // the tile does not follow the pointer
            host.Release();
            // On a board the player controls, these three keys would pick up a tile, carry it one
            // cell and drop it.
            Press(Key.Enter);
            Press(Key.Right);
            Press(Key.Enter);
            Assert.Equal(before, Logic.table);
            Assert.False(GameTutorial.Instance().Drag.drag);
            Assert.False(tutorial.Keyboard!.Carrying);
        }

        StepUntilStep(Step.FirstLevelPlay);
        host.Step();
        // The script has moved the 1 from cell 0 to the centre. The centre is not part of corner
        // 0's sum, so that sum is 0 against a target of 1, which the texts below show as 0-1 and
        // -1.
        Assert.Equal([0, 0, 0, 0, 1, 0, 0, 0, 0], Logic.table);
        Assert.Equal("\u2211 {\u2206}\n1 {0-1}\n", tutorial.HelpText!.Text);
        Assert.Equal("1 {-1}", Indicator0);
        Assert.Equal(Resources.Instance().IndicatorColors[0], tutorial.Indicators[0].Color);
        // Play: the solution's numbers beside the corner, whatever the board holds.
        Assert.Equal(["hint2", "hint1", "hint1"], tutorial.HintTutorialScript!.Objects[..3].Select(o => o.Sprite!.Key));

        // The player puts the 1 back: the corner is right, the level completes after its longer pause.
        DragTile(4, 0);
        Assert.True(Logic.IsCompleted());
        Assert.Equal(Step.FirstLevelFinished, tutorial.currentStep);
        // The level count rises once the pause after the solved board has run out, and the next
        // level's first step is then current.
        host.StepUntil(() => Main.GetLevelCount() == 1, 3 * FramesPerSecond);
        Assert.Equal(Step.SecondLevel0, tutorial.currentStep);
    }

    [Fact]
    public void Each_text_the_script_types_sounds_a_key_in_the_same_frame()
    {
        StartTutorial();
        var textFrames = new List<int>();
        var soundFrames = new List<int>();
        string last = Indicator0;
        // Records the frame numbers of text changes and of key sounds separately, so that the two
        // lists can be compared at the end.
        for (int frame = 0; Tutorial.currentStep < Step.FirstLevel5f; frame++)
        {
            // Counted before the step, so the loop below looks only at clips started in this
            // frame.
            int played = host.Audio.Played.Count;
            host.Step();
            if (Indicator0 != last) { textFrames.Add(frame); last = Indicator0; }
            for (int i = played; i < host.Audio.Played.Count; i++)
                if (host.Audio.Played[i] == "Typing") soundFrames.Add(frame);
        }
        Assert.Equal(14, textFrames.Count); // three typed sums, five condensing steps, six revealing the difference
        // A changed frame is entered once but a sound once per clip, so equal lists mean exactly
        // one key sound with each change and none elsewhere.
        Assert.Equal(textFrames, soundFrames);
    }

    [Fact]
    public void Reload_restarts_the_demonstration_from_its_first_step()
    {
        StartTutorial();
        // Goes far enough for a tile to be shown, so that the reload has something visible to
        // reset.
        StepUntilStep(Step.FirstLevel5a);
        Assert.True(Tutorial.SpriteObjects[1].ActiveSelf);
        Main.OnPlayConfigMenu();
        host.Step();
        Main.OnRefreshGame();
        host.Step(2);
        Assert.Equal(Main.Menu.Tutorials, Main.GetCurrentMenu());
        Assert.Equal(Step.FirstLevel0, Tutorial.currentStep);
        // The level's opening board again, with the 1 in cell 0, the tiles hidden and the corner's
        // text empty.
        Assert.Equal([1, 0, 0, 0, 0, 0, 0, 0, 0], Logic.table);
        Assert.All(Tutorial.SpriteObjects, t => Assert.False(t.ActiveSelf));
        Assert.Equal("", Indicator0);
        int typed = host.StepUntil(() => Indicator0 == "0", 10 * FramesPerSecond);
        // Counted from two frames after the reload, with 176 to 184 frames allowed for the nominal
        // 180.
        Assert.InRange(typed, 3 * FramesPerSecond - 4, 3 * FramesPerSecond + 4);
    }

    [Fact]
    public void Level_3_writes_corner_0s_sum_under_the_board_after_every_swap_and_always_shows_one_one_one()
    {
        StartLevel(2);
        var tutorial = Tutorial;
        // Corner 0 holds 1, 2 and 4, which add up to 7, and its target is 3.
        Assert.Equal("\u2211 {\u2206}\n3 {7-3}\n", tutorial.HelpText!.Text);
        Assert.Equal([true, true, false, true, true, false, false, false, false], tutorial.SpriteObjects.Select(t => t.ActiveSelf));
        var overlay = tutorial.HintTutorialScript!.Objects;
        // The same two cells are swapped each time, so one swap undoes the one before: the sum
        // goes from 7 to 5, back to 7 and to 5 again.
        for (int swap = 0; swap < 3; swap++)
        {
            // The overlay shows the solution's values and not the board's: hint2 stands for a 1,
            // and three of them make the target 3.
            Assert.Equal(["hint2", "hint2", "hint2"], overlay[..3].Select(o => o.Sprite!.Key));
            DragTile(1, 4); // 1 2 4 → 1 0 4 → 1 2 4 …
            Assert.Equal(swap % 2 == 0 ? "\u2211 {\u2206}\n3 {5-3}\n" : "\u2211 {\u2206}\n3 {7-3}\n", tutorial.HelpText.Text);
        }
        // The overlay has five objects per corner, so index 5 is the first one of corner 1.
        Assert.False(overlay[5].ActiveInHierarchy); // only corner 0 is drawn
    }

    [Fact]
    public void Level_4_shows_zero_five_zero_beside_both_corners_whatever_the_board()
    {
        StartLevel(3);
        var overlay = Tutorial.HintTutorialScript!.Objects;
        // Indices 0 to 2 belong to corner 0 and 5 to 7 to corner 1. The key's number is one above
        // the value, so hint1, hint6, hint1 reads 0, 5, 0.
        string[] expected = ["hint1", "hint6", "hint1", "hint1", "hint6", "hint1"];
        Assert.Equal(expected, new[] { 0, 1, 2, 5, 6, 7 }.Select(i => overlay[i].Sprite!.Key));
        DragTile(0, 2);
        Assert.Equal(expected, new[] { 0, 1, 2, 5, 6, 7 }.Select(i => overlay[i].Sprite!.Key));
        // Index 10 is the first object of corner 2, which this level does not draw, just as the
        // last two indicators are hidden.
        Assert.False(overlay[10].ActiveInHierarchy);
        Assert.Equal([true, true, false, false], Tutorial.Indicators.Select(i => i.ActiveInHierarchy));
    }

    [Fact]
    public void The_overlay_is_white_for_its_first_three_quarters_of_a_second_then_grey_where_a_corner_is_wrong()
    {
        StartLevel(5);
        var overlay = Tutorial.HintTutorialScript!;
        // Stops just before the three quarters of a second are over, while even the wrong corner 1
        // must still be nearly white.
        host.StepUntil(() => overlay.tutorialTime > 0.7f, 60);
        Assert.True(overlay.Objects[5].Color.R > 0.9f, "still heading for white");
        host.Step(60);
        Assert.False(Logic.SameCorner(1));
        // A second later the wrong corner has turned grey, while corner 0, which matches, stays
        // white.
        Assert.InRange(overlay.Objects[5].Color.R, 0.45f, 0.6f);
        Assert.True(Logic.SameCorner(0));
        Assert.True(overlay.Objects[0].Color.R > 0.95f);
    }

    [Fact]
    public void On_level_6_the_bottom_left_tile_pulses_with_every_seven()
    {
        StartLevel(5);
        host.Step(30);
        var tutorial = Tutorial;
        Assert.Equal(7, Logic.table[2]);
        // Collects the largest growth over the resting scale across 20 frames, because a single
        // frame could fall at the low point of the pulse.
        var big = Vector3.Zero;
        for (int f = 0; f < 20; f++)
        {
            host.Step();
            var l6 = tutorial.originalScaleObjects[6];
            // Cell 2 holds a 7, so it must have exactly the scale of tile 6 in the same frame,
            // while tile 8 stays at its resting size.
            Assert.Equal(tutorial.SpriteObjects[6].LocalScale, tutorial.SpriteObjects[2].LocalScale);
            Assert.Equal(tutorial.originalScaleObjects[8], tutorial.SpriteObjects[8].LocalScale);
            big = Vector3.Max(big, tutorial.SpriteObjects[6].LocalScale - l6);
        }
        Assert.InRange(big.X, 0.05f, 0.081f);
    }

    [Fact]
    public void A_solved_level_keeps_its_tiles_until_the_last_eighth_of_a_second_then_shrinks_them_while_the_links_fade()
    {
        StartLevel(6);
        host.Step(30);
        Solve(6);
        host.Step();
        Assert.True(Logic.IsCompleted());
        var tutorial = Tutorial;
        // With just under 0.2 s left a corner tile is still at full size, as 8 times the time is
        // above 1. The centre uses a factor of 4 and has been shrinking since 0.25 s, so it is not
        // checked here.
        host.StepUntil(() => Logic.GetCompletedTime() < 0.2f, 120);
        Assert.Equal(tutorial.originalScaleObjects[0], tutorial.SpriteObjects[0].LocalScale);
        host.StepUntil(() => Logic.GetCompletedTime() < 0.1f, 20);
        host.Step();
        // The model counts down before the board draws in a frame: the board drew with the time now left.
        float c = Logic.GetCompletedTime();
        // With 0.08 s left, for example, a corner tile stands at 0.64 of its size and the centre
        // at 0.32.
        Assert.Equal(Math.Clamp(8 * c, 0, 1), tutorial.SpriteObjects[0].LocalScale.X / tutorial.originalScaleObjects[0].X, 0.02f);
        Assert.Equal(Math.Clamp(4 * c, 0, 1), tutorial.SpriteObjects[4].LocalScale.X / tutorial.originalScaleObjects[4].X, 0.02f);
        Assert.Equal(c * c * c * c * 2.5f, tutorial.colorsCorners[0].A, 0.001f);
        Assert.True(tutorial.SpriteObjects[4].LocalScale.X < tutorial.SpriteObjects[0].LocalScale.X, "the centre started first and is smaller");
    }

    [Fact]
    public void Tutorial_levels_count_nowhere_and_the_first_finish_of_level_10_gives_the_hint_once()
    {
        var data = Persistent.Data;
        // The second round plays the same five levels again, and the hint count must still be 1
        // after it.
        for (int round = 0; round < 2; round++)
        {
            StartLevel(5);
            for (int level = 5; level < 10; level++)
            {
                host.Step(10);
                Solve(level);
                // The count goes up after the last level too, to 10, and the next frame shows the
                // game modes.
                host.StepUntil(() => Main.GetLevelCount() == level + 1, 3 * FramesPerSecond);
            }
            host.Step();
            Assert.Equal(Main.Menu.GameMode, Main.GetCurrentMenu());
            Assert.Equal(1, data.NbrHints);
            Assert.True(data.tutorialDone);
        }
        Assert.Equal(0, data.NbrZenquaCompleted);
        // Three tiles of at most 7 give sums from 0 to 21, and none of them may have been counted
        // by the tutorial.
        for (int sum = 0; sum <= 21; sum++) Assert.Equal(0, data.CornerSum(sum));
    }

    [Fact]
    public void The_keyboard_plays_the_tutorial_as_the_board_cursor_pick_up_carry_drop()
    {
        StartLevel(2);
        var keyboard = Tutorial.Keyboard!;
        Press(Key.Up);          // the cursor starts on the centre; up to cell 1
        Assert.Equal(1, keyboard.cursor);
        Press(Key.Enter);       // pick up the 2
        Assert.True(keyboard.Carrying);
        Press(Key.Down);        // carry it onto the centre
        host.Step(3);
        Press(Key.Enter);       // drop: a swap
        Assert.False(keyboard.Carrying);
        // The drop exchanged the two cells: the centre's 0 is now in cell 1 and the 2 in the
        // centre.
        Assert.Equal(0, Logic.table[1]);
        Assert.Equal(2, Logic.table[4]);
        Press(Key.Right);       // cell 5 is not shown on level 3: the cursor stays
        Assert.Equal(4, keyboard.cursor);
        Press(Key.Enter);
        Press(Key.Left);
        // The first Escape only ends the carry. The board stays open and the 2 is still in the
        // centre.
        Press(Key.Escape);      // put back, and still on the board
        Assert.False(keyboard.Carrying);
        Assert.Equal(Main.Menu.Tutorials, Main.GetCurrentMenu());
        Assert.Equal(2, Logic.table[4]);
    }

    /// <summary>
    /// Pairs a level index with a step of that level: points within the demonstrations, and steps
    /// where the player is in control.
    /// </summary>
    public static TheoryData<int, Step> EscapePoints => new()
    {
        { 0, Step.FirstLevel0 }, { 0, Step.FirstLevel4c }, { 0, Step.FirstLevel5g }, { 0, Step.FirstLevelPlay },
        { 1, Step.SecondLevel5 }, { 2, Step.ThirdLevelPlay }, { 9, Step.TenthLevelPlay },
    };

    [Theory]
    [MemberData(nameof(EscapePoints))]
    public void Escape_opens_the_game_menu_at_any_step_and_the_tutorial_entered_again_goes_on_at_its_level(int level, Step step)
    {
        StartLevel(level);
        StepUntilStep(step);
        Press(Key.Escape);
        Assert.Equal(Main.Menu.PlayConfig, Main.GetCurrentMenu());
        Press(Key.Escape); // the in-game menu's back key: the board again, where it was
        host.Step();
        Assert.Equal(Main.Menu.Tutorials, Main.GetCurrentMenu());
        Assert.Equal(level, Main.GetLevelCount());
        // The demonstration may move on by one step during the few frames spent going in and out
        // of the menu, but it must not restart.
        Assert.InRange(Tutorial.currentStep, step, step + 1);

        // Out to the game modes by the in-game menu, and into the tutorial again.
        Press(Key.Escape);
        Main.OnGameMenuBack();
        host.Step();
        Assert.Equal(Main.Menu.GameMode, Main.GetCurrentMenu());
        Main.OnPlayWithTutorial();
        host.Step(2);
        // From level 1 it starts over, rules first, as the first time; later it is the board of the level reached.
        Assert.Equal(level == 0 ? Main.Menu.HowToPlay : Main.Menu.Tutorials, Main.GetCurrentMenu());
        // The level reached survives leaving the tutorial, even where the rules page is shown
        // first.
        Assert.Equal(level, Main.GetLevelCount());
    }

    [Fact]
    public void A_tutorial_left_after_solving_a_level_goes_on_at_the_next_one()
    {
        // Index 2 is level 3. Solving it moves the count to 3, the index of level 4, and that is
        // where the tutorial must resume.
        StartLevel(2);
        host.Step(10);
        Solve(2);
        host.StepUntil(() => Main.GetLevelCount() == 3, 3 * FramesPerSecond);
        host.Step(2);
        Press(Key.Escape);
        Main.OnGameMenuBack();
        host.Step();
        // Leaves all the way to the main menu, one screen further out than the game modes.
        Main.OnMainMenu();
        host.Step();
        Main.OnPlayWithTutorial();
        host.Step(2);
        Assert.Equal((Main.Menu.Tutorials, 3, Step.FourthLevelPlay), (Main.GetCurrentMenu(), Main.GetLevelCount(), Tutorial.currentStep));
    }

    [Theory]
    [InlineData("enter")]
    [InlineData("click")]
    public void A_demonstration_once_watched_can_be_skipped_and_ends_as_the_script_leaves_it(string how)
    {
        // Both ways of skipping, with a frame afterwards so that the step reached can be read.
        void Skip()
        {
            if (how == "enter")
            {
                Press(Key.Enter);
                return;
            }
            host.Click(host.WorldToScreen(SceneBuilder.CellPosition(8)));
            host.Step();
        }

        StartLevel(0);
        host.Step(FramesPerSecond);
        Skip(); // not watched yet: it runs on
        // Far from the play step, so the attempt one second in had no effect.
        Assert.True(Tutorial.currentStep < Step.FirstLevel4, Tutorial.currentStep.ToString());
        StepUntilStep(Step.FirstLevelPlay);
        host.Step(2);
        // The table is joined into a string, which compares by value and is not touched by later
        // moves. This is the state that skipping has to reproduce.
        var watched = (string.Join(" ", Logic.table), Tutorial.HelpText!.Text, Indicator0, Tutorial.SpriteObjects.Count(t => t.ActiveSelf));

        Main.OnPlayConfigMenu();
        host.Step();
        // A reload does not forget that the demonstration has been watched, so the next attempt
        // must go straight to the play step without waiting.
        Main.OnRefreshGame(); // the level again, from its first step
        host.Step(30);
        Assert.Equal(Step.FirstLevel0, Tutorial.currentStep);
        Skip();
        Assert.Equal(Step.FirstLevelPlay, Tutorial.currentStep);
        host.Step(2);
        Assert.Equal(watched, (string.Join(" ", Logic.table), Tutorial.HelpText!.Text, Indicator0, Tutorial.SpriteObjects.Count(t => t.ActiveSelf)));
        // The tiles are the player's now.
        DragTile(4, 0);
        Assert.Equal(1, Logic.table[0]);

        // The second level's demonstration has not been watched: it cannot be skipped yet.
        StartLevel(1);
        host.Step(FramesPerSecond);
        Skip();
        // Having watched level 1 does not unlock level 2: what may be skipped is kept per level.
        Assert.True(Tutorial.currentStep < Step.SecondLevel4, Tutorial.currentStep.ToString());
    }

    [Theory]
    [InlineData(387, 688)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void From_level_6_the_rule_line_stands_clear_of_the_bottom_corners_labels_at_any_window_size(int width, int height)
    {
        // The window is sized first and given two frames, so that the layout measured below
        // belongs to this size.
        host.Device.ScreenWidth = width;
        host.Device.ScreenHeight = height;
        host.Step(2);
        // Levels 4 and 5 played through, so level 6 keeps level 4's rule line.
        StartLevel(3);
        for (int level = 3; level < 5; level++)
        {
            host.Step(10);
            Solve(level);
            host.StepUntil(() => Main.GetLevelCount() == level + 1, 3 * FramesPerSecond);
        }
        host.Step(30);
        var help = Tutorial.HelpText!;
        // The rule is the first of three lines; the other two are empty but still take part in
        // centring the block.
        Assert.Equal("\u2211 {\u2206}\n\n", help.Text);

        // The first line of the centred block, in pixels: its top, its bottom, its half width.
        var camera = host.Scene.Camera;
        // Estimates the box from the font size: a line is 1.17 of it high, and the rule's five
        // characters are 0.6 of it wide each. With 40-pixel lines around an anchor at 500, the
        // rule line spans 440 to 480.
        float line = help.FontSize * 1.17f * camera.PixelsPerUnit.Y, lines = 3;
        var anchor = camera.WorldToScreen(help.WorldPosition);
        float top = anchor.Y - (lines * line / 2), bottom = top + line, half = 5 * 0.6f * help.FontSize * camera.PixelsPerUnit.X / 2;
        foreach (UiObject other in (UiObject[])[Tutorial.IndicatorPlates[2], Tutorial.IndicatorPlates[3], Tutorial.Info!])
        {
            // The help text lies in the world and goes through the camera, while these objects lie
            // on the canvas, so both are brought to pixels before they are compared.
            var c = host.CanvasToScreen(new Vector2(other.WorldPosition.X, other.WorldPosition.Y));
            float scale = host.Scene.Canvas.Scale;
            // A label's height is taken from its font size, since its box may be taller than its
            // text.
            float h = other is Label label ? label.FontSize * 1.1f * scale : other.Size.Y * scale, w = other.Size.X * scale;
            bool meets = anchor.X - half < c.X + w / 2 && c.X - w / 2 < anchor.X + half && top < c.Y + h / 2 && c.Y - h / 2 < bottom;
            Assert.False(meets, $"at {width} × {height} the rule line ({top:0}–{bottom:0}) meets {other.Name} ({c.Y - h / 2:0}–{c.Y + h / 2:0})");
        }
    }

    [Fact]
    public void Time_on_the_tutorial_board_is_not_play_time_and_time_on_the_board_is()
    {
        var data = Persistent.Data;
        StartLevel(2);
        double before = data.TotalTimePlayedInSeconds;
        // Two seconds on the tutorial board must leave the total exactly as it was, while the same
        // time on a real board adds about 2, give or take half a second.
        host.Step(2 * FramesPerSecond);
        Assert.Equal(before, data.TotalTimePlayedInSeconds);
        Main.OnPlayEasy();
        host.Step();
        Main.OnClickCustomGames(0);
        host.Step();
        if (Main.GetCurrentMenu() == Main.Menu.HowToPlay) Press(Key.Enter); // the rules, once
        Assert.Equal(Main.Menu.Play, Main.GetCurrentMenu());
        host.Step(2 * FramesPerSecond);
        Assert.InRange(data.TotalTimePlayedInSeconds - before, 1.5, 2.5);
    }

    [Fact]
    public void Help_from_the_main_menu_shows_the_rules_and_returns_there()
    {
        // Opened from the main menu, the rules page returns there on Escape; opened by starting a
        // quick run, the same key leads on to the board.
        Main.SelectMenu(Main.Menu.Main);
        Main.OnHowToPlay();
        host.Step();
        Assert.Equal(Main.Menu.HowToPlay, Main.GetCurrentMenu());
        Press(Key.Escape);
        host.Step();
        Assert.Equal(Main.Menu.Main, Main.GetCurrentMenu());
        // The rules on the way to a quick run from the same menu still lead to the board.
        Main.OnPlayQuick();
        host.Step();
        Press(Key.Escape);
        host.Step();
        Assert.Equal(Main.Menu.Play, Main.GetCurrentMenu());
    }

    [Fact]
    public void No_tutorial_step_allocates_in_its_steady_frames()
    {
        // A clean first run ends the test. Otherwise the steps that allocated on the second run
        // decide, and the first run's list is added to the message.
        var allocating = AllocatingSteps(host);
        if (allocating.Count == 0) return;
        // The count is of this thread's allocations: with the other tests running beside it, something of the
        // process may once do its own first-time work on this thread. The tutorial's own garbage comes back on
        // every run of its levels, so a second run, on a scene of its own, tells the two apart.
        using var again = HeadlessGame.Start(seed: 5);
        again.Step(2);
        var still = AllocatingSteps(again);
        Assert.True(still.Count == 0, string.Join("; ", still) + " (first run: " + string.Join("; ", allocating) + ")");
    }

    /// <summary>Runs every tutorial level on <paramref name="h"/> and tells the steps whose steady frames allocated, with how much.</summary>
    static List<string> AllocatingSteps(HeadlessHost h)
    {
        // Steps measured over a whole steady run, kept so that the end can tell whether one was
        // left out.
        var measured = new HashSet<Step>();
        var allocating = new List<string>();
        // Two frames are run first, so that work done on entering the step is not counted. If the
        // step changes before or during the measured frames, the result is dropped and the step
        // does not count as measured.
        void Measure(int maxFrames)
        {
            var step = Tutorial.currentStep;
            h.Step(2);
            if (Tutorial.currentStep != step) return;
            // Counts bytes allocated by this thread, so the measured frames have to run on the
            // calling thread.
            long before = GC.GetAllocatedBytesForCurrentThread();
            int frames = 0;
            for (; frames < maxFrames && Tutorial.currentStep == step; frames++) h.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // A frame that changed the step may build what the next step needs; only whole steady runs count.
            if (Tutorial.currentStep != step) return;
            if (bytes != 0) allocating.Add($"{step}: {bytes} B over {frames} frames");
            measured.Add(step);
        }
        foreach (int level in (ReadOnlySpan<int>)[0, 1])
        {
            StartLevel(h, level);
            var row = TutorialLevel.All10[level];
            // Counts through the enum by number, which relies on a level's steps being declared in
            // the order the script takes them.
            for (var step = row.First; step <= row.Play; step++)
            {
                StepUntilStep(h, step);
                // Eight frames and not 30, because a step of the demonstration has to last through
                // the two warm-up frames and the measured ones.
                Measure(8);
            }
        }
        StartLevel(h, 2);
        // These levels have no demonstration to wait for. Each is measured twice, once while it
        // can be played and once during the pause after it is solved.
        for (int level = 2; level < 10; level++)
        {
            h.Step(30);
            Measure(30);
            Solve(level);
            h.Step(2);
            Measure(30);
            h.StepUntil(() => Main.GetLevelCount() == level + 1, 3 * FramesPerSecond);
        }
        // The first two levels are not solved here, so their finished steps are exempt. Another
        // step without a complete measurement fails the test, so a new step cannot go unmeasured
        // unnoticed.
        var missed = Enum.GetValues<Step>().Where(s => !measured.Contains(s) && s is not (Step.FirstLevelFinished or Step.SecondLevelFinished));
        Assert.Empty(missed);
        return allocating;
    }
}
