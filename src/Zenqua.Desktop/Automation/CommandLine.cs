/*
 * Turns the argument array into one object in a single left-to-right pass. Parse stops at the
 * first problem and returns the object with what it had read so far, so a caller has to look at
 * the error before using any property. Options that were not given stay null or false, and a flag
 * given twice keeps its last value. Values are checked for form only: no path is opened or tested
 * here.
 */
using System.Globalization;

namespace Zenqua.Desktop.Automation;

/// <summary>The desktop app's flags. Unknown or malformed flags are errors that stop the program with exit code 2.</summary>
public sealed class CommandLine
{
    public string? DataDir { get; private set; }
    public string? SettingsFile { get; private set; }
    /// <summary>The window's size from <c>--window</c>; without it the window is fitted to the display or as it was left.</summary>
    public (int Width, int Height)? Window { get; private set; }
    public int? Seed { get; private set; }
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>
    /// Lower case and one of PlayModes once set, whatever case was typed.
    /// </summary>
    public string? PlayMode { get; private set; }
    public int? PlayLevel { get; private set; }
    public string? ScriptFile { get; private set; }
    public bool Perf { get; private set; }
    /// <summary>A message link given as the first argument.</summary>
    public string? Link { get; private set; }

    public static readonly string[] PlayModes = ["quick", "timer", "easy", "tophard", "hardnodelta", "daily"];

    /// <summary>Parses the arguments; a problem is reported as a one-line message.</summary>
    public static CommandLine Parse(string[] args, out string? error)
    {
        var c = new CommandLine();
        error = null;
        int i = 0;
        // A link counts only as the very first argument; anywhere else it ends in the
        // unknown-argument case.
        if (args.Length > 0 && (args[0].StartsWith("zenqua:", StringComparison.OrdinalIgnoreCase) || args[0].StartsWith("https://", StringComparison.OrdinalIgnoreCase)))
        {
            c.Link = args[0];
            i = 1;
        }
        // Shares i with the loop: it steps onto the value, and the loop's own i++ then steps past
        // it. With nothing left, or another flag next, it returns null and leaves i alone. Only a
        // double dash marks a flag, so "--seed -5" still gets its value.
        string? Value()
        {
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
                    // "1280x720" splits into two parts and passes; a missing value, "1280" or
                    // "1280X720" does not give two parts and is refused.
                    if (parts is not { Length: 2 } || !TryInt(parts[0], 100, 8192, out int w) || !TryInt(parts[1], 100, 8192, out int h))
                    { error = "--window needs WIDTHxHEIGHT, each 100 to 8192"; return c; }
                    c.Window = (w, h);
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    // Unlike TryInt, this style accepts a leading sign, so negative seeds are
                    // valid.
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
                    break;
                case "--play":
                {
                    var mode = Value()?.ToLowerInvariant();
                    if (mode == null || Array.IndexOf(PlayModes, mode) < 0) { error = "--play needs a mode: " + string.Join(", ", PlayModes); return c; }
                    c.PlayMode = mode;
                    // The level is optional, so the next argument is peeked at and i moves only
                    // once it is accepted. "--play easy 12" sets level 12, "--play easy --perf"
                    // leaves it null, and "--play easy abc" is an error.
                    if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        if (!TryInt(args[i + 1], 1, 500, out int level)) { error = "--play LEVEL must be a level number from 1"; return c; }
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
                // Flags match by exact case, and a stray value with no flag before it also lands
                // here.
                default:
                    error = $"unknown argument \"{flag}\"";
                    return c;
            }
        }
        return c;
    }

    /// <summary>
    /// Digits only: signs, spaces, empty text and numbers too large for an int all fail. Both
    /// bounds are inclusive.
    /// </summary>
    static bool TryInt(string s, int min, int max, out int value) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
}
