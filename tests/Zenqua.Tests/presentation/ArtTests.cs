using System.Buffers.Binary;
using Zenqua.Platform;
using Zenqua.Presentation.Art;

namespace Zenqua.Tests.Presentation;

public class ArtTests
{
    /// <summary>
    /// Painted on first use and then shared by the tests, which must only read it: a changed pixel
    /// would be seen by whichever test runs next.
    /// </summary>
    static readonly Lazy<ArtSet> Art = new(ArtSet.Paint);

    // Dichromacy simulation matrices in linear RGB (Machado, Oliveira and Fernandes 2009, severity 1).
    static readonly float[][] Protanopia =
        [[0.152286f, 1.052583f, -0.204868f], [0.114503f, 0.786281f, 0.099216f], [-0.003882f, -0.048116f, 1.051998f]];

    /// <summary>
    /// As in the other two matrices, each row holds the weights of red, green and blue for one
    /// output channel and sums to about 1, so greys stay grey.
    /// </summary>
    static readonly float[][] Deuteranopia =
        [[0.367322f, 0.860646f, -0.227968f], [0.280085f, 0.672501f, 0.047413f], [-0.011820f, 0.042940f, 0.968881f]];

    static readonly float[][] Tritanopia =
        [[1.255528f, -0.076749f, -0.178779f], [-0.078411f, 0.930809f, 0.147602f], [0.004733f, 0.691367f, 0.303900f]];

    [Fact]
    public void Tile_colours_are_far_apart_also_for_colour_blind_players()
    {
        Color4[] colours = [.. Enumerable.Range(0, TileArt.ValueCount).Select(TileArt.BaseColor)];
        for (int i = 0; i < colours.Length; i++)
        {
            // The distance is the same in both directions, so starting at i + 1 checks each pair
            // once.
            for (int j = i + 1; j < colours.Length; j++)
            {
                Assert.True(DeltaE(colours[i], colours[j]) >= 40f, $"values {i} and {j} look alike: ΔE {DeltaE(colours[i], colours[j]):F1}");
                foreach (float[][] m in new[] { Protanopia, Deuteranopia, Tritanopia })
                {
                    float d = DeltaE(Simulate(colours[i], m), Simulate(colours[j], m));
                    // Any two tiles stay apart; neighbouring values, which players compare most, by more.
                    float wanted = j == i + 1 ? 18f : 10f;
                    Assert.True(d >= wanted, $"values {i} and {j} merge under colour-vision deficiency: ΔE {d:F1}");
                }
            }

            // The neutral tile is compared in normal vision only, and with a lower bound than the
            // tiles have among themselves.
            Assert.True(DeltaE(colours[i], TileArt.NeutralColor) >= 25f, $"value {i} looks like the neutral tile");
        }
    }

    [Theory]
    [InlineData(24)]
    [InlineData(65)]
    [InlineData(256)]
    public void Tiles_are_clear_at_the_corners_opaque_in_the_middle_and_mirror_symmetric(int size)
    {
        // The loop runs one past the last value so that the neutral tile meets the same checks.
        for (int v = 0; v <= TileArt.ValueCount; v++)
        {
            PixelImage tile = v < TileArt.ValueCount ? TileArt.Paint(v, size) : TileArt.PaintNeutral(size);
            Assert.Equal((size, size), (tile.Width, tile.Height));
            foreach ((int x, int y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) })
            {
                Assert.Equal(0, tile.Pixels[tile.IndexOf(x, y) + 3]);
            }

            int centre = tile.IndexOf(size / 2, size / 2);
            Assert.Equal(255, tile.Pixels[centre + 3]);
            // The left and right halves are painted once and mirrored: the odd middle column must not shift.
            for (int y = 0; y < size; y++)
            {
                // For size 65, x runs from 0 to 31 and pairs column 0 with 64 and 31 with 33;
                // column 32 is its own mirror image.
                for (int x = 0; x < size / 2; x++)
                {
                    Assert.Equal(Pixel(tile, x, y), Pixel(tile, size - 1 - x, y));
                }
            }
        }

        // Faces are the tile colours (straight from the centre pixel of an opaque face, within the gradient's range).
        PixelImage red = TileArt.Paint(1, size);
        Color4 expected = TileArt.BaseColor(1);
        int i = red.IndexOf(size / 2, size / 2);
        // The byte can be compared with the straight colour because alpha is 255 here. A gap of
        // 0.12 is about 30 of 255 levels.
        Assert.InRange(red.Pixels[i] / 255f - expected.R, -0.12f, 0.12f);
        Assert.InRange(red.Pixels[i + 1] / 255f - expected.G, -0.12f, 0.12f);
    }

    [Fact]
    public void Every_painted_picture_is_premultiplied()
    {
        // Odd sizes add pictures that have a true middle column or row.
        IEnumerable<PixelImage> extra =
        [
            ShapeArt.RoundedPanel(97, 31, 12f), ShapeArt.Ring(17, 40f), ShapeArt.Circle(5),
            HintArt.Paint(4, 33, colour: true), BackgroundArt.Vignette(31, 47), TileArt.Paint(7, 9),
        ];
        foreach (PixelImage image in Art.Value.All.Concat(extra))
        {
            byte[] p = image.Pixels;
            for (int i = 0; i < p.Length; i += 4)
            {
                // Premultiplied colour is the straight colour scaled by alpha, so it cannot exceed
                // alpha. A pixel of 200, 0, 0 with alpha 100 would be one that was never scaled.
                if (p[i] > p[i + 3] || p[i + 1] > p[i + 3] || p[i + 2] > p[i + 3])
                {
                    Assert.Fail($"pixel {i / 4} of a {image.Width}×{image.Height} picture has colour above alpha");
                }
            }
        }

        // The background is opaque greyscale (tinted by the game); the vignette is clear in the middle and darkens the corners.
        PixelImage bg = Art.Value.Background;
        Assert.All(Enumerable.Range(0, bg.Width * bg.Height), i =>
            Assert.True(bg.Pixels[i * 4 + 3] == 255 && bg.Pixels[i * 4] == bg.Pixels[i * 4 + 1] && bg.Pixels[i * 4 + 1] == bg.Pixels[i * 4 + 2]));
        // The channels were just shown to be equal, so one byte stands for the brightness.
        Assert.True(bg.Pixels[bg.IndexOf(bg.Width / 2, bg.Height / 2)] > bg.Pixels[bg.IndexOf(2, 2)] + 30);
        PixelImage vignette = Art.Value.Vignette;
        // The vignette is judged by alpha: below 20 it covers less than 8 percent in the middle,
        // above 60 it covers more than 23 percent near the corner.
        Assert.True(vignette.Pixels[vignette.IndexOf(vignette.Width / 2, vignette.Height / 2) + 3] < 20);
        Assert.True(vignette.Pixels[vignette.IndexOf(1, 1) + 3] > 60);
    }

    [Fact]
    public void Number_sprites_differ_from_each_other_and_the_colour_less_set_is_grey()
    {
        IReadOnlyList<PixelImage> plain = Art.Value.HintSpritesNoColor;
        for (int i = 0; i < HintArt.Count; i++)
        {
            for (int j = i + 1; j < HintArt.Count; j++)
            {
                // Share of pixels that change visibly: the glyph is all that differs in the grey set.
                int changed = 0;
                // Reading red alone is enough, since the check further down keeps the three
                // channels within 1 of each other.
                for (int k = 0; k < plain[i].Pixels.Length; k += 4)
                {
                    if (Math.Abs(plain[i].Pixels[k] - plain[j].Pixels[k]) > 64)
                    {
                        changed++;
                    }
                }

                // A fiftieth is 2 percent: in a sprite of 100 by 100 pixels, more than 200 must
                // differ.
                Assert.True(changed > plain[i].Width * plain[i].Height / 50, $"sprites {i} and {j} are too alike ({changed} pixels differ)");
            }

            byte[] p = plain[i].Pixels;
            for (int k = 0; k < p.Length; k += 4)
            {
                int spread = Math.Max(p[k], Math.Max(p[k + 1], p[k + 2])) - Math.Min(p[k], Math.Min(p[k + 1], p[k + 2]));
                Assert.True(spread <= 1, $"colour-less sprite {i} has a tinted pixel");
            }
        }

        // In the coloured set the badge of value v wears v's tile colour: the nearest tile colour to a
        // pixel on the badge beside the digit (left of centre, inside the white ring) is v's.
        IReadOnlyList<PixelImage> coloured = Art.Value.HintSprites;
        for (int v = 0; v < TileArt.ValueCount; v++)
        {
            // Value v has its sprite at v + 1, so the sprite at index 0 is not looked at here.
            PixelImage sprite = coloured[v + 1];
            int i = sprite.IndexOf((int)(sprite.Width * 0.2f), sprite.Height / 2);
            var seen = new Color4(sprite.Pixels[i] / 255f, sprite.Pixels[i + 1] / 255f, sprite.Pixels[i + 2] / 255f);
            // Asking for the nearest colour, not an equal one, leaves room for shading on the
            // badge.
            int nearest = Enumerable.Range(0, TileArt.ValueCount).MinBy(w => DeltaE(seen, TileArt.BaseColor(w)));
            Assert.Equal(v, nearest);
        }
    }

    [Fact]
    public void Arc_strokes_measure_the_true_distance()
    {
        var rng = new Random(7);
        for (int n = 0; n < 40; n++)
        {
            // The sweep is 10 to 359 degrees and the start may be negative, so arcs that cross 0
            // or 360 degrees are covered too.
            float from = rng.Next(-360, 360), to = from + rng.Next(10, 360);
            float cx = rng.Next(-5, 5), cy = rng.Next(-5, 5), r = rng.Next(1, 8);
            StrokePath arc = new StrokePath(0f).Arc(cx, cy, r, from, to);
            for (int k = 0; k < 20; k++)
            {
                float x = (float)(rng.NextDouble() * 24 - 12), y = (float)(rng.NextDouble() * 24 - 12);
                float best = float.MaxValue;
                // The widest case, radius 7 over 359 degrees, puts the samples about 0.011 apart.
                // The true nearest point is then within about 0.0055 of a sample, which fits the
                // tolerance of 0.01. Far fewer samples would make the reference itself too coarse.
                for (int s = 0; s <= 4000; s++)
                {
                    float a = (from + (to - from) * s / 4000f) * MathF.PI / 180f;
                    best = MathF.Min(best, MathF.Sqrt(MathF.Pow(x - cx - r * MathF.Cos(a), 2) + MathF.Pow(y - cy - r * MathF.Sin(a), 2)));
                }

                Assert.InRange(arc.Distance(x, y), best - 0.01f, best + 0.01f);
            }
        }
    }

    [Fact]
    public void Png_files_decode_back_to_the_same_pixels()
    {
        PixelImage original = HintArt.Paint(3, 40, colour: true);
        // A few exact straight-alpha pixels, including alpha 0 with colour bytes zero.
        byte[] p = original.Pixels;
        p[0] = 0; p[1] = 0; p[2] = 0; p[3] = 0;
        p[4] = 10; p[5] = 200; p[6] = 255; p[7] = 255;
        p[8] = 64; p[9] = 0; p[10] = 128; p[11] = 128;

        using var stream = new MemoryStream();
        PngWriter.Write(original, stream);
        (int width, int height, byte[] straight) = DecodePng(stream.ToArray());

        Assert.Equal((40, 40), (width, height));
        Assert.Equal(new byte[] { 0, 0, 0, 0, 10, 200, 255, 255, 128, 0, 255, 128 }, straight[..12]);
        for (int i = 0; i < p.Length; i += 4)
        {
            int a = straight[i + 3];
            Assert.Equal(p[i + 3], a);
            for (int c = 0; c < 3; c++)
            {
                // Premultiplying the decoded straight colour gives the painted byte back.
                Assert.InRange(straight[i + c] * a / 255.0 - p[i + c], -0.51, 0.51);
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(13)]
    [InlineData(67)]
    public void Rows_of_any_width_mixing_opaque_and_see_through_pixels_decode_to_their_straight_colours(int w)
    {
        // Widths around the vector sizes put see-through pixels in whole blocks, in the tail and alone.
        const int h = 3;
        var random = new Random(w);
        var image = new PixelImage(w, h);
        var pixels = image.Pixels;
        for (int i = 0; i < pixels.Length; i += 4)
        {
            // The first pixel and every fifth after it get an alpha of 0 to 254, as Next leaves
            // out its upper bound; the rest are opaque. At width 1 only the first of the three
            // rows is see-through.
            byte a = (i / 4) % 5 == 0 ? (byte)random.Next(0, 255) : (byte)255;
            pixels[i + 3] = a;
            // The bound a + 1 keeps colour at or below alpha, so the random image is validly
            // premultiplied.
            for (int c = 0; c < 3; c++) pixels[i + c] = (byte)random.Next(0, a + 1);
        }

        using var stream = new MemoryStream();
        PngWriter.Write(image, stream, System.IO.Compression.CompressionLevel.Fastest);
        (int width, int height, byte[] straight) = DecodePng(stream.ToArray());
        Assert.Equal((w, h), (width, height));
        for (int i = 0; i < pixels.Length; i += 4)
        {
            int a = pixels[i + 3];
            Assert.Equal(a, straight[i + 3]);
            for (int c = 0; c < 3; c++)
            {
                // Adding a / 2 before the integer division rounds to nearest: colour 50 under
                // alpha 100 gives (12750 + 50) / 100 = 128. Alpha 0 is split off because it would
                // divide by zero.
                int expected = a == 0 ? 0 : Math.Min(255, (pixels[i + c] * 255 + a / 2) / a);
                Assert.Equal(expected, straight[i + c]);
            }
        }
    }

    [Fact]
    public void A_png_written_row_by_row_spans_several_data_chunks_and_decodes_whole()
    {
        // Opaque noise hardly compresses, so its 300 rows run to several 64 KiB chunks.
        const int w = 300, h = 300;
        var random = new Random(7);
        var image = new PixelImage(w, h);
        random.NextBytes(image.Pixels);
        // With full alpha, straight and premultiplied colours are the same, so the decoded bytes
        // can be compared with the image directly.
        for (int i = 3; i < image.Pixels.Length; i += 4) image.Pixels[i] = 255;

        using var stream = new MemoryStream();
        using (var rows = new PngRowWriter(stream, w, h, System.IO.Compression.CompressionLevel.Fastest))
        {
            for (int y = 0; y < h; y++) rows.WriteRow(image.Pixels.AsSpan(y * w * 4, w * 4));
            // A row too many is refused, and the refusal must not spoil the file, which is
            // finished and decoded afterwards.
            Assert.Throws<InvalidOperationException>(() => rows.WriteRow(image.Pixels.AsSpan(0, w * 4)));
            rows.Finish();
        }

        byte[] file = stream.ToArray();
        (int width, int height, byte[] decoded) = DecodePng(file);
        Assert.Equal((w, h), (width, height));
        Assert.Equal(image.Pixels, decoded);
        // The 270,000 noise bytes alone fill more than four chunks of 64 KiB, so asking for more
        // than three leaves some slack.
        Assert.True(CountChunks(file, "IDAT") > 3);

        // A file cannot be ended before its last row.
        using var early = new PngRowWriter(new MemoryStream(), 2, 2);
        // Eight bytes are one row of two RGBA pixels, so the second of the two rows is still
        // missing at Finish.
        early.WriteRow(new byte[8]);
        Assert.Throws<InvalidOperationException>(early.Finish);
    }

    static int CountChunks(byte[] file, string type)
    {
        int count = 0;
        // Starts behind the 8-byte signature. A chunk takes 12 bytes besides its data, four each
        // for length, type and CRC: the 13 data bytes of IHDR at 8 put the next chunk at 33.
        for (int pos = 8; pos + 8 <= file.Length; pos += 12 + BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos)))
        {
            if (System.Text.Encoding.ASCII.GetString(file, pos + 4, 4) == type) count++;
        }

        return count;
    }

    static (int X, int Y, int Z, int W) Pixel(PixelImage image, int x, int y)
    {
        int i = image.IndexOf(x, y);
        return (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2], image.Pixels[i + 3]);
    }

    // Checks the file's chunks (each CRC, an 8-bit RGBA header, nothing after the end) and decodes its pixels.
    static (int Width, int Height, byte[] Rgba) DecodePng(byte[] file)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, file[..8]);
        int pos = 8;
        bool ended = false;
        while (!ended)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            ReadOnlySpan<byte> typeAndData = file.AsSpan(pos + 4, length + 4);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos + 8 + length));
            Assert.Equal(ReferenceCrc(typeAndData), crc);
            string type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            if (type == "IHDR") Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, typeAndData[12..17].ToArray());
            ended = type == "IEND";
            pos += 12 + length;
        }

        Assert.Equal(file.Length, pos);
        var image = StbImageSharp.ImageResult.FromMemory(file, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        return (image.Width, image.Height, image.Data);
    }

    // Bit-by-bit CRC-32, independent of the table-driven one under test.
    static uint ReferenceCrc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++)
            {
                // Negating the low bit gives all ones or zero, so the polynomial is mixed in only
                // when the bit shifted out was 1.
                c = (c >> 1) ^ (0xEDB88320u & (uint)-(int)(c & 1));
            }
        }

        return ~c;
    }

    /// <summary>
    /// The matrices apply to linear light, so the colour is decoded first and encoded again
    /// afterwards. Results may leave the range 0 to 1: pure red under Tritanopia gives a red of
    /// 1.2555, which FromLinear clamps.
    /// </summary>
    static Color4 Simulate(Color4 c, float[][] m)
    {
        float r = ToLinear(c.R), g = ToLinear(c.G), b = ToLinear(c.B);
        return new Color4(
            FromLinear(m[0][0] * r + m[0][1] * g + m[0][2] * b),
            FromLinear(m[1][0] * r + m[1][1] * g + m[1][2] * b),
            FromLinear(m[2][0] * r + m[2][1] * g + m[2][2] * b));
    }

    // CIE76 colour difference in CIELAB (D65).
    static float DeltaE(Color4 a, Color4 b)
    {
        (float l1, float a1, float b1) = Lab(a);
        (float l2, float a2, float b2) = Lab(b);
        return MathF.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    /// <summary>
    /// Dividing x and z by the D65 white point brings white to about 1 on all three axes, which
    /// gives L near 100 and A and B near 0.
    /// </summary>
    static (float L, float A, float B) Lab(Color4 c)
    {
        float r = ToLinear(c.R), g = ToLinear(c.G), b = ToLinear(c.B);
        float x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        float y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        // The straight piece replaces the cube root near zero, where that gets too steep; both
        // give about 0.2069 at the switch.
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        float fx = F(x), fy = F(y), fz = F(z);
        return (116f * fy - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }

    /// <summary>
    /// The sRGB decoding curve, undone by FromLinear. The thresholds belong together: 0.04045 /
    /// 12.92 is about 0.0031308.
    /// </summary>
    static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    static float FromLinear(float c)
    {
        c = Math.Clamp(c, 0f, 1f);
        return c <= 0.0031308f ? 12.92f * c : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;
    }
}
