/*
 * Measures a single step of a game whose headlines come over loopback HTTP. Setup starts the feed
 * server, points the game's settings at it, opens the world news list, waits for the feed and, for
 * "board", goes on into a board.
 */
using BenchmarkDotNet.Attributes;
using Zenqua.App;
using Zenqua.Core;
using Zenqua.FeedServer;
using Zenqua.News;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Platform.Headless;

namespace Zenqua.Bench;

/// <summary>One headless frame in steady state of the news list and of a news board, fed by a fixture server on loopback.</summary>
[MemoryDiagnoser]
public class NewsFrameBench
{
    HeadlessHost host = null!;
    FixtureFeedServer server = null!;

    [Params("list", "board")]
    public string Screen { get; set; } = "list";

    [GlobalSetup]
    public void Setup()
    {
        server = new FixtureFeedServer(FixtureFeedServer.Fixture("latin"));
        // The lookup answers one key with the server's address and all others with null, so the
        // server has to exist first.
        var settings = Settings.Load(null, key => key == "ZENQUA_NEWSFEEDBASE" ? server.BaseUrl : null, _ => { });
        host = HeadlessGame.Start(seed: 2, settings: settings);
        host.Step(2);
        var main = Main.Instance();
        main.OnSelectLanguage((int)LangID.US);
        host.Step(5);
        main.OpenList(Mode.News, NewsCategory.World);
        // The fetch takes real time while steps do not, hence the sleep; the bound ends the wait
        // if no feed arrives.
        for (int i = 0; i < 5000 && !Menus.GameLevelSelection.Instance().newsInitialized; i++)
        {
            host.Step();
            Thread.Sleep(1);
        }
        if (NewsFeed.AllNews.Count == 0) throw new InvalidOperationException("the fixture feed gave no headlines");
        if (Screen == "board")
        {
            main.OnClickCustomGames(3);
            host.Step(2);
        }
        host.Step(600);
    }

    [Benchmark]
    public void Frame() => host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        server.Dispose();
    }
}
