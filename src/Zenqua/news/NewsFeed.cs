using System.Collections;
using System.Text;
using Zenqua.Core;
using Zenqua.Formats;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.News;

/// <summary>
/// The headlines of the category being played: the feed's address, the hourly download with its cache, and
/// the matching of the headlines with the levels the category remembers.
/// </summary>
public static class NewsFeed
{
    /// <summary>One downloaded headline.</summary>
    public sealed class Headline
    {
        public string? title;
        public string? link;
        /// <summary>The item's guid: the headline's identity.</summary>
        public string? timestamp;
        public bool IsValid() => title != null && link != null && timestamp != null;
    }

    public const int MaxHeadlines = Logic.NbrNewsLevels;
    public const int MaxBodyBytes = 2 << 20;
    /// <summary>How long a downloaded document serves the category's visits.</summary>
    public static readonly TimeSpan CacheLifetime = TimeSpan.FromHours(1);
    public const string FeedPath = "/news/rss/headlines/section/topic/";

    /// <summary>The headlines of the category being played, at most 32, in document order.</summary>
    public static List<Headline> AllNews { get => Here.allNews; set => Here.allNews = value; }
    public static bool downloadFinished { get => Here.downloadFinished; set => Here.downloadFinished = value; }
    /// <summary>The last download got no answer at all (no network, no server, no answer in time).</summary>
    public static bool unreachable { get => Here.unreachable; set => Here.unreachable = value; }
    /// <summary>The request of the download under way, cancelled when the list closes.</summary>
    static WebRequest? inFlight { get => Here.inFlight; set => Here.inFlight = value; }

    // The scene's headlines and download.
    sealed class State
    {
        public List<Headline> allNews = [];
        public bool downloadFinished;
        public bool unreachable;
        public WebRequest? inFlight;
    }

    static State Here => SceneLocal<State>.Value;

    public static bool IsLoadingCompleted() => downloadFinished;

    public static void ResetDownload()
    {
        downloadFinished = false;
        unreachable = false;
        AllNews = [];
    }

    /// <summary>The feed's key for a category; any value outside the categories reads the world news.</summary>
    public static string TopicKey(NewsCategory category) => category switch
    {
        NewsCategory.Local => "NATION?",
        NewsCategory.Business => "BUSINESS?",
        NewsCategory.Technology => "TECHNOLOGY?",
        NewsCategory.Entertainment => "ENTERTAINMENT?",
        NewsCategory.Sports => "SPORTS?",
        NewsCategory.Science => "SCIENCE?",
        NewsCategory.Health => "HEALTH?",
        _ => "WORLD?",
    };

    /// <summary>The feed address of a category in an edition: the base address, the path, the topic key and the edition's query.</summary>
    public static string GetNewsUrl(string feedBase, NewsCategory category, LangID lang) =>
        feedBase.TrimEnd('/') + FeedPath + TopicKey(category) + Localization.GetEditionQuery(lang);

    /// <summary>
    /// Starts the download of a category's headlines into <see cref="AllNews"/> as a cooperative task. Within an
    /// hour of the last download the cached document is read instead of asking the feed.
    /// </summary>
    public static TaskHandle StartNewsDownload(Scene scene, string url, NewsContent cache) =>
        scene.Tasks.Start(DownloadNews(scene.Services, url, cache));

    /// <summary>Stops a download task and gives up its request.</summary>
    public static void StopDownload(TaskHandle? task)
    {
        task?.Stop();
        inFlight?.Cancel();
        inFlight = null;
    }

    /// <summary>
    /// One download: the cache within its hour, or one GET. A network failure changes nothing; any answer,
    /// an error page too, is read, and becomes the cache only when it was a whole document. Reading runs off
    /// the main thread, so a large body never holds up a frame.
    /// </summary>
    public static IEnumerator DownloadNews(Services services, string url, NewsContent cache)
    {
        var now = services.WallClock.Now;
        var age = now - cache.UpdatedDate;
        var target = AllNews;
        // A clock set back makes the cache look younger than it is: only an age from 0 to an hour counts.
        if (cache.UpdatedContent != null && age >= TimeSpan.Zero && age < CacheLifetime)
        {
            var read = Read(cache.UpdatedContent);
            yield return read;
            target.AddRange(read.Headlines);
        }
        else
        {
            var request = services.Web.Get(url, services.Settings.NewsTimeout, MaxBodyBytes);
            inFlight = request;
            yield return request;
            if (inFlight == request) inFlight = null;
            unreachable = !request.Answered;
            if (request.Answered)
            {
                string body = Decode(request.Bytes);
                var read = Read(body);
                yield return read;
                target.AddRange(read.Headlines);
                if (read.Whole)
                {
                    cache.UpdatedDate = now;
                    cache.UpdatedContent = body;
                }
            }
        }
        downloadFinished = true;
    }

    /// <summary>The body as text: UTF-8, without a byte order mark.</summary>
    public static string Decode(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    static ReadJob Read(string text)
    {
        var job = new ReadJob();
        job.Work = Task.Run(() => job.Whole = FeedReader.LoadXml(text, job.Headlines));
        return job;
    }

    /// <summary>A document being read on the thread pool; a task that yields it resumes once it is read.</summary>
    sealed class ReadJob : IWaitable
    {
        public readonly List<Headline> Headlines = [];
        public bool Whole;
        public Task? Work;
        public bool IsDone => Work is { IsCompleted: true };
    }

    /// <summary>
    /// Matches the downloaded headlines with the category's record: a headline whose guid hash is in the ring
    /// keeps the mark and seed of the position it now holds; a new one clears that position's mark, gets a
    /// fresh seed and goes into the ring.
    /// </summary>
    public static void ReconcileNews(NewsCategory category, Persistent data, IRandomSource random)
    {
        if (category < 0 || category >= NewsCategory.Count) return;
        var record = data.GetNews(category);
        record.AllocIfNull();
        var hashes = record.Hashes;
        int count = Math.Min(AllNews.Count, MaxHeadlines);
        for (int i = 0; i < count; i++)
        {
            int h = TextHash.Compute(AllNews[i].timestamp);
            if (Array.IndexOf(hashes, h) >= 0) continue;
            Bitset.Clear(record.Masks, i);
            int seed = MaxHeadlines * (int)category + i;
            if (seed < data.newsLevels.Length) data.newsLevels[seed] = Persistent.RandomSeed(random);
            if (hashes.Length == 0) continue;
            // A position read from a damaged file is brought back into the ring.
            int pos = ((record.HashesPos % hashes.Length) + hashes.Length) % hashes.Length;
            hashes[pos] = h;
            record.HashesPos = (pos + 1) % hashes.Length;
        }
    }
}
