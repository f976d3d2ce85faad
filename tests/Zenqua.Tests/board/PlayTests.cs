/*
 * Plays easy levels from opening to completion through simulated mouse and keyboard input, then
 * checks the table, the completion marks and the level counter. A search over the current tiles
 * finds an arrangement that meets the targets, a planner turns it into swaps, and Solve passes
 * those swaps one by one to a move supplied by the test. Input shows its effect as the host steps
 * frames, so the helpers wait for the board to react before the table is compared.
 */
using System.Numerics;
using Zenqua.App;
using Zenqua.Board;
using Zenqua.Core;
using Zenqua.Platform;

namespace Zenqua.Tests.Board;

/// <summary>Whole levels played as a player would: with the mouse, or with the keys alone.</summary>
public sealed class PlayTests() : SceneTest(seed: 5)
{
    /// <summary>
    /// Cells run 0 to 8, row by row. Entry k lists the cells summed for target k: a corner cell and
    /// its two neighbours along the edges. The centre cell, 4, counts towards no target.
    /// </summary>
    static readonly int[][] Corners = [[0, 1, 3], [1, 2, 5], [3, 6, 7], [5, 7, 8]];

    /// <summary>
    /// An arrangement of the board's values that meets every target, by plain search over the
    /// permutations; the one reachable with the fewest swaps wins.
    /// </summary>
    static int[] FindSolution(int[] values, int[] targets)
    {
        // An empty best is the sign that no arrangement was found, which the assertion after the
        // search turns into a failure.
        int[] best = [], cells = new int[9];
        int bestSwaps = int.MaxValue;
        var used = new bool[9];
        void Place(int pos)
        {
            if (pos == 9)
            {
                foreach (var c in Corners.Index())
                    if (cells[c.Item[0]] + cells[c.Item[1]] + cells[c.Item[2]] != targets[c.Index]) return;
                int swaps = SwapsBetween(values, cells);
                // The strict comparison keeps the first of several equally short solutions. The
                // clone is needed because the search goes on overwriting cells.
                if (swaps < bestSwaps) { bestSwaps = swaps; best = (int[])cells.Clone(); }
                return;
            }
            for (int i = 0; i < 9; i++)
            {
                // Positions in values are marked as used, not the values themselves, so duplicate
                // tiles can each be placed once.
                if (used[i]) continue;
                used[i] = true;
                cells[pos] = values[i];
                Place(pos + 1);
                used[i] = false;
            }
        }
        Place(0);
        Assert.NotEmpty(best);
        return best;
    }

    static int SwapsBetween(int[] from, int[] to) => Plan(from, to).Count;

    /// <summary>Swaps (source cell, destination cell) that turn one arrangement into the other.</summary>
    static List<(int From, int To)> Plan(int[] from, int[] to)
    {
        var cur = (int[])from.Clone();
        var swaps = new List<(int, int)>();
        for (int i = 0; i < 9; i++)
        {
            if (cur[i] == to[i]) continue;
            // Cells before i are already right, so the wanted value must lie further on; skipping
            // cells that already hold their own target avoids undoing a match. Turning 1,2,3 into
            // 2,3,1 gives (1,0), then (2,1): two swaps.
            int j = Enumerable.Range(i + 1, 8 - i).First(k => cur[k] == to[i] && cur[k] != to[k]);
            swaps.Add((j, i));
            (cur[i], cur[j]) = (cur[j], cur[i]);
        }
        return swaps;
    }

    Vector2 TileScreen(int cell) => host.WorldToScreen(SceneBuilder.CellPosition(cell));

    void OpenEasyLevel(int index)
    {
        Logic.State.Mode = Mode.Easy;
        Main.OnClickCustomGames(index);
        host.StepUntil(BoardAtRest, 60);
    }

    /// <summary>Plays the current level to its end with one move per swap; stops early if it is solved sooner.</summary>
    void Solve(Action<int, int> move)
    {
        var goal = FindSolution(Logic.table.ToArray(), Logic.originalCorners.ToArray());
        // The plan is made from a copy of the table, so the moves can change the live table while
        // the loop runs.
        foreach (var (from, to) in Plan(Logic.table.ToArray(), goal))
        {
            var expected = Logic.table.ToArray();
            (expected[from], expected[to]) = (expected[to], expected[from]);
            move(from, to);
            Assert.Equal(expected, Logic.table);
            // An arrangement on the way to the goal may also meet the targets, and the remaining
            // swaps would then fall on a finished board.
            if (Logic.IsCompleted()) break;
        }
        Assert.True(Logic.IsCompleted());
    }

    void DragTile(int from, int to)
    {
        host.DragPath(TileScreen(from), TileScreen(to), 10);
        host.StepUntil(() => Game.Drag.hitted == Game.SpriteObjects[to], 5); // held until the target is marked
        host.Release();
        // Solve compares the table as soon as this returns, so the swap must have been seen by
        // then.
        host.StepUntil(BoardChangeSeen, 3);
    }

    [Fact]
    public void Three_easy_levels_played_with_the_mouse_mark_count_and_move_on()
    {
        OpenEasyLevel(1);
        var boards = new List<int>();
        for (int level = 1; level <= 3; level++)
        {
            Assert.Equal(level, Main.GetLevelCount());
            Assert.Equal(Resources.EasyLevels[level], Logic.Encode(Logic.originalTable));
            boards.Add(Logic.Encode(Logic.originalTable));
            Solve(DragTile);
            // Completion must end and the tiles come to rest before the next round reads the new
            // level or drags on it.
            host.StepUntil(() => !Logic.IsCompleted() && BoardAtRest(), 150); // the solved pause, then the next level
            Assert.True(Bitset.Get(Data.EasyLevelMasks, level));
            Assert.Equal(level, Data.NbrZenquaCompleted);
        }
        Assert.Equal(4, Main.GetLevelCount());
        Assert.Equal(3, boards.Distinct().Count());
        // Play began at level 1, so the mark for level 0 must still be clear.
        Assert.False(Bitset.Get(Data.EasyLevelMasks, 0));
        Assert.Equal(3, Series.Of(Mode.Easy)!.CompletedCount(Data));
    }

    /// <summary>
    /// Inside this class the bare name Key means this method, which is why key values are written
    /// with their full namespace.
    /// </summary>
    void Key(Key key, int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            host.ReleaseKey(key);
            host.Step();
        }
    }

    void MoveCursor(int from, int to)
    {
        // The from argument must be the cell the cursor is on, since only the difference is
        // pressed. From cell 2 to cell 3, dx is -2 and dy is 1: Left twice, Down once. A zero
        // difference presses nothing.
        int dx = to % 3 - from % 3, dy = to / 3 - from / 3;
        Key(dx < 0 ? Zenqua.Platform.Key.Left : Zenqua.Platform.Key.Right, Math.Abs(dx));
        Key(dy < 0 ? Zenqua.Platform.Key.Up : Zenqua.Platform.Key.Down, Math.Abs(dy));
    }

    [Fact]
    public void A_level_is_solved_with_the_keys_alone_and_escape_while_carrying_puts_the_tile_back()
    {
        OpenEasyLevel(2);
        var keyboard = BoardKeyboard.Instance();

        // Carry a tile over its neighbour, then think better of it.
        var before = Logic.table.ToArray();
        MoveCursor(keyboard.cursor, 0);
        Key(Zenqua.Platform.Key.Enter);
        Assert.True(keyboard.Carrying);
        Key(Zenqua.Platform.Key.Right);
        Key(Zenqua.Platform.Key.Escape);
        host.Step(3);
        Assert.False(keyboard.Carrying);
        Assert.Equal(before, Logic.table);
        Assert.Equal(Main.Menu.Play, Main.GetCurrentMenu()); // Escape did not open the in-game menu

        Solve((from, to) =>
        {
            // The cursor is read again for each swap, because the previous one left it away from
            // the next source cell.
            MoveCursor(keyboard.cursor, from);
            Key(Zenqua.Platform.Key.Space);
            MoveCursor(from, to);
            Key(Zenqua.Platform.Key.Enter);
            host.StepUntil(BoardChangeSeen, 3);
        });
        Assert.Contains("SwitchItem", host.Audio.Played);
        host.StepUntil(() => !Logic.IsCompleted(), 120);
        Assert.True(Bitset.Get(Data.EasyLevelMasks, 2));
        Assert.Equal(3, Main.GetLevelCount());
    }

    [Fact]
    public void A_tile_picked_up_with_the_keyboard_lifts_at_once_and_settles_when_put_down()
    {
        OpenEasyLevel(2);
        host.StepUntil(BoardAtRest, 120);
        var keyboard = BoardKeyboard.Instance();
        MoveCursor(keyboard.cursor, 0);
        var tile = Game.SpriteObjects[0];
        // The resting scale is the reference for both checks: multiplied by LiftScale while the
        // tile is carried, and unchanged once it has settled.
        var home = Game.originalScaleObjects[0];
        var shadow = tile.Children.OfType<SpriteObject>().Single(c => c.Name == "LiftShadow");
        Assert.True(shadow.Color.A < 0.01f);

        Key(Zenqua.Platform.Key.Enter); // picked up, not yet moved
        Assert.True(keyboard.Carrying);
        Assert.Equal(home.X * Item.LiftScale, tile.LocalScale.X, 3);
        Assert.True(shadow.Color.A > 0.3f, "a shadow under the lifted tile");
        Assert.Same(tile.Sprite, shadow.Sprite);

        Key(Zenqua.Platform.Key.Escape);
        host.Step(60);
        Assert.Equal(home.X, tile.LocalScale.X, 3);
        Assert.True(shadow.Color.A < 0.01f);
    }
}
