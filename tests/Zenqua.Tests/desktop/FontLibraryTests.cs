/*
 * Checks which fonts FontLibrary picks, when it opens them and what it reports, and that
 * FontFileData can read a single face out of a font collection. The library tests pair a font
 * folder, either the copied one or an empty one, with a catalogue made of hand-written entries,
 * and collect the library's messages in a list. The collection test joins the two copied fonts
 * into one file with BuildCollection and compares each face with the font it came from.
 */
using System.Buffers.Binary;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using Zenqua.Desktop.Text;

namespace Zenqua.Tests.Desktop;

public sealed class FontLibraryTests : IDisposable
{
    // The build copies the fetched fonts here; without them these tests use what the test itself writes.
    static readonly string BundledFonts = Path.Combine(AppContext.BaseDirectory, "fonts");
    static readonly string BundledRegular = Path.Combine(BundledFonts, FontLibrary.RegularFileName);
    static readonly string BundledBold = Path.Combine(BundledFonts, FontLibrary.BoldFileName);

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own folder,
    /// and Dispose removes it along with any collection written there.
    /// </summary>
    readonly string emptyFolder = Directory.CreateTempSubdirectory("zenqua-fonts-").FullName;

    public void Dispose() => Directory.Delete(emptyFolder, recursive: true);

    /// <summary>
    /// The catalogue lists only the entries passed in, so the fonts installed on the machine cannot
    /// change a result; with no arguments it is empty.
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
        Assert.Equal(0, library.OpenedScriptFontCount);

        // This character makes the library turn to the zh-cn entry, which raises the count from 0
        // to 1. Asking for another one in bold at a different size must reuse the font already
        // opened.
        font.MeasureString("中");
        Assert.Equal(1, library.OpenedScriptFontCount);
        library.GetFont(true, 32).MeasureString("文");
        Assert.Equal(1, library.OpenedScriptFontCount);
    }

    [Fact]
    public void Without_fetched_fonts_system_letters_are_used_and_one_line_says_so()
    {
        // The copied regular font plays the part of an installed one, so the reported line must
        // name its path.
        var system = new SystemFontEntry(BundledRegular, 0, "DejaVu Sans", "Book", ["en"]);
        var lines = new List<string>();
        using var library = new FontLibrary(emptyFolder, Catalog(system), lines.Add);

        Assert.True(library.IsAvailable);
        Assert.False(library.UsesBundledLetters);
        Assert.False(library.HasIconFont);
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
    public void A_face_of_a_font_collection_reads_as_that_font()
    {
        var regular = File.ReadAllBytes(BundledRegular);
        var bold = File.ReadAllBytes(BundledBold);
        var collection = Path.Combine(emptyFolder, "pair.ttc");
        File.WriteAllBytes(collection, BuildCollection(regular, bold));
        var loader = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings());

        for (var face = 0; face < 2; face++)
        {
            var data = FontFileData.ReadFace(collection, face);
            Assert.NotNull(data);
            using var fromCollection = loader.Load(data);
            using var original = loader.Load(face == 0 ? regular : bold);
            // Glyph number, advance and right edge of one letter are compared with the source
            // font; a wrong table offset or a mixed-up face would show here.
            var glyph = fromCollection.GetGlyphId('W');
            Assert.Equal(original.GetGlyphId('W'), glyph);
            fromCollection.GetGlyphMetrics(glyph!.Value, 64, out var advance, out _, out _, out var x1, out _);
            original.GetGlyphMetrics(glyph.Value, 64, out var expectedAdvance, out _, out _, out var expectedX1, out _);
            Assert.Equal((expectedAdvance, expectedX1), (advance, x1));
        }
        // Faces count from 0, so index 2 is past the end of a two-face file and gives null, not an
        // exception.
        Assert.Null(FontFileData.ReadFace(collection, 2));
    }

    /// <summary>A two-face collection: header, both table directories, then every table, offsets from the file start.</summary>
    static byte[] BuildCollection(byte[] first, byte[] second)
    {
        var fonts = new[] { first, second };
        // The table count is a big-endian 16-bit number at byte 4 of a font file, followed from
        // byte 12 by one 16-byte record per table.
        var tableCounts = fonts.Select(f => (int)BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4))).ToArray();
        var headerLength = 12 + (4 * fonts.Length);
        // With 10 tables in each font, the header takes 20 bytes and each directory 172, so table
        // data starts at byte 364.
        var dataStart = headerLength + tableCounts.Sum(n => 12 + (16 * n));
        var output = new MemoryStream();
        // Blank bytes hold the place of the header and directories, so output.Length is already
        // the offset from the file start when a table is added. The real header is filled in
        // separately and copied over them at the end.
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
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
                var length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
                var target = header.AsSpan(directory + 12 + (16 * t), 16);
                // Tag, checksum and length stay as they were; only the offset is replaced, since
                // the table now sits elsewhere.
                record.CopyTo(target);
                BinaryPrimitives.WriteUInt32BigEndian(target[8..], (uint)output.Length);
                output.Write(font, offset, length);
                // Tables start on four-byte boundaries: one that ends at byte 366 is padded to
                // 368. The length in its record leaves the padding out.
                while (output.Length % 4 != 0)
                {
                    output.WriteByte(0);
                }
            }
            // The next directory follows directly, in step with the space counted in dataStart.
            directory += 12 + (16 * tableCounts[f]);
        }
        var bytes = output.ToArray();
        header.CopyTo(bytes, 0);
        return bytes;
    }
}
