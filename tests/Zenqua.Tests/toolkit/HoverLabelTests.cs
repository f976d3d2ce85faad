/*
 * Steps the game frame by frame to check when the hover label appears, what it says and what hides
 * it. The tests choose a language, bring up a menu or a board, rest the pointer or the keyboard
 * focus on a button and then count frames before reading HoverLabel. A move or a key starts the
 * delay again, so extra input between resting and reading would break the counts. The later tests
 * use a running board, where a carried tile suppresses labels and the in-game menu changes
 * Logic.table.
 */
using System.Numerics;
using Zenqua.App;
using Zenqua.Board;
using Zenqua.Core;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;
using Zenqua.Toolkit;

namespace Zenqua.Tests.Toolkit;

/// <summary>A button the pointer rests on, or the keyboard focus stays on, names itself after a moment.</summary>
public sealed class HoverLabelTests() : SceneTest(seed: 19)
{
    static HoverLabel Hover => HoverLabel.Instance();
    const int DelayFrames = 36; // 0.6 s at 60 frames a second

    /// <summary>
    /// Waits at most 5 frames for the menu to become current, then 30 more, so that positions and
    /// sizes are read from a settled screen.
    /// </summary>
    void Open(Main.Menu menu)
    {
        Main.Navigator.Request(menu);
        host.StepUntil(() => Main.GetCurrentMenu() == menu, 5);
        host.Step(30); // the buttons pop in
    }

    void ChooseEdition()
    {
        Main.OnSelectLanguage((int)LangID.US);
        host.StepUntil(() => Main.GetCurrentMenu() == Main.Menu.Main, 5);
    }

    ButtonScreen Screen(Main.Menu menu) => Main.GetMenu(menu)!.GetBehaviour<ButtonScreen>()!;

    /// <summary>
    /// Converts the object's canvas position to screen pixels, the unit the input takes. The false
    /// keeps the pointer unpressed, which makes this a hover and not a click.
    /// </summary>
    void PointAt(UiObject o) => host.Scene.Input.SetPointer(host.CanvasToScreen(new Vector2(o.WorldPosition.X, o.WorldPosition.Y)), false);

    static bool Overlap(UiObject a, UiObject b)
    {
        var pa = a.WorldPosition; var pb = b.WorldPosition;
        return MathF.Abs(pa.X - pb.X) * 2 < a.Size.X * a.WorldScale.X + b.Size.X * b.WorldScale.X
            && MathF.Abs(pa.Y - pb.Y) * 2 < a.Size.Y * a.WorldScale.Y + b.Size.Y * b.WorldScale.Y;
    }

    /// <summary>
    /// Brackets the delay from both sides: after 34 frames nothing may show, and 3 frames later, at
    /// 37, the label must be up. That leaves one frame of slack around the nominal 36.
    /// </summary>
    [Fact]
    public void A_resting_pointer_names_its_button_after_six_tenths_of_a_second_and_the_next_move_hides_it()
    {
        ChooseEdition();
        Open(Main.Menu.Main);
        var options = (Button)Screen(Main.Menu.Main).Buttons[6];
        PointAt(options);
        host.Step(DelayFrames - 2);
        Assert.Null(Hover.ShownFor);
        host.Step(3);
        Assert.Same(options, Hover.ShownFor);
        Assert.Equal("Options", Hover.Text);
        Assert.True(Hover.Plate.ActiveInHierarchy);
        // Beside the button, inside the canvas, not over the button's pictogram.
        Assert.False(Hover.Plate.Contains(new Vector2(options.WorldPosition.X, options.WorldPosition.Y)));
        Assert.InRange(Hover.Plate.WorldPosition.X - Hover.Plate.Size.X / 2, 0, CanvasFit.ReferenceWidth);
        Assert.InRange(Hover.Plate.WorldPosition.X + Hover.Plate.Size.X / 2, 0, CanvasFit.ReferenceWidth);

        // A move, however small, takes it away; resting again brings it back; so does a key.
        var input = host.Scene.Input;
        // Three pixels already count as a move, and the whole delay has to pass again before the
        // label returns.
        input.SetPointer(input.PointerPosition + new Vector2(3, 0), false);
        host.Step();
        Assert.Null(Hover.ShownFor);
        Assert.False(Hover.Plate.ActiveInHierarchy);
        host.Step(DelayFrames + 1);
        Assert.Same(options, Hover.ShownFor);
        input.Release(Key.Left);
        host.Step();
        Assert.Null(Hover.ShownFor);
    }

    /// <summary>
    /// Compares with whatever button Tab focused first, so the first half does not depend on the
    /// order of the buttons.
    /// </summary>
    [Fact]
    public void The_keyboard_focus_held_a_moment_names_the_focused_button_and_toggles_say_their_state()
    {
        ChooseEdition();
        Open(Main.Menu.Options);
        host.ReleaseKey(Key.Tab);
        var focused = SceneSingleton<KeyboardFocus>.Get().Focused;
        Assert.NotNull(focused);
        host.Step(DelayFrames + 1);
        Assert.Same(focused, Hover.ShownFor);
        Assert.Equal(HoverLabel.LabelOf(focused), Hover.Text);

        // Walk to the colour toggle (slot 5): its label follows the mode it is in.
        var toggle = (Button)Screen(Main.Menu.Options).Buttons[5];
        // Tabs until the toggle has the focus, but at most 9 times: a toggle that cannot be
        // reached then fails the text check below instead of looping without end.
        for (int i = 0; i < 9 && SceneSingleton<KeyboardFocus>.Get().Focused != toggle; i++) host.ReleaseKey(Key.Tab);
        host.Step(DelayFrames + 1);
        Assert.Equal("Colours: on", Hover.Text);
        // Enter flips the mode and, being a key, hides the label at once. The new text is read
        // after a fresh delay, which shows that it comes from the current mode.
        host.ReleaseKey(Key.Enter);
        Assert.True(Data.noColor);
        Assert.Null(Hover.ShownFor);
        host.Step(DelayFrames + 1);
        Assert.Equal("Colours: off", Hover.Text);
    }

    public static TheoryData<Main.Menu> ButtonScreens => [Main.Menu.Main, Main.Menu.GameMode, Main.Menu.GameNews, Main.Menu.Options, Main.Menu.PlayConfig];

    /// <summary>
    /// Asks LabelOf directly, without pointer or waiting. Hidden and disabled buttons are left out,
    /// and the list must not be empty, or the loop would pass without checking anything.
    /// </summary>
    [Theory]
    [MemberData(nameof(ButtonScreens))]
    public void Every_button_of_a_button_screen_has_a_short_label(Main.Menu menu)
    {
        ChooseEdition();
        if (menu == Main.Menu.PlayConfig) { Main.OnPlayQuick(); host.Step(5); }
        Open(menu);
        var buttons = Main.GetMenu(menu)!.Children.SelectMany(Flatten).OfType<Button>().Where(b => b.ActiveInHierarchy && b.Interactable).ToList();
        Assert.NotEmpty(buttons);
        foreach (var button in buttons)
        {
            string? label = HoverLabel.LabelOf(button);
            Assert.False(string.IsNullOrWhiteSpace(label), button.Name + " has no label");
            // Words are counted by splitting at spaces, so "Colours: off" counts as 2.
            Assert.InRange(label!.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length, 1, 4);
        }
    }

    static IEnumerable<SceneObject> Flatten(SceneObject o) => o.Children.SelectMany(Flatten).Prepend(o);

    [Fact]
    public void No_label_shows_while_a_tile_is_carried_and_the_menu_button_is_named_when_it_is_put_down()
    {
        ChooseEdition();
        Logic.State.Mode = Mode.Easy;
        Main.OnClickCustomGames(3);
        host.StepUntil(BoardAtRest, 120);
        var menuButton = Main.GetMenu(Main.Menu.Play)!.Children.SelectMany(Flatten).OfType<Button>().Single(b => b.Name == "MenuButton");

        // Carried with the keyboard while the pointer rests on the menu button: no label, however long.
        host.ReleaseKey(Key.Enter);
        Assert.True(Game.Keyboard!.Carrying);
        PointAt(menuButton);
        host.Step();
        // A small move after the pointer has reached the button makes it lead again, so the 108
        // frames that follow, three times the delay, would be ample for a label.
        host.Scene.Input.SetPointer(host.Scene.Input.PointerPosition + new Vector2(1, 1), false);
        host.Step(3 * DelayFrames);
        Assert.Null(Hover.ShownFor);
        host.ReleaseKey(Key.Escape);
        Assert.False(Game.Keyboard.Carrying);
        // After a key the labels follow the keyboard; the pointer leads again once it moves.
        host.Scene.Input.SetPointer(host.Scene.Input.PointerPosition + new Vector2(1, 1), false);
        host.Step(DelayFrames + 2);
        Assert.Same(menuButton, Hover.ShownFor);
        Assert.Equal("Game menu", Hover.Text);

        // Carried with the pointer and held still over another tile: none either.
        var from = host.WorldToScreen(SceneBuilder.CellPosition(0));
        // DragPath leaves the tile in hand, so the wait below happens in mid-carry; Release comes
        // after the check.
        host.DragPath(from, host.WorldToScreen(SceneBuilder.CellPosition(4)), 10);
        host.Step(3 * DelayFrames);
        Assert.Null(Hover.ShownFor);
        host.Release();
    }

    [Fact]
    public void The_in_game_menu_shows_the_undo_and_redo_keys_and_its_buttons_undo_and_redo_on_the_board()
    {
        ChooseEdition();
        Logic.State.Mode = Mode.Easy;
        Main.OnClickCustomGames(3);
        host.StepUntil(BoardAtRest, 120);
        // Copied, because the swap changes the table and a reference to the same array would
        // compare equal to itself.
        int[] before = [.. Logic.table];

        Main.OnPlayConfigMenu();
        Open(Main.Menu.PlayConfig);
        var menu = Main.GetMenu(Main.Menu.PlayConfig)!;
        var texts = menu.Children.SelectMany(Flatten).OfType<Label>().Where(l => l.ActiveInHierarchy).Select(l => l.Text).ToList();
        Assert.Contains("Ctrl+Z / U", texts);
        Assert.Contains("Ctrl+Y / R\nCtrl+Shift+Z", texts);
        var undo = menu.Children.SelectMany(Flatten).OfType<Button>().Single(b => b.Name == "Undo");
        var redo = menu.Children.SelectMany(Flatten).OfType<Button>().Single(b => b.Name == "Redo");
        Assert.Equal(HoverLabels.Undo, HoverLabel.LabelOf(undo));
        Assert.Equal(HoverLabels.Redo, HoverLabel.LabelOf(redo));
        // Nothing to take back yet: both are ghosts that ignore a press.
        Assert.False(undo.Interactable);
        Assert.False(redo.Interactable);
        Main.OnBackToGame();
        host.StepUntil(BoardAtRest, 120);

        host.DragPath(host.WorldToScreen(SceneBuilder.CellPosition(0)), host.WorldToScreen(SceneBuilder.CellPosition(8)), 10);
        host.Step(5);
        host.Release();
        host.Step(40);
        int[] swapped = [.. Logic.table];
        Assert.NotEqual(before, swapped);

        Main.OnPlayConfigMenu();
        Open(Main.Menu.PlayConfig);
        // This is the button object found on the first visit: the menu keeps its buttons and
        // refreshes their state when it is opened again.
        Assert.True(undo.Interactable);
        PointAt(undo);
        host.Step(DelayFrames + 1);
        Assert.Equal("Undo swap", Hover.Text);
        host.PressButton(undo);
        host.StepUntil(() => Main.GetCurrentMenu() == Main.Menu.Play, 5);
        host.Step(40);
        Assert.Equal(before, Logic.table);

        Main.OnPlayConfigMenu();
        Open(Main.Menu.PlayConfig);
        // The only swap has been taken back, so there is nothing left to undo and one swap to
        // redo, which must bring back exactly the table copied after the drag.
        Assert.False(undo.Interactable);
        Assert.True(redo.Interactable);
        host.PressButton(redo);
        host.StepUntil(() => Main.GetCurrentMenu() == Main.Menu.Play, 5);
        host.Step(40);
        Assert.Equal(swapped, Logic.table);
    }
}
