
namespace Zenqua.Core;

/// <summary>
/// Hides a message or headline until its board is solved: the text is shown as a permutation of its own
/// characters that depends only on the four corner deltas, and in plain the moment they are all 0.
/// </summary>
public static class MessageScrambler
{
    /// <summary>
    /// The generator's constants. They are part of what a board shows: every copy of the game must scramble a
    /// given text on a given board the same way, so they never change.
    /// </summary>
    public const uint Multiplier = 0x2C1B3C6D, Increment = 0x297A2D39;
    const int Passes = 3, MaxRounds = 4;

    /// <summary>
    /// The generator's state, left at its last value after each call. One per thread, so a scramble on another
    /// thread (a tool, a test beside the game) cannot change the sequence of this one halfway.
    /// </summary>
    [ThreadStatic] public static uint seed;

    /// <summary>Advances the generator and returns bits 16 to 30 of the new state.</summary>
    public static int Rand()
    {
        unchecked { seed = seed * Multiplier + Increment; }
        return (int)((seed >> 16) & 0x7FFF);
    }

    public static void Swap(ref char a, ref char b) => (a, b) = (b, a);

    /// <summary>Board form: the deltas of the live board.</summary>
    public static void ObfuscateMessage(char[] message, char[] messageOriginal, Logic logic)
    {
        Span<int> d = stackalloc int[Logic.NbrCorners];
        for (int k = 0; k < d.Length; k++) d[k] = logic.GetCorner(k) - logic.GetOriginalCorner(k);
        Obfuscate(message, messageOriginal, d);
    }

    /// <summary>Code form: <paramref name="xLevel"/> plays the current board and <paramref name="level"/> the solution.</summary>
    public static void ObfuscateMessage(char[] message, char[] messageOriginal, int level, int xLevel)
    {
        Span<int> d = stackalloc int[Logic.NbrCorners];
        for (int k = 0; k < d.Length; k++) d[k] = CornerOfCode(xLevel, k) - CornerOfCode(level, k);
        Obfuscate(message, messageOriginal, d);
    }

    /// <summary>The sum of corner k of a packed level code (cell i in bits 3i to 3i + 2).</summary>
    public static int CornerOfCode(int code, int k)
    {
        static int Cell(int code, int i) => (code >> (3 * i)) & 7;
        return k switch
        {
            0 => Cell(code, 0) + Cell(code, 1) + Cell(code, 3),
            1 => Cell(code, 1) + Cell(code, 2) + Cell(code, 5),
            2 => Cell(code, 3) + Cell(code, 6) + Cell(code, 7),
            _ => Cell(code, 5) + Cell(code, 7) + Cell(code, 8),
        };
    }

    /// <summary>
    /// Copies the plain text, then, unless every delta is 0, shuffles it in rounds of three passes of L swaps
    /// until it differs from the plain text (at most four rounds); a text that never differs shows as "?"s.
    /// </summary>
    static void Obfuscate(char[] message, char[] messageOriginal, ReadOnlySpan<int> d)
    {
        int length = Math.Min(message.Length, messageOriginal.Length);
        Array.Copy(messageOriginal, message, length);
        // The low five bits of each delta; with |delta| ≤ 21 the state is 0 only when all four are 0.
        seed = (uint)(d[0] & 31) << 5 | (uint)(d[1] & 31) << 10 | (uint)(d[2] & 31) << 15 | (uint)(d[3] & 31) << 20;
        if (seed == 0 || length == 0) return;
        var shown = message.AsSpan(0, length);
        var plain = messageOriginal.AsSpan(0, length);
        for (int round = 0; round < MaxRounds; round++)
        {
            for (int pass = 0; pass < Passes; pass++)
            {
                for (int s = 0; s < length; s++)
                {
                    int r1 = Rand(), r2 = Rand();
                    Swap(ref shown[r1 % length], ref shown[r2 % length]);
                }
            }
            if (!shown.SequenceEqual(plain)) return;
        }
        shown.Fill('?');
    }
}
