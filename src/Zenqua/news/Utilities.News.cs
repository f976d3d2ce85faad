namespace Zenqua;

public static partial class Utilities
{
    /// <summary>One downloaded headline.</summary>
    public sealed class News
    {
        public string? title;
        public string? link;
        public string? timestamp;
        public bool IsValid() => title != null && link != null && timestamp != null;
    }

    /// <summary>The headlines of the category being played, at most 32, in document order.</summary>
    public static List<News> AllNews { get; set; } = [];
    public static bool downloadFinished;

    public static bool IsLoadingCompleted() => downloadFinished;

    public static void ResetDownload()
    {
        downloadFinished = false;
        AllNews = [];
    }
}
