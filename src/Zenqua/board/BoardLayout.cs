using System.Numerics;

namespace Zenqua.Board;

/// <summary>Where the tiles stand: a 3 × 3 grid centred on the world's origin.</summary>
public static class BoardLayout
{
    /// <summary>Tile spacing and size on the board, in world units.</summary>
    public const float TileSpacing = 2.25f, TileSize = 1.95f;

    /// <summary>World position of a cell's tile.</summary>
    public static Vector3 CellPosition(int cell) => new(((cell % 3) - 1) * TileSpacing, (1 - cell / 3) * TileSpacing, 0);
}
