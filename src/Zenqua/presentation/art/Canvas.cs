using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using Zenqua.Platform;

namespace Zenqua.Presentation.Art;

/// <summary>
/// A floating-point drawing surface with premultiplied alpha. Shapes are filled from their signed
/// distance, so every edge gets its anti-aliasing (or a soft blur) from one coverage ramp; layers are
/// composited source-over. Pixel centres sit at half-integer coordinates. The float buffer is pooled:
/// dispose the canvas once its picture has been taken.
/// </summary>
public sealed class Canvas : IDisposable
{
    // Alpha at which a pixel hides anything behind it to within 8-bit precision.
    const float OpaqueAlpha = 1f - 0.5f / 255f;

    // Start-up paints a run of same-sized pictures: renting the buffer spares a large-object allocation
    // (and a full collection) per picture. The pool is our own so that the painter can let go of its
    // buffers once the run is done; the shared pool would keep them for the rest of the program.
    static volatile ArrayPool<Vector4> buffers = ArrayPool<Vector4>.Create();

    Vector4[] pixels;
    readonly ArrayPool<Vector4> pool;
    readonly int count;

    public Canvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        count = checked(width * height);
        pool = buffers;
        pixels = pool.Rent(count);
        Array.Clear(pixels, 0, count);
        Clip = new ArtRect(0f, 0f, width, height);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Fills touch only pixels inside this box (whole pixels; the full canvas by default). Painters of
    /// mirror-symmetric pictures clip to the left half and then <see cref="MirrorLeftToRight"/>.
    /// </summary>
    public ArtRect Clip { get; set; }

    /// <summary>The premultiplied pixels, row-major, top row first.</summary>
    public Span<Vector4> Pixels => pixels.AsSpan(0, count);

    /// <summary>
    /// How much of a pixel at signed distance d is covered. <paramref name="softness"/> is the width of
    /// the edge ramp in pixels: 1 gives a crisp anti-aliased edge, wider values a blurred one.
    /// </summary>
    public static float Coverage(float d, float softness)
    {
        float t = 0.5f - d / softness;
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        return softness > 1.5f ? t * t * (3f - 2f * t) : t;
    }

    public void Clear(Color4 color) => Pixels.Fill(ArtColor.Premultiply(color));

    /// <summary>
    /// Lets go of the pooled buffers after a run of painting, so the collector can take them back; canvases
    /// still open return theirs to the pool they came from.
    /// </summary>
    public static void ReleaseBuffers() => buffers = ArrayPool<Vector4>.Create();

    /// <summary>Hand the buffer back to the pool; the canvas must not be used afterwards.</summary>
    public void Dispose()
    {
        if (pixels.Length > 0)
        {
            pool.Return(pixels);
            pixels = [];
        }
    }

    /// <summary>Composite the paint over the canvas wherever the shape covers it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill<TShape, TPaint>(in TShape shape, in TPaint paint, float softness = 1f, float opacity = 1f)
        where TShape : IShape
        where TPaint : IPaint
    {
        softness = MathF.Max(softness, 1f);
        GetSpan(shape.Bounds.Inflate(softness * 0.5f + 1f), out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y < y1; y++)
        {
            float py = y + 0.5f;
            int row = y * Width;
            for (int x = x0; x < x1; x++)
            {
                float px = x + 0.5f;
                float cover = Coverage(shape.Distance(px, py), softness) * opacity;
                if (cover > 0f)
                {
                    BlendAt(row + x, paint.At(px, py) * cover);
                }
            }
        }
    }

    /// <summary>
    /// As <see cref="Fill{TShape, TPaint}"/>, but only inside <paramref name="clip"/>, whose edge stays
    /// crisp however soft the shape's own edge is (highlights that must not spill over a rim).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill<TShape, TClip, TPaint>(in TShape shape, in TClip clip, in TPaint paint, float softness = 1f, float opacity = 1f)
        where TShape : IShape
        where TClip : IShape
        where TPaint : IPaint
    {
        softness = MathF.Max(softness, 1f);
        ArtRect box = shape.Bounds.Inflate(softness * 0.5f + 1f).Intersect(clip.Bounds.Inflate(1f));
        GetSpan(box, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y < y1; y++)
        {
            float py = y + 0.5f;
            int row = y * Width;
            for (int x = x0; x < x1; x++)
            {
                float px = x + 0.5f;
                float cover = Coverage(clip.Distance(px, py), 1f);
                if (cover <= 0f)
                {
                    continue;
                }

                cover *= Coverage(shape.Distance(px, py), softness) * opacity;
                if (cover > 0f)
                {
                    BlendAt(row + x, paint.At(px, py) * cover);
                }
            }
        }
    }

    /// <summary>
    /// Composite the paint beneath what is already on the canvas (destination-over). Pixels that are
    /// already opaque are skipped before the shape is even measured, which makes shadows painted after
    /// their object cheap.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillBehind<TShape, TPaint>(in TShape shape, in TPaint paint, float softness = 1f, float opacity = 1f)
        where TShape : IShape
        where TPaint : IPaint
    {
        softness = MathF.Max(softness, 1f);
        GetSpan(shape.Bounds.Inflate(softness * 0.5f + 1f), out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y < y1; y++)
        {
            float py = y + 0.5f;
            int row = y * Width;
            for (int x = x0; x < x1; x++)
            {
                ref Vector4 dst = ref pixels[row + x];
                if (dst.W >= OpaqueAlpha)
                {
                    continue;
                }

                float px = x + 0.5f;
                float cover = Coverage(shape.Distance(px, py), softness) * opacity;
                if (cover > 0f)
                {
                    dst += paint.At(px, py) * (cover * (1f - dst.W));
                }
            }
        }
    }

    /// <summary>
    /// A soft shadow of the shape beneath what is already painted: the shape moved by (dx, dy), grown by
    /// <paramref name="spread"/>, its edge blurred over <paramref name="blur"/> pixels (a blurred distance
    /// field, no convolution). Paint the object first, then its shadows, nearest first.
    /// </summary>
    public void DropShadow<TShape>(in TShape shape, float dx, float dy, float blur, Color4 color, float spread = 0f)
        where TShape : IShape
    {
        FillBehind(new OffsetShape<TShape>(shape, dx, dy, spread), new SolidPaint(color), blur);
    }

    /// <summary>Composite a picture over the canvas with its top-left corner at (left, top).</summary>
    public void DrawImage(PixelImage image, int left, int top)
    {
        ArgumentNullException.ThrowIfNull(image);
        const float inv = 1f / 255f;
        int xs = Math.Max(0, -left), ys = Math.Max(0, -top);
        int xe = Math.Min(image.Width, Width - left), ye = Math.Min(image.Height, Height - top);
        byte[] src = image.Pixels;
        for (int y = ys; y < ye; y++)
        {
            for (int x = xs; x < xe; x++)
            {
                int i = image.IndexOf(x, y);
                if (src[i + 3] != 0)
                {
                    BlendAt((top + y) * Width + left + x, new Vector4(src[i], src[i + 1], src[i + 2], src[i + 3]) * inv);
                }
            }
        }
    }

    /// <summary>Copy the left half onto the right half, mirrored (the middle column of an odd width stays).</summary>
    public void MirrorLeftToRight()
    {
        for (int y = 0; y < Height; y++)
        {
            int row = y * Width;
            for (int x = 0; x < Width / 2; x++)
            {
                pixels[row + Width - 1 - x] = pixels[row + x];
            }
        }
    }

    /// <summary>Clip fills to the left half, including the middle column of an odd width.</summary>
    public void ClipToLeftHalf() => Clip = new ArtRect(0f, 0f, (Width + 1) / 2, Height);

    /// <summary>Let fills touch the whole canvas again.</summary>
    public void ResetClip() => Clip = new ArtRect(0f, 0f, Width, Height);

    /// <summary>The 8-bit picture of the canvas, keeping every channel at most its alpha.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public PixelImage ToImage()
    {
        var image = new PixelImage(Width, Height);
        byte[] dst = image.Pixels;
        var half = new Vector4(0.5f);
        for (int i = 0; i < count; i++)
        {
            Vector4 p = pixels[i];
            float a = Math.Clamp(p.W, 0f, 1f);
            // Colour clamped to alpha before rounding, so the rounded colour never exceeds the rounded alpha.
            Vector4 q = Vector4.Min(Vector4.Max(p, Vector4.Zero), new Vector4(a, a, a, 1f)) * 255f + half;
            int o = i * 4;
            dst[o] = (byte)(int)q.X;
            dst[o + 1] = (byte)(int)q.Y;
            dst[o + 2] = (byte)(int)q.Z;
            dst[o + 3] = (byte)(int)(a * 255f + 0.5f);
        }

        return image;
    }

    void BlendAt(int index, Vector4 src)
    {
        // Source-over with premultiplied alpha.
        pixels[index] = src + pixels[index] * (1f - src.W);
    }

    void GetSpan(ArtRect box, out int x0, out int y0, out int x1, out int y1)
    {
        box = box.Intersect(Clip);
        x0 = Math.Max(0, (int)MathF.Floor(box.X0));
        y0 = Math.Max(0, (int)MathF.Floor(box.Y0));
        x1 = Math.Min(Width, (int)MathF.Ceiling(box.X1));
        y1 = Math.Min(Height, (int)MathF.Ceiling(box.Y1));
    }
}
