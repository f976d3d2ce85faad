/*
 * Starts the built server with dotnet as a separate process and judges it by what an operator
 * sees: output, exit code, files on disk and stored rows. The nested ServerProcess collects both
 * output streams in the background; a test then calls either WaitForAddress, for a server that
 * should run, or WaitForExit, for one that should stop by itself. Servers listen on port 0 unless
 * the port is the point of the test, so the printed address is the only way to find them. The last
 * test kills the server under load and compares the answers it gave with the rows in its database.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Npgsql;
using static Zenqua.Server.Tests.StatsReportTests;

namespace Zenqua.Server.Tests;

/// <summary>The server as its own process: its command line, its data folder and kill -9 under load.</summary>
public partial class ServerProcessTests
{
    /// <summary>
    /// The server's assembly is expected beside the test assembly, in the same output folder.
    /// </summary>
    static readonly string ServerDll = Path.Combine(AppContext.BaseDirectory, "Zenqua.Server.dll");

    sealed class ServerProcess : IDisposable
    {
        public Process Process { get; }
        /// <summary>
        /// A blocking collection, because WaitForAddress waits for lines that have yet to arrive.
        /// It also takes them out, so lines read up to the address are no longer here afterwards.
        /// </summary>
        public BlockingCollection<string> Output { get; } = [];
        public List<string> Errors { get; } = [];

        public ServerProcess(IEnumerable<string> args, IDictionary<string, string?>? environment = null)
        {
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(ServerDll);
            foreach (string arg in args)
            {
                start.ArgumentList.Add(arg);
            }
            // Fixes the console format, so that the lines being matched do not depend on the
            // machine's own settings. It is set before the caller's variables, which can therefore
            // replace it.
            start.Environment["Logging__Console__FormatterName"] = "simple";
            foreach ((string key, string? value) in environment ?? new Dictionary<string, string?>())
            {
                // A null value leaves the variable out of the child's environment, even if the
                // test process has it.
                start.Environment[key] = value;
            }
            Process = Process.Start(start)!;
            // Handlers are attached before reading begins so that no early line is missed. Data is
            // null once, at the end of the stream. Both streams are drained, since a child that
            // fills an unread pipe would block.
            Process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is not null)
                {
                    Output.Add(e.Data);
                }
            };
            Process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null)
                {
                    lock (Errors)
                    {
                        Errors.Add(e.Data);
                    }
                }
            };
            Process.BeginOutputReadLine();
            Process.BeginErrorReadLine();
        }

        /// <summary>The address the server printed once it listens.</summary>
        public Uri WaitForAddress()
        {
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            // The token ends the wait after 60 s with an OperationCanceledException, which fails
            // the test instead of hanging it.
            while (Output.TryTake(out string? line, Timeout.Infinite, limit.Token))
            {
                Match match = ListeningLine().Match(line);
                if (match.Success)
                {
                    return new Uri(match.Groups[1].Value);
                }
            }
            throw new InvalidOperationException("the server never listened");
        }

        public int WaitForExit()
        {
            Assert.True(Process.WaitForExit(60_000), "the server did not exit");
            // The overload with a timeout can return before the last output has been delivered.
            // This one also waits for the end of both streams, so callers can read Output and
            // Errors without a lock.
            Process.WaitForExit();
            return Process.ExitCode;
        }

        public void Dispose()
        {
            // A server still running, because the test wanted it so or failed early, is killed and
            // waited for, so it has let go of its files and port before the test cleans up.
            if (!Process.HasExited)
            {
                Process.Kill();
                Process.WaitForExit();
            }
            Process.Dispose();
        }
    }

    /// <summary>
    /// Group 1 is the address up to the next white space, with the port the system picked.
    /// </summary>
    [GeneratedRegex(@"Now listening on: (http://\S+)")]
    private static partial Regex ListeningLine();

    [Fact]
    public void Help_prints_every_setting_with_its_default_and_variable_then_exits()
    {
        using var server = new ServerProcess(["--help", "--urls=http://127.0.0.1:0"]);
        Assert.Equal(0, server.WaitForExit());
        string text = string.Join("\n", server.Output);
        var defaults = new ServerOptions();
        // Reflection makes a new option part of this test without any edit here. RateLimitPermits,
        // for example, must appear as --Zenqua:RateLimitPermits= with its default, and on the next
        // line as ZENQUA__RATELIMITPERMITS; values are formatted culture-free to match on any
        // machine.
        foreach (PropertyInfo property in typeof(ServerOptions).GetProperties())
        {
            string value = Convert.ToString(property.GetValue(defaults), System.Globalization.CultureInfo.InvariantCulture)!;
            Assert.Contains($"--Zenqua:{property.Name}={value}\n      ZENQUA__{property.Name.ToUpperInvariant()};", text + "\n", StringComparison.Ordinal);
        }
        Assert.Contains("--Urls=http://127.0.0.1:5080", text, StringComparison.Ordinal);
        Assert.DoesNotContain(text, "Now listening", StringComparison.Ordinal);
    }

    [Fact]
    public void A_port_in_use_is_one_line_and_a_failing_exit()
    {
        using var folder = new TempFolder();
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        // The listener has a real port only once started, and it keeps that port until the test
        // ends, so the server cannot bind it.
        taken.Start();
        int port = ((IPEndPoint)taken.LocalEndpoint).Port;
        using var server = new ServerProcess([$"--urls=http://127.0.0.1:{port}", $"--Zenqua:DataDir={folder.Path}"]);
        Assert.Equal(1, server.WaitForExit());
        // Single is the point here: the reason must be the only line on standard error, and no
        // stack trace may show up on standard output either.
        string error = Assert.Single(server.Errors);
        Assert.Contains("address already in use", error, StringComparison.Ordinal);
        Assert.DoesNotContain(server.Output, line => line.Contains("   at ", StringComparison.Ordinal));
    }

    [Fact]
    public void On_a_fresh_account_the_data_folder_is_created_private_under_home()
    {
        using var home = new TempFolder();
        // No data folder is given, so the server must choose its default. With XDG_DATA_HOME
        // removed, that falls under the temporary HOME and not in the real account of whoever runs
        // the tests.
        using var server = new ServerProcess(["--urls=http://127.0.0.1:0"],
            new Dictionary<string, string?> { ["HOME"] = home.Path, ["XDG_DATA_HOME"] = null });
        // Once the server listens, its folder and database must exist, so the checks below need no
        // polling.
        server.WaitForAddress();
        string folder = Path.Combine(home.Path, ".local", "share", "Zenqua.Server");
        Assert.True(File.Exists(Path.Combine(folder, DataFolder.DatabaseName)));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute,
                File.GetUnixFileMode(folder));
        }
    }

    [SkippableTheory]
    [InlineData("others may write", "writable by other users")]
    [InlineData("group may write", "writable by other users")]
    [InlineData("another user's", "belongs to another user")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_data_folder_that_is_not_private_stops_the_start_in_one_line(string kind, string reason)
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes");
        using var temp = new TempFolder();
        string folder = temp.Path;
        // Each case spoils the folder before the server starts. The modes are 0777 and 0770, so
        // the second shows that write access for the group alone is enough to be refused, with the
        // same reason.
        switch (kind)
        {
            case "others may write":
                File.SetUnixFileMode(folder, (UnixFileMode)0b111_111_111);
                break;
            case "group may write":
                File.SetUnixFileMode(folder, (UnixFileMode)0b111_111_000);
                break;
            default:
                // Only root can give a folder away, so as root the temporary folder is handed to
                // user id 65534.
                if (Environment.UserName == "root")
                {
                    using Process chown = Process.Start("chown", ["65534", folder]);
                    chown.WaitForExit();
                    Assert.Equal(0, chown.ExitCode);
                }
                else
                {
                    // Owned by root, and so by someone else.
                    folder = "/";
                }
                break;
        }
        using var server = new ServerProcess(["--urls=http://127.0.0.1:0", $"--Zenqua:DataDir={folder}"]);
        Assert.Equal(1, server.WaitForExit());
        Assert.Contains(reason, Assert.Single(server.Errors), StringComparison.Ordinal);
        // The check must come before the database is created, so a refused folder is left without
        // one.
        Assert.False(File.Exists(Path.Combine(folder, DataFolder.DatabaseName)));
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Every_report_answered_200_survives_a_kill_9_under_load(bool postgres)
    {
        using var folder = new TempFolder();
        // The data folder is passed for Postgres too. The high permit count keeps the rate limiter
        // from refusing the load, which all comes from one address.
        var args = new List<string>
        {
            "--urls=http://127.0.0.1:0", $"--Zenqua:DataDir={folder.Path}", "--Zenqua:RateLimitPermits=1000000",
        };
        IAsyncDisposable? drop = null;
        string? connectionString = null;
        if (postgres)
        {
            TestStores.SkipWithoutPostgres();
            (connectionString, drop) = await TestStores.NewPostgresSchemaAsync();
            args.Add("--ConnectionStrings:Postgres=" + connectionString);
        }
        try
        {
            // Holds the players whose 200 actually reached the client. A report may be stored
            // without its answer arriving, so the test asks only that these are among the stored
            // rows, not that both sets are equal.
            var acknowledged = new ConcurrentBag<uint>();
            using (var server = new ServerProcess(args))
            {
                Uri address = server.WaitForAddress();
                // One connection for each of the 32 senders, so none queues behind another inside
                // the client.
                using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 32 })
                {
                    BaseAddress = address,
                    Timeout = TimeSpan.FromSeconds(10),
                };
                int next = 0;
                using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(30));
                Task[] senders = [.. Enumerable.Range(0, 32).Select(_ => Task.Run(async () =>
                {
                    while (!stop.IsCancellationRequested)
                    {
                        // Every report gets a player of its own, starting at 1, so one stored row
                        // proves one report and no later report can cover up a lost one.
                        uint player = (uint)Interlocked.Increment(ref next);
                        try
                        {
                            using HttpResponseMessage response = await client.GetAsync(
                                ServerApp.StatsPath + "?x-stats=" + Report(player, 1, first: true, nonce: player).ToBase64(), stop.Token);
                            if (response.StatusCode == HttpStatusCode.OK)
                            {
                                acknowledged.Add(player);
                            }
                        }
                        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
                        {
                            return;
                        }
                    }
                }))];
                // Waits for enough answers to make the kill land in the middle of traffic. If 30 s
                // pass first, the loop ends and the count check further down fails the test.
                while (acknowledged.Count < 2000 && !stop.IsCancellationRequested)
                {
                    await Task.Delay(10);
                }
                // Senders are still busy at this moment, and the server gets no chance to flush or
                // shut down. Waiting for them afterwards means that nothing is added to the bag
                // while it is being compared.
                server.Process.Kill();
                await Task.WhenAll(senders);
            }
            Assert.True(acknowledged.Count >= 2000, $"only {acknowledged.Count} reports were answered");

            // Read only after the using block has made sure that the process is gone. The ids are
            // kept as long, so the uint players are widened and compare without loss.
            var stored = new HashSet<long>();
            if (postgres)
            {
                await using var connection = new NpgsqlConnection(connectionString);
                await connection.OpenAsync();
                await using var command = new NpgsqlCommand("SELECT player_id FROM players", connection);
                await using var reader = await command.ExecuteReaderAsync();
                while (await reader.ReadAsync())
                {
                    stored.Add(reader.GetInt64(0));
                }
            }
            else
            {
                await using var connection = new SqliteConnection($"Data Source={Path.Combine(folder.Path, DataFolder.DatabaseName)}");
                await connection.OpenAsync();
                await using var command = new SqliteCommand("SELECT player_id FROM players", connection);
                await using var reader = await command.ExecuteReaderAsync();
                while (await reader.ReadAsync())
                {
                    stored.Add(reader.GetInt64(0));
                }
            }
            uint[] lost = [.. acknowledged.Where(p => !stored.Contains(p))];
            Assert.True(lost.Length == 0, $"{lost.Length} of {acknowledged.Count} acknowledged reports lost");
        }
        finally
        {
            // The schema is dropped even when an assertion fails; drop stays null for SQLite,
            // whose database goes with the temporary folder.
            if (drop is not null)
            {
                await drop.DisposeAsync();
            }
        }
    }
}
