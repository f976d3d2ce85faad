using System.Numerics;
using Zenqua.Board;
using Zenqua.Core;
using Zenqua.Platform;

namespace Zenqua.Tutorial;

/// <summary>
/// Keyboard play on the tutorial board, as on the ordinary one: the arrows move a tile cursor, Enter or
/// Space picks the tile up, the arrows carry it, Enter or Space drops it, Escape while carrying puts it
/// back. While the script runs the keys do nothing (Escape still leaves the tutorial).
/// </summary>
public sealed class TutorialKeyboard : Behaviour
{
    public SpriteObject? Cursor;
    public SpriteObject[] Tiles = [];
    public int cursor = 4;
    int carriedFrom = -1;
    int carriedAt;

    public bool Carrying => carriedFrom >= 0;

    public override int StepOrder => StepOrders.Board - 1;

    static bool CanPlay => GameTutorial.Instance().CanInteract() && !Logic.Instance().completed;

    public override void OnActivate()
    {
        carriedFrom = -1;
        Cursor?.SetActive(false);
    }

    public override void OnDeactivate()
    {
        if (Carrying) Cancel();
    }

    /// <summary>A key on the tutorial board; false for keys it does not use (Escape when nothing is carried).</summary>
    public bool OnKeyReleased(Key key)
    {
        if (!IsActive) return false;
        if (key == Key.Escape)
        {
            if (!Carrying) return false;
            Cancel();
            return true;
        }
        int dx = key == Key.Left ? -1 : key == Key.Right ? 1 : 0;
        int dy = key == Key.Up ? -1 : key == Key.Down ? 1 : 0;
        bool press = key is Key.Enter or Key.Space;
        if (dx == 0 && dy == 0 && !press) return false;
        if (!CanPlay || (ItemTutorial.drag && !Carrying)) return true; // the script, or the mouse, has the tiles
        Cursor?.SetActive(true);
        if (dx != 0 || dy != 0)
        {
            int col = Math.Clamp(cursor % 3 + dx, 0, 2), row = Math.Clamp(cursor / 3 + dy, 0, 2);
            int next = row * 3 + col;
            // Hidden tiles are not part of the lesson yet: the cursor stays on the tiles shown.
            if (Tiles[next].ActiveSelf) cursor = next;
            if (Carrying) carriedAt = cursor;
            return true;
        }
        if (!Carrying)
        {
            if (!Tiles[cursor].ActiveSelf) return true;
            carriedFrom = carriedAt = cursor;
        }
        else
        {
            Drop();
        }
        return true;
    }

    public override void OnStep()
    {
        if (Carrying && !CanPlay) { Cancel(); return; }
        if (ItemTutorial.drag && !Carrying) { Cursor?.SetActive(false); return; }
        if (Carrying)
        {
            var target = BoardLayout.CellPosition(carriedAt);
            Item(carriedFrom)?.DragTo(new Vector2(target.X, target.Y));
        }
        if (Cursor != null)
        {
            // Start on a tile that is shown (level 3 shows the top-left four only).
            if (!Tiles[cursor].ActiveSelf) cursor = FirstShown();
            var p = BoardLayout.CellPosition(cursor);
            Cursor.WorldPosition = new Vector3(p.X, p.Y, -6);
        }
    }

    int FirstShown()
    {
        if (Tiles[4].ActiveSelf) return 4;
        for (int i = 0; i < Tiles.Length; i++) if (Tiles[i].ActiveSelf) return i;
        return 4;
    }

    ItemTutorial? Item(int cell) => Tiles[cell].GetBehaviour<ItemTutorial>();

    void Drop()
    {
        var item = Item(carriedFrom);
        if (carriedAt == carriedFrom) ItemTutorial.hitted = null;
        item?.Release();
        cursor = carriedAt;
        carriedFrom = -1;
    }

    void Cancel()
    {
        var item = Item(carriedFrom);
        ItemTutorial.hitted = null;
        item?.Release(drop: false);
        carriedFrom = -1;
    }
}
