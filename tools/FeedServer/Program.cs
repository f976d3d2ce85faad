using Zenqua.FeedServer;

// FeedServer FIXTURE [PORT] [--slow]: serves tools/FeedServer/fixtures/FIXTURE.xml on 127.0.0.1 until stopped;
// --slow sends one byte a second. Prints the base address to use as the NewsFeedBase setting.
if (args.Length < 1) { Console.Error.WriteLine("usage: FeedServer FIXTURE [PORT] [--slow]"); return 2; }
var fixtures = Path.Combine(AppContext.BaseDirectory, "fixtures");
if (!File.Exists(Path.Combine(fixtures, args[0] + ".xml")))
{
    var known = Directory.GetFiles(fixtures, "*.xml").Select(Path.GetFileNameWithoutExtension).Order();
    Console.Error.WriteLine($"FeedServer: no fixture {args[0]}; there are {string.Join(", ", known)}");
    return 2;
}
int port = args.Length > 1 && int.TryParse(args[1], out int p) ? p : 0;
bool slow = args.Contains("--slow");
using var server = new FixtureFeedServer(FixtureFeedServer.Fixture(args[0]), port, slow ? TimeSpan.FromSeconds(1) : null);
Console.WriteLine(server.BaseUrl);
var quit = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; quit.Set(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => quit.Set();
quit.Wait();
Console.Error.WriteLine(server.Requests + " requests");
return 0;
