/*
 * Computes small pictures pixel by pixel, with no state kept between calls. Each painter allocates
 * a four-bytes-per-pixel array, walks it row by row from y = 0, works out a colour and an opacity
 * from the pixel's position, and lets Put store them. It returns the array with its width and
 * height. TileColor supplies triples in the form that Tile and Disc take.
 */
namespace Zenqua.Desktop.Rendering;

/// <summary>Plain shapes painted with signed distances, premultiplied alpha.</summary>
static class Simple
{
    /// <summary>
    /// Values outside 0 to 6, negative ones included, share the last colour.
    /// </summary>
    public static (float, float, float) TileColor(int v) => v switch
    {
        0 => (0.55f, 0.62f, 0.72f),
        1 => (0.96f, 0.42f, 0.42f),
        2 => (0.98f, 0.66f, 0.30f),
        3 => (0.97f, 0.85f, 0.33f),
        4 => (0.45f, 0.80f, 0.45f),
        5 => (0.30f, 0.72f, 0.85f),
        6 => (0.45f, 0.50f, 0.92f),
        _ => (0.78f, 0.45f, 0.86f),
    };

    /// <summary>
    /// The index counts bytes, not pixels, so callers multiply by 4. Colour is clamped before it is
    /// scaled by opacity, so no channel exceeds alpha; fractions are cut off: r = 1, a = 0.5 stores
    /// 127.
    /// </summary>
    static void Put(byte[] p, int i, float r, float g, float b, float a)
    {
        a = Math.Clamp(a, 0, 1);
        p[i] = (byte)(Math.Clamp(r, 0, 1) * a * 255); p[i + 1] = (byte)(Math.Clamp(g, 0, 1) * a * 255);
        p[i + 2] = (byte)(Math.Clamp(b, 0, 1) * a * 255); p[i + 3] = (byte)(a * 255);
    }

    public static (int, int, byte[]) Tile(int size, (float R, float G, float B) c)
    {
        var p = new byte[size * size * 4];
        float half = size / 2f, box = half * 0.9f, radius = size * 0.18f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = MathF.Abs(x + 0.5f - half) - (box - radius), dy = MathF.Abs(y + 0.5f - half) - (box - radius);
                // Negative inside the rounded square, positive outside. At size 100, row 50, x =
                // 94 gives 17.5 - 18 = -0.5 (opaque) and x = 95 gives 0.5 (clear).
                float d = MathF.Sqrt(MathF.Max(dx, 0) * MathF.Max(dx, 0) + MathF.Max(dy, 0) * MathF.Max(dy, 0)) + MathF.Min(MathF.Max(dx, dy), 0) - radius;
                float a = Math.Clamp(0.5f - d, 0, 1);
                // Falls from 1.08 in the top row towards 0.88 at the bottom; Put caps channels
                // pushed above 1.
                float shade = 1.08f - 0.2f * (y / (float)size);
                Put(p, (y * size + x) * 4, c.R * shade, c.G * shade, c.B * shade, a);
            }
        return (size, size, p);
    }

    public static (int, int, byte[]) Disc(int size, (float R, float G, float B) c)
    {
        var p = new byte[size * size * 4];
        float half = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - half) * (x + 0.5f - half) + (y + 0.5f - half) * (y + 0.5f - half)) - half * 0.92f;
                Put(p, (y * size + x) * 4, c.R, c.G, c.B, Math.Clamp(0.5f - d, 0, 1));
            }
        return (size, size, p);
    }

    public static (int, int, byte[]) Ring(int size)
    {
        var p = new byte[size * size * 4];
        float half = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = MathF.Abs(x + 0.5f - half) - half * 0.8f, dy = MathF.Abs(y + 0.5f - half) - half * 0.8f;
                // The outer Abs turns the filled shape into its outline, and 2.5 is half the
                // line's thickness in pixels, whatever the size.
                float d = MathF.Abs(MathF.Sqrt(MathF.Max(dx, 0) * MathF.Max(dx, 0) + MathF.Max(dy, 0) * MathF.Max(dy, 0)) + MathF.Min(MathF.Max(dx, dy), 0) - half * 0.12f) - 2.5f;
                Put(p, (y * size + x) * 4, 1, 1, 1, Math.Clamp(0.5f - d, 0, 1));
            }
        return (size, size, p);
    }

    public static (int, int, byte[]) Background(int w, int h)
    {
        var p = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float nx = (x - w / 2f) / w, ny = (y - h / 2.2f) / h;
                // Above 1 near the centre, so Put flattens that part to white; the top left corner
                // gets about 0.46.
                float v = 1.25f - 0.9f * MathF.Sqrt(nx * nx * 2 + ny * ny * 1.3f);
                Put(p, (y * w + x) * 4, v, v, v, 1);
            }
        return (w, h, p);
    }

    public static (int, int, byte[]) Vignette(int w, int h)
    {
        var p = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float nx = (x - w / 2f) / (w / 2f), ny = (y - h / 2f) / (h / 2f);
                // Clear until the squared distance passes 0.55; mid-edge gives 0.45 * 0.35 = 0.16,
                // and corners reach the 0.4 cap.
                float a = Math.Clamp((nx * nx + ny * ny - 0.55f) * 0.35f, 0, 0.4f);
                Put(p, (y * w + x) * 4, 0, 0, 0.02f, a);
            }
        return (w, h, p);
    }
}
