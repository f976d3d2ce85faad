using System.Text;

namespace Zenqua.Tests.News;

/// <summary>Feed documents for the tests, written here.</summary>
public static class Feeds
{
    public static string Item(int i, string prefix = "g") =>
        $"<item><title>Headline {i}</title><link>https://example.org/a/{i}</link><guid isPermaLink=\"false\">{prefix}{i}</guid><pubDate>Wed, 23 Dec 2026 10:00:00 GMT</pubDate></item>";

    /// <summary>An RSS document with the items of the given numbers, in that order.</summary>
    public static string Rss(IEnumerable<int> items, string prefix = "g")
    {
        var s = new StringBuilder("<?xml version=\"1.0\" encoding=\"UTF-8\"?><rss version=\"2.0\" xmlns:media=\"http://search.yahoo.com/mrss/\"><channel><title>Top stories</title><link>https://example.org/</link>");
        foreach (int i in items) s.Append(Item(i, prefix));
        return s.Append("</channel></rss>").ToString();
    }

    public static string Rss(int count, string prefix = "g") => Rss(Enumerable.Range(0, count), prefix);
}
