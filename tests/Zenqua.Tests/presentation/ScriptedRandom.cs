using Zenqua.Platform;

namespace Zenqua.Tests.Presentation;

/// <summary>Returns the integers and floats it was given, in order, and fails on any draw beyond them.</summary>
sealed class ScriptedRandom(int[]? ranges = null, float[]? values = null) : IRandomSource
{
    readonly Queue<int> ranges = new(ranges ?? []);
    readonly Queue<float> values = new(values ?? []);

    /// <summary>The (lo, hi) of every integer draw.</summary>
    public List<(int Lo, int Hi)> RangeCalls { get; } = [];

    public int RangesLeft => ranges.Count;

    public void Add(params int[] draws)
    {
        foreach (var d in draws) ranges.Enqueue(d);
    }

    public int Range(int lo, int hi)
    {
        RangeCalls.Add((lo, hi));
        if (ranges.Count == 0) throw new InvalidOperationException("unexpected integer draw");
        return ranges.Dequeue();
    }

    public float Value()
    {
        if (values.Count == 0) throw new InvalidOperationException("unexpected float draw");
        return values.Dequeue();
    }
}
