using System.Numerics;
using Zenqua.Core;
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.Board;

/// <summary>
/// A tile of a board: follows the pointer while dragged, picks the nearest overlapped tile as its target,
/// and on release asks the model to swap the two cells. On the tutorial board it acts only while the
/// script lets the player act, stays where the script puts it otherwise, and fades its value in with it.
/// </summary>
public sealed class Item(ITileBoard board) : Behaviour, IPointerHandler, ITriggerHandler
{
    public SpriteObject owner = null!;
    public Vector3 pos;
    /// <summary>The value text and its shadow, faded with the tile (the tutorial board sets them).</summary>
    public WorldText? Value, Shadow;
    Vector3 homeScale;
    SpriteObject? liftShadow;
    /// <summary>A carried tile is drawn this much larger, over a shadow: lifted off the board.</summary>
    public const float LiftScale = 1.12f;
    static readonly Color4 ShadowColour = new(0, 0, 0, 0.35f);

    public ITileBoard Board => board;
    TileDrag State => board.Drag;

    public override int StepOrder => StepOrders.Tile;

    /// <summary>The cell index: the decimal number in the tile's name from the fourth character on.</summary>
    public static int CellIndex(SceneObject tile) =>
        int.TryParse(tile.Name.AsSpan(3), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int i) ? i : -1;

    public override void OnCreate()
    {
        owner = (SpriteObject)Owner;
        pos = owner.WorldPosition;
        homeScale = owner.LocalScale;
        liftShadow = owner.Add(new SpriteObject("LiftShadow") { LocalPosition = new Vector3(0.1f, -0.14f, 0.05f), Color = Color4.Clear });
    }

    /// <summary>Whether the tile is carried, by the pointer or the keyboard.</summary>
    public bool Lifted => State.dragged == owner;

    public override void OnActivate()
    {
        State.Clear();
        if (board.TilesFadeIn) owner.Color = Color4.Black;
    }

    bool Blocked => !board.CanInteract || board.PickingHint || Logic.Instance().completed;

    public void OnPointerDrag()
    {
        if (Blocked) return;
        var p = Scene.Camera.ScreenToWorld(Scene.Input.PointerPosition);
        DragTo(new Vector2(p.X, p.Y));
    }

    /// <summary>Carries the tile to a point of the board's plane (the pointer, or the keyboard cursor).</summary>
    public void DragTo(Vector2 point)
    {
        var state = State;
        if (!state.drag)
        {
            state.drag = true;
            Audio.Instance().OnClickButton();
        }
        owner.WorldPosition = new Vector3(point.X, point.Y, -5);
        state.dragged = owner;
    }

    public void OnTriggerStay(SceneObject other)
    {
        var state = State;
        if (state.dragged != owner || other is not SpriteObject o || !board.CanInteract) return;
        var here = owner.WorldPosition;
        if (state.hitted == null || Vector3.Distance(o.WorldPosition, here) < Vector3.Distance(state.hitted.WorldPosition, here))
        {
            if (state.hitted != o) Audio.Instance().OnTouch();
            state.hitted = o;
        }
        var clock = Scene.Services.Clock;
        float t = clock.TimeSinceLoad, dt = clock.DeltaTime;
        state.hitted.WorldPosition += new Vector3(0.5f * dt * MathF.Cos(t), 0.5f * dt * MathF.Sin(t), 0);
    }

    /// <summary>
    /// The target is let go only when it is the tile that stopped overlapping: a crossed tile that leaves in
    /// the same step as the target arrives must not take the target with it.
    /// </summary>
    public void OnTriggerExit(SceneObject other)
    {
        var state = State;
        if (state.dragged == owner && state.hitted == other) state.hitted = null;
    }

    public void OnPointerUp()
    {
        if (board.CanInteract) Release();
    }

    /// <summary>
    /// Drops the tile onto the nearest tile it overlaps where it is released (a swap), or sends it home.
    /// The overlap is taken at the drop itself, so a release in the very frame the tile arrives, before
    /// any overlap step has seen it there, still lands on its target.
    /// </summary>
    /// <param name="drop">False puts the tile back home whatever it is over (a cancelled keyboard carry).</param>
    public void Release(bool drop = true)
    {
        var state = State;
        if (state.drag)
        {
            state.drag = false;
            state.dragged = null;
            TileDrop.Land(owner, pos, drop ? TileDrop.NearestOverlapping(owner, board.Tiles) : null);
        }
        state.hitted = null;
    }

    /// <summary>
    /// A carried tile stands larger over its shadow from the frame it is picked up (the board view eases
    /// every tile back to its size once it is let go).
    /// </summary>
    void StepLift(float dt)
    {
        bool lifted = State.dragged == owner;
        if (lifted) owner.LocalScale = homeScale * LiftScale;
        if (liftShadow == null) return;
        liftShadow.Sprite = owner.Sprite;
        var shadow = lifted ? ShadowColour : Color4.Clear;
        liftShadow.Color = lifted ? shadow : Color4.Lerp(liftShadow.Color, shadow, Math.Clamp(8 * dt, 0, 1));
    }

    public override void OnStep()
    {
        float dt = Scene.Services.Clock.DeltaTime;
        var state = State;
        owner.Color = state.hitted == owner
            ? Color4.Lerp(owner.Color, Color4.Grey, 4 * dt)
            : Color4.Lerp(owner.Color, Color4.White, 2 * dt);
        float alpha = owner.Color.A;
        if (Value != null) Value.Color = Value.Color with { A = alpha };
        if (Shadow != null) Shadow.Color = Shadow.Color with { A = 0.35f * alpha };
        StepLift(dt);
        if (state.dragged == owner || !board.CanInteract) return;
        var logic = Logic.Instance();
        var target = logic.completed ? pos * 0.9f : pos;
        owner.WorldPosition = Vector3.Lerp(owner.WorldPosition, target, Math.Clamp((logic.completed ? 2 : 4) * dt, 0, 1));
    }
}
