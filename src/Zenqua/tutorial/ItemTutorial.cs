using System.Numerics;
using Zenqua.Board;
using Zenqua.Core;
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.Tutorial;

/// <summary>
/// A tile of the tutorial board: dragged and dropped as on the ordinary board, but only once the script
/// lets the player act; until then it stays where the script puts it.
/// </summary>
public sealed class ItemTutorial : Behaviour, IPointerHandler, ITriggerHandler
{
    // The tutorial's drag state, apart from the ordinary board's.
    public static SpriteObject? dragged;
    public static SpriteObject? hitted;
    public static bool drag;

    public SpriteObject owner = null!;
    public Vector3 pos;
    /// <summary>The value text and its shadow, faded in with the tile.</summary>
    public WorldText? Value, Shadow;

    public override int StepOrder => StepOrders.Tile;

    internal static void ResetStatics() { dragged = null; hitted = null; drag = false; }

    static bool CanInteract => GameTutorial.Instance().CanInteract();

    public override void OnCreate()
    {
        owner = (SpriteObject)Owner;
        pos = owner.WorldPosition;
    }

    public override void OnActivate() => ResetStatics();

    public void OnPointerDrag()
    {
        if (!CanInteract || Logic.Instance().completed) return;
        var p = Scene.Camera.ScreenToWorld(Scene.Input.PointerPosition);
        DragTo(new Vector2(p.X, p.Y));
    }

    /// <summary>Carries the tile to a point of the board's plane (the pointer, or the keyboard cursor).</summary>
    public void DragTo(Vector2 point)
    {
        if (!drag)
        {
            drag = true;
            Audio.Instance().OnClickButton();
        }
        owner.WorldPosition = new Vector3(point.X, point.Y, -5);
        dragged = owner;
    }

    public void OnTriggerStay(SceneObject other)
    {
        if (dragged != owner || other is not SpriteObject o || !CanInteract) return;
        var here = owner.WorldPosition;
        if (hitted == null || Vector3.Distance(o.WorldPosition, here) < Vector3.Distance(hitted.WorldPosition, here))
        {
            if (hitted != o) Audio.Instance().OnTouch();
            hitted = o;
        }
        var clock = Scene.Services.Clock;
        float t = clock.TimeSinceLoad, dt = clock.DeltaTime;
        hitted.WorldPosition += new Vector3(0.5f * dt * MathF.Cos(t), 0.5f * dt * MathF.Sin(t), 0);
    }

    // Only the target leaving clears it: a crossed tile that the drag leaves must not drop the target.
    public void OnTriggerExit(SceneObject other)
    {
        if (dragged == owner && hitted == other) hitted = null;
    }

    public void OnPointerUp()
    {
        if (CanInteract) Release();
    }

    /// <summary>
    /// Drops the tile onto the nearest tile it overlaps where it is released (a swap), or sends it home; the
    /// overlap is taken at the drop itself, so a release in the frame the tile arrives still lands.
    /// </summary>
    /// <param name="drop">False puts the tile back home whatever it is over (a cancelled keyboard carry).</param>
    public void Release(bool drop = true)
    {
        if (drag)
        {
            drag = false;
            dragged = null;
            TileDrop.Land(owner, pos, drop ? TileDrop.NearestOverlapping(owner, GameTutorial.Instance().SpriteObjects) : null);
        }
        hitted = null;
    }

    public override void OnStep()
    {
        float dt = Scene.Services.Clock.DeltaTime;
        owner.Color = hitted == owner
            ? Color4.Lerp(owner.Color, Color4.Grey, 4 * dt)
            : Color4.Lerp(owner.Color, Color4.White, 2 * dt);
        float alpha = owner.Color.A;
        if (Value != null) Value.Color = Value.Color with { A = alpha };
        if (Shadow != null) Shadow.Color = Shadow.Color with { A = 0.35f * alpha };
        if (dragged == owner || !CanInteract) return;
        var logic = Logic.Instance();
        var target = logic.completed ? pos * 0.9f : pos;
        owner.WorldPosition = Vector3.Lerp(owner.WorldPosition, target, Math.Clamp((logic.completed ? 2 : 4) * dt, 0, 1));
    }
}
