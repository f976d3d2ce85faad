using System.Numerics;
using Zenqua.Core;
using Zenqua.Platform;

namespace Zenqua.Board;

/// <summary>
/// Keyboard play on a board: the arrows move a tile cursor, Enter or Space picks the tile up, the arrows
/// then carry it over the other tiles (the hovered one trembles and darkens as with the mouse), Enter or
/// Space drops it (the same swap as a drag), Escape while carrying puts it back. On the ordinary board
/// Ctrl+Z (or U) takes the last swap back, Ctrl+Y, Ctrl+Shift+Z (or R) does it again. On the tutorial board
/// the keys do nothing while the script runs, and the cursor keeps to the tiles the lesson shows. The
/// board's view hands it the keys first.
/// </summary>
public sealed class BoardKeyboard(ITileBoard board, int stepOrder = StepOrders.Board) : Behaviour
{
    public SpriteObject? Cursor;
    public int cursor = 4;
    int carriedFrom = -1;
    int carriedAt;

    public bool Carrying => carriedFrom >= 0;

    public override int StepOrder => stepOrder;
    /// <summary>The ordinary board's keyboard play.</summary>
    public static BoardKeyboard Instance() => Game.Instance().Keyboard!;

    SpriteObject[] Tiles => board.Tiles;

    public override void OnActivate()
    {
        carriedFrom = -1;
        Cursor?.SetActive(false);
    }

    public override void OnDeactivate()
    {
        if (Carrying) Cancel();
    }

    /// <summary>A key on the board; false for keys the keyboard play does not use (Escape when nothing is carried).</summary>
    public bool OnKeyReleased(Key key)
    {
        if (!IsActive) return false;
        var logic = Logic.Instance();
        if (Carrying && (logic.completed || !board.Playing)) { Cancel(); return false; }
        if (!board.Playing) return false;
        if (board.Drag.drag && !Carrying) return false; // the mouse is dragging

        // A focused text field has taken the letters before they get here.
        if (!Carrying && board.HasUndo)
        {
            if (UndoPressed(key, Scene.Input)) { logic.Undo(); return true; }
            if (RedoPressed(key, Scene.Input)) { logic.Redo(); return true; }
        }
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
        if (!board.CanInteract) return true; // the tutorial's script has the tiles
        if (dx != 0 || dy != 0)
        {
            Cursor?.SetActive(true);
            int col = Math.Clamp(cursor % 3 + dx, 0, 2), row = Math.Clamp(cursor / 3 + dy, 0, 2);
            int next = row * 3 + col;
            // Hidden tiles are not part of the lesson yet: the cursor stays on the tiles shown.
            if (Tiles[next].ActiveSelf) cursor = next;
            if (Carrying) carriedAt = cursor;
            return true;
        }
        if (logic.completed) return true;
        Cursor?.SetActive(true);
        if (Carrying) Drop();
        else if (Tiles[cursor].ActiveSelf) carriedFrom = carriedAt = cursor;
        return true;
    }

    public override void OnStep()
    {
        if (Carrying && (Logic.Instance().completed || !board.Playing || !board.CanInteract)) { Cancel(); return; }
        if (board.Drag.drag && !Carrying) { Cursor?.SetActive(false); return; } // the mouse is dragging
        if (!board.Playing) return;

        if (Carrying)
        {
            var target = BoardLayout.CellPosition(carriedAt);
            Item(carriedFrom)?.DragTo(new Vector2(target.X, target.Y));
        }
        if (Cursor != null)
        {
            // Start on a tile that is shown (the tutorial's third level shows the top-left four only).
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

    static bool UndoPressed(Key key, Input input) =>
        input.ControlHeld ? key == Key.Z && !input.ShiftHeld : key == Key.U;

    static bool RedoPressed(Key key, Input input) =>
        input.ControlHeld ? key == Key.Y || (key == Key.Z && input.ShiftHeld) : key == Key.R;

    Item? Item(int cell) => Tiles[cell].GetBehaviour<Item>();

    void Drop()
    {
        var item = Item(carriedFrom);
        // Dropped on its own cell there is no target: the tile simply goes home.
        if (carriedAt == carriedFrom) board.Drag.hitted = null;
        item?.Release();
        cursor = carriedAt;
        carriedFrom = -1;
    }

    void Cancel()
    {
        var item = Item(carriedFrom);
        board.Drag.hitted = null;
        item?.Release(drop: false);
        carriedFrom = -1;
    }
}
