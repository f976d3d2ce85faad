using Zenqua.Platform;

namespace Zenqua.SaveFuzz;

/// <summary>A fixed local time, so records built from the same seed are identical.</summary>
public sealed class FixedClock : IWallClock
{
    public DateTime Now { get; set; } = new(2024, 3, 1, 12, 0, 0, DateTimeKind.Local);
}

/// <summary>A seeded source for the record's draws (file seeds, new records).</summary>
public sealed class SeededRandom(int seed) : IRandomSource
{
    readonly Random random = new(seed);

    public int Range(int lo, int hi) => hi <= lo ? lo : random.Next(lo, hi);
    public float Value() => (float)random.NextDouble();
}
