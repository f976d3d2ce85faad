/*
 * Reads the text of an automation script into a list of checked actions, which ScriptRunner later
 * plays. Parse splits each line into a verb and the rest, then checks the rest with Numbers,
 * TryChord or CommandLine.IsPngPath. It stops at the first bad line and returns the actions read
 * so far, so error must be checked before the list is used. ScriptRunner relies on these checks
 * and does not repeat them.
 */
using System.Globalization;
using Zenqua.Platform;

namespace Zenqua.Desktop.Automation;

/// <summary>
/// Wait carries one number, Click and DragTile two and Drag five, all in Numbers. Key, Type and
/// Screenshot leave Numbers empty and use Text.
/// </summary>
public enum ScriptVerb { Wait, Click, Drag, DragTile, Key, Type, Screenshot }

/// <summary>One action of a script; coordinates are in the 1080 × 1920 reference canvas.</summary>
public sealed record ScriptAction(int Line, ScriptVerb Verb, float[] Numbers, string Text);

/// <summary>A script: one action per line; blank lines and lines starting with # are skipped.</summary>
public static class Script
{
    /// <summary>The keys a script can press, by the names it gives them.</summary>
    static readonly (string Name, Key Key)[] Keys =
    [
        ("escape", Key.Escape), ("enter", Key.Enter), ("space", Key.Space), ("tab", Key.Tab), ("up", Key.Up),
        ("down", Key.Down), ("left", Key.Left), ("right", Key.Right), ("backspace", Key.Backspace), ("f11", Key.F11),
        ("z", Key.Z), ("y", Key.Y), ("u", Key.U), ("r", Key.R),
        ("v", Key.V), ("delete", Key.Delete), ("home", Key.Home), ("end", Key.End),
    ];

    /// <summary>The key of a name that <see cref="Parse"/> accepted.</summary>
    public static Key KeyNamed(string name) => Array.Find(Keys, k => k.Name == name).Key;

    /// <summary>
    /// A key with the modifiers held as it is released, written <c>ctrl+shift+z</c>: any of ctrl and shift,
    /// each at most once, then the key's name.
    /// </summary>
    public static bool TryChord(string text, out Key key, out bool ctrl, out bool shift)
    {
        // For "ctrl+shift+z" the loop handles the first two parts and the last is looked up as the
        // key. "ctrl+ctrl+z" fails because ctrl is already set, and "ctrl" alone fails because it
        // is no key name. The outputs may be partly set when the result is false.
        key = Key.None;
        ctrl = shift = false;
        var parts = text.ToLowerInvariant().Split('+');
        for (int i = 0; i < parts.Length - 1; i++)
        {
            if (parts[i] == "ctrl" && !ctrl) ctrl = true;
            else if (parts[i] == "shift" && !shift) shift = true;
            else return false;
        }
        // An unknown name makes Array.Find return a default tuple, so the test below relies on
        // Key.None being the enum's zero value.
        key = KeyNamed(parts[^1]);
        return key != Key.None;
    }

    public static List<ScriptAction> Parse(string[] lines, string fileName, out string? error)
    {
        var actions = new List<ScriptAction>();
        error = null;
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // Only a space ends the verb. With a tab after it, the whole line becomes the verb and
            // is reported as an unknown action.
            int space = line.IndexOf(' ');
            string verb = (space < 0 ? line : line[..space]).ToLowerInvariant();
            string rest = space < 0 ? "" : line[(space + 1)..].Trim();
            string where = $"{fileName}:{n + 1}: ";
            switch (verb)
            {
                // Zero is allowed, and so is a fraction, which ScriptRunner cuts to a whole
                // number: 2.5 waits 2 frames.
                case "wait": if (!Numbers(rest, 1, out var w) || w[0] < 0) { error = where + "wait needs FRAMES"; return actions; } actions.Add(new(n + 1, ScriptVerb.Wait, w, "")); break;
                case "click": if (!Numbers(rest, 2, out var c)) { error = where + "click needs X Y"; return actions; } actions.Add(new(n + 1, ScriptVerb.Click, c, "")); break;
                case "drag": if (!Numbers(rest, 5, out var d) || d[4] < 1) { error = where + "drag needs X1 Y1 X2 Y2 FRAMES"; return actions; } actions.Add(new(n + 1, ScriptVerb.Drag, d, "")); break;
                case "drag-tile":
                    // Cells must be whole numbers, so the runner's cast to int loses nothing; 3.5
                    // is refused here.
                    if (!Numbers(rest, 2, out var t) || t[0] is < 0 or > 8 || t[1] is < 0 or > 8 || t[0] != MathF.Floor(t[0]) || t[1] != MathF.Floor(t[1]))
                    { error = where + "drag-tile needs two cells 0 to 8"; return actions; }
                    actions.Add(new(n + 1, ScriptVerb.DragTile, t, ""));
                    break;
                case "key":
                    // Only the verdict is used. The text itself is stored, and ScriptRunner takes
                    // it apart again with the same method.
                    if (!TryChord(rest, out _, out _, out _)) { error = where + "key needs one of " + string.Join(", ", Keys.Select(k => k.Name)) + ", after any of ctrl+ and shift+"; return actions; }
                    actions.Add(new(n + 1, ScriptVerb.Key, [], rest.ToLowerInvariant()));
                    break;
                case "type":
                {
                    // The text is everything after the one space that follows the verb, its own spaces kept.
                    string raw = lines[n].TrimStart().TrimEnd('\r', '\n');
                    // Cuts by the verb's length plus one space, so "type  hi" gives " hi". Spaces
                    // at the end are kept as well, and a text made only of further spaces is
                    // accepted.
                    string text = raw.Length > verb.Length + 1 ? raw[(verb.Length + 1)..] : "";
                    if (text.Length == 0) { error = where + "type needs TEXT"; return actions; }
                    actions.Add(new(n + 1, ScriptVerb.Type, [], text));
                    break;
                }
                case "screenshot":
                    if (rest.Length == 0 || !CommandLine.IsPngPath(rest)) { error = where + "screenshot needs a PATH ending in .png"; return actions; }
                    actions.Add(new(n + 1, ScriptVerb.Screenshot, [], rest));
                    break;
                default: error = where + $"unknown action \"{verb}\""; return actions;
            }
        }
        return actions;
    }

    /// <summary>
    /// Needs exactly count numbers, with any number of spaces between them. Signs, decimals and
    /// exponents are accepted with a point in every locale; NaN and infinity are not. The array has
    /// count elements even on failure.
    /// </summary>
    static bool Numbers(string text, int count, out float[] values)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        values = new float[count];
        if (parts.Length != count) return false;
        for (int i = 0; i < count; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i])) return false;
        return true;
    }
}
