namespace Zenqua.Presentation.Art;

/// <summary>
/// Full-screen pictures: the greyscale background the game tints with its background colour, and the
/// overlay of the image effect drawn over the finished frame.
/// </summary>
public static class BackgroundArt
{
    const uint TextureSeed = 0x5EED0001u;
    const uint GrainSeed = 0x5EED0002u;

    /// <summary>
    /// Opaque greyscale: full brightness in a soft glow at the centre, gently darker toward the edges,
    /// with a faint diagonal weave and fine noise (which also hides banding once tinted).
    /// </summary>
    public static PixelImage Paint(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var image = new PixelImage(width, height);
        byte[] px = image.Pixels;
        float cx = width * 0.5f, cy = height * 0.45f;
        float inv = 1f / (0.5f * MathF.Sqrt(width * (float)width + height * (float)height));
        // The weave's period follows the picture's size so it looks the same however large it is painted.
        float period = MathF.Max(6f, MathF.Min(width, height) / 36f);
        float freq = MathF.Tau / period;
        float cloud = MathF.Min(width, height) * 0.35f;
        // The weave depends only on x + y and x − y: one table for each diagonal direction.
        var rising = new float[width + height];
        var falling = new float[width + height];
        for (int i = 0; i < rising.Length; i++)
        {
            rising[i] = 0.012f * MathF.Sin(i * freq);
            falling[i] = 0.006f * MathF.Sin((i - height) * freq * 0.5f);
        }

        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float r = MathF.Sqrt(dx * dx + dy * dy) * inv;
                float glow = 1f - 0.30f * Smoothstep(0.05f, 1.05f, r);
                float weave = rising[x + y] + falling[x - y + height];
                float clouds = 0.025f * ArtNoise.Smooth(x, y, cloud, TextureSeed);
                float grain = 0.012f * ArtNoise.Signed(x, y, TextureSeed);
                byte v = ToByte(glow - 0.03f + weave + clouds + grain);
                int i = (y * width + x) * 4;
                px[i] = v;
                px[i + 1] = v;
                px[i + 2] = v;
                px[i + 3] = 255;
            }
        }

        return image;
    }

    /// <summary>
    /// The image effect's overlay, premultiplied: a soft black vignette, very faint scanlines every other
    /// row and a light grain of dark and bright specks. Mostly transparent in the middle.
    /// </summary>
    public static PixelImage Vignette(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var image = new PixelImage(width, height);
        byte[] px = image.Pixels;
        float hx = width * 0.5f, hy = height * 0.5f;
        // Scanlines about every 2 pixels of a 480-row picture, scaled with its height.
        int lineStep = Math.Max(2, (int)MathF.Round(height / 240f));
        for (int y = 0; y < height; y++)
        {
            float scan = (y % lineStep) == lineStep - 1 ? 0.035f : 0f;
            for (int x = 0; x < width; x++)
            {
                float nx = (x + 0.5f - hx) / hx, ny = (y + 0.5f - hy) / hy;
                float r = MathF.Sqrt(nx * nx * 0.85f + ny * ny);
                float dark = 0.42f * Smoothstep(0.55f, 1.45f, r) + scan;
                float g = ArtNoise.Signed(x, y, GrainSeed) * 0.03f;
                float bright = 0f;
                if (g > 0f)
                {
                    bright = g;
                }
                else
                {
                    dark -= g;
                }

                // Bright grain over the black layer: premultiplied white (bright, bright, bright, bright).
                dark = Math.Clamp(dark, 0f, 1f);
                int i = (y * width + x) * 4;
                byte a = ToByte(bright + dark * (1f - bright));
                byte c = Math.Min(ToByte(bright), a);
                px[i] = c;
                px[i + 1] = c;
                px[i + 2] = c;
                px[i + 3] = a;
            }
        }

        return image;
    }

    static float Smoothstep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
