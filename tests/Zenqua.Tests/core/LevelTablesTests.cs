/*
 * Checks the three level tables against fixed expectations: size, uniqueness, solution counts,
 * spread of values and order of difficulty. The first test tries LevelFacts.Of on small boards
 * worked by hand; the others read the facts the shared fixture has computed with that same method,
 * so they are only as good as the first. Levels are judged in blocks of 100, where indexes 0 to 99
 * form the first block.
 */
namespace Zenqua.Tests.Core;

public sealed class LevelTablesTests(LevelTablesFixture fixture) : IClassFixture<LevelTablesFixture>
{
    public static TheoryData<string> SetNames => ["Easy", "TopHard", "HardNoDelta"];

    /// <summary>
    /// A code holds three bits per cell, lowest cell first: 56 is 7 &lt;&lt; 3, so cell 1 holds the
    /// 7 and the targets are 7, 7, 0, 0. The eight zeros are alike, which leaves 9!/8! = 9
    /// arrangements.
    /// </summary>
    [Theory]
    // One 7 on the top edge: it fits nowhere else.
    [InlineData(56, 1, 9)]
    // Ones in both top corners: either where they are, or one on the top edge and the other in the centre.
    [InlineData(1 | (1 << 6), 2, 36)]
    // A board of one value has a single arrangement, and it solves.
    [InlineData(0, 1, 1)]
    // 0 1 2 / 3 4 5 / 6 7 0 (targets 4, 8, 16, 12): 9!/2 arrangements, as the two zeros are alike; it is
    // solved by itself and by 0 0 2 / 4 3 6 / 7 5 1, 0 0 6 / 4 1 2 / 5 7 3 and 0 1 5 / 3 0 2 / 7 6 4.
    [InlineData(0 | (1 << 3) | (2 << 6) | (3 << 9) | (4 << 12) | (5 << 15) | (6 << 18) | (7 << 21), 4, 181440)]
    public void The_tests_own_counter_agrees_with_boards_worked_by_hand(int code, int solutions, int arrangements)
    {
        var facts = LevelFacts.Of(code);
        Assert.Equal((solutions, arrangements), (facts.Solutions, facts.Arrangements));
    }

    [Theory]
    [MemberData(nameof(SetNames))]
    public void Every_set_has_500_codes_below_2_pow_27_and_no_board_twice(string set)
    {
        var levels = fixture.Sets[set];
        Assert.Equal(500, levels.Length);
        Assert.All(levels, l => Assert.InRange(l.Code, 0, (1 << 27) - 1));
        Assert.Equal(500, levels.Select(l => l.Code).Distinct().Count());
        // Not even the same puzzle (same values, same targets) under another code.
        Assert.Equal(500, levels.Select(l => string.Join(",", l.Cells.Order().Concat(l.Targets))).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(SetNames))]
    public void Every_level_can_be_shuffled_to_an_unsolved_board(string set)
    {
        // A board of one repeated value would fail here, with 1 solution in 1 arrangement.
        Assert.All(fixture.Sets[set], l => Assert.True(l.Solutions < l.Arrangements, $"{l.Code}: {l.Solutions} of {l.Arrangements} solve"));
    }

    [Theory]
    [InlineData("Easy", 1, 56)]
    [InlineData("Easy", 2, 25465417)]
    [InlineData("Easy", 3, 57489115)]
    [InlineData("Easy", 500, 77784179)]
    [InlineData("TopHard", 1, 97579187)]
    [InlineData("TopHard", 500, 64801474)]
    [InlineData("HardNoDelta", 1, 116035859)]
    [InlineData("HardNoDelta", 500, 124507012)]
    public void The_sample_rows_sit_at_their_levels(string set, int level, int code)
    {
        // Levels are numbered from 1 and the table from 0.
        Assert.Equal(code, fixture.Sets[set][level - 1].Code);
    }

    [Theory]
    [InlineData("Easy", new[] { 5, 7, 13, 16, 13.0 }, 24, null)]
    [InlineData("TopHard", new[] { 11, 17, 10.5, 5, 1 }, 105, 79)]
    [InlineData("HardNoDelta", new[] { 7, 12, 7, 4, 1.0 }, 133, 95)]
    public void Solving_arrangements_have_the_designed_block_medians_and_unique_counts(string set, double[] medians, int unique, int? uniqueInLastBlock)
    {
        var blocks = fixture.Blocks(set);
        var actual = blocks.Select(b =>
        {
            // The median of 100 counts is the mean of the two middle ones. Dividing by 2.0 keeps
            // the half: a sum of 21 gives 10.5, not 10.
            var sorted = b.Select(l => l.Solutions).Order().ToArray();
            return (sorted[49] + sorted[50]) / 2.0;
        });
        Assert.Equal(medians, actual);
        Assert.Equal(unique, fixture.Sets[set].Count(l => l.Solutions == 1));
        // Null in the row skips this check; blocks[4] holds levels 401 to 500.
        if (uniqueInLastBlock is { } expected) Assert.Equal(expected, blocks[4].Count(l => l.Solutions == 1));
    }

    [Theory]
    [InlineData("Easy", 2, 8, null)]
    [InlineData("TopHard", 5, 8, 461)]
    [InlineData("HardNoDelta", 7, 8, 481)]
    public void Distinct_values_span_the_sets_range_and_the_seven_is_where_designed(string set, int min, int max, int? withSeven)
    {
        var levels = fixture.Sets[set];
        Assert.Equal((min, max), (levels.Min(l => l.Distinct), levels.Max(l => l.Distinct)));
        if (withSeven is { } expected) Assert.Equal(expected, levels.Count(l => l.HasSeven));
    }

    [Fact]
    public void Easy_boards_grow_richer_block_by_block()
    {
        // Dividing the whole sum once gives the double nearest the decimal, so 270 / 100.0 equals
        // the literal 2.7 and needs no tolerance below.
        var means = fixture.Blocks("Easy").Select(b => b.Sum(l => l.Distinct) / 100.0).ToArray();
        Assert.Equal((2.7, 6.5), (means[0], means[4]));
        // Between the ends, each block holds about one distinct value more than the one before.
        Assert.All(means.Zip(means.Skip(1), (a, b) => b - a), step => Assert.InRange(step, 0.8, 1.2));
        // Counts the boards in the first block where one value fills six or more of the nine
        // cells.
        Assert.Equal(49, fixture.Sets["Easy"].Take(100).Count(l => l.Largest >= 6));
    }

    [Fact]
    public void TopHard_boards_hold_about_seven_point_three_values()
    {
        // The last argument is the number of decimals compared, so the average only has to round
        // to 7.3.
        Assert.Equal(7.3, fixture.Sets["TopHard"].Average(l => l.Distinct), 1);
    }

    [Theory]
    [MemberData(nameof(SetNames))]
    public void Within_a_block_no_level_is_easier_than_the_one_before(string set)
    {
        var levels = fixture.Sets[set];
        for (var i = 1; i < levels.Length; i++)
        {
            // The first level of a block has no predecessor within it, and difficulty may drop
            // there.
            if (i % 100 == 0) continue;
            // Compare solutions/arrangements exactly, by cross-multiplying.
            var before = (long)levels[i - 1].Solutions * levels[i].Arrangements;
            // Both products are long because a solution count times up to 181440 arrangements can
            // pass the int range. If 2 of 36 were followed by 1 of 9, before would be 2 * 9 = 18
            // and after 1 * 36 = 36, so the check would fail: 1/9 is the easier.
            var after = (long)levels[i].Solutions * levels[i - 1].Arrangements;
            Assert.True(after <= before, $"{set} level {i + 1} ({levels[i].Solutions} of {levels[i].Arrangements}) is easier than level {i} ({levels[i - 1].Solutions} of {levels[i - 1].Arrangements})");
        }
    }
}
