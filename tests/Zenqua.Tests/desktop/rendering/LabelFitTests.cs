using System.Numerics;
using Zenqua.Desktop.Rendering;
using Zenqua.Platform;

namespace Zenqua.Tests.Desktop.Rendering;

/// <summary>The size a label with a least size is drawn at, against a stand-in for the text painter.</summary>
public sealed class LabelFitTests
{
    // Glyphs half the size wide, whole words never split, lines 1.2 of the size high.
    static Vector2 Measure(string text, float size, bool bold, bool rich, float wrap)
    {
        float glyph = size * 0.5f;
        int lines = 1;
        float line = 0;
        foreach (var word in text.Split(' '))
        {
            float w = word.Length * glyph;
            if (line > 0 && wrap > 0 && line + glyph + w > wrap)
            {
                lines++;
                line = w;
            }
            else
            {
                line += (line > 0 ? glyph : 0) + w;
            }
        }
        return new Vector2(wrap > 0 ? wrap : line, lines * size * 1.2f);
    }

    readonly DisplayList list = new(Measure);

    static Label Panel(string text, float min, bool wrap = true) =>
        new("InfoMsg") { Text = text, FontSize = 50, MinFontSize = min, Size = new Vector2(800, 130), Wrap = wrap };

    static readonly string Long = string.Join(' ', Enumerable.Repeat("headline", 16));

    [Theory]
    [InlineData("Short headline", 25f, true)]   // one line at full size: kept
    [InlineData(null, 0f, true)]                // no least size: kept, overflowing
    [InlineData("Short headline", 25f, false)]  // one line narrower than the label: kept
    public void A_label_keeps_its_size_when_it_fits_or_asks_for_no_fitting(string? text, float min, bool wrap)
    {
        Assert.Equal(50f * 0.5f, list.LabelPixelSize(Panel(text ?? Long, min, wrap), 0.5f));
    }

    [Fact]
    public void A_long_text_is_drawn_at_the_largest_tenth_step_that_fits_the_label()
    {
        var label = Panel(Long, 10);
        float size = list.LabelPixelSize(label, 1);

        Assert.True(size < 50 && size >= 10);
        Assert.True(Measure(Long, size, false, false, 800).Y <= 130, $"{size} px does not fit");
        Assert.True(Measure(Long, size / 0.9f, false, false, 800).Y > 130, $"{size / 0.9f} px would have fitted");
    }

    [Fact]
    public void A_text_that_never_fits_stops_at_the_least_size()
    {
        var label = Panel(string.Join(' ', Enumerable.Repeat(Long, 8)), 30);

        Assert.Equal(30f * 2, list.LabelPixelSize(label, 2));
    }

    [Fact]
    public void A_one_line_label_wider_than_itself_is_drawn_at_the_largest_tenth_step_that_fits_its_width()
    {
        // "#120013" in a rank column: 7 glyphs of 22 px at 44 px, 154 px in a column of 120.
        var rank = new Label("Position") { Text = "#120013", FontSize = 44, MinFontSize = 26, Size = new Vector2(120, 100) };
        float size = list.LabelPixelSize(rank, 1);
        Assert.True(size < 44 && size >= 26, $"{size}");
        Assert.True(Measure(rank.Text, size, false, false, 0).X <= 120, $"{size} px does not fit");
        Assert.True(Measure(rank.Text, size / 0.9f, false, false, 0).X > 120, $"{size / 0.9f} px would have fitted");

        // A name far too long stops at the least size.
        var name = new Label("User") { Text = new string('x', 60), FontSize = 44, MinFontSize = 26, Size = new Vector2(120, 100) };
        Assert.Equal(26f, list.LabelPixelSize(name, 1));
    }

    [Fact]
    public void A_text_too_long_at_the_least_size_shows_its_first_whole_lines_inside_the_box_and_one_that_fits_is_left_alone()
    {
        Assert.Null(list.LabelOverflow(Panel("Short headline", 25), 1, 50, 500));

        var label = Panel(string.Join(' ', Enumerable.Repeat(Long, 8)), 30);
        float size = list.LabelPixelSize(label, 1);
        var block = Measure(label.Text, size, false, false, 800);
        var (anchorY, top, bottom) = list.LabelOverflow(label, 1, size, 500)!.Value;
        // Whole lines of 36 px within the 130 px box, around its middle; the block's top on the cut's top.
        Assert.Equal((500 - 54f, 500 + 54f), (top, bottom));
        Assert.Equal(top, anchorY - block.Y / 2, 3);
    }
}
