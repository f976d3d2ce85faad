using System.Collections;
using Zenqua.Formats;
using Zenqua.Platform;

namespace Zenqua.Community;

/// <summary>
/// The world leaderboard file of this run: the last one downloaded, in memory only. A body too short to
/// hold the file's fields is taken as an empty answer; a longer one is read at the file's offsets.
/// </summary>
public static class Leaderboard
{
    /// <summary>The file is 2466 bytes; a body much larger than that is no leaderboard and is not kept.</summary>
    public const int MaxBodyBytes = 64 * 1024;

    /// <summary>Time for the whole download.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    /// <summary>The last file downloaded this run; empty after an answer that was no leaderboard; null before any.</summary>
    public static byte[]? leaderboard;

    /// <summary>Set when a download has stored its answer.</summary>
    public static bool downloadFinished;

    /// <summary>The request of the download under way, given up when the screen closes.</summary>
    static WebRequest? inFlight;

    public static byte[]? GetLeaderboard() => leaderboard;

    /// <summary>Stops a download task and gives up its request, so a server that never answers holds no connection.</summary>
    public static void StopDownload(TaskHandle? task)
    {
        task?.Stop();
        inFlight?.Cancel();
        inFlight = null;
    }

    /// <summary>Clears the finished flag before a new download; the bytes stay until it succeeds.</summary>
    public static void ResetDownload() => downloadFinished = false;

    /// <summary>Forgets the file: a new scene starts without one.</summary>
    public static void ResetStatics()
    {
        leaderboard = null;
        downloadFinished = false;
        inFlight = null;
    }

    /// <summary>
    /// One download. An answer of any status whose body holds a leaderboard file's fields is stored; a shorter
    /// one counts as an empty file. When nothing arrives (no network, no answer in time) nothing changes.
    /// </summary>
    public static IEnumerator DownloadLeaderboard(IWebService web, string url)
    {
        var request = web.Get(url, Timeout, MaxBodyBytes);
        inFlight = request;
        yield return request;
        if (inFlight == request) inFlight = null;
        // A body broken off (a reset, the time limit in the middle of it) is no answer either, whatever the status.
        if (!request.Answered) yield break;
        // The status is not looked at: what counts is whether the body holds a leaderboard file.
        var body = request.Bytes;
        leaderboard = LeaderboardReader.TryCreate(body, out _) ? body : [];
        downloadFinished = true;
    }

    /// <summary>A reader over the stored file, when there is one long enough to read.</summary>
    public static bool TryRead(out LeaderboardReader reader)
    {
        reader = default;
        return leaderboard is { Length: > 0 } file && LeaderboardReader.TryCreate(file, out reader);
    }
}
