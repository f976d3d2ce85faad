using System.Collections;
using System.Globalization;
using Zenqua.Achievements;
using Zenqua.Formats;
using Zenqua.Persistence;
using Zenqua.Platform;

namespace Zenqua.Community;

/// <summary>
/// The hourly statistics report: who the player is, how many levels they completed and which achievements,
/// masked and sent as the x-stats query of the statistics address. The answer only goes to the log.
/// </summary>
public static class UserStats
{
    /// <summary>The endpoint answers a line of text; a longer body is not read.</summary>
    public const int MaxAnswerBytes = 4096;


    /// <summary>Longest answer text put into the log.</summary>
    public const int MaxLoggedChars = 200;

    /// <summary>
    /// The report of a record: a fresh nonce, the first-report flag while <c>firstStats</c> is clear, the
    /// achievements the record completes, the player id and the completed levels.
    /// </summary>
    public static StatsReport BuildReport(Persistent data, IRandomSource random, uint playerId)
    {
        int a = random.Range(0, 65535), b = random.Range(0, 65535);
        var report = new StatsReport
        {
            Nonce = StatsReport.MakeNonce(a, b),
            First = !data.firstStats,
            PlayerId = playerId,
            // The leaderboard's score field holds 28 bits; a record beyond that is no count a player reaches.
            Completed = Math.Clamp(data.NbrZenquaCompleted, 0, StatsReport.MaxCompleted),
        };
        for (int k = 0; k < AchievementBits.Count; k++)
            if (AchievementsMenu.IsCompleted((AchievementsMenu.StringId)k)) report.Achievements.Set(k, true);
        return report;
    }

    /// <summary>
    /// The request address: the statistics link (which ends in "x-stats=") followed by the report's Base64 text,
    /// then the platform code as the key p, unless the link already names one.
    /// </summary>
    public static string Address(string statsLink, in StatsReport report, int platform)
    {
        string url = statsLink + report.ToBase64();
        return HasPlatformKey(statsLink) ? url : url + "&p=" + platform.ToString(CultureInfo.InvariantCulture);
    }

    static bool HasPlatformKey(string link)
    {
        int q = link.IndexOf('?', StringComparison.Ordinal);
        if (q < 0) return false;
        foreach (var pair in link[(q + 1)..].Split('&'))
            if (pair == "p" || pair.StartsWith("p=", StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// How long the game, closing, waits for the answer to a report still under way: long enough for a
    /// server that answers at all, short enough that closing the window never feels stuck.
    /// </summary>
    public static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(2);

    /// <summary>Starts the GET of one report.</summary>
    /// <param name="timeout">Time for the whole report (the StatsTimeLimit setting).</param>
    public static WebRequest Send(IWebService web, string url, TimeSpan timeout) => web.Get(url, timeout, MaxAnswerBytes);

    /// <summary>One upload: waits for the request, then puts its answer (or why there was none) in the log. No retry.</summary>
    public static IEnumerator Upload(WebRequest request, IDiagnostics diagnostics)
    {
        yield return request;
        LogAnswer(request, diagnostics);
    }

    /// <summary>
    /// At exit, when the frames that would see the answer arrive have stopped: waits up to <paramref name="limit"/>
    /// for the report to be answered and logs the answer as an upload does. A report still unanswered then is
    /// given up and lost; true when it ended in time.
    /// </summary>
    public static bool AwaitAtExit(WebRequest request, TimeSpan limit, IDiagnostics diagnostics)
    {
        bool ended = SpinWait.SpinUntil(() => request.IsDone, limit);
        if (ended) LogAnswer(request, diagnostics);
        else request.Cancel();
        return ended;
    }

    static void LogAnswer(WebRequest request, IDiagnostics diagnostics)
    {
        // Nothing arrived, or a body broken off: the report is lost, silently.
        if (!request.Answered) return;
        string answer = request.Ok ? request.Text : request.Error + ": " + request.Text;
        diagnostics.Log("stats upload: " + Printable(answer));
    }

    /// <summary>The answer as one short log line: control characters become spaces.</summary>
    static string Printable(string text)
    {
        var chars = text.Trim().AsSpan();
        if (chars.Length > MaxLoggedChars) chars = chars[..MaxLoggedChars];
        var line = new char[chars.Length];
        for (int i = 0; i < chars.Length; i++) line[i] = char.IsControl(chars[i]) ? ' ' : chars[i];
        return new string(line);
    }
}
