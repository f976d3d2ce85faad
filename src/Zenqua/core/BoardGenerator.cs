using Zenqua.Platform;

namespace Zenqua.Core;

/// <summary>
/// The boards' generators: each lays out a <see cref="BoardState"/> from a random source and, where the level
/// has one, its code. The draws are always made in the same order, so a seed gives the same board.
/// </summary>
public static class BoardGenerator
{
    /// <summary>Gives up reshuffling a board whose every arrangement meets its targets (all values equal).</summary>
    public const int MaxShuffleAttempts = 64;

    static int ByteDraw(IRandomSource random) => random.Range(0, 255);

    /// <summary>Four passes of nine byte-draw exchanges; true when the result still meets every target.</summary>
    public static bool ShuffleFailed(IRandomSource random, BoardState board)
    {
        var table = board.table;
        for (int pass = 0; pass < 4; pass++)
        {
            for (int k = 0; k < BoardState.Cells; k++)
            {
                int r = ByteDraw(random) % 9;
                (table[r], table[k]) = (table[k], table[r]);
            }
        }

        board.UpdateCurrentCorners();
        return board.IsSolved();
    }

    /// <summary>A random board of values 0 to <paramref name="mod"/> − 1 (clamped to 2–8), shuffled until it is unsolved.</summary>
    public static void Random(IRandomSource random, BoardState board, int mod)
    {
        int m = Math.Clamp(mod, 2, 8);
        do
        {
            for (int i = 0; i < BoardState.Cells; i++) board.table[i] = ByteDraw(random) % m;
            board.TakeTargets();
        }
        while (ShuffleFailed(random, board));
    }

    /// <summary>A board of the level tables: the code's values, new exchanges until the board no longer meets every target.</summary>
    public static void FromCode(IRandomSource random, BoardState board, int code)
    {
        BoardState.Decode(code, board.table);
        board.TakeTargets();
        for (int attempt = 0; attempt < MaxShuffleAttempts && ShuffleFailed(random, board); attempt++) { }
    }

    /// <summary>
    /// A daily or news board: a stored code reduced mod <paramref name="mod"/> (a random board when the code is 0),
    /// shuffled; a board that cannot be shuffled unsolved is replaced by fresh random ones.
    /// </summary>
    public static void FromSeed(IRandomSource random, BoardState board, int code, int mod)
    {
        while (true)
        {
            for (int i = 0; i < BoardState.Cells; i++)
                board.table[i] = code != 0 ? ((code >> (3 * i)) & 7) % mod : ByteDraw(random) % mod;
            board.TakeTargets();
            if (!ShuffleFailed(random, board)) return;
            code = 0;
        }
    }

    /// <summary>A message's board: the solution's code and the shuffled code the sender saw.</summary>
    public static void FromMessage(BoardState board, int level, int shuffled)
    {
        BoardState.Decode(level, board.table);
        board.TakeTargets();
        BoardState.Decode(shuffled, board.table);
        board.UpdateCurrentCorners();
    }

    /// <summary>A tutorial board: the solved cells (every other cell 0), then its exchanges.</summary>
    public static void Tutorial(BoardState board, ReadOnlySpan<(int Cell, int Value)> solved, ReadOnlySpan<(int A, int B)> exchanges)
    {
        board.Clear();
        foreach (var (cell, value) in solved) board.table[cell] = value;
        board.TakeTargets();
        foreach (var (a, b) in exchanges) (board.table[a], board.table[b]) = (board.table[b], board.table[a]);
        board.UpdateCurrentCorners();
    }

    /// <summary>The same level shuffled again in place until at least one corner differs from its target.</summary>
    public static void Reshuffle(IRandomSource random, BoardState board)
    {
        var table = board.table;
        for (int attempt = 0; attempt < MaxShuffleAttempts; attempt++)
        {
            for (int pass = 0; pass < 4; pass++)
            {
                for (int k = 0; k < BoardState.Cells; k++)
                {
                    int r = (int)(random.Value() * 9) % 9;
                    (table[r], table[k]) = (table[k], table[r]);
                }
            }

            board.UpdateCurrentCorners();
            if (!board.IsSolved()) break;
        }
    }
}
