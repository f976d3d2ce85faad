/*
 * Checks how Logic fills its boards for the tutorial, daily, news, promotional and fixed-set
 * levels. A test sets the level, and where needed the mode, category or stored code, then calls a
 * generator and reads the result. originalTable holds the solved values, table the board as the
 * player gets it, and originalCorners the targets. The shuffled generators must give the same
 * tiles in another arrangement that is not yet solved.
 */
using Zenqua.Core;
using Zenqua.Persistence;

namespace Zenqua.Tests.Core;

[Collection("Scene")]
public sealed class GeneratorTests() : SceneTest(seed: 11)
{
    /// <summary>
    /// The level's number and the nine cells it must start with.
    /// </summary>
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

    [Theory, MemberData(nameof(TutorialBoards))]
    public void Tutorial_boards_start_as_the_table_says_and_keep_their_solution(int level, int[] start)
    {
        Logic.State.LevelCount = level;
        Logic.Reload();
        Assert.Equal(start, Logic.table);
        // The targets are those of the solved values, whatever the starting board.
        for (int k = 0; k < 4; k++) Assert.Equal(Logic.CornerSum(Logic.originalTable, k), Logic.GetOriginalCorner(k));
    }

    [Fact]
    public void Reload_past_the_tenth_tutorial_level_does_nothing()
    {
        Logic.State.LevelCount = 3;
        Logic.Reload();
        // A copy, since a reload could write into the same array, which would then be compared
        // with itself.
        var before = (int[])Logic.table.Clone();
        // The tutorial levels are 0 to 9, so 10 is the first without a board.
        Logic.State.LevelCount = 10;
        Logic.Reload();
        Assert.Equal(before, Logic.table);
    }

    /// <summary>
    /// Values run from 0 to one below the range, and the range is held between 2 and 8: 0 and 1 act
    /// as 2 (highest 1), 9 acts as 8 (highest 7), and 5 stays (highest 4).
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(9, 7)]
    [InlineData(5, 4)]
    public void GenerateMatrix_clamps_its_range(int mod, int highest)
    {
        var seen = new HashSet<int>();
        // 200 boards of nine cells make it practically certain that both ends of the range turn
        // up.
        for (int i = 0; i < 200; i++)
        {
            Logic.GenerateMatrix(mod);
            foreach (var v in Logic.originalTable) seen.Add(v);
            Assert.False(Logic.IsZenqua());
            // Sorted, both tables must be equal: a shuffle moves tiles but adds or loses none.
            Assert.Equal(Logic.originalTable.Order(), Logic.table.Order());
        }
        Assert.Equal(highest, seen.Max());
        Assert.Equal(0, seen.Min());
    }

    [Fact]
    public void Daily_codes_are_reduced_mod_the_level_range_and_a_stored_zero_gives_a_random_board()
    {
        var data = Persistent.Data;
        // 0o76543210 packs cells 0..8 = 0,1,2,...,7,0.
        data.dailyLevels[3] = Logic.Encode([0, 1, 2, 3, 4, 5, 6, 7, 0]);
        Logic.State.LevelCount = 3;
        Logic.GenerateDaily();
        // Cells 5, 6 and 7 become 0, 1 and 2; smaller values stay as they were.
        Assert.Equal([0, 1, 2, 3, 4, 0, 1, 2, 0], Logic.originalTable); // mod 5
        data.dailyLevels[0] = 0;
        Logic.State.LevelCount = 0;
        Logic.GenerateDaily();
        // Level 0 has the range 2, so only 0 and 1 may occur.
        Assert.All(Logic.originalTable, v => Assert.InRange(v, 0, 1));
        Assert.False(Logic.IsZenqua());
    }

    [Fact]
    public void A_failed_shuffle_retries_with_a_fresh_random_board_not_the_stored_code()
    {
        // All even values reduce to an all-zero board mod 2: every shuffle fails.
        Persistent.Data.dailyLevels[0] = Logic.Encode([2, 4, 6, 2, 4, 6, 2, 4, 6]);
        Logic.State.LevelCount = 0;
        Logic.GenerateDaily();
        // A 1 proves that the stored board was given up, since that one holds nothing but zeros
        // after the reduction.
        Assert.Contains(1, Logic.originalTable);
        Assert.False(Logic.IsZenqua());
    }

    [Fact]
    public void News_codes_use_the_category_slot_and_the_range_of_the_level()
    {
        var data = Persistent.Data;
        Logic.State.News = NewsCategory.Sports;
        Logic.State.LevelCount = 1;
        // Each category has 32 slots and Sports is number 5, so level 1 is at index 161.
        data.newsLevels[1 + 32 * 5] = Logic.Encode([7, 6, 5, 4, 3, 2, 1, 0, 7]);
        Logic.GenerateNews();
        Assert.Equal([3, 2, 1, 0, 3, 2, 1, 0, 3], Logic.originalTable); // mod 4
    }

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

    [Fact]
    public void Fixed_set_levels_keep_their_solution_and_start_unsolved()
    {
        Logic.State.Mode = Mode.Easy;
        Logic.State.LevelCount = 1;
        Logic.GenerateEasy();
        Assert.Equal([1, 1, 1, 1, 1, 1, 1, 4, 1], Logic.originalTable);
        // Three ones make 3; the two lower corners take in the 4 at index 7, so they are 1 + 1 + 4
        // = 6.
        Assert.Equal([3, 3, 6, 6], Logic.originalCorners);
        Assert.False(Logic.IsZenqua());
    }
}
