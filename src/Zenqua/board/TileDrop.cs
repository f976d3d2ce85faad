using System.Numerics;
using Zenqua.Core;
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.Board;

/// <summary>
/// How a dragged tile lands, shared by the ordinary board's tiles and the tutorial's: the nearest tile it
/// overlaps where it is let go becomes the swap, else the tile goes home with the release cue.
/// </summary>
public static class TileDrop
{
    /// <summary>The shown tile of <paramref name="tiles"/> nearest to <paramref name="owner"/> among those it overlaps now, if any.</summary>
    public static SpriteObject? NearestOverlapping(SpriteObject owner, SpriteObject[] tiles)
    {
        SpriteObject? best = null;
        float bestDistance = float.MaxValue;
        var here = owner.WorldPosition;
        foreach (var tile in tiles)
        {
            if (tile == owner || !tile.ActiveInHierarchy || !Scene.Overlaps(owner, tile)) continue;
            float d = Vector3.Distance(tile.WorldPosition, here);
            if (d < bestDistance) { bestDistance = d; best = tile; }
        }
        return best;
    }

    /// <summary>
    /// Swaps the owner's cell with the target's (the sounds play and the board moves the tiles as the model
    /// reports the swap; the dropped tile goes home at once), or, without a target, starts it home.
    /// </summary>
    public static void Land(SpriteObject owner, Vector3 home, SpriteObject? target)
    {
        if (target != null)
        {
            Logic.Instance().RequestSwitch(Item.CellIndex(owner), Item.CellIndex(target));
            owner.WorldPosition = home;
        }
        else
        {
            owner.WorldPosition = Vector3.Lerp(owner.WorldPosition, home, 0.95f);
            Audio.Instance().OnReleaseItem();
        }
    }
}
