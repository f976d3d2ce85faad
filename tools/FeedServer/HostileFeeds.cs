using System.Text;

namespace Zenqua.FeedServer;

/// <summary>
/// Feed documents built to cost the reader the most within the feed's size cap: items that stay open around
/// every other item, where a reader that looks back over the open items for each element spends time in the
/// square of the document's size.
/// </summary>
public static class HostileFeeds
{
    const string Head = "<rss><channel>";
    const string Tail = "</channel></rss>";
    const string Whole = "<title>t</title><link>l</link><guid>g</guid>";

    /// <summary>Items nested as deep as <paramref name="maxBytes"/> allows, each a whole headline: the innermost closes first.</summary>
    public static string NestedItems(int maxBytes, out int items)
    {
        string open = "<item>" + Whole, close = "</item>";
        items = (maxBytes - Head.Length - Tail.Length) / (open.Length + close.Length);
        var s = new StringBuilder(maxBytes).Append(Head);
        for (int i = 0; i < items; i++) s.Append(open);
        for (int i = 0; i < items; i++) s.Append(close);
        return s.Append(Tail).ToString();
    }

    /// <summary>One whole item left open around as many empty items as <paramref name="maxBytes"/> allows.</summary>
    public static string ItemsInsideOneItem(int maxBytes, out int items)
    {
        string outer = "<item>" + Whole, empty = "<item/>", close = "</item>";
        items = (maxBytes - Head.Length - Tail.Length - outer.Length - close.Length) / empty.Length;
        var s = new StringBuilder(maxBytes).Append(Head).Append(outer);
        for (int i = 0; i < items; i++) s.Append(empty);
        return s.Append(close).Append(Tail).ToString();
    }
}
