using System.Numerics;
using Zenqua.Core;
using Zenqua.Platform;

namespace Zenqua.Board;

/// <summary>
/// Keyboard play on the board: the arrows move a tile cursor, Enter or Space picks the tile up, the arrows
/// then carry it over the other tiles (the hovered one trembles and darkens as with the mouse), Enter or
/// Space drops it (the same swap as a drag), Escape while carrying puts it back. Ctrl+Z (or U) takes the
/// last swap back, Ctrl+Y, Ctrl+Shift+Z (or R) does it again. The board view hands it the keys first.
/// </summary>
public sealed class BoardKeyboard : Behaviour
{
    public SpriteObject? Cursor;
    public int cursor = 4;
    int carriedFrom = -1;
    int carriedAt;

    public bool Carrying => carriedFrom >= 0;

    public override int StepOrder => StepOrders.Board;
    public static BoardKeyboard Instance() => SceneSingleton<BoardKeyboard>.Get();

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
        var game = Game.Instance();
        if (Carrying && (logic.completed || game.Screen != BoardScreen.Play)) { Cancel(); return false; }
        if (Item.drag && !Carrying) return false; // the mouse is dragging
        if (game.Screen != BoardScreen.Play) return false;

        int dx = key == Key.Left ? -1 : key == Key.Right ? 1 : 0;
        int dy = key == Key.Up ? -1 : key == Key.Down ? 1 : 0;
        bool press = key is Key.Enter or Key.Space;

        // A focused text field has taken the letters before they get here.
        if (!Carrying)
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
        if (dx != 0 || dy != 0)
        {
            Cursor?.SetActive(true);
            int col = Math.Clamp(cursor % 3 + dx, 0, 2), row = Math.Clamp(cursor / 3 + dy, 0, 2);
            cursor = row * 3 + col;
            if (Carrying) carriedAt = cursor;
            return true;
        }
        if (press)
        {
            if (logic.completed) return true;
            Cursor?.SetActive(true);
            if (!Carrying) { carriedFrom = cursor; carriedAt = cursor; }
            else
            {
                Drop(game);
            }

            return true;
        }
        return false;
    }

    public override void OnStep()
    {
        var logic = Logic.Instance();
        var game = Game.Instance();
        if (Carrying && (logic.completed || game.Screen != BoardScreen.Play)) { Cancel(); return; }
        if (Item.drag && !Carrying) { Cursor?.SetActive(false); return; } // the mouse is dragging
        if (game.Screen != BoardScreen.Play) return;

        if (Carrying)
        {
            var item = game.SpriteObjects[carriedFrom].GetBehaviour<Item>();
            var target = BoardLayout.CellPosition(carriedAt);
            item?.DragTo(new Vector2(target.X, target.Y));
        }
        if (Cursor != null)
        {
            var p = BoardLayout.CellPosition(cursor);
            Cursor.WorldPosition = new Vector3(p.X, p.Y, -6);
        }
    }

    static bool UndoPressed(Key key, Input input) =>
        input.ControlHeld ? key == Key.Z && !input.ShiftHeld : key == Key.U;

    static bool RedoPressed(Key key, Input input) =>
        input.ControlHeld ? key == Key.Y || (key == Key.Z && input.ShiftHeld) : key == Key.R;

    void Drop(Game game)
    {
        var item = game.SpriteObjects[carriedFrom].GetBehaviour<Item>();
        // Dropped on its own cell there is no target: the tile simply goes home.
        if (carriedAt == carriedFrom) Item.hitted = null;
        item?.Release();
        cursor = carriedAt;
        carriedFrom = -1;
    }

    void Cancel()
    {
        var item = Game.Instance().SpriteObjects[carriedFrom].GetBehaviour<Item>();
        Item.hitted = null;
        item?.Release(drop: false);
        carriedFrom = -1;
    }
}
