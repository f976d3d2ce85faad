namespace Zenqua.Tests.Core;

/// <summary>What the tests need to know about one level, worked out from its code alone.</summary>
public sealed record LevelFacts(int Code, int[] Cells, int[] Targets, int Distinct, int Largest, bool HasSeven, int Solutions, int Arrangements)
{
    /// <summary>
    /// Decodes the board and searches every arrangement of its values cell by cell, taking at each cell
    /// one of the distinct values still unplaced (so two equal tiles never make two arrangements) and
    /// dropping a branch as soon as one of its corners is complete and misses its target. The matching
    /// codes go through a set, so a repeated arrangement could not count twice either. The number of
    /// arrangements at all is 9! over the factorials of the value counts.
    /// </summary>
    public static LevelFacts Of(int code)
    {
        var cells = new int[9];
        for (var i = 0; i < 9; i++) cells[i] = (code >> (3 * i)) & 7;
        var targets = Corners(cells);

        var left = new int[8];
        foreach (var v in cells) left[v]++;
        var arrangements = 362880;
        foreach (var k in left)
        {
            for (var f = 2; f <= k; f++) arrangements /= f;
        }

        var solutions = new HashSet<int>();
        Place(0, new int[9], left, targets, solutions);

        return new LevelFacts(
            code,
            cells,
            targets,
            cells.Distinct().Count(),
            cells.GroupBy(v => v).Max(g => g.Count()),
            cells.Contains(7),
            solutions.Count,
            arrangements);
    }

    // Fill order: corner 0's cells first, then what completes corners 1, 2 and 3, the centre last.
    static readonly int[] fillOrder = [0, 1, 3, 2, 5, 6, 7, 8, 4];

    static void Place(int step, int[] board, int[] left, int[] targets, HashSet<int> solutions)
    {
        if (step == 9)
        {
            var packed = 0;
            for (var i = 0; i < 9; i++) packed |= board[i] << (3 * i);
            solutions.Add(packed);
            return;
        }
        var cell = fillOrder[step];
        for (var v = 0; v < 8; v++)
        {
            if (left[v] == 0) continue;
            board[cell] = v;
            var fits = step switch
            {
                2 => board[0] + board[1] + board[3] == targets[0],
                4 => board[1] + board[2] + board[5] == targets[1],
                6 => board[3] + board[6] + board[7] == targets[2],
                7 => board[5] + board[7] + board[8] == targets[3],
                _ => true,
            };
            if (!fits) continue;
            left[v]--;
            Place(step + 1, board, left, targets, solutions);
            left[v]++;
        }
    }

    public static int[] Corners(int[] t) => [t[0] + t[1] + t[3], t[1] + t[2] + t[5], t[3] + t[6] + t[7], t[5] + t[7] + t[8]];

}
