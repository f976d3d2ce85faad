using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

/// <summary>
/// An idle-connection flood against a running server, bounded in count and time, from 127.0.0.1, with one
/// well-behaved client from another address measuring what a player would get meanwhile and after.
/// </summary>
static class Flood
{
    public static async Task<int> RunAsync(Uri server, int connections, int seconds)
    {
        connections = Math.Clamp(connections, 1, 50_000);
        seconds = Math.Clamp(seconds, 1, 600);
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        long opened = 0, closedByServer = 0;
        var sockets = new Socket?[connections];
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));

        async Task HoldAsync(int slot)
        {
            while (!stop.IsCancellationRequested)
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                sockets[slot] = socket;
                bool connected = false;
                try
                {
                    await socket.ConnectAsync(IPAddress.Parse(server.Host), server.Port, stop.Token);
                    connected = true;
                    Interlocked.Increment(ref opened);
                    // Idle: read until the server closes, which it does at its cap or header time-out.
                    byte[] buffer = new byte[256];
                    while (await socket.ReceiveAsync(buffer, stop.Token) > 0)
                    {
                    }
                    Interlocked.Increment(ref closedByServer);
                }
                catch (Exception e) when (e is SocketException or OperationCanceledException)
                {
                    if (connected && e is SocketException)
                    {
                        // Reset by the server: closed to make room for a newer connection.
                        Interlocked.Increment(ref closedByServer);
                    }
                    if (!stop.IsCancellationRequested)
                    {
                        await Task.Delay(10);
                    }
                }
                finally
                {
                    socket.Dispose();
                }
            }
        }

        var during = new List<double>();
        int failedDuring = 0;
        // The player comes from another address than the flood (127.0.0.2 on loopback), as on the network.
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancellationToken) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    if (IPAddress.IsLoopback(IPAddress.Parse(server.Host)))
                    {
                        socket.Bind(new IPEndPoint(IPAddress.Parse("127.0.0.2"), 0));
                    }
                    await socket.ConnectAsync(IPAddress.Parse(server.Host), server.Port, cancellationToken);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        using var client = new HttpClient(handler) { BaseAddress = server, Timeout = TimeSpan.FromSeconds(1) };
        client.DefaultRequestHeaders.ConnectionClose = true;
        Task[] holders = [.. Enumerable.Range(0, connections).Select(HoldAsync)];
        await Task.Delay(1000);
        while (DateTime.UtcNow < end)
        {
            (bool ok, double ms) = await ProbeAsync(client);
            if (ok)
            {
                during.Add(ms);
            }
            else
            {
                failedDuring++;
            }
            await Task.Delay(100);
        }
        await Task.WhenAll(holders);
        // After: from the flood's end to the first download served, trying again (1 s time-out each) up to 5 s.
        long ended = Stopwatch.GetTimestamp();
        bool afterOk = false;
        int attempts = 0;
        while (!afterOk && Stopwatch.GetElapsedTime(ended) < TimeSpan.FromSeconds(5))
        {
            attempts++;
            (afterOk, _) = await ProbeAsync(client);
        }
        double afterMs = Stopwatch.GetElapsedTime(ended).TotalMilliseconds;
        during.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"flood: {connections} idle connections for {seconds} s: {opened} opened, {closedByServer} closed by the server"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"during: {during.Count} of {during.Count + failedDuring} downloads served, p50 {(during.Count > 0 ? during[during.Count / 2] : double.NaN):0.0} ms, max {(during.Count > 0 ? during[^1] : double.NaN):0.0} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"after: {(afterOk ? "served" : "FAILED")} {afterMs:0.0} ms after the flood ended ({attempts} attempts)"));
        return afterOk ? 0 : 1;
    }

    static async Task<(bool, double)> ProbeAsync(HttpClient client)
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            using HttpResponseMessage response = await client.GetAsync("/s/Zenqua.dat");
            await response.Content.ReadAsByteArrayAsync();
            return (response.IsSuccessStatusCode, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return (false, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }
}
