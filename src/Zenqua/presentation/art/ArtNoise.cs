namespace Zenqua.Presentation.Art;

/// <summary>
/// Deterministic noise for textures: an integer hash of the pixel and a seed, and smooth value noise on a
/// lattice. The same seed always paints the same picture, so it needs no random source.
/// </summary>
public static class ArtNoise
{
    /// <summary>A well-mixed 32-bit hash of (x, y, seed).</summary>
    public static uint Hash(int x, int y, uint seed)
    {
        uint h = seed ^ 0x9E3779B9u;
        h ^= (uint)x * 0x85EBCA6Bu;
        h = (h << 13) | (h >> 19);
        h ^= (uint)y * 0xC2B2AE35u;
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return h;
    }

    /// <summary>Uniform value in [-1, 1) for the pixel.</summary>
    public static float Signed(int x, int y, uint seed) => (Hash(x, y, seed) >> 8) * (2f / 16777216f) - 1f;

    /// <summary>Smooth value noise in [-1, 1] with lattice cells <paramref name="cell"/> pixels wide.</summary>
    public static float Smooth(float x, float y, float cell, uint seed)
    {
        x /= cell;
        y /= cell;
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Signed(ix, iy, seed), b = Signed(ix + 1, iy, seed);
        float c = Signed(ix, iy + 1, seed), d = Signed(ix + 1, iy + 1, seed);
        float top = a + (b - a) * fx, bottom = c + (d - c) * fx;
        return top + (bottom - top) * fy;
    }
}
