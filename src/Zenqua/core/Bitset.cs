namespace Zenqua.Core;

/// <summary>Item n is bit (n &amp; 7) of byte (n &gt;&gt; 3), least significant first; a set bit means done.</summary>
public static class Bitset
{
    public static bool Get(byte[] bits, int n) => n >= 0 && (n >> 3) < bits.Length && (bits[n >> 3] & (1 << (n & 7))) != 0;

    public static void Set(byte[] bits, int n)
    {
        if (n >= 0 && (n >> 3) < bits.Length) bits[n >> 3] |= (byte)(1 << (n & 7));
    }

    public static void Clear(byte[] bits, int n)
    {
        if (n >= 0 && (n >> 3) < bits.Length) bits[n >> 3] &= (byte)~(1 << (n & 7));
    }

    public static int Count(byte[] bits)
    {
        int c = 0;
        foreach (var b in bits) c += System.Numerics.BitOperations.PopCount(b);
        return c;
    }

    /// <summary>The first of the first <paramref name="count"/> items not set, or count when all are.</summary>
    public static int FirstClear(byte[] bits, int count)
    {
        for (int i = 0; i < count; i++) if (!Get(bits, i)) return i;
        return count;
    }
}
