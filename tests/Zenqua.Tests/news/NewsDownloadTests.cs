/*
 * Drives the news list of a headless game against small HTTP servers on the loopback address, and
 * checks the requests sent, the cached documents, and the marks and seeds saved per headline. A
 * typical test sets the server's answer, moves the fake wall clock, opens a category and reads the
 * list, the cache and the player's record, leaving the list between visits. The game moves on when
 * stepped but the transfer takes real time, so the waiting loops mix steps with short sleeps.
 * Tests that need another feed address dispose the host and start a new one; two of them use a
 * server that trickles or floods its answer.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Zenqua.App;
using Zenqua.Core;
using Zenqua.Formats;
using Zenqua.Menus;
using Zenqua.News;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Platform.Headless;
using Zenqua.Tests.Platform;

namespace Zenqua.Tests.News;

/// <summary>
/// The news list against a feed server on 127.0.0.1 serving our documents: addresses, the hour's cache,
/// failures, and what the list, the record and the board make of the headlines.
/// </summary>
public sealed class NewsDownloadTests : IDisposable
{
    /// <summary>What the feed answers next; the tests change it between visits.</summary>
    Func<string, byte[]?> answer = _ => LoopbackServer.Response(200, Feeds.Rss(5));
    readonly LoopbackServer server;
    /// <summary>
    /// Not readonly: the feed address is fixed when a host starts, so a test that needs another
    /// address replaces the host.
    /// </summary>
    HeadlessHost host;

    public NewsDownloadTests()
    {
        // The lambda reads the field at each request, so a new answer counts from the next request
        // on. The server has to exist before the host, whose settings take its address.
        server = new LoopbackServer((path, _) => answer(path));
        host = Host(server.Url(""));
    }

    /// <summary>
    /// The address comes in through the settings lookup. Other keys get null, so the machine's own
    /// environment has no say in the result.
    /// </summary>
    static HeadlessHost Host(string feedBase)
    {
        var settings = Settings.Load(null, key => key == "ZENQUA_NEWSFEEDBASE" ? feedBase : null, _ => { });
        var host = HeadlessGame.Start(seed: 3, settings: settings);
        host.Step(2);
        return host;
    }

    /// <summary>
    /// Asked for at each use and not kept in fields, since some tests dispose the host and start
    /// another.
    /// </summary>
    static Main Main => Main.Instance();
    static GameLevelSelection List => GameLevelSelection.Instance();
    static Persistent Data => Persistent.Data;

    /// <summary>Opens a category's list and steps until its headlines are listed (or the feed failed).</summary>
    void Open(NewsCategory category)
    {
        Main.OpenList(Mode.News, category);
        host.Step();
        // Real time for the loopback transfer: a loaded machine (the suite runs side by side) may take seconds.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Two conditions, because the end of the transfer and the list taking over its headlines
        // are separate events. A failed download meets both as well, with an empty list, so a
        // timeout here means the game got stuck and not that the feed was bad.
        while (!(NewsFeed.downloadFinished && List.newsInitialized) && waited.Elapsed < TimeSpan.FromSeconds(30))
        {
            host.Step();
            Thread.Sleep(2);
        }
        Assert.True(List.newsInitialized, "the download did not finish");
        host.Step();
    }

    /// <summary>Back to the list from the board, and on until the list shows its headlines again.</summary>
    void BackToList()
    {
        Main.OnGameMenuBack();
        host.Step();
        // Real time for the loopback transfer: a loaded machine (the suite runs side by side) may take seconds.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!(NewsFeed.downloadFinished && List.newsInitialized) && waited.Elapsed < TimeSpan.FromSeconds(30))
        {
            host.Step();
            Thread.Sleep(2);
        }
        Assert.True(List.newsInitialized);
    }

    /// <summary>
    /// Goes back from the list to the menu before it. While a download is running this also gives
    /// it up, as the slow feed's test checks.
    /// </summary>
    void Leave()
    {
        Main.OnBackMenuSelection();
        host.Step(2);
    }

    /// <summary>
    /// Request paths with their queries, in the order the server got them.
    /// </summary>
    List<string> Paths => [.. server.Requests.Select(r => r.Path)];

    [Fact]
    public void The_address_is_the_base_the_path_the_topic_key_and_the_edition_query_and_names_the_game()
    {
        Data.lang = LangID.Espana;
        Open(NewsCategory.Local);
        Leave();
        Data.lang = LangID.EstadosUnidos;
        Open(NewsCategory.Health);

        // Both languages lead to one edition query, ned=es_us&hl=es. The topic key need not match
        // the category's name: Local asks for NATION.
        Assert.Equal(["/news/rss/headlines/section/topic/NATION?ned=es_us&hl=es", "/news/rss/headlines/section/topic/HEALTH?ned=es_us&hl=es"], Paths);
        Assert.All(server.Requests, r => Assert.Equal("Zenqua/" + GameVersion.Text, r.Headers["User-Agent"]));
        Assert.All(server.Requests, r => Assert.False(r.Headers.ContainsKey("Cookie")));
    }

    [Fact]
    public void A_category_is_fetched_once_an_hour_and_an_edition_change_fetches_again()
    {
        Open(NewsCategory.World);
        Assert.Equal(5, List.nbr);
        Leave();
        // Still inside the hour, so the list must stay at 5 headlines although the server would
        // now give 7.
        host.WallClock.Now += TimeSpan.FromMinutes(59);
        answer = _ => LoopbackServer.Response(200, Feeds.Rss(7));
        Open(NewsCategory.World);
        Assert.Equal(5, List.nbr); // the cached document
        Leave();
        Open(NewsCategory.Sports); // another category has its own hour
        Assert.Equal(7, List.nbr);
        Assert.Equal(2, server.Requests.Count);
        Leave();

        // Now exactly 60 minutes after World's first fetch, which is already too old. The visit at
        // 59 minutes read the cache and did not renew its date.
        host.WallClock.Now += TimeSpan.FromMinutes(1);
        Open(NewsCategory.World);
        Assert.Equal(7, List.nbr);
        Assert.Equal(3, server.Requests.Count);
        Leave();

        // Sports was fetched one minute ago, so its age can't explain a fourth request; the change
        // of edition does.
        Main.OnSelectLanguage((int)LangID.Japan);
        host.Step(2);
        Open(NewsCategory.Sports);
        Assert.Equal(4, server.Requests.Count);
        Assert.EndsWith("SPORTS?ned=jp&hl=ja", Paths[^1]);
        Leave();
        // Picking the same edition again keeps the caches.
        Main.OnSelectLanguage((int)LangID.Japan);
        host.Step(2);
        Open(NewsCategory.Sports);
        Assert.Equal(4, server.Requests.Count);
    }

    [Fact]
    public void A_network_failure_lists_nothing_keeps_the_cache_and_the_next_visit_asks_again()
    {
        Open(NewsCategory.Science);
        var cache = Main.GetNewsContent(NewsCategory.Science);
        var date = cache.UpdatedDate;
        var content = cache.UpdatedContent;
        Leave();
        // Makes the cached copy too old, so that the next visit has to ask the server.
        host.WallClock.Now += TimeSpan.FromHours(2);

        // The server drops the connection without a word.
        answer = _ => [];
        Open(NewsCategory.Science);
        Assert.Equal(0, List.nbr);
        // Where the dots ran, the list says the feed could not be reached.
        Assert.Equal(GameLevelSelection.Unreachable, List.Counter!.Text);
        // The old document stays in the cache with its old date, yet the list did not fall back on
        // it and showed 0 headlines.
        Assert.Equal(date, cache.UpdatedDate);
        Assert.Same(content, cache.UpdatedContent);
        Leave();

        // The clock isn't moved here: the failure left the old date in place, so the copy is still
        // two hours old and this visit asks again.
        answer = _ => LoopbackServer.Response(200, Feeds.Rss(3));
        Open(NewsCategory.Science);
        Assert.Equal(3, List.nbr);
        Assert.Equal(host.WallClock.Now, cache.UpdatedDate);
    }

    [Fact]
    public void Nothing_listening_on_the_port_ends_as_a_network_failure()
    {
        // Port 0 lets the system pick a free port. Once the listener is stopped the number is
        // known and nothing answers there.
        var free = new TcpListener(IPAddress.Loopback, 0);
        free.Start();
        int port = ((IPEndPoint)free.LocalEndpoint).Port;
        free.Stop();
        host.Dispose();
        host = Host($"http://127.0.0.1:{port}");
        Open(NewsCategory.World);
        Assert.Equal(0, List.nbr);
        Assert.Null(Main.GetNewsContent(NewsCategory.World).UpdatedContent);
    }

    /// <summary>
    /// Each row holds the case's name, the number of headlines listed, and whether the category has
    /// a cached document afterwards. The name also picks the server's behaviour in the test below.
    /// </summary>
    public static TheoryData<string, int, bool> Answers => new()
    {
        // An error status is no network failure: a feed in its body is read, and kept for the hour.
        { "503 with a feed", 4, true },
        // An error page that is not XML lists nothing and is not kept.
        { "404 page", 0, false },
        // A body that breaks off keeps the items before the break, and is not kept.
        { "truncated", 6, false },
        // A body over 2 MiB is refused whole.
        { "too big", 0, false },
        { "redirected 5 times", 2, true },
        { "redirected 6 times", 0, false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Answers_other_than_a_plain_feed_end_as_the_feed_rules_say(string name, int listed, bool cached)
    {
        string full = Feeds.Rss(8);
        // The truncated feed is cut where item 6 begins, so items 0 to 5 remain, which makes six.
        // The big one starts with four good items, and still none is listed. For five redirects
        // the feed's own path leads to /r4, then r3, r2, r1 and r0, which answers with two items;
        // starting at /r5 adds the sixth. The arm for /r paths has to stand before the last one,
        // which would otherwise catch them and redirect without end.
        answer = path => name switch
        {
            "503 with a feed" => LoopbackServer.Response(503, Feeds.Rss(4)),
            "404 page" => LoopbackServer.Response(404, "<html><body><h1>Not found<br></body></html>"),
            "truncated" => LoopbackServer.Response(200, full[..full.IndexOf("<item><title>Headline 6", StringComparison.Ordinal)]),
            "too big" => LoopbackServer.Response(200, Feeds.Rss(4) + new string(' ', NewsFeed.MaxBodyBytes)),
            _ when path.StartsWith("/r", StringComparison.Ordinal) =>
                path == "/r0" ? LoopbackServer.Response(200, Feeds.Rss(2)) : LoopbackServer.Response(302, "", "Location: /r" + (int.Parse(path[2..], System.Globalization.CultureInfo.InvariantCulture) - 1)),
            _ => LoopbackServer.Response(302, "", "Location: /r" + (name == "redirected 5 times" ? 4 : 5)),
        };
        Open(NewsCategory.Business);
        Assert.Equal(listed, List.nbr);
        Assert.Equal(cached, Main.GetNewsContent(NewsCategory.Business).UpdatedContent != null);
    }

    [Fact]
    public void A_feed_that_answers_a_byte_a_second_never_holds_the_list_up_and_leaving_gives_it_up()
    {
        var body = LoopbackServer.Response(200, Feeds.Rss(3));
        var dropped = new ManualResetEventSlim();
        // At five bytes a second the three items need more than a minute, so the download can't
        // finish during the test.
        using var slow = new SlowServer(body, TimeSpan.FromMilliseconds(200), dropped);
        host.Dispose();
        host = Host(slow.Url);
        // Opens the list directly, because the Open helper would wait for the download to end.
        Main.OpenList(Mode.News, NewsCategory.World);
        var dots = new HashSet<string>();
        // Takes at least 60 steps without sleeping, to watch the dots. Past those it goes on only
        // until the request has reached the server, sleeping 1 ms a round, and gives up at 3000.
        for (int i = 0; i < 60 || (!slow.Requested.IsSet && i < 3000); i++)
        {
            host.Step();
            dots.Add(List.Counter!.Text);
            if (i >= 60) Thread.Sleep(1);
        }
        Assert.True(slow.Requested.IsSet);
        Assert.False(NewsFeed.downloadFinished);
        Assert.True(dots.Count >= 3, "the dots move while the feed trickles in");
        // Play does nothing while the headlines are on their way.
        List.OnFindAndPlay();
        host.Step();
        Assert.Equal(Main.Menu.GameLevelSelection, Main.GetCurrentMenu());

        Leave();
        // The server finds out when a write to the closed connection fails; it writes every 200
        // ms, so five seconds leave it many tries.
        Assert.True(dropped.Wait(TimeSpan.FromSeconds(5)), "the request was not given up");
        // Giving up is not finishing: the flag stays false after the list is left.
        Assert.False(NewsFeed.downloadFinished);
    }

    [Fact]
    public void A_100_MB_feed_without_a_length_is_given_up_after_the_cap_and_lists_nothing()
    {
        const long hundredMegabytes = 100L << 20;
        // Without a Content-Length the client can't refuse the body up front and has to count
        // bytes while it reads. The channel is never closed either.
        var head = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n<rss><channel>");
        var chunk = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Range(0, 200).Select(i => Feeds.Item(i))));
        using var big = new SlowServer(head, TimeSpan.Zero, new ManualResetEventSlim(), chunk, hundredMegabytes);
        host.Dispose();
        host = Host(big.Url);
        Open(NewsCategory.World);
        // Thousands of whole items arrived before the cap, but a body over the cap is refused as a
        // whole.
        Assert.Equal(0, List.nbr);
        Assert.Null(Main.GetNewsContent(NewsCategory.World).UpdatedContent);
        // The client stopped reading soon after 2 MiB; the server could not send the rest.
        Assert.True(SpinWait.SpinUntil(() => big.Done, TimeSpan.FromSeconds(10)));
        // A quarter is 25 MiB, far above the 2 MiB cap, which leaves room for bytes that sat in
        // socket buffers when the client stopped.
        Assert.True(big.Sent < hundredMegabytes / 4, big.Sent + " bytes sent");
    }

    [Fact]
    public void First_visit_resets_every_position_then_known_headlines_keep_the_mark_and_seed_of_where_they_stand()
    {
        var record = Data.GetNews(NewsCategory.Technology);
        // Sets all marks beforehand, so that the first visit's clearing can be seen.
        Array.Fill(record.Masks, (byte)0xFF);
        // The seeds of all categories lie in one array, 32 in a row for each, in the order of the
        // category's number.
        int seedBase = 32 * (int)NewsCategory.Technology;
        var seedsBefore = Data.newsLevels[seedBase..(seedBase + 32)];
        answer = _ => LoopbackServer.Response(200, Feeds.Rss(32));
        Open(NewsCategory.Technology);
        Assert.Equal(32, record.HashesPos);
        Assert.All(record.Masks, b => Assert.Equal(0, b));
        Assert.Equal(32, Enumerable.Range(0, 32).Count(i => Data.newsLevels[seedBase + i] != seedsBefore[i]));
        Assert.Equal(Enumerable.Range(0, 32).Select(i => TextHash.Compute("g" + i)), record.Hashes[..32]);
        Leave();

        // Levels 3 and 31 solved; the same feed again changes nothing.
        Bitset.Set(record.Masks, 3);
        Bitset.Set(record.Masks, 31);
        var masks = (byte[])record.Masks.Clone();
        var seeds = Data.newsLevels[seedBase..(seedBase + 32)];
        // A full hour on, so the feed is really fetched and compared again and not just read from
        // the cache.
        host.WallClock.Now += TimeSpan.FromHours(1);
        Open(NewsCategory.Technology);
        Assert.Equal(masks, record.Masks);
        Assert.Equal(seeds, Data.newsLevels[seedBase..(seedBase + 32)]);
        // The number of solved headlines: positions 3 and 31.
        Assert.Equal(2, List.counter);
        Leave();

        // The feed drops its first headline and adds one at the end: each known one inherits the position it moves to.
        answer = _ => LoopbackServer.Response(200, Feeds.Rss(Enumerable.Range(1, 32)));
        host.WallClock.Now += TimeSpan.FromHours(1);
        Open(NewsCategory.Technology);
        // Marks belong to positions and don't travel with headlines. The feed now holds g1 to g32,
        // so position 3 has g4 where g3 was solved, and it still counts as solved.
        Assert.True(Bitset.Get(record.Masks, 3));
        Assert.False(Bitset.Get(record.Masks, 31)); // the new headline's position
        Assert.Equal(seeds[..31], Data.newsLevels[seedBase..(seedBase + 31)]);
        // Position 31 holds g32, the one unknown headline: its mark is cleared, its seed is new,
        // and its hash alone moves the ring on from 32 to 33.
        Assert.NotEqual(seeds[31], Data.newsLevels[seedBase + 31]);
        Assert.Equal(33, record.HashesPos);
        // Another category's record is untouched.
        Assert.Equal(0, Data.GetNews(NewsCategory.World).HashesPos);
    }

    [Fact]
    public void The_ring_wraps_after_64_new_headlines_and_a_guid_hashing_to_0_counts_as_known()
    {
        const string zero = "AA\uC009J\u82F8A";
        Assert.Equal(0, TextHash.Compute(zero));
        var record = Data.GetNews(NewsCategory.Health);
        // A new headline would clear this mark, so finding it still set shows that the headline
        // was taken as known. The ring position staying at 0 shows the same.
        Bitset.Set(record.Masks, 0);
        answer = _ => LoopbackServer.Response(200, Feeds.Rss([0]).Replace("<guid isPermaLink=\"false\">g0</guid>", "<guid>" + zero + "</guid>", StringComparison.Ordinal));
        Open(NewsCategory.Health);
        Assert.True(Bitset.Get(record.Masks, 0));
        Assert.Equal(0, record.HashesPos);
        Leave();

        // Visit 0 writes slots 0 to 31 and visit 1 slots 32 to 63. Visit 2 starts again at slot 0,
        // over the hashes of visit 0, and ends at 96 - 64 = 32.
        for (int visit = 0; visit < 3; visit++)
        {
            // A for loop has one variable for all its rounds, and the lambda runs later on the
            // server's side; the copy fixes the number for this visit.
            int v = visit;
            answer = _ => LoopbackServer.Response(200, Feeds.Rss(32, "v" + v + "-"));
            host.WallClock.Now += TimeSpan.FromHours(1);
            Open(NewsCategory.Health);
            Leave();
        }
        // 96 new headlines: the ring went round once and the third visit overwrote its first half.
        Assert.Equal(32, record.HashesPos);
        Assert.Equal(TextHash.Compute("v2-0"), record.Hashes[0]);
        Assert.Equal(TextHash.Compute("v1-0"), record.Hashes[32]);
        Assert.DoesNotContain(TextHash.Compute("v0-5"), record.Hashes);

        // A headline pushed out of the ring is new again.
        Bitset.Set(record.Masks, 0);
        answer = _ => LoopbackServer.Response(200, Feeds.Rss(1, "v0-"));
        host.WallClock.Now += TimeSpan.FromHours(1);
        Open(NewsCategory.Health);
        Assert.False(Bitset.Get(record.Masks, 0));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_category_without_headlines_plays_nothing_and_completes_nothing(bool networkOff)
    {
        if (networkOff)
        {
            host.Dispose();
            host = Host("http://127.0.0.1:1");
        }
        else
        {
            answer = _ => LoopbackServer.Response(200, Feeds.Rss(0));
        }
        Open(NewsCategory.Entertainment);
        Assert.Equal(0, List.nbr);
        Assert.Empty(List.Entries());

        List.OnFindAndPlay();
        host.Step(3);
        Assert.Equal(Main.Menu.GameLevelSelection, Main.GetCurrentMenu());
        // Even a solve reported for the empty list marks nothing complete.
        Logic.Instance().State.LevelCount = 0;
        Main.Progression.Advance();
        // With no levels at all, "every level is solved" would hold trivially, so an empty
        // category must not pass as completed.
        Assert.False(Data.NewsCompleted[(int)NewsCategory.Entertainment]);
        Assert.All(Data.GetNews(NewsCategory.Entertainment).Masks, b => Assert.Equal(0, b));
    }

    [Fact]
    public void The_board_shows_the_headline_scrambled_then_plain_and_a_click_opens_only_a_web_address()
    {
        // Two of the six are absolute http or https addresses, the first and the last. The others
        // stand for another scheme, a missing scheme, a relative path and a local file.
        string[] links = ["https://example.org/story?id=1", "javascript:alert(1)", "www.example.org/x", "/relative", "file:///etc/passwd", "http://example.org/two"];
        var rss = new StringBuilder("<rss><channel>");
        for (int i = 0; i < links.Length; i++)
            rss.Append($"<item><title>Headline number {i} of today</title><link>{System.Security.SecurityElement.Escape(links[i])}</link><guid>l{i}</guid></item>");
        answer = _ => LoopbackServer.Response(200, rss.Append("</channel></rss>").ToString());
        Open(NewsCategory.World);
        Assert.Equal(links.Length, List.nbr);

        var opened = new List<string>();
        for (int i = 0; i < links.Length; i++)
        {
            Main.OnClickCustomGames(i);
            Main.SelectMenu(Main.Menu.Play);
            host.Step(2);
            var game = Zenqua.Board.Game.Instance();
            string plain = "Headline number " + i + " of today";
            Assert.Equal(plain, new string(game.messageSource));
            Assert.NotEqual(plain, game.InfoMsg!.Text);
            // Sorted, both texts give the same characters: the board shuffles the headline and
            // neither adds nor drops a letter.
            Assert.Equal(plain.Order(), game.InfoMsg.Text.Order());
            Main.OnClickNews(); // unsolved: nothing
            Assert.Empty(host.Browser.Opened);

            var logic = Logic.Instance();
            // Solves the puzzle without moves by copying the nine target cells onto the board.
            // Raising refresh makes the next step take up the change.
            Array.Copy(logic.originalTable, logic.table, 9);
            logic.refresh++;
            host.Step();
            Assert.Equal(plain, game.InfoMsg.Text);
            Main.OnClickNews();
            opened.AddRange(host.Browser.Opened);
            // Emptied each round, because the check before the solve expects that nothing has been
            // opened.
            host.Browser.Opened.Clear();
            BackToList();
        }
        Assert.Equal(["https://example.org/story?id=1", "http://example.org/two"], opened);
    }

    [Fact]
    public void A_feed_that_answers_with_no_headlines_reads_zero_of_zero()
    {
        answer = _ => LoopbackServer.Response(200, "<rss><channel></channel></rss>");
        Open(NewsCategory.Health);
        Assert.Equal(0, List.nbr);
        // A feed without items is still an answer, so the counter shows 0/0, where a failed
        // request shows the Unreachable text.
        Assert.Contains("  0/0  ", List.Counter!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_solved_headline_names_its_way_on_and_its_article()
    {
        answer = _ => LoopbackServer.Response(200, "<rss><channel><item><title>One headline of today</title><link>https://example.org/a</link><guid>g</guid></item></channel></rss>");
        Open(NewsCategory.World);
        Main.OnClickCustomGames(0);
        Main.SelectMenu(Main.Menu.Play);
        host.Step(2);
        var game = Zenqua.Board.Game.Instance();
        var menu = (Button)game.Menu!.Parent!;
        // The labels follow the state of the puzzle: until it is solved the button is the game
        // menu and the headline has no label.
        Assert.Equal(("Game menu", (string?)null), (Zenqua.Toolkit.HoverLabel.LabelOf(menu), Zenqua.Toolkit.HoverLabel.LabelOf(game.TextButton!)));

        var logic = Logic.Instance();
        Array.Copy(logic.originalTable, logic.table, 9);
        logic.refresh++;
        host.Step();
        Assert.Equal(("Next headline", "Open the article"), (Zenqua.Toolkit.HoverLabel.LabelOf(menu), Zenqua.Toolkit.HoverLabel.LabelOf(game.TextButton!)));
    }

    public void Dispose()
    {
        // The host goes first, so that the client is gone before the server it talks to.
        host.Dispose();
        server.Dispose();
    }

    /// <summary>A server that sends its answer one byte at a time and tells when the client went away.</summary>
    sealed class SlowServer : IDisposable
    {
        readonly TcpListener listener = new(IPAddress.Loopback, 0);
        readonly CancellationTokenSource stop = new();

        /// <summary>Bytes written so far; the server is done once the client went away or all was sent.</summary>
        public long Sent => Interlocked.Read(ref sent);
        public bool Done { get; private set; }
        /// <summary>
        /// Written on a pool thread and read by the test's thread, hence the Interlocked calls. It
        /// grows after a write has ended, so a piece that broke off is not counted.
        /// </summary>
        long sent;

        /// <param name="repeat">After the response, this piece again and again, up to <paramref name="total"/> bytes.</param>
        public SlowServer(byte[] response, TimeSpan perByte, ManualResetEventSlim dropped, byte[]? repeat = null, long total = 0)
        {
            // Listening starts before the constructor returns: Url needs the port the system
            // picked, and a client may connect before the task gets to accept it.
            listener.Start();
            _ = Task.Run(async () =>
            {
                try
                {
                    // One client is accepted and no more, so each test needs its own server.
                    using var client = await listener.AcceptTcpClientAsync(stop.Token);
                    var stream = client.GetStream();
                    var buffer = new byte[4096];
                    _ = await stream.ReadAsync(buffer, stop.Token); // the request line and headers; what they say does not matter
                    Requested.Set();
                    if (perByte == TimeSpan.Zero)
                    {
                        await stream.WriteAsync(response, stop.Token);
                    }
                    else
                    {
                        foreach (var b in response)
                        {
                            await stream.WriteAsync(new[] { b }, stop.Token);
                            await Task.Delay(perByte, stop.Token);
                        }
                    }
                    Interlocked.Add(ref sent, response.Length);
                    // The total is checked before each piece, so the last one may pass it by less
                    // than its own length.
                    while (repeat != null && Sent < total)
                    {
                        await stream.WriteAsync(repeat, stop.Token);
                        Interlocked.Add(ref sent, repeat.Length);
                    }
                    Done = true;
                }
                catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
                {
                    // A write to a connection the client has closed ends here, and so does
                    // Dispose. Both count as done, but dropped is set just when the server itself
                    // was not being stopped.
                    Done = true;
                    if (!stop.IsCancellationRequested) dropped.Set();
                }
            });
        }

        public ManualResetEventSlim Requested { get; } = new();

        public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

        public void Dispose()
        {
            // Cancelled before the listener stops, so that an exception from the stopping is not
            // taken for the client going away.
            stop.Cancel();
            listener.Stop();
        }
    }
}
