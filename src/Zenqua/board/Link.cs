/*
 * Draws one strip between the circles of a corner's tiles. OnCreate reads the link's index from
 * its owner's name and hands the arrays to the strip mesh. OnStep then refills Vertices from the
 * circles' world positions and fades the colour towards a target taken from the corner or its hint
 * flag. While a message is being written, both are done in every step and the colour is set
 * without a fade.
 */
using System.Numerics;
using Zenqua.Core;
using Zenqua.Persistence;
using Zenqua.Platform;

namespace Zenqua.Board;

/// <summary>
/// A coloured strip joining the circles on a corner's tiles: a corner link (index 0–3) in its corner's
/// colour, or a hint link (4–7) lit once the corner's hint is bought. Geometry and colour are updated on
/// alternate frames.
/// </summary>
public sealed class Link : Behaviour
{
    public Vector3[] Vertices = [];
    public Vector2[] UV = [];
    public int[] Triangles = [];
    public SceneObject[] Circles = [];
    public int index;
    public StripMesh? meshRenderer;
    public StripMesh? mesh;
    public Color4 color;
    /// <summary>Where a corner link takes its corner's colour; by default the ordinary board's.</summary>
    public Func<int, Color4>? CornerColor;

    public override int StepOrder => StepOrders.Link;

    public override void OnCreate()
    {
        // The index is the text after the name's first four characters; anything but plain digits
        // there gives 0.
        index = int.TryParse(Owner.Name.AsSpan(4), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int i) ? i : 0;
        meshRenderer = Owner as StripMesh;
        mesh = meshRenderer;
        if (Vertices.Length != Circles.Length) Vertices = new Vector3[Circles.Length];
        if (mesh != null)
        {
            mesh.UV = UV;
            mesh.Triangles = Triangles;
            mesh.Vertices = Vertices;
        }
    }

    public override void OnActivate()
    {
        color = Color4.Clear;
        if (meshRenderer != null) meshRenderer.Color = color;
    }

    public override void OnStep()
    {
        var logic = Logic.Instance();
        var clock = Scene.Services.Clock;
        var game = Game.Instance();
        if (game.Screen == BoardScreen.WriteMessage)
        {
            var links = Resources.Instance().LinksColors;
            // Hint links 4–7 fold onto corners 0–3 here; entry 1 is for a corner whose sum meets
            // its target.
            int corner = index & 3;
            color = links[logic.GetCorner(corner) == logic.GetOriginalCorner(corner) ? 1 : 0];
            var scale = Scene.Camera.LocalScale;
            for (int i = 0; i < Circles.Length; i++)
            {
                var c = Circles[i].WorldPosition;
                Vertices[i] = new Vector3(c.X / scale.X, c.Y / scale.Y, c.Z);
            }
        }
        else if (((clock.FrameCount ^ index) & 1) != 0)
        {
            // Link 3 moves in frame 10 (10 ^ 3 = 9, odd) and fades in frame 11 (11 ^ 3 = 8, even);
            // even links do the opposite.
            for (int i = 0; i < Circles.Length; i++) Vertices[i] = Circles[i].WorldPosition;
            return;
        }
        else
        {
            Color4 target;
            float rate;
            if (index < 4)
            {
                target = CornerColor != null ? CornerColor(index) : game.GetColorCorner(index);
                rate = logic.IsCompleted() ? 4 : 8;
            }
            else
            {
                target = logic.IsHintsFlags(index - 4) ? Resources.Instance().IndicatorColors[1] : Color4.Clear;
                rate = 8;
            }
            color = Color4.Lerp(color, target, rate * clock.DeltaTime);
        }
        // The cleared alpha is kept in color, so the next fade starts from it.
        if (Persistent.Data.noColor) color = color with { A = 0 };
        if (meshRenderer != null) meshRenderer.Color = color;
    }
}
