/*
 * Plays the board with a simulated pointer and checks which tiles change places. PlayQuickOn
 * brings a known solution and start position onto the play screen, TileScreen turns a cell into a
 * pointer position, and the tests then drag between such positions. DragPath leaves the pointer
 * down, so a test can look at the board in the middle of a drag before it calls Release, whereas
 * Drag makes the whole gesture. A solved level takes no more moves, so tests that need many drags
 * use PlayUnsolvable.
 */
using System.Numerics;
using Zenqua.App;
using Zenqua.Board;
using Zenqua.Core;
using Zenqua.Platform;

namespace Zenqua.Tests.Board;

public sealed class BoardSceneTests() : SceneTest(seed: 7, warmUpFrames: 0)
{
    /// <summary>Start-up, then a quick run on a known board, shown on the board screen.</summary>
    void PlayQuickOn(int[] solved, int[] start)
    {
        // The class asks for no warm-up frames, so the start-up has to run here before a level can
        // be opened.
        host.Step(2);
        Main.OnPlayQuick();
        host.StepUntil(() => Main.GetCurrentMenu() == Main.Menu.HowToPlay, 5);
        Main.OnBackToGame();
        // ComputeoriginalCorners takes its targets from the table as it lies, so the solution goes
        // in first and the start position replaces it afterwards. In the other order the start
        // position would be the solution.
        Array.Copy(solved, Logic.table, 9);
        Logic.ComputeoriginalCorners();
        Array.Copy(start, Logic.table, 9);
        // Signals that the table was changed directly, so that the scene takes up the new numbers.
        Logic.refresh++;
        host.StepUntil(BoardAtRest, 60);
    }

    Vector2 TileScreen(int cell) => host.WorldToScreen(SceneBuilder.CellPosition(cell));

    [Fact]
    public void Dragging_a_tile_onto_another_swaps_them_and_the_dragged_tile_returns_home_at_once()
    {
        PlayQuickOn([1, 2, 3, 4, 5, 6, 7, 0, 1], [3, 2, 1, 4, 5, 6, 7, 0, 1]);
        Assert.Equal(Main.Menu.Play, Main.GetCurrentMenu());
        host.DragPath(TileScreen(0), TileScreen(1), 10);
        host.Step();
        // The pointer is over cell 1 but still down, and the table is unchanged: the swap waits
        // for the release.
        Assert.Equal(3, Logic.table[0]);
        host.Release();
        Assert.Equal([2, 3], Logic.table[..2]);
        Assert.Contains("SwitchItem", host.Audio.Played);
        // The swap looks like the numbers changing places: the tiles stay at their cells.
        var tile0 = Game.SpriteObjects[0];
        Assert.Equal(SceneBuilder.CellPosition(0), tile0.WorldPosition);
        // The table changes on release, but the texts follow only on the next frame.
        host.Step();
        Assert.Equal("2", Game.TextObjects[0].Text);
        Assert.Equal("3", Game.TextObjects[1].Text);
    }

    [Fact]
    public void Dropping_a_tile_over_two_tiles_swaps_with_the_nearer()
    {
        PlayQuickOn([1, 2, 3, 4, 5, 6, 7, 0, 1], [3, 2, 1, 4, 5, 6, 7, 0, 1]);
        // Over the gap between tiles 1 and 4, a little nearer to 4.
        var between = Vector3.Lerp(SceneBuilder.CellPosition(1), SceneBuilder.CellPosition(4), 0.6f);
        // At 0.6 of the way from cell 1 to cell 4, the drop point is 0.6 of the gap from 1 and 0.4
        // from 4. The 3 from cell 0 must therefore change places with the 5 in cell 4.
        host.DragPath(TileScreen(0), host.WorldToScreen(between), 12);
        host.Release();
        Assert.Equal(5, Logic.table[0]);
        Assert.Equal(3, Logic.table[4]);
    }

    [Fact]
    public void Dragging_over_a_tile_and_off_it_sends_the_tile_home_with_the_release_cue()
    {
        PlayQuickOn([1, 2, 3, 4, 5, 6, 7, 0, 1], [3, 2, 1, 4, 5, 6, 7, 0, 1]);
        // A clone, since a swap would change the live array and a plain reference would then equal
        // itself.
        var before = (int[])Logic.table.Clone();
        host.DragPath(TileScreen(0), TileScreen(1), 8);
        Assert.Same(Game.SpriteObjects[1], Game.Drag.hitted);
        Assert.Contains(host.Audio.Overlays, o => o.Clip == "Touch");
        // Off the board, above the top row: no tile under it.
        host.DragPath(TileScreen(1), host.WorldToScreen(new Vector3(0, 5.5f, 0)), 8);
        Assert.Null(Game.Drag.hitted);
        host.Release();
        Assert.Equal(before, Logic.table);
        Assert.Equal("ReleaseItem", host.Audio.Played[^1]);
    }

    /// <summary>A board that no arrangement solves, so that any number of drags can be made on it.</summary>
    void PlayUnsolvable()
    {
        PlayQuickOn([1, 2, 3, 4, 5, 6, 7, 0, 1], [0, 1, 2, 3, 4, 5, 6, 7, 1]);
        // The highest three tiles on this board, 7, 6 and 5, add up to 18, so corner 0 can never
        // reach 99 and no swap ends the level.
        Logic.originalCorners[0] = 99;
    }

    /// <summary>Drags tile a onto tile b the way the script's drag-tile does, and checks that the two swapped.</summary>
    void DragAndExpectSwap(int a, int b, Action drag)
    {
        // The outcome is worked out from the table before the drag, so drags can follow one
        // another without a reset.
        var expected = (int[])Logic.table.Clone();
        (expected[a], expected[b]) = (expected[b], expected[a]);
        drag();
        Assert.True(expected.SequenceEqual(Logic.table), $"dragging {a} onto {b}: [{string.Join(",", Logic.table)}]");
        Assert.Null(Game.Drag.hitted);
        // Lets the tiles settle, so that the next drag starts from a board at rest.
        host.StepUntil(BoardAtRest, 120);
    }

    public static TheoryData<bool> ReleaseFrames => [false, true];

    [Theory]
    [MemberData(nameof(ReleaseFrames))]
    public void Every_drag_from_one_cell_onto_another_swaps_the_two(bool releaseOnArrival)
    {
        PlayUnsolvable();
        // All 9 x 8 = 72 ordered pairs run on one board, each starting from the result of the one
        // before.
        for (int a = 0; a < 9; a++)
        {
            for (int b = 0; b < 9; b++)
            {
                if (a == b) continue;
                DragAndExpectSwap(a, b, () =>
                {
                    if (releaseOnArrival)
                    {
                        // The pointer reaches the target and goes up in the same frame.
                        host.DragPath(TileScreen(a), Vector2.Lerp(TileScreen(a), TileScreen(b), 11 / 12f), 11);
                        // Eleven steps covered 11/12 of the way, so the last twelfth and the
                        // release fall into this single frame.
                        host.Scene.Input.SetPointer(TileScreen(b), false);
                        host.Step();
                    }
                    else
                    {
                        host.Drag(TileScreen(a), TileScreen(b), 12);
                    }
                });
            }
        }
    }

    [Fact]
    public void A_drag_that_lingers_on_a_crossed_tile_swaps_with_the_tile_it_is_dropped_on()
    {
        PlayUnsolvable();
        // Each crossed cell lies between its two ends on the 3 by 3 grid: along a row (0, 1, 2),
        // up a column (8, 5, 2) or on a diagonal (6, 4, 2).
        foreach (var (a, crossed, b) in new[] { (0, 1, 2), (6, 4, 2), (8, 5, 2), (2, 4, 6), (3, 4, 5), (7, 4, 1) })
        {
            DragAndExpectSwap(a, b, () =>
            {
                host.DragPath(TileScreen(a), TileScreen(crossed), 8);
                host.Step(10); // held still over the crossed tile
                // Confirms that the crossed tile really was the target for a while, so the swap
                // must go by the latest target and not the first.
                Assert.Same(Game.SpriteObjects[crossed], Game.Drag.hitted);
                host.DragPath(TileScreen(crossed), TileScreen(b), 6);
                host.Release();
            });
        }
    }

    [Fact]
    public void No_tile_moves_while_the_level_is_solved_or_the_hint_screen_is_current()
    {
        // Only cells 0 and 1 are exchanged. Corner 0 keeps its sum, but corner 1 has 3 + 1 + 6 =
        // 10 instead of 11, so the board is unsolved and one swap away from solved.
        PlayQuickOn([1, 2, 3, 4, 5, 6, 7, 0, 1], [2, 1, 3, 4, 5, 6, 7, 0, 1]);
        Main.OnMagicMenu();
        host.Step();
        Assert.Equal(Main.Menu.Magic, Main.GetCurrentMenu());
        var before = (int[])Logic.table.Clone();
        host.Drag(TileScreen(0), TileScreen(1), 8);
        Assert.Equal(before, Logic.table);
        Assert.Equal(SceneBuilder.CellPosition(0), Game.SpriteObjects[0].WorldPosition, new Vector3Comparer(0.05f));

        host.ReleaseKey(Key.Escape); // the board's back key closes the hint screen
        host.Step();
        Assert.Equal(Main.Menu.Play, Main.GetCurrentMenu());
        host.Drag(TileScreen(0), TileScreen(1), 8);   // solves the board
        host.Step();
        Assert.True(Logic.completed);
        var solved = (int[])Logic.table.Clone();
        // Cells 2 and 5 hold 3 and 6, so a swap that got through would show in the table.
        host.Drag(TileScreen(2), TileScreen(5), 8);
        Assert.Equal(solved, Logic.table);
    }

    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Two points within the tolerance count as equal and must share a hash code. Nearness
        /// gives no other usable key, so one constant serves for all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
