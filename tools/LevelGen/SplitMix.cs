namespace Zenqua.LevelGen;

/// <summary>
/// Small seeded generator (SplitMix64). Ours rather than System.Random so that the tables depend on
/// nothing but the seed, whatever runtime builds them.
/// </summary>
public sealed class SplitMix(ulong seed)
{
    ulong state = seed;

    public static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A seed for a named sub-stream, so that parallel work gets independent, fixed streams.</summary>
    public static ulong Derive(ulong seed, params ReadOnlySpan<int> path)
    {
        var z = seed;
        foreach (var p in path) z = Mix(z + 0x9E3779B97F4A7C15UL * (ulong)(uint)(p + 1));
        return z;
    }

    public ulong NextULong()
    {
        state += 0x9E3779B97F4A7C15UL;
        return Mix(state);
    }

    /// <summary>Uniform integer in [0, bound).</summary>
    public int Next(int bound) => (int)((NextULong() >> 33) % (ulong)bound);
}
