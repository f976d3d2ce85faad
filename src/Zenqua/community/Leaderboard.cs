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


    /// <summary>The last file downloaded this run; empty after an answer that was no leaderboard; null before any.</summary>
    public static byte[]? leaderboard { get => Here.file; set => Here.file = value; }

    /// <summary>Set when a download has stored its answer.</summary>
    public static bool downloadFinished { get => Here.downloadFinished; set => Here.downloadFinished = value; }

    /// <summary>The request of the download under way, given up when the screen closes.</summary>
    static WebRequest? inFlight { get => Here.inFlight; set => Here.inFlight = value; }

    // The scene's file and download: a new scene starts without one.
    sealed class State
    {
        public byte[]? file;
        public bool downloadFinished;
        public WebRequest? inFlight;
    }

    static State Here => SceneLocal<State>.Value;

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

    /// <summary>
    /// One download. An answer of any status whose body holds a leaderboard file's fields is stored; a shorter
    /// one counts as an empty file. When nothing arrives (no network, no answer in time) nothing changes.
    /// </summary>
    /// <param name="timeout">Time for the whole download (the LeaderboardTimeLimit setting).</param>
    public static IEnumerator DownloadLeaderboard(IWebService web, string url, TimeSpan timeout)
    {
        var request = web.Get(url, timeout, MaxBodyBytes);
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
