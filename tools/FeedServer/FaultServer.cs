using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zenqua.FeedServer;

/// <summary>How a <see cref="FaultServer"/> misbehaves.</summary>
public enum Fault
{
    /// <summary>No fault: the payload, whole, with 200.</summary>
    None,
    /// <summary>Nothing listens on the port: every connection is refused.</summary>
    Refuse,
    /// <summary>The connection is taken and the request read, and no answer ever comes.</summary>
    Stall,
    /// <summary>The headers and half of the body, then the connection is reset.</summary>
    Reset,
    /// <summary>503 with a small error page instead of the payload.</summary>
    ServerError,
    /// <summary>The whole answer, one byte a second (or at the interval given).</summary>
    Trickle,
}

/// <summary>
/// A server on 127.0.0.1 that answers every request (GET or PUT; a request body is not read) with one payload
/// in the way its <see cref="Fault"/> says, for the tests and the frame-time runs of the screens that talk to a
/// server. It holds at most <see cref="MaxConnections"/> connections at once, refusing more, and lets all go
/// when disposed.
/// </summary>
public sealed class FaultServer : IDisposable
{
    public const int MaxConnections = 32;
    readonly TcpListener? listener;
    readonly int port;
    readonly CancellationTokenSource stop = new();
    readonly byte[] head, body;
    readonly TimeSpan perByte;
    readonly List<TcpClient> open = [];
    int requests, dropped;

    public FaultServer(Fault fault, byte[] payload, string contentType, int port = 0, TimeSpan? perByte = null)
    {
        Fault = fault;
        this.perByte = perByte ?? TimeSpan.FromSeconds(1);
        if (fault == Fault.ServerError)
        {
            body = Encoding.ASCII.GetBytes("<html><head><title>503 Service Unavailable</title></head><body><h1>Service Unavailable</h1></body></html>");
            head = Head("503 Service Unavailable", "text/html", body.Length);
        }
        else
        {
            body = payload;
            head = Head("200 OK", contentType, body.Length);
        }
        var socket = new TcpListener(IPAddress.Loopback, port);
        socket.Start();
        this.port = ((IPEndPoint)socket.LocalEndpoint).Port;
        if (fault == Fault.Refuse)
        {
            // The port was free a moment ago and nothing listens on it now: connections are refused.
            socket.Stop();
            return;
        }
        listener = socket;
        _ = Task.Run(Accept);
    }

    public Fault Fault { get; }
    public int Port => port;
    public string BaseUrl => $"http://127.0.0.1:{port}";
    /// <summary>Requests whose headers arrived.</summary>
    public int Requests => Volatile.Read(ref requests);
    /// <summary>Connections the client closed before the server was done with them (a request given up).</summary>
    public int Dropped => Volatile.Read(ref dropped);
    /// <summary>Connections held open now.</summary>
    public int Open { get { lock (open) return open.Count; } }

    static byte[] Head(string status, string contentType, int length) => Encoding.ASCII.GetBytes(
        $"HTTP/1.1 {status}\r\nContent-Type: {contentType}\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n");

    async Task Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener!.AcceptTcpClientAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            lock (open)
            {
                if (open.Count >= MaxConnections) { client.Dispose(); continue; }
                open.Add(client);
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        bool reset = false;
        try
        {
            var stream = client.GetStream();
            await ReadHead(stream);
            Interlocked.Increment(ref requests);
            switch (Fault)
            {
                case Fault.Stall:
                    // Waits for the client to give up (a read of 0 bytes) or for the server to stop.
                    var sink = new byte[1024];
                    while (await stream.ReadAsync(sink, stop.Token) > 0) { }
                    Interlocked.Increment(ref dropped);
                    break;
                case Fault.Reset:
                    await stream.WriteAsync(head, stop.Token);
                    await stream.WriteAsync(body.AsMemory(0, body.Length / 2), stop.Token);
                    await stream.FlushAsync(stop.Token);
                    // A moment for the client to read what came, then a reset instead of an orderly close.
                    await Task.Delay(50, stop.Token);
                    client.Client.LingerState = new LingerOption(true, 0);
                    reset = true;
                    break;
                case Fault.Trickle:
                    byte[] all = [.. head, .. body];
                    for (int i = 0; i < all.Length; i++)
                    {
                        await stream.WriteAsync(all.AsMemory(i, 1), stop.Token);
                        await Task.Delay(perByte, stop.Token);
                    }
                    break;
                default:
                    await stream.WriteAsync(head, stop.Token);
                    await stream.WriteAsync(body, stop.Token);
                    break;
            }
        }
        catch (Exception e) when (e is IOException or SocketException)
        {
            if (!stop.IsCancellationRequested) Interlocked.Increment(ref dropped);
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException) { }
        finally
        {
            lock (open) open.Remove(client);
            if (reset) client.Client.Close();
            client.Dispose();
        }
    }

    /// <summary>
    /// Reads the request's headers (at most 64 KiB) and the body its Content-Length announces (at most 1 MiB), so
    /// that an answer is not turned into a reset by unread bytes. A client that waits for "100 Continue" sends
    /// its body once told to go on (or, from a stalled server, after its own short wait).
    /// </summary>
    async Task ReadHead(NetworkStream stream)
    {
        var line = new StringBuilder();
        var one = new byte[1];
        long length = 0;
        bool expectsContinue = false;
        for (int n = 0; n < 64 * 1024; n++)
        {
            if (await stream.ReadAsync(one, stop.Token) == 0) throw new IOException("closed before the request ended");
            if (one[0] != '\n') { if (one[0] != '\r') line.Append((char)one[0]); continue; }
            if (line.Length == 0) break;
            string header = line.ToString();
            line.Clear();
            int colon = header.IndexOf(':');
            string name = colon > 0 ? header[..colon].Trim() : "", value = colon > 0 ? header[(colon + 1)..].Trim() : "";
            if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)) _ = long.TryParse(value, out length);
            else if (name.Equals("Expect", StringComparison.OrdinalIgnoreCase) && value.Equals("100-continue", StringComparison.OrdinalIgnoreCase)) expectsContinue = true;
        }
        // A server that answers at all says "go on" to a client waiting for it; a stalled one says nothing.
        if (expectsContinue && Fault != Fault.Stall) await stream.WriteAsync("HTTP/1.1 100 Continue\r\n\r\n"u8.ToArray(), stop.Token);
        var sink = new byte[16 * 1024];
        for (long left = Math.Clamp(length, 0, 1 << 20); left > 0;)
        {
            int got = await stream.ReadAsync(sink.AsMemory(0, (int)Math.Min(sink.Length, left)), stop.Token);
            if (got == 0) throw new IOException("closed before the request ended");
            left -= got;
        }
    }

    public static Fault Parse(string name) => name switch
    {
        "none" => Fault.None,
        "refuse" => Fault.Refuse,
        "stall" => Fault.Stall,
        "reset" => Fault.Reset,
        "5xx" => Fault.ServerError,
        "trickle" => Fault.Trickle,
        _ => throw new ArgumentException("unknown fault \"" + name + "\" (none, refuse, stall, reset, 5xx, trickle)"),
    };

    public void Dispose()
    {
        stop.Cancel();
        listener?.Stop();
        lock (open) foreach (var c in open) c.Dispose();
    }
}
