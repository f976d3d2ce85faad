/*
 * Turns the argument array into one object of parsed values. Parse walks the arguments once with a
 * shared index i: the loop takes a flag, and the local function Value takes the argument behind
 * it. A problem found in the loop fills error and returns at once with the object partly filled,
 * so error has to be checked before the properties are used. The mode of --play is looked up in
 * PlayTargets, and --perf is compared with --frames only after the loop.
 */
using System.Globalization;

namespace Zenqua.Desktop.Automation;

/// <summary>The desktop app's flags. Unknown or malformed flags are errors that stop the program with exit code 2.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Null when the flag was absent. Parse keeps the text as given and does not check that the
    /// folder exists.
    /// </summary>
    public string? DataDir { get; private set; }
    public string? SettingsFile { get; private set; }
    /// <summary>The window's size from <c>--window</c>; without it the window is fitted to the display or as it was left.</summary>
    public (int Width, int Height)? Window { get; private set; }
    /// <summary>
    /// Null without --seed, so a seed of 0 stays distinct from no seed.
    /// </summary>
    public int? Seed { get; private set; }
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>
    /// A lower-case name found in PlayTargets.All, or null without --play. Parse sets it before it
    /// checks the level or category that follows.
    /// </summary>
    public string? PlayMode { get; private set; }
    /// <summary>
    /// Counted from 1, as typed, and null when no level was named. The rows of PlayTargets that use
    /// a level subtract 1 themselves.
    /// </summary>
    public int? PlayLevel { get; private set; }
    /// <summary>The news category of <c>--play news CATEGORY</c>.</summary>
    public Persistence.NewsCategory? PlayNews { get; private set; }
    public string? ScriptFile { get; private set; }
    public bool Perf { get; private set; }
    /// <summary>A message link given as the first argument.</summary>
    public string? Link { get; private set; }
    /// <summary>A flag that does its work and exits instead of opening the window.</summary>
    public Command Action { get; private set; }

    /// <summary>
    /// Run stands first and so has the value 0, which Action keeps when no flag sets it. Another
    /// member in that place would become the default.
    /// </summary>
    public enum Command { Run, Help, Version, Install, Uninstall }

    /// <summary>Frames that --perf leaves out before it measures (start-up, first screens).</summary>
    public const int PerfWarmUpFrames = 120;

    /// <summary>The categories --play news takes, in the order of the news categories.</summary>
    public static readonly string[] NewsCategories = ["world", "local", "business", "technology", "entertainment", "sports", "science", "health"];

    /// <summary>
    /// Plain text with no values filled in: the limits checked in Parse, the names and levels in
    /// PlayTargets.All and the 121 that follows from PerfWarmUpFrames are repeated here by hand and
    /// must be changed along with them.
    /// </summary>
    public const string Usage = """
        Usage: zenqua [LINK] [OPTIONS]

          LINK                 a message link (https://…?q=… or zenqua:?q=…) to open in the inbox
          --data-dir DIR       folder of the save file (default: the per-user data folder)
          --settings FILE      settings file (default: settings.json in the per-user config folder)
          --window WxH         window size in pixels
          --seed N             seed of the random source, for reproducible runs
          --frames N           quit after N frames (the game saves as when the window is closed)
          --screenshot PATH    write the last frame as a PNG (PATH ends in .png)
          --play MODE [LEVEL]  start a mode: tutorial 1-10, quick, timer, easy 1-500, tophard 1-500, hardnodelta 1-500,
                               daily 1-24, or open a screen: achievements, community, leaderboard, inbox, write, news CATEGORY
                               (the category's level list: world, local, business, technology, entertainment,
                               sports, science, health)
          --script FILE        play a script of timed actions, one a line: wait FRAMES, click X Y,
                               drag X1 Y1 X2 Y2 FRAMES, drag-tile A B, key [ctrl+][shift+]NAME, type TEXT,
                               screenshot PATH.PNG (coordinates in the 1080 x 1920 canvas; see docs/command-line.md)
          --perf               print frame-time, CPU and allocation figures at exit (needs --frames above 121)
          --install            add the game to the desktop menu and register zenqua: links, for this user
          --uninstall          remove what --install added
          --version            print the version
          -h, --help           print this help
        """;

    /// <summary>Parses the arguments; a problem is reported as a one-line message.</summary>
    public static CommandLine Parse(string[] args, out string? error)
    {
        var c = new CommandLine();
        error = null;
        int i = 0;
        // A link counts only as the very first argument, with its scheme in upper or lower case.
        // Later in the list it reaches the default case and is reported as unknown.
        if (args.Length > 0 && (args[0].StartsWith("zenqua:", StringComparison.OrdinalIgnoreCase) || args[0].StartsWith("https://", StringComparison.OrdinalIgnoreCase)))
        {
            c.Link = args[0];
            i = 1;
        }
        string? Value()
        {
            // Returns null without moving i when the arguments are used up or the next one starts
            // with "--", so a forgotten value does not swallow the next flag. A single dash
            // passes, which lets "--seed -5" work. On success i rests on the value, and the loop's
            // own i++ steps past it.
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
            return args[++i];
        }
        for (; i < args.Length; i++)
        {
            string flag = args[i];
            switch (flag)
            {
                case "--data-dir":
                    c.DataDir = Value();
                    if (c.DataDir == null) { error = "--data-dir needs a folder"; return c; }
                    break;
                case "--settings":
                    c.SettingsFile = Value();
                    if (c.SettingsFile == null) { error = "--settings needs a file"; return c; }
                    break;
                case "--window":
                {
                    var v = Value();
                    var parts = v?.Split('x');
                    // A missing value leaves parts null and fails the length pattern too.
                    // "1280x720" splits into 1280 and 720; "1280X720" stays one part and is
                    // refused, because the split looks for a small x.
                    if (parts is not { Length: 2 } || !TryInt(parts[0], 100, 8192, out int w) || !TryInt(parts[1], 100, 8192, out int h))
                    { error = "--window needs WIDTHxHEIGHT, each 100 to 8192"; return c; }
                    c.Window = (w, h);
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    // Unlike TryInt this takes a sign, so negative seeds are valid. Text beyond
                    // the range of int fails the parse and gives the same error.
                    if (v == null || !int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s)) { error = "--seed needs an integer"; return c; }
                    c.Seed = s;
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    if (v == null || !TryInt(v, 1, int.MaxValue, out int n)) { error = "--frames needs a positive integer"; return c; }
                    c.Frames = n;
                    break;
                }
                case "--screenshot":
                    c.Screenshot = Value();
                    if (c.Screenshot == null) { error = "--screenshot needs a PNG path"; return c; }
                    // Checked while parsing, so a wrong ending is reported before a run begins and
                    // not when the last frame is written.
                    if (!IsPngPath(c.Screenshot)) { error = $"--screenshot writes PNG only: \"{c.Screenshot}\" does not end in .png"; return c; }
                    break;
                case "--play":
                {
                    var mode = Value()?.ToLowerInvariant();
                    // A missing mode arrives as null, matches no row and gives the same error as a
                    // misspelt one.
                    var target = PlayTargets.Find(mode);
                    if (target == null) { error = "--play needs a mode: " + string.Join(", ", PlayTargets.All.Select(m => m.Name)); return c; }
                    c.PlayMode = mode;
                    if (mode == "news")
                    {
                        // The position in NewsCategories is cast straight to the enum, so "sports"
                        // becomes value 5; the array and the enum must keep the same order. A
                        // missing category is null, which IndexOf does not find, and gives -1.
                        int category = Array.IndexOf(NewsCategories, Value()?.ToLowerInvariant());
                        if (category < 0) { error = "--play news needs a category: " + string.Join(", ", NewsCategories); return c; }
                        c.PlayNews = (Persistence.NewsCategory)category;
                        break;
                    }
                    int levels = target.Levels;
                    // The level is optional, so the next argument is looked at first and i moves
                    // only once it has proved valid. Any argument without "--" is taken for a
                    // level here: "--play quick 3" is an error, because quick has 0 levels.
                    if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        if (levels == 0) { error = $"--play {mode} takes no level number"; return c; }
                        if (!TryInt(args[i + 1], 1, levels, out int level)) { error = $"--play {mode} takes a level number from 1 to {levels}"; return c; }
                        c.PlayLevel = level;
                        i++;
                    }
                    break;
                }
                case "--script":
                    c.ScriptFile = Value();
                    if (c.ScriptFile == null) { error = "--script needs a file"; return c; }
                    break;
                case "--perf":
                    c.Perf = true;
                    break;
                case "-h" or "--help":
                    // Parsing goes on after an action flag, so a later bad argument is still
                    // reported, and of several action flags the last one wins.
                    c.Action = Command.Help;
                    break;
                case "--version":
                    c.Action = Command.Version;
                    break;
                case "--install" or "--register":
                    c.Action = Command.Install;
                    break;
                case "--uninstall" or "--unregister":
                    c.Action = Command.Uninstall;
                    break;
                default:
                    error = $"unknown argument \"{flag}\"";
                    return c;
            }
        }
        // Waits for the end of the loop because the two flags may come in either order. FramePerf
        // times the gaps between frame starts: 120 gaps take 121 frames, so 121 is refused and 122
        // is the smallest count accepted. Without --frames there is nothing to compare.
        if (c.Perf && c.Frames is int frames && frames <= PerfWarmUpFrames + 1)
            error = $"--perf needs --frames above {PerfWarmUpFrames + 1}: the first {PerfWarmUpFrames} frames are start-up and not measured";
        return c;
    }

    /// <summary>Screenshots are PNG files, and their paths say so.</summary>
    public static bool IsPngPath(string path) => path.EndsWith(".png", StringComparison.OrdinalIgnoreCase);

    /// <summary>Windows and macOS always have a desktop; elsewhere an X11 or Wayland display must be named.</summary>
    public static bool HasDisplay(Func<string, string?> environment) =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));

    /// <summary>
    /// NumberStyles.None allows digits only, so "+5", "-5" and " 5" all fail, as does a number too
    /// large for int. Both bounds are included.
    /// </summary>
    static bool TryInt(string s, int min, int max, out int value) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
}
