using System.Globalization;

namespace Zenqua.LevelGen;

/// <summary>The figures of a finished set, computed from its boards, and the check against its targets.</summary>
public sealed class SetStatistics
{
    readonly Candidate[] levels;

    public SetStatistics(Candidate[] levels) => this.levels = levels;

    public double[] BlockMedians => Blocks().Select(b => Median(b.Select(c => c.Arrangements))).ToArray();

    public double[] BlockDistinctMeans => Blocks().Select(b => b.Average(c => (double)c.Distinct)).ToArray();

    public int[] BlockUnique => Blocks().Select(b => b.Count(c => c.Arrangements == 1)).ToArray();

    public int Unique => levels.Count(c => c.Arrangements == 1);

    public double DistinctMean => levels.Average(c => (double)c.Distinct);

    public int WithSeven => levels.Count(c => c.HasSeven);

    public int FilledInFirstBlock => levels.Take(SetPlan.BlockSize).Count(c => c.Largest >= 6);

    public IEnumerable<string> Check(SetPlan plan)
    {
        var t = plan.Targets;
        var name = plan.Name;
        if (levels.Min(c => c.Distinct) != t.MinDistinct || levels.Max(c => c.Distinct) != t.MaxDistinct)
            yield return $"{name}: distinct values run {levels.Min(c => c.Distinct)}-{levels.Max(c => c.Distinct)}";
        if (!BlockMedians.SequenceEqual(t.BlockMedians))
            yield return $"{name}: medians {Join(BlockMedians)}";
        if (Unique != t.Unique || BlockUnique[^1] != t.UniqueLastBlock)
            yield return $"{name}: {Unique} unique, {BlockUnique[^1]} in the last block";
        if (t.BlockDistinctMeans is { } means && !BlockDistinctMeans.Zip(means).All(p => Math.Abs(p.First - p.Second) < 1e-9))
            yield return $"{name}: block means {Join(BlockDistinctMeans)}";
        if (t.DistinctMean is { } mean && Math.Abs(DistinctMean - mean) > 1e-9)
            yield return $"{name}: mean {DistinctMean}";
        if (t.WithSeven is { } seven && WithSeven != seven)
            yield return $"{name}: the 7 in {WithSeven} levels";
        if (t.FilledInFirstBlock is { } filled && FilledInFirstBlock != filled)
            yield return $"{name}: {FilledInFirstBlock} filled boards in the first block";
        foreach (var (index, code) in plan.FixedLevels)
        {
            if (levels[index].Code != code) yield return $"{name}: level {index + 1} is not {code}";
        }
        if (levels.Select(c => c.Key).Distinct().Count() != levels.Length)
            yield return $"{name}: a puzzle repeats";
        for (var i = 1; i < levels.Length; i++)
        {
            if (i % SetPlan.BlockSize != 0 && Candidate.CompareRatio(levels[i - 1], levels[i]) > 0)
                yield return $"{name}: level {i + 1} is easier than level {i}";
        }
        foreach (var c in levels)
        {
            if (c.Arrangements >= c.Permutations || (uint)c.Code >= 1u << 27)
                yield return $"{name}: {c} cannot be shuffled or does not fit 27 bits";
        }
    }

    public string Summary(SetPlan plan)
    {
        var lines = new List<string>
        {
            $"{plan.Name} ({plan.TableName})",
            $"  distinct values {levels.Min(c => c.Distinct)}-{levels.Max(c => c.Distinct)}, mean {DistinctMean.ToString("0.###", CultureInfo.InvariantCulture)}, block means {Join(BlockDistinctMeans)}",
            $"  arrangement medians {Join(BlockMedians)}",
            $"  unique {Unique} (per block {string.Join(", ", BlockUnique)})",
            $"  value 7 in {WithSeven} levels; one value on six cells or more in {FilledInFirstBlock} of the first 100",
        };
        return string.Join(Environment.NewLine, lines);
    }

    IEnumerable<Candidate[]> Blocks() => levels.Chunk(SetPlan.BlockSize);

    static double Median(IEnumerable<int> values)
    {
        var sorted = values.Order().ToArray();
        return (sorted[(sorted.Length - 1) / 2] + sorted[sorted.Length / 2]) / 2.0;
    }

    static string Join(IEnumerable<double> values) =>
        string.Join(", ", values.Select(v => v.ToString("0.##", CultureInfo.InvariantCulture)));
}
