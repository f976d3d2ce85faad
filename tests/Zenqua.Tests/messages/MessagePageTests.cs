/*
 * Checks how MessagePage fills its template and names and addresses what it publishes, with no
 * server or browser. Small hand-written templates pin the replacement and escaping rules exactly,
 * while separate tests confirm that the bundled template contains the markers and links those
 * rules depend on. TestRandom seeds and a fixed time make the object names repeatable.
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
        // The last "^FROM" has no closing caret, so it is not a marker and must come out
        // unchanged. ^CODE^ appears twice and must be filled both times.
        var page = MessagePage.Build("^IMAGE^|^FROM^|^URL^?q=^CODE^|^CODE^|^FROM", "n.jpg", "Fox", "https://m.example/n.html", "A+/=_B");
        Assert.Equal("n.jpg|Fox|https://m.example/n.html?q=A+/=_B|A+/=_B|^FROM", page);
        Assert.Equal("no markers ^ here", MessagePage.Build("no markers ^ here", "i", "f", "u", "c"));
    }

    [Fact]
    public void Values_are_escaped_and_never_read_as_markers()
    {
        // The sender's name contains "^URL^" itself. Filling the markers one after another over
        // the growing result would turn that into the address; the expected text keeps it literal.
        var page = MessagePage.Build("<p>^FROM^</p><a href=\"^URL^\">^IMAGE^</a>", "x.jpg", "<script>alert(1)</script> & \"^URL^\"", "https://m.example/a.html?x=\"1\"&y", "c");
        Assert.Equal("<p>&lt;script&gt;alert(1)&lt;/script&gt; &amp; &quot;^URL^&quot;</p><a href=\"https://m.example/a.html?x=&quot;1&quot;&amp;y\">x.jpg</a>", page);
    }

    [Fact]
    public void The_bundled_template_has_the_four_markers_and_opens_the_game()
    {
        var t = MessagePage.Template;
        foreach (var marker in new[] { "^IMAGE^", "^FROM^", "^URL^", "^CODE^" }) Assert.Contains(marker, t, StringComparison.Ordinal);
        // The button's scheme and query are fixed text in the template, so Build supplies just the
        // code after "?q=".
        Assert.Contains("href=\"zenqua:?q=^CODE^\"", t, StringComparison.Ordinal);
        Assert.Contains("<img src=\"^IMAGE^\"", t, StringComparison.Ordinal);
    }

    [Fact]
    public void Object_names_are_32_hex_digits_led_by_the_player_id_and_the_time()
    {
        var now = new DateTime(2024, 5, 17, 9, 30, 0, DateTimeKind.Local);
        // Player and time are the same for both names, so the first 16 digits agree and the
        // difference must come from the random part.
        var a = MessagePage.ObjectName(0xDEADBEEF, now, new TestRandom(1));
        var b = MessagePage.ObjectName(0xDEADBEEF, now, new TestRandom(2));
        Assert.Matches(HexName(), a);
        // Eight digits of player id are followed by eight of hashed time; "x8" pads with zeros so
        // a small hash still fills its place.
        Assert.StartsWith("deadbeef" + Persistent.HashTime(now).ToString("x8", System.Globalization.CultureInfo.InvariantCulture), a, StringComparison.Ordinal);
        Assert.NotEqual(a, b);
        // A host with or without its final slash must give the same address, with neither a
        // missing nor a doubled slash.
        Assert.Equal("https://m.example/p/" + a + ".html", MessagePage.PageAddress("https://m.example/p", a));
        Assert.Equal("https://m.example/p/" + a + ".html", MessagePage.PageAddress("https://m.example/p/", a));
    }

    /// <summary>
    /// The cases are an empty host, one without a scheme, a bare path, a scheme other than web, and
    /// one with a query, where an appended page name would land in the query instead of the path.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("m.example/p/")]
    [InlineData("/p/")]
    [InlineData("ftp://m.example/p/")]
    [InlineData("https://m.example/p/?x=1")]
    public void A_message_host_that_is_no_absolute_web_address_serves_no_page(string host) => Assert.Null(MessagePage.PageAddress(host, "n"));

    [Fact]
    public void The_preview_picture_is_addressed_absolutely_beside_the_page()
    {
        // Build gets the bare picture name and the page's address, so the absolute picture address
        // has to be derived by swapping the last path segment, n.html for n.jpg.
        var page = MessagePage.Build("<meta content=\"^IMAGEURL^\"><img src=\"^IMAGE^\">", "n.jpg", "f", "https://m.example/p/n.html", "c");
        Assert.Equal("<meta content=\"https://m.example/p/n.jpg\"><img src=\"n.jpg\">", page);
        Assert.Contains("<meta property=\"og:image\" content=\"^IMAGEURL^\">", MessagePage.Template, StringComparison.Ordinal);
        Assert.Contains("<meta property=\"og:url\" content=\"^URL^\">", MessagePage.Template, StringComparison.Ordinal);
    }
}
