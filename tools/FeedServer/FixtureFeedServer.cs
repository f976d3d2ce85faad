using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zenqua.FeedServer;

/// <summary>
/// Answers every GET on 127.0.0.1 with a fixture document as an RSS feed, whole or one byte at a time, and
/// counts the requests. Given several documents it answers them in turn, one per request, so that a run
/// through the news categories meets a different script in each. One request per connection.
/// </summary>
public sealed class FixtureFeedServer : IDisposable
{
    readonly TcpListener listener;
    readonly CancellationTokenSource stop = new();
    readonly byte[][] responses;
    readonly TimeSpan perByte;
    int requests;

    public FixtureFeedServer(string document, int port = 0, TimeSpan? perByte = null)
        : this([document], port, perByte)
    {
    }

    public FixtureFeedServer(IReadOnlyList<string> documents, int port = 0, TimeSpan? perByte = null)
    {
        if (documents.Count == 0) throw new ArgumentException("No document to serve.", nameof(documents));
        responses = [.. documents.Select(Response)];
        this.perByte = perByte ?? TimeSpan.Zero;
        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        _ = Task.Run(Accept);
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
    public int Requests => Volatile.Read(ref requests);

    static byte[] Response(string document)
    {
        var body = Encoding.UTF8.GetBytes(document);
        return [.. Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/rss+xml; charset=utf-8\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"), .. body];
    }

    /// <summary>A fixture from the folder beside the program.</summary>
    public static string Fixture(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "fixtures", name + ".xml"));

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
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII);
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync(stop.Token))) { }
                var response = responses[(Interlocked.Increment(ref requests) - 1) % responses.Length];
                if (perByte == TimeSpan.Zero)
                {
                    await stream.WriteAsync(response, stop.Token);
                }
                else
                {
                    for (int i = 0; i < response.Length; i++)
                    {
                        await stream.WriteAsync(response.AsMemory(i, 1), stop.Token);
                        await Task.Delay(perByte, stop.Token);
                    }
                }
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
