/*
 * Checks how FontLibrary chooses between bundled, system and missing fonts, and how FontFileData
 * opens single faces from font files. The library tests feed it a made-up catalogue and collect
 * its log lines, so they can tell which font was taken and when a script font was opened. The face
 * tests compare mapped faces with the rasterizer package working on plain bytes, using a two-face
 * collection built by BuildCollection, and then try damaged and missing files. Files they write go
 * into a temporary folder that otherwise holds no fonts and is deleted after each test.
 */
using System.Buffers.Binary;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using Zenqua.Desktop.Text;

namespace Zenqua.Tests.Desktop.Text;

public sealed class FontLibraryTests : IDisposable
{
    // The build copies the fetched fonts here; without them these tests use what the test itself writes.
    static readonly string BundledFonts = Path.Combine(AppContext.BaseDirectory, "fonts");
    static readonly string BundledRegular = Path.Combine(BundledFonts, FontLibrary.RegularFileName);
    static readonly string BundledBold = Path.Combine(BundledFonts, FontLibrary.BoldFileName);

    readonly string emptyFolder = Directory.CreateTempSubdirectory("zenqua-fonts-").FullName;

    public void Dispose() => Directory.Delete(emptyFolder, recursive: true);

    /// <summary>
    /// Wraps fixed entries as a catalogue, so the library sees these instead of the machine's
    /// fonts; no arguments means a system without fonts.
    /// </summary>
    static SystemFontCatalog Catalog(params SystemFontEntry[] entries) => new(() => entries);

    [Fact]
    public void The_fetched_fonts_give_letters_and_pictograms_without_opening_any_script_font()
    {
        Assert.True(File.Exists(BundledRegular), "the build did not fetch the fonts (npm unavailable?)");
        // A stand-in CJK font: any real file works, the point is when it gets opened.
        var cjk = new SystemFontEntry(BundledBold, 0, "Stand-in CJK", "Bold", ["zh-cn"]);
        var lines = new List<string>();
        using var library = new FontLibrary(BundledFonts, Catalog(cjk), lines.Add);

        Assert.True(library.IsAvailable && library.UsesBundledLetters && library.HasIconFont);
        Assert.Empty(lines);
        var font = library.GetFont(false, 64);
        Assert.True(font.MeasureString("\uF0D0").X > 20, "the hint pictogram has no glyph");
        Assert.True(font.MeasureString("Zenqua").X > 100);
        // Letters and the pictogram have been measured by now, so a count above zero would mean a
        // script font was opened without need.
        Assert.Equal(0, library.OpenedScriptFontCount);

        font.MeasureString("中");
        Assert.Equal(1, library.OpenedScriptFontCount);
        // Another weight, size and character of the same script must reuse the face opened for the
        // first one, so the count stays at 1.
        library.GetFont(true, 32).MeasureString("文");
        Assert.Equal(1, library.OpenedScriptFontCount);
    }

    [Fact]
    public void Without_fetched_fonts_system_letters_are_used_and_one_line_says_so()
    {
        // The bundled file poses as an installed font, so the test needs no font package on the
        // machine; the empty folder is what makes the library turn to it.
        var system = new SystemFontEntry(BundledRegular, 0, "DejaVu Sans", "Book", ["en"]);
        var lines = new List<string>();
        using var library = new FontLibrary(emptyFolder, Catalog(system), lines.Add);

        Assert.True(library.IsAvailable);
        Assert.False(library.UsesBundledLetters);
        Assert.False(library.HasIconFont);
        // Single also fails on a second line: the font chosen and the lost pictograms have to be
        // told in one message.
        var line = Assert.Single(lines);
        Assert.Contains(BundledRegular, line, StringComparison.Ordinal);
        Assert.Contains("pictograms will not be drawn", line, StringComparison.Ordinal);
    }

    [Fact]
    public void With_no_font_anywhere_the_library_is_unavailable_but_does_not_throw()
    {
        var lines = new List<string>();
        using var library = new FontLibrary(emptyFolder, Catalog(), lines.Add);

        Assert.False(library.IsAvailable);
        Assert.Single(lines);
    }

    [Fact]
    public void A_mapped_face_measures_and_draws_as_the_rasterizer_package_does_from_bytes()
    {
        // The package's own loader gives the expected values; results are compared exactly,
        // without tolerance.
        var loader = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings());
        var regular = File.ReadAllBytes(BundledRegular);
        var bold = File.ReadAllBytes(BundledBold);
        var collection = Path.Combine(emptyFolder, "pair.ttc");
        File.WriteAllBytes(collection, BuildCollection(regular, bold));
        // Each face of the collection and the plain file, against the package's own source over the plain bytes.
        foreach (var (path, face, bytes) in new[] { (BundledRegular, 0, regular), (collection, 0, regular), (collection, 1, bold) })
        {
            using var mapped = FontFileData.OpenFace(path, face);
            Assert.NotNull(mapped);
            using var expected = loader.Load(bytes);
            foreach (var size in new[] { 13.5f, 32, 64, 128 })
            {
                mapped.GetMetricsForSize(size, out var ascent, out var descent, out var lineHeight);
                expected.GetMetricsForSize(size, out var expectedAscent, out var expectedDescent, out var expectedLineHeight);
                Assert.Equal((expectedAscent, expectedDescent, expectedLineHeight), (ascent, descent, lineHeight));
                // Kerning belongs to a pair, so it is compared from the second character on; A
                // followed by V is the first pair.
                int? previous = null;
                foreach (var c in "AVWag\u00e9\u0416\u03a9.")
                {
                    var glyph = mapped.GetGlyphId(c);
                    Assert.Equal(expected.GetGlyphId(c), glyph);
                    mapped.GetGlyphMetrics(glyph!.Value, size, out var advance, out var x0, out var y0, out var x1, out var y1);
                    expected.GetGlyphMetrics(glyph.Value, size, out var ea, out var ex0, out var ey0, out var ex1, out var ey1);
                    Assert.Equal((ea, ex0, ey0, ex1, ey1), (advance, x0, y0, x1, y1));
                    if (previous is { } p)
                    {
                        Assert.Equal(expected.GetGlyphKernAdvance(p, glyph.Value, size), mapped.GetGlyphKernAdvance(p, glyph.Value, size));
                    }
                    previous = glyph;
                    var (width, height) = (x1 - x0, y1 - y0);
                    // Three spare bytes in front go with the start index 3 passed below, so the
                    // offset is exercised as well. A glyph of 10 by 12 pixels gets 123 bytes, and
                    // comparing whole arrays also covers the three before the glyph.
                    var pixels = new byte[(width * height) + 3];
                    var expectedPixels = new byte[pixels.Length];
                    mapped.RasterizeGlyphBitmap(glyph.Value, size, pixels, 3, width, height, width);
                    expected.RasterizeGlyphBitmap(glyph.Value, size, expectedPixels, 3, width, height, width);
                    Assert.Equal(expectedPixels, pixels);
                }
            }
        }
        // Face indexes count from zero: the collection holds 0 and 1, a plain file only 0. The
        // first index past the end must give null, not an exception.
        Assert.Null(FontFileData.OpenFace(collection, 2));
        Assert.Null(FontFileData.OpenFace(BundledRegular, 1));
    }

    [Fact]
    public void A_font_file_whose_tables_run_past_its_end_or_too_small_is_not_opened()
    {
        var regular = File.ReadAllBytes(BundledRegular);
        var truncated = Path.Combine(emptyFolder, "truncated.ttf");
        // Half the file keeps the table directory at its start, whose entries then point past the
        // end; the 8 bytes below do not even hold the 12-byte header.
        File.WriteAllBytes(truncated, regular[..(regular.Length / 2)]);
        var tiny = Path.Combine(emptyFolder, "tiny.ttf");
        File.WriteAllBytes(tiny, regular[..8]);

        Assert.Null(FontFileData.OpenFace(truncated, 0));
        Assert.Null(FontFileData.OpenFace(tiny, 0));
        Assert.Null(FontFileData.OpenFace(Path.Combine(emptyFolder, "missing.ttf"), 0));
        Assert.Equal(-1, FontFileData.FaceOffset(regular, -1));
    }

    [SkippableFact]
    public void A_system_collection_face_is_read_through_the_mapping_without_copying_the_file()
    {
        // Null when the folder or the file is absent, which skips the test.
        var cjk = Directory.Exists("/usr/share/fonts") ? Directory.EnumerateFiles("/usr/share/fonts", "NotoSansCJK-Regular.ttc", SearchOption.AllDirectories).FirstOrDefault() : null;
        Skip.If(cjk == null, "no Noto Sans CJK collection installed");
        // Taken right before opening, and for this thread only, so that allocations of tests
        // running in parallel do not count.
        var before = GC.GetAllocatedBytesForCurrentThread();
        using var face = FontFileData.OpenFace(cjk!, 0);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.NotNull(face);
        Assert.NotNull(face.GetGlyphId('中'));
        // The file is some twenty megabytes; opening it allocates next to nothing on the managed heap.
        Assert.True(allocated < 1024 * 1024, $"{allocated} bytes allocated");
        // Guards the limit above: staying under 1 MiB says something only if the file itself is
        // far larger.
        Assert.True(face.File.Length > 10 * 1024 * 1024);
    }

    /// <summary>A two-face collection: header, both table directories, then every table, offsets from the file start.</summary>
    static byte[] BuildCollection(byte[] first, byte[] second)
    {
        var fonts = new[] { first, second };
        // A font file starts with a 12-byte header whose table count is a big-endian 16-bit number
        // at offset 4.
        var tableCounts = fonts.Select(f => (int)BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4))).ToArray();
        // 12 fixed bytes and one 4-byte directory offset per font: 20 for two fonts.
        var headerLength = 12 + (4 * fonts.Length);
        // Each directory takes 12 bytes and 16 per table. With 10 and 12 tables the table data
        // would start at 20 + 172 + 204 = 396.
        var dataStart = headerLength + tableCounts.Sum(n => 12 + (16 * n));
        var output = new MemoryStream();
        // Zeros hold the place of the header and directories, so that output.Length is at once the
        // file offset of the next table written.
        output.Write(new byte[dataStart]);
        var header = new byte[dataStart];
        "ttcf"u8.CopyTo(header);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(8), (uint)fonts.Length);
        var directory = headerLength;
        for (var f = 0; f < fonts.Length; f++)
        {
            var font = fonts[f];
            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(12 + (4 * f)), (uint)directory);
            font.AsSpan(0, 12).CopyTo(header.AsSpan(directory));
            for (var t = 0; t < tableCounts[f]; t++)
            {
                var record = font.AsSpan(12 + (16 * t), 16);
                // A 16-byte record holds tag, checksum, offset and length, four bytes each; the
                // offset here counts from the start of the source font.
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
                var length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
                var target = header.AsSpan(directory + 12 + (16 * t), 16);
                record.CopyTo(target);
                // Only the offset changes, from the source font to the collection. It must be
                // taken before the table is written, while output.Length still marks its start.
                BinaryPrimitives.WriteUInt32BigEndian(target[8..], (uint)output.Length);
                output.Write(font, offset, length);
                // Tables start on 4-byte boundaries: at length 1001 three zeros follow, and the
                // next one starts at 1004. The record keeps the unpadded length.
                while (output.Length % 4 != 0)
                {
                    output.WriteByte(0);
                }
            }
            directory += 12 + (16 * tableCounts[f]);
        }
        var bytes = output.ToArray();
        // The directories are complete only after the last table, so they replace the reserved
        // zeros at the end.
        header.CopyTo(bytes, 0);
        return bytes;
    }
}
