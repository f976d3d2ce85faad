using System.Globalization;
using System.Text;

namespace Zenqua.Desktop.Text;

/// <summary>
/// The Unicode bidirectional algorithm for one paragraph without explicit embeddings: the paragraph
/// direction from its first strong letter, the weak-type rules (numbers and their separators), bracket
/// pairs and the other neutrals, the implicit levels, and the reordering of one line's runs.
/// Embedding, override and isolate controls are left out of the ordering like other format characters:
/// headlines and edition names do not use them.
/// </summary>
public static class BidiText
{
    /// <summary>Deepest nesting of brackets that is paired; beyond it the rest are plain neutrals.</summary>
    const int MaxBracketDepth = 63;

    /// <summary>The type of a code point, from its block and general category.</summary>
    public static BidiClass ClassOf(int cp)
    {
        switch (cp)
        {
            case 0x200E:
                return BidiClass.L;
            case 0x200F:
                return BidiClass.R;
            case 0x061C:
                return BidiClass.AL;
            case 0x000A or 0x000D or 0x001C or 0x001D or 0x001E or 0x0085 or 0x2029:
                return BidiClass.B;
            case 0x0009 or 0x000B or 0x001F:
                return BidiClass.S;
            case 0x000C or 0x0020 or 0x1680 or 0x2028 or 0x205F or 0x3000:
                return BidiClass.WS;
            case 0x00B2 or 0x00B3 or 0x00B9 or 0x2070:
                return BidiClass.EN;
            case 0x066B or 0x066C or 0x06DD or 0x08E2:
                return BidiClass.AN;
            case 0x002B or 0x002D or 0x207A or 0x207B or 0x208A or 0x208B or 0x2212 or 0xFB29 or 0xFE62 or 0xFE63 or 0xFF0B or 0xFF0D:
                return BidiClass.ES;
            case 0x0023 or 0x0024 or 0x0025 or 0x00B0 or 0x00B1 or 0x0609 or 0x060A or 0x066A or 0x09F2 or 0x09F3 or 0x09FB or 0x0AF1
                or 0x0BF9 or 0x0E3F or 0x17DB or 0x212E or 0x2213 or 0xA838 or 0xA839 or 0xFE5F or 0xFE69 or 0xFE6A
                or 0xFF03 or 0xFF04 or 0xFF05 or 0xFFE0 or 0xFFE1 or 0xFFE5 or 0xFFE6:
                return BidiClass.ET;
            case 0x002C or 0x002E or 0x002F or 0x003A or 0x00A0 or 0x060C or 0x202F or 0x2044 or 0xFE50 or 0xFE52 or 0xFE55
                or 0xFF0C or 0xFF0E or 0xFF0F or 0xFF1A:
                return BidiClass.CS;
        }
        if (cp is >= '0' and <= '9' or >= 0x06F0 and <= 0x06F9 or >= 0x2074 and <= 0x2079 or >= 0x2080 and <= 0x2089
            or >= 0xFF10 and <= 0xFF19 or >= 0x1D7CE and <= 0x1D7FF)
        {
            return BidiClass.EN;
        }
        if (cp is >= 0x0600 and <= 0x0605 or >= 0x0660 and <= 0x0669 or >= 0x10E60 and <= 0x10E7E)
        {
            return BidiClass.AN;
        }
        if (cp is >= 0x00A2 and <= 0x00A5 or >= 0x2030 and <= 0x2034 or >= 0x20A0 and <= 0x20CF)
        {
            return BidiClass.ET;
        }
        if (cp is >= 0x2000 and <= 0x200A)
        {
            return BidiClass.WS;
        }
        var category = cp is >= 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)
            ? CharUnicodeInfo.GetUnicodeCategory(cp)
            : UnicodeCategory.OtherNotAssigned;
        switch (category)
        {
            case UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark:
                return BidiClass.NSM;
            case UnicodeCategory.Format or UnicodeCategory.Control:
                return BidiClass.BN;
        }
        if (IsArabicLetterBlock(cp))
        {
            return BidiClass.AL;
        }
        if (cp is >= 0x0590 and <= 0x05FF or >= 0x07C0 and <= 0x085F or >= 0xFB1D and <= 0xFB4F or >= 0x10800 and <= 0x10FFF
            or >= 0x1E800 and <= 0x1EDFF or >= 0x1EF00 and <= 0x1EFFF)
        {
            return BidiClass.R;
        }
        return category switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber or UnicodeCategory.PrivateUse
                or UnicodeCategory.OtherNotAssigned or UnicodeCategory.Surrogate => BidiClass.L,
            UnicodeCategory.SpaceSeparator => BidiClass.WS,
            UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => BidiClass.B,
            _ => BidiClass.ON,
        };
    }

    static bool IsArabicLetterBlock(int cp) =>
        cp is >= 0x0600 and <= 0x07BF or >= 0x0860 and <= 0x08FF or >= 0xFB50 and <= 0xFDCF or >= 0xFDF0 and <= 0xFDFF
            or >= 0xFE70 and <= 0xFEFF or >= 0x1EE00 and <= 0x1EEFF;

    /// <summary>Whether a text has any right-to-left letter or Arabic digit (else every level is 0 and nothing reorders).</summary>
    public static bool HasRightToLeft(ReadOnlySpan<char> text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (ClassOf(rune.Value) is BidiClass.R or BidiClass.AL or BidiClass.AN)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The paragraph's level from its first strong letter: 1 when that is right-to-left, else 0.</summary>
    public static byte ParagraphLevel(ReadOnlySpan<char> text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            switch (ClassOf(rune.Value))
            {
                case BidiClass.L:
                    return 0;
                case BidiClass.R or BidiClass.AL:
                    return 1;
            }
        }
        return 0;
    }

    /// <summary>
    /// The embedding level of every UTF-16 unit of one paragraph (no line breaks inside); the second unit
    /// of a surrogate pair gets the level of the first. Even levels run left to right, odd right to left.
    /// </summary>
    public static void ResolveLevels(ReadOnlySpan<char> text, byte paragraphLevel, Span<byte> levels)
    {
        var n = text.Length;
        var types = new BidiClass[n];
        var original = new BidiClass[n];
        // Indices of the units that take part (format characters and second halves of pairs do not).
        var order = new List<int>(n);
        for (var i = 0; i < n; i++)
        {
            if (char.IsLowSurrogate(text[i]) && i > 0 && char.IsHighSurrogate(text[i - 1]))
            {
                types[i] = BidiClass.BN;
                continue;
            }
            var cp = char.IsHighSurrogate(text[i]) && i + 1 < n && char.IsLowSurrogate(text[i + 1])
                ? char.ConvertToUtf32(text[i], text[i + 1])
                : text[i];
            types[i] = original[i] = ClassOf(cp);
            if (types[i] != BidiClass.BN)
            {
                order.Add(i);
            }
        }
        var e = paragraphLevel % 2 == 0 ? BidiClass.L : BidiClass.R;
        ResolveWeak(types, order, e);
        ResolveBrackets(text, types, original, order, e);
        ResolveNeutrals(types, order, e);

        for (var i = 0; i < n; i++)
        {
            levels[i] = paragraphLevel;
        }
        foreach (var i in order)
        {
            levels[i] = ImplicitLevel(types[i], paragraphLevel);
        }
        // Characters left out follow the one before them, so they stay inside their run.
        for (var i = 0; i < n; i++)
        {
            if (types[i] == BidiClass.BN && i > 0)
            {
                levels[i] = levels[i - 1];
            }
        }
        // Separators and the white space before them, and white space at the end, go back to the paragraph level.
        var reset = true;
        for (var i = n - 1; i >= 0; i--)
        {
            var t = original[i];
            if (t is BidiClass.S or BidiClass.B)
            {
                levels[i] = paragraphLevel;
                reset = true;
            }
            else if (reset && (t is BidiClass.WS || types[i] == BidiClass.BN))
            {
                levels[i] = paragraphLevel;
            }
            else
            {
                reset = false;
            }
        }
    }

    static byte ImplicitLevel(BidiClass type, byte level) =>
        level % 2 == 0
            ? type switch
            {
                BidiClass.R => (byte)(level + 1),
                BidiClass.AN or BidiClass.EN => (byte)(level + 2),
                _ => level,
            }
            : type is BidiClass.L or BidiClass.EN or BidiClass.AN ? (byte)(level + 1) : level;

    static void ResolveWeak(BidiClass[] t, List<int> order, BidiClass sos)
    {
        // W1: marks take the type of what they sit on.
        var previous = sos;
        foreach (var i in order)
        {
            if (t[i] == BidiClass.NSM)
            {
                t[i] = previous;
            }
            previous = t[i];
        }
        // W2, W3: digits after an Arabic letter are Arabic digits; Arabic letters are right-to-left.
        var lastStrong = sos;
        foreach (var i in order)
        {
            switch (t[i])
            {
                case BidiClass.L or BidiClass.R or BidiClass.AL:
                    lastStrong = t[i];
                    break;
                case BidiClass.EN when lastStrong == BidiClass.AL:
                    t[i] = BidiClass.AN;
                    break;
            }
        }
        foreach (var i in order)
        {
            if (t[i] == BidiClass.AL)
            {
                t[i] = BidiClass.R;
            }
        }
        // W4: one separator between two numbers of the same kind joins them.
        for (var k = 1; k + 1 < order.Count; k++)
        {
            var (before, here, after) = (t[order[k - 1]], t[order[k]], t[order[k + 1]]);
            if (here == BidiClass.ES && before == BidiClass.EN && after == BidiClass.EN)
            {
                t[order[k]] = BidiClass.EN;
            }
            else if (here == BidiClass.CS && before == after && before is BidiClass.EN or BidiClass.AN)
            {
                t[order[k]] = before;
            }
        }
        // W5: currency and percent signs next to European digits are digits.
        for (var k = 0; k < order.Count; k++)
        {
            if (t[order[k]] != BidiClass.ET)
            {
                continue;
            }
            var end = k;
            while (end < order.Count && t[order[end]] == BidiClass.ET)
            {
                end++;
            }
            var touchesNumber = (k > 0 && t[order[k - 1]] == BidiClass.EN) || (end < order.Count && t[order[end]] == BidiClass.EN);
            for (var m = k; m < end; m++)
            {
                t[order[m]] = touchesNumber ? BidiClass.EN : BidiClass.ET;
            }
            k = end - 1;
        }
        // W6: the separators left are neutrals.
        foreach (var i in order)
        {
            if (t[i] is BidiClass.ES or BidiClass.ET or BidiClass.CS)
            {
                t[i] = BidiClass.ON;
            }
        }
        // W7: European digits in left-to-right context are left-to-right.
        lastStrong = sos;
        foreach (var i in order)
        {
            switch (t[i])
            {
                case BidiClass.L or BidiClass.R:
                    lastStrong = t[i];
                    break;
                case BidiClass.EN when lastStrong == BidiClass.L:
                    t[i] = BidiClass.L;
                    break;
            }
        }
    }

    /// <summary>The strong direction a resolved type counts as for neutrals: numbers count as right-to-left.</summary>
    static BidiClass? StrongOf(BidiClass type) => type switch
    {
        BidiClass.L => BidiClass.L,
        BidiClass.R or BidiClass.AN or BidiClass.EN => BidiClass.R,
        _ => null,
    };

    /// <summary>N0: a bracket pair takes the direction of what it encloses, judged against the text before it.</summary>
    static void ResolveBrackets(ReadOnlySpan<char> text, BidiClass[] t, BidiClass[] original, List<int> order, BidiClass e)
    {
        var pairs = new List<(int Open, int Close)>();
        var stack = new List<(char Closer, int Position)>();
        for (var k = 0; k < order.Count; k++)
        {
            var i = order[k];
            if (original[i] != BidiClass.ON || t[i] != BidiClass.ON)
            {
                continue;
            }
            var c = text[i];
            var closer = CloserOf(c);
            if (closer != '\0')
            {
                if (stack.Count == MaxBracketDepth)
                {
                    break;
                }
                stack.Add((closer, k));
                continue;
            }
            if (!IsCloser(c))
            {
                continue;
            }
            for (var s = stack.Count - 1; s >= 0; s--)
            {
                if (stack[s].Closer == c)
                {
                    pairs.Add((stack[s].Position, k));
                    stack.RemoveRange(s, stack.Count - s);
                    break;
                }
            }
        }
        pairs.Sort((a, b) => a.Open.CompareTo(b.Open));
        foreach (var (open, close) in pairs)
        {
            var foundEmbedding = false;
            var foundOpposite = false;
            for (var k = open + 1; k < close; k++)
            {
                var strong = StrongOf(t[order[k]]);
                if (strong == e)
                {
                    foundEmbedding = true;
                    break;
                }
                if (strong != null)
                {
                    foundOpposite = true;
                }
            }
            BidiClass? resolved = null;
            if (foundEmbedding)
            {
                resolved = e;
            }
            else if (foundOpposite)
            {
                var before = e;
                for (var k = open - 1; k >= 0; k--)
                {
                    if (StrongOf(t[order[k]]) is { } strong)
                    {
                        before = strong;
                        break;
                    }
                }
                resolved = before != e ? before : e;
            }
            if (resolved is { } direction)
            {
                t[order[open]] = direction;
                t[order[close]] = direction;
            }
        }
    }

    static char CloserOf(char c) => c switch
    {
        '(' => ')',
        '[' => ']',
        '{' => '}',
        '\u2045' => '\u2046',
        '\u2329' => '\u232A',
        '\u3008' => '\u3009',
        '\u300A' => '\u300B',
        '\u300C' => '\u300D',
        '\u300E' => '\u300F',
        '\u3010' => '\u3011',
        '\uFF08' => '\uFF09',
        '\uFF3B' => '\uFF3D',
        '\uFF5B' => '\uFF5D',
        _ => '\0',
    };

    static bool IsCloser(char c) => c is ')' or ']' or '}' or '\u2046' or '\u232A' or '\u3009' or '\u300B' or '\u300D' or '\u300F'
        or '\u3011' or '\uFF09' or '\uFF3D' or '\uFF5D';

    /// <summary>N1, N2: neutrals between two runs of one direction take it; the others take the paragraph's.</summary>
    static void ResolveNeutrals(BidiClass[] t, List<int> order, BidiClass e)
    {
        for (var k = 0; k < order.Count; k++)
        {
            if (StrongOf(t[order[k]]) != null)
            {
                continue;
            }
            var end = k;
            while (end < order.Count && StrongOf(t[order[end]]) == null)
            {
                end++;
            }
            var before = k > 0 ? StrongOf(t[order[k - 1]])!.Value : e;
            var after = end < order.Count ? StrongOf(t[order[end]])!.Value : e;
            var direction = before == after ? before : e;
            for (var m = k; m < end; m++)
            {
                t[order[m]] = direction;
            }
            k = end - 1;
        }
    }

    /// <summary>
    /// The visual order of a line's runs, given each run's level (runs in logical order): from the highest
    /// level down to the lowest odd one, every stretch of runs at that level or above is reversed.
    /// </summary>
    public static void ReorderRuns(ReadOnlySpan<byte> runLevels, Span<int> visualOrder)
    {
        var count = runLevels.Length;
        byte highest = 0;
        byte lowestOdd = byte.MaxValue;
        for (var i = 0; i < count; i++)
        {
            visualOrder[i] = i;
            highest = Math.Max(highest, runLevels[i]);
            if (runLevels[i] % 2 == 1)
            {
                lowestOdd = Math.Min(lowestOdd, runLevels[i]);
            }
        }
        for (int level = highest; level >= lowestOdd && level > 0; level--)
        {
            var i = 0;
            while (i < count)
            {
                if (runLevels[visualOrder[i]] < level)
                {
                    i++;
                    continue;
                }
                var end = i;
                while (end < count && runLevels[visualOrder[end]] >= level)
                {
                    end++;
                }
                visualOrder[i..end].Reverse();
                i = end;
            }
        }
    }

    /// <summary>A line in display order, character by character (no shaping): for tests and diagnostics.</summary>
    public static string ToVisual(string line)
    {
        var levels = new byte[line.Length];
        ResolveLevels(line, ParagraphLevel(line), levels);
        var runLevels = new List<byte>();
        var runStarts = new List<int>();
        for (var i = 0; i < line.Length; i++)
        {
            if (i == 0 || levels[i] != levels[i - 1])
            {
                runStarts.Add(i);
                runLevels.Add(levels[i]);
            }
        }
        var visual = new int[runLevels.Count];
        ReorderRuns(runLevels.ToArray(), visual);
        var result = new StringBuilder(line.Length);
        foreach (var run in visual)
        {
            var start = runStarts[run];
            var end = run + 1 < runStarts.Count ? runStarts[run + 1] : line.Length;
            if (runLevels[run] % 2 == 0)
            {
                result.Append(line, start, end - start);
                continue;
            }
            for (var i = end - 1; i >= start; i--)
            {
                result.Append(Mirror(line[i]));
            }
        }
        return result.ToString();
    }

    static char Mirror(char c) => CloserOf(c) is var closer and not '\0' ? closer : c switch
    {
        ')' => '(',
        ']' => '[',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        '\u00AB' => '\u00BB',
        '\u00BB' => '\u00AB',
        _ => c,
    };
}
