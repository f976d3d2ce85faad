/*
 * Follows a hint from being earned to being spent, kept and cleared, on a running scene stepped
 * frame by frame. PlayEasy opens a level and waits for the board to rest, OpenHints raises the
 * hint screen over it, and Spend presses one corner's button there, so a test calls them in that
 * order. Rewards, counts and flags are read back from Data and Logic, while labels and buttons are
 * read from the hint screen itself.
 */
using System.Numerics;
using Zenqua.App;
using Zenqua.Core;
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.Tests.App;

public sealed class HintTests() : SceneTest(seed: 17)
{
    MagicMenu Magic => MagicMenu.Instance();

    void PlayEasy(int index)
    {
        // The mode goes first, because OnClickCustomGames opens the given index in whatever mode
        // is current.
        Logic.State.Mode = Mode.Easy;
        Main.OnClickCustomGames(index);
        host.StepUntil(BoardAtRest, 30);
    }

    void OpenHints()
    {
        Main.OnMagicMenu();
        host.StepUntil(() => Main.GetCurrentMenu() == Main.Menu.Magic, 3);
    }

    void Spend(int corner)
    {
        host.PressButton((Button)Magic.HintButtons[corner]);
        host.Step();
    }

    [Fact]
    public void With_two_complete_sets_a_finished_daily_batch_gives_4_hints_and_the_notice_shows_four_glyphs()
    {
        foreach (var set in new[] { Data.EasyLevelMasks, Data.HardcoreLevelMasks })
        {
            Array.Fill(set, (byte)255);
            set[^1] = 0b1111; // 500 levels: the last byte holds four
        }
        Array.Fill(Data.DailyLevelMasks, (byte)255);
        Logic.State.Mode = Mode.Daily;
        Main.OnClickCustomGames(23);
        Main.Progression.MarkSolved();
        Main.Progression.Advance();
        // One hint doubled for each of the two full sets gives 1 x 2 x 2 = 4. The daily marks
        // filled above do not count as a third set.
        Assert.Equal(4, Data.NbrHints);
        Assert.Equal(4, Data.AccumulatedHints);
        Assert.Equal("Unlocks", host.Audio.Played[^1][..7]);

        // Taken before the notice is up, so the span measured below also includes the frame or so
        // it needs to appear.
        int start = host.Clock.FrameCount;
        var notice = Main.HintBonusNotification!;
        host.StepUntil(() => notice.ActiveInHierarchy, 30);
        var glyph = Localization.GetText(Localization.TextID.HintIcon);
        Assert.Equal(string.Concat(Enumerable.Repeat(glyph, 4)), Main.HintBonusNotificationText!.Text);
        host.StepUntil(() => !notice.ActiveInHierarchy, 150);
        Assert.InRange(host.Clock.FrameCount - start, 119, 122); // the notice lasts two seconds
    }

    [Fact]
    public void Spending_the_last_hint_stops_the_pulse_and_a_reopened_screen_hides_the_unlocked_corners()
    {
        Data.NbrHints = 2;
        PlayEasy(4);
        OpenHints();
        Assert.True(Data.hintTried);
        host.StepUntil(() => Magic.Hints.Any(h => h.LocalScale != Vector3.One), 40); // pulsing while hints are left

        Spend(1);
        Spend(3);
        Assert.Equal(0, Data.NbrHints);
        Assert.True(Logic.IsHintsFlags(1) && Logic.IsHintsFlags(3));
        Assert.False(Magic.HintButtons[1].ActiveSelf || Magic.HintButtons[3].ActiveSelf);
        host.StepUntil(() => Magic.Hints.All(h => h.LocalScale == Vector3.One), 4); // one label per frame returns to rest
        Assert.EndsWith(" x 0", Magic.Title!.Text, StringComparison.Ordinal);

        Spend(0); // nothing left: the button only clicks
        Assert.Equal(0, Data.NbrHints);
        Assert.False(Logic.IsHintsFlags(0));
        Assert.Equal("Click", host.Audio.Played[^1]);

        Main.OnBackToGame();
        host.StepUntil(() => Main.GetCurrentMenu() == Main.Menu.Play, 3);
        OpenHints();
        Assert.Equal([true, false, true, false], Magic.HintButtons.Select(b => b.ActiveSelf));
    }

    [Fact]
    public void The_hint_screen_stays_closed_during_the_tutorial_levels()
    {
        Logic.State.Mode = Mode.Tutorials;
        // Levels count from 0, so 9 is the tenth and last tutorial level. The mode stays Tutorials
        // for both halves, which leaves the level count alone to decide.
        Logic.State.LevelCount = 9;
        Main.OnMagicMenu();
        host.Step(3);
        Assert.NotEqual(Main.Menu.Magic, Main.GetCurrentMenu());

        Logic.State.LevelCount = 10;
        Main.OnMagicMenu();
        host.StepUntil(() => Main.GetCurrentMenu() == Main.Menu.Magic, 3);
    }

    [Fact]
    public void A_reshuffle_keeps_the_unlocked_hints_and_the_next_level_clears_them()
    {
        Data.NbrHints = 1;
        PlayEasy(7);
        OpenHints();
        Spend(2);
        // A copy, since the comparison after the reshuffle needs the values as they were before
        // it.
        var board = Logic.originalTable.ToArray();
        // The reshuffle happens on a later frame, and a changed counter is the sign that it has
        // run.
        int refresh = Logic.refresh;
        Main.OnRefreshGame();
        host.StepUntil(() => Logic.refresh != refresh && BoardChangeSeen(), 3); // reshuffled
        Assert.Equal(board, Logic.originalTable);
        Assert.True(Logic.IsHintsFlags(2));

        Main.OnClickCustomGames(8);
        host.StepUntil(() => Main.GetCurrentMenu() == Main.Menu.Play, 3);
        Assert.False(Logic.IsHintsFlags(2));
    }
}
