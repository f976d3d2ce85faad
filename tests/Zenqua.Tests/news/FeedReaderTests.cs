using System.Text;
using Zenqua.News;

namespace Zenqua.Tests.News;

/// <summary>What the reader takes from a feed document, and how it ends on documents that are not feeds.</summary>
public sealed class FeedReaderTests
{
    static (bool Whole, List<NewsFeed.Headline> List) Read(string? text)
    {
        var list = new List<NewsFeed.Headline>();
        bool whole = FeedReader.LoadXml(text, list);
        return (whole, list);
    }

    static string Titles(List<NewsFeed.Headline> list) => string.Join("|", list.Select(h => h.title));

    [Fact]
    public void A_feed_of_40_items_gives_its_first_32_in_document_order()
    {
        var (whole, list) = Read(Feeds.Rss(40));
        Assert.True(whole);
        Assert.Equal(32, list.Count);
        Assert.Equal(Enumerable.Range(0, 32).Select(i => "g" + i), list.Select(h => h.timestamp));
        Assert.Equal("https://example.org/a/31", list[31].link);
    }

    [Theory]
    // An item without one of its three children takes no place in the list.
    [InlineData("<rss><channel><item><title>A</title><link>l</link></item><item><title>B</title><link>l</link><guid>2</guid></item></channel></rss>", "B")]
    // Empty texts count as present; a later child of the same name wins.
    [InlineData("<rss><item><title/><link></link><guid>1</guid><title>second</title></item></rss>", "second")]
    [InlineData("<rss><item><title></title><link/><guid/></item></rss>", "")]
    // Names are matched exactly: no case folding, and a prefixed name is another name.
    [InlineData("<rss xmlns:m=\"urn:m\"><item><Title>A</Title><m:title>B</m:title><title>C</title><link>l</link><guid>g</guid></item><Item><title>D</title><link>l</link><guid>g</guid></Item></rss>", "C")]
    // Items anywhere; only direct children count; inner text joins the element's text and CDATA.
    [InlineData("<a><b><item><x><title>deep</title></x><title>T<b>o</b><![CDATA[p & <more>]]></title><link>l</link><guid>g</guid></item></b></a>", "Top & <more>")]
    // An item inside an item: both, the outer first, as document order has them.
    [InlineData("<rss><item><title>outer</title><link>l</link><item><title>inner</title><link>l</link><guid>i</guid></item><guid>o</guid></item></rss>", "outer|inner")]
    // Items within items within items, and siblings after them: still document order.
    [InlineData("<rss><item><title>A</title><link>l</link><guid>g</guid><item><title>B</title><link>l</link><guid>g</guid><item><title>C</title><link>l</link><guid>g</guid></item></item><item><title>D</title><link>l</link><guid>g</guid></item></item><item><title>E</title><link>l</link><guid>g</guid></item></rss>", "A|B|C|D|E")]
    // A feed may start with a DOCTYPE: it is skipped, an internal subset too, as long as no entity is used.
    [InlineData("<?xml version=\"1.0\"?><!DOCTYPE rss PUBLIC \"-//Netscape Communications//DTD RSS 0.91//EN\" \"http://my.netscape.com/publish/formats/rss-0.91.dtd\"><rss><channel><item><title>A</title><link>l</link><guid>1</guid></item></channel></rss>", "A")]
    [InlineData("<!DOCTYPE rss [<!ENTITY unused \"never\"><!ELEMENT rss ANY>]><rss><item><title>B &amp; C</title><link>l</link><guid>1</guid></item></rss>", "B & C")]
    public void Items_are_read_as_their_direct_children_say(string document, string titles)
    {
        var (whole, list) = Read(document);
        Assert.True(whole);
        Assert.Equal(titles, Titles(list));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_missing_or_empty_text_reads_nothing(string? text)
    {
        var (whole, list) = Read(text);
        Assert.True(whole);
        Assert.Empty(list);
    }

    public static TheoryData<string, string, int> Faults => new()
    {
        // Two items, then the document breaks off inside the third.
        { "truncated", Feeds.Rss(3)[..(Feeds.Rss(3).Length - 60)], 2 },
        { "error page", "<html><head><title>Service unavailable</title></head><body><p>Try later<br></body></html>", 0 },
        { "entity bomb", "<?xml version=\"1.0\"?><!DOCTYPE lolz [<!ENTITY lol \"lol\"><!ENTITY lol2 \"&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;\"><!ENTITY lol3 \"&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;\">]><rss><item><title>&lol3;</title><link>l</link><guid>g</guid></item></rss>", 0 },
        { "external entity", "<?xml version=\"1.0\"?><!DOCTYPE rss [<!ENTITY xxe SYSTEM \"file:///etc/passwd\">]><rss><item><title>&xxe;</title><link>l</link><guid>g</guid></item></rss>", 0 },
        { "undeclared entity", "<rss><item><title>&nbsp;</title><link>l</link><guid>g</guid></item></rss>", 0 },
        { "garbage after one item", Feeds.Rss(1)[..^15] + "\u0001\u0002\uFFFF", 1 },
        { "plain text", "Not Found", 0 },
        { "two roots", Feeds.Rss(2) + Feeds.Rss(2), 2 },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_document_with_a_fault_keeps_the_items_closed_before_it(string name, string document, int kept)
    {
        var (whole, list) = Read(document);
        Assert.False(whole, name);
        Assert.Equal(kept, list.Count);
    }

    [Fact]
    public void Binary_garbage_reads_nothing()
    {
        var random = new Random(7);
        for (int n = 0; n < 200; n++)
        {
            var bytes = new byte[random.Next(1, 4000)];
            random.NextBytes(bytes);
            var (whole, list) = Read(Encoding.Latin1.GetString(bytes));
            Assert.False(whole && list.Count > 0);
        }
    }

    [Fact]
    public void A_document_past_the_character_cap_stops_there_with_the_items_before_it()
    {
        // Ten items, then one title that goes on past the cap.
        var s = new StringBuilder(Feeds.Rss(10)[..^"</channel></rss>".Length]);
        s.Append("<item><title>").Append('x', (int)FeedReader.MaxCharacters).Append("</title><link>l</link><guid>big</guid></item></channel></rss>");
        var (whole, list) = Read(s.ToString());
        Assert.False(whole);
        Assert.Equal(10, list.Count);
    }

    public static TheoryData<string, int> Hostile => new()
    {
        { "nested", 32 },
        { "inside one", 1 },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Documents_of_items_held_open_around_all_others_read_whole_up_to_the_cap(string name, int expected)
    {
        // At the feed's size cap: a reader that looks back over open items per element takes minutes on these.
        var document = name == "nested"
            ? Zenqua.FeedServer.HostileFeeds.NestedItems(NewsFeed.MaxBodyBytes, out _)
            : Zenqua.FeedServer.HostileFeeds.ItemsInsideOneItem(NewsFeed.MaxBodyBytes, out _);
        var (whole, list) = Read(document);
        Assert.True(whole, name);
        Assert.Equal(expected, list.Count);
    }
}
