namespace Zenqua.LevelGen;

/// <summary>
/// Splits a block's quotas into a table of (kind, count band) cells: how many levels of each kind go
/// in each band. The split follows the pool's own proportions (iterative proportional fitting), is
/// rounded down, and the remainder is placed along augmenting paths so that every row and column
/// quota holds exactly and no cell asks for more boards than the pool has.
/// </summary>
public static class Allocation
{
    public static int[,] Solve(int[] rowQuota, int[] colQuota, int[,] available)
    {
        int rows = rowQuota.Length, cols = colQuota.Length;
        var x = new double[rows, cols];
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < cols; c++) x[r, c] = available[r, c];
        }

        for (var iteration = 0; iteration < 500; iteration++)
        {
            for (var r = 0; r < rows; r++)
            {
                double s = 0;
                for (var c = 0; c < cols; c++) s += x[r, c];
                if (s > 0) for (var c = 0; c < cols; c++) x[r, c] *= rowQuota[r] / s;
            }
            for (var c = 0; c < cols; c++)
            {
                double s = 0;
                for (var r = 0; r < rows; r++) s += x[r, c];
                if (s > 0) for (var r = 0; r < rows; r++) x[r, c] *= colQuota[c] / s;
            }
        }

        var n = new int[rows, cols];
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < cols; c++) n[r, c] = Math.Min((int)Math.Floor(x[r, c] + 1e-9), available[r, c]);
        }
        // Rounding never overshoots by more than a hair, but trim anything over quota to be safe.
        for (var r = 0; r < rows; r++)
        {
            while (RowSum(n, r) > rowQuota[r]) n[r, ArgMaxCell(n, r, isRow: true)]--;
        }
        for (var c = 0; c < cols; c++)
        {
            while (ColSum(n, c) > colQuota[c]) n[ArgMaxCell(n, c, isRow: false), c]--;
        }

        for (var r = 0; r < rows; r++)
        {
            while (RowSum(n, r) < rowQuota[r])
            {
                var visited = new bool[rows];
                if (!Augment(r, n, x, available, colQuota, visited))
                {
                    throw new InvalidOperationException($"row {r} cannot reach its quota of {rowQuota[r]} with the boards available");
                }
            }
        }
        return n;
    }

    /// <summary>Adds one level to row r, moving others between cells if a column is already full.</summary>
    static bool Augment(int r, int[,] n, double[,] x, int[,] available, int[] colQuota, bool[] visited)
    {
        visited[r] = true;
        var cols = colQuota.Length;
        var order = Enumerable.Range(0, cols)
            .Where(c => n[r, c] < available[r, c])
            .OrderByDescending(c => x[r, c] - n[r, c])
            .ThenBy(c => c);
        foreach (var c in order)
        {
            if (ColSum(n, c) < colQuota[c])
            {
                n[r, c]++;
                return true;
            }
        }
        foreach (var c in order)
        {
            for (var r2 = 0; r2 < n.GetLength(0); r2++)
            {
                if (visited[r2] || n[r2, c] == 0) continue;
                // Take a level of row r2 out of column c and find it another column.
                n[r2, c]--;
                n[r, c]++;
                if (Augment(r2, n, x, available, colQuota, visited)) return true;
                n[r, c]--;
                n[r2, c]++;
            }
        }
        return false;
    }

    static int RowSum(int[,] n, int r)
    {
        var s = 0;
        for (var c = 0; c < n.GetLength(1); c++) s += n[r, c];
        return s;
    }

    static int ColSum(int[,] n, int c)
    {
        var s = 0;
        for (var r = 0; r < n.GetLength(0); r++) s += n[r, c];
        return s;
    }

    static int ArgMaxCell(int[,] n, int index, bool isRow)
    {
        var best = -1;
        var length = isRow ? n.GetLength(1) : n.GetLength(0);
        for (var k = 0; k < length; k++)
        {
            var v = isRow ? n[index, k] : n[k, index];
            if (v > 0 && (best < 0 || v > (isRow ? n[index, best] : n[best, index]))) best = k;
        }
        return best;
    }
}
