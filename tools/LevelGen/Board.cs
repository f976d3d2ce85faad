using System.Buffers.Binary;
using System.Numerics;

namespace Zenqua.LevelGen;

/// <summary>Level codes and the arithmetic of one board: corner sums, value counts and solution counting.</summary>
public static class Board
{
    public const int Cells = 9;
    public const int Values = 8;

    public static int Cell(int code, int i) => (code >> (3 * i)) & 7;

    public static int Encode(ReadOnlySpan<int> cells)
    {
        var code = 0;
        for (var i = 0; i < Cells; i++)
        {
            code |= (cells[i] & 7) << (3 * i);
        }
        return code;
    }

    /// <summary>The four corner sums packed 5 bits each (corner k in bits 5k..5k+4).</summary>
    public static int PackedTargets(int code)
    {
        var t0 = Cell(code, 0) + Cell(code, 1) + Cell(code, 3);
        var t1 = Cell(code, 1) + Cell(code, 2) + Cell(code, 5);
        var t2 = Cell(code, 3) + Cell(code, 6) + Cell(code, 7);
        var t3 = Cell(code, 5) + Cell(code, 7) + Cell(code, 8);
        return t0 | (t1 << 5) | (t2 << 10) | (t3 << 15);
    }

    /// <summary>How many cells hold each value 0..7.</summary>
    public static void ValueCounts(int code, Span<int> counts)
    {
        counts.Clear();
        for (var i = 0; i < Cells; i++)
        {
            counts[Cell(code, i)]++;
        }
    }

    /// <summary>
    /// Number of distinct arrangements of the board's nine values whose corner sums equal the board's own.
    /// The four edge cells fix everything: each corner cell is its target minus its two edges, and the
    /// centre takes the one value left over. So the count is the number of distinct value tuples for
    /// cells 1, 3, 5, 7 whose derived corners use up exactly the board's values; distinct tuples are
    /// distinct arrangements, so equal values are never counted twice.
    /// </summary>
    public static int CountArrangements(int code)
    {
        // Value counts packed one nibble per value (a count never exceeds 9).
        uint counts = 0;
        for (var i = 0; i < Cells; i++) counts += 1u << (4 * Cell(code, i));
        var t = PackedTargets(code);
        return CountArrangements(counts, t & 31, (t >> 5) & 31, (t >> 10) & 31, (t >> 15) & 31);
    }

    /// <param name="counts">How many tiles of each value, value v in bits 4v..4v+3.</param>
    public static int CountArrangements(uint counts, int t0, int t1, int t2, int t3)
    {
        // Each loop runs only over values x for which the cell it fixes (target - partner - x) holds a
        // value still on hand, found with the mirrored presence mask; the exact counts are checked after,
        // which matters only when equal values compete.
        var found = 0;
        for (var m1 = Present(counts); m1 != 0; m1 &= m1 - 1)
        {
            var e1 = BitOperations.TrailingZeroCount(m1) >> 2;
            var p1 = counts - (1u << (4 * e1));
            var present1 = Present(p1);
            for (var m3 = present1 & Complements(t0 - e1, present1); m3 != 0; m3 &= m3 - 1)
            {
                var e3 = BitOperations.TrailingZeroCount(m3) >> 2;
                var c0 = t0 - e1 - e3;
                var p2 = p1 - (1u << (4 * e3));
                if (((p2 >> (4 * c0)) & 15) == 0) continue;
                var p3 = p2 - (1u << (4 * c0));
                var present3 = Present(p3);
                for (var m5 = present3 & Complements(t1 - e1, present3); m5 != 0; m5 &= m5 - 1)
                {
                    var e5 = BitOperations.TrailingZeroCount(m5) >> 2;
                    var c2 = t1 - e1 - e5;
                    var p4 = p3 - (1u << (4 * e5));
                    if (((p4 >> (4 * c2)) & 15) == 0) continue;
                    var p5 = p4 - (1u << (4 * c2));
                    var present5 = Present(p5);
                    var m7 = present5 & Complements(t2 - e3, present5) & Complements(t3 - e5, present5);
                    for (; m7 != 0; m7 &= m7 - 1)
                    {
                        var e7 = BitOperations.TrailingZeroCount(m7) >> 2;
                        var c6 = t2 - e3 - e7;
                        var c8 = t3 - e5 - e7;
                        var p6 = p5 - (1u << (4 * e7));
                        if (((p6 >> (4 * c6)) & 15) == 0) continue;
                        var p7 = p6 - (1u << (4 * c6));
                        // The one tile left after corner 8 goes to the centre.
                        if (((p7 >> (4 * c8)) & 15) != 0) found++;
                    }
                }
            }
        }
        return found;
    }

    const uint NibbleLows = 0x11111111u;

    /// <summary>Bit 4v set for every value v with a nonzero count.</summary>
    static uint Present(uint counts)
    {
        var x = counts | (counts >> 1);
        x |= x >> 2;
        return x & NibbleLows;
    }

    /// <summary>
    /// Bit 4x set for every value x from 0 to 7 such that sum - x is a value in <paramref name="present"/>.
    /// Mirroring the mask puts value v at nibble 7 - v; shifting by 7 - sum lines value sum - x up with x.
    /// </summary>
    static uint Complements(int sum, uint present)
    {
        var mirrored = BinaryPrimitives.ReverseEndianness(present);
        mirrored = ((mirrored & 0x0F0F0F0Fu) << 4) | ((mirrored >> 4) & 0x0F0F0F0Fu);
        // Shift counts are taken mod 32, so the out-of-range sums must be cut off here.
        if (sum < 0 || sum > 14) return 0;
        return sum <= 7 ? mirrored >> (4 * (7 - sum)) : mirrored << (4 * (sum - 7));
    }

    /// <summary>Number of distinct arrangements of the board's values at all: 9! over the factorials of the value counts.</summary>
    public static int Permutations(int code)
    {
        Span<int> n = stackalloc int[Values];
        ValueCounts(code, n);
        var result = 362880;
        foreach (var k in n)
        {
            for (var f = 2; f <= k; f++) result /= f;
        }
        return result;
    }

    public static int DistinctValues(int code)
    {
        var mask = 0;
        for (var i = 0; i < Cells; i++) mask |= 1 << Cell(code, i);
        return BitOperations.PopCount((uint)mask);
    }

    public static int LargestValueCount(int code)
    {
        Span<int> n = stackalloc int[Values];
        ValueCounts(code, n);
        var max = 0;
        foreach (var k in n) max = Math.Max(max, k);
        return max;
    }

    public static bool HasValue(int code, int value)
    {
        for (var i = 0; i < Cells; i++)
        {
            if (Cell(code, i) == value) return true;
        }
        return false;
    }

    /// <summary>
    /// The four corner permutations of the square's symmetries (rotations and mirrors), as target orders.
    /// Corners are 0 top left, 1 top right, 2 bottom left, 3 bottom right.
    /// </summary>
    static readonly int[][] cornerSymmetries =
    [
        [0, 1, 2, 3], [1, 3, 0, 2], [3, 2, 1, 0], [2, 0, 3, 1],
        [1, 0, 3, 2], [2, 3, 0, 1], [0, 2, 1, 3], [3, 1, 2, 0],
    ];

    /// <summary>
    /// Identity of the puzzle a board poses: its multiset of values and its targets, taken up to the
    /// square's symmetries. Two boards with the same key have the same solutions, only turned or mirrored.
    /// </summary>
    public static long PuzzleKey(int code)
    {
        Span<int> n = stackalloc int[Values];
        ValueCounts(code, n);
        long multiset = 0;
        for (var v = 0; v < Values; v++) multiset |= (long)n[v] << (4 * v);
        var t = PackedTargets(code);
        Span<int> targets = [t & 31, (t >> 5) & 31, (t >> 10) & 31, (t >> 15) & 31];
        var best = int.MaxValue;
        foreach (var s in cornerSymmetries)
        {
            var packed = targets[s[0]] | (targets[s[1]] << 5) | (targets[s[2]] << 10) | (targets[s[3]] << 15);
            best = Math.Min(best, packed);
        }
        return (multiset << 20) | (long)best;
    }
}
