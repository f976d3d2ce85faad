/*
 * Builds a corner's label from its target and the signed difference, and keeps each string so that
 * a repeated request allocates nothing.
 */
using Zenqua.Presentation;

namespace Zenqua.Board;

/// <summary>The corner indicator texts ("9 {-2}", "9 {+3}", the check or cross glyph), each built once.</summary>
public sealed class IndicatorTexts
{
    readonly Dictionary<int, string> cache = [];

    public string Get(int target, int delta, bool noDelta)
    {
        // Target and delta take eight bits each, so keys stay distinct only while both lie in
        // -64..191; 9 and -2 give 73 | 62 << 8 = 15945.
        int key = (target + 64) | (delta + 64) << 8 | (noDelta ? 1 << 16 : 0);
        if (cache.TryGetValue(key, out var text)) return text;
        text = Format(target, delta, noDelta);
        cache[key] = text;
        return text;
    }

    public static string Format(int target, int delta, bool noDelta)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        string check = Localization.GetText(Localization.TextID.CheckIcon), cross = Localization.GetText(Localization.TextID.CloseIcon);
        string b = target.ToString(inv);
        // Tested before noDelta, so a matched corner gets the check in both modes.
        if (delta == 0) return b + " {" + check + "}";
        if (noDelta) return b + " {" + cross + "}";
        // A negative number brings its own sign; only the plus is added.
        return delta < 0 ? b + " {" + delta.ToString(inv) + "}" : b + " {+" + delta.ToString(inv) + "}";
    }
}
