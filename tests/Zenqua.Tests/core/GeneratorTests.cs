/*
 * Checks that a generated board pairs a solution (originalTable and its four originalCorners) with
 * a starting table that rearranges it. The first class calls BoardGenerator directly on a
 * BoardState; the second sets level state and stored codes on Logic and checks which code and
 * range each mode picks. xUnit builds a new instance for each test case, so the board and the
 * seeded random sequence start afresh every time.
 */
using Zenqua.Core;
using Zenqua.Persistence;
using Zenqua.Platform.Headless;

namespace Zenqua.Tests.Core;

/// <summary>The generators and the board's rules on their own: a random source and a board state, no scene.</summary>
public sealed class GeneratorTests
{
    readonly SeededRandom random = new(11);
    readonly BoardState board = new();

    public static TheoryData<int, int[]> TutorialBoards => new()
    {
        { 0, [1, 0, 0, 0, 0, 0, 0, 0, 0] },
        { 1, [2, 2, 0, 2, 3, 0, 0, 0, 0] },
        { 2, [1, 2, 0, 4, 0, 0, 0, 0, 0] },
        { 3, [0, 0, 0, 0, 5, 0, 0, 0, 0] },
        { 4, [0, 0, 6, 0, 0, 1, 0, 0, 0] },
        { 5, [0, 0, 7, 0, 0, 0, 0, 0, 0] },
        { 6, [0, 0, 0, 5, 4, 0, 0, 0, 0] },
        { 7, [0, 0, 0, 0, 0, 0, 7, 6, 0] },
        { 8, [1, 0, 1, 0, 1, 0, 0, 0, 0] },
        { 9, [0, 1, 0, 2, 0, 3, 0, 4, 0] },
    };

    /// <summary>
    /// The start is not stored but made by applying the row's swaps to its solved values, so
    /// changing either in Logic.TutorialBoards changes the expected start above.
    /// </summary>
    [Theory, MemberData(nameof(TutorialBoards))]
    public void Tutorial_boards_start_as_the_table_says_and_keep_their_solution(int level, int[] start)
    {
        var row = Logic.TutorialBoards[level];
        BoardGenerator.Tutorial(board, row.Solved, row.Swaps);
        Assert.Equal(start, board.table);
        // The targets are those of the solved values, whatever the starting board.
        for (int k = 0; k < 4; k++) Assert.Equal(BoardState.CornerSum(board.originalTable, k), board.originalCorners[k]);
    }

    /// <summary>
    /// The range is held to 2 to 8 values, counted from 0: a mod of 0 or 1 still gives tiles 0 and
    /// 1, and a mod of 9 stops at 7.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(9, 7)]
    [InlineData(5, 4)]
    public void Random_boards_clamp_their_range_and_start_unsolved(int mod, int highest)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            BoardGenerator.Random(random, board, mod);
            foreach (var v in board.originalTable) seen.Add(v);
            Assert.False(board.IsSolved());
            // Sorted, both tables must match: the start may move tiles but never change, add or
            // drop one.
            Assert.Equal(board.originalTable.Order(), board.table.Order());
        }
        // The 200 boards hold 1,800 tiles, enough for both ends of the range to turn up; the fixed
        // seed makes the outcome repeatable.
        Assert.Equal(highest, seen.Max());
        Assert.Equal(0, seen.Min());
    }

    [Fact]
    public void A_seed_is_reduced_mod_the_range_and_zero_gives_a_random_board()
    {
        // Mod 5 leaves 0 to 4 alone and turns 5, 6, 7 into 0, 1, 2.
        BoardGenerator.FromSeed(random, board, BoardState.Encode([0, 1, 2, 3, 4, 5, 6, 7, 0]), 5);
        Assert.Equal([0, 1, 2, 3, 4, 0, 1, 2, 0], board.originalTable);
        BoardGenerator.FromSeed(random, board, 0, 2);
        Assert.All(board.originalTable, v => Assert.InRange(v, 0, 1));
        Assert.False(board.IsSolved());
    }

    [Fact]
    public void A_seed_that_cannot_be_shuffled_unsolved_gives_way_to_a_fresh_random_board()
    {
        // All even values reduce to an all-zero board mod 2: every shuffle fails.
        BoardGenerator.FromSeed(random, board, BoardState.Encode([2, 4, 6, 2, 4, 6, 2, 4, 6]), 2);
        // The reduced seed holds only zeros, so a 1 proves that its values were replaced and not
        // merely shuffled.
        Assert.Contains(1, board.originalTable);
        Assert.False(board.IsSolved());
    }

    [Fact]
    public void Fixed_set_levels_keep_their_solution_and_start_unsolved()
    {
        BoardGenerator.FromCode(random, board, Resources.EasyLevels[1]);
        Assert.Equal([1, 1, 1, 1, 1, 1, 1, 4, 1], board.originalTable);
        // Each corner sums three cells. Cell 7 holds the 4 and belongs to corners 2 and 3, hence 1
        // + 4 + 1 = 6 there and 1 + 1 + 1 = 3 in the other two.
        Assert.Equal([3, 3, 6, 6], board.originalCorners);
        Assert.False(board.IsSolved());
    }

    /// <summary>
    /// No swap can unsolve nine equal tiles, so a shuffle that repeated until the board was
    /// unsolved would never return. Callers must therefore accept a solved board in this case.
    /// </summary>
    [Fact]
    public void A_board_of_equal_values_is_shuffled_a_bounded_number_of_times_and_left_as_it_is()
    {
        BoardGenerator.FromCode(random, board, BoardState.Encode([3, 3, 3, 3, 3, 3, 3, 3, 3]));
        Assert.True(board.IsSolved());
        BoardGenerator.Reshuffle(random, board);
        Assert.True(board.IsSolved());
    }

    [Fact]
    public void A_swap_sums_again_and_the_tutorial_rules_read_the_sums_or_the_very_tiles()
    {
        // The solution 1 2 3 / 4 5 6 / 7 8 9 mod 8; swapping cells 0 and 1 keeps corner 0's sum but not its tiles.
        BoardGenerator.FromMessage(board, BoardState.Encode([1, 2, 3, 4, 5, 6, 7, 0, 1]), BoardState.Encode([1, 2, 3, 4, 5, 6, 7, 0, 1]));
        Assert.True(board.IsSolved());
        // Corner 0 (cells 0, 1, 3) sums to 7 before and after, while corner 1 falls from 2 + 3 + 6
        // = 11 to 1 + 3 + 6 = 10.
        board.Swap(0, 1);
        Assert.Equal([2, 1, 3, 4, 5, 6, 7, 0, 1], board.table);
        Assert.True(board.Meets(TutorialCompletion.Corner0Sum));
        Assert.False(board.Meets(TutorialCompletion.Corners01Tiles));
        Assert.False(board.Meets(TutorialCompletion.AllSums)); // corner 1 (cells 1, 2, 5) lost 1
        board.Swap(1, 0);
        Assert.True(board.Meets(TutorialCompletion.Corner0TilesCorner1Sum));
        Assert.True(board.Meets(TutorialCompletion.AllSums));
    }
}

/// <summary>The model's facade: which generator and which stored code each mode's level takes.</summary>
public sealed class LogicGeneratorTests() : SceneTest(seed: 11)
{
    [Fact]
    public void Reload_past_the_tenth_tutorial_level_does_nothing()
    {
        Logic.State.LevelCount = 3;
        Logic.Reload();
        // Copied, because a reload that rewrote the same array in place would otherwise be
        // compared with itself.
        var before = (int[])Logic.table.Clone();
        Logic.State.LevelCount = 10;
        Logic.Reload();
        Assert.Equal(before, Logic.table);
    }

    [Fact]
    public void Daily_levels_take_their_stored_code_mod_the_level_s_range()
    {
        Persistent.Data.dailyLevels[3] = Logic.Encode([0, 1, 2, 3, 4, 5, 6, 7, 0]);
        Logic.State.LevelCount = 3;
        Logic.GenerateDaily();
        Assert.Equal([0, 1, 2, 3, 4, 0, 1, 2, 0], Logic.originalTable); // level 4 of the day: mod 5
    }

    [Fact]
    public void News_codes_use_the_category_slot_and_the_range_of_the_level()
    {
        var data = Persistent.Data;
        Logic.State.News = NewsCategory.Sports;
        Logic.State.LevelCount = 1;
        // Each category has 32 slots, so level index 1 of category 5 is read from entry 161.
        data.newsLevels[1 + 32 * 5] = Logic.Encode([7, 6, 5, 4, 3, 2, 1, 0, 7]);
        Logic.GenerateNews();
        Assert.Equal([3, 2, 1, 0, 3, 2, 1, 0, 3], Logic.originalTable); // mod 4
    }

    /// <summary>
    /// The corners show where the moved tile belongs: the 1 counts only in corner 1, so its place
    /// is cell 2, and the 2 counts in corners 0 and 2, which share cell 3.
    /// </summary>
    [Fact]
    public void Promotional_boards_start_with_one_tile_off_its_place()
    {
        Logic.GenerateForTrailer();
        Assert.Equal([0, 0, 0, 0, 1, 0, 0, 0, 0], Logic.table);
        Assert.Equal([0, 1, 0, 0], Logic.originalCorners);
        Logic.GenerateForTrailer2();
        Assert.Equal([0, 0, 0, 0, 0, 0, 0, 0, 2], Logic.table);
        Assert.Equal([2, 0, 2, 0], Logic.originalCorners);
    }
}
