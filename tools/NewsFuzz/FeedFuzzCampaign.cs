using System.Diagnostics;
using System.Text;
using Zenqua.News;

namespace Zenqua.NewsFuzz;

/// <summary>What a campaign saw.</summary>
public sealed record FeedFuzzResult(int Cases, int Whole, int Faulted, int Headlines, int Hostile, int Oversized,
    double MaxMilliseconds, long MaxAllocatedBytes, long PeakWorkingSetBytes, double Seconds, List<string> Failures)
{
    public bool Clean => Failures.Count == 0;

    public override string ToString() =>
        $"{Cases} documents in {Seconds:0.0} s: {Whole} read whole, {Faulted} stopped at a fault, {Headlines} headlines; " +
        $"{Hostile} hostile (DTD, entities), {Oversized} past the character cap; slowest {MaxMilliseconds:0.00} ms, " +
        $"most allocated by one document {MaxAllocatedBytes / 1024.0 / 1024.0:0.0} MiB, peak working set {PeakWorkingSetBytes / 1024.0 / 1024.0:0} MiB; " +
        (Clean ? "no failures" : Failures.Count + " failures:\n  " + string.Join("\n  ", Failures.Take(20)));
}

/// <summary>
/// Feeds the reader generated feeds (whose headlines are known), mutations of them (truncated, bytes changed,
/// pieces repeated or spliced), hostile documents (entity bombs, external and parameter entities, deep
/// nesting, documents past the character cap) and binary garbage. Every document must end without an
/// exception with at most 32 complete headlines; a generated feed must give exactly its first 32 complete
/// items, a truncated one a prefix of them, and a document with a DTD nothing at all.
/// </summary>
public static class FeedFuzzCampaign
{
    static readonly string[] Words = ["Markets", "rally", "storm", "élection", "Überraschung", "東京", "مدينة", "שלום", "ไทย", "दिल्ली", "&amp;", "&lt;b&gt;", "&#x1F600;", "&#65;", "<![CDATA[a < b & c]]>", "  ", "\t", "«»", "—"];

    public static FeedFuzzResult Run(int cases, int seed)
    {
        var random = new Random(seed);
        var failures = new List<string>();
        int whole = 0, faulted = 0, headlines = 0, hostile = 0, oversized = 0;
        double maxMs = 0;
        long maxAllocated = 0;
        var total = Stopwatch.StartNew();
        var list = new List<NewsFeed.Headline>();
        for (int n = 0; n < cases; n++)
        {
            var (kind, document, expected) = Make(random, n);
            if (kind is "hostile") hostile++;
            if (kind is "oversized") oversized++;
            list.Clear();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            bool read;
            try { read = FeedReader.LoadXml(document, list); }
            catch (Exception e)
            {
                failures.Add($"#{n} {kind}: {e.GetType().Name}: {e.Message}");
                continue;
            }
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (kind != "oversized") { maxMs = Math.Max(maxMs, ms); maxAllocated = Math.Max(maxAllocated, allocated); }
            if (read) whole++; else faulted++;
            headlines += list.Count;
            string? problem = Check(kind, read, list, expected);
            if (problem != null) failures.Add($"#{n} {kind}: {problem}");
        }
        return new FeedFuzzResult(cases, whole, faulted, headlines, hostile, oversized, maxMs, maxAllocated,
            Process.GetCurrentProcess().PeakWorkingSet64, total.Elapsed.TotalSeconds, failures);
    }

    static string? Check(string kind, bool read, List<NewsFeed.Headline> list, List<string>? expected)
    {
        if (list.Count > NewsFeed.MaxHeadlines) return list.Count + " headlines";
        foreach (var h in list) if (!h.IsValid()) return "an incomplete headline was listed";
        var guids = list.Select(h => h.timestamp!).ToList();
        switch (kind)
        {
            case "feed":
                if (!read) return "a well-formed feed was not read whole";
                if (!guids.SequenceEqual(expected!)) return "headlines differ from the feed's";
                break;
            case "truncated":
                if (guids.Count > expected!.Count || !guids.SequenceEqual(expected.Take(guids.Count))) return "not a prefix of the feed's headlines";
                break;
            case "hostile":
                if (read || list.Count > 0) return "a document with a DTD was read";
                break;
            case "oversized":
                if (read) return "a document past the cap was read whole";
                break;
        }
        return null;
    }

    static (string Kind, string Document, List<string>? Expected) Make(Random random, int n)
    {
        // A few very large documents, spread over the run.
        if (n % 20_000 == 19_999) return ("oversized", Oversized(random), null);
        int pick = random.Next(100);
        if (pick < 30) { var (doc, expected) = Feed(random); return ("feed", doc, expected); }
        if (pick < 50)
        {
            var (doc, expected) = Feed(random);
            return ("truncated", doc[..random.Next(doc.Length + 1)], expected);
        }
        if (pick < 75) return ("mutated", Mutate(random, Feed(random).Document), null);
        if (pick < 88) return ("hostile", Hostile(random), null);
        if (pick < 94) return ("garbage", Garbage(random), null);
        return ("nested", Nested(random), null);
    }

    static string Text(Random random)
    {
        var s = new StringBuilder();
        int words = random.Next(0, 12);
        for (int i = 0; i < words; i++) s.Append(Words[random.Next(Words.Length)]).Append(' ');
        return s.ToString();
    }

    /// <summary>A well-formed feed and the guids of its first 32 complete items.</summary>
    static (string Document, List<string> Expected) Feed(Random random)
    {
        var s = new StringBuilder("<?xml version=\"1.0\" encoding=\"UTF-8\"?><rss version=\"2.0\" xmlns:media=\"urn:media\"><channel><title>")
            .Append(Text(random)).Append("</title>");
        var expected = new List<string>();
        int items = random.Next(0, 50);
        for (int i = 0; i < items; i++)
        {
            bool title = random.Next(10) > 0, link = random.Next(10) > 0, guid = random.Next(10) > 0;
            string id = "id-" + i + "-" + random.Next();
            s.Append("<item>");
            if (random.Next(4) == 0) s.Append("<media:title>other</media:title><description>").Append(Text(random)).Append("</description>");
            if (title) s.Append("<title>").Append(Text(random)).Append("</title>");
            if (link) s.Append("<link>https://example.org/").Append(i).Append("?a=1&amp;b=2</link>");
            if (guid) s.Append(random.Next(2) == 0 ? "<guid isPermaLink=\"false\">" : "<guid>").Append(id).Append("</guid>");
            if (random.Next(8) == 0) s.Append("<source url=\"https://example.org\">").Append(Text(random)).Append("</source>");
            s.Append("</item>");
            if (random.Next(10) == 0) s.Append("<!-- a comment --><?pi data?>");
            if (title && link && guid && expected.Count < NewsFeed.MaxHeadlines) expected.Add(id);
        }
        s.Append("</channel></rss>");
        return (s.ToString(), expected);
    }

    static string Mutate(Random random, string document)
    {
        var chars = new StringBuilder(document);
        int edits = random.Next(1, 8);
        for (int e = 0; e < edits && chars.Length > 0; e++)
        {
            int at = random.Next(chars.Length);
            switch (random.Next(5))
            {
                case 0: chars[at] = (char)random.Next(0, 0x10000); break;
                case 1: chars.Remove(at, Math.Min(random.Next(1, 40), chars.Length - at)); break;
                case 2: chars.Insert(at, "<>&;\"'/]]>"[random.Next(10)]); break;
                case 3:
                {
                    int len = Math.Min(random.Next(1, 200), chars.Length - at);
                    string piece = chars.ToString(at, len);
                    chars.Insert(random.Next(chars.Length), piece);
                    break;
                }
                default: chars.Insert(at, "<item><title>x</title><link>y</link><guid>z</guid></item>"); break;
            }
        }
        return chars.ToString();
    }

    static string Hostile(Random random)
    {
        string body = "<rss><channel><item><title>&e;</title><link>l</link><guid>g</guid></item></channel></rss>";
        return random.Next(6) switch
        {
            0 => "<?xml version=\"1.0\"?><!DOCTYPE r [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\"><!ENTITY c \"&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;\"><!ENTITY d \"&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;\"><!ENTITY e \"&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;\">]>" + body,
            1 => "<?xml version=\"1.0\"?><!DOCTYPE r [<!ENTITY e SYSTEM \"file:///etc/passwd\">]>" + body,
            2 => "<?xml version=\"1.0\"?><!DOCTYPE r [<!ENTITY % p SYSTEM \"http://127.0.0.1:9/x.dtd\"> %p;]>" + body,
            3 => "<!DOCTYPE rss PUBLIC \"-//X//DTD Y//EN\" \"http://127.0.0.1:9/y.dtd\">" + body,
            4 => "<?xml version=\"1.0\"?><!DOCTYPE r [<!ENTITY e \"" + new string('x', random.Next(1, 5000)) + "\">]>" + body,
            _ => "<!DOCTYPE r SYSTEM \"file:///dev/zero\">" + body,
        };
    }

    static string Garbage(Random random)
    {
        var bytes = new byte[random.Next(32, 8192)];
        random.NextBytes(bytes);
        if (random.Next(2) == 0) "<rss><item><title>"u8.ToArray().CopyTo(bytes, 0);
        return random.Next(2) == 0 ? Encoding.UTF8.GetString(bytes) : Encoding.Latin1.GetString(bytes);
    }

    static string Nested(Random random)
    {
        int depth = random.Next(1, 20_000);
        var s = new StringBuilder(depth * 8);
        for (int i = 0; i < depth; i++) s.Append(random.Next(3) == 0 ? "<item>" : "<a>");
        s.Append("<title>t</title><link>l</link><guid>g</guid>");
        return s.ToString();
    }

    /// <summary>A feed that runs past the reader's character cap inside one long title.</summary>
    static string Oversized(Random random)
    {
        var s = new StringBuilder("<rss><channel><item><title>a</title><link>l</link><guid>g</guid></item><item><title>");
        s.Append('x', (int)FeedReader.MaxCharacters + random.Next(1, 1 << 20));
        return s.Append("</title><link>l</link><guid>h</guid></item></channel></rss>").ToString();
    }
}
