using Zenqua.Platform;

namespace Zenqua.Board;

/// <summary>
/// What a tile and the keyboard play need of the board they belong to. The ordinary board and the tutorial
/// board both are one: the tutorial's script gates the player through <see cref="CanInteract"/>.
/// </summary>
public interface ITileBoard
{
    /// <summary>The nine tiles in board order.</summary>
    SpriteObject[] Tiles { get; }
    /// <summary>The pointer's drag on this board.</summary>
    TileDrag Drag { get; }
    /// <summary>The player may move tiles now (the tutorial's script holds them while it shows a step).</summary>
    bool CanInteract { get; }
    /// <summary>The board is the screen being played (not under the hint picker or the write screen): the keys move tiles.</summary>
    bool Playing { get; }
    /// <summary>The hint picker is over the board: no tile may be picked up.</summary>
    bool PickingHint { get; }
    /// <summary>The keys take swaps back and do them again.</summary>
    bool HasUndo { get; }
    /// <summary>Tiles start black each time the board is shown and brighten as they step (the tutorial's script colours its own).</summary>
    bool TilesFadeIn { get; }
}

/// <summary>The drag under way on one board: the tile carried, the tile it would land on, and whether a drag runs.</summary>
public sealed class TileDrag
{
    public SpriteObject? dragged;
    public SpriteObject? hitted;
    public bool drag;

    public void Clear()
    {
        dragged = null;
        hitted = null;
        drag = false;
    }
}
