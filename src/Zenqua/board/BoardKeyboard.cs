using System.Numerics;
using Zenqua.Core;
using Zenqua.Platform;

namespace Zenqua.Board;

/// <summary>
/// Keyboard play on the board: the arrows move a tile cursor, Enter or Space picks the tile up, the arrows
/// then carry it over the other tiles (the hovered one trembles and darkens as with the mouse), Enter or
/// Space drops it (the same swap as a drag), Escape while carrying puts it back. Ctrl+Z (or U) takes the
/// last swap back, Ctrl+Y, Ctrl+Shift+Z (or R) does it again.
/// </summary>
public sealed class BoardKeyboard : Behaviour
{
    public SpriteObject? Cursor;
    public int cursor = 4;
    int carriedFrom = -1;
    int carriedAt;

    /// <summary>Set for the frame on which Escape cancelled a carry, so the board does not open its menu.</summary>
    public bool ConsumedBack { get; private set; }
    public bool Carrying => carriedFrom >= 0;

    // Before the board view, so a cancelling Escape is known when the view reads the back key.
    public override int StepOrder => StepOrders.Board - 1;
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

    public override void OnStep()
    {
        ConsumedBack = false;
        var input = Scene.Input;
        var logic = Logic.Instance();
        var game = Game.Instance();
        if (Carrying && (logic.completed || game.Screen != BoardScreen.Play)) { Cancel(); return; }
        if (Item.drag && !Carrying) { Cursor?.SetActive(false); return; } // the mouse is dragging
        if (game.Screen != BoardScreen.Play) return;

        int dx = input.IsKeyReleased(Key.Left) ? -1 : input.IsKeyReleased(Key.Right) ? 1 : 0;
        int dy = input.IsKeyReleased(Key.Up) ? -1 : input.IsKeyReleased(Key.Down) ? 1 : 0;
        bool press = input.IsKeyReleased(Key.Enter) || input.IsKeyReleased(Key.Space);

        if (!Carrying && Scene.FocusedInput == null)
        {
            if (UndoPressed(input)) { logic.Undo(); return; }
            if (RedoPressed(input)) { logic.Redo(); return; }
        }
        if (Carrying && input.BackReleased)
        {
            ConsumedBack = true;
            Cancel();
            return;
        }
        if (dx != 0 || dy != 0)
        {
            Cursor?.SetActive(true);
            int col = Math.Clamp(cursor % 3 + dx, 0, 2), row = Math.Clamp(cursor / 3 + dy, 0, 2);
            cursor = row * 3 + col;
            if (Carrying) carriedAt = cursor;
        }
        if (press && !logic.completed)
        {
            Cursor?.SetActive(true);
            if (!Carrying) { carriedFrom = cursor; carriedAt = cursor; }
            else { Drop(game); return; }
        }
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

    static bool UndoPressed(Input input) =>
        input.ControlHeld ? input.IsKeyReleased(Key.Z) && !input.ShiftHeld : input.IsKeyReleased(Key.U);

    static bool RedoPressed(Input input) =>
        input.ControlHeld ? input.IsKeyReleased(Key.Y) || (input.IsKeyReleased(Key.Z) && input.ShiftHeld) : input.IsKeyReleased(Key.R);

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
        item?.Release();
        carriedFrom = -1;
    }
}
