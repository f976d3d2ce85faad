/*
 * Walks through the menus as a player would and checks which screen follows, what it shows and
 * what is stored on the way. Open requests a screen directly, while Shown only waits for a screen
 * that a handler or button press has already asked for. ScreenOf fetches the behaviour behind a
 * screen, whose fields the tests then read. Most progress is set up by writing to Data before a
 * screen is opened, because screens are expected to reflect it when they are shown.
 */
using System.Numerics;
using Zenqua.App;
using Zenqua.Board;
using Zenqua.Core;
using Zenqua.Menus;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;
using Zenqua.Toolkit;

namespace Zenqua.Tests.Menus;

public sealed class MenuFlowTests() : SceneTest(seed: 13)
{
    /// <summary>
    /// A screen's object can be fetched whether or not it is the current one, so tests may take it
    /// before opening the screen and keep it across visits.
    /// </summary>
    SceneObject Screen(Main.Menu menu) => Main.GetMenu(menu)!;
    T ScreenOf<T>(Main.Menu menu) where T : class => Screen(menu).GetBehaviour<T>()!;

    /// <summary>Asks for a screen and steps until it is the current one.</summary>
    void Open(Main.Menu menu)
    {
        Main.Navigator.Request(menu);
        host.StepUntil(() => Main.GetCurrentMenu() == menu, 5);
    }

    /// <summary>Steps until a screen asked for is the current one.</summary>
    void Shown(Main.Menu menu) => host.StepUntil(() => Main.GetCurrentMenu() == menu, 5);

    /// <summary>
    /// A first run starts on the edition list; tests that need the main menu pass through here
    /// first.
    /// </summary>
    void ChooseEdition()
    {
        Main.OnSelectLanguage((int)LangID.US);
        host.StepUntil(() => Main.GetCurrentMenu() == Main.Menu.Main, 5);
    }

    [Fact]
    public void First_run_opens_the_edition_list_without_a_close_button_and_its_back_key_goes_to_the_main_menu()
    {
        var languages = ScreenOf<LocalizationMenu>(Main.Menu.LocalizationMenu);
        Assert.Equal(Main.Menu.LocalizationMenu, Main.GetCurrentMenu());
        Assert.False(languages.next!.ActiveInHierarchy);
        host.ReleaseKey(Key.Escape);
        host.Step();
        Assert.Equal(Main.Menu.Main, Main.GetCurrentMenu());
        // Escape leaves the list without choosing, so the flag has to stay false. This is also why
        // the test does not go through ChooseEdition.
        Assert.False(Data.langSelected);
    }

    [Fact]
    public void An_english_device_lists_six_recommended_editions_before_all_81()
    {
        // Recommended yields edition ids, which double as indices into newsLang.
        var names = LocalizationMenu.Recommended("English").Select(l => Localization.newsLang[(int)l]);
        Assert.Equal(["U.S.", "U.K.", "Australia", "Canada English", "Ireland", "New Zealand"], names);
        Assert.Empty(LocalizationMenu.Recommended("Danish"));
        // Set before the list is opened again, since the entries read below have to follow the
        // device's language.
        host.Device.SystemLanguage = "English";
        ChooseEdition();
        Open(Main.Menu.LocalizationMenu);
        var entries = ScreenOf<LocalizationMenu>(Main.Menu.LocalizationMenu).Entries().ToList();
        Assert.Equal(6 + 81, entries.Count);
        Assert.Equal((int)LangID.US, entries[0].Id);
        // Entries 0 to 5 are the recommended ones; the full list starts behind them at index 6
        // with id 0. Recommended editions are not taken out of it, hence 6 + 81.
        Assert.Equal(0, entries[6].Id);
    }

    [Fact]
    public void A_new_player_is_led_from_play_to_the_inbox_with_the_mail_cue_once()
    {
        ChooseEdition();
        var menu = ScreenOf<MainMenu>(Main.Menu.Main);
        host.Step(3);
        // Played grows with each cue, so its last element is the latest one.
        Assert.Equal("MainMenu", host.Audio.Played[^1]);
        Assert.NotEqual(Vector3.One, menu.Icons[0].LocalScale); // play pulses
        Assert.Equal("", menu.EnvelopCount!.Text);

        Open(Main.Menu.GameMode);
        // Visiting the game modes sets both flags, but the effect shows on the next visit to the
        // main menu: the count goes from empty to "1" and the mail cue plays.
        Assert.True(Data.firstTime && Data.messageViewRequested);
        Open(Main.Menu.Main);
        host.StepUntil(() => host.Audio.Played[^1] == "Email", 1);
        Assert.Equal("1", menu.EnvelopCount.Text); // the thanks message
        Assert.True(menu.EnvelopCount.LocalScale.X > 1.3f);
        host.StepUntil(() => menu.Icons[2].LocalScale != Vector3.One, 20); // messages pulse

        host.StepUntil(() => !host.Audio.IsPlaying, 90); // the mail cue is never cut off: let it finish
        Open(Main.Menu.GameMode);
        Open(Main.Menu.Main);
        // A second round trip ends with the ordinary menu cue again, which is what "once" in the
        // name means.
        host.StepUntil(() => host.Audio.Played[^1] == "MainMenu", 1);
    }

    [Fact]
    public void Before_the_tutorial_the_easy_list_opens_from_the_game_modes_and_its_level_plays()
    {
        ChooseEdition();
        Assert.False(Data.tutorialDone);
        Open(Main.Menu.GameMode);
        // Button 6 is the easy mode, as the mode check below confirms.
        host.PressButton((Button)ScreenOf<GameModeMenu>(Main.Menu.GameMode).Buttons[6]);
        Shown(Main.Menu.GameLevelSelection);
        Assert.Equal(Mode.Easy, Main.GetMode());
        Main.OnClickCustomGames(0);
        host.Step(2);
        // The rules page may come up before the board. Both courses are accepted, and the page is
        // closed if it is there.
        if (Main.GetCurrentMenu() == Main.Menu.HowToPlay) Main.OnBackToGame();
        Shown(Main.Menu.Play);
        Assert.Equal((Mode.Easy, 0), (Main.GetMode(), Main.GetLevelCount()));
    }

    [Fact]
    public void The_game_mode_pulse_leads_through_the_modes_in_order()
    {
        ChooseEdition();
        var modes = ScreenOf<GameModeMenu>(Main.Menu.GameMode);
        // Leaves the screen and comes back, so that the choice of pulsing icons is made anew from
        // the flags in Data. After seven steps a pulsing icon is recognised by a scale other than
        // one; the result is the indices of those icons, in rising order.
        int[] Pulsing()
        {
            Open(Main.Menu.Main);
            Open(Main.Menu.GameMode);
            host.Step(7);
            return Enumerable.Range(0, 9).Where(i => modes.Icons[i].LocalScale != Vector3.One).ToArray();
        }
        // Flags are never cleared between the checks, so each one moves the lead to the next thing
        // untried. With the tutorial and the easy list done, icons 1 and 2 pulse; trying the daily
        // levels leaves 2. Once all six flags are set, nothing pulses.
        Assert.Equal([0], Pulsing());
        Data.tutorialDone = true;
        Assert.Equal([6], Pulsing());
        Data.heartLevelTried = true;
        Assert.Equal([1, 2], Pulsing());
        Data.dailyLevelTried = true;
        Assert.Equal([2], Pulsing());
        Data.newsLevelTried = true;
        Assert.Equal([7, 8], Pulsing());
        Data.levels500Tried = true;
        Assert.Equal([3, 5], Pulsing());
        Data.quickLevelsTried = true;
        Assert.Empty(Pulsing());
    }

    /// <summary>
    /// One level of 500 is 0.2 points, so 37 give 7.4% and 123 give 24.6%. Whole results carry no
    /// decimals, as 0% and 100% show.
    /// </summary>
    [Theory]
    [InlineData(0, "0%")]
    [InlineData(1, "0.2%")]
    [InlineData(37, "7.4%")]
    [InlineData(123, "24.6%")]
    [InlineData(500, "100%")]
    public void Completion_percentages_have_at_most_two_decimals(int done, string text) =>
        Assert.Equal(text, ButtonScreen.Percent(done, 500));

    [Fact]
    public void The_level_list_counter_shows_progress_and_the_bonus_once_the_series_is_complete()
    {
        ChooseEdition();
        string trophy = Localization.GetText(Localization.TextID.TrophyIcon);
        var list = ScreenOf<GameLevelSelection>(Main.Menu.GameLevelSelection);
        Main.OnPlayEasy();
        Shown(Main.Menu.GameLevelSelection);
        Assert.Equal(trophy + "  0/500 - 0% " + trophy, list.Counter!.Text);
        // With nothing solved there is nothing to hide, and the filter button stays out of sight
        // until the first visit with solved levels.
        Assert.False(list.FitlerButton!.ActiveInHierarchy);
        // Opening the easy list is enough to set this flag; no level has been played yet.
        Assert.True(Data.heartLevelTried);

        // Sets bits 0 to 122, which is 123 levels. The list is then left and opened again, since
        // the counter is expected to be current on a new visit.
        for (int i = 0; i < 123; i++) Bitset.Set(Data.EasyLevelMasks, i);
        Open(Main.Menu.GameMode);
        Main.OnPlayEasy();
        Shown(Main.Menu.GameLevelSelection);
        Assert.Equal(trophy + "  123/500 - 24.6% " + trophy, list.Counter.Text);
        Assert.True(list.FitlerButton.ActiveInHierarchy);

        for (int i = 0; i < 500; i++) Bitset.Set(Data.EasyLevelMasks, i);
        Open(Main.Menu.GameMode);
        Main.OnPlayEasy();
        Shown(Main.Menu.GameLevelSelection);
        Assert.Equal(trophy + "  500/500 - 100% " + trophy + Localization.GetText(Localization.TextID.HeartCompletedBonus), list.Counter.Text);
        // With no unsolved level left the search falls back to level 0. The request is read from
        // Navigator.Next, which holds it before any frame has been stepped.
        list.OnFindAndPlay();
        Assert.Equal(0, Main.GetLevelCount());
        Assert.Equal(Main.Menu.HowToPlay, Main.Navigator.Next);
    }

    [Fact]
    public void With_the_filter_on_and_levels_1_to_10_done_the_list_starts_at_11_and_play_starts_level_11()
    {
        ChooseEdition();
        // Level indices start at 0 while the names start at 1: bits 0 to 9 are levels 1 to 10, so
        // the first entry left is index 10, named "11".
        for (int i = 0; i < 10; i++) Bitset.Set(Data.EasyLevelMasks, i);
        Data.filter = true;
        Main.OnPlayEasy();
        Shown(Main.Menu.GameLevelSelection);
        var list = ScreenOf<GameLevelSelection>(Main.Menu.GameLevelSelection);
        var entries = list.Entries().ToList();
        Assert.Equal(490, entries.Count);
        Assert.Equal("11", entries[0].Name!.Text);
        // Despite its name this switches the filter; the entries are back to 500 after one step.
        list.OnReset(); // filter off
        host.Step();
        Assert.Equal(500, list.Entries().Count());
        list.OnFindAndPlay();
        // The solved levels are listed again, yet the search still skips them and takes the first
        // unsolved index.
        Assert.Equal(10, Main.GetLevelCount());
        Assert.Equal(Main.Menu.Play, Main.Navigator.Next);
    }

    [Fact]
    public void The_daily_list_renews_a_due_batch_and_counts_down_to_the_next()
    {
        ChooseEdition();
        // Every bit starts as solved, so the zeros checked below can only come from the renewal.
        Array.Fill(Data.DailyLevelMasks, (byte)255);
        // A time in the past makes the batch due at the moment the list opens.
        Data.lastPlayDate = host.WallClock.Now.AddMinutes(-1);
        Main.OnPlayDaily();
        Shown(Main.Menu.GameLevelSelection);
        var list = ScreenOf<GameLevelSelection>(Main.Menu.GameLevelSelection);
        string trophy = Localization.GetText(Localization.TextID.TrophyIcon);
        Assert.StartsWith(trophy + "  0/24  " + trophy, list.Counter!.Text);
        Assert.Contains("00:00:00", list.Counter.Text);
        Assert.All(Data.DailyLevelMasks, b => Assert.Equal(0, b));
        host.WallClock.Now = host.WallClock.Now.AddSeconds(1);
        // The next batch is due 20 hours after the renewal, so with the clock one second on,
        // 19:59:59 is left. The text changes at the tick, not when the clock is set, hence the
        // stepping.
        host.StepUntil(() => list.Counter.Text.Contains("19:59:59", StringComparison.Ordinal), 61); // the once-a-second tick
        Assert.Equal(24, list.Entries().Count());
    }

    [Theory]
    [InlineData(Mode.Quick, Main.Menu.GameMode)]
    [InlineData(Mode.Timer, Main.Menu.GameMode)]
    [InlineData(Mode.Easy, Main.Menu.GameLevelSelection)]
    [InlineData(Mode.Message, Main.Menu.MessageMenu)]
    public void The_in_game_menu_goes_back_to_the_list_of_the_mode(Mode mode, Main.Menu expected)
    {
        // Only the mode decides the destination, so it is written straight into the state and no
        // level is started. The request is checked, not the screen shown.
        Logic.State.Mode = mode;
        Main.OnGameMenuBack();
        Assert.Equal(expected, Main.Navigator.Next);
    }

    [Fact]
    public void The_in_game_menu_shows_the_modes_pictogram_and_its_back_key_returns_to_the_board()
    {
        ChooseEdition();
        // The level index is looked up in the current mode, so the mode is set before the click.
        Logic.State.Mode = Mode.Easy;
        Main.OnClickCustomGames(4);
        Shown(Main.Menu.Play);
        Main.OnPlayConfigMenu();
        Shown(Main.Menu.PlayConfig);
        var menu = ScreenOf<GameMenu>(Main.Menu.PlayConfig);
        Assert.Equal(Localization.GetText(Localization.TextID.EasyIcon), menu.Icons[3].Text);
        host.ReleaseKey(Key.Escape);
        host.Step();
        Assert.Equal(Main.Menu.Play, Main.GetCurrentMenu());
    }

    [Fact]
    public void The_credits_grant_one_hint_on_the_first_visit_only()
    {
        ChooseEdition();
        Open(Main.Menu.Credits);
        // The hint is granted by opening the page, and the count must still be 1 after the second
        // visit below.
        Assert.Equal(1, Data.NbrHints);
        var credits = ScreenOf<Credits>(Main.Menu.Credits);
        string info = Localization.GetText(Localization.TextID.CreditsInfo);
        Assert.NotEqual(info, credits.CreditText!.Text); // the letters condense in
        host.StepUntil(() => credits.CreditText.Text == info, 200);
        Open(Main.Menu.Main);
        Open(Main.Menu.Credits);
        Assert.Equal(1, Data.NbrHints);
    }

    [Fact]
    public void Releasing_the_pointer_anywhere_on_the_rules_page_leaves_it()
    {
        ChooseEdition();
        Main.OnPlayQuick();
        Shown(Main.Menu.HowToPlay);
        // The point is not aimed at a button: a release at any place on the page has to close it.
        host.ClickCanvas(300, 900);
        host.Step();
        Assert.Equal(Main.Menu.Play, Main.GetCurrentMenu());
    }

    [Fact]
    public void Colour_less_mode_reaches_the_buttons_the_tiles_the_links_and_the_overlay()
    {
        ChooseEdition();
        Main.OnToggleColor();
        var menu = ScreenOf<MainMenu>(Main.Menu.Main);
        // The change reaches the buttons in the course of some frames, so the test waits for all
        // of them instead of checking at once.
        host.StepUntil(() => menu.Buttons.All(b => b.Sprite == Resources.Instance().NoColor), 30);
        Assert.All(menu.Buttons, b => Assert.Same(Resources.Instance().NoColor, b.Sprite));
        Main.OnPlayQuick();
        Shown(Main.Menu.HowToPlay);
        Main.OnBackToGame();
        // The tiles, links and overlay are compared only after the board has come to rest.
        host.StepUntil(BoardAtRest, 20);
        var game = Game.Instance();
        Assert.All(game.SpriteObjects, t => Assert.Same(Resources.Instance().NoColor, t.Sprite));
        Assert.All(game.Indicators, i => Assert.Equal(Color4.White, i.Color));
        // The links stay in the scene in this mode and are hidden through an alpha of zero.
        Assert.All(game.Links, l => Assert.Equal(0f, ((StripMesh)l).Color.A));
        Assert.All(game.HintScript!.Objects.Take(3), o => Assert.StartsWith("hintNC", o.Sprite!.Key, StringComparison.Ordinal));
        Main.OnToggleColor();
        Open(Main.Menu.Main);
        // Toggling back has to undo the change on the very buttons checked before, once their
        // screen is open again.
        Assert.NotSame(Resources.Instance().NoColor, menu.Buttons[0].Sprite);
    }

    [Fact]
    public void The_colour_list_holds_67_swatches_and_five_drifting_ones_from_5x_to_1x()
    {
        ChooseEdition();
        Main.OnSelectTintColorMenu();
        Shown(Main.Menu.TintColorMenu);
        var screen = ScreenOf<TintColorMenu>(Main.Menu.TintColorMenu);
        var content = screen.scrollRect!.Content.Children;
        Assert.Equal(72, content.Count);
        // Swatch i carries colour i of BackgroundColorsList.
        Assert.Equal(Main.BackgroundColorsList[5], ((Image)content[5]).Color);
        // The last five entries have a controller of their own, which holds the label.
        var labels = content.Skip(67).Select(c => c.GetBehaviour<TintColorItemControllerRandom>()!.Text!.Text).ToArray();
        Assert.Equal(["\uF074\n\n5x", "\uF074\n\n4x", "\uF074\n\n3x", "\uF074\n\n2x", "\uF074\n\n1x"], labels);
        host.PressButton((Button)content[70]);
        // A drifting entry is stored as its index minus 72, so entry 70 gives -2. The number
        // without its sign matches the label: entry 67 gives -5 and reads 5x.
        Assert.Equal(-2, Data.BackgroundColorIndex);
        host.PressButton((Button)content[5]);
        host.Step();
        Assert.Equal(5, Data.BackgroundColorIndex);
        Assert.Equal(Main.BackgroundColorsList[5], Main.BackgroundColor);
    }

    [Fact]
    public void A_fling_keeps_the_last_drag_step_and_stops_at_the_end_of_the_list()
    {
        ChooseEdition();
        Main.OnPlayEasy();
        Shown(Main.Menu.GameLevelSelection);
        var list = ScreenOf<GameLevelSelection>(Main.Menu.GameLevelSelection);
        var view = list.scrollRect!;
        // Dragging the pointer up by 500 moves the list towards its end, so VerticalPosition falls
        // from 1 and deltaY, the speed kept for the fling, is negative.
        host.DragPath(host.CanvasToScreen(new Vector2(540, 1400)), host.CanvasToScreen(new Vector2(540, 900)), 10);
        host.Release();
        float afterRelease = view.VerticalPosition;
        Assert.True(list.deltaY < 0);
        host.StepUntil(() => view.VerticalPosition < afterRelease, 10); // the fling goes on after the release
        // A faster drag the other way, 700 in three steps, throws the list back at its start. The
        // position must stop at exactly 1 and the speed drop to zero there, or the list would keep
        // pushing against its edge.
        host.DragPath(host.CanvasToScreen(new Vector2(540, 800)), host.CanvasToScreen(new Vector2(540, 1500)), 3);
        host.Release();
        host.StepUntil(() => list.deltaY == 0f, 30);
        Assert.Equal(1f, view.VerticalPosition);
        Assert.Equal(0f, list.deltaY);
    }

    /// <summary>
    /// Keys act on release, and the step after it lets the screen handle the key before the next
    /// one comes.
    /// </summary>
    void Press(Key key)
    {
        host.ReleaseKey(key);
        host.Step();
    }

    [Fact]
    public void The_menus_are_walked_with_the_keys_alone()
    {
        // The edition list: the first arrow shows the focus on the first entry, Enter picks it.
        Press(Zenqua.Platform.Key.Down);
        var focus = KeyboardFocus();
        Assert.NotNull(focus.Focused);
        // This moves the focus on from the first entry. Which edition gets picked does not matter,
        // only that one is.
        Press(Zenqua.Platform.Key.Down);
        Press(Zenqua.Platform.Key.Enter);
        Shown(Main.Menu.Main);
        Assert.True(Data.langSelected);

        // The main menu: the focus starts on play; right goes to quick, Tab steps on, Shift+Tab back.
        Press(Zenqua.Platform.Key.Right);
        // The first arrow on a new screen only reveals the focus, so what it rests on now is the
        // starting button.
        var play = focus.Focused!;
        Press(Zenqua.Platform.Key.Right);
        Assert.NotSame(play, focus.Focused);
        Assert.True(focus.Focused!.WorldPosition.X > play.WorldPosition.X);
        Press(Zenqua.Platform.Key.Left);
        Assert.Same(play, focus.Focused);
        Press(Zenqua.Platform.Key.Enter);
        Shown(Main.Menu.GameMode);
        Assert.Null(focus.Focused); // a new screen starts without a focus
        Press(Zenqua.Platform.Key.Escape);
        Shown(Main.Menu.Main);
    }

    KeyboardFocus KeyboardFocus() => host.Scene.Find<KeyboardFocus>()!;

    [Fact]
    public void The_mouse_wheel_scrolls_a_list_and_stops_at_its_ends()
    {
        ChooseEdition();
        Open(Main.Menu.LocalizationMenu);
        var screen = ScreenOf<LocalizationMenu>(Main.Menu.LocalizationMenu);
        var list = screen.scrollRect!;
        // The pointer is put over the middle of the list, not pressed, before the wheel is turned.
        var over = host.CanvasToScreen(new Vector2(list.WorldPosition.X, list.WorldPosition.Y));
        host.Scene.Input.SetPointer(over, false);
        host.Scene.Input.AddWheel(120); // up, at the top already
        host.Step();
        // Offset counts down from the start of the list, where it is 0. Turning up there must not
        // make it negative.
        Assert.Equal(0, list.Offset);
        host.Scene.Input.AddWheel(-360);
        host.Step();
        // A turn of -360 moves the list on by the same 360 units.
        Assert.Equal(360, list.Offset, 0.01);
        // Far more than the list is long, so the offset has to be held at MaxOffset.
        host.Scene.Input.AddWheel(-100_000);
        host.StepUntil(() => Math.Abs(list.Offset - list.MaxOffset) < 0.01, 10);
        Assert.Equal(list.MaxOffset, list.Offset, 0.01);
        Assert.Equal(0, screen.deltaY); // the wheel starts no fling
    }
}
