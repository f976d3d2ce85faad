namespace Zenqua.Desktop.Text;

/// <summary>
/// Breaks a text into lines and same-font runs: hard breaks at '\n', soft breaks at spaces when a
/// wrap width is given (a word wider than the whole width is broken between characters), and, only
/// for rich text, the markers "&lt;b&gt;" and "&lt;/b&gt;" switching to the bold font and back. Texts from
/// outside the game are laid out with rich off, so nothing in them is ever read as a marker.
/// </summary>
public sealed class TextLayoutBuilder
{
    const string BoldOn = "<b>";
    const string BoldOff = "</b>";

    /// <summary>The advance width, in layout pixels, of characters [start, start + length) in one font.</summary>
    public delegate float MeasureRun(string text, int start, int length, bool bold);

    enum Kind : byte
    {
        Word,
        Space,
        LineBreak,
    }

    readonly record struct Token(int Start, int Length, bool Bold, Kind Kind);

    readonly record struct Piece(int Start, int Length, bool Bold, int Line, bool IsSpace);

    readonly List<Token> tokens = [];
    readonly List<Piece> pieces = [];
    readonly List<TextRun> runs = [];
    readonly List<float> lineWidths = [];

    public TextLayout Build(string text, bool bold, bool rich, float wrapWidth, float lineHeight, MeasureRun measure)
    {
        tokens.Clear();
        pieces.Clear();
        runs.Clear();
        lineWidths.Clear();
        Tokenize(text, bold, rich);
        var lineCount = PlaceTokens(text, wrapWidth, measure);
        BuildRuns(text, lineCount, measure);
        return new TextLayout([.. runs], [.. lineWidths], lineHeight);
    }

    static bool IsBreakingSpace(char c) => c is ' ' or '\t' or '\u3000';

    void Tokenize(string text, bool bold, bool rich)
    {
        var current = bold;
        var segmentStart = 0;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (rich && c == '<')
            {
                var marker = text.AsSpan(i);
                if (marker.StartsWith(BoldOn, StringComparison.Ordinal) || marker.StartsWith(BoldOff, StringComparison.Ordinal))
                {
                    AddSegment(text, segmentStart, i, current);
                    var on = marker.StartsWith(BoldOn, StringComparison.Ordinal);
                    // Closing returns to the label's own weight.
                    current = on || bold;
                    i += on ? BoldOn.Length : BoldOff.Length;
                    segmentStart = i;
                    continue;
                }
            }
            if (c is '\n' or '\r')
            {
                AddSegment(text, segmentStart, i, current);
                if (c == '\n')
                {
                    tokens.Add(new Token(i, 0, current, Kind.LineBreak));
                }
                i++;
                segmentStart = i;
                continue;
            }
            i++;
        }
        AddSegment(text, segmentStart, text.Length, current);
    }

    void AddSegment(string text, int start, int end, bool bold)
    {
        var i = start;
        while (i < end)
        {
            var space = IsBreakingSpace(text[i]);
            var j = i + 1;
            while (j < end && IsBreakingSpace(text[j]) == space)
            {
                j++;
            }
            tokens.Add(new Token(i, j - i, bold, space ? Kind.Space : Kind.Word));
            i = j;
        }
    }

    int PlaceTokens(string text, float wrapWidth, MeasureRun measure)
    {
        var wrap = wrapWidth > 0;
        var line = 0;
        var lineWidth = 0f;
        var lineHasContent = false;
        var index = 0;
        while (index < tokens.Count)
        {
            var token = tokens[index];
            if (token.Kind == Kind.LineBreak)
            {
                line++;
                lineWidth = 0;
                lineHasContent = false;
                index++;
                continue;
            }
            if (token.Kind == Kind.Space)
            {
                pieces.Add(new Piece(token.Start, token.Length, token.Bold, line, true));
                lineWidth += measure(text, token.Start, token.Length, token.Bold);
                lineHasContent = true;
                index++;
                continue;
            }

            // A word may run over several tokens when its weight changes inside it.
            var end = index;
            var wordWidth = 0f;
            while (end < tokens.Count && tokens[end].Kind == Kind.Word)
            {
                wordWidth += measure(text, tokens[end].Start, tokens[end].Length, tokens[end].Bold);
                end++;
            }
            if (wrap && lineHasContent && lineWidth + wordWidth > wrapWidth)
            {
                line++;
                lineWidth = 0;
                lineHasContent = false;
            }
            if (wrap && wordWidth > wrapWidth)
            {
                (line, lineWidth) = PlaceSplitting(text, index, end, line, lineWidth, wrapWidth, measure);
            }
            else
            {
                for (var k = index; k < end; k++)
                {
                    pieces.Add(new Piece(tokens[k].Start, tokens[k].Length, tokens[k].Bold, line, false));
                }
                lineWidth += wordWidth;
            }
            lineHasContent = true;
            index = end;
        }
        return line + 1;
    }

    /// <summary>Places a word wider than the wrap width, breaking it between characters.</summary>
    (int Line, float Width) PlaceSplitting(string text, int first, int end, int line, float lineWidth, float wrapWidth, MeasureRun measure)
    {
        for (var k = first; k < end; k++)
        {
            var token = tokens[k];
            var start = token.Start;
            var remaining = token.Length;
            while (remaining > 0)
            {
                var fit = 0;
                var fitWidth = 0f;
                while (fit < remaining)
                {
                    var next = fit + CharLength(text, start + fit);
                    var width = measure(text, start, next, token.Bold);
                    if (lineWidth + width > wrapWidth)
                    {
                        break;
                    }
                    fit = next;
                    fitWidth = width;
                }
                if (fit == 0)
                {
                    if (lineWidth > 0)
                    {
                        line++;
                        lineWidth = 0;
                        continue;
                    }
                    // Not even one character fits: place it anyway so the layout always advances.
                    fit = CharLength(text, start);
                    fitWidth = measure(text, start, fit, token.Bold);
                }
                pieces.Add(new Piece(start, fit, token.Bold, line, false));
                lineWidth += fitWidth;
                start += fit;
                remaining -= fit;
                if (remaining > 0)
                {
                    line++;
                    lineWidth = 0;
                }
            }
        }
        return (line, lineWidth);
    }

    static int CharLength(string text, int index) =>
        index + 1 < text.Length && char.IsHighSurrogate(text[index]) && char.IsLowSurrogate(text[index + 1]) ? 2 : 1;

    void BuildRuns(string text, int lineCount, MeasureRun measure)
    {
        for (var i = 0; i < lineCount; i++)
        {
            lineWidths.Add(0);
        }
        var p = 0;
        while (p < pieces.Count)
        {
            var piece = pieces[p];
            // Spaces that end a wrapped line take no room: the next line starts the next word.
            if (piece.IsSpace && IsTrailingSpaceOfSoftBreak(p))
            {
                p++;
                continue;
            }
            var start = piece.Start;
            var length = piece.Length;
            var q = p + 1;
            while (q < pieces.Count)
            {
                var next = pieces[q];
                if (next.Line != piece.Line || next.Bold != piece.Bold || next.Start != start + length
                    || (next.IsSpace && IsTrailingSpaceOfSoftBreak(q)))
                {
                    break;
                }
                length += next.Length;
                q++;
            }
            var width = measure(text, start, length, piece.Bold);
            var x = lineWidths[piece.Line];
            runs.Add(new TextRun(start, length, piece.Bold, piece.Line, x, width));
            lineWidths[piece.Line] = x + width;
            p = q;
        }
    }

    /// <summary>Whether the piece is a space with nothing but spaces after it on its line, and the line was broken softly.</summary>
    bool IsTrailingSpaceOfSoftBreak(int index)
    {
        var line = pieces[index].Line;
        for (var i = index + 1; i < pieces.Count; i++)
        {
            if (pieces[i].Line != line)
            {
                // The next line started by wrapping, not by a '\n', when no line break token lies between.
                return !HardBreakBetween(pieces[index].Start, pieces[i].Start);
            }
            if (!pieces[i].IsSpace)
            {
                return false;
            }
        }
        return false;
    }

    bool HardBreakBetween(int from, int to)
    {
        foreach (var token in tokens)
        {
            if (token.Kind == Kind.LineBreak && token.Start > from && token.Start < to)
            {
                return true;
            }
        }
        return false;
    }
}
