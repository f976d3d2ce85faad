/*
 * Checks the command-line parser, the help text, the version and the per-user installer by calling
 * them inside the test process. Environment values reach the display check and the installer
 * through a lookup function, so a test can supply its own without changing the process.
 * UserFolders points that lookup at the case's temporary folder, which keeps an install away from
 * the real user's data and configuration. The help and version tests instead compare the built
 * code with source files found through RepoRoot, so they need the repository around the test
 * binaries.
 */
using StbImageSharp;
using Zenqua.Desktop.Automation;
using Zenqua.Desktop.Integration;
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.Tests.Desktop.Automation;

/// <summary>What a player meets before the window opens: help, version, ranges, display, installing.</summary>
public sealed class ReleaseTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("zenqua-release-").FullName;
    /// <summary>
    /// xUnit calls this after each case. A folder that cannot be deleted because of an IOException
    /// is left behind rather than failing the test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(folder, true); } catch (IOException) { } }

    [Theory]
    [InlineData("--help", CommandLine.Command.Help)]
    [InlineData("-h", CommandLine.Command.Help)]
    [InlineData("--version", CommandLine.Command.Version)]
    [InlineData("--install", CommandLine.Command.Install)]
    [InlineData("--register", CommandLine.Command.Install)]
    [InlineData("--uninstall", CommandLine.Command.Uninstall)]
    [InlineData("--unregister", CommandLine.Command.Uninstall)]
    public void Flags_that_do_their_work_and_exit_are_recognised(string flag, CommandLine.Command expected)
    {
        var c = CommandLine.Parse([flag], out var error);
        Assert.Null(error);
        Assert.Equal(expected, c.Action);
    }

    [Theory]
    [InlineData("easy 501", "--play easy takes a level number from 1 to 500")]
    [InlineData("tophard 0", "--play tophard takes a level number from 1 to 500")]
    [InlineData("daily 25", "--play daily takes a level number from 1 to 24")]
    [InlineData("quick 3", "--play quick takes no level number")]
    [InlineData("--perf --frames 121", "--perf needs --frames above 121: the first 120 frames are start-up and not measured")]
    [InlineData("--screenshot shot.jpg", "--screenshot writes PNG only: \"shot.jpg\" does not end in .png")]
    public void Out_of_range_values_are_reported_with_their_range(string args, string message)
    {
        var a = args.Split(' ');
        // Rows that start with a mode name are shorthand: "easy 501" is parsed as --play easy 501,
        // while rows that start with a flag go in unchanged.
        if (!a[0].StartsWith("--", StringComparison.Ordinal)) a = ["--play", .. a];
        CommandLine.Parse(a, out var error);
        Assert.Equal(message, error);
    }

    [Fact]
    public void The_highest_level_of_each_mode_is_accepted()
    {
        // Modes with zero levels take no number, so they are left out. Reading the limits from the
        // table means a changed limit is tested without editing this loop.
        foreach (var (name, levels, _) in PlayTargets.All.Where(m => m.Levels > 0))
        {
            var c = CommandLine.Parse(["--play", name, levels.ToString(System.Globalization.CultureInfo.InvariantCulture)], out var error);
            Assert.Null(error);
            Assert.Equal(levels, c.PlayLevel);
        }
        // 122 is the smallest frame count accepted with --perf, one above the 121 refused in the
        // range test. PlayMode stays null because no --play was given.
        Assert.Null(CommandLine.Parse(["--perf", "--frames", "122"], out var perfError).PlayMode);
        Assert.Null(perfError);
    }

    [Fact]
    public void The_help_names_every_flag_the_parser_takes()
    {
        var source = File.ReadAllText(Path.Combine(RepoRoot(), "src", "Zenqua.Desktop", "automation", "CommandLine.cs"));
        // Flags are collected from the parser's source text, so only those written directly after
        // the word case are seen; a flag matched in another form would go unchecked. The NotEmpty
        // check keeps the loop from passing on nothing if that style changes.
        var flags = System.Text.RegularExpressions.Regex.Matches(source, "case \"(--[a-z-]+)\"").Select(m => m.Groups[1].Value).ToList();
        Assert.NotEmpty(flags);
        foreach (var flag in flags) Assert.Contains(flag, CommandLine.Usage, StringComparison.Ordinal);
    }

    /// <summary>
    /// Either variable is enough on its own, and an empty value counts the same as an unset one.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData("", "", false)]
    public void A_display_is_an_x11_or_wayland_name(string? x11, string? wayland, bool expected)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        var env = new Dictionary<string, string?> { ["DISPLAY"] = x11, ["WAYLAND_DISPLAY"] = wayland };
        Assert.Equal(expected, CommandLine.HasDisplay(k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void The_version_is_the_one_of_the_build_and_the_credits_show_it()
    {
        var props = File.ReadAllText(Path.Combine(RepoRoot(), "Directory.Build.props"));
        // With no Version element the group is an empty string, and the comparison below then
        // fails unless the built version is empty too.
        var version = System.Text.RegularExpressions.Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.Equal(version, GameVersion.Text);
        Assert.Equal("Zenqua (" + version + ")", Localization.GetText(Localization.TextID.CreditsTitle));
    }

    /// <summary>
    /// Two layers of escaping add up here. Inside quotes a dollar sign, backtick, double quote or
    /// backslash gets a backslash, and then each backslash is doubled for the file: $HOME becomes
    /// \\$HOME, and the single backslash in C:\games becomes four. A percent sign is doubled but
    /// does not by itself call for quotes, as /opt/100%/zenqua shows. A space, an apostrophe or an
    /// empty argument does.
    /// </summary>
    [Theory]
    [InlineData("/opt/zenqua/zenqua", "/opt/zenqua/zenqua")]
    [InlineData("/opt/100%/zenqua", "/opt/100%%/zenqua")]
    [InlineData("/home/a b/100%/Zenqua", "\"/home/a b/100%%/Zenqua\"")]
    [InlineData("/x/$HOME/`id`/\"q\"", "\"/x/\\\\$HOME/\\\\`id\\\\`/\\\\\"q\\\\\"\"")]
    [InlineData(@"C:\games", "\"C:\\\\\\\\games\"")]
    [InlineData("/tmp/it's~", "\"/tmp/it's~\"")]
    [InlineData("", "\"\"")]
    public void Desktop_entry_arguments_are_quoted_only_where_the_format_asks_and_no_path_becomes_a_command(string argument, string quoted) =>
        Assert.Equal(quoted, Installer.QuoteExecArgument(argument));

    /// <summary>
    /// The PATH given here decides whether the installer finds xdg-mime; a variable missing from
    /// the map is looked up as null.
    /// </summary>
    Dictionary<string, string?> UserFolders(string? path) =>
        new() { ["XDG_DATA_HOME"] = Path.Combine(folder, "data"), ["XDG_CONFIG_HOME"] = Path.Combine(folder, "config"), ["HOME"] = folder, ["PATH"] = path };

    [Fact]
    public void Installing_writes_an_entry_with_the_link_scheme_and_our_icon_and_uninstalling_removes_everything_it_made()
    {
        if (!OperatingSystem.IsLinux()) return;
        string? path = Environment.GetEnvironmentVariable("PATH");
        // The real PATH is passed on, so whether links get registered depends on the machine; the
        // checks on registration run only where xdg-mime is found.
        bool xdgMime = TestDisplay.FindOnPath("xdg-mime") != null;
        var env = UserFolders(path);
        var output = new StringWriter();
        Assert.Equal(0, Installer.Install(output, k => env.GetValueOrDefault(k)));

        var entry = Path.Combine(folder, "data", "applications", "zenqua.desktop");
        var text = File.ReadAllText(entry);
        Assert.Contains("MimeType=x-scheme-handler/zenqua;", text, StringComparison.Ordinal);
        // The test host's own path holds no reserved character: unquoted, as simple launchers need it.
        Assert.Matches("(?m)^Exec=[^\"]+ %u$", text);
        var icon = Path.Combine(folder, "data", "icons", "hicolor", "256x256", "apps", "zenqua.png");
        Assert.Contains("Icon=" + icon, text, StringComparison.Ordinal);
        using (var png = File.OpenRead(icon))
        {
            var image = ImageResult.FromStream(png, ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((256, 256), (image.Width, image.Height));
            // Pixels are four bytes each, row by row, so the middle one at (128, 128) starts at
            // byte 131584 and its alpha is three further on.
            Assert.True(image.Data[(128 * 256 + 128) * 4 + 3] == 255, "the icon's middle is opaque");
        }
        var mimeApps = Path.Combine(folder, "config", "mimeapps.list");
        string said = output.ToString();
        Assert.Contains("wrote the desktop entry " + entry, said, StringComparison.Ordinal);
        Assert.Contains("wrote the icon " + icon, said, StringComparison.Ordinal);
        if (xdgMime)
        {
            Assert.Contains("registered zenqua: links with xdg-mime", said, StringComparison.Ordinal);
            Assert.Contains("x-scheme-handler/zenqua=zenqua.desktop", File.ReadAllText(mimeApps), StringComparison.Ordinal);
        }
        // Another application named for the scheme stays when ours goes.
        Directory.CreateDirectory(Path.GetDirectoryName(mimeApps)!);
        // The file is replaced with a known one, so the removal is tested even where xdg-mime did
        // not write it. It holds our entry alone, our entry in a list behind another
        // application's, and an unrelated default.
        File.WriteAllText(mimeApps, "[Default Applications]\nx-scheme-handler/zenqua=zenqua.desktop\ntext/plain=edit.desktop\n"
            + "[Added Associations]\nx-scheme-handler/zenqua=other.desktop;zenqua.desktop;\n");

        output = new StringWriter();
        Assert.Equal(0, Installer.Uninstall(output, k => env.GetValueOrDefault(k)));
        Assert.False(File.Exists(entry));
        // The temporary folder had no icons tree before the install, so the whole tree has to go,
        // not just the picture.
        Assert.False(Directory.Exists(Path.Combine(folder, "data", "icons")), "the icon folders installing made are gone");
        // The exact text shows that only our name is cut: the default line that held nothing else
        // disappears, the shared list keeps other.desktop, and both section headers stay.
        Assert.Equal("[Default Applications]\ntext/plain=edit.desktop\n[Added Associations]\nx-scheme-handler/zenqua=other.desktop;\n", File.ReadAllText(mimeApps));
        Assert.Equal(3, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Count(l => l.StartsWith("zenqua: removed ", StringComparison.Ordinal)));

        // A second time there is nothing left to remove, and it says so.
        output = new StringWriter();
        // Uninstalling when nothing is installed still counts as success, with exit code 0.
        Assert.Equal(0, Installer.Uninstall(output, k => env.GetValueOrDefault(k)));
        Assert.Equal("zenqua: nothing to remove: the game is not installed for this user", output.ToString().Trim());
    }

    [Fact]
    public void Installing_without_xdg_mime_says_that_links_are_not_registered()
    {
        if (!OperatingSystem.IsLinux()) return;
        // An empty folder as the whole PATH hides xdg-mime even on machines that have it. The
        // install must still succeed and write its entry, only without registering links.
        var env = UserFolders(Directory.CreateDirectory(Path.Combine(folder, "empty-bin")).FullName);
        var output = new StringWriter();
        Assert.Equal(0, Installer.Install(output, k => env.GetValueOrDefault(k)));
        string said = output.ToString();
        Assert.Contains("xdg-mime is not installed (Debian package xdg-utils): zenqua: links are not registered", said, StringComparison.Ordinal);
        Assert.DoesNotContain("registered zenqua: links with", said, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(folder, "data", "applications", "zenqua.desktop")));
    }

    static string RepoRoot()
    {
        // Climbs from the folder of the test binaries to the nearest parent holding the solution
        // file. Above the root Parent is null, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Zenqua.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no Zenqua.sln above the test folder");
    }
}
