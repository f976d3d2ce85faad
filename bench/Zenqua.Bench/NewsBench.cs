using BenchmarkDotNet.Attributes;
using Zenqua.FeedServer;
using Zenqua.Messages;
using Zenqua.News;
using Zenqua.Core;

namespace Zenqua.Bench;

/// <summary>Reading a feed document of 32 headlines, and one scramble of a 120-character headline.</summary>
[MemoryDiagnoser]
public class NewsBench
{
    string feed = "";
    readonly List<NewsFeed.Headline> list = new(NewsFeed.MaxHeadlines);
    readonly char[] plain = "Central bank holds rates steady and signals caution for spring as markets weigh the outlook for jobs, prices and wages.".PadRight(120, '.').ToCharArray();
    readonly char[] shown = new char[120];

    [GlobalSetup]
    public void Setup() => feed = FixtureFeedServer.Fixture("latin");

    /// <summary>The fixture: 34 items of a real feed's shape (title, link, guid, date, description, source), 19 KB; 32 are taken.</summary>
    [Benchmark]
    public int Parse32()
    {
        list.Clear();
        FeedReader.LoadXml(feed, list);
        return list.Count;
    }

    /// <summary>One corner off by one: one round of three passes of 120 swaps.</summary>
    [Benchmark]
    public char Scramble120()
    {
        MessageScrambler.ObfuscateMessage(shown, plain, 0, 1 << 24);
        return shown[0];
    }
}
