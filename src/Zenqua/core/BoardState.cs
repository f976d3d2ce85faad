namespace Zenqua.Core;

/// <summary>
/// The board as numbers: the nine cells, the solution they were shuffled from, each corner's target and its
/// live sum. Pure state and rules: no scene, no clock, no random source.
/// </summary>
public sealed class BoardState
{
    public const int Cells = 9;
    public const int Corners = 4;

    /// <summary>Cells of each corner, corner cell first where it matters for the overlay.</summary>
    public static readonly int[][] CornerCells = [[0, 1, 3], [1, 2, 5], [3, 6, 7], [5, 7, 8]];

    /// <summary>The value in each cell now.</summary>
    public readonly int[] table = new int[Cells];
    /// <summary>The solution: the cells as they were when the targets were taken.</summary>
    public readonly int[] originalTable = new int[Cells];
    /// <summary>Each corner's target.</summary>
    public readonly int[] originalCorners = new int[Corners];
    /// <summary>Each corner's sum now.</summary>
    public readonly int[] currentCorners = new int[Corners];

    /// <summary>Decodes a level code: cell i holds bits 3i..3i+2.</summary>
    public static void Decode(int code, int[] cells)
    {
        for (int i = 0; i < Cells; i++) cells[i] = (code >> (3 * i)) & 7;
    }

    public static int Encode(int[] cells)
    {
        int code = 0;
        for (int i = 0; i < Cells; i++) code |= (cells[i] & 7) << (3 * i);
        return code;
    }

    public static int CornerSum(int[] cells, int corner)
    {
        var c = CornerCells[corner];
        return cells[c[0]] + cells[c[1]] + cells[c[2]];
    }

    public void UpdateCurrentCorners()
    {
        for (int k = 0; k < Corners; k++) currentCorners[k] = CornerSum(table, k);
    }

    /// <summary>Takes the cells as they are as the solution: the targets are their corner sums.</summary>
    public void TakeTargets()
    {
        for (int k = 0; k < Corners; k++) originalCorners[k] = CornerSum(table, k);
        Array.Copy(table, originalTable, Cells);
    }

    public void Clear() => Array.Clear(table);

    /// <summary>Exchanges two cells' values and sums again.</summary>
    public void Swap(int a, int b)
    {
        (table[a], table[b]) = (table[b], table[a]);
        UpdateCurrentCorners();
    }

    /// <summary>Every corner's sum meets its target.</summary>
    public bool IsSolved()
    {
        for (int k = 0; k < Corners; k++) if (currentCorners[k] != originalCorners[k]) return false;
        return true;
    }

    public bool SameCorner(int corner) => currentCorners[corner] == originalCorners[corner];

    /// <summary>The corner's three cells hold the solution's very values.</summary>
    public bool SameCornerTable(int corner)
    {
        foreach (var cell in CornerCells[corner])
            if (table[cell] != originalTable[cell]) return false;
        return true;
    }

    /// <summary>Whether the tutorial rule of a level holds.</summary>
    public bool Meets(TutorialCompletion rule) => rule switch
    {
        TutorialCompletion.Corner0Sum => SameCorner(0),
        TutorialCompletion.Corners01Tiles => SameCornerTable(0) && SameCornerTable(1),
        TutorialCompletion.Corner0TilesCorner1Sum => SameCornerTable(0) && SameCorner(1),
        _ => IsSolved(),
    };
}
