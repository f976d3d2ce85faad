using Zenqua.FeedServer;
using Zenqua.Formats;

// FeedServer PAYLOAD [PORT] [--slow] [--fault MODE]: serves on 127.0.0.1 until stopped and prints its base address.
// PAYLOAD is a fixture of tools/FeedServer/fixtures (latin, arabic, japanese, chinese, korean, hebrew, hindi,
// bengali, tamil, telugu, malayalam, thai, greek, cyrillic, vietnamese: an RSS feed for the NewsFeedBase setting;
// several joined by commas are answered in turn, one per request),
// "leaderboard" (a leaderboard file, for ScoreLink), "ok" (the statistics endpoint's line, for UserStatsLink) or "put" (an object store's answer to a put, for S3ServiceUrl). --slow sends one byte a second; --fault refuse|stall|reset|5xx|trickle answers as that fault.
const string Usage = "usage: FeedServer FIXTURE[,FIXTURE...]|leaderboard|ok|put [PORT] [--slow] [--fault none|refuse|stall|reset|5xx|trickle]";
if (args.Length < 1) { Console.Error.WriteLine(Usage); return 2; }
var fixtures = Path.Combine(AppContext.BaseDirectory, "fixtures");
var names = args[0].Split(',');
var missing = args[0] is "leaderboard" or "ok" or "put" ? null : names.FirstOrDefault(n => !File.Exists(Path.Combine(fixtures, n + ".xml")));
if (missing != null)
{
    var known = Directory.GetFiles(fixtures, "*.xml").Select(Path.GetFileNameWithoutExtension).Order();
    Console.Error.WriteLine($"FeedServer: no fixture {missing}; there are {string.Join(", ", known)}");
    return 2;
}
int port = args.Length > 1 && int.TryParse(args[1], out int p) ? p : 0;
bool slow = args.Contains("--slow");
int at = Array.IndexOf(args, "--fault");
Fault fault;
try { fault = at < 0 ? (slow ? Fault.Trickle : Fault.None) : at + 1 < args.Length ? FaultServer.Parse(args[at + 1]) : throw new ArgumentException(Usage); }
catch (ArgumentException e) { Console.Error.WriteLine(e.Message); return 2; }

IDisposable server;
string baseUrl;
if (fault == Fault.None && args[0] is not ("leaderboard" or "ok" or "put"))
{
    var feed = new FixtureFeedServer([.. names.Select(FixtureFeedServer.Fixture)], port);
    (server, baseUrl) = (feed, feed.BaseUrl);
}
else
{
    var (payload, type) = args[0] switch
    {
        "leaderboard" => (SampleLeaderboard(), "application/octet-stream"),
        "ok" => ("ok\n"u8.ToArray(), "text/plain"),
        "put" => ("<?xml version=\"1.0\" encoding=\"UTF-8\"?><PutObjectResult><ETag>\"0\"</ETag></PutObjectResult>"u8.ToArray(), "application/xml"),
        _ => (System.Text.Encoding.UTF8.GetBytes(FixtureFeedServer.Fixture(names[0])), "application/rss+xml; charset=utf-8"),
    };
    var faulty = new FaultServer(fault, payload, type, port);
    (server, baseUrl) = (faulty, faulty.BaseUrl);
}
Console.WriteLine(baseUrl);
var quit = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; quit.Set(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => quit.Set();
quit.Wait();
Console.Error.WriteLine(server switch
{
    FixtureFeedServer f => f.Requests + " requests",
    FaultServer f => f.Requests + " requests, " + f.Dropped + " given up by the client",
    _ => "",
});
server.Dispose();
return 0;

// A whole table: 256 players with falling scores on every platform, counts for every achievement.
static byte[] SampleLeaderboard()
{
    var counts = new ushort[AchievementBits.Count];
    for (int k = 0; k < counts.Length; k++) counts[k] = (ushort)(5000 - 20 * k);
    var rows = new LeaderboardRow[LeaderboardFile.RowCount];
    for (int i = 0; i < rows.Length; i++) rows[i] = new LeaderboardRow((uint)(1000 + 7919 * i), 3000 - 10 * i, (Platform)(i % 4));
    return LeaderboardFile.Build(5000, counts, rows, reference: 400, users: 12000);
}
