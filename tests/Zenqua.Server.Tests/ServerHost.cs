/*
 * Runs the whole server inside the test process and hands out HTTP clients for it. StartAsync
 * prepares a temporary data folder and, if asked, a Postgres schema, then builds and starts the
 * app; the host object is constructed last because the real port is known only once Kestrel
 * listens. The ManualTime registered as TimeProvider is the one exposed as Time, so a test moves
 * the server's clock by hand.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Zenqua.Server.Tests;

/// <summary>The real server in Kestrel on 127.0.0.1, on a port the system picks, with a manual clock.</summary>
public sealed class ServerHost : IAsyncDisposable
{
    readonly WebApplication app;
    readonly TempFolder folder;
    readonly IAsyncDisposable? drop;
    readonly List<HttpClient> clients = [];

    ServerHost(WebApplication app, TempFolder folder, IAsyncDisposable? drop, ManualTime time)
    {
        this.app = app;
        this.folder = folder;
        this.drop = drop;
        Time = time;
        // The app has already started, so this address carries the bound port instead of the 0
        // that was asked for. ClientFrom reads BaseAddress, so it must be set before Client.
        BaseAddress = new Uri(app.Urls.Single());
        Client = ClientFrom(IPAddress.Loopback);
    }

    public ManualTime Time { get; }

    public Uri BaseAddress { get; }

    /// <summary>A client connecting from 127.0.0.1.</summary>
    public HttpClient Client { get; }

    public IServiceProvider Services => app.Services;

    public static Task<ServerHost> StartAsync(bool postgres, params string[] settings) =>
        StartAsync(postgres, null, settings);

    /// <summary>The server with <paramref name="configure"/> applied to its builder after the test's own services.</summary>
    public static async Task<ServerHost> StartAsync(bool postgres, Action<WebApplicationBuilder>? configure,
        params string[] settings)
    {
        var folder = new TempFolder();
        IAsyncDisposable? drop = null;
        var args = new List<string> { "--urls=http://127.0.0.1:0", $"--Zenqua:DataDir={folder.Path}" };
        if (postgres)
        {
            (string connectionString, drop) = await TestStores.NewPostgresSchemaAsync();
            args.Add($"--ConnectionStrings:Postgres={connectionString}");
        }
        args.AddRange(settings);
        var time = new ManualTime();
        WebApplication app = ServerApp.Build([.. args], builder =>
        {
            builder.Services.AddSingleton<TimeProvider>(time);
            // Clearing comes before configure, so a log provider that a test adds there is kept.
            builder.Logging.ClearProviders();
            configure?.Invoke(builder);
        });
        await app.StartAsync();
        return new ServerHost(app, folder, drop, time);
    }

    /// <summary>A client whose connections come from <paramref name="local"/> (any 127.x.y.z address).</summary>
    public HttpClient ClientFrom(IPAddress local)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancellationToken) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    socket.Bind(new IPEndPoint(local, 0));
                    await socket.ConnectAsync(new IPEndPoint(IPAddress.Parse(context.DnsEndPoint.Host),
                        context.DnsEndPoint.Port), cancellationToken);
                    // From here the stream closes the socket; on a failure before this point the
                    // catch block has to.
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        var client = new HttpClient(handler) { BaseAddress = BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
        clients.Add(client);
        return client;
    }

    public async ValueTask DisposeAsync()
    {
        // Clients go first so that their open connections do not hold up the stop. The schema and
        // the folder go after the app, which uses them for as long as it runs.
        foreach (HttpClient client in clients)
        {
            client.Dispose();
        }
        await app.StopAsync();
        await app.DisposeAsync();
        if (drop is not null)
        {
            await drop.DisposeAsync();
        }
        folder.Dispose();
    }
}
