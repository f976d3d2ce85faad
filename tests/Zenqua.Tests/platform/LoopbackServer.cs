using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zenqua.Tests.Platform;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 for the web service's tests: one request per connection, answered by
/// a handler that gets the request line's path and the headers and returns the raw response bytes (or null
/// to keep the connection open without answering).
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly Func<string, Dictionary<string, string>, byte[]?> handler;
    readonly CancellationTokenSource stop = new();
    readonly List<TcpClient> held = [];

    public LoopbackServer(Func<string, Dictionary<string, string>, byte[]?> handler)
    {
        this.handler = handler;
        listener.Start();
        _ = Task.Run(Accept);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";
    /// <summary>Each request's path and headers, in arrival order.</summary>
    public List<(string Path, Dictionary<string, string> Headers)> Requests { get; } = [];

    public static byte[] Response(int status, string body, params string[] headers) => Response(status, Encoding.UTF8.GetBytes(body), headers);

    public static byte[] Response(int status, byte[] body, params string[] headers)
    {
        var head = new StringBuilder($"HTTP/1.1 {status} X\r\nContent-Length: {body.Length}\r\nConnection: close\r\n");
        foreach (var h in headers) head.Append(h).Append("\r\n");
        head.Append("\r\n");
        return [.. Encoding.ASCII.GetBytes(head.ToString()), .. body];
    }

    async Task Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var reader = new StreamReader(stream, Encoding.ASCII);
            string? requestLine = await reader.ReadLineAsync(stop.Token);
            if (requestLine == null) { client.Dispose(); return; }
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            for (string? line; !string.IsNullOrEmpty(line = await reader.ReadLineAsync(stop.Token));)
            {
                int colon = line.IndexOf(':');
                if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            }
            string path = requestLine.Split(' ')[1];
            lock (Requests) Requests.Add((path, headers));
            var response = handler(path, headers);
            if (response == null)
            {
                lock (held) held.Add(client); // never answered; closed with the server
                return;
            }
            await stream.WriteAsync(response, stop.Token);
            await stream.FlushAsync(stop.Token);
            client.Dispose();
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
        {
            client.Dispose();
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (held) foreach (var c in held) c.Dispose();
    }
}
