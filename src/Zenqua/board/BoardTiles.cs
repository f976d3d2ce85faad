using System.Numerics;
using Zenqua.Platform;

namespace Zenqua.Board;

/// <summary>What the ordinary and the tutorial board do alike with their nine tiles and their keys.</summary>
public static class BoardTiles
{
    /// <summary>Each tile's home: where it stands and its size as the scene built it.</summary>
    public static (Vector3[] Positions, Vector3[] Scales) Homes(SpriteObject[] tiles)
    {
        var positions = new Vector3[tiles.Length];
        var scales = new Vector3[tiles.Length];
        for (int i = 0; i < tiles.Length; i++)
        {
            scales[i] = tiles[i].LocalScale;
            positions[i] = tiles[i].WorldPosition;
        }
        return (positions, scales);
    }

    /// <summary>Two cells exchanged their values: each tile takes the other's place and glides home from there.</summary>
    public static void ExchangePlaces(SpriteObject[] tiles, int a, int b)
    {
        if ((uint)a >= (uint)tiles.Length || (uint)b >= (uint)tiles.Length || a == b) return;
        (tiles[a].WorldPosition, tiles[b].WorldPosition) = (tiles[b].WorldPosition, tiles[a].WorldPosition);
    }

    /// <summary>
    /// A key on a board: the keyboard play first (Escape while carrying a tile puts it back), then Escape is
    /// told to whoever listens for the board's way back.
    /// </summary>
    public static bool KeyReleased(BoardKeyboard? keyboard, Key key, Action? back)
    {
        if (keyboard != null && keyboard.OnKeyReleased(key)) return true;
        if (key != Key.Escape) return false;
        back?.Invoke();
        return true;
    }
}
