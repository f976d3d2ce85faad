using BenchmarkDotNet.Attributes;
using Zenqua.Core;
using Zenqua.LevelGen;

namespace Zenqua.Bench;

/// <summary>
/// The level generator's arrangement counter, per board: over each shipped set (boards of the kind the
/// generator keeps) and over uniformly random codes (what its sampler mostly sees).
/// </summary>
[MemoryDiagnoser]
public class LevelGenBench
{
    const int Boards = 500;
    int[] random = [];

    [GlobalSetup]
    public void Setup()
    {
        var rng = new SplitMix(12345);
        random = new int[Boards];
        for (var i = 0; i < Boards; i++) random[i] = (int)(rng.NextULong() & ((1UL << 27) - 1));
    }

    [Benchmark(OperationsPerInvoke = Boards)]
    public int EasySet() => CountAll(Resources.EasyLevels);

    [Benchmark(OperationsPerInvoke = Boards)]
    public int TopHardSet() => CountAll(Resources.HardLevels);

    [Benchmark(OperationsPerInvoke = Boards)]
    public int HardNoDeltaSet() => CountAll(Resources.HardcoreLevels);

    [Benchmark(OperationsPerInvoke = Boards)]
    public int RandomCodes() => CountAll(random);

    static int CountAll(int[] codes)
    {
        var sum = 0;
        foreach (var code in codes) sum += LevelGen.Board.CountArrangements(code);
        return sum;
    }
}
