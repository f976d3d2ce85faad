using System.Diagnostics;
using System.Text;
using Zenqua.App;
using Zenqua.FeedServer;
using Zenqua.Formats;
using Zenqua.Persistence;
using Zenqua.Tests.Desktop;
using Zenqua.Tests.News;

namespace Zenqua.Tests.Faults;

/// <summary>
/// The game in its window, on every screen that talks to a server, with every per-user folder it could be tempted
/// to write to (home, data, config, cache, temporary) pointed into a fresh tree: afterwards nothing is new outside
/// its data folder, its config folder and, for users other than root, the folder of its cache where the X library
/// keeps the parsed compose table. The tree is listed before and after, and where strace is installed
/// every path the game's threads changed, anywhere on the machine, is checked too.
/// </summary>
/// <remarks>
/// Two things the game does not write are accounted for. The GL driver (Mesa) keeps compiled shaders in
/// $XDG_CACHE_HOME/mesa_shader_cache and fontconfig keeps its font lists in $XDG_CACHE_HOME/fontconfig when the
/// system's are out of date: the distribution's libraries write these for every program that draws or lists
/// fonts, in the folder the base-directory rules give such rebuildable data, so they are allowed there and
/// nowhere else. Where the PulseAudio client library is installed, the audio back end loads it, and it keeps
/// its own runtime files whether or not a sound server answers: $XDG_CONFIG_HOME/pulse (its cookie and a
/// link named after the machine id) and, without $XDG_RUNTIME_DIR, a pulse-XXXX folder in the temporary
/// directory; they are allowed there too. The single-instance socket lives in $XDG_RUNTIME_DIR, and without one in a folder of the user's
/// own under the temporary directory; it is removed at exit, so that folder must be left empty. The same holds
/// for the .NET runtime's debugger pipes and diagnostics socket in the temporary directory.
/// </remarks>
public sealed class OutsideWritesWindowTests : IDisposable
{
    readonly string tree = Directory.CreateTempSubdirectory("zenqua-outside-").FullName;
    // The test's own files (scripts, traces) lie outside the tree: they are not the game's.
    readonly string own = Directory.CreateTempSubdirectory("zenqua-outside-test-").FullName;

    public void Dispose()
    {
        foreach (var folder in new[] { tree, own })
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    [SkippableFact]
    public void A_tour_of_the_screens_that_talk_to_servers_writes_nothing_outside_the_data_and_config_folders()
    {
        Skip.IfNot(AppProcess.HasDisplay, TestDisplay.MissingReason);
        string home = Dir("home"), dataHome = Dir("xdg-data"), configHome = Dir("xdg-config"), cacheHome = Dir("xdg-cache"), temp = Dir("tmp");
        string data = Dir("data"), config = Path.Combine(configHome, "Zenqua"), traces = Path.Combine(own, "traces");
        string? strace = FindOnPath("strace");
        // A record that has chosen its edition, so the game starts on the main menu.
        using (var prepare = HeadlessGame.Start(dataDirectory: data))
        {
            prepare.Step(3);
            Main.Instance().OnSelectLanguage((int)LangID.US);
            prepare.Step(3);
        }
        var before = Listing();

        using var feed = new FaultServer(Fault.None, Encoding.UTF8.GetBytes(Feeds.Rss(6)), "application/rss+xml");
        using var board = new FaultServer(Fault.None, LeaderboardFile.Build(4, new ushort[AchievementBits.Count], [new(9, 40, Formats.Platform.Linux)], 40, 4), "application/octet-stream");
        using var stats = new FaultServer(Fault.None, "ok\n"u8.ToArray(), "text/plain");
        using var store = new FaultServer(Fault.None, [], "application/xml");
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = home, ["XDG_DATA_HOME"] = dataHome, ["XDG_CONFIG_HOME"] = configHome, ["XDG_CACHE_HOME"] = cacheHome, ["TMPDIR"] = temp,
            ["XDG_RUNTIME_DIR"] = null,
            ["ZENQUA_NEWSFEEDBASE"] = feed.BaseUrl,
            ["ZENQUA_SCORELINK"] = board.BaseUrl + "/s/Zenqua.dat",
            ["ZENQUA_USERSTATSLINK"] = stats.BaseUrl + "/index.html?x-stats=",
            ["ZENQUA_S3BUCKET"] = "messages", ["ZENQUA_S3SERVICEURL"] = store.BaseUrl,
            ["ZENQUA_S3ACCESSKEY"] = "AKIDTOURTOURTOURTOUR", ["ZENQUA_S3SECRETKEY"] = "tour-secret-0000000000000000000000000000",
            ["ZENQUA_MESSAGEHOST"] = "https://messages.example.org/m/",
        };

        {
            // The news list, the world leaderboard, a save (which sends the report) and a shared message (which
            // publishes it), each in a run of its own on the same folders.
            var logs = new StringBuilder();
            logs.Append(Run(["--play", "news", "world", "--frames", "200"]));
            logs.Append(Run(["--play", "leaderboard", "--frames", "150"]));
            // Options, sound off, close: the save sends the report.
            logs.Append(Run(["--script", Script("options", "wait 40\nclick 210 1390\nwait 40\nclick 870 1390\nwait 10\nclick 540 1060\nwait 120\n")]));
            logs.Append(Run(["--play", "write", "--script", Script("write", "wait 30\ntype meet me at noon\nwait 10\nclick 640 1830\nwait 300\n")]));
            Assert.True(feed.Requests >= 1 && board.Requests >= 1, "the news and the leaderboard were asked");
            Assert.Contains("stats upload: ok", logs.ToString(), StringComparison.Ordinal);
            Assert.Contains("message upload: page 200", logs.ToString(), StringComparison.Ordinal);

            string socketFolder = Path.Combine(temp, "zenqua-" + Environment.UserName);
            // The X library's parsed compose table, in the game's own cache folder (kept for users other than root).
            string composeCache = Path.Combine(cacheHome, "Zenqua", "compose");
            bool Allowed(string path) => Inside(path, data) || Inside(path, config) || Inside(path, socketFolder)
                || Inside(path, composeCache) || path == Path.GetDirectoryName(composeCache)
                || SystemLibraryFile(path, cacheHome, configHome, temp);

            var created = Listing().Except(before).Where(p => !Allowed(p)).ToList();
            Assert.True(created.Count == 0, "created outside the data and config folders:\n" + string.Join("\n", created));
            
            Assert.True(File.Exists(Path.Combine(config, "window.json")), "the window was remembered in the config folder");
            if (Directory.Exists(socketFolder)) Assert.Empty(Directory.EnumerateFileSystemEntries(socketFolder));

            if (strace != null)
            {
                // Anywhere on the machine: what the game changed lies in the tree's allowed places, or is a device or
                // the process's own entries (a terminal, /dev/null, /proc/self/…).
                // The .NET runtime's debugger pipes and diagnostics socket come and go in the temporary folder with
                // every process it runs (the listing above shows none left behind).
                bool RuntimeEndpoint(string p) => Path.GetDirectoryName(p) == temp
                    && (Path.GetFileName(p).StartsWith("clr-debug-pipe-", StringComparison.Ordinal) || Path.GetFileName(p).StartsWith("dotnet-diagnostic-", StringComparison.Ordinal));
                var outside = FileTrace.ChangedPaths(traces, Directory.GetCurrentDirectory())
                    .Where(p => !(Inside(p, tree) && (Allowed(p) || RuntimeEndpoint(p))) && !p.StartsWith("/dev/", StringComparison.Ordinal) && !p.StartsWith("/proc/", StringComparison.Ordinal))
                    .ToList();
                Assert.True(outside.Count == 0, "the game changed, outside its folders:\n" + string.Join("\n", outside));
            }
        }

        string Run(string[] args)
        {
            var psi = new ProcessStartInfo(strace ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (strace != null)
            {
                Directory.CreateDirectory(traces);
                foreach (var a in new[] { "-ff", "--seccomp-bpf", "-qq", "-y", "-e", "trace=%file,bind", "-o", Path.Combine(traces, "run" + Directory.GetFiles(traces).Length), "dotnet" })
                    psi.ArgumentList.Add(a);
            }
            psi.ArgumentList.Add(AppProcess.AppDll);
            foreach (var a in (string[])["--data-dir", data, "--seed", "4", .. args]) psi.ArgumentList.Add(a);
            foreach (var (k, v) in environment) { if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v; }
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the game did not quit: " + string.Join(' ', args)); }
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, string.Join(' ', args) + ": exit " + p.ExitCode + "\n" + error.Result);
            return output.Result + error.Result;
        }
    }

    /// <summary>
    /// The files the system's libraries keep for every program that draws or plays sound: Mesa's shader cache and
    /// fontconfig's lists in the cache folder, the PulseAudio client's cookie and runtime link in the config
    /// folder and its runtime folder in the temporary one.
    /// </summary>
    internal static bool SystemLibraryFile(string path, string cacheHome, string configHome, string temp) =>
        Inside(path, Path.Combine(cacheHome, "fontconfig"))
        || Path.GetFileName(Top(path, cacheHome)).StartsWith("mesa_shader_cache", StringComparison.Ordinal)
        || Inside(path, Path.Combine(configHome, "pulse"))
        || Path.GetFileName(Top(path, temp)).StartsWith("pulse-", StringComparison.Ordinal);

    [Theory]
    [InlineData("/t/cache/fontconfig/abc-le64.cache-9", true)]
    [InlineData("/t/cache/mesa_shader_cache_db/index", true)]
    [InlineData("/t/config/pulse/3d1219c7c4c5404aaa1f6d2a48adfda4-runtime", true)]
    [InlineData("/t/config/pulse", true)]
    [InlineData("/t/tmp/pulse-jSIOtBthunMn", true)]
    [InlineData("/t/tmp/pulse-jSIOtBthunMn/pid", true)]
    [InlineData("/t/config/pulsar/x", false)]
    [InlineData("/t/tmp/zenqua.log", false)]
    [InlineData("/t/cache/Zenqua/x", false)]
    [InlineData("/t/home/pulse-x", false)]
    public void The_system_libraries_own_files_are_told_from_the_game_s(string path, bool allowed) =>
        Assert.Equal(allowed, SystemLibraryFile(path, "/t/cache", "/t/config", "/t/tmp"));

    string Dir(string name) => Directory.CreateDirectory(Path.Combine(tree, name)).FullName;

    string Script(string name, string text)
    {
        string path = Path.Combine(own, name + ".script");
        File.WriteAllText(path, text);
        return path;
    }

    HashSet<string> Listing() => [.. Directory.EnumerateFileSystemEntries(tree, "*", SearchOption.AllDirectories)];

    static bool Inside(string path, string folder) =>
        path == folder || path.StartsWith(folder.TrimEnd('/') + "/", StringComparison.Ordinal);

    /// <summary>The entry directly inside a folder that a path lies under, or "" when it lies elsewhere.</summary>
    static string Top(string path, string folder)
    {
        if (!Inside(path, folder) || path == folder) return "";
        string rest = path[(folder.TrimEnd('/').Length + 1)..];
        int slash = rest.IndexOf('/');
        return Path.Combine(folder, slash < 0 ? rest : rest[..slash]);
    }
}
