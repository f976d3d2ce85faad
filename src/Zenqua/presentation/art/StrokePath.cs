using System.Runtime.InteropServices;

namespace Zenqua.Presentation.Art;

/// <summary>
/// A stroked path of line segments and circular arcs with round caps and joins: polylines, glyph strokes.
/// Built once in its own coordinates, then placed with <see cref="Transformed"/>; the distance is the
/// smallest distance to any piece less the stroke radius, so overlapping pieces merge seamlessly.
/// </summary>
public sealed class StrokePath : IShape
{
    readonly List<Piece> pieces = [];

    public StrokePath(float radius) => Radius = radius;

    /// <summary>Half the stroke width.</summary>
    public float Radius { get; }

    public ArtRect Bounds
    {
        get
        {
            if (pieces.Count == 0)
            {
                return new ArtRect(0f, 0f, 0f, 0f);
            }

            ArtRect box = pieces[0].Box();
            for (int i = 1; i < pieces.Count; i++)
            {
                box = box.Union(pieces[i].Box());
            }

            return box.Inflate(Radius);
        }
    }

    /// <summary>A straight stroke from a to b (a dot when a = b).</summary>
    public StrokePath Line(float ax, float ay, float bx, float by)
    {
        pieces.Add(new Piece(false, ax, ay, bx, by, 0f, 0f, 0f));
        return this;
    }

    /// <summary>Consecutive straight strokes through the points (x0, y0, x1, y1, …).</summary>
    public StrokePath Polyline(params ReadOnlySpan<float> xy)
    {
        if (xy.Length < 2 || xy.Length % 2 != 0)
        {
            throw new ArgumentException("A polyline needs pairs of coordinates.", nameof(xy));
        }

        if (xy.Length == 2)
        {
            return Line(xy[0], xy[1], xy[0], xy[1]);
        }

        for (int i = 2; i < xy.Length; i += 2)
        {
            Line(xy[i - 2], xy[i - 1], xy[i], xy[i + 1]);
        }

        return this;
    }

    /// <summary>
    /// An arc of the circle around (cx, cy) from angle <paramref name="fromDegrees"/> to
    /// <paramref name="toDegrees"/>. Angles are measured from +x toward +y, which on a y-down picture is
    /// clockwise; sweeps up to a full turn.
    /// </summary>
    public StrokePath Arc(float cx, float cy, float radius, float fromDegrees, float toDegrees)
    {
        float from = fromDegrees * MathF.PI / 180f, to = toDegrees * MathF.PI / 180f;
        float mid = (from + to) * 0.5f;
        float half = Math.Min(MathF.Abs(to - from) * 0.5f, MathF.PI);
        pieces.Add(new Piece(true, cx, cy, MathF.Cos(mid), MathF.Sin(mid), radius, MathF.Sin(half), MathF.Cos(half)));
        return this;
    }

    /// <summary>A copy scaled by <paramref name="scale"/> then moved by (dx, dy); the stroke radius is given anew.</summary>
    public StrokePath Transformed(float scale, float dx, float dy, float radius)
    {
        var copy = new StrokePath(radius);
        foreach (Piece p in pieces)
        {
            copy.pieces.Add(p.IsArc
                ? p with { A = p.A * scale + dx, B = p.B * scale + dy, R = p.R * scale }
                : p with { A = p.A * scale + dx, B = p.B * scale + dy, C = p.C * scale + dx, D = p.D * scale + dy });
        }

        return copy;
    }

    public float Distance(float x, float y)
    {
        float best = float.MaxValue;
        foreach (ref readonly Piece p in CollectionsMarshal.AsSpan(pieces))
        {
            float d = p.IsArc ? ArcDistance(p, x, y) : CapsuleShape.SegmentDistance(x, y, p.A, p.B, p.C, p.D);
            best = MathF.Min(best, d);
        }

        return best - Radius;
    }

    static float ArcDistance(in Piece arc, float x, float y)
    {
        // Rotate into the arc's frame: u along the arc's middle direction, v across it. The arc is then
        // symmetric in v, and a point outside the wedge is nearest to the arc's end point.
        float px = x - arc.A, py = y - arc.B;
        float u = px * arc.C + py * arc.D;
        float v = MathF.Abs(-px * arc.D + py * arc.C);
        float sinHalf = arc.SinHalf, cosHalf = arc.CosHalf;
        if (cosHalf * v > sinHalf * u)
        {
            float ex = v - sinHalf * arc.R, ey = u - cosHalf * arc.R;
            return MathF.Sqrt(ex * ex + ey * ey);
        }

        return MathF.Abs(MathF.Sqrt(u * u + v * v) - arc.R);
    }

    // A line uses A, B (start) and C, D (end); an arc uses A, B (centre), C, D (middle direction), R and the
    // half sweep's sine and cosine.
    readonly record struct Piece(bool IsArc, float A, float B, float C, float D, float R, float SinHalf, float CosHalf)
    {
        public ArtRect Box() => IsArc
            ? new ArtRect(A - R, B - R, A + R, B + R)
            : new ArtRect(MathF.Min(A, C), MathF.Min(B, D), MathF.Max(A, C), MathF.Max(B, D));
    }
}
