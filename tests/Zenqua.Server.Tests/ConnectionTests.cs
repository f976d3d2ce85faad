/*
 * Tests how the server sheds connections and whose rate limit a request counts against, using real
 * sockets on the loopback network. Each test starts a server of its own with the limits it needs,
 * so connection counts and rate limits start afresh. The flood tests hold idle sockets open and
 * read the server's ConnectionGate, polling with WaitUntilAsync because closing happens in the
 * background. The proxy tests send clients through LoopbackProxy, which records the sender in a
 * header; the 127.0.0.x address a client connects from stands for a separate player. The remaining
 * tests write raw bytes, to leave a header unfinished or send a method in odd letter case.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Zenqua.Formats;
using static Zenqua.Server.Tests.StatsReportTests;

namespace Zenqua.Server.Tests;

/// <summary>Connection floods and the client address behind a proxy (SQLite: the store plays no part).</summary>
public class ConnectionTests
{
    /// <summary>
    /// The result has no host, so the same URL goes to the server or to the proxy, depending on the
    /// client's base address, and also fits straight into a hand-written request line.
    /// </summary>
    static string Url(StatsReport report) => ServerApp.StatsPath + "?x-stats=" + report.ToBase64();

    [Fact]
    public async Task A_flood_of_idle_connections_at_twice_the_cap_leaves_well_behaved_clients_served()
    {
        const int Cap = 64;
        // All sockets of this test come from one loopback address, so the per-address limit must
        // not come into play: only the total of 64 is being tested.
        await using ServerHost server = await ServerHost.StartAsync(false, $"--Zenqua:MaxConnections={Cap}",
            "--Zenqua:MaxConnectionsPerAddress=0");
        ConnectionGate gate = (ConnectionGate)server.Services.GetService(typeof(ConnectionGate))!;
        using var quick = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(1) };
        // A request before the flood shows that the server answers within a second at rest, so a
        // later time-out can be put down to the flood.
        Assert.Equal(HttpStatusCode.OK, (await quick.GetAsync(ServerApp.LeaderboardPath)).StatusCode);

        var flood = new List<Socket>();
        try
        {
            for (int i = 0; i < 2 * Cap; i++)
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                // Listed before it connects, so that the finally block disposes of it even when
                // the connect throws.
                flood.Add(socket);
                await socket.ConnectAsync(IPAddress.Loopback, server.BaseAddress.Port);
                // True at i = 15, 31, and so on up to 127: eight requests in the flood, the later
                // ones made when far more than 64 sockets have been opened.
                if (i % 16 == 15)
                {
                    // During the flood: a fresh connection takes the place of an idle one, so a client is served.
                    using var during = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(1) };
                    Assert.Equal(HttpStatusCode.OK, (await during.GetAsync(Url(Report((uint)i, 1, nonce: (uint)i)))).StatusCode);
                }
            }
            // The server keeps at most the cap, closing the oldest idle connections to make room.
            await WaitUntilAsync(() => gate.Count <= Cap);
            // With 128 idle sockets opened and at most 64 kept, at least 64 must have been shed;
            // the clients' own connections can only add to that.
            Assert.True(gate.Shed >= Cap, $"shed {gate.Shed}");
            int closed = 0;
            foreach (Socket socket in flood)
            {
                // A socket that polls readable with no bytes waiting has been closed by the other
                // end; one that is open and idle does not poll readable.
                if (socket.Poll(0, SelectMode.SelectRead) && socket.Available == 0)
                {
                    closed++;
                }
            }
            Assert.True(closed >= Cap, $"{closed} of {flood.Count} flood connections closed by the server");
        }
        finally
        {
            foreach (Socket socket in flood)
            {
                socket.Dispose();
            }
        }
        // Once it ends: served at once, within the one-second time-out of this client.
        using var after = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(1) };
        Assert.Equal(HttpStatusCode.OK, (await after.GetAsync(ServerApp.LeaderboardPath)).StatusCode);
    }

    /// <summary>
    /// Opens a connection that the server sees as coming from the given local address. Binding to
    /// port 0 lets the system pick a free port, and the system must accept any 127.x.x.x address as
    /// its own. The caller owns the socket and disposes of it.
    /// </summary>
    static async Task<Socket> ConnectFromAsync(string local, int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Parse(local), 0));
        await socket.ConnectAsync(IPAddress.Loopback, port);
        return socket;
    }

    /// <summary>
    /// Does not wait or consume data. Unread bytes make Available positive, so a socket that still
    /// holds a reply does not count as closed.
    /// </summary>
    static bool ClosedByServer(Socket socket) => socket.Poll(0, SelectMode.SelectRead) && socket.Available == 0;

    [Theory]
    [InlineData("", true)]
    [InlineData("127.0.0.2", false)]
    public async Task One_address_flooding_churns_only_its_own_connections_unless_it_is_a_trusted_proxy(
        string trusted, bool capped)
    {
        await using ServerHost server = await ServerHost.StartAsync(false, "--Zenqua:MaxConnections=64",
            "--Zenqua:MaxConnectionsPerAddress=8", $"--Zenqua:TrustedProxies={trusted}");
        ConnectionGate gate = (ConnectionGate)server.Services.GetService(typeof(ConnectionGate))!;
        int port = server.BaseAddress.Port;
        var others = new List<Socket>();
        var flood = new List<Socket>();
        try
        {
            for (int i = 0; i < 6; i++)
            {
                others.Add(await ConnectFromAsync("127.0.0.3", port));
            }
            for (int i = 0; i < 40; i++)
            {
                flood.Add(await ConnectFromAsync("127.0.0.2", port));
            }
            await WaitUntilAsync(() => gate.Count <= (capped ? 6 + 8 : 46));
            // The gate's count may fall before the closing reaches the client's sockets, so this
            // waits for the closed ones to show before the exact count is checked.
            await WaitUntilAsync(() => flood.Count(ClosedByServer) >= (capped ? 32 : 0));
            Assert.Equal(capped ? 32 : 0, flood.Count(ClosedByServer));
            // The other address's idle connections were never the ones to go.
            Assert.Equal(0, others.Count(ClosedByServer));
        }
        finally
        {
            foreach (Socket socket in others.Concat(flood))
            {
                socket.Dispose();
            }
        }
    }

    [Fact]
    public async Task Connections_that_send_nothing_are_closed_after_the_header_timeout()
    {
        await using ServerHost server = await ServerHost.StartAsync(false, "--Zenqua:RequestHeadersTimeoutSeconds=1");
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, server.BaseAddress.Port);
        // The request line is whole but the bytes stop inside a header name, so the header block
        // never ends and only the time-out of one second can finish the request.
        await socket.SendAsync(Encoding.ASCII.GetBytes("GET /index.html HTTP/1.1\r\nHo"));
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        byte[] buffer = new byte[1024];
        int total = 0, read;
        // Receiving 0 bytes means the server has closed its side. If it does not do so within 20
        // seconds, the token makes ReceiveAsync throw and the test fails here.
        while ((read = await socket.ReceiveAsync(buffer, limit.Token)) > 0)
        {
            total += read;
        }
        // Closed by the server (a 408 or nothing), long before the framework's default of 130 s.
        Assert.False(limit.IsCancellationRequested);
    }

    /// <summary>
    /// The smallest proxy in front of the server: one request per connection, the client's address appended to
    /// X-Forwarded-For (as a proxy does), sent on to the server from 127.0.0.1.
    /// </summary>
    sealed class LoopbackProxy : IAsyncDisposable
    {
        readonly TcpListener listener = new(IPAddress.Loopback, 0);
        readonly CancellationTokenSource stop = new();
        readonly Task accepting;
        readonly int serverPort;

        /// <summary>
        /// The order matters: the port must be stored before a connection can be forwarded, and the
        /// listener must be started before accepting begins and before Port can give the number the
        /// system chose.
        /// </summary>
        public LoopbackProxy(int serverPort)
        {
            this.serverPort = serverPort;
            listener.Start();
            accepting = AcceptAsync();
        }

        public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

        async Task AcceptAsync()
        {
            while (!stop.IsCancellationRequested)
            {
                Socket client;
                try
                {
                    client = await listener.AcceptSocketAsync(stop.Token);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                // Not awaited, so a slow exchange does not hold up the next client.
                _ = ForwardAsync(client);
            }
        }

        /// <summary>
        /// Reads up to the blank line that ends the headers, rewrites them, sends them on and
        /// copies the reply back until the server closes. Anything after the blank line is dropped,
        /// so it serves only requests without a body.
        /// </summary>
        async Task ForwardAsync(Socket client)
        {
            using (client)
            {
                var head = new StringBuilder();
                byte[] buffer = new byte[4096];
                while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    int read = await client.ReceiveAsync(buffer);
                    if (read == 0)
                    {
                        return;
                    }
                    head.Append(Encoding.ASCII.GetString(buffer, 0, read));
                }
                string text = head.ToString();
                string from = ((IPEndPoint)client.RemoteEndPoint!).Address.ToString();
                string[] lines = text[..text.IndexOf("\r\n\r\n", StringComparison.Ordinal)].Split("\r\n");
                var forwarded = new StringBuilder(lines[0] + "\r\n");
                string? earlier = null;
                foreach (string line in lines.Skip(1))
                {
                    if (line.StartsWith("X-Forwarded-For:", StringComparison.OrdinalIgnoreCase))
                    {
                        earlier = line["X-Forwarded-For:".Length..].Trim();
                    }
                    else if (!line.StartsWith("Connection:", StringComparison.OrdinalIgnoreCase))
                    {
                        forwarded.Append(line).Append("\r\n");
                    }
                }
                forwarded.Append("X-Forwarded-For: ").Append(earlier is null ? from : earlier + ", " + from).Append("\r\n");
                // Replaces the client's own Connection header. The copy loop below ends only when
                // the server closes, so a connection kept alive would leave it waiting after the
                // reply.
                forwarded.Append("Connection: close\r\n\r\n");
                using var upstream = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                await upstream.ConnectAsync(IPAddress.Loopback, serverPort);
                await upstream.SendAsync(Encoding.ASCII.GetBytes(forwarded.ToString()));
                int n;
                while ((n = await upstream.ReceiveAsync(buffer)) > 0)
                {
                    await client.SendAsync(buffer.AsMemory(0, n));
                }
                client.Shutdown(SocketShutdown.Send);
            }
        }

        public async ValueTask DisposeAsync()
        {
            // Cancelling comes before stopping the listener: the pending accept then ends with the
            // cancellation that AcceptAsync catches, not with a socket error that awaiting it
            // would rethrow. The token source goes last because the loop still reads it.
            await stop.CancelAsync();
            listener.Stop();
            await accepting;
            stop.Dispose();
        }
    }

    /// <summary>
    /// Gives a client that connects from the given address but talks to the proxy, which therefore
    /// reports that address to the server.
    /// </summary>
    static HttpClient Through(ServerHost server, LoopbackProxy proxy, string from)
    {
        HttpClient client = server.ClientFrom(IPAddress.Parse(from));
        client.BaseAddress = new Uri($"http://127.0.0.1:{proxy.Port}");
        return client;
    }

    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("127.0.0.0/8", true)]
    [InlineData("", false)]
    [InlineData("10.0.0.1", false)]
    public async Task Behind_a_named_proxy_each_player_has_a_bucket_of_their_own(string trusted, bool perPlayer)
    {
        await using ServerHost server = await ServerHost.StartAsync(false, "--Zenqua:RateLimitPermits=3",
            "--Zenqua:LeaderboardRateLimitPermits=3", $"--Zenqua:TrustedProxies={trusted}");
        await using var proxy = new LoopbackProxy(server.BaseAddress.Port);
        HttpClient alice = Through(server, proxy, "127.0.0.2");
        HttpClient bob = Through(server, proxy, "127.0.0.3");

        for (uint i = 0; i < 3; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await alice.GetAsync(Url(Report(10 + i, 1, nonce: i)))).StatusCode);
        }
        Assert.Equal(HttpStatusCode.TooManyRequests, (await alice.GetAsync(Url(Report(20, 1, nonce: 20)))).StatusCode);
        // Alice still downloads the board: downloads have their own bucket.
        Assert.Equal(HttpStatusCode.OK, (await alice.GetAsync(ServerApp.LeaderboardPath)).StatusCode);
        HttpStatusCode expected = perPlayer ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests;
        Assert.Equal(expected, (await bob.GetAsync(Url(Report(30, 1, nonce: 30)))).StatusCode);
    }

    [Fact]
    public async Task A_client_cannot_choose_its_address_by_writing_the_header_itself()
    {
        await using ServerHost server = await ServerHost.StartAsync(false, "--Zenqua:RateLimitPermits=2",
            "--Zenqua:TrustedProxies=127.0.0.1");
        await using var proxy = new LoopbackProxy(server.BaseAddress.Port);
        // Directly from an address that is no proxy, and through the proxy with a forged first entry.
        HttpClient direct = server.ClientFrom(IPAddress.Parse("127.0.0.5"));
        HttpClient forging = Through(server, proxy, "127.0.0.6");
        // The starting numbers 40 and 50 keep the reports of the two clients distinct.
        foreach ((HttpClient client, uint player) in new[] { (direct, 40u), (forging, 50u) })
        {
            for (uint i = 0; i < 3; i++)
            {
                var request = new HttpRequestMessage(HttpMethod.Get, Url(Report(player + i, 1, nonce: i)));
                // The claimed address changes with each request. If it were believed, each request
                // would open a new bucket and the third would pass; a 429 at i = 2 shows that the
                // real address is counted.
                request.Headers.Add("X-Forwarded-For", $"192.0.2.{i}");
                HttpStatusCode status = (await client.SendAsync(request)).StatusCode;
                Assert.Equal(i < 2 ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, status);
            }
        }
    }

    [Theory]
    [InlineData("GET", 200)]
    [InlineData("get", 405)]
    [InlineData("GeT", 405)]
    [InlineData("POST", 405)]
    public async Task Only_the_exact_methods_are_taken(string method, int status)
    {
        await using ServerHost server = await ServerHost.StartAsync(false);
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, server.BaseAddress.Port);
        // Written by hand so that the method reaches the server in exactly the letter case given.
        await socket.SendAsync(Encoding.ASCII.GetBytes(
            $"{method} {Url(Report(1, 1))} HTTP/1.1\r\nHost: x\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
        byte[] buffer = new byte[64];
        int read = await socket.ReceiveAsync(buffer);
        Assert.StartsWith($"HTTP/1.1 {status} ", Encoding.ASCII.GetString(buffer, 0, read), StringComparison.Ordinal);
        // Only the report sent with GET is stored.
        byte[] file = await server.Client.GetByteArrayAsync(ServerApp.LeaderboardPath);
        // Read after the reply has come, so a stored report is already in the board: one user
        // after a 200, none after a 405.
        Assert.True(LeaderboardReader.TryCreate(file, out LeaderboardReader reader));
        Assert.Equal(status == 200 ? 1 : 0, reader.Users);
    }

    /// <summary>
    /// Checks up to 100 times with 50 ms between, about five seconds, and then once more for the
    /// assertion. The condition must therefore be harmless to repeat and stay true once it is met.
    /// </summary>
    static async Task WaitUntilAsync(Func<bool> condition)
    {
        for (int i = 0; i < 100 && !condition(); i++)
        {
            await Task.Delay(50);
        }
        Assert.True(condition());
    }
}
