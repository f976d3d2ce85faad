using Zenqua.Persistence;

namespace Zenqua.News;

/// <summary>The headlines of the category being played and their download state.</summary>
public static class NewsFeed
{
    /// <summary>One downloaded headline.</summary>
    public sealed class Headline
    {
        public string? title;
        public string? link;
        public string? timestamp;
        public bool IsValid() => title != null && link != null && timestamp != null;
    }

    /// <summary>The headlines of the category being played, at most 32, in document order.</summary>
    public static List<Headline> AllNews { get; set; } = [];
    public static bool downloadFinished;

    public static bool IsLoadingCompleted() => downloadFinished;

    /// <summary>Starts the headline download of the current category; the feed client comes with news levels.</summary>
    public static Platform.TaskHandle? StartNewsDownload(Platform.Scene scene)
    {
        _ = scene;
        downloadFinished = true;
        return null;
    }

    /// <summary>Matches the downloaded headlines with the category's remembered hashes; comes with news levels.</summary>
    public static void ReconcileNews(NewsCategory category) => _ = category;

    public static void ResetDownload()
    {
        downloadFinished = false;
        AllNews = [];
    }
}
