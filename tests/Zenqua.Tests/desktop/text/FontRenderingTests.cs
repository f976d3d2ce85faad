/*
 * Judges a rendered sample sheet by its pixels, using the report that came with it. A pixel counts
 * as ink when it differs clearly from the reported background; each text region must hold enough
 * ink, the space around the regions almost none, and the two pictograms must differ. A second test
 * reads the allocation figures the tool measured while drawing. FontCheckRun is a class fixture,
 * so both tests share one run of the tool.
 */
namespace Zenqua.Tests.Desktop.Text;

/// <summary>Reads the sample sheet drawn by the font check tool in a real window.</summary>
public sealed class FontRenderingTests(FontCheckRun run) : IClassFixture<FontCheckRun>
{
    /// <summary>
    /// Least difference from the background, out of 255, that one colour channel must exceed for a
    /// pixel to be ink; fainter edge pixels are left out.
    /// </summary>
    const int InkThreshold = 60;

    // Headlines whose letters come from system fonts; the sheet only has them when the machine does.
    static readonly Dictionary<string, string> SystemScriptOfRegion = new()
    {
        ["hindi"] = "Devanagari",
        ["chinese"] = "CJK",
        ["bengali"] = "Bengali",
        ["thai"] = "Thai",
        ["hebrew"] = "Hebrew",
        ["wrapped-cjk"] = "CJK",
    };

    [Fact]
    public void The_sample_sheet_shows_every_text_where_it_was_laid_out_and_distinct_pictograms()
    {
        var (report, image) = (run.Report, run.Image);
        var background = new[] { report.BackgroundR, report.BackgroundG, report.BackgroundB };
        bool Ink(int x, int y)
        {
            // Four bytes per pixel, row by row; alpha, the fourth, is not looked at.
            var i = ((y * image.Width) + x) * 4;
            return Math.Abs(image.Data[i] - background[0]) > InkThreshold
                || Math.Abs(image.Data[i + 1] - background[1]) > InkThreshold
                || Math.Abs(image.Data[i + 2] - background[2]) > InkThreshold;
        }

        Assert.True(report.IconFont, "no icon font: pictograms cannot be drawn");
        foreach (var region in report.Regions)
        {
            // A region is passed over only if its script is listed above and the report names no
            // system font for it; a region not listed must always have ink.
            if (SystemScriptOfRegion.TryGetValue(region.Name, out var script) && !report.ScriptsWithSystemFont.Contains(script))
            {
                continue;
            }
            var ink = 0;
            for (var y = region.Y; y < region.Y + region.Height; y++)
            {
                for (var x = region.X; x < region.X + region.Width; x++)
                {
                    ink += Ink(x, y) ? 1 : 0;
                }
            }
            // More than a fiftieth of the area: a block of 300 by 40 pixels needs over 240 ink
            // pixels.
            Assert.True(ink > region.Width * region.Height / 50, $"{region.Name}: only {ink} ink pixels in {region}");
        }

        // Ink outside every laid-out block (with a small margin for overhanging glyphs) means misplaced text.
        var stray = 0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                if (Ink(x, y) && !report.Regions.Any(r => x >= r.X - 6 && x < r.X + r.Width + 6 && y >= r.Y - 6 && y < r.Y + r.Height + 6))
                {
                    stray++;
                }
            }
        }
        Assert.True(stray < 50, $"{stray} ink pixels outside the text blocks");

        // Single makes a missing or doubled pictogram region fail here.
        var hintRegion = report.Regions.Single(r => r.Name == "icon-hint");
        var checkRegion = report.Regions.Single(r => r.Name == "icon-check");
        // Both cells get the larger width and height, so the bitmaps have equal length and Zip
        // pairs pixels at the same place in the cell.
        var (cellWidth, cellHeight) = (Math.Max(hintRegion.Width, checkRegion.Width), Math.Max(hintRegion.Height, checkRegion.Height));
        var hint = Bitmap(hintRegion.X, hintRegion.Y, cellWidth, cellHeight, Ink);
        var check = Bitmap(checkRegion.X, checkRegion.Y, cellWidth, cellHeight, Ink);
        // Set against the ink of either pictogram, not the cell area, since shared background
        // would hide a difference: with 400 pixels inked in one or both, more than 100 must
        // differ.
        var differing = hint.Zip(check).Count(pair => pair.First != pair.Second);
        var union = hint.Zip(check).Count(pair => pair.First || pair.Second);
        Assert.True(differing > union / 4, $"the two pictograms look alike ({differing} of {union} pixels differ): drawn as boxes?");
    }

    [Fact]
    public void Drawing_unchanged_texts_allocates_nothing()
    {
        var report = run.Report;

        // Zero allocated bytes would prove nothing if hardly any frame had been measured.
        Assert.True(report.SteadyStateFrames > 30);
        Assert.Equal(0, report.SteadyStateAllocatedBytes);
    }

    /// <summary>The ink of a cell of the sheet, as a bitmap independent of where the cell lies.</summary>
    static bool[] Bitmap(int left, int top, int width, int height, Func<int, int, bool> ink)
    {
        var result = new bool[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                result[(y * width) + x] = ink(left + x, top + y);
            }
        }
        return result;
    }
}
