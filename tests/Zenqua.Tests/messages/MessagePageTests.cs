/*
 * Exercises the text and pixel work behind a shared message with fixed inputs: filling the page
 * template, naming the uploaded objects and cutting the picture out of a captured frame. The page
 * tests compare whole strings, so both the replacement and the escaping are pinned. The picture
 * tests build a frame whose pixels encode their own position, which lets the result tell which
 * screen pixel landed where.
 */
using System.Text.RegularExpressions;
using Zenqua.Messages;
using Zenqua.Persistence;
using Zenqua.Tests.Persistence;

namespace Zenqua.Tests.Messages;

public sealed partial class MessagePageTests
{
    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex HexName();

    [Fact]
    public void Every_marker_is_replaced_wherever_it_appears_and_a_missing_one_is_no_matter()
    {
        // The last ^FROM has no closing caret, so it must survive as plain text, while ^CODE^
        // stands twice to prove that repeats are filled too.
        var page = MessagePage.Build("^IMAGE^|^FROM^|^URL^?q=^CODE^|^CODE^|^FROM", "n.jpg", "Fox", "https://m.example/n.html", "A+/=_B");
        Assert.Equal("n.jpg|Fox|https://m.example/n.html?q=A+/=_B|A+/=_B|^FROM", page);
        Assert.Equal("no markers ^ here", MessagePage.Build("no markers ^ here", "i", "f", "u", "c"));
    }

    [Fact]
    public void Values_are_escaped_and_never_read_as_markers()
    {
        // The sender's name itself contains ^URL^. Filling the markers one after another over the
        // growing text would put the address inside the name, and the expected string rules that
        // out.
        var page = MessagePage.Build("<p>^FROM^</p><a href=\"^URL^\">^IMAGE^</a>", "x.jpg", "<script>alert(1)</script> & \"^URL^\"", "https://m.example/a.html?x=\"1\"&y", "c");
        Assert.Equal("<p>&lt;script&gt;alert(1)&lt;/script&gt; &amp; &quot;^URL^&quot;</p><a href=\"https://m.example/a.html?x=&quot;1&quot;&amp;y\">x.jpg</a>", page);
    }

    [Fact]
    public void The_bundled_template_has_the_four_markers_and_opens_the_game()
    {
        var t = MessagePage.Template;
        foreach (var marker in new[] { "^IMAGE^", "^FROM^", "^URL^", "^CODE^" }) Assert.Contains(marker, t, StringComparison.Ordinal);
        Assert.Contains("href=\"zenqua:?q=^CODE^\"", t, StringComparison.Ordinal);
        Assert.Contains("<img src=\"^IMAGE^\"", t, StringComparison.Ordinal);
    }

    [Fact]
    public void Object_names_are_32_hex_digits_led_by_the_player_id_and_the_time()
    {
        var now = new DateTime(2024, 5, 17, 9, 30, 0, DateTimeKind.Local);
        var a = MessagePage.ObjectName(0xDEADBEEF, now, new TestRandom(1));
        var b = MessagePage.ObjectName(0xDEADBEEF, now, new TestRandom(2));
        Assert.Matches(HexName(), a);
        // Eight hex digits of player id and eight of hashed time leave sixteen. As a and b share
        // id and time, only those sixteen can make them differ.
        Assert.StartsWith("deadbeef" + Persistent.HashTime(now).ToString("x8", System.Globalization.CultureInfo.InvariantCulture), a, StringComparison.Ordinal);
        Assert.NotEqual(a, b);
        Assert.Equal("https://m.example/p/" + a + ".html", MessagePage.PageAddress("https://m.example/p", a));
        Assert.Equal("https://m.example/p/" + a + ".html", MessagePage.PageAddress("https://m.example/p/", a));
    }

    /// <summary>A frame whose pixel at (x, row from the top) holds x, the row's low and high byte.</summary>
    static byte[] Frame(int w, int h)
    {
        var f = new byte[w * h * 3];
        for (int row = 0; row < h; row++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (row * w + x) * 3;
                // Rows go past 255, so they take two bytes: row 700 is stored as 188 and 2. The
                // column keeps its low byte only.
                f[i] = (byte)x; f[i + 1] = (byte)row; f[i + 2] = (byte)(row >> 8);
            }
        }

        return f;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(512, 600)]
    public void The_picture_is_the_title_strip_over_the_board_block(int w, int h)
    {
        var picture = MessagePicture.Assemble(Frame(w, h), w, h)!;
        Assert.Equal(512 * 600 * 3, picture.Length);
        // A region of at most 512 by 768 is centred on the screen: 540 by 960 gives x0 14, y0 96
        // and c 768, while 1280 by 720 gives 384, 0 and 720.
        int x0 = Math.Max((w - 512) / 2, 0), y0 = Math.Max((h - 768) / 2, 0), c = Math.Min(768, h);
        // Picture row p from the top shows the screen row counted up from the bottom as the layout says.
        foreach (int p in new[] { 0, 75, 76, 300, 599 })
        {
            int up = 599 - p;
            // The lower 524 rows skip 76 rows at the region's foot, and the upper 76 come from its
            // top. At 540 by 960, p 75 reads screen row 171 and p 76 reads row 264, the two sides
            // of the join.
            int screenUp = up < 524 ? y0 + 76 + up : y0 + c - 76 + (up - 524);
            int screenRow = h - 1 - screenUp;
            foreach (int x in new[] { 0, 511 })
            {
                int i = (p * 512 + x) * 3;
                Assert.Equal((byte)(x0 + x), picture[i]);
                Assert.Equal(screenRow, picture[i + 1] | picture[i + 2] << 8);
            }
        }
    }

    /// <summary>
    /// The limits are 512 columns and 600 rows; the last two cases miss them by exactly one.
    /// </summary>
    [Theory]
    [InlineData(480, 800)]
    [InlineData(511, 960)]
    [InlineData(540, 599)]
    public void A_screen_smaller_than_the_picture_gives_none(int w, int h) => Assert.Null(MessagePicture.Assemble(Frame(w, h), w, h));
}
