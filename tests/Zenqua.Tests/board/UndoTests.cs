/*
 * Exercises the swap history of the board through drags, key shortcuts and direct requests. Tests
 * record copies of the table as swaps are made, then undo and redo and compare the live table with
 * the copies. Random swaps are drawn so that they change the table without solving it, because a
 * solved board no longer accepts undo. Seeds are fixed, so a failing sequence can be repeated.
 * Further tests cover the places where history is dropped or refused: a reshuffle, another level,
 * leaving, a solved board, a carried tile and the tutorial.
 */
using System.Numerics;
using Zenqua.App;
using Zenqua.Board;
using Zenqua.Core;
using Zenqua.Platform;

namespace Zenqua.Tests.Board;

/// <summary>Taking swaps back and doing them again on the board, from the keys as a player presses them.</summary>
public sealed class UndoTests() : SceneTest(seed: 11)
{
    void OpenEasyLevel(int index)
    {
        Logic.State.Mode = Mode.Easy;
        Main.OnClickCustomGames(index);
        host.Step(60);
        Assert.Equal(Main.Menu.Play, Main.GetCurrentMenu());
    }

    void DragTile(int from, int to)
    {
        host.DragPath(host.WorldToScreen(SceneBuilder.CellPosition(from)), host.WorldToScreen(SceneBuilder.CellPosition(to)), 10);
        // The tile is held over its target for a few frames before release, giving the board time
        // to register where it would land.
        host.Step(5);
        host.Release();
        host.Step(40); // the two tiles glide to their cells
    }

    void Press(Key key, bool ctrl = false, bool shift = false)
    {
        var input = host.Scene.Input;
        // The modifiers are set before the key and cleared straight after it. Left on, they would
        // turn a later bare Z or Y into a shortcut and spoil the tests that expect nothing from
        // those.
        input.ControlHeld = ctrl;
        input.ShiftHeld = shift;
        host.ReleaseKey(key);
        input.ControlHeld = input.ShiftHeld = false;
        host.Step(2);
    }

    void Undo() => Press(Key.Z, ctrl: true);
    void Redo() => Press(Key.Y, ctrl: true);

    void MoveCursor(int from, int to)
    {
        // Column and row differences are pressed separately, and from must be the cursor's present
        // cell. From 7 to 2, dx is 1 and dy is -2: Right once, Up twice.
        int dx = to % 3 - from % 3, dy = to / 3 - from / 3;
        for (int i = 0; i < Math.Abs(dx); i++) Press(dx < 0 ? Key.Left : Key.Right);
        for (int i = 0; i < Math.Abs(dy); i++) Press(dy < 0 ? Key.Up : Key.Down);
    }

    static bool Solves(int[] table, int a, int b)
    {
        // The swap is tried on a copy, so asking the question leaves the live board alone. One
        // corner that misses its target is enough to answer no.
        var t = (int[])table.Clone();
        (t[a], t[b]) = (t[b], t[a]);
        for (int k = 0; k < Logic.NbrCorners; k++)
            if (Logic.CornerSum(t, k) != Logic.Instance().originalCorners[k]) return false;
        return true;
    }

    /// <summary>A swap of two cells holding different values that does not solve the board.</summary>
    static (int, int) HarmlessSwap(Random random)
    {
        // The live table is read, so a pair is harmless only for the board as it stands; draw a
        // new one after each change.
        var table = Logic.Instance().table;
        while (true)
        {
            int a = random.Next(9), b = random.Next(9);
            // Equal values would leave the table unchanged and make an undo impossible to observe,
            // and a solving swap would end the level. The loop has no other exit, so it needs a
            // board where such a pair exists.
            if (a != b && table[a] != table[b] && !Solves(table, a, b)) return (a, b);
        }
    }

    /// <summary>
    /// Reads the sums the game holds itself, to be set against sums worked out afresh from a
    /// replayed table.
    /// </summary>
    int[] Corners() => Enumerable.Range(0, Logic.NbrCorners).Select(Logic.GetCorner).ToArray();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(10)]
    public void Undoing_every_dragged_swap_walks_the_board_back_through_each_earlier_arrangement(int swaps)
    {
        OpenEasyLevel(3);
        // The swap count doubles as the seed, so each case has its own repeatable sequence.
        var random = new Random(swaps);
        var boards = new List<int[]> { Logic.table.ToArray() };
        for (int i = 0; i < swaps; i++)
        {
            var (a, b) = HarmlessSwap(random);
            DragTile(a, b);
            boards.Add(Logic.table.ToArray());
        }
        Assert.Equal(swaps, Logic.History.UndoCount);
        // boards[i] is the table after i swaps, so the first undo must give boards[swaps - 1] and
        // the last boards[0].
        for (int i = swaps - 1; i >= 0; i--)
        {
            int sounds = host.Audio.Played.Count(c => c == "SwitchItem");
            Undo();
            Assert.Equal(boards[i], Logic.table);
            // Exactly one more switch sound per undo: a silent undo and a doubled one would both
            // fail.
            Assert.Equal(sounds + 1, host.Audio.Played.Count(c => c == "SwitchItem"));
        }
        // Nothing left: a further undo changes nothing and says nothing.
        int before = host.Audio.Played.Count;
        Undo();
        Assert.Equal(boards[0], Logic.table);
        Assert.Equal(before, host.Audio.Played.Count);
        // The extra undo on an empty history must not add to or remove from what can be redone.
        Assert.Equal(swaps, Logic.History.RedoCount);
    }

    [Fact]
    public void Redo_brings_back_undone_swaps_by_every_shortcut_and_a_new_swap_drops_them()
    {
        OpenEasyLevel(3);
        var random = new Random(3);
        var boards = new List<int[]> { Logic.table.ToArray() };
        for (int i = 0; i < 3; i++)
        {
            var (a, b) = HarmlessSwap(random);
            DragTile(a, b);
            boards.Add(Logic.table.ToArray());
        }
        // Starting from boards[3], Ctrl+Z leads to boards[2] and U to boards[1]; Ctrl+Shift+Z then
        // has to climb back to boards[2].
        Undo();
        Press(Key.U);
        Press(Key.Z, ctrl: true, shift: true); // redo, not undo
        Assert.Equal(boards[2], Logic.table);
        Press(Key.Z); // a bare Z is nothing
        Press(Key.Y); // nor a bare Y
        Assert.Equal(boards[2], Logic.table);
        Press(Key.R);
        Assert.Equal(boards[3], Logic.table);
        Undo();
        Redo();
        Assert.Equal(boards[3], Logic.table);

        // Two undos leave boards[1] with two swaps waiting to be redone, so the zero after the new
        // swap proves that they were dropped.
        Undo();
        Undo();
        var (c, d) = HarmlessSwap(random);
        DragTile(c, d);
        var afterNew = Logic.table.ToArray();
        Assert.Equal(0, Logic.History.RedoCount);
        Redo();
        Assert.Equal(afterNew, Logic.table);
        // The new swap sits directly on boards[1], so a single undo returns there.
        Undo();
        Assert.Equal(boards[1], Logic.table);
    }

    [Fact]
    public void A_swap_made_with_the_keys_is_undone_and_a_carried_tile_waits_for_its_drop()
    {
        OpenEasyLevel(3);
        var keyboard = BoardKeyboard.Instance();
        var before = Logic.table.ToArray();
        var (a, b) = HarmlessSwap(new Random(7));
        MoveCursor(keyboard.cursor, a);
        Press(Key.Space);
        MoveCursor(a, b);
        host.Step(5);
        Press(Key.Enter);
        host.Step(40);
        var swapped = Logic.table.ToArray();
        Assert.NotEqual(before, swapped);

        Press(Key.Enter); // pick a tile up: no undo while it is carried
        Assert.True(keyboard.Carrying);
        Undo();
        Assert.Equal(swapped, Logic.table);
        // Putting the carried tile back records no swap, so the next undo reaches the one made
        // before it.
        Press(Key.Escape);
        Assert.False(keyboard.Carrying);
        Undo();
        Assert.Equal(before, Logic.table);
    }

    [Fact]
    public void The_corner_sums_after_swaps_undos_and_redos_match_the_board_replayed_without_the_undone_swaps()
    {
        OpenEasyLevel(5);
        var start = Logic.table.ToArray();
        var random = new Random(2024);
        var applied = new List<(int, int)>();
        // A model of the expected history: applied holds the swaps in force, oldest first, and
        // undone those waiting for redo, latest undone on top.
        var undone = new Stack<(int, int)>();
        for (int step = 0; step < 60; step++)
        {
            // Of ten equal rolls, 0 to 4 swap, 5 to 7 undo and 8 to 9 redo. Undo and redo may meet
            // an empty history, in which case neither the model nor the board may change.
            int roll = random.Next(10);
            if (roll < 5)
            {
                var (a, b) = HarmlessSwap(random);
                Logic.RequestSwitch(a, b);
                host.Step(2);
                applied.Add((a, b));
                // Mirrors the game's rule that a new swap ends the possibility of redo.
                undone.Clear();
            }
            else if (roll < 8)
            {
                Undo();
                if (applied.Count > 0) { undone.Push(applied[^1]); applied.RemoveAt(applied.Count - 1); }
            }
            else
            {
                Redo();
                if (undone.Count > 0) applied.Add(undone.Pop());
            }
            // New swaps are chosen not to solve, and undo and redo only return to arrangements
            // already visited, so completion can't occur here.
            Assert.False(Logic.IsCompleted());

            // Replaying from the starting table keeps the expectation independent of the game's
            // own undo, and would expose corner sums that had drifted from the tiles.
            var replay = (int[])start.Clone();
            foreach (var (a, b) in applied) (replay[a], replay[b]) = (replay[b], replay[a]);
            Assert.Equal(replay, Logic.table);
            var sums = Enumerable.Range(0, Logic.NbrCorners).Select(k => Logic.CornerSum(replay, k)).ToArray();
            Assert.Equal(sums, Corners());
            for (int k = 0; k < Logic.NbrCorners; k++)
            {
                int b = Logic.GetOriginalCorner(k), delta = sums[k] - b;
                Assert.Contains(b.ToString(System.Globalization.CultureInfo.InvariantCulture), Game.Indicators[k].Text);
                // A zero delta is shown as a mark and not as a number, so only nonzero deltas are
                // looked for, without their sign.
                if (delta != 0) Assert.Contains(Math.Abs(delta).ToString(System.Globalization.CultureInfo.InvariantCulture), Game.Indicators[k].Text);
            }
        }
    }

    [Fact]
    public void An_undone_swap_is_animated_the_two_tiles_crossing_back_to_their_cells()
    {
        OpenEasyLevel(3);
        var (a, b) = HarmlessSwap(new Random(1));
        DragTile(a, b);
        // Lets the drag's own movement finish, so that what is measured next comes from the undo
        // alone.
        host.Step(60);
        var homeA = SceneBuilder.CellPosition(a);
        var homeB = SceneBuilder.CellPosition(b);
        host.Scene.Input.ControlHeld = true;
        host.ReleaseKey(Key.Z);
        host.Scene.Input.ControlHeld = false;
        var tileA = Game.SpriteObjects[a].WorldPosition;
        // One frame after the undo each tile is still far nearer the other's cell than its own.
        Assert.True(Vector2.Distance(Flat(tileA), Flat(homeB)) < Vector2.Distance(Flat(tileA), Flat(homeA)));
        host.Step(120);
        Assert.True(Vector2.Distance(Flat(Game.SpriteObjects[a].WorldPosition), Flat(homeA)) < 0.05f);
        Assert.True(Vector2.Distance(Flat(Game.SpriteObjects[b].WorldPosition), Flat(homeB)) < 0.05f);
    }

    /// <summary>
    /// Drops the depth so that distances compare positions on the board plane only.
    /// </summary>
    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    [Fact]
    public void Nothing_is_undone_on_a_fresh_board_after_a_reshuffle_on_a_new_level_or_after_leaving()
    {
        OpenEasyLevel(3);
        var fresh = Logic.table.ToArray();
        Undo();
        Redo();
        Assert.Equal(fresh, Logic.table);

        var random = new Random(5);
        var (a, b) = HarmlessSwap(random);
        DragTile(a, b);
        // After this the recorded swap no longer describes the tiles, and undoing it would produce
        // an arrangement that never existed.
        Logic.Shuffle();
        host.Step(2);
        var shuffled = Logic.table.ToArray();
        Undo();
        Assert.Equal(shuffled, Logic.table);

        (a, b) = HarmlessSwap(random);
        DragTile(a, b);
        Main.OnClickCustomGames(4);
        host.Step(60);
        var next = Logic.table.ToArray();
        Undo();
        Assert.Equal(next, Logic.table);

        // The in-game menu comes back to the same board and its history; the level list does not.
        (a, b) = HarmlessSwap(random);
        var before = Logic.table.ToArray();
        DragTile(a, b);
        Main.OnPlayConfigMenu();
        host.Step(5);
        Main.OnBackToGame();
        host.Step(30);
        Assert.Equal(Main.Menu.Play, Main.GetCurrentMenu());
        Undo();
        Assert.Equal(before, Logic.table);
        // Leaves one swap in the history, so the zero below shows that going back to the level
        // list cleared it.
        Redo();
        Main.OnGameMenuBack();
        host.Step(5);
        Assert.Equal(0, Logic.History.UndoCount + Logic.History.RedoCount);
    }

    [Fact]
    public void A_solved_board_keeps_its_solving_swap()
    {
        OpenEasyLevel(3);
        // Lay the solution out but one swap, then make that swap with the mouse.
        Array.Copy(Logic.originalTable, Logic.table, 9);
        // Picks the first cell whose value differs from cell 0, so that the exchange really
        // changes the table.
        int a = Array.FindIndex(Logic.table, v => v != Logic.table[0]);
        (Logic.table[0], Logic.table[a]) = (Logic.table[a], Logic.table[0]);
        // The table was written directly, so the counter must be raised for the board to take
        // notice.
        Logic.refresh++;
        host.Step(2);
        Assert.False(Logic.IsCompleted());
        DragTile(0, a);
        Assert.True(Logic.IsCompleted());
        var solved = Logic.table.ToArray();
        Undo();
        Press(Key.U);
        Assert.Equal(solved, Logic.table);
        Assert.True(Logic.IsCompleted());
        Assert.False(Logic.Undo());
    }

    [Fact]
    public void The_tutorial_has_no_undo()
    {
        Main.OnPlayWithTutorial();
        Main.SelectMenu(Main.Menu.Tutorials);
        host.Step(30);
        Logic.State.LevelCount = 3;
        Logic.GenerateTutorialLevel(3);
        host.Step(2);
        Logic.RequestSwitch(1, 4);
        host.Step(2);
        var swapped = Logic.table.ToArray();
        Undo();
        Press(Key.U);
        // The swap itself went through and must stay; both undo shortcuts are ignored here, and
        // the direct call reports false.
        Assert.Equal(swapped, Logic.table);
        Assert.False(Logic.Undo());
    }
}
