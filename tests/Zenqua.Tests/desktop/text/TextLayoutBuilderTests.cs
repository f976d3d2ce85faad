/*
 * Checks how TextLayoutBuilder breaks text into lines and runs, with a made-up width function in
 * place of a font so that each expected width can be worked out by hand. The table rows go through
 * Build with a line height of 20, and Describe turns the resulting runs into a short string to
 * compare. Two further tests cover the positions of runs on a line and the breaking of words made
 * of surrogate pairs.
 */
using System.Text;
using Zenqua.Desktop.Text;

namespace Zenqua.Tests.Desktop.Text;

public class TextLayoutBuilderTests
{
    // Every character is 10 px wide in the regular font and 12 px in bold.
    static float FixedWidths(string text, int start, int length, bool bold) => length * (bold ? 12 : 10);

    /// <summary>Lines separated by " / ", runs in brackets, bold runs marked "b:".</summary>
    static string Describe(string text, TextLayout layout)
    {
        var result = new StringBuilder();
        for (var line = 0; line < layout.LineCount; line++)
        {
            if (line > 0)
            {
                result.Append(" / ");
            }
            // Runs point into the source text by start and length, so characters in no run, such
            // as tags and the space at a wrap, are missing from the result. An empty line has no
            // runs and shows only its separator.
            foreach (var run in layout.Runs.Where(r => r.Line == line))
            {
                result.Append('[').Append(run.Bold ? "b:" : "").Append(text, run.Start, run.Length).Append(']');
            }
        }
        return result.ToString();
    }

    /// <summary>
    /// A wrap width of 0 means no wrapping. In "a &lt;b&gt;bo&lt;/b&gt;ld" at 50 the whole line
    /// would need 10 + 10 + 24 + 20 = 64, so it breaks at the space, leaving 10 and 24 + 20 = 44.
    /// </summary>
    public static TheoryData<string, bool, bool, float, string, float[]> Cases => new()
    {
        // text, label bold, rich, wrap width, runs, line widths
        { "<b>bold</b> normal", false, true, 0, "[b:bold][ normal]", [48 + 70] },
        { "<b>bold</b> normal", false, false, 0, "[<b>bold</b> normal]", [180] },
        { "a<b>b</b>c", true, true, 0, "[b:a][b:b][b:c]", [36] },
        { "a <b c</b", false, true, 0, "[a <b c</b]", [90] },
        { "ab\ncde", false, false, 0, "[ab] / [cde]", [20, 30] },
        { "ab\n", false, false, 0, "[ab] / ", [20, 0] },
        { "   =  2 x", false, false, 0, "[   =  2 x]", [90] },
        { "aaa bbb ccc", false, false, 75, "[aaa bbb] / [ccc]", [70, 30] },
        { "aaa bbb\nccc ddd", false, false, 75, "[aaa bbb] / [ccc ddd]", [70, 70] },
        { "abcdefghij", false, false, 35, "[abc] / [def] / [ghi] / [j]", [30, 30, 30, 10] },
        { "a <b>bo</b>ld", false, true, 50, "[a] / [b:bo][ld]", [10, 44] },
        { "x 中文中文中文", false, false, 45, "[x] / [中文中文] / [中文]", [10, 40, 20] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Texts_are_broken_into_lines_and_runs(string text, bool bold, bool rich, float wrap, string expected, float[] widths)
    {
        var layout = new TextLayoutBuilder().Build(text, bold, rich, wrap, 20, FixedWidths);

        Assert.Equal(expected, Describe(text, layout));
        Assert.Equal(widths, layout.LineWidths);
        // The size is the widest line by 20 per line, and an empty last line counts: "ab\n" is 20
        // by 40.
        Assert.Equal(new[] { widths.Max(), widths.Length * 20f }, new[] { layout.Size.X, layout.Size.Y });
    }

    [Fact]
    public void Runs_on_a_line_follow_one_another()
    {
        var layout = new TextLayoutBuilder().Build("<b>ab</b>cd<b>e</b>", false, true, 0, 20, FixedWidths);

        // Bold "ab" takes 2 × 12 = 24, then "cd" takes 20, so "e" starts at 44 and ends at 56.
        Assert.Equal(new[] { 0f, 24f, 44f }, layout.Runs.Select(r => r.X));
        Assert.Equal(56f, layout.LineWidths[0]);
    }

    [Fact]
    public void Surrogate_pairs_are_never_split_when_a_word_breaks()
    {
        // Each of the three characters is two chars, so 20 px wide here; one fits in 25 px and two
        // do not, which gives three lines.
        var text = "\U0001F600\U0001F600\U0001F600";
        var layout = new TextLayoutBuilder().Build(text, false, false, 25, 20, FixedWidths);

        Assert.All(layout.Runs, run => Assert.False(char.IsLowSurrogate(text[run.Start])));
        Assert.Equal(3, layout.LineCount);
    }
}
