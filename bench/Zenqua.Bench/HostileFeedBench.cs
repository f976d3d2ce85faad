using BenchmarkDotNet.Attributes;
using Zenqua.FeedServer;
using Zenqua.News;

namespace Zenqua.Bench;

/// <summary>
/// The costliest feed documents within the body cap (2 MiB): items nested as deep as the cap allows, and one item
/// held open around every other. Reading is linear in the document, so both take about what any 2 MiB document does.
/// </summary>
[MemoryDiagnoser]
public class HostileFeedBench
{
    string nested = "", insideOne = "";
    readonly List<NewsFeed.Headline> list = new(NewsFeed.MaxHeadlines);

    [GlobalSetup]
    public void Setup()
    {
        nested = HostileFeeds.NestedItems(NewsFeed.MaxBodyBytes, out _);
        insideOne = HostileFeeds.ItemsInsideOneItem(NewsFeed.MaxBodyBytes, out _);
    }

    /// <summary>36,791 whole items, each inside the one before.</summary>
    [Benchmark]
    public int NestedItems()
    {
        list.Clear();
        FeedReader.LoadXml(nested, list);
        return list.Count;
    }

    /// <summary>One whole item around 299,580 empty ones.</summary>
    [Benchmark]
    public int ItemsInsideOneItem()
    {
        list.Clear();
        FeedReader.LoadXml(insideOne, list);
        return list.Count;
    }
}
