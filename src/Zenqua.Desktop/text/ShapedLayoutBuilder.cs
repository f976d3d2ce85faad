using System.Globalization;
using System.Text;

namespace Zenqua.Desktop.Text;

/// <summary>
/// Lays out a text that needs more than one glyph per character: each paragraph gets its bidirectional
/// levels, is cut into runs of one face, level and weight, and each run is shaped whole. Lines break
/// after spaces and, in scripts written without spaces (CJK, Thai and its neighbours), between any two
/// clusters; never inside a cluster or a grapheme. Each line's runs are then put in visual order.
/// </summary>
public sealed class ShapedLayoutBuilder(FontLibrary fonts, TextShaper shaper)
{
    const string BoldOn = "<b>";
    const string BoldOff = "</b>";

    readonly record struct Run(int Start, int End, byte Level, FontFace Face, int GlyphStart, int GlyphEnd);

    readonly StringBuilder plainBuilder = new();
    readonly List<bool> boldAt = [];
    readonly List<Run> runs = [];
    readonly List<TextShaper.Glyph> shaped = [];
    readonly List<ShapedGlyph> placed = [];
    readonly List<float> lineWidths = [];
    readonly List<(int Start, int End)> lines = [];
    readonly List<int> pieces = [];
    readonly List<(int From, int To)> pieceRanges = [];
    byte[] levels = [];
    float[] advances = [];
    bool[] breakable = [];
    bool[] boundaries = [];
    int missing;

    /// <summary>Whether a text must go through shaping: a script with joining, conjuncts, marks or right-to-left
    /// order, one written without spaces, or a character the letter font lacks.</summary>
    public static bool NeedsShaping(string text, FontFace? letters)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp < 0x0300)
            {
                if (cp >= 0x20 && letters != null && cp != 0xAD && !letters.HasGlyph(cp) && cp is not (>= 0x7F and < 0xA0))
                {
                    return true;
                }
                continue;
            }
            if (cp is >= 0x0590 and <= 0x10FF or >= 0x1100 and <= 0x139F or >= 0x1700 and <= 0x1CFF or >= 0x200C and <= 0x200F
                or >= 0x202A and <= 0x202E or >= 0x2066 and <= 0x2069 || (cp >= 0x2E80 && !FontLibrary.IsPictogram(cp)))
            {
                return true;
            }
            if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark)
            {
                return true;
            }
            if (!FontLibrary.IsPictogram(cp) && letters != null && !letters.HasGlyph(cp) && !Rune.IsControl(rune))
            {
                return true;
            }
        }
        return false;
    }

    /// <param name="pixelSize">The layout's pixel size: positions and widths come out in these pixels.</param>
    /// <param name="baseline">Distance from a line's top to its baseline, in the same pixels.</param>
    public TextLayout Build(string text, bool bold, bool rich, float wrapWidth, float lineHeight, float pixelSize, float baseline)
    {
        var plain = Plain(text, bold, rich);
        placed.Clear();
        lineWidths.Clear();
        missing = 0;
        var line = 0;
        var start = 0;
        while (true)
        {
            var end = plain.IndexOf('\n', start);
            if (end < 0)
            {
                end = plain.Length;
            }
            line = LayParagraph(plain, start, end, wrapWidth, pixelSize, line);
            if (end >= plain.Length)
            {
                break;
            }
            start = end + 1;
        }
        return new TextLayout([.. placed], [.. lineWidths], lineHeight, baseline, missing);
    }

    /// <summary>The text without bold markers (read only in rich texts) and carriage returns, with each unit's weight.</summary>
    string Plain(string text, bool bold, bool rich)
    {
        plainBuilder.Clear();
        boldAt.Clear();
        var current = bold;
        for (var i = 0; i < text.Length; i++)
        {
            if (rich && text[i] == '<')
            {
                var rest = text.AsSpan(i);
                if (rest.StartsWith(BoldOn, StringComparison.Ordinal))
                {
                    current = true;
                    i += BoldOn.Length - 1;
                    continue;
                }
                if (rest.StartsWith(BoldOff, StringComparison.Ordinal))
                {
                    current = bold;
                    i += BoldOff.Length - 1;
                    continue;
                }
            }
            if (text[i] == '\r')
            {
                continue;
            }
            plainBuilder.Append(text[i]);
            boldAt.Add(current);
        }
        return plainBuilder.ToString();
    }

    /// <summary>Lays out text[start, end) from line <paramref name="firstLine"/> on; returns the line after it.</summary>
    int LayParagraph(string text, int start, int end, float wrapWidth, float pixelSize, int firstLine)
    {
        var length = end - start;
        if (length == 0)
        {
            lineWidths.Add(0);
            return firstLine + 1;
        }
        var paragraph = text.AsSpan(start, length);
        EnsureCapacity(length);
        var levelSpan = levels.AsSpan(0, length);
        byte paragraphLevel = 0;
        if (BidiText.HasRightToLeft(paragraph))
        {
            paragraphLevel = BidiText.ParagraphLevel(paragraph);
            BidiText.ResolveLevels(paragraph, paragraphLevel, levelSpan);
        }
        else
        {
            levelSpan.Clear();
        }

        Itemize(text, start, end);
        shaped.Clear();
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var glyphStart = shaped.Count;
            if (run.Level % 2 == 1 || NeedsShaper(text, run.Start, run.End, run.Face))
            {
                shaper.Shape(run.Face, text, run.Start, run.End - run.Start, run.Level % 2 == 1, pixelSize, shaped);
            }
            else
            {
                PlaceByCodePoint(text, run.Start, run.End, run.Face, pixelSize);
            }
            runs[r] = run with { GlyphStart = glyphStart, GlyphEnd = shaped.Count };
        }
        FindBreaks(text, start, end);
        BreakLines(text, start, end, wrapWidth);

        var line = firstLine;
        foreach (var (lineStart, lineEnd) in lines)
        {
            PlaceLine(text, lineStart, lineEnd, line);
            line++;
        }
        return line;
    }

    /// <summary>
    /// Whether a left-to-right run has anything for the shaper to do: a mark, joiner or character of a
    /// script with contextual forms that its face can draw. Runs of CJK, kana, Hangul syllables, or
    /// characters the face lacks are placed glyph by glyph instead, so that a headline of those never
    /// makes the shaper open its (large) font.
    /// </summary>
    static bool NeedsShaper(string text, int start, int end, FontFace face)
    {
        for (var i = start; i < end;)
        {
            var rune = Rune.GetRuneAt(text, i);
            var cp = rune.Value;
            var complex = cp is >= 0x0590 and <= 0x10FF or >= 0x1700 and <= 0x1CFF or >= 0x200C and <= 0x200F or >= 0xA800 and <= 0xABFF
                    or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF or >= 0x10000 and < 0x20000
                || (cp is >= 0x1100 and <= 0x115F && i + 1 < end && text[i + 1] is >= '\u1160' and <= '\u11FF')
                || Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark
                    or UnicodeCategory.EnclosingMark;
            if (complex && face.HasGlyph(cp))
            {
                return true;
            }
            i += rune.Utf16SequenceLength;
        }
        return false;
    }

    /// <summary>Places a run that needs no shaping one glyph per character, with the rasterizer's advances.</summary>
    void PlaceByCodePoint(string text, int start, int end, FontFace face, float pixelSize)
    {
        // Advances are whole pixels at the size asked for: asked at a large size they are exact enough.
        const float referenceSize = 2048;
        var size = pixelSize * face.SizeFactor;
        for (var i = start; i < end;)
        {
            var rune = Rune.GetRuneAt(text, i);
            var glyph = face.Source.GetGlyphId(rune.Value) ?? 0;
            face.Source.GetGlyphMetrics(glyph, referenceSize, out var advance, out _, out _, out _, out _);
            shaped.Add(new TextShaper.Glyph(glyph, i, advance * size / referenceSize, 0, 0));
            i += rune.Utf16SequenceLength;
        }
    }

    void EnsureCapacity(int length)
    {
        if (levels.Length < length)
        {
            var size = Math.Max(length, levels.Length * 2);
            levels = new byte[size];
            advances = new float[size + 1];
            breakable = new bool[size + 1];
            boundaries = new bool[size + 1];
        }
    }

    /// <summary>Cuts a paragraph into runs of one face, level and weight. Marks and joiners stay with the
    /// character before them, a mark only when that face has it: a scrambled headline puts vowel signs after
    /// letters of other scripts, and such a mark is drawn by the face of its own script (on a dotted circle)
    /// rather than as a missing glyph. Spaces, digits and punctuation stay in the current face when it has them.</summary>
    void Itemize(string text, int start, int end)
    {
        runs.Clear();
        FontFace? face = null;
        var runStart = start;
        var i = start;
        while (i < end)
        {
            var rune = Rune.GetRuneAt(text, i);
            var cp = rune.Value;
            var boldHere = boldAt[i];
            var level = levels[i - start];
            FontFace? chosen;
            if (face != null && i > runStart && boldHere == boldAt[i - 1] && level == levels[i - start - 1]
                && ((IsInherited(rune) && (!IsMark(rune) || face.HasGlyph(cp)))
                    || (IsCommon(rune) && face.HasGlyph(cp) && NextLetterFace(text, i, end, boldHere) == face)))
            {
                chosen = face;
            }
            else
            {
                chosen = fonts.FaceFor(cp, boldHere) ?? fonts.LetterFace(boldHere);
            }
            if (chosen == null)
            {
                throw new InvalidOperationException("No font is available.");
            }
            if (face != null && (chosen != face || boldHere != boldAt[i - 1] || level != levels[i - start - 1]))
            {
                runs.Add(new Run(runStart, i, levels[runStart - start], face, 0, 0));
                runStart = i;
            }
            face = chosen;
            i += rune.Utf16SequenceLength;
        }
        if (face != null)
        {
            runs.Add(new Run(runStart, end, levels[runStart - start], face, 0, 0));
        }
    }

    /// <summary>
    /// The face of the next letter after a space or punctuation mark: these stay in the face of their
    /// script only inside it, so that "(Korea)" after Hangul takes its brackets from the letter font.
    /// </summary>
    FontFace? NextLetterFace(string text, int index, int end, bool boldWeight)
    {
        const int lookAhead = 64;
        var limit = Math.Min(end, index + lookAhead);
        for (var i = index; i < limit;)
        {
            var rune = Rune.GetRuneAt(text, i);
            if (!IsCommon(rune) && !IsInherited(rune))
            {
                return fonts.FaceFor(rune.Value, boldWeight);
            }
            i += rune.Utf16SequenceLength;
        }
        return null;
    }

    static bool IsMark(Rune rune) =>
        Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    /// <summary>Marks, joiners and variation selectors: drawn by the face of the character they belong to.</summary>
    static bool IsInherited(Rune rune) =>
        Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark
            or UnicodeCategory.EnclosingMark or UnicodeCategory.Format or UnicodeCategory.Control
        || rune.Value is >= 0xFE00 and <= 0xFE0F;

    /// <summary>Characters every script shares: spaces, digits, punctuation and symbols of the first blocks.</summary>
    static bool IsCommon(Rune rune) =>
        rune.Value < 0x0300 && !Rune.IsLetter(rune)
        || rune.Value is >= 0x2000 and <= 0x206F || rune.Value is 0x3000 or 0x00A0;

    /// <summary>
    /// Per-unit advances (a glyph's advance counts for the character its cluster starts at) and the places
    /// a line may break: after spaces, and between clusters where a script writes no spaces.
    /// </summary>
    void FindBreaks(string text, int start, int end)
    {
        var length = end - start;
        var adv = advances.AsSpan(0, length + 1);
        adv.Clear();
        var clusterStart = boundaries.AsSpan(0, length + 1);
        clusterStart.Clear();
        foreach (var glyph in shaped)
        {
            if (!char.IsControl(text[glyph.Cluster]))
            {
                adv[glyph.Cluster - start] += glyph.Advance;
            }
            clusterStart[glyph.Cluster - start] = true;
            if (glyph.GlyphId == 0 && !char.IsWhiteSpace(text[glyph.Cluster]) && !char.IsControl(text[glyph.Cluster]))
            {
                missing++;
            }
        }
        // A cluster start that falls inside a grapheme (a mark shaped apart) is no place to break either.
        var graphemeEnd = start;
        for (var i = start; i < end; i++)
        {
            if (i == graphemeEnd)
            {
                graphemeEnd = i + Math.Max(1, StringInfo.GetNextTextElementLength(text.AsSpan(i, end - i)));
            }
            else
            {
                clusterStart[i - start] = false;
            }
        }
        var breaks = breakable.AsSpan(0, length + 1);
        breaks.Clear();
        for (var i = start + 1; i < end; i++)
        {
            var allowed = false;
            if (clusterStart[i - start])
            {
                var before = PreviousRune(text, i);
                var here = Rune.GetRuneAt(text, i);
                allowed = (IsBreakingSpace(before) && !IsBreakingSpace(here))
                    || ((WritesWithoutSpaces(before) || WritesWithoutSpaces(here)) && !IsBreakingSpace(here)
                        && !NoBreakBefore(here) && !NoBreakAfter(before) && !InsideThaiSyllable(text, start, i));
            }
            breaks[i - start] = allowed;
        }
    }

    static Rune PreviousRune(string text, int index) =>
        index >= 2 && char.IsLowSurrogate(text[index - 1]) && char.IsHighSurrogate(text[index - 2])
            ? Rune.GetRuneAt(text, index - 2)
            : new Rune(char.IsSurrogate(text[index - 1]) ? '\uFFFD' : text[index - 1]);

    static bool IsBreakingSpace(Rune rune) => rune.Value is ' ' or '\t' or 0x3000 or >= 0x2000 and <= 0x200A and not 0x2007;

    /// <summary>Scripts whose words are not separated by spaces: CJK, kana, Hangul syllables, Thai, Lao, Khmer, Myanmar.</summary>
    static bool WritesWithoutSpaces(Rune rune) => rune.Value is >= 0x0E00 and <= 0x0EFF or >= 0x1000 and <= 0x109F
        or >= 0x1780 and <= 0x17FF or >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
        or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;

    /// <summary>Closing punctuation and small kana never start a line.</summary>
    static bool NoBreakBefore(Rune rune) => rune.Value is '.' or ',' or ':' or ';' or '!' or '?' or ')' or ']' or '}' or '%'
        or '\u2019' or '\u201D' or '\u2026' or 0x3001 or 0x3002 or 0x3009 or 0x300B or 0x300D or 0x300F or 0x3011 or 0x3015
        or 0x3017 or 0x3019 or 0x301C or 0x3005 or 0x30FC or 0x30FB or 0xFF01 or 0xFF09 or 0xFF0C or 0xFF0E or 0xFF1A
        or 0xFF1B or 0xFF1F or 0xFF3D or 0xFF5D
        or 0x3041 or 0x3043 or 0x3045 or 0x3047 or 0x3049 or 0x3063 or 0x3083 or 0x3085 or 0x3087 or 0x308E
        or 0x30A1 or 0x30A3 or 0x30A5 or 0x30A7 or 0x30A9 or 0x30C3 or 0x30E3 or 0x30E5 or 0x30E7 or 0x30EE or 0x30F5 or 0x30F6;

    /// <summary>
    /// Thai has no spaces between words and no dictionary here, but some places between clusters are plainly
    /// inside a syllable: after a vowel written before its consonant (เ แ โ ใ ไ), before a vowel or sign that
    /// follows one (ะ า ำ ๅ ๆ ฯ), after ห, which never ends a syllable ("ห|ลัง"), and between a consonant
    /// carrying mai han-akat or mai taikhu and the final consonant those marks call for ("หลั|ง").
    /// </summary>
    static bool InsideThaiSyllable(string text, int start, int index)
    {
        var here = text[index];
        var before = text[index - 1];
        if (before is >= '\u0E40' and <= '\u0E44' or '\u0E2B' || here is '\u0E30' or '\u0E32' or '\u0E33' or '\u0E45' or '\u0E46' or '\u0E2F')
        {
            return true;
        }
        if (here is < '\u0E01' or > '\u0E2E')
        {
            return false;
        }
        // The marks above and below the consonant before.
        for (var i = index - 1; i >= start && text[i] is '\u0E31' or >= '\u0E34' and <= '\u0E3A' or >= '\u0E47' and <= '\u0E4E'; i--)
        {
            if (text[i] is '\u0E31' or '\u0E47')
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Opening brackets and quotes never end a line.</summary>
    static bool NoBreakAfter(Rune rune) => rune.Value is '(' or '[' or '{' or '\u2018' or '\u201C' or 0x3008 or 0x300A or 0x300C
        or 0x300E or 0x3010 or 0x3014 or 0x3016 or 0x3018 or 0xFF08 or 0xFF3B or 0xFF5B;

    float Width(int from, int to, int start)
    {
        var width = 0f;
        for (var i = from; i < to; i++)
        {
            width += advances[i - start];
        }
        return width;
    }

    int TrimEnd(string text, int from, int to)
    {
        while (to > from && IsBreakingSpace(new Rune(char.IsSurrogate(text[to - 1]) ? 'x' : text[to - 1])))
        {
            to--;
        }
        return to;
    }

    /// <summary>Greedy lines: as many break-to-break pieces as fit; a piece wider than a line is cut between clusters.</summary>
    void BreakLines(string text, int start, int end, float wrapWidth)
    {
        lines.Clear();
        if (wrapWidth <= 0)
        {
            lines.Add((start, end));
            return;
        }
        var lineStart = start;
        var lineWidth = 0f;
        var piece = start;
        while (piece < end)
        {
            var next = piece + 1;
            while (next < end && !breakable[next - start])
            {
                next++;
            }
            var visibleEnd = TrimEnd(text, piece, next);
            var visible = Width(piece, visibleEnd, start);
            if (piece > lineStart && lineWidth + visible > wrapWidth)
            {
                lines.Add((lineStart, piece));
                lineStart = piece;
                lineWidth = 0;
            }
            if (visible > wrapWidth)
            {
                // Cut between clusters: one at least per line, so the layout always advances. The piece's
                // trailing spaces stay with its last cluster: cut before them, they would make a line of their own.
                var cut = piece;
                for (var i = piece; i < next; i++)
                {
                    var clusterBoundary = i == piece || (boundaries[i - start] && i < visibleEnd);
                    if (clusterBoundary && i > lineStart && lineWidth + Width(cut, i, start) > wrapWidth && cut > lineStart)
                    {
                        lines.Add((lineStart, cut));
                        lineStart = cut;
                        lineWidth = 0;
                    }
                    if (clusterBoundary)
                    {
                        lineWidth += Width(cut, i, start);
                        cut = i;
                    }
                }
                if (cut > lineStart && lineWidth + Width(cut, visibleEnd, start) > wrapWidth)
                {
                    lines.Add((lineStart, cut));
                    lineStart = cut;
                    lineWidth = 0;
                }
                lineWidth += Width(cut, next, start);
            }
            else
            {
                lineWidth += Width(piece, next, start);
            }
            piece = next;
        }
        lines.Add((lineStart, end));
    }

    /// <summary>Places the glyphs of text[lineStart, lineEnd) on a line, runs in visual order, trailing spaces left out.</summary>
    void PlaceLine(string text, int lineStart, int lineEnd, int line)
    {
        var visibleEnd = TrimEnd(text, lineStart, lineEnd);
        pieces.Clear();
        pieceRanges.Clear();
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var from = Math.Max(run.Start, lineStart);
            var to = Math.Min(run.End, visibleEnd);
            if (from < to)
            {
                pieces.Add(r);
                pieceRanges.Add((from, to));
            }
        }
        Span<byte> pieceLevels = pieces.Count <= 64 ? stackalloc byte[pieces.Count] : new byte[pieces.Count];
        Span<int> visual = pieces.Count <= 64 ? stackalloc int[pieces.Count] : new int[pieces.Count];
        for (var p = 0; p < pieces.Count; p++)
        {
            pieceLevels[p] = runs[pieces[p]].Level;
        }
        BidiText.ReorderRuns(pieceLevels, visual);
        var pen = 0f;
        foreach (var p in visual)
        {
            var run = runs[pieces[p]];
            var (from, to) = pieceRanges[p];
            for (var g = run.GlyphStart; g < run.GlyphEnd; g++)
            {
                var glyph = shaped[g];
                // Control characters take no room and draw nothing.
                if (glyph.Cluster < from || glyph.Cluster >= to || char.IsControl(text[glyph.Cluster]))
                {
                    continue;
                }
                placed.Add(new ShapedGlyph(run.Face.Id, glyph.GlyphId, pen + glyph.OffsetX, glyph.OffsetY, line, glyph.Cluster));
                pen += glyph.Advance;
            }
        }
        lineWidths.Add(pen);
    }
}
