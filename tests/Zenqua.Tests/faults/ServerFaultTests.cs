using System.Diagnostics;
using System.Text;
using Zenqua.App;
using Zenqua.Community;
using Zenqua.Core;
using Zenqua.FeedServer;
using Zenqua.Formats;
using Zenqua.Menus;
using Zenqua.Messages;
using Zenqua.News;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Platform.Headless;
using Zenqua.Storage;
using Zenqua.Tests.News;

namespace Zenqua.Tests.Faults;

/// <summary>
/// Every screen that talks to a server, against a server on 127.0.0.1 that refuses, stalls, resets in the middle
/// of the body, answers 503 or trickles a byte a second: each ends in its silent outcome, no fault reaches the
/// game (a reported one fails the step), and the frames go on stepping while the request hangs. The wall time of
/// a step is only checked against a generous bound that a frame waiting on the network would break; the frame
/// times themselves are measured in the window with --perf.
/// </summary>
public sealed class ServerFaultTests : IDisposable
{
    /// <summary>A frame that waited for a request would take seconds (the time limits are 10 to 30 s).</summary>
    static readonly TimeSpan StepBound = TimeSpan.FromSeconds(1);

    public static TheoryData<Fault> Faults => new() { Fault.Refuse, Fault.Stall, Fault.Reset, Fault.ServerError, Fault.Trickle };

    FaultServer? server;
    HeadlessHost? host;
    S3ObjectStorage? store;
    TimeSpan longestStep;
    int steps;

    FaultServer Server => server!;
    HeadlessHost Host => host!;
    static Main Main => Main.Instance();

    void Start(Fault fault, byte[] payload, string contentType, Func<string, string?> environment, Action<HeadlessHost>? beforeBuild = null)
    {
        server = new FaultServer(fault, payload, contentType);
        // Short network time limits: a hanging server is given up on in seconds, as the settings allow.
        var settings = Settings.Load(null, key => key switch
        {
            "ZENQUA_NEWSFEEDBASE" => environment(key) ?? "",
            "ZENQUA_NEWSTIMELIMIT" => "2",
            // Longer than the leaderboard and report tests' own wait for a hanging server.
            "ZENQUA_LEADERBOARDTIMELIMIT" or "ZENQUA_STATSTIMELIMIT" => "4",
            // Long enough for the store client's first use on a loaded machine, short of its own limits.
            "ZENQUA_UPLOADTIMELIMIT" => "6",
            _ => environment(key),
        }, _ => { });
        host = HeadlessGame.Start(seed: 7, settings: settings, beforeBuild: beforeBuild);
        Step(3);
        Main.OnSelectLanguage((int)LangID.US);
        Step(3);
    }

    void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Host.Step();
            var took = Stopwatch.GetElapsedTime(start);
            if (took > longestStep) longestStep = took;
            steps++;
        }
    }

    /// <summary>Steps with real time passing, for the transfer on loopback, until the condition holds or the time is up.</summary>
    bool StepUntil(Func<bool> condition, TimeSpan limit)
    {
        var end = Stopwatch.GetTimestamp() + (long)(limit.TotalSeconds * Stopwatch.Frequency);
        while (!condition())
        {
            if (Stopwatch.GetTimestamp() > end) return false;
            Step();
            Thread.Sleep(2);
        }
        return true;
    }

    void StepFor(TimeSpan time) => StepUntil(() => false, time);

    void AssertFramesKeptStepping()
    {
        Assert.True(steps > 0);
        Assert.True(longestStep < StepBound, $"a frame took {longestStep.TotalMilliseconds:F0} ms");
    }

    static bool Hangs(Fault fault) => fault is Fault.Stall or Fault.Trickle;

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_news_list_shows_its_dots_then_no_headlines_and_keeps_no_cache(Fault fault)
    {
        Start(fault, Encoding.UTF8.GetBytes(Feeds.Rss(5)), "application/rss+xml", key => key == "ZENQUA_NEWSFEEDBASE" ? Server.BaseUrl : null);
        var list = GameLevelSelection.Instance();
        Main.OpenList(Mode.News, NewsCategory.World);
        var counters = new HashSet<string>();
        Assert.True(StepUntil(() =>
        {
            counters.Add(list.Counter!.Text);
            return NewsFeed.downloadFinished && list.newsInitialized;
        }, Host.Services.Settings.NewsTimeout + TimeSpan.FromSeconds(10)), "the list never stopped waiting");
        Step(2);
        Assert.Equal(0, list.nbr);
        Assert.Empty(NewsFeed.AllNews);
        // An error page is read like any answer: a well-formed one lists nothing and serves the hour, as a feed would.
        Assert.Equal(fault == Fault.ServerError, Main.GetNewsContent(NewsCategory.World).UpdatedContent != null);
        // A feed that hangs is waited for with moving dots, up to the request's time limit.
        if (Hangs(fault)) Assert.True(counters.Count >= 3, "the dots move while the feed hangs");
        Assert.Equal(fault == Fault.Refuse ? 0 : 1, Server.Requests);
        AssertFramesKeptStepping();
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_leaderboard_waits_with_its_dots_or_shows_the_achievements_header_alone_for_a_page_that_is_no_file(Fault fault)
    {
        byte[] file = LeaderboardFile.Build(10, new ushort[AchievementBits.Count], [new(1, 5, Formats.Platform.Linux)], reference: 5, users: 10);
        Start(fault, file, "application/octet-stream", key => key == "ZENQUA_SCORELINK" ? Server.BaseUrl + "/s/Zenqua.dat" : null);
        var board = Main.GetMenu(Main.Menu.Leaderboards)!.GetBehaviour<WorldLeaderboardsMenu>()!;
        // A file from an earlier visit of this run.
        byte[] earlier = LeaderboardFile.Build(3, new ushort[AchievementBits.Count], [new(2, 9, Formats.Platform.Linux)], reference: 9, users: 3);
        Leaderboard.leaderboard = earlier;
        Main.OnWorldLeaderboardsMenu();
        Step();
        var download = board.downloadLeaderboardRoutine!;
        bool ended = StepUntil(() => download.IsDone, Hangs(fault) ? TimeSpan.FromSeconds(2) : TimeSpan.FromSeconds(20));
        // A whole round of the dots, and time for the rows to fill.
        var shown = new HashSet<string>();
        for (int i = 0; i < 64; i++) { Step(); shown.Add(board.Current!.Text); }
        if (fault == Fault.ServerError)
        {
            // Any answer is taken as the file: an error page is none, so only the achievements header is listed.
            Assert.True(ended);
            Assert.True(Leaderboard.downloadFinished);
            Assert.Empty(Leaderboard.GetLeaderboard()!);
            Assert.Single(board.AchievementRows());
            Assert.Empty(board.HighScoreRows());
        }
        else
        {
            // Nothing whole arrived: the dots run, nothing is listed, and the earlier file stays.
            Assert.Equal(!Hangs(fault), ended);
            Assert.False(Leaderboard.downloadFinished);
            Assert.Equal(new HashSet<string> { ".", "..", "...", "....", "....." }, shown);
            Assert.Empty(board.AchievementRows());
            Assert.Empty(board.HighScoreRows());
            Assert.Same(earlier, Leaderboard.GetLeaderboard());
        }
        // Leaving gives up a request still under way: the server is left with no connection.
        Main.OnSocialMenu();
        Step(2);
        Assert.True(SpinWait.SpinUntil(() => Server.Open == 0, TimeSpan.FromSeconds(5)), "the leaderboard's request was not given up");
        AssertFramesKeptStepping();
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_statistics_report_that_meets_a_fault_is_lost_silently_and_the_record_is_saved_all_the_same(Fault fault)
    {
        Start(fault, Encoding.ASCII.GetBytes("report received, thank you\n"), "text/plain", key => key == "ZENQUA_USERSTATSLINK" ? Server.BaseUrl + "/index.html?x-stats=" : null);
        Persistent.Data.NbrZenquaCompleted = 12;
        Main.OnSocialMenu();
        Step(3);
        // Leaving the community screen saves, and the save sends the hour's report.
        Main.OnMainMenu();
        Step(3);
        var upload = Main.userStatsRoutine;
        Assert.NotNull(upload);
        bool ended = StepUntil(() => upload.IsDone, Hangs(fault) ? TimeSpan.FromSeconds(2) : TimeSpan.FromSeconds(30));
        Assert.Equal(!Hangs(fault), ended);
        var lines = Host.Diagnostics.Lines.Where(l => l.StartsWith("stats upload", StringComparison.Ordinal)).ToList();
        // Only a whole answer goes to the log, an error page too; nothing is shown.
        if (fault == Fault.ServerError) Assert.StartsWith("stats upload: HTTP 503: <html>", Assert.Single(lines), StringComparison.Ordinal);
        else Assert.Empty(lines);
        Assert.True(File.Exists(Path.Combine(Host.DataDirectory, "Zenqua.dat")));
        Assert.Equal(Main.Menu.Main, Main.GetCurrentMenu());
        AssertFramesKeptStepping();
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_share_whose_store_meets_a_fault_still_shares_the_whole_link_and_the_controls_come_back(Fault fault)
    {
        const string messageHost = "https://messages.example.org/m/";
        const string secret = "test-secret-never-logged-0123456789abcdef";
        // What a store answers a put with is short; a body makes room for a reset in the middle of it.
        Start(fault, Encoding.ASCII.GetBytes("<?xml version=\"1.0\"?><PutObjectResult><ETag>\"0\"</ETag></PutObjectResult>"), "application/xml", key => key switch
        {
            "ZENQUA_S3BUCKET" => "messages",
            "ZENQUA_S3SERVICEURL" => Server.BaseUrl,
            "ZENQUA_S3ACCESSKEY" => "AKIDTESTTESTTESTTEST",
            "ZENQUA_S3SECRETKEY" => secret,
            "ZENQUA_MESSAGEHOST" => messageHost,
            _ => null,
        }, h =>
        {
            h.Services.ObjectStorage = store = S3ObjectStorage.Create(h.Services.Settings, _ => null);
            h.Services.Capture = new StillCapture();
        });
        Assert.NotNull(store);
        // The store's own limits (30 s a try, two retries) would hold the controls for minutes; the game's stops sooner.
        Assert.Equal(TimeSpan.FromSeconds(6), Main.Publisher.UploadTimeout);
        var writer = WriteMessageMenu.Instance();
        Main.OnWriteMessageMenu();
        Step(2);
        Host.Type("meet me at noon");
        Step();
        int level = Pack(Logic.Instance().originalTable), xLevel = Pack(Logic.Instance().table);
        writer.ShareMessage();
        Step();
        Assert.True(writer.Busy);
        Assert.True(StepUntil(() => Host.Clipboard.Text != null, TimeSpan.FromSeconds(30)), "the link was never shared");
        Assert.False(writer.Busy);
        string shared = Host.Clipboard.Text!;
        Assert.Equal(new MessageCode(level, xLevel, Main.PlayerName(), "meet me at noon"), MessageLink.Decode(MessageLink.FindLink(shared)));
        var log = Host.Diagnostics.Lines.Where(l => l.StartsWith("message upload", StringComparison.Ordinal)).ToList();
        // A put's answer says all in its status line: the store's client takes a 200 whose body then breaks off
        // as stored, or fails on the reset (or retries past the time limit), depending on when the reset reaches
        // it. Only a stored page is linked to.
        if (fault == Fault.Reset && log.Count == 2 && log[1] == "message upload: page 200")
        {
            Assert.Equal("message upload: picture 200", log[0]);
            Assert.Contains(" " + messageHost, shared, StringComparison.Ordinal);
        }
        else
        {
            Assert.StartsWith("message upload failed: ", log[^1], StringComparison.Ordinal);
            Assert.StartsWith("Zenqua zenqua:?q=", shared, StringComparison.Ordinal);
        }
        Assert.DoesNotContain(Host.Diagnostics.Lines, l => l.Contains(secret, StringComparison.Ordinal) || l.Contains("AKID", StringComparison.Ordinal));
        // The store was tried, unless its client's first use outlasted the time limit before it sent anything.
        bool timedOutFirst = log[^1].Contains("no answer within", StringComparison.Ordinal) && Server.Requests == 0;
        if (!timedOutFirst) Assert.Equal(fault == Fault.Refuse ? 0 : 1, Math.Min(1, Server.Requests));
        AssertFramesKeptStepping();
    }

    static int Pack(int[] cells)
    {
        int code = 0;
        for (int i = 0; i < 9; i++) code |= (cells[i] & 7) << (3 * i);
        return code;
    }

    /// <summary>A grey picture of the size asked for, whenever asked; its "JPEG" is a marker pair the store does not look into.</summary>
    sealed class StillCapture : IFrameCapture
    {
        PictureView? requested;
        public void Request(PictureView view) => requested = view;

        public bool TryTake(out byte[] rgb, out int w, out int h)
        {
            (rgb, w, h) = requested is { } v ? (new byte[v.Width * v.Height * 3], v.Width, v.Height) : ([], 0, 0);
            bool taken = requested != null;
            requested = null;
            return taken;
        }

        public byte[]? EncodeJpeg(byte[] rgb, int w, int h) => [0xFF, 0xD8, 0xFF, 0xD9];
    }

    public void Dispose()
    {
        host?.Dispose();
        store?.Dispose();
        server?.Dispose();
    }
}
