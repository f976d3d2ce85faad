using System.Text;
using System.Xml;

namespace Zenqua.News;

/// <summary>
/// Reads the headlines out of an RSS document: every element named "item", wherever it stands, in document
/// order, with the inner texts of its direct children "title", "link" and "guid". The document comes from
/// outside, so the reader skips any DTD unread (a feed may well start with "&lt;!DOCTYPE rss …&gt;"): no entity it
/// declares exists, so a reference to one is an error rather than an expansion or a fetch. It resolves nothing
/// and stops past <see cref="MaxCharacters"/> characters.
/// </summary>
public static class FeedReader
{
    /// <summary>The most characters a document may have; a body within the feed's cap always fits.</summary>
    public const long MaxCharacters = 4L << 20;

    static readonly XmlReaderSettings settings = new()
    {
        DtdProcessing = DtdProcessing.Ignore,
        XmlResolver = null,
        MaxCharactersInDocument = MaxCharacters,
        MaxCharactersFromEntities = 0,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        IgnoreWhitespace = true,
        CloseInput = true,
    };

    /// <summary>
    /// Appends the complete headlines of <paramref name="text"/> to <paramref name="into"/> while it holds fewer
    /// than <paramref name="limit"/>. Returns true when the whole document was read; on the first fault it stops,
    /// keeping the headlines whose items had closed before it, and returns false. A missing or empty text reads
    /// nothing and counts as read.
    /// </summary>
    public static bool LoadXml(string? text, List<NewsFeed.Headline> into, int limit = NewsFeed.MaxHeadlines)
    {
        if (string.IsNullOrEmpty(text)) return true;
        // Items open in document order; one that holds another item closes after it, so each waits here until
        // every item opened before it has closed, and the list keeps document order. The items not yet closed
        // nest, so they form a stack (positions in the list): the innermost is found at once, whatever the
        // document holds, and reading stays linear in its size.
        var open = new List<(NewsFeed.Headline Headline, int Depth, bool Closed)>();
        var unclosed = new Stack<int>();
        var inner = new StringBuilder();
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            while (reader.Read())
            {
                if (reader.NodeType == XmlNodeType.Element)
                {
                    int depth = reader.Depth;
                    string name = reader.Name;
                    // A direct child of the innermost open item that is not yet closed.
                    int parent = unclosed.Count > 0 ? unclosed.Peek() : -1;
                    if (parent >= 0 && open[parent].Depth == depth - 1 && name is "title" or "link" or "guid")
                    {
                        string value = InnerText(reader, inner);
                        var h = open[parent].Headline;
                        switch (name)
                        {
                            case "title": h.title = value; break;
                            case "link": h.link = value; break;
                            default: h.timestamp = value; break;
                        }
                        // InnerText leaves the reader on the child's end (or on the empty child itself).
                        continue;
                    }
                    if (name == "item")
                    {
                        open.Add((new NewsFeed.Headline(), depth, false));
                        unclosed.Push(open.Count - 1);
                        if (reader.IsEmptyElement) Close(open, unclosed, into, limit);
                    }
                }
                else if (reader.NodeType == XmlNodeType.EndElement && reader.Name == "item")
                {
                    if (unclosed.Count > 0 && open[unclosed.Peek()].Depth == reader.Depth) Close(open, unclosed, into, limit);
                }
            }
            return true;
        }
        catch (Exception e) when (e is XmlException or InvalidOperationException or ArgumentException or OverflowException)
        {
            return false;
        }
    }

    /// <summary>
    /// Closes the innermost open item, then hands on every closed item at the front, in order. The front closes
    /// last of all the items it holds, so when it closes the list empties and no position on the stack moves.
    /// </summary>
    static void Close(List<(NewsFeed.Headline Headline, int Depth, bool Closed)> open, Stack<int> unclosed, List<NewsFeed.Headline> into, int limit)
    {
        int i = unclosed.Pop();
        open[i] = (open[i].Headline, open[i].Depth, true);
        if (unclosed.Count > 0) return;
        foreach (var (h, _, _) in open)
            if (h.IsValid() && into.Count < limit) into.Add(h);
        open.Clear();
    }

    /// <summary>The concatenated text of the element under the reader and its descendants; leaves the reader on its end.</summary>
    static string InnerText(XmlReader reader, StringBuilder inner)
    {
        if (reader.IsEmptyElement) return "";
        inner.Clear();
        int depth = reader.Depth;
        while (reader.Read())
        {
            switch (reader.NodeType)
            {
                case XmlNodeType.Text:
                case XmlNodeType.CDATA:
                case XmlNodeType.SignificantWhitespace:
                case XmlNodeType.Whitespace:
                    inner.Append(reader.Value);
                    break;
                case XmlNodeType.EndElement when reader.Depth == depth:
                    return inner.ToString();
            }
        }
        throw new XmlException("the document ends inside an element");
    }
}
