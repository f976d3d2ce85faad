namespace Zenqua.LevelGen;

/// <summary>
/// The three set designs. Each block names how many boards of each kind it holds and how their
/// counts of solving arrangements spread, so that the block's median, unique-solution count and
/// distinct-value mean come out exactly as designed:
/// Easy means 2.7, 3.7, 4.6, 5.6, 6.5 and medians 5, 7, 13, 16, 13;
/// TopHard mean 7.3 and medians 11, 17, 10.5, 5, 1; HardNoDelta medians 7, 12, 7, 4, 1.
/// A median m is held by putting at most 49 levels below m and at least 51 at or below it
/// (for 10.5: exactly 50 at or below 10, one of them at 10, and one level at 11).
/// </summary>
public static class LevelPlans
{
    public static SetPlan Easy { get; } = new(
        "Easy",
        "EasyLevels",
        1,
        [
            // 1-100: two and three values, 49 boards where one value fills six cells or more.
            new BlockPlan(
                [RowGroup.Filled(2, true, 40), RowGroup.Filled(3, true, 9), RowGroup.Filled(3, false, 41), RowGroup.Filled(4, false, 10)],
                [CountBand.Exactly(1, 14), new CountBand(2, 4, 35), CountBand.Exactly(5, 10), CountBand.AtLeast(6, 41)]),
            new BlockPlan(
                [RowGroup.Distinct(3, 40), RowGroup.Distinct(4, 50), RowGroup.Distinct(5, 10)],
                [CountBand.Exactly(1, 5), new CountBand(2, 6, 40), CountBand.Exactly(7, 12), CountBand.AtLeast(8, 43)]),
            new BlockPlan(
                [RowGroup.Distinct(4, 45), RowGroup.Distinct(5, 50), RowGroup.Distinct(6, 5)],
                [CountBand.Exactly(1, 3), new CountBand(2, 12, 42), CountBand.Exactly(13, 10), CountBand.AtLeast(14, 45)]),
            new BlockPlan(
                [RowGroup.Distinct(5, 45), RowGroup.Distinct(6, 50), RowGroup.Distinct(7, 5)],
                [CountBand.Exactly(1, 2), new CountBand(2, 15, 43), CountBand.Exactly(16, 10), CountBand.AtLeast(17, 45)]),
            new BlockPlan(
                [RowGroup.Distinct(6, 52), RowGroup.Distinct(7, 46), RowGroup.Distinct(8, 2)],
                [new CountBand(2, 12, 45), CountBand.Exactly(13, 10), CountBand.AtLeast(14, 45)]),
        ],
        new Dictionary<int, int> { [0] = 56, [1] = 25465417, [2] = 57489115, [499] = 77784179 },
        new SetTargets(
            MinDistinct: 2,
            MaxDistinct: 8,
            BlockMedians: [5, 7, 13, 16, 13],
            Unique: 24,
            UniqueLastBlock: 0,
            BlockDistinctMeans: [2.7, 3.7, 4.6, 5.6, 6.5],
            FilledInFirstBlock: 49));

    public static SetPlan TopHard { get; } = new(
        "TopHard",
        "HardLevels",
        2,
        [
            new BlockPlan(TopHardRows(withoutSeven: 8), [CountBand.Exactly(1, 2), new CountBand(2, 10, 45), CountBand.Exactly(11, 10), CountBand.AtLeast(12, 43)]),
            new BlockPlan(TopHardRows(withoutSeven: 8), [CountBand.Exactly(1, 3), new CountBand(2, 16, 44), CountBand.Exactly(17, 8), CountBand.AtLeast(18, 45)]),
            new BlockPlan(TopHardRows(withoutSeven: 8), [CountBand.Exactly(1, 7), new CountBand(2, 9, 38), CountBand.Exactly(10, 5), CountBand.Exactly(11, 5), CountBand.AtLeast(12, 45)]),
            new BlockPlan(TopHardRows(withoutSeven: 8), [CountBand.Exactly(1, 14), new CountBand(2, 4, 32), CountBand.Exactly(5, 10), CountBand.AtLeast(6, 44)]),
            new BlockPlan(TopHardRows(withoutSeven: 7), [CountBand.Exactly(1, 79), CountBand.AtLeast(2, 21)]),
        ],
        new Dictionary<int, int> { [0] = 97579187, [499] = 64801474 },
        new SetTargets(
            MinDistinct: 5,
            MaxDistinct: 8,
            BlockMedians: [11, 17, 10.5, 5, 1],
            Unique: 105,
            UniqueLastBlock: 79,
            DistinctMean: 7.3,
            WithSeven: 461));

    public static SetPlan HardNoDelta { get; } = new(
        "HardNoDelta",
        "HardcoreLevels",
        3,
        [
            new BlockPlan(HardNoDeltaRows(withoutSeven: 4), [CountBand.Exactly(1, 3), new CountBand(2, 6, 44), CountBand.Exactly(7, 10), CountBand.AtLeast(8, 43)]),
            new BlockPlan(HardNoDeltaRows(withoutSeven: 4), [CountBand.Exactly(1, 5), new CountBand(2, 11, 42), CountBand.Exactly(12, 8), CountBand.AtLeast(13, 45)]),
            new BlockPlan(HardNoDeltaRows(withoutSeven: 4), [CountBand.Exactly(1, 10), new CountBand(2, 6, 36), CountBand.Exactly(7, 10), CountBand.AtLeast(8, 44)]),
            new BlockPlan(HardNoDeltaRows(withoutSeven: 4), [CountBand.Exactly(1, 20), new CountBand(2, 3, 27), CountBand.Exactly(4, 10), CountBand.AtLeast(5, 43)]),
            new BlockPlan(HardNoDeltaRows(withoutSeven: 3), [CountBand.Exactly(1, 95), CountBand.AtLeast(2, 5)]),
        ],
        new Dictionary<int, int> { [0] = 116035859, [499] = 124507012 },
        new SetTargets(
            MinDistinct: 7,
            MaxDistinct: 8,
            BlockMedians: [7, 12, 7, 4, 1],
            Unique: 133,
            UniqueLastBlock: 95,
            WithSeven: 481));

    public static IReadOnlyList<SetPlan> All { get; } = [Easy, TopHard, HardNoDelta];

    /// <summary>Per block 46 boards of eight values, 40 of seven, 12 of six, 2 of five: mean 7.3.</summary>
    static RowGroup[] TopHardRows(int withoutSeven) =>
    [
        RowGroup.Distinct(8, 46),
        RowGroup.Seven(7, true, 40 - (withoutSeven - 1)),
        RowGroup.Seven(7, false, withoutSeven - 1),
        RowGroup.Seven(6, true, 11),
        RowGroup.Seven(6, false, 1),
        RowGroup.Seven(5, true, 2),
    ];

    /// <summary>Per block 60 boards of eight values and 40 of seven, a few of those without the 7.</summary>
    static RowGroup[] HardNoDeltaRows(int withoutSeven) =>
    [
        RowGroup.Distinct(8, 60),
        RowGroup.Seven(7, true, 40 - withoutSeven),
        RowGroup.Seven(7, false, withoutSeven),
    ];
}
